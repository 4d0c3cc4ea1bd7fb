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
    /// <summary>Kept per kind at most; more are destroyed.</summary>
    public int KeepPerKind { get; set; } = 24;

    private readonly Dictionary<Template, Stack<GameObject>> free = [];
    private readonly Dictionary<GameObject, Template> kinds = [];
    private readonly List<GameObject> gone = [];
    private bool watchingScenes;

    public static PeoplePool Of(World world) => world.GetOrAddSystem<PeoplePool>();

    /// <summary>People built new, woken from the pool, and destroyed on release, since the world began.</summary>
    public int Made { get; private set; }
    public int Reused { get; private set; }
    public int Destroyed { get; private set; }

    public int Waiting
    {
        get
        {
            int n = 0;
            foreach (var s in free.Values) n += s.Count;
            return n;
        }
    }

    /// <summary>A person of the template at the place, woken from the pool when one waits.</summary>
    public GameObject Take(Template template, Vector3 position, Quaternion rotation)
    {
        WatchScenes();
        if (free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                if (!go.IsAlive()) continue;
                go.Transform.SetPositionAndRotation(position, rotation);
                go.SetActive(true);
                Refresh(go);
                Reused++;
                return go;
            }
        }
        var made = World.Instantiate(template, position, rotation);
        kinds[made] = template;
        Made++;
        return made;
    }

    /// <summary>Sends a person away: kept for later when whole and standing, destroyed otherwise.</summary>
    public void Release(GameObject go)
    {
        if (!go.IsAlive()) return;
        if (!kinds.TryGetValue(go, out var template) || !Reusable(go))
        {
            kinds.Remove(go);
            SceneEntity.Destroy(go);
            Destroyed++;
            return;
        }
        if (!free.TryGetValue(template, out var stack)) free[template] = stack = new Stack<GameObject>(KeepPerKind);
        if (stack.Count >= KeepPerKind)
        {
            kinds.Remove(go);
            SceneEntity.Destroy(go);
            Destroyed++;
            return;
        }
        go.SetActive(false);
        stack.Push(go);
    }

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
    /// The pool lives as long as the world, its people only as long as their level: when a scene goes,
    /// the people it took with it are forgotten, so an unloaded level is not held in memory through them.
    /// </summary>
    private void WatchScenes()
    {
        if (watchingScenes) return;
        watchingScenes = true;
        World.Scenes.SceneUnloaded += _ => ForgetTheGone();
    }

    private void ForgetTheGone()
    {
        foreach (var go in kinds.Keys)
            if (!go.IsAlive()) gone.Add(go);
        foreach (var go in gone) kinds.Remove(go);
        gone.Clear();
        foreach (var (template, stack) in free)
        {
            if (stack.Count == 0) continue;
            foreach (var go in stack)
                if (go.IsAlive()) gone.Add(go);
            stack.Clear();
            for (int i = gone.Count - 1; i >= 0; i--) stack.Push(gone[i]);
            gone.Clear();
        }
        // A template only a gone level used keeps nothing alive either.
        foreach (var template in free.Where(p => p.Value.Count == 0).Select(p => p.Key).ToList()) free.Remove(template);
    }

    public override void Shutdown()
    {
        free.Clear();
        kinds.Clear();
    }
}
