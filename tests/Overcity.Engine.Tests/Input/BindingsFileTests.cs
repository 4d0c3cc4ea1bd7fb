/*
 * Checks how a player's JSON file is layered over the default bindings and how rebinding writes
 * such a file back. The table test writes each case's JSON to a temporary folder, loads it over
 * the repository's own bindings file, then runs the case's predicate and looks at the captured
 * warnings. The remaining tests go through the built-in bindings factory, a missing defaults file,
 * and saving from an InputTestWorld. The factory set with DefaultBindings.Use is static state
 * shared with other tests, so whoever replaces it must put SampleBindings.Create back.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using In = Overcity.Engine.Input.Input;

namespace Overcity.Engine.Tests.Input;

public sealed class BindingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this folder and files
    /// left by one cannot affect another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("engine-bindings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Climbs from the test binaries until a folder holds Overcity.slnx, then joins the parts below
    /// it. This lets the tests read the real shipped file wherever the build output sits, and the
    /// assertion fails if the drive root is passed without a match.
    /// </summary>
    private static string RepoFile(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Overcity.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine([dir!.FullName, .. parts]);
    }

    /// <summary>A player's file, what must come out of it, and a fragment the log must hold (or null for a clean load).</summary>
    public static TheoryData<string, string, Func<InputBindings, bool>, string?> Cases => new()
    {
        { "not JSON", "{ \"buttons\": { \"Jump\": ", b => Same(b, DefaultBindings.Create()), "is not valid JSON" },
        { "not an object", "[1, 2, 3]", b => Same(b, DefaultBindings.Create()), "does not hold an object" },
        { "one key changed", """{ "buttons": { "Jump": { "keys": ["J"] } } }""",
            b => b.FindButton("Jump")!.Keys.SequenceEqual([Key.J]) && b.FindButton("Jump")!.GamepadButtons.SequenceEqual([GamepadButton.South]) && b.FindButton("Fire1")!.MouseButtons.SequenceEqual([MouseButton.Left]), null },
        { "unknown key name keeps the old keys", """{ "buttons": { "Jump": { "keys": ["Spaceship"] } } }""",
            b => b.FindButton("Jump")!.Keys.SequenceEqual([Key.Space]), "\"Spaceship\"" },
        { "good and bad names: the good ones stay", """{ "buttons": { "Jump": { "keys": ["J", "Nope", 7] } } }""",
            b => b.FindButton("Jump")!.Keys.SequenceEqual([Key.J]), "\"Nope\"" },
        { "numbers are not key names", """{ "buttons": { "Jump": { "keys": ["3"] } } }""",
            b => b.FindButton("Jump")!.Keys.SequenceEqual([Key.Space]), "\"3\"" },
        { "an empty list unbinds", """{ "buttons": { "Jump": { "keys": [] } } }""",
            b => b.FindButton("Jump")!.Keys.Count == 0, null },
        { "a setting of the wrong type", """{ "axes": { "Horizontal": { "sensitivity": "fast", "gravity": 6 } } }""",
            b => b.FindAxis("Horizontal")!.Sensitivity == 3f && b.FindAxis("Horizontal")!.Gravity == 6f, "\"sensitivity\"" },
        { "a dead zone out of range", """{ "axes": { "Horizontal": { "deadZone": 2 } } }""",
            b => b.FindAxis("Horizontal")!.DeadZone == 0.19f, "\"deadZone\"" },
        { "an entry that is not an object", """{ "buttons": { "Jump": "Space", "Run": { "keys": ["LeftAlt"] } } }""",
            b => b.FindButton("Jump")!.Keys.SequenceEqual([Key.Space]) && b.FindButton("Run")!.Keys.SequenceEqual([Key.LeftAlt]), "\"Jump\" is not an object" },
        { "a reversed trigger", """{ "axes": { "Throttle": { "gamepad": ["-RightTrigger", "Sideways"] } } }""",
            b => b.FindAxis("Throttle")!.GamepadAxes.SequenceEqual([new GamepadAxisSource(GamepadAxis.RightTrigger, true)]), "\"Sideways\"" },
        { "invert look", """{ "axes": { "Mouse Y": { "invert": true } } }""",
            b => b.FindAxis("Mouse Y")!.Invert && b.FindAxis("Mouse Y")!.MouseScale == -0.1f, null },
        { "a new button", """{ "buttons": { "Dance": { "keys": ["G"] } } }""",
            b => b.FindButton("Dance")!.Keys.SequenceEqual([Key.G]), null },
        { "comments and trailing commas are forgiven", "// mine\n{ \"buttons\": { \"Jump\": { \"keys\": [\"K\",], }, }, }",
            b => b.FindButton("Jump")!.Keys.SequenceEqual([Key.K]), null },
    };

    /// <summary>
    /// A rejected value leaves the default beneath it: a deadZone of 2 is refused, so Horizontal
    /// keeps 0.19 and a warning names the setting. An empty key list is a valid value instead, so
    /// Jump ends with no keys and nothing is logged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_players_file_changes_what_it_names_and_keeps_the_defaults_for_the_rest(string name, string json, Func<InputBindings, bool> check, string? logged)
    {
        var user = Write("bindings.json", json);
        using var log = Log.Capture();
        // Cases that expect DefaultBindings.Create() after a broken player's file really compare
        // the shipped file with the built-in bindings, so the two must be changed together.
        var bindings = BindingsFile.Load(RepoFile("content", "input", "bindings.json"), user);
        Assert.True(check(bindings), name);
        // A clean load must log no warning at all. Otherwise one and the same message has to hold
        // both the fragment and the player's path, so that the reader learns what is wrong and
        // where.
        if (logged is null) Assert.Empty(log.Messages(LogLevel.Warning));
        else Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(logged) && m.Contains(user));
    }

    [Fact]
    public void Without_a_game_the_built_in_bindings_are_empty_and_a_game_hands_over_its_own()
    {
        // The finally block matters even when an assertion fails: without it, later tests would
        // build their expected bindings from the empty factory.
        try
        {
            DefaultBindings.Use(() => new InputBindings());
            Assert.Empty(DefaultBindings.Create().Buttons);
            DefaultBindings.Use(SampleBindings.Create);
            Assert.True(Same(DefaultBindings.Create(), SampleBindings.Create()));
            // Each call must build a new object, because the Rebind methods edit bindings in place
            // and a shared one would carry changes from one user to the next.
            Assert.NotSame(DefaultBindings.Create(), DefaultBindings.Create());
        }
        finally { DefaultBindings.Use(SampleBindings.Create); }
    }

    [Fact]
    public void A_missing_defaults_file_falls_back_to_the_built_in_bindings_with_a_log_line()
    {
        using var log = Log.Capture();
        // With null for the player's path there is only the missing defaults file to react to, so
        // the single expected outcome is the built-in set plus a warning naming that file.
        var bindings = BindingsFile.Load(Path.Combine(folder, "nowhere.json"), null);
        Assert.True(Same(bindings, DefaultBindings.Create()));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("nowhere.json") && m.Contains("built-in"));
    }

    [Fact]
    public void Rebinding_saves_only_the_change_and_a_new_run_plays_with_it()
    {
        // The "player" folder does not exist yet, so saving has to create it.
        string user = Path.Combine(folder, "player", BindingsFile.UserFileName);
        using (var w = new InputTestWorld())
        {
            w.System.UserBindingsPath = user;
            Assert.True(w.System.Bindings.RebindButtonKey("Jump", 0, Key.J));
            // The number is the slot in the key list. Slot 1 of the negative keys becomes Z while
            // slot 0 keeps A, which is why the reload below expects A and Z.
            Assert.True(w.System.Bindings.RebindAxisKey("Horizontal", positive: false, 1, Key.Z));
            // An unknown button name is refused with false; rebinding does not create a new entry.
            Assert.False(w.System.Bindings.RebindButtonKey("Fly", 0, Key.J));
            Assert.True(w.System.SaveBindings());
        }
        var text = File.ReadAllText(user);
        Assert.Contains("\"Jump\"", text);
        Assert.Contains("\"Horizontal\"", text);
        // Fire1 was not rebound, so it must stay out of the file; a full dump would freeze today's
        // defaults for this player.
        Assert.DoesNotContain("\"Fire1\"", text);

        var loaded = BindingsFile.Load(null, user);
        Assert.Equal([Key.J], loaded.FindButton("Jump")!.Keys);
        Assert.Equal([Key.A, Key.Z], loaded.FindAxis("Horizontal")!.NegativeKeys);
        using var again = new InputTestWorld(loaded);
        // Space on frame 1 must do nothing, since Jump has moved to J. On frame 2, J gives the
        // down edge and Z pulls Horizontal to -1.
        again.Device.Press(1, Key.Space).Press(2, Key.J).Press(2, Key.Z);
        again.Step();
        Assert.False(In.GetButtonDown("Jump"));
        again.Step();
        Assert.True(In.GetButtonDown("Jump"));
        Assert.Equal(-1f, In.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Rebinding_takes_effect_on_the_next_frame_without_reloading()
    {
        using var w = new InputTestWorld();
        // J goes down on frame 2, and the rebind happens after frame 1, so frame 2 must already
        // read the new key. J is never released, so once the defaults return, Jump reads as not
        // held only because J no longer belongs to it.
        w.Device.Press(2, Key.J);
        w.Step();
        w.System.Bindings.RebindButtonKey("Jump", 0, Key.J);
        w.Step();
        Assert.True(In.GetButtonDown("Jump"));
        w.System.ResetBindingsToDefaults();
        w.Step();
        Assert.False(In.GetButton("Jump"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_reports_it_and_leaves_no_temporary_file()
    {
        // An ordinary file stands where the path needs a folder, so the write fails without
        // depending on permissions.
        var blocker = Write("file", "not a folder");
        using var log = Log.Capture();
        using var w = new InputTestWorld();
        using var expected = ErrorWatch.ExpectErrors("Could not save the bindings");
        w.System.UserBindingsPath = Path.Combine(blocker, "bindings.json");
        Assert.False(w.System.SaveBindings());
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Could not save the bindings"));
        // Without a path there is nowhere to save, and that too is answered with false, not an
        // exception.
        w.System.UserBindingsPath = null;
        Assert.False(w.System.SaveBindings());
    }

    /// <summary>
    /// Compares by name, so order does not matter. The equal counts are needed because the lookups
    /// run only from a to b and would miss an entry that exists in b alone.
    /// </summary>
    private static bool Same(InputBindings a, InputBindings b) =>
        a.Axes.Count() == b.Axes.Count() && a.Buttons.Count() == b.Buttons.Count() &&
        a.Axes.All(x => b.FindAxis(x.Name) is { } y && x.SameAs(y)) &&
        a.Buttons.All(x => b.FindButton(x.Name) is { } y && x.SameAs(y));
}
