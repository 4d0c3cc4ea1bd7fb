/*
 * Fires animation events by name through a table of resolved receivers. The first Fire of a name
 * has Resolve collect the handlers added in code, then matching behaviour methods, and stores the
 * array for later firings. AddHandler drops the entry of its name and Forget drops them all, so
 * the next Fire resolves again. The table is keyed by name alone, so one dispatcher must serve one
 * target object.
 */
using System.Reflection;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Animation;

/// <summary>
/// Turns event names into calls on the animated object. Each name is resolved once, to handlers added
/// in code or to parameterless methods of that name on the object's behaviours; later firings only call
/// the stored delegates.
/// </summary>
internal sealed class AnimationEventDispatcher
{
    /// <summary>
    /// Owner is null for handlers added in code, which therefore skip the destroyed check in Fire.
    /// </summary>
    private readonly struct Receiver(Component? owner, Action call)
    {
        public readonly Component? Owner = owner;
        public readonly Action Call = call;
    }

    private readonly Dictionary<string, Receiver[]> resolved = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action>> explicitHandlers = new(StringComparer.Ordinal);

    public void AddHandler(string function, Action handler)
    {
        if (!explicitHandlers.TryGetValue(function, out var list)) explicitHandlers[function] = list = [];
        list.Add(handler);
        resolved.Remove(function);
    }

    public void Forget() => resolved.Clear();

    public void Fire(GameObject target, string function, string clipName)
    {
        if (!resolved.TryGetValue(function, out var receivers))
        {
            receivers = Resolve(target, function);
            // An empty result is stored too, so the warning below comes once per resolve, not at
            // every firing.
            resolved[function] = receivers;
            if (receivers.Length == 0)
                Log.Warning($"[Animator] Event \"{function}\" of clip \"{clipName}\" on \"{target.Name}\" has no receiver.");
        }
        // A handler may call AddHandler or Forget here: this loop keeps its own array, and the
        // change counts from the next firing.
        for (int i = 0; i < receivers.Length; i++)
        {
            var r = receivers[i];
            if (r.Owner is not null && r.Owner.IsDestroyed) continue;
            // In strict mode the exception leaves Fire and the remaining receivers are not called;
            // otherwise it is logged and the loop goes on.
            try { r.Call(); }
            catch (Exception e) when (!StrictMode.On) { Log.Exception(e, $"[Animator] Event \"{function}\" on \"{target.Name}\" failed"); }
        }
    }

    private Receiver[] Resolve(GameObject target, string function)
    {
        var found = new List<Receiver>();
        if (explicitHandlers.TryGetValue(function, out var handlers))
            foreach (var h in handlers) found.Add(new Receiver(null, h));
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var component in target.Components)
        {
            if (component is not Behaviour) continue;
            // Empty parameter types pick the parameterless overload. Private methods count only
            // when declared on the component's own runtime type, since reflection does not return
            // a base class's private ones.
            var method = component.GetType().GetMethod(function, flags, Type.EmptyTypes);
            if (method is null || method.ReturnType != typeof(void)) continue;
            found.Add(new Receiver(component, method.CreateDelegate<Action>(component)));
        }
        return [.. found];
    }
}
