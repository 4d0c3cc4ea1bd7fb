using Overcity.Engine.Storage;

namespace Overcity.Engine.Tests.Storage;

[Collection(PreferenceStoreCollection.Name)]
public sealed class UserDataTests : IDisposable
{
    private readonly string? savedOverride = Environment.GetEnvironmentVariable(UserData.EnvironmentVariable);
    private readonly string? savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(UserData.EnvironmentVariable, savedOverride);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        UserData.Configure(null);
    }

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    [Theory]
    // --data-dir, OVERCITY_DATA_DIR, XDG_DATA_HOME => the folder
    [InlineData("/tmp/cli", "/tmp/env", "/tmp/xdg", "/tmp/cli")]
    [InlineData(null, "/tmp/env", "/tmp/xdg", "/tmp/env")]
    [InlineData("", "/tmp/env", "/tmp/xdg", "/tmp/env")]
    [InlineData(null, null, "/tmp/xdg", "/tmp/xdg/overcity")]
    [InlineData(null, "  ", "/tmp/xdg", "/tmp/xdg/overcity")]
    [InlineData(null, null, "relative/xdg", "~/.local/share/overcity")]
    [InlineData(null, null, null, "~/.local/share/overcity")]
    public void The_command_line_wins_over_the_environment_which_wins_over_the_desktop_default(
        string? commandLine, string? environment, string? xdg, string expected)
    {
        Environment.SetEnvironmentVariable(UserData.EnvironmentVariable, environment);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);

        UserData.Configure(commandLine);

        Assert.Equal(expected.Replace("~", Home), UserData.Folder);
    }

    [Fact]
    public void A_relative_folder_is_made_absolute_once_configured()
    {
        UserData.Configure("saves");
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), UserData.Folder);
    }
    [Fact]
    public void A_data_folder_that_cannot_be_made_is_reported_and_the_run_goes_on_without_it()
    {
        using var temp = new TempFolder();
        var notAFolder = temp.File("saves");
        File.WriteAllText(notAFolder, "a file where the folder should be");
        UserData.Configure(notAFolder);
        using var capture = Overcity.Engine.Diagnostics.Log.Capture();

        Assert.Equal(notAFolder, UserData.EnsureFolder());

        Assert.True(capture.Contains($"[UserData] Could not make the data folder \"{notAFolder}\""));
        Assert.Equal("a file where the folder should be", File.ReadAllText(notAFolder));
    }
}
