using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Physics;
using Overcity.Engine.Vehicles;
using Overcity.Game.Hero;

namespace Overcity.Game.City.Traffic;

/// <summary>
/// The enter-car button (F on the keyboard). On foot, with a resting car beside the hero, it takes him into
/// that car: he disappears, the car camera follows the car, the driving controls replace the walking
/// ones, the engine starts and the player drives. In a car it lets him out beside the door (or wherever
/// there is room), engine off; leaving at more than 10 m/s throws him down to tumble on with the car.
/// </summary>
public sealed class CarEnterBtn : Behaviour
{
    public delegate void EventCar(CharLife? charLife, CarLife? carLife);

    public const string EnterButtonName = Controls.InputNames.EnterVehicle;
    public const float ExitSide = 2f;
    public const float ThrowOutSpeed = 10f;

    private static readonly SceneLookup<CarEnterBtn> lookup = new();
    private bool? labelShowsInCar;

    /// <summary>The on-screen controls for driving (shown only in a car) and for walking.</summary>
    public GameObject? carController;
    public GameObject? charController;
    /// <summary>The car to enter, or the one being driven (its root object).</summary>
    public Transform? target;
    public bool inCar;
    /// <summary>The button's own look, shown while a car can be entered or is driven.</summary>
    public GameObject? buttonVisual;
    /// <summary>The button's label: "Get in" on foot, "Get out" in a car.</summary>
    public Engine.UI.Text? labelText;

    public event EventCar? OnGetInTheCar;
    public event EventCar? OnGetOutTheCar;

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    /// <summary>The button of the loaded scene, looked up again when the cached one is gone.</summary>
    public static CarEnterBtn? inst
    #pragma warning restore IDE1006
    {
        get => lookup.Get();
        set => lookup.Set(value);
    }

    /// <summary>Whether the button shows (the detector shows it beside a resting car).</summary>
    public bool Visible { get; private set; }

    public Transform? GetTargetCar() => target;
    public void SetTarget(Transform? t) => target = t;

    public void SetVisible(bool visible)
    {
        Visible = visible;
        if (labelText.IsAlive() && labelShowsInCar != inCar)
        {
            labelShowsInCar = inCar;
            labelText.Value = Localization.XLocalization.Get(inCar ? "car_get_out" : "car_get_in");
        }
        if (buttonVisual.IsAlive() && buttonVisual.ActiveSelf != visible) buttonVisual.SetActive(visible);
    }

    protected override void Awake() => lookup.Set(this);

    protected override void Start()
    {
        inst = this;
        // A scene that built no car camera gets one on its main camera, beside the hero's.
        if (CarCamera.Instance is null) CityTraffic.AddCarCamera(Engine.Rendering.Camera.Main?.GameObject);
        if (carController.IsAlive()) carController.SetActive(false);
        if (charController.IsAlive()) charController.SetActive(true);
        SetVisible(false);
    }

    protected override void OnDestroy()
    {
        lookup.Forget(this);
    }

    /// <summary>The hero looks for a car to enter wherever there is this button to show for it.</summary>
    protected override void FixedUpdate()
    {
        if (CharParameters.inst is { } hero && hero.IsAlive() && hero.GetComponent<CarDetecting>() is null)
            hero.GameObject.AddComponent<CarDetecting>();
    }

    protected override void Update()
    {
        if (Input.GetButtonDown(EnterButtonName) && (inCar || Visible)) OnClick();
    }

    /// <summary>Leaves the car being driven, or enters the target car; on foot without a live target it does nothing.</summary>
    public void OnClick()
    {
        if (CarCamera.Instance is { IsActiveAndEnabled: true }) GetOut(knockDown: false);
        else GetIn();
    }

    private void GetIn()
    {
        var car = target;
        var hero = CharParameters.inst;
        if (car is null || !car.IsAlive() || hero is null || !hero.IsAlive()) return;
        var carRoot = car.Root;
        inCar = true;
        if (charController.IsAlive()) charController.SetActive(false);
        if (carController.IsAlive()) carController.SetActive(true);

        if (CarCamera.Instance is { } carCamera)
        {
            carCamera.Enabled = true;
            carCamera.SetPlayerCar(carRoot);
        }
        if (CameraFollowChar.inst is { } follow) follow.Enabled = false;
        hero.GameObject.Transform.Root.GameObject.SetActive(false);

        var controller = carRoot.GameObject.GetComponent<CarController>();
        if (controller is not null)
        {
            controller.StartEngineSequence();
            controller.canControl = true;
            controller.IsSleeping = false;
            CarPlayerInput.inst?.SetCar(controller);
            CarDashboard.inst?.SetCar(controller);
        }
        if (carRoot.GameObject.GetComponent<CarAIDriver>() is { } driver)
        {
            Destroy(driver);
            if (controller is not null)
            {
                controller.drivenByAI = false;
                controller.steerInput = 0f;
                controller.throttleInput = 0f;
                controller.brakeInput = 0f;
            }
        }
        target = carRoot;
        SetVisible(true);
        OnGetInTheCar?.Invoke(hero.clf, carRoot.GameObject.GetComponent<CarLife>());
    }

