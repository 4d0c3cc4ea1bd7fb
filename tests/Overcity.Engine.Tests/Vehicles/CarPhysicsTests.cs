/*
 * Checks the handling of a single simulated car against plausible real-world figures: springs,
 * acceleration, top speed, braking, reversing, cornering, slopes, handbrake and engine start. Each
 * test places a car on its own TestTrack, sets the input fields and advances the track by seconds,
 * by steps or until a condition holds. Inputs stay as set until the test changes them, so a
 * manoeuvre is a sequence of assignments with time run in between.
 */
using System.Numerics;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Vehicles;

namespace Overcity.Engine.Tests.Vehicles;

[Collection("World")]
public class CarPhysicsTests
{
    /// <summary>
    /// The Y part of the right vector is the sine of the roll, so 0.087 means about 5 degrees. The
    /// clamp keeps a rounding error just past 1 from turning Asin into NaN.
    /// </summary>
    private static float RollDegrees(CarController car) => MathF.Asin(Math.Clamp(car.Transform.Right.Y, -1f, 1f)) * MathX.Rad2Deg;

    [Fact]
    public void A_car_settles_on_its_springs_and_falls_asleep()
    {
        using var track = new TestTrack();
        var car = track.Car(Vector3.Zero, engineRunning: false);
        track.Seconds(3f);
        Assert.Equal(CarBody.RideHeight(car.tuning), car.Transform.Position.Y, 0.02f);
        Assert.Equal(4, car.GroundedWheels);
        Assert.True(car.IsSleeping);
    }

    [Fact]
    public void Full_throttle_pulls_away_through_the_gears()
    {
        using var track = new TestTrack();
        var car = track.Car(Vector3.Zero);
        // Lets the car settle on its springs before the throttle opens.
        track.Seconds(0.5f);
        car.throttleInput = 1f;
        float to100 = track.Until(() => car.SpeedKmh >= 100f, 30f);
        // A car that never gets to 100 km/h fails here too, because NaN lies outside the range.
        Assert.InRange(to100, 6f, 16f);
        Assert.True(car.Gear >= 3, $"gear {car.Gear}");
        Assert.InRange(car.Rpm, car.tuning.Engine.IdleRpm, car.tuning.Engine.RedlineRpm);
        // Straight ahead: no drift sideways, nose level.
        Assert.InRange(car.Transform.Position.X, -0.5f, 0.5f);
        Assert.True(car.Transform.Up.Y > 0.995f);
    }

    [Fact]
    public void Full_throttle_holds_at_the_cars_top_speed()
    {
        using var track = new TestTrack();
        // The with expression changes a copy, so the shared default tuning stays as it is for
        // other tests.
        var car = track.Car(Vector3.Zero, tuning: CarTuning.Default with { TopSpeedKmh = 60f });
        track.Seconds(0.5f);
        car.throttleInput = 1f;
        Assert.False(float.IsNaN(track.Until(() => car.SpeedKmh >= 55f, 20f)), "never reached 55 km/h");
        float top = 0f;
        // Follows the car for 5 s after it reaches 55 km/h. The peak catches an overshoot, and the
        // last check catches a car that falls back.
        for (int i = 0; i < 20; i++) { track.Seconds(0.25f); top = MathF.Max(top, car.SpeedKmh); }
        Assert.InRange(top, 56f, 60.5f);
        Assert.InRange(car.SpeedKmh, 55f, 60.5f);
    }

    [Fact]
    public void A_car_without_a_running_engine_or_without_control_does_not_drive()
    {
        using var track = new TestTrack();
        var off = track.Car(Vector3.Zero, engineRunning: false);
        // Placed 10 m to the side so that the two cars cannot touch.
        var uncontrolled = track.Car(new Vector3(10f, 0f, 0f));
        uncontrolled.canControl = false;
        track.Seconds(0.5f);
        off.throttleInput = uncontrolled.throttleInput = 1f;
        track.Seconds(3f);
        Assert.True(off.SpeedKmh < 0.5f);
        Assert.True(uncontrolled.SpeedKmh < 0.5f);
    }

