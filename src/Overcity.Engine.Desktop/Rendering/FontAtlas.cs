using System.Diagnostics;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Rendering;
using Raylib_cs;

namespace Overcity.Engine.Desktop.Rendering;

/// <summary>
/// Glyph atlases of one TrueType font at a few pixel sizes. Each size is rasterised on first use from the
/// known character set; text is drawn from the smallest size at least as large as asked and scaled down
/// with bilinear filtering, so it stays crisp from 16 to 48 pixels and beyond. Characters met for the first
/// time join the set, and only a size whose texts need them catches up: it rasterises just the newcomers
/// into a small second atlas (a millisecond or so, where the whole set costs tens), and folds everything
/// into one atlas again once the newcomers grow many.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    /// <summary>Rasterised sizes; a text is never scaled by less than about two thirds.</summary>
    private static readonly int[] Sizes = [14, 16, 18, 20, 22, 24, 27, 30, 33, 36, 40, 44, 48, 58, 72, 96];

    /// <summary>Past this many newcomers a size is rebuilt whole rather than carrying a big second atlas.</summary>
    private const int MaxNewcomers = 96;

    private readonly byte[]? fontData;
    private readonly TrueTypeCheck? check;
    private readonly string fontName;
    private bool toldRefused;
    private readonly GlyphCoverage coverage;
    private readonly Font?[] fonts = new Font?[Sizes.Length];
    private readonly Font?[] newcomers = new Font?[Sizes.Length];
    /// <summary>The coverage generation each size's main atlas was rasterised from.</summary>
    private readonly int[] mainGeneration = new int[Sizes.Length];
    private int[] codepointArray;
    private int arrayGeneration;

    /// <param name="fontData">The font file; it is checked here, and a file that fails the check is never handed to the rasteriser.</param>
    /// <param name="fontName">How the log names the file.</param>
    public FontAtlas(byte[]? fontData, CodepointSet initial, string fontName = "the interface font")
    {
        this.fontName = fontName;
        if (fontData is not null)
        {
            check = TrueTypeCheck.Of(fontData, out var problem);
            if (check is null)
            {
                Log.Error($"[Window] The interface font \"{LogText.Value(fontName)}\" cannot be used: {problem}; text uses the built-in font (Latin only).");
                fontData = null;
            }
        }
        this.fontData = fontData;
        coverage = new GlyphCoverage(initial, Sizes.Length);
        codepointArray = initial.ToArray();
    }

    public double BuildMilliseconds { get; private set; }
    /// <summary>Time spent rasterising characters that arrived after a size was first built.</summary>
    public double RebuildMilliseconds { get; private set; }
    public int Rebuilds { get; private set; }
    public int GlyphCount => coverage.Codepoints.Count;
    public bool HasFont => fontData is not null;

    /// <summary>Notes characters not in the set yet; sizes that draw them pick them up when next asked for.</summary>
    public void Require(ReadOnlySpan<int> text) => coverage.Require(text);

    /// <summary>The atlases to draw or measure a text of this pixel size from, brought up to date first if they lack one of the text's characters.</summary>
    public TextFace For(float pixelSize, ReadOnlySpan<int> text)
    {
        int slot = Slot(pixelSize);
        if (fonts[slot] is null) fonts[slot] = BuildMain(slot);
        else if (coverage.Lacks(slot, text)) CatchUp(slot);
        return new TextFace(fonts[slot]!.Value, newcomers[slot]);
    }

    private static int Slot(float pixelSize)
    {
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize * 0.98f) return i;
        return Sizes.Length - 1;
    }

    private void CatchUp(int slot)
    {
        var watch = Stopwatch.StartNew();
        var added = coverage.AddedSince(mainGeneration[slot]);
        if (newcomers[slot] is { } old) Unload(old);
        newcomers[slot] = null;
        if (fontData is not null && added.Length <= MaxNewcomers)
        {
            int[] list = added.ToArray();
            coverage.MarkBuilt(slot);
            var font = Rasterise(Sizes[slot], list);
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) newcomers[slot] = font;
        }
        else
        {
            Unload(fonts[slot]!.Value);
            fonts[slot] = BuildMain(slot);
        }
        RebuildMilliseconds += watch.Elapsed.TotalMilliseconds;
        Rebuilds++;
    }

    private Font BuildMain(int slot)
    {
        if (arrayGeneration != coverage.Generation)
        {
            codepointArray = coverage.Codepoints.ToArray();
            arrayGeneration = coverage.Generation;
        }
        mainGeneration[slot] = coverage.Generation;
        coverage.MarkBuilt(slot);
        return Rasterise(Sizes[slot], codepointArray);
    }

    private Font Rasterise(int size, int[] codepointArray)
    {
        if (fontData is null) return Raylib.GetFontDefault();
        var watch = Stopwatch.StartNew();
        // Only characters whose glyphs passed the check reach the rasteriser; a damaged one draws as missing.
        var safe = check!.SafeOf(codepointArray);
        if (check.Refused > 0 && !toldRefused)
        {
            toldRefused = true;
            // The shipped font has such glyphs too (parts numbered past 32767, which the rasteriser reads as negative).
            Log.Info($"[Window] {check.Refused} character(s) of \"{LogText.Value(fontName)}\" are left out of the atlas: their glyphs would make the rasteriser read outside the file; they draw as missing.");
        }
        if (safe.Length == 0) return Raylib.GetFontDefault();
        var font = Raylib.LoadFontFromMemory(".ttf", fontData, size, safe, safe.Length);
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
            if (newcomers[i] is { } n) Unload(n);
            fonts[i] = newcomers[i] = null;
        }
    }
}

