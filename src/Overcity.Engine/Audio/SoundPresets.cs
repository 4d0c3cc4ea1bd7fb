using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Audio;

/// <summary>
/// Sounds made on demand by name: a game registers its builders (usually from <see cref="Synth"/>) at
/// boot, and anything that wants a sound asks by name and seed. The same name and seed give the same clip.
/// </summary>
public static class SoundPresets
{
    private static readonly object Gate = new();
    // Replaced whole on every registration, so lookups read it without a lock.
    private static Dictionary<string, Func<int, AudioClip>> builders = new(StringComparer.Ordinal);

    public static IReadOnlyCollection<string> Names => builders.Keys;

    public static bool Exists(string name) => builders.ContainsKey(name);

    /// <summary>Adds (or replaces) the builder of <paramref name="name"/>; it gets the seed of the take.</summary>
    public static void Register(string name, Func<int, AudioClip> build) => RegisterAll([new(name, build)]);

    /// <summary>Adds (or replaces) every builder of a set at once.</summary>
    public static void RegisterAll(IEnumerable<KeyValuePair<string, Func<int, AudioClip>>> set)
    {
        lock (Gate)
        {
            var copy = new Dictionary<string, Func<int, AudioClip>>(builders, StringComparer.Ordinal);
            foreach (var (name, build) in set)
            {
                ArgumentException.ThrowIfNullOrWhiteSpace(name);
                copy[name] = build ?? throw new ArgumentNullException(nameof(set), $"The sound \"{name}\" has no builder.");
            }
            builders = copy;
        }
    }

    /// <summary>The named sound; an unknown name logs and gives a short silence so callers carry on.</summary>
    public static AudioClip Create(string name, int seed = 1)
    {
        if (builders.TryGetValue(name, out var build)) return build(seed);
        Log.Warning($"[Audio] There is no sound preset named \"{name}\"; using silence.");
        return new AudioClip(name, new short[Synth.DefaultSampleRate / 20], Synth.DefaultSampleRate);
    }
}
