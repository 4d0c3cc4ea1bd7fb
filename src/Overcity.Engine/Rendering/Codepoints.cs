using System.Text;

namespace Overcity.Engine.Rendering;

/// <summary>
/// The set of characters a font atlas must hold: printable ASCII always, plus every character of the
/// texts the game shows. Sorted, without duplicates or control characters.
/// </summary>
public sealed class CodepointSet
{
    private readonly SortedSet<int> codepoints = [];

    public CodepointSet(bool includeAscii = true)
    {
        if (includeAscii) for (int c = 0x20; c < 0x7F; c++) codepoints.Add(c);
    }

    public int Count => codepoints.Count;
    public bool Contains(int codepoint) => codepoints.Contains(codepoint);

    /// <summary>Adds the characters of a text; returns how many were new.</summary>
    public int AddText(ReadOnlySpan<char> text)
    {
        int added = 0;
        foreach (var rune in text.EnumerateRunes())
            if (IsDrawable(rune.Value) && codepoints.Add(rune.Value)) added++;
        return added;
    }

    public bool Add(int codepoint) => IsDrawable(codepoint) && codepoints.Add(codepoint);

    public int[] ToArray() => [.. codepoints];

    /// <summary>Controls, line breaks, lone surrogates and the replacement mark need no glyph.</summary>
    public static bool IsDrawable(int cp) =>
        cp >= 0x20 && cp != 0x7F && !(cp >= 0x80 && cp < 0xA0) && !(cp >= 0xD800 && cp <= 0xDFFF) && cp != 0xFFFD && cp != 0xFEFF && cp <= 0x10FFFF;

    /// <summary>Decodes text into code points, skipping what <see cref="IsDrawable"/> rejects except line breaks.</summary>
    public static int Decode(ReadOnlySpan<char> text, Span<int> into)
    {
        int n = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (n == into.Length) break;
            int v = rune.Value;
            if (v == '\n' || IsDrawable(v)) into[n++] = v;
        }
        return n;
    }

    /// <summary>Every character of a text table file; a missing file adds nothing.</summary>
    public int AddFile(string path)
    {
        if (!File.Exists(path)) return 0;
        return AddText(File.ReadAllText(path, Encoding.UTF8));
    }
}
