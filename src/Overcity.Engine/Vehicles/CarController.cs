using System.Collections;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;

namespace Overcity.Engine.Vehicles;

/// <summary>
/// A car on raycast wheels. Each physics step every wheel casts a ray down from its mount: the spring and
/// damper push the body up, anti-roll bars share the load across each axle, and the tyre passes drive,
/// brake and cornering forces to the ground through <see cref="TyreModel"/>. The engine's torque over
/// revs goes through an automatic gearbox to the driven wheels; the handbrake locks the rear wheels.
/// Inputs come from whoever drives (the player's controls or <see cref="CarAIDriver"/>); with
/// <see cref="canControl"/> off the car ignores them and holds its brakes. The object's origin is the
/// car's centre of mass, set low between the axles, which keeps it planted.
/// </summary>
public sealed partial class CarController : Behaviour
{
    public const int FrontLeft = 0, FrontRight = 1, RearLeft = 2, RearRight = 3;

    public CarTuning tuning = CarTuning.Default;
    /// <summary>Kilometres per hour below the top speed over which the drive fades out.</summary>
    public const float TopSpeedFadeKmh = 5f;

    public bool engineRunning;
    /// <summary>Whether the car obeys its inputs; a car with control off does not drive.</summary>
    public bool canControl = true;
    /// <summary>Set while the kit's automatic driver steers this car.</summary>
    public bool drivenByAI;

    /// <summary>-1 full left to 1 full right.</summary>
    public float steerInput;
    /// <summary>1 full ahead, -1 full reverse; against the direction of travel it brakes.</summary>
    public float throttleInput;
    /// <summary>0 to 1: the foot brake, never reversing.</summary>
    public float brakeInput;
    /// <summary>Locks the rear wheels while held.</summary>
    public bool handbrakeInput;

    /// <summary>Wheel models, front left, front right, rear left, rear right; they steer, spin and ride the springs.</summary>
    public readonly Transform?[] wheelVisuals = new Transform?[4];

    private readonly WheelData[] wheels = new WheelData[4];
    private Rigidbody? body;
    private PhysicsSystem? physics;
    private float steerAngle;
    private int gear;          // forward gears 0..n-1
    private bool reverse;
    private float shiftTimer;
    private Routine? starting;

    /// <summary>Raised when the starter begins to turn (for its sound) and when the engine stops.</summary>
    public event Action<CarController>? EngineStarting;
    public event Action<CarController>? EngineStopped;

    public Rigidbody? Body => body;
    /// <summary>Metres per second along the car's nose (negative rolling backwards).</summary>
    public float ForwardSpeed { get; private set; }
    public float SpeedKmh => MathF.Abs(ForwardSpeed) * 3.6f;
    public float Rpm { get; private set; }
    /// <summary>Revs from 0 at idle to 1 at the red line.</summary>
    public float Revs => Math.Clamp((Rpm - tuning.Engine.IdleRpm) / Math.Max(1f, tuning.Engine.RedlineRpm - tuning.Engine.IdleRpm), 0f, 1f);
    /// <summary>1 to the number of forward gears; -1 in reverse.</summary>
    public int Gear => reverse ? -1 : gear + 1;
    public bool IsBraking { get; private set; }
    public bool IsReversing => reverse && throttleInput < 0f && canControl;
    public bool IsStartingEngine => starting is { IsRunning: true };
    /// <summary>How hard the tyres slide, 0 to 1 (for a screech).</summary>
    public float Slip { get; private set; }
    public int GroundedWheels { get; private set; }
    public float SteerAngle => steerAngle;
    /// <summary>What the wheel rays stand on (everything but the "Ignore Raycast" layer unless the template narrows it).</summary>
    public int groundMask = Physics.Physics.DefaultRaycastLayers;

    public bool IsSleeping
    {
        get => body is { IsSleeping: true };
        set
        {
            if (body is null) return;
            if (value) body.Sleep();
            else body.WakeUp();
        }
    }

    /// <summary>The wheel's suspension compression in metres (0 in the air).</summary>
    public float WheelCompression(int index) => wheels[index].compression;
    public bool WheelGrounded(int index) => wheels[index].grounded;
    public Vector3 WheelLocalMount(int index) => MountOf(index);

    protected internal override void Awake()
    {
        body = GetComponent<Rigidbody>();
        if (body is null) return;
        body.Mass = tuning.Mass;
        body.Interpolate = true;
    }

