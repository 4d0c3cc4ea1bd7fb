using Overcity.Engine.Storage;
using Overcity.Game.Features;

namespace Overcity.Game.Boot;

/// <summary>
/// The kind the game reads each of its stored keys with, so the prefs tool writes a first value the game
/// can use ("max_speedWhiteMan 2" is a decimal, "timeStock" a count of ticks kept as text). Each feature
/// names its own keys; this walks them.
/// </summary>
public static class GamePrefKinds
{
    private static readonly Lazy<(Dictionary<string, PrefKind> Exact, (string Prefix, PrefKind Kind)[] Prefixed)> Table =
        new(() => Build(GameFeatureList.All));

    private static (Dictionary<string, PrefKind>, (string, PrefKind)[]) Build(IReadOnlyList<GameFeature> features)
    {
        var exact = new Dictionary<string, PrefKind>(StringComparer.Ordinal);
        foreach (var f in features)
            foreach (var (key, kind) in f.PrefKeys)
                if (!exact.TryAdd(key, kind) && exact[key] != kind)
                    throw new InvalidOperationException($"Two features read the stored key \"{key}\" as different kinds.");
        // Longest first, so no prefix stands in for a longer one that begins with it.
        var prefixed = features.SelectMany(f => f.PrefPrefixes).Distinct().OrderByDescending(p => p.Prefix.Length).ToArray();
        return (exact, prefixed);
    }

    /// <summary>The kind the game reads <paramref name="key"/> with, or null for a key it does not define.</summary>
    public static PrefKind? Of(string key)
    {
        var (exact, prefixed) = Table.Value;
        if (exact.TryGetValue(key, out var kind)) return kind;
        foreach (var (prefix, prefixKind) in prefixed)
            if (key.Length > prefix.Length && key.StartsWith(prefix, StringComparison.Ordinal)) return prefixKind;
        return null;
    }
}
