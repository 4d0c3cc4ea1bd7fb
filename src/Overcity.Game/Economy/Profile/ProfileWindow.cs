/*
 * Builds the profile window in code and keeps it filled from the progression, the hero's stats and
 * the player's settings. Create lays out three columns, stores the controls that change in the
 * window's fields and registers the window in the lookup, so that Open can later be called on the
 * same object. Setup is the full refill, and Refill, a change of hero and a paid break all lead to
 * it; RefreshStats redoes the four stat numbers, and Update follows gold and level. Stats share
 * one index from 0 to 3 across texts, labels, icons and buttons.
 */
using Overcity.Game.Theme;
using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Economy.Upgrades;
using Overcity.Game.Features;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Economy.Profile;

/// <summary>
/// The profile: the player's name (editable), level, gold and experience bar; the selected hero with his
/// four stats, their upgrade buttons and the points to spend; the heroes to choose from; the achievements
/// with their progress and claims; and the ways on to the shop, the collection and the leaderboard.
/// Landscape screens get three columns, portrait screens one stacked column.
/// </summary>
public sealed class ProfileWindow : EconomyWindow
{
    public const string ObjectName = "Profile Window";

    public Text? playerLvlField;
    public Text? playerGoldField;
    public Image? playerXPBar;
    public Text? playerXPText;
    public InputField? playerNameField;
    public RectTransform? achievementsContainer;
    /// <summary>
    /// Entry i shows achievement i of the manager's list. The list of panels grows and does not
    /// shrink; surplus ones are hidden.
    /// </summary>
    public readonly List<AchievementPanel> achievementPanels = [];
    public GameObject? shopButton;
    public Text? heroName;
    public Image? heroPortrait;
    /// <summary>
    /// Indexed by the number value of HeroStat, the same index that BuildCharacter and StatButton
    /// use.
    /// </summary>
    public readonly Text?[] statTexts = new Text?[4];
    public readonly List<(int Id, Image Frame)> heroButtons = [];
    public bool portrait;

    /// <summary>
    /// These are value types used without being constructed. Keep the fields writable: a call on a
    /// readonly struct field works on a copy, and anything Show stores there would be lost.
    /// </summary>
    private Ui.Hud.NumberLabel lvlLabel, goldLabel, xpLabel;
    private readonly Ui.Hud.NumberLabel[] statLabels = new Ui.Hud.NumberLabel[4];

    private static readonly SceneLookup<ProfileWindow> lookup = new();

    public static ProfileWindow? Instance => lookup.Get();

    /// <summary>
    /// The window is kept when closed, so the built layout and the achievement entries serve the
    /// next opening.
    /// </summary>
    protected override bool DestroyOnClose => false;

    public override void Refill() => Setup();

    protected override void OnEnable()
    {
        // These events are static and would hold on to the window, so they are followed only while
        // it is enabled. A change made while it is disabled reaches no handler here and shows at
        // the next Setup.
        StaticParams.onCharChanged += OnCharChanged;
        ParamsEdit.Changed += OnStatChanged;
    }

    protected override void OnDisable()
    {
        StaticParams.onCharChanged -= OnCharChanged;
        ParamsEdit.Changed -= OnStatChanged;
    }

    private void OnCharChanged()
    {
        // Another hero: his own points, stats and counters (the panel starts again from them).
        TextCurExpPoints.Opened();
        Setup();
    }

    /// <summary>
    /// Which editor raised the event does not matter: all four numbers are read again, and the rest
    /// of the window stays as it is.
    /// </summary>
    private void OnStatChanged(ParamsEdit _) => RefreshStats();

