using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Game.Boot;
using Overcity.Game.Hero;

namespace Overcity.Game.Tests.Scenes;

/// <summary>
/// A scene as the game starts it: real content, a preference store in a temp folder, a 1280×720 screen,
/// 60 frames a second and a scripted input device to play the player's part. What the run left in
/// statics goes when its world ends, so sessions stay independent.
/// </summary>
internal abstract class SceneSession : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    // Watches the log from before the world exists until after it is gone, when the session asks for it.
    private readonly ErrorWatch? errors;
    private readonly string folder;
    private readonly string previousContent = Resources.ContentRoot;

    public World World { get; }
    public ScriptedInputDevice Input { get; }
    public LogCapture Log { get; }

    /// <summary>The folder of this session's preference store and bindings file.</summary>
    public string DataFolder => folder;

    /// <param name="folderTag">Names the temp folder, so a leftover folder tells which session left it.</param>
    protected SceneSession(string folderTag, bool watchErrors, bool dev, ulong seed, ScriptedInputDevice? script)
    {
        if (watchErrors) errors = new ErrorWatch();
        folder = Path.Combine(Path.GetTempPath(), "overcity-" + folderTag + "-" + Guid.NewGuid().ToString("N"));
        Log = Engine.Diagnostics.Log.Capture();
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        PrefStore.Open(folder);
        Application.DeveloperMode = dev;
        Screen.SetSize(1280, 720);
        World = new World(seed);
        Input = HeadlessDevices.Install(World, dev, folder, script);
    }

    /// <summary>Starts the game at <paramref name="scene"/> (the first scene when null).</summary>
    protected void Start(string? scene, string failure)
    {
        if (!GameBootstrap.Start(World, scene)) throw new InvalidOperationException(failure);
    }

    /// <summary>The frame the next <see cref="Frames"/> call plays first (the script counts frames from 1).</summary>
    public long NextFrame => Input.Frame + 1;

    public T Single<T>() where T : class => World.FindObjectsOfType<T>().Single();

    public void Frames(int n) => World.TickSteps(n, FrameSeconds);

    public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    /// <summary>Plays frames until <paramref name="done"/> holds; false when it never did in time.</summary>
    public bool Until(Func<bool> done, float maxSeconds) => World.TickUntil(done, (int)MathF.Round(maxSeconds * 60f), FrameSeconds);

    public IReadOnlyList<string> Errors => Log.Messages(LogLevel.Error).ToList();

    public void Dispose()
    {
        World.Dispose();
        Application.DeveloperMode = false;
        PrefStore.Close();
        Resources.ContentRoot = previousContent;
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        Log.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        // Last, so everything above is torn down even when the log shows an error nobody expected.
        errors?.Dispose();
    }
}
