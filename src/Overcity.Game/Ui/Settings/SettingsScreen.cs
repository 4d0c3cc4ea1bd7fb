/*
 * Builds the settings panel out of UI elements and runs its tabs and its key binding. Build makes
 * one button, underline and page per tab key, fills the pages by position, then opens the first;
 * each control is created from the stored setting, and most write back through a property setter
 * in their callback. SettingsTabs switches the pages by index, and RebindList on the controls page
 * turns the next key or gamepad button into a binding, polling input once a frame. Both meet in
 * RebindList.Cancel, which SettingsTabs calls on a tab change and when it is disabled, so that
 * KeyRebinding.Listening does not stay on.
 */
using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;
using Overcity.Engine.UI;
using Overcity.Game.Ui;
using Overcity.Game.Hero.Controls;
using Overcity.Game.Localization;
using Overcity.Game.Ui.Menus;
using Overcity.Game.Theme;

namespace Overcity.Game.Ui.Settings;

/// <summary>
/// The settings panel shown from the main menu and the pause panel, in four tabs: display (window,
/// size, vertical sync, frame cap, quality, field of view, interface scale), sound (master, music and
/// effects, mute in the background), controls (mouse, inverted look, keys and gamepad buttons) and game
/// (language, pause in the background). Every change is stored and applied at once.
/// </summary>
public static class SettingsScreen
{
    public const float PanelWidth = 720f, PanelHeight = 500f;
    public const float RowHeight = 36f;
    /// <summary>
    /// The order is fixed by Build, which makes one page per key and fills pages 0 to 3 by number;
    /// moving a key here means moving its Build call too.
    /// </summary>
    public static readonly string[] TabKeys = ["settings_display", "Sound", "settings_controls", "settings_game"];
    /// <summary>
    /// The drop-down's index is cast to WindowMode and back, so these must stand in the order of
    /// that enum's values.
    /// </summary>
    public static readonly string[] WindowModeKeys = ["window_windowed", "window_borderless", "window_fullscreen"];

    public static RectTransform Build(RectTransform screen, Action back)
    {
        var layer = MenuKit.Layer(screen, "Settings Panel", dim: true);
        var panel = MenuKit.TitledPanel(layer, "Settings", new Vector2(PanelWidth, PanelHeight));
        // Sits on the whole layer and not on a page, because it has to go on working while it
        // switches pages off.
        var tabs = layer.GameObject.AddComponent<SettingsTabs>();
        tabs.back = back;

        var tabRow = UiBuilder.Element("Tabs", panel);
        tabRow.AnchorMin = new Vector2(0f, 1f);
        tabRow.AnchorMax = new Vector2(1f, 1f);
        tabRow.Pivot = new Vector2(0.5f, 1f);
        // The anchors span the panel's width, so the negative width takes one padding off each
        // side.
        tabRow.SizeDelta = new Vector2(-2 * UiTheme.Padding, UiTheme.ButtonHeight);
        tabRow.AnchoredPosition = new Vector2(0f, -72f);
        var tabLayout = tabRow.GameObject.AddComponent<HorizontalLayoutGroup>();
        tabLayout.Spacing = 8f;
        tabLayout.Alignment = LayoutAlign.Center;

        var pages = new List<RectTransform>();
        for (int i = 0; i < TabKeys.Length; i++)
        {
            // A for loop has one variable for all its rounds. Without this copy every button would
            // pass the final value 4, which Select clamps to 3, and each would open the last tab.
            int index = i;
            var b = MenuKit.Button(tabRow, TabKeys[i], () => tabs.Select(index), UiTheme.Secondary, name: "Tab " + i);
            b.GameObject.AddComponent<LayoutElement>().PreferredWidth = 160f;
            var underline = UiBuilder.Panel(b.GetComponent<RectTransform>()!, "Selected", GameTheme.Orange);
            underline.AnchorMin = new Vector2(0.1f, 0f);
            underline.AnchorMax = new Vector2(0.9f, 0f);
            underline.Pivot = new Vector2(0.5f, 0f);
            underline.SizeDelta = new Vector2(0f, 3f);
            underline.AnchoredPosition = new Vector2(0f, 2f);
            var line = underline.GetComponent<Image>()!;
            // The line lies over the button's lower edge and must not catch clicks meant for the
            // button.
            line.RaycastTarget = false;
            line.OutlineColor = Engine.Mathematics.Color.Clear;
            line.CornerRadius = 1.5f;
            // One underline and one page are added per round, so the two lists share their
            // indices, as Select expects.
            tabs.underlines.Add(underline.GameObject);
            var page = UiBuilder.Element("Page " + i, panel);
            // Keeps 120 free above for the title and the tabs and 66 below for the Back button; in
            // a panel 500 high that leaves a page of 314.
            page.Stretch(UiTheme.Padding + 8, 66f, UiTheme.Padding + 8, 120f);
            pages.Add(page);
            tabs.pages.Add(page.GameObject);
        }
        BuildDisplay(pages[0]);
        BuildSound(pages[1], layer);
        BuildControls(pages[2], tabs);
        BuildGame(pages[3]);

        var row = UiTemplates.ButtonRow(panel);
        MainMenuScreens.AddRowButton(row, "Back", back, UiTheme.Primary, GameIcons.Back, 180f);
        // Comes last because it needs the filled lists: until now no page has been hidden, and
        // this leaves only the first page and its underline active.
        tabs.Select(0);
        return layer;
    }

