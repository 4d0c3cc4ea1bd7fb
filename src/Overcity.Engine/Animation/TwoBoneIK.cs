using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Animation;

/// <summary>
/// Bends a three-joint limb (upper, lower, end) so the end reaches a target: the middle joint opens or
/// closes to the right distance, the upper joint aims the limb, and a hint picks the plane of the bend
/// (knee forward, elbow back). Unreachable targets are approached as far as the limb stretches.
/// </summary>
public static class TwoBoneIK
{
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3? hint, float weight)
    {
        weight = MathX.Clamp01(weight);
        // A goal that is not a number (aimed along a zero direction, say) would poison the whole skeleton.
        if (!(weight > 0f) || !IsFinite(target)) return;
        if (hint is { } h && !IsFinite(h)) hint = null;

        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        target = Vector3.Lerp(c, target, weight);

        float lenUpper = Vector3.Distance(a, b);
        float lenLower = Vector3.Distance(b, c);
        if (lenUpper < 1e-5f || lenLower < 1e-5f) return;
        float reach = Vector3.Distance(a, target);
        float minReach = MathF.Abs(lenUpper - lenLower) + 1e-4f;
        float maxReach = (lenUpper + lenLower) * 0.9999f;
        reach = Math.Clamp(reach, minReach, maxReach);

        // 1. The middle joint: set the angle between the two segments from the law of cosines.
        var toUpper = a - b;
        var toEnd = c - b;
        float current = AngleBetween(toUpper, toEnd);
        float cos = (lenUpper * lenUpper + lenLower * lenLower - reach * reach) / (2f * lenUpper * lenLower);
        float wanted = MathF.Acos(Math.Clamp(cos, -1f, 1f));
        var axis = Vector3.Cross(toUpper, toEnd);
        if (axis.LengthSquared() < 1e-10f)
        {
            // A straight limb has no bend plane of its own: take it from the hint, else from the joint's side axis.
            axis = hint.HasValue ? Vector3.Cross(toUpper, hint.Value - b) : Vector3.Zero;
            if (axis.LengthSquared() < 1e-10f) axis = lower.Right;
        }
        axis = Vector3.Normalize(axis);
        lower.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, wanted - current) * lower.Rotation);

        // 2. The upper joint: aim the end at the target.
        c = end.Position;
        upper.Rotation = Quaternion.Normalize(Rotation.FromTo(c - a, target - a) * upper.Rotation);

        // 3. The bend plane: swing the middle joint about the limb's axis towards the hint.
        if (hint.HasValue)
        {
            var limb = MathX.SafeNormalize(target - a);
            var mid = MathX.ProjectOnPlane(lower.Position - a, limb);
            var toward = MathX.ProjectOnPlane(hint.Value - a, limb);
            if (mid.LengthSquared() > 1e-8f && toward.LengthSquared() > 1e-8f)
            {
                float twist = MathX.SignedAngle(mid, toward, limb);
                upper.Rotation = Quaternion.Normalize(Rotation.AngleAxis(twist, limb) * upper.Rotation);
            }
        }
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static float AngleBetween(Vector3 u, Vector3 v)
    {
        float d = MathF.Sqrt(u.LengthSquared() * v.LengthSquared());
        return d < 1e-10f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / d, -1f, 1f));
    }
}
