using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Core;

/// <summary>
/// Forgets what a run left in static fields when its world ends: scene singletons, caches, event lists.
/// A class registers its reset once, from its static constructor, so only the classes a run touched are
/// reset; <see cref="World.Dispose"/> runs them all last, so the next world starts as a fresh process would.
/// </summary>
public static class RunReset
{
    private static readonly List<(string Owner, Action Reset)> resets = [];
    private static readonly object gate = new();

    /// <summary>Adds <paramref name="reset"/>, named by <paramref name="owner"/> for the log when it fails.</summary>
    public static void Register(string owner, Action reset)
    {
        lock (gate) resets.Add((owner, reset));
    }

    /// <summary>Adds the reset of <typeparamref name="T"/>'s statics.</summary>
    public static void Register<T>(Action reset) => Register(typeof(T).Name, reset);

    /// <summary>How many resets are registered (tests).</summary>
    public static int Count
    {
        get { lock (gate) return resets.Count; }
    }

    /// <summary>Runs every registered reset, in the order they came; one that throws is logged and the rest still run.</summary>
    public static void ResetAll()
    {
        (string Owner, Action Reset)[] all;
        lock (gate) all = resets.ToArray();
        foreach (var (owner, reset) in all)
        {
            try { reset(); }
            catch (Exception e) when (!StrictMode.On) { Log.Exception(e, $"[RunReset] Forgetting {owner} failed"); }
        }
    }
}
