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
        Assert.Equal(["r:OnDisable", "r:OnDestroy"], journal);
        Assert.Empty(world.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Destroy_after_a_delay_waits_game_time()
    {
        using var world = TestWorld.Create();
        var go = new GameObject("Timed");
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
        Assert.Same(b, go.GetComponent<Recorder>());
        world.Tick(TestWorld.Frame);
        Assert.Contains("a:OnDestroy", journal);
        Assert.True(go.IsAlive());
        Assert.DoesNotContain(a, go.Components);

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
        Assert.False(none.IsAlive());
        var go = new GameObject();
        Assert.True(go.IsAlive());
        SceneEntity.Destroy(go);
        SceneEntity.Destroy(go); // twice is harmless
        world.Tick(TestWorld.Frame);
        Assert.False(go.IsAlive());
        Assert.False(go.Transform.IsAlive());
    }
}
