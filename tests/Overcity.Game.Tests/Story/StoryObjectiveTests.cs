/*
 * Runs story objectives in a small simulated world and checks how each one is won, failed or left
 * open. Most tests build a StoryCity, wrap an ObjectiveSpec in a quest, start it with Run and then
 * advance time with Seconds, calling triggers, damage or inventory changes directly in between.
 * The outcome is read from three places: whether the quest object is still alive, the gold in
 * AchievementsManager, and the counter under CurQuestKey in PrefStore, which reads 1 after a win
 * and 0 after a failure. The two hydrant tests and the item test check parts of the city and the
 * inventory without running a quest.
 */
using Overcity.Game.Theme;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Physics;
using Overcity.Engine.Storage;
using Overcity.Game.City;
using Overcity.Game.City.People;
using Overcity.Game.Hero;
using Overcity.Game.Progression;
using Overcity.Game.Quests;
using Overcity.Game.Story.Objectives;

namespace Overcity.Game.Tests.Story;

/// <summary>
/// Tests in one xUnit collection run one after another. That matters here because the hero, the
/// gold and the stored quest counter are all reached through statics, so two tests running at once
/// would change each other's numbers.
/// </summary>
[Collection("World")]
public class StoryObjectiveTests
{
    private static ObjectiveSpec Spec(string kind, string json = "{}") => ObjectiveSpec.FromJson(kind, json);

    /// <summary>
    /// Reaches an exact balance using only the add and remove calls: with 800 held and 300 wanted
    /// it removes 800, then adds 300. The removal is skipped when there is nothing to take.
    /// </summary>
    private static void SetGold(int gold)
    {
        if (AchievementsManager.CurrentGold > 0) AchievementsManager.RemoveGold(AchievementsManager.CurrentGold);
        AchievementsManager.AddGold(gold);
    }

    /// <summary>
    /// The gift is a flat 500 for a hero holding less than 500, not a fill up to 500: 300 becomes
    /// 800 and 499 becomes 999, while exactly 500 already counts as enough and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(300, 800)]
    [InlineData(499, 999)]
    [InlineData(500, 500)]
    [InlineData(1200, 1200)]
    public void The_pistol_quest_tops_a_poor_hero_up_to_buy_one(int gold, int after)
    {
        using var city = new StoryCity();
        SetGold(gold);
        var quest = city.Run(StoryCity.Quest("pistol", Spec("buy pistol")));
        Assert.Equal(after, AchievementsManager.CurrentGold);
        // The gift alone must not end the quest; only owning a pistol does.
        Assert.True(quest.IsAlive());
    }

    [Fact]
    public void The_pistol_top_up_comes_once_and_the_quest_is_won_in_the_first_step_he_owns_a_pistol()
    {
        using var city = new StoryCity();
        SetGold(300);
        var first = city.Run(StoryCity.Quest("pistol", Spec("buy pistol")));
        Assert.Equal(800, AchievementsManager.CurrentGold);
        // False ends the quest as a failure, so no reward is paid, and the short run after it lets
        // the world finish removing the quest before the retry starts.
        first.Completed(false);
        city.Seconds(0.1f);
        // He spent it elsewhere and failed; the retry gives nothing more.
        SetGold(300);
        // The hero again holds 300, which is under the limit of 500, so only a record that
        // outlives the first quest can keep the second one from paying.
        var retry = city.Run(StoryCity.Quest("pistol", Spec("buy pistol")));
        Assert.Equal(300, AchievementsManager.CurrentGold);
        // Ownership is set straight in the inventory field, so no gold is spent and the sum below
        // stays simple: 300 held plus 300 reward makes 600.
        CharParameters.inst!.inventarDEgal = 1;
        city.Seconds(0.1f);
        Assert.False(retry.IsAlive());
        // Paid once (the quest's 300), counted once, whatever the steps in between saw.
        Assert.Equal(600, AchievementsManager.CurrentGold);
        Assert.Equal(1, PrefStore.GetInt(UrbQuestSystem.CurQuestKey));
    }

