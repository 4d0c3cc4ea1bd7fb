/*
 * Checks each kind of quest objective through the quest system: killing, finding items, watching a
 * film, leaving an area, delivering a car and stopping a runaway. Run turns objective specs into a
 * one-quest story and accepts it; the test then moves the hero or the objects and lets frames
 * pass. The outcome arrives through the static OnQuestCompleted event, so handlers are attached
 * before the frame that may end the quest. Several objectives look at the scene only about once a
 * second, which is why many waits are slightly longer than 60 frames.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Game.City.People;
using Overcity.Game.Progression;
using Overcity.Game.Quests;
using Overcity.Game.Quests.Cars;
using Overcity.Game.Quests.Jobs;
using Overcity.Game.Quests.Ui;
using Overcity.Game.Ui;

namespace Overcity.Game.Tests.Quests;

public class ObjectiveTests
{
    /// <summary>Offers and accepts a one-quest story made of <paramref name="objectives"/>; returns the running quest.</summary>
    private static BaseQuest Run(QuestYard yard, params ObjectiveSpec[] objectives)
    {
        yard.System.quests = [QuestYard.Quest("q", gold: 100, objectives: objectives)];
        Assert.True(yard.WaitForOffer());
        UrbQuestSystem.AcceptQuest();
        return yard.System.CurrentQuest!;
    }

    [Fact]
    public void A_kill_order_of_no_enemies_succeeds_at_its_first_check()
    {
        using var yard = new QuestYard(null);
        QuestYard.PlainPeople();
        // Null means not ended yet, which keeps a running quest apart from a failed one.
        bool? result = null;
        UrbQuestSystem.OnQuestCompleted += ok => result = ok;
        Run(yard, ObjectiveSpec.FromJson("kill", """{"place": "0,0,0", "spawn": []}"""));
        // The check's clock starts at 0 and the game's is past a second: the first check is in the first frame.
        yard.Sandbox.Frames(2);
        Assert.True(result);
    }

    [Fact]
    public void Spawned_enemies_wait_until_the_hero_comes_within_20_m_and_the_counter_drops_as_they_go()
    {
        using var yard = new QuestYard(null);
        QuestYard.PlainPeople();
        var hero = yard.Hero(new Vector3(0, 0, 40));
        var quest = Run(yard, ObjectiveSpec.FromJson("kill", """{"place": "0,0,0", "spawn": [{"type": "criminals", "count": 2}, {"type": "shooters", "count": 1}]}"""));
        // 80 frames are about 1.3 s, enough for a check to pass while the hero is still 40 m away
        // and the enemies have no target.
        yard.Sandbox.Frames(80);
        var job = yard.World.FindObjectOfType<KillEnemiesJob>()!;
        Assert.Equal(3, job.enems.Length);
        foreach (var e in job.enems)
        {
            var d = e.Transform.Position;
            Assert.InRange(d.X, -5f, 5f);
            Assert.InRange(d.Z, -5f, 5f);
        }
        Assert.False(job.init);
        Assert.Equal(3, quest.enames);
        Assert.All(job.enems, e => Assert.Null(e.GetComponent<AIChar>()!.target_for_attake));
        // 19 m from the place is just inside the 20 m, and 61 frames span one check a second.
        hero.Transform.Position = new Vector3(0, 0, 19f);
        yard.Sandbox.Frames(61);
        Assert.True(job.init);
        Assert.All(job.enems, e => Assert.Same(hero.Transform, e.GetComponent<AIChar>()!.target_for_attake));

        // Killed: the body goes 2 s later and the counter follows at the next check.
        job.enems[0].GetComponent<Overcity.Game.Hero.CharLife>()!.TakeDamage(1000f);
        // 190 frames are about 3.2 s: 2 s until the body goes, then up to one more for the check
        // that lowers the counter.
        yard.Sandbox.Frames(60 * 2 + 70);
        Assert.Equal(2, quest.enames);
        // These two are removed without being killed. The counter follows enemies that no longer
        // exist, so this finishes the quest as well.
        Destroy(job.enems[1]);
        Destroy(job.enems[2]);
        bool? result = null;
        UrbQuestSystem.OnQuestCompleted += ok => result = ok;
        yard.Sandbox.Frames(70);
        Assert.True(result);
    }

    private static void Destroy(GameObject go) => SceneEntity.Destroy(go);

    [Fact]
    public void A_chain_of_three_pick_ups_ends_only_at_the_third_and_never_lowers_what_the_hero_carries()
    {
        using var yard = new QuestYard(null);
        var hero = yard.Hero(new Vector3(0, 0, -50));
        // He starts with one and the points give 3, yet he ends with 3 and not 4: a pick-up raises
        // the count to its number and does not add to it.
        hero.inventarMolotov = 1;
        bool? result = null;
        UrbQuestSystem.OnQuestCompleted += ok => result = ok;
        Run(yard, ObjectiveSpec.FromJson("find", """{"points": ["10,0,0", "20,0,0", "30,0,0"], "item": "MOLOTOV", "count": 3}"""));
        var points = yard.World.FindObjectsOfType<FindItemJob>(includeInactive: true).OrderBy(p => p.Transform.Position.X).ToArray();
        Assert.Equal(3, points.Length);
        // Only the first point is switched on; each one reached brings out the next.
        Assert.Equal([true, false, false], points.Select(p => p.GameObject.ActiveSelf).ToArray());
        hero.Transform.Position = new Vector3(30, 0, 0);   // the last point is not out yet
        yard.Sandbox.Frames(3);
        Assert.Null(result);
        for (int i = 0; i < 3; i++)
        {
            hero.Transform.Position = new Vector3(10 * (i + 1), 0, 1f);
            yard.Sandbox.Frames(3);
            // The first two points leave the result null, and only the third ends the quest.
            Assert.Equal(i == 2 ? true : null, result);
        }
        Assert.Equal(3, hero.inventarMolotov);

        // A second run with more in the pocket than the point gives: the count stays.
        var point = new GameObject(yard.World, "Point").AddComponent(new FindItemJob { typeItem = FindItemJob.TYPE_ITEM.GRENADES, itemCount = 2 });
        hero.inventarGrenades = 7;
        point.Reached(hero);
        Assert.Equal(7, hero.inventarGrenades);
    }

    [Fact]
    public void A_cinema_offers_again_only_30_s_after_its_last_offer_and_its_film_ends_a_cinema_quest()
    {
        using var yard = new QuestYard(null);
        UiTemplates.RegisterAll();
        // The panel's template has to be registered before the door can show it.
        Templates.Register(UICinimaMessage.TemplateName, UICinimaMessage.Build);
        var door = new GameObject(yard.World, "Cinema Door").AddComponent(new CinimaTrigger());
        yard.Sandbox.Frames(2);
        door.HeroEntered();
        var panel = yard.World.FindObjectOfType<UICinimaMessage>()!;
        Assert.NotNull(panel);
        int views = 0;
        panel.OnViewCinima += () => views++;
        panel.OnClickExit();   // closing restores nothing and raises nothing
        yard.Sandbox.Frames(1);
        Assert.Equal(0, views);
        Assert.Null(yard.World.FindObjectOfType<UICinimaMessage>());

        float first = door.lastTime;
        yard.Sandbox.Frames(60 * 29);
        door.HeroEntered();
        Assert.Null(yard.World.FindObjectOfType<UICinimaMessage>());
        // A refused visit does not renew the time, so the 30 s run from the last offer shown and
        // not from the last time the hero came by.
        Assert.Equal(first, door.lastTime);
        // With the frame run after closing, 1 + 1740 + 62 = 1803 frames have passed since the
        // offer, about 30.05 s.
        yard.Sandbox.Frames(60 * 1 + 2);
        door.HeroEntered();
        panel = yard.World.FindObjectOfType<UICinimaMessage>()!;
        Assert.NotNull(panel);

        bool? result = null;
        UrbQuestSystem.OnQuestCompleted += ok => result = ok;
        // The quest starts with the panel already open, and the film watched there still counts
        // for it.
        Run(yard, ObjectiveSpec.FromJson("cinema", "{}"));
        panel.Watched(false);   // a film left early: the offer stays, nothing happens
        Assert.Null(result);
        Assert.True(panel.IsAlive());
        panel.Watched(true);
        Assert.True(result);
    }

    [Fact]
    public void Leaving_the_area_on_foot_succeeds_once()
    {
        using var yard = new QuestYard(null);
        var hero = yard.Hero(new Vector3(5, 0, 5));
        int ends = 0;
        UrbQuestSystem.OnQuestCompleted += _ => ends++;
        // With fromHero false the circle is centred on the given place, so the hero starts about 7
        // m from its centre, 19 m is inside and 21 m is outside.
        Run(yard, ObjectiveSpec.FromJson("leaveArea", """{"fromHero": false, "place": "0,0,0", "radius": 20}"""));
        yard.Sandbox.Frames(2);
        hero.Transform.Position = new Vector3(19, 0, 0);
        yard.Sandbox.Frames(2);
        Assert.Equal(0, ends);
        hero.Transform.Position = new Vector3(21, 0, 0);
        yard.Sandbox.Frames(2);
        // Coming back and leaving again must not end the quest a second time.
        hero.Transform.Position = new Vector3(0, 0, 0);
        yard.Sandbox.Frames(2);
        hero.Transform.Position = new Vector3(30, 0, 0);
        yard.Sandbox.Frames(2);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_car_to_deliver_points_its_mark_at_its_destination_while_driven_and_ends_the_running_quest_within_5_m()
    {
        using var yard = new QuestYard(null);
        yard.Hero(new Vector3(0, 0, -30));
        // This quest only has to be running. The car is built by hand outside it and ends
        // whichever quest is running when it arrives.
        var running = Run(yard, QuestYard.Quest("dummy").Objectives.ToArray());
        var destination = new GameObject(yard.World, "Destination");
        destination.Transform.Position = new Vector3(100, 0, 0);
        var carRoot = new GameObject(yard.World, "Quest Car");
        var mark = new GameObject(yard.World, "Mark").AddComponent<Overcity.Game.City.MiniMapMark>();
        var indicator = carRoot.AddComponent(new Overcity.Game.City.IndicateObjOnMap { mark = mark });
        mark.target = carRoot.Transform;
        var car = carRoot.AddComponent(new SitInCar { nextPoint = destination.Transform });
        yard.Sandbox.Frames(2);
        Assert.Same(carRoot.Transform, mark.target);
        // Driven by the hero (the car camera follows it), the mark shows the way to the destination.
        var carCamera = yard.Eye(new Vector3(0, 3, -8)).GameObject.AddComponent(new Overcity.Engine.Vehicles.CarCamera());
        // The mark turns to the destination only while the camera both follows this car and is
        // enabled; switching the camera off is enough to turn it back.
        carCamera.SetPlayerCar(carRoot.Transform);
        carCamera.Enabled = true;
        yard.Sandbox.Frames(2);
        Assert.Same(destination.Transform, mark.target);
        carCamera.Enabled = false;
        yard.Sandbox.Frames(2);
        Assert.Same(carRoot.Transform, mark.target);
        // The destination is at X 100, so 94.9 leaves 5.1 m and the quest goes on, while 95.1
        // leaves 4.9 m and ends it. The car camera is off by now, so arriving does not depend on
        // it.
        carRoot.Transform.Position = new Vector3(94.9f, 0, 0);
        yard.Sandbox.Frames(2);
        Assert.True(running.IsAlive() && !running.HasEnded);
        carRoot.Transform.Position = new Vector3(95.1f, 0, 0);
        yard.Sandbox.Frames(2);
        Assert.True(running.HasEnded);
        Assert.False(car.IsAlive());
        Assert.Equal(100, AchievementsManager.CurrentGold);
    }

    /// <summary>
    /// One case meets both conditions; the others break one each: 0.6 is too fast although near,
    /// and standing still at 31 m is too far away.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 29f, true)]
    [InlineData(0.6f, 10f, false)]
    [InlineData(0f, 31f, false)]
    public void A_runaway_counts_as_stopped_only_almost_still_within_30_m_of_the_camera(float speed, float distance, bool stopped)
    {
        using var yard = new QuestYard(null);
        yard.Eye(Vector3.Zero);
        // The unique name keeps the cases' templates apart, and without gravity the body does not
        // fall and change its distance.
        var runaway = new Template("Test Runaway " + Guid.NewGuid(), go => go.AddComponent(new Rigidbody { UseGravity = false }));
        var point = new GameObject(yard.World, "Way Point").AddComponent<Overcity.Game.City.CarWayPoint>();
        point.Transform.Position = new Vector3(200, 0, 0);
        bool? result = null;
        UrbQuestSystem.OnQuestCompleted += ok => result = ok;
        // The builder captures this case's template and way point, so the kind is registered again
        // in every case.
        QuestObjectives.Register("test-runaway", (spec, ctx) =>
            ctx.Root.AddComponent(new StopTheCarJob { car = runaway, wayPoints = [point] }));
        Run(yard, ObjectiveSpec.FromJson("test-runaway", "{}"));
        yard.Sandbox.Frames(2);
        var job = yard.World.FindObjectOfType<StopTheCarJob>()!;
        Assert.NotNull(job.curJob);
        // The car sets off at 10 m/s, so it does not count as stopped from the start.
        Assert.Equal(10f, job.rbCar!.Velocity.Length(), 2);
        job.curJob!.Transform.Position = new Vector3(distance, 0, 0);
        job.rbCar.Velocity = new Vector3(speed, 0, 0);
        yard.Sandbox.Frames(1);
        // Place and speed are set again because the first frame may have changed both.
        job.curJob.Transform.Position = new Vector3(distance, 0, 0);
        job.rbCar.Velocity = new Vector3(speed, 0, 0);
        yard.Sandbox.Frames(1);
        // A car that does not count as stopped leaves the quest running, so null is expected and
        // not false.
        Assert.Equal(stopped ? true : null, result);
    }
}
