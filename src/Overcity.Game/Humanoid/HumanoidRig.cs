using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;

namespace Overcity.Game.Humanoid;

/// <summary>
/// The one humanoid skeleton of the game, a standard person's height and seven heads tall, built in code. The root sits
/// between the feet; in the rest pose the character stands upright with arms hanging, and every bone's
/// rest rotation is identity, so clip angles read directly: positive pitch swings a hanging limb back,
/// bends a knee and leans the spine forward; positive yaw turns right.
/// </summary>
public static class HumanoidRig
{
    public const float HipsHeight = 0.95f;
    public const float ThighLength = 0.42f;
    public const float ShinLength = 0.40f;
    public const float AnkleHeight = 0.08f;
    public const float UpperArmLength = 0.29f;
    public const float ForearmLength = 0.26f;

    /// <summary>Where each bone sits in its parent's frame, in the rest pose.</summary>
    public static Vector3 RestOffset(HumanBone bone) => bone switch
    {
        HumanBone.Hips => new Vector3(0f, HipsHeight, 0f),
        HumanBone.Spine => new Vector3(0f, 0.10f, 0f),
        HumanBone.Chest => new Vector3(0f, 0.18f, 0f),
        HumanBone.Neck => new Vector3(0f, 0.24f, 0f),
        HumanBone.Head => new Vector3(0f, 0.08f, 0f),
        HumanBone.LeftShoulder => new Vector3(-0.05f, 0.19f, 0f),
        HumanBone.RightShoulder => new Vector3(0.05f, 0.19f, 0f),
        HumanBone.LeftUpperArm => new Vector3(-0.14f, -0.01f, 0f),
        HumanBone.RightUpperArm => new Vector3(0.14f, -0.01f, 0f),
        HumanBone.LeftLowerArm or HumanBone.RightLowerArm => new Vector3(0f, -UpperArmLength, 0f),
        HumanBone.LeftHand or HumanBone.RightHand => new Vector3(0f, -ForearmLength, 0f),
        HumanBone.LeftUpperLeg => new Vector3(-0.10f, -0.05f, 0f),
        HumanBone.RightUpperLeg => new Vector3(0.10f, -0.05f, 0f),
        HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg => new Vector3(0f, -ThighLength, 0f),
        HumanBone.LeftFoot or HumanBone.RightFoot => new Vector3(0f, -ShinLength, 0f),
        _ => new Vector3(0f, -AnkleHeight + 0.02f, 0.13f), // toes: front of the foot, near the ground
    };

    /// <summary>Builds the bone objects under <paramref name="root"/> and a skeleton that maps them.</summary>
    public static Skeleton Build(GameObject root)
    {
        var skeleton = root.GetComponent<Skeleton>() ?? root.AddComponent<Skeleton>();
        var bones = new Transform[HumanBones.Count];
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var bone = (HumanBone)i;
            var go = new GameObject(bone.ToString()) { Layer = root.Layer, Tag = root.Tag };
            var parent = HumanBones.ParentOf(bone);
            go.Transform.SetParent(parent is null ? root.Transform : bones[(int)parent.Value], worldPositionStays: false);
            go.Transform.LocalPosition = RestOffset(bone);
            go.Transform.LocalRotation = Quaternion.Identity;
            bones[i] = go.Transform;
            skeleton.Map(bone, go.Transform);
        }
        return skeleton;
    }
}
