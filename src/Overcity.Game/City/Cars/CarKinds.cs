/*
 * Builds the table of car kinds, each from one call to Make, which turns a shape, a mass and a few
 * performance figures into a full CarKind. Make works in two passes: it derives the tuning first,
 * then asks CarBody for the ride height of that tuning and adds the collider box. Static fields
 * initialise in textual order, so the paints must stand above the kinds and the kinds above the
 * arrays that list them, or nulls would be stored. Names must be unique, because CarModel caches
 * its meshes by kind name.
 */
using Overcity.Engine.Mathematics;
using Overcity.Engine.Vehicles;

namespace Overcity.Game.City.Cars;

/// <summary>The city's cars: hatchback, sedan, taxi, van, sports car and the police car.</summary>
public static class CarKinds
{
    private static readonly Color[] Everyday =
    [
        Color.Hex("#C8342C"), Color.Hex("#2D5DA8"), Color.Hex("#E9E6DF"), Color.Hex("#3B3F46"),
        Color.Hex("#7FA1B5"), Color.Hex("#5E8C4E"), Color.Hex("#B9B4AA"), Color.Hex("#8A2F4B"),
    ];

    public static readonly CarKind Hatchback = Make("Hatchback", 1050f, new CarShape
    {
        Length = 3.7f, Width = 1.68f, BeltHeight = 0.92f, RoofHeight = 1.48f, HoodLength = 0.85f, TrunkLength = 0.2f,
        WindscreenRake = 0.55f, RearRake = 0.15f, WheelRadius = 0.3f, FrontOverhang = 0.7f, RearOverhang = 0.55f,
    }, Everyday, torque: 150f, frontDrive: true, topSpeedKmh: 160f);

    /// <summary>
    /// The empty shape takes every CarShape default, so changing those defaults reshapes this car
    /// and, in part, the others.
    /// </summary>
    public static readonly CarKind Sedan = Make("Sedan", 1300f, new CarShape(), Everyday, torque: 200f, frontDrive: true, topSpeedKmh: 180f);

    public static readonly CarKind Taxi = Make("Taxi", 1350f, new CarShape { Extra = CarExtra.TaxiSign },
        [Color.Hex("#F2C21B"), Color.Hex("#F5B70E")], torque: 200f, frontDrive: true, topSpeedKmh: 175f);

    /// <summary>
    /// With no rear rake the roof ends straight above the foot of the cabin, which gives the
    /// upright back.
    /// </summary>
    public static readonly CarKind Van = Make("Van", 1600f, new CarShape
    {
        Length = 4.8f, Width = 1.9f, SillHeight = 0.35f, BeltHeight = 1.1f, RoofHeight = 2.05f, HoodLength = 0.8f,
        TrunkLength = 0.05f, WindscreenRake = 0.35f, RearRake = 0f, WheelRadius = 0.34f, FrontOverhang = 0.7f, RearOverhang = 0.8f,
    }, [Color.Hex("#E9E6DF"), Color.Hex("#2D5DA8"), Color.Hex("#B9B4AA"), Color.Hex("#D8762C")], torque: 240f, frontDrive: false,
        topSpeedKmh: 145f, maxHealth: 130f);

    /// <summary>
    /// The overhangs stay at the defaults of 0.85 and 0.8, so the wheelbase comes to 2.65.
    /// </summary>
    public static readonly CarKind SportsCar = Make("Sports Car", 1250f, new CarShape
    {
        Length = 4.3f, Width = 1.88f, SillHeight = 0.24f, BeltHeight = 0.78f, RoofHeight = 1.18f, HoodLength = 1.55f,
        TrunkLength = 0.75f, WindscreenRake = 0.75f, RearRake = 0.6f, WheelRadius = 0.33f,
    }, [Color.Hex("#E8392B"), Color.Hex("#FF8A00"), Color.Hex("#1F2A44"), Color.Hex("#F4F1EA")], torque: 380f, frontDrive: false,
        topSpeedKmh: 240f, springRate: 42000f, antiRoll: 24000f, grip: 1.15f);

    public static readonly CarKind Police = Make("Police", 1400f, new CarShape { Extra = CarExtra.PoliceLights },
        [Color.Hex("#F4F1EA")], torque: 260f, frontDrive: false, topSpeedKmh: 210f, maxHealth: 150f);

    /// <summary>Every kind, in a fixed order.</summary>
    public static readonly CarKind[] All = [Hatchback, Sedan, Taxi, Van, SportsCar, Police];
    /// <summary>The kinds that drive in ordinary traffic and stand parked.</summary>
    public static readonly CarKind[] Civilian = [Hatchback, Sedan, Taxi, Van, SportsCar];

    /// <summary>
    /// Spring, anti-roll and brake figures are stated for a 1200 kg car and scaled by mass inside,
    /// so callers pass them unscaled.
    /// </summary>
    private static CarKind Make(string name, float mass, CarShape shape, Color[] paints, float torque, bool frontDrive,
        float topSpeedKmh, float springRate = 32000f, float antiRoll = 16000f, float grip = 1f, float maxHealth = 100f)
    {
        // Springs sized to the mass sit the car the same way whatever it weighs.
        float springs = springRate * mass / 1200f;
        // Damping grows with the root of spring rate times mass, which keeps the damping ratio
        // equal across kinds. For the hatchback, 1050 kg gives springs of 28000 and dampers of
        // 2275. Its wheelbase is 3.7 - 0.7 - 0.55 = 2.45, and its axle offset of -0.075 puts the
        // midpoint between the axles slightly behind the body's middle, because the front overhang
        // is the longer.
        var tuning = new CarTuning
        {
            Mass = mass,
            WheelBase = shape.Length - shape.FrontOverhang - shape.RearOverhang,
            Track = shape.Width - 0.24f,
            AxleOffset = (shape.RearOverhang - shape.FrontOverhang) * 0.5f,
            WheelRadius = shape.WheelRadius,
            SpringRate = springs,
            DamperRate = 2600f * MathF.Sqrt(springs / 32000f * mass / 1200f),
            AntiRollRate = antiRoll * mass / 1200f,
            BrakeTorque = 1500f * mass / 1200f,
            FrontDrive = frontDrive,
            RearDrive = !frontDrive,
            Tyres = grip == 1f ? TyreTuning.Road : TyreTuning.Road with { Grip = grip },
            Engine = EngineTuning.Hatchback with { PeakTorque = torque },
            TopSpeedKmh = topSpeedKmh,
        };
        // Needs the wheel and spring values set above, so the collider box can only be filled in
        // afterwards.
        float ride = CarBody.RideHeight(tuning);
        // The chassis collider covers the body from the sills to the roof; the origin (centre of mass) is ride height up.
        float bottom = shape.SillHeight, top = shape.RoofHeight;
        // Shape heights count from the road but the collider's centre from the origin, hence the
        // subtraction. The sedan's box is 1.15 tall with its middle 0.875 above the road, less the
        // ride height.
        tuning = tuning with
        {
            BodySize = new System.Numerics.Vector3(shape.Width, top - bottom, shape.Length),
            BodyCenter = new System.Numerics.Vector3(0f, (bottom + top) * 0.5f - ride, 0f),
        };
        return new CarKind(name, shape, paints, tuning, maxHealth);
    }
}
