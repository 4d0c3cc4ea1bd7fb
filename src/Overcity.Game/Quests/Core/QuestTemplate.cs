using Overcity.Game.Theme;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.UI;
using Overcity.Game.Ui;

namespace Overcity.Game.Quests;

/// <summary>
/// One quest as the designer writes it (content/Quests/quests.json): the texts' keys, the time limit
/// (seconds; 0 = none), the enemies the offer announces, the rewards, the icon by name and the objectives
/// that decide it. <see cref="Template"/> builds the running quest object from it.
/// </summary>
public sealed record QuestTemplate
{
    public string Id { get; init; } = "quest";
    public string Name { get; init; } = "test";
    public string Descr { get; init; } = "test";
    public string EndingText { get; init; } = "test";
    public float Time { get; init; }
    public int Enemies { get; init; }
    public int Gold { get; init; }
    public int Xp { get; init; }
    public VectorIcon Icon { get; init; } = GameIcons.Quest;
    /// <summary>A registered interface template shown after a success, or null.</summary>
    public string? EndingComix { get; init; }
    public IReadOnlyList<ObjectiveSpec> Objectives { get; init; } = [];
    /// <summary>A generated city job: its root carries a <see cref="JobQuest"/> that reports to the job generator, not a quest.</summary>
    public bool IsJob { get; init; }

    private Template? template;

    /// <summary>The engine template that builds the quest: a root with <see cref="BaseQuest"/> and the objectives below it.</summary>
    public Template Template => template ??= new Template("Quest " + Id, Build);

    /// <summary>Builds the quest's object tree into <paramref name="root"/> (what the template does).</summary>
    public void Build(GameObject root)
    {
        if (IsJob)
        {
            root.AddComponent(new JobQuest { enames = Enemies });
            BuildObjectives(root);
            return;
        }
        var quest = root.AddComponent(new BaseQuest
        {
            name = Name,
            descr = Descr,
            ending_text = EndingText,
            time = Time,
            enames = Enemies,
            gold = Gold,
            xp = Xp,
            icon = Icon,
            endingComix = EndingComix is null ? null : Templates.Get(EndingComix),
        });
        quest.Source = this;
        BuildObjectives(root);
    }

    private void BuildObjectives(GameObject root)
    {
        var context = new QuestBuildContext(root);
        foreach (var objective in Objectives) QuestObjectives.Build(objective, context);
    }
}

/// <summary>
/// One objective of a quest template: its kind ("kill", "taxi", "find", ...) and its values as the file
/// gives them. Each reader keeps a safe default and says once what it did not understand.
/// </summary>
public sealed class ObjectiveSpec
{
    private readonly JsonElement values;

    public string Kind { get; }

    public ObjectiveSpec(string kind, JsonElement values)
    {
        Kind = kind;
        this.values = values.ValueKind == JsonValueKind.Object ? values.Clone() : default;
    }

    /// <summary>An objective from a JSON object's text (tests, code that authors quests).</summary>
    public static ObjectiveSpec FromJson(string kind, string json)
    {
        using var doc = JsonDocument.Parse(json);
        return new ObjectiveSpec(kind, doc.RootElement);
    }

    public bool Has(string field) => values.ValueKind == JsonValueKind.Object && values.TryGetProperty(field, out _);

    public JsonElement? Element(string field) =>
        values.ValueKind == JsonValueKind.Object && values.TryGetProperty(field, out var v) ? v : null;

    public string Text(string field, string fallback)
    {
        if (Element(field) is not { } v) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? fallback;
        Bad(field, "a text");
        return fallback;
    }

    public int Int(string field, int fallback)
    {
        if (Element(field) is not { } v) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        Bad(field, "a whole number");
        return fallback;
    }

    public float Float(string field, float fallback)
    {
        if (Element(field) is not { } v) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d)) return (float)d;
        Bad(field, "a number");
        return fallback;
    }

    public bool Flag(string field, bool fallback)
    {
        if (Element(field) is not { } v) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Bad(field, "true or false");
        return fallback;
    }

    /// <summary>The texts of an array field (a chain of places); an entry of another kind is skipped.</summary>
    public List<string> Texts(string field)
    {
        var list = new List<string>();
        if (Element(field) is not { } v) return list;
        if (v.ValueKind != JsonValueKind.Array) { Bad(field, "a list"); return list; }
        foreach (var e in v.EnumerateArray())
            if (e.ValueKind == JsonValueKind.String) list.Add(e.GetString() ?? "");
            else Bad(field, "a list of texts");
        return list;
    }

    private void Bad(string field, string wanted) =>
        Log.Warning($"[Quests] The \"{LogText.Value(Kind)}\" objective's \"{LogText.Value(field)}\" is not {wanted}; its default is kept.");

    public override string ToString() => Kind;
}

/// <summary>
/// What an objective's builder gets: the quest's root, the world, and where the city's places are.
/// Places are named as the city names them ("job spot 3", "hold area"), by kind for any one of a kind
/// ("job spot", drawn from the simulation's random stream), the nearest of a kind to the hero ("nearest
/// car park"), "hero" for the hero's feet, or "x,y,z".
/// </summary>
public sealed class QuestBuildContext(GameObject root)
{
    public GameObject Root { get; } = root;
    public World World => Root.World;

