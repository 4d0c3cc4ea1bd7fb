using Overcity.Game.Controls;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Vehicles;
using Overcity.Game.City.Cars;

namespace Overcity.Game.City.Traffic;

/// <summary>
/// The player's hands on the wheel: throttle and reverse, steering, the handbrake and the horn from the
/// keys, the gamepad and the on-screen driving buttons, into the car being driven.
/// </summary>
public sealed class CarPlayerInput : Behaviour
{
    public const string SteeringAxis = InputNames.Steering, ThrottleAxis = InputNames.Throttle, HandbrakeButton = InputNames.Handbrake, HornButton = InputNames.Horn;
    /// <summary>On-screen buttons (virtual inputs of the driving controls).</summary>
    public const string GasButton = "Gas", BrakeButton = "Brake", LeftButton = "Steer Left", RightButton = "Steer Right";

    private static readonly SceneLookup<CarPlayerInput> lookup = new();
    private CarController? car;
    private CarAudio? audio;

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public static CarPlayerInput? inst
    #pragma warning restore IDE1006
    {
        get => lookup.Get();
    }

    public CarController? Car => car;

    protected override void Awake()
    {
        lookup.Set(this);
        // The on-screen driving buttons are known inputs even while hidden, so reading them is quiet.
        foreach (var name in OnScreenButtons) Input.RegisterVirtualButton(name);
    }

    private static readonly string[] OnScreenButtons = [GasButton, BrakeButton, LeftButton, RightButton];

    protected override void OnDestroy()
    {
        lookup.Forget(this);
    }

    /// <summary>The car the inputs drive (null: none).</summary>
    public void SetCar(CarController? controller)
    {
        if (audio.IsAlive()) audio.horn = false;
        car = controller;
        audio = controller?.GetComponent<CarAudio>();
    }

    protected override void FixedUpdate()
    {
        if (car is null || !car.IsAlive() || car.drivenByAI) return;
        float throttle = Input.GetAxis(ThrottleAxis) + (Input.GetButton(GasButton) ? 1f : 0f) - (Input.GetButton(BrakeButton) ? 1f : 0f);
        float steer = Input.GetAxis(SteeringAxis) + (Input.GetButton(RightButton) ? 1f : 0f) - (Input.GetButton(LeftButton) ? 1f : 0f);
        car.throttleInput = Math.Clamp(throttle, -1f, 1f);
        car.steerInput = Math.Clamp(steer, -1f, 1f);
        car.handbrakeInput = Input.GetButton(HandbrakeButton);
    }

    protected override void Update()
    {
        // The hero's controls sleep while he drives: the pointer's capture for the car camera is settled here.
        Hero.Controls.MouseLook.UpdateCapture();
        if (audio.IsAlive() && car.IsAlive()) audio.horn = Input.GetButton(HornButton);
    }
}
