using Overcity.Game.Theme;
using System.Text.Json;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Data;
using Overcity.Game.Ui;

namespace Overcity.Game.Quests;

/// <summary>
/// The quests of the city as the designer wrote them: the story in play order, the repeatable quests,
/// the two generated jobs and the pause between offers. Read from content/Quests/quests.json by one
/// reader; a missing or damaged file, quest or field is reported in one line and its default kept.
/// </summary>
public sealed class QuestCatalogue
{
    public const string ResourceName = "Quests/quests";
    public const float DefaultInterval = 12f;
    /// <summary>Time limits from an hour up would show wrongly on the timer (it drops hours): they are cut to this.</summary>
    public const float LongestTimeLimit = 3599f;

    public List<QuestTemplate> Story { get; } = [];
    public List<QuestTemplate> Random { get; } = [];
    /// <summary>The generator's two jobs: [0] the enemies, [1] the runaway car (null when absent).</summary>
    public QuestTemplate?[] Jobs { get; } = new QuestTemplate?[2];
    public float QuestInterval { get; private set; } = DefaultInterval;

    /// <summary>The shipped catalogue (empty, with one line, when the file is missing or damaged).</summary>
    public static QuestCatalogue Load(string resourceName = ResourceName)
    {
        if (!Resources.Exists(resourceName))
        {
            Log.Warning($"[Quests] \"{resourceName}\" is missing; no quests in this city.");
            return new QuestCatalogue();
        }
        var catalogue = Parse(Resources.LoadText(resourceName) ?? "", resourceName);
        // Other features weave their quests in from files of their own beside it ("quests-story.json").
        if (resourceName == ResourceName)
            foreach (var extra in Resources.FileNames("Quests", "quests-", ".json"))
                catalogue.Weave(Resources.LoadText(extra) ?? "", extra);
        return catalogue;
    }

    /// <summary>
    /// Adds the quests of another file: each story quest right after the one its "after" names (at the
    /// end when there is none such), random quests at the end.
    /// </summary>
    public void Weave(string json, string source)
    {
        using var doc = JsonFields.ParseObject(json, out var problem);
        if (doc is null)
        {
            Log.Error($"[Quests] \"{LogText.Value(source)}\" {LogText.Reason(problem)}; its quests are left out.");
            return;
        }
        var root = doc.RootElement;
        if (root.TryGetProperty("quests", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var quest = ReadQuest(e, source, $"quests[{i++}]", job: false);
                if (quest is null) continue;
                string after = e.TryGetProperty("after", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() ?? "" : "";
                int at = Story.FindIndex(q => q.Id == after);
                if (at >= 0) Story.Insert(at + 1, quest);
                else Story.Add(quest);
            }
        }
        var more = new List<QuestTemplate>();
        ReadList(root, "randomQuests", more, source, job: false);
        Random.AddRange(more);
    }

    public static QuestCatalogue Parse(string json, string source)
    {
        var catalogue = new QuestCatalogue();
        using var doc = JsonFields.ParseObject(json, out var problem);
        if (doc is null)
        {
            Log.Error($"[Quests] \"{LogText.Value(source)}\" {LogText.Reason(problem)}; no quests in this city.");
            return catalogue;
        }
        var root = doc.RootElement;
        if (root.TryGetProperty("questInterval", out var interval))
        {
            if (interval.ValueKind == JsonValueKind.Number && interval.TryGetDouble(out double s) && s >= 0 && double.IsFinite(s))
                catalogue.QuestInterval = (float)s;
            else Log.Warning($"[Quests] \"{source}\": questInterval is not a number of seconds; {DefaultInterval} s is kept.");
        }
        ReadList(root, "quests", catalogue.Story, source, job: false);
        ReadList(root, "randomQuests", catalogue.Random, source, job: false);
        if (root.TryGetProperty("jobs", out var jobs) && jobs.ValueKind == JsonValueKind.Object)
        {
            if (jobs.TryGetProperty("enemies", out var e)) catalogue.Jobs[0] = ReadQuest(e, source, "jobs.enemies", job: true);
            if (jobs.TryGetProperty("car", out var c)) catalogue.Jobs[1] = ReadQuest(c, source, "jobs.car", job: true);
        }
        return catalogue;
    }

    private static void ReadList(JsonElement root, string field, List<QuestTemplate> into, string source, bool job)
    {
        if (!root.TryGetProperty(field, out var list)) return;
        if (list.ValueKind != JsonValueKind.Array)
        {
            Log.Warning($"[Quests] \"{source}\": \"{field}\" is not a list; it is left empty.");
            return;
        }
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            if (ReadQuest(e, source, $"{field}[{i}]", job) is { } q) into.Add(q);
            i++;
        }
    }

    /// <summary>One quest; null (with a line) when it is not an object.</summary>
    public static QuestTemplate? ReadQuest(JsonElement e, string source, string where, bool job)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"[Quests] \"{source}\": {where} is not a quest object; it is skipped.");
            return null;
        }
        var fields = new ObjectiveSpec(where, e);
        float time = fields.Float("time", 0f);
        if (time >= 3600f)
        {
            Log.Warning($"[Quests] \"{source}\": {where} has a time limit of an hour or more; it is cut to {LongestTimeLimit} s.");
            time = LongestTimeLimit;
        }
        var objectives = new List<ObjectiveSpec>();
        if (fields.Element("objectives") is { ValueKind: JsonValueKind.Array } list)
        {
            foreach (var o in list.EnumerateArray())
            {
                if (o.ValueKind == JsonValueKind.Object && o.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String)
                    objectives.Add(new ObjectiveSpec(k.GetString() ?? "", o));
                else Log.Warning($"[Quests] \"{source}\": an objective of {where} has no kind; it is skipped.");
            }
        }
        _ = GameIcons.All;
        Ui.QuestIcons.Register();
        string iconName = fields.Text("icon", nameof(GameIcons.Quest));
        var icon = VectorIcons.Find(iconName);
        if (icon == VectorIcon.None)
        {
            Log.Warning($"[Quests] \"{source}\": {where} names no icon \"{LogText.Value(iconName)}\"; the quest icon is used.");
            icon = GameIcons.Quest;
        }
        return new QuestTemplate
        {
            Id = fields.Text("id", where),
            Name = fields.Text("name", "test"),
            Descr = fields.Text("descr", "test"),
            EndingText = fields.Text("ending", "test"),
            Time = time,
            Enemies = Math.Max(0, fields.Int("enemies", 0)),
            Gold = Math.Max(0, fields.Int("gold", 0)),
            Xp = Math.Max(0, fields.Int("xp", 0)),
            Icon = icon,
            EndingComix = fields.Has("comix") ? fields.Text("comix", "") : null,
            Objectives = objectives,
            IsJob = job,
        };
    }
}
