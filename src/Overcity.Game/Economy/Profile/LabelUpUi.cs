using Overcity.Game.Theme;
using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Economy.Upgrades;
using Overcity.Game.Ui;

namespace Overcity.Game.Economy.Profile;

/// <summary>
/// The HUD's badge on the profile button: the upgrade points waiting to be spent ("+5" after a level-up),
/// shown while there are any. When it carries a canvas of its own, that canvas is drawn at
/// <see cref="order"/> in the notifications' layer, so no window of the level hides it.
/// </summary>
public sealed class LabelUpUi : Behaviour
{
    public int order = 3;
    public int layer = 3;
    public string sortingLayerName = "Notifications";
    public Text? label;
    public GameObject? badge;
    private int shown = -1;

    protected override void Start()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null) return;
        canvas.SortingOrder = order;
        canvas.SortingLayer = sortingLayerName == "Notifications" ? UiTemplates.NotificationLayer : layer;
    }

    protected override void Update()
    {
        int points = HeroStats.Points;
        if (points == shown) return;
        shown = points;
        badge?.SetActive(points > 0);
        if (label is not null && points > 0) label.Value = "+" + points.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A small cyan badge at the top-left corner of <paramref name="button"/>.</summary>
    public static LabelUpUi Build(RectTransform button)
    {
        var chip = UiBuilder.Panel(button, "Points Badge", GameTheme.Cyan);
        chip.Place(new Vector2(0f, 1f), new Vector2(-14f, 10f), new Vector2(36f, 22f));
        var img = chip.GetComponent<Image>()!;
        img.RaycastTarget = false;
        img.CornerRadius = 11f;
        img.Shape = ImageShape.RoundedRectangle;
        var text = UiBuilder.Label(chip, "", UiTheme.FontSmall, GameTheme.PanelInset, HorizontalAlign.Center, "Points");
        text.RectTransform.Stretch();
        text.Wrap = false;
        text.RaycastTarget = false;
        chip.GameObject.SetActive(false);
        return button.GameObject.AddComponent(new LabelUpUi { label = text, badge = chip.GameObject });
    }
}
