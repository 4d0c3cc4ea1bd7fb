using Overcity.Engine.Core;
using Overcity.Engine.Platform;
using Overcity.Engine.UI;
using Overcity.Game.Channel;
using Overcity.Game.City;
using Overcity.Game.Hero;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Overcity.Game.Ui.Hud;
using Overcity.Game.Ui.Menus;
using Overcity.Game.Ui.Settings;

namespace Overcity.Game.Tests.Boot;

/// <summary>What one run leaves in statics is gone when its world ends, with no test resetting anything by hand.</summary>
public class RunResetTests
{
    private static readonly Dictionary<string, (Action Leave, Func<bool> Clean)> statics = new()
    {
        ["the hero's parameters"] = (() => CharParameters.inst = new CharParameters(), () => CharParameters.inst is null),
        ["the levels file"] = (() => AchievementsManager.levelsXmlPath = "elsewhere", () => AchievementsManager.levelsXmlPath == "xml/levels"),
        ["the text table's file"] = (() => XLocalization.filePath = "elsewhere", () => XLocalization.filePath == "Localization/loc"),
        ["the menu's no-network window"] = (() => MainMenu.noInternetWindowShowed = true, () => !MainMenu.noInternetWindowShowed),
        ["the rewarded video"] = (() => UserProfile.rewardedVideoShowed = true, () => !UserProfile.rewardedVideoShowed),
        ["a key waiting to be bound"] = (() => KeyRebinding.Listening = true, () => !KeyRebinding.Listening),
        ["the quit request"] = (Application.Quit, () => !Application.QuitRequested),
        ["no network"] = (() => Application.IsNetworkReachable = false, () => Application.IsNetworkReachable),
        ["the channel host"] = (() => ClientIdeSystem.Host = new Channel.RecordingHost(), () => ClientIdeSystem.Host is DesktopChannelHost),
        ["the hint clock"] = (() => Hint.lastTime = 12f, () => Hint.lastTime == 0f),
        ["the city's census"] = (() => CityCensus.Report("people", () => 3), () => CityCensus.Line() == ""),
        ["the interface scale"] = (() => CanvasScaler.GlobalScale = 2f, () => CanvasScaler.GlobalScale == 1f),
        ["the current level"] = (() => LevelsManager.currentLevel = 3, () => LevelsManager.currentLevel == 0),
    };

    public static TheoryData<string> Names => [.. statics.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_static_one_world_leaves_set_is_clean_in_the_next(string name)
    {
        var (leave, clean) = statics[name];
        var first = new World(1);
        leave();
        Assert.False(clean(), $"{name}: the test did not set it");
        first.Dispose();

        using var next = new World(2);
        Assert.True(clean(), $"{name} outlived its world");
    }

    [Fact]
    public void A_second_world_ending_leaves_the_current_run_be()
    {
        using var run = new World(1);
        var other = new World(2);
        run.Tick(1.0 / 60.0); // the run's world is the current one again
        UserProfile.rewardedVideoShowed = true;
        other.Dispose();
        Assert.True(UserProfile.rewardedVideoShowed);
    }
}
