using System.Numerics;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Rendering;

/// <summary>
/// Built-in low-poly shapes, built once and shared; scale the object to size them. All are centred on
/// the origin: box 1×1×1, sphere and cylinder 1 across (cylinder 1 tall), capsule 1 across and 2 tall
/// along Y, plane 1×1 in XZ facing +Y.
/// </summary>
public static class Meshes
{
    private static readonly Lazy<Mesh> box = new(() => new MeshBuilder().Box(Vector3.Zero, Vector3.One).Build("Box"));
    private static readonly Lazy<Mesh> sphere = new(() => BuildCapsule("Sphere", 0.5f, 0f, 12, 8));
    private static readonly Lazy<Mesh> capsule = new(() => BuildCapsule("Capsule", 0.5f, 1f, 12, 8));
    private static readonly Lazy<Mesh> cylinder = new(() => BuildCylinder("Cylinder", 0.5f, 1f, 16));
    private static readonly Lazy<Mesh> plane = new(() => new MeshBuilder()
        .Quad(new Vector3(-0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, -0.5f))
        .Build("Plane"));

    public static Mesh Box => box.Value;
    public static Mesh Sphere => sphere.Value;
    public static Mesh Capsule => capsule.Value;
    public static Mesh Cylinder => cylinder.Value;
    public static Mesh Plane => plane.Value;

    /// <summary>
    /// A capsule of two hemispheres joined by a straight part of <paramref name="straight"/> length
    /// (0 gives a sphere), with flat facets.
    /// </summary>
    public static Mesh BuildCapsule(string name, float radius, float straight, int segments, int rings)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings + (rings & 1)); // even, so the equator is a ring
        float half = straight * 0.5f;
        var b = new MeshBuilder();
        Vector3 Point(int ring, int seg)
        {
            float lat = MathF.PI * ring / rings; // 0 at the top pole
            float lon = MathF.Tau * (seg % segments) / segments;
            float y = MathF.Cos(lat) * radius + (ring <= rings / 2 ? half : -half);
            float r = MathF.Sin(lat) * radius;
            if (ring == 0 || ring == rings) r = 0f;
            return new Vector3(MathF.Cos(lon) * r, y, MathF.Sin(lon) * r);
        }
        // The ring loop runs the equator twice when there is a straight part (top and bottom hemisphere ends).
        var ringPoints = new List<int>();
        for (int i = 0; i <= rings; i++)
        {
            ringPoints.Add(i);
            if (i == rings / 2 && straight > 0f) ringPoints.Add(-1); // marker: bottom copy of the equator
        }
        Vector3 P(int idx, int seg)
        {
            if (ringPoints[idx] >= 0) return Point(ringPoints[idx], seg);
            var e = Point(rings / 2, seg);
            return e with { Y = -half };
        }
        for (int k = 0; k + 1 < ringPoints.Count; k++)
        {
            for (int s = 0; s < segments; s++)
            {
                var a = P(k, s);
                var c = P(k + 1, s);
                var d = P(k + 1, s + 1);
                var e = P(k, s + 1);
                if (Vector3.DistanceSquared(a, e) < 1e-12f) Outward(b, a, c, d, half);
                else if (Vector3.DistanceSquared(c, d) < 1e-12f) Outward(b, a, c, e, half);
                else OutwardQuad(b, a, c, d, e, half);
            }
        }
        return b.Build(name);
    }

    public static Mesh BuildCylinder(string name, float radius, float height, int segments)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        var b = new MeshBuilder();
        Vector3 Rim(int s, float y)
        {
            float a = MathF.Tau * (s % segments) / segments;
            return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
        }
        for (int s = 0; s < segments; s++)
        {
            OutwardQuad(b, Rim(s, h), Rim(s, -h), Rim(s + 1, -h), Rim(s + 1, h), 0f);
            Outward(b, new Vector3(0, h, 0), Rim(s, h), Rim(s + 1, h), 0f);
            Outward(b, new Vector3(0, -h, 0), Rim(s, -h), Rim(s + 1, -h), 0f);
        }
        return b.Build(name);
    }

    /// <summary>Adds the triangle wound so that it faces away from the Y axis segment [−half, half].</summary>
    private static void Outward(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, float half)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), Away(p0, p1, p2, half)) < 0f) (p1, p2) = (p2, p1);
        b.Triangle(p0, p1, p2);
    }

    private static void OutwardQuad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float half)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), Away(p0, p1, p2, half)) < 0f) (p1, p3) = (p3, p1);
        b.Quad(p0, p1, p2, p3);
    }

    private static Vector3 Away(Vector3 p0, Vector3 p1, Vector3 p2, float half)
    {
        var c = (p0 + p1 + p2) / 3f;
        var axis = new Vector3(0, MathX.Clamp(c.Y, -half, half), 0);
        return c - axis;
    }
}
