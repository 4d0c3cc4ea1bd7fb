/*
 * Builds a modal box entirely in code and reports the player's choice through a callback. Show
 * creates a root object with its own canvas, hands the choices to the component and lets Build lay
 * out title, body and buttons. Enabling the component registers it with ChannelModals, which holds
 * the game's pause and decides which dialog answers the back key. A click or the back key ends in
 * Pick, which closes the box first and then runs the chosen action.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Localization;
using Overcity.Game.Ui;
using Overcity.Game.Theme;

namespace Overcity.Game.Channel;

/// <summary>
/// A modal box of the desktop host (quit, privacy policy, sign-out, alerts): a title, a text and a row of
/// buttons. It pauses the game while open; the back key picks the last button.
/// </summary>
public sealed class ChannelDialog : Behaviour
{
    /// <summary>
    /// Key is both the button's text key and its object name. A null Action makes a button that
    /// just closes the dialog.
    /// </summary>
    public readonly record struct Choice(string Key, UiTheme.ButtonStyle Style, Action? Action);

    public const int SortingOrder = 900;

    private readonly List<Choice> choices = [];
    /// <summary>
    /// Set once and not cleared, so a second click or key press before the object is really
    /// destroyed has no effect.
    /// </summary>
    private bool closed;

    public RectTransform? Panel { get; private set; }
    public IReadOnlyList<Choice> Choices => choices;

    /// <summary>Opens a dialog; texts are keys of the text table (a text that is no key shows as it is).</summary>
    public static ChannelDialog Show(string titleKey, IReadOnlyList<string> bodyKeys, params Choice[] choices) =>
        Show(titleKey, bodyKeys, bodyIsKeys: true, choices);

    /// <summary>Opens a dialog whose body is either keys or texts already in the player's language.</summary>
    public static ChannelDialog Show(string titleKey, IReadOnlyList<string> body, bool bodyIsKeys, params Choice[] choices)
    {
        var root = new GameObject("Channel dialog");
        // Keeps the question open across a scene change, so the pause it holds still ends through
        // the dialog itself.
        Component.DontDestroyOnLoad(root);
        var canvas = UiBuilder.Canvas(root, SortingOrder);
        var dialog = root.AddComponent<ChannelDialog>();
        // The choices must be in place before Build, which makes one button for each of them.
        dialog.choices.AddRange(choices);
        dialog.Build(canvas.RectTransform, titleKey, body, bodyIsKeys);
        return dialog;
    }

    private void Build(RectTransform screen, string titleKey, IReadOnlyList<string> bodyKeys, bool bodyIsKeys)
    {
        UiBuilder.Backdrop(screen);
        // One short question sits in the middle; several paragraphs read as a left-aligned page.
        bool page = bodyKeys.Count > 2;
        const float ParagraphHeight = 36f, ParagraphGap = 6f;
        // Four paragraphs need 4 × 36 + 3 × 6 + 12 = 174; one or two share a fixed 72.
        float bodyHeight = page ? bodyKeys.Count * ParagraphHeight + (bodyKeys.Count - 1) * ParagraphGap + 12f : 72f;
        var panel = UiBuilder.Panel(screen, "Dialog", UiTheme.PanelSolid);
        // The 64 on top and the button height plus two paddings below are the same insets the body
        // uses further down, which leaves the body exactly bodyHeight. Change them together.
        panel.SizeDelta = new Vector2(page ? 640 : 460, 64 + bodyHeight + UiTheme.ButtonHeight + UiTheme.Padding * 2);
        Panel = panel;

        var accent = UiBuilder.Element("Accent", panel);
        accent.AnchorMin = new Vector2(0, 1);
        accent.AnchorMax = new Vector2(1, 1);
        accent.Pivot = new Vector2(0.5f, 1);
        // With anchors at both sides the width is relative to the panel: a negative value makes
        // the stripe that much shorter, clear of the rounded corners.
        accent.SizeDelta = new Vector2(-2 * UiTheme.Radius - 8, 3);
        accent.AnchoredPosition = new Vector2(0, -1);
        accent.GameObject.AddComponent<Image>().Color = GameTheme.Orange;

        var title = UiBuilder.Label(panel, "", UiTheme.FontHeading, GameTheme.Gold, HorizontalAlign.Center, "Title");
        title.RectTransform.AnchorMin = new Vector2(0, 1);
        title.RectTransform.AnchorMax = new Vector2(1, 1);
        title.RectTransform.Pivot = new Vector2(0.5f, 1);
        title.RectTransform.AnchoredPosition = new Vector2(0, -UiTheme.Padding);
        title.RectTransform.SizeDelta = new Vector2(-2 * UiTheme.Padding, 36);
        title.Wrap = false;
        if (titleKey.Length > 0) XLocalize.Attach(title, titleKey);

        var body = UiBuilder.Element("Body", panel);
        body.Stretch(UiTheme.Padding + 8, UiTheme.ButtonHeight + UiTheme.Padding * 2, UiTheme.Padding + 8, 64);
        var layout = body.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = ParagraphGap;
        layout.Alignment = page ? LayoutAlign.Start : LayoutAlign.Center;
        foreach (var key in bodyKeys)
        {
            var line = UiBuilder.Label(body, "", UiTheme.FontBody, UiTheme.TextPrimary, page ? HorizontalAlign.Left : HorizontalAlign.Center, "Text");
            line.RectTransform.SizeDelta = new Vector2(0, page ? ParagraphHeight : bodyHeight);
            line.VerticalAlignment = page ? VerticalAlign.Top : VerticalAlign.Middle;
            if (bodyIsKeys) XLocalize.Attach(line, key);
            else line.Value = key;
        }

        var row = UiBuilder.Element("Buttons", panel);
        row.AnchorMin = new Vector2(0, 0);
        row.AnchorMax = new Vector2(1, 0);
        row.Pivot = new Vector2(0.5f, 0);
        row.AnchoredPosition = new Vector2(0, UiTheme.Padding);
        row.SizeDelta = new Vector2(-2 * UiTheme.Padding, UiTheme.ButtonHeight);
        var rowLayout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Spacing = UiTheme.Spacing;
        rowLayout.Alignment = LayoutAlign.Center;
        foreach (var choice in choices)
        {
            var c = choice;
            var button = UiBuilder.Button(row, "", () => Pick(c), c.Style, name: c.Key);
            button.SizeDelta = new Vector2(160, UiTheme.ButtonHeight);
            XLocalize.Attach(button.GetComponentInChildren<Text>()!, c.Key);
        }
        // Real time, because the dialog itself pauses the game.
        Tweens.Scale(panel.Transform, Vector3.One, UiTheme.WindowIn).SetRealTime().SetEase(Ease.OutBack);
        panel.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
    }

    protected override void OnEnable() => ChannelModals.Opened(this);

    protected override void Update()
    {
        // Callers should put the harmless answer last, as the sign-out question does with
        // "Cancel". A dialog without choices ignores the back key.
        if (!closed && choices.Count > 0 && ChannelModals.IsTop(this) && UiSystem.For(World).BackPressed) Pick(choices[^1]);
    }

    /// <summary>Chooses one of the buttons, as a click would.</summary>
    public void Pick(Choice choice)
    {
        if (closed) return;
        // Closing comes first so that an action which opens another dialog finds this one gone
        // from ChannelModals and its hold on the pause already settled.
        Close();
        choice.Action?.Invoke();
    }

    public void Close()
    {
        if (closed) return;
        closed = true;
        // Leaves the list now instead of waiting for destruction, so the screen below becomes the
        // top one at once, or the pause ends.
        ChannelModals.Closed(this);
        Destroy(GameObject);
    }

    /// <summary>
    /// Covers an object destroyed without Close, which would otherwise leave the game paused. After
    /// Close the repeated call changes nothing, as the screen is no longer listed.
    /// </summary>
    protected override void OnDestroy()
    {
        closed = true;
        ChannelModals.Closed(this);
    }
}
