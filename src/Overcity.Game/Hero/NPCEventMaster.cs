using Overcity.Engine.Core;
using Overcity.Game.Hero;

namespace Overcity.Game.Hero;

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

    // Every hit asks for the hub, so a scene without one is searched once, not on every hit.
    private static readonly SceneLookup<NPCEventMaster> lookup = new();

    /// <summary>The hub of the loaded scene (found again after a scene change), or null when it has none.</summary>
    public static NPCEventMaster? Instance => lookup.Get();

    protected override void Awake()
    {
        // A hub left from an earlier world (a finished run, a test) is not this world's; a hub made after
        // an empty search is found here, without another search.
        if (lookup.Known is null) lookup.Set(this);
    }

    public bool HasDamagedListeners => OnNPCDamaged is not null;
    public bool HasDiedListeners => OnNPCDied is not null;

    public void RaiseSpawned(CharLife life) => OnNPCSpawned?.Invoke(life);
    public void RaiseDamaged(CharLife life, GameObject? damageSource) => OnNPCDamaged?.Invoke(life, damageSource);
    public void RaiseDied(CharLife life) => OnNPCDied?.Invoke(life);
}
