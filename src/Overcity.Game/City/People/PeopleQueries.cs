using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Game.Hero;

namespace Overcity.Game.City.People;

/// <summary>Shared searches of the city's people: who is around, and where to run to.</summary>
internal static class PeopleQueries
{
    /// <summary>Characters carry their capsules on these layers; only their colliders can lead to a character.</summary>
    public static int CharacterMask => Layers.Mask(CharacterTemplates.PeopleLayer, CharacterTemplates.PlayerLayer);

    private static readonly Collider[] Found = ScratchBuffers.Of(new Collider[512]);

    /// <summary>Solid colliders on the character layers within <paramref name="radius"/> (a body's colliders may repeat its root).</summary>
    public static int Around(Vector3 centre, float radius, Span<Collider> into) =>
        Physics.Current.OverlapSphereNonAlloc(centre, radius, into, CharacterMask, QueryTriggerInteraction.Ignore);

    public static Span<Collider> Buffer => Found;

    /// <summary>
    /// A way point at <paramref name="reach"/> along <paramref name="direction"/>; failing that, up to ten
    /// random horizontal directions at 0.2 to 1 times the reach.
    /// </summary>
    public static Vector3 WayPointWithRetries(Vector3 feet, Vector3 direction, float reach, Rigidbody? self, Pcg32 random)
    {
        var found = WayPointSearch.Find(feet, MathX.SafeNormalize(direction with { Y = 0f }), reach, self);
        for (int i = 0; i < 10 && found == Vector3.Zero; i++)
        {
            var d = MathX.SafeNormalize(new Vector3(random.Range(-1f, 1f), 0f, random.Range(-1f, 1f)));
            found = WayPointSearch.Find(feet, d, reach * random.Range(0.2f, 1f), self);
        }
        return found;
    }

    /// <summary>A character that can be fought: alive, with its body in the world.</summary>
    public static bool IsFightable(GameObject go, out CharLife? life)
    {
        life = go.GetComponent<CharLife>();
        return life is not null && !life.IsDead && go.GetComponent<Rigidbody>() is { Enabled: true };
    }
}
