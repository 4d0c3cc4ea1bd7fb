using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.UI;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Overcity.Game.Ui;
using Overcity.Game.Controls;

namespace Overcity.Game.Assets.HeroLab;

/// <summary>
/// Makes the end of a lost run visible until the game menu's result screen exists: a dimmed screen and a
/// centred banner with Continue (a click, Enter or the pad's A), which grants the continue that revives
/// the hero; he gets up again as soon as the player moves. Once the fall has played out the game pauses
/// under the banner, so a dead hero cannot be walked back onto his feet.
/// </summary>
public sealed class HeroDeathBanner : Behaviour
{
    public const string TitleKey = "You lose!";
    public const string ContinueKey = "Continue";
    public const string OfferKey = "replay_offer_text";
    /// <summary>Real seconds the fall plays on under the banner before the game pauses.</summary>
    public const float SettleSeconds = 1.2f;

    private GameObject banner = null!;
    private CanvasGroup group = null!;
    private RectTransform panel = null!;
    private GameMenu? menu;
    private float pauseIn = -1f;
    private bool pausedByBanner;

    /// <summary>True while the banner is on screen.</summary>
    public bool Shown => banner.ActiveSelf;

    /// <summary>The Continue button, for the pointer and for tests.</summary>
    public Button ContinueButton { get; private set; } = null!;

    protected override void Awake()
    {
        banner = new GameObject(World, "Death Banner Canvas");
        banner.Transform.SetParent(Transform, worldPositionStays: false);
        var canvas = UiBuilder.Canvas(banner, sortingOrder: 100);
        group = banner.AddComponent<CanvasGroup>();
        var root = canvas.RectTransform;
        // The dimming layer also keeps clicks from reaching the game while the banner is up.
        UiBuilder.Backdrop(root);
        panel = UiBuilder.Panel(root, "Panel");
        // A little above the middle, so the fallen hero stays in sight below it.
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(400f, 190f));
        var accent = UiBuilder.Panel(panel, "Accent", GameTheme.Red);
        accent.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(64f, 4f));
        var title = UiBuilder.Label(panel, "", UiTheme.FontHeading, GameTheme.Red, HorizontalAlign.Center, "Title");
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(340f, UiTheme.FontHeading * 1.5f));
        XLocalize.Attach(title, TitleKey);
        var offer = UiBuilder.Label(panel, "", UiTheme.FontBody, UiTheme.TextSecondary, HorizontalAlign.Center, "Offer");
        offer.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -34f - UiTheme.FontHeading * 1.5f), new Vector2(360f, UiTheme.FontBody * 2.6f));
        XLocalize.Attach(offer, OfferKey);
        var button = UiBuilder.Button(panel, "", OnContinue, UiTheme.Primary, name: "Continue");
        button.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(200f, UiTheme.ButtonHeight + 6f));
        var label = button.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        if (label is not null) XLocalize.Attach(label, ContinueKey);
        ContinueButton = button.GameObject.GetComponent<Button>()!;
        banner.SetActive(false);
    }

    protected override void OnEnable() => GameMenu.OnReplaySuccess += Hide;

    protected override void OnDisable() => GameMenu.OnReplaySuccess -= Hide;

    protected override void Start() => Listen();

    protected override void OnDestroy()
    {
        if (menu is not null) menu.Ended -= OnPlayEnded;
        menu = null;
        Resume();
    }

    /// <summary>True while the banner holds the game paused.</summary>
    public bool PausedGame => pausedByBanner;

    protected override void Update()
    {
        // The menu may come later than the banner, or be replaced with the scene.
        if (menu is null || !menu.IsAlive()) Listen();
        if (!Shown) return;
        if (menu is null || !menu.ended)
        {
            Hide();
            return;
        }
        if (pauseIn >= 0f)
        {
            pauseIn -= Time.UnscaledDeltaTime;
            if (pauseIn < 0f && !AppInfo.Pause)
            {
                AppInfo.Pause = true;
                pausedByBanner = true;
            }
        }
        if (Input.GetButtonDown(InputNames.Submit)) OnContinue();
    }

    private void Listen()
    {
        var current = GameMenu.Instance;
        if (ReferenceEquals(current, menu)) return;
        if (menu is not null) menu.Ended -= OnPlayEnded;
        menu = current;
        if (menu is not null) menu.Ended += OnPlayEnded;
    }

    private void OnPlayEnded()
    {
        if (menu is null || menu.won) return;
        // The pointer may be locked for mouse look: the player needs it to press Continue.
        Input.MouseCaptured = false;
        banner.SetActive(true);
        pauseIn = SettleSeconds;
        group.Alpha = 0f;
        Tweens.Fade(group, 1f, UiTheme.WindowIn).SetEase(Ease.OutQuad).SetRealTime();
        panel.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        Tweens.Scale(panel.Transform, Vector3.One, UiTheme.WindowIn).SetEase(Ease.OutBack).SetRealTime();
    }

    private void OnContinue()
    {
        if (!Shown) return;
        GameMenu.Instance?.GrantContinue();
        Hide();
    }

    private void Hide()
    {
        pauseIn = -1f;
        Resume();
        if (banner.IsAlive() && banner.ActiveSelf) banner.SetActive(false);
    }

    private void Resume()
    {
        if (!pausedByBanner) return;
        pausedByBanner = false;
        AppInfo.Pause = false;
    }
}
