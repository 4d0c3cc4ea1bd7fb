using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;

namespace Overcity.Engine.Navigation;

/// <summary>
/// Works out, every physics step, which way and how fast its walker should go to reach a destination:
/// along the walk graph when the way is not clear, straight when it is, sliding along walls it meets
/// and stepping aside for other agents (a pull towards the goal plus push-aways that fade with distance).
/// It moves nothing itself: the walker's driver turns <see cref="DesiredVelocity"/> into a command.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>Length of <see cref="DesiredVelocity"/> when walking freely (the walker's own unit).</summary>
    public float Speed = 1f;
    public float Radius = 0.35f;
    /// <summary>Nearer than this to the destination the agent asks for no motion; 0 never stops.</summary>
    public float StoppingDistance;
    /// <summary>What counts as a wall or obstacle for the feelers and sight lines.</summary>
    public int ObstacleMask = Physics.Physics.DefaultRaycastLayers;
    /// <summary>How far ahead walls are felt.</summary>
    public float LookAhead = 1.2f;
    /// <summary>Within this distance a way point counts as reached.</summary>
    public float WayPointReach = 1f;

    public const float FeelerHeight = 0.6f;
    public const float NeighbourRange = 2.5f;
    private const float PushStrength = 0.9f;
    private const float PushFalloff = 0.35f;
    private const float ReplanEvery = 2f;
    private const float ReplanWhenMoved = 1.5f;
    private const float SightRange = 40f;

    private readonly List<Vector3> path = new(32);
    private readonly List<NavAgent> near = new(16);
    private int next;
    private Vector3 plannedFor;
    private float sincePlan = float.PositiveInfinity;
    private NavigationSystem? system;
    private Rigidbody? body;
    private int slideSide;
    private Vector3 slideNormal;
    private float sinceWall;

    public Vector3 Destination { get; private set; }
    public bool HasDestination { get; private set; }
    public Vector3 DesiredVelocity { get; private set; }
    public Vector3 Position => Transform.Position;
    public IReadOnlyList<Vector3> Path => path;
    public int NextCorner => next;

    public void SetDestination(Vector3 destination)
    {
        Destination = destination;
        HasDestination = true;
    }

    public void ResetPath()
    {
        HasDestination = false;
        path.Clear();
        DesiredVelocity = Vector3.Zero;
    }

    protected internal override void OnEnable()
    {
        system = NavigationSystem.Of(World);
        system.Add(this);
        body = GetComponentInParent<Rigidbody>();
    }

    protected internal override void OnDisable() => system?.Remove(this);

    protected internal override void FixedUpdate()
    {
        if (!HasDestination)
        {
            DesiredVelocity = Vector3.Zero;
            return;
        }
        var here = Position;
        sincePlan += Time.FixedDeltaTime;
        if (path.Count == 0 || sincePlan >= ReplanEvery || Flat(Destination - plannedFor).Length() > ReplanWhenMoved) Plan(here);
        var flatToGoal = Flat(Destination - here);
        if (StoppingDistance > 0f && flatToGoal.Length() <= StoppingDistance)
        {
            DesiredVelocity = Vector3.Zero;
            return;
        }
        var corner = CurrentCorner(here);
        var want = SafeNormalize(Flat(corner - here)) * Speed;
        want += Separation(here, want);
        want = SlideAlongWalls(here, want);
        want += KeepOffCorners(here, want);
        float length = want.Length();
        DesiredVelocity = length > Speed && length > 0f ? want * (Speed / length) : want;
    }

    private void Plan(Vector3 here)
    {
        sincePlan = 0f;
        plannedFor = Destination;
        path.Clear();
        next = 0;
        var graph = system?.Graph;
        if (graph is not null && graph.Count > 0 && !InSight(here, Destination))
        {
            int from = graph.Nearest(here), to = graph.Nearest(Destination);
            if (from >= 0 && to >= 0 && graph.FindPath(from, to, path))
            {
                path.Add(Destination);
                return;
            }
            path.Clear();
        }
        path.Add(Destination);
    }

    /// <summary>The corner to head for: reached ones are passed, and one step of a clear view cuts a corner.</summary>
    private Vector3 CurrentCorner(Vector3 here)
    {
        while (next < path.Count - 1 && Flat(path[next] - here).Length() < WayPointReach) next++;
        if (next < path.Count - 1 && InSight(here, path[next + 1])) next++;
        return path[Math.Min(next, path.Count - 1)];
    }

    private bool InSight(Vector3 from, Vector3 to)
    {
        var a = from + Vector3.UnitY * FeelerHeight;
        var b = to + Vector3.UnitY * FeelerHeight;
        var d = b - a;
        float length = d.Length();
        if (length < 1e-3f) return true;
        if (length > SightRange) return false;
        return !PhysicsSystem.Of(World).Raycast(a, d / length, out _, length, ObstacleMask, QueryTriggerInteraction.Ignore, body);
    }

    /// <summary>Push-aways from agents close by, strongest in contact, and a step to the right for one coming head on.</summary>
    private Vector3 Separation(Vector3 here, Vector3 want)
    {
        if (system is null) return Vector3.Zero;
        int n = system.Neighbours(this, here, NeighbourRange, near);
        var push = Vector3.Zero;
        var heading = SafeNormalize(want);
        for (int i = 0; i < n; i++)
        {
            var other = near[i];
            var away = Flat(here - other.Position);
            float d = away.Length();
            float gap = d - Radius - other.Radius;
            var dir = d > 1e-4f ? away / d : new Vector3(heading.Z, 0f, -heading.X);
            float strength = PushStrength * MathF.Exp(-MathF.Max(gap, 0f) / PushFalloff);
            push += dir * strength;
            // Someone ahead and coming this way: both keep to their right, so they pass instead of pushing.
            if (Vector3.Dot(-dir, heading) > 0.7f && Vector3.Dot(other.DesiredVelocity, heading) < 0f)
                push += new Vector3(heading.Z, 0f, -heading.X) * (0.5f * strength);
        }
        return push * Speed;
    }

    /// <summary>
    /// Against a wall ahead the motion into it is taken away, so the walker slides along it. The side it
    /// slides to is kept while the wall is felt, so a wall square across the way is walked to its end
    /// instead of back and forth in front of it.
    /// </summary>
    private Vector3 SlideAlongWalls(Vector3 here, Vector3 want)
    {
        var dir = SafeNormalize(want);
        if (dir == Vector3.Zero) return want;
        var origin = here + Vector3.UnitY * FeelerHeight;
        var physics = PhysicsSystem.Of(World);
        float reach = LookAhead + Radius;
        if (!physics.Raycast(origin, dir, out var hit, reach, ObstacleMask, QueryTriggerInteraction.Ignore, body)
            && !(slideSide != 0 && physics.Raycast(origin, -slideNormal, out hit, reach, ObstacleMask, QueryTriggerInteraction.Ignore, body)))
        {
            if ((sinceWall += Time.FixedDeltaTime) > 0.5f) slideSide = 0;
            return want;
        }
        var normal = SafeNormalize(Flat(hit.Normal));
        if (normal == Vector3.Zero) return want;
        sinceWall = 0f;
        float into = Vector3.Dot(want, normal);
        if (into >= 0f) return want;
        var tangent = new Vector3(-normal.Z, 0f, normal.X);
        if (slideSide == 0)
        {
            float along = Vector3.Dot(want, tangent);
            slideSide = along < -1e-3f * Speed ? -1 : 1;
        }
        slideNormal = normal;
        float closeness = 1f - Math.Clamp(hit.Distance / reach, 0f, 1f);
        return tangent * (slideSide * want.Length()) + normal * (0.3f * closeness * Speed);
    }

    /// <summary>Two short feelers to the front sides push the walker off corners its middle would scrape past.</summary>
    private Vector3 KeepOffCorners(Vector3 here, Vector3 want)
    {
        var dir = SafeNormalize(want);
        if (dir == Vector3.Zero) return Vector3.Zero;
        var origin = here + Vector3.UnitY * FeelerHeight;
        var physics = PhysicsSystem.Of(World);
        float reach = Radius + 0.35f;
        var push = Vector3.Zero;
        for (int side = -1; side <= 1; side += 2)
        {
            // 50 degrees off the heading to either side.
            var feeler = dir * 0.643f + new Vector3(dir.Z, 0f, -dir.X) * (0.766f * side);
            if (!physics.Raycast(origin, feeler, out var hit, reach, ObstacleMask, QueryTriggerInteraction.Ignore, body)) continue;
            float closeness = 1f - Math.Clamp(hit.Distance / reach, 0f, 1f);
            push -= feeler * (closeness * Speed);
        }
        return push;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-6f && float.IsFinite(l) ? v / l : Vector3.Zero;
    }
}
