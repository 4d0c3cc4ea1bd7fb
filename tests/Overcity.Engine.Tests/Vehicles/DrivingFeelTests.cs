/*
 * Drives a car on a flat TestTrack by setting its input fields, stepping the physics and reading
 * back speed, position and steer angle. One test presses the car against a wall and then steers it
 * free. The other compares the wheel angle at speed with the angle at standstill, each on its own
 * track.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Vehicles;

namespace Overcity.Engine.Tests.Vehicles;

[Collection("World")]
public sealed class DrivingFeelTests
{
    [Fact]
    public void A_car_driven_into_a_wall_gets_away_with_the_throttle_and_a_turn_within_two_seconds()
    {
        using var track = new TestTrack();
        var wall = new GameObject(track.World, "Wall");
        wall.Transform.Position = new Vector3(0f, 1.5f, 30f);
        // The wall is 1 m thick around z = 30, so its near face is at 29.5. The car's position
        // stays short of that by part of its length, hence the looser 25 below.
        wall.AddComponent(new BoxCollider { Size = new Vector3(30f, 3f, 1f) });
        var car = track.Car(Vector3.Zero);
        car.canControl = true;
        car.throttleInput = 1f;
        // Into the wall, and pressed against it for a while with the throttle held.
        track.Seconds(6f);
        Assert.True(car.SpeedKmh < 3f, $"still at {car.SpeedKmh:0} km/h");
        float pressedZ = car.Transform.Position.Z;
        Assert.True(pressedZ > 25f, $"it never reached the wall ({pressedZ:0.0})");

        // Full lock and the throttle: the car scrapes round and away along the wall.
        car.steerInput = 1f;
        var from = car.Transform.Position;
        // Until returns NaN when 2 s pass before the car is 3 m from where it was pressed.
        float took = track.Until(() => Vector3.Distance(car.Transform.Position, from) > 3f, 2f);
        Assert.False(float.IsNaN(took), $"pinned: moved {Vector3.Distance(car.Transform.Position, from):0.0} m in 2 s at {car.SpeedKmh:0} km/h");
    }

    [Fact]
    public void At_town_speed_the_wheels_turn_slower_than_at_a_crawl()
    {
        using var track = new TestTrack();
        var car = track.Car(Vector3.Zero);
        car.canControl = true;
        car.throttleInput = 1f;
        track.Until(() => car.SpeedKmh > 49f, 20f);
        car.throttleInput = 0.3f;
        car.steerInput = 1f;
        track.Seconds(0.1f);
        float atSpeed = MathF.Abs(car.SteerAngle);

        using var slow = new TestTrack();
        var crawl = slow.Car(Vector3.Zero);
        crawl.canControl = true;
        crawl.steerInput = 1f;
        // The same 0.1 s at full lock as the fast car had, so neither had longer to turn its
        // wheels.
        slow.Seconds(0.1f);
        float atCrawl = MathF.Abs(crawl.SteerAngle);
        Assert.True(atSpeed < atCrawl * 0.6f, $"{atSpeed:0.0}° at 49 km/h against {atCrawl:0.0}° standing");
    }
}
