/*
 * Checks where a world-space canvas ends up on screen, and that it yields no draw commands when
 * its projector reports the point as behind. HealthBarAt builds the fixture, swaps in the flat
 * projector and hands both fixture and bar to the test, which then owns the fixture. The interface
 * output is read after one frame has been run.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;
using Overcity.Engine.UI;

namespace Overcity.Engine.Tests.UI;

public class WorldCanvasTests
{
    /// <summary>A flat projection: x right, y up, 10 px per metre, the origin at the screen centre; behind when z &lt; 0.</summary>
    private sealed class FlatProjector : IWorldProjector
    {
        public bool Project(Vector3 world, out Vector2 screen, out float pixelsPerWorldUnit)
        {
            screen = new Vector2(640 + world.X * 10, 360 - world.Y * 10);
            pixelsPerWorldUnit = 10;
            return world.Z >= 0;
        }
    }

    private static (UiFixture f, RectTransform bar) HealthBarAt(Vector3 position)
    {
        var f = new UiFixture();
        f.Ui.WorldProjector = new FlatProjector();
        var go = new GameObject(f.World, "Health Bar");
        go.Transform.Position = position;
        var rt = go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        rt.SizeDelta = new Vector2(100, 20);
        canvas.WorldUnitsPerUnit = 0.01f; // 100 units = 1 m = 10 px
        go.AddComponent<Image>();
        return (f, rt);
    }

    [Fact]
    public void World_canvas_is_drawn_centred_on_its_projected_point_at_its_world_size()
    {
        var (f, _) = HealthBarAt(new Vector3(5, 2, 10));
        // The deconstructed tuple cannot carry a using itself, so this second name disposes the
        // fixture even when an assertion fails.
        using var owned = f;
        f.Frame();
        var fill = f.Ui.Output.Commands.ToArray().Single(c => c.Kind == Draw2DKind.FillRect);
        var r = fill.Rect;
        // The point projects to (640 + 50, 360 - 20) = (690, 340). The bar is 10 by 2 px, so its
        // corner lies 5 px left and 1 px up.
        Assert.Equal((685f, 339f, 10f, 2f), (r.X, r.Y, MathF.Round(r.Width, 3), MathF.Round(r.Height, 3)));
    }

    [Fact]
    public void World_canvas_behind_the_camera_is_not_drawn()
    {
        var (f, _) = HealthBarAt(new Vector3(0, 0, -1));
        using var owned = f;
        f.Frame();
        Assert.Equal(0, f.Ui.Output.Count);
    }
}
