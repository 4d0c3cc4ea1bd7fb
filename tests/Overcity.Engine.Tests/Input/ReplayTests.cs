/*
 * Checks that a recorded input session, written to text and read back, drives a world exactly as
 * the live one did, and that the text formats cope with odd or broken lines. RandomSession scripts
 * a device from a seed, an InputRecorder wraps it, and Run ticks a new world on it, noting per
 * frame what game code would read and, on request, a copy of the device state. The recorder's
 * script is read after the live Run has ended, and its text feeds a new device for a second Run of
 * the same length. Smaller tests parse short scripts or step an InputTestWorld.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using In = Overcity.Engine.Input.Input;

namespace Overcity.Engine.Tests.Input;

public class ReplayTests
{
    /// <summary>
    /// SampleBindings ties these keys to Horizontal, Vertical, Jump, Run and NextWeapon, which Run
    /// traces, so a lost key event shows up in the trace.
    /// </summary>
    private static readonly Key[] Keys = [Key.W, Key.A, Key.S, Key.D, Key.Space, Key.LeftShift, Key.Q];

    /// <summary>A busy, messy session: keys mashed, taps, the mouse, the pad, typing, focus changes.</summary>
    private static ScriptedInputDevice RandomSession(ulong seed, int frames)
    {
        var rng = new Pcg32(seed);
        var d = new ScriptedInputDevice();
        // Mirrors which keys the script has down, so that a press goes to a key that is up, and a
        // release or repeat to one that is down.
        var held = new HashSet<Key>();
        d.ConnectGamepad(1);
        // Frames count from 1, because the first tick of a world runs frame 1.
        for (int f = 1; f <= frames; f++)
        {
            // Drawn before the switch even when the chosen arm ignores it. Adding, removing or
            // reordering a draw changes the rest of the session for every seed.
            var key = Keys[rng.Range(0, Keys.Length)];
            switch (rng.Range(0, 10))
            {
                case 0 or 1: if (held.Add(key)) d.Press(f, key); else { held.Remove(key); d.Release(f, key); } break;
                case 2: if (!held.Contains(key)) d.Tap(f, key); break;
                case 3: d.MoveMouse(f, new Vector2(rng.Range(-40f, 40f), rng.Range(-40f, 40f))); break;
                case 4: d.SetAxis(f, GamepadAxis.LeftX, rng.Range(-1f, 1f)).SetAxis(f, GamepadAxis.LeftY, rng.Range(-1f, 1f)); break;
                case 5: d.Click(f, MouseButton.Left); break;
                // The upper bound is excluded, as the index into Keys above requires, so the wheel
                // moves by -2 to 2, zero included.
                case 6: d.Scroll(f, rng.Range(-2, 3)); break;
                case 7: if (rng.Chance(0.2f)) d.Type(f, "x"); else if (held.Count > 0) d.Repeat(f, held.First()); break;
                // One frame in ten lands here and one in twenty of those loses focus, so 900
                // frames hold about four or five losses, each lasting two frames.
                case 8: if (rng.Chance(0.05f)) d.SetFocus(f, false).SetFocus(f + 2, true); break;
                default: if (rng.Chance(0.3f)) d.Hold(f, GamepadButton.South, rng.Range(1, 20)); break;
            }
        }
        return d;
    }

    /// <summary>
    /// Ticks a new world over the device and returns one line of text per frame; entry 0 belongs to
    /// frame 1. The world is disposed on return, so two runs share no world.
    /// </summary>
    private static List<string> Run(IInputDevice device, int frames, List<InputState>? states = null)
    {
        using var world = new World(7);
        var input = world.AddSystem(new InputSystem(device));
        input.MouseCaptured = true;
        var trace = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            world.Tick(1.0 / 60.0);
            // The "R" format writes floats so that they read back to the same value, which makes
            // comparing the text as strict as comparing the numbers.
            trace.Add(string.Join(" ",
                In.GetAxis("Horizontal").ToString("R"), In.GetAxis("Vertical").ToString("R"), In.GetAxis("Mouse X").ToString("R"),
                In.GetAxis("Mouse ScrollWheel").ToString("R"), In.GetButtonDown("Jump"), In.GetButton("Run"), In.GetButtonUp("Fire1"),
                In.GetButtonDown("NextWeapon"), In.InputString));
            if (states is not null)
            {
                // Copied each frame, so that a stored entry does not depend on what later ticks do
                // to the system's own state.
                var copy = new InputState();
                copy.CopyFrom(input.State);
                states.Add(copy);
            }
        }
        return trace;
    }

    [Fact]
    public void A_recorded_session_replays_frame_for_frame_after_a_round_trip_through_text()
    {
        const int frames = 900;
        var statesLive = new List<InputState>();
        var recorder = new InputRecorder(RandomSession(42, frames));
        var live = Run(recorder, frames, statesLive);

        var text = ScriptedInputDevice.Serialize(recorder.Script);
        using var log = Log.Capture();
        var parsed = ScriptedInputDevice.Parse(text, "session.txt");
        // An empty log shows that the parser accepted every line the serializer wrote; a skipped
        // line would have left a warning.
        Assert.Empty(log.Lines);
        var statesReplay = new List<InputState>();
        var replay = Run(new ScriptedInputDevice(parsed), frames, statesReplay);

        Assert.Equal(live, replay);
        // Compared besides the trace, because the trace covers only a few axes and buttons and
        // would miss a difference in an input it does not read.
        for (int f = 0; f < frames; f++) Assert.True(statesLive[f].SameInputAs(statesReplay[f]), $"device state differs at frame {f + 1}");
        Assert.Contains(live, l => l.Contains("True")); // the session did press things
    }

    [Fact]
    public void A_recorded_session_written_as_an_input_script_replays_frame_for_frame()
    {
        const int frames = 900;
        var source = RandomSession(43, frames);
        // Text a player types that a plain "type" line could not carry: spaces, a comment sign, a line break, a tab.
        source.Type(300, " a # b\n\t\"é世").SetFocus(310, false).SetFocus(312, true);
        // The tiny y value would normally print with an exponent, so it tests the writer's plain
        // decimals inside a whole session.
        source.Add(new InputEvent(320, InputEventKind.MousePlace, 0, 101.25f, 7e-7f));
        var statesLive = new List<InputState>();
        var recorder = new InputRecorder(source);
        var live = Run(recorder, frames, statesLive);

        var text = InputScriptWriter.Write(recorder.Script, [new("seed", "43"), new("scene", "Yard")]);
        var script = InputScript.Parse(text);
        Assert.True(script.IsValid, script.Describe("session.txt"));
        Assert.Equal("43", script.HeaderValue("seed"));
        Assert.Equal("Yard", script.HeaderValue("scene"));
        Assert.Equal(recorder.Script, script.Events);
        var statesReplay = new List<InputState>();
        var replay = Run(script.CreateDevice(), frames, statesReplay);

        Assert.Equal(live, replay);
        for (int f = 0; f < frames; f++) Assert.True(statesLive[f].SameInputAs(statesReplay[f]), $"device state differs at frame {f + 1}");
        // Makes sure the random session really produced key repeats, so the equality above covers
        // them.
        Assert.Contains(text.Split('\n'), l => l.Contains(" repeat "));
        // Typed text is stored as character numbers: 32 97 32 35 is space, a, space, #, the start
        // of the text typed at frame 300.
        Assert.Contains(text.Split('\n'), l => l.Contains(" chars 32 97 32 35"));
    }

    [Theory]
    [InlineData(7e-7f, "0.0000007")]
    [InlineData(-1.5e-30f, "-0.0000000000000000000000000000015")]
    [InlineData(3.4e20f, "340000000000000000000")]
    [InlineData(-0f, "-0")]
    [InlineData(0.1f, "0.1")]
    public void Numbers_are_written_as_plain_decimals_that_read_back_to_the_same_bits(float value, string text)
    {
        Assert.Equal(text, InputScriptWriter.Number(value));
        var back = InputScript.Parse($"1f mouse move {text} 0").Events.Single();
        // Bits are compared because -0f == 0f holds for floats, and a lost minus sign would
        // otherwise pass.
        Assert.Equal(BitConverter.SingleToUInt32Bits(value), BitConverter.SingleToUInt32Bits(back.X));
    }

    [Theory]
    [InlineData("5f repeat Banana", "repeat needs a key")]
    [InlineData("5f focus maybe", "focus needs")]
    [InlineData("5f pad plugged", "pad needs")]
    [InlineData("5f chars 104 x", "chars needs")]
    [InlineData("5f chars 55296", "chars needs")] // a lone surrogate is no character
    [InlineData("5f mouse place 3", "mouse needs")]
    public void Recorded_actions_with_a_mistake_are_reported(string line, string message)
    {
        var script = InputScript.Parse(line);
        Assert.False(script.IsValid);
        // Single also demands that one bad line gives exactly one error.
        Assert.Contains(message, script.Errors.Single().Message);
    }

    [Fact]
    public void A_script_that_says_when_the_pad_comes_gets_no_pad_plugged_in_for_it()
    {
        var said = InputScript.Parse("10f pad connected\n12f press Pad.South\n");
        Assert.Equal(1, said.Events.Count(e => e.Kind == InputEventKind.PadConnected));
        var unsaid = InputScript.Parse("12f press Pad.South\n");
        // Without a "pad connected" line the parser adds the event itself, on frame 12, where the
        // pad is first used.
        Assert.Equal(12, unsaid.Events.Single(e => e.Kind == InputEventKind.PadConnected).Frame);
        Assert.Null(unsaid.HeaderValue("seed"));
    }

    [Fact]
    public void The_same_script_always_gives_the_same_run()
    {
        Assert.Equal(Run(RandomSession(5, 400), 400), Run(RandomSession(5, 400), 400));
    }

    [Fact]
    public void Lines_of_a_script_that_cannot_be_read_are_skipped_with_a_log_line()
    {
        using var log = Log.Capture();
        var events = ScriptedInputDevice.Parse("3 KeyDown 25 0 0\nbanana\n4 Explode 1 0 0\n0 KeyUp 25 0 0\n# note\n5 KeyUp 25 0 0\n", "s.txt");
        Assert.Equal([3L, 5L], events.Select(e => e.Frame));
        // The three warnings are for the unknown word, the unknown kind "Explode" and frame 0. The
        // "# note" line is skipped without one.
        Assert.Equal(3, log.Messages(LogLevel.Warning).Count(m => m.Contains("s.txt line")));
    }

    [Fact]
    public void Events_added_out_of_order_play_in_frame_order_and_late_ones_are_dropped()
    {
        using var w = new InputTestWorld();
        // Queued backwards on purpose: the release on frame 5 is added before the press on frame
        // 2, yet after three steps the key must be down.
        w.Device.Release(5, Key.D).Press(2, Key.D);
        w.Step(3);
        Assert.True(In.GetKey(Key.D));
        using var log = Log.Capture();
        // Frame 3 has already run, so this press comes too late: it is logged and dropped instead
        // of being played on the next step.
        w.Device.Press(1, Key.A);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("frame 1"));
        w.Step(2);
        Assert.True(In.GetKeyUp(Key.D));
        Assert.False(In.GetKey(Key.A));
    }
}
