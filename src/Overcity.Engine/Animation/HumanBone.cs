namespace Overcity.Engine.Animation;

/// <summary>The named bones of a humanoid, in parent-before-child order.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    LeftShoulder,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightShoulder,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    LeftToes,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
    RightToes,
}

/// <summary>Facts about the humanoid bone set shared by rigs, clips and masks.</summary>
public static class HumanBones
{
    public const int Count = (int)HumanBone.RightToes + 1;

    private static readonly HumanBone?[] Parents =
    [
        null,                    // Hips
        HumanBone.Hips,          // Spine
        HumanBone.Spine,         // Chest
        HumanBone.Chest,         // Neck
        HumanBone.Neck,          // Head
        HumanBone.Chest,         // LeftShoulder
        HumanBone.LeftShoulder,  // LeftUpperArm
        HumanBone.LeftUpperArm,  // LeftLowerArm
        HumanBone.LeftLowerArm,  // LeftHand
        HumanBone.Chest,         // RightShoulder
        HumanBone.RightShoulder, // RightUpperArm
        HumanBone.RightUpperArm, // RightLowerArm
        HumanBone.RightLowerArm, // RightHand
        HumanBone.Hips,          // LeftUpperLeg
        HumanBone.LeftUpperLeg,  // LeftLowerLeg
        HumanBone.LeftLowerLeg,  // LeftFoot
        HumanBone.LeftFoot,      // LeftToes
        HumanBone.Hips,          // RightUpperLeg
        HumanBone.RightUpperLeg, // RightLowerLeg
        HumanBone.RightLowerLeg, // RightFoot
        HumanBone.RightFoot,     // RightToes
    ];

    /// <summary>The bone this one hangs from in a standard humanoid; null for the hips.</summary>
    public static HumanBone? ParentOf(HumanBone bone) => Parents[(int)bone];

    /// <summary>True for the spine, arms, neck and head: what an upper-body layer moves.</summary>
    public static bool IsUpperBody(HumanBone bone) => bone is >= HumanBone.Spine and <= HumanBone.RightHand;
}

/// <summary>Which bones a layer may move, with a weight per bone (1 = fully, 0 = not at all).</summary>
public sealed class BoneMask
{
    private readonly float[] weights = new float[HumanBones.Count];

    public static BoneMask All() { var m = new BoneMask(); Array.Fill(m.weights, 1f); return m; }

    /// <summary>Spine, chest, arms, neck and head; the hips and legs stay with the layers below.</summary>
    public static BoneMask UpperBody()
    {
        var m = new BoneMask();
        for (int i = 0; i < HumanBones.Count; i++) m.weights[i] = HumanBones.IsUpperBody((HumanBone)i) ? 1f : 0f;
        return m;
    }

    public float this[HumanBone bone]
    {
        get => weights[(int)bone];
        set => weights[(int)bone] = Math.Clamp(value, 0f, 1f);
    }

    internal float Weight(int bone) => weights[bone];
}
