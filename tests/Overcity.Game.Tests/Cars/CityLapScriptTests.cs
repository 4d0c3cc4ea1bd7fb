/*
 * Runs the game headless in the city with a driving script loaded from disk and checks the lap
 * from outside, through the car, the hero and the enter button. Each of the 4800 frames ticks the
 * world once and then samples the state, so the extremes, distance and exit health are gathered
 * during the run and asserted only after it. The content root, preference store and screen size
 * are shared by the whole process, so they are set before the world exists and put back in the
 * finally block. ContactLog and the printed lines help to explain a failed lap and assert nothing.
 */
using Overcity.Game.Features;
using Overcity.Game.City.People;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Engine.Vehicles;
using Overcity.Game.Assets.City;
using Overcity.Game.City;
using Overcity.Game.City.Layout;
using Overcity.Game.Boot;
using Overcity.Game.City.Traffic;
using Overcity.Game.Hero;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Xunit.Abstractions;

namespace Overcity.Game.Tests.Cars;

/// <summary>The city's driving script played as a headless run of the plain game plays it.</summary>
[Collection("World")]
public class CityLapScriptTests(ITestOutputHelper output)
{
    /// <summary>Where the script finds the hatchback it takes (the kerb south of the plaza).</summary>
    private static readonly Vector3 TakenFrom = new(-13.5f, 0f, -199.7f);

