using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests.Progression;

public class GoldTests
{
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

    [Fact]
    public void A_refused_change_is_logged()
    {
        using var sandbox = new GameSandbox();
        using var log = Log.Capture();
        AchievementsManager.AddGold(-1);
        Assert.Single(log.Messages(LogLevel.Warning));
    }
}
