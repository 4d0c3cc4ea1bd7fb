namespace Overcity.Engine.Rendering;

/// <summary>
/// Which characters each rasterised size of a font holds, so that new characters cost as little as
/// possible: a size is rebuilt only when a text drawn at that size needs a character it lacks, and the
/// new characters met before the next rebuild share one rebuild. Characters join in generations: the
/// first set is generation 0, and each batch of new ones that follows is the next.
/// </summary>
public sealed class GlyphCoverage
{
    private readonly CodepointSet codepoints;
    private readonly Dictionary<int, int> generationOf = [];
    private readonly List<int> added = [];
    private readonly int[] builtGeneration;
    private bool batchOpen;

    /// <param name="initial">The characters every size is first built with; it grows as characters are required.</param>
    /// <param name="sizes">How many font sizes there are.</param>
    public GlyphCoverage(CodepointSet initial, int sizes)
    {
        codepoints = initial;
        foreach (int cp in initial.ToArray()) generationOf[cp] = 0;
        builtGeneration = new int[sizes];
    }

    /// <summary>The characters a size built now holds.</summary>
    public CodepointSet Codepoints => codepoints;

    /// <summary>Goes up by one for each batch of new characters.</summary>
    public int Generation { get; private set; }

    /// <summary>Notes the characters of a text; returns whether any was new.</summary>
    public bool Require(ReadOnlySpan<int> text)
    {
        bool any = false;
        foreach (int cp in text)
        {
            if (generationOf.ContainsKey(cp) || !codepoints.Add(cp)) continue;
            if (!batchOpen) Generation++;
            batchOpen = true;
            generationOf[cp] = Generation;
            added.Add(cp);
            any = true;
        }
        return any;
    }

    /// <summary>True when a size built earlier lacks one of the text's characters.</summary>
    public bool Lacks(int size, ReadOnlySpan<int> text)
    {
        int built = builtGeneration[size];
        if (built == Generation) return false;
        foreach (int cp in text)
            if (generationOf.TryGetValue(cp, out int g) && g > built) return true;
        return false;
    }

    /// <summary>The characters that joined after <paramref name="generation"/>, oldest first.</summary>
    public ReadOnlySpan<int> AddedSince(int generation)
    {
        int first = added.Count;
        while (first > 0 && generationOf[added[first - 1]] > generation) first--;
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(added)[first..];
    }

    /// <summary>Records that a size is being built from the set as it stands; later characters start a new batch.</summary>
    public void MarkBuilt(int size)
    {
        builtGeneration[size] = Generation;
        batchOpen = false;
    }
}
