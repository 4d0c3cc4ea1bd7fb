/*
 * Checks that the achievement and level readers refuse XML nested beyond MaxDepth and accept a
 * file just inside it, using generated documents of empty elements.
 */
using System.Text;
using Overcity.Engine.Diagnostics;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests.Progression;

public class NestingDepthTests
{
    /// <summary>
    /// The root adds one level of its own, so the deepest element lies at depth + 1.
    /// </summary>
    private static string Nested(string root, int depth)
    {
        var text = new StringBuilder($"<{root}>");
        for (int i = 0; i < depth; i++) text.Append("<a>");
        for (int i = 0; i < depth; i++) text.Append("</a>");
        return text.Append($"</{root}>").ToString();
    }

    /// <summary>
    /// At 40,000 levels, unbounded recursion could exhaust the stack, which .NET code cannot catch.
    /// </summary>
    [Theory]
    [InlineData(AchievementData.AchievementListRoot, 100)]
    [InlineData(AchievementData.LevelsRoot, 40_000)]
    public void A_file_nested_too_deep_is_refused_at_once_with_one_error_line(string root, int depth)
    {
        var text = Nested(root, depth);
        using var expected = ErrorWatch.ExpectErrors("[Achievements]");
        using var capture = Log.Capture();

        // Both readers get the same text whatever its root, and each logs one error, hence the
        // count of two. They answer with an empty list and the default curve.
        var achievements = AchievementData.ReadAchievements(text, "xml/deep");
        var levels = AchievementData.ReadLevels(text, "xml/deep");

        Assert.Empty(achievements);
        Assert.Equal(new PlayerLevelsInfo().levelAMod, levels.levelAMod);
        Assert.Equal(2, capture.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("nested more than")));
        Assert.Empty(capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_file_within_the_depth_is_read()
    {
        var text = Nested(AchievementData.AchievementListRoot, AchievementData.MaxDepth - 2);
        Assert.NotNull(AchievementData.ParseDocument(text, "xml/fine"));
    }
}
