/*
 * Checks the bookkeeping that decides when a font size must be rebuilt. Require adds a text's new
 * characters to a set shared by the sizes, Lacks tells whether a size was built without some
 * character of a text, and MarkBuilt records that a size has caught up. Generation counts the
 * batches of new characters, and a build closes the current batch.
 */
using Overcity.Engine.Rendering;

namespace Overcity.Engine.Tests.Rendering;

public class GlyphCoverageTests
{
    /// <summary>
    /// Indices of the three sizes that Built passes to GlyphCoverage as a count of 3.
    /// </summary>
    private const int Body = 0, Heading = 1, Small = 2;

    /// <summary>
    /// Runes join surrogate pairs, so a character outside the basic plane gives one value.
    /// </summary>
    private static int[] Cps(string text) => [.. text.EnumerateRunes().Select(r => r.Value)];

    /// <summary>Every size built from the first set, as a screen that has drawn once would have them.</summary>
    private static GlyphCoverage Built(string initial = "")
    {
        var set = new CodepointSet();
        set.AddText(initial);
        var coverage = new GlyphCoverage(set, 3);
        // Each size starts up to date at generation 0, so what the tests find missing comes from a
        // later Require.
        for (int size = 0; size < 3; size++) coverage.MarkBuilt(size);
        return coverage;
    }

    [Theory]
    [InlineData("Score 120", false)]          // ASCII is always there
    [InlineData("Привет", false)]             // in the text table
    [InlineData("Имя: Ёжик", true)]           // Ё and ж are new
    [InlineData("", false)]
    public void Only_characters_missing_from_a_size_call_for_a_rebuild(string text, bool rebuild)
    {
        var coverage = Built("Привет Имя ик");
        coverage.Require(Cps(text));
        Assert.Equal(rebuild, coverage.Lacks(Body, Cps(text)));
    }

    [Fact]
    public void A_new_character_rebuilds_the_size_that_shows_it_and_no_other()
    {
        var coverage = Built();
        var name = Cps("Zoë");
        coverage.Require(name);

        Assert.True(coverage.Lacks(Body, name));
        coverage.MarkBuilt(Body);

        Assert.False(coverage.Lacks(Body, name));
        // The heading and the small print draw other texts: nothing they show is missing.
        Assert.False(coverage.Lacks(Heading, Cps("OVERCITY")));
        Assert.False(coverage.Lacks(Small, Cps("Late afternoon")));
        // Should the heading show the name later, it catches up then.
        Assert.True(coverage.Lacks(Heading, name));
    }

    [Fact]
    public void New_characters_of_one_frame_share_a_single_rebuild()
    {
        var coverage = Built();
        coverage.Require(Cps("Ωmega"));
        coverage.Require(Cps("Ψi"));
        coverage.Require(Cps("Σigma"));
        // No build happens between the three calls, so they share generation 1 and one MarkBuilt
        // settles them together.
        Assert.Equal(1, coverage.Generation);

        coverage.MarkBuilt(Body);

        Assert.False(coverage.Lacks(Body, Cps("Ωmega Ψi Σigma")));
        Assert.True(coverage.Codepoints.Contains('Ψ'));
    }

    [Fact]
    public void Characters_after_a_rebuild_start_a_new_batch()
    {
        var coverage = Built();
        coverage.Require(Cps("Å"));
        coverage.MarkBuilt(Body);
        // Require returns whether the text brought anything new; Å is already in the set.
        Assert.False(coverage.Require(Cps("Å")));

        Assert.True(coverage.Require(Cps("Ø")));

        // The build after Å closed generation 1, so Ø opens generation 2. Body was built at 1 and
        // lacks Ø but still has Å.
        Assert.Equal(2, coverage.Generation);
        Assert.True(coverage.Lacks(Body, Cps("Ø")));
        Assert.False(coverage.Lacks(Body, Cps("Å")));
    }

    [Fact]
    public void Line_breaks_and_control_characters_never_count_as_missing()
    {
        var coverage = Built();
        // The replacement character U+FFFD is passed over like the line break and the control
        // character.
        var text = Cps("a\nb\u0007\uFFFD");
        Assert.False(coverage.Require(text));
        Assert.False(coverage.Lacks(Body, text));
    }

    [Fact]
    public void The_characters_added_since_a_build_are_exactly_the_newcomers_in_order()
    {
        var coverage = Built("abc");
        coverage.Require(Cps("aЖb"));   // generation 1: Ж
        coverage.MarkBuilt(Body);
        coverage.Require(Cps("ЯЖ文"));  // generation 2: Я, 文

        // The space in the expected text is filtered out. Since generation 0 came Ж, then Я and 文;
        // the repeated a, b and Ж are not listed again.
        Assert.Equal(Cps("Ж Я文").Where(c => c != ' '), coverage.AddedSince(0).ToArray());
        Assert.Equal(Cps("Я文"), coverage.AddedSince(1).ToArray());
        Assert.Empty(coverage.AddedSince(2).ToArray());
    }
}
