using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Game.City.People;
using Overcity.Game.Humanoid;
using Overcity.Game.Hero.Weapons;
using Overcity.Game.Hero;

namespace Overcity.Game.Assets.HeroLab;

/// <summary>
/// The shooting range in the cross street behind the hero's start: a firing line, training dummies in
/// yellow at 6 to 24 m that get up when knocked over and come back a while after they fall for good,
/// loose crates, two red barrels that go off when shot to pieces, a half wall to shoot round and a
/// concrete backstop.
/// </summary>
internal static class ShootingRange
{
    /// <summary>Where the shooter stands, and which way the range runs (towards −X).</summary>
    public static readonly Vector3 FiringLine = new(-4f, 0f, -25f);
    public const float FacingYaw = -90f;
    public const string DummyName = "Range Dummy";

    /// <summary>The dummies' posts: metres down the range and to the side (+Z is the shooter's right).</summary>
    public static readonly Vector2[] Posts = [new(6f, -1.5f), new(9f, 1.8f), new(12f, -0.4f), new(16f, 2.4f), new(20f, -2.2f), new(24f, 0.8f)];

    public static readonly Outfit DummyOutfit = new(
        "Dummy", Skin: Color.Hex("#D8C7A0"), Hair: Color.Hex("#B8A57C"), Shirt: Color.Hex("#E8B923"), Sleeves: Color.Hex("#E8B923"),
        Pants: Color.Hex("#3E4A57"), Shoes: Color.Hex("#22262B"), Accent: Color.Hex("#1E1E1E"), Mark: OutfitMark.JacketStripes, MarkColor: Color.Hex("#1E1E1E"));

    private static readonly Material Concrete = Material.Lit("Range Concrete", Color.Hex("#9A978F"));
    private static readonly Material Stripe = Material.Lit("Firing Line", Color.Hex("#F2F2F2"));
    private static readonly Material CrateWood = Material.Lit("Range Crate", Color.Hex("#B07A3A"));
    private static readonly Material BarrelRed = Material.Lit("Barrel Red", Color.Hex("#B3261E"));
    private static readonly Material BarrelBand = Material.Lit("Barrel Band", Color.Hex("#2A2A2A"));

    /// <summary>The sparring dummy's post: just within a blow's reach on the right of the hero's start, out of the line of fire.</summary>
    public static Vector3 SparringPost => HeroLabScene.HeroStart + new Vector3(0.85f, 0f, -0.2f);

    public static Vector3 Down(float metres, float side) => FiringLine + new Vector3(-metres, 0f, side);

    public static void Build(World world)
    {
        Solid("Firing Line", FiringLine + new Vector3(-0.6f, 0.005f, 0f), new Vector3(0.12f, 0.01f, 8f), Stripe);
        Solid("Backstop", Down(32f, 0f) + new Vector3(0f, 2.5f, 0f), new Vector3(1f, 5f, 12f), Concrete);
        Solid("Half Wall", Down(14f, -4.2f) + new Vector3(0f, 0.6f, 0f), new Vector3(0.4f, 1.2f, 3f), Concrete);
        Solid("Side Wall", Down(18f, 5.5f) + new Vector3(0f, 1.5f, 0f), new Vector3(10f, 3f, 0.4f), Concrete);
        for (int i = 0; i < Posts.Length; i++)
        {
            var post = new GameObject("Dummy Post " + (i + 1));
            post.Transform.Position = Down(Posts[i].X, Posts[i].Y);
            post.AddComponent(new DummyPost { index = i });
        }
        // One within arm's reach on the hero's right as he starts, for fists and the knife.
        var sparring = new GameObject("Sparring Post");
        sparring.Transform.Position = SparringPost;
        sparring.AddComponent(new DummyPost { index = Posts.Length });
        Crate(Down(10.5f, -3.2f), 0f);
        Crate(Down(10.6f, -3.2f) + new Vector3(0f, 0.9f, 0f), 20f);
        Crate(Down(11.5f, -2.2f), 40f);
        Crate(Down(22f, 3.6f), 10f);
        Barrel(Down(17.5f, -3f));
        Barrel(Down(26f, 3.2f));
    }

    private static void Solid(string name, Vector3 position, Vector3 size, Material material)
    {
        var go = new GameObject(name) { Layer = Layers.Define(ThirdPersonCharacter.GroundLayerName) };
        go.Transform.Position = position;
        go.Transform.LocalScale = size;
        go.AddComponent(new MeshRenderer(Meshes.Box, material));
        go.AddComponent(new BoxCollider());
    }

