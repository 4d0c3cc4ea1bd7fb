/*
 * Tests path finding on a WalkGraph by itself, and then agents that steer through a physics scene.
 * Walker sets up an object with a NavAgent and a Stroller; on each fixed step the Stroller moves
 * the object by the velocity the agent wishes for. The tests step the scene and judge where the
 * walkers end up and how near they come to walls or each other. A graph has to be handed to the
 * world's NavigationSystem; without one the agent heads for its goal and steers round what is in
 * the way.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Navigation;
using Overcity.Engine.Tests.Physics;

namespace Overcity.Engine.Tests.Navigation;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other; BodyTests belongs to
/// this one too.
/// </summary>
[Collection("World")]
public class NavigationTests
{
    /// <summary>Walks its object by the agent's wish at 1.4 m/s for a wish of length 1, as a walker's controller would.</summary>
    private sealed class Stroller : Behaviour
    {
        public NavAgent Agent = null!;
        /// <summary>
        /// Starts at infinity so that the first measurement replaces it. It is updated only on a
        /// walker whose Other is set.
        /// </summary>
        public float Closest = float.PositiveInfinity;
        public Stroller? Other;

        protected internal override void FixedUpdate()
        {
            // Writes the position directly, and Walker adds no collider or body, so it is the
            // agent's steering that has to keep the object out of walls. One step of 0.02 s covers
            // at most 0.028 m for a wish of length 1.
            Transform.Position += Agent.DesiredVelocity * 1.4f * Time.FixedDeltaTime;
            if (Other is not null) Closest = MathF.Min(Closest, Vector2.Distance(new(Transform.Position.X, Transform.Position.Z), new(Other.Transform.Position.X, Other.Transform.Position.Z)));
        }
    }

    /// <summary>
    /// The agent gets its destination first and is then passed to the Stroller ready made, so Agent
    /// is set before any fixed step can read it.
    /// </summary>
    private static Stroller Walker(PhysicsScene scene, Vector3 at, Vector3 goal)
    {
        var go = scene.Object("Walker", at);
        var agent = go.AddComponent(new NavAgent());
        agent.SetDestination(goal);
        return go.AddComponent(new Stroller { Agent = agent });
    }

    [Fact]
    public void The_path_takes_the_shorter_way_round_and_unconnected_points_have_none()
    {
        var g = new WalkGraph();
        int a = g.AddPoint(new Vector3(0, 0, 0));
        int north = g.AddPoint(new Vector3(5, 0, 2));
        int south = g.AddPoint(new Vector3(5, 0, -9));
        int b = g.AddPoint(new Vector3(10, 0, 0));
        int island = g.AddPoint(new Vector3(50, 0, 50));
        // The way over north is about 10.8 m long, the one over south about 20.6 m.
        g.Connect(a, north); g.Connect(north, b); g.Connect(a, south); g.Connect(south, b);
        // A link to itself and a repeated link must add nothing; the count of two neighbours at
        // the end checks this.
        g.Connect(a, a); g.Connect(a, north);
        var path = new List<Vector3>();
        Assert.True(g.FindPath(a, b, path));
        Assert.Equal([g[a], g[north], g[b]], path);
        Assert.True(g.FindPath(b, b, path));
        Assert.Equal([g[b]], path);
        // The list still holds the previous result here, so a failed search has to empty it.
        Assert.False(g.FindPath(a, island, path));
        Assert.Empty(path);
        Assert.False(g.FindPath(a, 99, path));
        Assert.Equal(north, g.Nearest(new Vector3(6, 0, 3)));
        // The closest point is the island, about 212 m away, so Nearest gives up beyond some
        // distance and returns -1.
        Assert.Equal(-1, g.Nearest(new Vector3(200, 0, 200)));
        Assert.Equal(2, g.Neighbours(a).Count);
    }

    [Fact]
    public void A_long_wall_is_walked_round_by_the_graph_and_never_crossed()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        scene.StaticBox(new Vector3(0, 1.5f, 0), new Vector3(0.4f, 3, 24), "Wall");
        var graph = new WalkGraph();
        // The wall reaches from z = -12 to 12, so the two middle points at z = 14 lead round its
        // end.
        int p0 = graph.AddPoint(new Vector3(-4, 0, 0)), p1 = graph.AddPoint(new Vector3(-3, 0, 14)), p2 = graph.AddPoint(new Vector3(3, 0, 14)), p3 = graph.AddPoint(new Vector3(4, 0, 0));
        graph.Connect(p0, p1); graph.Connect(p1, p2); graph.Connect(p2, p3);
        NavigationSystem.Of(scene.World).Graph = graph;
        var walker = Walker(scene, new Vector3(-5, 0, 0), new Vector3(5, 0, 0));
        bool crossedInside = false;
        // 1500 steps are 30 s, enough for 42 m at 1.4 m/s; the way through the points is about 36
        // m.
        for (int i = 0; i < 1500 && Vector3.Distance(walker.Transform.Position, new Vector3(5, 0, 0)) > 0.5f; i++)
        {
            scene.Steps(1);
            var p = walker.Transform.Position;
            // A step is far shorter than the wall is thick, so a walker crossing it could not jump
            // over this check.
            if (MathF.Abs(p.X) < 0.2f && MathF.Abs(p.Z) < 12f) crossedInside = true;
        }
        Assert.False(crossedInside);
        Assert.True(Vector3.Distance(walker.Transform.Position, new Vector3(5, 0, 0)) <= 0.5f, $"arrived, at {walker.Transform.Position}");
    }

    [Fact]
    public void Without_a_graph_a_short_wall_straight_ahead_is_slid_along_and_passed()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        scene.StaticBox(new Vector3(0, 1.5f, 0), new Vector3(0.4f, 3, 4), "Wall");
        var walker = Walker(scene, new Vector3(-5, 0, 0.3f), new Vector3(5, 0, 0));
        var goal = new Vector3(5, 0, 0);
        bool arrived = false;
        for (int i = 0; i < 1500 && !arrived; i++)
        {
            scene.Steps(1);
            var p = walker.Transform.Position;
            // The walker's middle keeps clear of the wall and its corners.
            Assert.False(MathF.Abs(p.X) < 0.2f + 0.15f && MathF.Abs(p.Z) < 2f + 0.15f, $"scraping the wall at {p}");
            arrived = Vector3.Distance(p, goal) < 0.5f;
        }
        Assert.True(arrived);
    }

    [Fact]
    public void Two_walkers_meeting_head_on_pass_each_other_without_touching()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var a = Walker(scene, new Vector3(-6, 0, 0), new Vector3(6, 0, 0));
        var b = Walker(scene, new Vector3(6, 0, 0.05f), new Vector3(-6, 0, 0.05f));
        a.Other = b;
        // The walkers start 12 m apart in lanes only 0.05 m from each other. Straight across takes
        // about 8.6 s, which leaves over 5 s for getting round.
        scene.Seconds(14f);
        Assert.True(a.Transform.Position.X > 5f && b.Transform.Position.X < -5f, "both got through");
        Assert.True(a.Closest > 0.6f, $"closest {a.Closest:0.00} m");
        // A walker whose goal is the spot it stands on wishes for no movement.
        Assert.Equal(Vector3.Zero, Walker(scene, Vector3.Zero, Vector3.Zero).Agent.DesiredVelocity);
    }

    [Fact]
    public void A_stopping_distance_ends_the_walk_and_none_keeps_pressing()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var stopping = Walker(scene, new Vector3(0, 0, -8), new Vector3(0, 0, 0));
        stopping.Agent.StoppingDistance = 2f;
        var pressing = Walker(scene, new Vector3(10, 0, -8), new Vector3(10, 0, 0));
        scene.Seconds(10f);
        // The goal is at z = 0, so stopping 2 m short means z near -2, with 0.2 m of play either
        // way.
        Assert.InRange(stopping.Transform.Position.Z, -2.2f, -1.8f);
        Assert.Equal(Vector3.Zero, stopping.Agent.DesiredVelocity);
        // With no stopping distance set, the agent must either still be pushing on or be
        // practically at its goal.
        Assert.True(pressing.Agent.DesiredVelocity.Length() > 0f || Vector3.Distance(pressing.Transform.Position, new Vector3(10, 0, 0)) < 0.05f);
        pressing.Agent.ResetPath();
        scene.Steps(1);
        Assert.Equal(Vector3.Zero, pressing.Agent.DesiredVelocity);
    }
}
