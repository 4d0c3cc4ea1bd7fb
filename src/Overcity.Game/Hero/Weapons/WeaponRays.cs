using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Game.Hero;

namespace Overcity.Game.Hero.Weapons;

/// <summary>
/// The rays of blows and shots. They never stop at triggers (fires, damage areas, detectors, the limb
/// bodies of a standing character) and take what they cross nearest first, stepping over the shooter's
/// own body. One shared buffer: nothing is allocated per shot.
/// </summary>
public static class WeaponRays
{
    public const int MaxHits = 64;
    private static readonly RaycastHit[] Hits = ScratchBuffers.Of(new RaycastHit[MaxHits]);

    /// <summary>The nearest hit not belonging to <paramref name="ownRoot"/> within <paramref name="range"/>.</summary>
    public static bool First(Vector3 origin, Vector3 direction, float range, Transform? ownRoot, out RaycastHit hit)
    {
        hit = default;
        if (!(range > 0f)) return false;
        int n = Physics.Current.RaycastNonAlloc(origin, direction, Hits, range, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            if (ownRoot is not null && Hits[i].Collider.Transform.Root == ownRoot) continue;
            hit = Hits[i];
            Array.Clear(Hits, 0, n);
            return true;
        }
        Array.Clear(Hits, 0, n);
        return false;
    }

    /// <summary>Every hit along the ray, nearest first, into the shared buffer (read before the next ray).</summary>
    public static ReadOnlySpan<RaycastHit> All(Vector3 origin, Vector3 direction, float range)
    {
        if (!(range > 0f)) return [];
        int n = Physics.Current.RaycastNonAlloc(origin, direction, Hits, range, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        return Hits.AsSpan(0, n);
    }

    /// <summary>The life of the character a collider belongs to (its root's), or null.</summary>
    public static CharLife? CharacterOf(Collider collider) => collider.Transform.Root.GameObject.GetComponent<CharLife>();
}
