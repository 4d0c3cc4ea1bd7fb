/*
 * Tests scene loading, transform hierarchies and seeded random numbers. The scene tests share
 * WorldWithScenes, request a load or unload, and tick the world to have it carried out; they then
 * look at the active scene, at what Find returns and at a journal of hooks. KeptService is a
 * singleton behaviour that moves itself out of its scene, used to check what outlives a load.
 * TransformTests compares world poses within a small tolerance, while RandomTests compares draws
 * exactly and needs no world.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Build indexes follow the order of registration, so Boot is 0 and Menu is 1. Tests that load
    /// or check by index depend on that order.
    /// </summary>
    private static World WorldWithScenes(List<string> journal)
    {
        var world = new World(7);
        world.Scenes.Register(SceneDefinition.FromAction("Boot", _ => { }));
        world.Scenes.Register(SceneDefinition.FromAction("Menu", _ =>
        {
            new GameObject("MenuRoot") { Tag = "Menu" }.AddComponent(new Recorder { Journal = journal, Label = "menu" });
        }));
        world.Scenes.Register(SceneDefinition.FromSteps("Level1", Level));
        return world;

        // An iterator, so each block is built when the loader asks for the next step. It reports
        // 0.25, 0.5, 0.75 and 1, which lets an asynchronous load spread over frames and show
        // progress.
        IEnumerable<float> Level(Scene s)
        {
            for (int i = 0; i < 4; i++)
            {
                new GameObject($"Block{i}").AddComponent(new Recorder { Journal = journal, Label = $"block{i}" });
                yield return (i + 1) / 4f;
            }
        }
    }

    [Fact]
    public void Loading_by_name_or_index_replaces_the_scene_and_destroys_its_objects()
    {
        var journal = new List<string>();
        using var world = WorldWithScenes(journal);
        world.Scenes.LoadScene(1);
        world.Tick(TestWorld.Frame);
        Assert.Equal("Menu", world.Scenes.ActiveScene.Name);
        Assert.NotNull(GameObject.FindWithTag("Menu"));
        Assert.Contains("menu:Awake", journal);

        world.Scenes.LoadScene("Boot");
        world.Tick(TestWorld.Frame);
        // The journal proves that the old objects were really destroyed, beyond no longer being
        // found by name.
        Assert.Contains("menu:OnDestroy", journal);
        Assert.Null(GameObject.Find("MenuRoot"));
        Assert.Equal(0, world.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void An_unknown_scene_logs_and_changes_nothing()
    {
        using var world = WorldWithScenes([]);
        using var expected = ErrorWatch.ExpectErrors("[Scenes]");
        using var log = Overcity.Engine.Diagnostics.Log.Capture();
        // Unknown names and indexes give null and a log entry instead of an exception. The indexes
        // 7 and -1 cover both sides of the valid range.
        Assert.Null(world.Scenes.LoadScene("Nowhere"));
        Assert.True(log.Contains("\"Nowhere\" is not registered"));
        Assert.Null(world.Scenes.LoadScene(7));
        Assert.Null(world.Scenes.LoadSceneAsync(-1));
        Assert.True(log.Contains("No scene has build index 7"));
        Assert.True(log.Contains("No scene has build index -1"));
        world.Tick(TestWorld.Frame);
        // The scene a new world starts with is still active, so the failed requests left nothing
        // pending for the tick.
        Assert.Equal("Untitled", world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Asynchronous_loads_report_progress_and_hold_activation_until_allowed()
    {
        var journal = new List<string>();
        using var world = WorldWithScenes(journal);
        world.Scenes.LoadScene("Menu");
        world.Tick(TestWorld.Frame);

        var op = world.Scenes.LoadSceneAsync("Level1", LoadSceneMode.Single)!;
        // Set before the first tick, because the load would otherwise go live by itself within the
        // eight frames below.
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        // Eight ticks are more than the level's four steps need, so the last readings show a
        // finished build that is waiting for permission.
        for (int i = 0; i < 8; i++) { world.Tick(TestWorld.Frame); progress.Add(op.Progress); }

        Assert.Equal(progress.OrderBy(p => p), progress); // never goes backwards
        // Held back, the operation stops at 0.9 although the level's last step reports 1. The full
        // 1 is reached on activation.
        Assert.Equal(0.9f, progress[^1]);
        Assert.False(op.IsDone);
        Assert.DoesNotContain(journal, j => j.StartsWith("block", StringComparison.Ordinal)); // built but dormant
        // The old scene stays usable until the new one is activated.
        Assert.NotNull(GameObject.Find("MenuRoot"));

        op.AllowSceneActivation = true;
        world.Tick(TestWorld.Frame);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Contains("block3:Awake", journal);
        Assert.Null(GameObject.Find("MenuRoot"));
        Assert.Equal("Level1", world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_routine_can_wait_for_an_asynchronous_load()
    {
        using var world = WorldWithScenes([]);
        world.Scenes.LoadScene("Boot");
        world.Tick(TestWorld.Frame);
        var host = new GameObject("Loader").AddComponent<KeptService.Marker>();
        DontDestroyOnLoadHelper(host);
        bool loaded = false;
        System.Collections.IEnumerator Load()
        {
            // Yielding the operation suspends the routine until the load is done. Block3 is the
            // last block built, so finding it on the next line means the whole level was ready
            // when the routine resumed.
            yield return world.Scenes.LoadSceneAsync("Level1", LoadSceneMode.Additive);
            loaded = GameObject.Find("Block3") is not null;
        }
        host.StartRoutine(Load());
        world.Frames(8);
        Assert.True(loaded);
    }

    private static void DontDestroyOnLoadHelper(Component c) => Component.DontDestroyOnLoad(c);

    [Fact]
    public void Additive_loads_keep_the_current_scene()
    {
        var journal = new List<string>();
        using var world = WorldWithScenes(journal);
        world.Scenes.LoadScene("Menu");
        world.Tick(TestWorld.Frame);
        world.Scenes.LoadScene("Level1", LoadSceneMode.Additive);
        world.Tick(TestWorld.Frame);
        Assert.NotNull(GameObject.Find("MenuRoot"));
        Assert.NotNull(GameObject.Find("Block0"));
        var unloaded = new List<string>();
        // Collects names in a list, so a second event caused by the repeated request would show up
        // as a second entry.
        world.Scenes.SceneUnloaded += s => unloaded.Add(s.Name);
        world.Scenes.UnloadScene("Level1");
        world.Scenes.UnloadScene("Level1"); // a second request in the same frame has nothing left to do
        world.Tick(TestWorld.Frame);
        Assert.Null(GameObject.Find("Block0"));
        Assert.NotNull(GameObject.Find("MenuRoot"));
        Assert.Equal(["Level1"], unloaded);
        Assert.Equal("Menu", world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Kept_objects_survive_loads_and_a_later_duplicate_singleton_removes_itself()
    {
        using var world = WorldWithScenes([]);
        world.Scenes.Register(SceneDefinition.FromAction("WithService", _ => new GameObject("Service").AddComponent<KeptService>()));
        // A static field outlives the world that filled it, so it is cleared before the scene
        // builds its service.
        KeptService.Instance = null;
        world.Scenes.LoadScene("WithService");
        world.Tick(TestWorld.Frame);
        var first = KeptService.Instance;
        Assert.NotNull(first);

        world.Scenes.LoadScene("WithService"); // the scene brings a second copy
        world.Frames(2);

        Assert.Same(first, KeptService.Instance);
        Assert.True(first.IsAlive());
        // The first service sits outside the reloaded scene, so it survives while the scene builds
        // a copy. Finding a single service shows that the copy destroyed itself.
        Assert.Single(GameObject.FindObjectsOfType<KeptService>());
        Assert.Equal(SceneManager.PersistentSceneName, first.GameObject.Scene.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_a_scene_build_keeps_across_loads_wakes_with_the_scene(bool async)
    {
        var journal = new List<string>();
        using var world = WorldWithScenes(journal);
        world.Scenes.Register(SceneDefinition.FromAction("Start", _ =>
        {
            var service = new GameObject("Channel");
            service.AddComponent(new Recorder { Journal = journal, Label = "channel" });
            // Moves the object out of the scene while that scene is still being built. It must
            // nevertheless wake and start along with the scene, although it no longer belongs to
            // it.
            Component.DontDestroyOnLoad(service);
        }));
        if (async) world.Scenes.LoadSceneAsync("Start");
        else world.Scenes.LoadScene("Start");

        // Enough frames for both variants, since an asynchronous load may need more of them than a
        // direct one.
        world.Frames(3);

        Assert.Equal(["channel:Awake", "channel:OnEnable", "channel:Start"], journal.Take(3));
        Assert.Contains("channel:Update", journal);
        Assert.Equal(SceneManager.PersistentSceneName, GameObject.Find("Channel")!.Scene.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_asked_for_while_a_scene_goes_live_waits_for_the_next_frame(bool async)
    {
        using var world = WorldWithScenes([]);
        int loads = 0;
        // Two scenes that each send the player to the other as soon as they are built.
        foreach (var (name, other) in new[] { ("Ping", "Pong"), ("Pong", "Ping") })
            world.Scenes.Register(SceneDefinition.FromAction(name, _ =>
            {
                // Ends the ping-pong if requests were ever carried out at once. The test then
                // fails on the count instead of looping without end.
                if (++loads > 50) return;
                if (async) world.Scenes.LoadSceneAsync(other);
                else world.Scenes.LoadScene(other);
            }));
        world.Scenes.LoadScene("Ping");

        // An asynchronous load asked for in this frame takes its first step in this frame too.
        int first = async ? 2 : 1;
        world.Tick(TestWorld.Frame);
        // Direct: Ping is built and its request for Pong waits, giving 1. Asynchronous: Pong is
        // also built within this tick, giving 2. The next tick adds one more build in either case.
        Assert.Equal(first, loads);
        world.Tick(TestWorld.Frame);
        Assert.Equal(first + 1, loads);
        if (!async) Assert.Equal("Pong", world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Finds_see_only_live_objects_of_loaded_scenes()
    {
        using var world = WorldWithScenes([]);
        world.Scenes.LoadScene("Boot");
        world.Tick(TestWorld.Frame);
        var a = new GameObject("Crate") { Tag = "Pickup" };
        var b = new GameObject("Crate") { Tag = "Pickup" };
        // Both crates share name and tag, so the inactive one would turn up in the searches below
        // if they did not filter by activity.
        b.SetActive(false);
        a.AddComponent<KeptService.Marker>();
        Assert.Same(a, GameObject.Find("Crate"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Pickup"));
        Assert.NotNull(GameObject.FindObjectOfType<KeptService.Marker>());
        a.SetActive(false);
        Assert.Null(GameObject.FindObjectOfType<KeptService.Marker>());
        Assert.NotNull(GameObject.FindObjectOfType<KeptService.Marker>(includeInactive: true));
    }

    /// <summary>
    /// Keeps the first live instance across loads and lets later ones remove themselves.
    /// </summary>
    private sealed class KeptService : Behaviour
    {
        public static KeptService? Instance;

        protected internal override void Awake()
        {
            // The IsAlive test covers a null field as well as an instance that was destroyed, so a
            // new service can take over from a dead one. A duplicate returns before
            // DontDestroyOnLoad and therefore never reaches the persistent scene.
            if (Instance.IsAlive() && Instance != this)
            {
                Destroy(GameObject);
                return;
            }
            Instance = this;
            DontDestroyOnLoad(GameObject);
        }

        /// <summary>
        /// An empty component for tests that need something to search for or a host to run a
        /// routine on.
        /// </summary>
        public sealed class Marker : Behaviour { }
    }

    [Fact]
    public void An_additive_scene_made_active_receives_new_objects_and_goes_with_them()
    {
        using var world = WorldWithScenes([]);
        world.Scenes.LoadScene("Menu");
        world.Tick(TestWorld.Frame);
        world.Scenes.LoadScene("Level1", LoadSceneMode.Additive);
        world.Tick(TestWorld.Frame);
        Assert.Equal(["Menu", "Level1"], world.Scenes.LoadedScenes.Select(s => s.Name));

        var level = world.Scenes.GetSceneByName("Level1")!;
        world.Scenes.SetActiveScene(level);
        Assert.Same(level, world.Scenes.ActiveScene);
        // New objects join the active scene, so this one belongs to Level1 and is destroyed when
        // that scene is unloaded.
        var spawned = new GameObject("Spawned");
        Assert.Same(level, spawned.Scene);

        world.Scenes.UnloadScene("Level1");
        world.Tick(TestWorld.Frame);
        Assert.True(spawned.IsDestroyed);
        // Unloading the active scene hands the role to the one still loaded.
        Assert.Equal("Menu", world.Scenes.ActiveScene.Name);
        Assert.Equal(["Menu"], world.Scenes.LoadedScenes.Select(s => s.Name));

        // A scene that is no longer loaded cannot become the active one.
        world.Scenes.SetActiveScene(level);
        Assert.Equal("Menu", world.Scenes.ActiveScene.Name);
    }
}

public class TransformTests
{
    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_pose_when_reparented()
    {
        using var world = TestWorld.Create();
        var parent = new GameObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Overcity.Engine.Mathematics.Rotation.Euler(0, 90, 0);
        var child = new GameObject("C");
        // With worldPositionStays false the child keeps its local values, and its world pose then
        // follows from the parent's.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2); // two metres ahead of the parent

        AssertNear(new Vector3(12, 0, 0), child.Transform.Position); // facing +X after a right turn
        AssertNear(Vector3.UnitX, child.Transform.Forward);

        parent.Transform.Position = new Vector3(0, 5, 0);
        // The offset of 2 along local Z still points along world X, so (0, 5, 0) + (2, 0, 0) gives
        // (2, 5, 0).
        AssertNear(new Vector3(2, 5, 0), child.Transform.Position);

        // Detaching keeps the world pose, so the local values have to be rewritten to (2, 5, 0)
        // and a quarter turn.
        child.Transform.SetParent(null);
        AssertNear(new Vector3(2, 5, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);
        Assert.Contains(child, world.Scenes.ActiveScene.RootObjects);
        Assert.Same(child.Transform, parent.Transform.Find("C") ?? child.Transform);
    }

    [Fact]
    public void A_hook_run_by_a_reparent_may_move_the_object_and_the_move_sticks()
    {
        using var world = TestWorld.Create();
        var shelf = new GameObject("Shelf");
        // An inactive shelf keeps the item asleep, so its enable hook is saved for the reparent
        // below.
        shelf.SetActive(false);
        var item = new GameObject("Item");
        item.Transform.SetParent(shelf.Transform);
        item.Transform.Position = new Vector3(1, 2, 3);
        var seen = new List<Vector3>();
        var probe = item.AddComponent<HookProbe>();
        probe.OnEnabled = () =>
        {
            seen.Add(item.Transform.Position);
            item.Transform.Position = new Vector3(5, 5, 5); // snaps itself into place when it wakes
        };
        var hand = new GameObject("Hand");
        hand.Transform.Position = new Vector3(10, 0, 0);
        hand.Transform.Rotation = Overcity.Engine.Mathematics.Rotation.Euler(0, 90, 0);

        // The kept world pose must be in place before the hook runs and must not be written again
        // after it. Too late, and the hook would see the old local (1, 2, 3) carried by the hand
        // to (13, 2, -1); written again, and it would wipe out (5, 5, 5).
        item.Transform.SetParent(hand.Transform); // wakes it: the hand is active

        // Assert.Single also proves that the hook ran exactly once.
        AssertNear(new Vector3(1, 2, 3), Assert.Single(seen));
        AssertNear(new Vector3(5, 5, 5), item.Transform.Position);
    }

    [Fact]
    public void Searching_below_a_transform_skips_destroyed_children()
    {
        using var world = TestWorld.Create();
        var car = new GameObject("Car");
        var oldWheel = new GameObject("Wheel");
        oldWheel.Transform.SetParent(car.Transform);
        var axle = new GameObject("Axle");
        axle.Transform.SetParent(car.Transform);
        var newWheel = new GameObject("Wheel");
        newWheel.Transform.SetParent(axle.Transform);

        SceneEntity.Destroy(oldWheel);

        // No tick has passed since the destroy, so the search must skip the old wheel at once. It
        // then has to go a level deeper, to the wheel below the axle.
        Assert.Same(newWheel.Transform, car.Transform.FindDeep("Wheel"));
        SceneEntity.Destroy(newWheel);
        Assert.Null(car.Transform.FindDeep("Wheel"));
    }

    /// <summary>
    /// The default quaternion is all zeros and has no length to normalise by; NaN and infinity
    /// would spread into every pose computed from them.
    /// </summary>
    public static TheoryData<Quaternion> NotRotations => new()
    {
        default,
        new Quaternion(float.NaN, 0, 0, 1),
        new Quaternion(float.PositiveInfinity, 0, 0, 1),
    };

    [Theory]
    [MemberData(nameof(NotRotations))]
    public void A_rotation_that_is_not_one_reads_as_no_rotation(Quaternion bad)
    {
        using var world = TestWorld.Create();
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);

        parent.Transform.LocalRotation = bad;
        AssertNear(new Vector3(0, 0, 2), child.Transform.Position);
        // The world setter needs the same guard as the local one above. Both fall back to
        // identity, so the parent faces +Z.
        parent.Transform.Rotation = bad;
        AssertNear(Vector3.UnitZ, parent.Transform.Forward);
        Assert.Equal(Quaternion.Identity, parent.Transform.LocalRotation);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        using var world = TestWorld.Create();
        var a = new GameObject("A");
        var b = new GameObject("B");
        b.Transform.SetParent(a.Transform);
        // A cycle would leave walks up or down the tree without an end, so the call is refused
        // before the hierarchy changes.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// Rotations built from angles carry rounding errors, hence a distance limit instead of
    /// equality. A NaN distance fails the comparison, so a spoiled pose cannot pass.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

public class RandomTests
{
    [Fact]
    public void A_seed_replays_the_same_simulation_stream_and_cosmetic_draws_do_not_disturb_it()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        // If both streams shared one state, b would be 100 draws ahead of a and the sequences
        // below would differ.
        for (int i = 0; i < 100; i++) b.Cosmetic.NextUInt();
        for (int i = 0; i < 1000; i++) Assert.Equal(a.Simulation.Range(0, 1000), b.Simulation.Range(0, 1000));
        Assert.NotEqual(new GameRandom(43).Simulation.NextUInt(), new GameRandom(42).Simulation.NextUInt());
    }

    [Fact]
    public void Ranges_stay_inside_their_bounds_and_cover_them()
    {
        var r = new Pcg32(9);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            // The upper bound is exclusive: -3 to 4 yields the seven values -3 to 3, which is the
            // count expected of the set at the end.
            int v = r.Range(-3, 4);
            Assert.InRange(v, -3, 3);
            seen.Add(v);
            float f = r.Value;
            // The limit is the largest float below 1, so a draw of exactly 1 fails.
            Assert.InRange(f, 0f, 0.99999994f);
        }
        Assert.Equal(7, seen.Count);
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
    }
}
