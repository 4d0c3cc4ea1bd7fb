/*
 * Tests traffic cars and their damage on an empty plane, without the city. CarYard owns the world:
 * it lays the ground, adds the event master that spawn announcements go through, places cars by
 * their ground point and steps time. Each test builds its own yard, sets velocities or inputs
 * directly and advances frames before reading the result. The set-up tests also need a
 * RoutineHost, because TrafficCars.SetUpTraffic takes a behaviour to run its routines on.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Vehicles;
using Overcity.Game.Assets.CarLab;
using Overcity.Game.City.Cars;
using Overcity.Game.City.Traffic;

namespace Overcity.Game.Tests.Cars;

/// <summary>Cars on a bare asphalt square, stepped at 60 frames a second.</summary>
internal sealed class CarYard : IDisposable
{
    // Watches the log from before the world exists until after it is gone.
    private readonly ErrorWatch errors = new();
    /// <summary>
    /// The fixed seed makes the random draws, such as the traffic top speeds, the same on each run.
    /// </summary>
    public World World { get; } = new(seed: 11);

    public CarYard()
    {
        var ground = new GameObject(World, "Asphalt");
        // The slab is 1 m thick, so with its centre at -0.5 its top lies at height 0, the level
        // that Car counts from.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(600f, 1f, 600f) });
        new GameObject(World, "Traffic Event Master").AddComponent<TrafficEventMaster>();
    }

    public GameObject Car(Template template, Vector3 at, float yaw = 0f)
    {
        // Finds the tuning by the template's name, so a template not called "Car " plus a known
        // kind makes First throw. The ride height then lifts the body, so callers give the point
        // on the ground.
        var kind = CarKinds.All.First(k => template.Name == "Car " + k.Name);
        return World.Instantiate(template, at + Vector3.UnitY * CarBody.RideHeight(kind.Tuning), Rotation.Euler(0f, yaw, 0f));
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Tick(1f / 60f);
    }

    /// <summary>
    /// Rounds to whole frames: 0.6 s gives 36 frames, and 0.01 s gives 0.6, which becomes 1.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    public void Dispose()
    {
        World.Dispose();
        errors.Dispose();
    }
}

/// <summary>Hosts the spawners' routines in tests.</summary>
internal sealed class RoutineHost : Behaviour { }

[Collection("World")]
public class TrafficTests
{
    /// <summary>
    /// The expected values fit speed times mass over 1000 for another body, so 20 × 1500 / 1000 is
    /// 30, and half the speed for scenery, so 20 gives 10.
    /// </summary>
    [Theory]
    // closing speed, other body's mass (0: scenery), expected damage
    [InlineData(20f, 1500f, 30f)]
    [InlineData(20f, 0f, 10f)]
    [InlineData(10f, 1000f, 10f)]
    [InlineData(4f, 80f, 0.32f)]
    public void Contact_damage_follows_the_closing_speed_and_the_other_mass(float speed, float mass, float damage)
    {
        using var yard = new CarYard();
        // Stays null when the mass is 0, which is how ContactDamage is told that the car hit
        // scenery.
        Rigidbody? other = null;
        if (mass > 0f)
        {
            var go = new GameObject(yard.World, "Other");
            go.AddComponent(new BoxCollider());
            other = go.AddComponent(new Rigidbody { Mass = mass });
        }
        Assert.Equal(damage, CarLife.ContactDamage(new Vector3(0f, 0f, speed), other), 3);
    }

    [Fact]
    public void A_car_driven_into_a_wall_loses_half_its_impact_speed_in_health_and_throws_sparks()
    {
        using var yard = new CarYard();
        var wall = new GameObject(yard.World, "Wall");
        wall.Transform.Position = new Vector3(0f, 2f, 20f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(20f, 4f, 1f) });
        var car = yard.Car(CarTemplates.Sedan, Vector3.Zero);
        // Two frames let the car come to life on the ground before its speed is set.
        yard.Frames(2);
        var life = car.GetComponent<CarLife>()!;
        var body = car.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(0f, 0f, 20f);
        int sparks = 0;
        // Stops on the first frame that costs health, so the sparks are counted on the frame of
        // the impact, before they can vanish. The limit of 90 frames ends the loop if the car
        // never arrives.
        for (int i = 0; i < 90 && life.currentHealth == life.maxHealth; i++)
        {
            yard.Frames(1);
            sparks = yard.World.FindObjectsOfType<FlyingBits>().Count;
        }
        // About 20 m/s less what the tyres took off in the metres before the wall.
        Assert.InRange(life.maxHealth - life.currentHealth, 8f, 10.5f);
        Assert.Equal(1, sparks);
        yard.Seconds(0.6f);
        // The sparks must clear themselves away within 36 frames.
        Assert.Empty(yard.World.FindObjectsOfType<FlyingBits>());
    }

    [Fact]
    public void A_soft_knock_makes_no_sparks()
    {
        using var yard = new CarYard();
        var wall = new GameObject(yard.World, "Wall");
        wall.Transform.Position = new Vector3(0f, 2f, 6f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(20f, 4f, 1f) });
        var car = yard.Car(CarTemplates.Sedan, Vector3.Zero);
        yard.Frames(2);
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 6f);
        var life = car.GetComponent<CarLife>()!;
        bool anySparks = false;
        // Looks after each frame, because sparks are short-lived and a single check at the end
        // could miss them.
        for (int i = 0; i < 90; i++) { yard.Frames(1); anySparks |= yard.World.FindObjectsOfType<FlyingBits>().Count > 0; }
        // Some health must be lost; otherwise a car that never reached the wall would pass the
        // test.
        Assert.True(life.currentHealth < life.maxHealth);
        Assert.True(life.LastContactDamage <= CarLife.SparkDamage);
        Assert.False(anySparks);
    }

    [Fact]
    public void A_traffic_car_at_a_way_point_faces_the_next_one_starts_its_engine_and_rolls_off()
    {
        using var yard = new CarYard();
        var from = new GameObject(yard.World, "Waypoint").AddComponent<LabWayPoint>();
        var to = new GameObject(yard.World, "Waypoint").AddComponent<LabWayPoint>();
        to.Transform.Position = new Vector3(30f, 0f, 30f);
        from.next.Add(to);
        var host = new GameObject(yard.World, "Spawner").AddComponent<RoutineHost>();
        int announced = 0;
        // Subscribed before the car is set up, so an announcement made by SetUpTraffic itself
        // would raise the count above the one expected from Announce.
        TrafficEventMaster.Instance!.OnCarSpawned += _ => announced++;
        var car = yard.Car(CarTemplates.Hatchback, Vector3.Zero);
        var driver = TrafficCars.SetUpTraffic(car, from.Transform, 60f, yard.World.Random.Simulation, host);
        TrafficCars.Announce(car);
        var controller = car.GetComponent<CarController>()!;
        Assert.Same(to.Transform, driver.target);
        Assert.True(controller.drivenByAI);
        // The next way point lies 30 m along both X and Z, so the heading towards it is 45
        // degrees.
        Assert.Equal(45f, car.Transform.EulerAngles.Y, 0.5f);
        Assert.Equal(10f, controller.Body!.Velocity.Length(), 0.01f);
        Assert.Equal(1, announced);
        Assert.Equal((3f, 5f, 5f), (driver.sideRayLength, driver.wideRayLength, driver.tightRayLength));
        Assert.False(controller.engineRunning);
        // The engine starts only after its start duration; the extra 0.1 s covers rounding to
        // frames.
        yard.Seconds(controller.tuning.Engine.StartDuration + 0.1f);
        Assert.True(controller.engineRunning);
    }

    [Fact]
    public void A_traffic_car_at_a_plain_marker_starts_without_a_target_engine_as_it_was_and_standing()
    {
        using var yard = new CarYard();
        // The marker has no LabWayPoint, so there is no next point to aim at, and the car gets
        // neither a target nor a push.
        var marker = new GameObject(yard.World, "Marker");
        var host = new GameObject(yard.World, "Spawner").AddComponent<RoutineHost>();
        var car = yard.Car(CarTemplates.Sedan, Vector3.Zero);
        var driver = TrafficCars.SetUpTraffic(car, marker.Transform, 60f, yard.World.Random.Simulation, host);
        var controller = car.GetComponent<CarController>()!;
        Assert.Null(driver.target);
        Assert.Equal(Vector3.Zero, controller.Body!.Velocity);
        yard.Seconds(2f);
        Assert.False(controller.engineRunning);
        Assert.True(controller.SpeedKmh < 0.5f);
    }

    [Fact]
    public void Traffic_top_speeds_spread_between_half_and_all_of_the_spawner_maximum()
    {
        using var yard = new CarYard();
        var marker = new GameObject(yard.World, "Marker");
        var host = new GameObject(yard.World, "Spawner").AddComponent<RoutineHost>();
        var speeds = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            // A bare box with a body and a controller is enough for SetUpTraffic, and keeps forty
            // cars cheap. They share one spot because no frame is run.
            var car = new GameObject(yard.World, "Car");
            car.AddComponent(new BoxCollider());
            car.AddComponent(new Rigidbody());
            car.AddComponent<CarController>();
            speeds.Add(TrafficCars.SetUpTraffic(car, marker.Transform, 60f, yard.World.Random.Simulation, host).maxSpeed);
        }
        Assert.All(speeds, s => Assert.InRange(s, 30f, 60f));
        // Staying within 30 to 60 would also hold for a constant speed, so both the lowest and the
        // highest third must be drawn from.
        Assert.Contains(speeds, s => s < 40f);
        Assert.Contains(speeds, s => s > 50f);
    }

    [Fact]
    public void A_parked_car_has_its_engine_off_and_does_not_drive()
    {
        using var yard = new CarYard();
        var car = yard.Car(CarTemplates.Van, Vector3.Zero);
        var controller = car.GetComponent<CarController>()!;
        // Switched on first, so the test shows that SetUpParked turns the engine off. The throttle
        // is pressed afterwards, to show that the car ignores it.
        controller.engineRunning = true;
        TrafficCars.SetUpParked(car);
        controller.throttleInput = 1f;
        yard.Seconds(2f);
        Assert.False(controller.engineRunning);
        Assert.False(controller.canControl);
        Assert.True(controller.SpeedKmh < 0.5f);
    }

    [Fact]
    public void CarStop_brakes_a_car_from_20_m_s_to_rest_in_0_4_s()
    {
        using var yard = new CarYard();
        var go = new GameObject(yard.World, "Sled");
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        go.AddComponent(new BoxCollider());
        // Without gravity the sled floats clear of the ground, so friction cannot share in the
        // braking.
        var body = go.AddComponent(new Rigidbody { Mass = 1200f, UseGravity = false });
        yard.Frames(1);
        body.Velocity = new Vector3(20f, 0f, 0f);
        go.AddComponent<CarStop>();
        yard.Frames(1);
        int frames = 0;
        while (body.Velocity.Length() > 1e-3f && frames < 120) { yard.Frames(1); frames++; }
        // 0.4 s is 24 frames, and the range leaves room for the uncounted first frame and the last
        // step. A sled that never stops leaves the loop at 120 and fails here.
        Assert.InRange(frames, 22, 27);
    }

    [Fact]
    public void A_wreck_stops_its_engine_burns_and_is_removed_after_its_delay()
    {
        using var yard = new CarYard();
        var car = yard.Car(CarTemplates.Taxi, Vector3.Zero);
        var controller = car.GetComponent<CarController>()!;
        controller.engineRunning = true;
        yard.Frames(2);
        var life = car.GetComponent<CarLife>()!;
        int wrecked = 0;
        life.Wrecked += _ => wrecked++;
        life.TakeDamage(1000f);
        Assert.Equal(1, wrecked);
        Assert.False(controller.engineRunning);
        Assert.NotEmpty(yard.World.FindObjectsOfType<WreckFire>());
        // Checks both sides of the delay: the wreck is still there a second before it ends and
        // gone half a second after.
        yard.Seconds(CarTemplates.WreckBurnSeconds - 1f);
        Assert.True(car.IsAlive());
        yard.Seconds(1.5f);
        Assert.False(car.IsAlive());
    }
}
