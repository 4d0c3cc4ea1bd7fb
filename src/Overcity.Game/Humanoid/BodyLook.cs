using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Game.Humanoid;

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

/// <summary>Turns a body part into a drawn block: a built-in mesh scaled to the part, a shared flat material per colour.</summary>
internal static class BodyPartRendering
{
    private static readonly Dictionary<Color, Material> Materials = [];
    private static readonly object Gate = new();

    public static void Attach(GameObject go, BodyPart part)
    {
        go.Transform.LocalScale = part.Size;
        var mesh = part.Shape switch
        {
            PartShape.Sphere => Meshes.Sphere,
            PartShape.Cylinder => Meshes.Cylinder,
            _ => Meshes.Box,
        };
        go.AddComponent(new MeshRenderer(mesh, MaterialFor(part.Color)));
    }

    private static Material MaterialFor(Color color)
    {
        lock (Gate)
        {
            if (!Materials.TryGetValue(color, out var m))
                Materials[color] = m = Material.Lit($"Body {color.R8:X2}{color.G8:X2}{color.B8:X2}", color);
            return m;
        }
    }
}
