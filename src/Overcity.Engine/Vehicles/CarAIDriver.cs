using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;

namespace Overcity.Engine.Vehicles;

/// <summary>
/// The automatic driver. Each physics step it steers its <see cref="CarController"/> towards
/// <see cref="target"/>, keeps below <see cref="maxSpeed"/> and the car's top speed, slows for corners and follows whatever is
/// ahead (a car, a person, a wall) with the Intelligent Driver Model, reading the gap from forward
/// rays; side rays nudge it away from walls and cars beside it. A target that is an <see cref="IWayPoint"/>
/// hands over to the next point once the car is within <see cref="passRadius"/>; any other target (a
/// finish, a person) stays the target and is approached. A car that has stood nose-on to something
/// for a while backs off and tries again, so it never pushes into a building for ever.
/// </summary>
public sealed partial class CarAIDriver : Behaviour
{
    public bool limitSpeed = true;
    /// <summary>Kilometres per hour; above the car's own top speed (as unset) the car's holds.</summary>
    public float maxSpeed = float.PositiveInfinity;
    public float sideRayLength = 3f;
    public float wideRayLength = 20f;
    public float tightRayLength = 20f;
    /// <summary>
    /// How far down the middle the driver watches for cars and people to follow, however short the
    /// obstacle rays are set (scenery counts only within the obstacle rays).
    /// </summary>
    public float followRayLength = 30f;
    public Transform? target;
    public bool autoWaypoints = true;
    /// <summary>Metres from a way point at which the driver moves on to the next.</summary>
    public float passRadius = 4f;
    /// <summary>Sideways acceleration (m/s²) the driver accepts in a corner.</summary>
    public float cornerAcceleration = 3f;
    /// <summary>What the obstacle rays see; the car's own body is always skipped.</summary>
    public int obstacleMask = Physics.Physics.DefaultRaycastLayers;
    public IntelligentDriverModel following = new();
    /// <summary>Seconds standing nose-on to something before backing off.</summary>
    public float stuckTime = 3f;
    public float reverseTime = 1.6f;

    private CarController? car;
    private PhysicsSystem? physics;
    private int stepIndex;
    private float gap = float.PositiveInfinity, closing;
    private bool gapIsStatic;
    private float sideNudge;
    /// <summary>-1 or 1 when the left or right side ray last saw a car or a person beside the nose.</summary>
    private int sideBlocked;
    private float yieldGap = float.PositiveInfinity;
    private float standing;
    private float reversing;
    private float reverseSteer;

    /// <summary>Metres to what the forward rays last saw ahead (infinity: clear road).</summary>
    public float Gap => gap;
    /// <summary>Speed the driver wanted in the last step (m/s).</summary>
    public float DesiredSpeed { get; private set; }
    /// <summary>Metres to the crossing where the driver waits for a car due there first (infinity: none).</summary>
    public float CrossingGap => yieldGap;
    /// <summary>True while it waits rather than turn into a car or a person beside its nose.</summary>
    public bool WaitsBeside { get; private set; }
    public bool IsBackingOff => reversing > 0f;

    public CarController? Car => car;

    /// <summary>A driver taken back from a pool starts as a new one: no target, nothing seen ahead, not stuck or backing off.</summary>
    public void ResetForReuse()
    {
        target = null;
        stepIndex = 0;
        gap = float.PositiveInfinity;
        closing = 0f;
        gapIsStatic = false;
        sideNudge = 0f;
        sideBlocked = 0;
        yieldGap = float.PositiveInfinity;
        standing = reversing = reverseSteer = 0f;
        DesiredSpeed = 0f;
        WaitsBeside = false;
    }

    protected internal override void Awake()
    {
        car = GetComponentInParent<CarController>();
        if (car is not null) car.drivenByAI = true;
        // Cars spawned together (in different places) do not all cast their rays in the same step.
        var at = Transform.Position;
        stepIndex = (int)(MathF.Floor(at.X * 0.5f) + MathF.Floor(at.Z * 0.5f)) & 1;
    }

    protected internal override void OnEnable()
    {
        car ??= GetComponentInParent<CarController>();
    }

    protected internal override void OnDisable()
    {
        if (car is null || !car.IsAlive()) return;
        car.throttleInput = 0f;
        car.steerInput = 0f;
        car.brakeInput = 0f;
    }

    protected internal override void OnDestroy()
    {
        if (car is not null && car.IsAlive()) car.drivenByAI = false;
    }

