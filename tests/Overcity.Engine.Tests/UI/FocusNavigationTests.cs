/*
 * Moves focus with UiKey presses while one button has been made unusable in one of several ways.
 * Column builds a button inside a holder of its own, and Block then switches off either the button
 * or that holder. One test blocks a button before focus reaches it and expects the arrows to pass
 * over it; the other blocks the button that has focus and expects the focus to be dropped.
 */
using System.Numerics;
using Overcity.Engine.UI;

namespace Overcity.Engine.Tests.UI;

/// <summary>Keyboard focus only ever lands on controls the player can see and use.</summary>
public class FocusNavigationTests
{
    public enum Blocked { Disabled, Hidden, ParentHidden, LockedGroup, ComponentOff }

    /// <summary>
    /// The two parent cases act on whatever holds the button, so the button must come from Column.
    /// With a shared parent its neighbours would be blocked as well.
    /// </summary>
    private static void Block(Button b, Blocked how)
    {
        switch (how)
        {
            case Blocked.Disabled: b.Interactable = false; break;
            case Blocked.Hidden: b.GameObject.SetActive(false); break;
            case Blocked.ParentHidden: b.Transform.Parent!.GameObject.SetActive(false); break;
            case Blocked.LockedGroup: b.Transform.Parent!.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case Blocked.ComponentOff: b.Enabled = false; break;
        }
    }

    private static Button Column(RectTransform canvas, string name, float y)
    {
        // Each button sits in its own holder so a parent can be hidden or locked.
        var holder = UiBuilder.Element(name + " holder", canvas);
        // Filling the canvas gives every holder the same area, so y values of buttons in different
        // holders can be compared.
        holder.Stretch();
        var rt = UiBuilder.Button(holder, name, null, name: name);
        rt.Place(Vector2.Zero, new Vector2(100, y), new Vector2(120, 40));
        return rt.GetComponent<Button>()!;
    }

    [Theory]
    [InlineData(Blocked.Disabled)]
    [InlineData(Blocked.Hidden)]
    [InlineData(Blocked.ParentHidden)]
    [InlineData(Blocked.LockedGroup)]
    [InlineData(Blocked.ComponentOff)]
    public void Arrows_skip_a_control_that_cannot_be_used(Blocked how)
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        Column(canvas, "top", 600);
        var middle = Column(canvas, "middle", 500);
        Column(canvas, "bottom", 400);
        Block(middle, how);
        f.Frame();
        // Nothing has focus yet, so the first Down goes to the top button instead of moving past
        // it.
        f.Key(UiKey.Down);
        Assert.Equal("top", f.Ui.Focused!.Name);
        f.Key(UiKey.Down);
        Assert.Equal("bottom", f.Ui.Focused!.Name);
        f.Key(UiKey.Up);
        Assert.Equal("top", f.Ui.Focused!.Name);
    }

    [Theory]
    [InlineData(Blocked.Disabled)]
    [InlineData(Blocked.Hidden)]
    [InlineData(Blocked.ParentHidden)]
    [InlineData(Blocked.LockedGroup)]
    public void Focus_on_a_control_that_becomes_unusable_is_dropped_and_Enter_does_nothing(Blocked how)
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        int presses = 0;
        var only = Column(canvas, "only", 600);
        only.OnClick.Add(() => presses++);
        Column(canvas, "other", 400);
        f.Frame();
        f.Key(UiKey.Down);
        Assert.Equal("only", f.Ui.Focused!.Name);
        Block(only, how);
        // The block is followed by a frame before Enter is pressed, so the UI can notice that its
        // focused button is gone.
        f.Frame();
        f.Key(UiKey.Submit);
        Assert.Equal(0, presses);
        Assert.NotEqual(only, f.Ui.Focused);
        f.Key(UiKey.Down); // focus comes back on the first usable control
        Assert.Equal("other", f.Ui.Focused!.Name);
    }
}
