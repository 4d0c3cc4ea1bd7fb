using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Game.Effects;

/// <summary>
/// The pooled look of fighting: sparks where shots hit hard things, puffs of blood mist on people (no
/// gore), tracers, and the stages of a blast (flash, fireball, smoke, debris, a scorch on the ground).
/// Every piece is made when the scene's first effect is asked for and reused after, the oldest giving
/// way when all are busy, so a fight allocates nothing. Draws only from the cosmetic random stream.
/// </summary>
public sealed class WeaponEffects : Behaviour
{
    public const int MoteCount = 220;
    public const int TracerCount = 16;
    public const int ScorchCount = 8;
    public const float TracerLife = 0.08f;
    public const float ScorchLife = 14f;

    private struct Streak
    {
        public Transform Transform;
        public MeshRenderer Renderer;
        public Material Material;
        public float Age, Life, Alpha;
        public bool Alive;
    }

    private MotePool motes = null!;
    private readonly Streak[] tracers = new Streak[TracerCount];
    private readonly Streak[] scorches = new Streak[ScorchCount];
    private int nextTracer, nextScorch;

    public int SparkCount { get; private set; }
    public int BloodCount { get; private set; }
    public int TracerShown { get; private set; }
    public int BlastCount { get; private set; }
    public int ActiveMotes => motes.Active;

    /// <summary>The last blast: where, when (game time) and how strong, for camera shake.</summary>
    public Vector3 LastBlastPoint { get; private set; }
    public float LastBlastTime { get; private set; } = float.NegativeInfinity;
    public float LastBlastStrength { get; private set; }

    private static readonly Color SparkHot = new(1f, 0.9f, 0.5f), SparkCool = new(1f, 0.4f, 0.08f);
    private static readonly Color BloodMist = new(0.55f, 0.06f, 0.06f), BloodFade = new(0.35f, 0.05f, 0.05f);
    private static readonly Color FlashColor = new(1f, 0.95f, 0.75f), FireHot = new(1f, 0.62f, 0.12f), FireDeep = new(0.78f, 0.16f, 0.02f);
    private static readonly Color SmokeDark = new(0.16f, 0.15f, 0.14f), SmokeLight = new(0.45f, 0.43f, 0.41f);
    private static readonly Color DustColor = new(0.62f, 0.58f, 0.52f), DebrisColor = new(0.2f, 0.18f, 0.16f);
    private static readonly Color TracerColor = new(1f, 0.9f, 0.55f), ScorchColor = new(0.05f, 0.045f, 0.04f);

    /// <summary>The effects of <paramref name="world"/>'s scene, made on first use.</summary>
    public static WeaponEffects For(World world)
    {
        // Asked for on every shot and every flame: the last one found is kept (a search would allocate).
        if (last is { } known && known.IsAlive() && ReferenceEquals(known.World, world)) return known;
        var found = world.FindObjectOfType<WeaponEffects>();
        last = found is not null && found.IsAlive() ? found : new GameObject(world, "Weapon Effects").AddComponent<WeaponEffects>();
        return last;
    }

    private static WeaponEffects? last;

    protected override void Awake()
    {
        motes = new MotePool(World, Transform, "Mote", MoteCount, Color.White, Vector3.One, flashIn: true);
        for (int i = 0; i < tracers.Length; i++)
        {
            var (t, r, m) = Piece("Tracer", Meshes.Box);
            m.Unlit = true;
            m.BaseColor = TracerColor;
            tracers[i] = new Streak { Transform = t, Renderer = r, Material = m };
        }
        for (int i = 0; i < scorches.Length; i++)
        {
            var (t, r, m) = Piece("Scorch", Meshes.Cylinder);
            m.BaseColor = ScorchColor;
            scorches[i] = new Streak { Transform = t, Renderer = r, Material = m };
        }
    }

    private (Transform, MeshRenderer, Material) Piece(string name, Mesh mesh)
    {
        var go = new GameObject(World, name);
        go.Transform.SetParent(Transform, worldPositionStays: false);
        var material = new Material(name, Color.White) { Alpha = 0f };
        var renderer = go.AddComponent(new MeshRenderer(mesh, material));
        renderer.Visible = false;
        return (go.Transform, renderer, material);
    }