    [Fact]
    public void Leaving_the_zone_with_time_left_and_coming_back_starts_the_count_over()
    {
        using var city = new StoryCity();
        var quest = city.Run(StoryCity.Quest("hold", Spec("hold", """{"seconds": 5}""")));
        var hold = quest.GameObject.GetComponentInChildren<HoldThePos>()!;
        var hero = CharParameters.inst!.GameObject.GetComponentInChildren<CapsuleCollider>()!;
        // The trigger callbacks are called directly with the hero's collider, so he need not be
        // moved in and out of the zone.
        hold.OnTriggerEnter(hero);
        city.Seconds(3f);
        Assert.InRange(hold.time, 1.8f, 2.2f);
        // About two seconds remain, yet the label reads 1, so the text is not the time rounded to
        // the nearest second.
        Assert.Equal("1", hold.tm!.Value);
        hold.OnTriggerExit(hero);
        // Leaving restores the full five seconds and clears the label at once; no step is run
        // between the exit and these checks.
        Assert.Equal(5f, hold.time);
        Assert.Equal("", hold.tm.Value);
        hold.OnTriggerEnter(hero);
        // Had the first 3 s been kept, 3 + 4 = 7 would already have passed the required 5 and
        // ended the quest. Counted afresh, 4 s is too short and 4 + 1.3 = 5.3 s is enough.
        city.Seconds(4f);
        Assert.True(quest.IsAlive());
        city.Seconds(1.3f);
        Assert.False(quest.IsAlive());
        Assert.Equal(1, PrefStore.GetInt(UrbQuestSystem.CurQuestKey));
    }

    [Fact]
    public void A_target_with_resistance_10_under_fire_of_5_is_won_on_the_third_touch_and_only_once()
    {
        using var city = new StoryCity();
        // Taken before the quest runs, so the reward can be checked as a difference whatever the
        // starting balance is.
        long gold = AchievementsManager.CurrentGold;
        var quest = city.Run(StoryCity.Quest("burn", Spec("burn")));
        var target = quest.GameObject.GetComponentInChildren<FlameObject>()!;
        target.DealFireDamage(5f);
        target.DealFireDamage(5f);
        // Resistance goes 10, 5, 0. Reaching zero is not yet a win; it takes one more touch once
        // nothing is left.
        Assert.Equal(0f, target.fireResistance);
        Assert.False(quest.HasEnded);
        target.DealFireDamage(5f);
        // No step has run since the winning touch, so the target can still be hit. The exact gain
        // of 300 and the counter of 1 below show that this extra touch does not complete the quest
        // again.
        target.DealFireDamage(5f); // a second fire in the same step
        city.Seconds(0.1f);
        Assert.False(quest.IsAlive());
        Assert.Equal(gold + 300, AchievementsManager.CurrentGold);
        Assert.Equal(1, PrefStore.GetInt(UrbQuestSystem.CurQuestKey));
    }

    [Fact]
    public void Three_people_led_out_of_the_fire_win_the_rescue_and_the_safe_mark_shows_only_while_one_follows()
    {
        using var city = new StoryCity();
        var quest = city.Run(StoryCity.Quest("fire", Spec("fire rescue", """{"people": 3}""")));
        // Gives the helper time to fill its list of people, who stay inactive until the hero
        // reaches the fire.
        city.Seconds(0.2f);
        var helper = quest.GameObject.GetComponentInChildren<FireQuestHelper>()!;
        Assert.Equal(3, helper.npcs.Count);
        Assert.All(helper.npcs, p => Assert.False(p.ActiveSelf));
        var site = quest.GameObject.GetComponentInChildren<FireStartPoint>()!;
        site.OnTriggerEnter(CharParameters.inst!.GameObject.GetComponentInChildren<CapsuleCollider>()!);
        Assert.All(helper.npcs, p => Assert.True(p.ActiveSelf));
        Assert.False(helper.markBasePoint!.Enabled);
        city.Seconds(0.1f);
        Assert.False(helper.markEndPoint!.Enabled);

        // A copy, because delivering someone may change the helper's own list, and changing a list
        // while looping over it throws.
        var people = helper.npcs.ToList();
        foreach (var (person, i) in people.Select((p, i) => (p, i)))
        {
            // Following is set directly instead of having the hero lead each person, and the short
            // run that follows lets the helper notice it and show the mark.
            person.GetComponent<FollowToPlayerNPC>()!.stageNPC = FollowToPlayerNPC.STAGE.FOLLOW;
            city.Seconds(0.05f);
            Assert.True(helper.markEndPoint.Enabled);
            helper.OnTriggerEnter(person.GetComponentInChildren<Collider>()!);
            city.Seconds(0.05f);
            // With three people, the quest must outlive deliveries 0 and 1 and end with delivery
            // 2.
            Assert.Equal(i < 2, quest.IsAlive());
        }
        Assert.Equal(1, PrefStore.GetInt(UrbQuestSystem.CurQuestKey));
    }

    [Fact]
    public void A_person_to_rescue_who_dies_fails_the_rescue()
    {
        using var city = new StoryCity();
        var quest = city.Run(StoryCity.Quest("fire", Spec("fire rescue", """{"people": 2}""")));
        city.Seconds(0.2f);
        var helper = quest.GameObject.GetComponentInChildren<FireQuestHelper>()!;
        helper.SetActiveIndicators();
        city.Seconds(0.1f);
        helper.npcs[0].GetComponent<CharLife>()!.TakeDamage(1000f);
        city.Seconds(0.2f);
        Assert.False(quest.IsAlive());
        // A won quest disappears just as a failed one does, so the counter still at 0 is what
        // tells the two apart.
        Assert.Equal(0, PrefStore.GetInt(UrbQuestSystem.CurQuestKey));
    }

