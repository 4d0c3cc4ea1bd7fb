/*
 * Samples the clips in HumanoidAnimation.Clips directly, with no Animator or World, so a failure
 * points at the pose data rather than at the controller. The clip names feed the theories, and
 * each test looks its clip up again by name, which puts the name in the test case and in the
 * message. Limb poses are judged by rotating straight down, (0, -1, 0), by the sampled bone
 * rotation and looking at where that direction ends up.
 */
using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Mathematics;
using Overcity.Game.Humanoid;

namespace Overcity.Game.Tests.Humanoid;

/// <summary>Checks of the authored clip data that a glance at the screen would catch too late.</summary>
public sealed class ClipDataTests
{
    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var c in HumanoidAnimation.Clips.All) data.Add(c.Name);
        return data;
    }

    /// <summary>
    /// Single throws when a name is missing or used twice, so clip names have to stay unique.
    /// </summary>
    private static AnimationClip Clip(string name) => HumanoidAnimation.Clips.All.Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Knees_and_elbows_never_bend_the_wrong_way(string name)
    {
        var clip = Clip(name);
        // Both ends are included: 61 samples, from phase 0 to phase 1.
        for (int i = 0; i <= 60; i++)
        {
            float phase = i / 60f;
            // A bone the clip does not animate samples as null and is skipped. The rotated vector
            // has length 1, so 0.09 lets a joint pass straight by about 5 degrees.
            foreach (var knee in new[] { HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg })
                if (clip.SampleBone(knee, phase) is { } q)
                    // A bent knee swings the shin back (-Z); forward means it bends like a bird's.
                    Assert.True(Vector3.Transform(-Vector3.UnitY, q).Z < 0.09f, $"{name}: {knee} bends forward at {phase:0.00}");
            foreach (var elbow in new[] { HumanBone.LeftLowerArm, HumanBone.RightLowerArm })
                if (clip.SampleBone(elbow, phase) is { } q)
                    Assert.True(Vector3.Transform(-Vector3.UnitY, q).Z > -0.09f, $"{name}: {elbow} bends backwards at {phase:0.00}");
        }
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Looping_clips_meet_themselves_at_the_seam(string name)
    {
        var clip = Clip(name);
        // A clip that does not loop has no seam, so its case passes here unchecked.
        if (!clip.Loop) return;
        for (int b = 0; b < HumanBones.Count; b++)
        {
            var bone = (HumanBone)b;
            if (clip.SampleBone(bone, 0f) is not { } start) continue;
            var end = clip.SampleBone(bone, 1f)!.Value;
            Assert.True(Rotation.Angle(start, end) < 0.5f, $"{name}: {bone} jumps {Rotation.Angle(start, end):0.0} degrees at the loop");
        }
    }

    [Theory]
    [InlineData("TurnLeft", "TurnRight")]
    [InlineData("JumpTakeOffLeft", "JumpTakeOffRight")]
    [InlineData("AirApexLeft", "AirApexRight")]
    [InlineData("FallLeft", "FallRight")]
    public void Mirrored_clips_swap_the_sides_and_flip_the_turn(string left, string right)
    {
        var a = Clip(left);
        var b = Clip(right);
        var pairs = new[] { (HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg), (HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg), (HumanBone.LeftUpperArm, HumanBone.RightUpperArm) };
        foreach (float phase in new[] { 0f, 0.3f, 0.7f })
            foreach (var (l, r) in pairs)
            {
                var ql = a.SampleBone(l, phase);
                var qr = b.SampleBone(r, phase);
                // Both clips must animate the same bones, each on its own side; a bone missing
                // from both is skipped.
                Assert.Equal(ql is null, qr is null);
                if (ql is null) continue;
                // Mirroring across the body's middle plane: x of a direction flips sign.
                var dl = Vector3.Transform(-Vector3.UnitY, ql.Value);
                var dr = Vector3.Transform(-Vector3.UnitY, qr!.Value);
                Assert.Equal(dl.X, -dr.X, 1e-3f);
                Assert.Equal(dl.Y, dr.Y, 1e-3f);
                Assert.Equal(dl.Z, dr.Z, 1e-3f);
            }
        Assert.Equal(a.RootYawAt(1f), -b.RootYawAt(1f), 1e-3f);
    }
}
