namespace Overcity.Game.Localization;

/// <summary>Which font the labels use for each language.</summary>
public sealed class FontMap
{
    public List<LangFontPair> langfontpairs = [];

    /// <summary>A map built by the tooling: one pair per language.</summary>
    public static FontMap CreateFontMap(IEnumerable<(string lang, string font)> pairs)
    {
        var map = new FontMap();
        foreach (var (lang, font) in pairs) map.langfontpairs.Add(new LangFontPair { lang = lang, font = font });
        return map;
    }
}

public sealed class LangFontPair
{
    /// <summary>A language name as in <see cref="Languages.langMap"/>.</summary>
    public string lang = "";
    /// <summary>Resource name of the font.</summary>
    public string font = "";
}
