/*
 * Checks that the simulation repeats itself: the order of contact events, the speed reported for
 * fast impacts, and the hashes that summarise a world's state and events. Scenes are built by
 * identical steps and their results compared, and small changes are made on purpose to show that
 * the hashes notice them.
 */
using System.Numerics;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Physics;

namespace Overcity.Engine.Tests.Physics;

[Collection("World")]
public class DeterminismTests
{
    /// <summary>Five crates dropped side by side land in the same step; a ground listener notes who arrived in what order.</summary>
    private static List<string> LandingOrder(int[] creationOrder)
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var heard = new List<string>();
        ground.GameObject.AddComponent(new ContactCounter { OnEnter = c => heard.Add(c.Collider.GameObject.Name) });
        // Position depends on the number and creation on the array order, so the two can differ.
        // Crates 1 m wide and 2 m apart never touch side by side, and equal heights make them land
        // together.
        foreach (int i in creationOrder) scene.DynamicBox(new Vector3(-4f + 2f * i, 2f, 0), Vector3.One, name: $"Crate {i}");
        scene.Seconds(1.5f);
        return heard;
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4 })]
    [InlineData(new[] { 4, 2, 0, 3, 1 })]
    public void Pairs_that_begin_in_one_step_are_heard_in_the_order_their_colliders_were_made(int[] order)
    {
        var heard = LandingOrder(order);
        Assert.Equal(order.Select(i => $"Crate {i}"), heard);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(30f)]
    public void A_fast_impact_the_sweep_stops_before_the_shapes_touch_begins_with_the_speed_it_came_in_with(float speed)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.DynamicSphere(new Vector3(0, 3f, 0), 0.25f);
        ball.Velocity = new Vector3(0, -speed, 0);
        var counter = ball.GameObject.AddComponent<ContactCounter>();

        scene.Seconds(0.5f);

        // Falling from 2.75 m adds a little; the first beginning is the impact, at full speed.
        float impact = MathF.Sqrt(speed * speed + 2f * 9.81f * 2.5f);
        // Only the first beginning is measured, though a second is accepted. At 10 m/s the
        // expected value is sqrt(100 + 49.05), about 12.2. At 30 m/s a step covers 0.6 m, more
        // than the ball's 0.5 m diameter.
        Assert.InRange(counter.CollisionEnters, 1, 2);
        Assert.Equal(impact, counter.FirstRelativeVelocity.Y, impact * 0.05f);
        Assert.True(ball.Transform.Position.Y > 0.2f, "the ball did not pass through the ground");
    }

    [Fact]
    public void Two_worlds_built_and_stepped_alike_hash_alike_and_a_nudge_shows()
    {
        (ulong state, ulong events, long count) Run(bool nudge)
        {
            using var scene = new PhysicsScene();
            scene.Ground();
            for (int i = 0; i < 6; i++) scene.DynamicBox(new Vector3(0.3f * i, 1f + 1.1f * i, 0), Vector3.One);
            var ball = scene.DynamicSphere(new Vector3(0, 9f, 0.2f), 0.4f);
            scene.Seconds(0.5f);
            // The change comes after half a second, so the nudged run is identical up to here and
            // only this tiny push can tell the hashes apart.
            if (nudge) ball.Velocity += new Vector3(0, 0, 1e-4f);
            scene.Seconds(2f);
            return (WorldStateHash.Compute(scene.World), scene.System.ContactEventHash, scene.System.ContactEventCount);
        }

        var first = Run(false);
        var second = Run(false);
        var nudged = Run(true);
        Assert.Equal(first, second);
        // Two runs without events would also match, so a minimum count keeps the comparison
        // meaningful.
        Assert.True(first.count > 100, $"{first.count} events");
        Assert.NotEqual(first.state, nudged.state);
    }

    [Fact]
    public void The_cosmetic_stream_stays_out_of_the_hash_and_the_simulation_stream_is_in_it()
    {
        using var scene = new PhysicsScene();
        ulong before = WorldStateHash.Compute(scene.World);
        // No step runs in this test, so a draw is the only thing that could change the hash. The
        // first must not, so the same starting value serves both checks.
        scene.World.Random.Cosmetic.NextUInt();
        Assert.Equal(before, WorldStateHash.Compute(scene.World));
        scene.World.Random.Simulation.NextUInt();
        Assert.NotEqual(before, WorldStateHash.Compute(scene.World));
    }

    [Fact]
    public void The_hasher_takes_floats_by_their_bits_and_text_by_its_characters()
    {
        static ulong Of(Action<StateHasher> fill)
        {
            var h = new StateHasher();
            fill(h);
            return h.Value;
        }
        // 0f and -0f compare equal but differ in the sign bit.
        Assert.NotEqual(Of(h => h.Add(0f)), Of(h => h.Add(-0f)));
        // Both sides add the characters a, b, c in the same order, so the boundary between strings
        // must count as well.
        Assert.NotEqual(Of(h => h.Add("ab").Add("c")), Of(h => h.Add("a").Add("bc")));
        Assert.Equal(Of(h => h.Add("HeroLab")), Of(h => h.Add(new string("HeroLab".ToCharArray()))));
        // Fixed for every process and machine (worked out apart from this code): golden hashes rest on it.
        Assert.Equal("c7d02c781b4e1a4c", StateHasher.Format(Of(h => h.Add(1).Add(2.5f).Add("x"))));
    }
}
