using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;

namespace Overcity.Game.Features;

/// <summary>
/// Windows any screen can open by name (the shop from the main menu, the leaderboard from the profile),
/// so one window never needs to know the feature of another. Features bring them; a name nobody brought
/// opens nothing and says so once.
/// </summary>
public static class GameWindows
{
    public const string Shop = "Shop";
    public const string Store = "Store";
    public const string Collection = "Collection";
    public const string Profile = "Profile";
    public const string Achievements = "Achievements";
    public const string Leaderboard = "Leaderboard";
    public const string Social = "Social";
    public const string Sharing = "Sharing";
    public const string Rate = "Rate";
    public const string Casino = "Casino";

    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    static GameWindows() => RunReset.Register(nameof(GameWindows), () => { lock (reported) reported.Clear(); });

    /// <summary>Whether a feature in the build opens <paramref name="name"/>.</summary>
    public static bool Has(string name) => Find(name) is not null;

    /// <summary>Opens <paramref name="name"/>; false (one line per name and run) when no feature brings it.</summary>
    public static bool Open(string name)
    {
        var open = Find(name);
        if (open is null)
        {
            bool first;
            lock (reported) first = reported.Add(name);
            if (first) Log.Warning($"[Windows] No window named \"{LogText.Value(name)}\" is in this build.");
            return false;
        }
        open();
        return true;
    }

    private static Action? Find(string name)
    {
        foreach (var feature in FeatureRegistry.All)
            foreach (var (n, open) in feature.Windows)
                if (n == name) return open;
        return null;
    }
}
