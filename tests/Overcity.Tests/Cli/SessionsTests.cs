/*
 * Checks how Sessions.FillFromHeader merges the header of a recorded input script into parsed
 * command-line options. The header supplies seed, scene and frame count only where the command
 * line gave none, and a header without usable values leaves the options as they were.
 */
using Overcity.Cli;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;

namespace Overcity.Tests.Cli;

public class SessionsTests
{
    private static readonly InputScript Recorded = InputScript.Parse("# @app overcity\n# @seed 42\n# @scene HeroLab\n# @frames 7200\n5f press W\n");

    [Fact]
    public void A_recorded_session_brings_its_seed_scene_and_length_where_the_command_line_is_silent()
    {
        var o = Sessions.FillFromHeader(CommandLine.Parse(["--input", "s.txt"]).Options!, Recorded);
        Assert.Equal((42UL, true, "HeroLab", (long?)7200), (o.Seed, o.SeedGiven, o.Scene, o.Frames));
    }

    /// <summary>
    /// Zero is a seed like any other: it must count as given and not be replaced by the recorded
    /// 42.
    /// </summary>
    [Fact]
    public void What_the_command_line_says_wins_even_seed_0()
    {
        var given = CommandLine.Parse(["--input", "s.txt", "--seed", "0", "--scene", "Level1", "--frames", "60"]).Options!;
        var o = Sessions.FillFromHeader(given, Recorded);
        Assert.Equal((0UL, "Level1", (long?)60), (o.Seed, o.Scene, o.Frames));
    }

    [Theory]
    [InlineData("# @seed -3\n# @frames many\n1f tap W\n")]
    [InlineData("# a script written by hand, seed 5\n1f tap W\n")]
    public void A_header_that_is_missing_or_unreadable_changes_nothing(string text)
    {
        var given = CommandLine.Parse(["--input", "s.txt"]).Options!;
        Assert.Equal(given, Sessions.FillFromHeader(given, InputScript.Parse(text)));
    }
}
