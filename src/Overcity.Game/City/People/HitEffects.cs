using System.Numerics;
using Overcity.Engine.Core;

namespace Overcity.Game.City.People;

/// <summary>
/// Short-lived hit effects (sparks, puffs) shown for a moment and then put away for the next hit, so a
/// gun fight does not build and destroy objects shot after shot.
/// </summary>
public sealed class HitEffects : EngineSystem
{
    private readonly Dictionary<Template, Stack<GameObject>> idle = [];
    private readonly List<(GameObject Effect, Template Kind, double Until)> shown = new(32);

    public static HitEffects Of(World world) => world.GetOrAddSystem<HitEffects>();

    public int Showing => shown.Count;

    /// <summary>Shows one effect of the template at the point for the given seconds of game time.</summary>
    public GameObject Show(Template template, Vector3 at, float seconds)
    {
        GameObject? go = null;
        if (idle.TryGetValue(template, out var stack))
            while (stack.Count > 0 && go is null)
            {
                var candidate = stack.Pop();
                if (candidate.IsAlive()) go = candidate;
            }
        if (go is null) go = World.Instantiate(template, at, Quaternion.Identity);
        else
        {
            go.Transform.SetPositionAndRotation(at, Quaternion.Identity);
            go.SetActive(true);
        }
        shown.Add((go, template, World.Clock.Time + seconds));
        return go;
    }

    public override void LateFrame()
    {
        double now = World.Clock.Time;
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            var (go, kind, until) = shown[i];
            if (go.IsAlive() && now < until) continue;
            shown.RemoveAt(i);
            if (!go.IsAlive()) continue;
            go.SetActive(false);
            if (!idle.TryGetValue(kind, out var stack)) idle[kind] = stack = new Stack<GameObject>(8);
            stack.Push(go);
        }
    }

    public override void Shutdown()
    {
        idle.Clear();
        shown.Clear();
    }
}
