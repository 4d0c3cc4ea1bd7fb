/*
 * Drives a test world frame by frame and checks how game time, real time, fixed steps, routines
 * and delayed calls relate. TimeTests reads the clock itself. RoutineTests starts routines or
 * delayed calls on a Host behaviour and looks at the marks they leave. A frame lasts 1/60 s and a
 * fixed step 0.02 s, so the frame counts in the tests are chosen to land clearly before or after a
 * wait runs out.
 */
using System.Collections;
using Overcity.Engine.Core;

namespace Overcity.Engine.Tests.Core;

public class TimeTests
{
    [Fact]
    public void Fixed_steps_follow_game_time_at_fifty_per_second()
    {
        using var world = TestWorld.Create();
        long before = world.Clock.FixedStepCount;
        world.Frames(60);
        // Sixty frames make one second, which holds 50 steps of 0.02 s. The frame count reads 61
        // because it already stood at one when the sixty began.
        Assert.Equal(50, world.Clock.FixedStepCount - before);
        Assert.Equal(61, world.Clock.FrameCount);
    }

    [Fact]
    public void A_long_stall_catches_up_a_bounded_number_of_steps()
    {
        using var world = TestWorld.Create();
        long before = world.Clock.FixedStepCount;
        world.Tick(3.0); // the process hung for three seconds
        long taken = world.Clock.FixedStepCount - before;
        // Three seconds would need 150 steps; the cap keeps one slow frame from causing an even
        // slower one.
        Assert.InRange(taken, 1, world.MaxFixedStepsPerFrame);
        before = world.Clock.FixedStepCount;
        world.Tick(TestWorld.Frame);
        Assert.InRange(world.Clock.FixedStepCount - before, 0, 1); // no backlog spills into later frames
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_fixed_steps_and_game_waits_but_not_real_time()
    {
        using var world = TestWorld.Create();
        var go = new GameObject();
        var b = go.AddComponent<ActionBehaviour>();
        int gameCalls = 0, realCalls = 0, fixedSteps = 0;
        world.AfterFixedStep += () => fixedSteps++;
        b.Invoke(() => gameCalls++, 0.1f);
        b.InvokeRealtime(() => realCalls++, 0.1f);
        double gameBefore = world.Clock.FrameTime, realBefore = world.Clock.RealtimeSinceStartup;

        // Both calls are already waiting when time stops. Thirty frames then pass 0.5 s of real
        // time, enough for the 0.1 s real-time call, while the game-time one stays pending.
        world.Clock.TimeScale = 0f;
        world.Frames(30);

        Assert.Equal(gameBefore, world.Clock.FrameTime);
        Assert.Equal(0, fixedSteps);
        Assert.Equal(0, gameCalls);
        Assert.Equal(1, realCalls);
        Assert.Equal(0.5, world.Clock.RealtimeSinceStartup - realBefore, 6);
        Assert.True(world.Clock.UnscaledTime > 0.5);

        world.Clock.TimeScale = 1f;
        // Seven frames are about 0.117 s, just past the 0.1 s delay; six would land right on its
        // edge.
        world.Frames(7);
        Assert.Equal(1, gameCalls);
    }

    [Fact]
    public void Delta_time_inside_a_fixed_update_is_the_fixed_step()
    {
        using var world = TestWorld.Create();
        var seen = new List<float>();
        new GameObject().AddComponent(new FixedProbe { Seen = seen });
        world.Frames(10);
        // Needed because Assert.All passes on an empty list, so a FixedUpdate that never ran would
        // go unnoticed.
        Assert.NotEmpty(seen);
        Assert.All(seen, dt => Assert.Equal(0.02f, dt));
    }

    /// <summary>
    /// Records the delta time as seen from inside FixedUpdate, where it must be 0.02 and not the
    /// frame's 1/60.
    /// </summary>
    private sealed class FixedProbe : Behaviour
    {
        public List<float> Seen = [];
        protected internal override void FixedUpdate() => Seen.Add(Time.DeltaTime);
    }
}

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    /// <summary>
    /// Returns a world that has run one frame with the host in it, so tests start from a settled
    /// state. The caller owns the world and has to dispose it.
    /// </summary>
    private static (World world, Host host) Setup()
    {
        var world = TestWorld.Create();
        var host = new GameObject("Host").AddComponent<Host>();
        world.Tick(TestWorld.Frame);
        return (world, host);
    }

