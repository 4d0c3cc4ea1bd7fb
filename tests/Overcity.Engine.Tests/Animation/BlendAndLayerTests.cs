/*
 * Tests how blend trees share out weight among clips and how animator layers combine into one
 * pose. The weight tests ask a tree directly through Weights and need no rig. The pose tests build
 * a rig, step its animator once and read bone rotations, using clips that hold constant angles so
 * the expected result is simple arithmetic.
 */
using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Tests.Animation;

/// <summary>
/// xUnit does not run classes of one collection in parallel. It also makes a new instance for each
/// test case, so each gets its own world.
/// </summary>
[Collection("World")]
public sealed class BlendAndLayerTests : IDisposable
{
    private readonly World world = AnimationRig.CreateWorld();

    public void Dispose() => world.Dispose();

    private static BlendTree Locomotion()
    {
        // Pitch zero will do, as only the weights of this tree are examined. The order of adding
        // sets the indexes the tests use: 0 idle, 1 turn left, 2 turn right, 3 walk, 4 run.
        AnimationClip C(string n) => AnimationRig.SpinePitch(n, 0);
        return new BlendTree("Grounded", "Turn", "Forward")
            .Add(C("Idle"), 0, 0).Add(C("TurnLeft"), -1, 0).Add(C("TurnRight"), 1, 0).Add(C("Walk"), 0, 0.5f).Add(C("Run"), 0, 1);
    }

