using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.UI;
using Overcity.Game.Features;
using Overcity.Game.Progression;
using Overcity.Game.Ui;

namespace Overcity.Game.Leaderboard;

/// <summary>
/// The leaderboard window: one at a time, in the window stack, built from the "MultiplayerPanel" template
/// with its rows filled as it opens. Escape closes it while it is on top; the window below lifts the pause.
/// </summary>
public sealed class MultiplayerPanel : Behaviour
{
    public const string PREFAB_NAME = "MultiplayerPanel";

    private static MultiplayerPanel? instance;
    private static Canvas? canvas;

    static MultiplayerPanel() => RunReset.Register<MultiplayerPanel>(() => { instance = null; canvas = null; });

    /// <summary>The open window, or null.</summary>
    public static MultiplayerPanel? Instance => instance.IsAlive() ? instance : null;

    public static Canvas? WindowCanvas => Instance is null ? null : canvas;

    /// <summary>
    /// Opens the window (or brings the open one to the front) and pauses the game. When the window cannot
    /// be made (no template, no row template, no nickname list) one error line says why and nothing else
    /// changes: the game is not paused and the window stack stays as it was.
    /// </summary>
    public static void ShowLeaderboard()
    {
        if (Instance is null)
        {
            var template = Templates.Get(PREFAB_NAME);
            if (template is null)
            {
                Log.Error($"[Leaderboard] The {PREFAB_NAME} template is missing; the leaderboard cannot open.");
                return;
            }
            var go = GameObject.Instantiate(template);
            var board = go.GetComponentInChildren<MultiplayerLeaderboard>();
            string? problem = board is null ? "its template has no table" : null;
            if (board is not null)
            {
                try { problem = board.LoadKey(); }
                catch (InvalidOperationException e) { problem = LogText.Reason(e.Message); }
            }
            if (problem is not null)
            {
                Log.Error($"[Leaderboard] The leaderboard cannot open: {problem}.");
                go.GetComponent<MultiplayerPanel>()?.Close();
                if (go.IsAlive()) Destroy(go);
                return;
            }
        }
        if (Instance is null) return;
        AppInfo.Pause = true;
        if (canvas is not null) UIManager.SetToFront(canvas);
    }

    /// <summary>Closes the open window, if any.</summary>
    public static void CloseLeaderBoard()
    {
        if (Instance is not { } open) return;
        var c = canvas;
        open.Close();
        if (c is not null) UIManager.Remove(c);
    }

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        // Joins the stack only once its rows are built (ShowLeaderboard), so a window that cannot be
        // filled never becomes the top one, not even for a frame.
        canvas = GetComponent<Canvas>();
    }

    protected override void Update()
    {
        if (ReferenceEquals(instance, this) && UIManager.isTopWindow(canvas) && BackKey.WentDown) Close();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Close()
    {
        var own = GetComponent<Canvas>();
        if (own is not null) UIManager.Remove(own);
        if (ReferenceEquals(instance, this)) instance = null;
        Destroy(GameObject);
    }

    /// <summary>The profile (the economy's window), when the build has one.</summary>
    public void AchievementsButton() => GameWindows.Open(GameWindows.Profile);

    public void Sharing() { }
}
