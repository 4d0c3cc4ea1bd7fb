using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Game.Quests.Taxi;

namespace Overcity.Game.Quests.Route;

/// <summary>
/// The one goal the minimap's route leads to: the running quest's mark first, then a job's, then the
/// taxi service's (its waiting passenger or drop-off); among marks of one rank the nearest.
/// </summary>
public static class RouteGoal
{
    public static bool TryFind(World world, Vector3 from, out Vector3 goal)
    {
        goal = default;
        int bestRank = -1;
        float bestD = float.MaxValue;
        foreach (var mark in QuestMapMark.Shown)
        {
            if (!mark.IsAlive() || mark.World != world || !mark.GameObject.ActiveInHierarchy) continue;
            var at = mark.Goal;
            float d = Vector3.DistanceSquared(at, from);
            if (mark.priority > bestRank || (mark.priority == bestRank && d < bestD))
            {
                bestRank = mark.priority;
                bestD = d;
                goal = at;
            }
        }
        if (bestRank >= 0) return true;
        if (TaxiPermanently.Current is { } taxi && taxi.World == world && taxi.WaitingPassenger is { } passenger)
        {
            goal = passenger.Position;
            return true;
        }
        return false;
    }
}
