using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Rendering;
using Overcity.Engine.Storage;

namespace Overcity.Game.Ui.Settings;

/// <summary>
/// Decides from frame times when the quality should step down or up. Frames come in windows of 90
/// (1.5 s at 60 fps) and each window's median counts, so a single slow frame (a load, a save) never
/// moves it. Two slow windows in a row step down; six quick ones in a row step up, never above the
/// ceiling; a level that had to be left again right after it was reached becomes the new ceiling's
/// limit, so the quality never pumps between two levels. After any change two windows are left out
/// while the new level settles.
/// </summary>
public sealed class AdaptiveQualityGovernor
{
    public const int WindowFrames = 90;
    /// <summary>A window whose median is over this is slow (a little over a 60 Hz frame, so vsync's own wait never counts).</summary>
    public const float SlowMs = 17.5f;
    /// <summary>A window whose median is under this leaves room for the next level.</summary>
    public const float QuickMs = 11f;
    public const int SlowWindowsToStepDown = 2;
    public const int QuickWindowsToStepUp = 6;
    public const int SettleWindows = 2;

    private readonly float[] window = new float[WindowFrames];
    private readonly float[] sorted = new float[WindowFrames];
    private int filled, slow, quick, settle = SettleWindows;
    private int lastStepUpTo = -1;

    public AdaptiveQualityGovernor(int level, int ceiling)
    {
        Ceiling = Math.Max(0, ceiling);
        Level = Math.Clamp(level, 0, Ceiling);
    }

    public int Level { get; private set; }

    /// <summary>The highest level it may step up to.</summary>
    public int Ceiling { get; private set; }

    /// <summary>Takes one frame's time; returns −1 or +1 when the level should change (already applied to <see cref="Level"/>), else 0.</summary>
    public int Frame(float milliseconds)
    {
        window[filled++] = milliseconds;
        if (filled < WindowFrames) return 0;
        filled = 0;
        Array.Copy(window, sorted, WindowFrames);
        Array.Sort(sorted);
        float median = sorted[WindowFrames / 2];
        if (settle > 0)
        {
            settle--;
            return 0;
        }
        slow = median > SlowMs ? slow + 1 : 0;
        quick = median < QuickMs ? quick + 1 : 0;
        if (slow >= SlowWindowsToStepDown && Level > 0)
        {
            // Reached by stepping up and at once too slow: it is out of reach for this run.
            if (lastStepUpTo == Level) Ceiling = Level - 1;
            return Change(-1);
        }
        if (quick >= QuickWindowsToStepUp && Level < Ceiling)
        {
            lastStepUpTo = Level + 1;
            return Change(+1);
        }
        return 0;
    }

    private int Change(int step)
    {
        Level += step;
        slow = quick = 0;
        settle = SettleWindows;
        return step;
    }
}

/// <summary>
/// The quality level and the render scale stepped together: at the lowest level the scene's resolution
/// steps down (<see cref="RenderScales"/>) when frames stay slow, and back up before the level steps up;
/// above the lowest level the scale stays full. Each has its own <see cref="AdaptiveQualityGovernor"/>,
/// so neither pumps.
/// </summary>
public sealed class AdaptiveQualityLadder(int level, int ceiling)
{
    /// <summary>The scene's share of the window's size at each step, lowest first.</summary>
    public static readonly float[] RenderScales = [0.7f, 0.85f, 1f];

    private readonly AdaptiveQualityGovernor levels = new(level, ceiling);
    private readonly AdaptiveQualityGovernor scales = new(RenderScales.Length - 1, RenderScales.Length - 1);

    public int Level => levels.Level;
    public float RenderScale => RenderScales[scales.Level];

    /// <summary>Takes one frame's time; returns which of the level and the scale changed.</summary>
    public (bool Level, bool Scale) Frame(float milliseconds)
    {
        bool fullScale = scales.Level == RenderScales.Length - 1;
        bool level = fullScale && levels.Frame(milliseconds) != 0;
        bool scale = !level && levels.Level == 0 && scales.Frame(milliseconds) != 0;
        return (level, scale);
    }
}

