/*
 * Checks the shipped quest data against the tables, the city and the objective kinds it refers to,
 * and checks the parser against damaged text. Shipped reads the real quests.json from the
 * repository and returns the warnings logged during the parse, while All joins story, random and
 * job quests for the checks they share. The last test leaves the parser and runs a live quest
 * system in a QuestYard, to see what an interrupted payment leaves in the saved preferences.
 */
using Overcity.Game.Theme;
using System.Text.Json;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Game.City;
using Overcity.Game.City.Layout;
using Overcity.Game.Progression;
using Overcity.Game.Quests;

namespace Overcity.Game.Tests.Quests;

public class QuestCatalogueTests
{
    private static string Repo()
    {
        // Climbs from the test binaries' folder until a parent holds the solution file, so the
        // depth of the output folder does not matter. Past the drive's root Parent is null, which
        // ends the loop and fails the assertion below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Overcity.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return dir!.FullName;
    }

    private static QuestCatalogue Shipped(out IReadOnlyList<string> warnings)
    {
        // The capture must be open before Parse runs. It closes when the method returns, so the
        // messages are copied into a list of their own first.
        using var log = Log.Capture();
        var c = QuestCatalogue.Parse(File.ReadAllText(Path.Combine(Repo(), "content", "Quests", "quests.json")), "quests.json");
        warnings = [.. log.Messages(LogLevel.Warning)];
        return c;
    }

    /// <summary>
    /// OfType gives the jobs the element type of the other two lists and drops null entries, so a
    /// missing job has to be caught on c.Jobs itself.
    /// </summary>
    private static IEnumerable<QuestTemplate> All(QuestCatalogue c) => c.Story.Concat(c.Random).Concat(c.Jobs.OfType<QuestTemplate>());

    [Fact]
    public void The_shipped_quests_read_cleanly_with_a_story_random_quests_and_both_jobs()
    {
        // The kinds must be registered before QuestObjectives.Has is asked about them below.
        QuestObjectiveKinds.RegisterAll();
        var c = Shipped(out var warnings);
        Assert.Empty(warnings);
        Assert.True(c.Story.Count >= 8, $"{c.Story.Count} story quests");
        Assert.True(c.Random.Count >= 5, $"{c.Random.Count} random quests");
        Assert.All(c.Jobs, j => Assert.True(j is { IsJob: true }));
        Assert.Equal(12f, c.QuestInterval);
        var kinds = All(c).SelectMany(q => q.Objectives).Select(o => o.Kind).ToHashSet();
        Assert.All(kinds, k => Assert.True(QuestObjectives.Has(k), k));
        foreach (var k in new[] { "kill", "stopCar", "leaveArea", "find", "cinema", "taxi", "deliverCar" }) Assert.Contains(k, kinds);
        // 3599 s is 59:59, the longest time the quest timer can show, because it leaves hours out.
        Assert.All(All(c), q => Assert.InRange(q.Time, 0f, 3599f));
        Assert.Equal(All(c).Count(), All(c).Select(q => q.Id).Distinct().Count());
        // The story pays more than the repeatable quests.
        Assert.True(c.Story.Average(q => q.Gold) > c.Random.Average(q => q.Gold));
    }

    [Fact]
    public void Every_quest_text_is_in_the_quests_table_in_all_nine_languages()
    {
        var lines = File.ReadAllLines(Path.Combine(Repo(), "content", "Localization", "loc-quests.txt"));
        Assert.Equal("KEY|English|Russian|Spanish|Chinese|German|French|Portuguese|Italian|Japanese", lines[0]);
        // ToDictionary throws on a repeated key, so a duplicate row fails the test here.
        var table = lines.Skip(1).Where(l => l.Length > 0).Select(l => l.Split('|')).ToDictionary(p => p[0]);
        // Ten columns are the key and nine languages. A stray separator inside a text makes an
        // eleventh and fails as well.
        Assert.All(table.Values, p => Assert.True(p.Length == 10 && p.All(t => t.Trim().Length > 0), p[0]));
        var c = Shipped(out _);
        foreach (var q in c.Story.Concat(c.Random))
            foreach (var key in new[] { q.Name, q.Descr, q.EndingText }) Assert.True(table.ContainsKey(key), key);
    }

