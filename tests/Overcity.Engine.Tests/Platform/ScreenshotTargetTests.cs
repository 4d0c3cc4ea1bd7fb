/*
 * Checks that ScreenshotTarget.Problem gives null for a path that can take a PNG, and otherwise a
 * message with the quoted path and the reason. xUnit makes a new instance for each case, so each
 * has its own temporary folder, removed by Dispose.
 */
using Overcity.Engine.Platform;
using Overcity.Engine.Tests.Storage;

namespace Overcity.Engine.Tests.Platform;

public sealed class ScreenshotTargetTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("shot.png")]
    [InlineData("new/deeper/shot.PNG")]
    public void A_writable_png_path_is_accepted_and_left_as_it_was(string relative)
    {
        var path = folder.File(relative);
        Assert.Null(ScreenshotTarget.Problem(path));
        // The check must not leave an empty picture behind. The .PNG case shows that the
        // extension's letter case is ignored.
        Assert.False(File.Exists(path));
    }

    [Theory]
    [InlineData("blocker/shot.png", "a file is in the way")]
    [InlineData("folder.png", "is a folder")]
    [InlineData("shot.jpg", ".png")]
    [InlineData("shot", ".png")]
    public void A_path_that_cannot_take_a_png_is_named_with_the_reason(string relative, string reason)
    {
        // One case uses this file as a parent folder; another finds a folder under a valid .png
        // name.
        File.WriteAllText(folder.File("blocker"), "");
        Directory.CreateDirectory(folder.File("folder.png"));
        var path = folder.File(relative);

        var problem = ScreenshotTarget.Problem(path);

        Assert.NotNull(problem);
        Assert.Contains($"\"{path}\"", problem);
        Assert.Contains(reason, problem);
        Assert.True(File.Exists(folder.File("blocker")));
    }
}