    [Fact]
    public void Braking_from_100_kmh_stops_within_a_plausible_distance_and_straight()
    {
        using var track = new TestTrack();
        var car = track.Car(Vector3.Zero);
        car.throttleInput = 1f;
        track.Until(() => car.SpeedKmh >= 100f, 30f);
        car.throttleInput = 0f;
        car.brakeInput = 1f;
        var from = car.Transform.Position;
        // From 100 km/h, or 27.8 m/s, stopping in 36 m takes about 10.7 m/s² on average and
        // stopping in 70 m about 5.5, by v²/2d.
        float seconds = track.Until(() => car.SpeedKmh < 0.5f, 10f);
        float distance = Vector3.Distance(from, car.Transform.Position);
        // Dry road, about 0.8-1 g: 39-49 m from 100 km/h; an old car on worn tyres needs up to 70.
        Assert.InRange(distance, 36f, 70f);
        Assert.InRange(seconds, 2.5f, 5f);
        Assert.InRange(car.Transform.Position.X, -1f, 1f);
        // The brake input is still full here, so a brake that acted as reverse would show up as
        // speed.
        track.Seconds(1f);
        Assert.True(car.SpeedKmh < 0.5f, "the brakes do not reverse the car");
    }

    [Fact]
    public void Reverse_after_standing_and_throttle_against_the_motion_brakes()
    {
        using var track = new TestTrack();
        var car = track.Car(Vector3.Zero);
        car.throttleInput = -1f;
        track.Seconds(2f);
        Assert.True(car.ForwardSpeed < -2f, $"speed {car.ForwardSpeed}");
        Assert.Equal(-1, car.Gear);
        car.throttleInput = 1f;
        // Two steps are enough for the input to act but too few to stop the car, so it is still
        // rolling backwards when IsBraking is read.
        track.Steps(2);
        Assert.True(car.IsBraking);
        // ForwardSpeed is negative in reverse, so rising above -0.3 means the car has almost
        // stopped.
        float stop = track.Until(() => car.ForwardSpeed > -0.3f, 5f);
        Assert.False(float.IsNaN(stop));
    }

