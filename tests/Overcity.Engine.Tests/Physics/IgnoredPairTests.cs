/*
 * Checks how the physics system's list of ignored collider pairs grows and shrinks as objects come
 * and go. Each test builds a PhysicsScene with a static hero box, and Passerby adds two colliders
 * that register three pairs through IgnoreCollision. The tests then destroy or disable colliders,
 * run a step so the system can react, and read GetIgnoreCollision and IgnoredPairCount. Destroyed
 * colliders must lose their pairs, while disabled ones must keep them.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;

namespace Overcity.Engine.Tests.Physics;

[Collection("World")]
public class IgnoredPairTests
{
    /// <summary>A passer-by: a capsule and a hand that ignore each other and the hero, spawned and removed.</summary>
    private static (Collider Body, Collider Hand) Passerby(PhysicsScene scene, Collider hero, bool live)
    {
        var go = scene.Object("Passer-by", new Vector3(3, 1, 0));
        // Switched off before the colliders are added, so that they are never active in the world
        // although their pairs are still registered.
        if (!live) go.SetActive(false);
        var body = go.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
        go.AddComponent(new Rigidbody { IsKinematic = true });
        var hand = scene.Object("Hand", new Vector3(3.4f, 1, 0), go.Transform).AddComponent(new SphereCollider { Radius = 0.1f });
        scene.System.IgnoreCollision(body, hand);
        scene.System.IgnoreCollision(body, hero);
        scene.System.IgnoreCollision(hand, hero);
        return (body, hand);
    }

    [Fact]
    public void People_who_come_and_go_leave_no_ignored_pairs_behind()
    {
        using var scene = new PhysicsScene();
        var hero = scene.StaticBox(Vector3.Zero, Vector3.One, "Hero");
        var keeper = scene.StaticBox(new Vector3(0, 0, 5), Vector3.One, "Keeper");
        // Neither of these two is ever destroyed, so theirs is the one pair expected after the
        // loop.
        scene.System.IgnoreCollision(hero, keeper);

        for (int i = 0; i < 200; i++)
        {
            var (body, hand) = Passerby(scene, hero, live: true);
            scene.Steps(1);
            Assert.True(scene.System.GetIgnoreCollision(body, hand));
            SceneEntity.Destroy(body.GameObject);
            scene.Steps(1);
        }

        // 200 rounds registered 600 pairs besides hero and keeper, and none of those may remain.
        Assert.Equal(1, scene.System.IgnoredPairCount);
        Assert.True(scene.System.GetIgnoreCollision(keeper, hero), "pairs of colliders still here are kept");
    }

    [Fact]
    public void Destroying_one_side_forgets_the_pair_but_disabling_keeps_it()
    {
        using var scene = new PhysicsScene();
        var hero = scene.StaticBox(Vector3.Zero, Vector3.One, "Hero");
        var (body, hand) = Passerby(scene, hero, live: true);
        scene.Steps(1);

        body.Enabled = false;
        scene.Steps(1);
        Assert.True(scene.System.GetIgnoreCollision(body, hero), "a collider switched off for a moment keeps its pairs");
        body.Enabled = true;

        // Only the hand's collider goes, which takes two of the three pairs with it and leaves
        // body and hero.
        SceneEntity.Destroy(hand);
        scene.Steps(1);
        Assert.False(scene.System.GetIgnoreCollision(hand, hero));
        Assert.False(scene.System.GetIgnoreCollision(body, hand));
        Assert.True(scene.System.GetIgnoreCollision(body, hero));
        Assert.Equal(1, scene.System.IgnoredPairCount);
    }

    [Fact]
    public void Colliders_thrown_away_before_they_ever_entered_the_world_are_swept_up()
    {
        using var scene = new PhysicsScene();
        var hero = scene.StaticBox(Vector3.Zero, Vector3.One, "Hero");

        // The accepted 150 equals the pairs of 50 passers-by at three each.
        for (int i = 0; i < 200; i++)
        {
            var (body, _) = Passerby(scene, hero, live: false);
            SceneEntity.Destroy(body.GameObject);
            scene.Steps(1);
        }

        // 600 pairs were made; what is left is at most one sweep's slack, not the whole history.
        Assert.InRange(scene.System.IgnoredPairCount, 0, 150);
    }
}
