using System.Numerics;

namespace Overcity.Engine.Vehicles;

/// <summary>How a tyre grips: the peak of its slip curves and where they fall off.</summary>
public sealed record TyreTuning
{
    /// <summary>Friction coefficient at the peak of the curves (dry asphalt is about 1).</summary>
    public float Grip { get; init; } = 1.0f;
    /// <summary>Friction of a locked, sliding tyre as a share of <see cref="Grip"/>.</summary>
    public float SlideGrip { get; init; } = 0.75f;
    /// <summary>Sideways curve: stiffness (per radian of slip angle), shape and fall-off after the peak.</summary>
    public float LateralStiffness { get; init; } = 20f;
    public float LateralShape { get; init; } = 1.3f;
    public float LateralFalloff { get; init; } = -0.2f;
    /// <summary>Along the wheel: stiffness (per unit of slip ratio) and shape; the peak sits near 10 % slip.</summary>
    public float LongitudinalStiffness { get; init; } = 14f;
    public float LongitudinalShape { get; init; } = 1.65f;
    public float LongitudinalFalloff { get; init; } = 0.1f;
    /// <summary>Below this ground speed (m/s) the curves give way to plain friction that holds the wheel still.</summary>
    public float LowSpeedBlendStart { get; init; } = 1.5f;
    public float LowSpeedBlendEnd { get; init; } = 4f;
    /// <summary>Rolling resistance as a share of the load.</summary>
    public float RollingResistance { get; init; } = 0.012f;

    private (float stiffness, float shape, float falloff, float peak) peakCache = (float.NaN, 0f, 0f, 0f);

    /// <summary>Slip ratio at the peak of the curve along the wheel.</summary>
    public float LongitudinalPeakSlip
    {
        get
        {
            var c = peakCache;
            if (c.stiffness == LongitudinalStiffness && c.shape == LongitudinalShape && c.falloff == LongitudinalFalloff) return c.peak;
            float peak = TyreModel.PeakSlip(LongitudinalStiffness, LongitudinalShape, LongitudinalFalloff);
            peakCache = (LongitudinalStiffness, LongitudinalShape, LongitudinalFalloff, peak);
            return peak;
        }
    }

    public static readonly TyreTuning Road = new();
}

/// <summary>Engine and gearbox: torque over revs and an automatic box.</summary>
public sealed record EngineTuning
{
    public float IdleRpm { get; init; } = 900f;
    public float PeakTorqueRpm { get; init; } = 4000f;
    public float RedlineRpm { get; init; } = 6500f;
    /// <summary>Newton metres at <see cref="PeakTorqueRpm"/>.</summary>
    public float PeakTorque { get; init; } = 190f;
    /// <summary>Torque at idle and at the red line as shares of the peak.</summary>
    public float IdleTorqueShare { get; init; } = 0.55f;
    public float RedlineTorqueShare { get; init; } = 0.7f;
    public float[] GearRatios { get; init; } = [3.4f, 2.1f, 1.45f, 1.1f, 0.87f];
    public float ReverseRatio { get; init; } = 3.2f;
    public float FinalDrive { get; init; } = 3.9f;
    public float Efficiency { get; init; } = 0.85f;
    /// <summary>Automatic box: shift up above this share of the red line, down below that one.</summary>
    public float ShiftUpShare { get; init; } = 0.85f;
    public float ShiftDownShare { get; init; } = 0.4f;
    /// <summary>Seconds the drive is cut while a gear changes.</summary>
    public float ShiftTime { get; init; } = 0.2f;
    /// <summary>Seconds the starter turns before the engine runs.</summary>
    public float StartDuration { get; init; } = 0.8f;

    public static readonly EngineTuning Hatchback = new();
}

/// <summary>
/// Everything a designer sets on one kind of car: size and mass, wheels and suspension, tyres, engine,
/// brakes and steering. The car's origin is its centre of mass; the wheels hang below it.
/// </summary>
public sealed record CarTuning
{
    /// <summary>Kilograms.</summary>
    public float Mass { get; init; } = 1200f;
    /// <summary>Chassis box (full size) and its centre relative to the centre of mass.</summary>
    public Vector3 BodySize { get; init; } = new(1.75f, 1.2f, 4.0f);
    public Vector3 BodyCenter { get; init; } = new(0f, 0.3f, 0f);

    public float WheelBase { get; init; } = 2.5f;
    public float Track { get; init; } = 1.5f;
    /// <summary>Shift of the axles along the car: positive puts the axles forward of the centre of mass.</summary>
    public float AxleOffset { get; init; }
    public float WheelRadius { get; init; } = 0.32f;
    /// <summary>Height of the suspension mounts relative to the centre of mass.</summary>
    public float MountHeight { get; init; }
    /// <summary>Metres the spring can compress from full extension.</summary>
    public float SuspensionTravel { get; init; } = 0.3f;
    /// <summary>Newtons per metre and per metre per second, for each wheel.</summary>
    public float SpringRate { get; init; } = 32000f;
    public float DamperRate { get; init; } = 2600f;
    /// <summary>Newtons per metre of compression difference across an axle.</summary>
    public float AntiRollRate { get; init; } = 16000f;
    /// <summary>Where the tyre forces act between the ground (0) and the centre of mass (1): higher rolls less.</summary>
    public float ForceHeightShare { get; init; } = 0.4f;

    public TyreTuning Tyres { get; init; } = TyreTuning.Road;
    public EngineTuning Engine { get; init; } = EngineTuning.Hatchback;
    public bool FrontDrive { get; init; } = true;
    public bool RearDrive { get; init; }

    /// <summary>Newton metres of brake torque per wheel at full pedal; the front takes this share.</summary>
    public float BrakeTorque { get; init; } = 1500f;
    public float FrontBrakeShare { get; init; } = 0.6f;
    /// <summary>Steering lock in degrees at a standstill and at <see cref="SteerNarrowSpeed"/> (m/s) and above.</summary>
    public float MaxSteerAngle { get; init; } = 34f;
    public float HighSpeedSteerAngle { get; init; } = 7f;
    public float SteerNarrowSpeed { get; init; } = 35f;
    /// <summary>Degrees per second the wheels turn towards the input, standing; back to the centre always at this rate.</summary>
    public float SteerRate { get; init; } = 160f;
    /// <summary>Metres per second at which the wheels turn away from the centre at half <see cref="SteerRate"/>, a third at twice it.</summary>
    public float SteerRateHalfSpeed { get; init; } = 8f;
    /// <summary>
    /// A car that pushes at something it cannot move (a wall, a car) for this long with the throttle down is
    /// pinned: its driven wheels spin, and with the wheel turned it is helped round (<see cref="PinnedTurnAcceleration"/>).
    /// </summary>
    public float PinnedAfter { get; init; } = 0.4f;
    /// <summary>Yaw acceleration (rad/s²) that turns a pinned car the way it is steered, as wheels scrabbling at the wall would.</summary>
    public float PinnedTurnAcceleration { get; init; } = 10f;
    /// <summary>Air drag: force = this × speed², newtons.</summary>
    public float AirDrag { get; init; } = 0.42f;
    /// <summary>
    /// Kilometres per hour the car goes no faster than under its own power, whoever drives: the drive fades
    /// out over the last <see cref="CarController.TopSpeedFadeKmh"/> below it. An automatic driver keeps to
    /// the lower of this and its own limit.
    /// </summary>
    public float TopSpeedKmh { get; init; } = 180f;

    public static readonly CarTuning Default = new();
}
