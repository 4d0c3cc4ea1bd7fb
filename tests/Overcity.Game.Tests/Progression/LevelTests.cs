/*
 * Checks the experience curve and the way AchievementsManager turns gained experience into levels,
 * events and stored values. LoadAchievements builds the PlayerLevels table from a levels file or
 * from defaults, and AddXP then walks up that table, raising OnLevelUp for each threshold reached.
 * The manager is static, so the sandbox's reset is what keeps levels and listeners from carrying
 * over between tests. Listeners are attached before the gain whose events they should record.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests.Progression;

public class LevelTests
{
    /// <summary>
    /// The sandbox's content folder is empty, so the default factors apply: level 2 needs 100 * 4 +
    /// 500 * 2 = 1400. Index 98 is the last level of the table.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 600)]
    [InlineData(2, 1400)]
    [InlineData(3, 2400)]
    [InlineData(98, 1009400)]
    public void Default_curve_is_100_i_squared_plus_500_i(int level, int xp)
    {
        using var sandbox = new GameSandbox();
        AchievementsManager.LoadAchievements();
        Assert.Equal(xp, AchievementsManager.PlayerLevels[level]);
    }

    /// <summary>
    /// The value is a polynomial whose leading term is a * (x + z)^pow. The third row gives 100 * 4
    /// + 500 * 2 + 7 = 1407, and the second gives (2 + 1)^2 = 9.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 3, 0, 2, 9)]
    [InlineData(1, 0, 0, 2, 1, 2, 9)]          // z shifts x
    [InlineData(100, 500, 7, 2, 0, 2, 1407)]
    [InlineData(3, 0, 0, 2, 0, 3, 24)]
    [InlineData(-1, 0, 0, 3, 0, 2, -9)]        // truncation toward zero of a negative value
    [InlineData(int.MaxValue, 0, 0, 10, 0, 2, int.MaxValue)] // beyond the range: saturates
    public void QuadFunc_values(int a, int b, int c, int x, int z, int pow, int expected)
    {
        Assert.Equal(expected, MathUtils.QuadFunc(a, b, c, x, z, pow));
    }

    [Fact]
    public void One_level_gained_raises_one_event_and_five_upgrade_points()
    {
        using var sandbox = new GameSandbox();
        AchievementsManager.LoadAchievements();
        var levels = new List<int>();
        int upgradePoints = 0;
        AchievementsManager.OnLevelUp += l => { levels.Add(l); upgradePoints += 5; };

        // 599 is one short of the first threshold and the next point lands exactly on it, so
        // reaching a threshold is enough to gain the level.
        AchievementsManager.AddXP(599);
        Assert.Empty(levels);
        AchievementsManager.AddXP(1);

        Assert.Equal([1], levels);
        Assert.Equal(5, upgradePoints);
        Assert.Equal(1, AchievementsManager.CurrentLvl);
        Assert.Equal(600, AchievementsManager.CurrentXP);
        Assert.Equal(600, AchievementsManager.CurrentXPFloor);
        // This is the total experience at which level 2 begins, not the 800 points still missing.
        Assert.Equal(1400, AchievementsManager.XPToNextLevel);
    }

    [Fact]
    public void A_large_gain_cascades_to_the_top_with_one_event_per_level_in_order_and_pins_the_experience()
    {
        using var sandbox = new GameSandbox();
        AchievementsManager.LoadAchievements();
        AchievementsManager.AddXP(600);
        var levels = new List<int>();
        // Subscribing after level 1 is reached leaves levels 2 to 98 to be heard, which is 97
        // events.
        AchievementsManager.OnLevelUp += levels.Add;

        AchievementsManager.AddXP(1_000_000_000);

        Assert.Equal(Enumerable.Range(2, 97), levels);
        Assert.Equal(98, AchievementsManager.CurrentLvl);
        // Experience is cut to the last threshold instead of keeping the surplus. At the top, the
        // target for the next level equals that same value, so a further gain changes nothing and
        // raises no event.
        Assert.Equal(1009400, AchievementsManager.CurrentXP);
        Assert.Equal(1009400, AchievementsManager.XPToNextLevel);
        Assert.Equal(1009400, PrefStore.GetInt("PlayerXP"));
        Assert.Equal(98, PrefStore.GetInt("PlayerLevel"));

        levels.Clear();
        AchievementsManager.AddXP(5);
        Assert.Empty(levels);
        Assert.Equal(1009400, AchievementsManager.CurrentXP);
    }

    [Fact]
    public void Experience_before_loading_loads_the_table_first_instead_of_racing_to_the_top()
    {
        using var sandbox = new GameSandbox();
        var levels = new List<int>();
        AchievementsManager.OnLevelUp += levels.Add;

        // LoadAchievements is deliberately not called here. AddXP must load the table itself
        // before comparing, so that 700 points give only level 1, whose successor starts at 1400.
        AchievementsManager.AddXP(700);

        Assert.True(AchievementsManager.Loaded);
        Assert.Equal([1], levels);
        Assert.Equal(1, AchievementsManager.CurrentLvl);
    }

    [Fact]
    public void Curve_comes_from_the_levels_file()
    {
        using var sandbox = new GameSandbox();
        // The file has to exist before the load. Its factors give 10 * i * i + 5, so the table
        // starts 5, 15, 45.
        sandbox.WriteContent("xml/levels.xml",
            "<PlayerLevelsInfo><levelAMod>10</levelAMod><levelBMod>0</levelBMod><levelCMod>5</levelCMod><levelPow>2</levelPow></PlayerLevelsInfo>");
        AchievementsManager.LoadAchievements();
        Assert.Equal(5, AchievementsManager.PlayerLevels[0]);
        Assert.Equal(15, AchievementsManager.PlayerLevels[1]);
        Assert.Equal(45, AchievementsManager.PlayerLevels[2]);
    }

    [Theory]
    [InlineData(-4, 0)]
    [InlineData(150, 98)]
    [InlineData(int.MaxValue, 98)]
    [InlineData(7, 7)]
    public void A_stored_level_outside_the_table_is_clamped(int stored, int expected)
    {
        using var sandbox = new GameSandbox();
        PrefStore.SetInt("PlayerLevel", stored);
        AchievementsManager.LoadAchievements();
        Assert.Equal(expected, AchievementsManager.CurrentLvl);
        // At level 98 there is no following entry, so both this read and the gain below must cope
        // with the end of the table.
        _ = AchievementsManager.XPToNextLevel; // no index outside the table
        AchievementsManager.AddXP(1);
    }

    [Fact]
    public void A_negative_stored_experience_reads_as_zero()
    {
        using var sandbox = new GameSandbox();
        PrefStore.SetInt("PlayerXP", -5000);
        Assert.Equal(0, AchievementsManager.CurrentXP);
        // Counting starts from zero, not from -5000, so 600 points are enough for level 1.
        AchievementsManager.AddXP(600);
        Assert.Equal(1, AchievementsManager.CurrentLvl);
        Assert.Equal(600, AchievementsManager.CurrentXP);
    }

    [Fact]
    public void Negative_experience_is_refused()
    {
        using var sandbox = new GameSandbox();
        AchievementsManager.AddXP(700);
        AchievementsManager.AddXP(-500);
        Assert.Equal(700, AchievementsManager.CurrentXP);
    }

    [Fact]
    public void A_listener_that_removes_itself_hears_one_level_and_the_others_hear_all()
    {
        using var sandbox = new GameSandbox();
        var once = new List<int>();
        var all = new List<int>();
        // The variable is declared first so that the lambda can refer to itself when it
        // unsubscribes.
        AchievementsManager.LevelUpHandler? handler = null;
        handler = l =>
        {
            once.Add(l);
            AchievementsManager.OnLevelUp -= handler;
        };
        AchievementsManager.OnLevelUp += handler;
        AchievementsManager.OnLevelUp += all.Add;

        // One gain crosses three thresholds (600, 1400 and 2400), so the removal happens between
        // events of the same call. It must take effect for level 2 without making the other
        // listener miss anything.
        AchievementsManager.AddXP(2400);

        Assert.Equal([1], once);
        Assert.Equal([1, 2, 3], all);
    }

    [Fact]
    public void A_throwing_listener_does_not_stop_later_levels()
    {
        using var sandbox = new GameSandbox();
        // The listener's exception is logged as an error, which the sandbox's own error watch
        // would otherwise report when it is disposed.
        using var expected = ErrorWatch.ExpectErrors("[Achievements]");
        var levels = new List<int>();
        // The faulty listener is attached first, so a plain event call would end before reaching
        // the recording one. Both levels must still be recorded.
        AchievementsManager.OnLevelUp += _ => throw new InvalidOperationException("listener bug");
        AchievementsManager.OnLevelUp += levels.Add;

        AchievementsManager.AddXP(1400);

        Assert.Equal([1, 2], levels);
    }
}
