using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;

namespace Overcity.Game.Ui;

/// <summary>
/// What the three dialog boxes share: they are created from a template, join the window stack, ease in,
/// and close through <see cref="Close"/>. While on top, the back key takes the dismissing path.
/// </summary>
public abstract class StackedDialog : Behaviour
{
    protected Canvas? canvas;

    /// <summary>The dialog's own canvas.</summary>
    public Canvas? Canvas => canvas;

    protected override void Awake() => canvas = GetComponent<Canvas>();

    public void Close()
    {
        if (canvas is not null) UIManager.Remove(canvas);
        Destroy(GameObject);
    }

    protected override void Update()
    {
        if (canvas is not null && UIManager.isTopWindow(canvas) && BackKey.WentDown) OnBackKey();
    }

    /// <summary>The back key while this dialog is on top.</summary>
    protected abstract void OnBackKey();

    /// <summary>Creates the template's object and puts it on top of the window stack.</summary>
    protected static T? Create<T>(string templateName) where T : StackedDialog
    {
        var template = Templates.Get(templateName);
        if (template is null) return null;
        var go = GameObject.Instantiate(template);
        var dialog = go.GetComponent<T>();
        var own = go.GetComponent<Canvas>();
        if (dialog is null || own is null)
        {
            Engine.Diagnostics.Log.Error($"[{typeof(T).Name}] The template \"{templateName}\" has no {(dialog is null ? typeof(T).Name : "canvas")}.");
            Destroy(go);
            return null;
        }
        UIManager.SetToFront(own);
        go.Transform.LocalScale = Vector3.One;
        go.Transform.SetAsLastSibling();
        dialog.PlayAppear();
        return dialog;
    }

    /// <summary>
    /// Makes the panel as tall as its text needs (between the given bounds and never taller than the
    /// screen), so a short question gets a compact box and a long description still fits.
    /// </summary>
    protected void FitPanelTo(Text? text, float minHeight, float maxHeight)
    {
        var panel = Transform.Find("Panel")?.GameObject.GetComponent<RectTransform>();
        if (panel is null || text is null || canvas is null) return;
        var ui = UiSystem.For(World);
        float ppu = canvas.ScaleFactor;
        float minPx = GetComponent<CanvasScaler>()?.MinimumFontPixelsFor(ui.ScreenSize) ?? 0f;
        var margins = -text.RectTransform.SizeDelta; // the text is stretched: the panel's size minus these
        float widthUnits = panel.SizeDelta.X - margins.X;
        if (ppu <= 0 || widthUnits <= 0) return;
        float textUnits = text.LayoutFor(ui.Metrics, ppu, minPx, new Vector2(widthUnits * ppu, 100000f)) / ppu;
        float screenLimit = canvas.RectTransform.Rect.Height - 2 * UiTheme.SafeMargin;
        float height = Math.Clamp(textUnits + margins.Y + 8f, minHeight, MathF.Max(minHeight, MathF.Min(maxHeight, screenLimit)));
        panel.SizeDelta = panel.SizeDelta with { Y = height };
    }

    private void PlayAppear()
    {
        var panel = Transform.Find("Panel");
        var group = GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.Alpha = 0f;
            Tweens.Fade(group, 1f, UiTheme.WindowIn).SetEase(Ease.OutQuad).SetRealTime();
        }
        if (panel is not null)
        {
            panel.LocalScale = new Vector3(0.92f, 0.92f, 1f);
            Tweens.Scale(panel, Vector3.One, UiTheme.WindowIn).SetEase(Ease.OutBack).SetRealTime();
        }
    }
}

/// <summary>A message with one button that closes it.</summary>
public sealed class AlertWindow : StackedDialog
{
    public const string TemplateName = "AlertWindow";

    public Button? okButton;
    public Text? alertText;

    public static AlertWindow? Show(string text)
    {
        var dialog = Create<AlertWindow>(TemplateName);
        if (dialog is null) return null;
        dialog.okButton?.OnClick.Add(dialog.Close);
        if (dialog.alertText is not null) dialog.alertText.Value = text;
        dialog.FitPanelTo(dialog.alertText, 170f, 480f);
        return dialog;
    }

    protected override void OnBackKey() => Close();
}

/// <summary>A question with accept and discard buttons.</summary>
public sealed class DialogWindow : StackedDialog
{
    public const string TemplateName = "DialogWindow";

    public delegate void AcceptHadler();
    public delegate void DiscardHandler();

    public Button? acceptButton;
    public Button? discardButton;
    public Text? questionText;
    private DiscardHandler? onDiscard;

    public static DialogWindow? Show(string text, AcceptHadler? OnAccept, DiscardHandler? OnDiscard)
    {
        var dialog = Create<DialogWindow>(TemplateName);
        if (dialog is null) return null;
        dialog.onDiscard = OnDiscard;
        dialog.acceptButton?.OnClick.Add(() => { OnAccept?.Invoke(); dialog.Close(); });
        dialog.discardButton?.OnClick.Add(dialog.Discard);
        if (dialog.questionText is not null) dialog.questionText.Value = text;
        dialog.FitPanelTo(dialog.questionText, 180f, 480f);
        return dialog;
    }

    private void Discard()
    {
        onDiscard?.Invoke();
        Close();
    }

    /// <summary>The back key answers "no".</summary>
    protected override void OnBackKey() => Discard();
}

/// <summary>
/// A quest offer: title, description, gold and experience reward, and the buttons the caller asked for.
/// The back key declines it, and closes it even when it has neither button, so it can never block the game.
/// </summary>
public sealed class UrbDialogWindow : StackedDialog
{
    public const string TemplateName = "UrbDialogWindow";

    public delegate void AcceptHadler();
    public delegate void DiscardHandler();

    public Button? acceptButton;
    public Button? discardButton;
    public Text? expText;
    public Text? goldText;
    public Text? titleText;
    public Text? descrText;
    private DiscardHandler? onDiscard;

    public static UrbDialogWindow? Show(string title, string descr, int goldAward, int xpAward, AcceptHadler? OnAccept, DiscardHandler? OnDiscard)
    {
        var dialog = Create<UrbDialogWindow>(TemplateName);
        if (dialog is null) return null;
        dialog.discardButton?.GameObject.SetActive(OnDiscard is not null);
        dialog.acceptButton?.GameObject.SetActive(OnAccept is not null);
        dialog.onDiscard = OnDiscard;
        dialog.acceptButton?.OnClick.Add(() => { OnAccept?.Invoke(); dialog.Close(); });
        dialog.discardButton?.OnClick.Add(dialog.Discard);
        if (dialog.descrText is not null) dialog.descrText.Value = descr;
        if (dialog.titleText is not null) dialog.titleText.Value = title;
        if (dialog.goldText is not null) dialog.goldText.Value = goldAward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (dialog.expText is not null) dialog.expText.Value = xpAward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        dialog.FitPanelTo(dialog.descrText, 240f, 520f);
        return dialog;
    }

    private void Discard()
    {
        onDiscard?.Invoke();
        Close();
    }

    protected override void OnBackKey() => Discard();
}
