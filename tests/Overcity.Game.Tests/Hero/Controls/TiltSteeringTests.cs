/*
 * Checks the touch-and-tilt scheme, AlternativeUIController, with a fixed HeldTilt in place of a
 * real accelerometer. Holding the pointer down runs the hero forward and the sideways tilt steers
 * him, and the result is read from the character's mMove. The last test covers the desktop, where
 * the default source reads zero.
 */
using System.Numerics;
using Overcity.Engine.Input;
using Overcity.Game.Hero;
using Overcity.Game.Hero.Controls;

namespace Overcity.Game.Tests.Hero.Controls;

/// <summary>A device held at a fixed tilt: the accelerometer of a phone lying still in the hand.</summary>
internal sealed class HeldTilt(float sideways) : ITiltSource
{
    public Vector3 Acceleration => new(sideways, -1f, 0f);
}

public sealed class TiltSteeringTests
{
    /// <summary>
    /// The dead zone ends between 0.25 and 0.35. Past it the tilt is used at its full size: 0.35
    /// steers by 0.35, not by the part above the threshold.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false, 0f, 0f)]
    [InlineData(-0.25f, true, 0f, 1f)]
    [InlineData(0.35f, false, 0.35f, 0f)]
    [InlineData(-0.35f, true, -0.35f, 1f)]
    [InlineData(0f, true, 0f, 1f)]
    public void Touch_runs_forward_and_a_tilt_past_the_dead_zone_steers_by_its_size(float tilt, bool touching, float side, float forward)
    {
        using var rig = new ControlsRig();
        rig.AddMainCamera(new Vector3(0, 3, -4), Quaternion.Identity);
        var (root, tpc) = rig.Yard.SpawnHero(Vector3.Zero);
        // The usual controls are switched off because they would send their own move command to
        // the same character.
        root.GetComponent<ThirdPersonUserControl>()!.Enabled = false;
        var scheme = root.AddComponent(new AlternativeUIController { tilt = new HeldTilt(tilt) });
        rig.Frames(2);
        if (touching) rig.Script.Press(rig.Next, MouseButton.Left);
        rig.Frames(1);

        Assert.Equal(side, tpc.mMove.X, 4);
        Assert.Equal(forward, tpc.mMove.Z, 4);
        Assert.False(tpc.mJump);
        Assert.Equal(tpc.mMove, scheme.m_Move);
    }

    [Fact]
    public void A_desktop_reads_level_and_never_steers_sideways()
    {
        Assert.Equal(Vector3.Zero, TiltSources.Current.Acceleration);
        Assert.Same(NoTiltSource.Instance, new AlternativeUIController().tilt);
    }
}
