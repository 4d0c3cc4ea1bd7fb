using Overcity.Engine.Mathematics;
using Overcity.Engine.Vehicles;

namespace Overcity.Game.City.Cars;

/// <summary>What a car looks like: the low-poly body's proportions in metres, from the ground up.</summary>
public sealed record CarShape
{
    public float Length { get; init; } = 4.4f;
    public float Width { get; init; } = 1.75f;
    /// <summary>Bottom of the body above the road.</summary>
    public float SillHeight { get; init; } = 0.3f;
    /// <summary>Top of the lower body, where the glass begins.</summary>
    public float BeltHeight { get; init; } = 0.95f;
    public float RoofHeight { get; init; } = 1.45f;
    /// <summary>Bonnet and boot: from the nose and from the tail to the foot of the cabin.</summary>
    public float HoodLength { get; init; } = 1.2f;
    public float TrunkLength { get; init; } = 0.85f;
    /// <summary>How far the windscreen and the rear window lean back over the cabin.</summary>
    public float WindscreenRake { get; init; } = 0.6f;
    public float RearRake { get; init; } = 0.4f;
    public float WheelRadius { get; init; } = 0.32f;
    /// <summary>From the nose and from the tail to the axles.</summary>
    public float FrontOverhang { get; init; } = 0.85f;
    public float RearOverhang { get; init; } = 0.8f;
    public CarExtra Extra { get; init; }
}

public enum CarExtra { None, TaxiSign, PoliceLights }

/// <summary>
/// One kind of car, every designer value in one place: its name, body shape, paints to choose from,
/// and the handling the vehicle kit drives it with (built from the shape by <see cref="CarKinds"/>).
/// </summary>
public sealed record CarKind(string Name, CarShape Shape, Color[] Paints, CarTuning Tuning, float MaxHealth = 100f);
