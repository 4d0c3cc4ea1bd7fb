using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Engine.Mathematics;
using Overcity.Game.Hero;
using Overcity.Game.Hero.Weapons;
using Overcity.Game.Humanoid;

namespace Overcity.Game.City.People;

/// <summary>
/// Templates of the city's people, one per <see cref="NpcKind"/>, by the kind's name. Each carries the
/// humanoid body, life, controller, the kind's brain holding the kind, and a gun when the kind has one.
/// Passers-by also carry a fighter's brain, switched off, for quests that turn them into fighters.
/// </summary>
public static class NpcTemplates
{
    private static readonly Dictionary<string, Template> ByName = new(StringComparer.Ordinal);

    /// <summary>The template of the kind with this name, or null.</summary>
    public static Template? Find(string name)
    {
        lock (ByName)
        {
            if (ByName.TryGetValue(name, out var t)) return t;
            if (NpcKinds.Find(name) is not { } kind) return null;
            t = new Template(kind.Name, root => Build(root, kind));
            ByName[name] = t;
            return t;
        }
    }

    public static Template Of(NpcKind kind) => Find(kind.Name) ?? new Template(kind.Name, root => Build(root, kind));

    private static void Build(GameObject root, NpcKind kind)
    {
        root.Layer = Layers.Define(CharacterTemplates.PeopleLayer);
        var parts = HumanoidCharacter.Build(root, kind.Look);
        var tuning = kind.Person;
        HumanoidRagdoll.Build(parts.Skeleton, tuning.Mass);
        root.AddComponent(new CharLife { maxHealth = kind.MaxHealth });
        root.AddComponent<NpcTypes>();
        root.AddComponent(new ThirdPersonCharacter(tuning));
        switch (kind.Brain)
        {
            case NpcBrain.Walker:
                root.AddComponent(Walker(kind));
                if (kind.Type == NpcTypes.NpcType.footPassangers) root.AddComponent(Fighter(kind)).Enabled = false;
                break;
            case NpcBrain.Fighter:
                root.AddComponent(Fighter(kind));
                break;
            case NpcBrain.Boss:
                root.AddComponent(new AIPresidentController(kind));
                break;
        }
        if (kind.Gun) root.AddComponent<NpcArming>();
    }

    private static AICharacter Walker(NpcKind k) => new(k);

    private static AIChar Fighter(NpcKind k) => new(k) { fighting_mode_ai = k.FightingFromStart };

    // --- the gang's hand gun ------------------------------------------------------------------------

    public const string NpcPistolName = "NPC Pistol";

    private static readonly Material GunMetal = new("NPC gun", Color.Hex("#2A2A2E"));
    private static readonly Material Flash = new("Muzzle flash", new Color(1f, 0.85f, 0.35f)) { Unlit = true };
    private static readonly Material SparkMaterial = new("Hit spark", new Color(1f, 0.8f, 0.3f)) { Unlit = true };
    private static readonly Material PuffMaterial = new("Hit puff", Color.Hex("#8A2A22")) { Unlit = true };

    public static readonly Template Sparks = new("Hit Sparks", go =>
    {
        go.Transform.LocalScale = new System.Numerics.Vector3(0.12f);
        go.AddComponent(new MeshRenderer(Meshes.Sphere, SparkMaterial));
    });

    public static readonly Template HitPuff = new("Hit Puff", go =>
    {
        go.Transform.LocalScale = new System.Numerics.Vector3(0.18f);
        go.AddComponent(new MeshRenderer(Meshes.Sphere, PuffMaterial));
    });

    /// <summary>The people's hand gun as a weapon: it never runs dry; its reach and damage are the gun's own.</summary>
    public static readonly WeaponRecord NpcPistolRecord = new()
    {
        id = Weapon.WeaponID.pistol, bulletsConsumedPerShot = 0, shootingFrequency = 0.5f, range = EnemyPistol.Reach, damage = EnemyPistol.Damage,
    };

    /// <summary>A pistol for the people: the weapon the controller holds, and the gun that shoots while the arm kicks.</summary>
    public static readonly Template NpcPistol = new(NpcPistolName, BuildPistol);

    private static void BuildPistol(GameObject go)
    {
        go.AddComponent(new Weapon { Record = NpcPistolRecord });
        // The hand's fingers point down its bone's minus-up axis; the barrel, which shoots along its own
        // minus-right axis, is turned to point the same way.
        var barrel = new GameObject("Barrel");
        barrel.Transform.SetParent(go.Transform, worldPositionStays: false);
        barrel.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        barrel.Transform.LocalPosition = new System.Numerics.Vector3(0f, -0.06f, 0.02f);
        var model = new GameObject("Model");
        model.Transform.SetParent(barrel.Transform, worldPositionStays: false);
        model.Transform.LocalPosition = new System.Numerics.Vector3(-0.06f, 0f, 0f);
        model.Transform.LocalScale = new System.Numerics.Vector3(0.18f, 0.05f, 0.035f);
        model.AddComponent(new MeshRenderer(Meshes.Box, GunMetal));
        var grip = new GameObject("Grip");
        grip.Transform.SetParent(barrel.Transform, worldPositionStays: false);
        grip.Transform.LocalPosition = new System.Numerics.Vector3(0.01f, -0.05f, 0f);
        grip.Transform.LocalScale = new System.Numerics.Vector3(0.045f, 0.09f, 0.032f);
        grip.AddComponent(new MeshRenderer(Meshes.Box, GunMetal));
        var flash = new GameObject("Flash");
        flash.Transform.SetParent(barrel.Transform, worldPositionStays: false);
        flash.Transform.LocalPosition = new System.Numerics.Vector3(-0.2f, 0f, 0f);
        flash.Transform.LocalScale = new System.Numerics.Vector3(0.09f);
        flash.AddComponent(new MeshRenderer(Meshes.Sphere, Flash));
        barrel.AddComponent(new Overcity.Engine.Audio.AudioSource
        {
            Clip = GunshotClip.Value, PlayOnAwake = false, SpatialBlend = 1f, Volume = 0.6f,
        });
        barrel.AddComponent(new EnemyPistol { fire = flash, sparks = Sparks, blood = HitPuff });
    }

    private static readonly Lazy<Overcity.Engine.Audio.AudioClip> GunshotClip =
        new(() => Overcity.Engine.Audio.SoundPresets.Create(Sounds.GameSounds.Gunshot, 5));
}

/// <summary>
/// Puts a pistol in the hand when the character starts: the game's own pistol from the weapon catalogue
/// (with an inventory that never runs short), or the people's simple hand gun when the catalogue has none.
/// </summary>
public sealed class NpcArming : Behaviour
{
    protected override void Start()
    {
        var c = GetComponent<ThirdPersonCharacter>();
        if (c is null || c.currentWeapon is not null) return;
        if (WeaponAsset.Instance.GetWeapon(Weapon.WeaponID.pistol) is { } pistol)
        {
            c.m_Inventory ??= GetComponent<Inventory>() ?? GameObject.AddComponent(new Inventory { neverRunsShort = true });
            c.SetCurrentWeapon(pistol);
            return;
        }
        c.SetCurrentWeapon(new WeaponTemplate(Weapon.WeaponID.pistol, NpcTemplates.NpcPistol));
    }
}
