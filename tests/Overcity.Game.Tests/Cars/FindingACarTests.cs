/*
 * Checks that a player can find a car in the city: some wait near the start, the minimap marks
 * parked ones, and the prompt to get in appears beside them. The prompt tests move the hero by
 * setting his position, run the world briefly so that physics and the button can react, and then
 * read the shared CarEnterBtn.inst. The long one goes round the parked cars and collects misses,
 * so one run reports every bad place; the last class repeats the check with a crowd in the CarLab
 * scene.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Vehicles;
using Overcity.Game.City;
using Overcity.Game.City.Traffic;
using Overcity.Game.Tests.City;

namespace Overcity.Game.Tests.Cars;

[Collection("World")]
public sealed class FindingACarTests
{
    /// <summary>
    /// Matches by prefix, so a waiting car whose name carries something after the common part
    /// counts as well.
    /// </summary>
    private static List<CarController> Waiting(World world) =>
        [.. world.FindObjectsOfType<CarController>().Where(c => c.Name.StartsWith(CityTraffic.WaitingCarName, StringComparison.Ordinal))];

    [Theory]
    [InlineData(0ul)] [InlineData(4ul)] [InlineData(9ul)]
    public void A_few_cars_wait_near_the_hero_start_on_every_seed(ulong seed)
    {
        using var s = new Level1Session(seed);
        var start = s.Level.Layout!.Places.HeroStart.Position;
        var waiting = Waiting(s.World);
        Assert.Equal(CityTraffic.WaitingCars, waiting.Count);
        Assert.All(waiting, c => Assert.True(Vector3.Distance(c.Transform.Position, start) < 60f, $"{c.Name} waits {Vector3.Distance(c.Transform.Position, start):0} m away"));
        Assert.All(waiting, c => Assert.False(c.drivenByAI || c.engineRunning));
    }

    [Fact]
    public void The_minimap_marks_the_parked_cars_nearest_the_hero_but_not_the_traffic()
    {
        using var s = new Level1Session();
        s.Seconds(2f);
        var marks = s.World.FindObjectOfType<ParkedCarMarks>()!;
        var marked = marks.marks.Where(m => m.target is not null).Select(m => m.target!.GetComponent<CarController>()!).ToList();
        Assert.True(marked.Count >= CityTraffic.WaitingCars);
        Assert.All(Waiting(s.World), w => Assert.Contains(w, marked));
        Assert.All(marked, c => Assert.False(c.drivenByAI));
        Assert.All(marks.marks.Where(m => m.target is not null), m => Assert.True(m.Picture!.Enabled));
        // The parked cars take only the marks kept for them; the free marks stay for quests, jobs and fares.
        Assert.All(s.World.FindObjectsOfType<MiniMapMark>().Where(m => !m.reserved),
            m => Assert.Null(m.target?.GameObject.GetComponent<CarController>() is { drivenByAI: false } ? m.target : null));
    }

    /// <summary>The point of the car's body box nearest to <paramref name="from"/>, at the feet's height.</summary>
    private static Vector3 NearestOnBody(CarController car, Vector3 from)
    {
        var box = car.GetComponent<BoxCollider>()!;
        var local = car.Transform.InverseTransformPoint(from) - box.Center;
        var half = box.Size * 0.5f;
        // Works in the car's own axes, so a turned car needs no special case. With a half width of
        // 1, a point 2.8 to the right clamps to 1, which leaves a gap of 1.8. A point inside the
        // box is returned unchanged.
        var clamped = Vector3.Clamp(local, -half, half);
        return car.Transform.TransformPoint(clamped + box.Center);
    }

    [Fact]
    public void The_get_in_prompt_shows_a_step_from_the_nearest_side_of_every_parked_car()
    {
        using var s = new Level1Session();
        s.Seconds(5f);
        var hero = Overcity.Game.Ui.Hud.HeroLookup.Control(s.World)!.Transform;
        // The list is taken once, while the world keeps running below, so a car in it can be
        // removed before its turn or between two of its sides.
        var parked = s.World.FindObjectsOfType<CarController>().Where(c => !c.drivenByAI).ToList();
        Assert.True(parked.Count >= 6);
        var misses = new List<string>();
        int tried = 0;
        (float side, float ahead, string name)[] sides = [(1f, 0f, "right side"), (-1f, 0f, "left side"), (0f, 1f, "bonnet"), (0f, -1f, "boot")];
        foreach (var car in parked)
        {
            var t = car.Transform;
            var box = car.GetComponent<BoxCollider>();
            if (box is null) continue; // taken away by its spawner meanwhile
            foreach (var (side, ahead, name) in sides)
            {
                // One of side and ahead is always zero, so dir is a unit vector along a single car
                // axis and the matching half size can be added to the step.
                var dir = t.Right * side + t.Forward * ahead;
                float half = side != 0f ? box.Size.X * 0.5f : box.Size.Z * 0.5f;
                // 1.8 m from the body's face, standing on whatever is there (the kerb, the road).
                var at = t.TransformPoint(box.Center) + dir * (half + 1.8f);
                // The remaining sides of a removed car are pointless, so this leaves the inner
                // loop only.
                if (!car.GameObject.IsAlive()) break;
                // The ray starts at height 2 and reaches down to -1. A place with no ground in
                // that span is skipped.
                if (!PhysicsSystem.Of(s.World).Raycast(at with { Y = 2f }, -Vector3.UnitY, out var ground, 3f)) continue;
                // A hit on a car, this one or a neighbour, would put the hero on its roof, so the
                // place is not tried.
                if (ground.Collider.Transform.Root.GetComponentInChildren<CarController>() is not null) continue;
                hero.Position = ground.Point;
                s.Seconds(0.1f);
                // Measured after the world has run, from where the hero really ended up, and
                // flattened so that kerb height does not lengthen it.
                float gap = Vector3.Distance(NearestOnBody(car, hero.Position) with { Y = 0f }, hero.Position with { Y = 0f });
                if (gap > 2f) continue; // pushed away by something in the way
                tried++;
                var button = CarEnterBtn.inst!;
                if (!button.Visible || button.target != t) misses.Add($"{car.Name} {name} ({gap:0.00} m)");
            }
        }
        // Skipped places are not misses, so without this floor the test could pass having tried
        // nothing. Six cars offer 24 places, and 16 must remain.
        Assert.True(tried >= 16, $"only {tried} places tried");
        Assert.Empty(misses);
    }
}

[Collection("World")]
public sealed class CrowdedKerbTests
{
    [Fact]
    public void The_prompt_shows_beside_a_parked_car_with_people_crowding_round_the_hero()
    {
        using var lab = new CarLabSession();
        var car = lab.World.FindObjectsOfType<CarController>().Where(c => !c.drivenByAI)
            .OrderBy(c => Vector3.Distance(c.Transform.Position, Overcity.Game.Assets.CarLab.CarLabScene.HeroStart)).First();
        var hero = lab.Hero.Transform;
        // The hero stands to the car's right, 2.6 m from its centre, before the crowd is placed
        // round him.
        hero.Position = car.Transform.Position + car.Transform.Right * 2.6f - Vector3.UnitY * 0.4f;
        // Each person brings a capsule and a collider for every limb.
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns put the four people on a ring 1.3 m from the hero, at 0, 90, 180 and
            // 270 degrees.
            float a = i * MathF.PI / 2f;
            lab.World.Instantiate(Overcity.Game.City.People.NpcTemplates.Find("Pedestrian 1")!,
                hero.Position + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 1.3f, Quaternion.Identity);
        }
        lab.Seconds(0.3f);
        Assert.True(CarEnterBtn.inst!.Visible);
        Assert.Same(car.Transform, CarEnterBtn.inst.target);
    }
}
