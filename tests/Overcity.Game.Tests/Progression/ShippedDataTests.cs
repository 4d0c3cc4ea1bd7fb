/*
 * Checks the shipped achievement and level files for rules that the code relies on but a data edit
 * could break. WithShippedContent loads them into a fresh sandbox, so progress and experience
 * start from nothing.
 */
using Overcity.Engine.Storage;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests.Progression;

/// <summary>The achievement list and level curve the game ships with.</summary>
public class ShippedDataTests
{
    private static GameSandbox WithShippedContent()
    {
        var sandbox = new GameSandbox();
        // The sandbox constructor points the content root at its own empty folder, so the switch
        // must come after it and before the load. Disposing the sandbox puts the earlier root
        // back.
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        AchievementsManager.LoadAchievements();
        return sandbox;
    }

    [Fact]
    public void The_list_defines_quests_and_has_unique_ids_with_keyed_texts()
    {
        using var sandbox = WithShippedContent();
        var ids = AchievementsManager.achs.Select(a => a.id).ToList();
        Assert.Contains("quests", ids);
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.True(ids.Count >= 6);
        Assert.All(AchievementsManager.achs, a =>
        {
            Assert.Equal("ach_" + a.id + "_name", a.name);
            Assert.Equal("ach_" + a.id + "_desc", a.description);
        });
    }

    [Fact]
    public void Every_levelled_target_grows_and_pays()
    {
        using var sandbox = WithShippedContent();
        foreach (var a in AchievementsManager.achs)
        {
            int previous = 0;
            // Manual achievements list their levels, so exactly those are checked. The others are
            // sampled at the first six levels.
            int steps = a.calculatingMethod == Achievement.CalculatingMethod.MANUAL ? a.achLevels.Count : 6;
            for (int level = 0; level < steps; level++)
            {
                // MaxProgress and RewardedGold follow the stored level, so writing this key moves
                // the same object to its next target. Because previous starts at 0, the first
                // target must be positive.
                PrefStore.SetInt("AchLevel_" + a.id, level);
                Assert.True(a.MaxProgress > previous, $"{a.id} level {level}");
                Assert.True(a.RewardedGold > 0, $"{a.id} level {level} pays no gold");
                previous = a.MaxProgress;
            }
        }
    }

    [Fact]
    public void The_level_curve_rises_steadily()
    {
        using var sandbox = WithShippedContent();
        Assert.Equal(0, AchievementsManager.PlayerLevels[0]);
        for (int i = 1; i < AchievementsManager.LevelCount; i++)
            Assert.True(AchievementsManager.PlayerLevels[i] > AchievementsManager.PlayerLevels[i - 1]);
    }

    [Fact]
    public void A_completed_quest_counts_toward_the_quest_achievement()
    {
        using var sandbox = WithShippedContent();
        var unlocked = new List<string>();
        AchievementsManager.OnUnlock += a => unlocked.Add(a.id);
        AchievementsManager.AddProgress("quests", 1);
        Assert.Equal(["quests"], unlocked);
        // Experience was zero before the unlock, so the total must equal this one reward.
        Assert.Equal(AchievementsManager.GetAchievementByID("quests")!.RewardedXP, AchievementsManager.CurrentXP);
    }
}
