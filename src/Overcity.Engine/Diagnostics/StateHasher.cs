using System.Numerics;
using Overcity.Engine.Core;

namespace Overcity.Engine.Diagnostics;

/// <summary>
/// Folds values into one 64-bit fingerprint, bit for bit: two runs that print the same value went through
/// the same states. A multiply-rotate mix per 64-bit word, then a final avalanche. Floats go in by their
/// bits (so -0 and 0 differ, as they may in later arithmetic); text by its characters, never by
/// <see cref="string.GetHashCode()"/>, which changes with every process.
/// </summary>
public sealed class StateHasher
{
    private const ulong Offset = 14695981039346656037UL;

    private ulong hash = Offset;

    /// <summary>How many values went in; a walk that skipped something shows it here too.</summary>
    public long Count { get; private set; }

    /// <summary>The fingerprint so far, mixed so that close inputs give far-apart values.</summary>
    public ulong Value
    {
        get
        {
            ulong h = hash ^ (ulong)Count;
            h ^= h >> 33;
            h *= 0xFF51AFD7ED558CCDUL;
            h ^= h >> 33;
            h *= 0xC4CEB9FE1A85EC53UL;
            h ^= h >> 33;
            return h;
        }
    }

    public void Reset()
    {
        hash = Offset;
        Count = 0;
    }

    public StateHasher Add(ulong value)
    {
        // One multiply-rotate-multiply per word: cheap enough to fingerprint every contact event.
        hash = BitOperations.RotateLeft(hash ^ (value * 0x9E3779B97F4A7C15UL), 27) * 0xC2B2AE3D27D4EB4FUL;
        Count++;
        return this;
    }

    public StateHasher Add(long value) => Add((ulong)value);
    public StateHasher Add(int value) => Add((ulong)(uint)value);
    public StateHasher Add(bool value) => Add(value ? 1UL : 0UL);
    public StateHasher Add(float value) => Add((ulong)BitConverter.SingleToUInt32Bits(value));
    public StateHasher Add(double value) => Add(BitConverter.DoubleToUInt64Bits(value));
    public StateHasher Add(Vector2 v) => Add(v.X).Add(v.Y);
    public StateHasher Add(Vector3 v) => Add(v.X).Add(v.Y).Add(v.Z);
    public StateHasher Add(Quaternion q) => Add(q.X).Add(q.Y).Add(q.Z).Add(q.W);

    /// <summary>
    /// Whom or what a component aims at (a way point, a person to follow): the object's name and where it
    /// stands, which tell apart the points of a road and the people of a street; nothing, or something
    /// destroyed, goes in as one marker.
    /// </summary>
    public StateHasher AddTarget(Transform? target)
    {
        if (target is null || !target.IsAlive()) return Add(ulong.MaxValue - 1);
        return Add(target.GameObject.Name).Add(target.Position);
    }

    public StateHasher Add(string? text)
    {
        if (text is null) return Add(ulong.MaxValue);
        Add(text.Length);
        foreach (char c in text) Add((ulong)c);
        return this;
    }

    /// <summary>The fingerprint as the shell compares it: sixteen hex digits.</summary>
    public static string Format(ulong value) => value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// A component or system whose fields are part of the simulation: it adds them to the world's state hash,
/// in a fixed order, leaving out what only drawing or sound reads.
/// </summary>
public interface IStateHashed
{
    void HashState(StateHasher hash);
}

/// <summary>
/// On a field of an <see cref="IStateHashed"/> component: the field is not part of the simulation's state
/// (a designer value read once, a cache, what only drawing reads), or it goes into the hash through
/// another member. Says why, so the state hash's coverage test lets it through and a reader knows.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class NotHashedAttribute(string why) : Attribute
{
    public string Why { get; } = why;
}
