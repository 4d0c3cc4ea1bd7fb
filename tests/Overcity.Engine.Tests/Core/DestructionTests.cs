/*
 * Pins down how objects and components leave a world, which happens in two stages. Destroy makes
 * the target count as gone at once, or after a delay in game time, while its hooks and its removal
 * from the world wait for a Tick. Each test makes its own world through TestWorld.Create, and new
 * objects join that world's active scene without being handed it. Recorder journals show which
 * hooks ran and in what order, and HookProbe lets a test destroy or create objects from inside a
 * hook.
 */
using Overcity.Engine.Core;

namespace Overcity.Engine.Tests.Core;

public class DestructionTests
{
    [Fact]
    public void Destroy_counts_as_gone_at_once_and_tears_down_at_the_end_of_the_frame()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var parent = new GameObject("Parent") { Tag = "Enemy" };
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        var rec = child.AddComponent(new Recorder { Journal = journal });
        // This tick lets the start-up hooks run, and the journal is then cleared, so that only
        // entries caused by the destruction remain.
        world.Tick(TestWorld.Frame);
        journal.Clear();

        SceneEntity.Destroy(parent);

        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(rec.IsAlive());
        Assert.Null(GameObject.Find("Parent"));
        Assert.Null(GameObject.FindWithTag("Enemy"));
        Assert.Null(GameObject.FindObjectOfType<Recorder>());
        Assert.Empty(journal); // hooks wait for the end of the frame

        world.Tick(TestWorld.Frame);
        // The exact list also proves that each hook ran once, disable before destroy, and that the
        // child got no Update in its last frame.
        Assert.Equal(["r:OnDisable", "r:OnDestroy"], journal);
        Assert.Empty(world.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Destroy_after_a_delay_waits_game_time()
    {
        using var world = TestWorld.Create();
        var go = new GameObject("Timed");
        // The delay equals 30 frames of 1/60 s. The checks fall at frames 20 and 32, clear of the
        // boundary where rounding could move the moment by a frame.
        SceneEntity.Destroy(go, 0.5f);
        world.Frames(20); // 0.33 s
        Assert.True(go.IsAlive());
        world.Frames(12); // 0.53 s
        Assert.False(go.IsAlive());
        Assert.Null(GameObject.Find("Timed"));
    }

    [Fact]
    public void Removing_one_component_leaves_the_object_and_its_other_components()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var go = new GameObject();
        var a = go.AddComponent(new Recorder { Journal = journal, Label = "a" });
        var b = go.AddComponent(new Recorder { Journal = journal, Label = "b" });
        world.Tick(TestWorld.Frame);

        SceneEntity.Destroy(a);
        Assert.False(a.IsAlive());
        // The first Recorder on the object is the destroyed one, so the lookup must skip it even
        // before the tick takes it off the component list.
        Assert.Same(b, go.GetComponent<Recorder>());
        world.Tick(TestWorld.Frame);
        Assert.Contains("a:OnDestroy", journal);
        Assert.True(go.IsAlive());
        Assert.DoesNotContain(a, go.Components);

        // A delayed removal works for a component too: 0.1 s is 6 frames, so it is alive after 3
        // and gone after 8.
        SceneEntity.Destroy(b, 0.1f);
        world.Frames(3);
        Assert.True(b.IsAlive());
        world.Frames(5);
        Assert.False(b.IsAlive());
        Assert.Null(go.GetComponent<Recorder>());
    }

    [Fact]
    public void Null_and_destroyed_entities_fail_the_same_helper()
    {
        using var world = TestWorld.Create();
        GameObject? none = null;
        // Calling this on null works only because IsAlive is an extension method, so one call
        // covers both missing and destroyed entities.
        Assert.False(none.IsAlive());
        var go = new GameObject();
        Assert.True(go.IsAlive());
        SceneEntity.Destroy(go);
        SceneEntity.Destroy(go); // twice is harmless
        world.Tick(TestWorld.Frame);
        Assert.False(go.IsAlive());
        // The transform is still reachable through the destroyed object, but it counts as gone
        // together with it.
        Assert.False(go.Transform.IsAlive());
    }
    [Fact]
    public void A_child_moved_out_from_under_a_destroyed_parent_is_still_torn_down()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var parent = new GameObject("Wreck");
        var child = new GameObject("Trail");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent(new Recorder { Journal = journal });
        world.Tick(TestWorld.Frame);
        // Counted while both objects are alive, so the later drop of exactly 2 proves that parent
        // and child both left the world.
        int before = world.ObjectCount;

