/*
 * Checks how street people are made, limited and removed around the camera. Most tests open a
 * PeopleYard, set up a camera and a marker spawner with the two helpers, step the world once,
 * start the routine and let time pass. The helpers name no world when they create objects, so the
 * yard has to exist before they are called. The last two tests cover the simpler mark-based
 * spawner and the pool that hands used people out again.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Rendering;
using Overcity.Game.City.People;
using Overcity.Game.Hero;

namespace Overcity.Game.Tests.People;

public sealed class SpawnerTests
{
    /// <summary>The view: 2 m up at the origin looking along +Z.</summary>
    private static Camera Eye()
    {
        // The spawner is never handed a camera, so this tag is how the view can be found as the
        // main one.
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 2, 0);
        return go.AddComponent(new Camera());
    }

    /// <summary>
    /// Builds the markers as children first and adds the generator last, so they are all in place
    /// when the component joins the object.
    /// </summary>
    private static FootPassangersGenerator Spawner(params Vector3[] markers)
    {
        var go = new GameObject("Pedestrian Spawner");
        foreach (var m in markers)
        {
            var mark = new GameObject("Marker");
            mark.Transform.SetParent(go.Transform, worldPositionStays: false);
            // Set after parenting and in world space, half a metre above the ground point; the
            // people themselves are expected at height 0.
            mark.Transform.Position = m + new Vector3(0, 0.5f, 0);
        }
        return go.AddComponent(new FootPassangersGenerator());
    }

    [Fact]
    public void Markers_in_plain_sight_near_the_camera_stay_empty_and_those_out_of_view_or_far_fill_to_the_limit()
    {
        using var yard = new PeopleYard();
        Eye();
        var inSight = Spawner(new Vector3(0, 0, 15), new Vector3(4, 0, 25));
        // Three of these lie behind the eye, which looks along +Z. The one at Z 55 is ahead of it
        // but far, while the refused markers are 15 m and about 25 m away.
        var hidden = Spawner(new Vector3(0, 0, -20), new Vector3(60, 0, -10), new Vector3(0, 0, 55), new Vector3(-30, 0, -30));
        int spawned = 0;
        yard.Hub.OnNPCSpawned += _ => spawned++;
        yard.Steps(1);
        inSight.StartGenerate();
        hidden.StartGenerate();
        yard.Seconds(12f);
        Assert.Empty(inSight.spawnedObjects);
        // No limit is set here, so 7 is the generator's own. It is more than the four markers, so
        // a marker serves more than once.
        Assert.Equal(7, hidden.spawnedObjects.Count);
        // The hub's count covers both spawners, so the one in sight did not make somebody and
        // remove him again.
        Assert.Equal(7, spawned);
        Assert.All(hidden.spawnedObjects, go => Assert.Equal(0f, go.Transform.Position.Y, 0.05f));
        Assert.All(hidden.spawnedObjects, go => Assert.Equal(Overcity.Game.City.People.NpcTypes.NpcType.footPassangers,
            NpcAsset.Instance.Npcs.First(n => n.npcTemplate.Name == go.Name).npcType));
        // At the limit, a cycle creates nothing more.
        yard.Seconds(3f);
        Assert.Equal(7, spawned);
    }

    [Fact]
    public void A_marker_in_view_behind_a_wall_is_used()
    {
        using var yard = new PeopleYard();
        Eye();
        // The wall stands at Z 10, between the eye at 0 and the marker at 15, a distance that is
        // refused when nothing hides it.
        PeopleYard.Wall(new Vector3(0, 0, 10), new Vector3(6, 3, 0.4f));
        var spawner = Spawner(new Vector3(0, 0, 15));
        spawner.limit = 1;
        yard.Steps(1);
        spawner.StartGenerate();
        Assert.True(yard.Until(() => spawner.spawnedObjects.Count == 1, 3f));
    }

    [Fact]
    public void A_marker_with_a_body_within_five_metres_is_passed_over()
    {
        using var yard = new PeopleYard();
        Eye();
        var spawner = Spawner(new Vector3(0, 0, -20));
        spawner.limit = 1;
        // The car is 3 m aside and 1 m behind the marker, about 3.2 m away and so inside the five
        // metres.
        var car = TestCar.Place(new Vector3(3, 0, -21));
        yard.Steps(1);
        spawner.StartGenerate();
        yard.Seconds(2f);
        Assert.Empty(spawner.spawnedObjects);
        // The routine is not started again: it keeps trying and uses the marker once the body is
        // gone.
        SceneEntity.Destroy(car.GameObject);
        Assert.True(yard.Until(() => spawner.spawnedObjects.Count == 1, 2f));
    }

    [Fact]
    public void People_beyond_the_radius_go_at_the_next_pass_and_those_exactly_on_it_stay()
    {
        using var yard = new PeopleYard();
        var eye = Eye();
        var spawner = Spawner(new Vector3(0, 0, -20));
        yard.Steps(1);
        var onEdge = yard.Spawn("Pedestrian 1", Vector3.Zero);
        var beyond = yard.Spawn("Pedestrian 2", Vector3.Zero);
        var dead = yard.Spawn("Pedestrian 3", new Vector3(5, 0, -5));
        // The routine never runs in this test. The people are put into the list by hand because
        // that list is what RemoveFarObjects goes through.
        spawner.spawnedObjects.AddRange([onEdge, beyond, dead]);
        spawner.limit = 3;
        yard.Steps(2);
        // With their AI off the two cannot walk away from the exact distances set next.
        foreach (var go in new[] { onEdge, beyond }) go.GetComponent<AICharacter>()!.Enabled = false;
        // Offsets are taken from the eye, height included, so the distances are 80 m and 80.05 m,
        // one on the radius and one just past it.
        onEdge.Transform.Position = eye.Transform.Position + new Vector3(0, 0, 80f);
        beyond.Transform.Position = eye.Transform.Position + new Vector3(0, 0, 80.05f);
        // This one is only about 7 m from the eye, so it has to leave the list for being dead, not
        // for being far.
        dead.GetComponent<CharLife>()!.destroyGOAfterDeath = true;
        dead.GetComponent<CharLife>()!.TakeDamage(1000f);
        yard.Steps(2);
        spawner.RemoveFarObjects();
        Assert.Equal([onEdge], spawner.spawnedObjects);
        yard.Steps(1);
        Assert.True(onEdge.ActiveSelf);
        // Either way of leaving passes: destroyed, or kept but switched off.
        Assert.False(beyond.IsAlive() && beyond.ActiveInHierarchy);
    }

    [Fact]
    public void Starting_twice_runs_one_routine_and_a_spawner_without_markers_does_nothing()
    {
        using var yard = new PeopleYard();
        Eye();
        // Two rows of 15 behind the camera, X from -84 to 84 in steps of 12. Neighbours are more
        // than five metres apart, so a new person does not block the next marker.
        var markers = Enumerable.Range(0, 30).Select(i => new Vector3(-84 + (i % 15) * 12f, 0, i < 15 ? -25 : -45)).ToArray();
        var spawner = Spawner(markers);
        spawner.limit = 30;
        var empty = new GameObject("Empty Spawner").AddComponent(new FootPassangersGenerator { enableOnStart = true });
        var times = new List<double>();
        yard.Hub.OnNPCSpawned += _ => times.Add(yard.World.Clock.Time);
        yard.Steps(1);
        spawner.StartGenerate();
        spawner.StartGenerate();
        empty.StartGenerate();
        yard.Seconds(2f);
        // One person per 0.1 s at most: a second routine would make them two at a time.
        Assert.True(times.Count >= 6, $"{times.Count} made");
        // Pairs each time with the one after it. The bound is 0.099 and not 0.1 to leave room for
        // rounding in the clock.
        Assert.All(times.Zip(times.Skip(1)), p => Assert.True(p.Second - p.First >= 0.099, $"{p.First} then {p.Second}"));
        Assert.Empty(empty.spawnedObjects);
    }

    [Fact]
    public void Nothing_is_made_or_sent_away_without_a_camera()
    {
        using var yard = new PeopleYard();
        var spawner = Spawner(new Vector3(0, 0, -20));
        yard.Steps(1);
        spawner.StartGenerate();
        yard.Seconds(2f);
        Assert.Empty(spawner.spawnedObjects);
    }

    [Fact]
    public void The_simple_spawner_uses_marks_between_half_its_radius_and_its_radius()
    {
        using var yard = new PeopleYard();
        Eye();
        var go = new GameObject("Peshehodes");
        // The simple spawner must refuse the mark about 20 m from the eye as too near and take the
        // one about 30 m away, hence the check for Z below -25.
        foreach (var z in new[] { -20f, -30f })
        {
            var mark = new GameObject("Mark");
            mark.Transform.SetParent(go.Transform, worldPositionStays: false);
            mark.Transform.Position = new Vector3(0, 0.5f, z);
            mark.AddComponent<Peshehod_mark>();
        }
        var spawner = go.AddComponent(new Peshehodes { chars_prefs = [Overcity.Game.City.People.NpcTemplates.Find("Pedestrian 4")!], limit = 2 });
        yard.Steps(1);
        Assert.Equal(2, spawner.marks.Length);
        yard.Seconds(3f);
        Assert.NotEmpty(spawner.chars);
        Assert.All(spawner.chars, c => Assert.True(c.Transform.Position.Z < -25f, $"at {c.Transform.Position}"));
    }

    [Fact]
    public void A_person_sent_away_whole_comes_back_as_new_for_the_next_spawn()
    {
        using var yard = new PeopleYard();
        var pool = PeoplePool.Of(yard.World);
        var template = Overcity.Game.City.People.NpcTemplates.Find("Pedestrian 2")!;
        var first = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        yard.Steps(2);
        var ai = first.GetComponent<AICharacter>()!;
        // Flight and a wound leave the person in a used state, so the checks after the second Take
        // can show that both were reset.
        ai.Escape(first.Transform);
        first.GetComponent<CharLife>()!.TakeDamage(30f);
        pool.Release(first);
        Assert.False(first.ActiveSelf);
        var again = pool.Take(template, new Vector3(10, 0, 10), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(10, 0, 10), again.Transform.Position);
        Assert.Equal(80f, again.GetComponent<CharLife>()!.currentHealth);
        Assert.Equal(AICharacterState.Neutral, ai.currentState);
        // A few steps let any movement left from the earlier escape show itself; the person must
        // stay within 0.3 m.
        yard.Steps(3);
        Assert.True(Vector3.Distance(again.Transform.Position, new Vector3(10, 0, 10)) < 0.3f);

        // The dead are never kept.
        again.GetComponent<CharLife>()!.TakeDamage(1000f);
        pool.Release(again);
        yard.Steps(1);
        Assert.False(again.IsAlive());
        Assert.Equal(0, pool.Waiting);
    }
}
