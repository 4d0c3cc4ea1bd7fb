/*
 * Checks that WorldStateHash gives equal values for equal runs and reacts to car and driver state
 * that has not yet moved a body. Drive builds the same scene in a new TestTrack and runs it for
 * two seconds. One test compares two such worlds, and the other changes a single value in one
 * world and hashes it again without stepping.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Vehicles;

namespace Overcity.Engine.Tests.Vehicles;

/// <summary>The state hash sees a car's controls, engine and gearbox and its driver, not only its body.</summary>
[Collection("World")]
public class CarStateHashTests
{
    /// <summary>A car driven for two seconds towards the first of two way points, beside a parked one.</summary>
    private static (TestTrack track, CarController car, CarAIDriver driver, TestWayPoint second) Drive()
    {
        var track = new TestTrack();
        var first = new GameObject(track.World, "Way Point").AddComponent<TestWayPoint>();
        first.Transform.Position = new Vector3(0f, 0f, 60f);
        var second = new GameObject(track.World, "Way Point").AddComponent<TestWayPoint>();
        second.Transform.Position = new Vector3(0f, 0f, 120f);
        first.next = second;
        track.Car(new Vector3(6f, 0f, 10f));
        var car = track.Car(Vector3.Zero);
        var driver = car.GameObject.AddComponent(new CarAIDriver { maxSpeed = 50f, target = first.Transform });
        // Two seconds at no more than 50 km/h is under 28 m, so the first way point is still the
        // target and switching to the second is a real change. The caller has to dispose the
        // returned track.
        track.Seconds(2f);
        return (track, car, driver, second);
    }

    [Fact]
    public void Two_drives_of_the_same_scene_hash_alike_and_the_car_is_moving()
    {
        var (a, carA, _, _) = Drive();
        var (b, _, _, _) = Drive();
        using (a)
        using (b)
        {
            // Guards against two hashes that agree only because nothing happened.
            Assert.True(carA.SpeedKmh > 5f, $"{carA.SpeedKmh} km/h");
            Assert.Equal(WorldStateHash.Compute(a.World), WorldStateHash.Compute(b.World));
        }
    }

    [Theory]
    [InlineData("gear")]
    [InlineData("throttle")]
    [InlineData("brake")]
    [InlineData("handbrake")]
    [InlineData("steer")]
    [InlineData("engine")]
    [InlineData("control")]
    [InlineData("target")]
    [InlineData("speed limit")]
    public void A_change_the_bodies_do_not_show_yet_changes_the_hash(string change)
    {
        var (track, car, driver, second) = Drive();
        using var _ = track;
        ulong before = WorldStateHash.Compute(track.World);
        // Hashing twice without a step shows that computing the hash does not itself change it.
        Assert.Equal(before, WorldStateHash.Compute(track.World));
        // The new value is derived from the current one so that it differs whatever the drive left
        // behind: steer goes to -1 from a positive value and to 1 otherwise. A name without a case
        // here changes nothing and fails the final check.
        switch (change)
        {
            case "gear": car.SelectGear(car.Gear == 1 ? 2 : 1); break;
            case "throttle": car.throttleInput = -car.throttleInput - 0.5f; break;
            case "brake": car.brakeInput = car.brakeInput > 0.5f ? 0f : 1f; break;
            case "handbrake": car.handbrakeInput = !car.handbrakeInput; break;
            case "steer": car.steerInput = car.steerInput > 0f ? -1f : 1f; break;
            case "engine": car.engineRunning = !car.engineRunning; break;
            case "control": car.canControl = !car.canControl; break;
            case "target": driver.target = second.Transform; break;
            case "speed limit": driver.maxSpeed += 10f; break;
        }
        Assert.NotEqual(before, WorldStateHash.Compute(track.World));
    }
}