    private static float[] Weights(BlendTree tree, float x, float y)
    {
        // WeightsAt writes into the caller's array, which needs one slot per clip.
        var w = new float[tree.Count];
        tree.WeightsAt(x, y, w);
        return w;
    }

    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(-1f, 0f, 1)]
    [InlineData(1f, 0f, 2)]
    [InlineData(0f, 0.5f, 3)]
    [InlineData(0f, 1f, 4)]
    public void On_a_clips_own_point_that_clip_plays_alone(float turn, float forward, int clip)
    {
        var w = Weights(Locomotion(), turn, forward);
        for (int i = 0; i < w.Length; i++) Assert.Equal(i == clip ? 1f : 0f, w[i], 1e-5f);
    }

    [Theory]
    [InlineData(0f, 0.25f)]
    [InlineData(0.3f, 0.8f)]
    [InlineData(-0.6f, 0.1f)]
    [InlineData(3f, -2f)]   // far outside the clips
    public void Weights_are_never_negative_and_add_up_to_one(float turn, float forward)
    {
        var w = Weights(Locomotion(), turn, forward);
        Assert.All(w, x => Assert.True(x >= 0f));
        Assert.Equal(1f, w.Sum(), 1e-5f);
    }

    [Fact]
    public void Halfway_between_idle_and_walk_both_weigh_half_and_nothing_else_plays()
    {
        var w = Weights(Locomotion(), 0f, 0.25f);
        Assert.Equal(0.5f, w[0], 1e-4f);
        Assert.Equal(0.5f, w[3], 1e-4f);
        // One sum is enough to rule out the other three, given that weights are never negative.
        Assert.Equal(0f, w[1] + w[2] + w[4], 1e-4f);
    }

    /// <summary>
    /// The expected weights run by rising threshold: Fall at -1, Apex at 5, Up at 10. At 2 the
    /// value is (2 + 1) / 6 = 0.5 of the way from Fall to Apex; at 7.5 it is halfway from Apex to
    /// Up. Values beyond either end give the end clip full weight.
    /// </summary>
    [Theory]
    [InlineData(-5f, 1f, 0f, 0f)]
    [InlineData(2f, 0.5f, 0.5f, 0f)]
    [InlineData(5f, 0f, 1f, 0f)]
    [InlineData(7.5f, 0f, 0.5f, 0.5f)]
    [InlineData(99f, 0f, 0f, 1f)]
    public void A_line_of_clips_mixes_the_two_neighbours(float x, float w0, float w1, float w2)
    {
        AnimationClip C(string n) => AnimationRig.SpinePitch(n, 0);
        // Up is added before Apex although its threshold is higher, so the test also shows that
        // the weights come back sorted by threshold and not in the order of adding.
        var tree = new BlendTree("Air", "Jump").Add(C("Fall"), -1f).Add(C("Up"), 10f).Add(C("Apex"), 5f);
        var w = Weights(tree, x, 0);
        // Rounding to four places lets the arrays be compared exactly.
        Assert.Equal(new[] { w0, w1, w2 }, w.Select(v => MathF.Round(v, 4)).ToArray());
    }

    [Fact]
    public void The_pose_of_a_blend_lies_between_its_clips()
    {
        var lean = new AnimationClip("Lean", 1f, true).Hold(HumanBone.Spine, 40, 0, 0);
        var upright = new AnimationClip("Upright", 1f, true).Hold(HumanBone.Spine, 0, 0, 0);
        var c = new AnimatorController("P").AddFloat("Forward");
        c.AddLayer("Base").AddState("Move", new BlendTree("Move", "Forward").Add(upright, 0f).Add(lean, 1f));
        var a = AnimationRig.Create(c);
        a.SetFloat("Forward", 0.25f);
        a.Step(0.02f);
        // A quarter of the way from 0 to 40 degrees is 10.
        Assert.Equal(10f, AnimationRig.PitchOf(a.Skeleton!.GetBone(HumanBone.Spine)!.LocalRotation), 0.3f);
    }

    /// <summary>
    /// The layers disagree on purpose. Both key the chest (0 against 20), only the base keys the
    /// right upper arm, and the upper clip also keys the left leg at -50, which its mask must keep
    /// out.
    /// </summary>
    private static Animator TwoLayers(float upperWeight)
    {
        var c = new AnimatorController("Layers");
        c.AddLayer("Base").AddState("Walk", new AnimationClip("Walk", 1f, true)
            .Hold(HumanBone.Chest, 0, 0, 0).Hold(HumanBone.LeftUpperLeg, 30, 0, 0).Hold(HumanBone.RightUpperArm, 10, 0, 0));
        c.AddLayer("Upper", upperWeight, BoneMask.UpperBody()).AddState("Aim", new AnimationClip("Aim", 1f, true)
            .Hold(HumanBone.Chest, 20, 0, 0).Hold(HumanBone.LeftUpperLeg, -50, 0, 0));
        return AnimationRig.Create(c);
    }

    [Theory]
    [InlineData(1f, 20f)]
    [InlineData(0.5f, 10f)]
    [InlineData(0f, 0f)]
    public void An_upper_body_layer_moves_the_chest_by_its_weight_and_leaves_the_legs_to_the_base(float weight, float chest)
    {
        var a = TwoLayers(weight);
        a.Step(0.02f);
        var sk = a.Skeleton!;
        // The chest goes from the base's 0 towards 20 by the layer's weight, so 0.5 gives 10.
        Assert.Equal(chest, AnimationRig.PitchOf(sk.GetBone(HumanBone.Chest)!.LocalRotation), 0.3f);
        Assert.Equal(30f, AnimationRig.PitchOf(sk.GetBone(HumanBone.LeftUpperLeg)!.LocalRotation), 0.3f);
        // A bone the upper clip does not key keeps what the base layer gave it.
        Assert.Equal(10f, AnimationRig.PitchOf(sk.GetBone(HumanBone.RightUpperArm)!.LocalRotation), 0.3f);
    }

    [Fact]
    public void Layer_weight_can_change_at_run_time_but_the_base_layer_stays_full()
    {
        var a = TwoLayers(1f);
        a.SetLayerWeight(1, 0.25f);
        // This request has no effect: layer 0 still reports weight 1 below.
        a.SetLayerWeight(0, 0f);
        a.Step(0.02f);
        Assert.Equal(1f, a.GetLayerWeight(0));
        // The run-time weight replaces the 1 given at creation: 0.25 of 20 degrees is 5.
        Assert.Equal(5f, AnimationRig.PitchOf(a.Skeleton!.GetBone(HumanBone.Chest)!.LocalRotation), 0.3f);
    }

    [Fact]
    public void Bones_no_layer_animates_keep_their_rest_pose()
    {
        var a = TwoLayers(1f);
        var head = a.Skeleton!.GetBone(HumanBone.Head)!;
        var rest = a.Skeleton.RestRotation(HumanBone.Head);
        // Neither layer keys the head. It is bent first because an untouched head would pass even
        // if the animator ignored it; the step has to bring it back to rest.
        head.LocalRotation = Rotation.Euler(45, 0, 0);
        a.Step(0.02f);
        Assert.True(Rotation.Angle(rest, head.LocalRotation) < 0.01f);
    }
}
