using System.Numerics;

namespace Overcity.Engine.Core;

/// <summary>
/// Objects sent away wait here, hidden, for the next object of their template, so whatever keeps a
/// population topped up (people, traffic) does not build and tear down whole objects all the time. Its
/// owner says which objects may be kept (<c>reusable</c>) and how a woken one starts afresh (<c>refresh</c>);
/// the rest are destroyed, as are those beyond <see cref="KeepPerKind"/>.
/// </summary>
public sealed class TemplatePool(World world, Func<GameObject, bool> reusable, Action<GameObject> refresh, int keepPerKind)
{
    private readonly Dictionary<Template, Stack<GameObject>> free = [];
    private readonly Dictionary<GameObject, Template> kinds = [];
    private readonly List<GameObject> gone = [];

    /// <summary>Kept per kind at most; more are destroyed.</summary>
    public int KeepPerKind { get; set; } = keepPerKind;

    /// <summary>Objects built new, woken from the pool, and destroyed on release, since the pool began.</summary>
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

    /// <summary>An object of the template at the place, woken from the pool when one waits.</summary>
    public GameObject Take(Template template, Vector3 position, Quaternion rotation)
    {
        if (free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                if (!go.IsAlive()) continue;
                go.Transform.SetPositionAndRotation(position, rotation);
                go.SetActive(true);
                refresh(go);
                Reused++;
                return go;
            }
        }
        var made = world.Instantiate(template, position, rotation);
        kinds[made] = template;
        Made++;
        return made;
    }

    /// <summary>Sends an object away: kept for later when its owner says it may be, destroyed otherwise.</summary>
    public void Release(GameObject go)
    {
        if (!go.IsAlive()) return;
        if (!kinds.TryGetValue(go, out var template) || !reusable(go))
        {
            Drop(go);
            return;
        }
        if (!free.TryGetValue(template, out var stack)) free[template] = stack = new Stack<GameObject>(KeepPerKind);
        if (stack.Count >= KeepPerKind)
        {
            Drop(go);
            return;
        }
        go.SetActive(false);
        stack.Push(go);
    }

    private void Drop(GameObject go)
    {
        kinds.Remove(go);
        SceneEntity.Destroy(go);
        Destroyed++;
    }

    /// <summary>Forgets the objects that are gone (a scene that went took them), so nothing keeps them in memory.</summary>
    public void ForgetTheGone()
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
        // A template only gone objects used keeps nothing alive either.
        foreach (var template in free.Where(p => p.Value.Count == 0).Select(p => p.Key).ToList()) free.Remove(template);
    }

    /// <summary>Lets go of everything (the world ends).</summary>
    public void Clear()
    {
        free.Clear();
        kinds.Clear();
    }
}
