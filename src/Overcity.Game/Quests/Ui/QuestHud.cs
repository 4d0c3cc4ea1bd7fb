/*
 * Builds the quest widgets in code and wires them to the components that keep them current.
 * QuestHud.Build adds a QuestUI and lets the builders fill its fields; QuestUI then shows, hides
 * and writes those widgets as quest events arrive. QuestKeyHint, Pulse and FitRunningPanel need no
 * events: they poll per frame for the bound key, the button's scale and the panel's height. The
 * job banner and rating chip bypass QuestUI, since JobBannerBinding hands them to the
 * JobsGenerator of its own world when one turns up.
 */
using Overcity.Game.Theme;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Controls;
using Overcity.Game.Features;
using Overcity.Game.Localization;
using Overcity.Game.Quests.Jobs;
using Overcity.Game.Quests.Route;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Settings;

namespace Overcity.Game.Quests.Ui;

/// <summary>
/// Lays the quests' displays into the HUD's free places: the quest button with its key on the right
/// edge, the running quest's panel below the bars, the job banner with its bar at the top, the rating
/// chip above the quest button, the ending text at the bottom, and the route on the minimap.
/// </summary>
public static class QuestHud
{
    public const string QuestButtonName = "Quest Button";
    public const string QuestPanelName = "Quest Panel";
    public const string JobBannerName = "Job Banner";
    public const string RatingName = "Rating";
    public const string DoneTextName = "Quest Ending";

    public static void Build(HudSlots slots)
    {
        var root = UiBuilder.Element("Quest HUD", slots.Hud);
        root.Stretch();
        // Made before the builders because three of them store widgets in its fields. Those fields
        // must be filled by the time QuestUI.Start runs, as it hides the widgets and attaches the
        // click handlers there; a field still null is skipped.
        var ui = root.GameObject.AddComponent<QuestUI>();
        BuildQuestButton(slots.RightEdge, ui);
        BuildRunningPanel(slots.BelowBars, ui);
        BuildDoneText(slots.BottomMiddle, ui);
        BuildJobBanner(slots.TopMiddle, slots.RightEdge);
        MinimapRoute.Build(slots.Minimap);
    }

