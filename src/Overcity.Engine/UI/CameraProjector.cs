using System.Numerics;
using Overcity.Engine.Rendering;

namespace Overcity.Engine.UI;

/// <summary>Places world-space canvases with the main camera: where a point lands and how big a metre looks there.</summary>
public sealed class CameraProjector(Func<Vector2> screenSize) : IWorldProjector
{
    public bool Project(Vector3 world, out Vector2 screenPixels, out float pixelsPerWorldUnit)
    {
        screenPixels = default;
        pixelsPerWorldUnit = 0;
        var camera = Camera.Main;
        if (camera is null) return false;
        var size = screenSize();
        if (!camera.WorldToScreen(world, size.X, size.Y, out screenPixels)) return false;
        // A metre to the camera's right of the point, measured on screen.
        if (!camera.WorldToScreen(world + camera.Transform.Right, size.X, size.Y, out var side)) return false;
        pixelsPerWorldUnit = Vector2.Distance(screenPixels, side);
        return pixelsPerWorldUnit > 0;
    }
}