    [Fact]
    public void Waits_resume_at_the_right_points()
    {
        var (world, host) = Setup();
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the world when the test ends.
        using var _ = world;
        var marks = new List<string>();
        bool flag = false;
        IEnumerator Body()
        {
            marks.Add("start");
            yield return null;
            marks.Add($"next frame {world.Clock.FrameCount}");
            yield return new WaitForSeconds(0.5f);
            marks.Add($"after 0.5s {world.Clock.FrameTime >= 0.5}");
            yield return new WaitUntil(() => flag);
            marks.Add("flag");
            // Yielding another enumerator runs it to its end before this body goes on, so "fixed"
            // comes before "after nested".
            yield return Nested();
            marks.Add("after nested");
        }
        IEnumerator Nested()
        {
            // Resumes within the fixed step itself, which is why InFixedStep reads true in the
            // mark.
            yield return WaitForFixedUpdate.Instance;
            marks.Add($"fixed {world.Clock.InFixedStep}");
        }

        long startFrame = world.Clock.FrameCount;
        var routine = host.StartRoutine(Body());
        Assert.Equal(["start"], marks); // the first step runs inside the call
        world.Tick(TestWorld.Frame);
        Assert.Equal($"next frame {startFrame + 1}", marks[1]);
        // 25 frames are about 0.42 s, short of the 0.5 s wait; the ten after them bring it to
        // about 0.58 s.
        world.Frames(25);
        Assert.Equal(2, marks.Count);
        world.Frames(10);
        Assert.Equal("after 0.5s True", marks[2]);
        world.Frames(5);
        Assert.Equal(3, marks.Count);
        flag = true;
        world.Tick(TestWorld.Frame);
        Assert.Equal("flag", marks[3]);
        // Three frames last 0.05 s, long enough for at least one fixed step to come round and let
        // the nested routine finish.
        world.Frames(3);
        Assert.Equal(["fixed True", "after nested"], marks.Skip(4));
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void End_of_frame_waits_run_after_late_updates()
    {
        var (world, host) = Setup();
        using var _ = world;
        var order = new List<string>();
        var late = host.GameObject.AddComponent(new LateProbe { Order = order });
        world.Tick(TestWorld.Frame);
        // Drops what the probe wrote in the settling frame, so the list holds a single frame's
        // order.
        order.Clear();
        IEnumerator Body() { yield return WaitForEndOfFrame.Instance; order.Add("end of frame"); }
        host.StartRoutine(Body());
        world.Tick(TestWorld.Frame);
        Assert.Equal(["late", "end of frame"], order);
    }

    [Fact]
    public void Real_time_waits_run_while_paused_and_game_waits_do_not()
    {
        var (world, host) = Setup();
        using var _ = world;
        bool real = false, game = false;
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.2f); real = true; }
        IEnumerator Game() { yield return new WaitForSeconds(0.2f); game = true; }
        host.StartRoutine(Real());
        host.StartRoutine(Game());
        world.Clock.TimeScale = 0;
        // Twenty frames are about 0.33 s of real time, past the 0.2 s wait, while game time stands
        // still.
        world.Frames(20);
        Assert.True(real);
        Assert.False(game);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void Routines_stop_with_their_behaviour(string how)
    {
        var (world, host) = Setup();
        using var _ = world;
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var r = host.StartRoutine(Forever());
        world.Frames(3);
        switch (how)
        {
            case "deactivate": host.GameObject.SetActive(false); break;
            // The tick lets the destruction take effect. The count is read after the switch, so a
            // step taken during that tick does not matter.
            case "destroy": SceneEntity.Destroy(host.GameObject); world.Tick(TestWorld.Frame); break;
            default: host.StopRoutine(r); break;
        }
        int frozen = ticks;
        world.Frames(5);
        Assert.Equal(frozen, ticks);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Delayed_and_repeating_calls_keep_their_first_delay_and_period_and_can_be_cancelled()
    {
        var (world, host) = Setup();
        using var _ = world;
        var times = new List<double>();
        double t0 = world.Clock.FrameTime;
        var call = host.InvokeRepeating(() => times.Add(world.Clock.FrameTime - t0), 0.5f, 0.25f);
        world.Frames(75); // 1.25 s
        Assert.Equal(4, times.Count); // 0.5, 0.75, 1.0, 1.25
        // Calls run on frame boundaries, so the first may come up to one frame after its delay.
        // The period of 0.25 s is 15 frames, and the range below allows about one frame either
        // way.
        Assert.InRange(times[0], 0.5, 0.5 + TestWorld.Frame);
        Assert.InRange(times[1] - times[0], 0.23, 0.27);
        call.Cancel();
        // One more second would have brought four more calls had the cancel failed.
        world.Frames(60);
        Assert.Equal(4, times.Count);

        int once = 0;
        // Kept in a variable because IsInvoking and CancelInvoke are given the action to look for;
        // a second lambda with the same body would be a different delegate.
        Action a = () => once++;
        host.Invoke(a, 0.1f);
        Assert.True(host.IsInvoking(a));
        host.CancelInvoke(a);
        world.Frames(20);
        Assert.Equal(0, once);
    }

    [Fact]
    public void A_routine_started_on_a_destroyed_behaviour_never_runs()
    {
        var (world, host) = Setup();
        using var _ = world;
        SceneEntity.Destroy(host.GameObject);
        world.Tick(TestWorld.Frame);
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }

        // The first step normally runs inside StartRoutine, so a count of zero shows that even
        // this step is withheld.
        var r = host.StartRoutine(Forever());
        world.Frames(5);

        Assert.Equal(0, ticks);
        Assert.False(r.IsRunning);
        Assert.Equal(0, world.RoutineCount);
    }

