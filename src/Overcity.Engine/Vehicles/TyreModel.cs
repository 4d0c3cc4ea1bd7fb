using System.Numerics;

namespace Overcity.Engine.Vehicles;

/// <summary>The forces one tyre passes to the ground in one step, and how hard it slides.</summary>
public readonly record struct TyreForce(float Longitudinal, float Lateral, float Slip);

/// <summary>
/// Tyre forces from slip. Above walking pace the sideways force follows the slip-angle curve and the
/// force along the wheel follows the slip-ratio curve; near standstill, where slip divides by almost
/// nothing, both blend into plain friction that stops the contact point. The two directions share one
/// friction circle, so a tyre braking at its limit has nothing left for cornering.
/// </summary>
public static class TyreModel
{
    /// <summary>The shape of a slip curve: 0 at no slip, 1 at its peak, falling off after it.</summary>
    public static float Curve(float slip, float stiffness, float shape, float falloff)
    {
        float bx = stiffness * slip;
        return MathF.Sin(shape * MathF.Atan(bx - falloff * (bx - MathF.Atan(bx))));
    }

    /// <summary>Slip where <see cref="Curve"/> peaks (found once per tyre, by bisection on its slope).</summary>
    public static float PeakSlip(float stiffness, float shape, float falloff)
    {
        float lo = 0f, hi = 2f;
        for (int i = 0; i < 40; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (Curve(mid + 1e-4f, stiffness, shape, falloff) > Curve(mid, stiffness, shape, falloff)) lo = mid;
            else hi = mid;
        }
        return 0.5f * (lo + hi);
    }

    /// <param name="tuning">The tyre.</param>
    /// <param name="longSpeed">Ground speed of the contact point along the wheel (m/s).</param>
    /// <param name="latSpeed">Ground speed of the contact point across the wheel (m/s).</param>
    /// <param name="load">Newtons pressing the tyre on the ground.</param>
    /// <param name="requested">Force the drive and brakes ask of the tyre along the wheel (N).</param>
    /// <param name="locked">The wheel does not turn (handbrake): it slides wherever the contact point moves.</param>
    /// <param name="massShare">Kilograms of car on this wheel: caps forces at what stops the point in one step.</param>
    /// <param name="holdLong">Force along the wheel that holds this share of the car against the slope (N); used by a braked wheel.</param>
    /// <param name="holdLat">The same across the wheel; used near standstill, so a car does not creep down a camber.</param>
    public static TyreForce Solve(TyreTuning tuning, float longSpeed, float latSpeed, float load, float requested, bool locked,
        float massShare, float dt, float holdLong = 0f, float holdLat = 0f)
    {
        if (!(load > 0f) || !(dt > 0f)) return default;
        float peak = tuning.Grip * load;
        float stopForce = massShare / dt; // newtons per m/s that stop the point in one step
        float speed = MathF.Sqrt(longSpeed * longSpeed + latSpeed * latSpeed);

        if (locked)
        {
            // Sliding: the force opposes the whole motion of the contact point.
            // Sliding: the force opposes the whole motion of the contact point and, standing, holds it on a slope.
            var f = new Vector2(-longSpeed * stopForce * 0.5f + holdLong, -latSpeed * stopForce * 0.5f + holdLat);
            float limit = peak * tuning.SlideGrip;
            float len = f.Length();
            if (len > limit) f *= limit / len;
            return new TyreForce(f.X, f.Y, MathX01(speed / 2f));
        }

        // Sideways.
        float absLong = MathF.Abs(longSpeed);
        float alpha = MathF.Atan2(latSpeed, MathF.Max(absLong, 0.5f));
        float curve = Curve(MathF.Abs(alpha), tuning.LateralStiffness, tuning.LateralShape, tuning.LateralFalloff);
        float lateral = -MathF.Sign(alpha) * peak * curve;
        // The curve never asks more than stops the sideways motion in one step (it would overshoot and shake).
        float damperCap = stopForce * MathF.Abs(latSpeed) * 0.5f;
        lateral = Math.Clamp(lateral, -damperCap, damperCap);
        float damper = Math.Clamp(-latSpeed * stopForce * 0.5f + holdLat, -peak, peak);
        float blend = SmoothStep(tuning.LowSpeedBlendStart, tuning.LowSpeedBlendEnd, absLong);
        lateral = damper + (lateral - damper) * blend;

        // Along the wheel: up to the peak the tyre gives what is asked; beyond it the wheel spins or locks
        // and the force falls along the slip-ratio curve.
        float asked = MathF.Abs(requested);
        float along = requested;
        float slip = 0f;
        if (asked > peak)
        {
            float kappaPeak = tuning.LongitudinalPeakSlip;
            float kappa = kappaPeak * asked / peak;
            float share = Curve(kappa, tuning.LongitudinalStiffness, tuning.LongitudinalShape, tuning.LongitudinalFalloff);
            along = MathF.Sign(requested) * peak * share;
            slip = MathX01((asked / peak - 1f));
        }

        // One friction circle for both directions: what the drive or brakes take along the wheel is
        // gone from the grip left for cornering.
        if (along * along + lateral * lateral > peak * peak)
        {
            along = Math.Clamp(along, -peak, peak);
            float left = MathF.Sqrt(MathF.Max(0f, peak * peak - along * along));
            lateral = Math.Clamp(lateral, -left, left);
        }
        float alphaPeak = 0.12f;
        float lateralSlip = blend * MathX01((MathF.Abs(alpha) - alphaPeak) / alphaPeak);
        return new TyreForce(along, lateral, MathF.Max(slip, lateralSlip));
    }

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        if (edge1 <= edge0) return x >= edge1 ? 1f : 0f;
        float t = MathX01((x - edge0) / (edge1 - edge0));
        return t * t * (3f - 2f * t);
    }

    private static float MathX01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
