using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Game.Hero;

namespace Overcity.Game.City;

/// <summary>
/// The edge of the map the player feels: past the land (by <see cref="margin"/>) or above
/// <see cref="ceiling"/> a wind blows the hero back, the harder the further he has gone, until his
/// speed outwards is gone; further out a gust blows him back inside.
/// </summary>
public sealed class CityEdgeWind : Behaviour
{
    public Vector2 landMin, landMax;
    public float margin = 40f;
    public float ceiling = 250f;
    /// <summary>How much outward speed (m/s) the wind takes away per metre past the edge.</summary>
    public float strength = 1.2f;
    /// <summary>The fastest a hero may head outwards right at the edge.</summary>
    public float edgeSpeed = 20f;

    /// <summary>Past the edge by this much the wind turns into a gust that blows him back inside.</summary>
    public float gustAt = 15f;
    /// <summary>The speed back the gust gives him, until he is inside the edge again.</summary>
    public float gustSpeed = 8f;

    /// <summary>How far past the edge or the ceiling the hero was at the last step (0 inside).</summary>
    public float Overshoot { get; private set; }
    /// <summary>True while a gust blows him back.</summary>
    public bool Gusting { get; private set; }

    protected override void FixedUpdate()
    {
        var hero = CharParameters.inst;
        if (hero is null || !hero.IsAlive()) return;
        var body = hero.GetComponent<Rigidbody>();
        if (body is null || body.IsKinematic) return;
        var p = body.Position;
        var v = body.Velocity;
        Overshoot = 0f;
        v = Hold(v, Vector3.UnitX, p.X - (landMax.X + margin));
        v = Hold(v, -Vector3.UnitX, (landMin.X - margin) - p.X);
        v = Hold(v, Vector3.UnitZ, p.Z - (landMax.Y + margin));
        v = Hold(v, -Vector3.UnitZ, (landMin.Y - margin) - p.Z);
        v = Hold(v, Vector3.UnitY, p.Y - ceiling);
        if (Overshoot <= 0f) Gusting = false;
        else if (Overshoot >= gustAt) Gusting = true;
        if (Overshoot > 0f) body.Velocity = v;
    }

    /// <summary>Past the edge by <paramref name="over"/> metres: the speed along <paramref name="outward"/> may not exceed what the wind leaves.</summary>
    private Vector3 Hold(Vector3 v, Vector3 outward, float over)
    {
        if (over <= 0f) return v;
        Overshoot = MathF.Max(Overshoot, over);
        float allowed = Gusting ? -gustSpeed : edgeSpeed - strength * over;
        float along = Vector3.Dot(v, outward);
        return along > allowed ? v + outward * (allowed - along) : v;
    }
}