    /// <summary>Every enabled car, in the order they were enabled (drivers look through it for crossing traffic).</summary>
    internal static readonly List<CarController> AllEnabled = [];

    protected internal override void OnEnable() => AllEnabled.Add(this);

    protected internal override void OnDisable()
    {
        AllEnabled.Remove(this);
        StopRoutine(starting);
        starting = null;
    }

    // --- engine ----------------------------------------------------------------------------------

    /// <summary>The start sequence: the starter turns for the car's start time, then the engine runs.</summary>
    public IEnumerator StartEngine()
    {
        if (engineRunning) yield break;
        EngineStarting?.Invoke(this);
        yield return new WaitForSeconds(tuning.Engine.StartDuration);
        if (this.IsAlive()) engineRunning = true;
    }

    /// <summary>Runs <see cref="StartEngine"/> as this car's own routine (once; a second call while starting does nothing).</summary>
    public void StartEngineSequence()
    {
        if (engineRunning || IsStartingEngine || !IsActiveAndEnabled) return;
        starting = StartRoutine(StartEngine());
    }

    /// <summary>Switches a running (or starting) engine off, and a stopped one on through the start sequence.</summary>
    public void ToggleEngine()
    {
        if (engineRunning || IsStartingEngine)
        {
            StopRoutine(starting);
            starting = null;
            engineRunning = false;
            EngineStopped?.Invoke(this);
        }
        else StartEngineSequence();
    }

    // --- the physics step -------------------------------------------------------------------------

    private Vector3 MountOf(int i)
    {
        float x = (i == FrontLeft || i == RearLeft ? -0.5f : 0.5f) * tuning.Track;
        float z = (i <= FrontRight ? 0.5f : -0.5f) * tuning.WheelBase + tuning.AxleOffset;
        return new Vector3(x, tuning.MountHeight, z);
    }

    protected internal override void FixedUpdate()
    {
        if (body is null || !body.IsActiveAndEnabled || body.IsKinematic) return;
        float dt = World.Clock.FixedDeltaTime;
        if (!(dt > 0f)) return;
        bool control = canControl;
        float throttle = control ? Math.Clamp(Finite(throttleInput), -1f, 1f) : 0f;
        float brake = control ? Math.Clamp(Finite(brakeInput), 0f, 1f) : 0f;
        bool handbrake = !control || handbrakeInput;
        float steer = control ? Math.Clamp(Finite(steerInput), -1f, 1f) : 0f;

        var t = Transform;
        var rotation = t.Rotation;
        var up = rotation.Rotate(Vector3.UnitY);
        var forward = rotation.Rotate(Vector3.UnitZ);
        var velocity = body.Velocity;
        ForwardSpeed = Vector3.Dot(velocity, forward);

        // A resting car with nobody pressing anything stays asleep and costs nothing.
        if (body.IsSleeping && throttle == 0f && steer == 0f)
        {
            Slip = 0f;
            IsBraking = brake > 0f;
            Rpm = engineRunning ? tuning.Engine.IdleRpm : 0f;
            return;
        }

        Steer(steer, dt);
        var (drive, pedalBrake) = Pedals(throttle, brake);
        IsBraking = pedalBrake > 0.05f || (handbrake && control);
        float wheelSpin = ForwardSpeed / tuning.WheelRadius;
        float driveForceTotal = DriveForce(drive, wheelSpin, dt);
        physics ??= PhysicsSystem.Of(World);
        float totalLoad = Suspension(body, physics, t, up, dt);
        Tyres(body, physics.Gravity, t, up, forward, wheelSpin, driveForceTotal, pedalBrake, handbrake, totalLoad, dt);
        Unpin(body, drive, steer, up, dt);
        DragAndRest(body, velocity, throttle, steer, dt);
    }

    /// <summary>Steering narrows with speed, and turns in more slowly the faster the car goes (it comes back to the centre at once).</summary>
    private void Steer(float steer, float dt)
    {
        float speed = MathF.Abs(ForwardSpeed);
        float speedShare = Math.Clamp(speed / Math.Max(0.1f, tuning.SteerNarrowSpeed), 0f, 1f);
        float lockAngle = MathX.Lerp(tuning.MaxSteerAngle, tuning.HighSpeedSteerAngle, speedShare);
        float goal = steer * lockAngle;
        bool turningIn = MathF.Abs(goal) > MathF.Abs(steerAngle) && MathF.Sign(goal) == MathF.Sign(steerAngle) || steerAngle == 0f;
        float rate = turningIn ? tuning.SteerRate / (1f + speed / Math.Max(0.1f, tuning.SteerRateHalfSpeed)) : tuning.SteerRate;
        steerAngle = MathX.MoveTowards(steerAngle, goal, rate * dt);
    }

