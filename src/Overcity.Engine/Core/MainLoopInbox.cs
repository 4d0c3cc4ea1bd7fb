using System.Collections.Concurrent;
using System.Diagnostics;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Core;

/// <summary>
/// Carries work finished on other threads (network answers, decoded pictures, written files) back onto the
/// main loop. Any thread may <see cref="Post"/>; the world runs the posted actions at the start of a frame,
/// oldest first, for at most <see cref="BudgetMilliseconds"/> a frame so a burst of answers never stalls it.
/// What is still queued when the world ends is dropped: nobody is left to receive it.
/// </summary>
public sealed class MainLoopInbox : EngineSystem
{
    private readonly ConcurrentQueue<Action> queue = new();
    private volatile bool closed;

    /// <summary>Most time a frame spends on posted work; the rest waits for the next frame.</summary>
    public double BudgetMilliseconds { get; set; } = 4.0;

    public override int Order => -1000;

    /// <summary>The world's inbox (made on first use; call on the main loop and hand the result to workers).</summary>
    public static MainLoopInbox Of(World world) => world.GetOrAddSystem<MainLoopInbox>();

    /// <summary>Actions waiting for the main loop.</summary>
    public int Pending => queue.Count;

    /// <summary>Queues <paramref name="action"/> for the main loop; false (and nothing queued) once the world has ended.</summary>
    public bool Post(Action action)
    {
        if (closed) return false;
        queue.Enqueue(action);
        return true;
    }

    public override void BeginFrame() => RunPosted();

    /// <summary>Runs posted work now, within the budget (tests and the frame start).</summary>
    public void RunPosted()
    {
        if (queue.IsEmpty) return;
        long start = Stopwatch.GetTimestamp();
        while (queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) when (!StrictMode.On)
            {
                Log.Exception(e, "[MainLoop] Posted work failed");
            }
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= BudgetMilliseconds) break;
        }
    }

    public override void Shutdown()
    {
        closed = true;
        queue.Clear();
    }
}
