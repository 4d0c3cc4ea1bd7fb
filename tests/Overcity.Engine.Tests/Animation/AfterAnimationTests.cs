/*
 * Checks that code running after animation sees a freshly posed skeleton each frame, in both
 * animator update modes. A clip leans the spine, the twister records that pitch and then turns the
 * bone, and the test reads both after each world tick.
 */
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Tests.Animation;

/// <summary>Twists the spine after animation, as aiming code does, and notes what it found there.</summary>
internal sealed class SpineTwister : Behaviour
{
    /// <summary>
    /// Starts as NaN so that the pitch check fails if no pass ever ran.
    /// </summary>
    public float SeenPitch = float.NaN;
    public int Passes;

    protected internal override void AfterAnimation()
    {
        var spine = GetComponent<Skeleton>()!.GetBone(HumanBone.Spine)!;
        SeenPitch = AnimationRig.PitchOf(spine.LocalRotation);
        // Turning about the world's Y axis leaves the 20 degree lean readable as pitch.
        spine.Rotate(new System.Numerics.Vector3(0f, 30f, 0f), inWorldSpace: true);
        Passes++;
    }
}

[Collection("World")]
public sealed class AfterAnimationTests : IDisposable
{
    private readonly World world = AnimationRig.CreateWorld();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal)]
    [InlineData(AnimatorUpdateMode.AnimatePhysics)]
    public void Code_after_animation_finds_the_pose_of_this_frame_and_its_twist_does_not_pile_up(AnimatorUpdateMode mode)
    {
        var c = new AnimatorController("A");
        c.AddLayer("Base").AddState("Lean", new AnimationClip("Lean", 1f, true).Hold(HumanBone.Spine, 20, 0, 0));
        var a = AnimationRig.Create(c);
        a.UpdateMode = mode;
        var twister = a.GameObject.AddComponent<SpineTwister>();
        var spine = a.Skeleton!.GetBone(HumanBone.Spine)!;

        // 50 Hz steps under 50 Hz frames: one step each frame, so both modes pose before every pass.
        for (int i = 0; i < 10; i++)
        {
            world.Tick(0.02);
            Assert.Equal(20f, twister.SeenPitch, 0.01f);
            float yaw = MathX.WrapAngle(Rotation.ToEuler(spine.Rotation).Y);
            // A twist kept from the frame before would give 60 degrees on the second tick instead
            // of 30.
            Assert.Equal(30f, yaw, 0.5f);
        }
        Assert.Equal(10, twister.Passes);
    }
}