    /// <summary>
    /// A car held still with the throttle down (against a wall, another car) is pinned: its driven wheels
    /// spin (the slip its smoke and screech follow), and turned it is helped round the way it is steered.
    /// </summary>
    private void Unpin(Rigidbody body, float drive, float steer, Vector3 up, float dt)
    {
        bool pushing = drive != 0f && GroundedWheels >= 2 && MathF.Abs(ForwardSpeed) < 0.5f && engineRunning;
        pinnedTime = pushing ? pinnedTime + dt : 0f;
        Pinned = pinnedTime >= tuning.PinnedAfter;
        if (!Pinned) return;
        Slip = MathF.Max(Slip, MathF.Abs(drive));
        if (steer != 0f) body.AddTorque(up * (steer * MathF.Sign(drive) * tuning.PinnedTurnAcceleration), ForceMode.Acceleration);
    }

    private float pinnedTime;

    /// <summary>True while the car pushes at something it cannot move with the throttle down.</summary>
    public bool Pinned { get; private set; }

    /// <summary>Against the direction of travel the throttle brakes; from (almost) standing it picks the direction.</summary>
    private (float Drive, float PedalBrake) Pedals(float throttle, float brake)
    {
        float drive = 0f;
        float pedalBrake = brake;
        if (throttle > 0f)
        {
            if (ForwardSpeed < -0.5f) pedalBrake = MathF.Max(pedalBrake, throttle);
            else { reverse = false; drive = throttle; }
        }
        else if (throttle < 0f)
        {
            if (ForwardSpeed > 0.5f) pedalBrake = MathF.Max(pedalBrake, -throttle);
            else { reverse = true; drive = throttle; }
        }
        // The top speed: no drive forward beyond it.
        if (drive > 0f) drive *= Math.Clamp((tuning.TopSpeedKmh - SpeedKmh) / TopSpeedFadeKmh, 0f, 1f);
        return (drive, pedalBrake);
    }

    /// <summary>
    /// Engine revs follow the driven wheels and the automatic box picks the gear; gives the drive force
    /// all driven wheels share.
    /// </summary>
    private float DriveForce(float drive, float wheelSpin, float dt)
    {
        var e = tuning.Engine;
        if (shiftTimer > 0f) shiftTimer -= dt;
        if (!reverse)
        {
            int next = Drivetrain.NextGear(e, gear, wheelSpin);
            if (next != gear) { gear = next; shiftTimer = e.ShiftTime; }
        }
        else gear = 0;
        float ratio = reverse ? e.ReverseRatio : e.GearRatios[gear];
        float wheelRpm = Drivetrain.Rpm(e, wheelSpin, ratio);
        float targetRpm = engineRunning ? MathF.Max(e.IdleRpm, wheelRpm) : 0f;
        // A free-revving engine (standing, throttle down) climbs towards the peak of its torque.
        if (engineRunning && MathF.Abs(drive) > 0f && wheelRpm < e.PeakTorqueRpm * 0.5f) targetRpm = MathF.Max(targetRpm, e.IdleRpm + (e.PeakTorqueRpm * 0.5f - e.IdleRpm) * MathF.Abs(drive));
        Rpm = MathX.MoveTowards(Rpm, targetRpm, 12000f * dt);
        float driveForceTotal = 0f;
        if (engineRunning && drive != 0f && shiftTimer <= 0f)
        {
            float torque = Drivetrain.Torque(e, MathF.Max(e.IdleRpm, wheelRpm)) * MathF.Abs(drive);
            driveForceTotal = MathF.Sign(drive) * torque * ratio * e.FinalDrive * e.Efficiency / tuning.WheelRadius;
        }
        return driveForceTotal;
    }

