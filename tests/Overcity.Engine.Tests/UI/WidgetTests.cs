/*
 * Drives buttons, sliders, text fields, toggles, drop-downs and scroll views through whole frames,
 * checking focus, values and callbacks. Each test builds its controls with UiBuilder on a
 * UiFixture canvas, ticks a frame, and then usually sends keys or pointer events. Key and Click
 * tick their own frames, while direct changes to Input need a Frame call before they show.
 * Callbacks write to local lists or counters, so a test sees how often something was reported as
 * well as its final value.
 */
using System.Numerics;
using Overcity.Engine.UI;

namespace Overcity.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Turns the centre of a control's rectangle into a screen point for Click by way of its parent
    /// canvas, which must exist. Callers tick a frame first so that the rectangle has been laid
    /// out.
    /// </summary>
    private static Vector2 CentreOf(UiFixture f, RectTransform rt)
    {
        var canvas = rt.GetComponentInParentCanvas()!;
        var r = rt.Rect;
        return canvas.CanvasToScreen(r.Center);
    }

    [Fact]
    public void Arrows_move_focus_to_the_nearest_control_in_that_direction_and_submit_presses_it()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var log = new List<string>();
        // The name serves as caption, object name and log entry, so focus and presses are compared
        // with the same strings.
        RectTransform Make(string name, float x, float y)
        {
            var rt = UiBuilder.Button(canvas, name, () => log.Add(name), name: name);
            rt.Place(Vector2.Zero, new Vector2(x, y), new Vector2(100, 40));
            return rt;
        }
        Make("topLeft", 100, 600);
        Make("topRight", 400, 600);
        Make("farRight", 700, 600);
        Make("below", 110, 400);
        f.Frame();
        f.Key(UiKey.Down); // nothing focused yet: the top-left control takes focus
        Assert.Equal("topLeft", f.Ui.Focused!.Name);
        // Two buttons lie in this direction; the one at x = 400 is nearer than the one at 700.
        f.Key(UiKey.Right);
        Assert.Equal("topRight", f.Ui.Focused!.Name);
        f.Key(UiKey.Left);
        // Canvas y grows upward, so the button at 400 is below the row at 600. It is also 10 px to
        // the side, so the move does not need exact alignment.
        f.Key(UiKey.Down);
        Assert.Equal("below", f.Ui.Focused!.Name);
        f.Key(UiKey.Submit);
        Assert.Equal(["below"], log);
        Assert.True(f.Ui.FocusVisible);
    }

    [Fact]
    public void Navigation_stays_on_the_topmost_canvas()
    {
        using var f = new UiFixture();
        var under = f.PixelCanvas("Under", 0);
        var over = f.PixelCanvas("Over", 1);
        UiBuilder.Button(under, "u", null, name: "under").Place(Vector2.Zero, new Vector2(0, 600), new Vector2(100, 40));
        UiBuilder.Button(over, "o", null, name: "over").Place(Vector2.Zero, new Vector2(400, 100), new Vector2(100, 40));
        f.Frame();
        f.Key(UiKey.Up);
        Assert.Equal("over", f.Ui.Focused!.Name);
        // The under button sits higher, at 600 against 100, so it would be the natural target of
        // Up. Focus stays put because it is on a lower canvas.
        f.Key(UiKey.Up);
        Assert.Equal("over", f.Ui.Focused!.Name);
    }

    [Fact]
    public void Enter_does_not_press_a_control_left_focused_under_a_new_window()
    {
        using var f = new UiFixture();
        var under = f.PixelCanvas("Under", 0);
        var pressed = new List<string>();
        UiBuilder.Button(under, "u", () => pressed.Add("under"), name: "under").Place(Vector2.Zero, new Vector2(0, 600), new Vector2(100, 40));
        f.Frame();
        f.Key(UiKey.Down);
        Assert.Equal("under", f.Ui.Focused!.Name);
        var over = f.PixelCanvas("Over", 1);
        UiBuilder.Button(over, "o", () => pressed.Add("over"), name: "over").Place(Vector2.Zero, new Vector2(400, 100), new Vector2(100, 40));
        f.Frame();
        // Focus was last on the button that is now covered, and nothing on the new canvas has been
        // chosen, so neither callback may run.
        f.Key(UiKey.Submit);
        Assert.Empty(pressed);
        // An arrow key first brings focus to the new canvas; only then does Submit have something
        // to press.
        f.Key(UiKey.Down);
        f.Key(UiKey.Submit);
        Assert.Equal(["over"], pressed);
    }

    [Fact]
    public void Back_key_is_reported_only_when_no_control_uses_it()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var field = UiBuilder.InputField(canvas, "name");
        f.Frame();
        f.Input.Press(UiKey.Cancel);
        // Ticks by hand instead of through Key, so the flag is read before the scripted input
        // moves on to its next frame.
        f.World.Tick(1 / 60.0);
        Assert.True(f.Ui.BackPressed);
        // Completes the frame as UiFixture.Frame would, before the next key is pressed.
        f.Input.NextFrame();
        field.BeginEdit();
        f.Input.Press(UiKey.Cancel);
        f.World.Tick(1 / 60.0);
        // The same key now ends the edit, so the field has used it and the game is not told.
        Assert.False(f.Ui.BackPressed);
        Assert.False(field.IsEditing);
    }

    [Fact]
    public void Slider_steps_with_the_arrows_clamps_and_rounds()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var values = new List<float>();
        var slider = UiBuilder.Slider(canvas, 0, 10, 9, values.Add);
        slider.WholeNumbers = true;
        f.Frame();
        f.Ui.SetFocus(slider, true);
        // The slider starts at 9, so this step reaches the maximum of 10 and the next has nowhere
        // to go.
        f.Key(UiKey.Right);
        f.Key(UiKey.Right);
        Assert.Equal(10f, slider.Value);
        Assert.Equal([10f], values); // the clamped second step changed nothing
        slider.Value = 3.6f;
        Assert.Equal(4f, slider.Value);
        // NaN compares false with every limit, so an ordinary range check could let it through.
        // The expected result is 0, which is also this slider's minimum.
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Slider_follows_a_press_and_drag()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var slider = UiBuilder.Slider(canvas, 0, 1, 0, null);
        var rt = slider.GetComponent<RectTransform>()!;
        rt.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 30));
        f.Frame();
        // The slider spans canvas y 100 to 130; 115 is its middle, measured here from the top of
        // the 720-high screen.
        var y = 720 - 115;
        f.Input.PointerDown(new Vector2(150, y));
        f.Frame();
        // The slider spans x 100 to 300, so a press at 150 is 50 of 200 px along.
        Assert.Equal(0.25f, slider.Value, 3);
        // This is 100 px past the right end. The drag goes on outside the control, and the value
        // stops at the maximum.
        f.Input.PointerPosition = new Vector2(400, y);
        f.Frame();
        Assert.Equal(1f, slider.Value, 3);
    }

    [Fact]
    public void Text_field_takes_any_script_edits_by_character_and_reports_the_end_of_the_edit()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var field = UiBuilder.InputField(canvas, "name");
        var ended = new List<string>();
        field.OnEndEdit.Add(ended.Add);
        f.Frame();
        f.Click(CentreOf(f, field.GetComponent<RectTransform>()!));
        Assert.True(field.IsEditing);
        Assert.True(f.Ui.KeyboardCaptured || field.CapturesKeyboard);
        f.Input.Type("Иван 山田😀");
        f.Frame();
        Assert.Equal("Иван 山田😀", field.Value);
        f.Key(UiKey.Backspace); // the emoji is two UTF-16 units and goes in one press
        Assert.Equal("Иван 山田", field.Value);
        f.Key(UiKey.Home);
        // Shift+Right from the start selects the first letter, so the J typed next replaces it
        // instead of being inserted before it.
        f.Input.ShiftHeld = true;
        f.Key(UiKey.Right);
        f.Input.ShiftHeld = false;
        f.Input.Type("J");
        f.Frame();
        Assert.Equal("Jван 山田", field.Value);
        f.Key(UiKey.Submit);
        Assert.False(field.IsEditing);
        // The one entry shows that the callback reports the finished text, not each keystroke.
        Assert.Equal(["Jван 山田"], ended);
    }

    [Fact]
    public void Escape_restores_the_text_the_edit_started_with_and_the_limit_holds()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var field = UiBuilder.InputField(canvas, "name");
        field.CharacterLimit = 5;
        field.Value = "abc";
        f.Frame();
        field.BeginEdit();
        // Five letters fill the limit of 5 exactly, and the line feed after them does not get into
        // the value.
        f.Input.Type("defgh\n");
        f.Frame();
        Assert.Equal("defgh", field.Value); // the edit started with everything selected, so typing replaced it
        // Cancel goes back to the value held when BeginEdit was called, not to an empty field.
        f.Key(UiKey.Cancel);
        Assert.Equal("abc", field.Value);
        Assert.False(field.IsEditing);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var field = UiBuilder.InputField(canvas, "name");
        var ended = 0;
        field.OnEndEdit.Add(_ => ended++);
        f.Frame();
        field.BeginEdit();
        f.Click(new Vector2(5, 5));
        Assert.False(field.IsEditing);
        // The click spans two frames, press and release, yet the end of the edit is reported once.
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_mark()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var changes = new List<bool>();
        var toggle = UiBuilder.CheckBox(canvas, "Music", false, changes.Add);
        f.Frame();
        f.Click(CentreOf(f, toggle.GetComponent<RectTransform>()!));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark!.Enabled);
        // Changes the state and its mark but skips the callback, so the list still holds only the
        // entry from the click.
        toggle.SetWithoutNotify(false);
        Assert.Equal([true], changes);
        Assert.False(toggle.Checkmark.Enabled);
    }

    [Fact]
    public void The_switch_knob_travels_from_one_end_of_the_track_to_the_other()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var toggle = UiBuilder.Switch(canvas, false, null);
        var track = toggle.GetComponent<RectTransform>()!.Rect;
        var knob = toggle.Knob!;
        f.Frame();
        var off = knob.Rect;
        toggle.IsOn = true;
        f.Frame();
        var on = knob.Rect;

        // Off hugs the left end, on the right end, with the same small margin: the knob crosses the track.
        float margin = off.X - track.X;
        Assert.InRange(margin, 0f, 4f);
        Assert.Equal(margin, track.X + track.Width - (on.X + on.Width), 3);
        // The distance travelled is the free space in the track: its width less the knob and both
        // margins.
        Assert.Equal(track.Width - knob.Rect.Width - 2 * margin, on.X - off.X, 3);
        Assert.Equal(off.Y, on.Y, 3);
    }

    [Fact]
    public void Drop_down_opens_picks_with_the_keys_and_closes_on_back_without_a_change()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var picked = new List<int>();
        var dd = UiBuilder.Dropdown(canvas, ["Auto", "Fast", "Good"], 0, picked.Add);
        dd.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 30));
        f.Frame();
        f.Ui.SetFocus(dd, true);
        f.Key(UiKey.Submit);
        Assert.True(dd.IsOpen);
        f.Key(UiKey.Up); // already on the first option: the keys stay inside the open list
        // While the list is open, focus is on one of its options, which is a plain Button, and no
        // longer on the drop-down itself. The option is recognised by the text inside it.
        Assert.IsType<Button>(f.Ui.Focused);
        Assert.Equal("Auto", f.Ui.Focused!.GetComponentInChildren<Text>()!.Value);
        f.Key(UiKey.Down);
        // Picks the option at index 1, which closes the list, reports the index and updates the
        // caption.
        f.Key(UiKey.Submit);
        Assert.False(dd.IsOpen);
        Assert.Equal([1], picked);
        Assert.Equal("Fast", dd.Caption!.Value);

        // Opens the list again without another SetFocus, which works only if focus came back to
        // the drop-down after the pick.
        f.Key(UiKey.Submit);
        Assert.True(dd.IsOpen);
        f.Key(UiKey.Cancel);
        Assert.False(dd.IsOpen);
        // The open list used the key to close itself, so it is not passed on as a back press.
        Assert.False(f.Ui.BackPressed);
        Assert.Equal([1], picked);
    }

    [Fact]
    public void Drop_down_list_covers_its_canvas_even_when_the_canvas_lays_out_its_children()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        // The opened list becomes a child of this canvas, so the layout group would otherwise
        // place it in the column like any other child.
        var column = canvas.GameObject.AddComponent<VerticalLayoutGroup>();
        column.StretchChildren = false;
        var dd = UiBuilder.Dropdown(canvas, ["A", "B", "C"], 0, null);
        f.Frame();
        f.Ui.SetFocus(dd, true);
        f.Key(UiKey.Submit);
        // The list came into being during the Submit frame; one more frame lays it out before its
        // rectangles are read.
        f.Frame();
        var list = canvas.Transform.Find("Dropdown List")!.GameObject.GetComponent<RectTransform>()!;
        Assert.Equal(canvas.Rect, list.Rect); // the click-outside blocker spans the whole canvas
        var options = list.Transform.Find("Options")!.GameObject.GetComponent<RectTransform>()!;
        var ddRect = dd.GetComponent<RectTransform>()!.Rect;
        Assert.Equal(ddRect.X, options.Rect.X, 1);
        Assert.True(options.Rect.YMax <= ddRect.Y || options.Rect.Y >= ddRect.YMax); // beside the box, not over it
    }

    [Fact]
    public void Drop_down_closes_on_a_click_outside()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var dd = UiBuilder.Dropdown(canvas, ["A", "B"], 0, null);
        f.Frame();
        f.Click(CentreOf(f, dd.GetComponent<RectTransform>()!));
        Assert.True(dd.IsOpen);
        f.Frame();
        f.Click(new Vector2(5, 5));
        Assert.False(dd.IsOpen);
        // Closing this way picks nothing, so the first option stays selected.
        Assert.Equal(0, dd.Value);
    }

    [Fact]
    public void Scroll_view_clamps_to_its_content_and_a_drag_inside_does_not_click()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var view = UiBuilder.ScrollView(canvas, out var content);
        view.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(300, 200));
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        // The content takes the height of its rows: 10 × 50 = 500 without spacing. In a view 200
        // high that leaves 300 to scroll.
        group.FitContent = true;
        group.Spacing = 0;
        var clicks = 0;
        for (int i = 0; i < 10; i++)
        {
            var b = UiBuilder.Button(content, $"Row {i}", () => clicks++);
            b.GameObject.AddComponent<LayoutElement>().PreferredHeight = 50;
        }
        f.Frame(2);
        var scroll = view.GetComponent<ScrollRect>()!;
        Assert.Equal(new Vector2(0, 500 - 200), scroll.Range);
        // Far more than the list can scroll, so the position has to stop at its end, 1. The
        // pointer must be over the view for this; screen y 620 is canvas y 100, inside its 0 to
        // 200.
        f.Input.ScrollDelta = -100;
        f.Input.PointerPosition = new Vector2(100, 620);
        f.Frame(2);
        Assert.Equal(1f, scroll.VerticalPosition, 3);
        // Drag the content down by 100 px: it moves up the list by 100 units.
        f.Input.PointerDown(new Vector2(100, 620));
        f.Frame();
        f.Input.PointerPosition = new Vector2(100, 720);
        f.Frame(2); // held still for a frame: no fling on release
        f.Input.PointerUp(new Vector2(100, 720));
        // Several frames pass so that any leftover motion would show in the position checked next.
        f.Frame(5);
        // The list was at its end, 300, and the 100 px drag took it back to 200.
        Assert.Equal(200f, content.AnchoredPosition.Y, 1);
        // The press began inside the list, but moving while held made it a drag, so no row may
        // count a click.
        Assert.Equal(0, clicks);
    }
}
