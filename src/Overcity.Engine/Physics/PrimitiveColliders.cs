using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Overcity.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents) around <see cref="Center"/>, both in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; Invalidate(); } }
    public Vector3 Size { get => size; set { size = value; Invalidate(); } }

    public override Vector3 WorldCenter => Transform.TransformPoint(center);

    internal override void BuildShapes(in ShapePlacement place, List<RigidBodyShape> into)
    {
        var s = Vector3.Max(Vector3.Abs(size * place.Scale), new Vector3(MinSize));
        into.Add(place.Place(() => new OwnedBoxShape(this, s.X, s.Y, s.Z), () => new BoxShape(s.X, s.Y, s.Z), this, center, Quaternion.Identity));
    }

    internal override bool TryGetLocalPose(out Vector3 localCenter, out Quaternion turn)
    {
        localCenter = center;
        turn = Quaternion.Identity;
        return true;
    }

    internal const float MinSize = 0.001f;
}

/// <summary>A ball of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; Invalidate(); } }
    public float Radius { get => radius; set { radius = value; Invalidate(); } }

    public override Vector3 WorldCenter => Transform.TransformPoint(center);

    internal override void BuildShapes(in ShapePlacement place, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(place.Scale);
        float r = MathF.Max(MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), BoxCollider.MinSize);
        into.Add(place.Place(() => new OwnedSphereShape(this, r), () => new SphereShape(r), this, center, Quaternion.Identity));
    }

    internal override bool TryGetLocalPose(out Vector3 localCenter, out Quaternion turn)
    {
        localCenter = center;
        turn = Quaternion.Identity;
        return true;
    }
}

/// <summary>
/// A capsule around <see cref="Center"/> whose total length, caps included, is <see cref="Height"/>,
/// lying along the object's X (0), Y (1, the default) or Z (2) axis.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public Vector3 Center { get => center; set { center = value; Invalidate(); } }
    public float Radius { get => radius; set { radius = value; Invalidate(); } }
    public float Height { get => height; set { height = value; Invalidate(); } }

    /// <summary>0 = X, 1 = Y, 2 = Z; other values fall back to Y.</summary>
    public int Direction
    {
        get => direction;
        set { direction = value is >= 0 and <= 2 ? value : 1; Invalidate(); }
    }

    public override Vector3 WorldCenter => Transform.TransformPoint(center);

    internal override void BuildShapes(in ShapePlacement place, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(place.Scale);
        float along = direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(MathF.Abs(radius) * across, BoxCollider.MinSize);
        float length = MathF.Max(MathF.Abs(height) * along - 2f * r, 0f);
        if (length > 0f) into.Add(place.Place(() => new OwnedCapsuleShape(this, r, length), () => new CapsuleShape(r, length), this, center, Turn));
        else into.Add(place.Place(() => new OwnedSphereShape(this, r), () => new SphereShape(r), this, center, Turn));
    }

    /// <summary>The library's capsule lies along Y; this turns it onto the chosen axis.</summary>
    private Quaternion Turn => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override bool TryGetLocalPose(out Vector3 localCenter, out Quaternion turn)
    {
        localCenter = center;
        turn = Turn;
        return true;
    }
}

/// <summary>Several boxes as one collider: buildings, car bodies, stairs.</summary>
public sealed class CompoundCollider : Collider
{
    private readonly List<Part> parts = [];

    public readonly record struct Part(Vector3 Center, Vector3 Size, Quaternion Rotation);

    public IReadOnlyList<Part> Parts => parts;

    /// <summary>Adds a box with full extents <paramref name="size"/> at <paramref name="center"/> in the object's space.</summary>
    public CompoundCollider AddBox(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        parts.Add(new Part(center, size, rotation ?? Quaternion.Identity));
        Invalidate();
        return this;
    }

    public void Clear()
    {
        parts.Clear();
        Invalidate();
    }

    public override Vector3 WorldCenter
    {
        get
        {
            if (parts.Count == 0) return Transform.Position;
            var sum = Vector3.Zero;
            foreach (var p in parts) sum += p.Center;
            return Transform.TransformPoint(sum / parts.Count);
        }
    }

    internal override void BuildShapes(in ShapePlacement place, List<RigidBodyShape> into)
    {
        foreach (var p in parts)
        {
            // Scale is applied along the object's axes; a rotated part keeps its own proportions.
            var s = Vector3.Abs(p.Size * place.Scale);
            s = Vector3.Max(s, new Vector3(BoxCollider.MinSize));
            into.Add(place.Place(() => new OwnedBoxShape(this, s.X, s.Y, s.Z), () => new BoxShape(s.X, s.Y, s.Z), this, p.Center, Quaternion.Normalize(p.Rotation)));
        }
    }
}
