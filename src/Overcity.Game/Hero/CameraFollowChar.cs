using System.Collections;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Game.Hero.Controls;
using Overcity.Game.Controls;

namespace Overcity.Game.Hero;

/// <summary>
/// The chase camera of the hero on foot. It follows a body of the hero (the second one, a ragdoll bone,
/// so it keeps following the body when the hero falls), sits <see cref="dist"/> behind it and 1 m up,
/// and looks 5 m past it. The player orbits it with the mouse (while the pointer is captured) or the
/// right stick and zooms with the wheel; when the player runs without looking around for a while it
/// swings back behind the hero. The hero and his heading are tracked in the physics step; the camera is
/// placed every frame after animation from the drawn (interpolated) pose, with damping that does not
/// depend on the frame rate, so it never stutters. Walls between the hero's head and the camera pull
/// it in.
/// </summary>
public sealed class CameraFollowChar : Behaviour
{
    static CameraFollowChar() => RunReset.Register<CameraFollowChar>(static () => inst = null);

    public const float HeightAboveTarget = 1f;
    public const float LookAhead = 5f;

    public static CameraFollowChar? inst;

    public Rigidbody? target;
    public Transform? rootTrans;
    public float dist = 3f;

    /// <summary>The mouse looks around (off for scenes that steer the camera themselves).</summary>
    public bool mouseLook = true;
    public float minDist = 1.5f;
    public float maxDist = 8f;
    /// <summary>Wheel zoom per notch, in metres.</summary>
    public float zoomStep = 0.5f;
    /// <summary>Orbit limits: negative looks up from below, positive looks down from above.</summary>
    public float minPitch = -30f;
    public float maxPitch = 60f;
    /// <summary>Degrees per unit of the mouse axes (a tenth of a pixel each) at sensitivity 1.</summary>
    public float mouseDegreesPerUnit = 2.5f;
    /// <summary>Degrees per second at full right-stick deflection and sensitivity 1.</summary>
    public float stickDegreesPerSecond = 160f;
    /// <summary>Seconds without looking around before the camera swings back behind a running hero.</summary>
    public float recentreDelay = 2f;
    public float recentreHalfLife = 0.5f;
    public float recentreMaxDegreesPerSecond = 90f;
    /// <summary>A hero running towards the camera keeps his face to it: no swing beyond this angle.</summary>
    public float recentreMaxAngle = 110f;
    /// <summary>Ground speed (m/s) above which the hero counts as running for the swing back.</summary>
    public float recentreMinSpeed = 1f;
    public float followHalfLife = 0.03f;
    /// <summary>Heights are followed more softly, so the stride's bob and landings do not shake the view.</summary>
    public float followHeightHalfLife = 0.07f;
    /// <summary>
    /// How far the smoothed view may trail the hero, along the ground and in height (m). Smoothing alone
    /// trails by speed × half-life / ln 2, which at a fast fall carries him out of the bottom of the frame;
    /// held to these, he stays where the player expects him at any speed, falling and flying included.
    /// </summary>
    public float maxFollowLag = 0.5f;
    public float maxHeightLag = 0.25f;
    public float zoomHalfLife = 0.08f;
    /// <summary>How softly the camera moves back out once a wall no longer blocks it (it moves in at once).</summary>
    public float obstacleRecoverHalfLife = 0.2f;
    public float obstacleRadius = 0.2f;
    /// <summary>Where the view to the camera starts above the followed body (about the hero's head).</summary>
    public float headHeight = 0.6f;
    /// <summary>A jump of the followed body further than this (a teleport) is not smoothed.</summary>
    public float snapDistance = 10f;

    /// <summary>How far the view has pulled in over the hero's right shoulder to aim, 0 (chase) to 1 (aiming).</summary>
    public float aimBlend;
    /// <summary>Metres behind the shoulder and to its right while aiming.</summary>
    public float aimDistance = 2.3f;
    public float aimShoulder = 0.85f;
    public float aimHalfLife = 0.06f;
    /// <summary>Set each frame by whoever aims (the hero's weapons); the view eases towards it.</summary>
    public bool aiming;

