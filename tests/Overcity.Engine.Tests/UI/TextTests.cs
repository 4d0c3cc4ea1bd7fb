/*
 * Covers text from markup to drawing: colour tags parsed into plain text and runs, wrapping into
 * lines, shrinking to fit a box, and the draw commands a label ends up as. The wrapping and
 * fitting tests use EstimatedTextMetrics, so expected widths can be worked out by hand. The last
 * test runs a whole UiFixture frame and reads the commands it put out.
 */
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;
using Overcity.Engine.UI;

namespace Overcity.Engine.Tests.UI;

public class TextTests
{
    [Fact]
    public void Colour_tags_split_the_text_into_runs_and_nest()
    {
        var runs = new List<RichText.ColorRun>();
        var plain = RichText.Parse("<color=\"lime\">1.Ann <color=#FF0000>x</color>y</color> z", runs);
        Assert.Equal("1.Ann xy z", plain);
        Assert.Equal(4, runs.Count);
        // A run holds start, length and colour, counted in the plain text. "1.Ann " is 0 to 5, x
        // is 6, y at 7 returns to the outer lime, and " z" at 8 has null because no tag is open.
        Assert.Equal(new RichText.ColorRun(0, 6, new Color(0, 1, 0)), runs[0]);
        Assert.Equal(new RichText.ColorRun(6, 1, new Color(1, 0, 0)), runs[1]);
        Assert.Equal(new RichText.ColorRun(7, 1, new Color(0, 1, 0)), runs[2]);
        Assert.Equal(new RichText.ColorRun(8, 2, null), runs[3]);
    }

    /// <summary>
    /// A lone "&lt;" and an opening tag with an unknown colour stay in the text; bold tags and a
    /// closing colour tag with nothing to close are dropped.
    /// </summary>
    [Theory]
    [InlineData("a < b", "a < b")]
    [InlineData("<color=nosuch>x</color>", "<color=nosuch>x")]
    [InlineData("<b>bold</b>", "bold")]
    [InlineData("</color>stray", "stray")]
    public void Markup_that_is_not_a_known_tag_is_shown_as_typed(string source, string plain)
    {
        Assert.Equal(plain, RichText.Parse(source, []));
    }

    // With the estimate, a Latin letter is 0.55 × size wide and a CJK character 1 × size.
    [Theory]
    [InlineData("one two three", 10f, 50f, new[] { "one two", "three" })]
    [InlineData("abcdefghij", 10f, 30f, new[] { "abcde", "fghij" })]          // a word too long is cut
    [InlineData("日本語のテキスト", 10f, 40f, new[] { "日本語の", "テキスト" })]
    [InlineData("これはテ、スト", 10f, 40f, new[] { "これは", "テ、スト" })]    // the comma never starts a line
    [InlineData("line\nnext", 10f, 500f, new[] { "line", "next" })]
    public void Wrapping(string text, float px, float width, string[] expected)
    {
        var lines = new List<TextWrapper.Line>();
        // At size 10 a letter is 5.5 wide, so five take 27.5 of 30 and a sixth would need 33. In
        // the comma case four characters would fill 40 exactly, but the comma would then start a
        // line, so the character before it moves down too.
        TextWrapper.Wrap(text, EstimatedTextMetrics.Instance, px, width, wrap: true, lines);
        // Lines are ranges of the source text; the space or line feed at a break belongs to
        // neither line.
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)).ToArray());
        Assert.All(lines, l => Assert.True(l.Width <= width + 0.01f));
    }

    [Fact]
    public void Long_text_shrinks_to_fit_its_box_but_not_far_below_the_minimum()
    {
        var label = new Text { Value = string.Concat(Enumerable.Repeat("Word ", 40)), FontSize = 20 };
        float h = label.LayoutFor(EstimatedTextMetrics.Instance, 1f, 8f, new System.Numerics.Vector2(200, 60));
        Assert.True(h <= 60.5f);
        Assert.True(label.DrawnFontPixels < 20f);
        // With a minimum of 16 the 200 characters cannot fit, so the size falls to 16 × 0.75 = 12
        // and stops there, even though the text still overflows.
        label.LayoutFor(EstimatedTextMetrics.Instance, 1f, 16f, new System.Numerics.Vector2(200, 60));
        Assert.Equal(12f, label.DrawnFontPixels); // three quarters of the minimum is the last resort
    }

    [Theory]
    // A one-line label too wide at the minimum size: two lines when the box is tall enough...
    [InlineData("Continuar jogo", 90f, 44f, 16f, 2)]
    // ...otherwise a smaller size on one line, but never below three quarters of the minimum.
    [InlineData("Continuar jogo", 100f, 20f, 16f, 1)]
    public void One_line_label_that_cannot_fit_at_the_minimum(string text, float w, float h, float minPx, int lines)
    {
        var label = new Text { Value = text, FontSize = 16, Wrap = false };
        // The 13 letters alone take 13 × 0.55 × 16 = 114.4 px at the minimum size, more than
        // either box is wide. The first case ends in two lines although Wrap is false.
        label.LayoutFor(EstimatedTextMetrics.Instance, 1f, minPx, new System.Numerics.Vector2(w, h));
        Assert.Equal(lines, label.DrawnLineCount);
        Assert.InRange(label.DrawnFontPixels, minPx * 0.75f, minPx);
    }

    [Fact]
    public void Drawn_text_is_tinted_by_its_tag_and_faded_by_its_group()
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        canvas.GameObject.AddComponent<Overcity.Engine.UI.CanvasGroup>().Alpha = 0.5f;
        var label = UiBuilder.Label(canvas, "<color=\"red\">A</color>B");
        f.Frame();
        var texts = f.Ui.Output.Commands.ToArray().Where(c => c.Kind == Draw2DKind.Text).ToArray();
        Assert.Equal(2, texts.Length);
        // The tag sets the colour and the group's 0.5 multiplies its alpha, so a full red arrives
        // half transparent.
        Assert.Equal(("A", new Color(1, 0, 0, 0.5f)), (texts[0].Text, texts[0].Color));
        Assert.Equal("B", texts[1].Text);
        Assert.Equal(0.5f, texts[1].Color.A, 3);
        Assert.True(texts[1].A.X > texts[0].A.X);
    }
}