    [Fact]
    public void The_man_runs_once_the_hero_comes_near_and_his_death_wins_the_running_quest()
    {
        using var city = new StoryCity();
        // 40 units away is well outside the start distance of 18, so the man must stand still
        // until he is moved to 6 units from the hero further down.
        var far = CharParameters.inst!.Transform.Position + new Vector3(40f, 0f, 0f);
        // The invariant culture matters because commas separate the coordinates; a culture that
        // writes decimals with a comma would split one number into two.
        var place = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{far.X},{far.Y},{far.Z}");
        // With two dollar signs, only double braces insert a value, so the single braces stay as
        // plain JSON.
        var quest = city.Run(StoryCity.Quest("man", Spec("escape man", $$"""{"place": "{{place}}", "startDistance": 18}""")));
        var man = city.World.FindObjectsOfType<EscapeManQuest>().Single();
        city.Seconds(0.5f);
        Assert.False(man.startEscaping);
        man.Transform.Position = CharParameters.inst!.Transform.Position + new Vector3(6f, 0f, 0f);
        city.Seconds(0.5f);
        Assert.True(man.startEscaping);
        Assert.Equal(AICharacterState.Escape, man.ai!.currentState);
        man.charLife!.TakeDamage(1000f);
        city.Seconds(0.3f);
        Assert.False(quest.IsAlive());
        Assert.Equal(1, PrefStore.GetInt(UrbQuestSystem.CurQuestKey));
    }

    [Fact]
    public void The_chase_is_won_once_the_hero_is_far_enough_ahead_and_its_panel_goes()
    {
        using var city = new StoryCity();
        var quest = city.Run(StoryCity.Quest("chase", Spec("chase", """{"escape": 60}""")));
        var chase = city.World.FindObjectsOfType<BreakAwayFromPersecution>().Single();
        city.Seconds(0.3f);
        Assert.NotNull(chase.dialogWin);
        Assert.Equal(60f, chase.slider!.MaxValue);
        Assert.InRange(chase.value, 1f, 60f);
        // A kinematic body is not moved by forces, so physics does not carry the pursuer away from
        // where the next line puts it: 80 units from its target, beyond the 60 needed to escape.
        chase.GetComponent<Rigidbody>()!.IsKinematic = true;
        chase.Transform.Position = chase.target!.Position + new Vector3(0f, 0f, 80f);
        city.Seconds(0.1f);
        Assert.False(quest.IsAlive());
        Assert.False(chase.dialogWin.IsAlive());
        Assert.Equal(1, PrefStore.GetInt(UrbQuestSystem.CurQuestKey));
    }

    [Fact]
    public void A_hydrant_knocked_off_its_joint_leaves_a_fountain_once()
    {
        using var sandbox = new GameSandbox();
        int made = 0;
        // A template that only counts how often it is built, so the number of fountains can be
        // checked without any water.
        var fountain = new Template("Test Fountain", _ => made++);
        var ground = new GameObject(sandbox.World, "Ground").AddComponent(new Rigidbody { IsKinematic = true });
        var hydrant = new GameObject(sandbox.World, "Hydrant");
        hydrant.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.8f, 0.3f) });
        hydrant.AddComponent<Rigidbody>();
        var joint = hydrant.AddComponent(new FixedJoint { ConnectedBody = ground });
        hydrant.AddComponent(new Gidrant { fontan = fountain });
        sandbox.Frames(3);
        Assert.Equal(0, made);
        // Destroying the joint stands in for a hard knock; the hydrant only has to find its joint
        // gone.
        SceneEntity.Destroy(joint);
        sandbox.Frames(3);
        Assert.Equal(1, made);
        // The component removes itself after making the fountain, so later frames cannot make a
        // second one.
        Assert.Null(hydrant.GetComponent<Gidrant>());
    }

    [Fact]
    public void Quest_items_are_added_counted_changed_and_removed_and_an_unknown_id_says_so()
    {
        using var sandbox = new GameSandbox();
        var items = new GameObject(sandbox.World, "Items").AddComponent<InventoryQuestItems>();
        items.AddItem(7, Overcity.Game.Theme.GameIcons.Coin, 2);
        Assert.Equal(2, items.GetCountFromItem(7));
        // The new count replaces the old one instead of being added to it: 2 becomes 5, not 7.
        items.ChangeCount(7, 5);
        Assert.Equal(5, items.GetCountFromItem(7));
        items.RemoveItem(7);
        // Looking up a removed id logs an error and returns 0. The expectation has to be in place
        // before the lookup that logs.
        using var expected = ErrorWatch.ExpectErrors("Not Finding item id: 7");
        Assert.Equal(0, items.GetCountFromItem(7));
    }
}

