/*
 * Both classes keep listeners in a plain list that Invoke walks by index, so slots must not shift
 * while any Invoke is running. Remove and Clear therefore blank slots during a call, and the
 * outermost Invoke compacts the list as it ends. Nothing here locks, so callers must keep use to
 * one thread at a time.
 */
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Core;

/// <summary>
/// A multicast event. Listeners run in the order they were added; a listener may add or remove
/// listeners (itself included) while being called; an exception in one is logged and the rest still run.
/// </summary>
public sealed class Signal
{
    private readonly List<Action?> listeners = [];
    private int depth;
    private bool hasHoles;

    public int Count => listeners.Count(l => l is not null);

    public void Add(Action listener) => listeners.Add(listener);

    /// <summary>
    /// Takes out the first match only, so a listener added twice still runs once per Invoke
    /// afterwards.
    /// </summary>
    public void Remove(Action listener)
    {
        int i = listeners.IndexOf(listener);
        if (i < 0) return;
        // With [A, B, C], if B removed A by shifting, the list would shrink to two and the loop's
        // read of index 2 would throw.
        if (depth > 0) { listeners[i] = null; hasHoles = true; }
        else listeners.RemoveAt(i);
    }

    public void Clear()
    {
        if (depth > 0) { for (int i = 0; i < listeners.Count; i++) listeners[i] = null; hasHoles = true; }
        else listeners.Clear();
    }

    public void Invoke()
    {
        depth++;
        int count = listeners.Count; // listeners added during the call wait for the next one
        try
        {
            for (int i = 0; i < count; i++)
            {
                var l = listeners[i];
                if (l is null) continue;
                try { l(); }
                catch (Exception e) when (!StrictMode.On) { Log.Exception(e, "[Signal] Listener failed"); }
            }
        }
        finally
        {
            // A nested Invoke leaves depth above zero, so holes stay until the outer loop stops
            // indexing. Being in finally, this also runs when strict mode lets an exception
            // through.
            if (--depth == 0 && hasHoles) { listeners.RemoveAll(x => x is null); hasHoles = false; }
        }
    }
}

/// <inheritdoc cref="Signal"/>
public sealed class Signal<T>
{
    private readonly List<Action<T>?> listeners = [];
    private int depth;
    private bool hasHoles;

    public int Count => listeners.Count(l => l is not null);

    public void Add(Action<T> listener) => listeners.Add(listener);

    public void Remove(Action<T> listener)
    {
        int i = listeners.IndexOf(listener);
        if (i < 0) return;
        if (depth > 0) { listeners[i] = null; hasHoles = true; }
        else listeners.RemoveAt(i);
    }

    public void Clear()
    {
        // Listeners not yet reached are skipped; one added after this lands behind the holes and
        // survives compaction.
        if (depth > 0) { for (int i = 0; i < listeners.Count; i++) listeners[i] = null; hasHoles = true; }
        else listeners.Clear();
    }

    public void Invoke(T value)
    {
        depth++;
        int count = listeners.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var l = listeners[i];
                if (l is null) continue;
                try { l(value); }
                catch (Exception e) when (!StrictMode.On) { Log.Exception(e, "[Signal] Listener failed"); }
            }
        }
        finally
        {
            if (--depth == 0 && hasHoles) { listeners.RemoveAll(x => x is null); hasHoles = false; }
        }
    }
}
