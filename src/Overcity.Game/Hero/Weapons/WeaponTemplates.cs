/*
 * Builds the game objects for weapons, and for the blast, fire and bottle they leave, from a list
 * of weapon records. RegisterAll keeps the list, registers the blast, fire and bottle, then one
 * template per record, each with a callback that runs a Build method on the object it is given.
 * Weapons read the Explosion and Bottle properties inside that callback, so RegisterAll must have
 * set them before a weapon is built. Models are put together from Part, and PoolReturnOrDestroy is
 * the timer that removes a thrown bottle.
 */
using System.Numerics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Game.Effects;
using Overcity.Game.Sounds;

namespace Overcity.Game.Hero.Weapons;

/// <summary>
/// The arsenal's templates, built from the weapon records: each weapon as it sits in the right hand (a
/// low-poly model whose barrel runs along the hand's −y, from wrist to fingertips, with its top towards
/// the back of the hand), its component holding the record, its sound; and the things weapons leave
/// behind: the flying bottle, the fire and the blast. Registered by name ("Weapons/pistol", ...).
/// </summary>
public static class WeaponTemplates
{
    public const string ExplosionName = "Weapons/Explosion";
    public const string FireName = "Weapons/Fire";
    public const string BottleName = "Weapons/Bottle";

    private static readonly Material Gunmetal = new("Gunmetal", new Color(0.13f, 0.13f, 0.15f));
    private static readonly Material Steel = new("Steel", new Color(0.55f, 0.57f, 0.6f));
    private static readonly Material Wood = new("Gun wood", new Color(0.42f, 0.25f, 0.12f));
    private static readonly Material Olive = new("Launcher olive", new Color(0.32f, 0.37f, 0.2f));
    private static readonly Material Grip = new("Grip", new Color(0.08f, 0.08f, 0.08f));
    private static readonly Material Glass = new("Bottle glass", new Color(0.25f, 0.5f, 0.25f)) { Alpha = 0.8f };
    private static readonly Material Rag = Material.Glow("Burning rag", new Color(1f, 0.6f, 0.2f));
    private static readonly Material Flash = Material.Glow("Muzzle flash", new Color(1f, 0.85f, 0.45f));

    /// <summary>The records the registered templates were built from.</summary>
    public static IReadOnlyList<WeaponRecord> Records { get; private set; } = WeaponRecord.BuiltIn;

    /// <summary>
    /// These three are null until RegisterAll has run; a weapon built earlier would carry a null
    /// blast or bottle template.
    /// </summary>
    public static Template? Explosion { get; private set; }
    public static Template? FireTemplate { get; private set; }
    public static Template? Bottle { get; private set; }

    /// <summary>Registers every weapon of the designer's file (or the built-in table) and what they leave; the catalogue is reloaded.</summary>
    public static void RegisterAll() => RegisterAll(WeaponCatalogueFile.Load());

    /// <summary>
    /// An id missing from the list gets no weapon template, but its blast or fire values still come
    /// from the built-in table through Find: with no rocketgun record the blast has range 6 and
    /// damage 150.
    /// </summary>
    public static void RegisterAll(IReadOnlyList<WeaponRecord> records)
    {
        Records = records;
        var rocket = Find(records, Weapon.WeaponID.rocketgun);
        var bottle = Find(records, Weapon.WeaponID.molotov);
        Explosion = Templates.Register(ExplosionName, go => BuildExplosion(go, rocket));
        // The fire needs its own template to spread. The callback captures the variable, not its
        // value, so once the assignment is done it passes the finished template; a callback run
        // during Register would still pass null.
        Template? fire = null;
        fire = FireTemplate = Templates.Register(FireName, go => BuildFire(go, bottle, fire));
        Bottle = Templates.Register(BottleName, go => BuildBottle(go, fire));
        foreach (var record in records)
        {
            var r = record;
            Templates.Register(WeaponAsset.TemplatePrefix + r.id, go => BuildWeapon(go, r));
        }
        // Stays last, so the catalogue is reloaded with every template of this call registered.
        WeaponAsset.Reload();
    }

    /// <summary>
    /// Takes the first match in list order and never returns null, since DefaultFor makes a bare
    /// record for an unknown id.
    /// </summary>
    private static WeaponRecord Find(IReadOnlyList<WeaponRecord> records, Weapon.WeaponID id)
    {
        foreach (var r in records) if (r.id == id) return r;
        return WeaponRecord.DefaultFor(id);
    }

