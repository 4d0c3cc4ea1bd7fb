/*
 * Supplies the animation tests with a world and a complete humanoid rig. A test calls CreateWorld
 * first, then Create with its controller, and drives the result through World.Tick or by stepping
 * the animator directly. No bone is given a rotation, so a pitch read from a bone's local rotation
 * is what the animation put there.
 */
using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Tests.Animation;

/// <summary>A loaded empty world and a small humanoid rig with identity rest rotations.</summary>
internal static class AnimationRig
{
    public static World CreateWorld()
    {
        var w = new World(1);
        w.Scenes.Register(SceneDefinition.FromAction("Empty", _ => { }));
        w.Scenes.LoadScene("Empty");
        w.Tick(1.0 / 60);
        return w;
    }

    /// <summary>
    /// Offsets are relative to the parent bone, with left on negative X. With each leg bone hung
    /// from the one above, a foot ends at 1 - 0.05 - 0.45 - 0.45 = 0.05 above the root. Bones not
    /// named here share the last case.
    /// </summary>
    private static Vector3 Offset(HumanBone b) => b switch
    {
        HumanBone.Hips => new Vector3(0, 1f, 0),
        HumanBone.Spine or HumanBone.Chest or HumanBone.Neck => new Vector3(0, 0.2f, 0),
        HumanBone.Head => new Vector3(0, 0.1f, 0),
        HumanBone.LeftShoulder => new Vector3(-0.1f, 0.15f, 0),
        HumanBone.RightShoulder => new Vector3(0.1f, 0.15f, 0),
        HumanBone.LeftUpperArm => new Vector3(-0.1f, 0, 0),
        HumanBone.RightUpperArm => new Vector3(0.1f, 0, 0),
        HumanBone.LeftLowerArm or HumanBone.RightLowerArm or HumanBone.LeftHand or HumanBone.RightHand => new Vector3(0, -0.28f, 0),
        HumanBone.LeftUpperLeg => new Vector3(-0.1f, -0.05f, 0),
        HumanBone.RightUpperLeg => new Vector3(0.1f, -0.05f, 0),
        HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg or HumanBone.LeftFoot or HumanBone.RightFoot => new Vector3(0, -0.45f, 0),
        _ => new Vector3(0, -0.05f, 0.12f),
    };

    /// <summary>A character root with every humanoid bone, a skeleton and an animator playing <paramref name="controller"/>.</summary>
    public static Animator Create(AnimatorController controller, string name = "Rig")
    {
        var root = new GameObject(name);
        var skeleton = root.AddComponent<Skeleton>();
        var bones = new Transform[HumanBones.Count];
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var bone = (HumanBone)i;
            var go = new GameObject(bone.ToString());
            var parent = HumanBones.ParentOf(bone);
            // Relies on a parent having a lower number than its child, since bones[parent] must
            // already be filled in. A bone without a parent hangs from the root.
            go.Transform.SetParent(parent is null ? root.Transform : bones[(int)parent.Value], false);
            go.Transform.LocalPosition = Offset(bone);
            bones[i] = go.Transform;
            skeleton.Map(bone, go.Transform);
        }
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>A clip that holds the spine pitched forward by <paramref name="degrees"/>.</summary>
    public static AnimationClip SpinePitch(string name, float degrees, float length = 1f, bool loop = true) =>
        new AnimationClip(name, length, loop).Hold(HumanBone.Spine, degrees, 0, 0);

    /// <summary>Pitch of a local rotation about X, in degrees within (-180, 180].</summary>
    public static float PitchOf(Quaternion q) => MathX.WrapAngle(Rotation.ToEuler(q).X);

    /// <summary>
    /// Steps the animator itself n times by the same dt without ticking the world; zero or a
    /// negative n does nothing.
    /// </summary>
    public static void Steps(this Animator a, int n, float dt)
    {
        for (int i = 0; i < n; i++) a.Step(dt);
    }
}
