using Overcity.Game.Ui;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Engine.Vehicles;
using Overcity.Game.Localization;

namespace Overcity.Game.City.Traffic;

/// <summary>The small dashboard while driving: the speed in km/h, the gear, and the car's health as a bar.</summary>
public sealed class CarDashboard : Behaviour
{
    private static CarDashboard? instance;

    public Text? speedText;
    public Text? unitText;
    public Image? healthBar;
    private CarController? car;
    private CarLife? life;
    private int shownSpeed = -1, shownGear = int.MinValue;
    private readonly char[] digits = new char[8];

    public static CarDashboard? inst
    {
        get
        {
            if (instance.IsAlive() && ReferenceEquals(instance.World, World.Current)) return instance;
            instance = World.Current.FindObjectOfType<CarDashboard>(includeInactive: true);
            return instance;
        }
    }

    public CarController? CurrentCar => car;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The car the dashboard shows (null: none).</summary>
    public void SetCar(CarController? controller)
    {
        car = controller;
        life = controller?.GetComponent<CarLife>();
        shownSpeed = -1;
        shownGear = int.MinValue;
        if (unitText is not null) unitText.Value = XLocalization.Get("car_kmh");
    }

    protected override void Update()
    {
        if (car is null || !car.IsAlive()) return;
        int speed = (int)MathF.Round(car.SpeedKmh);
        int gear = car.Gear;
        if ((speed != shownSpeed || gear != shownGear) && speedText is not null)
        {
            shownSpeed = speed;
            shownGear = gear;
            speedText.Value = Format(speed, gear);
        }
        if (healthBar is not null)
            healthBar.FillAmount = life is null || life.maxHealth <= 0f ? 1f : MathX.Clamp01(life.currentHealth / life.maxHealth);
    }

    /// <summary>"42 · 3" (or "R" in reverse), built without allocating beyond the shown string.</summary>
    private string Format(int speed, int gear)
    {
        int n = 0;
        speed = Math.Clamp(speed, 0, 999);
        if (speed >= 100) digits[n++] = (char)('0' + speed / 100);
        if (speed >= 10) digits[n++] = (char)('0' + speed / 10 % 10);
        digits[n++] = (char)('0' + speed % 10);
        digits[n++] = ' ';
        digits[n++] = gear < 0 ? 'R' : (char)('0' + Math.Clamp(gear, 0, 9));
        return new string(digits, 0, n);
    }

    /// <summary>The dashboard panel at the bottom centre of <paramref name="parent"/>.</summary>
    public static CarDashboard Build(RectTransform parent)
    {
        var panel = UiBuilder.Panel(parent, "Dashboard");
        panel.Place(new Vector2(0.5f, 0f), new Vector2(0f, UiTheme.SafeMargin), new Vector2(260f, 96f));
        var dash = panel.GameObject.AddComponent<CarDashboard>();
        dash.speedText = UiBuilder.Label(panel, "0 1", UiTheme.FontLargeNumber, GameTheme.TextPrimary, HorizontalAlign.Center, "Speed");
        dash.speedText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(240f, 56f));
        dash.unitText = UiBuilder.Label(panel, XLocalization.Get("car_kmh"), UiTheme.FontSmall, GameTheme.TextSecondary, HorizontalAlign.Center, "Unit");
        dash.unitText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(240f, 24f));
        dash.healthBar = UiBuilder.ProgressBar(panel, GameTheme.Red, 1f, "Car Health");
        dash.healthBar.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(220f, 12f));
        return dash;
    }
}
