/*
 * Shows a passing message on its own canvas, which Show builds in code and Update fades and
 * finally destroys. It does not register with ChannelModals, so it neither pauses the game nor
 * takes the back key.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;

namespace Overcity.Game.Channel;

/// <summary>A short message near the bottom of the screen that fades in and out on real time.</summary>
public sealed class ChannelToast : Behaviour
{
    public const float ShowSeconds = 2.5f;
    private const float FadeSeconds = 0.25f;

    private float age;
    private CanvasGroup? group;

    public string Message { get; private set; } = "";

    public static ChannelToast Show(string text)
    {
        var root = new GameObject("Toast");
        Component.DontDestroyOnLoad(root);
        // Sorts at 920, above the dialogs' 900.
        var canvas = UiBuilder.Canvas(root, ChannelDialog.SortingOrder + 20);
        canvas.SortingLayer = 1;
        var toast = root.AddComponent(new ChannelToast { Message = text ?? "" });
        toast.group = root.AddComponent<CanvasGroup>();
        toast.group.Alpha = 0f;
        // Clicks pass through to whatever lies beneath the message.
        toast.group.BlocksRaycasts = false;

        var pill = UiBuilder.Panel(canvas.RectTransform, "Pill", UiTheme.PanelRaised.WithAlpha(0.95f));
        pill.Place(new Vector2(0.5f, 0), new Vector2(0, 72), new Vector2(520, 48));
        // Half the height of 48, which makes the ends fully round.
        pill.GetComponent<Image>()!.CornerRadius = 24;
        var label = UiBuilder.Label(pill, toast.Message, UiTheme.FontBody, UiTheme.TextPrimary, HorizontalAlign.Center, "Text");
        label.RectTransform.Stretch(UiTheme.Padding, 4, UiTheme.Padding, 4);
        return toast;
    }

    protected override void Update()
    {
        age += World.Clock.UnscaledDeltaTime;
        // The nearer end of the lifetime sets the opacity: at 0.1 s it is 0.1 / 0.25 = 0.4, at 1 s
        // it is capped at 1, and at 2.4 s it is 0.4 again.
        if (group is not null)
            group.Alpha = Math.Clamp(Math.Min(age, ShowSeconds - age) / FadeSeconds, 0f, 1f);
        if (age >= ShowSeconds) Destroy(GameObject);
    }
}
