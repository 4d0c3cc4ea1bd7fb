/*
 * Checks which element a press, drag or release reaches when interface elements overlap or are
 * clipped, locked or destroyed. Each test builds its own UiFixture world, places 100×100 boxes in
 * canvas pixels, drives the scripted pointer and reads the result, usually names that click
 * callbacks appended to a list. A frame is ticked after building and again after a change of order
 * or state, so the click meets the updated interface. Canvas y grows upward while pointer y grows
 * downward, which Inside converts.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;

namespace Overcity.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Adds a button whose click appends its name to the log. Sharing one list between buttons
    /// records which was hit and in what order; passing null starts a fresh list, handed back with
    /// the button.
    /// </summary>
    private static (Button button, List<string> log) CountingButton(RectTransform parent, string name, float x, float y, List<string>? log = null)
    {
        log ??= [];
        var img = UiFixture.Box(parent, name, x, y, 100, 100);
        var b = img.GameObject.AddComponent<Button>();
        var l = log;
        b.OnClick.Add(() => l.Add(name));
        return (b, log);
    }

    // Screen point inside a 100×100 box at canvas (x, y) on a 720-high pixel canvas.
    private static Vector2 Inside(float x, float y) => new(x + 50, 720 - y - 50);

    [Fact]
    public void Higher_draw_order_wins_even_when_created_first()
    {
        using var f = new UiFixture();
        var top = f.PixelCanvas("Top", order: 5);
        var bottom = f.PixelCanvas("Bottom", order: 1);
        var log = new List<string>();
        // Both buttons cover the same area, so only the canvas order separates them. The higher
        // one is built first, so a rule of "last created wins" would fail here.
        CountingButton(top, "top", 0, 0, log);
        CountingButton(bottom, "bottom", 0, 0, log);
        f.Frame();
        f.Click(Inside(0, 0));
        // The single entry also shows that the click did not carry on to the button beneath.
        Assert.Equal(["top"], log);
    }

    [Fact]
    public void Raising_a_canvas_order_moves_clicks_to_it()
    {
        using var f = new UiFixture();
        var a = f.PixelCanvas("A", order: 0);
        var b = f.PixelCanvas("B", order: 1);
        var log = new List<string>();
        CountingButton(a, "a", 0, 0, log);
        CountingButton(b, "b", 0, 0, log);
        f.Frame();
        // Canvas b starts above with 1 against 0, and 2 lifts a past it. The frame after this lets
        // the new order take effect before the click.
        a.GetComponent<Canvas>()!.SortingOrder = 2;
        f.Frame();
        f.Click(Inside(0, 0));
        Assert.Equal(["a"], log);
    }

    [Fact]
    public void Later_sibling_is_on_top_and_moving_it_first_hands_the_pointer_back()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var log = new List<string>();
        var (first, _) = CountingButton(canvas, "first", 0, 0, log);
        var (second, _) = CountingButton(canvas, "second", 0, 0, log);
        f.Frame();
        f.Click(Inside(0, 0));
        // Within one canvas the sibling order decides. This puts second beneath first, so a click
        // at the same point now gives the other name.
        second.Transform.SetAsFirstSibling();
        f.Frame();
        f.Click(Inside(0, 0));
        Assert.Equal(["second", "first"], log);
    }

    [Fact]
    public void Button_acts_on_release_over_itself_only()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var (_, log) = CountingButton(canvas, "ok", 0, 0);
        f.Frame();
        // Press and release are sent by hand instead of through Click, so the log can be checked
        // while the button is still held.
        f.Input.PointerDown(Inside(0, 0));
        f.Frame();
        Assert.Empty(log);
        f.Input.PointerUp(new Vector2(600, 300)); // released elsewhere: no click
        f.Frame();
        Assert.Empty(log);
        // The abandoned press must leave nothing behind: a full click afterwards counts exactly
        // once.
        f.Click(Inside(0, 0));
        Assert.Equal(["ok"], log);
    }

    [Fact]
    public void Disabled_button_and_locked_group_do_not_act()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var (button, log) = CountingButton(canvas, "b", 0, 0);
        button.Interactable = false;
        f.Frame();
        f.Click(Inside(0, 0));
        // The button is enabled again so that only the group on its canvas can hold back the
        // second click.
        button.Interactable = true;
        canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        f.Frame();
        f.Click(Inside(0, 0));
        Assert.Empty(log);
    }

    [Fact]
    public void Group_that_does_not_block_lets_the_pointer_through()
    {
        using var f = new UiFixture();
        var under = f.PixelCanvas("Under", 0);
        var over = f.PixelCanvas("Over", 1);
        var log = new List<string>();
        CountingButton(under, "under", 0, 0, log);
        CountingButton(over, "over", 0, 0, log);
        over.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        f.Frame();
        f.Click(Inside(0, 0));
        Assert.Equal(["under"], log);
    }

    [Fact]
    public void Mask_clips_the_pointer_to_its_rectangle()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var viewport = UiFixture.Box(canvas, "Viewport", 0, 0, 100, 100);
        viewport.Color = default;
        // Keeps the viewport's own image from being a pointer target, so the outcome depends on
        // its mask and the two buttons.
        viewport.RaycastTarget = false;
        viewport.GameObject.AddComponent<RectMask>();
        var log = new List<string>();
        CountingButton(viewport.RectTransform, "inside", 0, 0, log);
        CountingButton(viewport.RectTransform, "outside", 150, 0, log); // drawn but outside the mask
        f.Frame();
        // This is canvas point (200, 50): on the second button, which spans x 150 to 250, but
        // right of the mask, which ends at 100.
        f.Click(Inside(150, 0));
        f.Click(Inside(0, 0));
        Assert.Equal(["inside"], log);
    }

    [Fact]
    public void Handlers_on_any_element_receive_down_drag_up_and_click()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var box = UiFixture.Box(canvas, "Box", 0, 0, 100, 100);
        var handlers = box.GameObject.AddComponent<PointerHandlers>();
        var log = new List<string>();
        handlers.Down.Add(_ => log.Add("down"));
        handlers.Drag.Add(e => log.Add($"drag {e.Delta.X}"));
        handlers.Up.Add(_ => log.Add("up"));
        handlers.Click.Add(_ => log.Add("click"));
        f.Frame();
        f.Click(Inside(0, 0));
        f.Input.PointerDown(new Vector2(10, 700));
        f.Frame();
        // Moving from x = 10 to x = 30 while held gives one drag of 20. The release is still over
        // the box, yet the expected log ends with "up": a press that was dragged is not a click.
        f.Input.PointerPosition = new Vector2(30, 700);
        f.Frame();
        f.Input.PointerUp(new Vector2(30, 700));
        f.Frame();
        Assert.Equal(["down", "up", "click", "down", "drag 20", "up"], log);
    }

    [Fact]
    public void Pointer_over_the_interface_is_reported_to_the_game()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        UiFixture.Box(canvas, "Box", 0, 0, 100, 100);
        f.Frame();
        f.Input.PointerPosition = Inside(0, 0);
        f.Frame();
        Assert.True(f.Ui.PointerOverUi);
        f.Input.PointerPosition = new Vector2(900, 100);
        f.Frame();
        Assert.False(f.Ui.PointerOverUi);
    }

    [Fact]
    public void Element_destroyed_during_a_press_is_left_alone()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var (button, log) = CountingButton(canvas, "b", 0, 0);
        f.Frame();
        f.Input.PointerDown(Inside(0, 0));
        f.Frame();
        // The target disappears between press and release, so the release must neither run its
        // callback nor throw.
        SceneEntity.Destroy(button.GameObject);
        f.Frame();
        f.Input.PointerUp(Inside(0, 0));
        f.Frame();
        Assert.Empty(log);
    }
}
