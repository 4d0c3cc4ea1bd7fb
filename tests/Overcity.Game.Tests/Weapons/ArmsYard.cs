using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Game.Hero.Weapons;
using Overcity.Game.City.Traffic;
using Overcity.Game.Hero;
using Overcity.Game.Tests.Hero;

namespace Overcity.Game.Tests.Weapons;

/// <summary>
/// The hero's yard with the shipped arsenal registered, and helpers for targets: standing people,
/// walls, loose crates and a car body (a box with the car's life, no engine).
/// </summary>
internal sealed class ArmsYard : IDisposable
{
    public HeroYard Yard { get; }
    public World World => Yard.World;

    public ArmsYard(ulong seed = 7)
    {
        Yard = new HeroYard(seed);
        WeaponTemplates.RegisterAll(WeaponRecord.BuiltIn);
    }

    /// <summary>A standing person facing −Z (towards a hero at the origin facing +Z), alive and on his feet.</summary>
    public (GameObject root, CharLife life) Person(Vector3 at, float health = 100f, float yaw = 180f)
    {
        var root = World.Instantiate(Overcity.Game.Hero.CharacterTemplates.Walker(5, health), at, Overcity.Engine.Mathematics.Rotation.Euler(0, yaw, 0));
        return (root, root.GetComponent<CharLife>()!);
    }

    public static GameObject Wall(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Wall") { Layer = Layers.Define("Default") };
        go.Transform.Position = centre;
        go.AddComponent(new BoxCollider { Size = size });
        return go;
    }

    public static GameObject CarBody(Vector3 centre)
    {
        var go = new GameObject("Car") { Layer = Layers.Define("Default") };
        go.Transform.Position = centre;
        go.AddComponent(new Rigidbody { Mass = 1000f });
        go.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.4f, 4f) });
        go.AddComponent(new CarLife { maxHealth = 1000f });
        return go;
    }

    /// <summary>The hero at the origin facing +Z, driven directly, owning everything with plenty of ammunition.</summary>
    public (ThirdPersonCharacter tpc, CharParameters p) ArmedHero(Vector3? at = null)
    {
        var (root, tpc) = Yard.SpawnHero(at ?? Vector3.Zero, driveDirectly: true);
        var p = root.GetComponent<CharParameters>()!;
        p.inventarKnife = p.inventarDEgal = p.inventarAk47 = p.inventarShotgun = p.inventarRPG = 1;
        p.inventarPatronsPistol = p.inventarPatronsVintovka = p.inventarPatronsShotgun = p.inventarPatronsRockets = 100;
        p.inventarMolotov = 10;
        Yard.Steps(2);
        return (tpc, p);
    }

    /// <summary>Puts the weapon of that id in the hero's hand, loaded.</summary>
    public T Hold<T>(ThirdPersonCharacter tpc, Weapon.WeaponID id) where T : Weapon
    {
        tpc.SetCurrentWeapon(WeaponAsset.Instance.GetWeapon(id));
        return (T)tpc.currentWeapon!;
    }

    public void Steps(int n) => Yard.Steps(n);
    public void Seconds(float s) => Yard.Seconds(s);
    public bool Until(Func<bool> done, float maxSeconds) => Yard.Until(done, maxSeconds);

    public void Dispose() => Yard.Dispose();
}
