/*
 * Checks how a lookup remembers the Hub it found, or the fact that it found none. TwoScenes
 * registers an empty scene A and a scene B holding one Hub, and returns with A live. The tests
 * then change scene or call Set and Forget, and watch what Get returns.
 */
using Overcity.Engine.Core;

namespace Overcity.Engine.Tests.Core;

[Collection("World")]
public class SceneLookupTests
{
    private sealed class Hub : Behaviour;

    private static World TwoScenes()
    {
        var world = new World(1);
        world.Scenes.Register(SceneDefinition.FromAction("A", _ => { }));
        world.Scenes.Register(SceneDefinition.FromAction("B", _ => new GameObject("Hub").AddComponent<Hub>()));
        world.Scenes.LoadScene("A");
        // The requested load is carried out by this tick.
        world.Tick(0.02);
        return world;
    }

    [Fact]
    public void An_empty_search_is_remembered_until_the_scene_changes()
    {
        using var world = TwoScenes();
        var lookup = new SceneLookup<Hub>();
        Assert.Null(lookup.Get());
        var unregistered = new GameObject("Late").AddComponent<Hub>();
        Assert.Null(lookup.Get());                 // not searched again in the same scene

        world.Scenes.LoadScene("B");
        world.Tick(0.02);
        var found = lookup.Get();
        Assert.NotNull(found);
        Assert.NotSame(unregistered, found);       // the late one went with scene A
    }

    [Fact]
    public void A_registered_one_is_known_at_once_and_a_forgotten_one_is_searched_for_again()
    {
        using var world = TwoScenes();
        var lookup = new SceneLookup<Hub>();
        Assert.Null(lookup.Get());
        var first = new GameObject("First").AddComponent<Hub>();
        lookup.Set(first);
        Assert.Same(first, lookup.Get());
        Assert.Same(first, lookup.Known);

        // The lookup is not told about this one, so returning it proves a fresh search, one that
        // also passes over the destroyed first Hub.
        var second = new GameObject("Second").AddComponent<Hub>();
        GameObject.Destroy(first.GameObject);
        lookup.Forget(first);
        Assert.Same(second, lookup.Get());
    }
}
