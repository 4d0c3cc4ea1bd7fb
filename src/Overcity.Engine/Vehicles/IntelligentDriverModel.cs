namespace Overcity.Engine.Vehicles;

/// <summary>
/// Car following: the acceleration a driver wants at speed <c>v</c> with a gap <c>s</c> to whatever is
/// ahead closing at <c>dv</c>. Free road tends to the desired speed; a car, a person or a wall ahead is
/// kept at a safe gap, braking smoothly and harder only when something cuts in.
/// </summary>
public sealed record IntelligentDriverModel(
    float MaxAcceleration = 1.6f,
    float ComfortableBraking = 2.2f,
    float TimeHeadway = 1.1f,
    float MinimumGap = 2f)
{
    /// <param name="speed">Own speed (m/s, not negative).</param>
    /// <param name="desiredSpeed">The speed wanted on free road (m/s).</param>
    /// <param name="gap">Bumper-to-bumper distance to what is ahead (m); infinity when nothing is.</param>
    /// <param name="closingSpeed">Own speed minus the speed of what is ahead (m/s).</param>
    public float Acceleration(float speed, float desiredSpeed, float gap, float closingSpeed)
    {
        speed = MathF.Max(0f, speed);
        float free = desiredSpeed > 0.01f ? 1f - Pow4(speed / desiredSpeed) : -1f;
        if (!float.IsFinite(gap)) return MaxAcceleration * free;
        float wanted = MinimumGap + MathF.Max(0f, speed * TimeHeadway + speed * closingSpeed / (2f * MathF.Sqrt(MaxAcceleration * ComfortableBraking)));
        float s = MathF.Max(gap, 0.1f);
        float ratio = wanted / s;
        return MaxAcceleration * (free - ratio * ratio);
    }

    private static float Pow4(float x)
    {
        float x2 = x * x;
        return x2 * x2;
    }
}
