/*
 * Checks the shipped story data rather than play: the order of the quests in the catalogue, their
 * objectives and their texts in the localization table. A level is started first through
 * StoryCity, then the catalogue and table are loaded and compared with each other.
 */
using Overcity.Engine.Storage;
using Overcity.Game.Localization;
using Overcity.Game.Quests;

namespace Overcity.Game.Tests.Story;

[Collection("World")]
public class StoryContentTests
{
    private static readonly string[] StoryIds = ["buy_pistol", "hold_the_corner", "lucky_night", "the_stash", "the_snitch", "hot_pursuit", "street_race", "fire_rescue", "duel"];

    [Fact]
    public void The_set_pieces_are_woven_into_the_story_each_after_its_quest_with_objectives_the_game_knows_and_texts_in_every_language()
    {
        using var city = new StoryCity();
        var catalogue = QuestCatalogue.Load();
        var ids = catalogue.Story.Select(q => q.Id).ToList();
        foreach (var id in StoryIds) Assert.Contains(id, ids);
        // One more than the index of the other quest means directly after it, with nothing in
        // between.
        Assert.Equal(ids.IndexOf("street_cleaning") + 1, ids.IndexOf("buy_pistol"));
        Assert.Equal(ids.IndexOf("hold_the_corner") + 1, ids.IndexOf("lucky_night"));
        Assert.Equal(ids.Count, ids.Distinct().Count());

        var table = Resources.LoadText("Localization/loc-story")!;
        // The header line is skipped and rows are keyed by their first cell. ToDictionary throws
        // on a repeated key, so duplicates fail here too.
        var rows = table.Split('\n').Skip(1).Where(l => l.Length > 0).Select(l => l.Split('|')).ToDictionary(c => c[0]);
        foreach (var quest in catalogue.Story.Where(q => StoryIds.Contains(q.Id)))
        {
            Assert.All(quest.Objectives, o => Assert.True(QuestObjectives.Has(o.Kind), $"{quest.Id}: no objective \"{o.Kind}\""));
            foreach (var key in new[] { quest.Name, quest.Descr, quest.EndingText })
            {
                Assert.True(rows.TryGetValue(key, out var cells), $"{quest.Id}: no text \"{key}\"");
                // One cell for the key and one for each language.
                Assert.Equal(Languages.langMap.Count + 1, cells!.Length);
                Assert.All(cells, c => Assert.False(string.IsNullOrWhiteSpace(c), $"{key} has an empty cell"));
            }
            Assert.InRange(quest.Time, 0f, QuestCatalogue.LongestTimeLimit);
        }
    }
}
