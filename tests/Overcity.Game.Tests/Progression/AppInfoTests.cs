/*
 * Tests AppInfo, which offers player settings kept in PrefStore, a pause switch for the game
 * clock, and fixed application settings read from settings/AppInfo.json. Tests of stored or loaded
 * values work inside a GameSandbox and write the asset before AppInfo is first read. Parsing rules
 * are tested on AppInfoJson.Parse directly, where bad input must give defaults and a warning,
 * never an exception.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests.Progression;

public class AppInfoTests
{
    /// <summary>
    /// Nothing has been stored yet, so these are the fallback values.
    /// </summary>
    [Fact]
    public void Fresh_install_profile_values()
    {
        using var sandbox = new GameSandbox();
        Assert.Equal("新玩家", AppInfo.PlayerName);
        Assert.Equal(1f, AppInfo.MusicVolume);
        Assert.Equal(1f, AppInfo.SoundVolume);
    }

    /// <summary>
    /// Reads through PrefStore rather than AppInfo, since renaming a key would lose what players
    /// have saved.
    /// </summary>
    [Fact]
    public void Profile_values_are_stored_under_their_keys()
    {
        using var sandbox = new GameSandbox();
        AppInfo.PlayerName = "Skyline";
        AppInfo.MusicVolume = 0.25f;
        AppInfo.SoundVolume = 0.5f;
        Assert.Equal("Skyline", PrefStore.GetString("AppPlayerName"));
        Assert.Equal(0.25f, PrefStore.GetFloat("AppMusicVolume"));
        Assert.Equal(0.5f, PrefStore.GetFloat("AppSoundVolume"));
    }

    /// <summary>
    /// Frames go on while paused, but FrameTime must not move at all. After resuming, 30 frames add
    /// 0.5 s, which is 60 frames a second, with no catching up for the paused ones.
    /// </summary>
    [Fact]
    public void Pause_stops_and_resumes_game_time()
    {
        using var sandbox = new GameSandbox();
        double before = sandbox.World.Clock.FrameTime;
        AppInfo.Pause = true;
        sandbox.Frames(30);
        Assert.True(AppInfo.Pause);
        Assert.Equal(before, sandbox.World.Clock.FrameTime);

        AppInfo.Pause = false;
        sandbox.Frames(30);
        Assert.Equal(before + 0.5, sandbox.World.Clock.FrameTime, 3);
    }

    [Fact]
    public void Settings_come_from_the_asset()
    {
        using var sandbox = new GameSandbox();
        // Besides the comment and the trailing comma, the number 4 among the keywords tests
        // tolerance: it is dropped and the strings around it stay.
        sandbox.WriteContent("settings/AppInfo.json", """
            { "AndroidAppUrl": "https://store.example/app", "AndroidAccountUrl": "https://store.example/maker",
              "DefaultLanguage": "Russian", "proVersion": true, "sharingKeywords": ["city", 4, "hero"],
              // comments and trailing commas are forgiven
              "notifications": ["Come back"], }
            """);
        Assert.Equal("https://store.example/app", AppInfo.AppUrl);
        Assert.Equal("https://store.example/maker", AppInfo.AccountUrl);
        Assert.Equal(AppInfo.LANGUAGE.Russian, AppInfo.Instance.DefaultLanguage);
        Assert.True(AppInfo.Instance.proVersion);
        Assert.Equal(["city", "hero"], AppInfo.Instance.sharingKeywords);
        Assert.Equal(["Come back"], AppInfo.Instance.notifications);
    }

    [Theory]
    [InlineData("{ \"DefaultLanguage\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("not json at all")]
    [InlineData("")]
    public void A_malformed_asset_gives_defaults_and_a_log_line(string json)
    {
        using var log = Log.Capture();
        var info = AppInfoJson.Parse(json, "settings/AppInfo");
        Assert.Equal(AppInfo.LANGUAGE.None, info.DefaultLanguage);
        Assert.False(info.proVersion);
        Assert.Empty(info.notifications);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Names must match exactly, so lower-case english is refused, and a number must belong to a
    /// defined language: 5 does, 42 does not. Everything else gives None.
    /// </summary>
    [Theory]
    [InlineData("\"Klingon\"", AppInfo.LANGUAGE.None)]
    [InlineData("\"english\"", AppInfo.LANGUAGE.None)]
    [InlineData("42", AppInfo.LANGUAGE.None)]
    [InlineData("5", AppInfo.LANGUAGE.German)]
    [InlineData("\"Japanese\"", AppInfo.LANGUAGE.Japanese)]
    [InlineData("true", AppInfo.LANGUAGE.None)]
    public void Default_language_accepts_names_and_numbers_only(string value, AppInfo.LANGUAGE expected)
    {
        // proVersion takes only a real boolean; the string yes is not converted.
        var info = AppInfoJson.Parse("{ \"DefaultLanguage\": " + value + ", \"proVersion\": \"yes\" }", "test");
        Assert.Equal(expected, info.DefaultLanguage);
        Assert.False(info.proVersion);
    }

    [Fact]
    public void Missing_asset_gives_defaults()
    {
        using var sandbox = new GameSandbox();
        using var log = Log.Capture();
        Assert.Equal(AppInfo.LANGUAGE.None, AppInfo.Instance.DefaultLanguage);
        Assert.Equal("", AppInfo.AppUrl);
        // Two reads but one warning: the missing asset is not reported again on the second.
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Reads the real asset from the test's output folder instead of a sandbox, so a broken or
    /// missing shipped file fails here.
    /// </summary>
    [Fact]
    public void The_shipped_asset_chooses_English()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "settings", "AppInfo.json");
        var info = AppInfoJson.Parse(File.ReadAllText(path), path);
        Assert.Equal(AppInfo.LANGUAGE.English, info.DefaultLanguage);
        Assert.NotEmpty(info.notifications);
    }
}
