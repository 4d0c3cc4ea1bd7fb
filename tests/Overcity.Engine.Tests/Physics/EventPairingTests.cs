/*
 * Follows contacts through changes made while two colliders still touch: switching between trigger
 * and solid, removing a body, disabling a collider, and changing layer or pair rules. Each test
 * lets a contact settle, makes the change, steps the scene and compares the ContactCounter totals.
 * A change of kind must show up in the very next step as an exit of the old kind and an enter of
 * the new one.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;

namespace Overcity.Engine.Tests.Physics;

/// <summary>Every enter is answered by one exit of the same kind, whatever happens to a collider mid-contact.</summary>
[Collection("World")]
public class EventPairingTests
{
    /// <summary>
    /// Holds only once the objects have parted: during a contact the enters are one ahead of the
    /// exits.
    /// </summary>
    private static void AssertPaired(ContactCounter c, string who)
    {
        Assert.True(c.CollisionEnters == c.CollisionExits, $"{who}: {c.CollisionEnters} collision enters, {c.CollisionExits} exits");
        Assert.True(c.TriggerEnters == c.TriggerExits, $"{who}: {c.TriggerEnters} trigger enters, {c.TriggerExits} exits");
    }

    [Fact]
    public void Ground_turned_into_a_trigger_under_a_resting_ball_ends_the_contact_and_begins_the_overlap()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundCounter = ground.GameObject.AddComponent<ContactCounter>();
        var ball = scene.DynamicSphere(new Vector3(0, 0.5f, 0), 0.5f);
        var counter = ball.GameObject.AddComponent<ContactCounter>();
        scene.Seconds(1f);
        Assert.Equal(1, counter.CollisionEnters);

        // The ball does not move between the two states, so the switch itself must produce both
        // the collision exit and the trigger enter within one step.
        ground.IsTrigger = true;
        scene.Steps(1);
        Assert.Equal(1, counter.CollisionExits);
        Assert.Equal(1, counter.TriggerEnters);
        Assert.Equal(0, counter.TriggerStays); // no stay before its enter

        // The ball must leave the slab completely, because the pairing check needs the overlap to
        // have ended.
        scene.Seconds(2f); // falls through the slab and out of the bottom
        Assert.True(ball.Position.Y < -2f);
        AssertPaired(counter, "ball");
        AssertPaired(groundCounter, "ground");
        Assert.Equal(1, groundCounter.TriggerEnters);
    }

    [Fact]
    public void A_trigger_made_solid_around_a_body_ends_the_overlap_and_begins_a_contact()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var ball = scene.DynamicSphere(new Vector3(0, 0.5f, 0), 0.5f);
        ball.UseGravity = false;
        ground.IsTrigger = true;
        // With its radius of 0.5 the ball now reaches down to -0.2. Gravity is off, so only the
        // solid ground can raise it to 0.45 later on.
        ball.Transform.Position = new Vector3(0, 0.3f, 0); // sunk 20 cm into the slab
        var counter = ball.GameObject.AddComponent<ContactCounter>();
        scene.Steps(5);
        Assert.Equal(1, counter.TriggerEnters);

        ground.IsTrigger = false;
        scene.Steps(1);
        Assert.Equal(1, counter.TriggerExits);
        Assert.Equal(1, counter.CollisionEnters);
        Assert.Equal(0, counter.CollisionStays);
        scene.Seconds(1f);
        Assert.True(ball.Position.Y > 0.45f, "the solid ground pushed the ball out");
    }

    [Fact]
    public void A_trigger_made_solid_around_a_sleeping_body_wakes_it_and_ends_the_overlap()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // The zone spans 0.2 to 0.8 in height and lies wholly inside the crate, which spans 0 to
        // 1. The crate can therefore rest on the ground and fall asleep while overlapping it.
        var zone = scene.StaticBox(new Vector3(0, 0.5f, 0), new Vector3(0.6f, 0.6f, 0.6f), "Fire", trigger: true);
        var crate = scene.DynamicBox(new Vector3(0, 0.5f, 0), Vector3.One);
        var counter = crate.GameObject.AddComponent<ContactCounter>();
        scene.Seconds(4f);
        Assert.True(crate.IsSleeping);
        Assert.Equal(1, counter.TriggerEnters);

        // The crate itself is not touched, so the wake-up has to come from the change to the zone.
        zone.IsTrigger = false;
        scene.Steps(1);

        Assert.Equal(1, counter.TriggerExits);
        Assert.False(crate.IsSleeping, "the crate must notice the block that appeared inside it");
        scene.Seconds(0.5f);
        Assert.True(counter.CollisionEnters >= 2, "the block inside it is met as a solid"); // the ground, then the block
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crate_whose_body_is_removed_becomes_scenery_and_stops_touching_the_ground(bool destroy)
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundCounter = ground.GameObject.AddComponent<ContactCounter>();
        var crate = scene.DynamicBox(new Vector3(0, 0.5f, 0), Vector3.One);
        scene.Seconds(4f);
        Assert.True(crate.IsSleeping);

        // Only the rigidbody goes, by removal or by switching it off; the object and its collider
        // remain and become scenery. The ground must hear the contact end although nothing has
        // moved.
        if (destroy) SceneEntity.Destroy(crate);
        else crate.Enabled = false;
        scene.Steps(3);
        // Taken after three steps, so that the exit has been reported; the count must then stand
        // still for five more.
        int stays = groundCounter.CollisionStays;
        scene.Steps(5);

        Assert.Equal(1, groundCounter.CollisionExits);
        Assert.Equal(stays, groundCounter.CollisionStays); // two pieces of scenery never meet
        Assert.Null(crate.GetComponent<Collider>()!.AttachedRigidbody);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("layer")]
    [InlineData("ignore pair")]
    public void A_ball_taken_off_the_ground_mid_contact_is_told_once_and_told_again_when_it_lands(string how)
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundCounter = ground.GameObject.AddComponent<ContactCounter>();
        var ball = scene.DynamicSphere(new Vector3(0, 0.5f, 0), 0.5f);
        var collider = ball.GetComponent<Collider>()!;
        scene.Seconds(0.5f);
        Assert.Equal(1, groundCounter.CollisionEnters);

        // Without gravity or speed the ball stays at its resting height while the pair is broken,
        // so undoing the change brings the contact back in the same place.
        ball.UseGravity = false; // hovers where it lay while the ground cannot hold it
        ball.Velocity = Vector3.Zero;
        switch (how)
        {
            case "disable": collider.Enabled = false; break;
            case "layer": scene.System.IgnoreLayerCollision(0, 9); ball.GameObject.Layer = 9; break;
            default: scene.System.IgnoreCollision(collider, ground); break;
        }
        scene.Seconds(0.5f);
        Assert.Equal(1, groundCounter.CollisionExits);

        switch (how)
        {
            case "disable": collider.Enabled = true; break;
            // Only the ball's layer is restored. The rule between layers 0 and 9 stays set but no
            // longer concerns it.
            case "layer": ball.GameObject.Layer = 0; break;
            default: scene.System.IgnoreCollision(collider, ground, ignore: false); break;
        }
        ball.UseGravity = true;
        scene.Seconds(0.5f);
        // The second enter shows that the pair was really forgotten and began anew; the single
        // exit shows that the break was not reported twice.
        Assert.Equal(2, groundCounter.CollisionEnters);
        Assert.Equal(1, groundCounter.CollisionExits);
    }
}
