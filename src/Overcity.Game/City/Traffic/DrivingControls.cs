using Overcity.Game.Ui;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Hero.Controls;
using Overcity.Game.Localization;
using Overcity.Game.Theme;

namespace Overcity.Game.City.Traffic;

/// <summary>
/// The scene's driving interface: the enter-car button (with its F hint), the dashboard, and the
/// on-screen pedals, steering and handbrake buttons, which show only when the player turns on the
/// touch controls (off on desktop), like the walking stick. Also holds the player's driving input.
/// </summary>
public sealed class DrivingControls : Behaviour
{
    public GameObject? touchButtons;

    protected override void Update()
    {
        bool show = ControlSettings.ShowTouchControls;
        if (touchButtons.IsAlive() && touchButtons.ActiveSelf != show) touchButtons.SetActive(show);
    }

    /// <summary>
    /// Builds the interface on its own canvas and the <see cref="CarEnterBtn"/> that switches between
    /// <paramref name="walkingControls"/> and the driving set.
    /// </summary>
    public static CarEnterBtn Create(World world, GameObject? walkingControls, int sortingOrder = 6)
    {
        var root = new GameObject(world, "Driving Interface");
        var canvas = UiBuilder.Canvas(root, sortingOrder);
        root.AddComponent<CarPlayerInput>();

        // The enter button, right of centre near the bottom.
        var buttonRt = UiBuilder.Element("Enter Car Button", canvas.RectTransform);
        buttonRt.Place(new Vector2(1f, 0.5f), new Vector2(-UiTheme.SafeMargin - 20f, 40f), new Vector2(150f, 64f));
        var body = buttonRt.GameObject.AddComponent(new Image
        {
            Shape = ImageShape.RoundedRectangle,
            CornerRadius = 12f,
            Color = GameTheme.Panel,
            OutlineColor = GameTheme.Orange,
            OutlineWidth = 2f,
        });
        var button = buttonRt.GameObject.AddComponent<Button>();
        button.TintTargets.Add(body);
        var key = UiBuilder.Label(buttonRt, "F", UiTheme.FontBody, GameTheme.Orange, HorizontalAlign.Center, "Key");
        key.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(36f, 40f));
        var label = UiBuilder.Label(buttonRt, XLocalization.Get("car_get_in"), UiTheme.FontBody, GameTheme.TextPrimary, HorizontalAlign.Center, "Label");
        label.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(100f, 40f));

        // The driving set: dashboard always, touch buttons when asked for.
        var driving = UiBuilder.Element("Driving Controls", canvas.RectTransform);
        driving.Stretch();
        CarDashboard.Build(driving);
        var touch = UiBuilder.Element("Driving Buttons", driving);
        touch.Stretch();
        TouchControls.BuildButton(touch, "Gas Button", CarPlayerInput.GasButton, new Vector2(-UiTheme.SafeMargin - 8f, UiTheme.SafeMargin + 12f), 96f, VectorIcon.None);
        TouchControls.BuildButton(touch, "Brake Button", CarPlayerInput.BrakeButton, new Vector2(-UiTheme.SafeMargin - 120f, UiTheme.SafeMargin + 12f), 80f, GameIcons.ChevronDown);
        TouchControls.BuildButton(touch, "Handbrake Button", CarPlayerInput.HandbrakeButton, new Vector2(-UiTheme.SafeMargin - 24f, UiTheme.SafeMargin + 124f), 60f, GameIcons.Lock);
        BuildLeftButton(touch, "Left Button", CarPlayerInput.LeftButton, UiTheme.SafeMargin + 24f);
        BuildLeftButton(touch, "Right Button", CarPlayerInput.RightButton, UiTheme.SafeMargin + 140f);
        var controls = root.AddComponent(new DrivingControls { touchButtons = touch.GameObject });
        touch.GameObject.SetActive(ControlSettings.ShowTouchControls);

        // The enter-car component sits on the interface's root, so hiding the button does not stop it.
        var enter = root.AddComponent(new CarEnterBtn
        {
            carController = driving.GameObject,
            charController = walkingControls,
            buttonVisual = buttonRt.GameObject,
            labelText = label,
        });
        button.OnClick.Add(enter.OnClick);
        _ = controls;
        return enter;
    }

    private static void BuildLeftButton(RectTransform parent, string name, string buttonName, float x)
    {
        var rt = UiBuilder.Element(name, parent);
        rt.Place(new Vector2(0f, 0f), new Vector2(x, UiTheme.SafeMargin + 24f), new Vector2(96f, 96f));
        var body = rt.GameObject.AddComponent(new Image
        {
            Shape = ImageShape.Circle,
            Color = TouchControls.BaseFill,
            OutlineColor = TouchControls.BaseStroke,
            OutlineWidth = TouchControls.StrokePixels,
        });
        rt.GameObject.AddComponent(new OnScreenButton { buttonName = buttonName, body = body });
    }
}
