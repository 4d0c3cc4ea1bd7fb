/*
 * Shows the game's interface widgets, icons, windows and notifications on one screen, in any of
 * its languages. Awake builds the whole tree, a top bar and three columns; Start then applies a
 * language and opens whatever the environment asks for, and Update watches for the language key.
 * Every language change goes through SetLanguage, which writes the shared XLocalization state
 * before refreshing the dropdowns that depend on it. Windows and notifications look up their text
 * when they are opened. LabWindow, at the end, is a stackable window that registers with UIManager
 * and removes itself on closing.
 */
using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.UI;
using Overcity.Game.Localization;
using Overcity.Game.Ui;
using Overcity.Game.Theme;

namespace Overcity.Game.Assets.UiLab;

/// <summary>
/// Builds the gallery and switches its language. The environment variable UILAB (for screenshots) picks
/// the start: "lang=Russian;show=quest" with show one of alert, question, quest, stack, notes1, notes2.
/// </summary>
public sealed class UiLabGallery : Behaviour
{
    /// <summary>
    /// Dropdowns whose options are text keys. SetLanguage has to refresh their captions itself, so
    /// a new translated dropdown must be added here.
    /// </summary>
    private readonly List<Dropdown> localizedDropdowns = [];
    private Dropdown? languageDropdown;
    /// <summary>
    /// Stays null while the slider is being built, because its label is created afterwards; the
    /// slider's callback checks for that.
    /// </summary>
    private Text? sliderValue;
    /// <summary>
    /// Index into LabLanguages.Names, which is also the option index of the language dropdown.
    /// </summary>
    private int language;

    /// <summary>
    /// Null until Awake has run.
    /// </summary>
    public RectTransform? Root { get; private set; }

    protected override void Awake()
    {
        var canvasObject = new GameObject(World, "Interface");
        // Below every stacked window, whose orders start at 0.
        UiBuilder.Canvas(canvasObject, sortingOrder: -10);
        canvasObject.AddComponent<UIManager>();
        Root = canvasObject.GetComponent<RectTransform>()!;
        var backdrop = UiBuilder.Element("Background", Root);
        backdrop.Stretch();
        backdrop.GameObject.AddComponent<Image>().Color = Engine.Mathematics.Color.Hex("#0E1420");
        BuildTopBar(Root);
        BuildControls(Column(Root, 0, "Controls"));
        BuildIcons(Column(Root, 1, "Icons and text"));
        BuildWindows(Column(Root, 2, "Windows"));
    }

    /// <summary>
    /// "lang=Russian;show=quest" splits into two pairs: the first switches the language at once,
    /// the second is only remembered until the loop ends. An absent variable leaves the first
    /// language and opens nothing, and an unrecognised show value also opens nothing.
    /// </summary>
    protected override void Start()
    {
        var setup = Environment.GetEnvironmentVariable("UILAB") ?? "";
        string show = "";
        foreach (var part in setup.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The limit of 2 keeps any further "=" inside the value. Parts without "=" give a
            // single piece and are skipped.
            var kv = part.Split('=', 2, StringSplitOptions.TrimEntries);
            if (kv.Length != 2) continue;
            if (kv[0] == "lang")
            {
                // The match is exact, including case; a miss returns -1 and leaves the language as
                // it was.
                int i = Array.IndexOf(LabLanguages.Names, kv[1]);
                if (i >= 0) SetLanguage(i);
                else Log.Warning($"[UiLab] Unknown language \"{kv[1]}\".");
            }
            else if (kv[0] == "show") show = kv[1];
        }
        // Runs even when no language was asked for, so the shared localization state agrees with
        // the dropdown from the start. It must come before the switch, since the windows opened
        // there fetch their text as they open.
        SetLanguage(language);
        switch (show)
        {
            case "alert": ShowAlert(); break;
            case "question": ShowQuestion(); break;
            case "quest": ShowQuest(); break;
            case "stack": ShowStack(); break;
            case "notes1": ShowNotes(first: true); break;
            case "notes2": ShowNotes(first: false); break;
        }
    }

