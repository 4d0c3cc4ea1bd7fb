/*
 * Checks the draw commands that images produce: nine-slice pieces, partly filled bars and the
 * handling of a graphic that throws. DrawOne sets up one image, runs a frame and returns the
 * commands; the failure test uses a fixture directly, because it needs several objects and frames.
 * Rectangles are in screen pixels with y counting downwards, so a 100×60 box at the canvas origin
 * appears at y 660 to 720.
 */
using System.Numerics;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;
using Overcity.Engine.UI;

namespace Overcity.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// The setup runs before the frame, so its changes are in the output. ToArray copies the
    /// commands out before the fixture is disposed on return.
    /// </summary>
    private static Draw2DCommand[] DrawOne(Action<Image> setup, float w = 100, float h = 60)
    {
        using var f = new UiFixture();
        var img = UiFixture.Box(f.PixelCanvas(), "Image", 0, 0, w, h);
        setup(img);
        f.Frame();
        return f.Ui.Output.Commands.ToArray();
    }

    /// <summary>
    /// Four bytes per pixel, all zero, as only the geometry is checked. Borders of 10 cut the
    /// picture into nine parts of 10×10.
    /// </summary>
    private static Picture Square30() => new(30, 30, new byte[30 * 30 * 4], "frame");

    [Fact]
    public void Sliced_picture_keeps_its_corners_and_stretches_the_rest()
    {
        // Pieces come row by row from the top left: 0 is the first corner, 4 the middle and 8 the
        // last corner. The middle gets what the borders leave, 100 - 20 by 60 - 20.
        var cmds = DrawOne(i => { i.Shape = ImageShape.Picture; i.Sprite = Square30(); i.Slice = new SliceBorders(10, 10, 10, 10); });
        Assert.Equal(9, cmds.Length);
        Assert.All(cmds, c => Assert.Equal(Draw2DKind.Picture, c.Kind));
        // Screen space: the box covers x 0..100 and y 660..720.
        Assert.Equal(new RectF(0, 660, 10, 10), cmds[0].Rect);
        Assert.Equal(new RectF(0, 0, 10, 10), cmds[0].Source);
        Assert.Equal(new RectF(10, 670, 80, 40), cmds[4].Rect);   // the middle stretches
        Assert.Equal(new RectF(10, 10, 10, 10), cmds[4].Source);
        Assert.Equal(new RectF(90, 710, 10, 10), cmds[8].Rect);
    }

    [Fact]
    public void Slices_shrink_together_when_the_box_is_smaller_than_the_borders()
    {
        var cmds = DrawOne(i => { i.Shape = ImageShape.Picture; i.Sprite = Square30(); i.Slice = new SliceBorders(10, 10, 10, 10); }, w: 10, h: 60);
        // All nine source parts are 10×10, so only the X test filters, and the side edges are
        // checked along with the corners. Borders of 10 + 10 in a box 10 wide are halved to 5
        // each, which leaves the middle column no width, so it must not be drawn.
        var corners = cmds.Where(c => c.Source.Width == 10 && c.Source.Height == 10 && c.Source.X != 10).ToArray();
        Assert.All(corners, c => Assert.Equal(5f, c.Rect.Width));
        Assert.DoesNotContain(cmds, c => c.Rect.Width <= 0);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, false, 0.25f, 0, 660, 25, 60)]
    [InlineData(FillMethod.Horizontal, true, 0.25f, 75, 660, 25, 60)]
    [InlineData(FillMethod.Vertical, false, 0.5f, 0, 690, 100, 30)]   // a rising bar keeps its bottom edge
    [InlineData(FillMethod.Vertical, true, 0.5f, 0, 660, 100, 30)]
    public void Fill_amount_draws_that_share(FillMethod method, bool reversed, float amount, float x, float y, float w, float h)
    {
        var cmds = DrawOne(i => { i.FillMethod = method; i.FillReversed = reversed; i.FillAmount = amount; });
        Assert.Equal(new RectF(x, y, w, h), Assert.Single(cmds).Rect);
    }

    private sealed class Broken : Graphic
    {
        protected internal override void OnDraw(UiDrawContext ctx) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_graphic_that_fails_is_reported_once_and_the_rest_still_draws()
    {
        using var f = new UiFixture();
        using var expected = ErrorWatch.ExpectErrors("failed to draw");
        using var log = Overcity.Engine.Diagnostics.Log.Capture();
        var canvas = f.PixelCanvas();
        UiFixture.Box(canvas, "Broken", 0, 0, 10, 10).GameObject.AddComponent<Broken>();
        UiFixture.Box(canvas, "Fine", 20, 0, 10, 10);
        f.Frame(3);
        // The object named Broken also has the Image that Box gave it, so two filled rectangles
        // are expected. The failure happens in all three frames but may be logged just once.
        Assert.Equal(2, f.Ui.Output.Commands.ToArray().Count(c => c.Kind == Draw2DKind.FillRect));
        Assert.Single(log.Lines, l => l.Message.Contains("failed to draw"));
    }

    [Fact]
    public void Empty_bar_draws_nothing()
    {
        Assert.Empty(DrawOne(i => i.FillAmount = 0f));
    }
}
