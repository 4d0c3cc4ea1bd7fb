using Overcity.Engine.Storage;
using Overcity.Game.Hero;
using Overcity.Game.Hero.Controls;
using Overcity.Game.Progression;

namespace Overcity.Game.Boot;

/// <summary>
/// The kind the game reads each of its stored keys with, so the prefs tool writes a first value the game
/// can use ("max_speedWhiteMan 2" is a decimal, "timeStock" a count of ticks kept as text).
/// </summary>
public static class GamePrefKinds
{
    private static readonly Dictionary<string, PrefKind> Exact = new(StringComparer.Ordinal)
    {
        [ControlSettings.MouseSensitivityKey] = PrefKind.Float,
        [ControlSettings.InvertMouseYKey] = PrefKind.Int,
        [ControlSettings.ShowTouchControlsKey] = PrefKind.Int,
        [AppInfo.PlayerNameKey] = PrefKind.String,
        [AppInfo.MusicVolumeKey] = PrefKind.Float,
        [AppInfo.SoundVolumeKey] = PrefKind.Float,
        [AchievementsManager.XPKey] = PrefKind.Int,
        [AchievementsManager.GoldKey] = PrefKind.Int,
        [AchievementsManager.LevelKey] = PrefKind.Int,
        [Energy.EnergyKey] = PrefKind.Int,
        [Energy.TimeStockKey] = PrefKind.String,
        [Energy.LastTimeLaunchKey] = PrefKind.String,
        [Channel.JPrivacyPolicy.AgreedKey] = PrefKind.String,
    };

    /// <summary>Keys made of a prefix and a name: an achievement's id, a hero's name.</summary>
    private static readonly (string Prefix, PrefKind Kind)[] Prefixed =
    [
        (Achievement.ProgressKeyPrefix, PrefKind.Int),
        (Achievement.RewardKeyPrefix, PrefKind.Int),
        (Achievement.LevelKeyPrefix, PrefKind.Int),
        // Longest first, so no prefix stands in for a longer one that begins with it.
        .. CharParameters.StoredRecord
            .OrderByDescending(v => v.Prefix.Length)
            .Select(v => (v.Prefix, v.Kind == StoredValue.ValueKind.Float ? PrefKind.Float : PrefKind.Int)),
    ];

    /// <summary>The kind the game reads <paramref name="key"/> with, or null for a key it does not define.</summary>
    public static PrefKind? Of(string key)
    {
        if (Exact.TryGetValue(key, out var kind)) return kind;
        foreach (var (prefix, prefixKind) in Prefixed)
            if (key.Length > prefix.Length && key.StartsWith(prefix, StringComparison.Ordinal)) return prefixKind;
        return null;
    }
}
