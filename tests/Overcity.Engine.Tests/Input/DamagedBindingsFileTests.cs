/*
 * Feeds BindingsFile text that is cut short, is not an object, or contains escapes for half a
 * surrogate pair, which cannot become valid text. The same samples are tried as a player's file
 * and as the shipped file, and in both cases the bindings must equal the built-in ones. The
 * difference is what happens to the file: the player's is renamed and logged as a warning, the
 * shipped one stays in place and is logged as an error.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;

namespace Overcity.Engine.Tests.Input;

/// <summary>Files that parse, or nearly, and still cannot be read as bindings.</summary>
public sealed class DamagedBindingsFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("engine-bindings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> Damaged => new()
    {
        """{"buttons":{"Jump":{"keys":["\ud800"]}}}""",
        """{"buttons":{"\udc00":{"keys":["J"]}}}""",
        """{"\ud800":{}}""",
        """{"axes":{"Horizontal":{"mouse":"\ud800"}}}""",
        """{"axes":{"Horizontal":{"gamepad":["-\ud800"]}}}""",
        """{"buttons":{"Jump":{"keys":["J"]}}, "axes":{"Horizontal":{"positive":["\ud800"]}}}""",
        "{ \"buttons\": ",
        "[1, 2]",
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_players_file_that_cannot_be_read_is_moved_aside_with_one_line_and_the_defaults_are_used(string json)
    {
        var path = Path.Combine(folder, BindingsFile.UserFileName);
        File.WriteAllText(path, json);
        var bindings = DefaultBindings.Create();
        using var log = Log.Capture();

        Assert.False(BindingsFile.ApplyUserFile(bindings, path));

        // Damage must undo everything: one sample sets Jump to J correctly before its broken axis,
        // and even that change may not remain.
        Assert.True(Same(bindings, DefaultBindings.Create()));
        Assert.False(File.Exists(path));
        // The end of the new name varies, so the search uses a wildcard, and exactly one match
        // shows a single copy was kept.
        var aside = Assert.Single(Directory.GetFiles(folder, BindingsFile.UserFileName + ".unreadable-*"));
        Assert.Equal(json, File.ReadAllText(aside));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(aside, line.Message);
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_shipped_file_gives_the_built_in_bindings_and_one_error_line(string json)
    {
        var path = Path.Combine(folder, "shipped.json");
        File.WriteAllText(path, json);
        using var expected = ErrorWatch.ExpectErrors("[Input]");
        using var log = Log.Capture();

        var bindings = BindingsFile.Load(path, null);

        Assert.True(Same(bindings, DefaultBindings.Create()));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(path, line.Message);
        Assert.True(File.Exists(path));
    }

    /// <summary>
    /// Equal counts plus a lookup by name in one direction are enough to show that both sets hold
    /// the same entries, whatever their order.
    /// </summary>
    private static bool Same(InputBindings a, InputBindings b) =>
        a.Axes.Count() == b.Axes.Count() && a.Buttons.Count() == b.Buttons.Count() &&
        a.Axes.All(x => b.FindAxis(x.Name) is { } y && x.SameAs(y)) &&
        a.Buttons.All(x => b.FindButton(x.Name) is { } y && x.SameAs(y));
}
