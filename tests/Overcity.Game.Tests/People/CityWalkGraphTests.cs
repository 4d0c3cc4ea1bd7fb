/*
 * Builds the walk graph of the seed 0 city and checks that its points lie on walk areas and that
 * one start point reaches every plaza and taxi stop in short steps.
 */
using System.Numerics;
using Overcity.Game.Assets.City;
using Overcity.Game.City;
using Overcity.Game.City.Layout;
using Overcity.Game.City.People;

namespace Overcity.Game.Tests.People;

public sealed class CityWalkGraphTests
{
    [Fact]
    public void The_city_s_walk_graph_lies_on_its_walkways_and_leads_from_the_hero_s_start_to_every_plaza_and_taxi_stop()
    {
        var city = CityGenerator.Generate(0);
        var graph = CityWalkGraph.Build(city);
        Assert.True(graph.Count > 200, $"{graph.Count} points");
        for (int i = 0; i < graph.Count; i++)
            Assert.Contains(city.WalkAreas, a => a.Rect.Contains(graph[i], 0.01f));
        int from = graph.Nearest(city.Places.HeroStart.Position);
        Assert.True(from >= 0);
        // A single list takes the result of each search in turn, so the step check has to follow
        // its own FindPath call before the next place is tried.
        var path = new List<Vector3>();
        foreach (var place in city.Places.Plazas.Concat(city.Places.TaxiStops))
        {
            int to = graph.Nearest(place.Position);
            Assert.True(to >= 0, $"no walkway near {place.Name}");
            Assert.True(graph.FindPath(from, to, path), $"no way on foot to {place.Name}");
            // Each step of the way is short: nobody is sent across a block.
            for (int k = 1; k < path.Count; k++) Assert.True(Vector3.Distance(path[k - 1], path[k]) < 40f);
        }
    }
}
