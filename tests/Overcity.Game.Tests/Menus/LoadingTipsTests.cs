using Overcity.Game.Boot;
using Overcity.Game.Features;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Tests.Menus;

[Collection("World")]
public sealed class LoadingTipsTests
{
    private sealed class TaxiLike : GameFeature
    {
        public override string Name => "Taxi-like";
        public override IEnumerable<string> TipKeys => ["tip_3"];
    }

    /// <summary>The tips that speak of taxis, the casino, achievements, jobs, upgrades, the store, the leaderboard and cards.</summary>
    private static readonly string[] FeatureTips = ["tip_3", "tip_4", "tip_5", "tip_6", "tip_7", "tip_9", "tip_11", "tip_12"];

    [Fact]
    public void A_tip_about_a_feature_shows_only_when_the_feature_is_in_the_build()
    {
        var shipped = FeatureRegistry.All.ToList();
        try
        {
            FeatureRegistry.Use([]);
            Assert.Equal(MainMenuScreens.GeneralTipKeys, MainMenuScreens.TipKeys);
            Assert.Empty(MainMenuScreens.TipKeys.Intersect(FeatureTips));

            FeatureRegistry.Use([new TaxiLike()]);
            Assert.Equal([.. MainMenuScreens.GeneralTipKeys, "tip_3"], MainMenuScreens.TipKeys);

            // This build's features declare what they have; none of them has these yet.
            FeatureRegistry.Use(GameFeatureList.All);
            foreach (var tip in MainMenuScreens.TipKeys.Intersect(FeatureTips))
                Assert.Contains(GameFeatureList.All, f => f.TipKeys.Contains(tip));
        }
        finally { FeatureRegistry.Use(shipped); }
    }
}
