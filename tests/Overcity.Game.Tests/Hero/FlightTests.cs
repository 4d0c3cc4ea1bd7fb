/*
 * Flies the hero in a HeroYard and checks his stamina, speed, turning, falling and body pose. His
 * player controls are switched off, so the tests command him through Move, whose last argument is
 * the flight button. A command stays in force over the steps that follow, until the next Move. The
 * tests let time pass and then read the character, its rigidbody or its animator; Pose turns bone
 * positions and velocity into angles for the last of them.
 */
using System.Numerics;
using Overcity.Engine.Physics;
using Overcity.Game.Hero;
using Overcity.Game.Humanoid;

namespace Overcity.Game.Tests.Hero;

public sealed class FlightTests
{
    [Fact]
    public void Hovering_costs_four_hundredths_a_second_and_drops_the_hero_after_about_22_seconds()
    {
        using var yard = new HeroYard();
        var (_, tpc) = yard.SpawnHero(Vector3.Zero, driveDirectly: true);
        yard.Seconds(0.5f);
        tpc.Move(Vector3.Zero, false, true);
        yard.Seconds(10f);
        Assert.Equal(1f - 0.4f, tpc.staminaParam, 0.01f);
        Assert.True(tpc.IsFlying);
        Assert.True(yard.Until(() => !tpc.IsFlying, 14f), "never dropped");
        // (1 − 0.1) / 0.04 = 22.5 s of flight after take-off at 0.5 s.
        Assert.InRange((float)yard.World.Clock.FixedTime, 22f, 24f);
    }

    [Fact]
    public void With_five_times_the_stamina_the_flight_lasts_as_long_as_the_button_is_held()
    {
        using var yard = new HeroYard();
        var (_, tpc) = yard.SpawnHero(Vector3.Zero, driveDirectly: true);
        // At the ordinary 0.04 a second, 30 seconds would take 1.2 and leave 3.8; here the full 5
        // must still be there.
        tpc.staminaMaxParam = 5f;
        tpc.staminaParam = 5f;
        tpc.Move(Vector3.Zero, false, true);
        yard.Seconds(30f);
        Assert.True(tpc.IsFlying);
        Assert.Equal(5f, tpc.staminaParam, 0.01f);
    }

    [Fact]
    public void The_flying_speed_never_exceeds_twenty_at_the_end_of_a_pushed_step()
    {
        using var yard = new HeroYard();
        var (root, tpc) = yard.SpawnHero(Vector3.Zero, driveDirectly: true);
        tpc.staminaMaxParam = 5f;
        tpc.staminaParam = 5f;
        // The direction has length 1 (0.36 + 0.64), so this is a full push.
        tpc.Move(new Vector3(0.6f, 0, 0.8f), false, true);
        float fastest = 0f;
        // Eight seconds, read after each step so that a brief overshoot counts too. The floor of
        // 19 and the height check keep a hero who hardly flew from passing.
        for (int i = 0; i < 400; i++)
        {
            yard.Steps(1);
            fastest = MathF.Max(fastest, tpc.m_Body!.Velocity.Length());
        }
        Assert.True(root.Transform.Position.Y > 15f, $"only {root.Transform.Position.Y} m up");
        Assert.InRange(fastest, 19f, 20.001f);
    }

    [Fact]
    public void Releasing_the_button_falls_with_twice_gravity_and_the_hips_level_out()
    {
        using var yard = new HeroYard();
        var (_, tpc) = yard.SpawnHero(Vector3.Zero, driveDirectly: true);
        tpc.Move(new Vector3(0, 0, 1), false, true);
        yard.Seconds(3f);
        Assert.True(tpc.turnXInFly > 30f, $"hips pitch {tpc.turnXInFly}");
        tpc.Move(Vector3.Zero, false, false);
        // Two steps let the release take effect before the first reading. The ten after it make up
        // the 0.2 s that the change in speed is divided by.
        yard.Steps(2);
        float v0 = tpc.m_Body!.Velocity.Y;
        yard.Steps(10);
        float accel = (tpc.m_Body.Velocity.Y - v0) / 0.2f;
        Assert.Equal(2f * Physics.Gravity.Y, accel, 0.3f);
        float pitch = tpc.turnXInFly;
        yard.Seconds(0.5f);
        Assert.True(tpc.turnXInFly < pitch, "the hips pitch did not decay");
    }

    [Fact]
    public void Too_little_stamina_to_fly_makes_the_button_an_ordinary_jump()
    {
        using var yard = new HeroYard();
        var (_, tpc) = yard.SpawnHero(Vector3.Zero, driveDirectly: true);
        yard.Seconds(0.5f);
        // Just under the 0.1 at which flight ends. It is set right before the press, so no step
        // passes in which it could change.
        tpc.staminaParam = 0.09f;
        tpc.Move(Vector3.Zero, false, true);
        yard.Steps(1);
        Assert.False(tpc.m_IsGrounded);
        Assert.InRange(tpc.m_Body!.Velocity.Y, 11.5f, 12.01f);
        Assert.False(tpc.m_AnimController!.GetBool(HumanoidParams.FlyMode));
    }

