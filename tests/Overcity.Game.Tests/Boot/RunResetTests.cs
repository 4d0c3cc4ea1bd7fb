/*
 * Makes sure that static state set during one world does not reach the next. A table pairs an
 * action that dirties a static with a check for its clean value, and the theory runs each pair
 * across the end of one world and the start of another. A separate test guards the opposite case,
 * where a world that is not the current one ends and must clear nothing.
 */
using Overcity.Engine.Core;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Tests.Boot;

/// <summary>What one run leaves in statics is gone when its world ends, with no test resetting anything by hand.</summary>
public class RunResetTests
{
    /// <summary>
    /// Clean must be false right after Leave and true again in the next world, so it compares with
    /// the starting value, such as "xml/levels" for the levels file. A new static is covered by
    /// adding a row.
    /// </summary>
    private static readonly Dictionary<string, (Action Leave, Func<bool> Clean)> statics = new()
    {
        ["the hero's parameters"] = (() => Game.Hero.CharParameters.inst = new Game.Hero.CharParameters(), () => Game.Hero.CharParameters.inst is null),
        ["the levels file"] = (() => Game.Progression.AchievementsManager.levelsXmlPath = "elsewhere", () => Game.Progression.AchievementsManager.levelsXmlPath == "xml/levels"),
        ["the text table's file"] = (() => Game.Localization.XLocalization.filePath = "elsewhere", () => Game.Localization.XLocalization.filePath == "Localization/loc"),
        ["the menu's no-network window"] = (() => MainMenu.noInternetWindowShowed = true, () => !MainMenu.noInternetWindowShowed),
        ["the rewarded video"] = (() => UserProfile.rewardedVideoShowed = true, () => !UserProfile.rewardedVideoShowed),
        ["a key waiting to be bound"] = (() => Game.Ui.Settings.KeyRebinding.Listening = true, () => !Game.Ui.Settings.KeyRebinding.Listening),
        ["the quit request"] = (Engine.Platform.Application.Quit, () => !Engine.Platform.Application.QuitRequested),
        ["no network"] = (() => Engine.Platform.Application.IsNetworkReachable = false, () => Engine.Platform.Application.IsNetworkReachable),
        ["the channel host"] = (() => Game.Channel.ClientIdeSystem.Host = new Channel.RecordingHost(), () => Game.Channel.ClientIdeSystem.Host is Game.Channel.DesktopChannelHost),
        ["the hint clock"] = (() => Game.Ui.Hud.Hint.lastTime = 12f, () => Game.Ui.Hud.Hint.lastTime == 0f),
        ["the city's census"] = (() => Game.City.CityCensus.Report("people", () => 3), () => Game.City.CityCensus.Line() == ""),
        ["the interface scale"] = (() => Engine.UI.CanvasScaler.GlobalScale = 2f, () => Engine.UI.CanvasScaler.GlobalScale == 1f),
        ["the current level"] = (() => LevelsManager.currentLevel = 3, () => LevelsManager.currentLevel == 0),
    };

    /// <summary>
    /// Only the names go to the theory, as readable case labels; the test looks the delegates up by
    /// name.
    /// </summary>
    public static TheoryData<string> Names => [.. statics.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_static_one_world_leaves_set_is_clean_in_the_next(string name)
    {
        var (leave, clean) = statics[name];
        var first = new World(1);
        leave();
        // Without this check, a row whose Leave changes nothing would pass without proving
        // anything.
        Assert.False(clean(), $"{name}: the test did not set it");
        // Disposed by hand, because the end of this world is the step under test and must come
        // before the next one is built.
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
        // Set once both worlds exist and the run is current, so only the disposal of the other
        // world could clear it before the assertion.
        UserProfile.rewardedVideoShowed = true;
        other.Dispose();
        Assert.True(UserProfile.rewardedVideoShowed);
    }
}
