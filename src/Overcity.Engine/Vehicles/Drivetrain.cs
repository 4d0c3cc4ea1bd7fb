namespace Overcity.Engine.Vehicles;

/// <summary>Engine torque over revs and the automatic gearbox's choice of gear.</summary>
public static class Drivetrain
{
    /// <summary>
    /// Torque at the crank (N m) at full throttle: rising from the idle share to the peak, falling to the
    /// red-line share, and nothing beyond the red line (the limiter).
    /// </summary>
    public static float Torque(EngineTuning e, float rpm)
    {
        if (!(rpm <= e.RedlineRpm)) return 0f;
        if (rpm <= e.PeakTorqueRpm)
        {
            float t = Math.Clamp((rpm - e.IdleRpm) / Math.Max(1f, e.PeakTorqueRpm - e.IdleRpm), 0f, 1f);
            float share = e.IdleTorqueShare + (1f - e.IdleTorqueShare) * (1f - (1f - t) * (1f - t));
            return e.PeakTorque * share;
        }
        float u = Math.Clamp((rpm - e.PeakTorqueRpm) / Math.Max(1f, e.RedlineRpm - e.PeakTorqueRpm), 0f, 1f);
        return e.PeakTorque * (1f - (1f - e.RedlineTorqueShare) * u * u);
    }

    /// <summary>Revs of the engine turning wheels at <paramref name="wheelRadPerSecond"/> in a gear of that ratio.</summary>
    public static float Rpm(EngineTuning e, float wheelRadPerSecond, float ratio) =>
        MathF.Abs(wheelRadPerSecond) * ratio * e.FinalDrive * (60f / (2f * MathF.PI));

    /// <summary>The forward gear (0-based) the automatic box moves to from <paramref name="gear"/> at that wheel speed.</summary>
    public static int NextGear(EngineTuning e, int gear, float wheelRadPerSecond)
    {
        int top = e.GearRatios.Length - 1;
        gear = Math.Clamp(gear, 0, top);
        float rpm = Rpm(e, wheelRadPerSecond, e.GearRatios[gear]);
        if (gear < top && rpm > e.RedlineRpm * e.ShiftUpShare) return gear + 1;
        if (gear > 0)
        {
            // Shift down only if the lower gear would not put the engine straight past the shift-up point.
            float lower = Rpm(e, wheelRadPerSecond, e.GearRatios[gear - 1]);
            if (rpm < e.RedlineRpm * e.ShiftDownShare && lower < e.RedlineRpm * e.ShiftUpShare * 0.95f) return gear - 1;
        }
        return gear;
    }
}
