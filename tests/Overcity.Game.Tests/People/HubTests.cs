/*
 * Checks the order and lifetime of the events raised through the yard's NPCEventMaster, both with
 * plain handlers and with NPCEventListener, which writes them to the log.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Game.City;
using Overcity.Game.City.People;
using Overcity.Game.Hero;

namespace Overcity.Game.Tests.People;

public sealed class HubTests
{
    [Fact]
    public void A_killing_blow_announces_the_death_before_the_damage_and_the_listener_logs_both()
    {
        using var yard = new PeopleYard();
        var victim = yard.Spawn("Pedestrian 2", new Vector3(0, 0, 0));
        var attacker = yard.Spawn("Red Brawler", new Vector3(1, 0, 0));
        new GameObject("Listener").AddComponent<NPCEventListener>();
        yard.Steps(2);
        var order = new List<string>();
        yard.Hub.OnNPCDamaged += (life, _) => order.Add("damaged " + life.Name);
        yard.Hub.OnNPCDied += life => order.Add("died " + life.Name);
        using var log = Log.Capture();
        victim.GetComponent<CharLife>()!.TakeDamage(500f, attacker, 0f);
        // TakeDamage raises both events before it returns, the death first, so a handler of the
        // damage event may be given someone already dead.
        Assert.Equal(["died Pedestrian 2", "damaged Pedestrian 2"], order);
        Assert.Equal(["Pedestrian 2 died", "Pedestrian 2 damaged from Red Brawler"], log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Raising_with_nobody_listening_does_nothing_and_a_listener_leaves_with_its_object()
    {
        using var yard = new PeopleYard();
        var walker = yard.Spawn("Pedestrian 1", Vector3.Zero);
        var life = walker.GetComponent<CharLife>()!;
        // No listener exists yet, so this must simply return; the log is captured later and does
        // not record this call.
        yard.Hub.RaiseSpawned(life);
        var listener = new GameObject("Listener").AddComponent<NPCEventListener>();
        yard.Steps(1);
        using var log = Log.Capture();
        yard.Hub.RaiseSpawned(life);
        Assert.Equal(["Pedestrian 1 spawned"], log.Messages(LogLevel.Info));
        SceneEntity.Destroy(listener.GameObject);
        yard.Steps(1);
        yard.Hub.RaiseSpawned(life);
        // Still the one earlier message: destroying the object and running a step removed its
        // handler from the hub.
        Assert.Single(log.Messages(LogLevel.Info));
    }
}
