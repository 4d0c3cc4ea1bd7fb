/*
 * Runs the quest system frame by frame in a QuestYard and pins down its cycle: wait for the
 * interval, offer, run after AcceptQuest, end by success or failure, wait again. The yard's quests
 * have no objectives unless a test adds some, so tests end them by calling Completed on
 * System.CurrentQuest. Results are read from the static events, from the CurQuest preference,
 * which holds the story position, and from the gold and experience totals. Sixty frames make one
 * second, which is how the frame counts below relate to the 12 s interval.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Storage;
using Overcity.Game.Hero;
using Overcity.Game.Progression;
using Overcity.Game.Quests;

namespace Overcity.Game.Tests.Quests;

public class QuestSystemTests
{
    [Fact]
    public void Story_quests_come_in_order_then_random_ones_and_CurQuest_counts_on()
    {
        var random = new[] { QuestYard.Quest("randomA"), QuestYard.Quest("randomB") };
        using var yard = new QuestYard(QuestYard.Story(3), random);
        Assert.Equal("story0", yard.Play(true));
        Assert.Equal("story1", yard.Play(true));
        Assert.Equal("story2", yard.Play(true));
        // n is the number of quests finished after this round. The fourth is the first past the
        // three story quests, and CurQuest goes on counting beyond the story's length. Either
        // random quest may come, so only the prefix is checked.
        for (int n = 4; n <= 6; n++)
        {
            Assert.StartsWith("random", yard.Play(true));
            Assert.Equal(n, PrefStore.GetInt("CurQuest"));
        }
        Assert.Equal(6, yard.Achievement);
    }

    [Fact]
    public void The_first_offer_comes_strictly_after_the_interval_and_a_failure_offers_the_same_quest_12_s_later()
    {
        using var yard = new QuestYard(QuestYard.Story(2));
        float start = UrbQuestSystem.questTimeStamp;
        Assert.True(yard.WaitForOffer());
        // The margin of 0.05 s is three frames, so the offer must come almost at once when the
        // interval has passed.
        Assert.True(yard.World.Clock.Time > start + 12f && yard.World.Clock.Time < start + 12.05f);

        Assert.Equal("story0", yard.Play(false));
        // The position does not move on a failure, which is why the same quest is offered again.
        Assert.Equal(0, PrefStore.GetInt("CurQuest"));
        Assert.Equal(0, AchievementsManager.CurrentGold);
        // Eleven seconds are still inside the new interval. The 1.5 s allowed next carry the wait
        // just past 12 s.
        yard.Sandbox.Frames(60 * 11);
        Assert.Equal(UrbQuestSystem.State.Waiting, yard.System.CurrentState);
        Assert.True(yard.WaitForOffer(1.5f));
        Assert.Equal("story0_name", UrbQuestSystem.curQuestName);
    }

    [Fact]
    public void A_success_runs_the_listeners_first_then_pays_gold_then_experience()
    {
        using var yard = new QuestYard([QuestYard.Quest("q", gold: 250, xp: 700)]);
        var seen = new List<string>();
        // The totals are read at the moment the event fires, so the recorded text shows what had
        // been paid by then.
        UrbQuestSystem.OnQuestCompleted += ok => seen.Add($"listener ok={ok} gold={AchievementsManager.CurrentGold} xp={AchievementsManager.CurrentXP}");
        AchievementsManager.OnLevelUp += _ => seen.Add($"level gold={AchievementsManager.CurrentGold}");
        yard.Play(true);
        // The level-up (from the experience) sees the gold already paid.
        Assert.Equal(["listener ok=True gold=0 xp=0", "level gold=250"], seen);
        Assert.Equal(250, AchievementsManager.CurrentGold);
        Assert.Equal(700, AchievementsManager.CurrentXP);
    }

    [Theory]
    [InlineData(0, 0)]     // gold 0 is still "paid"; xp 0 adds none
    [InlineData(40, 0)]
    [InlineData(0, 1)]
    public void Small_rewards_are_paid_as_they_stand(int gold, int xp)
    {
        using var yard = new QuestYard([QuestYard.Quest("q", gold: gold, xp: xp)]);
        yard.Play(true);
        Assert.Equal(gold, AchievementsManager.CurrentGold);
        Assert.Equal(xp, AchievementsManager.CurrentXP);
    }

    [Fact]
    public void A_time_out_pays_nothing_shows_no_comic_and_ends_once()
    {
        // The template gets a unique name so that it cannot clash with another registration, and
        // its object is renamed to "Comic" so that the search at the end can tell whether it was
        // ever created.
        var comic = Templates.Register("TestComic " + Guid.NewGuid(), go => go.Name = "Comic");
        var quest = QuestYard.Quest("timed", gold: 300, xp: 300, time: 2f) with { EndingComix = comic.Name };
        using var yard = new QuestYard([quest]);
        int ends = 0;
        UrbQuestSystem.OnQuestCompleted += ok => { ends++; Assert.False(ok); };
        Assert.True(yard.WaitForOffer());
        UrbQuestSystem.AcceptQuest();
        // Kept in a variable so that Completed can still be called on this quest after it has
        // ended.
        var running = yard.System.CurrentQuest!;
        // 125 frames are about 2.08 s, just past the limit of 2 s.
        yard.Sandbox.Frames(60 * 2 + 5);
        Assert.Equal(1, ends);
        Assert.False(running.IsAlive());
        // An objective finishing after the time-out in the same frame changes nothing.
        running.Completed(true);
        Assert.Equal(1, ends);
        Assert.Equal(0, AchievementsManager.CurrentGold);
        Assert.Equal(0, PrefStore.GetInt("CurQuest"));
        Assert.Null(yard.World.FindByName("Comic"));
    }

    [Fact]
    public void Two_ends_in_one_frame_record_pay_and_count_once()
    {
        using var yard = new QuestYard([QuestYard.Quest("q", gold: 100, xp: 10)]);
        int ends = 0;
        UrbQuestSystem.OnQuestCompleted += _ => ends++;
        Assert.True(yard.WaitForOffer());
        UrbQuestSystem.AcceptQuest();
        var quest = yard.System.CurrentQuest!;
        quest.Completed(true);
        quest.Completed(true);
        quest.Completed(false);
        // The system's own method is called directly too, without going through the quest. With
        // the quest already ended it must not pay or count again.
        yard.System.QuestCompletedInter(true);
        yard.Sandbox.Frames(2);
        Assert.Equal(1, ends);
        Assert.Equal(1, PrefStore.GetInt("CurQuest"));
        Assert.Equal(1, yard.Achievement);
        Assert.Equal(100, AchievementsManager.CurrentGold);
        Assert.Equal(10, AchievementsManager.CurrentXP);
    }

    [Fact]
    public void Accepting_works_only_on_offer_and_two_clicks_start_one_quest()
    {
        using var yard = new QuestYard(QuestYard.Story(2));
        int started = 0;
        UrbQuestSystem.OnQuestStarted += () => started++;
        UrbQuestSystem.AcceptQuest();   // nothing on offer yet
        Assert.Equal(0, started);
        Assert.True(yard.WaitForOffer());
        UrbQuestSystem.DeclineQuest();
        // Ten seconds after declining, the offer still stands: declining neither withdraws it nor
        // restarts the interval.
        yard.Sandbox.Frames(600);
        Assert.Equal(UrbQuestSystem.State.Offered, yard.System.CurrentState);
        UrbQuestSystem.AcceptQuest();
        // The first call has already left the Offered state, so this one must do nothing.
        UrbQuestSystem.AcceptQuest();
        yard.Sandbox.Frames(1);
        Assert.Equal(1, started);
        Assert.Single(yard.World.FindObjectsOfType<BaseQuest>());
        Assert.Equal("story0", yard.System.CurrentQuest!.Source!.Id);
    }

    [Theory]
    [InlineData(null, 0, false)]    // no story, no random: nothing, one line
    [InlineData(0, 0, false)]       // empty story, empty random list
    [InlineData(null, 2, true)]     // a null story counts as done: random offers
    [InlineData(0, 2, true)]
    [InlineData(2, 0, true)]        // story with an empty random list
    public void Missing_lists_count_as_empty(int? storyCount, int randomCount, bool offers)
    {
        var story = storyCount is { } n ? QuestYard.Story(n) : null;
        var random = Enumerable.Range(0, randomCount).Select(i => QuestYard.Quest("r" + i)).ToArray();
        // The capture opens before the yard is built, because the yard already runs a frame in its
        // constructor and a warning given there must be counted.
        using var log = Overcity.Engine.Diagnostics.Log.Capture();
        using var yard = new QuestYard(story, random);
        // Forty seconds cover more than three intervals, so a warning repeated at each interval
        // would be counted more than once.
        yard.Sandbox.Frames(60 * 40);
        Assert.Equal(offers, yard.System.CurrentState == UrbQuestSystem.State.Offered);
        int lines = log.Messages(Overcity.Engine.Diagnostics.LogLevel.Warning).Count(m => m.Contains("nothing will be offered"));
        Assert.Equal(offers ? 0 : 1, lines);
    }

    [Fact]
    public void After_the_story_an_empty_random_list_offers_nothing_and_a_broken_slot_waits()
    {
        // The second story slot is null. After "a" succeeds CurQuest is 1 and points at that slot,
        // and the system must keep waiting instead of throwing or offering something else.
        using var yard = new QuestYard([QuestYard.Quest("a"), null]);
        yard.Play(true);
        yard.Sandbox.Frames(60 * 30);
        Assert.Equal(UrbQuestSystem.State.Waiting, yard.System.CurrentState);
        // A negative position has no slot in the story, and it too must leave the system waiting.
        PrefStore.SetInt("CurQuest", -3);
        yard.Sandbox.Frames(60 * 30);
        Assert.Equal(UrbQuestSystem.State.Waiting, yard.System.CurrentState);
    }

    /// <summary>
    /// Ends its quest from OnEnable, which runs while the component is being added, so the end
    /// arrives before the quest has finished starting.
    /// </summary>
    private sealed class EndsAtOnce : Behaviour
    {
        protected override void OnEnable() => QuestLookup.Nearest(this)?.Completed(true);
    }

    [Fact]
    public void An_objective_that_ends_in_its_own_start_ends_after_the_start_event()
    {
        QuestObjectives.Register("test-ends-at-once", (spec, ctx) => ctx.Root.AddComponent<EndsAtOnce>());
        var quest = QuestYard.Quest("instant", gold: 70, objectives: ObjectiveSpec.FromJson("test-ends-at-once", "{}"));
        using var yard = new QuestYard([quest]);
        var order = new List<string>();
        UrbQuestSystem.OnQuestStarted += () => order.Add("started");
        UrbQuestSystem.OnQuestCompleted += ok => order.Add("completed " + ok);
        Assert.True(yard.WaitForOffer());
        UrbQuestSystem.AcceptQuest();
        // No frame runs between AcceptQuest and this check, so both events fire inside that call.
        // The early end is held back until the start has been announced; otherwise listeners would
        // hear of a completion before its start.
        Assert.Equal(["started", "completed True"], order);
        Assert.Equal(70, AchievementsManager.CurrentGold);
        Assert.Equal(UrbQuestSystem.State.Waiting, yard.System.CurrentState);
    }

    [Fact]
    public void A_protected_death_fails_the_running_quest_and_with_none_running_does_nothing()
    {
        using var yard = new QuestYard(QuestYard.Story(2));
        int ends = 0;
        UrbQuestSystem.OnQuestCompleted += ok => { ends++; Assert.False(ok); };
        var guard = new GameObject(yard.World, "Guarded");
        var life = guard.AddComponent(new CharLife { maxHealth = 100, currentHealth = 0 });
        // The watch sits on the same object as the life it guards, and ending the quest must
        // remove only the watch.
        var watch = guard.AddComponent<IsDieThenQuestFail>();
        var litter = new GameObject(yard.World, "Litter");
        litter.AddComponent<IsQuestCompleteThenDestroyGO>();
        life.currentHealth = 0f;
        yard.Sandbox.Frames(10);   // no quest runs: the dead guard fails nothing
        Assert.Equal(0, ends);
        Assert.True(yard.WaitForOffer());
        UrbQuestSystem.AcceptQuest();
        life.currentHealth = 0f;
        yard.Sandbox.Frames(2);
        Assert.Equal(1, ends);
        Assert.False(watch.IsAlive());      // the watch goes, the guarded object stays
        Assert.True(guard.IsAlive());
        Assert.False(litter.IsAlive());     // removed on a failure too
        Assert.Equal(0, PrefStore.GetInt("CurQuest"));
    }

    [Fact]
    public void A_new_scene_starts_waiting_while_the_display_values_and_events_stay()
    {
        using var yard = new QuestYard(QuestYard.Story(2));
        int offers = 0;
        // Subscribed before the first offer, so the count is 1 once that offer comes and reaches 2
        // only when the new scene makes its own.
        UrbQuestSystem.OnQuestAvaibaile += () => offers++;
        Assert.True(yard.WaitForOffer());
        yard.World.Scenes.Register(SceneDefinition.FromAction("Next", _ =>
            new GameObject(yard.World, "Quest System").AddComponent(new UrbQuestSystem { quests = QuestYard.Story(2) })));
        yard.World.Scenes.LoadScene("Next");
        yard.Sandbox.Frames(2);
        Assert.Equal("story0_name", UrbQuestSystem.curQuestName);
        // The static inst must now be the new scene's system. yard.System still refers to the one
        // built by the yard, so yard.WaitForOffer cannot be used for the second offer and the loop
        // below watches the event count instead.
        Assert.Equal(UrbQuestSystem.State.Waiting, UrbQuestSystem.inst!.CurrentState);
        Assert.True(new Func<bool>(() =>
        {
            // Allows 13 s. The new system keeps its default interval, which has to fit within that
            // time.
            for (int i = 0; i < 13 * 60; i++) { if (offers == 2) return true; yard.Sandbox.Frames(1); }
            return false;
        })());
    }

    [Fact]
    public void The_state_hash_covers_the_offer_the_running_quests_timer_and_the_rating()
    {
        using var yard = new QuestYard(QuestYard.Story(2));
        ulong Hash() => Overcity.Engine.Diagnostics.WorldStateHash.Compute(yard.World);
        ulong waiting = Hash();
        Assert.True(yard.WaitForOffer());
        ulong offered = Hash();
        UrbQuestSystem.AcceptQuest();
        yard.Sandbox.Frames(1);
        var quest = yard.System.CurrentQuest!;
        // The timer is set by hand and no frame runs between the two hashes, so they can differ
        // only through the time left.
        quest.time = 50f;
        ulong a = Hash();
        quest.time = 49f;
        ulong b = Hash();
        var jobs = new GameObject(yard.World, "Jobs").AddComponent<Overcity.Game.Quests.Jobs.JobsGenerator>();
        // Taken after the jobs object is added, so that the next hash differs from this one by the
        // rating alone.
        ulong c = Hash();
        jobs.SetRating(3);
        ulong d = Hash();
        // Six distinct values mean that no two of the states share a hash, including pairs that
        // were not taken one after the other.
        Assert.Equal(6, new[] { waiting, offered, a, b, c, d }.Distinct().Count());
    }
}
