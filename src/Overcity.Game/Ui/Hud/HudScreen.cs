using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;
using Overcity.Game.Theme;

namespace Overcity.Game.Ui.Hud;

/// <summary>
/// Lays the heads-up display out in the game panel: health, stamina and experience bars top left,
/// level and money top right, the weapon in hand and its rounds bottom right with the aid kit and energy
/// drink buttons above it, a free corner bottom left
/// for the minimap, the hints at the top in the middle, and the red flash and marker when the hero is hurt.
/// Only the supply buttons catch the pointer.
/// </summary>
public static class HudScreen
{
    public const string MinimapSlotName = "Minimap Slot";
    /// <summary>Canvas units of the minimap's square corner.</summary>
    public const float MinimapSize = City.MiniMapHud.SlotSize;

    public static void Build(RectTransform game)
    {
        Hint.ResetQueue();
        var hud = UiBuilder.Element("HUD", game);
        hud.Stretch();

        var bars = BuildBars(hud);
        HurtFeedback.Build(hud, bars);
        BuildLevelAndMoney(hud);
        BuildWeapon(hud);
        var minimap = UiBuilder.Element(MinimapSlotName, hud);
        minimap.Place(new Vector2(0f, 0f), new Vector2(UiTheme.SafeMargin, UiTheme.SafeMargin), new Vector2(MinimapSize, MinimapSize));
        BuildHints(hud);

        foreach (var g in hud.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
        var pool = new GameObject(game.World, "Healthbars");
        pool.AddComponent<Healthbars>();
        var slots = Slots(hud, minimap);
        // The supplies' buttons sit along the foot of the place above the weapon and take the pointer
        // (when it is not captured for looking round); the features have the rest of it.
        SupplyButton.Build(slots.AboveWeapon);
        // The features fill the free places; what they add after this may take the pointer (their buttons).
        Features.FeatureRegistry.BuildHud(slots);
    }

    /// <summary>The free places of the HUD, as empty elements laid out round the fixed displays.</summary>
    private static Features.HudSlots Slots(RectTransform hud, RectTransform minimap)
    {
        float m = UiTheme.SafeMargin;
        RectTransform Slot(string name, Vector2 anchor, Vector2 offset, Vector2 size)
        {
            var slot = UiBuilder.Element(name, hud);
            slot.Place(anchor, offset, size);
            return slot;
        }
        return new Features.HudSlots
        {
            Hud = hud,
            BelowBars = Slot("Below Bars Slot", new Vector2(0f, 1f), new Vector2(m, -m - 96f - 10f), new Vector2(290f, 220f)),
            TopMiddle = Slot("Top Middle Slot", new Vector2(0.5f, 1f), new Vector2(0f, -m - 64f - 10f), new Vector2(560f, 130f)),
            RightEdge = Slot("Right Edge Slot", new Vector2(1f, 0.5f), new Vector2(-m, 20f), new Vector2(96f, 380f)),
            AboveWeapon = Slot("Above Weapon Slot", new Vector2(1f, 0f), new Vector2(-m, m + 60f + 10f), new Vector2(240f, 150f)),
            BottomMiddle = Slot("Bottom Middle Slot", new Vector2(0.5f, 0f), new Vector2(0f, m), new Vector2(640f, 110f)),
            Minimap = minimap,
        };
    }

    /// <summary>The minimap's corner of a game menu's HUD (also while its scene is being built).</summary>
    public static RectTransform? MinimapSlot(GameMenu menu) =>
        menu.gamePanel?.Transform.Find("HUD")?.Find(MinimapSlotName)?.GameObject.GetComponent<RectTransform>();

    /// <summary>The minimap's corner of the HUD in the current, live scene.</summary>
    public static RectTransform? MinimapSlot(World world)
    {
        // The first element with the name wins, so the name has to stay unique in the scene for
        // the result to be predictable.
        foreach (var rt in world.FindObjectsOfType<RectTransform>())
            if (rt.GameObject.Name == MinimapSlotName) return rt;
        return null;
    }

    private static RectTransform BuildBars(RectTransform hud)
    {
        var panel = UiBuilder.Panel(hud, "Bars", UiTheme.Panel);
        panel.Place(new Vector2(0f, 1f), new Vector2(UiTheme.SafeMargin, -UiTheme.SafeMargin), new Vector2(290f, 96f));
        var life = BarRow(panel, 0, GameIcons.Health, GameTheme.Red, "Health Bar");
        life.GameObject.AddComponent<LifeIndicator>();
        var stamina = BarRow(panel, 1, GameIcons.Stamina, GameTheme.Green, "Stamina Bar");
        stamina.GameObject.AddComponent<StaminaIndicator>();
        var xp = BarRow(panel, 2, GameIcons.Experience, GameTheme.Cyan, "Experience Bar", width: 150f);
        xp.GameObject.AddComponent<ImageCurExp>();
        var xpText = UiBuilder.Label(panel, "", UiTheme.FontSmall, UiTheme.TextSecondary, HorizontalAlign.Right, "Experience Text");
        xpText.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-12f, -12f - 2 * 26f + 4f), new Vector2(100f, 22f));
        xpText.Wrap = false;
        xpText.GameObject.AddComponent<TextCurExp>();
        return panel;
    }

    /// <summary>
    /// Rows are 26 apart, starting 12 below the panel's top: rows 0, 1 and 2 sit at -12, -38 and
    /// -64. The bar is 14 high and starts 3 lower than the 20 high icon, which centres it beside
    /// the icon.
    /// </summary>
    private static Image BarRow(RectTransform panel, int row, VectorIcon icon, Color colour, string name, float width = 240f)
    {
        float y = -12f - row * 26f;
        var ic = UiBuilder.Icon(panel, icon, 20, name + " Icon");
        ic.RectTransform.Place(new Vector2(0f, 1f), new Vector2(10f, y), new Vector2(20f, 20f));
        var fill = UiBuilder.ProgressBar(panel, colour, 1f, name);
        // The fill's parent is what gets positioned, while the fill is returned so that the caller
        // can attach its indicator to it.
        fill.RectTransform.ParentRect!.Place(new Vector2(0f, 1f), new Vector2(38f, y - 3f), new Vector2(width, 14f));
        return fill;
    }

    private static void BuildLevelAndMoney(RectTransform hud)
    {
        var row = UiBuilder.Element("Level And Money", hud);
        // The chips need 110 + 10 + 170 = 290 of the 300 units, so a wider chip needs a wider row.
        row.Place(new Vector2(1f, 1f), new Vector2(-UiTheme.SafeMargin, -UiTheme.SafeMargin), new Vector2(300f, 44f));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Alignment = LayoutAlign.End;
        layout.Spacing = 10f;
        var level = Chip(row, GameIcons.Star, GameTheme.Gold, "Level", 110f);
        level.GameObject.AddComponent<TextCurLevel>();
        var money = Chip(row, GameIcons.Coin, GameTheme.Gold, "Money", 170f);
        money.GameObject.AddComponent<TextCurMoney>();
    }

    /// <summary>
    /// Returns the label, not the panel, since the counter components look for a Text on their own
    /// object. The "0" stands until the counter first writes.
    /// </summary>
    private static Text Chip(RectTransform parent, VectorIcon icon, Color colour, string name, float width)
    {
        var chip = UiBuilder.Panel(parent, name, UiTheme.Panel);
        chip.GameObject.AddComponent<LayoutElement>().PreferredWidth = width;
        var img = UiBuilder.Icon(chip, icon, 24, name + " Icon");
        img.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(24f, 24f));
        var text = UiBuilder.Label(chip, "0", UiTheme.FontHeading * 0.8f, colour, HorizontalAlign.Right, name + " Text");
        // The left inset of 40 clears the icon, which ends at 10 + 24 = 34.
        text.RectTransform.Stretch(40f, 0f, 12f, 0f);
        text.Wrap = false;
        return text;
    }

    private static void BuildWeapon(RectTransform hud)
    {
        var chip = UiBuilder.Panel(hud, "Weapon", UiTheme.Panel);
        // The width of 68 is the icon's 44 plus 12 on both sides, and equals
        // PatronsText.chipNarrowWidth.
        chip.Place(new Vector2(1f, 0f), new Vector2(-UiTheme.SafeMargin, UiTheme.SafeMargin), new Vector2(68f, 60f));
        var icon = UiBuilder.Icon(chip, GameIcons.Fists, 44, "Weapon Icon");
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(44f, 44f));
        var ammo = UiBuilder.Label(chip, "", UiTheme.FontLargeNumber * 0.8f, UiTheme.TextPrimary, HorizontalAlign.Right, "Ammo Text");
        ammo.RectTransform.Stretch(64f, 0f, 14f, 0f);
        ammo.Wrap = false;
        // Hidden text and a narrow chip must start together: PatronsText changes the width only
        // when the text's active state has to change, so a mismatch here would stay until the next
        // switch.
        ammo.GameObject.SetActive(false);
        // The component sits on the chip, which has no ammo label of its own to find, so txt is
        // set in the initialiser and Awake's fallback leaves it alone.
        chip.GameObject.AddComponent(new PatronsText { txt = ammo, weaponIcon = icon, chip = chip });
    }

    private static void BuildHints(RectTransform hud)
    {
        AddHint<HintHealth>(hud, "hint_health", GameTheme.Red);
        AddHint<HintStamina>(hud, "hint_stamina", GameTheme.Green);
        AddHint<HintWeapons>(hud, "hint_weapons", GameTheme.Orange);
    }

    /// <summary>
    /// The panel object stays active and only its image and text are disabled, so the hint
    /// component lives on an active object. The hints share one position, so two shown together
    /// would cover each other.
    /// </summary>
    private static T AddHint<T>(RectTransform hud, string key, Color accent) where T : Hint, new()
    {
        var panel = UiBuilder.Panel(hud, typeof(T).Name, UiTheme.PanelSolid.WithAlpha(0.94f));
        panel.Place(new Vector2(0.5f, 1f), new Vector2(0f, -UiTheme.SafeMargin), new Vector2(400f, 64f));
        var image = panel.GetComponent<Image>()!;
        image.OutlineColor = accent;
        image.Enabled = false;
        var text = UiBuilder.Label(panel, "", UiTheme.FontBody, UiTheme.TextPrimary, HorizontalAlign.Center, "Text");
        text.RectTransform.Stretch(14f, 4f, 14f, 4f);
        text.Enabled = false;
        return text.GameObject.AddComponent(new T { messageID = key });
    }
}
