/*
 * Checks the reels and the rules behind them: how a barrel lays out and wraps its elements,
 * whether the shipped strips suit that layout, what share of the stakes the machine returns, and
 * how a line splits into groups. The layout test builds a small reel by hand in a sandbox; the
 * others call the static rules and tuning directly and need no world.
 */
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Casino;

namespace Overcity.Game.Tests.Casino;

public class ReelTests
{
    [Fact]
    public void A_reel_of_five_with_cell_100_and_gap_10_stands_at_whole_heights_and_wraps_to_the_top()
    {
        using var f = new GameSandbox();
        var reel = new GameObject(f.World, "Reel");
        reel.AddComponent<RectTransform>();
        for (int i = 0; i < 5; i++)
        {
            // The objects are named 1 to 5, and the barrel later reports its centre symbol as the
            // number 3, so an element's number follows its object's name.
            var e = new GameObject(f.World, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            e.AddComponent<RectTransform>();
            e.Transform.SetParent(reel.Transform, worldPositionStays: false);
            e.AddComponent<BarrelElement>();
        }
        var barrel = reel.AddComponent(new Barrel { cellSize = 100f, offset = 10f });
        f.Frames(1);
        float Height(BarrelElement e) => e.GetComponent<RectTransform>()!.AnchoredPosition.Y;

        Assert.Equal([-220f, -110f, 0f, 110f, 220f], barrel.barrelElements.Select(Height));
        // Five cells of 100 and the four gaps of 10 between them make 540, so the reel reaches 270
        // either side of its centre.
        Assert.Equal(540f, barrel.BarrelSize);
        Assert.Equal(3, barrel.Centre!.Number);
        // One cell down: the bottom symbol (it would sit at -330, below -270) comes back at the top, 220.
        var bottom = barrel.barrelElements[0];
        // Each element is told to move for a sixtieth of a second, and the single frame after it
        // completes the step of 110, cell plus gap.
        foreach (var e in barrel.barrelElements) e.Play(1f / 60f);
        f.Frames(1);
        Assert.Equal(220f, Height(bottom));
        Assert.Equal([220f, -220f, -110f, 0f, 110f], barrel.barrelElements.Select(Height));
        // Symbol 4 stood at 110, one step above the centre, and has now come down to 0.
        Assert.Equal(4, barrel.Centre!.Number);
        Assert.False(barrel.Spinning);
    }

    [Fact]
    public void The_shipped_machine_has_five_reels_of_an_odd_number_of_cells_with_whole_sizes()
    {
        Assert.Equal(CasinoRules.ReelCount, SlotMachineTuning.Standard.Strips.Length);
        // An odd count leaves one cell exactly in the middle, which the centre line needs.
        Assert.All(SlotMachineTuning.Standard.Strips, s => Assert.Equal(1, s.Length % 2));
        var standard = SlotMachineTuning.Standard;
        Assert.Equal(MathF.Round(standard.CellSize), standard.CellSize);
        Assert.Equal(MathF.Round(standard.CellGap), standard.CellGap);
        // Every symbol has a picture.
        Assert.All(CasinoRules.Strips.SelectMany(s => s).Distinct(), n =>
            Assert.False(CasinoSymbols.Find(CasinoSymbols.ResourceName(n.ToString(System.Globalization.CultureInfo.InvariantCulture))).IsNone));
    }

    [Fact]
    public void The_exact_return_is_below_one_and_simulated_spins_come_within_a_percent_of_it()
    {
        double exact = CasinoRules.ExactReturn(CasinoRules.Strips);
        // 16,807 lines of one cell per reel, at a stake of 100.
        Assert.Equal(32291.0 / 33614.0, exact, 12);
        Assert.True(exact < 1.0, "the casino must keep a little of what it takes");
        var run = CasinoSimulation.Run(200_000, seed: 7);
        // The exact return is about 0.9606, so the run must land between roughly 0.951 and 0.970.
        // The fixed seed keeps the result repeatable.
        Assert.InRange(run.Return, exact * 0.99, exact * 1.01);
    }

    [Theory]
    [InlineData(new[] { 1, 1, 1, 1, 1 }, 1)]
    [InlineData(new[] { 1, 2, 1, 2, 3 }, 3)]
    [InlineData(new[] { 9, 8, 7, 6, 5 }, 5)]
    public void Groups_come_in_the_order_each_value_first_appears(int[] line, int groups)
    {
        Span<int> sizes = stackalloc int[5];
        Assert.Equal(groups, CasinoRules.Groups(line, sizes));
        // The expected sizes are counted independently with LINQ: 1, 2, 1, 2, 3 gives 2, 2, 1.
        var expected = line.Distinct().Select(v => line.Count(x => x == v)).ToArray();
        Assert.Equal(expected, sizes[..groups].ToArray());
    }
}
