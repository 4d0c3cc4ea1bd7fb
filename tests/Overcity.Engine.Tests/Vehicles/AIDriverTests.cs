/*
 * Runs AI-driven cars through simulated road scenes and checks the outcome: where the car is, how
 * fast it goes, which target it holds and whether it hit something. Each test builds a TestTrack,
 * places way points, cars and obstacles, attaches a CarAIDriver and then advances the track before
 * asserting. Way points hand out their successor through NextWayPoint, which lets the tests steer
 * the route and, with CountingJunction, count how often an exit is drawn. HitCounter reports
 * collisions back to the test.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Vehicles;

namespace Overcity.Engine.Tests.Vehicles;

/// <summary>A way point of a test road: a fixed successor, or itself at a dead end.</summary>
internal sealed class TestWayPoint : Behaviour, IWayPoint
{
    /// <summary>
    /// Null makes this a dead end: NextWayPoint then returns the point itself, so asking for a
    /// successor leads nowhere new.
    /// </summary>
    public TestWayPoint? next;
    public IWayPoint NextWayPoint() => next ?? (IWayPoint)this;
}

/// <summary>
/// xUnit runs classes of the same collection one after another, so the other classes marked "World"
/// do not run beside this one.
/// </summary>
[Collection("World")]
public class AIDriverTests
{
    private static TestWayPoint Point(TestTrack track, Vector3 at)
    {
        var go = new GameObject(track.World, "Way Point");
        go.Transform.Position = at;
        return go.AddComponent<TestWayPoint>();
    }

    /// <summary>
    /// The settings go into the initializer so they are in place when the component is added. A
    /// test that needs other ray lengths changes them on the returned driver; a null target leaves
    /// the driver without a destination.
    /// </summary>
    private static CarAIDriver Driver(CarController car, Transform? target, float maxSpeed = 50f)
    {
        var driver = car.GameObject.AddComponent(new CarAIDriver { maxSpeed = maxSpeed, target = target, sideRayLength = 3f, wideRayLength = 20f, tightRayLength = 20f });
        return driver;
    }

    [Fact]
    public void The_driver_marks_its_car_and_moves_on_to_the_next_way_point_within_4_m()
    {
        using var track = new TestTrack();
        var a = Point(track, new Vector3(0f, 0f, 40f));
        var b = Point(track, new Vector3(0f, 0f, 80f));
        a.next = b;
        var car = track.Car(Vector3.Zero);
        var driver = Driver(car, a.Transform);
        Assert.True(car.drivenByAI);
        // Until gives NaN when the condition is not met within the 20 s, which the next check
        // turns into a failure.
        float reached = track.Until(() => ReferenceEquals(driver.target, b.Transform), 20f);
        Assert.False(float.IsNaN(reached));
        float flat = new Vector2(car.Transform.Position.X - a.Transform.Position.X, car.Transform.Position.Z - a.Transform.Position.Z).Length();
        // The upper bound is the switching radius; the lower one shows that the driver switched
        // soon after entering it, not when already on top of the point.
        Assert.InRange(flat, 3.0f, 4f);
    }

    [Fact]
    public void A_dead_end_stays_the_target_and_the_car_stops_near_it()
    {
        using var track = new TestTrack();
        var end = Point(track, new Vector3(0f, 0f, 50f));
        var car = track.Car(Vector3.Zero);
        var driver = Driver(car, end.Transform);
        track.Seconds(25f);
        Assert.Same(end.Transform, driver.target);
        Assert.True(car.SpeedKmh < 3f, $"speed {car.SpeedKmh}");
        // The point is at 50, so the car may stop up to 15 m short of it or 6 m past it.
        Assert.InRange(car.Transform.Position.Z, 35f, 56f);
    }

    [Fact]
    public void A_target_that_is_not_a_way_point_is_approached_and_kept()
    {
        using var track = new TestTrack();
        // A bare object without an IWayPoint has no successor to offer, so the driver has to treat
        // it as the final destination.
        var finish = new GameObject(track.World, "Finish");
        finish.Transform.Position = new Vector3(30f, 0f, 40f);
        var car = track.Car(Vector3.Zero);
        var driver = Driver(car, finish.Transform);
        track.Seconds(20f);
        Assert.Same(finish.Transform, driver.target);
        var flat = car.Transform.Position - finish.Transform.Position;
        // Height is dropped so that only the distance along the ground counts.
        flat.Y = 0f;
        Assert.True(flat.Length() < 8f, $"{flat.Length()} m short");
        Assert.True(car.SpeedKmh < 5f);
    }

    [Theory]
    [InlineData(40f, 180f)]
    // A driver told more than the car can do keeps to the car's top speed.
    [InlineData(120f, 40f)]
    public void The_speed_limit_holds_on_a_long_straight(float driverLimit, float carTopSpeed)
    {
        using var track = new TestTrack();
        // Far enough that the end of the road plays no part: 20 s at 44 km/h, about 12 m/s, cover
        // some 245 m.
        var far = Point(track, new Vector3(0f, 0f, 1200f));
        var car = track.Car(Vector3.Zero, tuning: CarTuning.Default with { TopSpeedKmh = carTopSpeed });
        Driver(car, far.Transform, maxSpeed: driverLimit);
        float top = 0f;
        // Keeps the highest of 40 samples over 20 s, so an overshoot that is later corrected still
        // counts.
        for (int i = 0; i < 40; i++) { track.Seconds(0.5f); top = MathF.Max(top, car.SpeedKmh); }
        // One range serves both cases because the lower limit is 40 in each: the driver's in the
        // first, the car's in the second.
        Assert.InRange(top, 32f, 44f);
    }

    [Fact]
    public void A_follower_keeps_its_gap_behind_a_slower_car_and_stops_behind_it_without_touching()
    {
        using var track = new TestTrack();
        var far = Point(track, new Vector3(0f, 0f, 1200f));
        var leader = track.Car(new Vector3(0f, 0f, 30f));
        var leadDriver = Driver(leader, far.Transform, maxSpeed: 30f);
        var follower = track.Car(Vector3.Zero);
        Driver(follower, far.Transform, maxSpeed: 60f);
        int hits = 0;
        follower.GameObject.AddComponent(new HitCounter(() => hits++));
        track.Seconds(20f);
        // Centre distance less one body length is the bumper-to-bumper gap; this holds because
        // both cars use the same tuning and drive along Z.
        float gap = leader.Transform.Position.Z - follower.Transform.Position.Z - leader.tuning.BodySize.Z;
        Assert.InRange(gap, 3f, 25f);
        Assert.InRange(follower.SpeedKmh, 20f, 36f);
        // The leader stops dead: the follower stops behind it.
        leadDriver.Enabled = false;
        // The leader's driver is switched off first so that it does not replace this brake input
        // with its own.
        leader.brakeInput = 1f;
        track.Seconds(10f);
        gap = leader.Transform.Position.Z - follower.Transform.Position.Z - leader.tuning.BodySize.Z;
        Assert.InRange(gap, 0.8f, 8f);
        Assert.Equal(0, hits);
    }

    [Fact]
    public void A_wall_across_the_road_stops_the_car_and_it_backs_off_instead_of_pushing()
    {
        using var track = new TestTrack();
        var beyond = Point(track, new Vector3(0f, 0f, 200f));
        var wall = new GameObject(track.World, "Wall");
        wall.Transform.Position = new Vector3(0f, 2f, 40f);
        // The wall spans x from -15 to 15 and its near face is at z = 39.5, the value the position
        // check uses.
        wall.AddComponent(new BoxCollider { Size = new Vector3(30f, 4f, 1f) });
        var car = track.Car(Vector3.Zero);
        var driver = Driver(car, beyond.Transform);
        int hits = 0;
        car.GameObject.AddComponent(new HitCounter(() => hits++));
        bool backed = false;
        // Backing off may last only a few steps, so it is looked for after each single step and
        // remembered; a look at the end could miss it.
        for (int i = 0; i < 600; i++) { track.Steps(1); backed |= driver.IsBackingOff; }
        // Half a body length in front of the centre is the nose, which must still be short of the
        // wall.
        Assert.True(car.Transform.Position.Z < 39.5f - car.tuning.BodySize.Z * 0.5f);
        Assert.True(backed);
        Assert.Equal(0, hits);
    }

    [Fact]
    public void Two_cars_due_at_a_crossing_together_do_not_meet_there()
    {
        using var track = new TestTrack();
        // One heading north and one heading east, both 30 m short of the crossing at the origin.
        var north = Point(track, new Vector3(0f, 0f, 300f));
        var east = Point(track, new Vector3(300f, 0f, 0f));
        var a = track.Car(new Vector3(0f, 0f, -30f));
        // Yaw 90 turns the nose towards +X. This car starts 28 m out and the other 30 m, so they
        // are due at nearly the same time.
        var b = track.Car(new Vector3(-28f, 0f, 0f), yaw: 90f);
        Driver(a, north.Transform, maxSpeed: 40f);
        Driver(b, east.Transform, maxSpeed: 40f);
        int hits = 0;
        // Counting on one car is enough, since a collision between the two involves both.
        a.GameObject.AddComponent(new HitCounter(() => hits++));
        track.Seconds(15f);
        Assert.Equal(0, hits);
        // Without this, two cars that wait for each other forever would pass the test.
        Assert.True(a.Transform.Position.Z > 30f && b.Transform.Position.X > 30f, "both went on through the crossing");
    }

    [Fact]
    public void A_car_turning_towards_a_car_beside_it_waits_instead_of_cutting_it_off()
    {
        using var track = new TestTrack();
        // The driven car wants to go right; a car stands just off its right front corner.
        var right = Point(track, new Vector3(40f, 0f, 12f));
        var car = track.Car(Vector3.Zero);
        var beside = track.Car(new Vector3(2.6f, 0f, 2.2f), engineRunning: false);
        // The handbrake keeps the standing car in place, so a shift from its starting x of 2.6
        // points to a push.
        beside.handbrakeInput = true;
        Driver(car, right.Transform, maxSpeed: 30f);
        int hits = 0;
        car.GameObject.AddComponent(new HitCounter(() => hits++));
        track.Seconds(3f);
        Assert.Equal(0, hits);
        Assert.True(beside.Transform.Position.X < 2.7f, "the car beside was pushed");
    }

    [Fact]
    public void A_car_standing_half_in_the_lane_ahead_is_not_run_into()
    {
        using var track = new TestTrack();
        var far = Point(track, new Vector3(0f, 0f, 600f));
        // Parked so that only its inner 7 cm overlap the width of the car coming along, as a car left at
        // the kerb sticks out into the lane; the driver has the traffic's short obstacle rays.
        var parked = track.Car(new Vector3(1.68f, 0f, 60f), engineRunning: false);
        parked.canControl = false;
        var car = track.Car(Vector3.Zero);
        var driver = Driver(car, far.Transform, maxSpeed: 40f);
        // Overrides the 20 m set by Driver. At 40 km/h, about 11 m/s, 5 m is less than half a
        // second of warning.
        driver.wideRayLength = driver.tightRayLength = 5f;
        int hits = 0;
        car.GameObject.AddComponent(new HitCounter(() => hits++));
        // At 40 km/h 15 s are worth about 165 m, well past the parked car at 60 m.
        track.Seconds(15f);
        Assert.Equal(0, hits);
    }

    [Fact]
    public void Without_a_target_the_car_stands()
    {
        using var track = new TestTrack();
        var car = track.Car(Vector3.Zero);
        Driver(car, null);
        track.Seconds(3f);
        Assert.True(car.SpeedKmh < 0.5f);
    }

    private sealed class HitCounter(Action onHit) : Behaviour, ICollisionHandler
    {
        /// <summary>
        /// Contact with the object named "Asphalt" is left out, so touching the road surface does
        /// not count as a hit.
        /// </summary>
        public void OnCollisionEnter(Collision collision)
        {
            if (collision.Collider.GameObject.Name != "Asphalt") onHit();
        }
    }
}

/// <summary>A junction of a test road: each draw of the next point takes the next exit in turn, and is counted.</summary>
internal sealed class CountingJunction : Behaviour, IWayPoint
{
    public List<IWayPoint> exits = [];
    public int Draws { get; private set; }
    /// <summary>
    /// The index moves on after each draw, so three exits come out as 0, 1, 2, 0. With no exits the
    /// junction returns itself and the draw is not counted.
    /// </summary>
    public IWayPoint NextWayPoint() => exits.Count == 0 ? this : exits[Draws++ % exits.Count];
}

[Collection("World")]
public class AIDriverExitTests
{
    [Fact]
    public void The_exit_is_drawn_once_per_way_point_and_is_the_one_the_car_looked_ahead_to()
    {
        using var track = new TestTrack();
        var junction = new GameObject(track.World, "Junction").AddComponent<CountingJunction>();
        junction.Transform.Position = new Vector3(0f, 0f, 40f);
        // The exits differ in direction, so a second draw would give another target: the first is
        // the one at x = -30, the next the one at 0.
        foreach (var x in new[] { -30f, 0f, 30f })
        {
            var exit = new GameObject(track.World, "Exit").AddComponent<TestWayPoint>();
            exit.Transform.Position = new Vector3(x, 0f, 70f);
            junction.exits.Add(exit);
        }
        var car = track.Car(Vector3.Zero);
        var driver = car.GameObject.AddComponent(new CarAIDriver { maxSpeed = 40f, target = junction.Transform, sideRayLength = 3f, wideRayLength = 20f, tightRayLength = 20f });
        Transform? lookedAhead = driver.UpcomingTarget;
        float reached = track.Until(() =>
        {
            // Sampled only while the junction is still the target. Once the driver has switched,
            // UpcomingTarget no longer describes the choice made at the junction, so the last
            // value from before is kept.
            if (ReferenceEquals(driver.target, junction.Transform)) lookedAhead = driver.UpcomingTarget;
            return !ReferenceEquals(driver.target, junction.Transform);
        }, 20f);
        Assert.False(float.IsNaN(reached));
        // Hundreds of steps of looking ahead drew one exit, and the car took that one.
        Assert.Equal(1, junction.Draws);
        Assert.NotNull(lookedAhead);
        Assert.Same(lookedAhead, driver.target);
    }
}
