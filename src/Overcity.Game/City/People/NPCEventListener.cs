/*
 * Start attaches three log writers to the hub's events and OnDestroy detaches the same three. The
 * hub found in Start is kept in a field so that both act on the same one; if there is none then,
 * nothing is logged later either.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Game.Hero;

namespace Overcity.Game.City.People;

/// <summary>Writes every spawn, injury and death announced on the event hub to the log (a debugging aid).</summary>
public sealed class NPCEventListener : Behaviour
{
    private NPCEventMaster? hub;

    protected override void Start()
    {
        hub = NPCEventMaster.Instance;
        if (hub is null) return;
        hub.OnNPCSpawned += Spawned;
        hub.OnNPCDamaged += Damaged;
        hub.OnNPCDied += Died;
    }

    protected override void OnDestroy()
    {
        // Covers both a hub never found and one destroyed before this listener.
        if (!hub.IsAlive()) return;
        hub.OnNPCSpawned -= Spawned;
        hub.OnNPCDamaged -= Damaged;
        hub.OnNPCDied -= Died;
    }

    private static void Spawned(CharLife life) => Log.Info(life.Name + " spawned");

    private static void Damaged(CharLife life, GameObject? source) => Log.Info(life.Name + " damaged from " + (source?.Name ?? "nothing"));

    private static void Died(CharLife life) => Log.Info(life.Name + " died");
}
