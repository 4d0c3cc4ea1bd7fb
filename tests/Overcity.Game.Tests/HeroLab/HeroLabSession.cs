using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Game.Boot;
using Overcity.Game.Hero;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Overcity.Game.Assets.HeroLab;

namespace Overcity.Game.Tests.HeroLab;

/// <summary>
/// The HeroLab scene as the game starts it: real content and text table, a preference store in a temp
/// folder, a 1280×720 screen, 60 frames a second, and a scripted input device to play the player's part.
/// Events can be added to the script at any later frame while the session runs.
/// </summary>
internal sealed class HeroLabSession : IDisposable
{
    // Watches the log from before the world exists until after it is gone.
    private readonly ErrorWatch errors = new();

    public const double FrameSeconds = 1.0 / 60.0;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "overcity-herolab-" + Guid.NewGuid().ToString("N"));
    private readonly string previousContent = Resources.ContentRoot;

    public World World { get; }
    public ScriptedInputDevice Input { get; }
    public LogCapture Log { get; }

    public HeroLabSession(bool dev = true, ulong seed = 5, ScriptedInputDevice? script = null)
    {
        Log = Engine.Diagnostics.Log.Capture();
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        PrefStore.Open(folder);
        XLocalization.Reset();
        AchievementsManager.Reset();
        ResetMenus();
        Screen.SetSize(1280, 720);
        World = new World(seed);
        Input = HeadlessDevices.Install(World, dev, folder, script);
        if (!GameBootstrap.Start(World, HeroLabScene.Name)) throw new InvalidOperationException("the HeroLab scene is not registered");
        // A script is played from the first frame, as a headless run plays it; otherwise two frames settle the scene.
        if (script is null) Frames(2);
    }

    /// <summary>The frame the next <see cref="Frames"/> call plays first (the script counts frames from 1).</summary>
    public long NextFrame => Input.Frame + 1;

    public ThirdPersonCharacter Hero => World.FindObjectsOfType<ThirdPersonUserControl>().Single().GetComponent<ThirdPersonCharacter>()!;
    public CharLife HeroLife => Hero.GetComponent<CharLife>()!;

    public T Single<T>() where T : class => World.FindObjectsOfType<T>().Single();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Tick(FrameSeconds);
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    /// <summary>Plays frames until <paramref name="done"/> holds; false when it never did in time.</summary>
    public bool Until(Func<bool> done, float maxSeconds)
    {
        int frames = (int)MathF.Round(maxSeconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            World.Tick(FrameSeconds);
        }
        return done();
    }

    private static void ResetMenus()
    {
        Game.Ui.UIManager.ResetForNewRun();
        Game.Ui.Menus.LevelsManager.Reset();
        Game.Ui.Menus.UserProfile.rewardedVideoShowed = false;
        Game.Channel.ChannelModals.Reset();
    }

    public IReadOnlyList<string> Errors => Log.Messages(LogLevel.Error).ToList();

    public void Dispose()
    {
        World.Dispose();
        CharParameters.inst = null;
        Application.DeveloperMode = false;
        XLocalization.Reset();
        AchievementsManager.Reset();
        ResetMenus();
        PrefStore.Close();
        Resources.ContentRoot = previousContent;
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        Log.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        // Last, so everything above is torn down even when the log shows an error nobody expected.
        errors.Dispose();
    }
}
