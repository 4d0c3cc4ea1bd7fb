/*
 * Turns XML text into achievement definitions and level-curve settings, and turns those back into
 * XML text. Both readers go through ParseDocument, which checks the nesting in one streaming pass
 * before it builds a tree. They then match children by name and pass numbers, flags and methods to
 * small converters that fall back to the value already held. Broken input is logged under the
 * given source name and ends in an empty list or default settings. The writers take element names
 * from the same field names, so those names are the file format. Nothing is kept between calls,
 * and no file is opened here: callers bring and receive strings.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Overcity.Engine.Diagnostics;

namespace Overcity.Game.Progression;

/// <summary>
/// Reads and writes the achievement list and the level curve. Each record is an element with one child
/// per field; unknown children are ignored and a missing or unreadable one keeps the default. Numbers are
/// read the same way whatever the player's regional settings.
/// </summary>
public static class AchievementData
{
    /// <summary>
    /// The readers compare these names exactly, case included, and the writers emit them. Changing
    /// a root name makes existing files refused with a warning; changing an inner element name
    /// makes their records drop out without one.
    /// </summary>
    public const string AchievementListRoot = "ArrayOfAchievement";
    public const string AchievementElement = "Achievement";
    public const string LevelElement = "AchievementLevel";
    public const string LevelsRoot = "PlayerLevelsInfo";

    /// <summary>
    /// Shared by the depth check and the tree load, so both passes keep the same limits. A DTD or a
    /// text over the character limit raises XmlException, which ParseDocument turns into a warning
    /// and null.
    /// </summary>
    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        MaxCharactersInDocument = 4_000_000,
    };

    /// <summary>
    /// How deep elements may nest. The files need four levels; a file nested far deeper is damaged or
    /// hostile, and building a tree of it would stall the start.
    /// </summary>
    public const int MaxDepth = 32;

    /// <summary>Parses XML text safely (no DTDs, no outside references, bounded depth); null with a log line when broken.</summary>
    public static XDocument? ParseDocument(string text, string source)
    {
        // Covers both passes, because the depth check parses too and throws on malformed XML. An
        // empty text also lands in the catch, as it has no root element. A null text is not
        // covered: StringReader throws ArgumentNullException, which the filter lets through.
        try
        {
            // Must come before XDocument.Load, since the limit is there to keep an overly deep
            // tree from being built. The price is that a good text is parsed twice.
            if (!WithinDepth(text))
            {
                Log.Error($"[Achievements] \"{source}\" is nested more than {MaxDepth} levels deep; it is not read, using defaults.");
                return null;
            }
            using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
            return XDocument.Load(reader);
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException)
        {
            Log.Warning($"[Achievements] \"{source}\" is not valid XML ({e.Message}); using defaults.");
            return null;
        }
    }

    /// <summary>Streams through the text and stops at the first element deeper than <see cref="MaxDepth"/>.</summary>
    private static bool WithinDepth(string text)
    {
        // A reader only moves forward, so this pass needs its own; ParseDocument opens a second
        // one from the start of the text.
        using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
        // The root element has depth 0, so 32 nested elements (depths 0 to 31) pass and a 33rd, at
        // depth 32, is refused. Returning there leaves the rest of the text unparsed, so later
        // syntax errors go unreported.
        while (reader.Read())
            if (reader.NodeType == XmlNodeType.Element && reader.Depth >= MaxDepth) return false;
        return true;
    }

    public static List<Achievement> ReadAchievements(string text, string source)
    {
        var list = new List<Achievement>();
        var doc = ParseDocument(text, source);
        var root = doc?.Root;
        // ParseDocument has already logged the reason, so the caller just gets an empty list, not
        // null.
        if (root is null) return list;
        // LocalName leaves out any namespace, so a root with an xmlns attribute is still
        // recognised.
        if (root.Name.LocalName != AchievementListRoot)
        {
            Log.Warning($"[Achievements] \"{source}\" starts with <{root.Name.LocalName}>, not <{AchievementListRoot}>; no achievements loaded.");
            return list;
        }
        // Achievements keep their document order. Ids are not compared, so two records with the
        // same id both enter the list and share the same preference store entries.
        foreach (var element in root.Elements())
            if (element.Name.LocalName == AchievementElement) list.Add(ReadAchievement(element, source));
        return list;
    }

    public static PlayerLevelsInfo ReadLevels(string text, string source)
    {
        // Starts from the defaults and overwrites only what the file supplies, so a partial file
        // still gives a complete curve.
        var info = new PlayerLevelsInfo();
        var root = ParseDocument(text, source)?.Root;
        if (root is null) return info;
        if (root.Name.LocalName != LevelsRoot)
        {
            Log.Warning($"[Achievements] \"{source}\" starts with <{root.Name.LocalName}>, not <{LevelsRoot}>; using the default level curve.");
            return info;
        }
        foreach (var e in root.Elements())
        {
            switch (e.Name.LocalName)
            {
                // The names come from nameof, so renaming a field also renames its element, and
                // values under the old name in existing files are then ignored without a warning.
                // The fallback is the current value, not the default: a 3 followed by a second,
                // unreadable levelAMod stays 3.
                case nameof(PlayerLevelsInfo.levelAMod): info.levelAMod = Int(e, source, info.levelAMod); break;
                case nameof(PlayerLevelsInfo.levelBMod): info.levelBMod = Int(e, source, info.levelBMod); break;
                case nameof(PlayerLevelsInfo.levelCMod): info.levelCMod = Int(e, source, info.levelCMod); break;
                case nameof(PlayerLevelsInfo.levelZMod): info.levelZMod = Int(e, source, info.levelZMod); break;
                case nameof(PlayerLevelsInfo.levelPow): info.levelPow = Int(e, source, info.levelPow); break;
                case nameof(PlayerLevelsInfo.goldAMod): info.goldAMod = Int(e, source, info.goldAMod); break;
                case nameof(PlayerLevelsInfo.goldBMod): info.goldBMod = Int(e, source, info.goldBMod); break;
                case nameof(PlayerLevelsInfo.goldCMod): info.goldCMod = Int(e, source, info.goldCMod); break;
                case nameof(PlayerLevelsInfo.goldZMod): info.goldZMod = Int(e, source, info.goldZMod); break;
                case nameof(PlayerLevelsInfo.goldPow): info.goldPow = Int(e, source, info.goldPow); break;
                case nameof(PlayerLevelsInfo.levelExpA): info.levelExpA = Int(e, source, info.levelExpA); break;
            }
        }
        return info;
    }

    private static Achievement ReadAchievement(XElement element, string source)
    {
        var a = new Achievement();
        foreach (var e in element.Elements())
        {
            switch (e.Name.LocalName)
            {
                // Texts are taken as they stand, without trimming. Spaces around an id therefore
                // become part of its preference store keys, and changing an id detaches the
                // progress saved under the old one.
                case nameof(Achievement.id): a.id = e.Value; break;
                case nameof(Achievement.name): a.name = e.Value; break;
                case nameof(Achievement.description): a.description = e.Value; break;
                case nameof(Achievement.maxProgress): a.maxProgress = Int(e, source, a.maxProgress); break;
                case nameof(Achievement.rewardedXP): a.rewardedXP = Int(e, source, a.rewardedXP); break;
                case nameof(Achievement.rewardedGold): a.rewardedGold = Int(e, source, a.rewardedGold); break;
                case nameof(Achievement.repeated): a.repeated = Bool(e, source, a.repeated); break;
                case nameof(Achievement.calculatingMethod): a.calculatingMethod = Method(e, source, a.calculatingMethod); break;
                // Replaces the whole list, so if the element appears twice only the last one
                // counts.
                case nameof(Achievement.achLevels): a.achLevels = ReadLevelList(e, source); break;
                case nameof(Achievement.progressAMod): a.progressAMod = Int(e, source, a.progressAMod); break;
                case nameof(Achievement.progressBMod): a.progressBMod = Int(e, source, a.progressBMod); break;
                case nameof(Achievement.progressCMod): a.progressCMod = Int(e, source, a.progressCMod); break;
                case nameof(Achievement.progressZMod): a.progressZMod = Int(e, source, a.progressZMod); break;
                case nameof(Achievement.progressPow): a.progressPow = Int(e, source, a.progressPow); break;
                case nameof(Achievement.goldAMod): a.goldAMod = Int(e, source, a.goldAMod); break;
                case nameof(Achievement.goldBMod): a.goldBMod = Int(e, source, a.goldBMod); break;
                case nameof(Achievement.goldCMod): a.goldCMod = Int(e, source, a.goldCMod); break;
                case nameof(Achievement.goldZMod): a.goldZMod = Int(e, source, a.goldZMod); break;
                case nameof(Achievement.goldPow): a.goldPow = Int(e, source, a.goldPow); break;
                case nameof(Achievement.xpAMod): a.xpAMod = Int(e, source, a.xpAMod); break;
                case nameof(Achievement.xpBMod): a.xpBMod = Int(e, source, a.xpBMod); break;
                case nameof(Achievement.xpCMod): a.xpCMod = Int(e, source, a.xpCMod); break;
                case nameof(Achievement.xpZMod): a.xpZMod = Int(e, source, a.xpZMod); break;
                case nameof(Achievement.xpPow): a.xpPow = Int(e, source, a.xpPow); break;
                // "rewardReceived" may appear in older files; the claim flag lives only in the preference store.
            }
        }
        return a;
    }

    private static List<AchievementLevel> ReadLevelList(XElement list, string source)
    {
        var levels = new List<AchievementLevel>();
        foreach (var item in list.Elements())
        {
            // Skipped elements take up no position in the list, which matters because Achievement
            // picks its target by index.
            if (item.Name.LocalName != LevelElement) continue;
            var level = new AchievementLevel();
            foreach (var e in item.Elements())
            {
                switch (e.Name.LocalName)
                {
                    case nameof(AchievementLevel.progress): level.progress = Int(e, source, level.progress); break;
                    case nameof(AchievementLevel.gold): level.gold = Int(e, source, level.gold); break;
                    case nameof(AchievementLevel.xp): level.xp = Int(e, source, level.xp); break;
                }
            }
            // Added even when some fields were missing or unreadable; those stay 0. Dropping such
            // an entry would shift the later ones: with a bad gold in the second of three entries,
            // level 1 pays 0 gold and level 2 still reads the third entry.
            levels.Add(level);
        }
        return levels;
    }

    private static int Int(XElement e, string source, int fallback)
    {
        // Only digits with an optional leading sign pass, after trimming: " -5 " gives -5, while
        // "1,000", "1.5", an empty element and 3000000000 (beyond int) keep the fallback. Ranges
        // are not checked, so a negative number is accepted.
        if (int.TryParse(e.Value.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return value;
        Log.Warning($"[Achievements] <{e.Name.LocalName}> in \"{source}\" holds \"{Shorten(e.Value)}\", not a whole number; keeping {fallback}.");
        return fallback;
    }

    private static bool Bool(XElement e, string source, bool fallback)
    {
        // Accepts just the four spellings XML Schema allows for a boolean. Case counts, so "True"
        // keeps the fallback.
        switch (e.Value.Trim())
        {
            case "true": case "1": return true;
            case "false": case "0": return false;
        }
        Log.Warning($"[Achievements] <{e.Name.LocalName}> in \"{source}\" holds \"{Shorten(e.Value)}\", not true or false; keeping {(fallback ? "true" : "false")}.");
        return fallback;
    }

    private static Achievement.CalculatingMethod Method(XElement e, string source, Achievement.CalculatingMethod fallback)
    {
        // Matches the names, not the numbers behind them: "FUNCTION" is read, but "1" and
        // "function" keep the fallback.
        switch (e.Value.Trim())
        {
            case nameof(Achievement.CalculatingMethod.MANUAL): return Achievement.CalculatingMethod.MANUAL;
            case nameof(Achievement.CalculatingMethod.FUNCTION): return Achievement.CalculatingMethod.FUNCTION;
        }
        Log.Warning($"[Achievements] <{e.Name.LocalName}> in \"{source}\" holds \"{Shorten(e.Value)}\", not MANUAL or FUNCTION; keeping {fallback}.");
        return fallback;
    }

    /// <summary>
    /// Keeps a damaged value from flooding the log: 40 characters pass unchanged, 41 or more become
    /// the first 40 plus an ellipsis.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    // --- writing -----------------------------------------------------------------------

    public static string WriteAchievements(IEnumerable<Achievement> achievements)
    {
        var root = new XElement(AchievementListRoot);
        foreach (var a in achievements)
        {
            // Writes every field ReadAchievement knows, defaults included, so a later change of a
            // default does not alter files already written. A new field needs both an entry here
            // and a case there, or it is lost on a round trip. Progress, claim flag and level are
            // left out because they belong to the player, not the definition.
            root.Add(new XElement(AchievementElement,
                new XElement(nameof(a.id), a.id),
                new XElement(nameof(a.name), a.name),
                new XElement(nameof(a.description), a.description),
                Number(nameof(a.maxProgress), a.maxProgress),
                Number(nameof(a.rewardedXP), a.rewardedXP),
                Number(nameof(a.rewardedGold), a.rewardedGold),
                new XElement(nameof(a.repeated), a.repeated ? "true" : "false"),
                new XElement(nameof(a.calculatingMethod), a.calculatingMethod.ToString()),
                new XElement(nameof(a.achLevels), a.achLevels.Select(l => new XElement(LevelElement,
                    Number(nameof(l.progress), l.progress), Number(nameof(l.gold), l.gold), Number(nameof(l.xp), l.xp)))),
                Number(nameof(a.progressAMod), a.progressAMod), Number(nameof(a.progressBMod), a.progressBMod),
                Number(nameof(a.progressCMod), a.progressCMod), Number(nameof(a.progressZMod), a.progressZMod),
                Number(nameof(a.progressPow), a.progressPow),
                Number(nameof(a.goldAMod), a.goldAMod), Number(nameof(a.goldBMod), a.goldBMod),
                Number(nameof(a.goldCMod), a.goldCMod), Number(nameof(a.goldZMod), a.goldZMod),
                Number(nameof(a.goldPow), a.goldPow),
                Number(nameof(a.xpAMod), a.xpAMod), Number(nameof(a.xpBMod), a.xpBMod),
                Number(nameof(a.xpCMod), a.xpCMod), Number(nameof(a.xpZMod), a.xpZMod),
                Number(nameof(a.xpPow), a.xpPow)));
        }
        return Serialize(root);
    }

    /// <summary>
    /// Pairs with the switch in ReadLevels: a field written here without a case there is ignored on
    /// reading and returns to its default.
    /// </summary>
    public static string WriteLevels(PlayerLevelsInfo i) => Serialize(new XElement(LevelsRoot,
        Number(nameof(i.levelAMod), i.levelAMod), Number(nameof(i.levelBMod), i.levelBMod),
        Number(nameof(i.levelCMod), i.levelCMod), Number(nameof(i.levelZMod), i.levelZMod),
        Number(nameof(i.levelPow), i.levelPow),
        Number(nameof(i.goldAMod), i.goldAMod), Number(nameof(i.goldBMod), i.goldBMod),
        Number(nameof(i.goldCMod), i.goldCMod), Number(nameof(i.goldZMod), i.goldZMod),
        Number(nameof(i.goldPow), i.goldPow), Number(nameof(i.levelExpA), i.levelExpA)));

    /// <summary>
    /// Invariant formatting matches what Int parses, so a negative number reads back under any
    /// regional settings.
    /// </summary>
    private static XElement Number(string name, int value) => new(name, value.ToString(CultureInfo.InvariantCulture));

    private static string Serialize(XElement root)
    {
        // The encoding object omits the byte order mark, which would otherwise survive the
        // decoding below as an invisible first character of the string.
        var settings = new XmlWriterSettings { Indent = true, Encoding = new UTF8Encoding(false), OmitXmlDeclaration = false };
        // Goes through bytes so that the XML declaration says utf-8; a writer over a string would
        // declare utf-16.
        using var buffer = new MemoryStream();
        // The inner using disposes the writer, and so flushes it, before the buffer is read;
        // without that the end of the document could be missing.
        using (var writer = XmlWriter.Create(buffer, settings)) new XDocument(root).Save(writer);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
