/*
 * Holds the shared materials of sparks, fire and smoke, and registers two templates that put a
 * FlyingBits or a WreckFire on the object they set up. Both behaviours build their child meshes in
 * Awake and then animate only the children's transforms in Update, so the materials can stay
 * shared. Their random numbers come from the cosmetic stream, which leaves the simulation's stream
 * undisturbed. WreckFire also blackens the car it hangs under, so it must be parented to the car
 * before its Start runs.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Game.City.Cars;

/// <summary>The spark burst of a hard knock and the fire a wreck burns with.</summary>
public static class CarEffects
{
    public static readonly Material SparkGlow = Material.Glow("Spark", Color.Hex("#FFD36B"));
    public static readonly Material FlameOuter = Material.Glow("Flame", Color.Hex("#FF7A1A"));
    public static readonly Material FlameInner = Material.Glow("Flame Core", Color.Hex("#FFD04A"));
    public static readonly Material Smoke = new("Smoke", Color.Hex("#2C2A28")) { Alpha = 0.75f };
    public static readonly Material Charred = Material.Lit("Charred Paint", Color.Hex("#2B2623"));

    public static readonly Template Sparks = Templates.Register("Car Sparks", go => go.AddComponent(new FlyingBits { count = 10, life = 0.5f, speed = 5f }));
    public static readonly Template WreckFire = Templates.Register("Car Wreck Fire", go => go.AddComponent<WreckFire>());
}

/// <summary>A handful of glowing chips flying out and shrinking: the sparks of a knock (cosmetic random only).</summary>
public sealed class FlyingBits : Behaviour
{
    /// <summary>
    /// Read only in Awake, which sizes both arrays from it; a later change has no effect.
    /// </summary>
    public int count = 10;
    public float life = 0.5f;
    public float speed = 5f;
    private Transform[] bits = [];
    private Vector3[] velocities = [];
    private float age;

    protected override void Awake()
    {
        var random = World.Random.Cosmetic;
        bits = new Transform[count];
        velocities = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var bit = new GameObject(World, "Spark");
            bit.Transform.SetParent(Transform, worldPositionStays: false);
            bit.Transform.LocalScale = new Vector3(0.06f);
            bit.AddComponent(new MeshRenderer(Meshes.Box, CarEffects.SparkGlow));
            bits[i] = bit.Transform;
            var d = random.OnUnitSphere();
            // Folding Y upward and adding 0.3 sends every chip above the horizontal. The lift also
            // lengthens the direction, up to 1.3 straight up, so at speed 5 the fastest chip
            // leaves at 6.5 rather than 5.
            velocities[i] = (d with { Y = MathF.Abs(d.Y) + 0.3f }) * speed * random.Range(0.5f, 1f);
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        // Shrinks linearly over the life: with life 0.5, an age of 0.25 gives 0.03. The clamp
        // holds the size at zero afterwards instead of letting it go negative.
        float scale = MathX.Clamp01(1f - age / life) * 0.06f;
        for (int i = 0; i < bits.Length; i++)
        {
            // Velocities are in the parent's local space, so this gravity pulls along the parent's
            // own down axis.
            velocities[i] += new Vector3(0f, -9.81f, 0f) * dt;
            bits[i].LocalPosition += velocities[i] * dt;
            bits[i].LocalScale = new Vector3(scale);
        }
    }
}

/// <summary>
/// A wreck's fire: flickering flames over the bonnet and a column of smoke, while the body goes black.
/// </summary>
public sealed class WreckFire : Behaviour
{
    private readonly Transform[] flames = new Transform[8];
    private readonly Transform[] smoke = new Transform[4];
    /// <summary>
    /// Slots 0 to 7 hold the flames' phases in radians, slots 8 to 11 the smoke puffs' starting
    /// fractions of a cycle. The length must stay the sum of the two arrays above.
    /// </summary>
    private readonly float[] phase = new float[12];
    private float time;

    protected override void Awake()
    {
        var random = World.Random.Cosmetic;
        for (int i = 0; i < flames.Length; i++)
        {
            var f = new GameObject(World, "Flame");
            f.Transform.SetParent(Transform, worldPositionStays: false);
            // Over the bonnet and into the cabin, from the top of the body up.
            f.Transform.LocalPosition = new Vector3(random.Range(-0.55f, 0.55f), random.Range(0.45f, 0.7f), random.Range(-0.3f, 1.5f));
            f.AddComponent(new MeshRenderer(Meshes.Box, i % 2 == 0 ? CarEffects.FlameOuter : CarEffects.FlameInner));
            flames[i] = f.Transform;
            phase[i] = random.Range(0f, 6.28f);
        }
        for (int i = 0; i < smoke.Length; i++)
        {
            var s = new GameObject(World, "Smoke");
            s.Transform.SetParent(Transform, worldPositionStays: false);
            s.AddComponent(new MeshRenderer(Meshes.Sphere, CarEffects.Smoke));
            smoke[i] = s.Transform;
            // Spaces the puffs evenly at 0, 0.25, 0.5 and 0.75 of the cycle, so the column is
            // filled from the first frame.
            phase[flames.Length + i] = i / (float)smoke.Length;
        }
    }

    protected override void Start()
    {
        // The paint burns black.
        var root = Transform.Parent?.GameObject;
        // Without a parent there is no car to blacken, and the fire simply burns.
        if (root is null) return;
        var body = root.Transform.Find("Body");
        // Swaps this renderer's material rather than recolouring the paint, which CarModel shares
        // among cars of the same colour.
        if (body?.GameObject.GetComponent<MeshRenderer>() is { } shell) shell.Material = CarEffects.Charred;
        // The lights die with it.
        foreach (var name in (ReadOnlySpan<string>)["Head Lights", "Tail Lights"])
            if (body?.Find(name)?.GameObject.GetComponent<MeshRenderer>() is { } light) light.Material = CarEffects.Charred;
        // CarLights sets the tail-light material in every Update, so left enabled it would undo
        // the charring.
        if (root.GetComponent<CarLights>() is { } lights) lights.Enabled = false;
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        for (int i = 0; i < flames.Length; i++)
        {
            // The product of the two sines stays within -1 and 1, so flicker runs from 0.5 to 1
            // and a full-size flame is 0.55 to 1.1 tall. The unequal rates keep the beat from
            // looking regular.
            float flicker = 0.75f + 0.25f * MathF.Sin(time * 17f + phase[i]) * MathF.Sin(time * 7.3f + phase[i] * 2f);
            // Odd flames carry the inner material and are drawn smaller; this parity must match
            // the one in Awake.
            flames[i].LocalScale = new Vector3(0.5f, 1.1f * flicker, 0.5f) * (i % 2 == 0 ? 1f : 0.65f);
        }
        for (int i = 0; i < smoke.Length; i++)
        {
            // t runs from 0 to 1 in about 2.9 seconds and wraps. Over one cycle a puff climbs from
            // 1.2 to 4.7, drifts back from 0.6 to -0.6 and grows from 0.7 to 2.5, then restarts at
            // the bottom.
            float t = (time * 0.35f + phase[flames.Length + i]) % 1f;
            smoke[i].LocalPosition = new Vector3(0.3f * MathF.Sin(t * 5f + i), 1.2f + t * 3.5f, 0.6f - t * 1.2f);
            smoke[i].LocalScale = new Vector3(0.7f + t * 1.8f);
        }
    }
}