    [Fact]
    public void A_flying_hero_banks_round_a_point_ahead()
    {
        using var yard = new HeroYard();
        var (root, tpc) = yard.SpawnHero(Vector3.Zero, driveDirectly: true);
        tpc.Move(new Vector3(0, 0, 1), false, true);
        yard.Seconds(2f);
        var before = root.Transform.Forward;
        // Right is read once, so the goal stays fixed in the world while he turns towards it.
        // Heights are zeroed before measuring, so pitching up or down does not count as turning; a
        // turn to the right is positive.
        tpc.Move(root.Transform.Right, false, true);
        yard.Seconds(0.5f);
        float turned = Overcity.Engine.Mathematics.MathX.SignedAngle(before with { Y = 0 }, root.Transform.Forward with { Y = 0 }, Vector3.UnitY);
        Assert.True(turned > 20f, $"turned {turned} degrees");
    }

    [Fact]
    public void The_flight_pose_object_waits_a_tenth_of_a_second_before_it_turns()
    {
        using var yard = new HeroYard();
        var (root, tpc) = yard.SpawnHero(Vector3.Zero, driveDirectly: true);
        var pose = root.GetComponentInChildren<TurnHipsInFlyMode>()!;
        yard.Seconds(0.5f);
        tpc.Move(new Vector3(0, 0, 1), false, true);
        Assert.True(yard.Until(() => tpc.m_AnimController!.GetBool(HumanoidParams.FlyMode), 1f));
        // Three steps are 0.06 s, still inside the wait; the 0.3 s that follow are well past it.
        yard.Steps(3);
        Assert.False(pose.onFly);
        Assert.False(pose.firstFly);
        yard.Seconds(0.3f);
        Assert.True(pose.onFly && pose.firstFly);

        tpc.Move(Vector3.Zero, false, false);
        Assert.True(yard.Until(() => tpc.m_IsGrounded, 10f));
        yard.Seconds(0.5f);
        Assert.Equal(System.Numerics.Quaternion.Identity, pose.Transform.Rotation);
        Assert.False(pose.firstFly);
    }

    /// <summary>
    /// Measures the body in degrees from where the bones are, so it sees the pose as animated and
    /// not the controller's intent. Bank is positive with the right shoulder low: 0.2 m lower
    /// across a 0.4 m span gives asin(0.5) = 30. The hero must be moving, since a zero velocity has
    /// no direction and yields NaN.
    /// </summary>
    private static (float alongFlight, float bank, float climb) Pose(ThirdPersonCharacter tpc)
    {
        var a = tpc.m_AnimController!;
        var hips = a.GetBoneTransform(Overcity.Engine.Animation.HumanBone.Hips)!.Position;
        var head = a.GetBoneTransform(Overcity.Engine.Animation.HumanBone.Head)!.Position;
        var left = a.GetBoneTransform(Overcity.Engine.Animation.HumanBone.LeftUpperArm)!.Position;
        var right = a.GetBoneTransform(Overcity.Engine.Animation.HumanBone.RightUpperArm)!.Position;
        var v = tpc.m_Body!.Velocity;
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN, hence the clamp.
        float Deg(Vector3 x, Vector3 y) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(x), Vector3.Normalize(y)), -1f, 1f)) * 180f / MathF.PI;
        var across = right - left;
        float bank = MathF.Asin(Math.Clamp(-across.Y / across.Length(), -1f, 1f)) * 180f / MathF.PI;
        float climb = MathF.Atan2(v.Y, new Vector2(v.X, v.Z).Length()) * 180f / MathF.PI;
        return (Deg(head - hips, v), bank, climb);
    }

    /// <summary>
    /// Straight flight (no stick), a climb (forward held) and turns to either side: the body lies along the
    /// flight, head first, and in a turn it banks, the inner shoulder low; flying straight it does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 1f)]
    public void A_flying_hero_lies_along_his_flight_and_banks_into_turns(float side, float forward)
    {
        using var yard = new HeroYard();
        var (root, tpc) = yard.SpawnHero(Vector3.Zero, driveDirectly: true);
        yard.Seconds(0.5f);
        tpc.Move(new Vector3(0, 0, forward), false, true);
        yard.Seconds(4f);
        var straight = Pose(tpc);
        Assert.True(straight.alongFlight < 20f, $"flying straight the body is {straight.alongFlight} degrees off the flight");
        Assert.InRange(straight.bank, -3f, 3f);
        // Rows without a side push check straight flight only.
        if (side == 0f) return;

        // Held to one side, as the stick is with the camera behind him: he keeps turning.
        for (int i = 0; i < 20; i++)
        {
            // Right and Forward are read afresh each step, so the goal moves round with him and
            // the turn never completes during these 0.4 s.
            tpc.Move(root.Transform.Right * side + root.Transform.Forward * forward, false, true);
            yard.Steps(1);
        }
        var turning = Pose(tpc);
        // Multiplying by side makes one check serve both turns: a left turn banks negative, and
        // times -1 it is positive again.
        Assert.True(turning.bank * side > 15f, $"turning {(side > 0 ? "right" : "left")} the body banks {turning.bank} degrees");

        // Out of the turn the wings level again.
        tpc.Move(root.Transform.Forward * forward, false, true);
        yard.Seconds(1.5f);
        Assert.InRange(Pose(tpc).bank, -3f, 3f);
    }
}
