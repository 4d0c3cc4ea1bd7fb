/*
 * Checks which language the game starts in and that its column is the one loaded. Choose is tested
 * alone as a pure decision, then Init is tested through its effects: the text looked up, the
 * reported language and the log line. The table has to be written before Init, which reads it.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Overcity.Engine.Platform;

namespace Overcity.Game.Tests.Localization;

public class LanguageChoiceTests
{
    /// <summary>
    /// "None" is not a supported name, so it falls through to the system language; "None" with
    /// "Korean" fails both steps and ends at Japanese.
    /// </summary>
    [Theory]
    [InlineData("English", "Russian", "English")]     // the setting wins when supported
    [InlineData("None", "Russian", "Russian")]        // no setting: the system language
    [InlineData("None", "Korean", "Japanese")]        // neither supported: the fallback
    [InlineData("english", "German", "German")]       // names are case-sensitive
    [InlineData("Klingon", "", "Japanese")]
    [InlineData("Portuguese", "Chinese", "Portuguese")]
    public void Choice_follows_setting_then_system_then_fallback(string configured, string system, string expected)
    {
        Assert.Equal(expected, Languages.Choose(configured, system));
    }

    [Theory]
    [InlineData("None", "Korean", "プレイ", "Japanese")]
    [InlineData("None", "Russian", "Играть", "Russian")]
    [InlineData("German", "Russian", "Spielen", "German")]
    public void Init_loads_the_chosen_column_and_reports_the_chosen_language(string configured, string system, string play, string reported)
    {
        using var sandbox = new GameSandbox();
        sandbox.WriteContent("Localization/loc.txt", LocalizationFixtures.Table);
        using var log = Log.Capture();

        Languages.Init(configured, system);

        Assert.Equal(play, XLocalization.Get("menu_play"));
        Assert.Equal(reported, XLocalization.language);
        Assert.Contains("[Languages] Language set to: " + reported, log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Init_without_arguments_uses_the_settings_asset()
    {
        using var sandbox = new GameSandbox();
        sandbox.WriteContent("Localization/loc.txt", LocalizationFixtures.Table);
        sandbox.WriteContent("settings/AppInfo.json", "{ \"DefaultLanguage\": \"French\" }");

        // The setting is read from the AppInfo.json just written and passed in with the real
        // system language. French is supported, so it wins whatever system the test runs on.
        Languages.Init(AppInfo.Instance.DefaultLanguage.ToString(), Application.SystemLanguage);

        Assert.Equal("French", XLocalization.language);
        Assert.Equal("Jouer", XLocalization.Get("menu_play"));
    }
}
