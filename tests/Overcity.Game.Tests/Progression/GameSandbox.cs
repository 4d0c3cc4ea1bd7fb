using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Game.Channel;
using Overcity.Game.Localization;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests;

/// <summary>
/// A fresh game state for one test: a real preference store and a content folder in a temp directory,
/// a world with one empty scene, a clock the test moves, and the static game state (texts, settings,
/// progression, the channel bridge) forgotten when its world ends.
/// </summary>
internal sealed class GameSandbox : IDisposable
{
    // Watches the log from before the world exists until after it is gone.
    private readonly ErrorWatch errors = new();

    public const double Frame = 1.0 / 60.0;

    private readonly string previousContent;
    private readonly IClock previousClock;

    public string Folder { get; }
    public string Content { get; }
    public World World { get; }
    public ManualClock Clock { get; }

    public GameSandbox(DateTime? now = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "overcity-test-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Folder, "content");
        Directory.CreateDirectory(Content);
        PrefStore.Open(Path.Combine(Folder, "user"));
        previousContent = Resources.ContentRoot;
        Resources.ContentRoot = Content;
        previousClock = Application.Clock;
        Clock = new ManualClock(now ?? new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local));
        Application.Clock = Clock;
        World = new World(1);
        World.Scenes.Register(SceneDefinition.FromAction("Empty", _ => { }));
        World.Scenes.LoadScene("Empty");
        World.Tick(Frame);
    }

    /// <summary>Writes a content file, e.g. ("Localization/loc.txt", text).</summary>
    public void WriteContent(string relativePath, string text)
    {
        var path = Path.Combine(Content, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Tick(Frame);
    }

    public void Dispose()
    {
        World.Dispose();
        Application.Clock = previousClock;
        Resources.ContentRoot = previousContent;
        PrefStore.Close();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        // Last, so everything above is torn down even when the log shows an error nobody expected.
        errors.Dispose();
    }
}
