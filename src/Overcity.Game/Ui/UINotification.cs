/*
 * Shows short messages as panels, each on its own copy of a registered template. Both
 * ShowNotification overloads go through Show, which makes the copy, sets the icon and hands the
 * rest to Setup; that fills in the text, starts the timer, places the panel and begins its slide.
 * From then on the copy looks after itself: the timer, a tap, or a press anywhere when
 * hideOnClickOnScreen is set, ends in Close, which destroys it. The template must be registered
 * first, as UiTemplates.RegisterAll does, or nothing is shown and the caller gets null.
 */
using System.Collections;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Rendering;
using Overcity.Engine.UI;
using Overcity.Game.Localization;

namespace Overcity.Game.Ui;

/// <summary>Where a notification sits, how it arrives and how big it is (canvas units).</summary>
public sealed class UINotificationParameters(Vector2 size, UINotificationParameters.NotificationAchor anchoredTo, UINotificationParameters.AnimationType startAnim)
{
    public enum NotificationAchor { TOP = 0, MIDDLE = 1, BOTTOM = 2 }

    /// <summary>How the panel arrives; <see cref="ALPHA"/> behaves like <see cref="NONE"/>.</summary>
    public enum AnimationType { NONE = 0, FROMTOP = 1, FROMLEFT = 2, FROMRIGHT = 3, FROMBOTTOM = 4, ALPHA = 5 }

    public NotificationAchor anchoredTo = anchoredTo;
    public AnimationType startAnim = startAnim;
    public Vector2 size = size;

    /// <summary>
    /// Each read builds a new object, so a caller may change one preset's fields without touching
    /// later ones. Small is 100 high and Big 200, on either side of the 150 at which FitLookToSize
    /// switches to the larger look.
    /// </summary>
    public static UINotificationParameters TopSmall => new(new Vector2(400, 100), NotificationAchor.TOP, AnimationType.FROMTOP);
    public static UINotificationParameters TopBig => new(new Vector2(400, 200), NotificationAchor.TOP, AnimationType.FROMTOP);
    public static UINotificationParameters MiddleSmall => new(new Vector2(400, 100), NotificationAchor.MIDDLE, AnimationType.NONE);
    public static UINotificationParameters MiddleBig => new(new Vector2(400, 200), NotificationAchor.MIDDLE, AnimationType.NONE);
    public static UINotificationParameters BottomSmall => new(new Vector2(400, 100), NotificationAchor.BOTTOM, AnimationType.FROMBOTTOM);
    public static UINotificationParameters BottomBig => new(new Vector2(400, 200), NotificationAchor.BOTTOM, AnimationType.FROMBOTTOM);
}

/// <summary>
/// A small panel with an icon and a message that springs onto the screen, stays for a while of game time
/// or until tapped, and may react to the tap. Independent of the window stack; drawn above every window.
/// </summary>
public sealed class UINotification : Behaviour, IPointerClickHandler
{
    public const string TemplateName = "UINotification";

    public delegate void UINotificationClickHandler();

    public RectTransform? notificationPanel;
    public Image? icon;
    public Text? message;
    public UINotificationClickHandler? onClick;
    public bool hideOnClickOnScreen;
    /// <summary>The primary pointer has been up at least once since the notification appeared.</summary>
    private bool pointerReleasedSinceShown;

    public static UINotification? ShowNotification(Picture? icon, string message, float showTime, bool hideOnClickOnScreen,
        UINotificationClickHandler? onClick, UINotificationParameters parameters) =>
        Show(n => n.SetIcon(icon), message, showTime, hideOnClickOnScreen, onClick, parameters);

    /// <summary>The same with one of the game's vector icons.</summary>
    public static UINotification? ShowNotification(VectorIcon icon, string message, float showTime, bool hideOnClickOnScreen,
        UINotificationClickHandler? onClick, UINotificationParameters parameters) =>
        Show(n => n.SetIcon(icon), message, showTime, hideOnClickOnScreen, onClick, parameters);

    /// <summary>
    /// Takes the icon as a delegate so that pictures and vector icons share one path for creation
    /// and failure.
    /// </summary>
    private static UINotification? Show(Action<UINotification> setIcon, string message, float showTime, bool hideOnClickOnScreen,
        UINotificationClickHandler? onClick, UINotificationParameters parameters)
    {
        if (!Templates.Contains(TemplateName))
        {
            Log.Error("[UINotification] Missing prefab");
            return null;
        }
        var go = GameObject.Instantiate(Templates.Get(TemplateName)!);
        var n = go.GetComponent<UINotification>();
        if (n is null)
        {
            Log.Error("[UINotification] Missing prefab");
            // The copy already exists here, so it is destroyed; without the component nothing
            // would ever close it.
            Destroy(go);
            return null;
        }
        setIcon(n);
        n.Setup(message, showTime, hideOnClickOnScreen, onClick, parameters);
        return n;
    }

