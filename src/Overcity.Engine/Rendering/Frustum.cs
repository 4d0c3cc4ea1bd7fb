using System.Numerics;

namespace Overcity.Engine.Rendering;

/// <summary>
/// The six planes of a view volume; a point p is inside a plane when dot(Normal, p) + D ≥ 0.
/// Built from a view-projection in the row-vector convention with GL depth (−w ≤ z ≤ w).
/// </summary>
public readonly struct Frustum
{
    private readonly Plane left, right, bottom, top, near, far;

    public Frustum(in Matrix4x4 m)
    {
        // Column j of the matrix gives clip coordinate j; each plane compares one of them with w.
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Make(cw + cx);
        right = Make(cw - cx);
        bottom = Make(cw + cy);
        top = Make(cw - cy);
        near = Make(cw + cz);
        far = Make(cw - cz);
    }

    private static Plane Make(Vector4 v)
    {
        var n = new Vector3(v.X, v.Y, v.Z);
        float len = n.Length();
        return len > 1e-12f ? new Plane(n / len, v.W / len) : new Plane(Vector3.Zero, 1f);
    }

    public Plane this[int i] => i switch { 0 => left, 1 => right, 2 => bottom, 3 => top, 4 => near, _ => far };

    /// <summary>False only when the box lies wholly outside one plane (so a few boxes near corners pass: cheap and safe).</summary>
    public bool Intersects(in Bounds box)
    {
        var c = box.Center;
        var e = box.Extents;
        return Keeps(left, c, e) && Keeps(right, c, e) && Keeps(bottom, c, e) && Keeps(top, c, e) && Keeps(near, c, e) && Keeps(far, c, e);
    }

    public bool Contains(Vector3 p)
    {
        for (int i = 0; i < 6; i++)
        {
            var pl = this[i];
            if (Vector3.Dot(pl.Normal, p) + pl.D < 0f) return false;
        }
        return true;
    }

    public bool Intersects(Vector3 center, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var pl = this[i];
            if (Vector3.Dot(pl.Normal, center) + pl.D < -radius) return false;
        }
        return true;
    }

    private static bool Keeps(in Plane p, Vector3 c, Vector3 e)
    {
        float reach = MathF.Abs(p.Normal.X) * e.X + MathF.Abs(p.Normal.Y) * e.Y + MathF.Abs(p.Normal.Z) * e.Z;
        return Vector3.Dot(p.Normal, c) + p.D >= -reach;
    }
}