    [Fact]
    public void In_the_city_the_script_takes_a_parked_car_round_the_block_and_gets_out_where_it_took_it()
    {
        var script = InputScript.Load(Path.Combine(RepositoryRoot(), "tests", "scripts", "level1-lap.txt"));
        Assert.True(script.IsValid, script.Describe("level1-lap.txt"));
        using var errors = new ErrorWatch();
        // The Guid gives each run its own folder, so preferences left by another run cannot change
        // this one.
        string folder = Path.Combine(Path.GetTempPath(), "overcity-level1lap-" + Guid.NewGuid().ToString("N"));
        var previousContent = Resources.ContentRoot;
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        PrefStore.Open(folder);
        Screen.SetSize(1280, 720);
        try
        {
            using var world = new World(CityGenerator.DefaultSeed);
            HeadlessDevices.Install(world, false, folder, script.CreateDevice());
            // The city with its traffic only: the people's spawners and the parked cars at the kerb bays, which
            // change with other work and with where the camera looks, stay out of this run so the lap stays the
            // same; the hatchback that waits for the hero is there. (The CI step drives with everything.)
            var noParked = new LevelHookFeature("no parked cars", (_, level) =>
                level.GetComponent<Overcity.Game.City.CityLevel>()!.ParkedSpawner.GetComponent<EmptyCarsGenerator>()!.limit = 0);
            Assert.True(GameBootstrap.Start(world, Level1Scene.Name, [.. GameFeatureList.Without<PeopleFeature>(), noParked]));
            CarController? driven = null;
            // Each bound starts at the opposite extreme, so the first sampled position replaces
            // all four. If no car is ever driven they stay inverted, and the block check cannot
            // pass by chance.
            float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue, distance = 0f, lastHp = float.MaxValue;
            Vector3? last = null;
            // NaN means that he has not got out yet. If he never does, it stays NaN, and the later
            // comparison with 90 is false, so the test fails.
            float healthAtExit = float.NaN;
            // 4800 frames at 60 a second are 80 simulated seconds.
            for (int frame = 1; frame <= 4800; frame++)
            {
                world.Tick(1.0 / 60.0);
                var button = CarEnterBtn.inst;
                if (button is { inCar: true } && button.target?.GameObject.GetComponent<CarController>() is { } c)
                {
                    // Added only for the first car driven. The lambda reads the loop variable when
                    // a contact happens, so the log shows the frame of the contact and not the
                    // frame on which the log was attached.
                    if (driven is null) c.GameObject.AddComponent(new ContactLog(output, () => frame));
                    driven = c;
                    var p = c.Transform.Position;
                    minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
                    // Distance grows only on frames spent in the car; the first sample has no
                    // predecessor and adds nothing.
                    if (last is { } l) distance += Vector3.Distance(l, p);
                    last = p;
                }
                // The NaN test makes this a single reading, on the first sampled frame out of the
                // car, so later damage does not count against the lap.
                if (driven is not null && button is { inCar: false } && float.IsNaN(healthAtExit))
                    healthAtExit = driven.GetComponent<CarLife>()!.currentHealth;
                var hero = world.FindObjectsOfType<ThirdPersonUserControl>(includeInactive: true).SingleOrDefault();
                // The starting value of lastHp makes the first driven frame print a line even
                // without a knock, which records the initial health. After that lastHp moves only
                // when a line is printed, so small losses add up until they pass 0.5 together.
                if (driven is not null && driven.GetComponent<CarLife>()!.currentHealth < lastHp - 0.5f)
                {
                    lastHp = driven.GetComponent<CarLife>()!.currentHealth;
                    output.WriteLine($"{frame,5} knock at ({driven.Transform.Position.X:F1} {driven.Transform.Position.Z:F1}), health {lastHp:F0}");
                }
                if (frame % 60 == 0)
                {
                    if (driven is not null)
                        output.WriteLine($"{frame,5} in={button?.inCar} car=({driven.Transform.Position.X,6:F1} {driven.Transform.Position.Z,6:F1}) yaw {driven.Transform.EulerAngles.Y,5:F0} {driven.SpeedKmh,5:F1} km/h");
                    else if (hero is not null)
                        output.WriteLine($"{frame,5} hero=({hero.Transform.Position.X,6:F1} {hero.Transform.Position.Z,6:F1}) button {button?.Visible} limp {hero.GetComponent<RagdollHelper>()?.ragdolled}");
                }
            }
            var heroAt = world.FindObjectsOfType<ThirdPersonUserControl>(includeInactive: true).Single().Transform.Position;
            output.WriteLine($"car health {driven?.GetComponent<CarLife>()?.currentHealth} of {driven?.GetComponent<CarLife>()?.maxHealth}; hero at {heroAt}, drove {distance:F0} m, x {minX:F1}..{maxX:F1}, z {minZ:F1}..{maxZ:F1}");
            Assert.NotNull(driven);
            Assert.False(CarEnterBtn.inst!.inCar);
            // Round the block south of the plaza: out to the streets on all four sides and back where the car stood.
            Assert.True(maxX > 30f && minX < -22f && minZ < -262f && maxZ > -205f, "did not go round the block");
            Assert.InRange(distance, 220f, 400f);
            // A clean lap: no more than a scrape by the time he gets out (traffic may still clip the car afterwards).
            Assert.True(healthAtExit > 90f, $"crashed on the way ({healthAtExit:0} health left)");
            // Height is left out, so only the distance along the ground counts.
            Assert.True(Vector2.Distance(new(heroAt.X, heroAt.Z), new(TakenFrom.X, TakenFrom.Z)) < 15f, $"ended at {heroAt}");
            world.Dispose();
        }
        finally
        {
            PrefStore.Close();
            Resources.ContentRoot = previousContent;
            Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
            // A locked or already missing folder must not hide the result of the test, so these
            // failures are swallowed.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Prints what the driven car hits, how fast, and whether that object's root carries an AI
    /// driver, which tells traffic from scenery.
    /// </summary>
    private sealed class ContactLog(ITestOutputHelper output, Func<int> frame) : Behaviour, Overcity.Engine.Physics.ICollisionHandler
    {
        public void OnCollisionEnter(Overcity.Engine.Physics.Collision c) =>
            output.WriteLine($"{frame(),5} contact with {c.Collider.GameObject.Name} at {c.RelativeVelocity.Length():F1} m/s; it is at {c.Collider.Transform.Root.Position} yaw {c.Collider.Transform.Root.EulerAngles.Y:F0} ai {c.Collider.Transform.Root.GameObject.GetComponent<CarAIDriver>() is not null}");
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the first parent that holds the solution file.
        // Above the drive's root Parent is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Overcity.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root");
    }
}
