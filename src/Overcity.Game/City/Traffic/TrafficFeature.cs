using Overcity.Engine.Core;
using Overcity.Game.Features;

namespace Overcity.Game.City.Traffic;

/// <summary>The city's traffic: spawners of driving and parked cars, the car camera and the driving interface.</summary>
public sealed class TrafficFeature : GameFeature
{
    public override string Name => "traffic";

    public override void PopulateLevel(Scene scene, GameObject level)
    {
        if (level.GetComponent<CityLevel>() is { } city) CityTraffic.Populate(city);
    }
}
