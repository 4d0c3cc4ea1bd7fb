using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;
using Overcity.Game.Hero;

namespace Overcity.Game.Economy.Shop;

/// <summary>
/// A bundle of money lying in the street: the first player's hero to come within a metre gets its gold.
/// Nobody's bundle goes after <see cref="lifeTime"/> seconds.
/// </summary>
public sealed class MoneyPachka : Behaviour
{
    public const int Gold = 100;
    public const float Reach = 1f;

    /// <summary>Seconds before an untouched bundle goes (0 keeps it).</summary>
    public float lifeTime = 20f;
    /// <summary>Seconds between looks for a hero (the first after one period).</summary>
    public float checkPeriod = 2f;

    /// <summary>Raised when a hero picks a bundle up (the HUD's money figure, the level's goals).</summary>
    public static event Action<MoneyPachka>? PickedUp;

    static MoneyPachka() => RunReset.Register<MoneyPachka>(() => PickedUp = null);

    protected override void Start()
    {
        if (lifeTime > 0f) Destroy(GameObject, lifeTime);
        InvokeRepeating(Check, checkPeriod, checkPeriod);
    }

    private void Check()
    {
        var at = Transform.Position;
        foreach (var control in World.FindObjectsOfType<ThirdPersonUserControl>())
        {
            if (!control.Enabled || !control.GameObject.ActiveInHierarchy) continue;
            if (Vector3.Distance(control.Transform.Position, at) >= Reach) continue;
            var p = control.GetComponent<CharParameters>();
            if (p is null) continue;
            p.Money += Gold;
            Economy.EconomySounds.Success();
            PickedUp?.Invoke(this);
            Destroy(GameObject);
            return;
        }
    }

    /// <summary>A bundle at <paramref name="position"/>: a green wad that turns slowly, easy to spot.</summary>
    public static MoneyPachka Drop(World world, Vector3 position, float checkPeriod = 0.25f, float lifeTime = 20f)
    {
        var root = new GameObject(world, "Money Bundle");
        root.Transform.Position = position;
        var visual = new GameObject(world, "Visual");
        visual.Transform.SetParent(root.Transform, worldPositionStays: false);
        visual.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        visual.Transform.LocalScale = new Vector3(0.36f, 0.16f, 0.2f);
        visual.AddComponent(new MeshRenderer(Meshes.Box, Cash.Value));
        var band = new GameObject(world, "Band");
        band.Transform.SetParent(visual.Transform, worldPositionStays: false);
        band.Transform.LocalScale = new Vector3(0.25f, 1.08f, 1.08f);
        band.AddComponent(new MeshRenderer(Meshes.Box, Strap.Value));
        root.AddComponent<BundleSpin>();
        return root.AddComponent(new MoneyPachka { checkPeriod = checkPeriod, lifeTime = lifeTime });
    }

    private static readonly Lazy<Material> Cash = new(() => new Material("Money Bundle", Color.Hex("#4CC35A")) { Unlit = true });
    private static readonly Lazy<Material> Strap = new(() => new Material("Money Strap", Color.Hex("#FFC83D")) { Unlit = true });
}

/// <summary>Turns a bundle about its upright axis and bobs it a little, so it catches the eye.</summary>
public sealed class BundleSpin : Behaviour
{
    private float t;

    protected override void Update()
    {
        var visual = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (visual is null) return;
        t += Time.DeltaTime;
        visual.LocalRotation = Rotation.Euler(0f, t * 90f, 0f);
        visual.LocalPosition = new Vector3(0f, 0.25f + 0.06f * MathF.Sin(t * 3f), 0f);
    }
}
