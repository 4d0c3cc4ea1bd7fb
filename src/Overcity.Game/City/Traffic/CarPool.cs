using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Vehicles;

namespace Overcity.Game.City.Traffic;

/// <summary>
/// Cars a spawner left behind wait here, hidden, for its next car of their kind, so the traffic round the
/// camera is not built and torn down whole all the time (the traffic spawner has one; a pool of cars
/// without a driver would serve parked ones). Only whole cars of the pool's kind are kept (not a wreck,
/// not the one the hero sits in); the rest are destroyed as before.
/// </summary>
public sealed class CarPool(World world, bool withDriver)
{
    /// <summary>Kept per kind at most; more are destroyed.</summary>
    public int KeepPerKind { get; set; } = 8;

    private readonly Dictionary<Template, Stack<GameObject>> free = [];
    private readonly Dictionary<GameObject, Template> kinds = [];

    /// <summary>Cars built new, woken from the pool, and destroyed on release, since the world began.</summary>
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

    /// <summary>A car of the template at the place, woken from the pool when one waits.</summary>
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
                Refresh(go);
                Reused++;
                return go;
            }
        }
        var made = world.Instantiate(template, position, rotation);
        kinds[made] = template;
        Made++;
        return made;
    }

    /// <summary>Sends a car away: kept for later when whole and driven by its driver, destroyed otherwise.</summary>
    public void Release(GameObject go)
    {
        if (!go.IsAlive()) return;
        if (!kinds.TryGetValue(go, out var template) || !Reusable(go))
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

    private bool Reusable(GameObject go)
    {
        if (go.GetComponent<CarLife>() is not { IsDead: false }) return false;
        // A traffic car whose driver is gone, or a parked car someone gave a driver, is not the kind any more.
        if (go.GetComponent<CarController>() is null || (go.GetComponent<CarAIDriver>() is not null) != withDriver) return false;
        // The hero's own car is never sent away under the hero.
        return CarEnterBtn.inst is not { inCar: true, target: { } driven } || !ReferenceEquals(driven.Root, go.Transform.Root);
    }

    /// <summary>A woken car starts as a new one would: whole, engine off, standing, its driver with no target yet.</summary>
    private static void Refresh(GameObject go)
    {
        go.GetComponent<CarLife>()?.RestoreHealth();
        go.GetComponent<CarController>()?.ResetForReuse();
        go.GetComponent<CarAIDriver>()?.ResetForReuse();
        if (go.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

}