    /// <summary>
    /// Where each wheel touches and how hard it is pressed, with anti-roll bars sharing the load across
    /// each axle; gives the load of all four wheels together.
    /// </summary>
    private float Suspension(Rigidbody body, PhysicsSystem physics, Transform t, Vector3 up, float dt)
    {
        float rayLength = tuning.SuspensionTravel + tuning.WheelRadius;
        int grounded = 0;
        float totalLoad = 0f;
        for (int i = 0; i < 4; i++)
        {
            ref var w = ref wheels[i];
            var mount = t.TransformPoint(MountOf(i));
            w.prevCompression = w.compression;
            if (physics.Raycast(mount, -up, out var hit, rayLength, groundMask, QueryTriggerInteraction.Ignore, body))
            {
                w.grounded = true;
                w.compression = rayLength - hit.Distance;
                w.contact = hit.Point;
                w.normal = hit.Normal;
                w.hitBody = hit.Rigidbody;
                grounded++;
            }
            else
            {
                w.grounded = false;
                w.compression = 0f;
                w.hitBody = null;
            }
            float springVelocity = (w.compression - w.prevCompression) / dt;
            float force = w.grounded ? tuning.SpringRate * w.compression + tuning.DamperRate * springVelocity : 0f;
            // A bump stop near the end of the travel.
            if (w.compression > tuning.SuspensionTravel * 0.9f) force += tuning.SpringRate * 4f * (w.compression - tuning.SuspensionTravel * 0.9f);
            w.load = MathF.Max(0f, force);
            w.mount = mount;
        }
        // Anti-roll bars: the more compressed side of an axle lifts the other.
        for (int axle = 0; axle < 2; axle++)
        {
            ref var l = ref wheels[axle * 2];
            ref var r = ref wheels[axle * 2 + 1];
            float bar = tuning.AntiRollRate * (l.compression - r.compression);
            if (l.grounded) l.load = MathF.Max(0f, l.load + bar);
            if (r.grounded) r.load = MathF.Max(0f, r.load - bar);
        }
        for (int i = 0; i < 4; i++) totalLoad += wheels[i].load;
        GroundedWheels = grounded;
        return totalLoad;
    }

    /// <summary>
    /// Each grounded wheel's spring pushes the body up and its tyre passes drive, brake, rolling and
    /// cornering forces to the ground (and to the body it stands on).
    /// </summary>
    private void Tyres(Rigidbody body, Vector3 gravity, Transform t, Vector3 up, Vector3 forward, float wheelSpin,
        float driveForceTotal, float pedalBrake, bool handbrake, float totalLoad, float dt)
    {
        int drivenCount = (tuning.FrontDrive ? 2 : 0) + (tuning.RearDrive ? 2 : 0);
        if (drivenCount == 0) drivenCount = 2;
        // Wheels that brake or are locked hold the whole car against the slope between them.
        int held = 0;
        for (int i = 0; i < 4; i++)
            if (wheels[i].grounded && wheels[i].load > 0f && (pedalBrake > 0f || (handbrake && i >= RearLeft))) held++;
        var holdPull = held > 0 ? gravity * (tuning.Mass / held) : Vector3.Zero;
        float slip = 0f;
        for (int i = 0; i < 4; i++)
        {
            ref var w = ref wheels[i];
            w.spinSpeed = wheelSpin;
            if (!w.grounded || w.load <= 0f) continue;
            body.AddForceAtPosition(up * w.load, w.mount);

            bool front = i <= FrontRight;
            var n = w.normal;
            var heading = front ? Rotation.AngleAxis(steerAngle, up).Rotate(forward) : forward;
            var wf = MathX.SafeNormalize(heading - n * Vector3.Dot(heading, n));
            var ws = Vector3.Cross(n, wf); // to the car's right
            var pointVelocity = body.GetPointVelocity(w.contact);
            if (w.hitBody is { } ground) pointVelocity -= ground.GetPointVelocity(w.contact);
            float vLong = Vector3.Dot(pointVelocity, wf);
            float vLat = Vector3.Dot(pointVelocity, ws);
            float massShare = totalLoad > 0f ? tuning.Mass * w.load / totalLoad : tuning.Mass * 0.25f;

            bool locked = handbrake && !front;
            bool driven = front ? tuning.FrontDrive : tuning.RearDrive;
            if (!tuning.FrontDrive && !tuning.RearDrive) driven = front;
            float requested = driven ? driveForceTotal / drivenCount : 0f;
            float brakeForce = pedalBrake * tuning.BrakeTorque * (front ? tuning.FrontBrakeShare : 1f - tuning.FrontBrakeShare) * 2f / tuning.WheelRadius;
            float holdLong = 0f;
            var pull = gravity * massShare;
            if (brakeForce > 0f)
            {
                // Brakes stop the wheel without turning it backwards, and hold it standing on a slope.
                float stop = MathF.Min(brakeForce, massShare / dt * MathF.Abs(vLong) * 0.5f);
                requested += -MathF.Sign(vLong) * stop;
                holdLong = Math.Clamp(-Vector3.Dot(holdPull, wf), -brakeForce, brakeForce);
                requested = Math.Clamp(requested + holdLong, -brakeForce, brakeForce);
            }
            else if (requested == 0f)
            {
                // Rolling resistance.
                float roll = tuning.Tyres.RollingResistance * w.load;
                requested = -Math.Clamp(vLong * massShare / dt * 0.5f, -roll, roll);
            }
            float holdLat = -Vector3.Dot(pull, ws);
            var tyre = TyreModel.Solve(tuning.Tyres, vLong, vLat, w.load, requested, locked, massShare, dt,
                locked ? -Vector3.Dot(holdPull, wf) : 0f, holdLat);
            if (locked) w.spinSpeed = 0f;
            slip = MathF.Max(slip, tyre.Slip);
            var tyreForce = wf * tyre.Longitudinal + ws * tyre.Lateral;
            // The tyre pushes at the contact patch, raised towards the centre of mass so the body rolls less.
            var at = Vector3.Lerp(w.contact, t.Position, tuning.ForceHeightShare);
            body.AddForceAtPosition(tyreForce, at);
            w.hitBody?.AddForceAtPosition(-tyreForce, w.contact);
        }
        Slip = GroundedWheels > 0 ? slip : 0f;
    }

