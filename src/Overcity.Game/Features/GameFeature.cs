using Overcity.Engine.Core;
using Overcity.Engine.Storage;

namespace Overcity.Game.Features;

/// <summary>
/// One part of the game (the people, the traffic, the quests, the shop…) as the boot, the levels and the
/// HUD see it. A feature lives in its own folder, derives from this class and is named once in
/// <c>Boot/GameFeatureList</c>; everything central walks that list, so adding a feature edits nothing
/// else. Every hook is optional.
/// </summary>
public abstract class GameFeature
{
    /// <summary>A short name for logs and the --help listing.</summary>
    public abstract string Name { get; }

    /// <summary>The scenes it brings, in build order (the first feature's first scene is the first scene).</summary>
    public virtual IEnumerable<SceneDefinition> Scenes => [];

    /// <summary>Once per start, before the persistent services and the first scene: templates, describers.</summary>
    public virtual void Boot(World world) { }

    /// <summary>Adds what lives for the whole run to the one object kept across scene loads (once per run).</summary>
    public virtual void InstallServices(GameObject services) { }

    /// <summary>Once per start, after the services of every feature stand and before the first scene loads.</summary>
    public virtual void Started(World world) { }

    /// <summary>Stored keys it reads, with the kind it reads them as (the prefs tool writes that kind).</summary>
    public virtual IEnumerable<(string Key, PrefKind Kind)> PrefKeys => [];

    /// <summary>Stored keys made of a prefix and a name (an achievement's id, a hero's name).</summary>
    public virtual IEnumerable<(string Prefix, PrefKind Kind)> PrefPrefixes => [];

    /// <summary>
    /// Adds its part to a level as it is built, once the level's own scenery stands. <paramref name="level"/>
    /// is the level's root object (the city's carries <c>CityLevel</c>); <paramref name="scene"/> names the level.
    /// </summary>
    public virtual void PopulateLevel(Scene scene, GameObject level) { }

    /// <summary>Adds its displays to a level's HUD.</summary>
    public virtual void BuildHud(HudSlots slots) { }

    /// <summary>Windows it can open from anywhere (the main menu, the pause panel, another window), by name.</summary>
    public virtual IEnumerable<(string Name, Action Open)> Windows => [];

    /// <summary>Buttons it adds to the main menu's column and the pause panel.</summary>
    public virtual IEnumerable<MenuEntry> MenuEntries => [];

    /// <summary>Loading-screen tips (text keys) that speak of it: shown only when it is in the build.</summary>
    public virtual IEnumerable<string> TipKeys => [];

    /// <summary>Forgets what it kept in statics when a run's world ends (besides what its classes register themselves).</summary>
    public virtual void ResetRun() { }
}

/// <summary>Where a menu button goes: the main menu's column, the pause panel, or the row of icon buttons under the main menu's column.</summary>
public enum MenuPlace { MainMenu, PauseMenu, MainMenuRow }

/// <summary>
/// A button a feature adds to a menu: its text key, its icon, the button object's name (tests and scripts
/// find it by that) and what it does; lower <paramref name="Order"/> comes first.
/// </summary>
public sealed record MenuEntry(MenuPlace Place, string TextKey, Engine.UI.VectorIcon Icon, string ObjectName, Action OnClick, int Order = 100);