    protected override void Update()
    {
        // The remainder wraps from the last language back to index 0.
        if (LabKeys.NextLanguagePressed()) SetLanguage((language + 1) % LabLanguages.Names.Length);
    }

    // --- languages -------------------------------------------------------------------------

    private void SetLanguage(int index)
    {
        language = index;
        // Must precede the refresh below: the dropdowns translate through XLocalization.Get, which
        // would otherwise still be asked in the old language.
        LabLanguages.Apply(index);
        foreach (var dd in localizedDropdowns) dd.RefreshCaption();
        // The dropdown's own callback is SetLanguage, so it is updated silently; notifying would
        // call back into this method.
        languageDropdown?.SetWithoutNotify(index);
    }

    /// <summary>A label that follows the language.</summary>
    private static Text Loc(Text label, string key)
    {
        // Hands the same label back, so the call can be nested inside Sized.
        XLocalize.Attach(label, key);
        return label;
    }

    /// <summary>
    /// The key does three jobs: it is looked up for the first caption, names the object, and is
    /// attached to the label so later language changes reach it.
    /// </summary>
    private RectTransform LocButton(RectTransform parent, string key, Action onClick, UiTheme.ButtonStyle? style = null, VectorIcon icon = default)
    {
        var b = UiBuilder.Button(parent, XLocalization.Get(key), onClick, style, icon, key);
        // Relies on UiBuilder naming the caption child "Text"; if that name changed, the lookup
        // would fail here with a null reference.
        Loc(b.Transform.Find("Text")!.GameObject.GetComponent<Text>()!, key);
        return b;
    }

    // --- layout ----------------------------------------------------------------------------

    private const float Top = 72;

    /// <summary>
    /// Builds a titled panel and returns the body inside it, not the panel, so whatever callers add
    /// is stacked by the body's vertical layout and stays clear of the heading.
    /// </summary>
    private static RectTransform Column(RectTransform root, int index, string title)
    {
        const float width = 320, gap = 16;
        var panel = UiBuilder.Panel(root, title);
        panel.AnchorMin = new Vector2(0, 0);
        panel.AnchorMax = new Vector2(0, 1);
        panel.Pivot = new Vector2(0, 1);
        // The anchors span the parent's height, so the y value is a difference from that height:
        // the column loses Top above and SafeMargin below, and keeps following the screen size.
        panel.SizeDelta = new Vector2(width, -Top - UiTheme.SafeMargin);
        // Columns are 320 + 16 = 336 apart, so column 2 starts 672 to the right of column 0.
        panel.AnchoredPosition = new Vector2(UiTheme.SafeMargin + index * (width + gap), -Top);
        var heading = UiBuilder.Label(panel, title, UiTheme.FontSmall, UiTheme.TextSecondary, HorizontalAlign.Left, "Heading");
        heading.RectTransform.AnchorMin = new Vector2(0, 1);
        heading.RectTransform.AnchorMax = new Vector2(1, 1);
        heading.RectTransform.Pivot = new Vector2(0.5f, 1);
        heading.RectTransform.SizeDelta = new Vector2(-2 * UiTheme.Padding, 22);
        heading.RectTransform.AnchoredPosition = new Vector2(0, -10);
        var body = UiBuilder.Element("Body", panel);
        // The 38 at the top clears the heading, which starts 10 down and is 22 high, ending at 32.
        body.Stretch(UiTheme.Padding, UiTheme.Padding, UiTheme.Padding, 38);
        var layout = body.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8;
        return body;
    }

    /// <summary>
    /// The row's height is passed to the parent's vertical layout as a preferred height. Children
    /// are not stretched, so each needs its own width, normally given through Sized.
    /// </summary>
    private static RectTransform Row(RectTransform parent, float height, string name = "Row")
    {
        var row = UiBuilder.Element(name, parent);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 8;
        h.StretchChildren = false;
        return row;
    }