    // --- rows ---------------------------------------------------------------------------------

    private static RectTransform Column(RectTransform page)
    {
        var col = UiBuilder.Element("Rows", page);
        col.Stretch();
        var layout = col.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4f;
        return col;
    }

    /// <summary>A row: the setting's name on the left, its control (returned parent) on the right.</summary>
    private static RectTransform Row(RectTransform column, string labelKey)
    {
        // The element takes the label key as its name, and the column's layout group reads the
        // row's height from the LayoutElement.
        var row = UiBuilder.Element(labelKey, column);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var label = MenuKit.Label(row, labelKey, UiTheme.FontBody, UiTheme.TextPrimary, HorizontalAlign.Left, "Label");
        label.RectTransform.AnchorMin = new Vector2(0f, 0f);
        // The label ends at 46 % of the width and the control starts at 48 %, which leaves a gap
        // of 2 %; the binding rows in BuildControls repeat these figures to line up.
        label.RectTransform.AnchorMax = new Vector2(0.46f, 1f);
        label.RectTransform.SizeDelta = Vector2.Zero;
        label.Wrap = false;
        var control = UiBuilder.Element("Control", row);
        control.AnchorMin = new Vector2(0.48f, 0f);
        control.AnchorMax = new Vector2(1f, 1f);
        control.SizeDelta = Vector2.Zero;
        return control;
    }