    /// <summary>Fills the window: one entry per achievement (made once, reused), the player's figures and the hero.</summary>
    public void Setup()
    {
        var achs = AchievementsManager.achs;
        // Builds just the entries that are missing: with 3 panels and 5 achievements, two are
        // added. Before the container exists nothing is built, and the loop below has nothing to
        // fill.
        if (achievementsContainer is not null)
            while (achievementPanels.Count < achs.Count) achievementPanels.Add(AchievementPanel.Build(achievementsContainer, this));
        for (int i = 0; i < achievementPanels.Count; i++)
        {
            // With 5 panels and 3 achievements, entries 3 and 4 are switched off, and the test
            // keeps achs[i] within its range.
            bool used = i < achs.Count;
            achievementPanels[i].GameObject.SetActive(used);
            if (used) achievementPanels[i].Setup(achs[i]);
        }
        // Levels are stored from 0 and shown from 1.
        lvlLabel.Show(playerLvlField, AchievementsManager.CurrentLvl + 1L);
        goldLabel.Show(playerGoldField, AchievementsManager.CurrentGold);
        if (playerXPBar is not null) playerXPBar.FillAmount = XPShare();
        xpLabel.Show(playerXPText, AchievementsManager.CurrentXP, AchievementsManager.XPToNextLevel);
        // A refill can come while the player is typing, for example after a break is paid; the
        // stored name must not overwrite the unfinished text.
        if (playerNameField is not null && !playerNameField.IsEditing) playerNameField.Value = AppInfo.PlayerName;
        shopButton?.SetActive(Shop.Shop.Instance.useShop);
        var hero = StaticParams.Selected;
        if (heroName is not null) heroName.Value = XLocalization.Get(hero.NameKey);
        if (heroPortrait is not null) heroPortrait.Icon = HeroPortraits.Of(hero);
        // The hero in a level is the one who came into it: another is chosen in the menu, for the next level.
        bool inLevel = Hero.CharParameters.inst is not null;
        foreach (var (id, frame) in heroButtons)
        {
            // The outline is set on every hero's frame, not just the new one, so the previous
            // choice loses its mark.
            frame.OutlineColor = id == hero.Id ? GameTheme.Orange : UiTheme.Border;
            var button = frame.GetComponent<Button>();
            if (button is not null) button.Interactable = !inLevel;
        }
        RefreshStats();
    }

    /// <summary>The share of the current level's span earned; full at the top level, where the span is empty.</summary>
    public static float XPShare()
    {
        float span = AchievementsManager.XPToNextLevel - AchievementsManager.CurrentXPFloor;
        if (span <= 0f) return 1f;
        // Example: with a floor of 1000, the next level at 3000 and 1500 earned, 500 / 2000 fills
        // a quarter of the bar. The span is a float, so the division keeps its fraction, and the
        // clamp holds the result between 0 and 1.
        return Math.Clamp((AchievementsManager.CurrentXP - AchievementsManager.CurrentXPFloor) / span, 0f, 1f);
    }

    private void RefreshStats()
    {
        for (int i = 0; i < 4; i++)
            statLabels[i].Show(statTexts[i], (long)(HeroStats.Get((HeroStat)i) * 10f + 1e-3f));
    }

    protected override void Update()
    {
        // The base window's own update must keep running beside the refresh below.
        base.Update();
        // Gold and experience can arrive while the window is open (a claim, a break): rewritten only on change.
        goldLabel.Show(playerGoldField, AchievementsManager.CurrentGold);
        lvlLabel.Show(playerLvlField, AchievementsManager.CurrentLvl + 1L);
    }

    /// <summary>Stores the typed name as the player's name.</summary>
    public void OnEndEditPlayerName(string text)
    {
        // The field's own value wins over the event's text, which is used when no field has been
        // built.
        if (playerNameField is not null) AppInfo.PlayerName = playerNameField.Value;
        else AppInfo.PlayerName = text;
    }

    public void Open()
    {
        ShowWindow();
        TextCurExpPoints.Opened();
        // Opening the profile counts as having looked at the character, so the pulsing highlight
        // is stopped.
        BacklightCharacterPanel.Instance?.StopLevelUp();
    }

    // --- layout --------------------------------------------------------------------------------

