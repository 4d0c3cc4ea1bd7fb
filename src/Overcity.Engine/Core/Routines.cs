using System.Collections;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Core;

/// <summary>Wait this many game seconds (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many real seconds, paused or not.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after the frame's late updates, before destruction and drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume right after the next fixed step's physics.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resume on the first frame the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resume on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed routine. Yield null for the next frame, a wait object, another routine, a scene load or a nested enumerator.</summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, FixedStep, Until, While, Other, SceneLoad }

    internal readonly Stack<IEnumerator> stack = new(2);
    internal Behaviour? owner;
    internal WaitKind wait;
    internal double due;
    internal Func<bool>? condition;
    internal Routine? awaited;
    internal SceneLoadOperation? awaitedLoad;
    internal bool queued;

    public bool IsRunning { get; internal set; }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        stack.Clear();
        owner?.routines?.Remove(this);
        owner = null;
    }
}

/// <summary>Steps every routine of a world at the points of the frame its waits name.</summary>
internal sealed class RoutineScheduler(World world)
{
    private List<Routine> frame = new(64), frameNext = new(64);
    private List<Routine> endOfFrame = new(16), endOfFrameNext = new(16);
    private List<Routine> fixedStep = new(16), fixedStepNext = new(16);

    public int Count => frame.Count + endOfFrame.Count + fixedStep.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine { owner = owner, IsRunning = true };
        r.stack.Push(body);
        (owner.routines ??= []).Add(r);
        // Nothing would ever stop a routine of a behaviour that is already gone.
        if (!owner.IsAlive() || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"[Routines] Routine not started: {owner.Name} is {(owner.IsAlive() ? "inactive" : "destroyed")}.");
            r.Stop();
            return r;
        }
        Advance(r);
        return r;
    }

    /// <summary>Resumes routines waiting on frames, time and conditions (after the updates).</summary>
    public void RunFrame() => Run(ref frame, ref frameNext, fromFrameList: true);

    public void RunEndOfFrame() => Run(ref endOfFrame, ref endOfFrameNext, fromFrameList: false);

    public void RunFixedStep() => Run(ref fixedStep, ref fixedStepNext, fromFrameList: false);

    private void Run(ref List<Routine> list, ref List<Routine> spare, bool fromFrameList)
    {
        if (list.Count == 0) return;
        // Swap so routines that re-queue onto the same point wait for the next pass.
        (list, spare) = (spare, list);
        var current = spare;
        for (int i = 0; i < current.Count; i++)
        {
            var r = current[i];
            r.queued = false;
            if (!r.IsRunning) continue;
            if (fromFrameList && !IsReady(r))
            {
                Requeue(r);
                continue;
            }
            Advance(r);
        }
        current.Clear();
    }

    private bool IsReady(Routine r)
    {
        var clock = world.Clock;
        switch (r.wait)
        {
            case Routine.WaitKind.GameTime: return clock.FrameTime >= r.due;
            case Routine.WaitKind.RealTime: return clock.RealtimeSinceStartup >= r.due;
            case Routine.WaitKind.Until: return SafeCondition(r) == true;
            case Routine.WaitKind.While: return SafeCondition(r) == false;
            case Routine.WaitKind.Other: return r.awaited is null || !r.awaited.IsRunning;
            case Routine.WaitKind.SceneLoad: return r.awaitedLoad is null || r.awaitedLoad.IsDone;
            default: return true;
        }
    }

    private static bool? SafeCondition(Routine r)
    {
        try { return r.condition!(); }
        catch (Exception e) when (!StrictMode.On)
        {
            Log.Exception(e, "[Routines] Wait condition failed; routine stopped");
            r.Stop();
            return null;
        }
    }

    private void Requeue(Routine r)
    {
        r.queued = true;
        switch (r.wait)
        {
            case Routine.WaitKind.EndOfFrame: endOfFrame.Add(r); break;
            case Routine.WaitKind.FixedStep: fixedStep.Add(r); break;
            default: frame.Add(r); break;
        }
    }

    /// <summary>Runs the routine up to its next wait and files it under that wait.</summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) when (!StrictMode.On)
            {
                Log.Exception(e, $"[Routines] Routine of {r.owner?.GetType().Name} failed");
                r.Stop();
                return;
            }
            if (!r.IsRunning) return; // stopped itself
            if (!more)
            {
                r.stack.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                r.stack.Push(nested);
                continue;
            }
            Classify(r, y);
            Requeue(r);
            return;
        }
        r.Stop();
    }

    private void Classify(Routine r, object? y)
    {
        var clock = world.Clock;
        r.condition = null;
        r.awaited = null;
        r.awaitedLoad = null;
        // No lambdas in here: a captured pattern variable would allocate on every resume of every routine.
        switch (y)
        {
            case null: r.wait = Routine.WaitKind.NextFrame; break;
            case WaitForSeconds s: r.wait = Routine.WaitKind.GameTime; r.due = clock.FrameTime + s.Seconds; break;
            case WaitForSecondsRealtime s: r.wait = Routine.WaitKind.RealTime; r.due = clock.RealtimeSinceStartup + s.Seconds; break;
            case WaitForEndOfFrame: r.wait = Routine.WaitKind.EndOfFrame; break;
            case WaitForFixedUpdate: r.wait = Routine.WaitKind.FixedStep; break;
            case WaitUntil u: r.wait = Routine.WaitKind.Until; r.condition = u.Condition; break;
            case WaitWhile w: r.wait = Routine.WaitKind.While; r.condition = w.Condition; break;
            case Routine other: r.wait = Routine.WaitKind.Other; r.awaited = other; break;
            case SceneLoadOperation load: r.wait = Routine.WaitKind.SceneLoad; r.awaitedLoad = load; break;
            default: r.wait = Routine.WaitKind.NextFrame; break;
        }
    }
}
