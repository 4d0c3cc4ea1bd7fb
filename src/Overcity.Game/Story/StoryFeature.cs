using Overcity.Engine.Core;
using Overcity.Game.Features;

namespace Overcity.Game.Story;

/// <summary>The story's set pieces: street races and duels, chases, the fleeing man, the held position, fires, the pistol and the casino quests.</summary>
public sealed class StoryFeature : GameFeature
{
    public override string Name => "story";

    public override void Boot(World world)
    {
        StorySounds.Register();
        Racing.RaceObjectives.Register();
        StoryObjectives.Register();
        Templates.Register(StoryObjectives.ChasePanel);
        Templates.Register(Objectives.Hydrants.Fountain);
    }

    public override void PopulateLevel(Scene scene, GameObject level)
    {
        if (level.GetComponent<City.CityLevel>() is { } city) Objectives.Hydrants.Populate(city);
    }
}
