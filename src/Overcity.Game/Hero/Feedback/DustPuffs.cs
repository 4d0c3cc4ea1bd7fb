using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Game.Hero.Feedback;

/// <summary>
/// Little clouds of dust kicked up where a body hits the ground: a handful of pale grey, see-through
/// balls that drift outwards, swell and fade in about half a second. A fixed pool of balls is made up
/// front and reused; when every ball is in the air the oldest gives way, so nothing is allocated after
/// the start.
/// </summary>
public sealed class DustPuffs : Behaviour
{
    public const int PoolSize = 24;
    public const float Lifetime = 0.55f;
    private const float StartAlpha = 0.26f;
    /// <summary>Dust hugs the ground: each ball is squat, wider than it is tall.</summary>
    private const float Squash = 0.6f;
    private const float Drag = 4f;

    private static readonly Color DustColor = new(0.8f, 0.78f, 0.74f, 1f);

    private struct Mote
    {
        public Transform Transform;
        public MeshRenderer Renderer;
        public Material Material;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float StartSize;
        public float EndSize;
        public float Opacity;
        public bool Alive;
    }

    private readonly Mote[] motes = new Mote[PoolSize];
    private int next;

    /// <summary>Balls in the air now.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>Puffs started since the pool was made.</summary>
    public int PuffCount { get; private set; }

    protected override void Awake()
    {
        for (int i = 0; i < motes.Length; i++)
        {
            var go = new GameObject(World, "Dust");
            go.Transform.SetParent(Transform, worldPositionStays: false);
            var material = new Material("Dust", DustColor) { Alpha = 0f };
            var renderer = go.AddComponent(new MeshRenderer(Meshes.Sphere, material));
            renderer.Visible = false;
            motes[i] = new Mote { Transform = go.Transform, Renderer = renderer, Material = material };
        }
    }

    /// <summary>
    /// A puff at <paramref name="ground"/>; <paramref name="strength"/> from 0 (a scuff) to 1 (a heavy
    /// fall) sets how many balls, how far they spread and how big they grow.
    /// </summary>
    public void Puff(Vector3 ground, float strength)
    {
        if (!float.IsFinite(ground.X) || !float.IsFinite(ground.Y) || !float.IsFinite(ground.Z)) return;
        strength = float.IsFinite(strength) ? MathX.Clamp01(strength) : 0f;
        var random = World.Random.Cosmetic;
        int count = 4 + (int)MathF.Round(4f * strength);
        float turn = random.Range(0f, MathF.Tau);
        for (int i = 0; i < count; i++)
        {
            ref var m = ref motes[next];
            next = (next + 1) % motes.Length;
            // Spread round the circle with a little jitter, so the cloud is a ring rather than a clump.
            float angle = turn + MathF.Tau * i / count + random.Range(-0.35f, 0.35f);
            var outward = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            float speed = random.Range(0.8f, 1.5f) * (0.7f + 0.8f * strength);
            m.Velocity = outward * speed + Vector3.UnitY * random.Range(0.15f, 0.45f);
            m.StartSize = random.Range(0.1f, 0.16f);
            m.EndSize = random.Range(0.35f, 0.5f) * (0.7f + 0.5f * strength);
            m.Life = Lifetime * random.Range(0.85f, 1.15f);
            m.Opacity = StartAlpha * (0.7f + 0.3f * strength) * random.Range(0.8f, 1f);
            m.Age = 0f;
            m.Transform.Position = ground + outward * 0.25f + Vector3.UnitY * 0.08f;
            m.Transform.LocalScale = Squat(m.StartSize);
            m.Material.Alpha = 0f;
            if (!m.Alive) ActiveCount++;
            m.Alive = true;
            m.Renderer.Visible = true;
        }
        PuffCount++;
    }

    protected override void LateUpdate() => Advance(Time.DeltaTime);

    internal void Advance(float dt)
    {
        if (ActiveCount == 0 || !(dt > 0f)) return;
        float slow = MathF.Exp(-Drag * dt);
        for (int i = 0; i < motes.Length; i++)
        {
            ref var m = ref motes[i];
            if (!m.Alive) continue;
            m.Age += dt;
            float t = m.Age / m.Life;
            if (t >= 1f)
            {
                m.Alive = false;
                m.Renderer.Visible = false;
                ActiveCount--;
                continue;
            }
            m.Velocity *= slow;
            m.Transform.Position += m.Velocity * dt;
            // Swells fast, then slowly; fades in over the first tenth and out over the rest.
            float grow = 1f - (1f - t) * (1f - t);
            m.Transform.LocalScale = Squat(MathX.Lerp(m.StartSize, m.EndSize, grow));
            float fade = t < 0.1f ? t / 0.1f : (1f - t) / 0.9f;
            m.Material.Alpha = m.Opacity * fade;
        }
    }

    private static Vector3 Squat(float size) => new(size, size * Squash, size);
}