    /// <summary>
    /// Reuses a LayoutElement the widget already has rather than adding a second one. A negative
    /// height means the preferred height is left alone. The component is returned, so calls can
    /// wrap the expression that creates it.
    /// </summary>
    private static T Sized<T>(T component, float width, float height = -1) where T : Component
    {
        var le = component.GameObject.GetComponent<LayoutElement>() ?? component.GameObject.AddComponent<LayoutElement>();
        le.PreferredWidth = width;
        if (height >= 0) le.PreferredHeight = height;
        return component;
    }

    private void BuildTopBar(RectTransform root)
    {
        var bar = UiBuilder.Panel(root, "Top Bar");
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        // The anchors span the full width, so the negative x takes one SafeMargin off each side.
        bar.SizeDelta = new Vector2(-2 * UiTheme.SafeMargin, 44);
        bar.AnchoredPosition = new Vector2(0, -UiTheme.SafeMargin);
        var title = UiBuilder.Label(bar, "UI Lab", UiTheme.FontHeading, GameTheme.Orange, HorizontalAlign.Left, "Title");
        title.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(UiTheme.Padding, 0), new Vector2(150, 36));
        title.Wrap = false;

        var hint = UiBuilder.Label(bar, "L: next language", UiTheme.FontSmall, UiTheme.TextSecondary, HorizontalAlign.Right, "Hint");
        // The right-hand items are placed by hand from the right edge. The four 32-wide buttons
        // sit at -8, -48, -88 and -128, the dropdown at -174 reaches to -374, and this hint ends
        // at -390. Widening one means shifting all those to its left.
        hint.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-390, 0), new Vector2(170, 30));
        // The initial option 0 matches the starting value of the language field. Choosing an
        // option passes its index straight to SetLanguage, so the options must keep the order of
        // Names.
        languageDropdown = UiBuilder.Dropdown(bar, LabLanguages.Names, 0, SetLanguage, "Language");
        languageDropdown.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(-174, 0), new Vector2(200, 32));
        // This button and the three after it get no click handler; they are here for their looks.
        var back = UiBuilder.IconButton(bar, GameIcons.Back, null, "Back");
        back.Place(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(32, 32));
        var sound = UiBuilder.IconButton(bar, GameIcons.Sound, null, "Sound");
        sound.Place(new Vector2(1, 0.5f), new Vector2(-48, 0), new Vector2(32, 32));
        var settings = UiBuilder.IconButton(bar, GameIcons.Settings, null, "Settings");
        settings.Place(new Vector2(1, 0.5f), new Vector2(-88, 0), new Vector2(32, 32));
        var lockButton = UiBuilder.IconButton(bar, GameIcons.Lock, null, "Locked");
        lockButton.Place(new Vector2(1, 0.5f), new Vector2(-128, 0), new Vector2(32, 32));
        // Shows the disabled style of an icon button.
        lockButton.GetComponent<Button>()!.Interactable = false;
    }

    /// <summary>
    /// Fills the first column from top to bottom; the order of the calls is the order on screen,
    /// since the body's layout stacks its children.
    /// </summary>
    private void BuildControls(RectTransform body)
    {
        var row1 = Row(body, UiTheme.ButtonHeight);
        // The empty handlers let the buttons be pressed, to show their pressed look, without doing
        // anything.
        Sized(LocButton(row1, "Play", () => { }, UiTheme.Primary), 92);
        Sized(LocButton(row1, "Shop", () => { }), 92);
        Sized(LocButton(row1, "Exit", () => { }, UiTheme.Danger), 92);

        var row2 = Row(body, UiTheme.ButtonHeight);
        var disabled = Sized(LocButton(row2, "Continue", () => { }), 140);
        disabled.GetComponent<Button>()!.Interactable = false;
        // Two widths of 140 plus the row's spacing of 8 make 288, the full width used by the other
        // controls in this column.
        Sized(LocButton(row2, "Buy", () => { }, UiTheme.Positive, GameIcons.Coin), 140);

        var row3 = Row(body, 28);
        // The label is created empty because its text comes from the key attached by Loc.
        Sized(Loc(UiBuilder.Label(row3, "", UiTheme.FontBody, UiTheme.TextPrimary), "Sound"), 84);
        UiBuilder.Switch(row3, true, null);
        Sized(Loc(UiBuilder.Label(row3, "", UiTheme.FontBody, UiTheme.TextPrimary, HorizontalAlign.Right), "Music"), 76);
        UiBuilder.Switch(row3, false, null);

        var check = UiBuilder.CheckBox(body, "", true, null);
        Loc(check.Transform.Find("Text")!.GameObject.GetComponent<Text>()!, "Fullscreen");
        Sized(check, 200, 28);

        var row4 = Row(body, 28);
        // The callback may run before the label exists, hence the null check. The cast drops any
        // fraction, and the invariant culture keeps the digits independent of the system's locale.
        var slider = UiBuilder.Slider(row4, 0, 100, 70, v => { if (sliderValue is not null) sliderValue.Value = ((int)v).ToString(CultureInfo.InvariantCulture); });
        slider.WholeNumbers = true;
        Sized(slider, 230);
        // The text repeats the slider's initial 70 by hand, as the callback could not write it
        // before this label existed. Change both together.
        sliderValue = Sized(UiBuilder.Label(row4, "70", UiTheme.FontBody, GameTheme.Gold, HorizontalAlign.Right), 50);

        var field = UiBuilder.InputField(body, "");
        // The key goes on the placeholder, not on the typed text, so a language change does not
        // overwrite what the user entered.
        Loc(field.Placeholder!, "Your name");
        Sized(field, 288, 34);

        Sized(Loc(UiBuilder.Label(body, "", UiTheme.FontSmall, UiTheme.TextSecondary), "Graphics quality"), 288, 20);
        var dd = UiBuilder.Dropdown(body, ["Auto", "Fast", "Simple", "Good"], 0, null);
        // The options stay as keys and are translated only for display. Registering the dropdown
        // on the next line is what makes its caption change with the language.
        dd.Translate = key => XLocalization.Get(key);
        localizedDropdowns.Add(dd);
        Sized(dd, 288, 34);

        Bar(body, GameIcons.Health, GameTheme.Red, 0.8f, "Health");
        Bar(body, GameIcons.Stamina, GameTheme.Green, 0.45f, "Stamina");
        Bar(body, GameIcons.Experience, GameTheme.Cyan, 0.6f, "Experience");
    }

    /// <summary>
    /// Adds one status row of icon, translated name and bar. The value is a fraction of the full
    /// bar, such as 0.45 for a little under half.
    /// </summary>
    private void Bar(RectTransform body, VectorIcon icon, Engine.Mathematics.Color color, float value, string key)
    {
        var row = Row(body, 22);
        Sized(UiBuilder.Icon(row, icon, 22), 22, 22);
        Sized(Loc(UiBuilder.Label(row, "", UiTheme.FontSmall, UiTheme.TextSecondary), key), 96, 22);
        var bar = UiBuilder.ProgressBar(row, color, value);
        // The width and height go on the parent of the returned element, since the parent is the
        // one that sits in the row.
        Sized(bar.RectTransform.ParentRect!, 160, 12);
    }

    private void BuildIcons(RectTransform body)
    {
        var gridHolder = UiBuilder.Element("Icon Grid", body);
        // Room for five rows of 44 with four gaps of 6, which is 244. It is not worked out from
        // the number of icons, so adding enough of them for a sixth row means raising it.
        gridHolder.GameObject.AddComponent<LayoutElement>().PreferredHeight = 5 * 44 + 4 * 6;
        var grid = gridHolder.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(44, 44);
        grid.CellSpacing = new Vector2(6, 6);
        grid.Alignment = LayoutAlign.Center;
        foreach (var icon in GameIcons.All)
        {
            var cell = UiBuilder.Panel(gridHolder, icon.ToString(), UiTheme.PanelInset);
            cell.GetComponent<Image>()!.CornerRadius = UiTheme.RadiusSmall;
            var img = UiBuilder.Icon(cell, icon, 32);
            img.RectTransform.SizeDelta = new Vector2(32, 32);
        }

        var rows = UiBuilder.Element("Leaderboard", body);
        // Three lines of 22 each with no spacing; a fourth line needs a larger height.
        rows.GameObject.AddComponent<LayoutElement>().PreferredHeight = 66;
        var rowsLayout = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        rowsLayout.Spacing = 0;
        // The lines mix named colours in quotes with a bare hex colour, so both forms of the
        // markup are exercised.
        foreach (var line in new[]
        {
            "<color=\"lime\">1.NightRider</color>",
            "<color=\"yellow\">2.Vortex</color>",
            "<color=\"red\">52.You</color>  ·  <color=#FFC83D>1000</color>",
        })
        {
            var t = UiBuilder.Label(rows, line, UiTheme.FontBody);
            t.Wrap = false;
        }

        var scroll = UiBuilder.ScrollView(body, out var content);
        // The view is fixed at 96 while the content grows to fit its items: ten of 26 with nine
        // gaps of 4 make 296, so there is something to scroll.
        scroll.GameObject.AddComponent<LayoutElement>().PreferredHeight = 96;
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.FitContent = true;
        list.Spacing = 4;
        string[] keys = ["Health", "Speed", "Stamina", "Strength", "Energy", "Gold", "Experience", "Level", "Score", "Upgrade points"];
        for (int i = 0; i < keys.Length; i++)
        {
            var item = UiBuilder.Panel(content, "Item " + i, UiTheme.PanelRaised);
            item.GetComponent<Image>()!.CornerRadius = 4;
            item.GameObject.AddComponent<LayoutElement>().PreferredHeight = 26;
            var label = Loc(UiBuilder.Label(item, "", UiTheme.FontSmall), keys[i]);
            // The 40 kept free on the right is where the number goes; it shares the panel and is
            // aligned right.
            label.RectTransform.Stretch(8, 0, 40, 0);
            label.Wrap = false;
            var n = UiBuilder.Label(item, ((i + 1) * 10).ToString(CultureInfo.InvariantCulture), UiTheme.FontSmall, GameTheme.Gold, HorizontalAlign.Right);
            n.RectTransform.Stretch(8, 0, 8, 0);
        }
    }

    /// <summary>
    /// The captions here are type names and plain text, not keys, so they stay the same in every
    /// language.
    /// </summary>
    private void BuildWindows(RectTransform body)
    {
        Sized(UiBuilder.Button(body, "AlertWindow", ShowAlert, null, GameIcons.Lock), 288);
        Sized(UiBuilder.Button(body, "DialogWindow", ShowQuestion, null, GameIcons.Coin), 288);
        Sized(UiBuilder.Button(body, "UrbDialogWindow", ShowQuest, UiTheme.Primary, GameIcons.Quest), 288);
        Sized(UiBuilder.Button(body, "Window stack × 3", ShowStack, null, GameIcons.Settings), 288);
        var heading = UiBuilder.Label(body, "UINotification", UiTheme.FontSmall, UiTheme.TextSecondary);
        Sized(heading, 288, 22);
        var grid = UiBuilder.Element("Presets", body);
        // Six presets in two columns make three rows: 3 * 34 + 2 * 6 = 114. Two cells of 141 and a
        // gap of 6 fill the width of 288.
        grid.GameObject.AddComponent<LayoutElement>().PreferredHeight = 3 * 34 + 2 * 6;
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(141, 34);
        g.CellSpacing = new Vector2(6, 6);
        g.Columns = 2;
        // make() is called inside the click handler, so the preset is read anew for each
        // notification instead of once when the button is built. Each button captures its own pair
        // from the loop.
        foreach (var (name, make) in Presets())
            UiBuilder.Button(grid, name, () => ShowNote(name, make()), null, GameIcons.Star);
    }

    /// <summary>
    /// The names are more than captions: ShowNote and ShowNotes read the position from the start of
    /// the name and the size from its end. A new preset should follow that pattern, and the grid's
    /// height must allow for it.
    /// </summary>
    private static IEnumerable<(string name, Func<UINotificationParameters> make)> Presets()
    {
        yield return (nameof(UINotificationParameters.TopSmall), () => UINotificationParameters.TopSmall);
        yield return (nameof(UINotificationParameters.TopBig), () => UINotificationParameters.TopBig);
        yield return (nameof(UINotificationParameters.MiddleSmall), () => UINotificationParameters.MiddleSmall);
        yield return (nameof(UINotificationParameters.MiddleBig), () => UINotificationParameters.MiddleBig);
        yield return (nameof(UINotificationParameters.BottomSmall), () => UINotificationParameters.BottomSmall);
        yield return (nameof(UINotificationParameters.BottomBig), () => UINotificationParameters.BottomBig);
    }

    // --- demonstrations ----------------------------------------------------------------------

    private static void ShowAlert() => AlertWindow.Show(XLocalization.Get("open_all_previous_card"));

    private static void ShowQuestion() => DialogWindow.Show(XLocalization.Get("You want to play in the casino ?"), () => { }, () => { });

    private static void ShowQuest() =>
        UrbDialogWindow.Show(XLocalization.Get("quest_pistol_name"), XLocalization.Get("quest_pistol_descr"), 150, 300, () => { }, () => { });

    /// <summary>
    /// Opens depths 0, 1 and 2 in turn. Each window moves itself to the front, so the last one ends
    /// on top and is the first that the back key can close.
    /// </summary>
    private void ShowStack()
    {
        for (int i = 0; i < 3; i++) LabWindow.Open(World, i);
    }

    /// <summary>
    /// Picks the content from the preset's name, while p controls how it is shown. "MiddleBig"
    /// gives the level-up text with the coin; "BottomSmall" gives the achievement text with the
    /// experience icon.
    /// </summary>
    private static void ShowNote(string preset, UINotificationParameters p)
    {
        bool big = preset.EndsWith("Big", StringComparison.Ordinal);
        string text = big
            ? XLocalization.Get("Level Up!") + "\n" + XLocalization.Get("Your level now is") + " 5"
            : XLocalization.Get("Achievement obtained") + "\n" + XLocalization.Get("ach_quests_name");
        var icon = preset.StartsWith("Top", StringComparison.Ordinal) ? GameIcons.Star
            : preset.StartsWith("Middle", StringComparison.Ordinal) ? GameIcons.Coin : GameIcons.Experience;
        UINotification.ShowNotification(icon, text, 0f, false, null, p);
    }

    /// <summary>
    /// Shows half of the presets at once: the small ones when first is true, the big ones when it
    /// is false. For "TopBig", small is false, so it appears only when first is false too.
    /// </summary>
    private static void ShowNotes(bool first)
    {
        foreach (var (name, make) in Presets())
        {
            bool small = name.EndsWith("Small", StringComparison.Ordinal);
            if (small == first) ShowNote(name, make());
        }
    }
}

