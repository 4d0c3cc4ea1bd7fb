using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;

namespace Overcity.Game.World.Humanoid;

/// <summary>Marks an object as one piece of a character's body and keeps what it looks like.</summary>
public sealed class BodyPartView : Component
{
    public BodyPart Part { get; internal set; }
}

/// <summary>Hangs the parts of an outfit on a skeleton's bones as child objects.</summary>
public static class BodyLook
{
    public const string PartsPrefix = "Look_";

    public static void Dress(Skeleton skeleton, Outfit outfit)
    {
        foreach (var part in CharacterLook.Parts(outfit))
        {
            var bone = skeleton.GetBone(part.Bone);
            if (bone is null) continue;
            var go = new GameObject(PartsPrefix + part.Name) { Layer = bone.GameObject.Layer, Tag = bone.GameObject.Tag };
            go.Transform.SetParent(bone, worldPositionStays: false);
            go.Transform.LocalPosition = part.Center;
            go.Transform.LocalRotation = Quaternion.Identity;
            go.AddComponent(new BodyPartView { Part = part });
            BodyPartRendering.Attach(go, part);
        }
    }
}

/// <summary>Turns a body part into something drawn; filled in with the renderer's meshes and materials.</summary>
internal static class BodyPartRendering
{
    public static void Attach(GameObject go, BodyPart part) { }
}
