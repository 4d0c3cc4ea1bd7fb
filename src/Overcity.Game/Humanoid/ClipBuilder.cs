/*
 * Passes keys to an animation clip, first swapping sides and signs when mirrored, so one
 * description serves both sides. Each call writes to the clip at once and returns the builder for
 * chaining; Hold and the shorter Bone go through the full Bone.
 */
using Overcity.Engine.Animation;

namespace Overcity.Game.Humanoid;

/// <summary>
/// Authoring help for humanoid clips: writes a motion for one side and, when mirrored, swaps left and
/// right bones and flips yaw and roll, so both sides of a motion come from one description.
/// </summary>
internal readonly struct ClipBuilder(AnimationClip clip, bool mirrored)
{
    public AnimationClip Clip => clip;

    public HumanBone Side(HumanBone bone)
    {
        if (!mirrored) return bone;
        // Relies on the enum's order: four bones per limb, each left limb directly before its
        // right one, so LeftHand + 4 is RightHand. Other bones stay as they are.
        return bone switch
        {
            >= HumanBone.LeftShoulder and <= HumanBone.LeftHand => bone + 4,
            >= HumanBone.RightShoulder and <= HumanBone.RightHand => bone - 4,
            >= HumanBone.LeftUpperLeg and <= HumanBone.LeftToes => bone + 4,
            >= HumanBone.RightUpperLeg and <= HumanBone.RightToes => bone - 4,
            _ => bone,
        };
    }

    public ClipBuilder Bone(HumanBone bone, params (float t, float x, float y, float z)[] keys) =>
        Bone(bone, Interpolation.Smooth, keys);

    public ClipBuilder Bone(HumanBone bone, Interpolation interpolation, params (float t, float x, float y, float z)[] keys)
    {
        if (mirrored)
        {
            // A new array, so the caller's keys stay unchanged and can be reused for the other
            // side.
            var flipped = new (float t, float x, float y, float z)[keys.Length];
            for (int i = 0; i < keys.Length; i++) flipped[i] = (keys[i].t, keys[i].x, -keys[i].y, -keys[i].z);
            keys = flipped;
        }
        clip.Bone(Side(bone), interpolation, keys);
        return this;
    }

    public ClipBuilder Hold(HumanBone bone, float x, float y, float z) => Bone(bone, Interpolation.Step, (0f, x, y, z));

    public ClipBuilder Hips(params (float t, float x, float y, float z)[] keys)
    {
        if (mirrored)
        {
            var flipped = new (float t, float x, float y, float z)[keys.Length];
            // Here x changes sign while y and z stay, the reverse of Bone.
            for (int i = 0; i < keys.Length; i++) flipped[i] = (keys[i].t, -keys[i].x, keys[i].y, keys[i].z);
            keys = flipped;
        }
        clip.Hips(keys);
        return this;
    }

    public ClipBuilder Event(float t, string function)
    {
        clip.AddEvent(t, function);
        return this;
    }
}