    // --- what the weapons ask for ------------------------------------------------------------------

    /// <summary>A shot on something hard: a spray of hot sparks off the surface and a wisp of dust.</summary>
    public void Sparks(Vector3 point, Vector3 normal)
    {
        if (!IsFinite(point)) return;
        var rnd = World.Random.Cosmetic;
        var n = MathX.SafeNormalize(normal);
        for (int i = 0; i < 6; i++)
        {
            var v = (n * rnd.Range(1.5f, 3.5f) + RandomUnit() * rnd.Range(1f, 3f));
            Emit(point + n * 0.03f, v, gravity: 9f, drag: 2f, life: rnd.Range(0.15f, 0.3f), size: 0.035f, endSize: 0.015f, SparkHot, SparkCool, alpha: 1f, glow: true);
        }
        Emit(point + n * 0.05f, n * 0.4f, 0f, 3f, 0.3f, 0.06f, 0.22f, DustColor, DustColor, 0.35f, false);
        SparkCount++;
    }

    /// <summary>A hit on a person: a small red mist that swells and fades in half a second.</summary>
    public void Blood(Vector3 point, Vector3 normal)
    {
        if (!IsFinite(point)) return;
        var rnd = World.Random.Cosmetic;
        var n = MathX.SafeNormalize(normal);
        for (int i = 0; i < 4; i++)
        {
            var v = n * rnd.Range(0.3f, 0.9f) + RandomUnit() * 0.4f;
            Emit(point + n * 0.05f, v, gravity: 1.5f, drag: 4f, life: rnd.Range(0.35f, 0.5f), size: 0.05f, endSize: rnd.Range(0.14f, 0.2f), BloodMist, BloodFade, alpha: 0.6f, glow: false);
        }
        BloodCount++;
    }

    /// <summary>A streak of light from the muzzle to where the round went.</summary>
    public void Tracer(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        if (!IsFinite(from) || !IsFinite(to) || length < 0.5f) return;
        ref var s = ref tracers[nextTracer];
        nextTracer = (nextTracer + 1) % tracers.Length;
        // A short bright dash part way along the path, as the eye catches a round.
        float dash = MathF.Min(4f, length * 0.6f);
        var mid = from + d * (0.35f + 0.3f * World.Random.Cosmetic.Value) ;
        s.Transform.Position = mid;
        s.Transform.Rotation = Rotation.LookRotation(d / length);
        // Thick enough to catch the eye at 20 m (two pixels or so), short-lived so it reads as a streak.
        s.Transform.LocalScale = new Vector3(0.05f, 0.05f, dash);
        s.Age = 0f;
        s.Life = TracerLife;
        s.Alpha = 0.9f;
        s.Material.Alpha = s.Alpha;
        s.Alive = true;
        s.Renderer.Visible = true;
        TracerShown++;
    }

