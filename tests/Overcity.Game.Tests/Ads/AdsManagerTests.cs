/*
 * Checks how advertisement reports turn into rewards, preloads and a quit, and how the promotion
 * widgets behave. The reward tests put a callback in the manager's rewarededVideoComplete, send
 * reports through its handlers and count the calls; that one slot decides whether a report can
 * still pay. The remaining tests cover the single manager instance, the gold button, the fading of
 * list items and the promotion list when it is switched off. Each test that needs a world builds
 * its own GameSandbox.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;
using Overcity.Engine.UI;
using Overcity.Game.Ads;
using Overcity.Game.Progression;
using Overcity.Game.Ui;

namespace Overcity.Game.Tests.Ads;

public class AdsManagerTests
{
    /// <summary>
    /// Runs one frame before handing the manager over; a second manager has to be gone by the end
    /// of that frame.
    /// </summary>
    private static AdsManager Manager(GameSandbox game)
    {
        var ads = new GameObject(game.World, "Ads").AddComponent<AdsManager>();
        game.Frames(1);
        return ads;
    }

    public static TheoryData<string> FinishedReports => new()
    {
        "event: REWARDAPPROVEDINFO",
        "DidComplete",
        "result 2",
    };

    /// <summary>
    /// Sends one report by the route its name selects. A text without a case of its own goes to
    /// onNetworkEventReceived as the event itself, so a new event row needs no change here.
    /// </summary>
    private static void Report(AdsManager ads, string how)
    {
        switch (how)
        {
            case "DidComplete": ads.DidComplete(); break;
            case "result 2": ads.VideoNetworkRewardedComplete(AdsManager.ResultFinished); break;
            default: ads.onNetworkEventReceived(how); break;
        }
    }

    [Theory]
    [MemberData(nameof(FinishedReports))]
    public void Two_finished_reports_of_one_video_pay_once(string how)
    {
        using var game = new GameSandbox();
        var ads = Manager(game);
        int paid = 0;
        ads.rewarededVideoComplete = () => paid++;
        Report(ads, how);
        Report(ads, how);
        Assert.Equal(1, paid);
        // Paying empties the slot, so the second report finds no callback to run.
        Assert.Null(ads.rewarededVideoComplete);
    }

    /// <summary>
    /// The order of the tests inside the handler decides, not the order of words in the text:
    /// "HIDDENREWARDED LOADEDREWARDED" preloads nothing although HIDDENREWARDED stands first.
    /// LOADINTERFAILED with more text around it does not stop the search, so the reward or preload
    /// word after it still counts, while LOADEDINTER does stop it.
    /// </summary>
    [Theory]
    [InlineData("LOADINTERFAILED", 0, 0)]
    [InlineData("LOADINTERFAILED REWARDAPPROVEDINFO", 1, 0)]
    [InlineData("xLOADINTERFAILED HIDDENREWARDED", 0, 1)]
    [InlineData("LOADEDINTER REWARDAPPROVEDINFO", 0, 0)]
    [InlineData("HIDDENREWARDED LOADEDREWARDED", 0, 0)]
    [InlineData("", 0, 0)]
    public void Event_texts_are_tested_in_order_and_a_near_miss_falls_through(string ev, int paid, int preloads)
    {
        using var game = new GameSandbox();
        var ads = Manager(game);
        int n = 0;
        ads.rewarededVideoComplete = () => n++;
        ads.onNetworkEventReceived(ev);
        Assert.Equal((paid, preloads), (n, ads.rewardedPreloads));
    }

    [Fact]
    public void A_failed_or_skipped_video_clears_the_reward_without_paying()
    {
        using var game = new GameSandbox();
        var ads = Manager(game);
        int paid = 0;
        ads.rewarededVideoComplete = () => paid++;
        ads.DidFail("network");
        // A finished report after the failure must pay nothing, which shows that DidFail dropped
        // the callback. The same pattern follows for DidNotComplete.
        ads.DidComplete();
        ads.rewarededVideoComplete = () => paid++;
        ads.DidNotComplete();
        ads.VideoNetworkRewardedComplete(AdsManager.ResultFinished);
        ads.rewarededVideoComplete = () => paid++;
        // Result 1 does not pay either, but unlike the two calls above it leaves the callback in
        // place, as the last assertion requires.
        ads.VideoNetworkRewardedComplete(1);
        Assert.Equal(0, paid);
        Assert.NotNull(ads.rewarededVideoComplete);
    }

    [Fact]
    public void With_exit_set_a_closed_advertisement_quits_through_the_normal_quit()
    {
        using var game = new GameSandbox();
        var ads = Manager(game);
        // Before exitAds is set, a closed advertisement must leave the game running.
        ads.DidHideAd();
        Assert.False(Application.QuitRequested);
        ads.exitAds = true;
        using var log = Log.Capture();
        ads.onAdEndedEvent();
        Assert.True(Application.QuitRequested);
        Assert.Contains("onAdEndedEvent", log.Messages(LogLevel.Info));
        // The request is static and stays set, so without this reset the next assertion would pass
        // on the first quit alone.
        Application.ResetQuit();
        ads.HandleInterstitialClosed(null, EventArgs.Empty);
        Assert.True(Application.QuitRequested);
        Application.ResetQuit();
    }

    [Fact]
    public void One_manager_lives_for_the_run_and_a_later_one_removes_itself()
    {
        using var game = new GameSandbox();
        var first = Manager(game);
        var second = Manager(game);
        Assert.Same(first, AdsManager.Instance);
        Assert.False(second.IsAlive());
        Assert.Equal(SceneManager.PersistentSceneName, first.GameObject.Scene?.Name);
        // The desktop keeps no banner strip with the manager present.
        var manager = new GameObject(game.World, "Interface").AddComponent<UIManager>();
        Assert.False(manager.useBanner);
    }

    [Fact]
    public void The_money_button_adds_1000_gold_and_hides_its_panel()
    {
        using var game = new GameSandbox();
        var panel = new GameObject(game.World, "Panel");
        var button = new GameObject(game.World, "Money");
        button.Transform.SetParent(panel.Transform);
        button.AddComponent<Button>();
        button.AddComponent<ShowAdsByBtn>();
        game.Frames(1);
        // Gold is static and need not start at zero, so the test compares the difference.
        int before = AchievementsManager.CurrentGold;
        button.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(before + 1000, AchievementsManager.CurrentGold);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// The rows fit a linear fade on both sides of the middle: the icon reaches 0 at 1.5 times the
    /// centre distance, the name at 0.5. For -0.25 the distance is 92.5, giving 1 - 92.5/555 =
    /// 0.8333 for the icon and 1 - 92.5/185 = 0.5 for the name.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 0.6666667f, 0f)]
    [InlineData(1.5f, 0f, 0f)]
    [InlineData(-0.25f, 0.8333333f, 0.5f)]
    public void Items_fade_with_their_distance_from_the_middle(float times, float icon, float name)
    {
        const float center = 370f;
        var (a, n) = CrossPromoItemButton.Fade(times * center, center);
        Assert.Equal(icon, a, 5);
        Assert.Equal(name, n, 5);
    }

    [Fact]
    public void The_cross_promotion_list_stays_asleep_and_hidden_when_off()
    {
        using var game = new GameSandbox();
        Assert.False(CrossPromo.GetUseCrossPromoStatic());
        Assert.Equal("", CrossPromo.GetAppIdStatic());
        Assert.Equal("1", CrossPromo.GetCurrentPlatform());
        var line = new GameObject(game.World, "Line");
        var list = new GameObject(game.World, "List");
        // LineMoreApps is set before the component is added, and no frame runs afterwards, so both
        // objects must be hidden during AddComponent itself.
        list.AddComponent(new CrossPromoSystem { LineMoreApps = line });
        Assert.False(line.ActiveSelf);
        Assert.False(list.ActiveSelf);
    }
}