    // --- the weapons ------------------------------------------------------------------------------

    private static void BuildWeapon(GameObject root, WeaponRecord r)
    {
        root.Name = "Weapon " + r.id;
        // The last arm takes molotov and also any id not listed above, so a new id needs its own
        // arm here, and a new gun also needs a case in BuildGunModel.
        Weapon weapon = r.id switch
        {
            Weapon.WeaponID.noWeapon => new Fist(),
            Weapon.WeaponID.knife => new Knife(),
            Weapon.WeaponID.pistol => new Pistol(),
            Weapon.WeaponID.automatic => new Automatic(),
            Weapon.WeaponID.shotgun => new ShotGun(),
            Weapon.WeaponID.rocketgun => new RocketGun { explosion = Explosion },
            _ => new MolotovCocktail(),
        };
        // The record, model and sound are all set before AddComponent below, so the weapon is
        // complete by the time it is attached.
        weapon.Record = r;

        // Matched by class, so a new gun derived from RangedWeapon gets its muzzle, flash, impact
        // effects and sound from the first case. A weapon that fits no case gets no model or
        // sound.
        switch (weapon)
        {
            case RangedWeapon gun:
                var (muzzle, flash) = BuildGunModel(root, r.id);
                gun.fireSpot = muzzle;
                gun.fire = flash;
                gun.sparks = ImpactEffect.Sparks;
                gun.blood = ImpactEffect.Blood;
                gun.audioSource = AddSound(root, r.sound);
                break;
            case ThrowingWeapon thrower:
                thrower.itemTemplate = Bottle;
                thrower.itemMesh = BuildBottleModel(root, "Bottle In Hand");
                // The built-in molotov and knife records leave the sound empty, so both take the
                // fallback names; a name in the record replaces them.
                thrower.audioSource = AddSound(root, r.sound.Length > 0 ? r.sound : WeaponSounds.ThrowName);
                break;
            case Knife knife:
                BuildKnifeModel(root);
                knife.audioSource = AddSound(root, r.sound.Length > 0 ? r.sound : WeaponSounds.KnifeSwishName);
                break;
        }
        root.AddComponent(weapon);
    }

    /// <summary>
    /// Returns null and adds no component when the name has no clip, so a weapon's audioSource can
    /// be null.
    /// </summary>
    private static AudioSource? AddSound(GameObject root, string name)
    {
        var clip = WeaponSounds.Named(name);
        if (clip is null) return null;
        return root.AddComponent(new AudioSource { Clip = clip, PlayOnAwake = false, SpatialBlend = 1f, MinDistance = 4f, MaxDistance = 120f, Priority = 60 });
    }

