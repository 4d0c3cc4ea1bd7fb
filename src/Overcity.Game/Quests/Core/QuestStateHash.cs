/*
 * Hooks quest state into the world's state hash by handing WorldStateHash one static callback per
 * component type; Register has to run before any of them counts.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Game.Quests.Jobs;

namespace Overcity.Game.Quests;

/// <summary>What of the quests goes into the world's state hash: the offer and running quest, their timers, the rating.</summary>
public static class QuestStateHash
{
    private static int registered;

    public static void Register()
    {
        // Exchange returns the previous value, so the first caller sees 0 and registers, while
        // later or concurrent callers see 1 and leave.
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        WorldStateHash.Describe<UrbQuestSystem>(static (s, h) =>
        {
            // The timer and display values are static, so they are read from the class, not from
            // s.
            h.Add((int)s.CurrentState).Add(s.offeredQuest?.Id).Add(UrbQuestSystem.questTimeStamp).Add(UrbQuestSystem.questIsReady)
                .Add(UrbQuestSystem.curQuestName).Add(UrbQuestSystem.curQuestTime).Add(UrbQuestSystem.curQuestEnemies);
        });
        WorldStateHash.Describe<BaseQuest>(static (q, h) =>
            h.Add(q.Source?.Id).Add(q.time).Add(q.startTime).Add(q.enames).Add(q.HasEnded));
        WorldStateHash.Describe<JobsGenerator>(static (j, h) =>
            h.Add(JobsGenerator.rating).Add(j.timer).Add(j.timeForJobCur).Add(j.HasJob));
    }
}
