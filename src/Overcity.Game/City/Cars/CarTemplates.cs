using Overcity.Engine.Core;
using Overcity.Engine.Vehicles;
using Overcity.Game.City.Traffic;

namespace Overcity.Game.City.Cars;

/// <summary>
/// A template per car kind: the kit's physics on a root on the "Car" layer, the low-poly model in a
/// paint drawn from the cosmetic stream, health, lights and sounds. Wrecks burn for
/// <see cref="WreckBurnSeconds"/> and are then removed.
/// </summary>
public static class CarTemplates
{
    public const string CarLayer = "Car";
    public const float WreckBurnSeconds = 8f;

    public static readonly Template Hatchback = Register(CarKinds.Hatchback);
    public static readonly Template Sedan = Register(CarKinds.Sedan);
    public static readonly Template Taxi = Register(CarKinds.Taxi);
    public static readonly Template Van = Register(CarKinds.Van);
    public static readonly Template SportsCar = Register(CarKinds.SportsCar);
    public static readonly Template Police = Register(CarKinds.Police);

    /// <summary>The templates of ordinary traffic and parked cars.</summary>
    public static readonly Template[] Civilian = [Hatchback, Sedan, Taxi, Van, SportsCar];

    /// <summary>What the wheels stand on (scenery), and what the automatic driver watches for.</summary>
    public static int GroundMask => Layers.Mask("Default");
    public static int ObstacleMask => Layers.Mask("Default", CarLayer, "Player", "People");

    private static Template Register(CarKind kind) => Templates.Register("Car " + kind.Name, go => Build(go, kind));

    public static void Build(GameObject go, CarKind kind)
    {
        go.Name = kind.Name;
        go.Layer = Layers.Define(CarLayer);
        var controller = CarBody.Setup(go, kind.Tuning);
        controller.groundMask = GroundMask;
        var paints = kind.Paints;
        var paint = paints[go.World.Random.Cosmetic.Range(0, paints.Length)];
        CarModel.Build(go, kind, paint);
        go.AddComponent(new CarLife
        {
            maxHealth = kind.MaxHealth,
            destroyGOAfterDeath = true,
            destroyTime = WreckBurnSeconds,
            sparks = CarEffects.Sparks,
            wreckFire = CarEffects.WreckFire,
        });
        go.AddComponent<CarAudio>();
        foreach (var t in go.GetComponentsInChildren<Engine.Core.Transform>()) t.GameObject.Layer = go.Layer;
    }

    /// <summary>Gives a car the automatic driver's eyes on the game's layers (spawners call this after adding the driver).</summary>
    public static void SetObstacleMask(CarAIDriver driver) => driver.obstacleMask = ObstacleMask;
}
