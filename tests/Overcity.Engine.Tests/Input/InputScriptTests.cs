/*
 * Pins down the text format of input scripts and what is done with the result. InputScript.Parse
 * turns lines into events and errors, with times converted at 60 frames per second, and
 * CreateDevice makes a device that an InputTestWorld can play. Load does the same from a path and
 * reports file problems as errors. Any error leaves the script without events, so tests of good
 * input check that Errors is empty or IsValid is true before trusting what was parsed.
 */
using Overcity.Engine.Input;
using In = Overcity.Engine.Input.Input;

namespace Overcity.Engine.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// Code is a plain number whose meaning depends on Kind, so each group casts it to its own
    /// enum. Kinds that need no name fall through to X and Y, which is why a scroll line shows a
    /// trailing 0.
    /// </summary>
    private static string Show(InputEvent e) =>
        e.Kind switch
        {
            InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.KeyTap => $"{e.Frame} {e.Kind} {(Key)e.Code}",
            InputEventKind.MouseDown or InputEventKind.MouseUp or InputEventKind.MouseTap => $"{e.Frame} {e.Kind} {(MouseButton)e.Code}",
            InputEventKind.PadDown or InputEventKind.PadUp or InputEventKind.PadTap => $"{e.Frame} {e.Kind} {(GamepadButton)e.Code}",
            InputEventKind.PadAxis => $"{e.Frame} {e.Kind} {(GamepadAxis)e.Code} {e.X}",
            InputEventKind.PadConnected => $"{e.Frame} {e.Kind} {e.Code}",
            InputEventKind.Type => $"{e.Frame} {e.Kind} {e.Text}",
            _ => $"{e.Frame} {e.Kind} {e.X} {e.Y}",
        };

    /// <summary>Good lines, each with the events it becomes ("frame kind name [value]").</summary>
    public static TheoryData<string, string[]> GoodLines => new()
    {
        { "0.5s hold W 2s", ["30 KeyDown W", "150 KeyUp W"] },
        { "3s tap Space", ["180 KeyTap Space"] },
        { "4s hold Space until 8.5s", ["240 KeyDown Space", "510 KeyUp Space"] },
        { "frame 600 press Mouse.Left", ["600 MouseDown Left"] },
        { "600f release mouse.right", ["600 MouseUp Right"] },
        { "0s press LeftShift", ["1 KeyDown LeftShift"] },
        { "1f tap d1", ["1 KeyTap D1"] },
        { "  2S   HOLD   space   30F  ", ["120 KeyDown Space", "150 KeyUp Space"] },
        { "0.01s hold A 0.01s", ["1 KeyDown A", "2 KeyUp A"] },
        { "1s hold Pad.South 1s", ["60 PadConnected 1", "60 PadDown South", "120 PadUp South"] },
        { "2s axis Pad.LeftY -1", ["120 PadConnected 1", "120 PadAxis LeftY -1"] },
        { "2s axis Pad.RightTrigger 0.5", ["120 PadConnected 1", "120 PadAxis RightTrigger 0.5"] },
        { "1s mouse move 40 -12.5", ["60 MouseMove 40 -12.5"] },
        { "1s mouse to 640 360", ["60 MouseTo 640 360"] },
        { "1s scroll -2", ["60 Wheel -2 0"] },
        { "1s type Hello  World", ["60 Type Hello  World"] },
        { "1s type C#", ["60 Type C#"] },
        { "1s tap Escape   # a comment after the event", ["60 KeyTap Escape"] },
        { "# only a comment", [] },
        { "   ", [] },
    };

    /// <summary>
    /// A time becomes seconds times 60, but never less than frame 1: 0.5s is frame 30, a 2s hold
    /// from there ends on 150, and 0s becomes 1. A hold of 0.01s starts on frame 1 and ends on 2,
    /// so even a very short one is seen for a frame. Pad lines put a connection event first, on the
    /// same frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoodLines))]
    public void A_good_line_becomes_its_events(string line, string[] expected)
    {
        var script = InputScript.Parse(line);
        Assert.Empty(script.Errors);
        Assert.Equal(expected, script.Events.Select(Show).ToArray());
    }

    /// <summary>Bad lines and a word the message must contain, so the user sees what is wrong.</summary>
    [Theory]
    [InlineData("soon tap Space", "not a time")]
    [InlineData("-1s tap Space", "not a time")]
    [InlineData("1e3s tap Space", "not a time")]
    [InlineData("1.5f tap Space", "not a time")]
    [InlineData("0f tap Space", "frames count from 1")]
    [InlineData("frame 0 tap Space", "frame number")]
    [InlineData("frame tap Space", "frame number")]
    [InlineData("99999999999s tap Space", "frames")]
    [InlineData("2s", "action")]
    [InlineData("2s jump", "not an action")]
    [InlineData("2s tap Spcae", "not a key")]
    [InlineData("2s tap None", "not a key")]
    [InlineData("2s tap 5", "not a key")]
    [InlineData("2s tap W,A", "not a key")]
    [InlineData("2s press", "needs a key")]
    [InlineData("2s press Mouse.Thumb", "not a mouse button")]
    [InlineData("2s press Pad.A", "not a gamepad button")]
    [InlineData("2s tap Space Space", "more than the line needs")]
    [InlineData("2s hold W", "how long")]
    [InlineData("2s hold W 0s", "shorter than a frame")]
    [InlineData("2s hold W 2", "not a time")]
    [InlineData("2s hold W until 1s", "not after")]
    [InlineData("2s hold W until 2s", "not after")]
    [InlineData("2s hold W until +1s", "time on the clock")]
    [InlineData("2s hold W until", "time on the clock")]
    [InlineData("2s mouse 10 10", "move DX DY")]
    [InlineData("2s mouse move 10", "move DX DY")]
    [InlineData("2s mouse move NaN 0", "move DX DY")]
    [InlineData("2s mouse move 1e9 0", "move DX DY")]
    [InlineData("2s scroll", "notches")]
    [InlineData("2s axis LeftX 1", "gamepad axis")]
    [InlineData("2s axis Pad.LeftX", "needs a value")]
    [InlineData("2s axis Pad.LeftX 1.5", "runs from -1 to 1")]
    [InlineData("2s axis Pad.LeftTrigger -0.5", "runs from 0 to 1")]
    [InlineData("2s type", "text to type")]
    [InlineData("2s tap#Space", "not an action")]
    public void A_bad_line_is_reported_with_its_number_and_why(string line, string because)
    {
        var script = InputScript.Parse("# first line is a comment\n1s tap W\n" + line + "\n");
        var error = Assert.Single(script.Errors);
        Assert.Equal(3, error.Line);
        // Some samples guard against lenient parsing: Enum.TryParse accepts both "5" and "W,A", so
        // a parser using it has to refuse them itself. A hold must also end later than it starts,
        // so from 2s even "until 2s" is an error.
        Assert.Contains(because, error.Message, StringComparison.OrdinalIgnoreCase);
        Assert.False(script.IsValid);
        // A script with a mistake plays nothing, not the half that could be read.
        Assert.Empty(script.Events);
        Assert.Empty(script.CreateDevice().Events);
    }

    [Theory]
    [InlineData("{0} tap W")]          // a time that is not one
    [InlineData("2s {0} W")]           // an action that is not one
    [InlineData("2s tap {0}")]         // a key that is not one
    [InlineData("2s tap W {0}")]       // more than the line needs
    public void A_huge_bad_word_is_cut_in_the_message(string pattern)
    {
        // The word is 100,000 letters with a bell character at its end, placed where a time, an
        // action, a key or nothing at all should be.
        var line = string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, new string('x', 100_000) + "\u0007");
        var message = InputScript.Parse(line).Describe("walk.txt");

        // The upper limit proves the word was cut, and the lower one that an explanation is still
        // there.
        Assert.InRange(message.Length, 20, 400);
        Assert.Contains("…", message);
        Assert.DoesNotContain('\u0007', message);
    }

    [Fact]
    public void Relative_times_count_from_the_line_above_so_one_edit_shifts_the_rest()
    {
        const string text = """
            +1s hold W 3s        # from the start: 1 s
            +0.5s tap Space      # 1.5 s
            +30f hold Space 1s   # 2 s
            10s tap E
            +1s tap Q            # 11 s, from the absolute line above
            """;
        // A relative time counts from the start of the line above, not from the end of its hold. W
        // is held from 1 s to 4 s, yet "+0.5s" means 1.5 s, frame 90. Parse keeps the written
        // order, so 240 stands before 90 in the list.
        var script = InputScript.Parse(text);
        Assert.Empty(script.Errors);
        Assert.Equal(["60 KeyDown W", "240 KeyUp W", "90 KeyTap Space", "120 KeyDown Space", "180 KeyUp Space", "600 KeyTap E", "660 KeyTap Q"],
            script.Events.Select(Show).ToArray());
        Assert.Equal(660, script.LastFrame);

        // Fractions of a frame add up before they are rounded, so many small steps do not drift.
        var steps = InputScript.Parse(string.Concat(Enumerable.Repeat("+0.01s tap A\n", 100)));
        // Each step is 0.6 of a frame. Rounding every step to 1 would end on frame 100, while
        // adding first gives 1 s, frame 60.
        Assert.Equal(60, steps.Events[^1].Frame);
    }

    [Fact]
    public void Every_bad_line_is_reported_not_just_the_first()
    {
        var script = InputScript.Parse("1s tap W\r\n2s tap Nope\r\n\r\n3s fly\r\nlater tap W\r\n");
        // The text uses Windows line ends, and each must count as one break. The empty third line
        // counts as well, so the later mistakes are on 4 and 5.
        Assert.Equal([2, 4, 5], script.Errors.Select(e => e.Line).ToArray());
        string report = script.Describe("walk.txt");
        Assert.StartsWith("walk.txt: line 2: \"Nope\" is not a key", report);
        // Three errors make three pieces, so the report has one line per error and no line break
        // at the end.
        Assert.Equal(3, report.Split('\n').Length);

        var many = InputScript.Parse(string.Concat(Enumerable.Repeat("x\n", 30)));
        var lines = many.Describe("f", max: 20).Split('\n');
        // Of 30 bad lines, 20 are listed and one closing line counts the other 10, which makes 21.
        Assert.Equal(21, lines.Length);
        Assert.Equal("f: and 10 more lines that cannot be read.", lines[^1]);
    }

    [Fact]
    public void The_device_plays_the_script_on_the_frames_it_names()
    {
        // Lines out of order and two events in one frame: the device sorts by frame, keeping the written order within one.
        var script = InputScript.Parse("""
            0.1s hold Space 3f     # frames 6, 7, 8 held
            2f tap Space
            6f tap W
            """);
        Assert.Empty(script.Errors);
        using var w = new InputTestWorld(device: script.CreateDevice());
        var trace = new List<string>();
        for (int frame = 1; frame <= 10; frame++)
        {
            w.Step();
            trace.Add((In.GetButtonDown("Jump") ? "D" : "") + (In.GetButton("Jump") ? "H" : "") + (In.GetButtonUp("Jump") ? "U" : ""));
        }
        // The hold starts at 0.1 s, frame 6, and lasts 3 frames, so the release falls on frame 9.
        // The tap on frame 2 gives both edges without a hold, and the tap of W on frame 6 leaves
        // Jump alone.
        Assert.Equal(["", "DU", "", "", "", "DH", "H", "H", "U", ""], trace);
    }

    [Fact]
    public void A_gamepad_script_plugs_the_pad_in_so_the_stick_moves_the_axis()
    {
        // The script never mentions connecting a pad; the parser has to add that, or the stick
        // value would come from a pad that is not there.
        var script = InputScript.Parse("5f axis Pad.LeftX 1\n");
        using var w = new InputTestWorld(device: script.CreateDevice());
        w.Step(5);
        Assert.Equal(1f, In.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Loading_reports_a_missing_file_a_folder_or_an_oversized_file_as_one_error()
    {
        // A random name keeps parallel runs apart, and the finally block removes the folder even
        // if an assertion fails.
        string folder = Path.Combine(Path.GetTempPath(), "engine-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var missing = InputScript.Load(Path.Combine(folder, "none.txt"));
            Assert.Contains("does not exist", Assert.Single(missing.Errors).Message);
            Assert.Equal(0, missing.Errors[0].Line);

            string big = Path.Combine(folder, "big.txt");
            // Setting the length gives a file one byte over the limit without writing its content.
            // The using statement closes it before Load opens it.
            using (var f = File.Create(big)) f.SetLength(InputScript.MaxFileBytes + 1);
            Assert.Contains("larger than", Assert.Single(InputScript.Load(big).Errors).Message);

            Assert.Contains("is a folder", Assert.Single(InputScript.Load(folder).Errors).Message);

            string good = Path.Combine(folder, "good.txt");
            File.WriteAllText(good, "1s hold W 1s\n");
            var loaded = InputScript.Load(good);
            Assert.True(loaded.IsValid);
            // One hold line becomes two events, the key going down and coming up.
            Assert.Equal(2, loaded.Events.Count);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_hero_script_in_the_repository_reads_cleanly()
    {
        string path = Path.Combine(RepositoryRoot(), "tests", "scripts", "hero-walk-jump-fly.txt");
        var script = InputScript.Load(path);
        // The full report serves as the failure message, so a broken script shows its bad lines in
        // the test output. The frame limit after it is 25 times 60, so a longer script also needs
        // a longer run.
        Assert.True(script.IsValid, script.Describe(path));
        // The walk, hop, flight and landing fit in a 25-second run.
        Assert.InRange(script.LastFrame, 1, 1500);
    }

    /// <summary>
    /// Climbs from the test binaries to the first folder holding Directory.Build.props. Past the
    /// drive root dir is null, and the exception then says what was not found.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("The repository root was not found above the test binaries.");
    }
}
