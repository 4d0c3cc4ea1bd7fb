using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>A ray that starts this close to a surface counts as starting inside it.</summary>
    private const float StartInsideLambda = 1e-5f;

    private readonly DynamicTree.RayCastFilterPre preRay;
    private readonly DynamicTree.RayCastFilterPost postRay;
    private readonly DynamicTree.RayCastFilterPost postRayAll;
    private readonly DynamicTree.SweepCastFilterPre preSweep;
    private readonly DynamicTree.SweepCastFilterPost postSweep;
    private readonly List<RaycastHit> allHits = new(64);
    private readonly List<IDynamicTreeProxy> candidates = new(256);
    private int queryMask;
    private bool queryTriggers;
    private Vector3 queryOrigin;
    private Vector3 queryDirection;
    private int stamp;
    private Collider[] overlapBuffer = new Collider[64];

    /// <summary>Triggers are reported by queries unless a query says otherwise.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => QueriesHitTriggers,
    };

    private bool Accepts(IDynamicTreeProxy? proxy)
    {
        var c = ShapeOwners.OwnerOf(proxy);
        return c is not null && c.IsLive && (queryMask & c.LayerBit) != 0 && (queryTriggers || !c.IsTrigger);
    }

    /// <summary>The per-candidate filter, or none when nothing in the world could fail it.</summary>
    private DynamicTree.RayCastFilterPre? RayPre => NeedsPreFilter ? preRay : null;

    private DynamicTree.SweepCastFilterPre? SweepPre => NeedsPreFilter ? preSweep : null;

    private bool NeedsPreFilter => (usedLayers & ~queryMask) != 0 || (!queryTriggers && triggerCount > 0);

    /// <summary>Colliders a ray was found to start inside; the next pass steps over them.</summary>
    private readonly Collider?[] insideOf = new Collider?[4];
    private int insideCount;
    private bool queryNeedsPre;

    private Rigidbody? queryIgnoreBody;

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (insideCount > 0 || queryIgnoreBody is not null)
        {
            var c = ShapeOwners.OwnerOf(proxy);
            if (c is not null && c.attachedBody == queryIgnoreBody && queryIgnoreBody is not null) return false;
            for (int i = 0; i < insideCount; i++)
                if (insideOf[i] == c) return false;
        }
        return !queryNeedsPre || Accepts(proxy);
    }

    private bool RayPostFilter(DynamicTree.RayCastResult result) =>
        result.Lambda > StartInsideLambda && Accepts(result.Entity) && !IsIgnoredBody(result.Entity);

    private bool IsIgnoredBody(IDynamicTreeProxy? proxy) =>
        queryIgnoreBody is not null && ShapeOwners.OwnerOf(proxy)?.attachedBody == queryIgnoreBody;

    private bool RayPostFilterAll(DynamicTree.RayCastResult result)
    {
        if (result.Lambda > StartInsideLambda && Accepts(result.Entity))
        {
            var c = ShapeOwners.OwnerOf(result.Entity)!;
            AddUniqueHit(new RaycastHit(queryOrigin + queryDirection * result.Lambda, FaceBack(result.Normal.ToV(), queryDirection), result.Lambda, c));
        }
        return false; // keep walking the tree: every hit is wanted
    }

    private bool SweepPreFilter(IDynamicTreeProxy proxy) => Accepts(proxy);

    private bool SweepPostFilter(DynamicTree.SweepCastResult result) => result.Lambda > StartInsideLambda && Accepts(result.Entity);

    private void AddUniqueHit(in RaycastHit hit)
    {
        // One hit per collider (a mesh is many triangles): keep the nearest.
        for (int i = 0; i < allHits.Count; i++)
        {
            if (allHits[i].Collider != hit.Collider) continue;
            if (hit.Distance < allHits[i].Distance) allHits[i] = hit;
            return;
        }
        allHits.Add(hit);
    }

    private static Vector3 FaceBack(Vector3 normal, Vector3 direction) => Vector3.Dot(normal, direction) > 0f ? -normal : normal;

    private static bool PrepareRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit, out float maxLambda)
    {
        unit = default;
        maxLambda = 0f;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        unit = direction / len;
        maxLambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        return true;
    }

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        FlushChanges();
        RefreshLayersIfChanged();
        queryMask = layerMask;
        queryTriggers = HitsTriggers(triggers);
        queryNeedsPre = true;
    }

    // --- rays --------------------------------------------------------------------------------

    /// <summary>Nearest collider along the ray; a collider the ray starts inside is not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, null);

    /// <summary>
    /// Nearest collider along the ray, never one of <paramref name="ignoreBody"/>'s: the quick way for a body
    /// to look out from inside itself (a character's ground check), as no pass is spent finding what it starts in.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers, Rigidbody? ignoreBody)
    {
        hit = default;
        if (disposed || !PrepareRay(origin, direction, maxDistance, out var unit, out float maxLambda)) return false;
        BeginQuery(layerMask, triggers);
        queryIgnoreBody = ignoreBody;
        bool found = NearestRay(origin.ToJ(), unit.ToJ(), maxLambda, out var proxy, out var normal, out float lambda);
        queryIgnoreBody = null;
        if (found) hit = new RaycastHit(origin + unit * lambda, FaceBack(normal.ToV(), unit), lambda, ShapeOwners.OwnerOf(proxy)!);
        DrawRay(origin, unit, found ? lambda : maxLambda, found);
        return found;
    }

    /// <summary>
    /// The nearest ray hit without a per-hit filter: a hit at the origin (the ray starts inside it) is
    /// stepped over by the next pass, and only a hit that fails the filters (a collider that changed
    /// layer, or one being destroyed) pays for the fully filtered search.
    /// </summary>
    private bool NearestRay(JVector o, JVector d, float maxLambda, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        insideCount = 0;
        queryNeedsPre = NeedsPreFilter;
        bool found;
        while (true)
        {
            var pre = queryNeedsPre || insideCount > 0 || queryIgnoreBody is not null ? preRay : null;
            found = jworld.DynamicTree.RayCast(o, d, maxLambda, pre, null, out proxy, out normal, out lambda);
            if (!found) break;
            if (lambda <= StartInsideLambda && insideCount < insideOf.Length)
            {
                insideOf[insideCount++] = ShapeOwners.OwnerOf(proxy);
                continue;
            }
            if (lambda <= StartInsideLambda || !Accepts(proxy) || IsIgnoredBody(proxy))
                found = jworld.DynamicTree.RayCast(o, d, maxLambda, pre, postRay, out proxy, out normal, out lambda);
            break;
        }
        for (int i = 0; i < insideCount; i++) insideOf[i] = null;
        insideCount = 0;
        queryNeedsPre = true;
        return found;
    }

    /// <summary>Every collider along the ray, nearest first, written into <paramref name="results"/>; returns the count.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        int n = CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        n = Math.Min(n, results.Length);
        for (int i = 0; i < n; i++) results[i] = allHits[i];
        allHits.Clear();
        return n;
    }

    /// <summary>Every collider along the ray, nearest first (allocates; use <see cref="RaycastNonAlloc"/> in hot code).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        int n = CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        var result = n == 0 ? [] : allHits.ToArray();
        allHits.Clear();
        return result;
    }

    private int CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        allHits.Clear();
        if (disposed || !PrepareRay(origin, direction, maxDistance, out var unit, out float maxLambda)) return 0;
        BeginQuery(layerMask, triggers);
        queryOrigin = origin;
        queryDirection = unit;
        jworld.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), maxLambda, RayPre, postRayAll, out _, out _, out _);
        SortHits();
        DrawRay(origin, unit, allHits.Count > 0 ? allHits[^1].Distance : maxLambda, allHits.Count > 0);
        return allHits.Count;
    }

    private void SortHits()
    {
        // Insertion sort: few hits, no allocation, stable.
        for (int i = 1; i < allHits.Count; i++)
        {
            var h = allHits[i];
            int j = i - 1;
            while (j >= 0 && allHits[j].Distance > h.Distance)
            {
                allHits[j + 1] = allHits[j];
                j--;
            }
            allHits[j + 1] = h;
        }
    }

    /// <summary>Nearest collider between two points.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        if (!(len > 1e-9f)) { hit = default; return false; }
        return Raycast(start, d, out hit, len, layerMask, triggers);
    }

    /// <summary>Sweeps a ball along the ray; the nearest collider it would touch.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (disposed || !(radius > 0f) || !PrepareRay(origin, direction, maxDistance, out var unit, out float maxLambda)) return false;
        BeginQuery(layerMask, triggers);
        var o = origin.ToJ();
        var d = unit.ToJ();
        bool found = jworld.DynamicTree.SweepCastSphere(radius, o, d, maxLambda, SweepPre, postSweep,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        if (found) hit = new RaycastHit(pointB.ToV(), FaceBack(normal.ToV(), unit), lambda, ShapeOwners.OwnerOf(proxy)!);
        DrawRay(origin, unit, found ? lambda : maxLambda, found);
        return found;
    }

    // --- overlaps ------------------------------------------------------------------------------

    /// <summary>Colliders touching the ball, each once, in the order the broad phase gives them; returns the count.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Span<Collider> results, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        int count = 0;
        if (disposed || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        BeginQuery(layerMask, triggers);
        candidates.Clear();
        var r = new JVector(radius, radius, radius);
        var c = center.ToJ();
        jworld.DynamicTree.Query(candidates, new JBoundingBox(c - r, c + r));
        stamp++;
        var ball = new BallSupport(radius);
        for (int i = 0; i < candidates.Count && count < results.Length; i++)
        {
            if (candidates[i] is not RigidBodyShape shape || !Accepts(shape)) continue;
            var owner = ShapeOwners.OwnerOf(shape)!;
            if (owner.queryStamp == stamp) continue;
            var body = shape.RigidBody;
            var rel = body.Position - c;
            var orientation = body.Orientation;
            if (!NarrowPhase.Overlap(ball, shape, orientation, rel)) continue;
            owner.queryStamp = stamp;
            results[count++] = owner;
        }
        candidates.Clear();
        return count;
    }

    /// <summary>Colliders touching the ball (allocates; use <see cref="OverlapSphereNonAlloc"/> in hot code).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Grow the shared buffer until the answer fits, then hand out a copy of exactly that size.
        while (true)
        {
            int n = OverlapSphereNonAlloc(center, radius, overlapBuffer, layerMask, triggers);
            if (n < overlapBuffer.Length)
            {
                var result = overlapBuffer.AsSpan(0, n).ToArray();
                Array.Clear(overlapBuffer, 0, n);
                return result;
            }
            overlapBuffer = new Collider[overlapBuffer.Length * 2];
        }
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphereNonAlloc(center, radius, overlapBuffer.AsSpan(0, 1), layerMask, triggers) > 0;

    private void DrawRay(Vector3 origin, Vector3 unit, float length, bool hit)
    {
        if (!Debug.Enabled) return;
        Debug.AddLine(origin, origin + unit * MathF.Min(length, 1000f), hit ? Color.Red : Color.Green);
    }

    /// <summary>A ball at the origin, as a support function for the overlap test.</summary>
    private readonly struct BallSupport(float radius) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            float len = direction.Length();
            result = len > 1e-12f ? direction * (radius / len) : new JVector(radius, 0f, 0f);
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
