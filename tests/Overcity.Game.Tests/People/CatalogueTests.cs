/*
 * Tests the catalogue of people: picking an entry by name or by kind, loading it from a file, and
 * the grid of relations between fractions. The picking tests use small catalogues made by
 * Catalogue, while the loading tests write a file to a temporary folder and point
 * Resources.ContentRoot at it. Messages are part of what is tested, so a log capture is opened
 * before the call whose lines are counted. A kind that the file leaves empty is filled from the
 * built-in people, and a missing file is replaced by them entirely.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Game.Hero;
using Overcity.Game.City.People;

namespace Overcity.Game.Tests.People;

public sealed class CatalogueTests
{
    /// <summary>
    /// Entries keep the order they are given in, which the tests use to tell namesakes apart. Each
    /// template's build action does nothing, so these entries are for picking and not for spawning
    /// a person.
    /// </summary>
    private static NpcAsset Catalogue(params (NpcTypes.NpcType type, string name)[] entries)
    {
        var asset = new NpcAsset();
        foreach (var (type, name) in entries) asset.Npcs.Add(new NpcItem { npcType = type, npcTemplate = new Template(name, _ => { }) });
        return asset;
    }

    [Fact]
    public void An_exact_name_gives_the_first_of_its_namesakes_and_says_so_once_per_call()
    {
        using var yard = new PeopleYard();
        var asset = Catalogue((NpcTypes.NpcType.cops, "Twin"), (NpcTypes.NpcType.bosses, "Twin"), (NpcTypes.NpcType.cops, "Other"));
        using var log = Log.Capture();
        var found = asset.GetExactNpc("Twin");
        Assert.Same(asset.Npcs[0].npcTemplate, found);
        // The capture keeps all lines since it was opened. One message here and still one after
        // the next lookup shows that a name held by a single entry adds none.
        Assert.Single(log.Messages(LogLevel.Info), m => m == NpcAsset.TooManyWithName);
        Assert.Same(asset.Npcs[2].npcTemplate, asset.GetExactNpc("Other"));
        Assert.Single(log.Messages(LogLevel.Info), m => m == NpcAsset.TooManyWithName);
    }

    /// <summary>
    /// Names are matched by case, so "twin" does not find "Twin", and an empty name is treated like
    /// any other unknown one.
    /// </summary>
    [Theory]
    [InlineData("twin", "There is no Npc with such name.")]
    [InlineData("", "There is no Npc with such name.")]
    public void An_unknown_name_fails_with_its_message(string name, string message)
    {
        using var yard = new PeopleYard();
        var e = Assert.Throws<InvalidOperationException>(() => Catalogue((NpcTypes.NpcType.cops, "Twin")).GetExactNpc(name));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_random_pick_of_any_kind_from_one_entry_is_always_that_entry()
    {
        using var yard = new PeopleYard();
        var asset = Catalogue((NpcTypes.NpcType.bosses, "Only"));
        // Asking for the kind none means any kind, so a boss is a valid answer.
        for (int i = 0; i < 20; i++) Assert.Same(asset.Npcs[0].npcTemplate, asset.GetRandomNpc(NpcTypes.NpcType.none));
    }

    [Fact]
    public void A_random_pick_of_a_kind_draws_among_that_kind_only()
    {
        using var yard = new PeopleYard();
        var asset = Catalogue((NpcTypes.NpcType.cops, "Cop A"), (NpcTypes.NpcType.bosses, "Boss"), (NpcTypes.NpcType.cops, "Cop B"));
        var seen = new HashSet<string>();
        // With even draws, the chance that sixty of them miss one of the two cops is 2 in 2 to the
        // power of 60. The boss must not turn up at all.
        for (int i = 0; i < 60; i++) seen.Add(asset.GetRandomNpc(NpcTypes.NpcType.cops).Name);
        Assert.Equal(["Cop A", "Cop B"], seen.Order());
    }

    /// <summary>
    /// The message depends on the kind asked for, not only on what the catalogue holds: an empty
    /// catalogue answers "no Npc" when asked for none, but "no Npc with such type" when asked for a
    /// given kind.
    /// </summary>
    [Theory]
    [InlineData(NpcTypes.NpcType.cops, true, "There is no Npc with such type.")]
    [InlineData(NpcTypes.NpcType.none, false, "There is no Npc.")]
    [InlineData(NpcTypes.NpcType.footPassangers, false, "There is no Npc with such type.")]
    public void A_random_pick_that_cannot_answer_fails_with_its_message(NpcTypes.NpcType type, bool withBoss, string message)
    {
        using var yard = new PeopleYard();
        var asset = withBoss ? Catalogue((NpcTypes.NpcType.bosses, "Boss")) : Catalogue();
        var e = Assert.Throws<InvalidOperationException>(() => asset.GetRandomNpc(type));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_shipped_catalogue_holds_every_kind_the_city_asks_for_and_each_one_builds()
    {
        using var yard = new PeopleYard();
        // Opened before Instance is read, so that complaints made while the catalogue loads are
        // caught as well. The same check is repeated at the end to cover building the people and
        // their first steps.
        using var log = Log.Capture();
        var asset = NpcAsset.Instance;
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        int Count(NpcTypes.NpcType t) => asset.Npcs.Count(n => n.npcType == t);
        Assert.Equal(5, Count(NpcTypes.NpcType.footPassangers));
        Assert.Equal(2, Count(NpcTypes.NpcType.criminals));
        Assert.Equal(2, Count(NpcTypes.NpcType.shooters));
        Assert.Equal(1, Count(NpcTypes.NpcType.cops));
        Assert.Equal(1, Count(NpcTypes.NpcType.bosses));
        // GetExactNpc throws for an unknown name, so the lookup itself is the real check.
        Assert.NotNull(asset.GetExactNpc("Bodyguard"));
        foreach (var item in asset.Npcs)
        {
            var go = yard.World.Instantiate(item.npcTemplate);
            Assert.Equal(item.npcTemplate.Name, go.Name);
            Assert.NotNull(go.GetComponent<Overcity.Game.Hero.CharLife>());
        }
        yard.Steps(3);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_catalogue_file_with_bad_entries_keeps_the_good_ones_and_names_the_bad()
    {
        // ContentRoot is static and would outlast the test, so the old value is kept here and put
        // back in the finally block before the folder is deleted.
        string previous = Resources.ContentRoot;
        string folder = Path.Combine(Path.GetTempPath(), "overcity-npcasset-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Resources"));
        // After the one good entry come an unknown kind, a number in place of a kind, an unknown
        // template, a missing template and a null.
        File.WriteAllText(Path.Combine(folder, "Resources", "NpcAsset.json"), """
            { "Npcs": [
              { "npcType": "cops", "template": "Police Officer" },
              { "npcType": "aliens", "template": "Pedestrian 1" },
              { "npcType": "3", "template": "Red Gunman" },
              { "npcType": "footPassangers", "template": "Nobody" },
              { "npcType": "footPassangers" },
              null
            ] }
            """);
        try
        {
            Resources.ContentRoot = folder;
            using var expected = ErrorWatch.ExpectErrors("[NpcAsset] ");
            using var log = Log.Capture();
            var asset = NpcAsset.Load("Resources/NpcAsset", NpcTemplates.Find);
            var errors = log.Messages(LogLevel.Error).ToList();
            // The count belongs to the list above: its five bad entries give four error lines, so
            // a change to the list may change this number.
            Assert.Equal(4, errors.Count);
            Assert.Contains(errors, e => e.Contains("\"aliens\"") && e.StartsWith("[NpcAsset] "));
            Assert.Contains(errors, e => e.Contains("\"Nobody\""));
            // The file's one good entry is kept; every kind it left without a person comes from the built-in
            // catalogue, named once in one line.
            Assert.Equal(["Police Officer"], asset.Npcs.Where(n => n.npcType == NpcTypes.NpcType.cops).Select(n => n.npcTemplate.Name));
            // Both passers-by in the file are unusable, so the kind counts as empty and gets all
            // five built-in ones.
            Assert.Equal(5, asset.Npcs.Count(n => n.npcType == NpcTypes.NpcType.footPassangers));
            var fallback = Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("the built-in ones are used"));
            Assert.Contains("no footPassangers", fallback);
            Assert.DoesNotContain("cops", fallback);

            // A second capture keeps the messages of the missing file apart from those of the bad
            // one.
            using var missingLog = Log.Capture();
            var missing = NpcAsset.Load("Resources/NoSuchCatalogue", NpcTemplates.Find);
            // Names are compared in order, so the replacement must list the built-in kinds in the
            // order of NpcKinds.All.
            Assert.Equal(NpcKinds.All.Select(k => k.Name), missing.Npcs.Select(n => n.npcTemplate.Name));
            Assert.Single(missingLog.Messages(LogLevel.Warning), m => m.Contains("built-in catalogue"));
        }
        finally
        {
            Resources.ContentRoot = previous;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_catalogue_without_passers_by_names_the_kind_once_and_the_city_is_peopled_from_the_built_in_ones()
    {
        string previous = Resources.ContentRoot;
        string folder = Path.Combine(Path.GetTempPath(), "overcity-npcasset-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Resources"));
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "NpcAsset.json"));
        // Dropping whole lines works only while each entry of the shipped file has a line of its
        // own and what remains is still valid JSON.
        File.WriteAllText(Path.Combine(folder, "Resources", "NpcAsset.json"),
            string.Join('\n', shipped.Split('\n').Where(l => !l.Contains("footPassangers", StringComparison.Ordinal))));
        try
        {
            Resources.ContentRoot = folder;
            using var log = Log.Capture();
            var asset = NpcAsset.Load("Resources/NpcAsset", NpcTemplates.Find);

            // One line above Info is allowed for the whole load, so a warning for each missing
            // person would fail here.
            var line = Assert.Single(log.Lines, l => l.Level != LogLevel.Info);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("lists no footPassangers;", line.Message);
            Assert.Equal(["Pedestrian 1", "Pedestrian 2", "Pedestrian 3", "Pedestrian 4", "Pedestrian 5"],
                asset.Npcs.Where(n => n.npcType == NpcTypes.NpcType.footPassangers).Select(n => n.npcTemplate.Name));
            // Only the empty kind is filled up: the criminals stay at the file's two and are not
            // joined by the built-in ones.
            Assert.Equal(2, asset.Npcs.Count(n => n.npcType == NpcTypes.NpcType.criminals));
        }
        finally
        {
            Resources.ContentRoot = previous;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_relation_grid_of_the_wrong_height_starts_again_from_zeros_and_a_right_one_keeps_its_values()
    {
        // A grid six high does not fit the eight expected, so it is replaced by a new one and the
        // -1 set below is not carried over.
        var small = new FractionMap { fractions = new int[6, 6] };
        small.fractions[1, 2] = -1;
        small.FitGrid();
        Assert.Equal((8, 8), (small.fractions!.GetLength(0), small.fractions.GetLength(1)));
        Assert.Equal(0, small.GetRelation(NPCFraction.StandartNPC, NPCFraction.Bandit));

        var right = new FractionMap { fractions = new int[8, 8] };
        right.SetRelation(NPCFraction.Police, NPCFraction.Bandit, -1);
        right.FitGrid();
        Assert.Equal(-1, right.GetRelation(NPCFraction.Police, NPCFraction.Bandit));
        // Relations run one way: setting Police towards Bandit leaves Bandit towards Police at
        // zero.
        Assert.Equal(0, right.GetRelation(NPCFraction.Bandit, NPCFraction.Police));

        // Only the height is compared: a narrow grid is kept and answers zero beyond its width.
        var narrow = new FractionMap { fractions = new int[8, 3] };
        narrow.FitGrid();
        Assert.Equal(3, narrow.fractions!.GetLength(1));
        Assert.Equal(0, narrow.GetRelation(NPCFraction.Police, NPCFraction.Player));

        // Clearing the shared map makes the next read of Instance supply one afresh, in which
        // Police towards Bandit is already -1.
        FractionMap.SetInstance(null);
        Assert.Equal(-1, FractionMap.Instance.GetRelation(NPCFraction.Police, NPCFraction.Bandit));
    }

    [Fact]
    public void A_spawn_order_line_picks_by_name_or_at_random_by_kind()
    {
        using var yard = new PeopleYard();
        var asset = Catalogue((NpcTypes.NpcType.cops, "Cop"), (NpcTypes.NpcType.shooters, "Gunman"));
        // Each line's name and kind point to different people, so the result shows which was used:
        // isRandom alone decides, and the other field is ignored.
        Assert.Equal("Gunman", new EnemyItem { isRandom = false, keyName = "Gunman", npcType = NpcTypes.NpcType.cops }.Pick(asset).Name);
        Assert.Equal("Cop", new EnemyItem { isRandom = true, npcType = NpcTypes.NpcType.cops, keyName = "Gunman" }.Pick(asset).Name);
    }
}
