/*
 * Checks which contact and trigger callbacks objects receive, and which pairs of colliders are
 * allowed to meet at all. ContactCounter components are attached to the objects under test; the
 * scene is stepped and their counts of enters, stays and exits are compared with what the motion
 * implies. The step in which a pair begins reports an enter, and the steps after it report stays,
 * also while the body sleeps. Layer and pair rules are set on scene.System and are checked by
 * where bodies end up.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Physics;

namespace Overcity.Engine.Tests.Physics;

[Collection("World")]
public class ContactTests
{
    [Fact]
    public void An_impact_reports_the_closing_speed_from_before_the_bounce()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundCounter = ground.GameObject.AddComponent<ContactCounter>();
        var ball = scene.DynamicSphere(new Vector3(0, 1.5f, 0), 0.5f, mass: 3f);
        var counter = ball.GameObject.AddComponent<ContactCounter>();
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0, -10, 0);

        scene.Seconds(0.5f);

        Assert.Equal(1, counter.CollisionEnters);
        // The relative velocity is the other object's minus the receiver's own: 0 - (-10) = 10 for
        // the ball and -10 for the ground. The normal likewise points towards the receiver, up for
        // the ball and down for the ground.
        Assert.Equal(10f, counter.FirstRelativeVelocity.Y, 0.2f); // the ground comes up at the ball
        Assert.True(counter.FirstNormal.Y > 0.99f, $"normal {counter.FirstNormal}");
        Assert.Equal(-10f, groundCounter.FirstRelativeVelocity.Y, 0.2f);
        Assert.True(groundCounter.FirstNormal.Y < -0.99f);
        Assert.True(MathF.Abs(ball.Velocity.Y) < 1f, "the solver stopped the ball after the report");
        // The 1 m gap closes in about 5 of the 25 steps, which leaves roughly 20 in contact.
        Assert.True(counter.CollisionStays > 10);
    }

    /// <summary>
    /// The collider sits on the child and the body on the parent, so one contact has to reach both
    /// objects, once each. Both counters are switched off to show that Enabled does not filter
    /// contact callbacks.
    /// </summary>
    [Fact]
    public void Contacts_reach_disabled_behaviours_and_the_body_object_above_a_child_collider()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var root = scene.Object("Car", new Vector3(0, 1, 0));
        root.AddComponent<Rigidbody>();
        var rootCounter = root.AddComponent<ContactCounter>();
        rootCounter.Enabled = false;
        var part = scene.Object("Bumper", new Vector3(0, 1, 0), root.Transform);
        part.AddComponent(new BoxCollider { Size = new Vector3(1, 0.5f, 1) });
        var partCounter = part.AddComponent<ContactCounter>();
        partCounter.Enabled = false;

        scene.Seconds(1f);

        Assert.Equal(1, rootCounter.CollisionEnters);
        Assert.Equal(1, partCounter.CollisionEnters);
        Assert.Equal("Ground", partCounter.LastOther!.Name);
    }

    [Fact]
    public void Lifting_a_resting_box_ends_its_contact_once()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var crate = scene.DynamicBox(new Vector3(0, 0.5f, 0), Vector3.One);
        var counter = crate.GameObject.AddComponent<ContactCounter>();
        scene.Seconds(4f); // asleep by now: the contact must last without being detected
        Assert.True(crate.IsSleeping);
        int stays = counter.CollisionStays;
        // Each step must add exactly one stay, although the crate is asleep and nothing moves.
        scene.Steps(10);
        Assert.Equal(stays + 10, counter.CollisionStays);
        Assert.Equal(0, counter.CollisionExits);

        // Setting a velocity has to wake the crate. At 8 m/s it is still rising after half a
        // second, so it cannot land and add a second enter.
        crate.Velocity = new Vector3(0, 8, 0);
        scene.Seconds(0.5f);

        Assert.Equal(1, counter.CollisionEnters);
        Assert.Equal(1, counter.CollisionExits);
    }

    [Fact]
    public void A_ball_rolling_through_a_trigger_enters_stays_every_step_and_leaves()
    {
        using var scene = new PhysicsScene();
        var zone = scene.StaticBox(new Vector3(3, 0, 0), new Vector3(2, 2, 2), "Zone", trigger: true);
        var zoneCounter = zone.GameObject.AddComponent<ContactCounter>();
        var ball = scene.DynamicSphere(Vector3.Zero, 0.25f);
        var ballCounter = ball.GameObject.AddComponent<ContactCounter>();
        ball.UseGravity = false;
        ball.Velocity = new Vector3(2.5f, 0, 0); // 5 cm a step

        int stepsInside = 0;
        for (int i = 0; i < 150; i++)
        {
            scene.Steps(1);
            float x = ball.Position.X;
            // Counts the steps in which the ball's extent overlaps the zone, which spans x from 2
            // to 4. That is about 2.5 m of travel, or some 50 steps.
            if (x + 0.25f > 2f && x - 0.25f < 4f) stepsInside++;
        }

        Assert.True(ball.Position.X > 6f, "a trigger does not block");
        Assert.Equal(1, zoneCounter.TriggerEnters);
        Assert.Equal(1, zoneCounter.TriggerExits);
        // The entering step reports an enter and no stay, so the stays fall one short of the steps
        // inside. The rest of the margin allows for the steps at the zone's edges.
        Assert.InRange(zoneCounter.TriggerStays, stepsInside - 3, stepsInside);
        Assert.Equal(1, ballCounter.TriggerEnters);
        Assert.Equal(1, ballCounter.TriggerExits);
        Assert.Equal(zoneCounter.TriggerStays, ballCounter.TriggerStays);
        Assert.Equal(0, ballCounter.CollisionEnters);
    }

    [Fact]
    public void A_body_sleeping_inside_a_trigger_keeps_staying()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var zone = scene.StaticBox(new Vector3(0, 1, 0), new Vector3(4, 2, 4), "Fire", trigger: true);
        var counter = zone.GameObject.AddComponent<ContactCounter>();
        var crate = scene.DynamicBox(new Vector3(0, 0.5f, 0), Vector3.One);
        scene.Seconds(4f);
        Assert.True(crate.IsSleeping);

        int stays = counter.TriggerStays;
        // The zone reaches from the ground to 2 m and holds the whole crate, so all 20 steps must
        // report a stay without waking it by hand.
        scene.Steps(20);

        Assert.Equal(stays + 20, counter.TriggerStays);
        Assert.Equal(0, counter.TriggerExits);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_leaving_by_destruction_or_switch_off_still_ends_the_overlap_for_the_trigger(bool destroy)
    {
        using var scene = new PhysicsScene();
        var zone = scene.StaticBox(Vector3.Zero, new Vector3(4, 4, 4), "Zone", trigger: true);
        var zoneCounter = zone.GameObject.AddComponent<ContactCounter>();
        var ball = scene.DynamicSphere(Vector3.Zero, 0.3f);
        ball.UseGravity = false;
        var ballCounter = ball.GameObject.AddComponent<ContactCounter>();
        scene.Steps(5);
        Assert.Equal(1, zoneCounter.TriggerEnters);

        // Both branches take the ball out without it moving away, so the exit cannot come from a
        // change of position. The trigger must still hear it once, and its stays must then stop
        // growing.
        if (destroy) SceneEntity.Destroy(ball.GameObject);
        else ball.GameObject.SetActive(false);
        scene.Steps(3);

        Assert.Equal(1, zoneCounter.TriggerExits);
        Assert.Equal(0, ballCounter.TriggerExits); // the one that left hears nothing more
        int stays = zoneCounter.TriggerStays;
        scene.Steps(3);
        Assert.Equal(stays, zoneCounter.TriggerStays);
    }

    [Fact]
    public void Moving_an_object_to_an_ignored_layer_drops_it_through_what_it_rested_on()
    {
        using var scene = new PhysicsScene();
        scene.Ground(layer: 8);
        scene.System.IgnoreLayerCollision(8, 9);
        var crate = scene.DynamicBox(new Vector3(0, 0.5f, 0), Vector3.One);
        scene.Seconds(3f);
        Assert.True(crate.IsSleeping);

        // The rule was set earlier but only now applies to the crate. The layer change has to wake
        // it too, since a sleeping body would stay hanging where it is.
        crate.GameObject.Layer = 9;
        scene.Seconds(1f);

        Assert.True(crate.Position.Y < -1f, $"crate at {crate.Position.Y}");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_layer_matrix_decides_whether_bodies_collide(bool ignore, bool rests)
    {
        using var scene = new PhysicsScene();
        scene.Ground(layer: 8);
        scene.System.IgnoreLayerCollision(8, 9, ignore);
        var crate = scene.DynamicBox(new Vector3(0, 1, 0), Vector3.One, layer: 9);

        scene.Seconds(1f);

        // A crate that collides rests at 0.5; one that does not is about 4 m below the ground's
        // top after a second. The query swaps the layers because the rule holds in both
        // directions.
        Assert.Equal(rests, crate.Position.Y > 0.4f);
        Assert.Equal(ignore, scene.System.GetIgnoreLayerCollision(9, 8));
    }

    [Fact]
    public void Two_colliders_told_to_ignore_each_other_pass_through_while_others_still_collide()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var hero = scene.DynamicBox(new Vector3(0, 0.5f, 0), new Vector3(0.6f, 1, 0.6f), name: "Hero");
        var limb = scene.DynamicSphere(new Vector3(0, 3, 0), 0.2f, name: "Hand");
        // If the two met, the hand would stop on the hero's top at about 1.2 instead of reaching
        // 0.2. The later query swaps the arguments, as the order of the pair must not matter.
        scene.System.IgnoreCollision(hero.GetComponent<Collider>()!, limb.GetComponent<Collider>()!);

        scene.Seconds(2f);

        Assert.InRange(limb.Position.Y, 0.15f, 0.25f); // fell through the hero onto the ground
        Assert.InRange(hero.Position.Y, 0.45f, 0.55f);
        Assert.True(scene.System.GetIgnoreCollision(limb.GetComponent<Collider>()!, hero.GetComponent<Collider>()!));
        Assert.False(scene.System.GetIgnoreCollision(ground, limb.GetComponent<Collider>()!));
    }

    [Fact]
    public void Destroying_the_other_object_inside_a_contact_handler_is_safe()
    {
        using var scene = new PhysicsScene();
        using var log = Log.Capture();
        scene.Ground();
        var bottle = scene.DynamicSphere(new Vector3(0, 2, 0), 0.1f, name: "Bottle");
        var counter = bottle.GameObject.AddComponent<ContactCounter>();
        // Both handlers destroy the same bottle, so whichever runs first removes one party to the
        // contact while it is still being reported. The drop takes about 0.6 s, which leaves over
        // a second for a stray stay to show up.
        counter.OnEnter = c => SceneEntity.Destroy(counter.GameObject);
        var ground = scene.World.FindByName("Ground")!.AddComponent<ContactCounter>();
        ground.OnEnter = c => SceneEntity.Destroy(c.GameObject);

        scene.Seconds(2f);

        // The ground was built first, so its handler runs first and the bottle hears nothing after it is gone.
        Assert.True(bottle.GameObject.IsDestroyed);
        Assert.Equal(1, ground.CollisionEnters);
        Assert.Equal(0, ground.CollisionStays);
        Assert.Equal(0, counter.CollisionEnters + counter.CollisionStays);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Equal(0, scene.System.BodyCount);
    }
}
