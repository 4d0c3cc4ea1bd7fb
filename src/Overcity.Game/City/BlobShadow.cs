using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Game.Assets.City;
using Overcity.Game.City.Layout;

namespace Overcity.Game.City;

/// <summary>
/// A soft dark disc on the ground under its object (a person, a car): laid each frame where a ray down
/// meets the scenery, smaller and fainter the higher the object is, hidden beyond <see cref="reach"/>.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    public float radius = 0.55f;
    /// <summary>Above the ground by more than this, no shadow shows.</summary>
    public float reach = 12f;

    private static readonly Lazy<Mesh> Disc = new(BuildDisc);
    private static readonly Material Shade = new("Blob Shadow", Color.White) { Alpha = 0.99f, Unlit = true };
    /// <summary>Scenery lives on "Default", the layer 0 (looked up once: the lookup takes an array).</summary>
    private static readonly int GroundLayers = 1 << 0;
    private Transform? disc;
    private MeshRenderer? renderer;
    private readonly RaycastHit[] hits = new RaycastHit[4];

    public Transform? Disc3D => disc;

    protected override void Start()
    {
        var go = new GameObject(World, "Blob Shadow");
        disc = go.Transform;
        renderer = go.AddComponent(new MeshRenderer(Disc.Value, Shade));
    }

    protected override void LateUpdate()
    {
        if (disc is null || renderer is null) return;
        var from = Transform.Position + Vector3.UnitY * 0.5f;
        int n = Physics.Current.RaycastNonAlloc(from, -Vector3.UnitY, hits, reach + 0.5f, GroundLayers, QueryTriggerInteraction.Ignore);
        // The nearest hit that is scenery, not the object itself.
        int best = -1;
        for (int i = 0; i < n; i++)
        {
            if (hits[i].Collider.Transform.IsChildOf(Transform) || hits[i].Rigidbody is not null) continue;
            if (best < 0 || hits[i].Distance < hits[best].Distance) best = i;
        }
        if (best < 0)
        {
            renderer.Visible = false;
            return;
        }
        float height = hits[best].Distance - 0.5f;
        float fade = MathX.Clamp01(1f - height / reach);
        renderer.Visible = fade > 0.05f;
        float size = radius * (0.6f + 0.4f * fade) * 2f;
        disc.Position = hits[best].Point + Vector3.UnitY * 0.03f;
        disc.Rotation = Quaternion.Identity;
        disc.LocalScale = new Vector3(size, 1f, size);
    }

    protected override void OnDestroy()
    {
        if (disc is not null && disc.GameObject.IsAlive()) Destroy(disc.GameObject);
    }

    /// <summary>A unit disc facing up: dark in the middle, fading to nothing at the rim.</summary>
    private static Mesh BuildDisc()
    {
        var mb = new MeshBuilder();
        var dark = new Color(0.08f, 0.09f, 0.12f, 0.4f);
        var rim = new Color(0.08f, 0.09f, 0.12f, 0.12f);
        const int sides = 12;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * 0.5f;
            var p1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * 0.5f;
            Shapes.Tri(mb, Vector3.Zero, p0 * 0.55f, p1 * 0.55f, dark, Vector3.UnitY);
            Shapes.Face(mb, p0 * 0.55f, p1 * 0.55f, p1, p0, rim, Vector3.UnitY);
        }
        return mb.Build("Blob Shadow");
    }
}
