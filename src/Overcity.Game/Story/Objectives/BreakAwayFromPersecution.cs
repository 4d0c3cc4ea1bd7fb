using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Engine.UI;
using Overcity.Engine.Vehicles;
using Overcity.Game.City.Traffic;
using Overcity.Game.Hero;
using Overcity.Game.Quests;

namespace Overcity.Game.Story.Objectives;

/// <summary>
/// "Shake off the chase": a car that hunts the hero (it drives at the game's camera, which rides with
/// him on foot and in a car). A slider on screen shows how far ahead he is; once it passes
/// <see cref="distanceToEscape"/> he has got away and the quest is won.
/// </summary>
public sealed class BreakAwayFromPersecution : Behaviour
{
    public GameObject? dialogWin;
    public Slider? slider;
    public Transform? target;
    public float value;
    public Template? dialogWindow;
    public float distanceToEscape = 150f;
    public Vector3 offset = new(0f, 0f, 40f);

    private CarAIDriver? driver;
    private bool escaped;

    protected override void Start()
    {
        target = Camera.Main?.Transform;
        driver = GetComponent<CarAIDriver>();
        if (GetComponent<CarController>() is { } car && !car.engineRunning) StartRoutine(car.StartEngine());
        if (dialogWindow is not null)
        {
            dialogWin = World.Instantiate(dialogWindow);
            slider = dialogWin.GetComponentInChildren<Slider>(includeInactive: true);
        }
        if (slider is not null) slider.MaxValue = distanceToEscape;
        if (target is not null)
        {
            Transform.Position = target.Position - offset;
            TrafficCars.RaiseToRideHeight(GameObject);
        }
    }

    protected override void Update()
    {
        if (escaped) return;
        if (target is not null && target.IsAlive() && driver is not null) driver.target = target;
        UpdateSlider();
    }

    public void UpdateSlider()
    {
        if (target is null || !target.IsAlive()) return;
        value = Vector3.Distance(Transform.Position, target.Position);
        if (slider is not null) slider.Value = MathF.Min(value, slider.MaxValue);
        if ((slider?.MaxValue ?? distanceToEscape) >= value) return;
        escaped = true;
        if (dialogWin.IsAlive()) Destroy(dialogWin!);
        QuestLookup.Nearest(this)?.Completed(true);
    }

    /// <summary>Chases the hero on foot, else the car the chase camera follows (nothing calls it; kept for quest content).</summary>
    public void UpdateTarget()
    {
        if (CharParameters.inst is { } hero && hero.GameObject.ActiveInHierarchy) target = hero.Transform;
        else if (CarCamera.Instance?.playerCar is { } car) target = car;
        else Log.Info("player died");
    }

    protected override void OnDestroy()
    {
        if (dialogWin.IsAlive()) Destroy(dialogWin!);
    }
}
