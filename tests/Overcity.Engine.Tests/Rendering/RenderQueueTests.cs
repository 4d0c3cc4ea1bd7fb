/*
 * Checks what the render queue collects for a camera and in which order it is drawn. Place adds a
 * renderer to the world, and Gather has the world's RenderSystem fill the queue, whose batches the
 * tests then read. Renderers with the same mesh and kind of surface share a batch, where
 * transforms and colours run in parallel. Opaque batches come first, then transparent ones from
 * far to near. The last tests cover the choice of main camera and the clearing of the canvas.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Engine.Tests.Rendering;

public class RenderQueueTests : IDisposable
{
    /// <summary>
    /// Objects are created without naming a world, so one must exist first. Field initializers run
    /// before the constructor body, which creates the camera object.
    /// </summary>
    private readonly World world = new(1);
    private readonly Material brick = Material.Lit("Brick", Color.Red);
    private readonly Material glass = new("Glass", Color.White) { Alpha = 0.4f };
    private readonly Camera camera;

    public RenderQueueTests()
    {
        var cam = new GameObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        camera = cam.AddComponent(new Camera { FieldOfView = 60f, FarClip = 200f });
    }

    public void Dispose() => world.Dispose();

    private MeshRenderer Place(Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject("Thing");
        go.Transform.Position = position;
        return go.AddComponent(new MeshRenderer(mesh, material));
    }

    private RenderQueue Gather()
    {
        var render = RenderSystem.Of(world);
        // The aspect ratio shapes the view used for culling, so SomePointOnScreen uses the same
        // 16:9.
        render.Gather(camera, 16f / 9f);
        return render.Queue;
    }

    [Fact]
    public void Renderers_sharing_a_mesh_and_a_kind_of_surface_fall_into_one_batch_each_with_its_colour()
    {
        for (int i = 0; i < 5; i++) Place(Meshes.Box, brick, new Vector3(i, 0, 20));
        for (int i = 0; i < 3; i++) Place(Meshes.Sphere, brick, new Vector3(i, 2, 20));
        Place(Meshes.Box, Material.Lit("Other", Color.Blue), new Vector3(0, -2, 20));
        Place(Meshes.Box, Material.Glow("Lamp", Color.Yellow), new Vector3(0, 4, 20));
        Place(Meshes.Box, new Material("Neon", Color.Green) { Emissive = Color.Green }, new Vector3(0, 5, 20));

        var q = Gather();

        // Lit boxes of two colours share one draw; unlit and glowing surfaces keep their own.
        Assert.Equal(4, q.Batches.Count);
        // Colour is stored per instance and does not split a batch, so the blue box joins the five
        // red ones. The four batches are lit boxes (6), lit spheres (3), the lamp and the neon
        // box, 11 instances in all.
        var boxes = q.Batches.Single(b => b.Mesh == Meshes.Box && b.Kind == SurfaceKind.Of(brick));
        Assert.Equal(6, boxes.Count);
        Assert.Equal(5, boxes.Colors.ToArray().Count(c => c == new Vector4(1, 0, 0, 1)));
        Assert.Equal(1, boxes.Colors.ToArray().Count(c => c == new Vector4(0, 0, 1, 1)));
        Assert.Equal(3, q.Batches.Single(b => b.Mesh == Meshes.Sphere).Count);
        Assert.Equal(11, q.VisibleCount);
    }

    [Fact]
    public void A_see_through_instance_carries_its_materials_alpha_and_sorts_with_its_colour()
    {
        var smoke = new Material("Smoke", new Color(0.5f, 0.5f, 0.5f)) { Alpha = 0.5f };
        Place(Meshes.Box, glass, new Vector3(0, 0, 10));
        Place(Meshes.Box, smoke, new Vector3(0, 0, 30));
        var batch = Gather().Batches.Single();
        // W holds the alpha. The smoke at 30 comes before the glass at 10, so its 0.5 is first;
        // the next check shows that the transforms were reordered along with the colours.
        Assert.Equal([0.5f, 0.4f], batch.Colors.ToArray().Select(c => MathF.Round(c.W, 3)));
        Assert.Equal(30f, batch.Transforms[0].Translation.Z);
    }

    [Fact]
    public void Batches_carry_each_instance_at_its_world_transform()
    {
        var r = Place(Meshes.Box, brick, new Vector3(3, 1, 20));
        r.Transform.LocalScale = new Vector3(2, 4, 2);
        var batch = Gather().Batches.Single();
        Assert.Equal(new Vector3(3, 1, 20), batch.Transforms[0].Translation);
        // Without rotation M22 is the scale along Y. The translation stays at the object's
        // position, unaffected by the scale.
        Assert.Equal(4f, batch.Transforms[0].M22, 4);
    }

    [Fact]
    public void Hidden_inactive_destroyed_and_off_screen_renderers_are_left_out()
    {
        Place(Meshes.Box, brick, new Vector3(0, 0, 20));
        Place(Meshes.Box, brick, new Vector3(0, 0, 21)).Visible = false;
        Place(Meshes.Box, brick, new Vector3(0, 0, 22)).GameObject.SetActive(false);
        var doomed = Place(Meshes.Box, brick, new Vector3(0, 0, 23));
        Place(Meshes.Box, brick, new Vector3(0, 0, -20));     // behind the camera
        Place(Meshes.Box, brick, new Vector3(0, 0, 400));     // beyond the far plane
        SceneEntity.Destroy(doomed.GameObject);
        // A frame passes after Destroy, so the test makes no claim about gathering in the same
        // frame.
        world.Tick(1 / 60.0);

        var q = Gather();

        Assert.Equal(1, q.VisibleCount);
        // Culled counts the renderers that failed the view test: the one behind the camera and the
        // one at 400, past the far plane at 200. The hidden, inactive and destroyed ones appear in
        // neither count.
        Assert.Equal(2, q.CulledCount);
    }

    [Fact]
    public void A_renderer_shown_again_comes_back_and_empty_batches_drop_out()
    {
        var r = Place(Meshes.Box, brick, new Vector3(0, 0, 20));
        r.Visible = false;
        Assert.Empty(Gather().Batches);
        r.Visible = true;
        Assert.Single(Gather().Batches);
    }

    [Fact]
    public void Transparent_batches_draw_after_every_opaque_one()
    {
        // Glass and brick are added in mixed order, so keeping the order of registration would
        // fail.
        Place(Meshes.Box, glass, new Vector3(0, 0, 20));
        Place(Meshes.Sphere, brick, new Vector3(1, 0, 20));
        Place(Meshes.Sphere, glass, new Vector3(2, 0, 20));
        Place(Meshes.Box, brick, new Vector3(3, 0, 20));

        var batches = Gather().Batches;

        Assert.Equal([false, false, true, true], batches.Select(b => b.Material.IsTransparent));
    }

    [Theory]
    [InlineData(0f)]   // looking along +Z
    [InlineData(90f)]  // turned right, looking along +X
    [InlineData(180f)] // turned round, looking along -Z
    public void Transparent_batches_and_their_instances_draw_farthest_first(float yaw)
    {
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad);
        // Objects are placed along the camera's forward direction. Sorting by world Z would pass
        // at a yaw of 0 but fail at 90 and 180 degrees, so depth has to be measured along the
        // view.
        var ahead = camera.Transform.Forward;
        var smoke = new Material("Smoke", Color.White) { Alpha = 0.5f };
        // Added nearest first, so the order of registration is the wrong one.
        Place(Meshes.Box, glass, ahead * 10f);
        Place(Meshes.Sphere, smoke, ahead * 20f);
        Place(Meshes.Box, glass, ahead * 40f);
        Place(Meshes.Box, glass, ahead * 30f);
        Place(Meshes.Box, brick, ahead * 5f);

        var batches = Gather().Batches;

        // The brick comes first because it is opaque, although it is nearest. The glass batch
        // reaches out to 40 and so precedes the smoke at 20, even though one of its boxes, at 10,
        // is nearer than the smoke.
        Assert.Equal([brick, glass, smoke], batches.Select(b => b.Material));
        var glassDepths = batches[1].Transforms.ToArray().Select(m => Vector3.Dot(m.Translation, ahead));
        Assert.Equal([40f, 30f, 10f], glassDepths.Select(d => MathF.Round(d)));
    }

    [Fact]
    public void A_material_made_transparent_at_run_time_moves_behind_the_opaque_batches()
    {
        var paint = Material.Lit("Paint", Color.Green);
        Place(Meshes.Box, paint, new Vector3(0, 0, 20));
        Place(Meshes.Sphere, brick, new Vector3(1, 0, 20));
        Assert.Equal(paint, Gather().Batches[0].Material);

        // The material changes after it has already been gathered as opaque, so transparency has
        // to be looked at again in the next gather.
        paint.Alpha = 0.3f;

        Assert.Equal([brick, paint], Gather().Batches.Select(b => b.Material));
    }

    [Theory]
    // Long road across the view whose middle is behind the camera's back.
    [InlineData(0f, 0f, 0f, 0f, -30f, 8f, 0.2f, 600f, 0f)]
    // The road turned a quarter to run along X, its middle far off to the left, one end crossing the view.
    [InlineData(0f, 0f, -320f, 0f, 30f, 8f, 0.2f, 660f, 90f)]
    // A tower standing beside the camera, seen from above at a steep look down, turned 30°.
    [InlineData(35f, 60f, 8f, -40f, 0f, 10f, 200f, 10f, 30f)]
    // Camera turned right; a wall reaching in from behind the left shoulder.
    [InlineData(0f, 90f, 0f, 0f, 30f, 4f, 20f, 200f, 0f)]
    public void A_big_object_with_some_of_it_on_screen_is_never_culled(float pitch, float yaw, float x, float y, float z, float sx, float sy, float sz, float turn)
    {
        camera.Transform.Position = new Vector3(0, 10, 0);
        camera.Transform.Rotation = Rotation.Euler(pitch, yaw, 0f);
        // The object's centre is out of view in these cases, so testing the centre alone would
        // cull it. The first road is centred at z = -30 and 600 long, so it runs from -330 to 270
        // and passes under the camera.
        var r = Place(Meshes.Box, brick, new Vector3(x, y, z));
        r.Transform.Rotation = Rotation.Euler(0f, turn, 0f);
        r.Transform.LocalScale = new Vector3(sx, sy, sz);
        // Guards the test data: if no part were in view, being culled would be correct and the
        // check below would prove nothing.
        Assert.True(SomePointOnScreen(r.Transform.LocalToWorld), "the case should have part of the object in view");

        var q = Gather();

        Assert.Equal(1, q.VisibleCount);
    }

    /// <summary>Projects points through the object's unit box and checks whether any lands on a 16:9 screen in front of the camera.</summary>
    private bool SomePointOnScreen(Matrix4x4 model)
    {
        var vp = camera.ViewProjection(16f / 9f);
        // Takes 41 steps along each axis, from -0.5 to 0.5 with both faces included, and stops at
        // the first point on screen. A false result means only that no sampled point landed there,
        // since a thin sliver could fall between samples.
        for (int i = 0; i <= 40; i++)
            for (int j = 0; j <= 40; j++)
                for (int k = 0; k <= 40; k++)
                {
                    var local = new Vector3(i / 40f - 0.5f, j / 40f - 0.5f, k / 40f - 0.5f);
                    var world = Vector3.Transform(local, model);
                    // The 1600 by 900 screen matches the 16:9 aspect of the matrix. The depth is
                    // compared with the clip distances as well, since a point can fall within the
                    // screen edges and still be too near or too far.
                    if (Projection.WorldToScreen(vp, world, 1600, 900, out var p, out float depth) &&
                        depth > camera.NearClip && depth < camera.FarClip && p.X >= 0 && p.X <= 1600 && p.Y >= 0 && p.Y <= 900)
                        return true;
                }
        return false;
    }

    [Fact]
    public void The_camera_tagged_main_wins_over_one_added_first()
    {
        // The world from the constructor already has a camera tagged as main, so it is disposed
        // before the second one is made. xUnit calls Dispose again after the test, so a world has
        // to accept being disposed twice.
        world.Dispose();
        using var w = new World(2);
        var plain = new GameObject("Plain").AddComponent(new Camera());
        var main = new GameObject("Main") { Tag = Camera.MainCameraTag }.AddComponent(new Camera());
        Assert.Same(main, Camera.Main);
        // Disabling the tagged camera makes the choice fall back to an enabled one without the
        // tag.
        main.Enabled = false;
        Assert.Same(plain, Camera.Main);
    }

    [Fact]
    public void The_canvas_is_empty_at_the_start_of_every_frame()
    {
        var render = RenderSystem.Of(world);
        render.Canvas.FillRect(new RectF(0, 0, 10, 10), Color.White);
        // The rectangle is drawn before the tick, and the tick has to discard it. Otherwise
        // drawings would pile up from frame to frame.
        world.Tick(1 / 60.0);
        Assert.Equal(0, render.Canvas.Count);
    }
}
