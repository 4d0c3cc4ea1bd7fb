using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Game.Hero;

namespace Overcity.Game.City.People;

/// <summary>
/// People sent away by the spawners wait here, hidden, for the next spawn of their kind, so a city that
/// keeps its population topped up does not build and tear down whole characters all the time. Only the
/// unhurt on their feet are kept; the hurt, the limp and the dead are destroyed as before.
/// </summary>
public sealed class PeoplePool : EngineSystem
{
    private TemplatePool? made;
    private bool watchingScenes;

    // Made on first use: the system learns its world only once it is added.
    private TemplatePool Pool => made ??= new TemplatePool(World, Reusable, Refresh, keepPerKind: 24);

    public static PeoplePool Of(World world) => world.GetOrAddSystem<PeoplePool>();

    /// <summary>Kept per kind at most; more are destroyed.</summary>
    public int KeepPerKind { get => Pool.KeepPerKind; set => Pool.KeepPerKind = value; }

    /// <summary>People built new, woken from the Pool, and destroyed on release, since the world began.</summary>
    public int Made => Pool.Made;
    public int Reused => Pool.Reused;
    public int Destroyed => Pool.Destroyed;
    public int Waiting => Pool.Waiting;

    /// <summary>A person of the template at the place, woken from the Pool when one waits.</summary>
    public GameObject Take(Template template, Vector3 position, Quaternion rotation)
    {
        WatchScenes();
        return Pool.Take(template, position, rotation);
    }

    /// <summary>Sends a person away: kept for later when whole and standing, destroyed otherwise.</summary>
    public void Release(GameObject go) => Pool.Release(go);

    private static bool Reusable(GameObject go)
    {
        var life = go.GetComponent<CharLife>();
        var tpc = go.GetComponent<ThirdPersonCharacter>();
        var ragdoll = go.GetComponent<RagdollHelper>();
        return life is { IsDead: false } && tpc.IsAlive() && ragdoll is not null && !ragdoll.ragdolled
               && go.GetComponent<FollowToPlayerNPC>() is null;
    }

    /// <summary>A woken person starts as a new one would: full health and stamina, its brain at its start.</summary>
    private static void Refresh(GameObject go)
    {
        go.GetComponent<CharLife>()?.RestoreHealth();
        if (go.GetComponent<ThirdPersonCharacter>() is { } tpc) tpc.ResetForReuse();
        go.GetComponent<AICharacter>()?.ResetForReuse();
        go.GetComponent<AIChar>()?.ResetForReuse();
    }

    /// <summary>
    /// The Pool lives as long as the world, its people only as long as their level: when a scene goes,
    /// the people it took with it are forgotten, so an unloaded level is not held in memory through them.
    /// </summary>
    private void WatchScenes()
    {
        if (watchingScenes) return;
        watchingScenes = true;
        World.Scenes.SceneUnloaded += _ => Pool.ForgetTheGone();
    }

    public override void Shutdown() => made?.Clear();
}
