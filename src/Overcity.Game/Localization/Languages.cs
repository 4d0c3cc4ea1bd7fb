using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;

namespace Overcity.Game.Localization;

/// <summary>The languages the text table carries, and the choice of one at start.</summary>
public static class Languages
{
    /// <summary>Supported languages; a language's position plus one is its column in the text table.</summary>
    public static readonly IReadOnlyList<string> langMap =
        ["English", "Russian", "Spanish", "Chinese", "German", "French", "Portuguese", "Italian", "Japanese"];

    /// <summary>Used when neither the setting nor the system language is supported.</summary>
    public const string Fallback = "Japanese";

    public static int IndexOf(string name)
    {
        for (int i = 0; i < langMap.Count; i++)
            if (string.Equals(langMap[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static bool IsSupported(string name) => IndexOf(name) >= 0;

    /// <summary>The configured language when supported, else the system's, else the fallback.</summary>
    public static string Choose(string configured, string system)
    {
        if (IsSupported(configured)) return configured;
        if (IsSupported(system)) return system;
        return Fallback;
    }

    /// <summary>Chooses the language from the configured one (the settings') and the system's, then loads its texts.</summary>
    public static void Init(string configured, string system) => Use(Choose(configured, system));

    /// <summary>The player's own stored choice when he made one, else as the other overload chooses; one line says which.</summary>
    public static void Init(string stored, string configured, string system) =>
        Use(IsSupported(stored) ? stored : Choose(configured, system));

    private static void Use(string chosen)
    {
        XLocalization.langIndex = IndexOf(chosen);
        XLocalization.language = chosen;
        Log.Info("[Languages] Language set to: " + XLocalization.language);
    }
}