    [Fact]
    public void A_junction_at_30_kmh_is_turned_without_rolling_or_lifting_a_wheel()
    {
        using var track = new TestTrack();
        var car = track.Car(Vector3.Zero);
        car.throttleInput = 1f;
        track.Until(() => car.SpeedKmh >= 30f, 10f);
        // Hold about 30 km/h and turn right through a quarter circle of a city corner (about 10 m).
        float startHeading = car.Transform.EulerAngles.Y;
        float maxRoll = 0f, minSpeed = float.MaxValue;
        int minGrounded = 4;
        float turned = 0f;
        // Ends at a quarter turn or after 300 steps, whichever comes first; the check on turned
        // below tells the two apart.
        for (int i = 0; i < 300 && turned < 90f; i++)
        {
            car.steerInput = 0.55f;
            // A simple on-off control that holds the speed near 30 km/h through the bend.
            car.throttleInput = car.SpeedKmh < 30f ? 0.6f : 0f;
            track.Steps(1);
            maxRoll = MathF.Max(maxRoll, MathF.Abs(RollDegrees(car)));
            minGrounded = Math.Min(minGrounded, car.GroundedWheels);
            minSpeed = MathF.Min(minSpeed, car.SpeedKmh);
            turned = MathF.Abs(MathX.DeltaAngle(startHeading, car.Transform.EulerAngles.Y));
        }
        Assert.True(turned >= 90f, $"turned {turned}");
        // The lower bound demands a little lean, so a body that does not react to cornering fails
        // as well.
        Assert.InRange(maxRoll, 0.1f, 5f);
        Assert.Equal(4, minGrounded);
        Assert.True(minSpeed > 20f, $"slowed to {minSpeed}");
        Assert.True(car.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void Steering_lock_narrows_with_speed()
    {
        using var track = new TestTrack();
        var car = track.Car(Vector3.Zero);
        car.steerInput = 1f;
        // Gives the wheels time to reach full lock before the angle is read.
        track.Seconds(0.5f);
        float standing = car.SteerAngle;
        car.steerInput = 0f;
        car.throttleInput = 1f;
        track.Until(() => car.SpeedKmh >= 110f, 30f);
        car.steerInput = 0.05f; // a touch, so the lock itself is read at speed
        track.Steps(1);
        car.steerInput = 1f;
        // Short enough that the car is still fast when the steering angle is read.
        track.Seconds(0.3f);
        Assert.Equal(car.tuning.MaxSteerAngle, standing, 0.5f);
        Assert.True(car.SteerAngle < 15f, $"lock at speed {car.SteerAngle}");
    }

    [Theory]
    [InlineData(true, 0f, 0.1f)]
    [InlineData(false, 2f, 100f)]
    public void On_a_slope_the_handbrake_holds_the_car_and_without_it_the_car_rolls(bool handbrake, float minMoved, float maxMoved)
    {
        using var track = new TestTrack();
        track.Slope(new Vector3(0f, 0f, 10f), 10f);
        var tuning = CarTuning.Default;
        // On the middle of the slope, nose uphill.
        var rotation = Rotation.Euler(-10f, 0f, 0f);
        var go = track.Car(Vector3.Zero, engineRunning: false);
        var along = rotation.Rotate(Vector3.UnitZ);
        // Starts 20 m up the slope and one ride height out along its normal, so the wheels meet
        // the surface without a drop.
        go.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 10f) + along * 20f + rotation.Rotate(Vector3.UnitY) * CarBody.RideHeight(tuning), rotation);
        go.handbrakeInput = handbrake;
        track.Seconds(1f);
        // Taken after a second, so movement from settling on the springs is not counted as
        // rolling.
        var settled = go.Transform.Position;
        track.Seconds(5f);
        float moved = Vector3.Distance(settled, go.Transform.Position);
        Assert.InRange(moved, minMoved, maxMoved);
    }

    [Fact]
    public void A_handbrake_turn_slides_the_rear_and_slows_the_car()
    {
        using var track = new TestTrack();
        var car = track.Car(Vector3.Zero);
        car.throttleInput = 1f;
        track.Until(() => car.SpeedKmh >= 50f, 10f);
        car.throttleInput = 0f;
        car.handbrakeInput = true;
        // Slip is read early, while the car is still sliding; the loss of speed is judged after 2
        // s in all.
        track.Seconds(0.5f);
        Assert.True(car.Slip > 0.5f, $"slip {car.Slip}");
        Assert.True(car.IsBraking);
        track.Seconds(1.5f);
        Assert.True(car.SpeedKmh < 35f, $"speed {car.SpeedKmh}");
    }

    [Fact]
    public void The_engine_starts_after_its_start_time_and_the_toggle_switches_it_off()
    {
        using var track = new TestTrack();
        var car = track.Car(Vector3.Zero, engineRunning: false);
        int starts = 0, stops = 0;
        car.EngineStarting += _ => starts++;
        car.EngineStopped += _ => stops++;
        track.Steps(1);
        car.StartEngineSequence();
        // The repeated call during a start must have no effect, which the count of one
        // EngineStarting event confirms.
        car.StartEngineSequence();
        Assert.True(car.IsStartingEngine);
        track.Seconds(car.tuning.Engine.StartDuration * 0.5f);
        Assert.False(car.engineRunning);
        // Together with the half before it this makes 1.5 times the start duration, so the engine
        // must be running by now.
        track.Seconds(car.tuning.Engine.StartDuration);
        Assert.True(car.engineRunning);
        Assert.Equal(1, starts);
        car.ToggleEngine();
        Assert.False(car.engineRunning);
        Assert.Equal(1, stops);
        // Toggling a stopped engine goes through the start sequence again instead of running at
        // once.
        car.ToggleEngine();
        Assert.True(car.IsStartingEngine);
    }
}