    private static void Fit(RectTransform rt, float width, float height) =>
        rt.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(width, height));

    private static Dropdown Choice(RectTransform control, IEnumerable<string> options, int value, Action<int> changed, bool keys, string name)
    {
        var dd = UiBuilder.Dropdown(control, options, value, changed, name);
        // Only options that are localisation keys are translated; resolutions are finished text
        // and are shown as they are.
        if (keys) dd.Translate = XLocalization.Get;
        // The drop-down was created before Translate was set, so its caption has to be made again.
        dd.RefreshCaption();
        Fit(dd.GetComponent<RectTransform>()!, 300f, UiTheme.ControlHeight + 4f);
        return dd;
    }

    private static Toggle Switch(RectTransform control, bool on, Action<bool> changed, string name)
    {
        var t = UiBuilder.Switch(control, on, changed, name);
        Fit(t.GetComponent<RectTransform>()!, 52f, 28f);
        return t;
    }

    /// <summary>A slider with its value written beside it.</summary>
    private static Slider ValueSlider(RectTransform control, float min, float max, float value, Func<float, string> show, Action<float> changed, string name, float left = 0f)
    {
        // Made before the slider, whose callback writes into it; the first text comes from the
        // value passed in, not from a slider event.
        var valueText = UiBuilder.Label(control, show(value), UiTheme.FontBody, UiTheme.TextSecondary, HorizontalAlign.Right, name + " Value");
        valueText.RectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(64f, RowHeight));
        valueText.Wrap = false;
        var s = UiBuilder.Slider(control, min, max, value, v => { valueText.Value = show(v); changed(v); }, name);
        // The left offset is also taken off the width, so the right edge stays at 236: an offset
        // of 0 gives 0 to 236, one of 50 gives 50 to 236.
        s.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(left, 0f), new Vector2(236f - left, 28f));
        return s;
    }

    /// <summary>
    /// Rounds to the nearest whole percent, exact halves to the even number: 0.125 gives 12 % and
    /// 0.375 gives 38 %.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    // --- pages --------------------------------------------------------------------------------

    private static void BuildDisplay(RectTransform page)
    {
        var col = Column(page);
        Choice(Row(col, "settings_window"), WindowModeKeys, (int)GameSettings.WindowMode, i => GameSettings.WindowMode = (WindowMode)i, keys: true, "Window Mode");

        var sizes = Display.Resolutions;
        var current = GameSettings.Resolution;
        // IndexOf gives −1 for a size the display does not list; 0 only stands in until the next
        // step appends that size and selects it.
        int at = Math.Max(0, IndexOf(sizes, current));
        var names = sizes.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Width} × {r.Height}")).ToList();
        if (IndexOf(sizes, current) < 0) { names.Add(string.Create(CultureInfo.InvariantCulture, $"{current.Width} × {current.Height}")); at = names.Count - 1; }
        var sizeList = sizes.ToList();
        // True only when the current size was appended to the names. With three listed sizes and
        // another one in use, names has four entries and at is 3, equal to the three sizes here,
        // so the size joins them as well. Both lists then match index for index, which the
        // callback's sizeList[i] relies on.
        if (at == sizeList.Count) sizeList.Add(current);
        Choice(Row(col, "settings_resolution"), names, at, i => GameSettings.Resolution = sizeList[i], keys: false, "Resolution");

        Switch(Row(col, "settings_vsync"), GameSettings.VSync, on => GameSettings.VSync = on, "VSync");
        // A cap of 0 means no limit and gets a worded entry. The entries keep the order of
        // FrameCaps, so the chosen index leads straight back to the cap.
        var caps = GameSettings.FrameCaps.Select(c => c == 0 ? "settings_no_cap" : c.ToString(CultureInfo.InvariantCulture)).ToList();
        Choice(Row(col, "settings_frame_cap"), caps, Array.IndexOf(GameSettings.FrameCaps, GameSettings.FrameCap), i => GameSettings.FrameCap = GameSettings.FrameCaps[i], keys: true, "Frame Cap");

        // Starts empty and without a callback: QualitySettingsDropDownUI, added to the same object
        // so that it finds the drop-down, fills in the entries and attaches its own handler in
        // Start.
        var quality = UiBuilder.Dropdown(Row(col, "Graphics quality"), [], 0, null, "Quality");
        Fit(quality.GetComponent<RectTransform>()!, 300f, UiTheme.ControlHeight + 4f);
        quality.GameObject.AddComponent<QualitySettingsDropDownUI>();
        // The switch, and beside it what the window runs on and the level drawn now.
        var adaptive = Row(col, "settings_adaptive_quality");
        Switch(adaptive, AdaptiveQualitySystem.IsOn, on => AdaptiveQualitySystem.IsOn = on, "Adaptive Quality");
        var readout = UiBuilder.Label(adaptive, "", UiTheme.FontSmall, UiTheme.TextSecondary, HorizontalAlign.Left, "Renderer Readout");
        // The switch takes up the first 52 units of the row, so the text starts at 70.
        readout.RectTransform.Stretch(70f, 0f, 0f, 0f);
        readout.Wrap = false;
        readout.GameObject.AddComponent<QualityReadout>();

        ValueSlider(Row(col, "settings_fov"), GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView, GameSettings.FieldOfView,
            v => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture) + "°", v => GameSettings.FieldOfView = v, "Field Of View");
        ValueSlider(Row(col, "settings_ui_scale"), GameSettings.MinUiScale, GameSettings.MaxUiScale, GameSettings.UiScale,
            Percent, v => GameSettings.UiScale = v, "Interface Scale");
    }

    private static int IndexOf(IReadOnlyList<(int Width, int Height)> sizes, (int, int) size)
    {
        // Tuples are equal when width and height both match; −1 tells BuildDisplay that the size
        // is not listed.
        for (int i = 0; i < sizes.Count; i++) if (sizes[i] == size) return i;
        return -1;
    }

    private static void BuildSound(RectTransform page, RectTransform layer)
    {
        var col = Column(page);
        ValueSlider(Row(col, "settings_master"), 0f, 1f, GlobalVolumes.Master, Percent, v => GlobalVolumes.Master = v, "Master Volume");
        // On the panel itself, so it is ready whichever tab is open.
        var sound = layer.GameObject.AddComponent<SoundSettings>();
        (sound.musicVolume, sound.musicOn, sound.musicOff) = SwitchedSlider(Row(col, "Music"), sound.Music, "Music Volume");
        (sound.soundVolume, sound.soundOn, sound.soundOff) = SwitchedSlider(Row(col, "settings_effects"), sound.Sound, "Sound Volume");
        Switch(Row(col, "settings_mute_background"), GameSettings.MuteOnFocusLoss, on => GameSettings.MuteOnFocusLoss = on, "Mute In Background");
    }

    /// <summary>An on/off button (the picture shows which) and a volume slider.</summary>
    private static (Slider, GameObject, GameObject) SwitchedSlider(RectTransform control, Action toggle, string name)
    {
        var button = UiBuilder.IconButton(control, GameIcons.Sound, toggle, name + " Switch");
        button.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(UiTheme.ButtonHeight, UiTheme.ButtonHeight));
        // Looks the picture up by the child name "Icon" that the button's builder gives it; under
        // another name this would throw.
        var on = button.Transform.Find("Icon")!.GameObject;
        on.GetComponent<Image>()!.Color = GameTheme.Orange;
        // Both pictures are left active here; the caller hands the pair to SoundSettings along
        // with the slider.
        var off = UiBuilder.Icon(button, GameIcons.Close, UiTheme.ButtonHeight * 0.6f, "Off").GameObject;
        off.GetComponent<Image>()!.Color = UiTheme.TextDisabled;
        // The 1 is only a starting position, not the stored volume, and the empty callback stores
        // nothing. Moving the slider still updates the percentage beside it, since ValueSlider
        // does that itself.
        var slider = ValueSlider(control, 0f, 1f, 1f, Percent, _ => { }, name, left: UiTheme.ButtonHeight + 10f);
        return (slider, on, off);
    }

    private static void BuildControls(RectTransform page, SettingsTabs tabs)
    {
        var col = UiBuilder.Element("Top Rows", page);
        col.AnchorMin = new Vector2(0f, 1f);
        col.AnchorMax = new Vector2(1f, 1f);
        col.Pivot = new Vector2(0.5f, 1f);
        // Two rows of 36 and the 4 between them make 76. Column is not used here because it would
        // stretch over the whole page and cover the list of bindings.
        col.SizeDelta = new Vector2(0f, 2 * RowHeight + 4f);
        col.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = 4f;
        ValueSlider(Row(col, "settings_mouse"), ControlSettings.MinMouseSensitivity, 3f, ControlSettings.MouseSensitivity,
            v => v.ToString("0.0", CultureInfo.InvariantCulture), v => ControlSettings.MouseSensitivity = v, "Mouse Sensitivity");
        var invertRow = Row(col, "settings_invert_y");
        Switch(invertRow, ControlSettings.InvertMouseY, on => ControlSettings.InvertMouseY = on, "Invert Y");

        // Five rows of bindings show at a time, whole.
        var scroll = UiBuilder.ScrollView(page, out var content, "Bindings");
        // The 84 at the top clears the 76 of the rows above by 8; the 24 at the bottom leaves room
        // for the warning line, which is 22 high.
        scroll.Stretch(0f, 24f, 0f, 2 * RowHeight + 12f);
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.FitContent = true;
        list.Spacing = 4f;
        // Placed on the page itself, so its OnEnable writes the current bindings into the buttons
        // when the page is shown.
        var rebind = page.GameObject.AddComponent<RebindList>();
        foreach (var action in KeyRebinding.Actions)
        {
            var row = UiBuilder.Element(action.LabelKey, content);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = UiTheme.ButtonHeight;
            var label = MenuKit.Label(row, action.LabelKey, UiTheme.FontBody, UiTheme.TextPrimary, HorizontalAlign.Left, "Label");
            label.RectTransform.AnchorMin = new Vector2(0f, 0f);
            label.RectTransform.AnchorMax = new Vector2(0.46f, 1f);
            label.RectTransform.SizeDelta = Vector2.Zero;
            label.Wrap = false;
            // No text and no callback yet: RebindList.Add attaches the click and Refresh writes
            // the caption.
            var key = UiBuilder.Button(row, "", null, UiTheme.Secondary, VectorIcon.None, "Key");
            key.AnchorMin = key.AnchorMax = new Vector2(0.48f, 0.5f);
            key.Pivot = new Vector2(0f, 0.5f);
            key.SizeDelta = new Vector2(150f, UiTheme.ButtonHeight - 4f);
            var pad = UiBuilder.Button(row, "", null, UiTheme.Secondary, VectorIcon.None, "Pad");
            pad.AnchorMin = pad.AnchorMax = new Vector2(0.48f, 0.5f);
            pad.Pivot = new Vector2(0f, 0.5f);
            pad.SizeDelta = new Vector2(150f, UiTheme.ButtonHeight - 4f);
            // The key button is 150 wide, so 158 leaves a gap of 8 between the two.
            pad.AnchoredPosition = new Vector2(158f, 0f);
            rebind.Add(action, key.GetComponent<Button>()!, pad.GetComponent<Button>()!);
        }
        var warning = UiBuilder.Label(page, "", UiTheme.FontSmall, GameTheme.Gold, HorizontalAlign.Left, "Warning");
        warning.RectTransform.AnchorMin = new Vector2(0f, 0f);
        warning.RectTransform.AnchorMax = new Vector2(1f, 0f);
        warning.RectTransform.Pivot = new Vector2(0f, 0f);
        warning.RectTransform.SizeDelta = new Vector2(0f, 22f);
        warning.Wrap = false;
        rebind.warning = warning;
        // Shares the row of the inverted look switch, at its right end, and is made this late
        // because it needs the rebind list.
        var reset = MenuKit.Button(invertRow, "settings_reset_controls", rebind.ResetToDefaults, UiTheme.Secondary, GameIcons.Back, "Reset Controls");
        reset.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(200f, UiTheme.ButtonHeight - 4f));
        // Lets the tabs end a wait for a key when the player leaves this page or the panel.
        tabs.rebind = rebind;
    }

    private static void BuildGame(RectTransform page)
    {
        var col = Column(page);
        var lang = LanguageChoice.Dropdown(Row(col, "Language"));
        Fit(lang.GetComponent<RectTransform>()!, 300f, UiTheme.ControlHeight + 4f);
        Switch(Row(col, "settings_pause_background"), GameSettings.PauseOnFocusLoss, on => GameSettings.PauseOnFocusLoss = on, "Pause In Background");
    }
}

