using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Vehicles;

namespace Overcity.Engine.Tests.Vehicles;

/// <summary>
/// A flat asphalt square 3 km across, with a ramp-shaped slope to park on, for driving cars on the kit.
/// Stepped at 60 frames a second with the default 50 Hz physics step.
/// </summary>
internal sealed class TestTrack : IDisposable
{
    // Watches the log from before the world exists until after it is gone.
    private readonly ErrorWatch errors = new();
    public World World { get; } = new(seed: 7);
    public PhysicsSystem Physics => PhysicsSystem.Of(World);

    public TestTrack()
    {
        var ground = new GameObject(World, "Asphalt");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(3000f, 1f, 3000f) });
    }

    public void Steps(int steps)
    {
        long target = World.Clock.FixedStepCount + steps;
        while (World.Clock.FixedStepCount < target) World.Tick(1f / 60f);
    }

    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / World.Clock.FixedDeltaTime));

    /// <summary>Runs step by step until the condition holds or the time is up; returns the seconds it took (or NaN).</summary>
    public float Until(Func<bool> condition, float maxSeconds)
    {
        float dt = World.Clock.FixedDeltaTime;
        for (float t = 0f; t < maxSeconds; t += dt)
        {
            if (condition()) return t;
            Steps(1);
        }
        return float.NaN;
    }

    public CarController Car(Vector3 position, float yaw = 0f, CarTuning? tuning = null, bool engineRunning = true)
    {
        tuning ??= CarTuning.Default;
        var go = new GameObject(World, "Car");
        go.Transform.SetPositionAndRotation(position + new Vector3(0f, CarBody.RideHeight(tuning), 0f), Rotation.Euler(0f, yaw, 0f));
        var car = CarBody.Setup(go, tuning);
        car.engineRunning = engineRunning;
        return car;
    }

    /// <summary>A slope rising along +Z by <paramref name="degrees"/>, 40 m long and 12 m wide, its foot at <paramref name="foot"/>.</summary>
    public void Slope(Vector3 foot, float degrees)
    {
        var go = new GameObject(World, "Slope");
        float length = 40f;
        var rotation = Rotation.Euler(-degrees, 0f, 0f);
        var along = rotation.Rotate(Vector3.UnitZ);
        var up = rotation.Rotate(Vector3.UnitY);
        go.Transform.SetPositionAndRotation(foot + along * (length * 0.5f) - up * 0.5f, rotation);
        go.AddComponent(new BoxCollider { Size = new Vector3(12f, 1f, length) });
    }

    public void Dispose()
    {
        World.Dispose();
        errors.Dispose();
    }
}
