using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;

namespace Overcity.Game.Localization;

/// <summary>
/// Every text the player reads, looked up by key in the column of the current language.
/// A missing key reads as the key itself, so a gap in the table shows up on screen instead of crashing.
/// </summary>
public static class XLocalization
{
    static XLocalization() => RunReset.Register(nameof(XLocalization), static () => Reset());

    public const string MissingKeyWarning = "[Localization] Could not find the key ";
    public const string NotFoundWarning = "[Localization] Localization not found: ";

    /// <summary>Resource name of the text table.</summary>
    public static string filePath = "Localization/loc";

    private static readonly OrderedDictionary<string, string> dictionary = new(StringComparer.Ordinal);
    private static readonly List<GameObject> rememberedLabels = [];
    private static readonly HashSet<GameObject> rememberedSet = new(ReferenceEqualityComparer.Instance);

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public static bool localizationLoaded { get; private set; }
    #pragma warning restore IDE1006

    /// <summary>True once a load found no table for the current language; cleared by a language change or <see cref="Load"/>.</summary>
    private static bool loadFailed;

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    /// <summary>The name given by the last language change.</summary>
    public static string currentLanguage { get; private set; } = Languages.Fallback;
    #pragma warning restore IDE1006

    private static int index = Languages.IndexOf(Languages.Fallback);

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    /// <summary>Position in <see cref="Languages.langMap"/>; the table column read is one more.</summary>
    public static int langIndex
    #pragma warning restore IDE1006
    {
        get => index;
        set
        {
            if (value < 0 || value >= Languages.langMap.Count)
            {
                Log.Warning($"[Localization] No language at index {value}; keeping {Languages.langMap[index]}.");
                return;
            }
            index = value;
        }
    }

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    /// <summary>
    /// The chosen language. Setting it reloads the table and refills every label that asked for a text.
    /// A supported name also moves the column to that language so texts and name never disagree.
    /// </summary>
    public static string language
    #pragma warning restore IDE1006
    {
        get => currentLanguage;
        set
        {
            int named = Languages.IndexOf(value);
            if (named >= 0) index = named;
            localizationLoaded = false;
            loadFailed = false;
            LoadTable();
            Relocalize();
            currentLanguage = value;
        }
    }

    /// <summary>Keys of the loaded table, in table order.</summary>
    public static IEnumerable<string> Keys => dictionary.Keys;

    /// <summary>Loads the table if it is not loaded (and retries one that was missing).</summary>
    public static void Load()
    {
        loadFailed = false;
        if (!localizationLoaded) LoadTable();
    }

    /// <summary>The text of <paramref name="key"/>, or the key itself when the table or the key is missing.</summary>
    public static string Get(string key)
    {
        EnsureLoaded();
        if (!localizationLoaded) return key;
        return dictionary.TryGetValue(key, out var text) ? text : key;
    }

    /// <summary>
    /// The text for a label. The label is remembered (once) so a language change refills it; a missing or
    /// empty text is shown as its key with a warning.
    /// </summary>
    public static string Get(GameObject label, string key)
    {
        if (label is not null && rememberedSet.Add(label)) Remember(label);
        EnsureLoaded();
        if (!localizationLoaded) return key;
        if (dictionary.TryGetValue(key, out var text) && text.Length > 0) return text;
        Log.Warning(MissingKeyWarning + key);
        return key;
    }

    /// <summary>Sets the text of a key; an existing key keeps its place, a new one goes last.</summary>
    public static void Set(string key, string value)
    {
        EnsureLoaded();
        dictionary[key] = value;
    }

    /// <summary>The font the map gives the current language, or null when it has none.</summary>
    public static string? GetCurrentFont(FontMap? fontMap)
    {
        EnsureLoaded();
        if (fontMap?.langfontpairs is null) return null;
        foreach (var pair in fontMap.langfontpairs)
            if (pair is not null && string.Equals(pair.lang, language, StringComparison.Ordinal)) return pair.font;
        return null;
    }

    /// <summary>Forgets the table, the labels and the language (a new run in the same process, tests).</summary>
    public static void Reset()
    {
        dictionary.Clear();
        rememberedLabels.Clear();
        rememberedSet.Clear();
        pruneAt = 256;
        localizationLoaded = false;
        loadFailed = false;
        currentLanguage = Languages.Fallback;
        index = Languages.IndexOf(Languages.Fallback);
        filePath = DefaultFilePath;
    }

    private const string DefaultFilePath = "Localization/loc";

    private static int pruneAt = 256;

    /// <summary>Drops the labels of scenes that are gone, so an unloaded level is not held through its texts.</summary>
    public static void ForgetGoneLabels()
    {
        rememberedLabels.RemoveAll(l => !l.IsAlive() && rememberedSet.Remove(l));
        pruneAt = Math.Max(256, rememberedLabels.Count * 2);
    }

    private static void Remember(GameObject label)
    {
        rememberedLabels.Add(label);
        if (rememberedLabels.Count < pruneAt) return;
        // Destroyed labels are skipped anyway; dropping them keeps menus rebuilt all evening from piling up.
        rememberedLabels.RemoveAll(l => !l.IsAlive() && rememberedSet.Remove(l));
        pruneAt = Math.Max(256, rememberedLabels.Count * 2);
    }

    /// <summary>How many labels are remembered for re-localisation.</summary>
    internal static int RememberedCount => rememberedLabels.Count;

    private static void EnsureLoaded()
    {
        // A missing table is reported once per language, not on every lookup of every frame.
        if (!localizationLoaded && !loadFailed) LoadTable();
    }

    private static void LoadTable()
    {
        dictionary.Clear();
        string? text = null;
        try
        {
            if (Resources.Exists(filePath)) text = Resources.LoadText(filePath);
        }
        catch (Exception e)
        {
            Log.Warning($"[Localization] Could not read {filePath}: {e.Message}");
        }
        if (text is null)
        {
            Log.Warning(NotFoundWarning + filePath);
            loadFailed = true;
            return;
        }
        TextTable.Read(text, index + 1, dictionary);
        // Each feature keeps its texts in a table of its own beside the main one ("loc-quests.txt"), same
        // columns; a key the main table already has keeps the main table's text.
        if (filePath == DefaultFilePath)
            foreach (var extra in Resources.TextNames("Localization", "loc-"))
                if (Resources.LoadText(extra) is { } more) TextTable.Read(more, index + 1, dictionary);
        localizationLoaded = true;
        // Empty, damaged or without this language's column: every text would show its key, so say it once.
        if (dictionary.Count == 0)
            Log.Warning($"[Localization] The text table \"{filePath}\" is unusable for {Languages.langMap[index]}: it holds no texts for it (empty or damaged); texts show their keys.");
    }

    private static void Relocalize()
    {
        // Index loop: a label that refills may create further labels.
        for (int i = 0; i < rememberedLabels.Count; i++)
        {
            var label = rememberedLabels[i];
            if (!label.IsAlive()) continue;
            label.GetComponent<ILocalizedLabel>()?.LoadKey();
        }
    }
}

/// <summary>A label that fills its text from a key; refilled when the language changes.</summary>
public interface ILocalizedLabel
{
    void LoadKey();
}
