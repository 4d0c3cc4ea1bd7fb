/*
 * Checks how animator layers move between states: triggers, exit times, fades, interruptions,
 * any-state transitions, driven bools and cross-fades. Each test builds a controller in code,
 * creates an animator from it, changes parameters and steps by hand; one test lets the world's
 * tick do the stepping. States are told apart by name and also by a distinct constant spine pitch,
 * so the blended pose can be measured in degrees. Where a moment must be hit exactly, dt is 1/64
 * s.
 */
using Overcity.Engine.Animation;
using Overcity.Engine.Core;

namespace Overcity.Engine.Tests.Animation;

[Collection("World")]
public sealed class StateMachineTests : IDisposable
{
    private readonly World world = AnimationRig.CreateWorld();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Reads the pitch from the posed bone and not from the state machine, so a test sees the blend
    /// that would be shown. The animator must have a skeleton with a spine.
    /// </summary>
    private static float SpinePitch(Animator a) => AnimationRig.PitchOf(a.Skeleton!.GetBone(HumanBone.Spine)!.LocalRotation);

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_uses_it()
    {
        var c = new AnimatorController("T").AddTrigger("Hit").AddBool("Ready");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", AnimationRig.SpinePitch("Idle", 0));
        var hit = layer.AddState("Hit", AnimationRig.SpinePitch("Hit", 30, 0.5f, loop: false));
        // Both conditions must hold at once. A fade of 0 makes the switch complete within a single
        // step.
        idle.AddTransition(hit).When("Hit").When("Ready").Fade(0f);
        // Exit time is counted in clip lengths, so 1 is the end of the 0.5 s hit. No condition is
        // attached, so the way back is automatic.
        hit.AddTransition(idle).AfterExitTime(1f).Fade(0f);
        var a = AnimationRig.Create(c);

        a.SetTrigger("Hit");
        a.Steps(5, 0.02f);
        // No transition could use it yet (Ready is false), so it waits.
        Assert.True(a.IsTriggerSet("Hit"));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));

        a.SetBool("Ready", true);
        a.Step(0.02f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Hit"));
        Assert.False(a.IsTriggerSet("Hit"));

        // After the hit plays out the layer returns and stays: the spent trigger cannot fire again.
        a.Steps(40, 0.02f);
        // 0.8 s have passed, more than the hit's 0.5 s, and Ready is still true. Only the spent
        // trigger keeps the layer from hitting again.
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Exit_time_starts_the_fade_and_the_weights_move_linearly_over_its_duration()
    {
        var c = new AnimatorController("X");
        var layer = c.AddLayer("Base");
        var a0 = layer.AddState("A", AnimationRig.SpinePitch("A", 0));
        var b0 = layer.AddState("B", AnimationRig.SpinePitch("B", 60));
        a0.AddTransition(b0).AfterExitTime(0.5f).Fade(0.25f);
        var a = AnimationRig.Create(c);
        const float dt = 1f / 64f; // exact in binary: the exit moment lands on a step

        // 31 steps of 1/64 s reach 0.484, just short of the exit time of 0.5.
        a.Steps(31, dt);
        Assert.False(a.IsInTransition(0));
        a.Step(dt);         // reaches 0.5
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextStateInfo(0).IsName("B"));
        // The step that reaches the exit time only starts the fade; the weight begins to grow with
        // the step after it.
        Assert.Equal(0f, a.TransitionWeight(0), 1e-4f);

        // 8/64 s is 0.125 s out of 0.25 s, so the weight is 0.5 and the spine is halfway between 0
        // and 60 degrees.
        a.Steps(8, dt);     // half the fade
        Assert.Equal(0.5f, a.TransitionWeight(0), 1e-4f);
        Assert.Equal(30f, SpinePitch(a), 0.5f);
        // The state being left remains the current one until the fade is complete; the destination
        // is reported as the next state.
        Assert.True(a.GetCurrentStateInfo(0).IsName("A"));

        a.Steps(8, dt);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("B"));
        Assert.Equal(60f, SpinePitch(a), 0.5f);
        // The destination ran during the fade: its time is the fade's length in clip lengths.
        Assert.Equal(0.25f, a.GetCurrentStateInfo(0).NormalizedTime, 1e-4f);
    }

    [Theory]
    [InlineData(0.2f)]   // mostly still the old state
    [InlineData(0.7f)]   // mostly the new one already
    public void An_interrupted_fade_carries_on_from_the_pose_on_screen(float interruptAt)
    {
        var c = new AnimatorController("I").AddTrigger("ToB").AddTrigger("ToC");
        var layer = c.AddLayer("Base");
        layer.AddState("A", AnimationRig.SpinePitch("A", 0));
        var b = layer.AddState("B", AnimationRig.SpinePitch("B", 60));
        var cs = layer.AddState("C", AnimationRig.SpinePitch("C", -60));
        // Any-state transitions let ToC take over while the fade to B is still running.
        layer.AddAnyStateTransition(b).When("ToB").Fade(0.5f);
        layer.AddAnyStateTransition(cs).When("ToC").Fade(0.5f);
        var a = AnimationRig.Create(c);
        const float dt = 1f / 64f;
        a.Step(dt);
        // Each step adds 1/32 to the weight of a half-second fade, so the loop below stops at 7/32
        // or 23/32, with the spine near 13 or 43 degrees.
        a.SetTrigger("ToB");
        while (a.TransitionWeight(0) < interruptAt) a.Step(dt);

        // Taken just before the interruption. The new fade must start from this blended pitch and
        // not from the plain pose of A or B.
        float shown = SpinePitch(a);
        a.SetTrigger("ToC");
        a.Step(dt);

        // A 120 degree swing over half a second moves under 4 degrees a step; a pop moves tens.
        Assert.True(MathF.Abs(SpinePitch(a) - shown) < 6f, $"spine jumped from {shown:0.0} to {SpinePitch(a):0.0}");
        Assert.True(a.GetNextStateInfo(0).IsName("C"));
        // Half a second is 32 steps; one more makes sure the fade has ended.
        a.Steps(33, dt);
        Assert.True(a.GetCurrentStateInfo(0).IsName("C"));
        Assert.Equal(-60f, SpinePitch(a), 0.5f);
    }

    /// <summary>
    /// In the first row the condition comes at 2.8, just after the exit moment at 2.75, so the next
    /// chance is at 3.75. In the second row 1.25 has passed and 2.25 is next.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 2.8f, 3.75f)]
    [InlineData(0.25f, 1.3f, 2.25f)]
    public void A_looping_state_offers_a_fractional_exit_time_once_per_loop(float exitTime, float conditionAt, float leavesAt)
    {
        var c = new AnimatorController("L").AddBool("Go");
        var layer = c.AddLayer("Base");
        var loop = layer.AddState("Loop", AnimationRig.SpinePitch("Loop", 0));
        var other = layer.AddState("Other", AnimationRig.SpinePitch("Other", 10));
        loop.AddTransition(other).AfterExitTime(exitTime).When("Go").Fade(0f);
        var a = AnimationRig.Create(c);
        float t = 0f;
        const float dt = 1f / 64f; // exact in binary, so the loop moments land on steps
        // Runs slightly beyond the expected moment, so a layer that leaves late fails the
        // comparison inside the loop.
        while (t < leavesAt + 0.05f)
        {
            // Set before the step, so the step that starts at or after conditionAt already sees
            // it. Setting it again on later passes changes nothing.
            if (t >= conditionAt) a.SetBool("Go", true);
            a.Step(dt);
            t += dt;
            bool left = a.GetCurrentStateInfo(0).IsName("Other");
            // The condition came true after this loop's exit moment: the layer waits for the next loop's.
            Assert.Equal(t >= leavesAt - 1e-3f, left);
            if (left) break;
        }
        Assert.True(a.GetCurrentStateInfo(0).IsName("Other"));
    }

    [Fact]
    public void A_state_that_plays_once_still_leaves_when_its_condition_comes_true_late()
    {
        var c = new AnimatorController("O").AddBool("Done");
        var layer = c.AddLayer("Base");
        var once = layer.AddState("Once", AnimationRig.SpinePitch("Once", 0, 0.5f, loop: false));
        var after = layer.AddState("After", AnimationRig.SpinePitch("After", 10));
        once.AddTransition(after).AfterExitTime(0.9f).When("Done").Fade(0f);
        var a = AnimationRig.Create(c);
        // One second is two lengths of the clip, so the exit time of 0.9 passed long ago. Unlike a
        // loop, a clip that plays once has no later exit moment to wait for, so the transition
        // must stay open.
        a.Steps(50, 0.02f); // well past the end
        Assert.True(a.GetCurrentStateInfo(0).IsName("Once"));
        a.SetBool("Done", true);
        a.Step(0.02f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("After"));
    }

    [Fact]
    public void Any_state_transition_does_not_restart_the_state_it_leads_to()
    {
        var c = new AnimatorController("Any").AddBool("Fly");
        var layer = c.AddLayer("Base");
        layer.AddState("Ground", AnimationRig.SpinePitch("Ground", 0));
        var fly = layer.AddState("Fly", AnimationRig.SpinePitch("Fly", 80));
        layer.AddAnyStateTransition(fly).When("Fly").Fade(0f);
        var a = AnimationRig.Create(c);
        // The bool stays true for the rest of the test, so the any-state condition holds on every
        // step.
        a.SetBool("Fly", true);
        a.Step(0.02f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Fly"));
        a.Steps(20, 0.02f);
        // 20 steps after the switch the 1 s clip stands at 0.4. Restarting on each step would keep
        // it near 0.
        Assert.Equal(0.4f, a.GetCurrentStateInfo(0).NormalizedTime, 1e-3f);
    }

    [Fact]
    public void A_state_drives_its_bools_while_it_plays()
    {
        var c = new AnimatorController("D").AddBool("KickHand").AddBool("Shoot");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", AnimationRig.SpinePitch("Idle", 0));
        // The test never sets KickHand itself; its value comes only from whether this state is
        // playing.
        var shoot = layer.AddState("Shoot", AnimationRig.SpinePitch("Shoot", 5)).Drives("KickHand");
        idle.AddTransition(shoot).When("Shoot").Fade(0f);
        shoot.AddTransition(idle).WhenNot("Shoot").Fade(0.1f);
        var a = AnimationRig.Create(c);
        Assert.False(a.GetBool("KickHand"));
        a.SetBool("Shoot", true);
        a.Step(0.02f);
        Assert.True(a.GetBool("KickHand"));
        a.SetBool("Shoot", false);
        // 0.2 s outlasts the 0.1 s fade, so the driving state has been left completely.
        a.Steps(10, 0.02f);
        Assert.False(a.GetBool("KickHand"));
    }

    [Fact]
    public void A_layer_resting_in_an_empty_state_plays_no_clip_until_an_attack_starts()
    {
        var c = new AnimatorController("E").AddBool("Attack");
        c.AddLayer("Base").AddState("Idle", AnimationRig.SpinePitch("Idle", 0));
        var top = c.AddLayer("Attack");
        // A state without a clip. The layer rests here by default because it was added first.
        var empty = top.AddState("Empty");
        var punch = top.AddState("Punch", new AnimationClip("Punch", 0.4f, false).Hold(HumanBone.RightUpperArm, -90, 0, 0));
        empty.AddTransition(punch).When("Attack").Fade(0.05f);
        punch.AddTransition(empty).AfterExitTime(1f).Fade(0.05f);
        var a = AnimationRig.Create(c);
        a.Steps(3, 0.02f);
        // Layer 1 is the Attack layer, the second one added. The base layer is playing Idle all
        // the while and does not count.
        Assert.False(a.IsPlayingAnyClip(1));
        a.SetBool("Attack", true);
        a.Step(0.02f);
        Assert.True(a.IsPlayingAnyClip(1));
        // Cleared before the punch ends, or the layer would start another one on returning to
        // Empty.
        a.SetBool("Attack", false);
        // 0.8 s leaves room for the 0.4 s punch and both fades.
        a.Steps(40, 0.02f);
        Assert.False(a.IsPlayingAnyClip(1));
        Assert.True(a.GetCurrentStateInfo(1).IsName("Empty"));
    }

    [Fact]
    public void Physics_mode_animators_advance_per_fixed_step_and_normal_ones_per_frame()
    {
        var c = new AnimatorController("M");
        // A clip of 10 s makes one second of play exactly a tenth of normalised time, without any
        // wrap.
        c.AddLayer("Base").AddState("Idle", AnimationRig.SpinePitch("Idle", 0, 10f));
        var physics = AnimationRig.Create(c, "Physics");
        physics.UpdateMode = AnimatorUpdateMode.AnimatePhysics;
        var frame = AnimationRig.Create(c, "Frame");
        for (int i = 0; i < 60; i++) world.Tick(1.0 / 60);
        // One second of frames: both cover a tenth of the 10 s clip, the physics one in 50 steps.
        Assert.Equal(0.1f, frame.GetCurrentStateInfo(0).NormalizedTime, 1e-3f);
        // The wider tolerance equals one fixed step: 0.02 s out of 10 s is 0.002.
        Assert.Equal(0.1f, physics.GetCurrentStateInfo(0).NormalizedTime, 2e-3f);
        physics.Enabled = false;
        world.Tick(1.0 / 60);
        world.Tick(1.0 / 60);
        Assert.Equal(0.1f, physics.GetCurrentStateInfo(0).NormalizedTime, 2e-3f);
    }

    [Fact]
    public void Bad_controllers_are_refused_when_first_played()
    {
        var noWay = new AnimatorController("Bad");
        var layer = noWay.AddLayer("Base");
        var s1 = layer.AddState("S1", AnimationRig.SpinePitch("S1", 0));
        // A transition with neither a condition nor an exit time could never be told when to
        // start. Building it is allowed; the error comes when an animator is created from the
        // controller.
        s1.AddTransition(layer.AddState("S2"));
        Assert.Throws<InvalidOperationException>(() => AnimationRig.Create(noWay));

        var wrongKind = new AnimatorController("Bad2").AddBool("Flag");
        var l2 = wrongKind.AddLayer("Base");
        // Greater compares numbers, but Flag is a bool.
        l2.AddState("S").AddTransition(l2.AddState("T")).When("Flag", ConditionMode.Greater, 0.5f);
        Assert.Throws<InvalidOperationException>(() => AnimationRig.Create(wrongKind));
    }

    [Fact]
    public void A_cross_fade_blends_into_the_named_state_over_its_seconds()
    {
        var c = new AnimatorController("F");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", AnimationRig.SpinePitch("Idle", 0));
        layer.AddState("Bow", AnimationRig.SpinePitch("Bow", 60));
        var a = AnimationRig.Create(c);
        const float dt = 1f / 64f;
        a.Steps(4, dt);

        a.CrossFade("Bow", 0.25f);
        // The 0.25 s fade takes 16 steps. Having been asked for between updates, it already
        // advances on the first step, so 8 steps give exactly half.
        a.Steps(8, dt); // half way
        Assert.True(a.IsInTransition(0));
        // The last argument is a number of decimals, so the pitch is compared in whole degrees.
        Assert.Equal(30f, SpinePitch(a), 0);
        // 17 steps in all, one more than the fade needs.
        a.Steps(9, dt);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Bow"));
        Assert.Equal(60f, SpinePitch(a), 1);
    }

    [Fact]
    public void A_cross_fade_to_a_state_the_layer_lacks_warns_and_keeps_playing()
    {
        var c = new AnimatorController("F");
        c.AddLayer("Base").AddState("Idle", AnimationRig.SpinePitch("Idle", 10));
        var a = AnimationRig.Create(c);
        a.Steps(2, 0.02f);
        using var log = Overcity.Engine.Diagnostics.Log.Capture();
        a.CrossFade("Dance", 0.2f);
        // The state exists but the layer does not, which must bring a warning of its own.
        a.CrossFade("Idle", 0.2f, layer: 3);
        a.Steps(2, 0.02f);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.True(log.Contains("has no state \"Dance\"") && log.Contains("has no layer 3"));
    }
}
