using System.Buffers.Binary;

namespace Overcity.Engine.Desktop.Rendering;

/// <summary>
/// Checks a TrueType file before the native rasteriser sees it. That rasteriser trusts every offset and count
/// in the file, so a truncated or scribbled font makes it read and write out of bounds (a crash, no message).
/// This check walks the same tables the same way (the table directory; head, maxp, hhea, hmtx, loca, cmap and
/// glyf) with every read bounds-checked, and each glyph the atlas asks for is followed through its outline
/// before its character is handed over. A character whose glyph fails is left out (it draws as missing); a
/// file whose tables fail is refused whole, and the caller falls back to the built-in font.
/// </summary>
internal sealed class TrueTypeCheck
{
    /// <summary>Components nested deeper than this are refused (the rasteriser follows them without a limit, so a loop never ends).</summary>
    private const int MaxComponentDepth = 8;

    /// <summary>A glyph may reach this many line heights from its origin; beyond, its bitmap would be absurdly large.</summary>
    private const int MaxExtentInLineHeights = 4;

    /// <summary>Characters every interface text needs: a font without glyphs for them is not the game's font.</summary>
    private const string Essential = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    private readonly byte[] data;
    private readonly Dictionary<int, bool> safeCodepoints = [];
    private readonly Dictionary<int, bool> safeGlyphs = [];
    private int head, loca, glyf, hhea, hmtx, cmap, indexMap;
    private int numGlyphs, locFormat, longMetrics, lineHeight;

    private TrueTypeCheck(byte[] data) => this.data = data;

    /// <summary>The check of a font file, or null and what is wrong with it ("its table "loca" reaches past the end of the file").</summary>
    public static TrueTypeCheck? Of(byte[] data, out string problem)
    {
        var check = new TrueTypeCheck(data);
        try
        {
            problem = check.ReadTables() ?? check.CheckEssentials() ?? "";
        }
        catch (OutOfFile)
        {
            problem = "it is cut short (a table points past the end of the file)";
        }
        return problem.Length == 0 ? check : null;
    }

    /// <summary>Whether the rasteriser may be asked for this character: its glyph and everything it uses lie inside the file.</summary>
    public bool IsSafe(int codepoint)
    {
        if (safeCodepoints.TryGetValue(codepoint, out bool known)) return known;
        bool safe;
        try { safe = GlyphIsSafe(GlyphIndex(codepoint), 0); }
        catch (OutOfFile) { safe = false; }
        safeCodepoints[codepoint] = safe;
        if (!safe) Refused++;
        return safe;
    }

    /// <summary>The characters of <paramref name="codepoints"/> the rasteriser may be asked for, in their order.</summary>
    public int[] SafeOf(int[] codepoints)
    {
        int n = 0;
        foreach (int cp in codepoints) if (IsSafe(cp)) n++;
        if (n == codepoints.Length) return codepoints;
        var kept = new int[n];
        n = 0;
        foreach (int cp in codepoints) if (IsSafe(cp)) kept[n++] = cp;
        return kept;
    }

    private string? ReadTables()
    {
        if (data.Length < 12) return "it is too short to be a font";
        uint version = U32(0);
        if (version != 0x00010000 && version != Tag("true")) return "it is not a TrueType font (a collection or an outline format the atlas cannot read)";
        int tables = U16(4);
        if (tables == 0) return "it has no tables";
        int cmapAt = 0, maxp = 0;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            uint tag = U32(record);
            int offset = Offset(U32(record + 8));
            uint length = U32(record + 12);
            if ((ulong)offset + length > (ulong)data.Length) return $"its table \"{TagName(tag)}\" reaches past the end of the file";
            // The rasteriser takes the first table of each name; so does this check.
            if (tag == Tag("head") && head == 0) head = offset;
            else if (tag == Tag("loca") && loca == 0) loca = offset;
            else if (tag == Tag("glyf") && glyf == 0) glyf = offset;
            else if (tag == Tag("hhea") && hhea == 0) hhea = offset;
            else if (tag == Tag("hmtx") && hmtx == 0) hmtx = offset;
            else if (tag == Tag("cmap") && cmapAt == 0) cmapAt = offset;
            else if (tag == Tag("maxp") && maxp == 0) maxp = offset;
        }
        foreach (var (name, at) in new[] { ("head", head), ("loca", loca), ("glyf", glyf), ("hhea", hhea), ("hmtx", hmtx), ("cmap", cmapAt), ("maxp", maxp) })
            if (at == 0) return $"it has no \"{name}\" table";
        cmap = cmapAt;

        locFormat = S16(head + 50);
        if (locFormat is not (0 or 1)) return "its \"head\" table names no known glyph index format";
        numGlyphs = U16(maxp + 4);
        if (numGlyphs == 0) return "it has no glyphs";
        int ascent = S16(hhea + 4), descent = S16(hhea + 6);
        lineHeight = ascent - descent;
        if (lineHeight <= 0) return "its line height is not positive";
        longMetrics = U16(hhea + 34);
        if (longMetrics == 0) return "it has no glyph widths";
        // The last glyph's position in "loca" and its width in "hmtx" are the furthest each is read.
        _ = LocaEntry(numGlyphs);
        Metrics(numGlyphs - 1);

