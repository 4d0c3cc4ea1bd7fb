/*
 * Builds the main menu once, in code, as a tree of UI objects under one canvas. Create makes the
 * root with its menu and loader components, then has a private builder make each panel and stores
 * the results in the menu's fields; clicks go back to that menu through the handlers passed in.
 * The loading screen is built by its own class, which gives the loader the widgets it drives.
 * Features add to the result through their registry entries and the level grid callback, both read
 * during the build, so they must be in place before Create is called.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Ui;
using Overcity.Game.Localization;
using Overcity.Game.Ui.Settings;
using Overcity.Game.Theme;

namespace Overcity.Game.Ui.Menus;

/// <summary>
/// Builds the main menu's canvas and panels: the start panel, the main column (Play, Settings, Exit and
/// the language), settings, levels, loading, exit, social and e-mail panels.
/// </summary>
public static class MainMenuScreens
{
    /// <summary>
    /// The loading screen shows this key too, so changing it changes both headings.
    /// </summary>
    public const string TitleKey = "menu_title";
    public const string SubtitleKey = "menu_subtitle";
    /// <summary>Tips about what every build has: flying, stamina, sprinting, fire, cars.</summary>
    public static readonly string[] GeneralTipKeys = ["tip_1", "tip_2", "tip_sprint", "tip_8", "tip_10", "tip_find_car"];

    /// <summary>The loading screen's tips: the general ones, then those of the features in this build.</summary>
    public static string[] TipKeys => [.. GeneralTipKeys.Concat(Features.FeatureRegistry.TipKeys).Distinct(StringComparer.Ordinal)];

    /// <summary>
    /// The menu and loader components are added before any panel, because the builders take the
    /// menu's methods as click handlers and write widgets into its fields. Everything is built up
    /// front and later shown or hidden, so the returned menu already has its panel references.
    /// </summary>
    public static MainMenu Create(World world)
    {
        var root = new GameObject(world, "Main Menu");
        var canvas = UiBuilder.Canvas(root);
        var screen = canvas.RectTransform;
        var menu = root.AddComponent<MainMenu>();
        var loader = root.AddComponent<LevelLoader>();

        // Start panel.
        var init = MenuKit.Layer(screen, "Init Panel", dim: false);
        init.GameObject.AddComponent<Image>().Color = UiTheme.PanelInset.WithAlpha(0.9f);
        Title(init, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), HorizontalAlign.Center);
        // A plain label without a localisation key, so whatever sets this text must supply it in
        // the player's language.
        menu.notify = UiBuilder.Label(init, "", UiTheme.FontBody, UiTheme.TextSecondary, HorizontalAlign.Center, "Notify");
        menu.notify.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(560f, 60f));
        // The caption comes from the key "Continue" while the object is named "Confirm", so a
        // lookup by object name needs the latter.
        menu.confirmButton = MenuKit.Button(init, "Continue", menu.BackButton, UiTheme.Primary, GameIcons.Check, "Confirm").GameObject;
        menu.confirmButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(220f, UiTheme.ButtonHeight + 6f));
        menu.initPanel = init.GameObject;

        menu.mainPanel = BuildMain(screen, menu).GameObject;
        menu.settingsPanel = SettingsScreen.Build(screen, menu.BackButton).GameObject;
        menu.levelsPanel = BuildLevels(screen, menu).GameObject;
        menu.exitPanel = BuildExit(screen, menu).GameObject;
        // TipKeys joins and de-duplicates its lists on each read. The loading screen receives that
        // one result, so a feature registered later adds no tip here.
        menu.loadingPanel = LoadingScreen.Build(screen, loader, TipKeys).GameObject;
        menu.socialPanel = BuildSocial(screen, menu).GameObject;
        menu.emailPanel = BuildEmail(screen, menu).GameObject;
        // The start panel is left out of this list, so it is the layer still showing when Create
        // returns. A new panel must be added here, or it will be drawn together with the start
        // panel.
        foreach (var p in new[] { menu.mainPanel, menu.settingsPanel, menu.levelsPanel, menu.exitPanel, menu.loadingPanel, menu.socialPanel, menu.emailPanel })
            p.SetActive(false);
        return menu;
    }

    private static void Title(RectTransform parent, Vector2 anchor, Vector2 offset, HorizontalAlign align)
    {
        var title = MenuKit.Label(parent, TitleKey, UiTheme.FontLargeNumber * 1.5f, UiTheme.TextPrimary, align, "Title");
        title.RectTransform.Place(anchor, offset, new Vector2(460f, UiTheme.FontLargeNumber * 1.8f));
        title.Wrap = false;
        // The subtitle shares the title's anchor and is moved down by the title's height less 2
        // units. The factor 1.8 therefore appears in both places and must change in both.
        var sub = MenuKit.Label(parent, SubtitleKey, UiTheme.FontBody, GameTheme.Orange, align, "Subtitle");
        // Below the title's own box, so even tall scripts keep clear of it.
        sub.RectTransform.Place(anchor, offset + new Vector2(0f, -UiTheme.FontLargeNumber * 1.8f + 2f), new Vector2(460f, UiTheme.FontBody * 1.6f));
        sub.Wrap = false;
    }

    private static RectTransform BuildMain(RectTransform screen, MainMenu menu)
    {
        var main = MenuKit.Layer(screen, "Main Panel", dim: false);
        // A navy band down the left keeps the buttons readable over the moving city.
        var band = UiBuilder.Panel(main, "Band", UiTheme.Panel);
        band.AnchorMin = new Vector2(0f, 0f);
        // The anchors span the parent's full height at its left edge, so SizeDelta.Y is a
        // difference from that height: minus two safe margins leaves one margin above and one
        // below. SizeDelta.X is a plain width, as both anchors have X = 0.
        band.AnchorMax = new Vector2(0f, 1f);
        band.Pivot = new Vector2(0f, 0.5f);
        band.SizeDelta = new Vector2(320f, -2 * UiTheme.SafeMargin);
        band.AnchoredPosition = new Vector2(UiTheme.SafeMargin, 0f);
        Title(band, new Vector2(0.5f, 1f), new Vector2(0f, -52f), HorizontalAlign.Center);

        // The column is 250 wide in a band of 320, which leaves 35 on each side, and starts 170
        // below the band's top to clear the title. It reaches down to one padding above the band's
        // foot, behind the language controls, so adding buttons can run into them.
        var column = MenuKit.Column(band, "Buttons", 250f, 170f);
        MenuKit.ColumnButton(column, "Play", menu.PlayButton, UiTheme.Primary, GameIcons.Star, UiTheme.ButtonHeight + 14f);
        MenuKit.ColumnButton(column, "Settings", menu.SettingsButton, UiTheme.Secondary, GameIcons.Settings);
        menu.exitButton = MenuKit.ColumnButton(column, "Exit", menu.ExitButton, UiTheme.Secondary, GameIcons.Back).GameObject;
        menu.moreAppsButton = null;
        BuildDock(main, band, menu);

        // The language, at the foot of the band.
        var langLabel = MenuKit.Label(band, "Language", UiTheme.FontSmall, UiTheme.TextSecondary, HorizontalAlign.Left, "Language Label");
        // The label and the dropdown are both measured up from the band's foot, at 74 and 30. A
        // taller control needs the label moved up as well.
        langLabel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 74f), new Vector2(250f, 22f));
        var dropdown = LanguageChoice.Dropdown(band);
        dropdown.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(250f, UiTheme.ControlHeight + 4f));
        return main;
    }

    /// <summary>Tiles per row of the dock and a tile's size, in canvas units.</summary>
    private const int DockColumns = 4;
    private static readonly Vector2 DockTile = new(150f, UiTheme.ButtonHeight + 4f);

    /// <summary>
    /// The features' windows (shop, collection, profile, leaderboard, social…) and "Follow us" as a dock of
    /// tiles at the foot of the screen beside the band, four to a row, so the band keeps its three buttons
    /// and the language however many features the build has.
    /// </summary>
    private static void BuildDock(RectTransform main, RectTransform band, MainMenu menu)
    {
        // The shop, the profile, the achievements and the album first, then the other features' windows.
        var entries = Features.FeatureRegistry.MenuEntries(Features.MenuPlace.MainMenuRow)
            .Concat(Features.FeatureRegistry.MenuEntries(Features.MenuPlace.MainMenu)).ToList();
        // The extra one is the "Follow us" tile. It also keeps the count at 1 or more, so the
        // sizes below stay positive even when no feature adds an entry.
        int count = entries.Count + 1;
        // Integer division rounded up: 4 tiles give 7 / 4 = 1 row, 5 tiles give 8 / 4 = 2.
        int rows = (count + DockColumns - 1) / DockColumns;
        const float gap = 10f, pad = 12f;
        var dock = UiBuilder.Panel(main, "Dock", UiTheme.Panel);
        // Each tile brings one gap and the last gap is taken off again. Two tiles give 2 * 160 -
        // 10 + 24 = 334; four or more give 654, since further tiles add rows and not width.
        float width = Math.Min(count, DockColumns) * (DockTile.X + gap) - gap + 2 * pad;
        float height = rows * (DockTile.Y + gap) - gap + 2 * pad;
        dock.Place(new Vector2(1f, 0f), new Vector2(-UiTheme.SafeMargin, UiTheme.SafeMargin), new Vector2(width, height));
        // Places tile i from the dock's top left corner, filling rows left to right. Tile 5 gets
        // row 1, column 1, so X = 12 + 160 = 172; Y is negative because rows go down from the top.
        Button Tile(int i, string key, Action onClick, VectorIcon icon)
        {
            var b = MenuKit.Button(dock, key, onClick, UiTheme.Secondary, icon);
            int row = i / DockColumns, col = i % DockColumns;
            b.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(pad + col * (DockTile.X + gap), -pad - row * (DockTile.Y + gap)), DockTile);
            return b;
        }
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var b = Tile(i, entry.TextKey, entry.OnClick, entry.Icon);
            // Replaces the object name that MenuKit.Button took from the caption key.
            b.GameObject.Name = entry.ObjectName;
            // The shop is recognised by its caption key alone. If its feature changes that key,
            // the tile still appears, but shopButton and useShop are not set here.
            if (entry.TextKey == "Shop")
            {
                menu.shopButton = b.GameObject;
                menu.useShop = true;
            }
        }
        // The index after the last entry puts this tile at the end; with 5 entries it is the
        // second tile of the second row.
        menu.followUsButton = Tile(entries.Count, "Follow us", () => { }, GameIcons.Quest);
    }

    /// <summary>Fills the level panel's grid (the economy sets it at boot); without it the grid stays empty.</summary>
    public static Action<RectTransform>? LevelGridFiller;

    /// <summary>
    /// LevelGridFiller is called once, during this build, so setting it afterwards does not fill a
    /// grid that already exists.
    /// </summary>
    private static RectTransform BuildLevels(RectTransform screen, MainMenu menu)
    {
        var layer = MenuKit.Layer(screen, "Levels Panel", dim: true);
        var panel = MenuKit.TitledPanel(layer, "Levels", new Vector2(560f, 320f));
        var grid = UiBuilder.Element("Grid", panel);
        // The two insets of 70 keep the heading and the Back button clear. They leave 320 - 140 =
        // 180 units of height, enough for one row of 104; two rows with their spacing need 220, so
        // more levels may need a taller panel.
        grid.Stretch(UiTheme.Padding + 8f, 70f, UiTheme.Padding + 8f, 70f);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(92f, 104f);
        layout.CellSpacing = new Vector2(12f, 12f);
        layout.Alignment = LayoutAlign.Center;
        // The grid of level buttons with their stars is filled by the feature that keeps the levels' results.
        LevelGridFiller?.Invoke(grid);
        var back = MenuKit.Button(panel, "Back", menu.BackButton, UiTheme.Secondary, GameIcons.Back);
        back.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, UiTheme.Padding), new Vector2(180f, UiTheme.ButtonHeight));
        return layer;
    }

    private static RectTransform BuildExit(RectTransform screen, MainMenu menu)
    {
        var layer = MenuKit.Layer(screen, "Exit Panel", dim: true);
        var panel = MenuKit.TitledPanel(layer, "Exit", new Vector2(480f, 230f));
        var text = MenuKit.Label(panel, "exit_confirm", UiTheme.FontBody, UiTheme.TextSecondary, HorizontalAlign.Center, "Question");
        text.RectTransform.Stretch(UiTheme.Padding + 4, 80f, UiTheme.Padding + 4, 74f);
        var row = UiTemplates.ButtonRow(panel);
        AddRowButton(row, "No", menu.BackButton, UiTheme.Secondary, GameIcons.Close);
        // This is the same handler as the main column's Exit button, so a change to it affects
        // both.
        AddRowButton(row, "Yes", menu.ExitButton, UiTheme.Primary, GameIcons.Check);
        return layer;
    }

    private static RectTransform BuildSocial(RectTransform screen, MainMenu menu)
    {
        var layer = MenuKit.Layer(screen, "Social Panel", dim: true);
        var panel = MenuKit.TitledPanel(layer, "Log in", new Vector2(500f, 250f));
        var text = MenuKit.Label(panel, "social_offer", UiTheme.FontBody, UiTheme.TextSecondary, HorizontalAlign.Center, "Offer");
        text.RectTransform.Stretch(UiTheme.Padding + 4, 80f, UiTheme.Padding + 4, 74f);
        var row = UiTemplates.ButtonRow(panel);
        AddRowButton(row, "Later", menu.BackButton, UiTheme.Secondary, GameIcons.Close);
        AddRowButton(row, "E-mail", menu.EmailButton_OnClick, UiTheme.Primary, GameIcons.Check);
        return layer;
    }

    private static RectTransform BuildEmail(RectTransform screen, MainMenu menu)
    {
        var layer = MenuKit.Layer(screen, "Email Panel", dim: true);
        var panel = MenuKit.TitledPanel(layer, "E-mail", new Vector2(500f, 270f));
        var text = MenuKit.Label(panel, "email_offer", UiTheme.FontBody, UiTheme.TextSecondary, HorizontalAlign.Center, "Offer");
        text.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -76f), new Vector2(460f, 50f));
        // The field is kept on the menu, whose ConfirmEmailButton_OnClick is wired to the Confirm
        // button below.
        menu.emailInputField = UiBuilder.InputField(panel, "name@example.com", "Email Field");
        menu.emailInputField.CharacterLimit = 254;
        menu.emailInputField.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -138f), new Vector2(400f, UiTheme.ControlHeight + 6f));
        var row = UiTemplates.ButtonRow(panel);
        AddRowButton(row, "Back", menu.BackButton, UiTheme.Secondary, GameIcons.Back);
        AddRowButton(row, "Confirm", menu.ConfirmEmailButton_OnClick, UiTheme.Primary, GameIcons.Check);
        return layer;
    }

    internal static Button AddRowButton(RectTransform row, string key, Action onClick, UiTheme.ButtonStyle style, VectorIcon icon, float width = 170f)
    {
        var b = MenuKit.Button(row, key, onClick, style, icon);
        // The width is given as a layout preference and no position is set, which leaves placement
        // to the row.
        b.GameObject.AddComponent<LayoutElement>().PreferredWidth = width;
        return b;
    }
}

/// <summary>The loading screen: a full navy screen with a bar, a status line and rotating tips.</summary>
public static class LoadingScreen
{
    /// <summary>
    /// Returns the layer still active; Create hides it with the other panels. The loader keeps
    /// references to the bar and the tip label, so replacing either widget means updating the
    /// loader too.
    /// </summary>
    public static RectTransform Build(RectTransform screen, LevelLoader loader, string[] tipKeys)
    {
        var layer = MenuKit.Layer(screen, "Loading Panel", dim: false);
        // The layer is made without a backdrop, so this image is what covers the scene behind it.
        layer.GameObject.AddComponent<Image>().Color = UiTheme.PanelInset;
        var title = MenuKit.Label(layer, MainMenuScreens.TitleKey, UiTheme.FontLargeNumber * 1.2f, UiTheme.TextPrimary, HorizontalAlign.Center, "Title");
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 110f), new Vector2(600f, UiTheme.FontLargeNumber * 1.5f));
        var status = MenuKit.Label(layer, MainMenu.LoadingKey, UiTheme.FontBody, GameTheme.Orange, HorizontalAlign.Center, "Status");
        status.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(600f, 34f));
        var bar = UiBuilder.ProgressBar(layer, GameTheme.Orange, 0f, "Loading Bar");
        // The bar lies inside a parent rectangle, and that parent is placed so the whole widget
        // moves together.
        bar.RectTransform.ParentRect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -8f), new Vector2(560f, 18f));
        var tip = UiBuilder.Label(layer, "", UiTheme.FontBody, UiTheme.TextSecondary, HorizontalAlign.Center, "Tip");
        tip.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(640f, 70f));
        // The keys are set before the component is attached, so they are there from its first
        // callback.
        tip.GameObject.AddComponent(new RandomText { locKeys = tipKeys });
        loader.loadingBar = bar;
        // A held scene asks for a key where the tips were.
        loader.loadingText = tip;
        return layer;
    }
}
