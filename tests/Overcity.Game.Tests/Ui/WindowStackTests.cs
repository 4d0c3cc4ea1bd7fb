/*
 * Checks UIManager's static stack of windows, and beside it BaseWindow's sorting and the strip
 * reserved for a banner. SetToFront puts a canvas on top and renumbers the stack from 0, while
 * Remove lets the old top keep its title until the frame ends, so tests step a frame before they
 * look for the new top. The stack outlives a world, which is why each test starts with a fixture
 * that resets it on creation and disposal. Canvases made by the fixture's Window method are not
 * stacked until SetToFront is called on them.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.UI;
using Overcity.Game.Ui;

namespace Overcity.Game.Tests.Ui;

public class WindowStackTests
{
    [Fact]
    public void Second_window_goes_on_top_with_orders_zero_and_one()
    {
        using var f = new WindowFixture();
        var a = f.Window("A");
        var b = f.Window("B");
        UIManager.SetToFront(a);
        UIManager.SetToFront(b);
        Assert.True(UIManager.isTopWindow(b));
        Assert.False(UIManager.isTopWindow(a));
        // The sorting order equals the place in the stack, counted from 0 at the bottom.
        Assert.Equal((0, 1), (a.SortingOrder, b.SortingOrder));
    }

    [Fact]
    public void Bringing_a_lower_window_forward_renumbers_without_gaps()
    {
        using var f = new WindowFixture();
        var a = f.Window("A");
        var b = f.Window("B");
        var c = f.Window("C");
        UIManager.SetToFront(a);
        UIManager.SetToFront(b);
        UIManager.SetToFront(c);
        UIManager.SetToFront(a);
        // The list runs from bottom to top. Raising a from [a, b, c] gives [b, c, a], and b and c
        // each drop by one so that the numbers stay 0, 1, 2.
        Assert.Equal([b, c, a], UIManager.Canvases);
        Assert.Equal([0, 1, 2], UIManager.Canvases.Select(x => x.SortingOrder));
        Assert.True(UIManager.isTopWindow(a));
        UIManager.SetToFront(a); // already on top: nothing moves
        Assert.Equal([0, 1, 2], new[] { b.SortingOrder, c.SortingOrder, a.SortingOrder });
    }

    [Fact]
    public void Closing_the_top_window_leaves_it_named_top_until_the_end_of_the_frame()
    {
        using var f = new WindowFixture();
        var below = f.Window("Below");
        var top = f.Window("Top");
        UIManager.SetToFront(below);
        UIManager.SetToFront(top);
        var seen = new List<(bool below, bool top)>();
        // The probe runs inside the world's tick, which lets it see the stack in the middle of a
        // frame; code after Step sees it only once the frame has ended.
        var probe = new GameObject(f.World, "Probe").AddComponent<Probe>();
        probe.Check = () => seen.Add((UIManager.isTopWindow(below), UIManager.isTopWindow(top)));
        probe.Act = () => UIManager.Remove(top);
        f.Step();
        // Cleared so that the second frame just looks and does not remove the window again.
        probe.Act = null;
        f.Step();
        // Same frame, after the removal: still the closed window; no one else reacts to that back key.
        Assert.Equal((false, true), seen[0]);
        Assert.Equal((true, false), seen[1]);
    }

    [Fact]
    public void Closing_the_last_window_leaves_no_top_window()
    {
        using var f = new WindowFixture();
        var a = f.Window("A");
        // Never given to SetToFront, it checks that an empty stack does not make some other living
        // canvas count as top.
        var bystander = f.Window("NotStacked");
        UIManager.SetToFront(a);
        UIManager.Remove(a);
        f.Step();
        Assert.Null(UIManager.TopCanvas);
        Assert.False(UIManager.isTopWindow(a));
        Assert.False(UIManager.isTopWindow(bystander));
    }

    [Fact]
    public void Window_destroyed_without_removal_drops_out_at_the_next_SetToFront()
    {
        using var f = new WindowFixture();
        var a = f.Window("A");
        var b = f.Window("B");
        UIManager.SetToFront(a);
        UIManager.SetToFront(b);
        SceneEntity.Destroy(b.GameObject);
        // Gives the destruction a frame to take effect before the stack is questioned.
        f.Step();
        Assert.False(UIManager.isTopWindow(b)); // a destroyed canvas counts as none
        var c = f.Window("C");
        UIManager.SetToFront(c);
        Assert.Equal([a, c], UIManager.Canvases);
        // c gets order 1 and not 2, because the destroyed b is purged before the numbers are given
        // out.
        Assert.Equal((0, 1), (a.SortingOrder, c.SortingOrder));
    }

    [Fact]
    public void Calls_with_a_destroyed_canvas_change_nothing_but_the_purge()
    {
        using var f = new WindowFixture();
        var a = f.Window("A");
        var gone = f.Window("Gone");
        UIManager.SetToFront(a);
        SceneEntity.Destroy(gone.GameObject);
        f.Step();
        // Must not put the dead canvas on the stack, or it would cover a as the top window.
        UIManager.SetToFront(gone);
        Assert.Equal([a], UIManager.Canvases);
        Assert.True(UIManager.isTopWindow(a));
        // Removing a canvas that is not on the stack must leave the present top alone, even after
        // the frame has ended.
        UIManager.Remove(gone);
        f.Step();
        Assert.True(UIManager.isTopWindow(a));
    }

    [Fact]
    public void Removal_without_a_manager_in_the_scene_still_moves_the_top_at_the_end_of_the_frame()
    {
        // The manager component exists but its object is inactive, so the end of frame change has
        // to come about without it.
        using var f = new WindowFixture(withManager: false);
        using var log = Log.Capture();
        var a = f.Window("A");
        var b = f.Window("B");
        UIManager.SetToFront(a);
        UIManager.SetToFront(b);
        UIManager.Remove(b);
        f.Step();
        Assert.True(UIManager.isTopWindow(a));
        Assert.True(log.Contains("[UIManager] No window manager"));
    }

    [Fact]
    public void Stacked_windows_draw_in_stack_order()
    {
        using var f = new WindowFixture();
        var a = f.Window("A");
        var b = f.Window("B");
        var clicks = new List<string>();
        foreach (var (w, name) in new[] { (a, "a"), (b, "b") })
        {
            var btn = UiBuilder.Button(w.RectTransform, name, () => clicks.Add(name));
            // Each button fills its window, so the two overlap completely and the click point lies
            // on both; the sorting order decides which one gets it.
            btn.Stretch();
        }
        // Raised in the opposite order to their creation, so a result that merely followed
        // creation order would fail.
        UIManager.SetToFront(b);
        UIManager.SetToFront(a);
        f.Step();
        f.Click(a.GetComponentInChildren<Button>()!);
        Assert.Equal(["a"], clicks);
    }

    [Fact]
    public void Base_window_rises_above_every_canvas_when_enabled()
    {
        using var f = new WindowFixture();
        var a = f.Window("A");
        a.SortingOrder = 7;
        var own = f.Window("Own");
        var window = own.GameObject.AddComponent<BaseWindow>();
        // One more than the highest order present: 7 gives 8 here, and 20 gives 21 after the
        // window is switched on again. SetToFront plays no part in this.
        Assert.Equal(8, own.SortingOrder);
        a.SortingOrder = 20;
        // The order is chosen on enabling, so the window has to go off and on to notice that a has
        // moved up to 20.
        window.Enabled = false;
        window.Enabled = true;
        Assert.Equal(21, own.SortingOrder);
    }

    [Fact]
    public void Banner_strip_has_no_height_while_the_density_is_unknown()
    {
        using var f = new WindowFixture();
        var main = UiBuilder.Element("Main", f.Manager.GetComponent<RectTransform>());
        main.Stretch();
        var banner = UiBuilder.Element("Banner", f.Manager.GetComponent<RectTransform>());
        f.Manager.mainPanel = main;
        f.Manager.bannerPanel = banner;
        // This hook is static and outlasts the world, so it is cleared in the finally block to
        // keep a banner out of later tests.
        UIManager.BannerAvailable = () => true;
        try
        {
            // A banner is available but its size cannot be worked out from a density of 0, so the
            // layout still counts as done, with a strip of height 0 and the main panel at its full
            // 576 units.
            AndroidScreenInfo.Density = 0;
            f.Step();
            Assert.True(f.Manager.isResized);
            Assert.Equal(0f, f.Manager.bannerHeight);
            Assert.Equal(576f, main.Rect.Height, 3);
            Assert.Equal(0f, banner.Rect.Height, 3);
            // Canvas units per screen pixel: 576 / 720 = 0.8.
            Assert.Equal(576f / 720f, f.Manager.ScreenSizeDelta, 4);
        }
        finally { UIManager.BannerAvailable = null; }
    }

    [Fact]
    public void Banner_strip_takes_fifty_density_pixels_from_the_bottom()
    {
        using var f = new WindowFixture();
        var main = UiBuilder.Element("Main", f.Manager.GetComponent<RectTransform>());
        main.Stretch();
        f.Manager.mainPanel = main;
        UIManager.BannerAvailable = () => true;
        try
        {
            AndroidScreenInfo.Density = 2;
            f.Step(2);
            // Density 2 times 50 gives 100 screen pixels, and at 0.8 units per pixel that is 80
            // canvas units, leaving 496 for the main panel.
            float expected = 2 * 50 * (576f / 720f);
            Assert.Equal(576f - expected, main.Rect.Height, 3);
            Assert.Equal(576f, main.Rect.YMax, 3); // keeps its top edge
        }
        finally
        {
            // Both values are static, so they are put back even when a check above fails.
            UIManager.BannerAvailable = null;
            AndroidScreenInfo.Density = 0;
        }
    }
}

/// <summary>Runs a check and then an action in every update.</summary>
internal sealed class Probe : Behaviour
{
    public Action? Act;
    public Action? Check;
    protected override void Update()
    {
        // The action comes first, so the check sees its effect within the same frame; the test of
        // closing the top window depends on this order. Either one may be null and is then
        // skipped.
        Act?.Invoke();
        Check?.Invoke();
    }
}
