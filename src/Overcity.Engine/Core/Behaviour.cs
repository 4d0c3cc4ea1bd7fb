using System.Collections;

namespace Overcity.Engine.Core;

/// <summary>
/// A component with a life cycle. The world calls only the hooks a type overrides.
/// Order within a frame: fixed updates (each fixed step) → updates → routines → animation →
/// late updates → after-animation pass → end of frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool enableHooked;
    internal bool started;
    internal bool startQueued;
    internal LifecycleHooks hooks;
    internal readonly int[] listSlots = [-1, -1, -1, -1];
    internal List<Routine>? routines;
    internal List<DelayedCall>? delayedCalls;

    /// <summary>An enabled behaviour on an active object receives updates.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsDestroyed) return;
            if (value) World.TryEnable(this);
            else World.TryDisable(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and hooked up.</summary>
    public bool IsActiveAndEnabled => enableHooked;

    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    /// <summary>After the animators have posed their skeletons this frame: code that rotates bones goes here.</summary>
    protected internal virtual void AfterAnimation() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Once when the run ends (the window closes or the last frame ran), before the world goes away.</summary>
    protected internal virtual void OnApplicationQuit() { }

    // --- timed routines -------------------------------------------------------------

    /// <summary>
    /// Runs a routine: its first step runs inside this call. It stops when the behaviour is destroyed
    /// or its object becomes inactive.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (routines is null) return;
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
    }

    // --- delayed and repeating calls (game time) ------------------------------------------

    /// <summary>Calls <paramref name="action"/> after a delay in game seconds.</summary>
    public DelayedCall Invoke(Action action, float delaySeconds) => World.Delayed.Schedule(this, action, delaySeconds, -1f, realTime: false);

    /// <summary>Calls <paramref name="action"/> after <paramref name="firstDelay"/>, then every <paramref name="period"/> game seconds.</summary>
    public DelayedCall InvokeRepeating(Action action, float firstDelay, float period) =>
        World.Delayed.Schedule(this, action, firstDelay, MathF.Max(period, 0.0001f), realTime: false);

    /// <summary>Delayed call on real time: still runs while the game is paused.</summary>
    public DelayedCall InvokeRealtime(Action action, float delaySeconds) => World.Delayed.Schedule(this, action, delaySeconds, -1f, realTime: true);

    public bool IsInvoking(Action action) => delayedCalls?.Exists(c => c.IsPending && c.Action == action) ?? false;

    public void CancelInvoke(Action action)
    {
        if (delayedCalls is null) return;
        foreach (var call in delayedCalls.ToArray()) if (call.Action == action) call.Cancel();
    }

    public void CancelInvoke()
    {
        if (delayedCalls is null) return;
        foreach (var call in delayedCalls.ToArray()) call.Cancel();
    }
}
