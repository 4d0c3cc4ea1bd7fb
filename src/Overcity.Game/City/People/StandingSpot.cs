using System.Numerics;
using Overcity.Engine.Physics;

namespace Overcity.Game.City.People;

/// <summary>
/// Where a person may be put down: the city's ground ("Terrain") under the feet and no collider in the
/// body's room. A spot that fails gives way to the nearest one that passes, searched in rings outwards,
/// so a bodyguard or a fighter never starts inside a shop or under the pavement.
/// </summary>
public static class StandingSpot
{
    public const float BodyRadius = 0.3f;
    public const float BodyHeight = 1.8f;
    /// <summary>How far above and below the asked height the ground may be.</summary>
    public const float GroundReach = 2f;
    public const float RingStep = 0.75f;
    public const float SearchRadius = 15f;

    private static readonly Collider[] touching = new Collider[8];

    /// <summary>The spot nearest to <paramref name="wanted"/> where a person can stand, or <paramref name="wanted"/> when none is near.</summary>
    public static Vector3 Near(PhysicsSystem physics, Vector3 wanted)
    {
        if (Stands(physics, wanted, out var feet)) return feet;
        for (float r = RingStep; r <= SearchRadius; r += RingStep)
        {
            int around = Math.Max(8, (int)MathF.Ceiling(2f * MathF.PI * r / RingStep));
            for (int k = 0; k < around; k++)
            {
                float a = k * 2f * MathF.PI / around;
                if (Stands(physics, wanted + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), out feet)) return feet;
            }
        }
        return wanted;
    }

    /// <summary>True when a person fits at <paramref name="at"/>; <paramref name="feet"/> is the ground point under it.</summary>
    public static bool Stands(PhysicsSystem physics, Vector3 at, out Vector3 feet)
    {
        feet = at;
        var top = at + Vector3.UnitY * GroundReach;
        if (!physics.Raycast(top, -Vector3.UnitY, out var ground, GroundReach * 2f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return false;
        if (!WayPointSearch.IsTerrain(ground.Collider.Transform)) return false;
        feet = ground.Point;
        // The body as three balls from knee to head, clear of the ground it stands on.
        for (int i = 0; i < 3; i++)
        {
            var c = feet + Vector3.UnitY * (BodyRadius + 0.15f + i * (BodyHeight - 2f * BodyRadius - 0.15f) / 2f);
            int n = physics.OverlapSphereNonAlloc(c, BodyRadius, touching, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
            Array.Clear(touching, 0, n);
            if (n > 0) return false;
        }
        return true;
    }
}
