/*
 * Checks when behaviours receive their lifecycle hooks as objects are built, activated, disabled,
 * made to throw and shut down with their world. Most tests attach recorders that append
 * "label:Hook" entries to a shared journal, tick the world and compare the entries. What stands in
 * the journal before a tick was run inside the call under test, and what appears after it had to
 * wait for the frame. Tests clear the journal between phases so that earlier hooks cannot satisfy
 * later asserts. ActionBehaviour lets a test run its own code from Update.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Instantiating_a_template_runs_create_and_enable_hooks_inside_the_call_and_start_before_the_first_update()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var template = new Template("Pair", root =>
        {
            root.AddComponent(new Recorder { Journal = journal, Label = "root" });
            var child = new GameObject("Child");
            child.Transform.SetParent(root.Transform);
            child.AddComponent(new Recorder { Journal = journal, Label = "child" });
            // Logged as the last act of the build callback, yet expected first in the journal.
            // That order proves the hooks of both recorders are held back until the whole tree is
            // built.
            journal.Add("built");
        });

        var go = world.Instantiate(template);

        Assert.Equal(["built", "root:Awake", "root:OnEnable", "child:Awake", "child:OnEnable"], journal);
        journal.Clear();
        world.Tick(TestWorld.Frame);
        Assert.Equal("root:Start", journal[0]);
        // Compares the child's own Start with its own Update, which leaves open how the hooks of
        // root and child interleave.
        Assert.True(journal.IndexOf("child:Start") < journal.IndexOf("child:Update"));
        Assert.Contains("root:Update", journal);
        Assert.Equal("Pair", go.Name);
    }

    [Fact]
    public void A_template_built_inside_another_wakes_once_with_the_outer_tree()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var wheel = new Template("Wheel", root => root.AddComponent(new Recorder { Journal = journal, Label = "wheel" }));
        var car = new Template("Car", root =>
        {
            root.AddComponent(new Recorder { Journal = journal, Label = "car" });
            var axle = new GameObject("Axle");
            axle.Transform.SetParent(root.Transform);
            // Instantiated while the car is still being built. If the inner call woke its wheel
            // straight away, "wheel:Awake" would stand before "built" in the journal.
            world.Instantiate(wheel, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, axle.Transform);
            world.Instantiate(wheel, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, axle.Transform);
            journal.Add("built");
        });

        var go = world.Instantiate(car);

        Assert.Equal(["built", "car:Awake", "car:OnEnable", "wheel:Awake", "wheel:OnEnable", "wheel:Awake", "wheel:OnEnable"], journal);
        // The wheels were given the axle as parent, so neither may be left behind among the
        // scene's root objects.
        Assert.Equal([go], world.Scenes.ActiveScene.RootObjects);
        world.Tick(TestWorld.Frame);
        // One Start for the car and one for each of the two wheels; a repeated wake-up would raise
        // the count.
        Assert.Equal(3, journal.Count(j => j.EndsWith(":Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_component_added_during_an_update_starts_on_the_next_frame()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var go = new GameObject("Host");
        var adder = go.AddComponent<ActionBehaviour>();
        adder.OnUpdate = () =>
        {
            // The check for an existing recorder limits this to one addition, because the callback
            // runs again in the second frame.
            if (go.GetComponent<Recorder>() is null) go.AddComponent(new Recorder { Journal = journal });
        };

        world.Tick(TestWorld.Frame);
        // Awake and OnEnable run in the frame of the addition, but Start and Update do not, even
        // though the recorder was added in the middle of that frame.
        Assert.Equal(["r:Awake", "r:OnEnable"], journal);
        world.Tick(TestWorld.Frame);
        Assert.Equal("r:Start", journal[2]);
        Assert.Contains("r:Update", journal);
    }

    [Fact]
    public void Components_on_an_inactive_object_wait_for_activation_before_waking_and_starting()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var go = new GameObject("Sleeper");
        // Must come before the recorder is added, since a component added to an active object
        // wakes during AddComponent.
        go.SetActive(false);
        go.AddComponent(new Recorder { Journal = journal });
        world.Frames(3);
        Assert.Empty(journal);

        go.SetActive(true);
        Assert.Equal(["r:Awake", "r:OnEnable"], journal);
        world.Tick(TestWorld.Frame);
        Assert.Equal("r:Start", journal[2]);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_reactivating_enables_it_again()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        var grandChild = new GameObject("GrandChild");
        grandChild.Transform.SetParent(child.Transform);
        grandChild.AddComponent(new Recorder { Journal = journal, Label = "gc" });
        // Lets the recorder go through Awake, OnEnable and Start now, so that a "gc:Start" found
        // after reactivation could only be a second one.
        world.Tick(TestWorld.Frame);
        journal.Clear();

        parent.SetActive(false);
        Assert.Equal(["gc:OnDisable"], journal);
        // ActiveInHierarchy also depends on the ancestors, while ActiveSelf is the object's own
        // flag. Switching the parent off changes the first and leaves the second alone, which is
        // how the subtree knows to come back.
        Assert.False(grandChild.ActiveInHierarchy);
        Assert.True(grandChild.ActiveSelf);
        world.Tick(TestWorld.Frame);
        Assert.DoesNotContain("gc:Update", journal);

        journal.Clear();
        parent.SetActive(true);
        Assert.Equal(["gc:OnEnable"], journal);
        world.Tick(TestWorld.Frame);
        Assert.Contains("gc:Update", journal);
        Assert.DoesNotContain("gc:Start", journal);
    }

    /// <summary>
    /// These strings double as the switch keys below. The third has no case of its own and runs
    /// through default, as would any string that matches no case.
    /// </summary>
    [Theory]
    [InlineData("the parent switches itself off while it is switched on")]
    [InlineData("the child switches the parent back on while it is switched off")]
    [InlineData("the parent switches itself back on while it is switched off")]
    public void Switching_an_object_from_inside_its_own_activation_leaves_a_consistent_tree(string what)
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var parent = new GameObject("Parent");
        var probe = parent.AddComponent<HookProbe>();
        parent.AddComponent(new Recorder { Journal = journal, Label = "parent" });
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        var childProbe = child.AddComponent<HookProbe>();
        child.AddComponent(new Recorder { Journal = journal, Label = "child" });
        // Wakes and starts everything first, so the switches below act on a tree that is already
        // running.
        world.Tick(TestWorld.Frame);

        bool expectActive;
        switch (what)
        {
            case "the parent switches itself off while it is switched on":
                parent.SetActive(false);
                // Set while the parent is off, so it fires from inside the SetActive(true) that
                // follows. The inner request is the later one and has to win.
                probe.OnEnabled = () => parent.SetActive(false);
                parent.SetActive(true);
                expectActive = false;
                break;
            case "the child switches the parent back on while it is switched off":
                // The callback clears itself before switching the parent on, so it acts once and
                // cannot undo a later deactivation. It runs while SetActive(false) is still
                // working its way through the tree.
                childProbe.OnDisabled = () => { childProbe.OnDisabled = null; parent.SetActive(true); };
                parent.SetActive(false);
                expectActive = true;
                break;
            default:
                probe.OnDisabled = () => { probe.OnDisabled = null; parent.SetActive(true); };
                parent.SetActive(false);
                expectActive = true;
                break;
        }

        world.AssertConsistent();
        Assert.Equal(expectActive, child.ActiveInHierarchy);
        journal.Clear();
        world.Tick(TestWorld.Frame);
        // Flags alone could look right while the update lists are stale, so a real frame must
        // agree with them for parent and child alike.
        Assert.Equal(expectActive, journal.Contains("child:Update"));
        Assert.Equal(expectActive, journal.Contains("parent:Update"));
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_updates_but_not_its_siblings()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var go = new GameObject();
        var a = go.AddComponent(new Recorder { Journal = journal, Label = "a" });
        go.AddComponent(new Recorder { Journal = journal, Label = "b" });
        world.Tick(TestWorld.Frame);
        journal.Clear();

        a.Enabled = false;
        world.Tick(TestWorld.Frame);
        // Standing at index 0 shows that the disable hook ran before any hook of the sibling in
        // this frame.
        Assert.Equal("a:OnDisable", journal[0]);
        Assert.DoesNotContain("a:Update", journal);
        Assert.Contains("b:Update", journal);
    }

    [Fact]
    public void Hooks_run_in_frame_order()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        new GameObject().AddComponent(new Recorder { Journal = journal });
        // Uses up Awake, OnEnable and Start, which would otherwise stand ahead of the per-frame
        // hooks.
        world.Tick(TestWorld.Frame);
        journal.Clear();
        world.Tick(0.02); // exactly one fixed step
        Assert.Equal(["r:FixedUpdate", "r:Update", "r:LateUpdate", "r:AfterAnimation"], journal);
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_and_the_others_still_run()
    {
        using var world = TestWorld.Create();
        using var expected = ErrorWatch.ExpectErrors("[World]");
        using var log = Overcity.Engine.Diagnostics.Log.Capture();
        var journal = new List<string>();
        new GameObject("Bad").AddComponent<ActionBehaviour>().OnUpdate = () => throw new InvalidOperationException("boom");
        new GameObject("Good").AddComponent(new Recorder { Journal = journal });
        // Two frames make the behaviour throw again after its first failure, and the world has to
        // get through both.
        world.Frames(2);
        Assert.Contains("r:Update", journal);
        Assert.True(log.Contains("ActionBehaviour.Update on \"Bad\" failed"));
    }

    [Fact]
    public void The_end_of_the_run_gives_every_live_behaviour_its_last_word_once()
    {
        // Not a using declaration, because disposing the world is the step under test and the
        // journal is read afterwards.
        var world = TestWorld.Create();
        var journal = new List<string>();
        var kept = new GameObject("Kept");
        kept.AddComponent(new Recorder { Journal = journal, Label = "kept" });
        var asleep = new GameObject("Asleep");
        asleep.AddComponent(new Recorder { Journal = journal, Label = "asleep" });
        // Switched off after it has woken, so it still counts as live and is owed the quit hook.
        // The destroyed object is not.
        asleep.SetActive(false);
        var gone = new GameObject("Gone");
        gone.AddComponent(new Recorder { Journal = journal, Label = "gone" });
        world.Tick(TestWorld.Frame);
        SceneEntity.Destroy(gone);
        world.Tick(TestWorld.Frame);
        journal.Clear();

        world.Dispose();

        Assert.Equal(["kept:OnApplicationQuit", "asleep:OnApplicationQuit"], journal);
    }
}

/// <summary>
/// Runs a delegate from Update, so a test can supply frame code without declaring a behaviour of
/// its own. AddComponent returns the instance before the delegate is assigned, hence a null
/// delegate does nothing.
/// </summary>
internal sealed class ActionBehaviour : Behaviour
{
    public Action? OnUpdate;
    protected internal override void Update() => OnUpdate?.Invoke();
}
