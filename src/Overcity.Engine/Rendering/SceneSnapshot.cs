/*
 * Draws a scene into an RGBA byte array on the CPU. Capture walks the renderers, skips those that
 * are inactive, incomplete or masked out, takes each triangle to world and then clip space, and
 * hands it to Fill. Fill projects the corners to pixels and uses Edge to test the pixel centres in
 * the triangle's bounding box. The colour and depth arrays are made per call and shared by its
 * Fill calls, so drawing order matters only where depths are equal.
 */
using System.Numerics;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Rendering;

/// <summary>Renders the scene once as a camera sees it into a picture (maps, previews).</summary>
public interface ISceneSnapshot
{
    Picture Capture(Camera camera, int width, int height);
}

/// <summary>
/// The snapshot without a GPU: a small software rasteriser that fills every triangle facing the camera
/// with its colour, lit by a fixed light from above, nearest first. The window backend replaces it with
/// a real render; headless runs and tests keep this one.
/// </summary>
public sealed class SketchSnapshot(RenderSystem render) : ISceneSnapshot
{
    public Picture Capture(Camera camera, int width, int height)
    {
        // A zero or negative size becomes 1, so the arrays hold a pixel and the aspect ratio has
        // no zero divisor.
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var rgba = new byte[width * height * 4];
        var depth = new float[width * height];
        Array.Fill(depth, float.MaxValue);
        var back = camera.BackgroundColor;
        for (int i = 0; i < width * height; i++) Put(rgba, i, back);
        var vp = camera.ViewProjection(width / (float)height);
        var toCamera = -camera.Transform.Forward;
        var renderers = render.Renderers;
        var clip = new Vector4[3];
        for (int r = 0; r < renderers.Count; r++)
        {
            var mr = renderers[r];
            if (mr.Mesh is not { } mesh || mr.Material is not { } material || !mr.IsActiveAndEnabled) continue;
            if ((camera.CullingMask & (1 << mr.GameObject.Layer)) == 0) continue;
            var m = mr.Transform.LocalToWorld;
            var tint = material.BaseColor;
            var pos = mesh.Positions;
            var idx = mesh.Indices;
            // Three indices make a triangle; one or two left over at the end are ignored.
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                var a = Vector3.Transform(pos[idx[t]], m);
                var b = Vector3.Transform(pos[idx[t + 1]], m);
                var c = Vector3.Transform(pos[idx[t + 2]], m);
                var n = Vector3.Cross(b - a, c - a);
                float facing = Vector3.Dot(n, toCamera);
                if (facing <= 0f) continue;
                // Dividing by the normal's length removes the triangle's size and leaves its angle
                // to the view. With a unit Forward, a triangle turned 60 degrees away gets 0.75 +
                // 0.25 * 0.5 = 0.875.
                float shade = material.Unlit ? 1f : 0.75f + 0.25f * facing / MathF.Max(1e-6f, n.Length());
                // The first corner's colour serves the whole triangle; colours are not blended
                // between corners.
                var vc = mesh.Colors is { } cols ? cols[idx[t]] : Color.White;
                var color = new Color(vc.R * tint.R * shade, vc.G * tint.G * shade, vc.B * tint.B * shade, 1f);
                clip[0] = Vector4.Transform(new Vector4(a, 1f), vp);
                clip[1] = Vector4.Transform(new Vector4(b, 1f), vp);
                clip[2] = Vector4.Transform(new Vector4(c, 1f), vp);
                Fill(clip, width, height, rgba, depth, color);
            }
        }
        return new Picture(width, height, rgba, "Snapshot");
    }

    private static void Fill(Vector4[] clip, int w, int h, byte[] rgba, float[] depth, Color color)
    {
        Span<Vector3> s = stackalloc Vector3[3];
        for (int k = 0; k < 3; k++)
        {
            // One corner at or behind the camera plane drops the whole triangle, as nothing here
            // cuts it; this also guards the divisions below.
            if (clip[k].W <= 1e-6f) return;
            float x = clip[k].X / clip[k].W, y = clip[k].Y / clip[k].W, z = clip[k].Z / clip[k].W;
            // Maps -1..1 to pixels, with y flipped because row 0 is the top: at h = 100, y = 0.5
            // lands on 25.
            s[k] = new Vector3((x * 0.5f + 0.5f) * w, (0.5f - y * 0.5f) * h, z);
        }
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(s[0].X, MathF.Min(s[1].X, s[2].X))));
        int maxX = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(s[0].X, MathF.Max(s[1].X, s[2].X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(s[0].Y, MathF.Min(s[1].Y, s[2].Y))));
        int maxY = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(s[0].Y, MathF.Max(s[1].Y, s[2].Y))));
        if (minX > maxX || minY > maxY) return;
        float area = Edge(s[0], s[1], s[2].X, s[2].Y);
        if (MathF.Abs(area) < 1e-8f) return;
        for (int py = minY; py <= maxY; py++)
            for (int px = minX; px <= maxX; px++)
            {
                float fx = px + 0.5f, fy = py + 0.5f;
                // Dividing by the signed area makes the weights positive inside for either
                // winding. For corners (0,0), (4,0), (0,4) the area is 16, and the centre (0.5,
                // 0.5) gets 0.75, 0.125 and 0.125.
                float w0 = Edge(s[1], s[2], fx, fy) / area, w1 = Edge(s[2], s[0], fx, fy) / area, w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                float z = w0 * s[0].Z + w1 * s[1].Z + w2 * s[2].Z;
                int i = py * w + px;
                // On equal depth the pixel drawn first stays.
                if (z >= depth[i]) continue;
                depth[i] = z;
                Put(rgba, i, color);
            }
    }

    private static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);

    private static void Put(byte[] rgba, int i, Color c)
    {
        rgba[i * 4] = c.R8;
        rgba[i * 4 + 1] = c.G8;
        rgba[i * 4 + 2] = c.B8;
        rgba[i * 4 + 3] = 255;
    }
}
