/*
 * Checks two-bone inverse kinematics at two levels. Most tests build a bare three-joint arm and
 * call TwoBoneIK.Solve on it directly, then measure where the joints ended up. The others set
 * goals and weights on an animator and step it, since goals take effect during an update, after
 * the clip has posed the skeleton. Throughout, a solve may turn the joints but must keep segment
 * lengths, and bad input must not leave a broken rotation behind.
 */
using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Tests.Animation;

[Collection("World")]
public sealed class InverseKinematicsTests : IDisposable
{
    private readonly World world = AnimationRig.CreateWorld();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds a hanging arm with its shoulder at height 1.5, an upper segment of 0.3 and a lower
    /// one of 0.25. It can therefore reach between 0.05 and 0.55 from the shoulder. With a bend of
    /// 0 the arm is exactly straight and its own pose defines no bending plane.
    /// </summary>
    private static (Transform upper, Transform lower, Transform end) Arm(float bendDegrees)
    {
        var shoulder = new GameObject("Upper").Transform;
        shoulder.Position = new Vector3(0, 1.5f, 0);
        var elbow = new GameObject("Lower").Transform;
        // Parented before the local values are set, so those values are offsets from the parent
        // joint.
        elbow.SetParent(shoulder, false);
        elbow.LocalPosition = new Vector3(0, -0.3f, 0);
        elbow.LocalRotation = Rotation.Euler(bendDegrees, 0, 0);
        var hand = new GameObject("End").Transform;
        hand.SetParent(elbow, false);
        hand.LocalPosition = new Vector3(0, -0.25f, 0);
        return (shoulder, elbow, hand);
    }

    [Theory]
    [InlineData(0.3f, 1.2f, 0.2f, 10f)]
    [InlineData(-0.2f, 1.6f, 0.3f, 10f)]
    [InlineData(0f, 1.45f, 0.1f, 30f)]    // close to the shoulder: a deep bend
    [InlineData(0.1f, 1.0f, 0f, 0f)]      // starts straight
    public void The_hand_reaches_a_target_within_reach(float x, float y, float z, float startBend)
    {
        var (u, l, e) = Arm(startBend);
        var target = new Vector3(x, y, z);
        TwoBoneIK.Solve(u, l, e, target, hint: null, weight: 1f);
        Assert.True(Vector3.Distance(e.Position, target) < 1e-3f, $"hand at {e.Position}, target {target}");
        // The segments keep their lengths.
        Assert.Equal(0.3f, Vector3.Distance(u.Position, l.Position), 1e-4f);
        Assert.Equal(0.25f, Vector3.Distance(l.Position, e.Position), 1e-4f);
    }

    [Fact]
    public void An_unreachable_target_stretches_the_limb_towards_it()
    {
        var (u, l, e) = Arm(20f);
        // Level with the shoulder and 2 m to the side, far beyond the reach of 0.55, so the arm
        // should end up straight along +X.
        var target = new Vector3(2f, 1.5f, 0f);
        TwoBoneIK.Solve(u, l, e, target, null, 1f);
        var dir = Vector3.Normalize(target - u.Position);
        var reached = e.Position - u.Position;
        Assert.Equal(0.55f, reached.Length(), 1e-3f);
        // A dot product of 0.9999 allows less than one degree between the limb and the direction
        // to the target.
        Assert.True(Vector3.Dot(Vector3.Normalize(reached), dir) > 0.9999f);
    }

    /// <summary>
    /// Each row is a point and a starting bend. The test uses the point first as the target and
    /// then as the hint.
    /// </summary>
    public static TheoryData<float, float, float, float> Degenerate => new()
    {
        { float.NaN, 1.2f, 0f, 10f },                    // a goal computed from a zero-length direction
        { float.PositiveInfinity, 1.2f, 0f, 10f },
        { 0f, float.NegativeInfinity, 0f, 0f },
        { 0f, 1.5f, 0f, 10f },                           // on the shoulder itself
        { 0f, 1.5f, 0f, 0f },                            // on the shoulder, the arm straight
        { 0f, -5f, 0f, 0f },                             // far away along the straight arm
        { 0f, 6f, 0f, 0f },                              // far away straight behind the shoulder
        { 1e30f, 1e30f, 0f, 10f },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Goals_that_cannot_be_met_leave_a_whole_arm(float x, float y, float z, float startBend)
    {
        var (u, l, e) = Arm(startBend);
        TwoBoneIK.Solve(u, l, e, new Vector3(x, y, z), hint: null, weight: 1f);
        // Solves the same arm again without resetting it, so damage from the first call would
        // carry over. This target is about 0.37 from the shoulder and can be reached, which leaves
        // the hint as the only bad input.
        TwoBoneIK.Solve(u, l, e, new Vector3(0.2f, 1.2f, 0.1f), hint: new Vector3(x, y, z), weight: 1f);
        foreach (var t in new[] { u, l, e })
        {
            var q = t.Rotation;
            Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"{t.GameObject.Name} turned to {q}");
            // Finite components are not enough: a quaternion that is not of unit length would no
            // longer be a pure rotation.
            Assert.Equal(1f, q.Length(), 1e-3f);
        }
        Assert.Equal(0.3f, Vector3.Distance(u.Position, l.Position), 1e-4f);
        Assert.Equal(0.25f, Vector3.Distance(l.Position, e.Position), 1e-4f);
        Assert.Equal(new Vector3(0, 1.5f, 0), u.Position);
    }