    /// <summary>Puts the hero out of the car he drives; <paramref name="knockDown"/> throws him down whatever the speed.</summary>
    public void GetOut(bool knockDown)
    {
        var hero = CharParameters.inst;
        var car = target;
        inCar = false;
        SetVisible(false);
        if (carController.IsAlive()) carController.SetActive(false);
        if (charController.IsAlive()) charController.SetActive(true);
        if (CarCamera.Instance is { } carCamera) carCamera.Enabled = false;
        if (CameraFollowChar.inst is { } follow) follow.Enabled = true;
        CarPlayerInput.inst?.SetCar(null);
        CarDashboard.inst?.SetCar(null);
        if (hero is null || !hero.IsAlive()) return;
        var heroRoot = hero.GameObject.Transform.Root;
        if (car is null || !car.IsAlive())
        {
            heroRoot.GameObject.SetActive(true);
            OnGetOutTheCar?.Invoke(hero.clf, null);
            return;
        }
        var carRoot = car.Root;
        // The room beside the door is looked for while the hero is still away, so he does not block it himself.
        var exit = ExitPoint(carRoot);
        heroRoot.GameObject.SetActive(true);
        heroRoot.Position = exit;
        var facing = carRoot.Forward with { Y = 0f };
        if (facing.LengthSquared() > 1e-6f) heroRoot.Rotation = Engine.Mathematics.Rotation.LookRotation(facing);

        var controller = carRoot.GameObject.GetComponent<CarController>();
        Vector3 carVelocity = controller?.Body?.Velocity ?? carRoot.GameObject.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;
        if (controller is not null)
        {
            if (controller.engineRunning || controller.IsStartingEngine) controller.ToggleEngine();
            controller.canControl = false;
            controller.steerInput = 0f;
            controller.IsSleeping = true;
            controller.throttleInput = 0f;
        }
        OnGetOutTheCar?.Invoke(hero.clf, carRoot.GameObject.GetComponent<CarLife>());

        if (knockDown || carVelocity.Length() > ThrowOutSpeed)
        {
            hero.tpc?.SetIsStandable(false);
            var bodies = heroRoot.GameObject.GetComponentsInChildren<Rigidbody>();
            foreach (var b in bodies) b.AddForce(carVelocity, ForceMode.VelocityChange);
        }
    }

    /// <summary>
    /// Where the hero steps out: 2 m to the car's right when there is room, else the left, then behind,
    /// then above the car, so he never appears inside a wall or another car.
    /// </summary>
    public static Vector3 ExitPoint(Transform car)
    {
        var tuning = car.GameObject.GetComponent<CarController>()?.tuning;
        float ride = tuning is null ? 0.5f : CarBody.RideHeight(tuning);
        float length = tuning?.BodySize.Z ?? 4f;
        float height = tuning is null ? 1.5f : tuning.BodyCenter.Y + tuning.BodySize.Y * 0.5f + ride;
        var feet = car.Position - car.Up * ride;
        Span<Vector3> candidates =
        [
            feet + car.Right * ExitSide,
            feet - car.Right * ExitSide,
            feet - car.Forward * (length * 0.5f + 1f),
            feet + Vector3.UnitY * (height + 0.2f),
        ];
        for (int i = 0; i < candidates.Length - 1; i++)
            if (IsFree(candidates[i], car)) return candidates[i];
        return candidates[^1];
    }

    private static readonly Collider[] OverlapScratch = ScratchBuffers.Of(new Collider[16]);

    /// <summary>Room for a standing person: nothing solid in two balls from knee to head height.</summary>
    private static bool IsFree(Vector3 feet, Transform car)
    {
        var physics = PhysicsSystem.Of(car.World);
        for (int k = 0; k < 2; k++)
        {
            var centre = feet + Vector3.UnitY * (k == 0 ? 0.6f : 1.4f);
            int n = physics.OverlapSphereNonAlloc(centre, 0.35f, OverlapScratch, Layers.AllLayers, QueryTriggerInteraction.Ignore);
            // The balls start 25 cm up, so the road and a kerb under his feet do not count.
            Array.Clear(OverlapScratch, 0, n);
            if (n > 0) return false;
        }
        return true;
    }
}