/// <summary>The settings' tabs: one page shown at a time; the back key closes the panel unless a key is being bound.</summary>
public sealed class SettingsTabs : Behaviour
{
    public readonly List<GameObject> pages = [];
    public readonly List<GameObject> underlines = [];
    public Action? back;
    /// <summary>
    /// Null until the controls page has been built, hence the null checks at its uses.
    /// </summary>
    public RebindList? rebind;

    public int Selected { get; private set; }

    /// <summary>
    /// Shows one page with its underline and hides the rest. An index out of range is clamped, with
    /// four pages −1 to 0 and 9 to 3; at least one page must exist, because Math.Clamp throws when
    /// the maximum lies below the minimum.
    /// </summary>
    public void Select(int index)
    {
        Selected = Math.Clamp(index, 0, pages.Count - 1);
        for (int i = 0; i < pages.Count; i++)
        {
            pages[i].SetActive(i == Selected);
            underlines[i].SetActive(i == Selected);
        }
        // A wait must not outlive its page: the prompt would be hidden while
        // KeyRebinding.Listening stayed on.
        rebind?.Cancel();
    }

    protected override void OnDisable() => rebind?.Cancel();
}

/// <summary>The rows of keys and gamepad buttons: a click waits for the next key or button, Escape gives up.</summary>
public sealed class RebindList : Behaviour
{
    /// <summary>
    /// The click handlers and waitingRow hold positions in this list, so rows may be appended but
    /// not removed or reordered.
    /// </summary>
    private readonly List<(BindAction Action, Button Key, Button Pad)> rows = [];
    /// <summary>
    /// −1 means that no wait is on. Wait and Cancel change it together with KeyRebinding.Listening,
    /// and the two must stay in step.
    /// </summary>
    private int waitingRow = -1;
    /// <summary>
    /// Which of the row's two buttons is waiting; has meaning only while waitingRow is 0 or more.
    /// </summary>
    private bool waitingPad;
    private long waitFrom;
    public Text? warning;

