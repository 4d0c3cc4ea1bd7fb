/*
 * Checks how TreesLod sorts a root's child trees into square blocks and shows or hides whole
 * blocks by their distance from the camera. Woods sets the quality bias, plants the trees and adds
 * the component last, since it works on the children and settings it finds then. Tests of timing
 * set the timer t1 to zero and step frames up to and past the interval intr.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Rendering;
using Overcity.Game.City;

namespace Overcity.Game.Tests.City;

/// <summary>
/// xUnit makes a new instance for each test, so the constructor and Dispose wrap every one in its
/// own world.
/// </summary>
public class TreesLodTests : IDisposable
{
    private readonly ErrorWatch errors = new();
    private readonly World world;
    private readonly Camera camera;
    private const double Frame = 0.05;

    public TreesLodTests()
    {
        world = new World(4);
        world.Scenes.Register(SceneDefinition.FromAction("Woods", _ => { }));
        world.Scenes.LoadScene("Woods");
        world.Tick(Frame);
        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera = eye.AddComponent(new Camera());
    }

    public void Dispose()
    {
        world.Dispose();
        errors.Dispose();
    }

    private TreesLod Woods(float bias, params Vector3[] trees)
    {
        RenderSystem.Of(world).Settings.LodBias = bias;
        var root = new GameObject("Park Trees");
        foreach (var t in trees)
        {
            var tree = new GameObject("Tree");
            tree.Transform.SetParent(root.Transform, worldPositionStays: false);
            tree.Transform.Position = t;
        }
        var lod = root.AddComponent(new TreesLod());
        world.Tick(Frame);
        return lod;
    }

    private void Seconds(double s)
    {
        for (int i = 0; i < (int)Math.Round(s / Frame); i++) world.Tick(Frame);
    }

    [Fact]
    public void Trees_go_into_blocks_over_the_whole_square_the_last_strip_too()
    {
        var lod = Woods(1f, new Vector3(10f, 0f, 10f), new Vector3(1450f, 0f, 1460f), new Vector3(-1490f, 0f, 1499f), new Vector3(1500f, 0f, -1500f));
        Assert.Equal(0, lod.Transform.ChildCount);
        Assert.Equal(4, lod.Blocks.Count);
        Assert.Equal("TreesLod_Park Trees", TreesLod.blocksParent!.Name);
        Assert.All(lod.Blocks, b => Assert.Equal(1, b.Container.Transform.ChildCount));
        // The square reaches from -1500 to 1500 and a block is centred on its very corner, so
        // trees in the outer strip have a place too.
        Assert.Contains(lod.Blocks, b => b.Container.Name == TreesLod.BlockNamePrefix + "(1500.0, 0.0, 1500.0)");
    }

    [Fact]
    public void A_tree_on_the_line_between_blocks_belongs_to_the_later_block_of_the_walk()
    {
        var lod = Woods(1f, new Vector3(-1400f, 0f, 0f));
        var block = Assert.Single(lod.Blocks);
        // Blocks are 200 m wide: x = -1400 lies between the centres -1500 and -1300, and z = 0
        // between -100 and 100. On both axes the higher one takes the tree.
        Assert.Equal(TreesLod.BlockNamePrefix + "(-1300.0, 0.0, 100.0)", block.Container.Name);
    }

    [Fact]
    public void Blocks_near_the_camera_show_and_the_check_comes_every_one_point_eight_seconds()
    {
        var lod = Woods(1f, new Vector3(0f, 0f, 50f), new Vector3(700f, 0f, 0f));
        Assert.Equal(1.8f, lod.intr, 4);
        // Sets the timer to a known start: 1.7 s (34 frames) stays below the interval of 1.8 s,
        // and the 0.2 s after it goes past.
        lod.t1 = 0f;
        Seconds(1.7);
        Assert.All(lod.Blocks, b => Assert.False(b.Container.ActiveSelf));
        Seconds(0.2);
        // The trees stand at x = 0 and x = 700, so a line at 300 tells their blocks apart.
        var near = lod.Blocks.Single(b => b.Container.Transform.Position.X < 300f);
        var far = lod.Blocks.Single(b => b.Container.Transform.Position.X > 300f);
        Assert.True(near.Container.ActiveSelf);
        Assert.False(far.Container.ActiveSelf);
        // The camera flies east: the far block shows at the next check, not before.
        camera.Transform.Position = new Vector3(650f, 40f, 0f);
        // The timer starts from zero again, so the first second must not bring a check and the
        // next one must.
        lod.t1 = 0f;
        Seconds(1.0);
        Assert.False(far.Container.ActiveSelf);
        Seconds(1.0);
        Assert.True(far.Container.ActiveSelf);
        Assert.False(near.Container.ActiveSelf);
    }

    [Fact]
    public void A_frame_longer_than_the_interval_does_not_count_and_the_quality_bias_scales_the_blocks()
    {
        var lod = Woods(2f, new Vector3(0f, 0f, 0f));
        Assert.Equal(200f, lod.blockSize);
        Assert.Equal(600f, lod.dist);
        Assert.Equal(1.8f, lod.intr, 4); // from the distance before the bias
        // A frame as long as the interval or longer adds nothing: a stall does not set off a check.
        lod.intr = 0.05f;
        lod.t1 = 0f;
        // A frame of 0.1 s is longer than the interval of 0.05 s and leaves the timer at 0; the
        // next, 0.02 s, is shorter and is added in full.
        world.Tick(0.1);
        Assert.Equal(0f, lod.t1);
        world.Tick(0.02);
        Assert.Equal(0.02f, lod.t1, 4);
    }
}
