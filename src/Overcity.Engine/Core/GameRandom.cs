using System.Numerics;

namespace Overcity.Engine.Core;

/// <summary>
/// PCG32 generator: small, fast, allocation-free and identical on every machine, so a seed replays a run.
/// </summary>
public sealed class Pcg32
{
    private ulong state;
    private ulong increment;

    public Pcg32(ulong seed, ulong stream = 54) => Reseed(seed, stream);

    public void Reseed(ulong seed, ulong stream = 54)
    {
        state = 0;
        increment = (stream << 1) | 1;
        NextUInt();
        state += seed;
        NextUInt();
    }

    public uint NextUInt()
    {
        ulong old = state;
        state = old * 6364136223846793005UL + increment;
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        uint span = (uint)(max - min);
        uint threshold = (uint)(-span % span);
        uint r;
        do { r = NextUInt(); } while (r < threshold);
        return min + (int)(r % span);
    }

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    public bool Chance(float probability) => Value < probability;

    public Vector2 InsideUnitCircle()
    {
        float a = Value * MathF.Tau;
        float r = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    public Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f);
        float a = Value * MathF.Tau;
        float r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    public Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt(Value);

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];

    /// <summary>Where the stream stands: two streams that hash alike draw the same numbers from here on.</summary>
    public void HashState(Diagnostics.StateHasher hash) => hash.Add(state).Add(increment);
}

/// <summary>
/// The two random streams: the simulation stream (seeded, drives everything that changes the game) and
/// the cosmetic stream (sparks, dust, idle variation) so effects never disturb a replay.
/// </summary>
public sealed class GameRandom
{
    public GameRandom(ulong seed)
    {
        Seed = seed;
        Simulation = new Pcg32(seed, 1);
        Cosmetic = new Pcg32(seed ^ 0x9E3779B97F4A7C15UL, 2);
    }

    public ulong Seed { get; }
    public Pcg32 Simulation { get; }
    public Pcg32 Cosmetic { get; }
}
