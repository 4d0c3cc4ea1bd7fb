using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Localization;

namespace Overcity.Game.Ui.Settings;

/// <summary>
/// The player's own choice of language: kept in the preference store and applied over the configured
/// default whenever the menu chooses the language.
/// </summary>
public static class LanguageChoice
{
    public const string PrefKey = "Language";

    /// <summary>Each language in its own words, in the order of the text table's columns.</summary>
    public static readonly string[] NativeNames = ["English", "Русский", "Español", "中文", "Deutsch", "Français", "Português", "Italiano", "日本語"];

    /// <summary>The stored choice, or "" when the player never chose (or the stored name is unknown).</summary>
    public static string Stored
    {
        get
        {
            var name = PrefStore.GetString(PrefKey, "");
            if (name.Length == 0 || Languages.IsSupported(name)) return name;
            Log.Warning($"[Settings] The stored language \"{name}\" is not supported; the default is used.");
            return "";
        }
    }

    /// <summary>Switches every text to <paramref name="name"/> and stores the choice.</summary>
    public static void Set(string name)
    {
        if (!Languages.IsSupported(name))
        {
            Log.Warning($"[Settings] There is no language \"{name}\".");
            return;
        }
        PrefStore.SetString(PrefKey, name);
        if (XLocalization.currentLanguage == name && XLocalization.localizationLoaded) return;
        XLocalization.language = name;
        Log.Info("[Languages] Language set to: " + name);
        // Drop-downs show their entries through the text table: rename them too.
        if (Engine.Core.World.HasCurrent)
            foreach (var d in Engine.Core.World.Current.FindObjectsOfType<Dropdown>(includeInactive: true)) d.RefreshCaption();
    }

    /// <summary>Chooses the language at start: the stored choice when there is one, else the settings and the system.</summary>
    public static void Start() =>
        Languages.Init(Stored, Progression.AppInfo.Instance.DefaultLanguage.ToString(), Engine.Platform.Application.SystemLanguage);

    /// <summary>Applies the stored choice, if any, after the language was chosen from the settings.</summary>
    public static void ApplyStored()
    {
        var name = Stored;
        if (name.Length > 0 && name != XLocalization.currentLanguage) XLocalization.language = name;
    }

    /// <summary>A drop-down of the languages by their own names, set to the current one.</summary>
    public static Dropdown Dropdown(RectTransform parent)
    {
        int current = Math.Max(0, Languages.IndexOf(XLocalization.currentLanguage));
        return UiBuilder.Dropdown(parent, NativeNames, current, i => Set(Languages.langMap[i]), "Language");
    }
}
