using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Economy.Profile;

/// <summary>
/// The HUD's level-up banner: it slides in from the top with the new level when one is gained and slides
/// away after a few seconds. Its canvas is drawn in the notifications' layer, at <see cref="order"/>, so
/// no window hides it.
/// </summary>
public sealed class LabelUpUi : Behaviour
{
    public int order = 3;
    public int layer = 3;
    public string sortingLayerName = "Notifications";
    public RectTransform? banner;
    public Text? levelText;
    public float showSeconds = 3f;
    private float shownFor = -1f;

    protected override void Start()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null) return;
        canvas.SortingOrder = order;
        canvas.SortingLayer = layer;
        if (sortingLayerName == "Notifications") canvas.SortingLayer = UiTemplates.NotificationLayer;
        banner?.GameObject.SetActive(false);
    }

    protected override void OnEnable() => AchievementsManager.OnLevelUp += Show;

    protected override void OnDisable() => AchievementsManager.OnLevelUp -= Show;

    public bool Showing => shownFor >= 0f;

    public void Show(int level)
    {
        if (banner is null) return;
        if (levelText is not null) levelText.Value = XLocalization.Get("Level") + " " + (level + 1).ToString(CultureInfo.InvariantCulture);
        banner.GameObject.SetActive(true);
        banner.AnchoredPosition = new Vector2(0f, 90f);
        Tweens.MoveAnchored(banner, new Vector2(0f, -70f), 0.45f).SetEase(Ease.OutBack).SetRealTime();
        shownFor = 0f;
    }

    protected override void Update()
    {
        if (shownFor < 0f || banner is null) return;
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor < showSeconds) return;
        shownFor = -1f;
        banner.GameObject.SetActive(false);
    }

    /// <summary>The banner on its own canvas: a gold ribbon reading "Level up!" over the new level.</summary>
    public static LabelUpUi Build(World world)
    {
        var root = new GameObject(world, "Level Up Banner");
        var canvas = UiBuilder.Canvas(root);
        var screen = canvas.RectTransform;
        var banner = UiBuilder.Panel(screen, "Banner", GameTheme.PanelSolid);
        banner.AnchorMin = banner.AnchorMax = banner.Pivot = new Vector2(0.5f, 1f);
        banner.SizeDelta = new Vector2(360f, 86f);
        banner.AnchoredPosition = new Vector2(0f, -70f);
        var img = banner.GetComponent<Image>()!;
        img.OutlineColor = GameTheme.Gold;
        img.OutlineWidth = 2f;
        img.RaycastTarget = false;
        var star = UiBuilder.Icon(banner, Ui.GameIcons.Star, 52, "Star");
        star.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(52f, 52f));
        var title = MenuKit.Label(banner, "Level Up!", UiTheme.FontHeading, GameTheme.Gold, HorizontalAlign.Left, "Title");
        title.RectTransform.Stretch(82f, 38f, 12f, 6f);
        title.Wrap = false;
        var level = UiBuilder.Label(banner, "", UiTheme.FontBody, UiTheme.TextPrimary, HorizontalAlign.Left, "Level");
        level.RectTransform.Stretch(82f, 8f, 12f, 46f);
        level.Wrap = false;
        return root.AddComponent(new LabelUpUi { banner = banner, levelText = level });
    }
}
