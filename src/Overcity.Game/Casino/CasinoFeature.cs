using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Physics;
using Overcity.Engine.Storage;
using Overcity.Game.City;
using Overcity.Game.Features;

namespace Overcity.Game.Casino;

/// <summary>
/// The casino: its scene (the slot machine and its room), loaded on top of the city as the level starts,
/// and its door on the plaza, where walking in asks whether to play. Brings the machine's sounds, its
/// stored keys ("BonusDate", "Money") and a window name that opens the machine once the casino is loaded.
/// </summary>
public sealed class CasinoFeature : GameFeature
{
    public const string DoorName = "Casino Door";

    public override string Name => "casino";

    public override IEnumerable<SceneDefinition> Scenes => [CasinoScene.Definition];

    public override void Boot(World world) => CasinoSounds.RegisterAll();

    public override IEnumerable<(string Key, PrefKind Kind)> PrefKeys =>
    [
        (CasinoController.BonusDateKey, PrefKind.String),
        (CasinoController.MoneyKey, PrefKind.Int),
    ];

    public override IEnumerable<(string Name, Action Open)> Windows =>
        [(GameWindows.Casino, () => CasinoController.Instance?.Show())];

    public override void PopulateLevel(Scene scene, GameObject level)
    {
        if (level.GetComponent<CityLevel>() is not { } city) return;
        var place = city.Layout.Places.CasinoEntrance;
        BuildDoor(place.Position, place.Yaw, place.Radius).Transform.SetParent(level.Transform, worldPositionStays: true);
        new GameObject("Casino Loader").AddComponent<Test>();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Casino] The door stands at ({place.Position.X:0.0}, {place.Position.Z:0.0})."));
    }

    /// <summary>The door's volume on the sidewalk before an entrance: walking in on foot asks the question.</summary>
    public static GameObject BuildDoor(Vector3 entrance, float yawDegrees, float radius)
    {
        var door = new GameObject(DoorName) { Layer = 2 }; // rays and shots pass through it
        door.Transform.Position = entrance + new Vector3(0f, 1.2f, 0f);
        door.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        door.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        door.AddComponent(new BoxCollider { Size = new Vector3(radius * 2f, 2.4f, radius * 1.4f), IsTrigger = true });
        door.AddComponent<CasinoTrigger>();
        return door;
    }
}