    [Fact]
    public void A_goal_that_is_not_a_number_is_ignored_and_the_clip_pose_stands()
    {
        var c = new AnimatorController("IK");
        c.AddLayer("Base").AddState("Stand", new AnimationClip("Stand", 1f, true).Hold(HumanBone.RightLowerArm, 20, 0, 0));
        var a = AnimationRig.Create(c);
        var hand = a.Skeleton!.GetBone(HumanBone.RightHand)!;
        a.Step(0.02f);
        // The clip holds a constant pose, so the position after this step is also the right one
        // after the next if the goals are ignored.
        var posed = hand.Position;
        using var log = Log.Capture();
        a.SetIKPosition(AvatarIKGoal.RightHand, new Vector3(float.NaN, 1f, 0f));
        a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        a.SetIKRotation(AvatarIKGoal.RightHand, new Quaternion(float.NaN, 0, 0, 1));
        a.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
        a.Step(0.02f);
        // Both the position and the rotation goal are bad, yet a single warning is expected for
        // the pair.
        Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Equal(posed, hand.Position);
        Assert.True(float.IsFinite(hand.Rotation.W) && MathF.Abs(hand.Rotation.Length() - 1f) < 1e-3f, $"hand turned to {hand.Rotation}");
    }

    [Fact]
    public void The_hint_chooses_the_side_the_middle_joint_bends_to()
    {
        var (u, l, e) = Arm(10f);
        // The target is 0.4 below the shoulder. Segments of 0.3 and 0.25 then push the elbow about
        // 0.19 off the straight line, well past the 0.05 asked for, and only the hint decides to
        // which side.
        var target = new Vector3(0f, 1.1f, 0f);
        TwoBoneIK.Solve(u, l, e, target, hint: new Vector3(0, 1.3f, 1f), 1f);
        Assert.True(l.Position.Z > 0.05f);
        // Starts from the pose the first solve left, so the elbow has to swing across to the other
        // side.
        TwoBoneIK.Solve(u, l, e, target, hint: new Vector3(0, 1.3f, -1f), 1f);
        Assert.True(l.Position.Z < -0.05f);
        Assert.True(Vector3.Distance(e.Position, target) < 1e-3f);
    }

    [Fact]
    public void Half_weight_goes_half_way_and_an_animator_goal_places_the_foot()
    {
        var (u, l, e) = Arm(10f);
        var start = e.Position;
        var target = start + new Vector3(0.1f, 0.1f, 0.1f);
        TwoBoneIK.Solve(u, l, e, target, null, 0.5f);
        Assert.True(Vector3.Distance(e.Position, (start + target) / 2) < 1e-3f);

        var c = new AnimatorController("IK");
        c.AddLayer("Base").AddState("Stand", new AnimationClip("Stand", 1f, true).Hold(HumanBone.LeftLowerLeg, 15, 0, 0));
        var a = AnimationRig.Create(c);
        var foot = a.Skeleton!.GetBone(HumanBone.LeftFoot)!;
        // One step poses the skeleton first, because the goal is set relative to where the clip
        // puts the foot.
        a.Step(0.02f);
        var goal = foot.Position + new Vector3(0, 0.2f, 0.1f);
        a.SetIKPosition(AvatarIKGoal.LeftFoot, goal);
        a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1f);
        a.Step(0.02f);
        Assert.True(Vector3.Distance(foot.Position, goal) < 1e-3f);
        // The next update samples the clip again and solves again: the foot stays on its goal.
        a.Step(0.02f);
        Assert.True(Vector3.Distance(foot.Position, goal) < 1e-3f);
    }
}