    [Theory]
    [InlineData(0UL)]
    [InlineData(1UL)]
    [InlineData(77UL)]
    public void Every_place_the_quests_name_is_found_in_the_city_of_any_seed(ulong seed)
    {
        var places = CityGenerator.Generate(seed).Places;
        var c = Shipped(out _);
        foreach (var o in All(c).SelectMany(q => q.Objectives))
        {
            foreach (var field in new[] { "place", "from", "to" })
                if (o.Has(field)) Assert.True(QuestPlaces.Known(o.Text(field, ""), places), $"{o.Kind}.{field} on seed {seed}");
            foreach (var p in o.Texts("points")) Assert.True(QuestPlaces.Known(p, places), p);
            // "rides" is an array of arrays of place names, so both ends of a ride are checked.
            if (o.Element("rides") is { } rides)
                foreach (var pair in rides.EnumerateArray())
                    foreach (var end in pair.EnumerateArray()) Assert.True(QuestPlaces.Known(end.GetString()!, places), end.GetString());
        }
        Assert.True(places.TaxiStops.Count >= 2);
        Assert.True(places.JobSpots.Count >= 2);
    }

    [Fact]
    public void A_damaged_file_gives_no_quests_and_one_line()
    {
        using var expected = ErrorWatch.ExpectErrors("[Quests]");
        // The text breaks off inside the first quest, so it is not valid JSON. Parse must return a
        // catalogue with empty lists instead of throwing.
        var c = QuestCatalogue.Parse("{ \"quests\": [ {\"id\": ", "quests.json");
        Assert.Empty(c.Story);
        Assert.Empty(c.Random);
    }

    [Fact]
    public void Bad_values_keep_their_defaults_and_an_hour_long_limit_is_cut_below_an_hour()
    {
        using var log = Log.Capture();
        var c = QuestCatalogue.Parse("""
            { "quests": [ { "id": "long", "time": 3600, "gold": "lots", "icon": "NoSuchIcon" }, 7, { "id": "fine", "gold": 10 } ],
              "randomQuests": {} }
            """, "test");
        // The bare 7 is skipped without losing the quest after it.
        Assert.Equal(["long", "fine"], c.Story.Select(q => q.Id));
        // A limit that is too long is cut to 3599, not reset to the default as the unreadable gold
        // is.
        Assert.Equal(3599f, c.Story[0].Time);
        Assert.Equal(0, c.Story[0].Gold);
        Assert.Equal(Game.Theme.GameIcons.Quest, c.Story[0].Icon);
        Assert.Empty(c.Random);
        // The text holds five faults: the time, the gold, the icon, the entry 7, and randomQuests
        // being an object instead of a list.
        Assert.Equal(5, log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void A_payment_reaches_the_disk_whole_or_not_at_all()
    {
        using var yard = new QuestYard([QuestYard.Quest("q", gold: 300, xp: 200)]);
        Assert.True(yard.WaitForOffer());
        UrbQuestSystem.AcceptQuest();
        // Something fails in the middle of the payment, after the story position and the achievement were
        // counted and before the gold: none of it may stay.
        UrbQuestSystem.OnQuestCompleted += _ => throw new InvalidOperationException("a listener fails");
        Assert.Throws<InvalidOperationException>(() => yard.System.CurrentQuest!.Completed(true));
        // Closing and reopening the store makes the reads below come from the disk and not from
        // values still held in memory.
        PrefStore.Close();
        PrefStore.Open(Path.Combine(yard.Sandbox.Folder, "user"));
        Assert.Equal(0, PrefStore.GetInt("CurQuest"));
        Assert.Equal(0, PrefStore.GetInt("PlayerGold"));
        Assert.Equal(0, PrefStore.GetInt("PlayerXP"));
        Assert.Equal(0, PrefStore.GetInt("AchProgress_quests"));
    }
}