    private static void BuildQuestButton(RectTransform edge, QuestUI ui)
    {
        var button = UiBuilder.Element(QuestButtonName, edge);
        // Under the rating chip, above the car button that shares the right edge.
        button.Place(new Vector2(1f, 1f), new Vector2(0f, -46f), new Vector2(80f, 86f));
        var body = button.GameObject.AddComponent(new Image
        {
            Shape = ImageShape.RoundedRectangle, CornerRadius = 14f, Color = UiTheme.PanelSolid.WithAlpha(0.95f),
            OutlineColor = GameTheme.Gold, OutlineWidth = 2.5f,
        });
        var b = button.GameObject.AddComponent<Button>();
        // The button tints this body, and the body is also what receives the pointer: the icon,
        // key chip and key text on top of it switch their raycasts off so they don't take the
        // click.
        b.TintTargets.Add(body);
        var icon = UiBuilder.Icon(button, GameIcons.Quest, 42, "Icon");
        icon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(42f, 42f));
        icon.RaycastTarget = false;
        var keyChip = UiBuilder.Panel(button, "Key", GameTheme.Gold);
        keyChip.Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(34f, 22f));
        var keyImage = keyChip.GetComponent<Image>()!;
        keyImage.RaycastTarget = false;
        // "J" stands only until QuestKeyHint finds the binding and writes the current key.
        var key = UiBuilder.Label(keyChip, "J", UiTheme.FontSmall, UiTheme.PanelSolid, HorizontalAlign.Center, "Key Text");
        key.RectTransform.Stretch();
        key.Wrap = false;
        key.RaycastTarget = false;
        button.GameObject.AddComponent(new QuestKeyHint { label = key });
        // The target is the whole button, so icon and key chip scale with it.
        button.GameObject.AddComponent(new Pulse { target = button });
        ui.questButton = b;
        ui.questButtonImage = icon;
    }

    private static void BuildRunningPanel(RectTransform belowBars, QuestUI ui)
    {
        var panel = UiBuilder.Panel(belowBars, QuestPanelName, UiTheme.Panel);
        // The width holds the 278 wide header with 6 on either side. The height is just a start
        // value, because FitRunningPanel sets it from the visible counters.
        panel.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(290f, 100f));
        var image = panel.GetComponent<Image>()!;
        image.OutlineColor = GameTheme.Gold.WithAlpha(0.8f);
        image.RaycastTarget = false;

        // The header is the info button: the quest's icon, its title and an "i".
        var header = UiBuilder.Element("Info Button", panel);
        header.Place(new Vector2(0f, 1f), new Vector2(6f, -6f), new Vector2(278f, 34f));
        var headerBody = header.GameObject.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 8f, Color = UiTheme.PanelRaised });
        var info = header.GameObject.AddComponent<Button>();
        info.TintTargets.Add(headerBody);
        var icon = UiBuilder.Icon(header, GameIcons.Quest, 22, "Icon");
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(22f, 22f));
        icon.RaycastTarget = false;
        var title = UiBuilder.Label(header, "", UiTheme.FontSmall * 1.1f, GameTheme.Gold, HorizontalAlign.Left, "Title");
        // Insets that clear both neighbours: the icon ends 8 + 22 = 30 from the left, and the "i"
        // takes 6 + 24 = 30 from the right.
        title.RectTransform.Stretch(36f, 0f, 34f, 0f);
        title.Wrap = false;
        title.RaycastTarget = false;
        var more = UiBuilder.Label(header, "i", UiTheme.FontBody, UiTheme.TextSecondary, HorizontalAlign.Center, "More");
        more.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(24f, 28f));
        more.RaycastTarget = false;

        var time = Row(panel, GameIcons.Energy, "Time Text");
        var enemies = Row(panel, GameIcons.Fists, "Enemies Text");
        ui.infoButton = info;
        ui.titleText = title;
        ui.titleIcon = icon;
        ui.timeText = time;
        ui.enemyText = enemies;
        ui.runningPanel = panel.GameObject;
        panel.GameObject.AddComponent(new FitRunningPanel { panel = panel, time = time, enemies = enemies });
    }

    /// <summary>A counter's line: the text, with its icon hanging to its left (both shown and hidden as one object).</summary>
    private static Text Row(RectTransform panel, VectorIcon icon, string name)
    {
        var label = UiBuilder.Label(panel, "", UiTheme.FontSmall * 1.15f, UiTheme.TextPrimary, HorizontalAlign.Left, name);
        // Both counters start on the same line, 46 below the panel's top; FitRunningPanel moves
        // the enemies' line down when the timer shows too. The icon, at -26 from the text's left
        // edge, lands 40 - 26 = 14 inside the panel.
        label.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -46f), new Vector2(240f, 24f));
        label.Wrap = false;
        label.RaycastTarget = false;
        var ic = UiBuilder.Icon(label.RectTransform, icon, 18, "Icon");
        ic.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-26f, 0f), new Vector2(18f, 18f));
        ic.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Text and box go to QuestUI separately because it switches both, at the start and around each
    /// ending text. The box keeps its size, so a long text wraps within 520 - 32 = 488 units.
    /// </summary>
    private static void BuildDoneText(RectTransform bottom, QuestUI ui)
    {
        var panel = UiBuilder.Panel(bottom, DoneTextName, UiTheme.PanelSolid.WithAlpha(0.92f));
        panel.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(520f, 58f));
        var image = panel.GetComponent<Image>()!;
        image.OutlineColor = GameTheme.Gold;
        image.RaycastTarget = false;
        var label = UiBuilder.Label(panel, "", UiTheme.FontBody, GameTheme.Gold, HorizontalAlign.Center, "Text");
        label.RectTransform.Stretch(16f, 4f, 16f, 4f);
        label.Wrap = true;
        label.RaycastTarget = false;
        ui.doneText = label;
        ui.doneBox = panel.GameObject;
    }

    /// <summary>
    /// Takes two slots because the banner sits at the top and the rating chip on the right edge,
    /// yet one JobBannerBinding serves both.
    /// </summary>
    private static void BuildJobBanner(RectTransform top, RectTransform edge)
    {
        var banner = UiBuilder.Panel(top, JobBannerName, UiTheme.PanelSolid.WithAlpha(0.94f));
        banner.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(330f, 60f));
        var image = banner.GetComponent<Image>()!;
        image.OutlineColor = GameTheme.Orange;
        image.RaycastTarget = false;
        var icon = UiBuilder.Icon(banner, GameIcons.Pistol, 28, "Icon");
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12f, 4f), new Vector2(28f, 28f));
        icon.RaycastTarget = false;
        var title = UiBuilder.Label(banner, "", UiTheme.FontBody * 1.05f, UiTheme.TextPrimary, HorizontalAlign.Center, "Title");
        // The lower inset of 22 keeps the title above the bar, which spans 10 to 20 from the
        // banner's bottom.
        title.RectTransform.Stretch(46f, 22f, 46f, 6f);
        title.Wrap = false;
        title.RaycastTarget = false;
        var bar = UiBuilder.ProgressBar(banner, GameTheme.Orange, 1f, "Bar");
        // ProgressBar returns an inner image, so the placing goes to its parent to move the bar as
        // a whole.
        bar.RectTransform.ParentRect!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(230f, 10f));

        var chip = UiBuilder.Panel(edge, RatingName, UiTheme.Panel);
        // Fills the top 40 units of the edge; the quest button begins at 46, which leaves a gap of
        // 6. A change of height here needs a matching offset there.
        chip.Place(new Vector2(1f, 1f), new Vector2(0f, 0f), new Vector2(84f, 40f));
        chip.GetComponent<Image>()!.RaycastTarget = false;
        var ratingIcon = UiBuilder.Icon(chip, QuestIcons.RatingGood, 22, "Icon");
        ratingIcon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(22f, 22f));
        ratingIcon.RaycastTarget = false;
        var rating = UiBuilder.Label(chip, "0", UiTheme.FontBody, JobsGenerator.Good, HorizontalAlign.Right, "Value");
        rating.RectTransform.Stretch(32f, 0f, 10f, 0f);
        rating.Wrap = false;
        rating.RaycastTarget = false;

        banner.GameObject.SetActive(false);
        // Sits on the slot and not on the banner: the banner has just been switched off, and a
        // component on it would get no updates and never bind.
        top.GameObject.AddComponent(new JobBannerBinding { banner = banner.GameObject, title = title, bar = bar, icon = icon, rating = rating, ratingIcon = ratingIcon });
    }
}

