/*
 * Compares where a moving body is drawn with where the physics step has put it. Frames come at 60
 * a second and steps at 50, so some frames run no step, and interpolation has to fill those gaps.
 * A Watcher on the ball samples the transform in late update and in fixed update, and the tests
 * judge the samples after ticking the world frame by frame.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;

namespace Overcity.Engine.Tests.Physics;

[Collection("World")]
public class InterpolationTests
{
    /// <summary>Records where the object is drawn (late update) and what fixed updates see.</summary>
    private sealed class Watcher : Behaviour
    {
        public Rigidbody Body = null!;
        public readonly List<float> Drawn = [];
        public float WorstFixedMismatch;

        /// <summary>
        /// Keeps the largest gap seen, so a single fixed update that reads a drawn pose instead of
        /// the physics pose shows up at the end.
        /// </summary>
        protected internal override void FixedUpdate() =>
            WorstFixedMismatch = MathF.Max(WorstFixedMismatch, Vector3.Distance(Transform.Position, Body.Position));

        protected internal override void LateUpdate() => Drawn.Add(Transform.Position.X);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_interpolated_body_moves_evenly_from_frame_to_frame_at_60_frames_on_50_steps(bool interpolate)
    {
        using var scene = new PhysicsScene();
        var ball = scene.DynamicSphere(Vector3.Zero, 0.2f);
        ball.UseGravity = false;
        ball.Interpolate = interpolate;
        ball.Velocity = new Vector3(10, 0, 0);
        var watcher = ball.GameObject.AddComponent(new Watcher { Body = ball });

        for (int i = 0; i < 60; i++) scene.World.Tick(PhysicsScene.FrameTime);

        var steps = watcher.Drawn.Skip(10).Zip(watcher.Drawn.Skip(11), (a, b) => b - a).ToArray();
        // At 10 m/s an even frame covers 0.167 m. Without interpolation a frame covers 0.2 m or
        // nothing, and the empty frame is off by 0.167 m, above the 0.1 m asked for below.
        float worst = steps.Max(d => MathF.Abs(d - 10f / 60f));
        if (interpolate) Assert.True(worst < 0.01f, $"uneven by {worst}");
        else Assert.True(worst > 0.1f, "without interpolation some frames show no movement");
        Assert.Equal(0f, watcher.WorstFixedMismatch, 0.0001f);
        // The drawn pose may trail the body by one step, 10 m/s × 0.02 s = 0.2 m, but may not run
        // ahead of it.
        Assert.InRange(ball.Transform.Position.X, ball.Position.X - 0.21f, ball.Position.X + 0.0001f);
    }

    [Fact]
    public void Moving_an_interpolated_body_by_code_puts_it_there_without_sliding()
    {
        using var scene = new PhysicsScene();
        var ball = scene.DynamicSphere(Vector3.Zero, 0.2f);
        ball.UseGravity = false;
        ball.Interpolate = true;
        ball.Velocity = new Vector3(10, 0, 0);
        var watcher = ball.GameObject.AddComponent(new Watcher { Body = ball });
        for (int i = 0; i < 10; i++) scene.World.Tick(PhysicsScene.FrameTime);

        // The ball has travelled less than 2 m by now, so any blending from the old pose would
        // show as a drawn X well below 50.
        ball.Position = new Vector3(50, 0, 0);
        ball.Velocity = Vector3.Zero;
        scene.World.Tick(PhysicsScene.FrameTime);
        scene.World.Tick(PhysicsScene.FrameTime);

        Assert.Equal(50f, watcher.Drawn[^2], 0.001f);
        Assert.Equal(50f, watcher.Drawn[^1], 0.001f);
        Assert.Equal(50f, ball.Position.X, 0.001f);
    }
}
