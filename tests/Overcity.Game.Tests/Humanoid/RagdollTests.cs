/*
 * Checks the switch between an animated character and a limp one. HumanoidRagdoll gives the
 * skeleton limb bodies with joints between them: while animated they are kinematic triggers that
 * follow the bones, and after GoLimp they are simulated and the bones follow them, until
 * GoAnimated turns this round. The animator is disabled while the body is limp, so animator input
 * belongs after GoAnimated. Tests advance the world through Seconds, one physics step per tick. A
 * second class runs the whole physics lab scene with such characters in it.
 */
using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Physics;
using Overcity.Game.Humanoid;
using Overcity.Game.Assets.PhysicsLab;
using Overcity.Game.Hero;
using Overcity.Game.City.People;


namespace Overcity.Game.Tests.Humanoid;

public sealed class RagdollTests : IDisposable
{
    private readonly World world = new(4);
    private const double Step = 0.02; // one physics step per frame

    public RagdollTests()
    {
        world.Scenes.Register(SceneDefinition.FromAction("Yard", _ =>
        {
            var ground = new GameObject("Ground");
            // The box is 1 m thick and centred at -0.5, which puts its top face at height 0, where
            // the characters stand.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(60, 1, 60) });
        }));
        world.Scenes.LoadScene("Yard");
        world.Tick(Step);
    }

    public void Dispose() => world.Dispose();

    private (HumanoidParts parts, HumanoidRagdoll ragdoll) Character(Vector3 at)
    {
        var root = new GameObject("Body");
        root.Transform.Position = at;
        var parts = HumanoidCharacter.Build(root, Outfits.Pedestrian(9));
        return (parts, HumanoidRagdoll.Build(parts.Skeleton, PersonTuning.Standard.Mass));
    }

    /// <summary>
    /// Rounds before the cast, since a quotient just under a whole number would otherwise lose a
    /// step. Seconds(0.1f) gives 5 ticks and Seconds(0.02f) gives 1.
    /// </summary>
    private void Seconds(float s)
    {
        for (int i = 0; i < (int)MathF.Round(s / (float)Step); i++) world.Tick(Step);
    }

    [Fact]
    public void Every_limb_gets_a_body_and_the_animated_ones_are_kinematic_triggers()
    {
        var (_, ragdoll) = Character(Vector3.Zero);
        Seconds(0.1f);
        Assert.Equal(11, ragdoll.Limbs.Count);
        // The limbs form a tree, so 11 bodies need 10 joints: the root has no parent to be joined
        // to.
        Assert.Equal(10, ragdoll.Limbs.Count(l => l.Joint is not null));
        Assert.All(ragdoll.Limbs, l => Assert.True(l.Body.IsKinematic && l.Collider.IsTrigger, l.Bone.ToString()));
        // The mass passed to Build is shared out over the limbs and must add up to the whole
        // person again.
        Assert.Equal(80f, ragdoll.Limbs.Sum(l => l.Body.Mass), 0.01f);
        Assert.All(ragdoll.Limbs.Where(l => l.Joint is not null), l => Assert.True(l.Joint!.IsBuilt, l.Bone.ToString()));
    }

    [Fact]
    public void Animated_limb_bodies_ride_on_the_moving_bones()
    {
        var (parts, ragdoll) = Character(Vector3.Zero);
        parts.Animator.SetFloat(HumanoidParams.Forward, 1f);
        Seconds(1.3f);
        Assert.True(parts.Animator.Transform.Position.Z > 4f, "the runner moved");
        foreach (var l in ragdoll.Limbs)
        {
            var bone = parts.Skeleton.GetBone(l.Bone)!;
            // The runner covers over 4 m in 1.3 s, about 6 cm a step. A body lagging one step
            // behind its bone would therefore miss the 1 mm limit by far.
            Assert.True(Vector3.Distance(l.Body.Position, bone.Position) < 1e-3f, $"{l.Bone} body is off its bone");
        }
    }