    /// <summary>Horizontal distance from the car to a point.</summary>
    private float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    protected internal override void FixedUpdate()
    {
        if (car is null || !car.IsAlive() || car.Body is not { } body) return;
        if (!car.canControl) return;
        float dt = World.Clock.FixedDeltaTime;
        var t = car.Transform;
        var position = t.Position;

        if (target is not null && !target.IsAlive()) target = null;
        if (target is null)
        {
            // Nothing to drive to: stand.
            car.throttleInput = 0f;
            car.steerInput = 0f;
            car.brakeInput = 1f;
            DesiredSpeed = 0f;
            return;
        }

        // Way points hand over to the next one: the one already drawn for looking ahead.
        if (autoWaypoints && FlatDistance(position, target.Position) < passRadius &&
            target.GameObject.GetComponent<IWayPoint>() is { } point)
        {
            var next = Upcoming(point);
            if (next.Transform.IsAlive()) target = next.Transform;
        }

        var forward = t.Forward;
        float speed = car.ForwardSpeed;
        var toTarget = target.Position - position;
        var local = t.InverseTransformDirection(toTarget);
        float angleToTarget = MathF.Atan2(local.X, MathF.Max(local.Z, -1e6f)) * MathX.Rad2Deg;
        float distance = FlatDistance(position, target.Position);

        physics ??= PhysicsSystem.Of(World);
        stepIndex++;
        if ((stepIndex & 1) == 0)
        {
            LookAhead(body, t);
            yieldGap = YieldGap(position, t.Forward, speed);
        }
        else
        {
            LookAside(body, t);
            // The crossing came a step nearer.
            if (float.IsFinite(yieldGap)) yieldGap = MathF.Max(0f, yieldGap - MathF.Max(0f, speed) * dt);
        }

        // Steering: straight at the target, nudged away from what the side rays see.
        float steer = Math.Clamp(angleToTarget / Math.Max(1f, car.tuning.MaxSteerAngle * 0.8f), -1f, 1f);
        steer = Math.Clamp(steer + sideNudge, -1f, 1f);

        // Speed: the limit, the corner ahead and the car (or person, or wall) ahead.
        float top = (limitSpeed ? MathF.Min(maxSpeed, car.tuning.TopSpeedKmh) : car.tuning.TopSpeedKmh) / 3.6f;
        float turn = TurnAngleAtTarget(forward);
        float cornerSpeed = CornerSpeed(turn, top);
        float approach = MathF.Sqrt(cornerSpeed * cornerSpeed + 2f * following.ComfortableBraking * MathF.Max(0f, distance - passRadius));
        float aimSpeed = CornerSpeed(MathF.Abs(angleToTarget), top);
        float desired = MathF.Min(top, MathF.Min(approach, aimSpeed));
        // A target that is not a way point, or a dead end, is approached and stopped at.
        var wayPoint = target.GameObject.GetComponent<IWayPoint>();
        if (wayPoint is null || ReferenceEquals(Upcoming(wayPoint), wayPoint))
            desired = MathF.Min(desired, MathF.Sqrt(2f * following.ComfortableBraking * MathF.Max(0f, distance - 3f)));
        DesiredSpeed = desired;

        // A car about to cross our path first is waited for, as if it stood at the crossing.
        float followGap = gap, followClosing = closing;
        // Turning towards a car or a person right beside the nose would cut them off: wait for them first.
        WaitsBeside = sideBlocked != 0 && MathF.Sign(steer) == sideBlocked && MathF.Abs(steer) > 0.25f;
        if (WaitsBeside)
        {
            followGap = MathF.Min(followGap, 1f);
            followClosing = 0f;
        }
        if (yieldGap < followGap)
        {
            followGap = yieldGap;
            followClosing = 0f;
        }
        float accel = following.Acceleration(MathF.Max(0f, speed), desired, followGap, MathF.Max(0f, speed) - followClosing);

        // Backing off from something it stands nose-on to.
        bool blockedAhead = gap < 5f && MathF.Abs(speed) < 0.5f && desired > 1f;
        standing = blockedAhead ? standing + dt : 0f;
        float patience = gapIsStatic ? stuckTime : stuckTime * 2f;
        if (reversing <= 0f && standing > patience)
        {
            reversing = reverseTime;
            reverseSteer = -MathF.Sign(steer == 0f ? 1f : steer);
            standing = 0f;
        }
        if (reversing > 0f)
        {
            reversing -= dt;
            car.steerInput = reverseSteer;
            car.throttleInput = -0.6f;
            car.brakeInput = 0f;
            return;
        }

        car.steerInput = steer;
        if (accel >= 0f)
        {
            car.throttleInput = speed < desired ? Math.Clamp(accel / following.MaxAcceleration, 0.15f, 1f) : 0f;
            car.brakeInput = 0f;
        }
        else
        {
            car.throttleInput = 0f;
            car.brakeInput = Math.Clamp(-accel / 7f, 0f, 1f);
            if (speed < 0.3f && desired < 0.5f) car.brakeInput = 1f;
        }
        // Standing behind something, hold the brake rather than creep.
        if (accel < 0f && speed < 0.5f) car.brakeInput = 1f;
    }