/// <summary>A plain window of the stack: it closes with its button or, while on top, with the back key.</summary>
public sealed class LabWindow : Behaviour
{
    /// <summary>
    /// Set by Open just after the component is added, so it can be null for a moment; Close and
    /// Update allow for that.
    /// </summary>
    private Canvas? canvas;

    /// <summary>
    /// Builds the window in code and returns it already in front. The depth only sets the number in
    /// the title and the offset of the panel; the stacking itself is left to UIManager.
    /// </summary>
    public static LabWindow Open(World world, int depth)
    {
        var go = new GameObject(world, "Window " + (depth + 1));
        var canvas = UiBuilder.Canvas(go);
        var rt = go.GetComponent<RectTransform>()!;
        var panel = UiBuilder.Panel(rt, "Panel", UiTheme.PanelSolid);
        panel.SizeDelta = new Vector2(420, 250);
        // Each window is shifted by (90, -60) from the one before: (-90, 60), (0, 0), (90, -60).
        // The title of every window therefore stays visible under the next.
        panel.AnchoredPosition = new Vector2(-90 + depth * 90, 60 - depth * 60);
        panel.GetComponent<Image>()!.OutlineColor = UiTheme.BorderBright;
        var title = UiBuilder.Label(panel, XLocalization.Get("Settings") + " " + (depth + 1), UiTheme.FontHeading, GameTheme.Orange, HorizontalAlign.Left, "Title");
        title.RectTransform.AnchorMin = new Vector2(0, 1);
        title.RectTransform.AnchorMax = new Vector2(1, 1);
        title.RectTransform.Pivot = new Vector2(0.5f, 1);
        title.RectTransform.SizeDelta = new Vector2(-2 * UiTheme.Padding, 40);
        title.RectTransform.AnchoredPosition = new Vector2(0, -UiTheme.Padding);
        var text = UiBuilder.Label(panel, XLocalization.Get("Did you like our app?"), UiTheme.FontBody, UiTheme.TextSecondary, HorizontalAlign.Left, "Text");
        // Leaves 70 free at the bottom for the close button and 64 at the top for the title.
        text.RectTransform.Stretch(UiTheme.Padding, 70, UiTheme.Padding, 64);
        // The component has to exist before the button is made, because the button's handler is
        // this instance's Close.
        var window = go.AddComponent<LabWindow>();
        window.canvas = canvas;
        var close = UiBuilder.Button(panel, XLocalization.Get("Close"), window.Close, UiTheme.Primary, GameIcons.Close, "Close");
        close.Place(new Vector2(0.5f, 0), new Vector2(0, UiTheme.Padding), new Vector2(180, UiTheme.ButtonHeight));
        UIManager.SetToFront(canvas);
        return window;
    }

