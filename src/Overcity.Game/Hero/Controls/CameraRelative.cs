using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Game.Hero.Controls;

/// <summary>
/// Turns stick or key deflection into a world direction on the ground as the camera sees it: forward is
/// the camera's view laid flat, right is the camera's right laid flat. A steep camera gives the same
/// horizontal command as a level one.
/// </summary>
public static class CameraRelative
{
    /// <summary>The camera's forward and right laid on the ground and normalised (world axes without a camera).</summary>
    public static (Vector3 Forward, Vector3 Right) GroundAxes(Transform? camera)
    {
        if (camera is null || !camera.IsAlive()) return (Vector3.UnitZ, Vector3.UnitX);
        var right = MathX.SafeNormalize(camera.Right with { Y = 0f });
        var forward = MathX.SafeNormalize(camera.Forward with { Y = 0f });
        // Looking straight down the view has no ground direction; the right edge of the screen still does.
        if (forward == Vector3.Zero) forward = MathX.SafeNormalize(Vector3.Cross(right, Vector3.UnitY));
        if (right == Vector3.Zero) right = MathX.SafeNormalize(Vector3.Cross(Vector3.UnitY, forward));
        if (forward == Vector3.Zero || right == Vector3.Zero) return (Vector3.UnitZ, Vector3.UnitX);
        return (forward, right);
    }

    /// <summary>
    /// <paramref name="vertical"/> × forward + <paramref name="horizontal"/> × right; a diagonal never
    /// comes out longer than a straight push.
    /// </summary>
    public static Vector3 Command(float horizontal, float vertical, Vector3 forward, Vector3 right)
    {
        var move = vertical * forward + horizontal * right;
        float lengthSquared = move.LengthSquared();
        if (!float.IsFinite(lengthSquared)) return Vector3.Zero;
        return lengthSquared > 1f ? move / MathF.Sqrt(lengthSquared) : move;
    }
}
