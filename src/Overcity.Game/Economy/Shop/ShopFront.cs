using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;
using Overcity.Game.Hero;

namespace Overcity.Game.Economy.Shop;

/// <summary>
/// The gun shop's front in the city: an orange awning and a coin sign over the door. Walking up to the door
/// opens the store panel once; the HUD's store button opens it again while he stays there.
/// </summary>
public sealed class ShopFront : Behaviour
{
    public float radius = 3f;
    private bool inside;

    /// <summary>Whether the player's hero stands at the door.</summary>
    public bool HeroAtDoor => inside;

    private static readonly SceneLookup<ShopFront> lookup = new();

    public static ShopFront? Instance => lookup.Get();

    protected override void Awake()
    {
        if (lookup.Known is null) lookup.Set(this);
    }

    protected override void Update()
    {
        var hero = CharParameters.inst;
        if (hero is null) return;
        var d = hero.Transform.Position - Transform.Position;
        bool now = new Vector2(d.X, d.Z).Length() < radius && MathF.Abs(d.Y) < 3f;
        if (now && !inside && hero.GetComponent<ThirdPersonUserControl>() is { Enabled: true })
        {
            Engine.Diagnostics.Log.Info("[Shop] The hero is at the shop front; the store opens.");
            StorePanel.Open();
        }
        inside = now;
    }

    /// <summary>The front at a door facing <paramref name="yaw"/> degrees.</summary>
    public static ShopFront Build(World world, Vector3 door, float yaw, float radius)
    {
        var root = new GameObject(world, "Shop Front");
        root.Transform.Position = door;
        root.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        // Higher and wider than a building's own awning, so the shop stands out on any street.
        Piece(world, root, "Awning", new Vector3(0f, 3.9f, 1.1f), new Vector3(5.4f, 0.2f, 2.2f), Awning.Value);
        Piece(world, root, "Awning Edge", new Vector3(0f, 3.7f, 2.2f), new Vector3(5.4f, 0.45f, 0.1f), Edge.Value);
        Piece(world, root, "Post Left", new Vector3(-2.6f, 1.9f, 2.1f), new Vector3(0.14f, 3.8f, 0.14f), Edge.Value);
        Piece(world, root, "Post Right", new Vector3(2.6f, 1.9f, 2.1f), new Vector3(0.14f, 3.8f, 0.14f), Edge.Value);
        Piece(world, root, "Sign", new Vector3(0f, 4.8f, 2.0f), new Vector3(3.0f, 1.0f, 0.14f), Sign.Value);
        Piece(world, root, "Coin", new Vector3(0f, 4.8f, 2.1f), new Vector3(0.7f, 0.7f, 0.1f), Coin.Value);
        Piece(world, root, "Mat", new Vector3(0f, 0.03f, 1.2f), new Vector3(3.0f, 0.04f, 1.6f), Awning.Value);
        return root.AddComponent(new ShopFront { radius = MathF.Max(2f, MathF.Min(radius, 4f)) });
    }

    private static void Piece(World world, GameObject root, string name, Vector3 at, Vector3 size, Material material)
    {
        var go = new GameObject(world, name);
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        go.AddComponent(new MeshRenderer(Meshes.Box, material));
    }

    private static readonly Lazy<Material> Awning = new(() => new Material("Shop Awning", Color.Hex("#FF8A00")));
    private static readonly Lazy<Material> Edge = new(() => new Material("Shop Edge", Color.Hex("#1B2433")));
    private static readonly Lazy<Material> Sign = new(() => new Material("Shop Sign", Color.Hex("#243047")) { Unlit = true });
    private static readonly Lazy<Material> Coin = new(() => new Material("Shop Coin", Color.Hex("#FFC83D")) { Unlit = true });
}