    /// <summary>Metres ahead at which a car that crosses our path before we would must be let by.</summary>
    public float crossingLookAhead = 25f;

    /// <summary>
    /// The distance to stop short of the nearest crossing with another car's path (driven by a driver
    /// like this one or by the player) where that car gets there first (infinity when there is none). Paths are straight lines along the headings;
    /// near-parallel ones (the same lane, the opposite lane) are the forward rays' business. Who goes
    /// first is who is due at the crossing first; a car standing short of it waits its turn, so two
    /// that stand never wait for each other.
    /// </summary>
    private float YieldGap(Vector3 position, Vector3 forward, float speed)
    {
        float best = float.PositiveInfinity;
        var p = new Vector2(position.X, position.Z);
        var d = Vector2.Normalize(new Vector2(forward.X, forward.Z) + new Vector2(1e-6f, 0f));
        float mySpeed = MathF.Max(0.1f, speed);
        float halfLength = car!.tuning.BodySize.Z * 0.5f;
        var cars = CarController.AllEnabled;
        for (int i = 0; i < cars.Count; i++)
        {
            var oc = cars[i];
            if (ReferenceEquals(oc, car) || !ReferenceEquals(oc.World, World)) continue;
            var ot = oc.Transform;
            var op = new Vector2(ot.Position.X, ot.Position.Z);
            var rel = op - p;
            if (rel.LengthSquared() > crossingLookAhead * crossingLookAhead * 1.5f) continue;
            var of = ot.Forward;
            var od = Vector2.Normalize(new Vector2(of.X, of.Z) + new Vector2(1e-6f, 0f));
            float cross = d.X * od.Y - d.Y * od.X;
            if (MathF.Abs(cross) < 0.35f) continue; // within about 20 degrees of parallel
            // Where the two lines meet: p + d s = op + od u.
            float s = (rel.X * od.Y - rel.Y * od.X) / cross;
            float u = (rel.X * d.Y - rel.Y * d.X) / cross;
            if (s <= 0f || s > crossingLookAhead) continue;
            float otherHalf = oc.tuning.BodySize.Z * 0.5f;
            // Already past the crossing with its tail: no conflict.
            if (u < -otherHalf - 1f || u > crossingLookAhead) continue;
            bool inCrossing = u < otherHalf + 1f;
            // A car standing short of the crossing waits for us in its turn: only one in it, or moving, is let by.
            if (!inCrossing && oc.ForwardSpeed < 0.5f) continue;
            float otherSpeed = MathF.Max(0.1f, oc.ForwardSpeed);
            float myTime = s / mySpeed, otherTime = MathF.Max(0f, u) / otherSpeed;
            bool otherFirst = inCrossing
                || otherTime + 0.3f < myTime
                || (MathF.Abs(otherTime - myTime) <= 0.3f && u < s);
            if (!otherFirst) continue;
            float stop = s - halfLength - 2.5f;
            if (stop < best) best = MathF.Max(0f, stop);
        }
        return best;
    }

    /// <summary>The point after <paramref name="point"/>, drawn once when the car takes it as its target and kept:
    /// the corner ahead is judged on, and the car then takes, the same exit.</summary>
    private IWayPoint Upcoming(IWayPoint point)
    {
        if (!ReferenceEquals(upcomingAfter, point) || upcoming is null || !upcoming.Transform.IsAlive())
        {
            upcomingAfter = point;
            upcoming = point.NextWayPoint();
        }
        return upcoming;
    }

    private IWayPoint? upcomingAfter, upcoming;

    /// <summary>The way point after the target, once drawn.</summary>
    public Transform? UpcomingTarget => upcoming?.Transform;

    /// <summary>Degrees the road turns at the target: from the car's heading to the leg after the target.</summary>
    private float TurnAngleAtTarget(Vector3 forward)
    {
        if (target!.GameObject.GetComponent<IWayPoint>() is not { } point) return 0f;
        var after = Upcoming(point).Transform;
        if (!after.IsAlive() || ReferenceEquals(after, target)) return 0f;
        var leg = after.Position - target.Position;
        leg.Y = 0f;
        var heading = forward with { Y = 0f };
        if (leg.LengthSquared() < 1e-4f || heading.LengthSquared() < 1e-4f) return 0f;
        return MathX.Angle(heading, leg);
    }

