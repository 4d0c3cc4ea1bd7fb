using System.Text.RegularExpressions;
using Overcity.Game.Boot;
using Overcity.Game.Controls;
using Overcity.Game.Hero.Weapons;

namespace Overcity.Game.Tests.Boot;

/// <summary>
/// The engine knows the game only through what the boot hands it: none of the game's weapon names,
/// input names or its own name may appear in the engine's sources, code or comment.
/// </summary>
public class EngineKnowsNoGameTests
{
    /// <summary>Input names that are plain words an engine uses for its own things (a scroll view is horizontal).</summary>
    private static readonly string[] PlainWords = ["Horizontal", "Vertical", "Jump", "Run", "Walk", "Submit", "Cancel", "Pause", "Steering", "Throttle"];

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Overcity.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return dir!.FullName;
    }

    private static IEnumerable<string> InputNameList() =>
        typeof(InputNames).GetFields().Select(f => (string)f.GetRawConstantValue()!);

    /// <summary>Every rule: what it looks for and why it is a game word.</summary>
    internal static List<(Regex Pattern, string Why)> Rules()
    {
        var rules = new List<(Regex, string)>();
        // The lookahead lets the engine's own namespaces through: the projects carry the game's name.
        rules.Add((new Regex($@"(?i){GameBoot.AppName}(?!\.Engine\b)"), "the game's name"));
        foreach (var name in InputNameList())
        {
            rules.Add((new Regex($"(?<!cref=)\"{Regex.Escape(name)}\""), $"the input name \"{name}\""));
            if (!name.Contains(' ') && !PlainWords.Contains(name))
                rules.Add((new Regex($@"\b{Regex.Escape(name)}\b"), $"the input name {name}"));
        }
        var weapons = Enum.GetNames<Weapon.WeaponID>().Where(n => n is not "noWeapon" and not "automatic")
            .Concat(["FireBottle", "fire bottle", "RocketLauncher", "rifle", "gunshot", "weapon"]);
        foreach (var word in weapons)
            rules.Add((new Regex($@"(?i)\b{Regex.Escape(word)}"), $"the weapon word {word}"));
        return rules;
    }

    /// <summary>"file:line: text (why)" for every game word in the C# files under <paramref name="folders"/>.</summary>
    internal static List<string> Hits(string root, IEnumerable<string> folders)
    {
        var rules = Rules();
        var hits = new List<string>();
        foreach (var folder in folders)
        {
            var files = Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories)
                .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") &&
                            !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
                .Order(StringComparer.Ordinal);
            foreach (var file in files)
            {
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                    foreach (var (pattern, why) in rules)
                        if (pattern.IsMatch(lines[i]))
                            hits.Add($"{Path.GetRelativePath(root, file)}:{i + 1}: {lines[i].Trim()} ({why})");
            }
        }
        return hits;
    }

    [Fact]
    public void The_engine_sources_hold_no_weapon_input_or_application_name_of_the_game()
    {
        var hits = Hits(RepoRoot(), [Path.Combine("src", "Overcity.Engine"), Path.Combine("src", "Overcity.Engine.Desktop")]);
        Assert.True(hits.Count == 0, "Game words in the engine:\n" + string.Join("\n", hits));
    }

    [Fact]
    public void The_check_finds_each_kind_of_game_word()
    {
        var root = Directory.CreateTempSubdirectory("engine-words-").FullName;
        try
        {
            var folder = Path.Combine(root, "Sample");
            Directory.CreateDirectory(Path.Combine(folder, "obj"));
            File.WriteAllText(Path.Combine(folder, "Clean.cs"),
                "namespace Overcity.Engine.UI;\n// A scroll view may be Horizontal; a tween can Cancel.\nvar x = \"Move\";\n/// <see cref=\"Cancel\"/>\n");
            File.WriteAllText(Path.Combine(folder, "Dirty.cs"),
                "var a = Input.GetButton(\"Fire1\");\nvar b = \"Horizontal\";\n// draws a Pistol\nvar dir = \"overcity\";\nvar c = Horn;\n");
            File.WriteAllText(Path.Combine(folder, "obj", "Generated.cs"), "var skipped = \"Fire1\";\n");

            var hits = Hits(root, ["Sample"]);

            Assert.All(hits, h => Assert.StartsWith(Path.Combine("Sample", "Dirty.cs"), h));
            Assert.Equal([1, 2, 3, 4, 5], hits.Select(h => int.Parse(h.Split(':')[1])).Distinct().ToArray());
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