    public void Add(BindAction action, Button key, Button pad)
    {
        int index = rows.Count;
        rows.Add((action, key, pad));
        key.OnClick.Add(() => Wait(index, pad: false));
        pad.OnClick.Add(() => Wait(index, pad: true));
    }

    protected override void OnEnable() => Refresh();

    /// <summary>
    /// Starts waiting for a row's new key or button. Nothing is bound here: Update does that in a
    /// later frame, and the prompt stays on the button until Refresh writes the binding back.
    /// </summary>
    private void Wait(int row, bool pad)
    {
        waitingRow = row;
        waitingPad = pad;
        // The press that started the wait (Enter, a pad button) is not the new binding.
        waitFrom = World.Clock.FrameCount;
        KeyRebinding.Listening = true;
        Caption(pad ? rows[row].Pad : rows[row].Key, XLocalization.Get(pad ? "press_a_button" : "press_a_key"));
    }

    /// <summary>
    /// Ends a wait, whether it was given up or has just succeeded, and puts the captions back.
    /// Without a wait it does nothing and leaves FinishedFrame as it was, so callers need not check
    /// first.
    /// </summary>
    public void Cancel()
    {
        if (waitingRow < 0) return;
        waitingRow = -1;
        KeyRebinding.Listening = false;
        // Listening is already off at this point, but the press that ended the wait, such as
        // Escape, still counts as pressed in this frame; the number marks that frame.
        KeyRebinding.FinishedFrame = World.Clock.FrameCount;
        Refresh();
    }

