using Overcity.Engine.Core;
using Overcity.Game.Hero;

namespace Overcity.Game.City;

/// <summary>
/// The scene's hub where the spawning, injuries and deaths of characters (the hero's too) are announced.
/// Listeners add themselves when enabled and remove themselves when disabled; callbacks run in the order
/// they were added, inside the raiser's call.
/// </summary>
public sealed class NPCEventMaster : Behaviour
{
    public delegate void NPCSpawnedHandler(CharLife life);
    public delegate void NPCDamagedHandler(CharLife life, GameObject? damageSource);
    public delegate void NPCDiedHandler(CharLife life);

    public event NPCSpawnedHandler? OnNPCSpawned;
    public event NPCDamagedHandler? OnNPCDamaged;
    public event NPCDiedHandler? OnNPCDied;

    private static NPCEventMaster? cached;
    // Where a search last came back empty: every hit asks for the hub, so a scene without one is searched
    // once, not on every hit, until a scene change (or a new world) could have brought one.
    private static World? searchedWorld;
    private static Scene? searchedScene;

    /// <summary>The hub of the loaded scene (found again after a scene change), or null when it has none.</summary>
    public static NPCEventMaster? Instance
    {
        get
        {
            if (!World.HasCurrent) return null;
            var world = World.Current;
            if (cached is not null && cached.IsAlive() && cached.World == world) return cached;
            var scene = world.Scenes.ActiveScene;
            if (cached is null && searchedWorld == world && searchedScene == scene) return null;
            cached = world.FindObjectOfType<NPCEventMaster>();
            searchedWorld = world;
            searchedScene = scene;
            return cached;
        }
    }

    protected override void Awake()
    {
        // A hub left from an earlier world (a finished run, a test) is not this world's; a hub made after
        // an empty search is found here, without another search.
        if (cached is null || !cached.IsAlive() || cached.World != World) cached = this;
    }

    public bool HasDamagedListeners => OnNPCDamaged is not null;
    public bool HasDiedListeners => OnNPCDied is not null;

    public void RaiseSpawned(CharLife life) => OnNPCSpawned?.Invoke(life);
    public void RaiseDamaged(CharLife life, GameObject? damageSource) => OnNPCDamaged?.Invoke(life, damageSource);
    public void RaiseDied(CharLife life) => OnNPCDied?.Invoke(life);
}
