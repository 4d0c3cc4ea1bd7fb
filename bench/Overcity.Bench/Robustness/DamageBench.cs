using System.Diagnostics;
using Overcity.Game.Tests.Robustness;

namespace Overcity.Bench.Robustness;

/// <summary>
/// The whole damage table: every file of the content folder beside the game and of a player's data folder,
/// through every damage, started in the city and the menu, headless and (with --windowed, under Xvfb) in a
/// window. Prints each start that failed and the count; exits 1 when one did. Options: --windowed, --parallel N (4).
/// </summary>
public static class DamageBench
{
    public static int Run(string[] args)
    {
        bool windowed = args.Contains("--windowed");
        int i = Array.IndexOf(args, "--parallel");
        int parallel = i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int p) && p > 0 ? p : 4;
        var content = Path.Combine(Path.GetDirectoryName(GameProcess.Executable)!, "content");
        var scratch = Directory.CreateTempSubdirectory("overcity-damagebench-").FullName;
        try
        {
            var player = Path.Combine(scratch, "player");
            DamagedStart.MakePlayerData(player, content);
            var cases = DamagedStart.WholeTable(content);
            var watch = Stopwatch.StartNew();
            var outcomes = DamagedStart.RunAll(cases, ["Level1", "Menu"], content, player, scratch, frames: 40, windowed: false, parallel);
            if (windowed) outcomes.AddRange(DamagedStart.RunAll(cases, ["Menu"], content, player, scratch, frames: 20, windowed: true, parallel));
            var failed = outcomes.Where(o => !o.Held).ToList();
            foreach (var o in failed) Console.WriteLine("FAILED " + o.Summary);
            int files = cases.Select(c => c.File).Distinct().Count();
            int worstErrors = outcomes.Max(o => o.Result.ErrorLines.Count);
            Console.WriteLine($"damage: {outcomes.Count} starts ({files} files × {DamageTable.All.Count} damages; city and menu headless{(windowed ? ", menu in a window" : "")}) in {watch.Elapsed.TotalSeconds:0} s: " +
                $"{failed.Count} failed; at most {worstErrors} error line(s) in any start");
            return failed.Count == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
