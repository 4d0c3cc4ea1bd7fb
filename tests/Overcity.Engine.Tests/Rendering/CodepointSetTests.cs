/*
 * Checks the set of characters that a font needs glyphs for: filling it from text or a file,
 * reading it back as a sorted array, and decoding UTF-16 text into code points. AddText and
 * AddFile return how many characters were new to the set.
 */
using Overcity.Engine.Rendering;

namespace Overcity.Engine.Tests.Rendering;

public class CodepointSetTests
{
    [Theory]
    [InlineData("", 0)]
    [InlineData("Hello", 0)]                    // ASCII is always there
    [InlineData("Привет", 6)]
    [InlineData("你好你好", 2)]                  // duplicates count once
    [InlineData("ようこそ", 4)]
    [InlineData("a\nb\tc\u0007", 0)]             // controls need no glyph
    [InlineData("😀", 1)]                        // outside the basic plane: one character, not two halves
    [InlineData("\uD800x", 0)]                   // a lone surrogate is skipped
    public void Adding_text_brings_in_each_new_drawable_character_once(string text, int added)
    {
        var set = new CodepointSet();
        // A new set already holds printable ASCII, so the growth is measured from this count and
        // not from zero.
        int before = set.Count;
        Assert.Equal(added, set.AddText(text));
        Assert.Equal(before + added, set.Count);
    }

    [Fact]
    public void Printable_ascii_is_in_every_set_and_the_array_is_sorted_without_repeats()
    {
        var set = new CodepointSet();
        set.AddText("Ωé中A");
        var all = set.ToArray();
        // Printable ASCII runs from space to tilde, 95 characters. Ω, é and 中 add three; A is
        // already there.
        Assert.Equal(95 + 3, all.Length);
        Assert.Equal(all.OrderBy(c => c).Distinct(), all);
        Assert.Contains(' ', all);
        Assert.Contains('~', all);
    }

    [Fact]
    public void A_text_table_file_contributes_its_characters_and_a_missing_one_nothing()
    {
        var path = Path.Combine(Path.GetTempPath(), $"loc-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "key\tEnglish\tРусский\t中文\n");
        try
        {
            var set = new CodepointSet();
            Assert.Equal(6 + 2, set.AddFile(path)); // р у с к и й, 中 文
            Assert.True(set.Contains('中') && set.Contains('Р'));
            // A missing file gives 0 instead of an exception.
            Assert.Equal(0, set.AddFile(path + ".missing"));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Decoding_keeps_line_breaks_and_joins_surrogate_pairs()
    {
        Span<int> buffer = stackalloc int[16];
        int n = CodepointSet.Decode("a\n😀\u0001b", buffer);
        // Six UTF-16 units become four code points: the surrogate pair joins into one and U+0001
        // is dropped. The line break stays, although AddText counts no glyph for it.
        Assert.Equal(new[] { 'a', '\n', 0x1F600, 'b' }, buffer[..n].ToArray());
    }
}
