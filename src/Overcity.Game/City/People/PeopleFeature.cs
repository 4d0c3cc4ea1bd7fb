using Overcity.Engine.Core;
using Overcity.Game.Features;

namespace Overcity.Game.City.People;

/// <summary>The city's people: passers-by, gangs, the boss and the police join a city level once it stands.</summary>
public sealed class PeopleFeature : GameFeature
{
    public override string Name => "people";

    public override void PopulateLevel(Scene scene, GameObject level)
    {
        if (level.GetComponent<CityLevel>() is { } city) CityPeople.Populate(city);
    }
}