/// <summary>The atlases of one size: the main one and, while characters have arrived since it was built, a small one with just those.</summary>
internal readonly struct TextFace(Font main, Font? newcomers)
{
    public Font Main { get; } = main;
    public Font? Newcomers { get; } = newcomers;

    /// <summary>The atlas holding a character, and its glyph there (the main atlas's fallback glyph when neither holds it).</summary>
    public unsafe Font FontOf(int codepoint, out int index)
    {
        if (Newcomers is { } extra)
        {
            int i = Raylib.GetGlyphIndex(extra, codepoint);
            if (extra.Glyphs[i].Value == codepoint)
            {
                index = i;
                return extra;
            }
        }
        index = Raylib.GetGlyphIndex(Main, codepoint);
        return Main;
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

/// <summary>Lays out text from glyph advances: measuring, and drawing across a size's two atlases.</summary>
internal static class TextLayout
{
    public static System.Numerics.Vector2 Measure(in TextFace face, ReadOnlySpan<int> codepoints, float fontSize)
    {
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
            line += Advance(face, cp, fontSize, out _, out _);
        }
        widest = MathF.Max(widest, line);
        return new System.Numerics.Vector2(widest, fontSize * lines + LineGap(fontSize) * (lines - 1));
    }

    /// <summary>Draws glyph by glyph, each from the atlas that holds it, spaced as <see cref="Measure"/> spaces them.</summary>
    public static void Draw(in TextFace face, ReadOnlySpan<int> codepoints, System.Numerics.Vector2 at, float fontSize, Color color)
    {
        float x = 0, y = 0;
        foreach (int cp in codepoints)
        {
            if (cp == '\n')
            {
                y += fontSize + LineGap(fontSize);
                x = 0;
                continue;
            }
            float advance = Advance(face, cp, fontSize, out var font, out _);
            if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(font, cp, new System.Numerics.Vector2(at.X + x, at.Y + y), fontSize, color);
            x += advance;
        }
    }

    private static unsafe float Advance(in TextFace face, int cp, float fontSize, out Font font, out int index)
    {
        font = face.FontOf(cp, out index);
        float advance = font.Glyphs[index].AdvanceX;
        if (advance == 0) advance = font.Recs[index].Width;
        return advance * fontSize / Math.Max(1, font.BaseSize);
    }

    /// <summary>Space between lines in whole pixels, as the library spaces drawn lines.</summary>
    public static float LineGap(float fontSize) => MathF.Round(fontSize * 0.25f);
}