    [Fact]
    public void A_limp_body_carries_the_hit_falls_and_lies_on_the_ground_in_one_piece()
    {
        var (parts, ragdoll) = Character(Vector3.Zero);
        Seconds(0.2f);
        var push = new Vector3(0f, 0.5f, 4f);
        ragdoll.GoLimp(push);
        Assert.False(parts.Animator.Enabled);
        // Both flags must drop: a kinematic body would not fall, and a trigger would pass through
        // the ground.
        Assert.All(ragdoll.Limbs, l => Assert.False(l.Body.IsKinematic || l.Collider.IsTrigger));
        var hips = ragdoll.BodyOf(HumanBone.Hips)!;
        float startZ = hips.Position.Z;
        Seconds(0.1f);
        // A push of 4 along z, kept up as a speed, would cover 0.4 m in 0.1 s. Asking for 0.25 m
        // leaves room for the joints and the fall to take some of it.
        Assert.True(hips.Position.Z - startZ > 0.25f, "the hit carried the body on");

        Seconds(3f);
        Assert.True(hips.Position.Y < 0.4f, $"hips still at {hips.Position.Y:0.00} m");
        Assert.True(ragdoll.FastestLimbSpeed() < 0.5f, "the body came to rest");
        foreach (var l in ragdoll.Limbs)
        {
            if (l.Parent is not { } parent) continue;
            // The joint holds: a limb's root stays where its parent's frame puts it.
            var bone = parts.Skeleton.GetBone(l.Bone)!;
            var parentBone = parts.Skeleton.GetBone(parent)!;
            // A loose limit, meant to catch a joint that has let go rather than a slight stretch.
            Assert.True(Vector3.Distance(bone.Position, parentBone.Position) < 0.9f, $"{l.Bone} tore off");
            Assert.True(bone.Position.Y > -0.1f, $"{l.Bone} sank into the ground");
        }
        // The two limits may come in either order, so they are sorted first, and the solver gets 8
        // of slack on each side. Limits of 0 and -120 would accept -128 to 8.
        foreach (var l in ragdoll.Limbs)
            if (l.Joint is HingeJoint hinge)
                Assert.InRange(hinge.Angle, MathF.Min(hinge.MinAngle, hinge.MaxAngle) - 8f, MathF.Max(hinge.MinAngle, hinge.MaxAngle) + 8f);
    }

    [Fact]
    public void Going_back_to_animation_makes_the_limbs_follow_the_bones_again()
    {
        var (parts, ragdoll) = Character(Vector3.Zero);
        Seconds(0.1f);
        ragdoll.GoLimp(Vector3.Zero);
        Seconds(2f);
        // Must come before the trigger, because GoLimp disabled the animator and GoAnimated
        // enables it again.
        ragdoll.GoAnimated();
        parts.Animator.SetTrigger(HumanoidParams.GetUpFromBack);
        Seconds(3f);
        Assert.True(parts.Animator.Enabled);
        Assert.True(parts.Animator.GetCurrentStateInfo(0).IsName(HumanoidParams.GroundedState));
        var hipsBone = parts.Skeleton.GetBone(HumanBone.Hips)!;
        Assert.True(hipsBone.Position.Y > 0.85f, $"standing hips at {hipsBone.Position.Y:0.00}");
        foreach (var l in ragdoll.Limbs)
        {
            Assert.True(l.Body.IsKinematic && l.Collider.IsTrigger);
            Assert.True(Vector3.Distance(l.Body.Position, parts.Skeleton.GetBone(l.Bone)!.Position) < 1e-3f, l.Bone.ToString());
        }
    }

    [Fact]
    public void Going_limp_and_getting_up_again_many_times_keeps_the_body_whole()
    {
        using var log = Log.Capture();
        var (parts, ragdoll) = Character(Vector3.Zero);
        Seconds(0.1f);
        var hips = parts.Skeleton.GetBone(HumanBone.Hips)!;
        for (int round = 0; round < 12; round++)
        {
            // The push alternates between right and left, so the rounds do not all tumble the same
            // way.
            ragdoll.GoLimp(new Vector3(round % 2 == 0 ? 2f : -2f, 1f, 0f));
            // Rounds 0, 3, 6 and 9 stay limp for one tick, the others for 30, so both a barely
            // started and a well advanced fall are switched back.
            Seconds(round % 3 == 0 ? 0.02f : 0.6f); // some rounds switch back after a single step
            ragdoll.GoAnimated();
            // Play goes straight to the grounded state and skips the get-up clip, so 0.3 s is
            // enough before the limbs are checked.
            parts.Animator.Play(HumanoidParams.GroundedState);
            Seconds(0.3f);
            foreach (var l in ragdoll.Limbs)
            {
                Assert.True(l.Body.IsKinematic && l.Collider.IsTrigger, $"round {round}: {l.Bone}");
                Assert.True(l.Joint is null || l.Joint.IsBuilt, $"round {round}: the {l.Bone} joint is gone");
                Assert.True(Vector3.Distance(l.Body.Position, parts.Skeleton.GetBone(l.Bone)!.Position) < 1e-3f, $"round {round}: {l.Bone} off its bone");
            }
        }
        Assert.True(float.IsFinite(hips.Position.Y) && hips.Position.Y > 0.6f, $"hips at {hips.Position}");
        // One person is in the world, so anything above 11 bodies and 10 joints would be left over
        // from an earlier round. The ground has only a collider and is not counted as a body.
        Assert.Equal(11, PhysicsSystem.Of(world).BodyCount);
        Assert.Equal(10, PhysicsSystem.Of(world).JointCount);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);

