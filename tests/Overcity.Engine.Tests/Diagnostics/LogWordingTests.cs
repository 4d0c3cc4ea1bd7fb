using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Engine.Tests.Storage;

namespace Overcity.Engine.Tests.Diagnostics;

[Collection(PreferenceStoreCollection.Name)]
public sealed class LogWordingTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        PrefStore.Close();
        LogSetup.Stop();
        folder.Dispose();
    }

    public enum Failure { LogFolderIsAFile, DataFolderIsAFile, StoreIsAFolder }

    [Theory]
    [InlineData(Failure.LogFolderIsAFile)]
    [InlineData(Failure.DataFolderIsAFile)]
    [InlineData(Failure.StoreIsAFolder)]
    public void A_reason_that_ends_a_sentence_is_not_followed_by_a_second_stop(Failure failure)
    {
        using var expected = failure == Failure.LogFolderIsAFile ? null : ErrorWatch.ExpectErrors("[PrefStore]");
        using var capture = Log.Capture();
        switch (failure)
        {
            case Failure.LogFolderIsAFile:
                File.WriteAllText(folder.File(LogSetup.LogsFolderName), "");
                LogSetup.Start(folder.Path, "mygame", console: false);
                break;
            case Failure.DataFolderIsAFile:
                File.WriteAllText(folder.File("data"), "");
                PrefStore.Open(folder.File("data"));
                break;
            case Failure.StoreIsAFolder:
                Directory.CreateDirectory(folder.File(PrefStore.FileName));
                PrefStore.Open(folder.Path);
                break;
        }

        var line = Assert.Single(capture.Lines, l => l.Level != LogLevel.Info);
        Assert.DoesNotContain("..", line.Message);
        Assert.EndsWith(".", line.Message);
    }
}
