using System.Numerics;
using Overcity.Engine.Core;

namespace Overcity.Game.Hero.Weapons;

/// <summary>
/// Objects that come and go often (blasts) made once per template and reused: an object that has done
/// its work switches itself off, and the next spawn of its template takes it up again, waking its
/// components as if new. One pool per scene, made on first use.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    private readonly List<(Template template, GameObject instance)> items = [];

    public int Count => items.Count;

    public static ObjectPool For(World world)
    {
        // The last pool found is kept: searching the scene on every blast would allocate.
        if (last is { } known && known.IsAlive() && ReferenceEquals(known.World, world)) return known;
        var found = world.FindObjectOfType<ObjectPool>();
        last = found is not null && found.IsAlive() ? found : new GameObject(world, "Object Pool").AddComponent<ObjectPool>();
        return last;
    }

    private static ObjectPool? last;

    /// <summary>An idle object of the template moved to <paramref name="position"/> and switched on, or a new one.</summary>
    public GameObject Spawn(Template template, Vector3 position)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var (t, go) = items[i];
            if (!ReferenceEquals(t, template)) continue;
            if (!go.IsAlive())
            {
                items.RemoveAt(i--);
                continue;
            }
            if (go.ActiveSelf) continue;
            go.Transform.SetPositionAndRotation(position, Quaternion.Identity);
            go.SetActive(true);
            return go;
        }
        var made = World.Instantiate(template, position, Quaternion.Identity);
        items.Add((template, made));
        return made;
    }
}

/// <summary>Switches its object off a while after it was switched on, handing it back to its pool.</summary>
public sealed class PoolReturn : Behaviour
{
    public float after = 3f;
    private float age;

    protected override void OnEnable() => age = 0f;

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age >= after) GameObject.SetActive(false);
    }
}
