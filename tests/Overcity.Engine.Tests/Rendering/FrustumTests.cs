using System.Numerics;
using Overcity.Engine.Rendering;

namespace Overcity.Engine.Tests.Rendering;

public class FrustumTests
{
    // Camera at the origin looking along +Z, 90° vertical field, square view: the sides are at 45°.
    private static readonly Frustum View = new(Projection.View(Vector3.Zero, Quaternion.Identity) * Projection.Perspective(90f, 1f, 1f, 100f));

    [Theory]
    [InlineData(0f, 0f, 50f, 1f, true)]      // straight ahead
    [InlineData(0f, 0f, -5f, 1f, false)]     // behind
    [InlineData(0f, 0f, 0.2f, 0.5f, false)]  // between the eye and the near plane
    [InlineData(0f, 0f, 0.2f, 1f, true)]     // reaching through the near plane
    [InlineData(0f, 0f, 150f, 10f, false)]   // beyond the far plane
    [InlineData(0f, 0f, 105f, 10f, true)]    // straddling the far plane
    [InlineData(40f, 0f, 20f, 1f, false)]    // far off to the right
    [InlineData(-40f, 0f, 20f, 1f, false)]   // far off to the left
    [InlineData(0f, 40f, 20f, 1f, false)]    // high above
    [InlineData(21.5f, 0f, 20f, 1f, true)]   // just over the right edge, but its box reaches in
    [InlineData(22.5f, 0f, 20f, 1f, false)]  // just past it
    [InlineData(0f, 0f, 10f, 500f, true)]    // a box larger than the whole view
    public void Boxes_inside_or_touching_the_view_pass_and_boxes_outside_are_culled(float x, float y, float z, float half, bool visible)
    {
        var box = Bounds.FromCenterSize(new Vector3(x, y, z), new Vector3(half * 2));
        Assert.Equal(visible, View.Intersects(box));
    }

    [Fact]
    public void Planes_follow_the_camera_as_it_turns()
    {
        var turned = new Frustum(Projection.View(Vector3.Zero, Overcity.Engine.Mathematics.Rotation.Euler(0, 90, 0)) * Projection.Perspective(60f, 1f, 0.1f, 100f));
        var toTheRight = Bounds.FromCenterSize(new Vector3(30, 0, 0), Vector3.One);
        var ahead = Bounds.FromCenterSize(new Vector3(0, 0, 30), Vector3.One);
        Assert.True(turned.Intersects(toTheRight));
        Assert.False(turned.Intersects(ahead));
    }

    [Fact]
    public void Plane_normals_point_inward_and_are_unit_length()
    {
        for (int i = 0; i < 6; i++)
        {
            var p = View[i];
            Assert.Equal(1f, p.Normal.Length(), 4);
            Assert.True(Vector3.Dot(p.Normal, new Vector3(0, 0, 50)) + p.D > 0, $"plane {i} faces away from the middle of the view");
        }
    }

    [Fact]
    public void A_rotated_box_is_bounded_by_its_turned_corners()
    {
        var unit = Bounds.FromCenterSize(Vector3.Zero, new Vector3(2, 2, 2));
        var turned = unit.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(10, 0, 0));
        Assert.Equal(10f - MathF.Sqrt(2), turned.Min.X, 4);
        Assert.Equal(10f + MathF.Sqrt(2), turned.Max.X, 4);
        Assert.Equal(-1f, turned.Min.Y, 4);
        Assert.Equal(MathF.Sqrt(2), turned.Max.Z, 4);
    }
}
