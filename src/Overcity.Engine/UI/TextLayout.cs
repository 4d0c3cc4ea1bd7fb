/*
 * Turns a label's string into coloured, positioned pieces of text that fit a box.
 * TextLayoutCache.Update drives it: RichText.Parse strips the tags and records colour runs,
 * TextWrapper.Wrap breaks the plain text into lines, and Shrink repeats the wrapping at smaller
 * sizes until the result fits or a floor is reached. BuildSegments then intersects lines with
 * runs. Runs and lines both hold indices into the same plain text, so neither may be used with
 * another string.
 */
using System.Text;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Engine.UI;

/// <summary>
/// Rich-text markup: <c>&lt;color="lime"&gt;</c>, <c>&lt;color=#FF8A00&gt;</c> and <c>&lt;/color&gt;</c> change the colour
/// (nested tags restore the outer colour); <c>&lt;b&gt;</c> and <c>&lt;i&gt;</c> are accepted and ignored.
/// Anything else that looks like a tag is shown as typed.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Start and Length count characters of the stripped text, not of the source; a null Color
    /// leaves the label's own colour in force.
    /// </summary>
    public readonly record struct ColorRun(int Start, int Length, Color? Color);

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = new Color(1, 0, 0), ["lime"] = new Color(0, 1, 0),
        ["green"] = new Color(0, 0.5f, 0), ["blue"] = new Color(0, 0, 1), ["yellow"] = new Color(1, 0.92f, 0.016f),
        ["cyan"] = new Color(0, 1, 1), ["aqua"] = new Color(0, 1, 1), ["magenta"] = new Color(1, 0, 1),
        ["orange"] = new Color(1, 0.647f, 0), ["grey"] = new Color(0.5f, 0.5f, 0.5f), ["gray"] = new Color(0.5f, 0.5f, 0.5f),
        ["gold"] = Color.Hex("#FFC83D"), ["brown"] = new Color(0.647f, 0.165f, 0.165f), ["purple"] = new Color(0.5f, 0, 0.5f),
    };

    /// <summary>
    /// Trims spaces first and quotes second, so "lime" in quotes finds the named colour. Null for
    /// an unknown name makes TryTag refuse the tag, which then stays visible as text.
    /// </summary>
    public static Color? ParseColor(string value)
    {
        var v = value.Trim().Trim('"', '\'');
        if (v.StartsWith('#')) return Color.TryParseHex(v);
        return Named.TryGetValue(v, out var c) ? c : null;
    }

    /// <summary>Strips the markup; <paramref name="runs"/> receives the coloured stretches of the plain text.</summary>
    public static string Parse(string source, List<ColorRun> runs)
    {
        runs.Clear();
        if (source.IndexOf('<') < 0)
        {
            runs.Add(new ColorRun(0, source.Length, null));
            return source;
        }
        // Worked example: a<color=red>b</color>c gives "abc" with the runs (0,1,null), (1,1,red)
        // and (2,1,null).
        var plain = new StringBuilder(source.Length);
        var stack = new Stack<Color?>();
        Color? current = null;
        int runStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            if (source[i] == '<')
            {
                int close = source.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = source.AsSpan(i + 1, close - i - 1).Trim();
                    if (TryTag(tag, out var kind, out var colour))
                    {
                        // Bold and italic tags are dropped without ending the run, since the
                        // colour stays the same.
                        if (kind != TagKind.Ignored)
                        {
                            // The stretch so far is closed with the old colour before the colour
                            // changes; adjacent tags would give an empty stretch, which is
                            // skipped.
                            if (plain.Length > runStart) runs.Add(new ColorRun(runStart, plain.Length - runStart, current));
                            runStart = plain.Length;
                            // The stack keeps the outer colours, null included. A closing tag with
                            // nothing open just resets to null.
                            if (kind == TagKind.Open) { stack.Push(current); current = colour; }
                            else current = stack.Count > 0 ? stack.Pop() : null;
                        }
                        i = close + 1;
                        continue;
                    }
                }
            }
            // Also reached by a '<' that starts no known tag. Only that one character is copied,
            // so in "<<b>" the second '<' is still tried as a tag.
            plain.Append(source[i]);
            i++;
        }
        // Text made only of tags still yields one empty run, so the list is never empty.
        if (plain.Length > runStart || runs.Count == 0) runs.Add(new ColorRun(runStart, plain.Length - runStart, current));
        return plain.ToString();
    }

    private enum TagKind { Open, Close, Ignored }

    private static bool TryTag(ReadOnlySpan<char> tag, out TagKind kind, out Color? colour)
    {
        colour = null;
        kind = TagKind.Ignored;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.Close; return true; }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            colour = ParseColor(tag[6..].ToString());
            if (colour is null) return false;
            kind = TagKind.Open;
            return true;
        }
        return tag is "b" or "/b" or "i" or "/i" or "B" or "/B" or "I" or "/I";
    }
}

