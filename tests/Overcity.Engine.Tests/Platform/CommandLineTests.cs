using Overcity.Engine.Platform;

namespace Overcity.Engine.Tests.Platform;

public class CommandLineTests
{
    [Fact]
    public void Known_options_are_read()
    {
        var (o, error) = CommandLine.Parse(["--headless", "--frames", "3000", "--scene", "PhysicsLab", "--seed", "42",
            "--data-dir", "/tmp/oc", "--screenshot", "shot.png", "--dev"]);
        Assert.Null(error);
        Assert.Equal(new LaunchOptions
        {
            Headless = true, Frames = 3000, Scene = "PhysicsLab", Seed = 42, DataDir = "/tmp/oc", ScreenshotPath = "shot.png", Dev = true,
        }, o);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "-1")]
    [InlineData("--scene", "--dev")]
    [InlineData("--data-dir")]
    public void Malformed_arguments_are_errors_not_guesses(params string[] args)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Everything_after_prefs_belongs_to_the_store_command()
    {
        var (o, _) = CommandLine.Parse(["--data-dir", "d", "prefs", "set", "PlayerGold", "5", "--string"]);
        Assert.Equal("d", o!.DataDir);
        Assert.Equal(["set", "PlayerGold", "5", "--string"], o.PrefsArgs!);
    }
}
