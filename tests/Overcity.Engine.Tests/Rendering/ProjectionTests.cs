/*
 * Checks the camera mathematics: the view and projection matrices, the mapping from world to
 * screen and the ray back from a screen point. The matrices are multiplied view first, then
 * projection, as System.Numerics transforms row vectors. An unrotated camera looks along +Z, and
 * screen Y grows downward from the top.
 */
using System.Numerics;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Engine.Tests.Rendering;

public class ProjectionTests
{
    private static Matrix4x4 LookingAlongZ(Vector3 from) =>
        Projection.View(from, Quaternion.Identity) * Projection.Perspective(60f, 16f / 9f, 0.1f, 500f);

    [Theory]
    [InlineData(3f, 0f, 10f, true, false)]    // right of the camera: right half
    [InlineData(-3f, 0f, 10f, false, false)]  // left: left half
    [InlineData(0f, 3f, 10f, false, true)]    // above: upper half (screen Y grows down)
    [InlineData(0f, -3f, 10f, false, false)]
    public void A_point_lands_on_the_side_of_the_screen_it_is_on_in_the_world(float x, float y, float z, bool rightHalf, bool upperHalf)
    {
        var vp = LookingAlongZ(Vector3.Zero);
        Assert.True(Projection.WorldToScreen(vp, new Vector3(x, y, z), 1280, 720, out var s, out var depth));
        // Depth is the distance along the view direction in world units, not a value squeezed
        // between the clip planes: a point at z = 10 gives 10.
        Assert.Equal(z, depth, 3);
        // A coordinate of 0 lies on the centre line and has no side, so its flag in the test data
        // is not checked.
        if (x != 0) Assert.Equal(rightHalf, s.X > 640);
        if (y != 0) Assert.Equal(upperHalf, s.Y < 360);
    }

    [Fact]
    public void Turning_right_brings_what_was_on_the_right_to_the_middle()
    {
        var target = new Vector3(10, 0, 10);
        // The angles are in degrees. The target at (10, 0, 10) is 45° to the right of +Z, so this
        // turn puts it in the centre, at (500, 500).
        var view = Projection.View(Vector3.Zero, Rotation.Euler(0, 45, 0)) * Projection.Perspective(60f, 1f, 0.1f, 500f);
        Assert.True(Projection.WorldToScreen(view, target, 1000, 1000, out var s, out _));
        Assert.Equal(500f, s.X, 1);
        Assert.Equal(500f, s.Y, 1);
    }

    [Fact]
    public void A_point_behind_the_camera_is_not_on_screen()
    {
        Assert.False(Projection.WorldToScreen(LookingAlongZ(Vector3.Zero), new Vector3(0, 0, -5), 1280, 720, out _, out _));
    }

    [Theory]
    [InlineData(0.1f, -1f)]
    [InlineData(500f, 1f)]
    public void Near_and_far_planes_map_to_the_ends_of_the_depth_range(float z, float expectedDepth)
    {
        var p = Projection.Perspective(60f, 1f, 0.1f, 500f);
        var clip = Vector4.Transform(new Vector4(0, 0, z, 1), p);
        // Dividing by W gives the normalized depth, which here runs from -1 at the near plane to 1
        // at the far plane.
        Assert.Equal(expectedDepth, clip.Z / clip.W, 4);
    }

    /// <summary>
    /// The cases are a field of view that is not a number, a zero aspect ratio, a negative near
    /// plane and a far plane nearer than the near one.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f, 0.1f, 100f)]
    [InlineData(60f, 0f, 0.1f, 100f)]
    [InlineData(60f, 1f, -1f, 100f)]
    [InlineData(60f, 1f, 10f, 5f)]
    public void Bad_camera_values_still_give_a_usable_projection(float fov, float aspect, float near, float far)
    {
        var p = Projection.Perspective(fov, aspect, near, far);
        // These entries scale X and Y and set the depth. A zero would flatten an axis, and a NaN
        // would spread to each point transformed.
        foreach (var v in new[] { p.M11, p.M22, p.M33, p.M43 }) Assert.True(float.IsFinite(v) && v != 0f);
        var clip = Vector4.Transform(new Vector4(0, 0, 50, 1), p);
        Assert.True(clip.W > 0);
    }

    [Fact]
    public void A_screen_ray_passes_back_through_the_point_it_came_from()
    {
        var vp = Projection.View(new Vector3(2, 5, -8), Rotation.Euler(20, 30, 0)) * Projection.Perspective(55f, 16f / 9f, 0.1f, 500f);
        var world = new Vector3(6, 1, 12);
        Assert.True(Projection.WorldToScreen(vp, world, 1920, 1080, out var s, out _));
        var (origin, dir) = Projection.ScreenToRay(vp, s, 1920, 1080);
        var toPoint = world - origin;
        // The dot product is the distance along the ray to the point nearest the target. This
        // holds only for a direction of unit length, so the test depends on that too.
        var closest = origin + dir * Vector3.Dot(toPoint, dir);
        Assert.True(Vector3.Distance(closest, world) < 0.01f, $"ray misses by {Vector3.Distance(closest, world)}");
    }
}
