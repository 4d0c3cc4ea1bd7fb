/*
 * Static entry point that passes physics queries and settings on to the physics system of the
 * current world, so callers need not hold a system themselves. It stores nothing: calls go through
 * Current, which looks the system up afresh, so the same call reaches another system once
 * World.Current changes. Rays, linecasts and sphere casts default to DefaultRaycastLayers, while
 * the overlap and check queries default to Layers.AllLayers.
 */
using System.Numerics;
using Overcity.Engine.Core;

namespace Overcity.Engine.Physics;

/// <summary>
/// Queries and settings of the current world's physics. Inside engine namespaces, where the name
/// <c>Physics</c> means this namespace, call <see cref="PhysicsSystem"/> through <see cref="PhysicsSystem.Of"/>.
/// </summary>
public static class Physics
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>
    /// Looked up on access instead of cached, so a setting written through this class lands on the
    /// world that is current at that moment and leaves other worlds' systems untouched.
    /// </summary>
    public static PhysicsSystem Current => PhysicsSystem.Of(World.Current);

    public static Vector3 Gravity { get => Current.Gravity; set => Current.Gravity = value; }

    /// <summary>
    /// Decides for queries made with UseGlobal, which is their default here; passing Ignore or
    /// Collide overrides it for that one call.
    /// </summary>
    public static bool QueriesHitTriggers { get => Current.QueriesHitTriggers; set => Current.QueriesHitTriggers = value; }

    /// <summary>
    /// The default mask has bit 2 cleared, so layer 2 is passed over unless the caller gives a mask
    /// that includes 1 &lt;&lt; 2.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Runs the same query and discards the hit. The third argument is the distance, so a mask must
    /// be named or come fourth: Raycast(origin, direction, 1 &lt;&lt; 3) compiles as a ray of
    /// length 8 over the default layers.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Nearest hit that is not part of <paramref name="ignoreBody"/> (a character looking out from inside itself).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers, Rigidbody? ignoreBody) =>
        Current.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, ignoreBody);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    /// <summary>
    /// The caller owns the buffer, and its length bounds how many hits can be stored.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// The two points fix both direction and length, so there is no maxDistance.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.Linecast(start, end, out hit, layerMask, triggers);

    /// <summary>
    /// Here the mask is the third argument, unlike in the Raycast overload without a hit.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.Linecast(start, end, out _, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Starts from all layers, so it can report a collider on layer 2 that a default ray passes
    /// over.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.OverlapSphere(center, radius, layerMask, triggers);

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Span<Collider> results, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.OverlapSphereNonAlloc(center, radius, results, layerMask, triggers);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.CheckSphere(center, radius, layerMask, triggers);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Current.IgnoreLayerCollision(layerA, layerB, ignore);

    /// <summary>
    /// Turns the names into layer indices first, then follows the same path as the index overload.
    /// Leaving out the last argument switches ignoring on; pass false to let the layers collide
    /// again.
    /// </summary>
    public static void IgnoreLayerCollision(string layerA, string layerB, bool ignore = true) =>
        Current.IgnoreLayerCollision(Layers.NameToLayer(layerA), Layers.NameToLayer(layerB), ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => Current.GetIgnoreLayerCollision(layerA, layerB);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => Current.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => Current.GetIgnoreCollision(a, b);
}
