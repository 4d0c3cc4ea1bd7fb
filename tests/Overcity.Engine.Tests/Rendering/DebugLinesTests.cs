/*
 * Checks how long debug lines live, what shapes are made of and how many lines are held. DebugDraw
 * takes no world, yet its lines turn up in the DebugLines of the world built here, so that world
 * must exist before anything is drawn. Frame ticks the world, which ages the lines.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Engine.Tests.Rendering;

public class DebugLinesTests : IDisposable
{
    private readonly World world = new(1);
    private DebugLines Lines => RenderSystem.Of(world).DebugLines;

    public void Dispose() => world.Dispose();

    private void Frame(double seconds = 0.1) => world.Tick(seconds);

    [Theory]
    [InlineData(0f, 1)]     // shown for the frame it was drawn in only
    [InlineData(0.25f, 3)]  // 0.1 s frames: still there after two more, gone by the fourth
    [InlineData(-1f, 1)]    // a negative duration counts as one frame
    [InlineData(float.NaN, 1)]
    public void A_line_lives_for_its_duration_then_goes(float duration, int framesSeen)
    {
        Frame();
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.Red, duration);
        int seen = 0;
        for (int i = 0; i < 6; i++)
        {
            // The count is read before each tick. With 0.25 s and frames of 0.1 s, the line is
            // seen with 0.25, 0.15 and 0.05 s left, then it is gone: three sightings.
            if (Lines.Count > 0) seen++;
            Frame();
        }
        Assert.Equal(framesSeen, seen);
    }

    [Fact]
    public void Lines_keep_their_time_while_the_game_is_paused()
    {
        Frame();
        world.Clock.TimeScale = 0f;
        // Lines age by unscaled time, so 0.15 s survives one frame of 0.1 s and ends in the
        // second, even at a time scale of 0.
        DebugDraw.Ray(Vector3.Zero, Vector3.UnitZ * 5, Color.Green, 0.15f);
        Frame();
        Assert.Equal(1, Lines.Count);
        Frame();
        Assert.Equal(0, Lines.Count);
    }

    [Fact]
    public void A_ray_ends_at_origin_plus_direction()
    {
        DebugDraw.Ray(new Vector3(1, 2, 3), new Vector3(0, 0, 4), Color.White);
        Assert.Equal(new Vector3(1, 2, 7), Lines.Lines[0].To);
    }

    [Fact]
    public void A_sphere_is_three_closed_rings_on_its_surface()
    {
        var c = new Vector3(5, 1, -2);
        DebugDraw.Sphere(c, 2f, Color.Yellow);
        // Three rings of 16 segments make 48 lines.
        Assert.Equal(48, Lines.Count);
        foreach (var l in Lines.Lines)
        {
            Assert.Equal(2f, Vector3.Distance(l.From, c), 3);
            Assert.Equal(2f, Vector3.Distance(l.To, c), 3);
        }
    }

    [Fact]
    public void A_runaway_loop_is_capped_with_one_warning()
    {
        using var log = Overcity.Engine.Diagnostics.Log.Capture();
        // The 50 lines past the capacity are dropped, and together they log one warning, not 50.
        for (int i = 0; i < DebugLines.Capacity + 50; i++) Lines.Line(Vector3.Zero, Vector3.One, Color.White);
        Assert.Equal(DebugLines.Capacity, Lines.Count);
        Assert.Single(log.Messages(Overcity.Engine.Diagnostics.LogLevel.Warning), m => m.Contains("debug lines"));
    }
}
