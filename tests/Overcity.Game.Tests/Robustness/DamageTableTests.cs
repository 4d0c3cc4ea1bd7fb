namespace Overcity.Game.Tests.Robustness;

/// <summary>
/// Every file of the content folder (as it is when the test runs, so files added later are covered) and of the
/// player's data folder, through every damage of the table: the game starts, plays, and exits 0 with at most
/// one error line for the file. Headless for the whole table (the city and the menu); in a window for the
/// interface font through every damage and twenty cuts, and for each other file through one damage.
/// </summary>
[Collection("World")]
public sealed class DamageTableTests : IDisposable
{
    private readonly string scratch = Directory.CreateTempSubdirectory("overcity-damage-").FullName;
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");
    private static int Parallel => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [Fact]
    public void Every_headless_start_on_a_damaged_file_exits_0_with_at_most_one_error_line()
    {
        var data = PlayerData();
        var cases = DamagedStart.WholeTable(Content);
        var outcomes = DamagedStart.RunAll(cases, ["Level1", "Menu"], Content, data, scratch, frames: 40, windowed: false, Parallel);
        AssertHeld(outcomes);
    }

    [Fact]
    public void Every_windowed_start_on_a_damaged_font_or_file_exits_0_with_at_most_one_error_line()
    {
        var data = PlayerData();
        var fonts = DamagedStart.ContentFiles(Content).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.NotEmpty(fonts);
        var cases = fonts.SelectMany(f => DamageTable.All.Select(d => new DamagedStart.Case(DamagedStart.Place.Content, f, d))
                .Concat(Enumerable.Range(1, 20).Select(i => new DamagedStart.Case(DamagedStart.Place.Content, f, DamageTable.Damage.Truncated, CutAt: i / 21.0))))
            // Each other file through one damage, a different one file after file.
            .Concat(DamagedStart.WholeTable(Content).Where(c => !fonts.Contains(c.File)).GroupBy(c => c.File)
                .Select((g, i) => g.ElementAt(i % DamageTable.All.Count)))
            .ToList();
        var outcomes = DamagedStart.RunAll(cases, ["Menu"], Content, data, scratch, frames: 20, windowed: true, Parallel);
        AssertHeld(outcomes);
    }

    private string PlayerData()
    {
        var data = Path.Combine(scratch, "player");
        DamagedStart.MakePlayerData(data, Content);
        return data;
    }

    private static void AssertHeld(List<DamagedStart.Outcome> outcomes)
    {
        var failed = outcomes.Where(o => !o.Held).ToList();
        Assert.True(failed.Count == 0, $"{failed.Count} of {outcomes.Count} damaged starts failed:\n" + string.Join("\n", failed.Select(o => o.Summary)));
    }
}
