using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;

namespace Overcity.Game.Localization;

/// <summary>Gives every text label the font the font map names for the current language.</summary>
public sealed class FontsManager : Behaviour
{
    /// <summary>Resource name of the game's font map.</summary>
    public const string FontMapResource = "settings/FontMap";

    public FontMap? fontMap;
    /// <summary>Labels whose font must stay as it is.</summary>
    public List<Text> ignoredTexts = [];

    protected override void Start()
    {
        fontMap ??= LoadFontMap();
        ChangeFont();
    }

    public void ChangeFont()
    {
        var font = XLocalization.GetCurrentFont(fontMap);
        if (font is null)
        {
            // Once per pass, not once per label: the answer is the same for all of them.
            Log.Error("Font for current language not found. Current language is " + XLocalization.language);
            return;
        }
        foreach (var label in Text.GetAll())
            if (!ignoredTexts.Contains(label)) label.Font = font;
    }

    /// <summary>
    /// The font file the map names for the current language ("fonts/X" is "fonts/X.ttf"), which the window
    /// draws all text with; null when the map names none.
    /// </summary>
    public static string? FontFileFor()
    {
        var font = XLocalization.GetCurrentFont(LoadFontMap());
        if (string.IsNullOrWhiteSpace(font)) return null;
        return Path.HasExtension(font) ? font : font + ".ttf";
    }

    /// <summary>The font map of the content, or null (with a log line) when it is missing or unreadable.</summary>
    public static FontMap? LoadFontMap()
    {
        if (!Resources.Exists(FontMapResource))
        {
            Log.Warning($"[Localization] No font map at \"{FontMapResource}\".");
            return null;
        }
        var map = Resources.LoadJson<FontMap>(FontMapResource);
        if (map is null) return null;
        // A list written as null means the defaults: no language has a font of its own.
        if (map.langfontpairs is null)
        {
            Log.Warning($"[Localization] The font map \"{FontMapResource}\" has no list of fonts (null); every language uses the default font.");
            map.langfontpairs = [];
        }
        map.langfontpairs.RemoveAll(p => p is null);
        return map;
    }
}
