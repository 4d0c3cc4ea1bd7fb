/*
 * Checks how the player's gold is paid in, spent and stored. Each test starts from a fresh store,
 * where the balance is zero, so an initial AddGold or a directly written PlayerGold key sets the
 * scene.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests.Progression;

public class GoldTests
{
    /// <summary>
    /// A refused price leaves the balance untouched. A price of zero succeeds, while a negative one
    /// is refused so that a purchase cannot add gold.
    /// </summary>
    [Theory]
    [InlineData(100, 101, false, 100)]
    [InlineData(100, 100, true, 0)]
    [InlineData(100, 1, true, 99)]
    [InlineData(0, 0, true, 0)]
    [InlineData(100, -5, false, 100)]
    public void RemoveGold_pays_only_when_the_balance_covers_it(int owned, int price, bool paid, int left)
    {
        using var sandbox = new GameSandbox();
        AchievementsManager.AddGold(owned);
        Assert.Equal(paid, AchievementsManager.RemoveGold(price));
        Assert.Equal(left, AchievementsManager.CurrentGold);
        Assert.Equal(left, PrefStore.GetInt("PlayerGold"));
    }

    /// <summary>
    /// A loss larger than the balance is refused whole, not cut down to what is there: 100 minus
    /// 101 stays 100. Gains stop at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(100, -40, 60)]
    [InlineData(100, -100, 0)]
    [InlineData(100, -101, 100)]   // would go below zero: refused
    [InlineData(int.MaxValue - 1, 10, int.MaxValue)]
    public void AddGold_never_goes_below_zero_nor_wraps(int owned, int change, int expected)
    {
        using var sandbox = new GameSandbox();
        AchievementsManager.AddGold(owned);
        AchievementsManager.AddGold(change);
        Assert.Equal(expected, AchievementsManager.CurrentGold);
    }

    /// <summary>
    /// A payment starts from zero, not from the stored debt, so -50 plus 10 gives 10. Even a
    /// payment of 0 replaces the negative value in the store.
    /// </summary>
    [Theory]
    [InlineData(-50, 10, 10)]
    [InlineData(-50, 0, 0)]
    [InlineData(int.MinValue, 500, 500)]
    public void A_negative_stored_balance_reads_as_zero_and_payments_still_arrive(int stored, int paid, int expected)
    {
        using var sandbox = new GameSandbox();
        PrefStore.SetInt("PlayerGold", stored);
        Assert.Equal(0, AchievementsManager.CurrentGold);
        AchievementsManager.AddGold(paid);
        Assert.Equal(expected, AchievementsManager.CurrentGold);
        Assert.Equal(expected, PrefStore.GetInt("PlayerGold"));
    }

    [Fact]
    public void A_refused_change_is_logged()
    {
        using var sandbox = new GameSandbox();
        using var log = Log.Capture();
        AchievementsManager.AddGold(-1);
        Assert.Single(log.Messages(LogLevel.Warning));
    }
}