    /// <summary>
    /// Position, turn and size are in the parent's frame. Size is the local scale, so a part hung
    /// on another part is scaled by it too. The layer is copied from the parent, which must have
    /// its own set first.
    /// </summary>
    private static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 size, Quaternion? turn = null)
    {
        var go = new GameObject(name) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = turn ?? Quaternion.Identity;
        go.Transform.LocalScale = size;
        go.AddComponent(new MeshRenderer(mesh, material));
        return go;
    }

    /// <summary>A gun's body in the hand's frame; returns its muzzle (barrel along the muzzle's −x) and the hidden flash.</summary>
    private static (Transform muzzle, GameObject flash) BuildGunModel(GameObject root, Weapon.WeaponID id)
    {
        var model = new GameObject("Model") { Layer = root.Layer };
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        // The barrel's end in the hand's frame: muzzleAt along y, muzzleUp along z. They are not
        // computed from the parts, so moving a barrel means changing them too: the automatic's
        // barrel is centred at -0.41 and 0.3 long, so it ends at -0.41 - 0.15 = -0.56.
        float muzzleAt, muzzleUp;
        switch (id)
        {
            case Weapon.WeaponID.pistol:
                Part(model, "Grip", Meshes.Box, Grip, new(0f, 0.005f, -0.045f), new(0.028f, 0.035f, 0.085f), Rotation.Euler(-12f, 0f, 0f));
                Part(model, "Slide", Meshes.Box, Gunmetal, new(0f, -0.055f, 0.022f), new(0.03f, 0.17f, 0.04f));
                Part(model, "Guard", Meshes.Box, Gunmetal, new(0f, -0.035f, -0.012f), new(0.012f, 0.045f, 0.02f));
                muzzleAt = -0.145f; muzzleUp = 0.025f;
                break;
            case Weapon.WeaponID.automatic:
                Part(model, "Receiver", Meshes.Box, Gunmetal, new(0f, -0.1f, 0.03f), new(0.045f, 0.34f, 0.075f));
                Part(model, "Barrel", Meshes.Cylinder, Gunmetal, new(0f, -0.41f, 0.045f), new(0.022f, 0.3f, 0.022f));
                Part(model, "Handguard", Meshes.Box, Wood, new(0f, -0.3f, 0.035f), new(0.05f, 0.16f, 0.06f));
                Part(model, "Magazine", Meshes.Box, Gunmetal, new(0f, -0.16f, -0.05f), new(0.03f, 0.06f, 0.14f), Rotation.Euler(22f, 0f, 0f));
                Part(model, "Grip", Meshes.Box, Grip, new(0f, 0.02f, -0.035f), new(0.03f, 0.04f, 0.08f), Rotation.Euler(-15f, 0f, 0f));
                Part(model, "Stock", Meshes.Box, Wood, new(0f, 0.2f, 0.01f), new(0.04f, 0.24f, 0.08f));
                muzzleAt = -0.56f; muzzleUp = 0.045f;
                break;
            case Weapon.WeaponID.shotgun:
                Part(model, "Receiver", Meshes.Box, Gunmetal, new(0f, -0.08f, 0.03f), new(0.05f, 0.22f, 0.07f));
                Part(model, "Barrel", Meshes.Cylinder, Steel, new(0f, -0.42f, 0.05f), new(0.03f, 0.46f, 0.03f));
                Part(model, "Pump", Meshes.Cylinder, Wood, new(0f, -0.33f, 0.015f), new(0.045f, 0.16f, 0.045f));
                Part(model, "Grip", Meshes.Box, Wood, new(0f, 0.03f, -0.03f), new(0.032f, 0.05f, 0.08f), Rotation.Euler(-20f, 0f, 0f));
                Part(model, "Stock", Meshes.Box, Wood, new(0f, 0.22f, 0f), new(0.045f, 0.26f, 0.09f));
                muzzleAt = -0.65f; muzzleUp = 0.05f;
                break;
            // Any id without its own case gets the launcher. Its warhead ends at -0.7 - 0.06 =
            // -0.76, and the muzzle sits 0.02 beyond that.
            default:
                Part(model, "Tube", Meshes.Cylinder, Olive, new(0f, -0.15f, 0.1f), new(0.11f, 1f, 0.11f));
                Part(model, "Warhead", Meshes.Cylinder, Gunmetal, new(0f, -0.7f, 0.1f), new(0.13f, 0.12f, 0.13f));
                Part(model, "Grip", Meshes.Box, Grip, new(0f, 0f, -0.01f), new(0.03f, 0.05f, 0.1f));
                Part(model, "Sight", Meshes.Box, Gunmetal, new(-0.07f, -0.25f, 0.15f), new(0.03f, 0.06f, 0.05f));
                muzzleAt = -0.78f; muzzleUp = 0.1f;
                break;
        }
        var spot = new GameObject("Fire Spot") { Layer = root.Layer };
        spot.Transform.SetParent(root.Transform, worldPositionStays: false);
        spot.Transform.LocalPosition = new Vector3(0f, muzzleAt, muzzleUp);
        // The muzzle's −x runs along the barrel (the hand's −y).
        spot.Transform.LocalRotation = Rotation.AngleAxis(90f, Vector3.UnitZ);
        float size = id == Weapon.WeaponID.rocketgun ? 0.22f : id == Weapon.WeaponID.pistol ? 0.1f : 0.16f;
        // Shifted along the muzzle's -x so the flash lies ahead of the barrel: for the pistol,
        // size 0.1 gives a centre at -0.06 and a length of 0.14, so it spans -0.13 to 0.01 and
        // just overlaps the muzzle.
        var flash = Part(spot, "Muzzle Flash", Meshes.Sphere, Flash, new(-size * 0.6f, 0f, 0f), new(size * 1.4f, size * 0.6f, size * 0.6f));
        // Sized in multiples of the flash it hangs on: for the pistol, 1.8 times 0.06 is 0.108
        // tall, which sticks out past the flash's own 0.06.
        Part(flash, "Cross", Meshes.Sphere, Flash, Vector3.Zero, new(0.4f, 1.8f, 0.4f));
        flash.SetActive(false);
        return (spot.Transform, flash);
    }

    private static void BuildKnifeModel(GameObject root)
    {
        var model = new GameObject("Knife Model") { Layer = root.Layer };
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        Part(model, "Handle", Meshes.Box, Grip, new(0f, -0.03f, 0f), new(0.025f, 0.11f, 0.03f));
        Part(model, "Guard", Meshes.Box, Steel, new(0f, -0.09f, 0f), new(0.02f, 0.012f, 0.05f));
        Part(model, "Blade", Meshes.Box, Steel, new(0f, -0.19f, 0.004f), new(0.006f, 0.19f, 0.032f));
        model.AddComponent<KnifeController>();
    }

    /// <summary>
    /// Serves both the bottle in the hand and the one in flight, so they look alike. The model is
    /// returned because the thrower keeps it as itemMesh; BuildBottle has no use for it.
    /// </summary>
    private static GameObject BuildBottleModel(GameObject parent, string name)
    {
        var model = new GameObject(name) { Layer = parent.Layer };
        model.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Part(model, "Body", Meshes.Cylinder, Glass, new(0f, -0.04f, 0f), new(0.075f, 0.15f, 0.075f));
        Part(model, "Neck", Meshes.Cylinder, Glass, new(0f, -0.15f, 0f), new(0.03f, 0.08f, 0.03f));
        Part(model, "Rag", Meshes.Box, Rag, new(0f, -0.2f, 0f), new(0.025f, 0.05f, 0.025f), Rotation.Euler(20f, 30f, 0f));
        return model;
    }

    // --- what weapons leave behind -------------------------------------------------------------------

    private static void BuildBottle(GameObject root, Template? fire)
    {
        root.Name = "Fire Bottle";
        BuildBottleModel(root, "Model");
        // Continuous detection keeps the small, fast bottle from passing through thin walls
        // between two physics steps.
        root.AddComponent(new Rigidbody { Mass = 0.8f, Drag = 0.05f, AngularDrag = 0.2f, CollisionDetection = CollisionDetectionMode.Continuous });
        root.AddComponent(new SphereCollider { Radius = 0.07f, Center = new Vector3(0f, -0.06f, 0f) });
        root.AddComponent(new AudioSource { Clip = WeaponSounds.BottleBreak, PlayOnAwake = false });
        root.AddComponent(new MolotovBottle { fireTemplate = fire });
        root.AddComponent(new PoolReturnOrDestroy { after = 12f });
    }

    private static void BuildFire(GameObject root, WeaponRecord r, Template? self)
    {
        root.Name = "Fire";
        root.Layer = 2; // rays pass through fire
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        // The sphere is raised by 0.6 of its radius, so most of it is above the fire's origin:
        // radius 1.4 puts the centre at 0.84 and covers heights from -0.56 to 2.24. FireLook takes
        // the same radius, so the look follows the area when the record changes.
        root.AddComponent(new SphereCollider { Radius = r.fireRadius, Center = new Vector3(0f, r.fireRadius * 0.6f, 0f), IsTrigger = true });
        root.AddComponent(new Fire { damage = r.fireDamage, lifeTime = r.fireLifeTime, spreadTemplate = self });
        root.AddComponent(new AudioSource { Clip = WeaponSounds.FireLoop, Loop = true, PlayOnAwake = true, SpatialBlend = 1f, MinDistance = 3f, MaxDistance = 60f, Volume = 0.7f });
        root.AddComponent(new FireLook { radius = r.fireRadius });
    }

    private static void BuildExplosion(GameObject root, WeaponRecord r)
    {
        root.Name = "Explosion";
        root.Layer = 2;
        root.AddComponent(new ExplosionDamage { explosionRange = r.explosionRange, explosionDamage = r.explosionDamage });
        root.AddComponent(new ExplosionLook { radius = r.explosionRange });
        root.AddComponent(new PoolReturn { after = 3f });
    }
}

/// <summary>Removes an object that has outlived its use (a bottle that came to rest without breaking).</summary>
public sealed class PoolReturnOrDestroy : Behaviour
{
    public float after = 10f;
    private float age;

    protected override void Update()
    {
        // Sums frame times, so the object goes on the first update at or past the limit; a limit
        // of zero or less removes it on the first update.
        age += Time.DeltaTime;
        if (age >= after) Destroy(GameObject);
    }
}
