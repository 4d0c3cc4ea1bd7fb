/*
 * Checks where people are put and whether they stay clear of buildings: fights must start far from
 * the hero and out of his sight, and nobody may end up inside a building, on top of one or below
 * the ground. The seeded tests run a whole level through Level1Session and probe it with rays and
 * small spheres, while the others set up a bare PeopleYard. Both test classes share the "World"
 * collection, so xUnit does not run them in parallel with each other.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Game.City;
using Overcity.Game.City.People;
using Overcity.Game.Hero;
using Overcity.Game.Tests.City;

namespace Overcity.Game.Tests.People;

[Collection("World")]
public sealed class FightPlacementTests
{
    /// <summary>
    /// Goes by the name of the topmost parent, so a building counts only while it hangs under that
    /// root.
    /// </summary>
    private static bool IsBuilding(Collider c) => c.Transform.Root.GameObject.Name == CityLevel.BuildingsRootName;

    /// <summary>Everyone that fights in the city at the start: the brawlers, the gunmen, the boss and his guards.</summary>
    private static List<Transform> Fighters(World world)
    {
        var list = new List<Transform>();
        foreach (var a in world.FindObjectsOfType<AIChar>()) list.Add(a.Transform);
        foreach (var p in world.FindObjectsOfType<AIPresidentController>())
        {
            list.Add(p.Transform);
            list.AddRange(p.defenders.Select(d => d.Transform));
        }
        return list;
    }

    [Theory]
    [InlineData(0ul)] [InlineData(1ul)] [InlineData(2ul)] [InlineData(3ul)] [InlineData(4ul)]
    [InlineData(5ul)] [InlineData(6ul)] [InlineData(7ul)] [InlineData(8ul)] [InlineData(9ul)]
    public void Fights_and_the_boss_start_far_from_the_hero_and_behind_buildings(ulong seed)
    {
        using var session = new Level1Session(seed);
        // Fighters lists only what exists when it is called, guards included through their boss's
        // list, so the level has to run a little first.
        session.Seconds(0.5f);
        var world = session.World;
        var city = session.Level.Layout!;
        var start = city.Places.HeroStart.Position;
        var fighters = Fighters(world);
        // Without this minimum, an empty list would pass the loop below unchecked.
        Assert.True(fighters.Count >= 9, $"only {fighters.Count} fighters");
        var physics = PhysicsSystem.Of(world);
        foreach (var f in fighters)
        {
            var p = f.Position;
            // Height is left out, so the 150 m are measured along the ground.
            float flat = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(start.X, start.Z));
            Assert.True(flat >= 150f, $"{f.GameObject.Name} starts {flat:0} m from the hero");
            foreach (var eye in FightSites.StartEyes(city))
            {
                var chest = p + Vector3.UnitY * 1.2f;
                // The ray ends at the chest, so a building behind the fighter does not count as
                // cover. All hits are taken because something else may stand in front of the
                // building.
                var hits = physics.RaycastAll(eye, Vector3.Normalize(chest - eye), Vector3.Distance(eye, chest));
                Assert.True(hits.Any(h => IsBuilding(h.Collider)), $"{f.GameObject.Name} at {p} is in sight of {eye}");
            }
        }
    }

    [Fact]
    public void A_gunman_whose_opponent_dies_turns_on_the_nearest_character()
    {
        using var yard = new PeopleYard();
        var red = yard.Spawn("Red Gunman", new Vector3(0f, 0f, 0f)).GetComponent<AIChar>()!;
        var green = yard.Spawn("Green Gunman", new Vector3(6f, 0f, 0f));
        // This one is 5 m from the red gunman (sides of 4 and 3), the other about 32 m, so the
        // nearest is beyond doubt.
        var near = yard.Spawn("Pedestrian 1", new Vector3(-4f, 0f, 3f));
        yard.Spawn("Pedestrian 2", new Vector3(-30f, 0f, 10f));
        red.SetAttakedTarged(green.Transform);
        yard.Seconds(0.1f);
        green.GetComponent<CharLife>()!.TakeDamage(10000f);
        Transform? next = null;
        for (int i = 0; i < 200 && next is null; i++)
        {
            yard.Seconds(0.02f);
            // The dead opponent may still be the target for some steps, so only a different one
            // ends the wait, which lasts 4 s at most.
            if (red.target_for_attake is { } t && t != green.Transform) next = t;
        }
        Assert.Same(near.Transform, next);
    }
}

[Collection("World")]
public sealed class StandingSpotTests
{
    [Fact]
    public void A_person_is_put_on_open_ground_beside_a_building_not_inside_it_or_under_the_ground()
    {
        using var yard = new PeopleYard();
        var physics = PhysicsSystem.Of(yard.World);
        // The box covers X from 7 to 13 and is 4 m high.
        PeopleYard.Wall(new Vector3(10f, 0f, 0f), new Vector3(6f, 4f, 6f));
        yard.Seconds(0.02f);

        // Open ground: the same spot, on the ground's top.
        var open = StandingSpot.Near(physics, new Vector3(-5f, -0.6f, 0f));
        Assert.Equal(new Vector3(-5f, 0f, 0f), open, new Vector3Comparer(0.01f));

        // Inside the shop: the nearest spot outside its walls, clear of the body's radius.
        var inside = StandingSpot.Near(physics, new Vector3(11f, 0f, 0f));
        // From X 11 the face at 13 is the closest, 2 m away against 3 m or more for the others, so
        // the person must come out on that side with a body's radius to spare.
        Assert.True(inside.X >= 13f + StandingSpot.BodyRadius - 0.01f, $"put at {inside}");
        Assert.Equal(0f, inside.Y, 0.01f);

        // On the roof (not "Terrain" below): moved off onto the ground.
        Assert.False(StandingSpot.Stands(physics, new Vector3(10f, 4f, 0f), out _));
    }

    [Theory]
    [InlineData(0ul)] [InlineData(3ul)] [InlineData(8ul)]
    public void Nobody_in_the_city_is_inside_a_building_or_below_the_ground_for_a_minute(ulong seed)
    {
        using var session = new Level1Session(seed);
        var world = session.World;
        var physics = PhysicsSystem.Of(world);
        var touching = new Collider[16];
        // Every step of the first second, when the people are put down, then twice a second.
        float time = 0f;
        while (time < 60f)
        {
            // Ends up at 60 checks or so in the first second and about 118 in the remaining 59.
            float dt = time < 1f ? 1f / 60f : 0.5f;
            session.Seconds(dt);
            time += dt;
            foreach (var life in world.FindObjectsOfType<CharLife>())
            {
                var p = life.Transform.Position;
                var who = $"{life.GameObject.Name} at {p} after {time:0.00} s";
                Assert.True(p.Y > -0.3f, who + " is below the ground");
                // The ray starts 0.5 m above the feet and is 1 m long, so it finds what lies up to
                // 0.5 m below them.
                if (physics.Raycast(p + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var under, 1f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                    Assert.False(under.Collider.Transform.Root.GameObject.Name == CityLevel.BuildingsRootName, who + " stands on a building");
                // A 5 cm sphere at waist height touches a building only if the body's middle is in
                // it; brushing a wall with a shoulder passes.
                int n = physics.OverlapSphereNonAlloc(p + Vector3.UnitY * 1f, 0.05f, touching, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
                for (int i = 0; i < n; i++)
                    Assert.False(touching[i].Transform.Root.GameObject.Name == CityLevel.BuildingsRootName, who + " is inside a building");
            }
        }
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Values that count as equal must share a hash, and closeness within a tolerance offers no
    /// finer grouping that keeps this, so all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
