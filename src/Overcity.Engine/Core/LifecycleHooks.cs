/*
 * Finds by reflection which per-frame hooks a behaviour type overrides, and keeps the lists
 * through which hooks are called. The flags are cached per type, so later lookups skip reflection.
 * A list and its behaviours share state: each behaviour stores its index in listSlots under the
 * list's slot, -1 meaning absent, so Add and Remove need no search.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Overcity.Engine.Core;

[Flags]
internal enum LifecycleHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    AfterAnimation = 8,
}

/// <summary>Which per-frame hooks a behaviour type overrides, found once per type.</summary>
internal static class LifecycleHookCache
{
    private static readonly ConcurrentDictionary<Type, LifecycleHooks> Cache = new();

    public static LifecycleHooks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static LifecycleHooks Compute(Type type)
    {
        var hooks = LifecycleHooks.None;
        if (Overrides(type, nameof(Behaviour.Update))) hooks |= LifecycleHooks.Update;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) hooks |= LifecycleHooks.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) hooks |= LifecycleHooks.LateUpdate;
        if (Overrides(type, nameof(Behaviour.AfterAnimation))) hooks |= LifecycleHooks.AfterAnimation;
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // A method that only hides the hook with "new" is its own base definition and does not
        // count; an override inherited from an intermediate class does.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>
/// Behaviours that receive one hook, iterated by index. Removal leaves a hole that is compacted after
/// the pass, so the list can change while it is being walked; additions wait for the next pass.
/// </summary>
internal sealed class BehaviourList(int slot)
{
    private readonly List<Behaviour?> items = new(256);
    private int holes;

    public int Count => items.Count - holes;

    public void Add(Behaviour b)
    {
        if (b.listSlots[slot] >= 0) return;
        b.listSlots[slot] = items.Count;
        items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        int i = b.listSlots[slot];
        if (i < 0) return;
        // Removing the entry outright would shift later ones, breaking their stored indexes and
        // any walk in progress.
        items[i] = null;
        b.listSlots[slot] = -1;
        holes++;
    }

    public void Run(Action<Behaviour> call)
    {
        // Fixed before the walk, so behaviours appended by a call are left out of this pass.
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            var b = items[i];
            if (b is null || b.destroyRequested) continue;
            call(b);
        }
        Compact();
    }

    private void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            // Stored indexes must follow the move: [A, null, C] becomes [A, C], C's slot goes from
            // 2 to 1, and the leftover tail entry is cut.
            b.listSlots[slot] = w;
            items[w++] = b;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