        // The character map the rasteriser settles on: the last Unicode one (Windows BMP or full, or any Unicode platform).
        int maps = U16(cmap + 2);
        for (int i = 0; i < maps; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = U16(record), encoding = U16(record + 2);
            if (platform == 3 && encoding is 1 or 10 || platform == 0) indexMap = checked(cmap + Offset(U32(record + 4)));
        }
        if (indexMap == 0) return "it has no Unicode character map";
        int format = U16(indexMap);
        if (format is not (0 or 4 or 6 or 12 or 13)) return $"its character map has a format ({format}) the atlas cannot read";
        return null;
    }

    private string? CheckEssentials()
    {
        foreach (char c in Essential)
        {
            if (GlyphIndex(c) == 0) return $"it has no glyph for \"{c}\"";
            if (!IsSafe(c)) return $"the glyph for \"{c}\" is damaged";
        }
        return null;
    }

    /// <summary>The glyph of a character, reading the character map exactly as the rasteriser does (each read checked).</summary>
    private int GlyphIndex(int codepoint)
    {
        int format = U16(indexMap);
        switch (format)
        {
            case 0:
                return codepoint < U16(indexMap + 2) - 6 ? U8(indexMap + 6 + codepoint) : 0;
            case 6:
            {
                int first = U16(indexMap + 6), count = U16(indexMap + 8);
                return codepoint >= first && codepoint < first + count ? U16(indexMap + 10 + (codepoint - first) * 2) : 0;
            }
            case 4:
                return Format4(codepoint);
            default: // 12, 13
            {
                long groups = U32(indexMap + 12);
                long low = 0, high = groups;
                while (low < high)
                {
                    long mid = low + ((high - low) >> 1);
                    int at = checked(indexMap + 16 + (int)(mid * 12));
                    uint start = U32(at), end = U32(at + 4);
                    if ((uint)codepoint < start) high = mid;
                    else if ((uint)codepoint > end) low = mid + 1;
                    else
                    {
                        long glyph = U32(at + 8);
                        if (format == 12) glyph += codepoint - start;
                        return (int)Math.Clamp(glyph, 0, int.MaxValue);
                    }
                }
                return 0;
            }
        }
    }

    /// <summary>The rasteriser's binary search over a format 4 map, with its own arithmetic on 16-bit values.</summary>
    private int Format4(int codepoint)
    {
        if (codepoint > 0xFFFF) return 0;
        int segments = U16(indexMap + 6) >> 1;
        ushort searchRange = (ushort)(U16(indexMap + 8) >> 1);
        int selector = U16(indexMap + 10);
        int rangeShift = U16(indexMap + 12) >> 1;
        int endCount = indexMap + 14;
        long search = endCount;
        if (codepoint >= U16(Checked(search + rangeShift * 2L))) search += rangeShift * 2L;
        search -= 2;
        while (selector != 0)
        {
            searchRange >>= 1;
            int end = U16(Checked(search + searchRange * 2L));
            if (codepoint > end) search += searchRange * 2L;
            selector = (ushort)(selector - 1);
        }
        search += 2;
        long item = (ushort)((search - endCount) >> 1);
        int start = U16(Checked(indexMap + 14 + segments * 2L + 2 + 2 * item));
        int last = U16(Checked(endCount + 2 * item));
        if (codepoint < start || codepoint > last) return 0;
        int offset = U16(Checked(indexMap + 14 + segments * 6L + 2 + 2 * item));
        if (offset == 0) return (ushort)(codepoint + S16(Checked(indexMap + 14 + segments * 4L + 2 + 2 * item)));
        return U16(Checked(offset + (codepoint - start) * 2L + indexMap + 14 + segments * 6L + 2 + 2 * item));
    }

    /// <summary>How many characters asked for so far were left out for a damaged glyph.</summary>
    public int Refused { get; private set; }

    private bool GlyphIsSafe(int glyph, int depth)
    {
        if (depth == 0 && safeGlyphs.TryGetValue(glyph, out bool known)) return known;
        bool safe = depth <= MaxComponentDepth && OutlineIsSafe(glyph, depth);
        if (safe && depth == 0) Metrics(glyph);
        if (depth == 0) safeGlyphs[glyph] = safe;
        return safe;
    }

    private bool OutlineIsSafe(int glyph, int depth)
    {
        if (glyph >= numGlyphs) return true; // read as no glyph at all
        long g1 = LocaEntry(glyph), g2 = LocaEntry(glyph + 1);
        if (g1 == g2) return true; // an empty glyph (a space)
        // The rasteriser reads the outline from its start and never looks at its end: so does this check.
        long g = glyf + g1;
        int contours = S16(Checked(g));
        int xMin = S16(Checked(g + 2)), yMin = S16(Checked(g + 4)), xMax = S16(Checked(g + 6)), yMax = S16(Checked(g + 8));
        long reach = (long)MaxExtentInLineHeights * lineHeight;
        if (xMax < xMin || yMax < yMin || Math.Max(Math.Abs(xMin), Math.Abs(xMax)) > reach || Math.Max(Math.Abs(yMin), Math.Abs(yMax)) > reach) return false;
        if (contours > 0) return SimpleIsSafe(g, contours, xMin, yMin, xMax, yMax);
        if (contours < 0) return CompositeIsSafe(g, depth);
        return true;
    }

    /// <summary>A simple outline: contour ends rising to the last point, then flags and coordinates, all inside the file and the glyph's box.</summary>
    private bool SimpleIsSafe(long g, int contours, int xMin, int yMin, int xMax, int yMax)
    {
        long ends = g + 10;
        int previous = -1;
        for (int i = 0; i < contours; i++)
        {
            int end = U16(Checked(ends + 2L * i));
            // The rasteriser sizes its points by the last end and walks contours by each: they must rise.
            if (end <= previous) return false;
            previous = end;
        }
        int points = previous + 1;
        int instructions = U16(Checked(ends + 2L * contours));
        long at = ends + 2L * contours + 2 + instructions;
        var flags = new byte[points];
        for (int i = 0; i < points;)
        {
            byte flag = U8(Checked(at++));
            int repeat = (flag & 8) != 0 ? U8(Checked(at++)) : 0;
            for (int r = 0; r <= repeat && i < points; r++) flags[i++] = flag;
        }
        // Coordinates are deltas from the origin; every point must land inside the glyph's box.
        int x = 0;
        for (int i = 0; i < points; i++)
        {
            byte f = flags[i];
            if ((f & 2) != 0) { int d = U8(Checked(at++)); x += (f & 16) != 0 ? d : -d; }
            else if ((f & 16) == 0) { x += S16(Checked(at)); at += 2; }
            if (x < xMin - 1 || x > xMax + 1) return false;
        }
        int y = 0;
        for (int i = 0; i < points; i++)
        {
            byte f = flags[i];
            if ((f & 4) != 0) { int d = U8(Checked(at++)); y += (f & 32) != 0 ? d : -d; }
            else if ((f & 32) == 0) { y += S16(Checked(at)); at += 2; }
            if (y < yMin - 1 || y > yMax + 1) return false;
        }
        return at <= data.Length;
    }

    /// <summary>A composite outline: each part placed by x/y offsets (the only kind the rasteriser reads), each part checked in turn.</summary>
    private bool CompositeIsSafe(long g, int depth)
    {
        long at = g + 10;
        while (true)
        {
            int flags = U16(Checked(at));
            // Read signed, as the rasteriser reads it: a part past 32767 is looked up before the start of
            // "loca", which is harmless only while that still lies inside the file (checked as it is read).
            int part = S16(Checked(at + 2));
            at += 4;
            if ((flags & 2) == 0) return false; // point-matched parts stop the rasteriser with an assertion
            at += (flags & 1) != 0 ? 4 : 2;
            if ((flags & (1 << 3)) != 0) at += 2;
            else if ((flags & (1 << 6)) != 0) at += 4;
            else if ((flags & (1 << 7)) != 0) at += 8;
            _ = Checked(at - 1);
            if (!GlyphIsSafe(part, depth + 1)) return false;
            if ((flags & (1 << 5)) == 0) return true;
        }
    }

    /// <summary>Where a glyph starts in "glyf", read from "loca" as the rasteriser reads it.</summary>
    private long LocaEntry(int glyph) => locFormat == 0 ? U16(Checked(loca + glyph * 2L)) * 2L : U32(Checked(loca + glyph * 4L));

    /// <summary>The reads of a glyph's advance and side bearing.</summary>
    private void Metrics(int glyph)
    {
        if (glyph < longMetrics) _ = U16(Checked(hmtx + 4L * glyph + 2));
        else
        {
            _ = U16(Checked(hmtx + 4L * (longMetrics - 1)));
            _ = S16(Checked(hmtx + 4L * longMetrics + 2L * (glyph - longMetrics)));
        }
    }

    private sealed class OutOfFile : Exception;

    private int Checked(long at) => at >= 0 && at <= data.Length ? (int)at : throw new OutOfFile();

    private static int Offset(uint value) => value <= int.MaxValue ? (int)value : throw new OutOfFile();

    private byte U8(int at) => (uint)at < (uint)data.Length ? data[at] : throw new OutOfFile();

    private int U16(int at) => at >= 0 && at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at)) : throw new OutOfFile();

    private int S16(int at) => at >= 0 && at + 2 <= data.Length ? BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at)) : throw new OutOfFile();

    private uint U32(int at) => at >= 0 && at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at)) : throw new OutOfFile();

    private static uint Tag(string name) => (uint)(name[0] << 24 | name[1] << 16 | name[2] << 8 | name[3]);

    private static string TagName(uint tag)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            char ch = (char)((tag >> (24 - 8 * i)) & 0xFF);
            c[i] = ch is >= ' ' and <= '~' ? ch : '?';
        }
        return new string(c);
    }
}
