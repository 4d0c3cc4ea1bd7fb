using System.Diagnostics;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Rendering;
using Raylib_cs;

namespace Overcity.Engine.Desktop.Rendering;

/// <summary>
/// Glyph atlases of one TrueType font at a few pixel sizes. Each size is rasterised on first use from the
/// known character set; text is drawn from the smallest size at least as large as asked and scaled down
/// with bilinear filtering, so it stays crisp from 16 to 48 pixels and beyond. Characters met for the first
/// time join the set; a size is rebuilt only when a text drawn or measured at that size needs one of them
/// (a name typed into a field rebuilds the field's size, not every size on screen), and the characters of
/// a whole frame arrive together, so a size is rebuilt at most once for them.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    /// <summary>Rasterised sizes; a text is never scaled by less than about two thirds.</summary>
    private static readonly int[] Sizes = [14, 16, 18, 20, 22, 24, 27, 30, 33, 36, 40, 44, 48, 58, 72, 96];

    private readonly byte[]? fontData;
    private readonly GlyphCoverage coverage;
    private readonly Font?[] fonts = new Font?[Sizes.Length];
    private int[] codepointArray;
    private int arrayGeneration;

    public FontAtlas(byte[]? fontData, CodepointSet initial)
    {
        this.fontData = fontData;
        coverage = new GlyphCoverage(initial, Sizes.Length);
        codepointArray = initial.ToArray();
    }

    public double BuildMilliseconds { get; private set; }
    /// <summary>Time spent re-rasterising sizes for characters that arrived after the size was first built.</summary>
    public double RebuildMilliseconds { get; private set; }
    public int Rebuilds { get; private set; }
    public int GlyphCount => coverage.Codepoints.Count;
    public bool HasFont => fontData is not null;

    /// <summary>Notes characters not in the set yet; sizes that draw them pick them up when next asked for.</summary>
    public void Require(ReadOnlySpan<int> text) => coverage.Require(text);

    /// <summary>The atlas to draw or measure a text of this pixel size from, rebuilt first if it lacks one of the text's characters.</summary>
    public Font For(float pixelSize, ReadOnlySpan<int> text)
    {
        int slot = Slot(pixelSize);
        if (fonts[slot] is { } f && coverage.Lacks(slot, text))
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            Unload(f);
            fonts[slot] = Build(slot);
            RebuildMilliseconds += watch.Elapsed.TotalMilliseconds;
            Rebuilds++;
        }
        return fonts[slot] ??= Build(slot);
    }

    /// <summary>The atlas of this pixel size as it stands (for text known to be in it, or where a missing glyph is harmless).</summary>
    public Font For(float pixelSize) => For(pixelSize, []);

    private static int Slot(float pixelSize)
    {
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize * 0.98f) return i;
        return Sizes.Length - 1;
    }

    private Font Build(int slot)
    {
        if (arrayGeneration != coverage.Generation)
        {
            codepointArray = coverage.Codepoints.ToArray();
            arrayGeneration = coverage.Generation;
        }
        coverage.MarkBuilt(slot);
        return Rasterise(Sizes[slot]);
    }

    private Font Rasterise(int size)
    {
        if (fontData is null) return Raylib.GetFontDefault();
        var watch = Stopwatch.StartNew();
        var font = Raylib.LoadFontFromMemory(".ttf", fontData, size, codepointArray, codepointArray.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Log.Error($"[Rendering] The interface font could not be rasterised at {size} px; using the built-in font.");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        BuildMilliseconds += watch.Elapsed.TotalMilliseconds;
        return font;
    }

    private static void Unload(Font f)
    {
        if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
    }

    public void Dispose()
    {
        for (int i = 0; i < fonts.Length; i++)
        {
            if (fonts[i] is { } f) Unload(f);
            fonts[i] = null;
        }
    }
}

/// <summary>Measures text exactly as <see cref="FontAtlas"/> draws it; unseen characters are queued for the atlas.</summary>
internal sealed class RaylibTextMetrics(FontAtlas atlas) : ITextMetrics
{
    private int[] buffer = new int[256];

    public System.Numerics.Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        if (fontSize <= 0f || !float.IsFinite(fontSize)) return System.Numerics.Vector2.Zero;
        if (buffer.Length < text.Length) buffer = new int[Math.Max(text.Length, buffer.Length * 2)];
        int n = CodepointSet.Decode(text, buffer);
        var cps = buffer.AsSpan(0, n);
        atlas.Require(cps);
        return TextLayout.Measure(atlas.For(fontSize, cps), cps, fontSize);
    }
}

/// <summary>Line widths from a font's glyph advances.</summary>
internal static class TextLayout
{
    public static unsafe System.Numerics.Vector2 Measure(Font font, ReadOnlySpan<int> codepoints, float fontSize)
    {
        float scale = fontSize / Math.Max(1, font.BaseSize);
        float line = 0, widest = 0;
        int lines = 1;
        foreach (int cp in codepoints)
        {
            if (cp == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0;
                lines++;
                continue;
            }
            int index = Raylib.GetGlyphIndex(font, cp);
            float advance = font.Glyphs[index].AdvanceX;
            if (advance == 0) advance = font.Recs[index].Width;
            line += advance * scale;
        }
        widest = MathF.Max(widest, line);
        return new System.Numerics.Vector2(widest, fontSize * lines + LineGap(fontSize) * (lines - 1));
    }

    /// <summary>Space between lines in whole pixels, as the library spaces drawn lines.</summary>
    public static float LineGap(float fontSize) => MathF.Round(fontSize * 0.25f);
}
