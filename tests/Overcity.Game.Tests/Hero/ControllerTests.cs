/*
 * Checks the third-person character controller by driving it directly, without keys or a camera,
 * in a simulated yard. A test builds its own HeroYard, gives commands or writes stamina and
 * strength on the controller, lets simulated time pass, then reads back velocity, position,
 * animator and ragdoll. A command given through Move stays in force until the next one, so one
 * call is enough for seconds of running. Several tests first play half a second so that the
 * character has settled before they measure.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Game.Hero;
using Overcity.Game.Humanoid;

namespace Overcity.Game.Tests.Hero;

public sealed class ControllerTests
{
    /// <summary>
    /// Speed is not proportional to the command: length 1 settles near 5 m/s, length 0.5 at only
    /// 1.2 to 1.9 m/s.
    /// </summary>
    [Fact]
    public void A_command_walks_and_runs_the_character_by_root_motion()
    {
        using var yard = new HeroYard();
        var (root, tpc) = yard.SpawnWalker(Vector3.Zero);
        yard.Seconds(0.5f);
        tpc.Move(new Vector3(0, 0, 1), false, false);
        yard.Seconds(3f);
        float afterRun = root.Transform.Position.Z;
        Assert.InRange(tpc.velocity.Z, 4.5f, 5.5f);
        Assert.True(tpc.m_IsGrounded);
        tpc.Move(new Vector3(0, 0, 0.5f), false, false);
        yard.Seconds(2f);
        Assert.InRange(tpc.velocity.Z, 1.2f, 1.9f);
        Assert.True(afterRun > 10f, $"ran only {afterRun} m in 3 s");
        Assert.InRange(root.Transform.Position.Y, -0.01f, 0.01f);
    }

    /// <summary>
    /// Ahead, straight back, ahead while facing +X, and a diagonal still of length 1 (0.7071² +
    /// 0.7071² = 1): the cost may depend on the command's length but not on its direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(0f, -0.7071f, 0.7071f)]
    public void Running_costs_the_same_whichever_way_and_the_regeneration_pays_for_it(float yaw, float x, float z)
    {
        using var yard = new HeroYard();
        var (_, tpc) = yard.SpawnWalker(Vector3.Zero, yaw);
        tpc.staminaParam = 0.5f;
        tpc.Move(new Vector3(x, 0, z), false, false);
        yard.Seconds(10f);
        Assert.Equal(0.5f, tpc.staminaParam, 0.002f);
    }

    /// <summary>
    /// The gain is a hundredth of the maximum per second: 3 × 0.01 × 10 s = 0.3.
    /// </summary>
    [Fact]
    public void Standing_still_regains_stamina_by_the_maximum()
    {
        using var yard = new HeroYard();
        var (_, tpc) = yard.SpawnWalker(Vector3.Zero);
        tpc.staminaMaxParam = 3f;
        tpc.staminaParam = 1f;
        yard.Seconds(10f);
        Assert.Equal(1.3f, tpc.staminaParam, 0.003f);
    }

    [Fact]
    public void Running_out_of_stamina_collapses_and_a_command_two_seconds_later_stands_up()
    {
        using var yard = new HeroYard();
        var (_, tpc) = yard.SpawnWalker(Vector3.Zero);
        yard.Seconds(0.5f);
        var ragdoll = tpc.m_ragdolThis!;
        // Running at full length spends exactly what is regained: empty stays empty.
        tpc.staminaParam = 0f;
        tpc.Move(new Vector3(0, 0, 1f), false, false);
        yard.Steps(1);
        Assert.True(ragdoll.ragdolled);
        Assert.True(tpc.staminaParam < 0.001f);

        // Given while he lies limp, this command must wait until StandUpDelay has passed since
        // lastTimeRagdoled.
        tpc.Move(new Vector3(0, 0, 1f), false, false);
        yard.Seconds(1.5f);
        Assert.Equal(RagdollHelper.RagdollState.ragdolled, ragdoll.state);
        Assert.True(yard.Until(() => ragdoll.state != RagdollHelper.RagdollState.ragdolled, 4f), "never stood up");
        Assert.True(ragdoll.ragdollingEndTime - tpc.lastTimeRagdoled >= tpc.Tuning.StandUpDelay - 0.001f);
        Assert.True(yard.Until(() => ragdoll.state == RagdollHelper.RagdollState.animated, 1f));
    }

    [Fact]
    public void A_tumbling_body_does_not_get_up_even_after_two_seconds()
    {
        using var yard = new HeroYard();
        var (_, tpc) = yard.SpawnWalker(Vector3.Zero);
        yard.Seconds(0.5f);
        tpc.SetIsStandable(false);
        // Waiting 2.2 s first rules out the time limit, so the speed of the hips alone can keep
        // him down.
        yard.Seconds(2.2f);
        var hips = tpc.m_ragdolThis!.Bodies[1];
        hips.Velocity = new Vector3(3f, 0, 0);
        tpc.SetIsStandable(true);
        Assert.True(tpc.m_ragdolThis.ragdolled);
    }

    /// <summary>
    /// Take-off is 12 m/s × strength. The 0.5 margin covers one 0.02 s step of doubled gravity, 2 ×
    /// 9.81 × 0.02 ≈ 0.39 m/s.
    /// </summary>
    [Theory]
    [InlineData(1f, 12f)]
    [InlineData(5f, 60f)]
    public void The_jump_leaves_at_jump_power_times_strength(float strength, float expected)
    {
        using var yard = new HeroYard();
        var (_, tpc) = yard.SpawnWalker(Vector3.Zero);
        yard.Seconds(0.5f);
        tpc.strangthParam = strength;
        tpc.Move(Vector3.Zero, false, true);
        yard.Steps(1);
        Assert.False(tpc.m_IsGrounded);
        // One step of gravity (twice normal in the air) has already acted on it.
        Assert.InRange(tpc.m_Body!.Velocity.Y, expected - 0.5f, expected + 0.01f);
    }

    [Fact]
    public void No_jump_while_crouch_is_held_or_outside_the_grounded_state()
    {
        using var yard = new HeroYard();
        var (_, tpc) = yard.SpawnWalker(Vector3.Zero);
        yard.Seconds(0.5f);
        tpc.Move(Vector3.Zero, true, true);
        yard.Steps(3);
        Assert.True(tpc.m_IsGrounded);
        Assert.True(tpc.m_Body!.Velocity.Y < 0.1f);

        // The feet are still on the ground here, so only the Landing state can refuse the jump.
        tpc.m_AnimController!.Play("Landing");
        tpc.Move(Vector3.Zero, false, true);
        yard.Steps(1);
        Assert.True(tpc.m_IsGrounded);
    }

    /// <summary>
    /// The rows fit x × (180 + 180 × z) degrees a second: (1, 1) gives 360, or 7.2 in one 0.02 s
    /// step, and (-0.5, 0) gives -90, a turn to the left.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 180f)]
    [InlineData(1f, 1f, 360f)]
    [InlineData(-0.5f, 0f, -90f)]
    public void Turning_speed_runs_from_standing_to_full_forward(float x, float z, float degreesPerSecond)
    {
        using var yard = new HeroYard();
        var (_, tpc) = yard.SpawnWalker(Vector3.Zero);
        yard.Seconds(0.5f);
        float before = HeroYard.Yaw(tpc.prevRotationY);
        tpc.Move(new Vector3(x, 0, z), false, false);
        yard.Steps(1);
        float turned = MathX.DeltaAngle(before, HeroYard.Yaw(tpc.prevRotationY));
        Assert.Equal(degreesPerSecond * 0.02f, turned, 0.05f);
    }

    /// <summary>
    /// A command straight back has no sideways part, so a turn taken from x alone would be zero and
    /// he would never come round.
    /// </summary>
    [Fact]
    public void A_command_behind_the_character_turns_it_round_instead_of_leaving_it_facing_away()
    {
        using var yard = new HeroYard();
        var (root, tpc) = yard.SpawnWalker(Vector3.Zero);
        yard.Seconds(0.5f);
        tpc.Move(new Vector3(0, 0, -1), false, false);
        yard.Seconds(2.5f);
        Assert.True(root.Transform.Forward.Z < -0.9f, $"still faces {root.Transform.Forward}");
        Assert.True(root.Transform.Position.Z < -1f);
    }

    /// <summary>
    /// Three metres a second is 0.06 m per 0.02 s step. From 0.5 m below that takes nine steps, so
    /// half a second is enough to arrive.
    /// </summary>
    [Theory]
    [InlineData(-0.5f)]
    [InlineData(0.15f)]
    public void Feet_off_the_ground_travel_three_metres_a_second_then_snap(float startY)
    {
        using var yard = new HeroYard();
        var (root, tpc) = yard.SpawnWalker(new Vector3(0, startY, 0));
        var body = tpc.m_Body!;
        // The first step settles the ragdoll and the animator; measure from the second.
        yard.Steps(1);
        float y0 = root.Transform.Position.Y;
        yard.Steps(1);
        float moved = MathF.Abs(root.Transform.Position.Y - y0);
        Assert.True(moved <= 0.06f + 0.005f, $"moved {moved} in one step");
        yard.Seconds(0.5f);
        Assert.Equal(0f, root.Transform.Position.Y, 0.01f);
        Assert.True(tpc.m_IsGrounded);
        Assert.False(body.IsKinematic);
    }

    /// <summary>
    /// A ray that took in the Props layer would report the slab as ground and fail the test.
    /// </summary>
    [Fact]
    public void The_ground_ray_only_sees_the_default_layer()
    {
        using var yard = new HeroYard();
        HeroYard.Ground(new Vector3(20, 1f, 0), new Vector3(3, 1, 3), layer: "Props");
        var (_, tpc) = yard.SpawnWalker(new Vector3(20, 1.05f, 0));
        yard.Seconds(1f);
        Assert.False(tpc.m_IsGrounded);
    }

    [Fact]
    public void A_blow_needs_its_stamina_and_picks_one_of_three()
    {
        using var yard = new HeroYard();
        var (_, tpc) = yard.SpawnWalker(Vector3.Zero);
        yard.Seconds(0.5f);
        var a = tpc.m_AnimController!;
        tpc.staminaParam = 0.02f;
        tpc.Attake(1);
        Assert.False(a.GetBool(HumanoidParams.Attack) || a.IsTriggerSet(HumanoidParams.KikFootType1) || a.IsTriggerSet(HumanoidParams.KikFootType2));

        // The price lies between 0.02, refused above, and 0.03. Any of the three blows may be
        // chosen, so the test only counts that exactly one was set.
        tpc.staminaParam = 0.03f;
        tpc.Attake(1);
        int chosen = (a.GetBool(HumanoidParams.Attack) ? 1 : 0) + (a.IsTriggerSet(HumanoidParams.KikFootType1) ? 1 : 0) + (a.IsTriggerSet(HumanoidParams.KikFootType2) ? 1 : 0);
        Assert.Equal(1, chosen);
    }

    /// <summary>
    /// A plain blow costs 0.025 (0.5 to 0.475), a strong one 0.075 (0.475 to 0.4).
    /// </summary>
    [Fact]
    public void A_landed_blow_costs_stamina_and_a_strong_one_more()
    {
        using var yard = new HeroYard();
        var (_, tpc) = yard.SpawnWalker(Vector3.Zero);
        tpc.staminaParam = 0.5f;
        tpc.MakeUdar();
        Assert.Equal(0.475f, tpc.staminaParam, 0.0001f);
        tpc.SuperAttake(1);
        tpc.MakeUdar();
        Assert.Equal(0.4f, tpc.staminaParam, 0.0001f);
        // Without this the flag from the blow above would still be set. 0.05 is then too little
        // for the 0.075 of a strong blow.
        tpc.SuperAttake(0);
        tpc.staminaParam = 0.05f;
        tpc.SuperAttake(1);
        Assert.False(tpc.m_AnimController!.GetBool(HumanoidParams.SuperAttack));
    }

    [Fact]
    public void A_character_without_limb_bodies_never_crashes_the_controller()
    {
        using var yard = new HeroYard();
        using var log = Overcity.Engine.Diagnostics.Log.Capture();
        var bare = new GameObject("Bare");
        // Added alone, this component brings CharLife and RagdollHelper along, both fetched below.
        // With no limbs to drop, neither SetIsStandable(false), empty stamina nor damage may make
        // him limp or log an error.
        bare.AddComponent<ThirdPersonCharacter>();
        var tpc = bare.GetComponent<ThirdPersonCharacter>()!;
        tpc.Move(new Vector3(1, 0, 1), false, true);
        yard.Seconds(1f);
        tpc.SetIsStandable(false);
        tpc.staminaParam = 0f;
        yard.Seconds(1f);
        bare.GetComponent<CharLife>()!.TakeDamage(500f);
        yard.Seconds(0.5f);
        Assert.Empty(log.Messages(Overcity.Engine.Diagnostics.LogLevel.Error));
        Assert.False(bare.GetComponent<RagdollHelper>()!.ragdolled);
    }

    [Fact]
    public void The_carrying_capsule_never_meets_its_own_limbs()
    {
        using var yard = new HeroYard();
        var (root, tpc) = yard.SpawnWalker(Vector3.Zero);
        yard.Steps(1);
        var capsule = root.GetComponent<Overcity.Engine.Physics.CapsuleCollider>()!;
        // Skip(1) leaves out the body that carries the capsule. The count matters because
        // Assert.All passes on an empty list.
        var limbs = tpc.m_ragdolThis!.Bodies.Skip(1).Select(b => b.GetComponent<Overcity.Engine.Physics.Collider>()!).ToList();
        Assert.Equal(11, limbs.Count);
        Assert.All(limbs, l => Assert.True(Overcity.Engine.Physics.Physics.GetIgnoreCollision(capsule, l), l.Name));
    }

    [Fact]
    public void A_broken_command_is_ignored()
    {
        using var yard = new HeroYard();
        var (root, tpc) = yard.SpawnWalker(Vector3.Zero);
        // NaN spreads through the arithmetic it enters, so position and stamina are both checked
        // after half a second of steps.
        tpc.Move(new Vector3(float.NaN, 0, 1), false, false);
        yard.Seconds(0.5f);
        Assert.True(float.IsFinite(root.Transform.Position.X) && float.IsFinite(tpc.staminaParam));
    }
}
