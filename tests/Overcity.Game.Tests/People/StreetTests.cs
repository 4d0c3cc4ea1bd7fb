/*
 * Tests how people choose way points among walls, how an attacker gets the hero out of a car, and
 * whether a seed repeats a walk. Way points are read from AICharacter.followPoint, where
 * Vector3.Zero means there is none. The car tests share HeroDrivesOff, which leaves the hero
 * seated and the officer on his way, and they count presses of a TestCarButton: the first is the
 * hero's own and a second means somebody got him out.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Game.City.People;
using Overcity.Game.Hero;
using S = Overcity.Game.City.People.AICharacterState;

namespace Overcity.Game.Tests.People;

/// <summary>Wandering among walls and pulling the hero out of his car.</summary>
public sealed class StreetTests
{
    /// <summary>
    /// Four walls make a closed room of about 12 m. Each is 13 m long and reaches past the corners,
    /// so no gap is left. The way point is checked after each step, because one chosen and dropped
    /// again would not show at the end.
    /// </summary>
    [Fact]
    public void A_walker_boxed_in_by_walls_keeps_trying_and_stays_put()
    {
        using var yard = new PeopleYard();
        PeopleYard.Wall(new Vector3(6, 0, 0), new Vector3(0.4f, 3, 13));
        PeopleYard.Wall(new Vector3(-6, 0, 0), new Vector3(0.4f, 3, 13));
        PeopleYard.Wall(new Vector3(0, 0, 6), new Vector3(13, 3, 0.4f));
        PeopleYard.Wall(new Vector3(0, 0, -6), new Vector3(13, 3, 0.4f));
        var go = yard.Spawn("Pedestrian 1", Vector3.Zero);
        var ai = go.GetComponent<AICharacter>()!;
        for (int i = 0; i < 150; i++)
        {
            yard.Steps(1);
            Assert.Equal(Vector3.Zero, ai.followPoint);
        }
        Assert.True(go.Transform.Position.Length() < 0.5f);
    }

    /// <summary>
    /// The same room without its wall at X = 6, so the only way out is towards +X.
    /// </summary>
    [Fact]
    public void A_walker_finds_the_one_open_side_and_every_way_point_lies_on_the_terrain()
    {
        using var yard = new PeopleYard();
        PeopleYard.Wall(new Vector3(-6, 0, 0), new Vector3(0.4f, 3, 13));
        PeopleYard.Wall(new Vector3(0, 0, 6), new Vector3(13, 3, 0.4f));
        PeopleYard.Wall(new Vector3(0, 0, -6), new Vector3(13, 3, 0.4f));
        var go = yard.Spawn("Pedestrian 2", Vector3.Zero);
        var ai = go.GetComponent<AICharacter>()!;
        var points = new List<Vector3>();
        for (int i = 0; i < 600; i++)
        {
            yard.Steps(1);
            // Notes a way point only when it differs from the last one noted, which turns 600
            // steps into a list of choices.
            if (ai.followPoint != Vector3.Zero && (points.Count == 0 || points[^1] != ai.followPoint)) points.Add(ai.followPoint);
        }
        Assert.NotEmpty(points);
        // More than 7 is clear of the opening at X = 6, so the first choice already leads outside.
        Assert.True(points[0].X > 7f, $"the first way point {points[0]} lies through the opening");
        Assert.All(points, p => Assert.Equal(0f, p.Y, 0.01f));
        Assert.True(go.Transform.Position.X > 5f, "walked out");
    }

    [Fact]
    public void Ground_that_is_not_the_terrain_gives_no_way_point()
    {
        using var yard = new PeopleYard();
        // A raised deck of its own: walkable, but not the city's ground.
        PeopleYard.Box("Deck", new Vector3(0, 0.25f, 0), new Vector3(60, 0.5f, 60));
        var go = yard.Spawn("Pedestrian 3", new Vector3(0, 0.5f, 0));
        var ai = go.GetComponent<AICharacter>()!;
        for (int i = 0; i < 100; i++)
        {
            yard.Steps(1);
            Assert.Equal(Vector3.Zero, ai.followPoint);
        }
    }

    /// <summary>
    /// What a car test needs after the shared opening: the yard to run, the officer's AI, the car
    /// whose speed is set, the button whose clicks are counted, and the hero.
    /// </summary>
    private sealed record Chase(PeopleYard Yard, AICharacter Ai, TestCar Car, TestCarButton Button, ThirdPersonCharacter Hero);

    /// <summary>
    /// The order matters: the officer must already be attacking the hero when the button is
    /// pressed, since the press is what turns his attack into GetOutFromCar. On return the button
    /// has one click and the hero is in the car, 10 m from where he stood.
    /// </summary>
    private static Chase HeroDrivesOff(PeopleYard yard)
    {
        var (hero, heroTpc) = yard.SpawnHero(Vector3.Zero);
        var car = TestCar.Place(new Vector3(10, 0, 0));
        var button = new GameObject("Car Button").AddComponent(new TestCarButton { car = car, hero = hero.GetComponent<CharLife>() });
        var cop = yard.Spawn("Police Officer", new Vector3(0, 0, -6));
        var ai = cop.GetComponent<AICharacter>()!;
        yard.Steps(2);
        ai.Attack(hero.Transform);
        yard.Steps(1);
        button.OnClick();
        return new Chase(yard, ai, car, button, heroTpc);
    }

    /// <summary>
    /// Times the wait on the fixed clock, from the first moment within CarReachDistance to the
    /// second click. The range 2.9 to 3.2 allows for whole steps around three seconds.
    /// </summary>
    [Fact]
    public void An_attacker_runs_to_the_hero_s_car_waits_three_seconds_beside_it_and_pulls_him_out()
    {
        using var yard = new PeopleYard();
        var c = HeroDrivesOff(yard);
        Assert.Equal(S.GetOutFromCar, c.Ai.currentState);
        Assert.True(yard.Until(() => c.Ai.distanceToTarget <= AICharacter.CarReachDistance, 12f), "reached the car");
        double reached = yard.World.Clock.FixedTime;
        Assert.True(yard.Until(() => c.Button.clicks == 2, 5f), "pressed the button");
        double waited = yard.World.Clock.FixedTime - reached;
        Assert.InRange(waited, 2.9, 3.2);
        Assert.False(c.Button.inCar);
        Assert.Equal(S.Attack, c.Ai.currentState);
        Assert.True(c.Hero.m_ragdolThis!.ragdolled, "the hero is knocked over");
    }

    /// <summary>
    /// The limit is exclusive: at 5 the officer holds back, at 4.9 he acts.
    /// </summary>
    [Fact]
    public void A_car_moving_at_five_metres_a_second_keeps_the_attacker_waiting()
    {
        using var yard = new PeopleYard();
        var c = HeroDrivesOff(yard);
        c.Car.speed = 5f;
        Assert.True(yard.Until(() => c.Ai.distanceToTarget <= AICharacter.CarReachDistance, 12f));
        // Longer than the three-second wait, so from here on only the speed holds him back. That
        // is why two steps are enough once the car slows; the wait is not begun again.
        yard.Seconds(5f);
        Assert.Equal(1, c.Button.clicks);
        Assert.Equal(S.GetOutFromCar, c.Ai.currentState);
        c.Car.speed = 4.9f;
        yard.Steps(2);
        Assert.Equal(2, c.Button.clicks);
    }

    /// <summary>
    /// The button toggles, so a press while the hero is on foot would put him into the car. The
    /// second click here is the hero's own, and the count must stay at 2.
    /// </summary>
    [Fact]
    public void When_the_hero_steps_out_himself_the_attacker_turns_on_him_and_never_seats_him()
    {
        using var yard = new PeopleYard();
        var c = HeroDrivesOff(yard);
        yard.Seconds(1f);
        c.Button.OnClick();
        // Checked with no step in between: the change of target comes with the click itself.
        Assert.Equal(S.Attack, c.Ai.currentState);
        Assert.Same(c.Hero.Transform, c.Ai.attackTarget);
        // Sent to the car by an injury while the hero is on foot, it presses nothing.
        c.Ai.GetOutFromCar(c.Car);
        // Twice the usual wait, so an officer who meant to press would have done so.
        yard.Seconds(6f);
        Assert.Equal(2, c.Button.clicks);
        Assert.False(c.Button.inCar);
    }

    /// <summary>
    /// Two stays of 2 s add up to more than three seconds, but neither reaches it alone. A timer
    /// carried over Stop would cause a second click.
    /// </summary>
    [Fact]
    public void The_wait_at_the_car_starts_afresh_each_time()
    {
        using var yard = new PeopleYard();
        var c = HeroDrivesOff(yard);
        Assert.True(yard.Until(() => c.Ai.distanceToTarget <= AICharacter.CarReachDistance, 12f));
        yard.Seconds(2f);
        c.Ai.Stop();
        c.Ai.GetOutFromCar(c.Car);
        Assert.Equal(0f, c.Ai.getoutTimer);
        yard.Seconds(2f);
        Assert.Equal(1, c.Button.clicks);
    }
}

public sealed class PeopleReplayTests
{
    /// <summary>
    /// Runs a fresh yard for 6 s and returns the final positions in spawn order. Three people start
    /// at X = 0, 3 and 6 with a wall at X = 8, so their choices have something to react to.
    /// </summary>
    private static List<System.Numerics.Vector3> Walk(ulong seed)
    {
        using var yard = new PeopleYard(seed);
        PeopleYard.Wall(new System.Numerics.Vector3(8, 0, 0), new System.Numerics.Vector3(0.4f, 3, 20));
        var people = new[] { "Pedestrian 1", "Pedestrian 4", "Police Officer" }
            .Select((k, i) => yard.Spawn(k, new System.Numerics.Vector3(i * 3f, 0, 0))).ToList();
        yard.Seconds(6f);
        return people.Select(p => p.Transform.Position).ToList();
    }

    [Fact]
    public void The_same_seed_walks_the_same_people_the_same_way()
    {
        // Positions are compared exactly, with no tolerance, so any randomness outside the seed
        // shows up. The second check guards against a walk that ignores the seed.
        Assert.Equal(Walk(21), Walk(21));
        Assert.NotEqual(Walk(21), Walk(22));
    }
}
