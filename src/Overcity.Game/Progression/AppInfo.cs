using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;

namespace Overcity.Game.Progression;

/// <summary>
/// The application's fixed settings (addresses, default language, keyword and reminder lists), the
/// player's profile values in the preference store, and the pause flag that stops game time.
/// </summary>
public sealed class AppInfo
{
    static AppInfo() => RunReset.Register<AppInfo>(static () => Use(null));

    public enum LANGUAGE { None = 0, English = 1, Russian = 2, Spanish = 3, Chinese = 4, German = 5, French = 6, Portuguese = 7, Italian = 8, Japanese = 9 }

    /// <summary>Resource name of the settings asset.</summary>
    public const string ResourceName = "settings/AppInfo";

    public const string PlayerNameKey = "AppPlayerName";
    public const string MusicVolumeKey = "AppMusicVolume";
    public const string SoundVolumeKey = "AppSoundVolume";
    public const string DefaultPlayerName = "新玩家";

    // Read from the settings asset for the screens that link out; only the Android addresses are used so far.
    public string FacebookPublicUrl = "";
    public string AndroidAppUrl = "";
    public string AndroidAccountUrl = "";
    public string IOSAppUrl = "";
    public string IOSAccountUrl = "";
    public string MacOSAccountUrl = "";
    public string MacOSAppUrl = "";
    /// <summary>The language to use when it is supported; with none the system language decides.</summary>
    public LANGUAGE DefaultLanguage = LANGUAGE.None;
    /// <summary>A build without advertising: no banner strip and no video offers.</summary>
    public bool proVersion;
    /// <summary>Loaded from the settings file for sharing; nothing acts on it yet.</summary>
    public string[] sharingKeywords = [];
    public string[] notifications = [];
    public bool pause;

    private static AppInfo? instance;

    /// <summary>The settings, loaded from the resources on first use; a default object when missing or broken.</summary>
    public static AppInfo Instance => instance ??= Load();

    /// <summary>Replaces the loaded settings (tests, tools); null reloads on next use.</summary>
    public static void Use(AppInfo? settings) => instance = settings;

    public static AppInfo Load()
    {
        try
        {
            if (!Resources.Exists(ResourceName))
            {
                Log.Warning($"[AppInfo] No settings at \"{ResourceName}\"; using defaults.");
                return new AppInfo();
            }
            var text = Resources.LoadText(ResourceName);
            if (text is null)
            {
                Log.Warning($"[AppInfo] Could not read \"{ResourceName}\"; using defaults.");
                return new AppInfo();
            }
            return AppInfoJson.Parse(text, ResourceName);
        }
        catch (Exception e)
        {
            Log.Warning($"[AppInfo] Could not read \"{ResourceName}\" ({e.Message}); using defaults.");
            return new AppInfo();
        }
    }

    /// <summary>The global pause: true stops game time (time scale 0), false resumes it.</summary>
    public static bool Pause
    {
        get => Instance.pause;
        set
        {
            Instance.pause = value;
            if (World.HasCurrent) World.Current.Clock.TimeScale = value ? 0f : 1f;
        }
    }

    public static string PlayerName
    {
        get => PrefStore.GetString(PlayerNameKey, DefaultPlayerName);
        set => PrefStore.SetString(PlayerNameKey, value ?? "");
    }

    public static float MusicVolume
    {
        get => PrefStore.GetFloat(MusicVolumeKey, 1f);
        set => PrefStore.SetFloat(MusicVolumeKey, value);
    }

    public static float SoundVolume
    {
        get => PrefStore.GetFloat(SoundVolumeKey, 1f);
        set => PrefStore.SetFloat(SoundVolumeKey, value);
    }

    public static string AccountUrl => Instance.AndroidAccountUrl;
    public static string AppUrl => Instance.AndroidAppUrl;
}
