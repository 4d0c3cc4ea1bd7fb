namespace Overcity.Game.Casino;

/// <summary>
/// The slot machine's rules, apart from any scene: the reels' strips, how far a spin scrolls, what the
/// centre line pays, and the machine's exact expected return computed from the strips.
/// </summary>
public static class CasinoRules
{
    public const int ReelCount = 5;
    public const int StakeStep = 25;
    public const int BonusGold = 500;
    /// <summary>A reel scrolls one cell per 1/60 s of game time: one a frame at 60 frames a second.</summary>
    public const int CellsPerSecond = 60;
    /// <summary>The spin time is drawn from 0.5 s to 7 s, both included, in whole cells.</summary>
    public const int MinSpinCells = 30, MaxSpinCells = 420;
    /// <summary>The evaluation comes this long after the longest reel's time.</summary>
    public const float EvaluationDelay = 0.5f;

    /// <summary>
    /// The symbols of each reel, top to bottom: seven cells of twelve symbols, each reel a different run of
    /// them, so a pair on the centre line is common but not certain and the machine keeps a little of
    /// what it takes (see <see cref="ExactReturn"/>).
    /// </summary>
    public static readonly int[][] Strips =
    [
        [1, 2, 3, 4, 5, 6, 7],
        [3, 4, 5, 6, 7, 8, 9],
        [6, 7, 8, 9, 10, 11, 12],
        [8, 9, 10, 11, 12, 1, 2],
        [11, 12, 1, 2, 3, 4, 5],
    ];

    /// <summary>Cells scrolled by a spin of <paramref name="seconds"/> (whole cells, whatever the frame rate).</summary>
    public static int CellsFor(float seconds) => (int)MathF.Round(seconds * CellsPerSecond);

    /// <summary>What one group of equal centre symbols pays at a stake: nothing for a single symbol.</summary>
    public static int PayFor(int groupSize, int rate) => groupSize switch
    {
        2 => rate + rate / 2,
        3 => rate * 2,
        4 => rate * 5,
        5 => rate * 20,
        _ => 0,
    };

    /// <summary>
    /// Groups equal numbers, groups in the order of each value's first appearance; writes each group's
    /// size into <paramref name="sizes"/> and returns how many groups there are. Allocates nothing.
    /// </summary>
    public static int Groups(ReadOnlySpan<int> numbers, Span<int> sizes)
    {
        int groups = 0;
        for (int i = 0; i < numbers.Length; i++)
        {
            bool seen = false;
            for (int j = 0; j < i; j++) if (numbers[j] == numbers[i]) { seen = true; break; }
            if (seen) continue;
            int size = 1;
            for (int j = i + 1; j < numbers.Length; j++) if (numbers[j] == numbers[i]) size++;
            sizes[groups++] = size;
        }
        return groups;
    }

    /// <summary>The whole payment of a centre line at a stake (the sum of its groups' pays).</summary>
    public static int Payout(ReadOnlySpan<int> centre, int rate)
    {
        Span<int> sizes = stackalloc int[ReelCount];
        int n = Groups(centre, sizes);
        int paid = 0;
        for (int g = 0; g < n; g++) paid += PayFor(sizes[g], rate);
        return paid;
    }

    /// <summary>
    /// The machine's exact expected return (paid ÷ staked) at a stake. A reel's position moves by a random
    /// number of cells each spin, a walk round a circle, so in the long run every cell of a reel is equally
    /// likely on the centre line and the reels are independent: the return is the mean payout over every
    /// combination of one cell per reel.
    /// </summary>
    public static double ExactReturn(int[][] strips, int rate = 100)
    {
        long paid = 0, combos = 0;
        Span<int> centre = stackalloc int[strips.Length];
        Span<int> at = stackalloc int[strips.Length];
        while (true)
        {
            for (int r = 0; r < strips.Length; r++) centre[r] = strips[r][at[r]];
            paid += Payout(centre, rate);
            combos++;
            int k = 0;
            while (k < strips.Length && ++at[k] == strips[k].Length) at[k++] = 0;
            if (k == strips.Length) break;
        }
        return paid / ((double)combos * rate);
    }
}
