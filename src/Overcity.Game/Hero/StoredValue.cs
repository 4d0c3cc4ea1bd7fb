using Overcity.Engine.Storage;
using Overcity.Game.Hero.Weapons;

namespace Overcity.Game.Hero;

/// <summary>
/// One value of the hero's stored record: its key prefix (the hero's name follows it), how it is stored,
/// the field it lives in, and the range a stat is held to as it loads. Loading and saving both walk the
/// one table of these, so a key can never be read under one name and written under another.
/// </summary>
public sealed class StoredValue
{
    public enum ValueKind { Int, Float }

    public delegate ref int IntField(CharParameters p);
    public delegate ref float FloatField(CharParameters p);

    private readonly IntField? intField;
    private readonly FloatField? floatField;

    private StoredValue(string prefix, ValueKind kind, IntField? intField, FloatField? floatField, float min, float max, Weapon.WeaponID loadedIn)
    {
        Prefix = prefix;
        Kind = kind;
        this.intField = intField;
        this.floatField = floatField;
        Min = min;
        Max = max;
        LoadedIn = loadedIn;
    }

    public string Prefix { get; }
    public ValueKind Kind { get; }
    /// <summary>Lowest value a stat loads as (a missing key reads 0 and so loads as this); counters are not held to a range.</summary>
    public float Min { get; }
    public float Max { get; }
    /// <summary>For a kind of round: the weapon whose loaded rounds count as stock when saved; <c>noWeapon</c> otherwise.</summary>
    public Weapon.WeaponID LoadedIn { get; }

    /// <summary>A counter, stored and loaded as it stands.</summary>
    public static StoredValue Count(string prefix, IntField field) =>
        new(prefix, ValueKind.Int, field, null, int.MinValue, int.MaxValue, Weapon.WeaponID.noWeapon);

    /// <summary>A stock of rounds: saved with the rounds loaded in the weapon in hand, when that weapon takes them.</summary>
    public static StoredValue Rounds(string prefix, IntField field, Weapon.WeaponID loadedIn) =>
        new(prefix, ValueKind.Int, field, null, int.MinValue, int.MaxValue, loadedIn);

    /// <summary>A stat, held to <paramref name="min"/>..<paramref name="max"/> as it loads (never as it is set).</summary>
    public static StoredValue Stat(string prefix, FloatField field, float min, float max) =>
        new(prefix, ValueKind.Float, null, field, min, max, Weapon.WeaponID.noWeapon);

    /// <summary>The key for a hero called <paramref name="charName"/>; made once per name, so a periodic save makes no garbage.</summary>
    public string Key(string charName)
    {
        var cached = lastKey;
        if (cached is not null && ReferenceEquals(cached.Name, charName)) return cached.Key;
        cached = new NamedKey(charName, Prefix + charName);
        lastKey = cached;
        return cached.Key;
    }

    private sealed record NamedKey(string Name, string Key);

    private NamedKey? lastKey;

    public void Load(CharParameters p)
    {
        string key = Key(p.charName);
        if (Kind == ValueKind.Int)
        {
            intField!(p) = PrefStore.GetInt(key);
            return;
        }
        // A damaged or hand-edited store must not give the hero impossible stats (NaN reads as the minimum).
        float v = PrefStore.GetFloat(key);
        floatField!(p) = float.IsNaN(v) ? Min : Math.Clamp(v, Min, Max);
    }

    public void Save(CharParameters p)
    {
        string key = Key(p.charName);
        if (Kind == ValueKind.Float) PrefStore.SetFloat(key, floatField!(p));
        else PrefStore.SetInt(key, LoadedIn == Weapon.WeaponID.noWeapon ? intField!(p) : p.WithLoaded(LoadedIn, intField!(p)));
    }
}
