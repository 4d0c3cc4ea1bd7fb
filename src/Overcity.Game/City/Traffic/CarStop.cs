using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;

namespace Overcity.Game.City.Traffic;

/// <summary>A brake that brings a car to rest: every frame its velocity moves towards zero by at most frame time × <see cref="speed"/>.</summary>
public sealed class CarStop : Behaviour
{
    /// <summary>Metres per second per second.</summary>
    public float speed = 50f;
    private Rigidbody? body;

    protected override void Start() => body = GetComponentInParent<Rigidbody>();

    protected override void Update()
    {
        if (body is null || !body.IsAlive() || body.IsKinematic) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var v = body.Velocity;
        if (v == System.Numerics.Vector3.Zero) return;
        body.Velocity = MathX.MoveTowards(v, System.Numerics.Vector3.Zero, dt * speed);
    }
}
