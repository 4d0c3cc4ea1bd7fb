namespace Overcity.Game.Tests.Robustness;

/// <summary>
/// One start of the real game on data with one damaged file: a copy of the content folder (links to the
/// sound files, the damaged one written out) and a data folder, the game pointed at both.
/// </summary>
internal static class DamagedStart
{
    /// <summary>Where a damaged file lives: the shipped content, or the player's data folder.</summary>
    public enum Place { Content, PlayerData }

    /// <param name="CutAt">For a cut the file's length is multiplied by: a truncation at that point instead of a damage of the table.</param>
    public sealed record Case(Place Place, string File, DamageTable.Damage Damage, double? CutAt = null)
    {
        public override string ToString() => $"{(Place == Place.Content ? "content" : "data")}/{File} " + (CutAt is { } cut ? $"cut at {cut:P0}" : Damage.ToString());
    }

    public sealed record Outcome(Case Case, GameProcess.Result Result, string Scene, bool Windowed)
    {
        /// <summary>Exit 0 with at most one error line: the damaged file may be reported, nothing else may go wrong.</summary>
        public bool Held => Result.Code == 0 && Result.ErrorLines.Count <= 1;
        public string Summary => $"{Case} ({Scene}, {(Windowed ? "window" : "headless")}): exit {Result.Code}, {Result.ErrorLines.Count} error line(s)" +
            (Result.ErrorLines.Count > 0 ? ": " + string.Join(" | ", Result.ErrorLines.Take(3).Select(l => l.Length > 200 ? l[..200] + "…" : l)) : "") +
            (Result.Code != 0 ? " | " + Tail(Result) : "");

        private static string Tail(GameProcess.Result r) =>
            string.Join(" | ", (r.Stderr.Trim().Length > 0 ? r.Stderr : r.Stdout).Trim().Split('\n').TakeLast(3));
    }

    /// <summary>Starts every case in each of the scenes, a few at a time; the outcomes in the order of the cases.</summary>
    public static List<Outcome> RunAll(IReadOnlyList<Case> cases, IReadOnlyList<string> scenes, string content, string playerData, string scratch, int frames, bool windowed, int parallel)
    {
        var runs = cases.SelectMany(c => scenes.Select(s => (c, s))).ToList();
        var outcomes = new Outcome[runs.Count];
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = parallel },
            i => outcomes[i] = Run(runs[i].c, content, playerData, scratch, runs[i].s, frames, windowed));
        return [.. outcomes];
    }

    /// <summary>Every case of the table: each file of the content folder and of the player's data, through each damage.</summary>
    public static List<Case> WholeTable(string content) =>
        [.. ContentFiles(content).Select(f => (Place.Content, f))
            .Concat(PlayerFiles.Select(f => (Place.PlayerData, f)))
            .SelectMany(p => DamageTable.All.Select(d => new Case(p.Item1, p.f, d)))];

    /// <summary>Every file of the content folder as it is now (files other developers add later included).</summary>
    public static IEnumerable<string> ContentFiles(string content) =>
        Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(content, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);

    /// <summary>The files of the player's data folder the game reads back: the store and the player's own bindings.</summary>
    public static readonly IReadOnlyList<string> PlayerFiles = ["prefs.db", "bindings.json"];

    /// <summary>A player's data folder as a played game leaves it (a store with values, bindings of his own).</summary>
    public static void MakePlayerData(string folder, string content)
    {
        Directory.CreateDirectory(folder);
        var made = GameProcess.Run(["--headless", "--scene", "HeroLab", "--frames", "30", "--data-dir", folder]);
        if (made.Code != 0) throw new InvalidOperationException("a clean start failed: " + made);
        foreach (var (key, value) in new[] { ("PlayerGold", "120"), ("AppPlayerName", "Vera"), ("AppMusicVolume", "0.5") })
            GameProcess.Run(["--data-dir", folder, "prefs", "set", key, value]);
        File.Copy(Path.Combine(content, "input", "bindings.json"), Path.Combine(folder, "bindings.json"), overwrite: true);
        if (Directory.Exists(Path.Combine(folder, "logs"))) Directory.Delete(Path.Combine(folder, "logs"), recursive: true);
    }

    public static Outcome Run(Case c, string content, string playerData, string scratch, string scene, int frames, bool windowed)
    {
        var root = Path.Combine(scratch, "start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var contentCopy = Path.Combine(root, "content");
            var dataCopy = Path.Combine(root, "data");
            Mirror(content, contentCopy, c.Place == Place.Content ? c.File : null, c);
            Mirror(playerData, dataCopy, c.Place == Place.PlayerData ? c.File : null, c, copyAll: true);
            var env = new Dictionary<string, string> { ["OVERCITY_CONTENT_DIR"] = contentCopy };
            var result = GameProcess.Run(["--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataCopy,
                .. windowed ? Array.Empty<string>() : ["--headless"]], env, windowed: windowed, timeoutSeconds: 90);
            return new Outcome(c, result, scene, windowed);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static byte[] Damaged(byte[] sound, string name, Case c) =>
        c.CutAt is { } cut ? sound[..(int)(sound.Length * cut)] : DamageTable.Apply(c.Damage, sound, name);

    /// <summary>A copy of <paramref name="from"/>: links to its files (copies with <paramref name="copyAll"/>), the damaged one written out.</summary>
    private static void Mirror(string from, string to, string? damaged, Case c, bool copyAll = false)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file).Replace('\\', '/');
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (relative == damaged) File.WriteAllBytes(target, Damaged(File.ReadAllBytes(file), relative, c));
            else if (copyAll) File.Copy(file, target);
            else File.CreateSymbolicLink(target, file);
        }
    }
}