    /// <summary>
    /// The canvas is taken off UIManager's list before its object is destroyed, so the list is not
    /// left holding a dead window and the one below can become the top.
    /// </summary>
    public void Close()
    {
        if (canvas is not null) UIManager.Remove(canvas);
        Destroy(GameObject);
    }

    protected override void Update()
    {
        // The check for the top window keeps a covered window from answering the back key.
        if (canvas is not null && UIManager.isTopWindow(canvas) && BackKey.WentDown) Close();
    }
}

/// <summary>The nine languages of the game, in the order of the text table's columns.</summary>
internal static class LabLanguages
{
    /// <summary>
    /// A copy of the language list whose order matters: the position of a name is the index used by
    /// the dropdown, by SetLanguage and by XLocalization.
    /// </summary>
    public static readonly string[] Names = [.. Languages.langMap];

    /// <summary>
    /// Sets the index and the name together, so the two never disagree. The index must lie within
    /// Names, or the second assignment throws.
    /// </summary>
    public static void Apply(int index)
    {
        XLocalization.langIndex = index;
        XLocalization.language = Names[index];
    }
}

/// <summary>The gallery's own shortcut: L for the next language (not while typing into a field).</summary>
internal static class LabKeys
{
    public static bool NextLanguagePressed() => Engine.Input.Input.GetKeyDown(Engine.Input.Key.L);
}
