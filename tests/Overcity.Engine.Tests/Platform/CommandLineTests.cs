/*
 * Checks how CommandLine.Parse turns an argument array into a pair of options and error text. On
 * success the error is null and the options are filled in; on bad input the options are null and
 * the error has readable text. The tests share no state, so they can run in any order.
 */
using Overcity.Engine.Platform;

namespace Overcity.Engine.Tests.Platform;

public class CommandLineTests
{
    [Fact]
    public void Known_options_are_read()
    {
        var (o, error) = CommandLine.Parse(["--headless", "--frames", "3000", "--scene", "PhysicsLab", "--seed", "42",
            "--data-dir", "/tmp/oc", "--screenshot", "shot.png", "--dev", "--width", "1920", "--height", "1080"]);
        Assert.Null(error);
        // The whole options object is compared by value, so an option that Parse changed without
        // being asked fails here too. SeedGiven is listed because passing --seed sets it beside
        // Seed.
        Assert.Equal(new LaunchOptions
        {
            Headless = true, Frames = 3000, Scene = "PhysicsLab", Seed = 42, SeedGiven = true, DataDir = "/tmp/oc", ScreenshotPath = "shot.png", Dev = true,
            Width = 1920, Height = 1080,
        }, o);
    }

    /// <summary>
    /// An option whose value is missing is refused, and a following option is not taken as that
    /// value: in "--scene --dev" the scene is missing. Numbers must be plain digits within a range,
    /// so 0, -5, "1e3" and a height of 100000 are errors.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "-1")]
    [InlineData("--scene", "--dev")]
    [InlineData("--data-dir")]
    [InlineData("--width")]
    [InlineData("--width", "0")]
    [InlineData("--width", "1920x1080")]
    [InlineData("--height", "-720")]
    [InlineData("--height", "100000")]
    [InlineData("--screenshot", "--dev")]
    [InlineData("--headless", "--input")]
    [InlineData("--input", "--headless")]
    [InlineData("--record")]
    [InlineData("--record", "--headless")]
    [InlineData("--state-hash-every")]
    [InlineData("--state-hash-every", "0")]
    [InlineData("--state-hash-every", "1e3")]
    public void Malformed_arguments_are_errors_not_guesses(params string[] args)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// Options may come in any order, and --input does not imply --headless: the last case keeps
    /// its window.
    /// </summary>
    [Theory]
    [InlineData(true, "--headless", "--input", "walk.txt")]
    [InlineData(true, "--input", "walk.txt", "--frames", "1500", "--headless")]
    [InlineData(false, "--input", "walk.txt", "--scene", "HeroLab")]
    public void An_input_script_drives_a_run_with_or_without_a_window(bool headless, params string[] args)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(error);
        Assert.Equal(headless, o!.Headless);
        Assert.Equal("walk.txt", o.InputPath);
    }

    /// <summary>
    /// Giving --state-hash-every 600 also turns StateHash on, with no separate --state-hash. With
    /// --state-hash alone the interval stays null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--state-hash" }, true, null)]
    [InlineData(new[] { "--state-hash-every", "600" }, true, 600L)]
    [InlineData(new[] { "--headless" }, false, null)]
    public void The_state_hash_is_asked_for_at_the_end_or_every_n_frames(string[] args, bool hash, long? every)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(error);
        Assert.Equal(hash, o!.StateHash);
        Assert.Equal(every, o.StateHashEvery);
    }

    [Fact]
    public void A_session_is_recorded_to_a_file_and_a_seed_left_out_is_told_apart_from_seed_0()
    {
        var (o, _) = CommandLine.Parse(["--record", "session.txt", "--scene", "HeroLab"]);
        Assert.Equal("session.txt", o!.RecordPath);
        Assert.False(o.SeedGiven);
        // SeedGiven, not the value of Seed, tells whether a seed was passed, so an explicit 0
        // still counts.
        Assert.True(CommandLine.Parse(["--seed", "0"]).Options!.SeedGiven);
    }

    [Fact]
    public void No_arguments_mean_a_window_at_the_usual_size()
    {
        var (o, error) = CommandLine.Parse([]);
        Assert.Null(error);
        Assert.Equal(new LaunchOptions(), o);
        Assert.Equal((1280, 720), (o!.WindowWidth, o.WindowHeight));
        // Width and height fall back separately: a width of 1920 alone keeps the usual height of
        // 720.
        var wide = CommandLine.Parse(["--width", "1920"]).Options!;
        Assert.Equal((1920, 720), (wide.WindowWidth, wide.WindowHeight));
    }

    [Fact]
    public void Everything_after_prefs_belongs_to_the_store_command()
    {
        // The word prefs ends option parsing and is itself left out of PrefsArgs, so --string
        // passes through as plain text.
        var (o, _) = CommandLine.Parse(["--data-dir", "d", "prefs", "set", "PlayerGold", "5", "--string"]);
        Assert.Equal("d", o!.DataDir);
        Assert.Equal(["set", "PlayerGold", "5", "--string"], o.PrefsArgs!);
    }
}
