using System.Globalization;
using Overcity.Engine.Core;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Progression;

namespace Overcity.Game.Ui.Settings;

/// <summary>
/// The desktop settings beyond sound and quality, in the preference store: window mode and size,
/// vertical sync, frame cap, field of view, interface scale, and what happens when the window loses the
/// focus. Each setter stores and applies at once; bad stored values read as the defaults.
/// </summary>
public static class GameSettings
{
    public const string WindowModeKey = "WindowMode";
    public const string ResolutionKey = "Resolution";
    public const string VSyncKey = "VSync";
    public const string FrameCapKey = "FrameCap";
    public const string FieldOfViewKey = "FieldOfView";
    public const string UiScaleKey = "UiScale";
    public const string MuteOnFocusLossKey = "MuteOnFocusLoss";
    public const string PauseOnFocusLossKey = "PauseOnFocusLoss";

    public const float DefaultFieldOfView = 55f, MinFieldOfView = 40f, MaxFieldOfView = 90f;
    public const float MinUiScale = 0.8f, MaxUiScale = 1.1f;
    public static readonly int[] FrameCaps = [0, 30, 60, 120, 144];

    public static WindowMode WindowMode
    {
        get => PrefStore.GetInt(WindowModeKey, 0) is var m && Enum.IsDefined((WindowMode)m) ? (WindowMode)m : WindowMode.Windowed;
        set { PrefStore.SetInt(WindowModeKey, (int)value); ApplyDisplay(); }
    }

    public static (int Width, int Height) Resolution
    {
        get => ParseResolution(PrefStore.GetString(ResolutionKey, "")) ?? (Screen.DefaultWidth, Screen.DefaultHeight);
        set { PrefStore.SetString(ResolutionKey, string.Create(CultureInfo.InvariantCulture, $"{value.Width}x{value.Height}")); ApplyDisplay(); }
    }

    public static bool VSync
    {
        get => PrefStore.GetInt(VSyncKey, 1) != 0;
        set { PrefStore.SetInt(VSyncKey, value ? 1 : 0); ApplyDisplay(); }
    }

    /// <summary>Frames a second at most; 0 is no cap.</summary>
    public static int FrameCap
    {
        get => PrefStore.GetInt(FrameCapKey, 0) is var c && Array.IndexOf(FrameCaps, c) >= 0 ? c : 0;
        set { PrefStore.SetInt(FrameCapKey, Array.IndexOf(FrameCaps, value) >= 0 ? value : 0); ApplyDisplay(); }
    }

    public static float FieldOfView
    {
        get => Clean(PrefStore.GetFloat(FieldOfViewKey, DefaultFieldOfView), MinFieldOfView, MaxFieldOfView, DefaultFieldOfView);
        set => PrefStore.SetFloat(FieldOfViewKey, Clean(value, MinFieldOfView, MaxFieldOfView, DefaultFieldOfView));
    }

    public static float UiScale
    {
        get => Clean(PrefStore.GetFloat(UiScaleKey, 1f), MinUiScale, MaxUiScale, 1f);
        set { PrefStore.SetFloat(UiScaleKey, Clean(value, MinUiScale, MaxUiScale, 1f)); CanvasScaler.GlobalScale = UiScale; }
    }

    public static bool MuteOnFocusLoss
    {
        get => PrefStore.GetInt(MuteOnFocusLossKey, 1) != 0;
        set => PrefStore.SetInt(MuteOnFocusLossKey, value ? 1 : 0);
    }

    public static bool PauseOnFocusLoss
    {
        get => PrefStore.GetInt(PauseOnFocusLossKey, 1) != 0;
        set => PrefStore.SetInt(PauseOnFocusLossKey, value ? 1 : 0);
    }

    public static DisplayMode StoredDisplay
    {
        get
        {
            var (w, h) = Resolution;
            return new DisplayMode(WindowMode, w, h, VSync, FrameCap);
        }
    }

    public static void ApplyDisplay() => Display.Apply(StoredDisplay);

    /// <summary>Puts every stored setting to work; the window keeps a mode it was opened with (the command line's size wins).</summary>
    public static void ApplyAll()
    {
        if (!Display.HasMode) ApplyDisplay();
        CanvasScaler.GlobalScale = UiScale;
        GlobalVolumes.Apply();
    }

    public static (int, int)? ParseResolution(string text)
    {
        int x = text.IndexOf('x');
        if (x <= 0) return null;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
            !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        if (w < 640 || h < 360 || w > 16384 || h > 16384) return null;
        return (w, h);
    }

    private static float Clean(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}

/// <summary>
/// Lives for the whole run: applies the stored settings once the devices are there, sets the field of
/// view of the scene's camera, and mutes or pauses while the window is in the background.
/// </summary>
public sealed class GameSettingsService : Behaviour
{
    private bool wasFocused = true;

    protected override void Start()
    {
        // The window key changes the stored mode, so Settings always shows the window as it is.
        Display.ModeToggled = mode => GameSettings.WindowMode = mode;
        GameSettings.ApplyAll();
    }

    protected override void OnDestroy() => Display.ModeToggled = null;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        float fov = GameSettings.FieldOfView;
        if (cam is not null && cam.FieldOfView != fov) cam.FieldOfView = fov;

        bool focused = Display.IsFocused;
        if (focused == wasFocused) return;
        wasFocused = focused;
        OnFocusChanged(focused);
    }

    /// <summary>The window gained or lost the keyboard focus.</summary>
    public static void OnFocusChanged(bool focused)
    {
        bool mute = !focused && GameSettings.MuteOnFocusLoss;
        if (GlobalVolumes.MutedByFocus != mute)
        {
            GlobalVolumes.MutedByFocus = mute;
            GlobalVolumes.Apply();
        }
        if (!focused && GameSettings.PauseOnFocusLoss && GameMenu.Instance is { state: GameMenu.State.Normal } menu) menu.OnPause();
    }
}

/// <summary>What every scene with menus has: the one-shot sound player, the music and the quality choice.</summary>
public static class SceneServices
{
    public static void Add(World world, float musicIntensity = 0f)
    {
        new GameObject(world, "Sound Player").AddComponent<SoundPlayer>();
        new GameObject(world, "Music").AddComponent(new MusicGenerator { cur_temp = musicIntensity });
        var quality = new GameObject(world, "Quality");
        quality.AddComponent<AutoQualitySettingSystem>();
        quality.AddComponent<AdaptiveQualitySystem>();
    }
}
