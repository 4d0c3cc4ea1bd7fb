using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Engine.Tests.Rendering;

public class MotePoolTests
{
    private static (World World, MotePool Pool, GameObject Parent) Pool(int count, bool flashIn, Vector3? shape = null)
    {
        var world = new World(1);
        var parent = new GameObject(world, "Effects");
        return (world, new MotePool(world, parent.Transform, "Mote", count, Color.White, shape ?? Vector3.One, flashIn), parent);
    }

    private static (Vector3 Position, Vector3 Scale, float Alpha, bool Visible) Ball(GameObject parent, int i)
    {
        var t = parent.Transform.GetChild(i);
        var r = t.GameObject.GetComponent<MeshRenderer>()!;
        return (t.Position, t.LocalScale, r.Material!.Alpha, r.Visible);
    }

    [Fact]
    public void A_ball_flies_slows_falls_swells_and_hides_at_the_end_of_its_life()
    {
        var (world, pool, parent) = Pool(2, flashIn: false, shape: new Vector3(1f, 0.5f, 1f));
        using var _ = world;
        pool.Emit(Vector3.Zero, new Vector3(2f, 0f, 0f), gravity: 10f, drag: 1f, life: 1f, size: 0.1f, endSize: 0.5f,
            Color.White, Color.Black, alpha: 0.8f, glow: false);
        Assert.Equal(1, pool.Active);
        Assert.Equal(0f, Ball(parent, 0).Alpha); // fades in from nothing

        pool.Advance(0.05f);
        var early = Ball(parent, 0);
        Assert.InRange(early.Alpha, 0.3f, 0.5f);
        pool.Advance(0.45f);
        var mid = Ball(parent, 0);
        Assert.True(mid.Position.X > early.Position.X && mid.Position.X < 1f, $"drag did not slow it: {mid.Position}");
        Assert.True(mid.Position.Y < early.Position.Y, "gravity did not pull it down");
        Assert.True(mid.Scale.X > early.Scale.X && MathF.Abs(mid.Scale.Y - mid.Scale.X * 0.5f) < 1e-5f);
        Assert.True(mid.Alpha < 0.8f * 0.6f);

        pool.Advance(0.6f);
        Assert.False(Ball(parent, 0).Visible);
        Assert.Equal(0, pool.Active);
    }

    [Fact]
    public void A_full_pool_reuses_its_oldest_ball_and_a_flashing_ball_shows_at_once()
    {
        var (world, pool, parent) = Pool(2, flashIn: true);
        using var _ = world;
        for (int i = 0; i < 3; i++)
            pool.Emit(new Vector3(i, 0f, 0f), Vector3.Zero, 0f, 0f, 1f, 0.1f, 0.1f, Color.White, Color.White, 0.9f, glow: true);
        Assert.Equal(2, pool.Active);
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.Equal(2f, Ball(parent, 0).Position.X); // the third took the first one's place
        Assert.Equal(0.9f, Ball(parent, 0).Alpha);
        Assert.True(parent.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.Material!.Unlit);
    }
}
