namespace Overcity.Game.Tests.Robustness;

/// <summary>
/// Every file of the content folder (as it is when the test runs) and of the player's data folder, through
/// every damage of the table: the game starts, plays, and exits 0 with at most one error line for it.
/// </summary>
[Collection("World")]
public sealed class DamageTableTests : IDisposable
{
    private readonly string scratch = Directory.CreateTempSubdirectory("overcity-damage-").FullName;
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [Fact]
    public void Every_start_on_a_damaged_file_exits_0_with_at_most_one_error_line()
    {
        var data = Path.Combine(scratch, "player");
        DamagedStart.MakePlayerData(data, Content);
        var cases = DamagedStart.ContentFiles(Content).Select(f => (DamagedStart.Place.Content, f))
            .Concat(DamagedStart.PlayerFiles.Select(f => (DamagedStart.Place.PlayerData, f)))
            .SelectMany(p => DamageTable.All.Select(d => new DamagedStart.Case(p.Item1, p.f, d)))
            .ToList();

        // The city reads the designer files, the plain start the menu's: each case starts the city, a few frames headless.
        var outcomes = new System.Collections.Concurrent.ConcurrentBag<DamagedStart.Outcome>();
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) },
            c => outcomes.Add(DamagedStart.Run(c, Content, data, scratch, "Level1", 40, windowed: false)));

        var failed = outcomes.Where(o => !o.Held).OrderBy(o => o.Case.ToString(), StringComparer.Ordinal).ToList();
        Assert.True(failed.Count == 0, $"{failed.Count} of {cases.Count} damaged starts failed:\n" + string.Join("\n", failed.Select(o => o.Summary)));
    }
}