    private void SetIcon(Picture? picture)
    {
        // A null picture leaves the star that the template starts with.
        if (picture is null || icon is null) return;
        icon.Shape = ImageShape.Picture;
        icon.Sprite = picture;
    }

    private void SetIcon(VectorIcon vector)
    {
        if (vector == VectorIcon.None || icon is null) return;
        icon.Shape = ImageShape.Icon;
        icon.Icon = vector;
    }

    public void Setup(Picture? iconPicture, string text, float showTime, bool hideOnClick, UINotificationClickHandler? click, UINotificationParameters parameters)
    {
        SetIcon(iconPicture);
        Setup(text, showTime, hideOnClick, click, parameters);
    }

    /// <summary>
    /// Meant to run once per copy: a second call would add another tap listener and start another
    /// timer beside the first.
    /// </summary>
    private void Setup(string text, float showTime, bool hideOnClick, UINotificationClickHandler? click, UINotificationParameters parameters)
    {
        if (message is not null) message.Value = XLocalization.Get(text);
        hideOnClickOnScreen = hideOnClick;
        onClick = click;
        // A press already held when the notification appears is not "touching the screen" to hide it.
        pointerReleasedSinceShown = !PointerHeld();
        // Zero or a negative time starts no timer, so only a tap, a press or a call to Close ends
        // the notification. This stands before the panel check, so a copy without a panel still
        // times out.
        if (showTime > 0) StartRoutine(CloseDelayed(showTime));
        var panel = notificationPanel;
        if (panel is null) return;
        panel.GetComponent<Button>()?.OnClick.Add(OnTapped);

        float y = parameters.anchoredTo switch
        {
            UINotificationParameters.NotificationAchor.TOP => 1f,
            UINotificationParameters.NotificationAchor.MIDDLE => 0.5f,
            _ => 0f,
        };
        // One point serves as pivot and both anchors, which lays the panel flush with its edge:
        // TOP gives (0.5, 1), the panel's top middle on the screen's top middle.
        var point = new Vector2(0.5f, y);
        panel.Pivot = point;
        panel.AnchorMin = point;
        panel.AnchorMax = point;
        panel.AnchoredPosition = Vector2.Zero;
        panel.SizeDelta = parameters.size;
        FitLookToSize(parameters.size);

        // The resting place is read only after anchors, pivot and size are set, since they decide
        // it. The panel then starts one of its own heights or widths away: a TOP panel 100 high
        // with FROMTOP begins 100 above its place, just off the screen, and slides back.
        var target = panel.Position;
        var size = parameters.size;
        panel.Position = parameters.startAnim switch
        {
            UINotificationParameters.AnimationType.FROMTOP => target + new Vector2(0, size.Y),
            UINotificationParameters.AnimationType.FROMBOTTOM => target - new Vector2(0, size.Y),
            UINotificationParameters.AnimationType.FROMLEFT => target - new Vector2(size.X, 0),
            UINotificationParameters.AnimationType.FROMRIGHT => target + new Vector2(size.X, 0),
            _ => target,
        };
        Tweens.Move(panel, target, 1f).SetEase(Ease.OutElastic).SetRealTime();
    }

    /// <summary>Big notifications get a bigger icon and message, so the extra room reads as emphasis, not emptiness.</summary>
    private void FitLookToSize(Vector2 size)
    {
        bool big = size.Y >= 150f;
        if (message is not null) message.FontSize = big ? UiTheme.FontHeading : UiTheme.FontBody;
        // The badge has no field of its own and is found as the icon's parent, so the icon must
        // stay its direct child.
        var badge = icon?.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (badge is not null) badge.SizeDelta = big ? new Vector2(84, 84) : new Vector2(56, 56);
        if (icon is not null) icon.RectTransform.SizeDelta = big ? new Vector2(54, 54) : new Vector2(36, 36);
        // The left inset clears the badge, which begins 12 in: 12 + 56 = 68 against 80, or 12 + 84
        // = 96 against 112.
        if (message is not null) message.RectTransform.Stretch(big ? 112 : 80, 6, 14, 6);
    }

    private void OnTapped()
    {
        // The handler runs while the notification still exists; if it throws, Close is not
        // reached.
        onClick?.Invoke();
        Close();
    }

    public void OnPointerClick(PointerEventData e) => OnTapped();

    public void Close() => Destroy(GameObject);

    public IEnumerator CloseDelayed(float time)
    {
        yield return new WaitForSeconds(time);
        Close();
    }

    protected override void Update()
    {
        if (!hideOnClickOnScreen) return;
        bool held = PointerHeld();
        // For a press held since the start the flag is false and nothing happens; the release sets
        // it, and the next press closes.
        if (!held) pointerReleasedSinceShown = true;
        else if (pointerReleasedSinceShown) Close();
    }

    /// <summary>
    /// With no UI system or no input this reads as not held, so no press closes the notification.
    /// </summary>
    private bool PointerHeld() => World.GetSystem<UiSystem>()?.Input?.PointerHeld ?? false;
}