    private static void Crate(Vector3 foot, float yaw)
    {
        var go = new GameObject("Range Crate") { Layer = Layers.Define(ThirdPersonCharacter.GroundLayerName) };
        go.Transform.SetPositionAndRotation(foot + new Vector3(0f, 0.42f, 0f), Rotation.Euler(0f, yaw, 0f));
        go.Transform.LocalScale = new Vector3(0.84f);
        go.AddComponent(new MeshRenderer(Meshes.Box, CrateWood));
        go.AddComponent(new BoxCollider());
        go.AddComponent(new Rigidbody { Mass = 60f, Drag = 0.1f, AngularDrag = 0.3f });
    }

    private static void Barrel(Vector3 foot)
    {
        var go = new GameObject("Red Barrel") { Layer = Layers.Define(ThirdPersonCharacter.GroundLayerName) };
        go.Transform.Position = foot + new Vector3(0f, 0.45f, 0f);
        go.AddComponent(new Rigidbody { Mass = 90f, Drag = 0.1f, AngularDrag = 0.4f });
        go.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 0.9f, Direction = 1 });
        go.AddComponent(new ExplosiveBarrel { maxHealth = 60f });
        var body = new GameObject("Barrel Body") { Layer = go.Layer };
        body.Transform.SetParent(go.Transform, worldPositionStays: false);
        body.Transform.LocalScale = new Vector3(0.6f, 0.9f, 0.6f);
        body.AddComponent(new MeshRenderer(Meshes.Cylinder, BarrelRed));
        foreach (float y in new[] { -0.22f, 0.22f })
        {
            var band = new GameObject("Barrel Band") { Layer = go.Layer };
            band.Transform.SetParent(go.Transform, worldPositionStays: false);
            band.Transform.LocalPosition = new Vector3(0f, y, 0f);
            band.Transform.LocalScale = new Vector3(0.62f, 0.04f, 0.62f);
            band.AddComponent(new MeshRenderer(Meshes.Cylinder, BarrelBand));
        }
    }

    /// <summary>All dummies standing now, post by post (the scripted run and its test read them).</summary>
    public static List<CharLife> Dummies(World world)
    {
        var posts = world.FindObjectsOfType<DummyPost>();
        posts.Sort((a, b) => a.index.CompareTo(b.index));
        var result = new List<CharLife>();
        foreach (var p in posts) if (p.Dummy is { } d) result.Add(d);
        return result;
    }
}

/// <summary>
/// Where a training dummy stands: it is put up at start, helped to its feet after a fall, and replaced a
/// few seconds after it is finished off. Dummies soak a little fire before they catch it.
/// </summary>
internal sealed class DummyPost : Behaviour
{
    public const float DummyHealth = 300f;
    public const float ReplaceAfter = 6f;
    public const float GetUpAfter = 2.5f;

    public int index;
    private float downFor, deadFor;
    private int generation;

    public CharLife? Dummy { get; private set; }
    /// <summary>Damage every dummy of this post has taken so far.</summary>
    public float DamageTaken { get; private set; }
    public int Falls { get; private set; }

    protected override void Start() => PutUp();

    private void PutUp()
    {
        generation++;
        // Range dummies face the firing line (+X); the sparring one faces the hero on its left.
        float yaw = index < ShootingRange.Posts.Length ? 90f : -90f;
        var root = World.Instantiate(CharacterTemplates.Person(ShootingRange.DummyOutfit, DummyHealth), Transform.Position, Rotation.Euler(0f, yaw, 0f));
        root.Name = ShootingRange.DummyName + " " + (index + 1);
        Dummy = root.GetComponent<CharLife>();
        Dummy!.RenewFireResistance();
        float last = DummyHealth;
        Dummy.OnHealthChanged += (current, _) =>
        {
            if (current < last) DamageTaken += last - current;
            last = current;
        };
        downFor = deadFor = 0f;
    }

    protected override void Update()
    {
        var d = Dummy;
        if (d is null || !d.IsAlive()) { PutUp(); return; }
        float dt = Time.DeltaTime;
        if (d.IsDead)
        {
            deadFor += dt;
            if (deadFor < ReplaceAfter) return;
            Destroy(d.GameObject);
            PutUp();
            return;
        }
        var ragdoll = d.GetComponent<RagdollHelper>();
        if (ragdoll is null || !ragdoll.ragdolled) { downFor = 0f; return; }
        if (downFor == 0f) Falls++;
        downFor += dt;
        if (downFor >= GetUpAfter) d.GetComponent<ThirdPersonCharacter>()?.SetIsStandable(true);
    }
}

/// <summary>A barrel that goes off in a blast when it is shot to pieces.</summary>
internal sealed class ExplosiveBarrel : DestroyableObject
{
    public override void DestroyObject()
    {
        if (WeaponTemplates.Explosion is { } blast) ObjectPool.For(World).Spawn(blast, Transform.Position);
        Destroy(GameObject);
    }
}
