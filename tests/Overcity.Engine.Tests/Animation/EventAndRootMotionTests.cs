/*
 * Checks that clip events and root motion come out the same however playing time is cut into
 * updates. Each test builds a short clip, wraps it in a one-layer controller, lets AnimationRig
 * create an animator in the world made for that test, and then steps it by a fixed dt. Results are
 * read from the two small components below, or from the animator and its transform. Expected
 * values are derived from the time really played, n * dt, because n is rounded to whole steps.
 */
using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Tests.Animation;

/// <summary>Counts the events that reach it by name.</summary>
internal sealed class EventCounter : Behaviour
{
    /// <summary>
    /// Raised only through the methods below, whose names are the event names the test clips carry.
    /// Two of those methods are private, so events must reach private methods as well.
    /// </summary>
    public int Steps, Starts, Ends;
    private void Step() => Steps++;
    private void LoopStart() => Starts++;
    public void End() => Ends++;
}

/// <summary>Keeps the root motion it is handed instead of letting the animator move the object.</summary>
internal sealed class MoveCollector : Behaviour, IAnimatorMoveReceiver
{
    public Vector3 Total;
    public int Calls;
    public void OnAnimatorMove(Animator animator)
    {
        // DeltaPosition covers one update, so the running sum is the whole distance travelled.
        Total += animator.DeltaPosition;
        Calls++;
    }
}

