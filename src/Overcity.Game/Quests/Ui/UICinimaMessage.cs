using Overcity.Game.Theme;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Channel;
using Overcity.Game.Hero;
using Overcity.Game.Localization;
using Overcity.Game.Ui;

namespace Overcity.Game.Quests.Ui;

/// <summary>
/// The cinema's offer: a short film in exchange for restored health or stamina. "Watch" asks the channel
/// for its film (the desktop shows its break screen); a film seen to the end restores the hero, raises
/// <see cref="OnViewCinima"/> and closes the panel; a film left early leaves the offer open.
/// </summary>
public sealed class UICinimaMessage : StackedDialog
{
    public const string TemplateName = "UICinimaMessage";

    public event Action? OnViewCinima;
    public bool restoreHealth;
    public bool restoreStamina;
    public Text? questionText;
    public Button? yesButton;
    public Button? exitButton;

    /// <summary>Opens the panel of template <paramref name="templateName"/> on top of the window stack.</summary>
    public static UICinimaMessage? Open(string templateName = TemplateName) => Create<UICinimaMessage>(templateName);

    protected override void Start()
    {
        yesButton?.OnClick.Add(OnClickYes);
        exitButton?.OnClick.Add(OnClickExit);
    }

    public void Setup(string text, bool restoreHealth, bool restoreStamina)
    {
        this.restoreHealth = restoreHealth;
        this.restoreStamina = restoreStamina;
        if (questionText is not null) questionText.Value = XLocalization.Get(text);
    }

    public void OnClickYes() => ClientIdeSystem.Control(ClientIde.Video, "Yes", true, Watched);

    /// <summary>The channel's answer: true when the film was seen to the end.</summary>
    public void Watched(bool seen)
    {
        if (!seen || !this.IsAlive()) return;
        var hero = CharParameters.inst;
        if (hero is { tpc: { } tpc, clf: { } life } && hero.IsAlive())
        {
            if (restoreHealth) life.RestoreHealth();
            if (restoreStamina) tpc.staminaParam = tpc.staminaMaxParam;
        }
        OnViewCinima?.Invoke();
        Close();
    }

    public void OnClickExit() => Close();

    protected override void OnBackKey() => OnClickExit();

    /// <summary>The panel's look: a ticket-gold title, the question, "Not now" and "Watch the film".</summary>
    public static void Build(GameObject root)
    {
        UiBuilder.Canvas(root);
        root.AddComponent<CanvasGroup>();
        var rt = root.GetComponent<RectTransform>()!;
        UiBuilder.Backdrop(rt);
        var panel = UiBuilder.Panel(rt, "Panel", UiTheme.PanelSolid);
        panel.SizeDelta = new Vector2(520, 260);
        panel.GetComponent<Image>()!.OutlineColor = GameTheme.Gold;
        var message = root.AddComponent<UICinimaMessage>();

        var header = UiBuilder.Element("Header", panel);
        header.AnchorMin = new Vector2(0, 1);
        header.AnchorMax = new Vector2(1, 1);
        header.Pivot = new Vector2(0.5f, 1);
        header.SizeDelta = new Vector2(-2 * UiTheme.Padding, 44);
        header.AnchoredPosition = new Vector2(0, -UiTheme.Padding + 2);
        var icon = UiBuilder.Icon(header, GameIcons.Star, 32, "CinemaIcon");
        icon.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(32, 32));
        var title = UiBuilder.Label(header, XLocalization.Get("cinema_title"), UiTheme.FontHeading, GameTheme.Gold, HorizontalAlign.Left, "TitleText");
        title.RectTransform.Stretch(44, 0, 0, 0);
        title.Wrap = false;

        var question = UiBuilder.Label(panel, "", UiTheme.FontBody, UiTheme.TextPrimary, HorizontalAlign.Center, "QuestionText");
        question.RectTransform.Stretch(UiTheme.Padding + 4, UiTheme.ButtonHeight + 2 * UiTheme.Padding + 6, UiTheme.Padding + 4, UiTheme.Padding + 56);
        question.Wrap = true;
        message.questionText = question;

        var row = UiTemplates.ButtonRow(panel);
        message.exitButton = RowButton(row, "cinema_not_now", UiTheme.Secondary, GameIcons.Close, "ExitButton");
        message.yesButton = RowButton(row, "cinema_watch", UiTheme.Primary, GameIcons.Check, "YesButton");
    }

    private static Button RowButton(RectTransform row, string key, UiTheme.ButtonStyle style, VectorIcon icon, string name)
    {
        var b = UiBuilder.Button(row, key, null, style, icon, name);
        XLocalize.Attach(b.Transform.Find("Text")!.GameObject.GetComponent<Text>()!, key);
        b.GameObject.AddComponent<LayoutElement>().PreferredWidth = 200;
        return b.GetComponent<Button>()!;
    }
}
