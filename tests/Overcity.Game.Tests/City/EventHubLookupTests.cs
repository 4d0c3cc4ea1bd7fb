using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Game.City;
using Overcity.Game.Hero;
using Overcity.Game.Tests.Hero;

namespace Overcity.Game.Tests.City;

/// <summary>Every hit asks for the scene's event hub; a scene without one must not be searched for it on every hit.</summary>
public sealed class EventHubLookupTests
{
    [Fact]
    public void In_a_scene_without_a_hub_hits_ask_for_it_without_making_garbage()
    {
        using var yard = new HeroYard();
        var (root, _) = yard.SpawnWalker(new Vector3(2f, 0f, 0f));
        // A crowd of objects to search through, as in a street.
        for (int i = 0; i < 200; i++) new GameObject("Lamp " + i).AddComponent(new Overcity.Engine.Physics.BoxCollider());
        var life = root.GetComponent<CharLife>()!;
        life.maxHealth = life.currentHealth = 1_000_000f;
        yard.Steps(2);
        life.TakeDamage(1f, null);
        Assert.Null(NPCEventMaster.Instance);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            life.TakeDamage(1f, null);
            _ = NPCEventMaster.Instance;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void A_hub_made_later_or_brought_by_the_next_scene_is_found_and_a_scene_without_one_has_none()
    {
        using var yard = new HeroYard();
        Assert.Null(NPCEventMaster.Instance);
        var late = new GameObject("Events").AddComponent<NPCEventMaster>();
        Assert.Same(late, NPCEventMaster.Instance);

        var scenes = yard.World.Scenes;
        scenes.Register(SceneDefinition.FromAction("With hub", _ => new GameObject("Events").AddComponent<NPCEventMaster>()));
        scenes.Register(SceneDefinition.FromAction("Without hub", _ => new GameObject("Street")));
        scenes.LoadScene("With hub");
        yard.Steps(2);
        var next = NPCEventMaster.Instance;
        Assert.NotNull(next);
        Assert.NotSame(late, next);

        scenes.LoadScene("Without hub");
        yard.Steps(2);
        Assert.Null(NPCEventMaster.Instance);
        // A hub found by a search (not announced by its own wake-up) after the scene changed.
        scenes.LoadScene("With hub");
        yard.Steps(2);
        Assert.NotNull(NPCEventMaster.Instance);
    }
}
