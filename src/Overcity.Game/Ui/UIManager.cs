using System.Collections;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.UI;

namespace Overcity.Game.Ui;

/// <summary>
/// The stack of open windows. Each window is a canvas; the stack keeps their draw orders at 0..n−1 in
/// stack order and names the one on top, the only window that answers the back key. When a window is
/// removed, the new top is chosen only at the end of the frame, so the back-key press that closed a window
/// is not seen again by the window under it. Also reserves the advertising strip at the bottom of the screen.
/// </summary>
public sealed class UIManager : Behaviour
{
    static UIManager() => RunReset.Register<UIManager>(static () => ResetForNewRun());

    private static readonly List<Canvas> canvases = [];
    private static Canvas? topCanvas;
    private static UIManager? instance;

    public RectTransform? bannerPanel;
    public RectTransform? mainPanel;
    /// <summary>Never set (the template builds no background) and read by no code.</summary>
    public RectTransform? background;
    public bool isResized;
    public RectTransform? canvas;

    /// <summary>Whether an advertising banner is shown; the advertising manager sets it. None: no banner.</summary>
    public static Func<bool>? BannerAvailable { get; set; }

    public static List<Canvas> Canvases => canvases;

    public static Canvas? TopCanvas
    {
        get => topCanvas;
        set => topCanvas = value;
    }

    public static UIManager? Instance
    {
        get
        {
            if (!instance.IsAlive() && World.HasCurrent) instance = World.Current.FindObjectOfType<UIManager>();
            return instance.IsAlive() ? instance : null;
        }
    }

    protected override void Start() => canvas = Transform.Root.GameObject.GetComponent<RectTransform>();

    protected override void Update()
    {
        if (!useBanner || isResized) return;
        float h = bannerHeight;
        if (mainPanel is not null)
        {
            mainPanel.Pivot = new Vector2(0.5f, 1f);
            mainPanel.SizeDelta = new Vector2(0, -h);
        }
        if (bannerPanel is not null)
        {
            bannerPanel.Pivot = new Vector2(0.5f, 0f);
            bannerPanel.SizeDelta = new Vector2(0, h);
        }
        isResized = true;
    }

    /// <summary>Canvas units per screen pixel.</summary>
    public float ScreenSizeDelta
    {
        get
        {
            if (canvas is null) return 0f;
            float screenH = UiSystem.For(World).ScreenSize.Y;
            return screenH <= 0 ? 0f : canvas.Rect.Height / screenH;
        }
    }

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public float bannerSizeInDP => 50f;

    /// <summary>The 50-dp banner height in canvas units (zero while the display density is unknown).</summary>
    public float bannerHeight => AndroidScreenInfo.Density * 50f * ScreenSizeDelta;

    public bool useBanner => BannerAvailable?.Invoke() ?? false;
    #pragma warning restore IDE1006

    // --- the window stack ----------------------------------------------------------------------

    public static void SetToFront(Canvas window)
    {
        canvases.RemoveAll(static c => !c.IsAlive());
        canvases.TrimExcess();
        // A canvas that is already gone changes nothing but the purge.
        if (!window.IsAlive()) return;
        if (!canvases.Contains(window)) canvases.Add(window);
        SortCanvases();
        var last = canvases[^1];
        if (last != window) window.SortingOrder = last.SortingOrder + 1;
        SortCanvases();
        topCanvas = canvases[^1];
    }

    public static void Remove(Canvas window)
    {
        if (!window.IsAlive() && !canvases.Contains(window)) return;
        canvases.Remove(window);
        SortCanvases();
        var manager = Instance;
        if (manager is not null && manager.GameObject.ActiveInHierarchy)
        {
            manager.StartRoutine(manager.GetTopWindow());
            return;
        }
        // Without a manager in the scene the deferred step still has to happen, or the stack would keep
        // naming a closed window as the top one for ever.
        Log.Warning("[UIManager] No window manager in the scene; choosing the top window at the end of the frame.");
        if (World.HasCurrent) World.Current.AtEndOfFrame(ChooseTop);
    }

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public static bool isTopWindow(Canvas? window) =>
    #pragma warning restore IDE1006
        window.IsAlive() && topCanvas.IsAlive() && topCanvas == window;

    /// <summary>Sorts the stack by draw order (stable) and renumbers it 0..n−1.</summary>
    public static void SortCanvases()
    {
        if (canvases.Count == 0) return;
        for (int i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortingOrder > item.SortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = item;
        }
        for (int i = 0; i < canvases.Count; i++) canvases[i].SortingOrder = i;
    }

    /// <summary>Waits for the end of the frame, then names the last window of the stack as the top one.</summary>
    public IEnumerator GetTopWindow()
    {
        yield return WaitForEndOfFrame.Instance;
        ChooseTop();
    }

    private static void ChooseTop()
    {
        SortCanvases();
        topCanvas = canvases.Count > 0 ? canvases[^1] : null;
    }

    /// <summary>Empties the stack (a fresh run of the game, or tests).</summary>
    internal static void ResetForNewRun()
    {
        canvases.Clear();
        topCanvas = null;
        instance = null;
    }
}

/// <summary>
/// A window outside the stack that puts its canvas above every other canvas of the scene each time it is enabled.
/// </summary>
public sealed class BaseWindow : Behaviour
{
    protected override void OnEnable() => SetToFront();

    public void Show() => SetToFront();

    public void Close() => Destroy(GameObject);

    public void SetToFront()
    {
        Transform.SetAsLastSibling();
        var all = World.FindObjectsOfType<Canvas>();
        if (all.Count == 0) return;
        int highest = int.MinValue;
        foreach (var c in all) highest = Math.Max(highest, c.SortingOrder);
        var own = GetComponent<Canvas>();
        if (own is not null) own.SortingOrder = highest + 1;
    }
}
