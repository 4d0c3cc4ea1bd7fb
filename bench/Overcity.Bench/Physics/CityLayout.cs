using System.Numerics;
using Overcity.Engine.Core;

namespace Overcity.Bench.Physics;

/// <summary>The benchmark city: where everything stands and which rays are cast, identical for both sides.</summary>
internal sealed class CityLayout
{
    public const int RaysPerStep = 300;
    public const float StepLength = 0.02f;
    public const float GroundSize = 420f;

    public readonly record struct Box(Vector3 Center, Vector3 Size);
    public readonly record struct Ray(Vector3 Origin, Vector3 Direction, float Length);

    public required Box[] Buildings { get; init; }
    public required Vector3[] Cars { get; init; }
    public required Vector3[] Walkers { get; init; }
    /// <summary>Fixed rays of shots and sight lines, reused in rotation; walkers add their own ground rays.</summary>
    public required Ray[] Shots { get; init; }

    public static readonly Vector3 CarSize = new(2f, 1.5f, 4.5f);
    public const float CarMass = 1200f;
    public const float WalkerRadius = 0.3f;
    public const float WalkerHeight = 1.8f;
    public const float WalkerMass = 80f;

    /// <param name="statics">How many static boxes stand in the city (the generated level has about 3,200).</param>
    public static CityLayout Create(ulong seed, int statics = 1000)
    {
        var rng = new Pcg32(seed);
        float F(float lo, float hi) => lo + (hi - lo) * rng.Value;

        var buildings = new Box[statics];
        int side = Math.Max(32, (int)MathF.Ceiling(MathF.Sqrt(statics)));
        for (int i = 0; i < buildings.Length; i++)
        {
            int gx = i % side - (side - 32) / 2, gz = i / side - (side - 32) / 2;
            var size = new Vector3(F(6, 10), F(6, 40), F(6, 10));
            buildings[i] = new Box(new Vector3((gx - 16) * 12f, size.Y / 2f, (gz - 16) * 12f), size);
        }
        // Cars and walkers use the streets between the blocks (x and z at odd multiples of 6).
        var cars = new Vector3[40];
        for (int i = 0; i < cars.Length; i++) cars[i] = new Vector3((i % 8 - 4) * 12f + 6f, 1.2f, (i / 8 - 2) * 12f + 6f + F(-2, 2));
        var walkers = new Vector3[60];
        for (int i = 0; i < walkers.Length; i++) walkers[i] = new Vector3((i % 10 - 5) * 12f + 6f + F(-1, 1), WalkerHeight / 2f + 0.01f, (i / 10 - 3) * 12f + 6f);
        var shots = new Ray[4096];
        for (int i = 0; i < shots.Length; i++)
        {
            // Shots are fired from the streets, along or across them.
            float along = F(-180, 180), street = (rng.Range(0, 31) - 16) * 12f + 6f + F(-1.5f, 1.5f);
            var origin = i % 2 == 0 ? new Vector3(along, F(0.5f, 3f), street) : new Vector3(street, F(0.5f, 3f), along);
            float yaw = F(0, MathF.Tau);
            shots[i] = new Ray(origin, Vector3.Normalize(new Vector3(MathF.Cos(yaw), F(-0.1f, 0.05f), MathF.Sin(yaw))), 100f);
        }
        return new CityLayout { Buildings = buildings, Cars = cars, Walkers = walkers, Shots = shots };
    }

    /// <summary>The walking velocity of walker <paramref name="i"/> at step <paramref name="step"/>: slow circles.</summary>
    public static Vector3 WalkVelocity(int i, int step)
    {
        float a = step * StepLength * 0.8f + i;
        return new Vector3(MathF.Cos(a) * 1.5f, 0f, MathF.Sin(a) * 1.5f);
    }

    public int ShotCount => RaysPerStep - Walkers.Length;
}