        SceneEntity.Destroy(parent);
        // The child is no longer below its parent when the frame ends, so a teardown that only
        // walked the parent's children would miss it and leave it in the world.
        child.Transform.SetParent(null); // detached in the same frame, but it was already gone

        world.Tick(TestWorld.Frame);
        Assert.Contains("r:OnDestroy", journal);
        Assert.Equal(before - 2, world.ObjectCount);
        Assert.DoesNotContain(child, world.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Parenting_to_a_torn_down_object_is_refused_and_the_object_stays_where_it_was()
    {
        using var world = TestWorld.Create();
        using var log = Overcity.Engine.Diagnostics.Log.Capture();
        var dead = new GameObject("Dead");
        SceneEntity.Destroy(dead);
        // The tick finishes the teardown, so the calls below meet an object that has already left
        // the world, not one merely marked as destroyed.
        world.Tick(TestWorld.Frame);
        var crate = new GameObject("Crate");

        // Both directions are tried: a live object under a dead one, then the dead one under the
        // live one. The null parent checks the first and the child count of 0 the second; neither
        // call may throw.
        crate.Transform.SetParent(dead.Transform);
        dead.Transform.SetParent(crate.Transform);

        Assert.Null(crate.Transform.Parent);
        Assert.Equal(0, crate.Transform.ChildCount);
        Assert.Contains(crate, world.Scenes.ActiveScene.RootObjects);
        Assert.Same(crate, GameObject.Find("Crate"));
        Assert.True(log.Contains("\"Dead\""));
    }

    [Fact]
    public void Objects_made_while_a_scene_is_torn_down_go_with_it()
    {
        using var world = TestWorld.Create();
        // The barrel's destroy hook creates an object in the middle of the unload, after a
        // teardown working from a fixed list of objects would have made that list.
        world.Scenes.Register(SceneDefinition.FromAction("Street", _ =>
            new GameObject("Barrel").AddComponent<HookProbe>().OnDestroyed = () => new GameObject("Debris")));
        world.Scenes.LoadScene("Street");
        world.Tick(TestWorld.Frame);
        Assert.NotNull(GameObject.Find("Barrel"));

        world.Scenes.LoadScene("Empty");
        world.Tick(TestWorld.Frame);

        // This check names any leftover object and its scene, but it also passes on an empty list;
        // the count below then demands that nothing at all remains.
        Assert.All(world.AllObjects, go => Assert.True(go.Scene.IsLoaded, $"\"{go.Name}\" was left behind in the unloaded \"{go.Scene.Name}\""));
        Assert.Equal(0, world.ObjectCount);
    }

    [Fact]
    public void Destroying_an_object_inside_its_own_awake_skips_its_enable_and_start()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var template = new Template("Duplicate", root =>
        {
            // The probe destroys the very object being instantiated, from inside its Awake, so the
            // steps that follow have to notice that the object is already gone.
            root.AddComponent<HookProbe>().OnAwake = () => SceneEntity.Destroy(root);
            root.AddComponent(new Recorder { Journal = journal });
        });

        var go = world.Instantiate(template);
        // Two frames give a wrongly scheduled Start the chance to run, and let the end-of-frame
        // teardown bring the object count to 0.
        world.Frames(2);

        Assert.False(go.IsAlive());
        Assert.DoesNotContain("r:OnEnable", journal);
        Assert.DoesNotContain("r:Start", journal);
        Assert.Equal(0, world.ObjectCount);
    }

    [Fact]
    public void A_component_cannot_be_attached_to_a_second_object()
    {
        using var world = TestWorld.Create();
        var first = new GameObject("First");
        var probe = first.AddComponent<HookProbe>();
        var second = new GameObject("Second");

        Assert.Throws<InvalidOperationException>(() => second.AddComponent(probe));

        // The refusal must come before anything changes: the probe keeps its first owner and the
        // second object gains no component.
        Assert.Same(first, probe.GameObject);
        Assert.Null(second.GetComponent<HookProbe>());
    }
}
