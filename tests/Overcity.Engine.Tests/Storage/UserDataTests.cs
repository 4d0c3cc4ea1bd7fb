/*
 * Checks how UserData settles on a data folder from a command line value, an application variable
 * and XDG_DATA_HOME, and how it treats names it refuses and folders that cannot be made. UserData
 * and the environment variables are shared by the whole process, so the class joins a named
 * collection, saves the current values in its field initialisers and puts them back in Dispose.
 * xUnit builds a new instance for each test case, so saving and restoring happen around each one.
 */
using Overcity.Engine.Storage;

namespace Overcity.Engine.Tests.Storage;

[Collection(PreferenceStoreCollection.Name)]
public sealed class UserDataTests : IDisposable
{
    private const string App = "mygame";
    private const string AppVariable = "MYGAME_DATA_DIR";
    private readonly string savedName = UserData.AppName;
    private readonly string? savedOverride = Environment.GetEnvironmentVariable(AppVariable);
    private readonly string? savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        // The variables go back first, so that Configure, which gets no command line folder here,
        // works from the restored environment.
        Environment.SetEnvironmentVariable(AppVariable, savedOverride);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        UserData.Configure(savedName, null);
    }

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    [Theory]
    // --data-dir, MYGAME_DATA_DIR, XDG_DATA_HOME => the folder
    [InlineData("/tmp/cli", "/tmp/env", "/tmp/xdg", "/tmp/cli")]
    [InlineData(null, "/tmp/env", "/tmp/xdg", "/tmp/env")]
    [InlineData("", "/tmp/env", "/tmp/xdg", "/tmp/env")]
    [InlineData(null, null, "/tmp/xdg", "/tmp/xdg/mygame")]
    [InlineData(null, "  ", "/tmp/xdg", "/tmp/xdg/mygame")]
    [InlineData(null, null, "relative/xdg", "~/.local/share/mygame")]
    [InlineData(null, null, null, "~/.local/share/mygame")]
    public void The_command_line_wins_over_the_environment_which_wins_over_the_desktop_default(
        string? commandLine, string? environment, string? xdg, string expected)
    {
        // Both variables must be in place before Configure runs. Null removes a variable, and the
        // rows show that an empty or blank value counts as missing, while a relative XDG path is
        // passed over for the home default.
        Environment.SetEnvironmentVariable(AppVariable, environment);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);

        UserData.Configure(App, commandLine);

        Assert.Equal(expected.Replace("~", Home), UserData.Folder);
    }

    [Theory]
    [InlineData("mygame", "MYGAME_DATA_DIR")]
    [InlineData("my-game_2", "MY_GAME_2_DATA_DIR")]
    public void The_environment_variable_is_named_after_the_application(string name, string variable)
    {
        UserData.Configure(name, "/tmp/cli");
        Assert.Equal(name, UserData.AppName);
        Assert.Equal(variable, UserData.EnvironmentVariable);
    }

    [Theory]
    [InlineData("")]
    [InlineData("../elsewhere")]
    [InlineData("my game")]
    [InlineData("a/b")]
    public void A_name_that_is_not_a_plain_folder_name_is_refused_and_changes_nothing(string name)
    {
        // A valid setup comes first, so the refused call has a name and a folder that it could
        // have damaged.
        UserData.Configure(App, "/tmp/cli");
        Assert.Throws<ArgumentException>(() => UserData.Configure(name, null));
        Assert.Equal(App, UserData.AppName);
        Assert.Equal("/tmp/cli", UserData.Folder);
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
        // A plain file holds the path, so no directory can be created there. EnsureFolder must
        // still return the path, log the problem and leave the file's text as it was.
        File.WriteAllText(notAFolder, "a file where the folder should be");
        UserData.Configure(notAFolder);
        using var capture = Overcity.Engine.Diagnostics.Log.Capture();

        Assert.Equal(notAFolder, UserData.EnsureFolder());

        Assert.True(capture.Contains($"[UserData] Could not make the data folder \"{notAFolder}\""));
        Assert.Equal("a file where the folder should be", File.ReadAllText(notAFolder));
    }
}
