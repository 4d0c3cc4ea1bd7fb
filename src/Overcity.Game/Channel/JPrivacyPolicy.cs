/*
 * Runs the first scene's start-up: Awake makes sure of a panel, then Start hides it, fits the
 * parent canvas scaler to the screen's shape and asks for the game scene. The panel's buttons call
 * back into this component. Reading the policy and exiting go out as channel commands, while
 * agreeing stores the answer and loads that same scene.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Localization;
using Overcity.Game.Ui;
using Overcity.Game.Theme;

namespace Overcity.Game.Channel;

/// <summary>
/// The privacy-policy gate of the first scene. It opens the game at once; its view (policy, agree, exit)
/// stays hidden unless something shows it.
/// </summary>
public sealed class JPrivacyPolicy : Behaviour
{
    /// <summary>
    /// Key and value go into the player's saved preferences, so changing either one stops matching
    /// agreements stored earlier.
    /// </summary>
    public const string AgreedKey = "Agree to the privacy policy";
    public const string AgreedValue = "Agreed";
    public const int GameSceneIndex = 1;

    /// <summary>The gate's panel; built when the component wakes unless one was given.</summary>
    public RectTransform? view;

    protected override void Awake()
    {
        if (view is null) view = BuildView();
    }

    protected override void Start()
    {
        view?.GameObject.SetActive(false);
        var scaler = GetComponentInParent<CanvasScaler>();
        if (scaler is not null)
        {
            var screen = UiSystem.For(World).ScreenSize;
            // A 1920 by 1080 screen gives match 1 and reference 1024 by 576; a 1080 by 1920 one
            // gives 0 and 576 by 1024. The comparison is strict, so a square screen counts as
            // portrait.
            bool landscape = screen.Y < screen.X;
            scaler.MatchWidthOrHeight = landscape ? 1f : 0f;
            scaler.ReferenceResolution = landscape ? new Vector2(1024, 576) : new Vector2(576, 1024);
            scaler.PortraitReferenceResolution = null;
        }
        OpenGame();
    }

    public void Show() => view?.GameObject.SetActive(true);

    public void ShowPolicy() => ClientIdeSystem.Control(ClientIde.Yscl);

    public void Exit() => ClientIdeSystem.Control(ClientIde.Quit);

    public void Enter()
    {
        PrefStore.SetString(AgreedKey, AgreedValue);
        OpenGame();
    }

    private void OpenGame() => World.Scenes.LoadScene(GameSceneIndex);

    /// <summary>
    /// Needs a RectTransform on this component's own object to hang the panel on; without one it
    /// returns null and view stays null, which Start and Show tolerate.
    /// </summary>
    private RectTransform? BuildView()
    {
        var parent = GetComponent<RectTransform>();
        if (parent is null) return null;
        var panel = UiBuilder.Panel(parent, "Privacy gate", UiTheme.PanelSolid);
        panel.SizeDelta = new Vector2(520, 240);
        var title = UiBuilder.Label(panel, "", UiTheme.FontHeading, GameTheme.Gold, HorizontalAlign.Center, "Title");
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -UiTheme.Padding), new Vector2(480, 36));
        XLocalize.Attach(title, "Privacy policy");
        var intro = UiBuilder.Label(panel, "", UiTheme.FontBody, UiTheme.TextPrimary, HorizontalAlign.Center, "Intro");
        intro.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(480, 70));
        XLocalize.Attach(intro, "privacy_intro");
        var row = UiBuilder.Element("Buttons", panel);
        // Three 150-wide buttons take 450 of the 488, leaving 38 for the gaps; a fourth would not
        // fit.
        row.Place(new Vector2(0.5f, 0), new Vector2(0, UiTheme.Padding), new Vector2(488, UiTheme.ButtonHeight));
        row.GameObject.AddComponent<HorizontalLayoutGroup>().Alignment = LayoutAlign.Center;
        AddButton(row, "Privacy policy", ShowPolicy, UiTheme.Secondary);
        AddButton(row, "Exit", Exit, UiTheme.Secondary);
        AddButton(row, "Agree and play", Enter, UiTheme.Primary);
        return panel;
    }

    private static void AddButton(RectTransform row, string key, Action onClick, UiTheme.ButtonStyle style)
    {
        // The text key doubles as the object's name, and the label starts empty because XLocalize
        // supplies its words.
        var b = UiBuilder.Button(row, "", onClick, style, name: key);
        b.SizeDelta = new Vector2(150, UiTheme.ButtonHeight);
        XLocalize.Attach(b.GetComponentInChildren<Text>()!, key);
    }
}
