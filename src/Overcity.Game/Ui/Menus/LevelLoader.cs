using System.Collections;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Engine.UI;
using Overcity.Game.Localization;

namespace Overcity.Game.Ui.Menus;

/// <summary>
/// Loads a scene in the background and shows its progress on a bar. A delayed load holds the new scene
/// back once it is built, asks the player to press a key, and lets it in on a frame a key is held.
/// </summary>
public sealed class LevelLoader : Behaviour
{
    public const string TouchToStartKey = "TouchToStart";

    public Image? loadingBar;
    public Text? loadingText;

    private SceneLoadOperation? operation;
    private static LevelLoader? cached;

    /// <summary>The load under way, if any.</summary>
    public SceneLoadOperation? Operation => operation;

    /// <summary>The scene's loader.</summary>
    public static LevelLoader? Instance
    {
        get
        {
            if (cached.IsAlive() && cached!.World == World.Current) return cached;
            cached = World.HasCurrent ? World.Current.FindObjectOfType<LevelLoader>() : null;
            return cached;
        }
    }

    /// <summary>Raised when a load starts, with the scene's name (the loading screens show themselves).</summary>
    public event Action<string>? Started;

    protected override void Awake() => cached = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(cached, this)) cached = null;
    }

    /// <summary>Starts loading <paramref name="sceneName"/>; a load already under way keeps going.</summary>
    public void LoadLevel(string sceneName, bool delayed)
    {
        if (loading)
        {
            Log.Warning($"[LevelLoader] \"{pendingName}\" is still loading; \"{sceneName}\" waits its turn.");
            return;
        }
        if (!World.Scenes.Exists(sceneName))
        {
            Log.Error($"[LevelLoader] There is no scene \"{sceneName}\" to load.");
            return;
        }
        loading = true;
        pendingName = sceneName;
        Timing = System.Diagnostics.Stopwatch.StartNew();
        TimingScene = sceneName;
        if (loadingBar is not null) loadingBar.FillAmount = 0f;
        Started?.Invoke(sceneName);
        StartRoutine(Load(sceneName, delayed));
    }

    /// <summary>Real time since the last load was asked for, for the log line of its first frame.</summary>
    public static System.Diagnostics.Stopwatch? Timing { get; private set; }
    public static string TimingScene { get; private set; } = "";

    /// <summary>The first frame of the loaded scene: say how long it took from the click.</summary>
    public static void ReportFirstFrame(string scene)
    {
        if (Timing is null) return;
        Log.Info($"[LevelLoader] \"{scene}\" shows its first frame {Timing.Elapsed.TotalMilliseconds:0} ms after the load was asked for.");
        Timing = null;
    }

    private bool loading;
    private string pendingName = "";

    private IEnumerator Load(string sceneName, bool delayed)
    {
        // One frame of the loading screen first: building a scene may hold the loop for a moment.
        yield return null;
        var op = World.Scenes.LoadSceneAsync(sceneName);
        if (op is null) { loading = false; yield break; }
        operation = op;
        if (delayed) op.AllowSceneActivation = false;
        bool asked = false;
        while (!op.IsDone)
        {
            if (loadingBar is not null) loadingBar.FillAmount = op.Progress;
            if (delayed && op.Progress >= 0.9f)
            {
                if (!asked)
                {
                    asked = true;
                    if (loadingText is not null)
                    {
                        loadingText.GetComponent<RandomText>()?.Stop();
                        loadingText.Value = XLocalization.Get(TouchToStartKey);
                    }
                }
                if (loadingBar is not null) loadingBar.FillAmount = 1f;
                if (Input.AnyKey) op.AllowSceneActivation = true;
            }
            yield return null;
        }
    }
}
