/*
 * Plays the key script car-lab-lap.txt into a lab session for 3600 frames and judges the drive by
 * the path it leaves. In each frame with the hero in a car the loop samples the position, widening
 * the extremes and adding to the distance. Knocks and a line every 60 frames go to the test
 * output, to show where a failed lap went wrong. The checks on route, length, health and the
 * hero's last position come after the loop.
 */
using System.Numerics;
using Overcity.Engine.Input;
using Overcity.Engine.Vehicles;
using Overcity.Game.Assets.CarLab;
using Overcity.Game.City.Traffic;
using Xunit.Abstractions;

namespace Overcity.Game.Tests.Cars;

/// <summary>The car lab's input script played as a headless run plays it: in, round the block, out.</summary>
[Collection("World")]
public class LapScriptTests(ITestOutputHelper output)
{
    [Fact]
    public void The_script_gets_in_drives_round_the_block_and_gets_out_near_the_start()
    {
        var script = InputScript.Load(Path.Combine(RepositoryRoot(), "tests", "scripts", "car-lab-lap.txt"));
        // A script that does not parse fails here with its own description, before a world is
        // built.
        Assert.True(script.IsValid, script.Describe("car-lab-lap.txt"));
        using var lab = new CarLabSession(dev: false, script: script.CreateDevice());
        CarController? driven = null;
        // The extremes start at the far ends of the float range, so the first sample replaces
        // them.
        float maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue, distance = 0f;
        Vector3? last = null;
        float lastHp = float.MaxValue;
        for (int frame = 1; frame <= 3600; frame++)
        {
            lab.Frames(1);
            var button = CarEnterBtn.inst!;
            // Sampled while he sits in a car; driven keeps its value after he gets out, so the log
            // and the health check still have the car.
            if (button.inCar && button.target?.GameObject.GetComponent<CarController>() is { } c)
            {
                driven = c;
                var p = c.Transform.Position;
                maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
                // The first sample has no predecessor and adds nothing.
                if (last is { } l) distance += Vector3.Distance(l, p);
                last = p;
            }
            // Starting from the largest float, the first pass always reports and sets the base.
            // After that a loss must exceed 0.5 since the last report: from 100, 99.7 is passed
            // over and 99.4 is written and becomes the new base.
            if (driven is not null && driven.GetComponent<CarLife>()!.currentHealth < lastHp - 0.5f)
            {
                lastHp = driven.GetComponent<CarLife>()!.currentHealth;
                var others = lab.World.FindObjectsOfType<CarController>().Where(o => o != driven).OrderBy(o => Vector3.Distance(o.Transform.Position, driven.Transform.Position)).First();
                output.WriteLine($"{frame,5} knock at ({driven.Transform.Position.X:F1} {driven.Transform.Position.Z:F1}), health {lastHp:F0}; nearest car {others.Name} at {others.Transform.Position}");
            }
            if (frame % 60 == 0 && driven is not null)
                output.WriteLine($"{frame,5} in={button.inCar} car=({driven.Transform.Position.X,6:F1} {driven.Transform.Position.Z,6:F1}) yaw {driven.Transform.EulerAngles.Y,5:F0} {driven.SpeedKmh,5:F1} km/h hp={driven.GetComponent<CarLife>()!.currentHealth:F0}");
        }
        var hero = lab.Hero.Transform.Position;
        output.WriteLine($"hero at {hero}, drove {distance:F0} m, max x {maxX:F1}, z {minZ:F1}..{maxZ:F1}");
        Assert.NotNull(driven);
        Assert.False(CarEnterBtn.inst!.inCar);
        Assert.True(lab.Hero.GameObject.ActiveSelf);
        // Round the block: out to the east street and both cross streets, some 180 m, and back beside the start.
        Assert.True(maxX > 40f && minZ < -18f && maxZ > 18f, "did not go round the block");
        Assert.InRange(distance, 150f, 260f);
        // A clean lap: no more than a scrape.
        Assert.True(driven.GetComponent<CarLife>()!.currentHealth > 90f, "crashed on the way");
        // Measured on the ground plane, so height does not count.
        Assert.True(Vector2.Distance(new(hero.X, hero.Z), new(CarLabScene.HeroStart.X, CarLabScene.HeroStart.Z)) < 15f, $"ended at {hero}");
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries until a folder holds the solution file. Past the drive's
        // root the parent is null, which ends the loop and throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Overcity.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root");
    }
}