    /// <summary>A child of the quest's root at <paramref name="position"/>, named for the objective.</summary>
    public GameObject Child(string name, Vector3 position)
    {
        var go = new GameObject(World, name);
        go.Transform.SetParent(Root.Transform, worldPositionStays: false);
        go.Transform.Position = position;
        return go;
    }

    /// <summary>The point a place name stands for; the hero's feet (or the origin) with one line when unknown.</summary>
    public Vector3 Place(string spec) => QuestPlaces.Resolve(spec, World);
}

/// <summary>The builders of the objective kinds, by the name quest files use; other features add theirs.</summary>
public static class QuestObjectives
{
    public delegate void Builder(ObjectiveSpec spec, QuestBuildContext context);

    private static readonly Dictionary<string, Builder> builders = new(StringComparer.OrdinalIgnoreCase);
    private static readonly HashSet<string> reported = new(StringComparer.OrdinalIgnoreCase);

    static QuestObjectives() => RunReset.Register(nameof(QuestObjectives), () => { lock (reported) reported.Clear(); });

    /// <summary>Adds (or replaces) the builder of an objective kind.</summary>
    public static void Register(string kind, Builder build)
    {
        lock (builders) builders[kind] = build;
    }

    public static bool Has(string kind)
    {
        lock (builders) return builders.ContainsKey(kind);
    }

    public static IReadOnlyCollection<string> Kinds
    {
        get { lock (builders) return [.. builders.Keys]; }
    }

    internal static void Build(ObjectiveSpec spec, QuestBuildContext context)
    {
        Builder? build;
        lock (builders) builders.TryGetValue(spec.Kind, out build);
        if (build is null)
        {
            bool first;
            lock (reported) first = reported.Add(spec.Kind);
            if (first) Log.Warning($"[Quests] No objective of kind \"{LogText.Value(spec.Kind)}\"; the quest goes without it.");
            return;
        }
        build(spec, context);
    }
}

/// <summary>Turns a place's name into a point of the loaded city.</summary>
public static class QuestPlaces
{
    public const string Hero = "hero";
    /// <summary>"nearest job spot": the place of that kind nearest the hero as the quest is built.</summary>
    public const string NearestPrefix = "nearest ";

    public static Vector3 Resolve(string spec, World world)
    {
        var text = (spec ?? "").Trim();
        if (text.Equals(Hero, StringComparison.OrdinalIgnoreCase)) return HeroFeet(world);
        if (TryPoint(text, out var point)) return point;
        var places = City.CityLevel.Current?.Layout.Places;
        if (places is not null)
        {
            if (places.Find(text) is { } exact) return exact.Position;
            if (text.StartsWith(NearestPrefix, StringComparison.OrdinalIgnoreCase))
            {
                var kindName = text[NearestPrefix.Length..].Trim();
                foreach (var kind in Enum.GetValues<City.PlaceKind>())
                    if (string.Equals(KindName(kind), kindName, StringComparison.OrdinalIgnoreCase)
                        && places.Nearest(kind, HeroFeet(world)) is { } near) return near.Position;
            }
            foreach (var kind in Enum.GetValues<City.PlaceKind>())
            {
                if (!string.Equals(KindName(kind), text, StringComparison.OrdinalIgnoreCase)) continue;
                var all = places.OfKind(kind);
                if (all.Count > 0) return all[world.Random.Simulation.Range(0, all.Count)].Position;
            }
        }
        Log.Warning($"[Quests] No place \"{LogText.Value(text)}\" in this city; the hero's position is used.");
        return HeroFeet(world);
    }

    /// <summary>Whether <paramref name="spec"/> names a point of a city with these places (what a quest file may say).</summary>
    public static bool Known(string spec, City.CityPlaces places)
    {
        var text = (spec ?? "").Trim();
        if (text.Equals(Hero, StringComparison.OrdinalIgnoreCase) || TryPoint(text, out _) || places.Find(text) is not null) return true;
        if (text.StartsWith(NearestPrefix, StringComparison.OrdinalIgnoreCase)) text = text[NearestPrefix.Length..].Trim();
        foreach (var kind in Enum.GetValues<City.PlaceKind>())
            if (string.Equals(KindName(kind), text, StringComparison.OrdinalIgnoreCase) && places.OfKind(kind).Count > 0) return true;
        return false;
    }

    /// <summary>"JobSpot" → "job spot": the names the city gives its places, without their numbers.</summary>
    public static string KindName(City.PlaceKind kind)
    {
        var s = kind.ToString();
        var b = new System.Text.StringBuilder(s.Length + 4);
        for (int i = 0; i < s.Length; i++)
        {
            if (i > 0 && char.IsUpper(s[i])) b.Append(' ');
            b.Append(char.ToLowerInvariant(s[i]));
        }
        return b.ToString();
    }

    private static bool TryPoint(string text, out Vector3 point)
    {
        point = default;
        var parts = text.Split(',');
        if (parts.Length != 3) return false;
        var n = new float[3];
        for (int i = 0; i < 3; i++)
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out n[i]) || !float.IsFinite(n[i])) return false;
        point = new Vector3(n[0], n[1], n[2]);
        return true;
    }

    private static Vector3 HeroFeet(World world) =>
        Overcity.Game.Hero.CharParameters.inst is { } p && p.IsAlive() && p.World == world ? p.Transform.Position : Vector3.Zero;
}
