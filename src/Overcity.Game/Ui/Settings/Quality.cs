using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Localization;

namespace Overcity.Game.Ui.Settings;

/// <summary>
/// The game's three quality levels. Fast: no antialiasing, the city drawn to 160 m with the fog close,
/// no blob shadows, trees simplified early. Simple: 320 m, shadows, trees at their normal distance.
/// Good: 4× MSAA, 600 m, shadows, trees kept detailed twice as far.
/// </summary>
public static class GameQualityLevels
{
    public static readonly QualityLevel[] Levels =
    [
        new("Fast") { Msaa = 0, DrawDistance = 160f, LodBias = 0.5f, Shadows = false },
        new("Simple") { Msaa = 0, DrawDistance = 320f, LodBias = 1f, Shadows = true },
        new("Good") { Msaa = 4, DrawDistance = 600f, LodBias = 2f, Shadows = true },
    ];

    /// <summary>Defines the levels and applies the stored choice.</summary>
    public static void Install()
    {
        QualitySettings.Define(Levels);
        AutoQualitySettingSystem.Apply(UrbQualitySettingsParams.SavedQualitySetting);
    }
}

/// <summary>The stored quality choice: 0 is "Auto", 1 to 3 the levels Fast, Simple and Good.</summary>
public static class UrbQualitySettingsParams
{
    static UrbQualitySettingsParams() => RunReset.Register(nameof(UrbQualitySettingsParams), static () => OnQualityChanged = null);

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public const string savedParamName = "QualitySettings";
    #pragma warning restore IDE1006

    public static event Action<int>? OnQualityChanged;

    public static int SavedQualitySetting
    {
        get => PrefStore.GetInt(savedParamName, 0);
        set
        {
            PrefStore.SetInt(savedParamName, value);
            OnQualityChanged?.Invoke(value);
        }
    }
}

/// <summary>Applies the quality choice in the scene: at start, and whenever the player changes it.</summary>
public sealed class AutoQualitySettingSystem : Behaviour
{
    protected override void Start()
    {
        UrbQualitySettingsParams.OnQualityChanged += OnQualityChanged;
        OnQualityChanged(UrbQualitySettingsParams.SavedQualitySetting);
    }

    protected override void OnDestroy() => UrbQualitySettingsParams.OnQualityChanged -= OnQualityChanged;

    public void OnQualityChanged(int i)
    {
        Apply(i);
        ApplyShadows(World);
    }

    /// <summary>The city's blob shadows are drawn only at levels that have shadows.</summary>
    public static void ApplyShadows(World world)
    {
        bool on = QualitySettings.Current.Shadows;
        foreach (var r in world.FindObjectsOfType<MeshRenderer>(includeInactive: true))
            if (ReferenceEquals(r.Material, City.Layout.ChunkedMeshes.ShadowMaterial) && r.Enabled != on) r.Enabled = on;
    }

    /// <summary>The stored name of the renderer the last window ran on, so a start decides on antialiasing before its window opens.</summary>
    public const string RendererKey = "GraphicsRenderer";

    /// <summary>The renderer of this run's window, else the one the last window ran on (null when none ever opened).</summary>
    public static string? KnownRenderer
    {
        get
        {
            var now = DeviceInfo.GraphicsRenderer;
            if (now is not null)
            {
                PrefStore.SetString(RendererKey, now);
                return now;
            }
            var last = PrefStore.GetString(RendererKey, "");
            return last.Length > 0 ? last : null;
        }
    }

    /// <summary>The level Auto picks on this machine (by renderer, memory and processors).</summary>
    public static int AutomaticLevel() =>
        Automatic(DeviceInfo.SystemMemoryMb, DeviceInfo.ProcessorCount, QualitySettings.LevelCount, KnownRenderer);

    /// <summary>0 chooses by the machine; 1..n sets the engine level i − 1.</summary>
    public static void Apply(int i)
    {
        int levels = QualitySettings.LevelCount;
        i = Math.Clamp(i, 0, levels);
        QualitySettings.SetQualityLevel(i == 0 ? AutomaticLevel() : i - 1);
        // Trees and other objects with levels of detail read the bias from the world's render settings.
        if (World.HasCurrent) RenderSystem.Of(World.Current).Settings.LodBias = QualitySettings.Current.LodBias;
    }

    /// <summary>
    /// A renderer that draws on the processor, little memory or a single level: the lowest (a software
    /// rasteriser holds 60 frames a second only there); many processors and three levels or more: the
    /// third; else the second.
    /// </summary>
    public static int Automatic(int memoryMb, int processors, int levels, string? renderer = null)
    {
        if (DeviceInfo.IsSoftwareRenderer(renderer) || memoryMb < 1500 || levels <= 1) return 0;
        if (processors > 5 && levels > 2) return 2;
        return 1;
    }
}

/// <summary>The quality drop-down: "Auto", then one entry per level, each in the player's language.</summary>
public sealed class QualitySettingsDropDownUI : Behaviour
{
    public const string AutoKey = "Auto";

    public string[] mobileNames = ["Fast", "Simple", "Good"];
    private Dropdown? dropdown;

    protected override void Awake() => dropdown = GetComponent<Dropdown>();

    protected override void Start()
    {
        if (dropdown is null)
        {
            Log.Warning("[Quality] The quality choice has no drop-down.");
            return;
        }
        Fill();
        dropdown.OnValueChanged.Add(ChangeVolue);
    }

    /// <summary>Rebuilds the entries (also after a change of language) and selects the stored choice.</summary>
    public void Fill()
    {
        if (dropdown is null) return;
        // The entries are keys shown in the player's language, so a change of language renames them.
        dropdown.Translate = XLocalization.Get;
        dropdown.Options.Clear();
        dropdown.Options.Add(AutoKey);
        for (int i = 0; i < QualitySettings.LevelCount && i < mobileNames.Length; i++) dropdown.Options.Add(mobileNames[i]);
        dropdown.SetWithoutNotify(Math.Clamp(UrbQualitySettingsParams.SavedQualitySetting, 0, dropdown.Options.Count - 1));
        if (UrbQualitySettingsParams.SavedQualitySetting == 0 && dropdown.Caption is not null) dropdown.Caption.Value = XLocalization.Get(AutoKey);
    }

    public void ChangeVolue(int i) => UrbQualitySettingsParams.SavedQualitySetting = i;
}