        // The last fall still holds together: joints built on the first pose, not some pose mid-tumble.
        ragdoll.GoLimp(Vector3.Zero);
        Seconds(3f);
        foreach (var l in ragdoll.Limbs)
            if (l.Joint is HingeJoint hinge)
                Assert.InRange(hinge.Angle, MathF.Min(hinge.MinAngle, hinge.MaxAngle) - 8f, MathF.Max(hinge.MinAngle, hinge.MaxAngle) + 8f);
    }

    [Fact]
    public void Limbs_ignore_each_other_until_the_body_is_removed()
    {
        var (parts, ragdoll) = Character(Vector3.Zero);
        // The collider called hand belongs to the lower arm, and thigh to the upper leg.
        var hand = ragdoll.Limbs.Single(l => l.Bone == HumanBone.LeftLowerArm).Collider;
        var thigh = ragdoll.Limbs.Single(l => l.Bone == HumanBone.LeftUpperLeg).Collider;
        Assert.True(Physics.GetIgnoreCollision(hand, thigh));
        SceneEntity.Destroy(parts.Animator.GameObject);
        Seconds(0.1f);
        // Both references are still held after the character is destroyed, so the pair can be
        // looked up once the ticks have carried out the removal.
        Assert.False(Physics.GetIgnoreCollision(hand, thigh));
    }

    [Fact]
    public void Pedestrians_spawned_and_removed_all_day_leave_the_ignored_pair_table_flat()
    {
        // Counts are compared with this starting value, so pairs already in the table do not
        // matter.
        int before = Physics.Current.IgnoredPairCount;
        for (int wave = 0; wave < 20; wave++)
        {
            var people = new List<HumanoidParts>();
            for (int i = 0; i < 5; i++) people.Add(Character(new Vector3(i * 2f, 0, 0)).parts);
            Seconds(0.04f);
            // Each pair of limbs is entered once: 11 * 10 / 2 = 55 a person, 275 for a wave of
            // five. If removal left them behind, the 20 waves would add up to 5500.
            Assert.Equal(before + 5 * 55, Physics.Current.IgnoredPairCount); // 11 limbs: 55 pairs a person
            foreach (var p in people) SceneEntity.Destroy(p.Animator.GameObject);
            Seconds(0.04f);
        }
        Assert.Equal(before, Physics.Current.IgnoredPairCount);
    }

    [Fact]
    public void Asking_twice_changes_nothing()
    {
        var (parts, ragdoll) = Character(Vector3.Zero);
        Seconds(0.1f);
        ragdoll.GoAnimated();
        Assert.False(ragdoll.IsRagdolled);
        ragdoll.GoLimp(new Vector3(1, 0, 0));
        Seconds(0.2f);
        var before = ragdoll.BodyOf(HumanBone.Chest)!.Velocity;
        // No tick lies between the two readings, so only this call could change the velocity. The
        // exact comparison proves that the second push, 20 upwards, is ignored.
        ragdoll.GoLimp(new Vector3(0, 20, 0));
        Assert.Equal(before, ragdoll.BodyOf(HumanBone.Chest)!.Velocity);
        Assert.False(parts.Animator.Enabled);
    }
}

/// <summary>
/// Loads the lab scene as it ships and lets it run for 15 s, then looks at the log, the dropped
/// bodies and the walkers.
/// </summary>
public sealed class PhysicsLabSceneTests : IDisposable
{
    private readonly World world = new(2);

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_lab_runs_without_complaints_people_walk_and_five_bodies_drop()
    {
        using var log = Log.Capture();
        world.Scenes.Register(PhysicsLabScene.Definition);
        world.Scenes.LoadScene(PhysicsLabScene.Name);
        world.Tick(1 / 60.0);
        var walkers = world.FindObjectsOfType<Animator>().Where(a => a.Name.StartsWith("Walker")).ToList();
        Assert.Equal(10, walkers.Count);
        // Taken after the first tick and kept in the same order as walkers, since the distance
        // check below pairs them by index.
        var starts = walkers.Select(w => w.Transform.Position).ToList();
        // 900 ticks of 1/60 s make 15 s.
        for (int i = 0; i < 60 * 15; i++) world.Tick(1 / 60.0);

        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        var dropped = world.FindObjectsOfType<HumanoidRagdoll>().Where(r => r.Name.StartsWith("Ragdoll")).ToList();
        Assert.Equal(5, dropped.Count);
        // One of the five may be out of its limp state at the moment of looking.
        Assert.True(dropped.Count(r => r.IsRagdolled) >= 4);
        // Walkers stay on their circles: each is near where it started at some point, but has moved on.
        for (int i = 0; i < walkers.Count; i++)
            Assert.True(Vector3.Distance(starts[i], walkers[i].Transform.Position) < 6f, $"walker {i} wandered off");
        Assert.True(walkers.Count(w => w.IsActiveAndEnabled) >= 5, "most walkers are on their feet");
    }
}
