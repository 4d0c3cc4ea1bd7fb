/*
 * Checks how LabWalkerDriver steers a walker round its waypoints and what remains when that walker
 * dies. Each test spawns its walker in a HeroYard and moves time on by stepping the yard, so
 * nothing changes between those calls. The driver's Target index shows progress round the loop,
 * and the controller's state shows whether the walker moves, stands or is gone.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Game.Hero;
using Overcity.Game.Tests.Hero;
using Overcity.Game.Assets.HeroLab;

namespace Overcity.Game.Tests.HeroLab;

public class LabWalkerDriverTests
{
    [Fact]
    public void A_walker_joins_its_loop_at_the_nearest_point_and_goes_round_it_in_order()
    {
        using var yard = new HeroYard();
        var (root, tpc) = yard.SpawnWalker(new Vector3(-1f, 0f, -3f));
        // The start lies about 3.2 from index 1, 9.5 from index 2 and 14.2 from index 0, so
        // joining at the nearest point differs from simply starting at the first.
        Vector3[] loop = [new(8f, 0f, 8f), new(0f, 0f, 0f), new(8f, 0f, 0f)];
        var driver = root.AddComponent(new LabWalkerDriver { WayPoints = loop, Pace = 0.7f, PauseChance = 0f });
        yard.Steps(1);
        Assert.Equal(1, driver.Target);

        var visited = new List<int>();
        // A point is noted when Target moves off it, so four changes include the wrap from 2 to 0.
        // The cap of 3000 steps ends the loop if the walker gets stuck.
        for (int i = 0; i < 60 * 50 && visited.Count < 4; i++)
        {
            int before = driver.Target;
            yard.Steps(1);
            if (driver.Target != before) visited.Add(before);
        }
        Assert.Equal([1, 2, 0, 1], visited);
        Assert.True(tpc.m_IsGrounded);
    }

    [Fact]
    public void A_dead_walker_is_left_alone_and_its_driver_carries_on_without_its_controller()
    {
        using var yard = new HeroYard();
        var (root, tpc) = yard.SpawnWalker(Vector3.Zero);
        root.AddComponent(new LabWalkerDriver { WayPoints = [new(0f, 0f, 20f), new(0f, 0f, -20f)] });
        yard.Seconds(1f);
        Assert.True(tpc.mMove.Length() > 0.3f);

        var life = root.GetComponent<CharLife>()!;
        life.TakeDamage(life.maxHealth);
        yard.Seconds(2f);
        Assert.False(tpc.IsAlive(), "a dead passer-by keeps its controller");
        Assert.True(root.IsAlive());
    }
}
