using Overcity.Engine.Core;

namespace Overcity.Game.Features;

/// <summary>
/// The features of the build, in order, as the boot installed them. Levels, the HUD and the menus read it
/// here; only the boot writes it, so no folder but the boot needs to know every feature.
/// </summary>
public static class FeatureRegistry
{
    private static GameFeature[] all = [];
    private static bool resetsRegistered;

    public static IReadOnlyList<GameFeature> All => all;

    /// <summary>Takes the build's features (the boot, once per start; the same list again changes nothing).</summary>
    public static void Use(IReadOnlyList<GameFeature> features)
    {
        all = [.. features];
        if (resetsRegistered) return;
        resetsRegistered = true;
        // The features' own resets run with every run's end, whichever list is in use then.
        RunReset.Register(nameof(FeatureRegistry), static () =>
        {
            foreach (var feature in all) feature.ResetRun();
        });
    }

    /// <summary>The feature of type <typeparamref name="T"/> in the build, or null.</summary>
    public static T? Get<T>() where T : GameFeature
    {
        foreach (var f in all) if (f is T t) return t;
        return null;
    }

    /// <summary>Lets every feature add its part to a level being built.</summary>
    public static void PopulateLevel(Scene scene, GameObject level)
    {
        foreach (var feature in all) feature.PopulateLevel(scene, level);
    }

    /// <summary>Lets every feature add its displays to a HUD being built.</summary>
    public static void BuildHud(HudSlots slots)
    {
        foreach (var feature in all) feature.BuildHud(slots);
    }

    /// <summary>The menu buttons of every feature for <paramref name="place"/>, by their order.</summary>
    public static IEnumerable<MenuEntry> MenuEntries(MenuPlace place) =>
        all.SelectMany(f => f.MenuEntries).Where(e => e.Place == place).OrderBy(e => e.Order);

    /// <summary>The loading tips (text keys) the build's features bring.</summary>
    public static IEnumerable<string> TipKeys => all.SelectMany(f => f.TipKeys);
}