    public static ProfileWindow Create(World world, bool portrait)
    {
        // The column positions and sizes below are worked out for these two sizes; change them
        // together. In landscape the columns end at 16 + 290 = 306, 616 and 984, leaving gaps of
        // 10 and a right margin of 16. In portrait the stack ends 882 down, which leaves 118 of
        // the 1000 for two rows of buttons.
        var size = portrait ? new Vector2(560f, 1000f) : new Vector2(1000f, 548f);
        var w = Build<ProfileWindow>(world, ObjectName, "Profile", size, out var panel);
        lookup.Set(w);
        // Must be set before the Build methods run, since they read it to choose row heights and
        // tile sizes.
        w.portrait = portrait;
        CloseButton(panel, w.CloseWindow);
        // Three columns side by side, or stacked top-down on a portrait screen.
        RectTransform Column(string name, Vector2 at, Vector2 sz)
        {
            var c = UiBuilder.Panel(panel, name, GameTheme.PanelRaised.WithAlpha(0.6f));
            // Anchors and pivot all sit at the top left, so positions run right and, as negative
            // numbers, down. With the anchors in one point SizeDelta is the column's real size,
            // and the Build methods rely on that when they read col.SizeDelta.
            c.AnchorMin = c.AnchorMax = c.Pivot = new Vector2(0f, 1f);
            c.SizeDelta = sz;
            c.AnchoredPosition = at;
            c.GetComponent<Image>()!.OutlineColor = UiTheme.Border;
            return c;
        }
        RectTransform player, character, achievements;
        if (portrait)
        {
            player = Column("Player", new Vector2(16f, -64f), new Vector2(528f, 372f));
            character = Column("Character", new Vector2(16f, -446f), new Vector2(528f, 250f));
            achievements = Column("Achievements", new Vector2(16f, -706f), new Vector2(528f, 176f));
        }
        else
        {
            player = Column("Player", new Vector2(16f, -64f), new Vector2(290f, 404f));
            character = Column("Character", new Vector2(316f, -64f), new Vector2(300f, 404f));
            achievements = Column("Achievements", new Vector2(626f, -64f), new Vector2(358f, 404f));
        }
        BuildPlayer(w, player);
        BuildCharacter(w, character);
        BuildAchievements(w, achievements);

        var row = UiTemplates.ButtonRow(panel);
        // A portrait screen has the break on a row of its own under the other three.
        var breakRow = row;
        if (portrait)
        {
            row = UiTemplates.ButtonRow(panel);
            row.AnchoredPosition = new Vector2(0f, UiTheme.Padding + UiTheme.ButtonHeight + 12f);
        }
        float width = portrait ? 160f : 170f;
        // Kept in a field because Setup hides the button when the shop is not in use. It is
        // narrower in landscape, where four buttons share the row: 150 + 170 + 170 + 300 = 790 of
        // 1000 before spacing.
        w.shopButton = MainMenuScreens.AddRowButton(row, "Shop", () => GameWindows.Open(GameWindows.Shop), UiTheme.Primary, Theme.GameIcons.Coin, portrait ? width : 150f).GameObject;
        MainMenuScreens.AddRowButton(row, "Collection", () => GameWindows.Open(GameWindows.Collection), UiTheme.Secondary, Collection.CardPictures.Skyline, width);
        MainMenuScreens.AddRowButton(row, "Leaderboard", () => GameWindows.Open(GameWindows.Leaderboard), UiTheme.Secondary, Theme.GameIcons.Star, width);
        var brk = MainMenuScreens.AddRowButton(breakRow, "profile_break_gold", AchievementsUI.ShowADStatic, UiTheme.Positive, Theme.GameIcons.Coin, 300f);
        brk.GameObject.Name = "Break Gold";
        return w;
    }

    /// <summary>
    /// The key serves both as the text to translate and as the object's name.
    /// </summary>
    private static Text Caption(RectTransform parent, string key, Vector2 at, float width, Color color, float? size = null)
    {
        var t = MenuKit.Label(parent, key, size ?? UiTheme.FontSmall, color, HorizontalAlign.Left, key);
        t.RectTransform.AnchorMin = t.RectTransform.AnchorMax = t.RectTransform.Pivot = new Vector2(0f, 1f);
        t.RectTransform.SizeDelta = new Vector2(width, 26f);
        t.RectTransform.AnchoredPosition = at;
        t.Wrap = false;
        return t;
    }