[Collection("World")]
public sealed class EventAndRootMotionTests : IDisposable
{
    private readonly World world = AnimationRig.CreateWorld();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds a controller with one state and no transitions, so nothing but the clip shapes the
    /// result. Whether it repeats is up to the clip: one built with false plays once and then
    /// lingers in the state.
    /// </summary>
    private static AnimatorController Looping(AnimationClip clip)
    {
        var c = new AnimatorController("C");
        c.AddLayer("Base").AddState("Play", clip);
        return c;
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.07f)]
    [InlineData(0.3f)]   // several events and the loop seam inside one update
    [InlineData(1f / 60f)]
    public void Events_fire_once_per_loop_whatever_the_step(float dt)
    {
        // Event times are fractions of the clip; at a length of 1 s they equal seconds.
        var clip = new AnimationClip("Cycle", 1f, true).Hold(HumanBone.Spine, 0, 0, 0)
            .AddEvent(0f, "LoopStart").AddEvent(0.5f, "Step").AddEvent(0.99f, "Step");
        var a = AnimationRig.Create(Looping(clip));
        var counter = a.GameObject.AddComponent<EventCounter>();
        // Rounding changes the time played: 3.2 / 0.3 gives 11 steps, which is 3.3 s rather than
        // 3.2 s.
        int n = (int)MathF.Round(3.2f / dt);
        a.Steps(n, dt);
        float played = n * dt;
        int loopsStarted = (int)MathF.Floor(played) + 1;       // 0, 1, 2, 3
        // An event at fraction f has fired floor(played + 1 - f) times. After 3.3 s that is
        // floor(3.8) + floor(3.31) = 3 + 3 = 6.
        int steps = (int)MathF.Floor(played + 0.5f) + (int)MathF.Floor(played + 0.01f);
        Assert.Equal(loopsStarted, counter.Starts);
        Assert.Equal(steps, counter.Steps);
    }

    [Fact]
    public void The_end_event_of_a_clip_that_plays_once_fires_once_while_the_state_lingers()
    {
        var clip = new AnimationClip("Once", 0.5f, false).Hold(HumanBone.Spine, 0, 0, 0).AddEvent(1f, "End");
        var a = AnimationRig.Create(Looping(clip));
        var counter = a.GameObject.AddComponent<EventCounter>();
        // 100 steps make 2 s, four times the clip's length, so an end event that repeated while
        // the state lingers would be counted again.
        a.Steps(100, 0.02f);
        Assert.Equal(1, counter.Ends);
    }

    [Fact]
    public void Handlers_added_in_code_run_beside_methods_and_a_missing_receiver_warns_once()
    {
        var clip = new AnimationClip("Blow", 1f, true).Hold(HumanBone.Spine, 0, 0, 0).AddEvent(0.5f, "End").AddEvent(0.6f, "Nobody");
        var a = AnimationRig.Create(Looping(clip));
        var counter = a.GameObject.AddComponent<EventCounter>();
        int codeCalls = 0;
        a.AddEventHandler("End", () => codeCalls++);
        using var log = Log.Capture();
        a.Steps(100, 0.02f); // two loops: each event comes by twice
        Assert.Equal(2, counter.Ends);
        Assert.Equal(2, codeCalls);
        Assert.Single(log.Lines, l => l.Message.Contains("\"Nobody\""));
    }

    [Theory]
    [InlineData(0.017f, 3.6f)]
    [InlineData(0.02f, 2.4f)]
    [InlineData(0.33f, 3.96f)]
    public void Root_motion_sums_to_the_clips_displacement(float dt, float seconds)
    {
        // 1.8 m in 1.2 s is a steady 1.5 m/s along Z.
        var clip = new AnimationClip("Walk", 1.2f, true).Hold(HumanBone.Spine, 0, 0, 0).RootMotion(new Vector3(0, 0, 1.8f));
        var a = AnimationRig.Create(Looping(clip));
        int n = (int)MathF.Round(seconds / dt);
        a.Steps(n, dt);
        // Uses n * dt and not the seconds asked for: 3.6 / 0.017 rounds to 212 steps, so 3.604 s
        // are played and 5.406 m are due.
        float expected = 1.8f * (n * dt) / 1.2f;
        Assert.Equal(expected, a.Transform.Position.Z, 1e-3f);
        Assert.Equal(0f, a.Transform.Position.X, 1e-5f);
        Assert.Equal(1.8f / 1.2f, a.Velocity.Z, 1e-3f);
    }

    /// <summary>
    /// The events lie at 0.25 and 0.75. At speed 2 the clip runs 6.4 loops, passing the first 7
    /// times and the second 6 times, 13 in all. At -0.5 it runs back 1.6 loops and meets 0.75, 0.25
    /// and 0.75 again, hence 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.02f, 6)]
    [InlineData(2f, 0.02f, 13)]
    [InlineData(0f, 0.02f, 0)]     // a frozen state neither walks nor steps
    [InlineData(-1f, 0.02f, 6)]    // played backwards it walks backwards, stepping as often
    [InlineData(-1f, 0.3f, 7)]     // backwards over the seam inside one update (3.3 s played)
    [InlineData(-0.5f, 1f / 60f, 3)]
    public void A_loop_played_at_any_speed_moves_and_steps_in_proportion(float speed, float dt, int footsteps)
    {
        var clip = new AnimationClip("Walk", 1f, true).Hold(HumanBone.Spine, 0, 0, 0)
            .RootMotion(new Vector3(0, 0, 1.5f)).AddEvent(0.25f, "Step").AddEvent(0.75f, "Step");
        var c = Looping(clip);
        c.Layers[0].FindState("Play")!.Speed = speed;
        var a = AnimationRig.Create(c);
        var counter = a.GameObject.AddComponent<EventCounter>();
        int n = (int)MathF.Round(3.2f / dt);
        a.Steps(n, dt);

        Assert.Equal(1.5f * speed * n * dt, a.Transform.Position.Z, 1e-3f);
        Assert.Equal(footsteps, counter.Steps);
        // Normalised time must stay at or above zero even when the state runs backwards from its
        // start.
        float time = a.GetCurrentStateInfo(0).NormalizedTime;
        Assert.True(time >= 0f && float.IsFinite(time), $"normalised time {time}");
    }

    [Fact]
    public void Root_motion_follows_the_characters_heading_and_a_keyed_path_adds_up_when_played_once()
    {
        // The last key puts the path's end at 0.8 along Z, and that is the total expected once the
        // clip has played out.
        var path = new AnimationClip("Lunge", 0.5f, false).Hold(HumanBone.Spine, 0, 0, 0)
            .RootPath(Interpolation.Smooth, (0f, 0, 0, 0), (0.3f, 0, 0, 0.6f), (1f, 0, 0, 0.8f));
        var a = AnimationRig.Create(Looping(path));
        a.Transform.Rotation = Rotation.Euler(0, 90, 0); // facing +X
        // 1.2 s for a 0.5 s clip: the time after the end must add no more movement.
        a.Steps(60, 0.02f);
        Assert.Equal(0.8f, a.Transform.Position.X, 1e-3f);
        Assert.Equal(0f, a.Transform.Position.Z, 1e-3f);
    }

    [Fact]
    public void A_move_receiver_gets_the_root_motion_and_the_object_stays_put()
    {
        var clip = new AnimationClip("Run", 0.7f, true).Hold(HumanBone.Spine, 0, 0, 0).RootMotion(new Vector3(0, 0, 3.5f));
        var a = AnimationRig.Create(Looping(clip));
        var collector = a.GameObject.AddComponent<MoveCollector>();
        // The collector joins an animator that already exists, so the receivers are refreshed
        // before the first step.
        a.RefreshReceivers();
        a.Steps(70, 0.02f);
        Assert.Equal(70, collector.Calls);
        // 70 steps of 0.02 s make 1.4 s, two loops of 3.5 m each, so 7 m.
        Assert.Equal(3.5f * 1.4f / 0.7f, collector.Total.Z, 1e-3f);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
    }

    [Fact]
    public void Root_motion_of_a_blend_mixes_the_speeds_of_its_clips()
    {
        var walk = new AnimationClip("Walk", 1f, true).Hold(HumanBone.Spine, 0, 0, 0).RootMotion(new Vector3(0, 0, 1.5f));
        var run = new AnimationClip("Run", 0.6f, true).Hold(HumanBone.Spine, 0, 0, 0).RootMotion(new Vector3(0, 0, 3f));
        var c = new AnimatorController("B").AddFloat("Forward");
        c.AddLayer("Base").AddState("Move", new BlendTree("Move", "Forward").Add(walk, 0.5f).Add(run, 1f));
        var a = AnimationRig.Create(c);
        a.SetFloat("Forward", 1f);
        a.Steps(50, 0.02f);
        Assert.Equal(5f, a.Transform.Position.Z, 1e-3f);   // the run alone: 3 m per 0.6 s
        // Back to the origin, so the second measurement holds only the distance covered by the
        // blend.
        a.Transform.Position = Vector3.Zero;
        // 0.75 lies midway between the thresholds 0.5 and 1, so each clip weighs half. Distance
        // and length are averaged separately, which gives 2.8125 m in a second and not 3.25, the
        // mean of the two speeds.
        a.SetFloat("Forward", 0.75f);
        a.Steps(50, 0.02f);
        // Half of each: 2.25 m per 0.8 s.
        Assert.Equal(2.25f / 0.8f, a.Transform.Position.Z, 1e-3f);
    }
}
