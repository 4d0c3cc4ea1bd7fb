using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Animation;

/// <summary>
/// The humanoid bones of a character, mapped to transforms of its hierarchy, with the rest pose they
/// had when mapped. Clips and animators address bones through it by <see cref="HumanBone"/>.
/// </summary>
public sealed class Skeleton : Component
{
    private readonly Transform?[] bones = new Transform?[HumanBones.Count];
    private readonly Quaternion[] restRotations = new Quaternion[HumanBones.Count];
    private readonly Vector3[] restPositions = new Vector3[HumanBones.Count];

    public Skeleton()
    {
        Array.Fill(restRotations, Quaternion.Identity);
    }

    /// <summary>Maps a bone to a transform and records its current local pose as the rest pose.</summary>
    public void Map(HumanBone bone, Transform transform)
    {
        bones[(int)bone] = transform;
        restRotations[(int)bone] = transform.LocalRotation;
        restPositions[(int)bone] = transform.LocalPosition;
    }

    /// <summary>The transform of a bone, or null when the rig lacks it.</summary>
    public Transform? GetBone(HumanBone bone) => bones[(int)bone];

    public Quaternion RestRotation(HumanBone bone) => restRotations[(int)bone];

    internal Transform? Bone(int index) => bones[index];
    internal Quaternion Rest(int index) => restRotations[index];
    internal Vector3 RestPos(int index) => restPositions[index];

    /// <summary>Puts every mapped bone back in its rest pose.</summary>
    public void ResetToRest()
    {
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var t = bones[i];
            if (t is null) continue;
            t.LocalRotation = restRotations[i];
            t.LocalPosition = restPositions[i];
        }
    }
}