    /// <summary>
    /// Starts empty; the number arrives later from Setup or from a component on the text.
    /// </summary>
    private static Text Value(RectTransform parent, string name, Vector2 at, float width, Color color, float size, HorizontalAlign align = HorizontalAlign.Left)
    {
        var t = UiBuilder.Label(parent, "", size, color, align, name);
        t.RectTransform.AnchorMin = t.RectTransform.AnchorMax = t.RectTransform.Pivot = new Vector2(0f, 1f);
        // Large type needs a taller box: size 30 gets 42, while size 16 would get 22.4 and is
        // raised to 26.
        t.RectTransform.SizeDelta = new Vector2(width, MathF.Max(26f, size * 1.4f));
        t.RectTransform.AnchoredPosition = at;
        t.Wrap = false;
        return t;
    }

    private static void BuildPlayer(ProfileWindow w, RectTransform col)
    {
        Caption(col, "Your name", new Vector2(14f, -10f), 260f, UiTheme.TextSecondary);
        var name = UiBuilder.InputField(col, XLocalization.Get("Player"), "Name Field");
        name.CharacterLimit = 24;
        var nrt = name.GetComponent<RectTransform>()!;
        nrt.AnchorMin = nrt.AnchorMax = nrt.Pivot = new Vector2(0f, 1f);
        // Leaves 14 on both sides: a column 290 wide gives a field of 262, one 528 wide gives 500.
        nrt.SizeDelta = new Vector2(col.SizeDelta.X - 28f, UiTheme.ControlHeight + 6f);
        nrt.AnchoredPosition = new Vector2(14f, -38f);
        name.OnEndEdit.Add(w.OnEndEditPlayerName);
        w.playerNameField = name;

        Caption(col, "Level", new Vector2(14f, -88f), 120f, UiTheme.TextSecondary);
        w.playerLvlField = Value(col, "Level Value", new Vector2(14f, -110f), 120f, UiTheme.TextPrimary, UiTheme.FontLargeNumber);
        Caption(col, "Gold", new Vector2(140f, -88f), 130f, UiTheme.TextSecondary);
        var coin = UiBuilder.Icon(col, Theme.GameIcons.Coin, 26, "Coin");
        coin.RectTransform.AnchorMin = coin.RectTransform.AnchorMax = coin.RectTransform.Pivot = new Vector2(0f, 1f);
        coin.RectTransform.SizeDelta = new Vector2(26f, 26f);
        coin.RectTransform.AnchoredPosition = new Vector2(140f, -122f);
        w.playerGoldField = Value(col, "Gold Value", new Vector2(172f, -114f), 110f, GameTheme.Gold, UiTheme.FontHeading);

        Caption(col, "Experience", new Vector2(14f, -176f), 160f, UiTheme.TextSecondary);
        // Placed from the right edge: in a column of 290 it starts at 136 and ends at 276, 14
        // short of the edge, in line with the bar below.
        w.playerXPText = Value(col, "Experience Value", new Vector2(col.SizeDelta.X - 154f, -176f), 140f, GameTheme.Cyan, UiTheme.FontSmall, HorizontalAlign.Right);
        var bar = UiBuilder.ProgressBar(col, GameTheme.Cyan, 0f, "Experience Bar");
        // The returned image is the part that fills; its parent is the whole bar, so the parent is
        // what gets placed and sized, and the fill is kept for Setup.
        var brt = bar.RectTransform.ParentRect!;
        brt.AnchorMin = brt.AnchorMax = brt.Pivot = new Vector2(0f, 1f);
        brt.SizeDelta = new Vector2(col.SizeDelta.X - 28f, 14f);
        brt.AnchoredPosition = new Vector2(14f, -204f);
        w.playerXPBar = bar;

        Caption(col, "Character", new Vector2(14f, -236f), 260f, UiTheme.TextSecondary);
        // The tiles must end inside the column: 258 + 104 = 362 of 372 in portrait, 264 + 124 =
        // 388 of 404 in landscape.
        BuildHeroChoice(w, col, new Vector2(14f, w.portrait ? -258f : -264f), w.portrait ? 104f : 124f);
    }

