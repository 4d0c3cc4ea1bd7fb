/*
 * Checks that the command-line help stays in step with the game's scenes and developer keys.
 * Section cuts one option's entry out of the full text, so a name found elsewhere in the help does
 * not satisfy a test.
 */
using Overcity.Cli;
using Overcity.Engine.Input;
using Overcity.Game.Boot;
using Overcity.Game.Controls;

namespace Overcity.Tests.Cli;

public class UsageTests
{
    private static string Help => Usage.Text(GameBoot.Content);

    /// <summary>The lines of the help from the one that starts with <paramref name="heading"/> up to the next option.</summary>
    private static string Section(string option)
    {
        var lines = Help.Split('\n');
        // The trailing space keeps an option whose name merely begins with the wanted one from
        // matching.
        int start = Array.FindIndex(lines, l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
        Assert.True(start >= 0, $"no {option} in the help");
        int end = start + 1;
        while (end < lines.Length && !lines[end].TrimStart().StartsWith("--", StringComparison.Ordinal) && lines[end].Trim().Length > 0) end++;
        return string.Join('\n', lines[start..end]);
    }

    [Fact]
    public void The_help_names_every_scene_under_scene()
    {
        var scene = Section("--scene");
        Assert.All(GameBoot.Content.Scenes, name => Assert.Contains(name, scene));
    }

    [Fact]
    public void The_help_names_every_developer_key_under_dev_and_no_movement_key()
    {
        var dev = Section("--dev");
        Assert.All(DeveloperKeys.All, k => Assert.Contains(Usage.KeyName(k.Key), dev));
        // Spelled out literally, because the check above takes its names from Usage.KeyName and
        // would accept whatever that returns.
        Assert.Contains("Page Up", dev);
        Assert.Contains("Page Down", dev);
        // The spaces make this look for the key as a word of its own; a bare S would also match
        // inside other words.
        Assert.DoesNotContain(" S ", dev);
        Assert.DoesNotContain(" W ", dev);
    }
}
