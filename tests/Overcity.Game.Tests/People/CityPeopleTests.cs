/*
 * Runs a Level1Session world for thirty seconds and checks that its people spawners fill the
 * streets, leave nobody stuck and stay within their own limits.
 */
using Overcity.Engine.Navigation;
using Overcity.Game.City.People;
using Overcity.Game.Tests.City;

namespace Overcity.Game.Tests.People;

public sealed class CityPeopleTests
{
    [Fact]
    public void The_city_level_fills_with_passers_by_round_the_hero_within_the_spawners_limits()
    {
        using var session = new Level1Session();
        var world = session.World;
        Assert.NotNull(NavigationSystem.Of(world).Graph);
        var spawners = world.FindObjectsOfType<FootPassangersGenerator>();
        Assert.True(spawners.Count > 4);
        Assert.All(spawners, s => Assert.Equal((7, 80f), (s.limit, s.spawnDistance)));
        var simple = Assert.Single(world.FindObjectsOfType<Peshehodes>());
        Assert.Equal((5, 50f), (simple.limit, simple.dist));

        session.Seconds(30f);
        var census = world.FindObjectOfType<PeopleCensus>()!.Count();
        // At least five generators of seven plus the simple spawner's five allow 5 * 7 + 5 = 40 or
        // more, so this range also caps the crowd as a whole.
        Assert.InRange(census.PassersBy, 20, 40);
        Assert.Equal(0, census.Stuck);
        Assert.All(spawners, s => Assert.True(s.spawnedObjects.Count <= 7));
        Assert.True(simple.chars.Count <= 5);
    }
}