    protected override void Update()
    {
        // A wait begun in frame 100 ignores input in frame 100 and looks for the first time in
        // frame 101.
        if (waitingRow < 0 || World.Clock.FrameCount == waitFrom) return;
        var input = Input.System;
        if (input is null) { Cancel(); return; }
        var action = rows[waitingRow].Action;
        // Checked before either kind of input, so Escape also ends a wait for a gamepad button and
        // cannot be bound as a key here.
        if (input.State.WasKeyPressed(Key.Escape)) { Cancel(); return; }
        // The action that had this key or button before and loses it, or null if there was none.
        // Null therefore does not mean that nothing was pressed, which is why done is kept
        // separately.
        BindAction? lost = null;
        bool done = false;
        if (waitingPad)
        {
            // Negative when no button was pressed; 0 is a real button, so the test has to include
            // it.
            int b = input.State.GamepadButtons.FirstPressed();
            if (b >= 0) { lost = KeyRebinding.AssignPad(input.Bindings, action, (GamepadButton)b); done = true; }
        }
        else
        {
            var key = input.KeyPressedThisFrame();
            if (key != Key.None) { lost = KeyRebinding.Assign(input.Bindings, action, key); done = true; }
        }
        if (!done) return;
        KeyRebinding.Save();
        // Names the action that lost its binding; a binding without a conflict clears the warning
        // left by an earlier one.
        if (warning is not null)
            warning.Value = lost is null ? "" : string.Format(CultureInfo.InvariantCulture, XLocalization.Get("bind_conflict"), XLocalization.Get(lost.LabelKey));
        // Success ends here too: the refresh inside rewrites all rows, so the action that lost its
        // key shows that at once.
        Cancel();
    }

    public void ResetToDefaults()
    {
        // First, so that a wait still running cannot bind the next press over the restored
        // defaults.
        Cancel();
        KeyRebinding.ResetToDefaults();
        if (warning is not null) warning.Value = "";
        // Cancel refreshes only if a wait was on, and then before the reset, so the captions have
        // to be written again now.
        Refresh();
    }

    /// <summary>
    /// Writes the input system's current bindings into the buttons, with a dash where an action has
    /// none; without an input system the captions stay as they are.
    /// </summary>
    public void Refresh()
    {
        var bindings = Input.System?.Bindings;
        if (bindings is null) return;
        foreach (var (action, key, pad) in rows)
        {
            var k = KeyRebinding.KeyOf(bindings, action);
            Caption(key, k == Key.None ? "—" : k.ToString());
            // PadOf gives null when no button is bound; the pattern takes the value out only if
            // there is one.
            Caption(pad, KeyRebinding.PadOf(bindings, action) is { } p ? KeyRebinding.PadName(p) : "—");
        }
    }

    /// <summary>
    /// Finds the label by its child name "Text"; a button without such a child is passed over
    /// silently.
    /// </summary>
    private static void Caption(Button b, string text)
    {
        var label = b.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        if (label is not null) label.Value = text;
    }
}