/// <summary>Shows the key the quest button answers to, as bound now (a rebinding shows at once).</summary>
public sealed class QuestKeyHint : Behaviour
{
    public Text? label;
    /// <summary>
    /// Starts at a value outside the named keys, so the first key found is written even when it is
    /// Key.None.
    /// </summary>
    private Key shown = (Key)(-1);

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>
    /// Leaves the label as it is while there are no bindings or no quest action, and writes only
    /// when the key differs from the last one shown. An unbound action gives an empty label.
    /// </summary>
    private void Refresh()
    {
        var bindings = Input.System?.Bindings;
        if (bindings is null || label is null) return;
        var action = Array.Find(KeyRebinding.Actions, a => a.Binding == InputNames.Quest);
        if (action is null) return;
        var key = KeyRebinding.KeyOf(bindings, action);
        if (key == shown) return;
        shown = key;
        label.Value = key == Key.None ? "" : KeyText(key);
    }

    /// <summary>
    /// Cuts the name to three characters to fit the 34 wide chip: "Escape" becomes "Esc", while "J"
    /// stays whole.
    /// </summary>
    private static string KeyText(Key key)
    {
        var s = key.ToString();
        return s.Length > 3 ? s[..3] : s;
    }
}

/// <summary>A gentle breathing of a button's scale, so a new offer catches the eye.</summary>
public sealed class Pulse : Behaviour
{
    public RectTransform? target;
    public float amount = 0.06f;
    /// <summary>
    /// Seconds per full cycle; must not be zero, as the phase is divided by it.
    /// </summary>
    public float period = 1.4f;

    protected override void Update()
    {
        if (target is null) return;
        // Unscaled time keeps the pulse going at the same pace when game time is slowed or
        // stopped.
        float t = (float)World.Clock.UnscaledTime;
        // The sine is shifted to 0..2 and halved, so the scale runs from 1 to 1 + amount (1.06
        // here) and never drops below the laid-out size.
        float s = 1f + amount * 0.5f * (1f + MathF.Sin(t * MathF.Tau / period));
        target.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>Sizes the running quest's panel to the counters it shows.</summary>
public sealed class FitRunningPanel : Behaviour
{
    public RectTransform? panel;
    public Text? time;
    public Text? enemies;

    /// <summary>
    /// Reads each counter's own active flag, which QuestUI sets, so the layout follows without a
    /// call between the two.
    /// </summary>
    protected override void LateUpdate()
    {
        if (panel is null) return;
        bool showsTime = time.IsAlive() && time.GameObject.ActiveSelf;
        bool showsEnemies = enemies.IsAlive() && enemies.GameObject.ActiveSelf;
        int rows = (showsTime ? 1 : 0) + (showsEnemies ? 1 : 0);
        // The header takes 44, each row 26, and any rows add 6 below: 44 with no counter, 76 with
        // one, 102 with both.
        float h = 44f + rows * 26f + (rows > 0 ? 6f : 0f);
        // The enemies' line moves up when there is no timer above it.
        if (enemies is not null)
        {
            var at = new Vector2(40f, showsTime ? -72f : -46f);
            if (enemies.RectTransform.AnchoredPosition != at) enemies.RectTransform.AnchoredPosition = at;
        }
        if (MathF.Abs(panel.SizeDelta.Y - h) > 0.01f) panel.SizeDelta = panel.SizeDelta with { Y = h };
    }
}

/// <summary>Hands the job generator its banner, bar and rating chip once both exist.</summary>
public sealed class JobBannerBinding : Behaviour
{
    public GameObject? banner;
    public Text? title;
    public Image? bar;
    public Image? icon;
    public Text? rating;
    public Image? ratingIcon;
    /// <summary>
    /// The generator already served. A different one, such as after a scene change, is bound
    /// afresh.
    /// </summary>
    private JobsGenerator? bound;

    protected override void Update()
    {
        var generator = JobsGenerator.inst;
        // The static instance may belong to another world, whose generator must not receive this
        // HUD's widgets.
        if (generator is null || generator == bound || generator.World != World) return;
        bound = generator;
        generator.messageDestrEnems = banner;
        generator.bannerText = title;
        generator.progress = bar;
        generator.ratingText = rating;
        generator.imageRat = ratingIcon;
        generator.bannerIcon = icon;
        // These two calls come after the assignments so that the generator has its widgets when it
        // brings the chip and banner up to date.
        generator.SetRating(JobsGenerator.rating);
        generator.RefreshBanner();
    }
}