/// <summary>One drawn piece of a laid-out text: a stretch of one line in one colour.</summary>
public readonly record struct TextSegment(string Text, int Line, float X, float Width, Color? Color);

/// <summary>
/// Breaks a plain text into lines that fit a width: at spaces, after wide (CJK) characters and at line feeds;
/// a word longer than the line is cut where it must be.
/// </summary>
public static class TextWrapper
{
    /// <summary>
    /// Spaces dropped at a wrap are left out of Length and Width, so consecutive lines may have
    /// gaps between their indices.
    /// </summary>
    public readonly record struct Line(int Start, int Length, float Width);

    public static void Wrap(string text, ITextMetrics metrics, float fontPx, float maxWidth, bool wrap, List<Line> lines)
    {
        lines.Clear();
        int lineStart = 0;
        // The <= lets an empty text, or one ending in a line feed, produce a final empty line:
        // "a\n" gives two lines.
        while (lineStart <= text.Length)
        {
            int lf = text.IndexOf('\n', lineStart);
            int paragraphEnd = lf < 0 ? text.Length : lf;
            BreakParagraph(text, lineStart, paragraphEnd, metrics, fontPx, maxWidth, wrap, lines);
            if (lf < 0) break;
            lineStart = lf + 1;
        }
    }

    private static void BreakParagraph(string text, int start, int end, ITextMetrics m, float px, float maxWidth, bool wrap, List<Line> lines)
    {
        if (start >= end)
        {
            lines.Add(new Line(start, 0, 0));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            float full = m.Measure(text.AsSpan(lineStart, end - lineStart), px).X;
            if (!wrap || full <= maxWidth)
            {
                lines.Add(new Line(lineStart, end - lineStart, full));
                return;
            }
            // Both are exclusive ends: lastBreak follows the latest allowed break, fitEnd the last
            // character that fits. At 10 pixels a character and a width of 60, "to be or" fits up
            // to 6 and breaks there; trimming leaves "to be", and "or" starts the next line.
            int lastBreak = -1;
            int fitEnd = lineStart;
            for (int i = lineStart; i < end; i++)
            {
                // Measures the whole prefix again for each character, so the cost of a long
                // paragraph grows quickly with line length.
                float w = m.Measure(text.AsSpan(lineStart, i - lineStart + 1), px).X;
                if (w > maxWidth) break;
                fitEnd = i + 1;
                char c = text[i];
                if (c == ' ' || EstimatedTextMetrics.IsWide(c) || c == '-' || c == '/') lastBreak = i + 1;
                else if (i + 1 < end && EstimatedTextMetrics.IsWide(text[i + 1]) && !IsClosingPunctuation(text[i + 1])) lastBreak = i + 1;
            }
            // Without a break point the word is cut where it stops fitting. At least one character
            // is taken even if it is too wide, or the loop would never advance.
            int cut = lastBreak > lineStart ? lastBreak : Math.Max(fitEnd, lineStart + 1);
            // Keep closing punctuation with the word before it.
            while (cut < end && IsClosingPunctuation(text[cut]) && cut - lineStart > 1) cut--;
            if (cut <= lineStart) cut = lineStart + 1;
            int visibleEnd = cut;
            while (visibleEnd > lineStart && text[visibleEnd - 1] == ' ') visibleEnd--;
            lines.Add(new Line(lineStart, visibleEnd - lineStart, m.Measure(text.AsSpan(lineStart, visibleEnd - lineStart), px).X));
            lineStart = cut;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }

    private static bool IsClosingPunctuation(char c) => c is '、' or '。' or '，' or '．' or '！' or '？' or '）' or '」' or '』' or '・' or 'ー' or '：' or '；' or ',' or '.' or '!' or '?' or ':' or ';' or ')';
}

/// <summary>The cached result of laying out one text label: its segments and the font size that fitted.</summary>
internal sealed class TextLayoutCache
{
    /// <summary>
    /// Overwritten by each wrapping attempt, so after Update it holds the lines of the last one,
    /// which must match the final size.
    /// </summary>
    private readonly List<RichText.ColorRun> runs = [];
    private readonly List<TextWrapper.Line> lines = [];
    public readonly List<TextSegment> Segments = [];
    public readonly List<float> LineWidths = [];

