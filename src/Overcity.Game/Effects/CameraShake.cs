using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Game.Effects;

/// <summary>
/// A small shake of the view when a blast goes off nearby: strongest close to it, gone beyond 40 m,
/// dying away in under half a second. It nudges the placed camera after the chase camera has put it,
/// so it never drifts; cosmetic only.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public const float Duration = 0.45f;
    public const float Reach = 40f;
    public const float MaxOffset = 0.12f;

    /// <summary>How far the view was nudged this frame (tests).</summary>
    public float LastOffset { get; private set; }

    /// <summary>Puts a shake on the main camera when it has none.</summary>
    public static void EnsureOnMainCamera()
    {
        var cam = Camera.Main;
        if (cam is not null && cam.GetComponent<CameraShake>() is null) cam.GameObject.AddComponent<CameraShake>();
    }

    protected override void AfterAnimation()
    {
        LastOffset = 0f;
        var effects = WeaponEffects.For(World);
        float age = Time.GameTime - effects.LastBlastTime;
        if (!(age >= 0f) || age > Duration) return;
        float distance = Vector3.Distance(Transform.Position, effects.LastBlastPoint);
        float near = MathX.Clamp01(1f - distance / Reach);
        float amount = MaxOffset * near * near * (1f - age / Duration) * MathX.Clamp01(effects.LastBlastStrength / 6f);
        if (amount <= 0f) return;
        var rnd = World.Random.Cosmetic;
        var offset = new Vector3(rnd.Range(-1f, 1f), rnd.Range(-1f, 1f), rnd.Range(-1f, 1f)) * amount;
        Transform.Position += offset;
        LastOffset = offset.Length();
    }
}
