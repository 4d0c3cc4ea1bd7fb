using System.Numerics;
using Overcity.Engine.Core;

namespace Overcity.Game.Effects;

/// <summary>
/// How a fire looks: tongues of flame licking up from its base and smoke rolling off the top, drawn from
/// the pooled effects. On the ground it spreads over its whole radius; riding on a burning character it
/// climbs the body instead.
/// </summary>
public sealed class FireLook : Behaviour
{
    public float radius = 1.4f;
    public float flamesPerSecond = 55f;
    public float smokePerSecond = 5f;

    private float flameDebt, smokeDebt;

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        var effects = WeaponEffects.For(World);
        var rnd = World.Random.Cosmetic;
        bool onBody = Transform.Parent is not null;
        float spread = onBody ? 0.3f : radius * 0.8f;
        // Flames a player reads from across a street: knee to chest high on the ground, not a glowing carpet.
        float height = onBody ? 1.5f : 0.25f;
        float size = onBody ? 0.5f : 1.15f;
        var at = Transform.Position;
        flameDebt += flamesPerSecond * dt;
        while (flameDebt >= 1f)
        {
            flameDebt -= 1f;
            float a = rnd.Range(0f, MathF.Tau), d = MathF.Sqrt(rnd.Value) * spread;
            var p = at + new Vector3(MathF.Cos(a) * d, 0.1f + rnd.Value * height, MathF.Sin(a) * d);
            effects.Flame(p, size * rnd.Range(0.7f, 1.2f), smoke: false);
        }
        smokeDebt += smokePerSecond * dt;
        while (smokeDebt >= 1f)
        {
            smokeDebt -= 1f;
            effects.Flame(at + new Vector3(rnd.Range(-spread, spread) * 0.5f, height + 0.6f, rnd.Range(-spread, spread) * 0.5f), size, smoke: true);
        }
    }
}