    [Fact]
    public void A_routine_may_stop_itself_and_start_its_successor()
    {
        var (world, host) = Setup();
        using var _ = world;
        var marks = new List<string>();
        Routine? first = null;
        IEnumerator Second() { marks.Add("second"); yield return null; marks.Add("second again"); }
        IEnumerator First()
        {
            // This wait also lets StartRoutine return and fill the variable first, which is still
            // null during the first step.
            yield return null;
            host.StartRoutine(Second());
            first!.Stop();
            marks.Add("after stop"); // the step that stopped it runs to its end
            yield return null;
            marks.Add("resumed");
        }
        first = host.StartRoutine(First());
        world.Frames(3);
        // "second" comes before "after stop" because the successor takes its first step inside
        // StartRoutine. "resumed" is missing because the stopped routine is not stepped again.
        Assert.Equal(["second", "after stop", "second again"], marks);
        Assert.False(first.IsRunning);
    }

    [Theory]
    [InlineData(float.NaN, -1f)]
    [InlineData(0.05f, float.NaN)]
    [InlineData(float.PositiveInfinity, -1f)]
    public void A_delay_or_period_that_is_not_a_number_does_not_hold_up_other_calls(float delay, float period)
    {
        var (world, host) = Setup();
        using var _ = world;
        using var log = Overcity.Engine.Diagnostics.Log.Capture();
        // A negative period in the test data selects the one-off call; a NaN period fails this
        // comparison and goes to the repeating one.
        if (period < 0f) host.Invoke(() => { }, delay);
        else host.InvokeRepeating(() => { }, delay, period);
        int later = 0;
        // A healthy call queued beside the odd one. One second holds ten periods of 0.1 s, or nine
        // calls if the last just misses the final frame.
        host.InvokeRepeating(() => later++, 0.1f, 0.1f);

        world.Frames(60);

        Assert.InRange(later, 9, 10);
    }

    [Fact]
    public void A_delayed_call_may_cancel_another_due_in_the_same_frame()
    {
        var (world, host) = Setup();
        using var _ = world;
        var calls = new List<string>();
        DelayedCall? second = null;
        // The variable second is still null here, but it is set long before the 0.1 s delay lets
        // this run. Both calls fall due in one frame, and the one added first runs first.
        host.Invoke(() => { calls.Add("first"); second!.Cancel(); }, 0.1f);
        second = host.Invoke(() => calls.Add("second"), 0.1f);
        world.Frames(20);
        Assert.Equal(["first"], calls);
        Assert.False(host.IsInvoking(second.Action));
    }

    private sealed class LateProbe : Behaviour
    {
        public List<string> Order = [];
        protected internal override void LateUpdate() => Order.Add("late");
    }
}
