using Overcity.Engine.Core;
using Overcity.Game.City;

namespace Overcity.Game.Quests;

/// <summary>
/// Puts the quests into a generated city: the quest system with the shipped story and random quests,
/// the job generator over the city's job spots and road graph, and the taxi service over its stops.
/// </summary>
public static class QuestCity
{
    public const string SystemName = "Quest System";

    public static UrbQuestSystem Populate(CityLevel level)
    {
        var world = level.World;
        var catalogue = QuestCatalogue.Load();
        var go = new GameObject(world, SystemName);
        var system = go.AddComponent(new UrbQuestSystem
        {
            quests = [.. catalogue.Story],
            randomQuests = [.. catalogue.Random],
            questInterval = catalogue.QuestInterval,
        });
        return system;
    }
}
