namespace Overcity.Game.Tests.Robustness;

/// <summary>
/// One start of the real game on data with one damaged file: a copy of the content folder (links to the
/// sound files, the damaged one written out) and a data folder, the game pointed at both.
/// </summary>
internal static class DamagedStart
{
    /// <summary>Where a damaged file lives: the shipped content, or the player's data folder.</summary>
    public enum Place { Content, PlayerData }

    public sealed record Case(Place Place, string File, DamageTable.Damage Damage)
    {
        public override string ToString() => $"{(Place == Place.Content ? "content" : "data")}/{File} {Damage}";
    }

    public sealed record Outcome(Case Case, GameProcess.Result Result)
    {
        /// <summary>Exit 0 with at most one error line: the damaged file may be reported, nothing else may go wrong.</summary>
        public bool Held => Result.Code == 0 && Result.ErrorLines.Count <= 1;
        public string Summary => $"{Case}: exit {Result.Code}, {Result.ErrorLines.Count} error line(s)" +
            (Result.ErrorLines.Count > 0 ? ": " + string.Join(" | ", Result.ErrorLines.Take(3).Select(l => l.Length > 200 ? l[..200] + "…" : l)) : "") +
            (Result.Code != 0 ? " | " + Tail(Result) : "");

        private static string Tail(GameProcess.Result r) =>
            string.Join(" | ", (r.Stderr.Trim().Length > 0 ? r.Stderr : r.Stdout).Trim().Split('\n').TakeLast(3));
    }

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
            Mirror(content, contentCopy, c.Place == Place.Content ? c.File : null, c.Damage);
            Mirror(playerData, dataCopy, c.Place == Place.PlayerData ? c.File : null, c.Damage, copyAll: true);
            var env = new Dictionary<string, string> { ["OVERCITY_CONTENT_DIR"] = contentCopy };
            var result = GameProcess.Run(["--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataCopy,
                .. windowed ? Array.Empty<string>() : ["--headless"]], env, windowed: windowed, timeoutSeconds: 90);
            return new Outcome(c, result);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A copy of <paramref name="from"/>: links to its files (copies with <paramref name="copyAll"/>), the damaged one written out.</summary>
    private static void Mirror(string from, string to, string? damaged, DamageTable.Damage damage, bool copyAll = false)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file).Replace('\\', '/');
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (relative == damaged) File.WriteAllBytes(target, DamageTable.Apply(damage, File.ReadAllBytes(file), relative));
            else if (copyAll) File.Copy(file, target);
            else File.CreateSymbolicLink(target, file);
        }
    }
}