/// <summary>
/// Adapts the quality to the frame rate while the player's choice is Auto and adaptive quality is on
/// (the default): down when the steady frame stays over 60 fps's budget, up again when there is room,
/// never above what Auto picked for the machine. Runs on real frame time, so a headless run (fixed
/// 1/60 s frames) never changes it.
/// </summary>
public sealed class AdaptiveQualitySystem : Behaviour
{
    public const string AdaptiveKey = "AdaptiveQuality";

    private AdaptiveQualityLadder? ladder;

    /// <summary>Whether the quality follows the frame rate under Auto (stored; on unless turned off).</summary>
    public static bool IsOn
    {
        get => PrefStore.GetInt(AdaptiveKey, 1) != 0;
        set => PrefStore.SetInt(AdaptiveKey, value ? 1 : 0);
    }

    protected override void Start() => ladder = null;

    protected override void Update()
    {
        var settings = RenderSystem.Of(World).Settings;
        if (!IsOn || UrbQualitySettingsParams.SavedQualitySetting != 0)
        {
            ladder = null;
            settings.RenderScale = 1f;
            return;
        }
        if (ladder is null)
        {
            ladder = new AdaptiveQualityLadder(QualitySettings.GetQualityLevel(), AutoQualitySettingSystem.AutomaticLevel());
            settings.RenderScale = ladder.RenderScale;
        }
        int before = ladder.Level;
        float scaleBefore = ladder.RenderScale;
        var (level, scale) = ladder.Frame(Time.UnscaledDeltaTime * 1000f);
        if (scale)
        {
            Log.Info($"[Quality] Frames {(ladder.RenderScale < scaleBefore ? "too slow" : "with room to spare")}: the scene is drawn at {ladder.RenderScale * 100f:0} % of the window.");
            settings.RenderScale = ladder.RenderScale;
        }
        if (!level) return;
        Log.Info($"[Quality] Frames {(ladder.Level < before ? "too slow" : "with room to spare")}: adaptive quality goes to \"{QualitySettings.Levels[ladder.Level].Name}\".");
        QualitySettings.SetQualityLevel(ladder.Level);
        settings.LodBias = QualitySettings.Current.LodBias;
        AutoQualitySettingSystem.ApplyShadows(World);
    }
}

/// <summary>Settings' line that tells which renderer the window runs on and which level is drawn ("llvmpipe · Fast").</summary>
public sealed class QualityReadout : Behaviour
{
    private Engine.UI.Text? text;
    private int shownLevel = -1;
    private float shownScale = -1f;
    private string? shownLanguage;

    protected override void Awake() => text = GetComponent<Engine.UI.Text>();

    // Rewritten only when the level or the language changes, so an open settings panel allocates nothing.
    protected override void Update()
    {
        if (text is null) return;
        int level = QualitySettings.GetQualityLevel();
        float scale = RenderSystem.Of(World).Settings.RenderScale;
        var language = Localization.XLocalization.language;
        if (level == shownLevel && scale == shownScale && ReferenceEquals(language, shownLanguage)) return;
        shownLevel = level;
        shownScale = scale;
        shownLanguage = language;
        var renderer = Engine.Platform.DeviceInfo.GraphicsRenderer;
        // The driver's name up to its first bracket: "llvmpipe", "NVIDIA GeForce RTX 3060/PCIe/SSE2".
        var name = string.IsNullOrEmpty(renderer) ? Localization.XLocalization.Get("settings_renderer_none") : renderer.Split(" (")[0];
        // A scene drawn below the window's size says by how much ("llvmpipe · Fast · 85 %").
        text.Value = scale < 0.999f ? $"{name} · {Localization.XLocalization.Get(QualitySettings.Current.Name)} · {scale * 100f:0} %"
            : $"{name} · {Localization.XLocalization.Get(QualitySettings.Current.Name)}";
    }
}
