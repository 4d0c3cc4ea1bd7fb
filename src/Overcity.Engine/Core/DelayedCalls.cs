using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Core;

/// <summary>A pending delayed or repeating call; cancel it with <see cref="Cancel"/>.</summary>
public sealed class DelayedCall
{
    internal Behaviour? owner;
    internal double due;
    internal float period;
    internal bool realTime;

    public Action Action { get; internal set; } = () => { };
    public bool IsPending { get; internal set; }
    public bool IsRepeating => period > 0f;

    public void Cancel()
    {
        if (!IsPending) return;
        IsPending = false;
        owner?.delayedCalls?.Remove(this);
    }
}

/// <summary>Delayed calls, delayed destruction and repeating calls, ordered by due time.</summary>
internal sealed class DelayedCallScheduler(World world)
{
    private readonly PriorityQueue<DelayedCall, (double due, long order)> gameQueue = new();
    private readonly PriorityQueue<DelayedCall, (double due, long order)> realQueue = new();
    private long order;

    public int Count => gameQueue.Count + realQueue.Count;

    public DelayedCall Schedule(Behaviour? owner, Action action, float delay, float period, bool realTime)
    {
        // A NaN due time would sort first and never fall due, holding up every call behind it.
        if (float.IsNaN(delay) || float.IsNaN(period))
        {
            Log.Warning($"[Invoke] A delayed call on {owner?.GetType().Name ?? "world"} has a delay or period that is not a number; it runs once, now.");
            delay = 0f;
            period = -1f;
        }
        var clock = world.Clock;
        var call = new DelayedCall
        {
            owner = owner,
            Action = action,
            period = period,
            realTime = realTime,
            IsPending = true,
            due = (realTime ? clock.RealtimeSinceStartup : clock.FrameTime) + Math.Max(0f, delay),
        };
        if (owner is not null) (owner.delayedCalls ??= []).Add(call);
        Enqueue(call);
        return call;
    }

    private void Enqueue(DelayedCall call) =>
        (call.realTime ? realQueue : gameQueue).Enqueue(call, (call.due, order++));

    public void Run()
    {
        Drain(gameQueue, world.Clock.FrameTime);
        Drain(realQueue, world.Clock.RealtimeSinceStartup);
    }

    private void Drain(PriorityQueue<DelayedCall, (double due, long order)> queue, double now)
    {
        // Calls scheduled while draining with no delay run next frame: the loop stops at the first one
        // whose turn number is newer than this pass started with.
        long passOrder = order;
        while (queue.TryPeek(out var call, out var key) && key.due <= now && key.order < passOrder)
        {
            queue.Dequeue();
            if (!call.IsPending) continue;
            if (call.owner is not null && !call.owner.IsAlive())
            {
                call.IsPending = false;
                continue;
            }
            if (call.IsRepeating)
            {
                call.due += call.period;
                if (call.due <= now) call.due = now + call.period; // never burst to catch up
                Enqueue(call);
            }
            else
            {
                call.IsPending = false;
                call.owner?.delayedCalls?.Remove(call);
            }
            try { call.Action(); }
            catch (Exception e) when (!StrictMode.On) { Log.Exception(e, $"[Invoke] Delayed call on {call.owner?.GetType().Name ?? "world"} failed"); }
        }
    }
}
