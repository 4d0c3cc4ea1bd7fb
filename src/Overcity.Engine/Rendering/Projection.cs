using System.Numerics;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Rendering;

/// <summary>
/// Camera maths for the left-handed world (+X right, +Y up, +Z forward), in the row-vector convention of
/// System.Numerics (clip = point × view × projection). Clip space is the GL one: x right, y up, depth −w..w.
/// The world and clip space are both left-handed, so nothing is mirrored on the way to the screen.
/// </summary>
public static class Projection
{
    /// <summary>World to camera space: the camera sits at the origin looking along +Z with +Y up.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var camToWorld = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
    }

    /// <summary>Perspective with a vertical field of view in degrees; bad values fall back to sane ones.</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        if (!float.IsFinite(verticalFovDegrees) || verticalFovDegrees <= 1f || verticalFovDegrees >= 179f) verticalFovDegrees = 60f;
        if (!float.IsFinite(aspect) || aspect <= 0f) aspect = 16f / 9f;
        if (!float.IsFinite(near) || near <= 0f) near = 0.1f;
        if (!float.IsFinite(far) || far <= near) far = near * 1000f;
        float fy = 1f / MathF.Tan(verticalFovDegrees * MathX.Deg2Rad * 0.5f);
        float fx = fy / aspect;
        float a = (far + near) / (far - near);
        float b = -2f * far * near / (far - near);
        return new Matrix4x4(
            fx, 0, 0, 0,
            0, fy, 0, 0,
            0, 0, a, 1,
            0, 0, b, 0);
    }

    /// <summary>A parallel projection showing <paramref name="halfHeight"/> metres above and below the view's centre.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        if (!float.IsFinite(halfHeight) || halfHeight <= 0f) halfHeight = 5f;
        if (!float.IsFinite(aspect) || aspect <= 0f) aspect = 1f;
        if (!float.IsFinite(near)) near = 0.1f;
        if (!float.IsFinite(far) || far <= near) far = near + 1000f;
        float sy = 1f / halfHeight, sx = sy / aspect;
        float a = 2f / (far - near);
        float b = -(far + near) / (far - near);
        return new Matrix4x4(
            sx, 0, 0, 0,
            0, sy, 0, 0,
            0, 0, a, 0,
            0, 0, b, 1);
    }

    /// <summary>
    /// Where a world point lands on a screen of the given size (pixels, origin top-left, Y down), and its
    /// distance along the view; false when it is behind the camera.
    /// </summary>
    public static bool WorldToScreen(in Matrix4x4 viewProjection, Vector3 world, float screenWidth, float screenHeight, out Vector2 screen, out float depth)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        depth = clip.W;
        if (clip.W <= 1e-6f)
        {
            screen = default;
            return false;
        }
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        screen = new Vector2((x * 0.5f + 0.5f) * screenWidth, (0.5f - y * 0.5f) * screenHeight);
        return true;
    }

    /// <summary>The ray from the camera through a screen pixel (origin top-left).</summary>
    public static (Vector3 Origin, Vector3 Direction) ScreenToRay(in Matrix4x4 viewProjection, Vector2 screen, float screenWidth, float screenHeight)
    {
        if (!Matrix4x4.Invert(viewProjection, out var inv)) return (Vector3.Zero, Vector3.UnitZ);
        float x = screen.X / MathF.Max(1f, screenWidth) * 2f - 1f;
        float y = 1f - screen.Y / MathF.Max(1f, screenHeight) * 2f;
        var n = Vector4.Transform(new Vector4(x, y, -1f, 1f), inv);
        var f = Vector4.Transform(new Vector4(x, y, 1f, 1f), inv);
        var near = new Vector3(n.X, n.Y, n.Z) / n.W;
        var far = new Vector3(f.X, f.Y, f.Z) / f.W;
        return (near, MathX.SafeNormalize(far - near));
    }
}
