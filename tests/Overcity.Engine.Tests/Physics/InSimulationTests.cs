/*
 * Checks what switching a Rigidbody's InSimulation off and on does to queries and to motion. One
 * test follows a kinematic box through raycasts and overlaps, the other a dynamic crate through
 * gravity and a late collider. Both change the flag and then query without a step in between, so
 * the change must take effect at once.
 */
using System.Numerics;
using Overcity.Engine.Physics;

namespace Overcity.Engine.Tests.Physics;

[Collection("World")]
public class InSimulationTests
{
    [Fact]
    public void A_body_taken_out_is_met_by_no_query_and_comes_back_where_its_transform_went()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var go = scene.Object("Limb", new Vector3(0, 1, 0));
        go.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        var body = go.AddComponent(new Rigidbody { IsKinematic = true });
        scene.Steps(1);
        Assert.True(scene.System.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, out var hit, 10f));
        Assert.Equal(go, hit.GameObject);

        body.InSimulation = false;
        Assert.False(scene.System.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, out _, 10f));
        // Moved while out, so the old pose at z = 0 and the new one at z = 3 can be told apart
        // afterwards.
        go.Transform.Position = new Vector3(0, 1, 3);
        scene.Steps(3);
        Assert.DoesNotContain(scene.System.OverlapSphere(new Vector3(0, 1, 3), 1f, triggers: QueryTriggerInteraction.Collide), c => c.GameObject == go);

        body.InSimulation = true;
        Assert.True(scene.System.Raycast(new Vector3(-5, 1, 3), Vector3.UnitX, out hit, 10f));
        Assert.Equal(go, hit.GameObject);
        Assert.False(scene.System.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, out _, 10f));
    }

    [Fact]
    public void A_dynamic_body_out_of_the_simulation_hangs_still_and_falls_once_back()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var crate = scene.DynamicBox(new Vector3(0, 3, 0), Vector3.One);
        crate.InSimulation = false;
        // Neither a velocity nor a wake-up may move the crate while it is out, so it must still be
        // at 3 a second later.
        crate.Velocity = new Vector3(0, -5, 0);
        crate.WakeUp();
        scene.Seconds(1f);
        Assert.Equal(3f, crate.Transform.Position.Y, 0.001f);
        crate.InSimulation = true;
        scene.Seconds(2f);
        // A 1 m crate resting on ground at y = 0 has its centre at 0.5.
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        // A collider added while out is built with it and joins it on the way back.
        crate.InSimulation = false;
        // The position is in world space, 1.5 m above the centre of the resting crate.
        var extra = scene.Object("Extra", new Vector3(0, 2, 0), crate.Transform);
        extra.AddComponent(new SphereCollider { Radius = 0.3f });
        scene.Steps(1);
        Assert.False(scene.System.CheckSphere(extra.Transform.Position, 0.1f));
        crate.InSimulation = true;
        Assert.True(scene.System.CheckSphere(extra.Transform.Position, 0.1f));
    }
}
