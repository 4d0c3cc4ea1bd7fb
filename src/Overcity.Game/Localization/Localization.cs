using Overcity.Engine.Core;
using Overcity.Engine.Storage;

namespace Overcity.Game.Localization;

/// <summary>
/// The older key table, read by column. Nothing fills it in this game, so every lookup returns its key;
/// it stays for the labels built on it.
/// </summary>
public sealed class Localization
{
    static Localization() => RunReset.Register<Localization>(static () => Reset());

    public const int KEY = 0, RU = 1, EN = 2, IT = 3, ES = 4, PO = 5, JP = 6, CN = 7, DE = 8, FR = 9, KR = 10, BR = 11, PL = 12, TW = 13;

    /// <summary>Resource with the language code of this table.</summary>
    public const string LanguageCodeResource = "localization/loc.txt";

    public static readonly int[] langs = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13];
    public static readonly string[] langMap = ["", "ru", "en", "it", "es", "po", "jp", "cn", "de", "fr", "kr", "br", "pl", "tw"];
    private static readonly string[] ShortNames = ["", "РУС", "EN", "IT", "ES", "PO", "JP", "CN", "DE", "FR", "KR", "BR", "PL", "TW"];

    /// <summary>Rows of cells; cell 0 is the key.</summary>
    public static readonly List<List<string>> dictionary = [];

    private static Localization? instance;
    public static Localization Instance => instance ??= new Localization();

    /// <summary>The column read.</summary>
    public int lang;
    private List<string>? lastFound;

    private Localization() => lang = ColumnOf(ReadLanguageCode());

    /// <summary>The column for a language code ("ko" reads as "kr", "ch" as "cn"); English when unknown.</summary>
    public static int ColumnOf(string? code)
    {
        if (code is null) return EN;
        var c = code.ToLowerInvariant();
        if (c == "ko") c = "kr";
        else if (c == "ch") c = "cn";
        int index = Array.IndexOf(langMap, c);
        return index > 0 ? index : EN;
    }

    private static string? ReadLanguageCode()
    {
        // The resource name carries its extension; a missing one means English.
        if (!Resources.Exists(LanguageCodeResource)) return null;
        var bytes = Resources.LoadBytes(LanguageCodeResource);
        return bytes is null ? null : System.Text.Encoding.UTF8.GetString(bytes).Trim();
    }

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public string getText(string key)
    #pragma warning restore IDE1006
    {
        if (lastFound is { } row && row.Count > lang && row[0] == key) return row[lang];
        lastFound = null;
        foreach (var r in dictionary)
        {
            if (r.Count > lang && r[0] == key)
            {
                lastFound = r;
                break;
            }
        }
        return lastFound is { } found && !string.IsNullOrEmpty(found[lang]) ? found[lang] : key;
    }

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public static string getLangNameById(int id) => id >= 1 && id < ShortNames.Length ? ShortNames[id] : "EN";

    public static int getLangIndexById(int id) => Array.IndexOf(langs, id);

    public void determineSystemLanguage() => lang = EN;
    #pragma warning restore IDE1006

    /// <summary>Forgets the singleton (tests).</summary>
    internal static void Reset()
    {
        instance = null;
        dictionary.Clear();
    }
}
