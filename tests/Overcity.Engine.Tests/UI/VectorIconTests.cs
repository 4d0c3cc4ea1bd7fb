/*
 * Covers the icon registry and its drawing: registering a name yields a handle, and Draw runs the
 * drawing behind that handle into a Canvas2D whose recorded commands the tests inspect. The
 * registry is static, so the tests register under their own names beginning with "Test." to keep
 * clear of each other and of the engine's icons.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;
using Overcity.Engine.UI;

namespace Overcity.Engine.Tests.UI;

public class VectorIconTests
{
    private static readonly Color Teal = new(0.1f, 0.6f, 0.6f);

    /// <summary>
    /// Coordinates are fractions of the icon's square: the bar starts a quarter in and is half as
    /// wide and high.
    /// </summary>
    private static void Bar(in IconPen p) => p.Rect(0.25f, 0.25f, 0.5f, 0.5f, p.Main);

    [Fact]
    public void A_registered_drawing_is_drawn_by_its_handle_in_its_natural_colour_times_the_tint()
    {
        var icon = VectorIcons.Register("Test.Bar", Teal, Bar);
        var canvas = new Canvas2D();

        // The square starts at x = 100 + (40 - 20) / 2 = 110, and the bar 0.25 × 20 = 5 further
        // on, at 115.
        VectorIcons.Draw(canvas, icon, new RectF(100, 50, 40, 20), new Color(1, 1, 1, 0.5f));

        var rect = Assert.Single(canvas.Commands.ToArray());
        Assert.Equal(Draw2DKind.FillRect, rect.Kind);
        // The icon stays square: a 20 px square centred in the 40 x 20 box, the bar in its middle half.
        Assert.Equal(new RectF(115, 55, 10, 10), rect.Rect);
        Assert.Equal(Teal * new Color(1, 1, 1, 0.5f), rect.Color);
        Assert.Equal("Test.Bar", icon.ToString());
        Assert.Equal(icon, VectorIcons.Find("Test.Bar"));
        Assert.Contains(icon, VectorIcons.All);
    }

    [Fact]
    public void Registering_a_name_again_keeps_its_handle_and_replaces_the_drawing()
    {
        var first = VectorIcons.Register("Test.Twice", Teal, Bar);
        // This call also leaves out the colour, so the earlier Teal is replaced along with the
        // drawing.
        var again = VectorIcons.Register("Test.Twice", (in IconPen p) => p.Circle(0.5f, 0.5f, 0.4f, p.Main));
        Assert.Equal(first, again);

        var canvas = new Canvas2D();
        VectorIcons.Draw(canvas, again, new RectF(0, 0, 32, 32), new Color(1, 1, 1));
        Assert.Equal(Draw2DKind.FillCircle, Assert.Single(canvas.Commands.ToArray()).Kind);
        // No colour given: the theme's text colour.
        Assert.Equal(UiTheme.TextPrimary, VectorIcons.NaturalColor(again));
    }

    [Fact]
    public void None_and_an_empty_box_draw_nothing_and_an_unknown_handle_draws_nothing_with_a_warning()
    {
        var canvas = new Canvas2D();
        // Capturing starts before the first draw, so the test can assert that None and the empty
        // box stay silent.
        using var log = Log.Capture();
        VectorIcons.Draw(canvas, VectorIcon.None, new RectF(0, 0, 32, 32), new Color(1, 1, 1));
        VectorIcons.Draw(canvas, VectorIcons.Check, new RectF(0, 0, 0, 32), new Color(1, 1, 1));
        Assert.Equal(0, canvas.Count);
        Assert.Empty(log.Messages(LogLevel.Warning));

        VectorIcons.Draw(canvas, new VectorIcon(int.MaxValue), new RectF(0, 0, 32, 32), new Color(1, 1, 1));
        // The same unknown handle a second time: one warning in total is expected, so an icon
        // drawn every frame does not flood the log.
        VectorIcons.Draw(canvas, new VectorIcon(int.MaxValue), new RectF(0, 0, 32, 32), new Color(1, 1, 1));
        Assert.Equal(0, canvas.Count);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains($"handle {int.MaxValue}"));
        Assert.Equal(VectorIcon.None, VectorIcons.Find("Test.Nothing"));
    }

    [Fact]
    public void The_engine_brings_the_icons_its_own_controls_draw()
    {
        foreach (var icon in new[] { VectorIcons.Check, VectorIcons.ChevronDown })
        {
            var canvas = new Canvas2D();
            VectorIcons.Draw(canvas, icon, new RectF(0, 0, 32, 32), new Color(1, 1, 1));
            // Each of these icons records exactly two commands, so redrawing one with more or
            // fewer shapes means changing this number.
            Assert.Equal(2, canvas.Count);
        }
    }
}
