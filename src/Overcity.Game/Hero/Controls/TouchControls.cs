/*
 * Builds the touch overlay in code and switches it with the player's setting. Create makes a root
 * object that carries the canvas and this behaviour, and under it one panel with the stick and the
 * buttons; Update then compares the setting with the panel's active state. Presses do not pass
 * through here: an OnScreenButton registers its named virtual button when enabled and removes it
 * when disabled, so hiding the panel withdraws the buttons as well. BuildStick and BuildButton are
 * static and need only a parent to build under, not an instance of this class.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Ui;
using Overcity.Game.Controls;
using Overcity.Game.Theme;

namespace Overcity.Game.Hero.Controls;

/// <summary>
/// The on-screen controls of a game scene: the movement stick on the left (it re-centres wherever a finger
/// or the mouse goes down in the lower left of the screen) and the jump, attack and weapon buttons on
/// the right. They are shown only while the player's "ShowTouchControls" setting is on (off by default
/// on desktop); hidden, they feed nothing.
/// </summary>
public sealed class TouchControls : Behaviour
{
    public const float StickBaseSize = 180f;
    public const float StickKnobSize = 76f;
    /// <summary>
    /// Also the default idleColor of OnScreenButton, so a released button returns to the fill it
    /// was built with.
    /// </summary>
    public static readonly Color BaseFill = UiTheme.PanelSolid.WithAlpha(0.45f);
    public static readonly Color BaseStroke = Color.Hex("#9FB3D6").WithAlpha(0.9f);
    public static readonly Color KnobStroke = Color.Hex("#FFD199");
    public const float StrokePixels = 2f;

    public GameObject? controls;
    public MobileJoystick? stick;
    public OnScreenButton? jump;
    public OnScreenButton? attack;
    public OnScreenButton? nextWeapon;

    protected override void Update()
    {
        // The panel is null until Create assigns it, and it can be destroyed while this object
        // lives on.
        if (controls is null || !controls.IsAlive()) return;
        bool show = ControlSettings.ShowTouchControls;
        if (controls.ActiveSelf != show) controls.SetActive(show);
    }

    /// <summary>Builds the controls on a canvas of their own, drawn over the game and under the menus.</summary>
    public static TouchControls Create(World world, int sortingOrder = 5)
    {
        var root = new GameObject(world, "Touch Controls");
        var canvas = UiBuilder.Canvas(root, sortingOrder);
        var panel = UiBuilder.Element("Controls", canvas.RectTransform);
        panel.Stretch();
        // Sits on the root, not on the panel it switches: on an inactive panel Update would stop
        // and could not show the controls again.
        var touch = root.AddComponent<TouchControls>();
        touch.controls = panel.GameObject;
        touch.stick = BuildStick(panel);
        // Offsets run from the bottom right corner, so negative x goes left. Attack sits 118
        // further left than jump and the weapon button 116 higher, both more than jump's size of
        // 96, which keeps the circles apart.
        touch.jump = BuildButton(panel, "Jump Button", InputNames.Jump, new Vector2(-UiTheme.SafeMargin - 8f, UiTheme.SafeMargin + 12f), 96f, VectorIcon.None);
        touch.attack = BuildButton(panel, "Attack Button", InputNames.Fire1, new Vector2(-UiTheme.SafeMargin - 126f, UiTheme.SafeMargin + 20f), 80f, GameIcons.Fists);
        touch.nextWeapon = BuildButton(panel, "Weapon Button", InputNames.NextWeapon, new Vector2(-UiTheme.SafeMargin - 24f, UiTheme.SafeMargin + 128f), 60f, GameIcons.Pistol);
        // Applies the setting once everything is built, without waiting for the first Update.
        panel.GameObject.SetActive(ControlSettings.ShowTouchControls);
        return touch;
    }

    /// <summary>A stick with its touch area over the lower left of <paramref name="parent"/>.</summary>
    public static MobileJoystick BuildStick(RectTransform parent, MobileJoystick.TypeJoystick type = MobileJoystick.TypeJoystick.MOVING)
    {
        // The touch area: the lower left of the screen, invisible but catching the pointer.
        var zone = UiBuilder.Element("Move Stick", parent);
        // With a zero SizeDelta the anchors alone set the size: 42% of the parent's width and 70%
        // of its height, at any resolution.
        zone.AnchorMin = Vector2.Zero;
        zone.AnchorMax = new Vector2(0.42f, 0.7f);
        zone.Pivot = Vector2.Zero;
        zone.AnchoredPosition = Vector2.Zero;
        zone.SizeDelta = Vector2.Zero;
        zone.GameObject.AddComponent<Image>().Color = Color.Clear;

        // The fading group is a child of the touch area, so dimming the idle stick leaves the area
        // itself alone.
        var visuals = UiBuilder.Element("Stick Visuals", zone);
        visuals.Stretch();
        var group = visuals.GameObject.AddComponent<CanvasGroup>();

        // Half the base is 90, so the centre rests at SafeMargin + 114 and the ring's edge stays
        // SafeMargin + 24 from the left and the bottom.
        var rest = new Vector2(UiTheme.SafeMargin + 24f + StickBaseSize * 0.5f, UiTheme.SafeMargin + 24f + StickBaseSize * 0.5f);
        var baseRing = Circle(visuals, "Stick Base", rest, StickBaseSize, BaseFill, BaseStroke);
        baseRing.RaycastTarget = false;
        var knob = Circle(visuals, "Stick Knob", rest, StickKnobSize, GameTheme.Orange, KnobStroke);
        knob.RaycastTarget = false;

        // Made before the joystick, which takes it as joyAnim and drives its held or idle look.
        var look = zone.GameObject.AddComponent(new JoystickLook { group = group, knob = knob.RectTransform });
        return zone.GameObject.AddComponent(new MobileJoystick
        {
            joyAnim = look,
            trBackGround = baseRing.RectTransform,
            trStick = knob.RectTransform,
            typeJoystick = type,
        });
    }

    internal static OnScreenButton BuildButton(RectTransform parent, string name, string buttonName, Vector2 offsetFromBottomRight, float size, VectorIcon icon)
    {
        var rt = UiBuilder.Element(name, parent);
        rt.Place(new Vector2(1f, 0f), offsetFromBottomRight, new Vector2(size, size));
        var body = rt.GameObject.AddComponent(new Image
        {
            Shape = ImageShape.Circle,
            Color = BaseFill,
            OutlineColor = BaseStroke,
            OutlineWidth = StrokePixels,
        });
        if (icon == VectorIcon.None)
        {
            var mark = UiBuilder.Element("Mark", rt);
            // A 20% inset on each side leaves the mark 60% of the button: 57.6 across for a size
            // of 96.
            mark.Stretch(size * 0.2f, size * 0.2f, size * 0.2f, size * 0.2f);
            mark.GameObject.AddComponent(new ChevronUpGraphic { Color = GameTheme.Orange, RaycastTarget = false });
        }
        else
        {
            var img = UiBuilder.Icon(rt, icon, size * 0.5f);
            img.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f));
        }
        // The name goes in with the initialiser because OnEnable registers whatever buttonName
        // holds then; a later change would wait for the next enable.
        return rt.GameObject.AddComponent(new OnScreenButton { buttonName = buttonName, body = body });
    }

    /// <summary>
    /// Both anchors share the parent's lower left corner, so SizeDelta is the full size, and the
    /// middle pivot makes the position the circle's centre.
    /// </summary>
    private static Image Circle(RectTransform parent, string name, Vector2 centre, float size, Color fill, Color stroke)
    {
        var rt = UiBuilder.Element(name, parent);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = centre;
        rt.SizeDelta = new Vector2(size, size);
        return rt.GameObject.AddComponent(new Image
        {
            Shape = ImageShape.Circle,
            Color = fill,
            OutlineColor = stroke,
            OutlineWidth = StrokePixels,
        });
    }
}