    private static void BuildHeroChoice(ProfileWindow w, RectTransform col, Vector2 at, float size)
    {
        for (int i = 0; i < StaticParams.Heroes.Count; i++)
        {
            var hero = StaticParams.Heroes[i];
            // No click handler is passed; the SetCharacterIDBtn added below carries the hero's id
            // for the choice.
            var b = UiBuilder.Button(col, "", null, UiTheme.Secondary, VectorIcon.None, "Hero " + hero.Id);
            b.AnchorMin = b.AnchorMax = b.Pivot = new Vector2(0f, 1f);
            b.SizeDelta = new Vector2(size, size);
            // One row that does not wrap, so the column's width limits how many heroes fit. At
            // size 124 the first tile starts at 14 and the second at 148.
            b.AnchoredPosition = at + new Vector2(i * (size + 10f), 0f);
            b.Transform.Find("Text")?.GameObject.SetActive(false);
            var pic = UiBuilder.Icon(b, HeroPortraits.Of(hero), size - 48f, "Portrait");
            pic.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(size - 44f, size - 44f));
            // The picture and the name lie over the button and must let the pointer through to it.
            pic.RaycastTarget = false;
            var n = MenuKit.Label(b, hero.NameKey, UiTheme.FontSmall, UiTheme.TextPrimary, HorizontalAlign.Center, "Name");
            n.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(116f, 24f));
            n.RaycastTarget = false;
            b.GameObject.AddComponent(new SetCharacterIDBtn { charID = hero.Id });
            var frame = b.GetComponent<Image>()!;
            frame.OutlineWidth = 2f;
            // The frame is the button's own image, which is how Setup can both recolour the
            // outline and find the Button on the same object.
            w.heroButtons.Add((hero.Id, frame));
        }
    }

    private static void BuildCharacter(ProfileWindow w, RectTransform col)
    {
        // The highlight that pulses after a level-up until the player looks here.
        var glow = UiBuilder.Panel(col, "Highlight", GameTheme.Orange.WithAlpha(0f));
        // Negative insets let the glow stand out 3 units beyond the column on all sides. It starts
        // fully transparent and ignores the pointer, so it does not block the controls.
        glow.Stretch(-3f, -3f, -3f, -3f);
        var glowImage = glow.GetComponent<Image>()!;
        glowImage.RaycastTarget = false;
        // First among its siblings, so it is drawn behind the column's texts and buttons.
        glow.Transform.SetAsFirstSibling();
        col.GameObject.AddComponent(new BacklightCharacterPanel { charPanel = glowImage });

        var portrait = UiBuilder.Icon(col, HeroPortraits.User, 64, "Hero Portrait");
        portrait.RectTransform.AnchorMin = portrait.RectTransform.AnchorMax = portrait.RectTransform.Pivot = new Vector2(0f, 1f);
        portrait.RectTransform.SizeDelta = new Vector2(64f, 64f);
        portrait.RectTransform.AnchoredPosition = new Vector2(12f, -10f);
        w.heroPortrait = portrait;
        var name = MenuKit.Label(col, "user", UiTheme.FontHeading, UiTheme.TextPrimary, HorizontalAlign.Left, "Hero Name");
        name.RectTransform.AnchorMin = name.RectTransform.AnchorMax = name.RectTransform.Pivot = new Vector2(0f, 1f);
        name.RectTransform.SizeDelta = new Vector2(200f, 36f);
        name.RectTransform.AnchoredPosition = new Vector2(86f, -12f);
        name.Wrap = false;
        w.heroName = name;
        col.GameObject.AddComponent(new AutoReplaceUserLocKey { replaceByLockKey = [.. StaticParams.Heroes.Select(h => h.NameKey)] });
        Caption(col, "Upgrade points", new Vector2(86f, -48f), 150f, UiTheme.TextSecondary);
        var points = Value(col, "Points", new Vector2(236f, -48f), 50f, GameTheme.Cyan, UiTheme.FontBody);
        // This number is kept by its own component and not by Setup, which is why Open and
        // OnCharChanged call TextCurExpPoints.Opened.
        points.GameObject.AddComponent(new TextCurExpPoints { text = points });

        // The order of both arrays must match HeroStat and the cases in StatButton; otherwise a
        // row would show one stat and change another.
        string[] keys = ["Health", "Speed", "Stamina", "Strength"];
        VectorIcon[] icons = [Theme.GameIcons.Health, Theme.GameIcons.Energy, Theme.GameIcons.Stamina, Theme.GameIcons.Fists];
        float top = -92f;
        // The last row starts at 92 + 3 * 40 = 212 in portrait, and its 34 high buttons end at 246
        // of 250. In landscape it starts at 260 and ends at 294 of 404.
        float rowH = w.portrait ? 40f : 56f;
        for (int i = 0; i < 4; i++)
        {
            float y = top - i * rowH;
            var icon = UiBuilder.Icon(col, icons[i], 26, keys[i] + " Icon");
            icon.RectTransform.AnchorMin = icon.RectTransform.AnchorMax = icon.RectTransform.Pivot = new Vector2(0f, 1f);
            icon.RectTransform.SizeDelta = new Vector2(26f, 26f);
            icon.RectTransform.AnchoredPosition = new Vector2(14f, y - 4f);
            Caption(col, keys[i], new Vector2(48f, y - 4f), 110f, UiTheme.TextPrimary, UiTheme.FontBody);
            w.statTexts[i] = Value(col, keys[i] + " Value", new Vector2(150f, y - 4f), 50f, GameTheme.Gold, UiTheme.FontBody, HorizontalAlign.Right);
            // In a column of 300 the minus button covers 206 to 244 and the plus button 250 to
            // 288, just right of the value, which ends at 200.
            StatButton(col, keys[i], -1, new Vector2(col.SizeDelta.X - 94f, y), i);
            StatButton(col, keys[i], +1, new Vector2(col.SizeDelta.X - 50f, y), i);
        }
        // In portrait the stat rows leave no room below them, so the tip is left out.
        if (w.portrait) return;
        // Where the points come from, under the stats.
        var tip = MenuKit.Label(col, "tip_upgrade", UiTheme.FontSmall, UiTheme.TextSecondary, HorizontalAlign.Left, "Upgrade Tip");
        // The top inset is 404 - 90 = 314, which puts the tip 20 below the last row of buttons.
        tip.RectTransform.Stretch(14f, 12f, 14f, col.SizeDelta.Y - 90f);
    }

    /// <summary>
    /// The sign of count sets the caption, the colour and the object's name; stat chooses the
    /// editor component, which takes the place of a click handler.
    /// </summary>
    private static void StatButton(RectTransform col, string key, int count, Vector2 at, int stat)
    {
        var b = UiBuilder.Button(col, count > 0 ? "+" : "−", null, count > 0 ? UiTheme.Primary : UiTheme.Secondary, VectorIcon.None, (count > 0 ? "Plus " : "Minus ") + key);
        b.AnchorMin = b.AnchorMax = b.Pivot = new Vector2(0f, 1f);
        b.SizeDelta = new Vector2(38f, 34f);
        b.AnchoredPosition = at;
        var sign = b.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        if (sign is not null) sign.FontSize = UiTheme.FontHeading;
        ParamsEdit edit = stat switch
        {
            0 => b.GameObject.AddComponent<ParamsEditHealth>(),
            1 => b.GameObject.AddComponent<ParamsEditSpeed>(),
            2 => b.GameObject.AddComponent<ParamsEditStamina>(),
            _ => b.GameObject.AddComponent<ParamsEditStrangth>(),
        };
        edit.count = count;
    }

    private static void BuildAchievements(ProfileWindow w, RectTransform col)
    {
        Caption(col, "Achievements", new Vector2(14f, -10f), 300f, UiTheme.TextPrimary, UiTheme.FontBody);
        var scroll = UiBuilder.ScrollView(col, out var content, "Achievement List");
        // The 44 at the top keeps the list clear of the caption, which ends 36 down.
        scroll.Stretch(8f, 8f, 8f, 44f);
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6f;
        // The content grows with its entries, which gives the view something to scroll. It is
        // empty at first; Setup adds the panels through achievementsContainer.
        layout.FitContent = true;
        w.achievementsContainer = content;
    }
}
