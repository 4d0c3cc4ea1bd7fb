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

    private MotePool motes = null!;

    /// <summary>Balls in the air now.</summary>
    public int ActiveCount => motes.Active;

    /// <summary>Puffs started since the pool was made.</summary>
    public int PuffCount { get; private set; }

    protected override void Awake() =>
        motes = new MotePool(World, Transform, "Dust", PoolSize, DustColor, new Vector3(1f, Squash, 1f), flashIn: false);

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
            // Spread round the circle with a little jitter, so the cloud is a ring rather than a clump.
            float angle = turn + MathF.Tau * i / count + random.Range(-0.35f, 0.35f);
            var outward = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            float speed = random.Range(0.8f, 1.5f) * (0.7f + 0.8f * strength);
            var velocity = outward * speed + Vector3.UnitY * random.Range(0.15f, 0.45f);
            float startSize = random.Range(0.1f, 0.16f);
            float endSize = random.Range(0.35f, 0.5f) * (0.7f + 0.5f * strength);
            float life = Lifetime * random.Range(0.85f, 1.15f);
            float opacity = StartAlpha * (0.7f + 0.3f * strength) * random.Range(0.8f, 1f);
            motes.Emit(ground + outward * 0.25f + Vector3.UnitY * 0.08f, velocity, gravity: 0f, Drag, life, startSize, endSize,
                DustColor, DustColor, opacity, glow: false);
        }
        PuffCount++;
    }

    protected override void LateUpdate() => Advance(Time.DeltaTime);

    internal void Advance(float dt) => motes.Advance(dt);
}