[Collection("World")]
public class CasinoQuestTests
{
    /// <summary>
    /// The net result decides, not the single win: 150 - 100 = 50 falls short of 200, while 2000 -
    /// 100 = 1900 reaches it.
    /// </summary>
    [Theory]
    [InlineData(150, false)]
    [InlineData(2000, true)]
    public void A_visit_whose_net_win_reaches_200_wins_the_casino_quest(int paid, bool won)
    {
        using var city = new StoryCity();
        AchievementsManager.AddGold(1000);
        var quest = city.Run(StoryCity.Quest("casino", ObjectiveSpec.FromJson("casino", """{"won": 200}""")));
        var casino = new GameObject(city.World, "Casino Test").AddComponent<Overcity.Game.Casino.CasinoController>();
        // A static switch, so it is turned back on in the finally block even when an assertion
        // fails; otherwise later tests would run with it off.
        Overcity.Game.Casino.CasinoController.LogResults = false;
        try
        {
            casino.Lost(100);
            casino.Win(paid);
            city.Seconds(0.1f);
            Assert.Equal(!won, quest.IsAlive());
            Assert.Equal(won ? 1 : 0, PrefStore.GetInt(UrbQuestSystem.CurQuestKey));
        }
        finally { Overcity.Game.Casino.CasinoController.LogResults = true; }
    }

    /// <summary>
    /// The casino's events are static and outlive any quest. A handler left behind would keep the
    /// destroyed objective in memory and go on calling it.
    /// </summary>
    [Fact]
    public void A_casino_quest_that_is_gone_hears_no_more_of_the_casino()
    {
        using var city = new StoryCity();
        var quest = city.Run(StoryCity.Quest("casino", ObjectiveSpec.FromJson("casino", """{"won": 200}""")));
        var objective = quest.GetComponent<Overcity.Game.Story.Objectives.CasinoQuest>()!;
        quest.Completed(false);
        city.Seconds(0.1f);
        Assert.False(objective.IsAlive());
        // None of the casino's three events still holds the quest that went.
        foreach (var name in new[] { "OnWonMoney", "OnLostMoney", "OnLeaveCasino" })
        {
            // An event declared without its own accessors is backed by a private field of the same
            // name, which is what this reads. Renaming an event means changing the name in the
            // list above, or the lookup returns null and the test throws.
            var field = typeof(Overcity.Game.Casino.CasinoController).GetField(name, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
            // An event without subscribers holds null, which is treated here as an empty list.
            var listeners = (field.GetValue(null) as Delegate)?.GetInvocationList() ?? [];
            Assert.DoesNotContain(listeners, l => ReferenceEquals(l.Target, objective));
        }
    }
}

[Collection("World")]
public class HydrantTests
{
    [Fact]
    public void A_car_driven_into_a_hydrant_knocks_its_bonnet_off_and_water_bursts_up_once()
    {
        using var city = new StoryCity();
        city.Seconds(1f);
        var hydrants = city.World.FindObjectsOfType<Gidrant>();
        // The city places one hydrant per hydrant prop in its layout, up to the cap in
        // Hydrants.Count, so the expected number is the smaller of the two.
        Assert.Equal(Math.Min(Hydrants.Count, city.City.Level.Layout.Props.Count(p => p.Kind == Overcity.Game.City.Layout.PropKind.Hydrant)), hydrants.Count);
        var hydrant = hydrants[0];
        var at = hydrant.Transform.Position;
        // A bonnet at rest stays put.
        city.Seconds(1f);
        Assert.True(hydrant.IsAlive());
        Assert.InRange(Vector3.Distance(at, hydrant.Transform.Position), 0f, 0.05f);
        // Knocked hard, it goes, and the water comes once.
        hydrant.GetComponent<Rigidbody>()!.AddForce(new Vector3(60000f, 0f, 0f), ForceMode.Impulse);
        city.Seconds(0.5f);
        // The impulse breaks the joint, and the Gidrant component then goes, as in the sandbox
        // test where the joint is destroyed by hand.
        Assert.Null(hydrant.GetComponent<FixedJoint>());
        Assert.False(hydrant.IsAlive());
        Assert.Single(city.World.FindObjectsOfType<HydrantFountain>());
        // One more second shows that the single fountain is still there and that no other has
        // joined it.
        city.Seconds(1f);
        Assert.Single(city.World.FindObjectsOfType<HydrantFountain>());
    }
}