    /// <summary>
    /// Air drag, and sleep: the springs' push every step keeps the library from ever calling the car still,
    /// so a car standing on all four wheels with nobody pressing anything is put to sleep after a second.
    /// </summary>
    private void DragAndRest(Rigidbody body, Vector3 velocity, float throttle, float steer, float dt)
    {
        float speed = velocity.Length();
        if (speed > 0.01f) body.AddForce(-velocity * (tuning.AirDrag * speed));
        bool resting = GroundedWheels == 4 && speed < RestSpeed && body.AngularVelocity.Length() < RestSpeed && throttle == 0f && steer == 0f;
        restTime = resting ? restTime + dt : 0f;
        if (restTime >= SleepAfter)
        {
            restTime = 0f;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Sleep();
        }
    }

    private const float RestSpeed = 0.05f, SleepAfter = 1f;
    private float restTime;

    protected internal override void Update()
    {
        float dt = World.Clock.DeltaTime;
        for (int i = 0; i < 4; i++)
        {
            var visual = wheelVisuals[i];
            if (visual is null) continue;
            ref var w = ref wheels[i];
            w.spinAngle = MathX.WrapAngle(w.spinAngle + w.spinSpeed * dt * MathX.Rad2Deg);
            var mount = MountOf(i);
            float drop = w.grounded ? tuning.SuspensionTravel - w.compression : tuning.SuspensionTravel;
            visual.LocalPosition = mount - new Vector3(0f, drop, 0f);
            float yaw = i <= FrontRight ? steerAngle : 0f;
            visual.LocalRotation = Rotation.Euler(0f, yaw, 0f) * Rotation.Euler(w.spinAngle, 0f, 0f);
        }
    }

    /// <summary>
    /// Puts a car taken back from a pool in the state of one just built: engine off, no inputs, first gear,
    /// wheels still, not moving. Its tuning, wheel mounts and what it may drive on stay.
    /// </summary>
    public void ResetForReuse()
    {
        StopRoutine(starting);
        starting = null;
        engineRunning = false;
        canControl = true;
        drivenByAI = false;
        steerInput = throttleInput = brakeInput = 0f;
        handbrakeInput = false;
        steerAngle = 0f;
        gear = 0;
        reverse = false;
        shiftTimer = 0f;
        restTime = 0f;
        ForwardSpeed = 0f;
        Rpm = 0f;
        IsBraking = false;
        Slip = 0f;
        GroundedWheels = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var w = ref wheels[i];
            w.grounded = false;
            w.compression = w.prevCompression = w.load = w.spinSpeed = w.spinAngle = 0f;
            w.hitBody = null;
        }
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    private struct WheelData
    {
        public bool grounded;
        public float compression, prevCompression, load, spinSpeed, spinAngle;
        public Vector3 contact, normal, mount;
        public Rigidbody? hitBody;
    }
}
