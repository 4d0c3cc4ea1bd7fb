/*
 * Plays scripted device events through an InputTestWorld and reads the static Input class as game
 * code would. Events are queued under a frame number, and w.Step() moves to the next frame, so the
 * assertions between two steps all see one frame. On-screen buttons and the interface's claims on
 * input are the exception: they act between steps, and the tests read their effect before stepping
 * again.
 */
using Overcity.Engine.Input;
using In = Overcity.Engine.Input.Input;

namespace Overcity.Engine.Tests.Input;

public class ButtonTests
{
    /// <summary>Each script over frames 1..8, and per frame what Jump reports as "D" (down edge), "H" (held), "U" (up edge).</summary>
    public static TheoryData<string, Action<ScriptedInputDevice>, string[]> Scripts => new()
    {
        { "press and release", d => d.Press(3, Key.Space).Release(6, Key.Space),
            ["", "", "DH", "H", "H", "U", "", ""] },
        { "tap within a frame", d => d.Tap(4, Key.Space),
            ["", "", "", "DU", "", "", "", ""] },
        { "gamepad button", d => d.ConnectGamepad(1).Hold(2, GamepadButton.South, 2),
            ["", "DH", "H", "U", "", "", "", ""] },
        { "two sources overlap: one press, one release", d => d.Press(2, Key.Space).Press(3, Key.Space).ConnectGamepad(1).Press(3, GamepadButton.South).Release(4, Key.Space).Release(6, GamepadButton.South),
            ["", "DH", "H", "H", "H", "U", "", ""] },
        { "focus lost lets go", d => d.Press(2, Key.Space).SetFocus(4, false).SetFocus(5, true),
            ["", "DH", "H", "U", "", "", "", ""] },
        { "pad unplugged mid-press lets go; plugged back in still held, it presses again", d => d.ConnectGamepad(1).Press(2, GamepadButton.South).ConnectGamepad(4, false).ConnectGamepad(6),
            ["", "DH", "H", "U", "", "DH", "H", "H"] },
    };

    /// <summary>
    /// In the overlap case Space goes down on frame 2 and South on frame 3. Space is let go on
    /// frame 4, but South still holds Jump, so the only up edge comes on frame 6. The repeated
    /// Space press on frame 3 adds no second down edge.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void Button_edges_come_exactly_once_per_press_and_release(string name, Action<ScriptedInputDevice> script, string[] expected)
    {
        using var w = new InputTestWorld();
        // The whole script is queued before the first step. Script frames count from 1 while the
        // array counts from 0, so expected[0] belongs to frame 1.
        script(w.Device);
        for (int frame = 0; frame < expected.Length; frame++)
        {
            w.Step();
            string got = (In.GetButtonDown("Jump") ? "D" : "") + (In.GetButton("Jump") ? "H" : "") + (In.GetButtonUp("Jump") ? "U" : "");
            Assert.True(expected[frame] == got, $"{name}: frame {frame + 1} expected \"{expected[frame]}\" got \"{got}\"");
        }
    }

    [Fact]
    public void An_on_screen_button_acts_on_the_frame_it_is_pressed()
    {
        using var w = new InputTestWorld();
        var button = In.RegisterVirtualButton("Fire1");
        w.Step();
        // The press comes after the step and is read without another one, so an on-screen button
        // must not wait for the next frame as queued device events do.
        button.Press();
        Assert.True(In.GetButtonDown("Fire1"));
        Assert.True(In.GetButton("Fire1"));
        // A step ends the down edge but not the hold.
        w.Step();
        Assert.False(In.GetButtonDown("Fire1"));
        Assert.True(In.GetButton("Fire1"));
        button.Release();
        Assert.True(In.GetButtonUp("Fire1"));
        w.Step();
        Assert.False(In.GetButtonUp("Fire1"));
        // Pressed and released within one frame, the button shows both edges and no hold, the same
        // "DU" result as a key tap.
        button.Press();
        button.Release();
        Assert.True(In.GetButtonDown("Fire1") && In.GetButtonUp("Fire1") && !In.GetButton("Fire1"));
    }

    [Fact]
    public void Removing_a_held_on_screen_button_releases_it()
    {
        using var w = new InputTestWorld();
        var button = In.RegisterVirtualButton("Jump");
        button.Press();
        w.Step();
        // Removal counts as a release: the up edge appears in the same frame, so Jump cannot stay
        // stuck down.
        button.Remove();
        Assert.False(In.GetButton("Jump"));
        Assert.True(In.GetButtonUp("Jump"));
        // The caller still has the removed object, and pressing it must no longer reach Jump.
        button.Press();
        Assert.False(In.GetButton("Jump"));
    }

