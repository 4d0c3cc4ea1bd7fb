/*
 * Runs the interface on a world with an InputSystem and a scripted device, to check what the UI
 * takes from mouse, keyboard and gamepad and what it hides from the game. Rig builds that world
 * and advances it. A test queues device events under a frame number, usually Next, then calls Step
 * so that the tick with that number plays them. Results are read from the controls, from UiSystem
 * or from the static Input class, which stands for the game's view.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.UI;
using InputApi = Overcity.Engine.Input.Input;

namespace Overcity.Engine.Tests.UI;

/// <summary>The interface fed by the engine's real input system on a scripted device.</summary>
public class DeviceInputTests
{
    private sealed class Rig : IDisposable
    {
        public readonly World World = new(1);
        public readonly ScriptedInputDevice Device = new();
        public readonly UiSystem Ui;

        public Rig()
        {
            World.AddSystem(new InputSystem(Device));
            World.Scenes.Register(SceneDefinition.FromAction("Empty", _ => { }));
            World.Scenes.LoadScene("Empty");
            Ui = UiSystem.For(World);
            Ui.UseRenderer = false;
            World.Tick(1 / 60.0);
        }

        /// <summary>
        /// Number of the frame that the coming tick will run. It moves on with every Step, so
        /// events must be queued before the Step meant to play them.
        /// </summary>
        public long Next => World.Clock.FrameCount + 1;
        public void Step(int n = 1) { for (int i = 0; i < n; i++) World.Tick(1 / 60.0); }
        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Click_on_a_button_acts_and_is_hidden_from_the_game()
    {
        using var r = new Rig();
        var canvas = new GameObject(r.World, "C");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        int clicks = 0;
        var b = UiBuilder.Button(canvas.GetComponent<RectTransform>()!, "Fire?", () => clicks++);
        // The button fills 200×100 at the bottom-left corner. Mouse positions count down from the
        // top, so (50, 700) lies inside it, near the lower edge.
        b.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(200, 100));
        r.Step();
        bool gameSawPress = false;
        r.Device.MouseTo(r.Next, new Vector2(50, 700)).Press(r.Next, MouseButton.Left).Release(r.Next + 1, MouseButton.Left);
        r.Step();
        // Read while the button is still held, as the release is queued one frame later. Without
        // the UI claiming the mouse, the game would see the press here.
        gameSawPress |= InputApi.GetMouseButtonDown(MouseButton.Left) || InputApi.GetMouseButton(MouseButton.Left);
        r.Step();
        Assert.Equal(1, clicks);
        Assert.False(gameSawPress);
    }

    [Theory]
    [InlineData("press release away", 1)]           // let go on the button, then moved off, all in one frame
    [InlineData("press away release", 0)]           // dragged off the button before letting go
    [InlineData("press release press release", 2)]  // two quick taps between two frames
    [InlineData("away press release", 0)]           // pressed and let go beside the button
    [InlineData("away press back release", 0)]      // pressed beside it, let go on it
    public void Quick_clicks_inside_one_frame_land_where_they_happened(string steps, int expected)
    {
        using var r = new Rig();
        var canvas = new GameObject(r.World, "C");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        int clicks = 0;
        var b = UiBuilder.Button(canvas.GetComponent<RectTransform>()!, "Fire?", () => clicks++);
        b.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(200, 100));
        var onButton = new Vector2(50, 700);
        // The pointer rests on the button one frame early, so a row starting with "press" begins
        // there.
        r.Device.MouseTo(r.Next, onButton);
        r.Step();

        // All steps share one frame number, so only the order in which they are queued can tell
        // the UI where each press and release happened.
        long frame = r.Next;
        foreach (var step in steps.Split(' '))
        {
            // The device calls return a value, which is discarded. "back" has no arm of its own
            // and falls to the last one, which returns the pointer to the button.
            _ = step switch
            {
                "press" => r.Device.Press(frame, MouseButton.Left),
                "release" => r.Device.Release(frame, MouseButton.Left),
                "away" => r.Device.MouseTo(frame, new Vector2(900, 100)),
                _ => r.Device.MouseTo(frame, onButton),
            };
        }
        // The second frame brings no new input, so a click counted late or twice would show up.
        r.Step(2);

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void Typing_into_a_field_takes_the_keyboard_from_the_game_and_keeps_every_script()
    {
        using var r = new Rig();
        var canvas = new GameObject(r.World, "C");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var field = UiBuilder.InputField(canvas.GetComponent<RectTransform>()!, "");
        r.Step();
        field.BeginEdit();
        // The text includes characters outside ASCII and one made of two UTF-16 units. W goes down
        // in the same frame and stays down, so GetKey may only answer false because the field has
        // the keyboard.
        r.Device.Type(r.Next, "wasd Ж日😀").Press(r.Next, Key.W);
        r.Step();
        Assert.Equal("wasd Ж日😀", field.Value);
        Assert.False(InputApi.GetKey(Key.W));
        // Enter ends the editing, and the keyboard must then be handed back to the game.
        r.Device.Release(r.Next, Key.W).Tap(r.Next, Key.Enter);
        r.Step(2);
        Assert.False(field.IsEditing);
        Assert.False(r.World.GetSystem<InputSystem>()!.KeyboardCaptured);
    }

    [Theory]
    [InlineData(Key.RightAlt, "@", "@")] // AltGr arrives as Ctrl + right Alt: the character is typed
    [InlineData(Key.None, "v", "")] // Ctrl alone is a shortcut, not text
    public void Characters_typed_with_Ctrl_count_only_together_with_Alt(Key alongside, string typed, string expected)
    {
        using var r = new Rig();
        var canvas = new GameObject(r.World, "C");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var field = UiBuilder.InputField(canvas.GetComponent<RectTransform>()!, "");
        r.Step();
        field.BeginEdit();
        // Modifiers and text are queued for the same frame, since the field judges the character
        // by the keys held with it.
        r.Device.Press(r.Next, Key.LeftControl);
        if (alongside != Key.None) r.Device.Press(r.Next, alongside);
        r.Device.Type(r.Next, typed);
        r.Step();
        Assert.Equal(expected, field.Value);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.None)] // the gamepad's East button
    public void Escape_or_east_is_the_back_key(Key key)
    {
        using var r = new Rig();
        bool seen = false;
        r.Step();
        // Key.None marks the gamepad row. The pad is connected in the same frame as its press,
        // ahead of it.
        if (key == Key.None) r.Device.ConnectGamepad(r.Next).Press(r.Next, GamepadButton.East);
        else r.Device.Press(r.Next, key);
        r.Step();
        seen = r.Ui.BackPressed;
        Assert.True(seen);
    }

    [Fact]
    public void Held_stick_moves_focus_once_then_repeats()
    {
        using var r = new Rig();
        var canvas = new GameObject(r.World, "C");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var rt = canvas.GetComponent<RectTransform>()!;
        // The buttons stand 60 apart, from b0 at 600 down to b5 at 300, with y counting upwards.
        for (int i = 0; i < 6; i++)
            UiBuilder.Button(rt, "b" + i, null, name: "b" + i).Place(Vector2.Zero, new Vector2(0, 600 - i * 60), new Vector2(100, 40));
        r.Step();
        // The axis is set once and not changed again, so the stick stays pushed towards the lower
        // buttons for the rest of the test.
        r.Device.ConnectGamepad(r.Next).SetAxis(r.Next, GamepadAxis.LeftY, -1f);
        r.Step(); // first push: focus arrives on the top button
        Assert.Equal("b0", r.Ui.Focused?.Name);
        r.Step(12); // 0.2 s: still before the repeat starts
        Assert.Equal("b0", r.Ui.Focused?.Name);
        r.Step(24); // 0.6 s in: repeats have moved it down
        // The range leaves the exact repeat rate open. b1 would mean that repeating had hardly
        // begun, b5 that it ran to the end of the column.
        Assert.True(r.Ui.Focused!.Name is "b2" or "b3" or "b4");
    }
}
