using System.Diagnostics;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Rendering;
using Raylib_cs;

namespace Overcity.Engine.Desktop.Rendering;

/// <summary>
/// Glyph atlases of one TrueType font at a few pixel sizes. Each size is rasterised on first use from the
/// known character set; text is drawn from the smallest size at least as large as asked and scaled down
/// with bilinear filtering, so it stays crisp from 16 to 48 pixels and beyond. Characters met for the first
/// time join the set and every loaded size is rebuilt before the next draw, so no glyph goes missing.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    /// <summary>Rasterised sizes; a text is never scaled by less than about two thirds.</summary>
    private static readonly int[] Sizes = [14, 16, 18, 20, 22, 24, 27, 30, 33, 36, 40, 44, 48, 58, 72, 96];

    private readonly byte[]? fontData;
    private readonly CodepointSet codepoints;
    private readonly Font?[] fonts = new Font?[Sizes.Length];
    private int[] codepointArray;
    private bool dirty;

    public FontAtlas(byte[]? fontData, CodepointSet initial)
    {
        this.fontData = fontData;
        codepoints = initial;
        codepointArray = initial.ToArray();
    }

    public double BuildMilliseconds { get; private set; }
    public int GlyphCount => codepointArray.Length;
    public bool HasFont => fontData is not null;

    /// <summary>Notes characters not in the atlas yet; they are rasterised at the next <see cref="Refresh"/>.</summary>
    public void Require(ReadOnlySpan<int> text)
    {
        foreach (int cp in text)
            if (cp != '\n' && !codepoints.Contains(cp) && codepoints.Add(cp)) dirty = true;
    }

    /// <summary>Rebuilds the loaded sizes when new characters arrived since the last call.</summary>
    public void Refresh()
    {
        if (!dirty) return;
        dirty = false;
        codepointArray = codepoints.ToArray();
        for (int i = 0; i < fonts.Length; i++)
        {
            if (fonts[i] is not { } f) continue;
            Unload(f);
            fonts[i] = Build(Sizes[i]);
        }
    }

    /// <summary>The atlas to draw a text of this pixel size from.</summary>
    public Font For(float pixelSize)
    {
        int slot = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize * 0.98f) { slot = i; break; }
        return fonts[slot] ??= Build(Sizes[slot]);
    }

    private Font Build(int size)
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
        return TextLayout.Measure(atlas.For(fontSize), cps, fontSize);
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

    public static float LineGap(float fontSize) => fontSize * 0.25f;
}