    /// <summary>Speed for a turn of that many degrees: a right angle is taken at about 20 km/h.</summary>
    private float CornerSpeed(float degrees, float top)
    {
        if (degrees < 8f) return top;
        // A turn of angle φ taken on a radius that shrinks as the turn sharpens (about 9 m for a right angle).
        float radius = 9f * 90f / MathF.Max(20f, MathF.Min(degrees, 180f));
        return MathF.Min(top, MathF.Sqrt(cornerAcceleration * radius) * (degrees > 120f ? 0.6f : 1f));
    }

    /// <summary>Forward rays from the nose: one down the middle, two along the flanks of the car.</summary>
    private void LookAhead(Rigidbody body, Transform t)
    {
        var tuning = car!.tuning;
        var forward = t.Forward;
        var right = t.Right;
        var nose = t.TransformPoint(new Vector3(0f, tuning.BodyCenter.Y * 0.5f, tuning.BodySize.Z * 0.5f - 0.3f));
        // The side rays run along the car's flanks, so a car standing half in the lane is seen too.
        float half = tuning.BodySize.X * 0.5f - 0.05f;
        gap = float.PositiveInfinity;
        closing = 0f;
        gapIsStatic = false;
        float follow = MathF.Max(wideRayLength, followRayLength);
        Cast(nose, forward, follow, body, forward, bodiesBeyond: wideRayLength);
        // Along the flanks, beyond the tight rays, only what stands or goes our way counts: on a bend they
        // sweep across the next lane, where oncoming traffic is no reason to brake.
        Cast(nose - right * half, forward, MathF.Max(tightRayLength, followRayLength), body, forward, bodiesBeyond: tightRayLength, onlyAlongBeyond: true);
        Cast(nose + right * half, forward, MathF.Max(tightRayLength, followRayLength), body, forward, bodiesBeyond: tightRayLength, onlyAlongBeyond: true);
        // The rays start 0.3 m inside the nose.
        if (float.IsFinite(gap)) gap = MathF.Max(0f, gap - 0.3f);
    }

    private void Cast(Vector3 origin, Vector3 direction, float length, Rigidbody self, Vector3 forward, float bodiesBeyond = float.PositiveInfinity,
        bool onlyAlongBeyond = false)
    {
        if (length <= 0f) return;
        if (!physics!.Raycast(origin, direction, out var hit, length, obstacleMask, QueryTriggerInteraction.Ignore, self)) return;
        // Beyond the obstacle rays only moving things (cars, people) are followed.
        if (hit.Distance > bodiesBeyond && hit.Rigidbody is null) return;
        if (onlyAlongBeyond && hit.Distance > bodiesBeyond && hit.Rigidbody is { } b && Vector3.Dot(b.Velocity, forward) < -1f) return;
        // Road surface (a ramp ahead) is not an obstacle.
        if (hit.Normal.Y > 0.7f) return;
        if (hit.Distance >= gap) return;
        gap = hit.Distance;
        var other = hit.Rigidbody;
        closing = other is null || other.IsKinematic ? 0f : Vector3.Dot(other.Velocity, forward);
        gapIsStatic = other is null || other.GameObject.GetComponentInParent<CarAIDriver>() is null;
    }

    /// <summary>Side rays from the front corners, angled out: something near on one side steers to the other.</summary>
    private void LookAside(Rigidbody body, Transform t)
    {
        sideNudge = 0f;
        if (sideRayLength <= 0f) return;
        var tuning = car!.tuning;
        var forward = t.Forward;
        var right = t.Right;
        var front = tuning.BodySize.Z * 0.5f - 0.4f;
        var left = t.TransformPoint(new Vector3(-tuning.BodySize.X * 0.5f + 0.1f, tuning.BodyCenter.Y * 0.5f, front));
        var rightCorner = t.TransformPoint(new Vector3(tuning.BodySize.X * 0.5f - 0.1f, tuning.BodyCenter.Y * 0.5f, front));
        var outLeft = Vector3.Normalize(forward - right * 0.6f);
        var outRight = Vector3.Normalize(forward + right * 0.6f);
        sideBlocked = 0;
        if (physics!.Raycast(left, outLeft, out var hl, sideRayLength, obstacleMask, QueryTriggerInteraction.Ignore, body) && hl.Normal.Y < 0.7f)
        {
            sideNudge += 0.6f * (1f - hl.Distance / sideRayLength);
            if (hl.Rigidbody is not null) sideBlocked = -1;
        }
        if (physics.Raycast(rightCorner, outRight, out var hr, sideRayLength, obstacleMask, QueryTriggerInteraction.Ignore, body) && hr.Normal.Y < 0.7f)
        {
            sideNudge -= 0.6f * (1f - hr.Distance / sideRayLength);
            if (hr.Rigidbody is not null) sideBlocked = 1;
        }
    }
}