    /// <summary>Orbit angles in degrees: yaw about the world's up, pitch above the horizon.</summary>
    public float yaw;
    public float pitch;
    /// <summary>Seconds since the player last looked around.</summary>
    public float idleLookTime;

    private readonly List<Rigidbody> bodyScratch = [];
    private Rigidbody? followedBody;
    private Vector3 lastRootPosition;
    private float heroSpeed;
    private float heroHeading;
    private bool heroLimp;
    private Vector3 previousSample;
    private Vector3 lastSample;
    private bool hasSample;
    private Routine? sampling;
    private bool placed;
    private Vector3 pivot;
    private float shownDistance;
    private float obstacleShortfall;
    private static int obstacleMask = -1;

    /// <summary>Metres from the camera to where the view starts above the body, after walls pulled it in.</summary>
    public float CurrentDistance { get; private set; }

    protected override void Awake()
    {
        inst = this;
        if (target is not null) rootTrans = target.Transform.Root;
    }

    protected override void OnEnable() => sampling = StartRoutine(SampleAfterEachStep());

    protected override void OnDisable()
    {
        StopRoutine(sampling);
        sampling = null;
        peopleInTheWay.ShowAll();
        // Handing over to the car's camera keeps the pointer: that camera orbits with the mouse.
        if (Input.MouseCaptured && Engine.Vehicles.CarCamera.Instance is not { IsActiveAndEnabled: true }) Input.MouseCaptured = false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(inst, this)) inst = null;
    }

    // --- the physics step: find the hero, track his heading ---------------------------------------

    protected override void FixedUpdate()
    {
        if (target is not null && !target.IsAlive())
        {
            target = null;
            rootTrans = null;
        }
        if (target is null)
        {
            if (FindTarget() is not { } found) return;
            Follow(found);
        }
        // A body set on the template, or handed over by other code, is taken up like a found one.
        else if (!ReferenceEquals(target, followedBody)) Follow(target);
        var root = rootTrans;
        if (root is null || !root.IsAlive())
        {
            root = rootTrans = target!.Transform.Root;
            lastRootPosition = root.Position;
        }
        var position = root.Position;
        float dt = Time.FixedDeltaTime;
        var step = (position - lastRootPosition) with { Y = 0f };
        heroSpeed = dt > 0f ? step.Length() / dt : 0f;
        lastRootPosition = position;
        heroHeading = HeadingOf(root.Forward, heroHeading);
        heroLimp = root.GameObject.GetComponent<RagdollHelper>() is { ragdolled: true };
    }

    /// <summary>After every physics step: the body as that step left it. Frames are drawn between the last two.</summary>
    private IEnumerator SampleAfterEachStep()
    {
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            if (target is null || !target.IsAlive()) continue;
            var sample = target.Transform.Position;
            previousSample = hasSample ? lastSample : sample;
            lastSample = sample;
            hasSample = true;
        }
    }

    /// <summary>
    /// The second physics body of the first enabled player-controlled character that has more than one;
    /// null while there is none (the camera stays where it is and keeps looking).
    /// </summary>
    private Rigidbody? FindTarget()
    {
        var objects = World.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            if (go.GetComponent<ThirdPersonUserControl>() is not { IsActiveAndEnabled: true }) continue;
            bodyScratch.Clear();
            go.GetComponentsInChildren(bodyScratch);
            var second = bodyScratch.Count > 1 ? bodyScratch[1] : null;
            bodyScratch.Clear();
            if (second is not null) return second;
        }
        return null;
    }

    /// <summary>Starts following a body: from behind its character, as if the player had never looked around.</summary>
    public void Follow(Rigidbody body)
    {
        target = followedBody = body;
        var root = rootTrans = body.Transform.Root;
        lastRootPosition = root.Position;
        heroSpeed = 0f;
        heroHeading = HeadingOf(root.Forward, 0f);
        yaw = heroHeading;
        pitch = 0f;
        idleLookTime = recentreDelay;
        placed = false;
        hasSample = false;
    }

    private static float HeadingOf(Vector3 forward, float fallback)
    {
        var flat = forward with { Y = 0f };
        return flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Z) * (180f / MathF.PI) : fallback;
    }

    // --- every frame: the player's look and zoom ---------------------------------------------------

    protected override void Update()
    {
        MouseLook.UpdateCapture();
        if (target is null) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return; // paused: the view holds still

        float sensitivity = ControlSettings.MouseSensitivity;
        float mouseX = mouseLook ? Input.GetAxis(InputNames.MouseX) : 0f;
        float mouseY = mouseLook ? Input.GetAxis(InputNames.MouseY) : 0f;
        float turn = (mouseX * mouseDegreesPerUnit + Input.GetAxis(InputNames.LookX) * stickDegreesPerSecond * dt) * sensitivity;
        float lookUp = (mouseY * mouseDegreesPerUnit + Input.GetAxis(InputNames.LookY) * stickDegreesPerSecond * dt) * sensitivity;
        if (ControlSettings.InvertMouseY) lookUp = -lookUp;
        Look(turn, lookUp);

        // The wheel on its own steps through the weapons; with the zoom key held it zooms the view.
        float notches = Input.GetButton(InputNames.CameraZoom) ? Input.MouseScrollDelta : 0f;
        if (notches != 0f && float.IsFinite(notches)) dist = Math.Clamp(ClampedDistance() - notches * zoomStep, minDist, maxDist);

        if (idleLookTime >= recentreDelay && heroSpeed > recentreMinSpeed && !heroLimp) SwingBehind(dt);
    }

    /// <summary>Orbits by the given degrees (right and up positive), as the player's look input does.</summary>
    public void Look(float turnDegrees, float lookUpDegrees)
    {
        if (!float.IsFinite(turnDegrees) || !float.IsFinite(lookUpDegrees)) return;
        if (turnDegrees == 0f && lookUpDegrees == 0f)
        {
            idleLookTime += Time.DeltaTime;
            return;
        }
        idleLookTime = 0f;
        yaw = MathX.WrapAngle(yaw + turnDegrees);
        // Looking up lowers the camera behind the hero.
        pitch = Math.Clamp(pitch - lookUpDegrees, minPitch, maxPitch);
    }

    private void SwingBehind(float dt)
    {
        float delta = MathX.DeltaAngle(yaw, heroHeading);
        if (MathF.Abs(delta) > recentreMaxAngle) return;
        float share = 1f - MathF.Pow(0.5f, dt / MathF.Max(1e-4f, recentreHalfLife));
        float limit = recentreMaxDegreesPerSecond * dt;
        yaw = MathX.WrapAngle(yaw + Math.Clamp(delta * share, -limit, limit));
        pitch += Math.Clamp(-pitch * share, -limit, limit);
    }

    private float ClampedDistance() => float.IsFinite(dist) ? Math.Clamp(dist, minDist, maxDist) : 3f;

    // --- every frame after animation: place the camera ---------------------------------------------

    protected override void LateUpdate()
    {
        var body = target;
        if (body is null || !body.IsAlive() || !hasSample) return;
        // The body moves in physics steps (posed by the animator, or limp): between steps it is followed
        // between its last two step poses, the way interpolated bodies are drawn, so the view glides at
        // any frame rate whether or not the body itself is drawn interpolated.
        var followed = Vector3.Lerp(previousSample, lastSample, World.Clock.FixedStepFraction);
        if (!IsFinite(followed)) return;
        float dt = Time.DeltaTime;
        float wanted = ClampedDistance();
        if (!placed || Vector3.Distance(followed, pivot) > snapDistance)
        {
            pivot = followed;
            shownDistance = wanted;
            obstacleShortfall = 0f;
            placed = true;
        }
        else
        {
            pivot = KeepClose(new Vector3(
                MathX.Damp(pivot.X, followed.X, followHalfLife, dt),
                MathX.Damp(pivot.Y, followed.Y, followHeightHalfLife, dt),
                MathX.Damp(pivot.Z, followed.Z, followHalfLife, dt)), followed);
            shownDistance = MathX.Damp(shownDistance, wanted, zoomHalfLife, dt);
        }

        aimBlend = MathX.Damp(aimBlend, aiming ? 1f : 0f, aimHalfLife, dt);
        var direction = Rotation.Euler(pitch, yaw, 0f).Rotate(Vector3.UnitZ);
        // Aiming pulls the view in over the right shoulder; the look point moves with it, so the screen's
        // centre stays on the line the hero shoots along.
        var shoulder = Rotation.Euler(0f, yaw, 0f).Rotate(Vector3.UnitX) * (aimShoulder * aimBlend);
        float distance = MathX.Lerp(shownDistance, aimDistance, aimBlend);
        var desired = pivot + shoulder - direction * distance + Vector3.UnitY * HeightAboveTarget;

        var head = pivot + shoulder * 0.5f + Vector3.UnitY * headHeight;
        var toCamera = desired - head;
        float length = toCamera.Length();
        var position = desired;
        float pulledIn = 1f;
        if (length > 1e-3f)
        {
            var unit = toCamera / length;
            float shortfall = length - ClearDistance(head, unit, length);
            // In at once when a wall comes between, back out softly when it has gone (zooming is not slowed by it).
            obstacleShortfall = shortfall > obstacleShortfall ? shortfall : MathX.Damp(obstacleShortfall, shortfall, obstacleRecoverHalfLife, dt);
            position = head + unit * (length - obstacleShortfall);
            CurrentDistance = length - obstacleShortfall;
            pulledIn = CurrentDistance / length;
        }
        // Pulled in by a wall, the camera looks at a nearer point so the hero stays in the picture.
        var lookAt = pivot + shoulder + Vector3.UnitY * (HeightAboveTarget * aimBlend * 0.6f) + direction * (LookAhead * pulledIn);
        var view = lookAt - position;
        var rotation = view.LengthSquared() > 1e-8f ? Rotation.LookRotation(view) : Transform.Rotation;
        Transform.SetPositionAndRotation(position, rotation);
        if (rootTrans is { } hero) peopleInTheWay.Refresh(World, hero, head, position);
    }

    /// <summary>People between the camera and the hero, not drawn while they are in the way.</summary>
    public PeopleInTheWay PeopleInTheWay => peopleInTheWay;
    private readonly PeopleInTheWay peopleInTheWay = new();

    /// <summary>The smoothed point, brought back to within the largest lags of the followed one.</summary>
    private Vector3 KeepClose(Vector3 smoothed, Vector3 followed)
    {
        var lag = smoothed - followed;
        float height = Math.Clamp(lag.Y, -maxHeightLag, maxHeightLag);
        var flat = new Vector2(lag.X, lag.Z);
        float length = flat.Length();
        if (length > maxFollowLag) flat *= maxFollowLag / length;
        return followed + new Vector3(flat.X, height, flat.Y);
    }

    /// <summary>How far the camera can sit from the head along <paramref name="unit"/> before scenery is in the way.</summary>
    private float ClearDistance(Vector3 head, Vector3 unit, float length)
    {
        if (obstacleMask < 0) obstacleMask = Layers.Mask(ThirdPersonCharacter.GroundLayerName);
        if (!Physics.SphereCast(head, obstacleRadius, unit, out var hit, length, obstacleMask, QueryTriggerInteraction.Ignore)) return length;
        return MathF.Max(0.05f, hit.Distance);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
