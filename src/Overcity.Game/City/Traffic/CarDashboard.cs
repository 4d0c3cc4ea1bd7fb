/*
 * Shows the driven car's speed, gear and health on a small panel that Build assembles. CarEnterBtn
 * hands over the car through SetCar on getting in and passes null on getting out. From then on
 * Update polls the car each frame, rewriting a text only when its rounded value differs from the
 * one last shown, while the health bar is set each time. Callers reach the panel through inst,
 * which caches one dashboard for the current world.
 */
using Overcity.Game.Ui;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Engine.Vehicles;
using Overcity.Game.Localization;
using Overcity.Game.Theme;

namespace Overcity.Game.City.Traffic;

/// <summary>The small dashboard while driving: the speed in km/h, the gear, and the car's health as a bar.</summary>
public sealed class CarDashboard : Behaviour
{
    static CarDashboard() => RunReset.Register<CarDashboard>(static () => instance = null);

    private static CarDashboard? instance;

    public Text? speedText;
    public Text? unitText;
    public Text? gearText;
    public Image? healthBar;
    private CarController? car;
    private CarLife? life;
    private int shownSpeed = -1, shownGear = int.MinValue;

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public static CarDashboard? inst
    #pragma warning restore IDE1006
    {
        get
        {
            // A cached dashboard counts only while alive and in the current world; otherwise the
            // search runs again, inactive objects included, and a null result is searched for anew
            // on the next read.
            if (instance.IsAlive() && ReferenceEquals(instance.World, World.Current)) return instance;
            instance = World.Current.FindObjectOfType<CarDashboard>(includeInactive: true);
            return instance;
        }
    }

    public CarController? CurrentCar => car;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the cache only if it still points here, so destroying an older dashboard leaves a
        // newer one registered.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The car the dashboard shows (null: none).</summary>
    public void SetCar(CarController? controller)
    {
        car = controller;
        life = controller?.GetComponent<CarLife>();
        // Forgetting the shown values makes the next Update write both texts, even when the new
        // car's speed and gear match the old one's.
        shownSpeed = -1;
        shownGear = int.MinValue;
        if (unitText is not null) unitText.Value = XLocalization.Get("car_kmh");
    }

    protected override void Update()
    {
        // Without a live car the texts and bar keep their last values.
        if (car is null || !car.IsAlive()) return;
        int speed = (int)MathF.Round(car.SpeedKmh);
        int gear = car.Gear;
        if (speed != shownSpeed && speedText is not null)
        {
            shownSpeed = speed;
            // The index is clamped to the table's 0 to 399: 57.6 km/h shows "58", 412 shows "399",
            // and a negative speed shows "0".
            speedText.Value = Numbers[Math.Clamp(speed, 0, Numbers.Length - 1)];
        }
        if (gear != shownGear && gearText is not null)
        {
            shownGear = gear;
            gearText.Value = gear < 0 ? "R" : Numbers[Math.Clamp(gear, 0, 9)];
        }
        // A car without CarLife, or with no positive maximum, shows a full bar, which also avoids
        // dividing by zero; 30 of 120 gives 0.25.
        if (healthBar is not null)
            healthBar.FillAmount = life is null || life.maxHealth <= 0f ? 1f : MathX.Clamp01(life.currentHealth / life.maxHealth);
    }

    /// <summary>The numbers a dashboard shows, made once so a steady frame allocates nothing.</summary>
    private static readonly string[] Numbers = Enumerable.Range(0, 400).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The dashboard panel at the bottom centre of <paramref name="parent"/>.</summary>
    public static CarDashboard Build(RectTransform parent)
    {
        // Bottom left, clear above the minimap's corner (and the on-screen steering buttons when shown).
        var panel = UiBuilder.Panel(parent, "Dashboard");
        panel.Place(new Vector2(0f, 0f), new Vector2(UiTheme.SafeMargin + 8f, UiTheme.SafeMargin + MiniMapHud.SlotSize + 12f), new Vector2(200f, 96f));
        var dash = panel.GameObject.AddComponent<CarDashboard>();
        dash.speedText = UiBuilder.Label(panel, "0", UiTheme.FontLargeNumber, GameTheme.TextPrimary, HorizontalAlign.Right, "Speed");
        dash.speedText.RectTransform.Place(new Vector2(0f, 1f), new Vector2(10f, -6f), new Vector2(110f, 56f));
        dash.unitText = UiBuilder.Label(panel, XLocalization.Get("car_kmh"), UiTheme.FontSmall, GameTheme.TextSecondary, HorizontalAlign.Left, "Unit");
        dash.unitText.RectTransform.Place(new Vector2(0f, 1f), new Vector2(126f, -34f), new Vector2(70f, 24f));
        dash.gearText = UiBuilder.Label(panel, "1", UiTheme.FontBody, GameTheme.Orange, HorizontalAlign.Left, "Gear");
        dash.gearText.RectTransform.Place(new Vector2(0f, 1f), new Vector2(126f, -8f), new Vector2(40f, 28f));
        dash.healthBar = UiBuilder.ProgressBar(panel, GameTheme.Red, 1f, "Car Health");
        // The returned image is the part whose FillAmount changes, so its parent is placed to move
        // the bar as a whole.
        dash.healthBar.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(176f, 12f));
        return dash;
    }
}
