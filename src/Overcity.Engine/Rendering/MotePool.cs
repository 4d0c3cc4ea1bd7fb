using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Rendering;

/// <summary>
/// A fixed pool of small see-through balls for puffs, sparks and smoke: each flies off with a speed that
/// drag slows and gravity bends, swells (fast, then slowly) from one size to another, shifts from one
/// colour to another and fades out over its life. Every ball is made up front under one parent and reused;
/// when all are in the air the oldest gives way, so nothing is allocated after the start.
/// </summary>
public sealed class MotePool
{
    private struct Mote
    {
        public Transform Transform;
        public MeshRenderer Renderer;
        public Material Material;
        public Vector3 Velocity;
        public float Gravity, Drag, Age, Life, StartSize, EndSize, Alpha;
        public Color From, To;
        public bool Alive;
    }

    private readonly Mote[] motes;
    private readonly Vector3 shape;
    private readonly bool flashIn;
    private int next;

    /// <param name="shape">Each ball's scale per unit of size (a squat one for dust that hugs the ground).</param>
    /// <param name="flashIn">True: a ball shows at once and settles within the first tenth of its life; false: it fades in over that tenth.</param>
    public MotePool(World world, Transform parent, string name, int count, Color color, Vector3 shape, bool flashIn)
    {
        this.shape = shape;
        this.flashIn = flashIn;
        motes = new Mote[count];
        for (int i = 0; i < motes.Length; i++)
        {
            var go = new GameObject(world, name);
            go.Transform.SetParent(parent, worldPositionStays: false);
            var material = new Material(name, color) { Alpha = 0f };
            var renderer = go.AddComponent(new MeshRenderer(Meshes.Sphere, material));
            renderer.Visible = false;
            motes[i] = new Mote { Transform = go.Transform, Renderer = renderer, Material = material };
        }
    }

    public int Count => motes.Length;

    /// <summary>Balls in the air now.</summary>
    public int Active { get; private set; }

    /// <summary>
    /// Sends off the next ball. <paramref name="gravity"/> pulls down in m/s² (negative lifts, as smoke);
    /// <paramref name="drag"/> slows it by that share a second; <paramref name="glow"/> draws it unlit.
    /// </summary>
    public void Emit(Vector3 at, Vector3 velocity, float gravity, float drag, float life, float size, float endSize,
        Color from, Color to, float alpha, bool glow)
    {
        ref var m = ref motes[next];
        next = (next + 1) % motes.Length;
        m.Transform.Position = at;
        m.Transform.LocalScale = shape * size;
        m.Velocity = velocity;
        m.Gravity = gravity;
        m.Drag = drag;
        m.Age = 0f;
        m.Life = MathF.Max(0.01f, life);
        m.StartSize = size;
        m.EndSize = endSize;
        m.From = from;
        m.To = to;
        m.Alpha = alpha;
        m.Material.Unlit = glow;
        m.Material.BaseColor = from;
        m.Material.Emissive = Color.Black;
        m.Material.Alpha = flashIn ? alpha : 0f;
        if (!m.Alive) Active++;
        m.Alive = true;
        m.Renderer.Visible = true;
    }

    /// <summary>Moves, grows and fades every ball in the air by <paramref name="dt"/> seconds; spent ones hide.</summary>
    public void Advance(float dt)
    {
        if (Active == 0 || !(dt > 0f)) return;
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
                Active--;
                continue;
            }
            m.Velocity *= MathF.Exp(-m.Drag * dt);
            m.Velocity.Y -= m.Gravity * dt;
            m.Transform.Position += m.Velocity * dt;
            float grow = 1f - (1f - t) * (1f - t);
            m.Transform.LocalScale = shape * MathX.Lerp(m.StartSize, m.EndSize, grow);
            m.Material.BaseColor = Color.Lerp(m.From, m.To, t);
            float fade = t < 0.1f ? (flashIn ? 0.4f + 6f * t : t / 0.1f) : (1f - t) / 0.9f;
            m.Material.Alpha = m.Alpha * fade;
        }
    }
}
