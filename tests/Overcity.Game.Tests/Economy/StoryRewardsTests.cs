/*
 * Checks that a quest completed as won adds FragmentAwards.PerQuest card fragments to the store
 * and a lost one adds none.
 */
using Overcity.Engine.Storage;
using Overcity.Game.Quests;
using Overcity.Game.Quests.Jobs;
using Overcity.Game.Tests.Story;

namespace Overcity.Game.Tests.Economy;

[Collection("World")]
public class StoryRewardsTests
{
    /// <summary>
    /// Sums each stored count under the card prefix, so it does not matter which cards the
    /// fragments belong to.
    /// </summary>
    private static int FragmentsOwned() =>
        PrefStore.List().Where(p => p.Key.StartsWith(Game.Economy.Collection.CollectionItem.CountKeyPrefix, StringComparison.Ordinal)).Sum(p => PrefStore.GetInt(p.Key));

    [Fact]
    public void A_won_quest_brings_two_card_fragments_and_a_lost_one_none()
    {
        using var city = new StoryCity();
        int before = FragmentsOwned();
        // Holding for 99 seconds cannot finish in the 0.1 seconds played, so the outcome comes
        // from Completed alone.
        city.Run(StoryCity.Quest("lost", ObjectiveSpec.FromJson("hold", """{"seconds": 99}"""))).Completed(false);
        city.Seconds(0.1f);
        Assert.Equal(before, FragmentsOwned());
        city.Run(StoryCity.Quest("won", ObjectiveSpec.FromJson("hold", """{"seconds": 99}"""))).Completed(true);
        city.Seconds(0.1f);
        Assert.Equal(before + Game.Economy.Collection.FragmentAwards.PerQuest, FragmentsOwned());
    }
}
