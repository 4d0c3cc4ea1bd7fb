using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;

namespace Overcity.Game.City.People;

/// <summary>One catalogue entry: the kind of person and the template that builds one (its name is the key).</summary>
public sealed class NpcItem
{
    public NpcTypes.NpcType npcType;
    public required Template npcTemplate;
}

/// <summary>
/// The catalogue of every person the city can create. Designers list the entries in
/// "content/Resources/NpcAsset.json" as pairs of a kind and a template name; names the game does not
/// know are reported and left out, so the rest of the catalogue still works.
/// </summary>
public sealed class NpcAsset
{
    static NpcAsset() => RunReset.Register<NpcAsset>(static () => instance = null);

    public const string NpcAssetPath = "Resources";
    public const string NpcAssetName = "NpcAsset";
    public const string NpcAssetExtension = ".asset";

    public const string NoSuchName = "There is no Npc with such name.";
    public const string NoSuchType = "There is no Npc with such type.";
    public const string NoNpc = "There is no Npc.";
    public const string TooManyWithName = "There are too many Npcs with such name. Returning the first one.";

    public readonly List<NpcItem> Npcs = [];

    private static NpcAsset? instance;

    /// <summary>The catalogue, read from the game's data on first use; an empty one when that is missing.</summary>
    public static NpcAsset Instance => instance ??= Load(NpcAssetPath + "/" + NpcAssetName, City.People.NpcTemplates.Find);

    /// <summary>Puts a catalogue in place (tests, or a scene that brings its own), or forgets it with null.</summary>
    public static void SetInstance(NpcAsset? asset) => instance = asset;

    /// <summary>The file's shape: entries of a kind name and a template name.</summary>
    public sealed class Entry
    {
        #pragma warning disable IDE1006 // names the game's stored data and callers rely on
        public string? npcType { get; set; }
        public string? template { get; set; }
        #pragma warning restore IDE1006
    }

    public sealed class File
    {
        public List<Entry>? Npcs { get; set; }
    }

    /// <summary>
    /// Reads the catalogue resource; bad entries are logged one by one and skipped. A kind of person the
    /// built-in catalogue has and the file lists none of (no passers-by, say) is named once and taken from
    /// the built-in catalogue, so the city never runs short of a kind it spawns; a file that is missing or
    /// unreadable (already said) gives the built-in catalogue whole.
    /// </summary>
    public static NpcAsset Load(string resourceName, Func<string, Template?> templateByName)
    {
        var asset = new NpcAsset();
        if (!Resources.Exists(resourceName))
        {
            Log.Warning($"[{NpcAssetName}] No catalogue \"{resourceName}\" was found; the built-in catalogue is used.");
            asset.AddBuiltIn(templateByName, _ => true);
            return asset;
        }
        var file = Resources.LoadJson<File>(resourceName);
        if (file?.Npcs is null)
        {
            // An unreadable file has had its line; a readable one without a list gets one here.
            if (file is not null) Log.Warning($"[{NpcAssetName}] The catalogue \"{resourceName}\" has no list of people (\"Npcs\"); the built-in catalogue is used.");
            asset.AddBuiltIn(templateByName, _ => true);
            return asset;
        }
        foreach (var e in file.Npcs)
        {
            if (e is null) continue;
            if (!Enum.TryParse<NpcTypes.NpcType>(e.npcType, ignoreCase: false, out var type) || !Enum.IsDefined(type) || int.TryParse(e.npcType, out _))
            {
                Log.Error($"[{NpcAssetName}] Entry \"{LogText.Value(e.template)}\" has an unknown kind \"{LogText.Value(e.npcType)}\"; it is left out.");
                continue;
            }
            var template = string.IsNullOrEmpty(e.template) ? null : templateByName(e.template);
            if (template is null)
            {
                Log.Error($"[{NpcAssetName}] No template is called \"{LogText.Value(e.template)}\"; the entry is left out.");
                continue;
            }
            asset.Npcs.Add(new NpcItem { npcType = type, npcTemplate = template });
        }
        var missing = BuiltInKinds.Where(k => !asset.Npcs.Exists(n => n.npcType == k)).ToList();
        if (missing.Count > 0)
        {
            Log.Warning($"[{NpcAssetName}] The catalogue \"{resourceName}\" lists no {string.Join(", no ", missing)}; the built-in ones are used for {(missing.Count == 1 ? "that kind" : "those kinds")}.");
            asset.AddBuiltIn(templateByName, missing.Contains);
        }
        return asset;
    }

    /// <summary>The kinds of person the game itself defines, in the order it defines them.</summary>
    private static IEnumerable<NpcTypes.NpcType> BuiltInKinds => NpcKinds.All.Select(k => k.Type).Distinct();

    private void AddBuiltIn(Func<string, Template?> templateByName, Func<NpcTypes.NpcType, bool> wanted)
    {
        foreach (var kind in NpcKinds.All)
            if (wanted(kind.Type) && templateByName(kind.Name) is { } template)
                Npcs.Add(new NpcItem { npcType = kind.Type, npcTemplate = template });
    }

    /// <summary>The template of that exact name (ordinal); the first one when several share it.</summary>
    public Template GetExactNpc(string npcName)
    {
        Template? first = null;
        int found = 0;
        foreach (var item in Npcs)
        {
            if (!string.Equals(item.npcTemplate.Name, npcName, StringComparison.Ordinal)) continue;
            first ??= item.npcTemplate;
            found++;
        }
        if (first is null) throw new InvalidOperationException(NoSuchName);
        if (found > 1) Log.Info(TooManyWithName);
        return first;
    }

    /// <summary>A random template of the kind, or of any kind for <see cref="NpcTypes.NpcType.none"/>.</summary>
    public Template GetRandomNpc(NpcTypes.NpcType requiredType)
    {
        var random = PeopleRandom.Of(World.Current);
        if (requiredType != NpcTypes.NpcType.none)
        {
            int count = 0;
            foreach (var item in Npcs) if (item.npcType == requiredType) count++;
            if (count == 0) throw new InvalidOperationException(NoSuchType);
            int pick = random.Range(0, count);
            foreach (var item in Npcs)
                if (item.npcType == requiredType && pick-- == 0) return item.npcTemplate;
        }
        if (Npcs.Count == 0) throw new InvalidOperationException(NoNpc);
        return Npcs[random.Range(0, Npcs.Count)].npcTemplate;
    }
}
