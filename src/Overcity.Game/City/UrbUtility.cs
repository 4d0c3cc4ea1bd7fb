using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;

namespace Overcity.Game.City;

/// <summary>Small city helpers shared by the spawners.</summary>
public static class UrbUtility
{
    /// <summary>True when the object's position, projected by the camera, lies in front of it and strictly inside the screen.</summary>
    public static bool TransformInViewport(Transform obj, Camera camera) => PointInViewport(obj.Position, camera);

    public static bool PointInViewport(Vector3 position, Camera camera) => PointInViewport(position, ScreenViewProjection(camera));

    /// <summary>The camera's view and projection for the current screen, to test many points against one view.</summary>
    public static Matrix4x4 ScreenViewProjection(Camera camera) => camera.ViewProjection(Screen.Width / MathF.Max(1f, Screen.Height));

    public static bool PointInViewport(Vector3 position, in Matrix4x4 viewProjection)
    {
        float w = Screen.Width, h = Screen.Height;
        if (!Projection.WorldToScreen(viewProjection, position, w, h, out var p, out float depth)) return false;
        return depth > 0f && p.X > 0f && p.X < w && p.Y > 0f && p.Y < h;
    }
}
