/*
 * Checks the layout arithmetic, both as direct calls and through whole frames on a fixture.
 * RectTransform.Compute, CanvasScaler.FactorFor and GridLayoutGroup.ColumnsFor are called with
 * plain numbers; the other tests build elements, run frames and read Rect or use HitTest. Rect is
 * in canvas units with y counting up from the bottom, whereas HitTest takes screen pixels with y
 * counting down from the top, so expected points are converted by hand.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;

namespace Overcity.Engine.Tests.UI;

public class LayoutTests
{
    private static readonly RectF Parent = new(0, 0, 400, 200);

    /// <summary>
    /// The size is the anchor span plus the size delta, and the pivot point sits at the anchor
    /// point plus the position. For the top-right row x is 400 - 10 - 100 = 290 and y is 200 - 20 -
    /// 50 = 130. With stretched margins the width is 400 - 40 = 360, centred at 200, so x is 20.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta -> x, y, w, h
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 150, 75, 100, 50)]     // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10, 20, 100, 50, 10, 20, 100, 50)]                // bottom-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10, -20, 100, 50, 290, 130, 100, 50)]            // top-right, pulled inwards
    [InlineData(0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0, 0, 100, 50, 150, 150, 100, 50)]          // top centre, flush
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, 0, 0, 400, 200)]                  // stretched
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -40, -20, 20, 10, 360, 180)]            // stretched with margins
    [InlineData(0f, 1f, 1f, 1f, 0f, 1f, 0, 0, -20, 30, 0, 170, 380, 30)]                  // top strip, pivot top-left
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0, 0, 100, 50, 200, 100, 100, 50)]        // pivot at the corner
    public void Rectangle_follows_anchors_pivot_position_and_size(float aminX, float aminY, float amaxX, float amaxY,
        float pivX, float pivY, float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        var r = RectTransform.Compute(Parent, new(aminX, aminY), new(amaxX, amaxY), new(pivX, pivY), new(posX, posY), new(sdX, sdY));
        Assert.Equal(new RectF(x, y, w, h), r);
    }

    /// <summary>
    /// The rows fit a reference of 1024×576, turned to 576×1024 for portrait. 1280 / 1024 gives
    /// 1.25, and a height match at 768 gives 768 / 576 = 1.3333. At 2048×576 the two factors are 2
    /// and 1, and an even blend of their logarithms gives √2, where a plain average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1.25f)]
    [InlineData(1920, 1080, 0.5f, 1.875f)]
    [InlineData(1024, 576, 0.5f, 1f)]
    [InlineData(1024, 768, 0f, 1f)]          // width match
    [InlineData(1024, 768, 1f, 1.3333334f)]  // height match
    [InlineData(2048, 576, 0.5f, 1.4142135f)] // log blend: sqrt(2 × 1)
    [InlineData(720, 1280, 0.5f, 1.25f)]     // portrait screens use the portrait reference
    public void Scaler_blends_width_and_height_on_a_log_scale(float w, float h, float match, float expected)
    {
        var scaler = new CanvasScaler { MatchWidthOrHeight = match };
        Assert.Equal(expected, scaler.FactorFor(new Vector2(w, h)), 4);
    }

    [Fact]
    public void Stretch_keeps_margins_on_every_side()
    {
        // Margins of 10 left, 20 bottom, 30 right and 40 top, written as position and size. With a
        // central pivot the position is half the difference of opposite margins and the size delta
        // is minus their sum: 400 - 40 = 360 wide and 200 - 60 = 140 high.
        var r = RectTransform.Compute(Parent, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2((10 - 30) * 0.5f, (20 - 40) * 0.5f), new Vector2(-40, -60));
        Assert.Equal(new RectF(10, 20, 360, 140), r);
    }

    [Fact]
    public void Element_lands_at_the_expected_screen_pixels_through_the_scaler()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        // 100×40 units, 16 units in from the top-right corner: on a 1280×720 screen each unit is 1.25 px.
        var rt = UiBuilder.Element("Corner", canvas);
        rt.Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(100, 40));
        rt.GameObject.AddComponent<Image>();
        f.Frame();
        Assert.Equal(new RectF(1024 - 116, 576 - 56, 100, 40), rt.Rect);
        // In pixels the gap is 16 × 1.25 = 20, and the far edges lie at 20 + 125 = 145 from the
        // right and 20 + 50 = 70 from the top. The first two points are one pixel inside opposite
        // corners, the last two just outside the left and right edges.
        Assert.Same(rt, f.Ui.HitTest(new Vector2(1280 - 20 - 1, 20 + 1)));
        Assert.Same(rt, f.Ui.HitTest(new Vector2(1280 - 145 + 1, 70 - 1)));
        Assert.Null(f.Ui.HitTest(new Vector2(1280 - 145 - 2, 40)));
        Assert.Null(f.Ui.HitTest(new Vector2(1280 - 10, 40)));
    }

    [Fact]
    public void Layout_follows_a_screen_resize()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var rt = UiBuilder.Element("Bar", canvas);
        rt.Stretch(16, 0, 16, 0);
        f.Frame();
        Assert.Equal(1024 - 32, rt.Rect.Width, 3);
        f.Ui.ScreenSize = new Vector2(1920, 1080);
        f.Frame();
        // 1920×1080 has the same proportions as 1280×720, so the canvas is still 1024 units wide
        // and only the scale grows.
        Assert.Equal(1024 - 32, rt.Rect.Width, 3);
        // The width factor is 2560 / 1024 = 2.5 but the height factor only 1.875. The height holds
        // the scale below 2.5, so more than 1024 units fit across.
        f.Ui.ScreenSize = new Vector2(2560, 1080); // wider: more units across
        f.Frame();
        Assert.True(rt.Rect.Width > 1024);
    }

    [Fact]
    public void Scale_shrinks_the_element_and_its_children_around_its_pivot()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var parent = UiFixture.Box(canvas, "Parent", 100, 100, 200, 100);
        parent.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // With the pivot in the centre, this position keeps the box at x 100 to 300 and y 100 to
        // 200 before scaling.
        parent.RectTransform.AnchoredPosition = new Vector2(200, 150);
        // At half scale the child covers x 150 to 175 and y 125 to 150, counted from the bottom.
        // The first point falls in it and the second only in the parent; the third was inside the
        // parent before it shrank.
        var child = UiFixture.Box(parent.RectTransform, "Child", 0, 0, 50, 50);
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        f.Frame();
        // Parent covers x 150..250 on screen after scaling about its centre (200, 150 from the bottom).
        Assert.Same(child.RectTransform, f.Ui.HitTest(new Vector2(155, 720 - 127)));
        Assert.Same(parent.RectTransform, f.Ui.HitTest(new Vector2(245, 720 - 150)));
        Assert.Null(f.Ui.HitTest(new Vector2(140, 720 - 150)));
    }

    [Fact]
    public void Unchanged_layout_is_not_recomputed()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var rt = UiBuilder.Element("Box", canvas);
        f.Frame();
        var parentRect = canvas.Rect;
        // Resolve tells whether it had to recompute. The frame has already laid the box out for
        // this parent rectangle, so only a changed input, such as the new size below, may give
        // true, and only once.
        Assert.False(rt.Resolve(parentRect));
        rt.SizeDelta = new Vector2(10, 10);
        Assert.True(rt.Resolve(parentRect));
        Assert.False(rt.Resolve(parentRect));
    }

    [Fact]
    public void Vertical_group_stacks_children_with_padding_and_spacing_and_fits_its_content()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var list = UiBuilder.Element("List", canvas);
        // The height of 10 is a placeholder that FitContent replaces with 75, the sum of the
        // padding, the children and one gap.
        list.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(200, 10));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = 10;
        group.Spacing = 5;
        group.FitContent = true;
        var a = UiBuilder.Element("A", list);
        // Only the height of 20 counts. The group sets the width to 200 - 2 × 10 = 180, as it does
        // for B, whose height comes from its LayoutElement.
        a.SizeDelta = new Vector2(50, 20);
        var b = UiBuilder.Element("B", list);
        b.GameObject.AddComponent<LayoutElement>().PreferredHeight = 30;
        // An inactive child must add neither height nor spacing to the list.
        var hidden = UiBuilder.Element("Hidden", list);
        hidden.GameObject.SetActive(false);
        f.Frame();
        Assert.Equal(10 + 20 + 5 + 30 + 10, list.Rect.Height, 3);
        var top = list.Rect.YMax;
        Assert.Equal(new RectF(10, top - 10 - 20, 180, 20), a.Rect);
        Assert.Equal(new RectF(10, top - 10 - 20 - 5 - 30, 180, 30), b.Rect);
    }

    [Fact]
    public void Flexible_child_shares_the_free_room_and_gives_it_back_when_the_row_shrinks()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var row = UiBuilder.Element("Row", canvas);
        row.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(300, 40));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 0;
        var fixedChild = UiBuilder.Element("Fixed", row);
        fixedChild.GameObject.AddComponent<LayoutElement>().PreferredWidth = 100;
        var grow = UiBuilder.Element("Grow", row);
        grow.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        f.Frame(2);
        Assert.Equal(200f, grow.Rect.Width, 3);
        // The free room falls from 300 - 100 = 200 to 150 - 100 = 50. If the width already handed
        // out counted as the child's own wish, it would not shrink again.
        row.SizeDelta = new Vector2(150, 40);
        f.Frame(2);
        Assert.Equal(50f, grow.Rect.Width, 3);
    }

    /// <summary>
    /// Columns set to 0 means as many as fit: n cells need n × 100 + (n - 1) × 10, so at 319 the
    /// third is dropped. Four fixed columns would need 430, yet stay four at width 200.
    /// </summary>
    [Theory]
    [InlineData(0, 320, 3)]   // three 100-wide cells with 10 between need exactly 320
    [InlineData(0, 319, 2)]
    [InlineData(4, 200, 4)]   // a fixed column count wins
    public void Grid_columns(int fixedColumns, float width, int expected)
    {
        var grid = new GridLayoutGroup { Columns = fixedColumns, CellSize = new Vector2(100, 100), CellSpacing = new Vector2(10, 10) };
        Assert.Equal(expected, grid.ColumnsFor(width));
    }

    [Fact]
    public void Grid_fills_rows_left_to_right()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var area = UiBuilder.Element("Grid", canvas);
        // Two cells need 210 of the 230, and three would need 320, so the third cell starts a new
        // row. Its lower edge is 50 + 10 + 50 = 110 below the top.
        area.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(230, 300));
        var grid = area.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.CellSpacing = new Vector2(10, 10);
        var cells = Enumerable.Range(0, 3).Select(i => UiBuilder.Element($"Cell{i}", area)).ToArray();
        f.Frame();
        float top = area.Rect.YMax;
        Assert.Equal(new RectF(0, top - 50, 100, 50), cells[0].Rect);
        Assert.Equal(new RectF(110, top - 50, 100, 50), cells[1].Rect);
        Assert.Equal(new RectF(0, top - 110, 100, 50), cells[2].Rect);
    }

    [Fact]
    public void Every_label_is_listed_active_or_not_until_destroyed()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var shown = UiBuilder.Label(canvas, "shown");
        var hidden = UiBuilder.Label(canvas, "hidden");
        hidden.GameObject.SetActive(false);
        var gone = UiBuilder.Label(canvas, "gone");
        SceneEntity.Destroy(gone.GameObject);
        f.Frame();
        // GetAll is static and takes no canvas or world, so the test asks for its own three labels
        // instead of expecting a count.
        var all = Text.GetAll();
        Assert.Contains(shown, all);
        Assert.Contains(hidden, all);
        Assert.DoesNotContain(gone, all);
    }
}
