/*
 * Runs the shipped quests one after another in the real city level. It first checks that jobs,
 * taxis and cinemas are up, then makes each quest the only one on offer, accepts it, looks for its
 * goal mark and ends it. All quests share one session, so each pass has to bring the quest system
 * back to waiting before the next.
 */
using Overcity.Engine.Core;
using Overcity.Game.Hero;
using Overcity.Game.Quests;
using Overcity.Game.Quests.Jobs;
using Overcity.Game.Quests.Taxi;
using Overcity.Game.Tests.City;

namespace Overcity.Game.Tests.Quests;

public class CityQuestsTests
{
    [Fact]
    public void Every_shipped_quest_starts_in_the_city_with_its_goal_marked_and_the_city_runs_its_jobs_and_taxis()
    {
        using var city = new Level1Session();
        var system = UrbQuestSystem.inst!;
        Assert.True(system.quests!.Length >= 8);
        Assert.NotNull(JobsGenerator.inst);
        Assert.True(JobsGenerator.inst!.HasJob);   // the first job comes in the first frame
        Assert.NotNull(TaxiPermanently.Current);
        Assert.NotNull(TaxiPermanently.Current!.tr_passenger);
        Assert.NotEmpty(CinimaTrigger.listCinimas);

        // The list is built before the body replaces both arrays, so the loop still walks the
        // shipped quests.
        foreach (var quest in system.quests.Concat(system.randomQuests!).OfType<QuestTemplate>().ToList())
        {
            city.World.FindObjectOfType<CharParameters>()!.clf!.RestoreHealth();
            system.quests = [quest];
            system.randomQuests = [];
            // Index 0 is the only entry of the one-quest array, and the old time stamp lets the
            // offer come within 0.1 s.
            Engine.Storage.PrefStore.SetInt(UrbQuestSystem.CurQuestKey, 0);
            UrbQuestSystem.questTimeStamp = -100f;
            city.Seconds(0.1f);
            Assert.Equal(UrbQuestSystem.State.Offered, system.CurrentState);
            UrbQuestSystem.AcceptQuest();
            city.Seconds(1.5f);
            var running = system.CurrentQuest;
            Assert.True(running is not null, $"{quest.Id} ended at once");
            // Every quest but the ones that start round the hero shows where to go.
            bool aroundHero = quest.Objectives.All(o => o.Kind == "leaveArea");
            if (!aroundHero) Assert.True(QuestMapMark.Shown.Any(m => m.IsAlive() && m.priority == QuestMapMark.QuestPriority), $"{quest.Id} marks no goal");
            running!.Completed(false);
            city.Seconds(0.5f);
            Assert.Equal(UrbQuestSystem.State.Waiting, system.CurrentState);
        }
        // Every quest's leftovers are gone or going, and the taxi service runs again.
        Assert.NotNull(TaxiPermanently.Current);
    }
}
