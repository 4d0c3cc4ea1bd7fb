/*
 * Checks a long fall from two sides: the body must settle at the tuned terminal speed, and the
 * airborne blend tree must bring in flailing as the fall gets faster. The first test steps a yard;
 * the second only asks the controller's tree for its weights.
 */
using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Game.Humanoid;

namespace Overcity.Game.Tests.Hero;

[Collection("World")]
public sealed class FallingTests
{
    [Fact]
    public void A_long_drop_reaches_a_terminal_speed_and_stays_there()
    {
        using var yard = new HeroYard();
        var (root, tpc) = yard.SpawnHero(new Vector3(0f, 600f, 0f), driveDirectly: true);
        // Even at 55 m/s throughout, 8 seconds cover 440 of the 600 metres, so he is still falling
        // when his speed is read.
        yard.Seconds(8f);
        var body = root.GetComponent<Overcity.Engine.Physics.Rigidbody>()!;
        Assert.False(tpc.m_IsGrounded);
        Assert.InRange(-body.Velocity.Y, tpc.Tuning.TerminalFallSpeed - 0.5f, tpc.Tuning.TerminalFallSpeed + 0.5f);
        Assert.Equal(55f, tpc.Tuning.TerminalFallSpeed);
    }

    [Theory]
    [InlineData(-2f, 0f)]     // a hop's fall: the ordinary fall pose
    [InlineData(-14f, 0.3f)]  // falling fast: flailing creeps in
    [InlineData(-55f, 1f)]    // a long drop: all flailing
    public void Falling_fast_flails_its_arms_and_legs(float verticalSpeed, float leastFlail)
    {
        var air = (BlendTree)HumanoidAnimation.Controller.Layers[0].FindState("Airborne")!.Motion!;
        var weights = new float[16];
        air.WeightsAt(0.5f, verticalSpeed, weights);
        // The flailing clip is the tree's last.
        int flail = air.Count - 1;
        // For the hop the ceiling drops to 0.01, so that row demands practically no flailing.
        Assert.InRange(weights[flail], leastFlail, leastFlail == 0f ? 0.01f : 1f);
        Assert.Equal(1f, weights.Take(air.Count).Sum(), 3);
    }
}