    [Fact]
    public void A_click_the_interface_takes_never_reaches_the_weapon_even_while_held()
    {
        using var w = new InputTestWorld();
        // The first click is down on frame 2 and released on frame 5; a separate click follows on
        // frame 8.
        w.Device.Hold(2, MouseButton.Left, 3).Press(8, MouseButton.Left);
        w.Step(2);
        Assert.True(In.GetButtonDown("Fire1")); // before the interface looked at it
        In.ConsumeByInterface();
        Assert.True(In.ConsumedByInterface);
        Assert.False(In.GetButtonDown("Fire1"));
        Assert.False(In.GetButton("Fire1"));
        Assert.False(In.GetMouseButtonDown(MouseButton.Left));
        // The ConsumedByInterface flag clears with the next step, but the claim on this click
        // lasts until it ends. Neither the hold on frames 3 and 4 nor the release on frame 5 may
        // show through, and only the new press on frame 8 counts again.
        for (int frame = 3; frame <= 7; frame++)
        {
            w.Step();
            Assert.False(In.ConsumedByInterface);
            Assert.False(In.GetButton("Fire1") || In.GetButtonUp("Fire1"), $"frame {frame}");
        }
        w.Step();
        Assert.True(In.GetButtonDown("Fire1"));
    }

    [Fact]
    public void Wheel_scrolling_a_list_does_not_zoom_the_camera()
    {
        using var w = new InputTestWorld();
        w.Device.Scroll(1, 2f);
        w.Step();
        // Two notches give 0.2, so the axis adds a tenth per notch. Consuming must clear both this
        // axis and the raw scroll value, or code reading the other one would still zoom.
        Assert.Equal(0.2f, In.GetAxis("Mouse ScrollWheel"), 5);
        In.ConsumeByInterface();
        Assert.Equal(0f, In.GetAxis("Mouse ScrollWheel"));
        Assert.Equal(0f, In.MouseScrollDelta);
    }

    [Fact]
    public void While_a_text_field_has_the_keyboard_keys_type_text_instead_of_moving_the_hero()
    {
        using var w = new InputTestWorld();
        In.KeyboardCaptured = true;
        w.Device.Press(1, Key.W).Type(1, "wПривет你好");
        w.Step(5);
        Assert.Equal(0f, In.GetAxisRaw("Vertical"));
        Assert.False(In.GetKey(Key.W));
        // Capture hides the key from game queries only. The system's own state keeps tracking W,
        // so when capture ends, the key that is still down moves the hero on the next frame
        // without a new press.
        Assert.True(w.System.State.IsKeyDown(Key.W));
        In.KeyboardCaptured = false;
        w.Step();
        Assert.Equal(1f, In.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Typed_text_arrives_once_in_order_without_control_characters()
    {
        using var w = new InputTestWorld();
        // The tab and the bell character are dropped, while the emoji, which takes two chars in a
        // .NET string, must come through whole.
        w.Device.Type(1, "a\tПр你😀\u0007");
        w.Step();
        Assert.Equal("aПр你😀", In.InputString);
        // The text belongs to one frame; the next step empties it, so a field that reads it each
        // frame does not type it twice.
        w.Step();
        Assert.Equal("", In.InputString);
    }

    [Fact]
    public void A_held_key_steps_again_on_each_auto_repeat_but_not_in_between()
    {
        using var w = new InputTestWorld();
        // The key stays down from frame 1 to the end, yet only the press and the two repeat events
        // may count as steps.
        w.Device.Press(1, Key.Backspace).Repeat(20, Key.Backspace).Repeat(23, Key.Backspace);
        var steps = new List<long>();
        for (int f = 1; f <= 25; f++)
        {
            w.Step();
            if (In.GetKeyDownOrRepeat(Key.Backspace)) steps.Add(f);
        }
        Assert.Equal([1L, 20L, 23L], steps);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Developer_shortcuts_act_only_in_developer_mode(bool dev, bool expected)
    {
        using var w = new InputTestWorld();
        In.DeveloperMode = dev;
        w.Device.Press(1, Key.M);
        w.Step();
        // Developer mode filters only the developer query; the ordinary one sees M in both cases.
        Assert.True(In.GetKeyDown(Key.M));
        Assert.Equal(expected, In.GetDevKeyDown(Key.M));
    }

    [Fact]
    public void The_pointer_is_captured_for_mouse_look_and_given_back_while_paused_or_in_the_background()
    {
        using var w = new InputTestWorld();
        // This records what the game wants. The device follows on the next step, and only while
        // time runs and the window has focus, so the wish outlives a pause and capture returns
        // when TimeScale goes back to 1.
        In.MouseCaptured = true;
        w.Step();
        Assert.True(w.Device.IsCursorCaptured);
        w.World.Clock.TimeScale = 0f;
        w.Step();
        Assert.False(w.Device.IsCursorCaptured);
        w.World.Clock.TimeScale = 1f;
        w.Step();
        Assert.True(w.Device.IsCursorCaptured);
        w.Device.SetFocus(w.NextFrame, false);
        w.Step();
        Assert.False(w.Device.IsCursorCaptured);
        Assert.False(In.CursorCaptured);
        // With the wish withdrawn while in the background, regaining focus must not capture the
        // pointer again.
        In.MouseCaptured = false;
        w.Device.SetFocus(w.NextFrame, true);
        w.Step();
        Assert.False(w.Device.IsCursorCaptured);
    }
}
