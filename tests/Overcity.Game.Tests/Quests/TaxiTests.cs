/*
 * Plays taxi rides in a simulated yard by setting a car's position, letting frames pass and then
 * reading stage, ride index, passenger and gold. Yard builds the world, Service or TaxiQuest puts
 * the component under test over the positions made by Rides, and GetIn seats the hero. The endless
 * service and the quest job share the same stages but are held to different distances, pay and
 * endings. A move shows its effect only after frames have run, so position changes are followed by
 * a Frames call before the asserts. The car button, gold and quest events are reached through
 * static members, not through the yard.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Game.City.Traffic;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Overcity.Game.Quests;
using Overcity.Game.Quests.Taxi;
using Overcity.Game.Ui;

namespace Overcity.Game.Tests.Quests;

public class TaxiTests
{
    /// <summary>A yard with a hero, the car button and plain passers-by, and rides along the x axis, 100 m apart.</summary>
    private static (QuestYard Yard, Overcity.Game.Hero.CharParameters Hero) Yard(bool button = true)
    {
        var yard = new QuestYard(null);
        QuestYard.PlainPeople();
        UiTemplates.RegisterAll();
        var hero = yard.Hero(new Vector3(0, 0, -50));
        // The button is left out on request, so that a test can watch the service wait for it.
        if (button) new GameObject(yard.World, "Car Button").AddComponent<CarEnterBtn>();
        return (yard, hero);
    }

    /// <summary>What the car button does as the hero gets in: the car becomes its target, then the event.</summary>
    private static void GetIn(TaxiService taxi, Overcity.Game.Hero.CharParameters hero, CarLife car)
    {
        // The target is set before the event, in the order the button itself uses. Without a
        // button in the world there is no instance to set it on, so this helper needs a yard made
        // with one.
        CarEnterBtn.inst!.target = car.Transform;
        taxi.OnGetInTheCar(hero.clf, car);
    }

    /// <summary>
    /// Ride i runs from x = 100i to x = 100i + 50, so ride 1 goes from 100 to 150. Neighbouring
    /// points lie 50 m apart, which keeps a car within the few metres of one point out of reach of
    /// the next. With n = 0 the array is empty, which the quest without rides relies on.
    /// </summary>
    private static TaxiService.DataPositions[] Rides(World world, int n)
    {
        var rides = new TaxiService.DataPositions[n];
        for (int i = 0; i < n; i++)
        {
            var a = new GameObject(world, $"Pick-up {i}");
            a.Transform.Position = new Vector3(i * 100f, 0, 0);
            var b = new GameObject(world, $"Drop-off {i}");
            b.Transform.Position = new Vector3(i * 100f + 50f, 0, 0);
            rides[i] = new TaxiService.DataPositions { startPosition = a, endPosition = b };
        }
        return rides;
    }

    private static TaxiPermanently Service(QuestYard yard, int rides)
    {
        var go = new GameObject(yard.World, "Taxi Service");
        // The object is off while the component is added with its positions already filled in, so
        // it first becomes active with its rides in place. The two frames afterwards let it choose
        // its first ride, which callers read at once through CurrentRide.
        go.SetActive(false);
        var service = go.AddComponent(new TaxiPermanently { positions = Rides(yard.World, rides) });
        go.SetActive(true);
        yard.Sandbox.Frames(2);
        return service;
    }

    [Fact]
    public void The_passenger_steps_out_on_the_left_for_draws_0_to_50_and_on_the_right_otherwise()
    {
        var (yard, hero) = Yard();
        using var _ = yard;
        var service = Service(yard, 1);
        var car = yard.Car(new Vector3(10, 0, 10));
        // Nobody gets in here, so the car that the passenger steps out of is set by hand.
        service.tr_playerCar = car.Transform;
        int left = 0;
        // With 510 expected, the standard deviation is about 16 (the root of 1000 × 0.51 × 0.49),
        // so the accepted range of 460 to 560 leaves roughly three deviations on either side.
        for (int i = 0; i < 1000; i++)
        {
            service.GetOutPassenger();
            // The offset projected on the car's right axis is negative on the left and positive on
            // the right; its size is the 1.5 m step sideways.
            float side = Vector3.Dot(service.tr_passenger!.Position - car.Transform.Position, car.Transform.Right);
            Assert.Equal(1.5f, MathF.Abs(side), 3);
            if (side < 0) left++;
        }
        // 51 of the 100 draws go left: about 510 of 1,000.
        Assert.InRange(left, 460, 560);
    }

    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.1f, false)]
    public void The_service_picks_up_and_drops_off_within_5_m_and_pays_100_with_its_notice(float gap, bool picked)
    {
        var (yard, hero) = Yard();
        using var _ = yard;
        var service = Service(yard, 2);
        var ride = service.CurrentRide!;
        var car = yard.Car(ride.startPosition!.Transform.Position + new Vector3(gap, 0, 0));
        GetIn(service, hero, car);
        yard.Sandbox.Frames(2);
        Assert.Equal(picked ? TaxiService.STAGE_QUEST.TAKE_PASSENGER : TaxiService.STAGE_QUEST.GO_TO_PASSENGER, service.stageQuest);
        // At 5.1 m nobody was picked up, so the drop-off half has nothing to test.
        if (!picked) return;
        Assert.True(ride.endPosition!.ActiveSelf);
        // The drop-off of ride 0 is at x = 50: at 55.1 the gold must still be 0, and at 54.9 the
        // 100 is paid.
        car.Transform.Position = ride.endPosition.Transform.Position + new Vector3(5.1f, 0, 0);
        yard.Sandbox.Frames(2);
        Assert.Equal(0, AchievementsManager.CurrentGold);
        car.Transform.Position = ride.endPosition.Transform.Position + new Vector3(4.9f, 0, 0);
        yard.Sandbox.Frames(2);
        Assert.Equal(100, AchievementsManager.CurrentGold);
        var notice = yard.World.FindObjectOfType<UINotification>();
        Assert.NotNull(notice);
        // The expected text is built from the same localization key, so the check does not depend
        // on the language in use.
        Assert.Equal(XLocalization.Get("GoldEarned") + " 100", notice!.message!.Value);
        Assert.True(service.isWaitNextCar);
    }

    [Fact]
    public void After_the_last_ride_the_service_starts_again_at_the_first_after_its_pause()
    {
        var (yard, hero) = Yard();
        using var _ = yard;
        var service = Service(yard, 2);
        var car = yard.Car(new Vector3(0, 0, 0));
        // The hero gets in once and stays in the car for all three rides.
        GetIn(service, hero, car);
        var seen = new List<int>();
        for (int ride = 0; ride < 3; ride++)
        {
            // The index is noted before the pick-up. With two rides the third pass must wrap round
            // to 0, and three fares of 100 make the 300 checked at the end.
            seen.Add(service.indexPosition);
            car.Transform.Position = service.CurrentRide!.startPosition!.Transform.Position;
            yard.Sandbox.Frames(2);
            car.Transform.Position = service.CurrentRide!.endPosition!.Transform.Position;
            yard.Sandbox.Frames(2);
            Assert.True(service.isWaitNextCar);
            // 302 frames are the five seconds of the pause at 60 frames a second, plus two for the
            // next ride to be set up.
            yard.Sandbox.Frames(60 * 5 + 2);
            Assert.False(service.isWaitNextCar);
        }
        Assert.Equal([0, 1, 0], seen);
        Assert.Equal(300, AchievementsManager.CurrentGold);
    }

    [Fact]
    public void A_waiting_passenger_shows_only_within_30_m_of_the_car_he_is_driving_to()
    {
        var (yard, hero) = Yard();
        using var _ = yard;
        var service = Service(yard, 1);
        var start = service.CurrentRide!.startPosition!.Transform.Position;
        var car = yard.Car(start + new Vector3(31f, 0, 0));
        GetIn(service, hero, car);
        yard.Sandbox.Frames(2);
        // The passenger already exists at 31 m but his object is switched off; moving the same car
        // to 29 m must switch that object on.
        Assert.False(service.tr_passenger!.GameObject.ActiveSelf);
        car.Transform.Position = start + new Vector3(29f, 0, 0);
        yard.Sandbox.Frames(2);
        Assert.True(service.tr_passenger.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_passenger_who_dies_or_is_taken_away_makes_way_for_a_new_ride()
    {
        var (yard, hero) = Yard();
        using var _ = yard;
        // Three rides let the index go 0, 1, 2 without wrapping, so each replacement can be told
        // from a return to an earlier ride.
        var service = Service(yard, 3);
        var first = service.tr_passenger!;
        service.passenger_charLige!.TakeDamage(1000f);
        yard.Sandbox.Frames(2);
        Assert.NotSame(first, service.tr_passenger);
        Assert.Equal(1, service.indexPosition);

        // Put out mid-ride and removed 5 s later: the service moves on instead of waiting for him.
        var car = yard.Car(service.CurrentRide!.startPosition!.Transform.Position);
        GetIn(service, hero, car);
        yard.Sandbox.Frames(2);
        Assert.Equal(TaxiService.STAGE_QUEST.TAKE_PASSENGER, service.stageQuest);
        var second = service.tr_passenger!;
        // Getting out puts the stage back at once; no frame runs before the check.
        service.OnGetOutTheCar(hero.clf, car);
        Assert.Equal(TaxiService.STAGE_QUEST.GO_TO_PASSENGER, service.stageQuest);
        car.Transform.Position += new Vector3(0, 0, 80f);   // he walks off, the car stays far
        yard.Sandbox.Frames(60 * 5 + 10);
        // The saved reference is asked, because by now tr_passenger belongs to the next ride.
        Assert.False(second.IsAlive());
        Assert.NotNull(service.tr_passenger);
        Assert.True(service.tr_passenger.IsAlive());
        Assert.Equal(2, service.indexPosition);
    }

    [Fact]
    public void Without_a_car_button_the_service_waits_and_starts_once_one_exists()
    {
        var (yard, hero) = Yard(button: false);
        using var _ = yard;
        var service = Service(yard, 2);
        yard.Sandbox.Frames(30);
        // An index of -1 means that no ride has been chosen yet; it must hold through the 32
        // frames run so far, and two frames after the button appears it must be 0.
        Assert.Equal(-1, service.indexPosition);
        Assert.Null(service.tr_passenger);
        new GameObject(yard.World, "Car Button").AddComponent<CarEnterBtn>();
        yard.Sandbox.Frames(2);
        Assert.Equal(0, service.indexPosition);
        Assert.NotNull(service.tr_passenger);
    }

    /// <summary>
    /// Brings up the endless service first, then offers and accepts a quest whose single objective
    /// builds a TaxiJob. The ride positions reach the job through the captured variable, as the
    /// objective's JSON is empty. With no rides the quest is already over when this returns, so
    /// that caller ignores the job.
    /// </summary>
    private static (TaxiJob Job, TaxiPermanently Service) TaxiQuest(QuestYard yard, int rides)
    {
        var service = Service(yard, 1);
        var positions = Rides(yard.World, rides);
        QuestObjectives.Register("test-taxi", (spec, ctx) =>
        {
            var go = ctx.Child("Taxi Rides", Vector3.Zero);
            go.AddComponent(new TaxiJob { positions = positions });
        });
        yard.System.quests = [QuestYard.Quest("taxi", gold: 350, objectives: ObjectiveSpec.FromJson("test-taxi", "{}"))];
        Assert.True(yard.WaitForOffer());
        UrbQuestSystem.AcceptQuest();
        var job = yard.World.FindObjectOfType<TaxiJob>();
        return (job!, service);
    }

    [Fact]
    public void A_taxi_quest_picks_up_within_1_5_m_drops_off_within_2_m_and_succeeds_exactly_at_its_third_drop_off()
    {
        var (yard, hero) = Yard();
        using var _ = yard;
        int ends = 0;
        // The handler counts the endings and also rejects a failed one, so a second or an early
        // completion shows up in the count.
        UrbQuestSystem.OnQuestCompleted += ok => { ends++; Assert.True(ok); };
        var (job, service) = TaxiQuest(yard, 3);
        Assert.False(service.GameObject.ActiveSelf);   // the endless service pauses
        var car = yard.Car(new Vector3(0, 0, 30));
        GetIn(job, hero, car);
        for (int ride = 0; ride < 3; ride++)
        {
            // The passenger is read anew for each ride, and kept so that he can be checked after
            // his drop-off. Distances to the pick-up are measured from where he stands, not from
            // the start position.
            var passenger = job.tr_passenger!;
            car.Transform.Position = passenger.Position + new Vector3(1.6f, 0, 0);
            yard.Sandbox.Frames(2);
            Assert.NotEqual(TaxiService.STAGE_QUEST.TAKE_PASSENGER, job.stageQuest);
            car.Transform.Position = passenger.Position + new Vector3(1.4f, 0, 0);
            yard.Sandbox.Frames(2);
            Assert.Equal(TaxiService.STAGE_QUEST.TAKE_PASSENGER, job.stageQuest);
            var drop = job.CurrentRide!.endPosition!.Transform.Position;
            car.Transform.Position = drop + new Vector3(2.1f, 0, 0);
            yard.Sandbox.Frames(2);
            Assert.Equal(0, ends);
            car.Transform.Position = drop + new Vector3(1.9f, 0, 0);
            yard.Sandbox.Frames(2);
            // Only the third pass, ride == 2, may end the quest. No pause is waited out between
            // rides, unlike with the endless service.
            Assert.Equal(ride == 2 ? 1 : 0, ends);
            Assert.True(passenger.IsAlive());   // a quest's passenger stays in the world
        }
        // Exactly the quest's 350: the three rides add no fares of 100.
        Assert.Equal(350, AchievementsManager.CurrentGold);
        Assert.True(service.GameObject.ActiveSelf);   // and the service runs again
    }

    [Fact]
    public void A_taxi_quest_with_no_rides_succeeds_after_its_start_is_announced()
    {
        var (yard, hero) = Yard();
        using var _ = yard;
        var order = new List<string>();
        UrbQuestSystem.OnQuestStarted += () => order.Add("started");
        UrbQuestSystem.OnQuestCompleted += ok => order.Add("completed " + ok);
        TaxiQuest(yard, 0);
        // Both events must have come by the time the quest is accepted, since no frame runs in
        // between, and the start must come first.
        Assert.Equal(["started", "completed True"], order);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_taxi_quest_fails_when_its_passenger_dies_or_its_car_is_wrecked(bool passengerDies)
    {
        var (yard, hero) = Yard();
        using var _ = yard;
        // Starts as null, so the final check also fails if the quest never ended at all.
        bool? result = null;
        UrbQuestSystem.OnQuestCompleted += ok => result = ok;
        var (job, _) = TaxiQuest(yard, 2);
        yard.Sandbox.Frames(1);   // the passenger wakes (and starts with full health)
        // One metre away is inside the quest's 1.5 m, so the next frames pick the passenger up
        // unless he has been killed first.
        var car = yard.Car(job.tr_passenger!.Position + new Vector3(1f, 0, 0));
        GetIn(job, hero, car);
        if (passengerDies) job.passenger_charLige!.TakeDamage(1000f);
        yard.Sandbox.Frames(2);
        if (!passengerDies)
        {
            Assert.Equal(TaxiService.STAGE_QUEST.TAKE_PASSENGER, job.stageQuest);
            // The car is wrecked only once the passenger is aboard, which the stage check before
            // it makes sure of.
            car.TakeDamage(1000f);
            yard.Sandbox.Frames(2);
        }
        Assert.False(result);
        Assert.Equal(0, AchievementsManager.CurrentGold);
    }
}