    private string? keyText;
    private float keyPx, keyWidth, keyHeight, keyMinPx;
    private bool keyWrap, keyRich, keyShrink;
    private ITextMetrics? keyMetrics;

    public float FontPixels { get; private set; }
    public float LineHeight { get; private set; }
    public int LineCount => LineWidths.Count;
    public float Height => LineCount * LineHeight;
    public string Plain { get; private set; } = "";

    public bool Update(string text, bool rich, ITextMetrics metrics, float px, float minPx, float width, float height, bool wrap, bool shrink, float lineSpacing)
    {
        // Text is compared by reference, which is cheap and enough for a match because strings are
        // immutable; an equal string in another object is laid out again. False means the earlier
        // results still stand.
        if (ReferenceEquals(text, keyText) && rich == keyRich && metrics == keyMetrics && px == keyPx && minPx == keyMinPx &&
            width == keyWidth && height == keyHeight && wrap == keyWrap && shrink == keyShrink) return false;
        keyText = text; keyRich = rich; keyMetrics = metrics; keyPx = px; keyMinPx = minPx;
        keyWidth = width; keyHeight = height; keyWrap = wrap; keyShrink = shrink;

        Plain = rich ? RichText.Parse(text, runs) : text;
        // One run over the whole text lets BuildSegments treat plain and rich text alike.
        if (!rich) { runs.Clear(); runs.Add(new RichText.ColorRun(0, text.Length, null)); }
        float size = MathF.Max(px, minPx);
        bool fits = Shrink(metrics, ref size, minPx, width, height, wrap, shrink, lineSpacing);
        // The size is passed by reference, so the retries continue from where the first attempt
        // stopped. With a minimum of 12 the last resort goes 11.28, 10.6, 9.97, 9.37 and ends at
        // 9.
        if (!fits && shrink)
        {
            // Still too big at the smallest readable size: a one-line label may take a second line if
            // there is room, and only then does the text go below the minimum rather than spill out.
            if (!wrap && Shrink(metrics, ref size, minPx, width, height, wrap: true, shrink, lineSpacing)) { }
            else Shrink(metrics, ref size, minPx * 0.75f, width, height, wrap, shrink, lineSpacing);
        }
        FontPixels = size;
        LineHeight = size * lineSpacing;
        BuildSegments(metrics, size);
        return true;
    }

    /// <summary>Lays out at <paramref name="size"/>, shrinking step by step down to <paramref name="floor"/>; true when it fits.</summary>
    private bool Shrink(ITextMetrics metrics, ref float size, float floor, float width, float height, bool wrap, bool shrink, float lineSpacing)
    {
        while (true)
        {
            TextWrapper.Wrap(Plain, metrics, size, width, wrap, lines);
            float h = lines.Count * size * lineSpacing;
            // Half a pixel of slack absorbs rounding. Width is tested only without wrapping, as
            // the wrapper has already broken lines to it.
            bool fits = h <= height + 0.5f && (wrap || MaxWidth() <= width + 0.5f);
            if (!shrink || fits || size <= floor + 0.01f || size <= 4f) return fits;
            // Steps down 6% but lands exactly on the floor: from 20 with a floor of 18 it tries
            // 18.8, then 18. The size is not reduced below 4 here.
            size = MathF.Max(floor, MathF.Max(4f, size * 0.94f));
        }
    }

    private float MaxWidth()
    {
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, l.Width);
        return w;
    }

    private void BuildSegments(ITextMetrics metrics, float px)
    {
        Segments.Clear();
        LineWidths.Clear();
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            // Added for empty lines too, which get no segment, so TextSegment.Line stays a valid
            // index here and LineCount includes blank lines.
            LineWidths.Add(line.Width);
            int lineEnd = line.Start + line.Length;
            foreach (var run in runs)
            {
                // The overlap of run and line: a run over 3 to 7 on a line over 0 to 5 gives the
                // piece 3 to 5, and the next line picks up the rest.
                int s = Math.Max(run.Start, line.Start), e = Math.Min(run.Start + run.Length, lineEnd);
                if (e <= s) continue;
                // The offset is the measured width of everything before the piece on its line, so
                // pieces of different colours join up.
                float x = metrics.Measure(Plain.AsSpan(line.Start, s - line.Start), px).X;
                var piece = Plain.Substring(s, e - s);
                Segments.Add(new TextSegment(piece, li, x, metrics.Measure(piece, px).X, run.Color));
            }
        }
    }

}
