using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;

namespace Overcity.Engine.Vehicles;

/// <summary>
/// The chase camera of a driven car: behind and above it, looking a little ahead, swinging round with
/// the car's heading (softly, so a slide shows), orbited by the look axes the game names, and pulled
/// in when a wall comes between the car and the camera. It is meant to share its object with the
/// camera that follows a person on foot; only one of them is enabled at a time, and
/// <see cref="Instance"/> is enabled exactly while a car is driven.
/// </summary>
public sealed class CarCamera : Behaviour
{
    static CarCamera() => RunReset.Register<CarCamera>(static () => instance = null);

    private static CarCamera? instance;

    /// <summary>The car camera of the current world (found again after a scene change, enabled or not).</summary>
    public static CarCamera? Instance
    {
        get
        {
            if (instance.IsAlive() && ReferenceEquals(instance.World, World.Current)) return instance;
            instance = World.HasCurrent ? World.Current.FindObjectOfType<CarCamera>(includeInactive: true) : null;
            return instance;
        }
        private set => instance = value;
    }

    /// <summary>The car followed (its root object).</summary>
    public Transform? playerCar;
    public float distance = 7.2f;
    public float height = 2.7f;
    public float lookAhead = 6f;
    public float lookHeight = 1.2f;
    public float yawHalfLife = 0.25f;
    /// <summary>Names of the input axes that orbit the camera (set by the game; null: no orbit).</summary>
    public string? orbitXAxis, orbitYAxis;
    public float orbitDegreesPerUnit = 2.5f;
    /// <summary>Seconds without orbiting before the camera swings back behind the car.</summary>
    public float orbitReturnDelay = 1.5f;
    /// <summary>Layers of the walls that pull the camera in.</summary>
    public int obstacleMask = Physics.Physics.DefaultRaycastLayers;
    public float obstacleRadius = 0.25f;

    private float yaw, orbitYaw, orbitPitch, idle;
    private bool placed;

    /// <summary>Starts following a car from straight behind it.</summary>
    public void SetPlayerCar(Transform? car)
    {
        playerCar = car;
        placed = false;
        orbitYaw = orbitPitch = 0f;
    }

    protected internal override void Awake() => Instance = this;

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected internal override void OnEnable()
    {
        Instance = this;
        placed = false;
    }

    protected internal override void LateUpdate()
    {
        var car = playerCar;
        if (car is null || !car.IsAlive()) return;
        float dt = World.Clock.DeltaTime;
        var carForward = car.Forward with { Y = 0f };
        float heading = carForward.LengthSquared() > 1e-6f ? MathF.Atan2(carForward.X, carForward.Z) * MathX.Rad2Deg : yaw;
        if (!placed)
        {
            yaw = heading;
            placed = true;
        }
        else if (dt > 0f) yaw = yaw + MathX.DeltaAngle(yaw, heading) * (1f - MathF.Pow(0.5f, dt / MathF.Max(1e-3f, yawHalfLife)));

        float ox = orbitXAxis is null ? 0f : Input.Input.GetAxis(orbitXAxis);
        float oy = orbitYAxis is null ? 0f : Input.Input.GetAxis(orbitYAxis);
        if (float.IsFinite(ox) && float.IsFinite(oy) && (ox != 0f || oy != 0f))
        {
            orbitYaw = MathX.WrapAngle(orbitYaw + ox * orbitDegreesPerUnit);
            orbitPitch = Math.Clamp(orbitPitch - oy * orbitDegreesPerUnit, -10f, 50f);
            idle = 0f;
        }
        else if (dt > 0f)
        {
            idle += dt;
            if (idle > orbitReturnDelay)
            {
                float k = 1f - MathF.Pow(0.5f, dt / 0.4f);
                orbitYaw -= orbitYaw * k;
                orbitPitch -= orbitPitch * k;
            }
        }

        var pivot = car.Position + Vector3.UnitY * lookHeight;
        var direction = Rotation.Euler(orbitPitch, yaw + orbitYaw, 0f).Rotate(Vector3.UnitZ);
        var desired = pivot - direction * distance + Vector3.UnitY * (height - lookHeight);
        var toCamera = desired - pivot;
        float length = toCamera.Length();
        var position = desired;
        if (length > 1e-3f)
        {
            var unit = toCamera / length;
            var physics = PhysicsSystem.Of(World);
            var carBody = car.GameObject.GetComponent<Rigidbody>();
            if (physics.SphereCast(pivot, obstacleRadius, unit, out var hit, length, obstacleMask, QueryTriggerInteraction.Ignore)
                && (carBody is null || !ReferenceEquals(hit.Rigidbody, carBody)))
                position = pivot + unit * MathF.Max(1f, hit.Distance);
        }
        var lookAt = pivot + direction with { Y = 0f } * lookAhead;
        var view = lookAt - position;
        if (view.LengthSquared() > 1e-8f) Transform.SetPositionAndRotation(position, Rotation.LookRotation(view));
    }
}
