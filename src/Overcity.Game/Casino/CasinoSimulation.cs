using Overcity.Engine.Core;

namespace Overcity.Game.Casino;

/// <summary>
/// Many spins of the machine without a scene: each reel scrolls the number of cells a spin draws from the
/// seeded stream (as <see cref="Barrel.Play"/> does) and the centre line is paid by the machine's rules.
/// Measures the return (paid ÷ staked) to set against <see cref="CasinoRules.ExactReturn"/>.
/// </summary>
public static class CasinoSimulation
{
    public readonly record struct Outcome(long Spins, long Staked, long Paid)
    {
        public double Return => Staked == 0 ? 0 : Paid / (double)Staked;
    }

    public static Outcome Run(long spins, ulong seed, int rate = 100, int[][]? strips = null)
    {
        strips ??= CasinoRules.Strips;
        var random = new Pcg32(seed);
        // Every reel starts as laid out: its middle cell on the centre line.
        var centre = new int[strips.Length];
        for (int r = 0; r < strips.Length; r++) centre[r] = strips[r].Length / 2;
        Span<int> line = stackalloc int[strips.Length];
        long paid = 0;
        for (long s = 0; s < spins; s++)
        {
            for (int r = 0; r < strips.Length; r++)
            {
                int cells = random.Range(CasinoRules.MinSpinCells, CasinoRules.MaxSpinCells + 1);
                int n = strips[r].Length;
                // The strip moves down: the cell that comes to the centre is the one that many above it.
                centre[r] = (int)((centre[r] + (long)cells) % n);
                line[r] = strips[r][centre[r]];
            }
            paid += CasinoRules.Payout(line, rate);
        }
        return new Outcome(spins, spins * rate, paid);
    }
}
