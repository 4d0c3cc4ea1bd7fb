/*
 * Holds three sets of input bindings against each other: the shipped JSON file, the set built in
 * code and the set the engine hands out once the boot has installed the game's own. The
 * comparisons go by name, so declaration order does not matter. A second class keeps the developer
 * shortcuts off the keys the game uses.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Game.Controls;

namespace Overcity.Game.Tests.Controls;

public class GameBindingsTests
{
    private static string ShippedFile()
    {
        // Climbs from the test's output folder to the one holding the solution file; past the
        // drive's root the parent is null, which the assertion reports.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Overcity.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "content", "input", "bindings.json");
    }

    /// <summary>
    /// Names are looked up one way only, so the equal counts are what rule out extra entries in b.
    /// </summary>
    private static bool Same(InputBindings a, InputBindings b) =>
        a.Axes.Count() == b.Axes.Count() && a.Buttons.Count() == b.Buttons.Count() &&
        a.Axes.All(x => b.FindAxis(x.Name) is { } y && x.SameAs(y)) &&
        a.Buttons.All(x => b.FindButton(x.Name) is { } y && x.SameAs(y));

    [Fact]
    public void The_shipped_bindings_file_reads_cleanly_and_matches_the_built_in_bindings()
    {
        using var log = Log.Capture();
        var empty = new InputBindings();
        Assert.True(BindingsFile.ApplyFile(empty, ShippedFile()));
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.True(Same(empty, GameBindings.Create()));
    }

    [Fact]
    public void Every_input_name_is_bound_once_and_the_boot_hands_the_bindings_to_the_engine()
    {
        var names = typeof(InputNames).GetFields().Select(f => (string)f.GetRawConstantValue()!).ToArray();
        var bindings = GameBindings.Create();
        Assert.Equal(names.Length, names.Distinct().Count());
        // Nothing is made distinct here: a name bound twice, or as both axis and button, lengthens
        // the list and fails the comparison.
        var bound = bindings.Axes.Select(a => a.Name).Concat(bindings.Buttons.Select(b => b.Name)).Order().ToArray();
        Assert.Equal(names.Order().ToArray(), bound);

        Overcity.Game.Boot.GameBoot.Install();
        Assert.True(Same(DefaultBindings.Create(), bindings));
    }
}

public class DeveloperKeysTests
{
    [Fact]
    public void No_developer_shortcut_is_a_key_the_game_binds()
    {
        var bindings = GameBindings.Create();
        var bound = bindings.Axes.SelectMany(a => a.PositiveKeys.Concat(a.NegativeKeys))
            .Concat(bindings.Buttons.SelectMany(b => b.Keys)).ToHashSet();
        var keys = DeveloperKeys.All.Select(k => k.Key).ToArray();
        Assert.Equal(keys.Length, keys.Distinct().Count());
        Assert.Equal([], keys.Where(bound.Contains).ToArray());
    }
}