    /// <summary>A blast: a white flash, a rolling fireball, a shock ring of dust, smoke, flying debris and a scorch.</summary>
    public void Blast(Vector3 point, float radius)
    {
        if (!IsFinite(point)) return;
        var rnd = World.Random.Cosmetic;
        float r = MathF.Max(1f, radius);
        Emit(point + Vector3.UnitY * 0.5f, Vector3.Zero, 0f, 0f, 0.14f, r * 0.5f, r * 1.3f, FlashColor, FlashColor, 0.9f, true);
        for (int i = 0; i < 14; i++)
        {
            var v = RandomUnit() * rnd.Range(2f, 6f) * (r / 5f) + Vector3.UnitY * 2f;
            Emit(point + Vector3.UnitY * 0.6f + RandomUnit() * 0.4f, v, -0.5f, 3f, rnd.Range(0.5f, 0.85f), r * 0.18f, r * rnd.Range(0.3f, 0.45f), FireHot, FireDeep, 0.95f, true);
        }
        for (int i = 0; i < 12; i++)
        {
            float a = MathF.Tau * i / 12f + rnd.Range(-0.2f, 0.2f);
            var outward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            Emit(point + outward * 0.5f + Vector3.UnitY * 0.15f, outward * rnd.Range(6f, 9f) * (r / 5f), 0f, 3.5f, rnd.Range(0.6f, 0.9f), 0.25f, r * 0.16f, DustColor, DustColor, 0.45f, false);
        }
        for (int i = 0; i < 12; i++)
        {
            var v = RandomUnit() * 1.2f + Vector3.UnitY * rnd.Range(1.5f, 3f);
            Emit(point + Vector3.UnitY * 0.8f + RandomUnit() * 0.5f, v, -0.3f, 0.8f, rnd.Range(2.2f, 3.2f), r * 0.15f, r * rnd.Range(0.35f, 0.5f), SmokeDark, SmokeLight, 0.55f, false);
        }
        for (int i = 0; i < 10; i++)
        {
            var v = RandomUnit() * rnd.Range(4f, 9f) + Vector3.UnitY * rnd.Range(3f, 7f);
            Emit(point + Vector3.UnitY * 0.2f, v, 9.8f, 0.2f, rnd.Range(0.8f, 1.4f), rnd.Range(0.05f, 0.1f), 0.05f, DebrisColor, DebrisColor, 1f, false);
        }
        ref var s = ref scorches[nextScorch];
        nextScorch = (nextScorch + 1) % scorches.Length;
        s.Transform.Position = new Vector3(point.X, point.Y + 0.02f, point.Z);
        s.Transform.Rotation = Quaternion.Identity;
        s.Transform.LocalScale = new Vector3(r * 0.6f, 0.01f, r * 0.6f);
        s.Age = 0f;
        s.Life = ScorchLife;
        s.Alpha = 0.75f;
        s.Material.Alpha = s.Alpha;
        s.Alive = true;
        s.Renderer.Visible = true;
        CameraShake.EnsureOnMainCamera();
        LastBlastPoint = point;
        LastBlastTime = Time.GameTime;
        LastBlastStrength = r;
        BlastCount++;
    }

    /// <summary>One flame tongue or smoke wisp of a fire (the fire asks for them as it burns).</summary>
    public void Flame(Vector3 point, float size, bool smoke)
    {
        var rnd = World.Random.Cosmetic;
        if (smoke)
            Emit(point + Vector3.UnitY * size, new Vector3(rnd.Range(-0.2f, 0.2f), rnd.Range(0.8f, 1.3f), rnd.Range(-0.2f, 0.2f)), -0.2f, 0.5f, rnd.Range(1.4f, 2f), size * 0.5f, size * 1.6f, SmokeDark, SmokeLight, 0.35f, false);
        else
            Emit(point, new Vector3(rnd.Range(-0.25f, 0.25f), rnd.Range(1.2f, 2.2f), rnd.Range(-0.25f, 0.25f)), -1f, 1.5f, rnd.Range(0.4f, 0.65f), size * 0.7f, size * 0.25f, FireHot, FireDeep, 0.95f, true);
    }

    private void Emit(Vector3 at, Vector3 velocity, float gravity, float drag, float life, float size, float endSize, Color from, Color to, float alpha, bool glow) =>
        motes.Emit(at, velocity, gravity, drag, life, size, endSize, from, to, alpha, glow);

    private Vector3 RandomUnit()
    {
        var rnd = World.Random.Cosmetic;
        var v = new Vector3(rnd.Range(-1f, 1f), rnd.Range(-1f, 1f), rnd.Range(-1f, 1f));
        return MathX.SafeNormalize(v);
    }

    protected override void LateUpdate() => Advance(Time.DeltaTime);

    internal void Advance(float dt)
    {
        if (!(dt > 0f)) return;
        motes.Advance(dt);
        Fade(tracers, dt);
        Fade(scorches, dt);
    }

    private static void Fade(Streak[] list, float dt)
    {
        for (int i = 0; i < list.Length; i++)
        {
            ref var s = ref list[i];
            if (!s.Alive) continue;
            s.Age += dt;
            if (s.Age >= s.Life)
            {
                s.Alive = false;
                s.Renderer.Visible = false;
                continue;
            }
            float t = s.Age / s.Life;
            // Scorches hold, then fade over their last fifth; tracers fade at once.
            s.Material.Alpha = s.Alpha * (s.Life > 1f ? MathX.Clamp01((1f - t) * 5f) : 1f - t);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
