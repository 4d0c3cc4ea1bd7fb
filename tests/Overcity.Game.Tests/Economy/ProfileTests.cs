/*
 * Covers the profile window and the achievements behind it: percentages, claiming gold, levelled
 * targets, the rewarded break, the player's name and level-up notices. Profile builds the common
 * setup, and each test then changes progress through AchievementsManager or PrefStore and reads
 * the result from the window's entries or the gold total. The window does not have to follow a
 * change by itself, so tests call Setup again before they read a refreshed entry.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Storage;
using Overcity.Game.Economy.Profile;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Overcity.Game.Tests.Channel;
using Overcity.Game.Ui;
using Method = Overcity.Game.Progression.Achievement.CalculatingMethod;

namespace Overcity.Game.Tests.Economy;

public class ProfileTests
{
    /// <summary>
    /// The id doubles as the name, and each tuple in levels gives the target, gold and experience
    /// of one step.
    /// </summary>
    private static Achievement Ach(string id, int max = 4, int gold = 50, bool repeated = false, Method method = Method.MANUAL, params (int p, int g, int x)[] levels) =>
        new()
        {
            id = id, name = id, maxProgress = max, rewardedGold = gold, repeated = repeated, calculatingMethod = method,
            achLevels = [.. levels.Select(l => new AchievementLevel { progress = l.p, gold = l.g, xp = l.x })],
        };

    /// <summary>
    /// The loaded achievements are replaced by the test's own before AchievementsUI is added, so
    /// the interface starts with just these. The caller owns the returned sandbox and must dispose
    /// it.
    /// </summary>
    private static BridgeSandbox Profile(params Achievement[] achs)
    {
        var bridge = new BridgeSandbox();
        UiTemplates.RegisterAll();
        AchievementsManager.LoadAchievements();
        AchievementsManager.achs = [.. achs];
        new GameObject("Progression").AddComponent<AchievementsUI>();
        bridge.Frames(1);
        return bridge;
    }

    /// <summary>
    /// A maximum of 0 reads as complete, where a plain 0 / 0 in floats would give NaN, and 7 of 4
    /// is held at 100%.
    /// </summary>
    [Theory]
    [InlineData(3, 4, "75%", 0.75f)]
    [InlineData(0, 4, "0%", 0f)]
    [InlineData(0, 0, "100%", 1f)]
    [InlineData(7, 4, "100%", 1f)]
    public void Progress_reads_as_a_whole_percentage_and_never_nan(int progress, int max, string text, float fill)
    {
        using var p = Profile(Ach("a", max));
        // Progress is written straight to the store under the prefixed id, before the window
        // opens, so the entry has to read the saved value.
        PrefStore.SetInt(Achievement.ProgressKeyPrefix + "a", progress);
        var window = AchievementsUI.Instance!.ShowProfileWindow();
        var entry = window.achievementPanels.Single();

        Assert.Equal(text, entry.progressText!.Value);
        Assert.Equal(fill, entry.progressImage!.FillAmount, 4);
    }

    [Fact]
    public void An_unlocked_achievement_is_announced_and_its_50_gold_claimed_once()
    {
        // The 9s in the table are bait: the achievement is not repeated, so its own maximum of 2
        // and reward of 50 must apply.
        using var p = Profile(Ach("first", max: 2, gold: 50, levels: [(9, 9, 9)]));
        var window = AchievementsUI.Instance!.ShowProfileWindow();
        var notices = World.Current.FindObjectsOfType<UINotification>().Count;

        AchievementsManager.AddProgress("first", 2);
        Assert.Equal(notices + 1, World.Current.FindObjectsOfType<UINotification>().Count);
        window.Setup();
        var entry = window.achievementPanels.Single();
        Assert.True(entry.rewardButton!.GameObject.ActiveSelf);
        Assert.Equal("+50", entry.rewardText!.Value);

        entry.Claim();
        Assert.Equal(50, AchievementsManager.CurrentGold);
        Assert.False(entry.rewardButton.GameObject.ActiveSelf);
        // A single achievement, whatever its table says, pays once.
        Assert.False(AchievementPanel.Claim(AchievementsManager.achs[0]));
        Assert.Equal(50, AchievementsManager.CurrentGold);
    }

    [Theory]
    [InlineData(Method.MANUAL)]
    [InlineData(Method.FUNCTION)]
    public void A_levelled_achievement_moves_to_its_next_target_after_each_claim(Method method)
    {
        var ach = Ach("lv", gold: 0, repeated: true, method: method, levels: [(1, 10, 0), (4, 20, 0)]);
        // The same assertions serve both methods. MANUAL takes targets 1 and 4 and the first
        // reward of 10 from the table, while FUNCTION has to arrive at the same numbers from these
        // coefficients.
        ach.progressAMod = 1; ach.progressPow = 2;
        ach.goldAMod = 0; ach.goldBMod = 10; ach.goldPow = 1;
        using var p = Profile(ach);

        AchievementsManager.AddProgress("lv", 1);
        Assert.True(AchievementPanel.Claim(ach));
        Assert.Equal(10, AchievementsManager.CurrentGold);
        Assert.Equal(1, ach.currentLevel);
        Assert.False(ach.rewardReceived);
        Assert.False(ach.Unlocked);
        // A claim moves the target but keeps the progress, so 1 of the next 4 is 25%.
        Assert.Equal(25, AchievementPanel.Percent(ach));
    }

    [Theory]
    [InlineData(true, 500)]
    [InlineData(false, 0)]
    public void The_profile_break_pays_500_gold_only_when_watched(bool watched, int gold)
    {
        using var p = Profile();
        p.Host.Replies["TestADShowVideo"] = watched ? ("callMsg", "ok") : ("callFail", "no");
        var window = AchievementsUI.Instance!.ShowProfileWindow();

        AchievementsUI.ShowADStatic();
        // The host's answer needs frames to arrive, so gold and the window's field are read only
        // after them.
        p.Frames(2);

        Assert.Equal(gold, AchievementsManager.CurrentGold);
        Assert.Equal(gold.ToString(System.Globalization.CultureInfo.InvariantCulture), window.playerGoldField!.Value);
        // The request carries the sum of 500 in both cases; only the answer decides whether it is
        // paid.
        Assert.Contains(p.Host.Calls, c => c.Method == "TestADShowVideo" && c.Parameter == "500");
    }

    [Fact]
    public void Filling_the_profile_twice_keeps_one_entry_per_achievement_and_the_name_is_stored()
    {
        using var p = Profile(Ach("a"), Ach("b"), Ach("c"));
        var window = AchievementsUI.Instance!.ShowProfileWindow();
        window.Setup();
        window.Setup();
        // Only active entries are counted, so the check is on what the player sees after three
        // fillings.
        Assert.Equal(3, window.achievementPanels.Count(e => e.GameObject.ActiveSelf));

        window.playerNameField!.Value = "Maya";
        window.OnEndEditPlayerName("Maya");
        Assert.Equal("Maya", PrefStore.GetString(AppInfo.PlayerNameKey));
        Assert.Equal(Game.Economy.Shop.Shop.Instance.useShop, window.shopButton!.ActiveSelf);
    }

    [Fact]
    public void A_second_achievements_interface_removes_itself_and_level_ups_are_still_announced_once()
    {
        using var p = Profile();
        var first = AchievementsUI.Instance;
        // Had this second interface stayed, both could answer the level-up below and the notices
        // would rise by two instead of one.
        new GameObject("Later").AddComponent<AchievementsUI>();
        p.Frames(1);
        Assert.Same(first, AchievementsUI.Instance);
        int before = World.Current.FindObjectsOfType<UINotification>().Count;

        AchievementsManager.AddXP(600);

        Assert.Equal(before + 1, World.Current.FindObjectsOfType<UINotification>().Count);
    }
}
