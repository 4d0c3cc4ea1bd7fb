using Overcity.Engine.Core;

namespace Overcity.Game.Quests;

/// <summary>How objectives find what they end: their own quest object, else the running quest.</summary>
public static class QuestLookup
{
    /// <summary>The quest or job on this object or its nearest parent, or null.</summary>
    public static IQuestGoal? Nearest(Component from) => from.GetComponentInParent<IQuestGoal>();

    /// <summary>
    /// The quest an objective outside any quest object ends ("the first quest in the scene"): the running
    /// quest only, never a template or a generated job.
    /// </summary>
    public static IQuestGoal? Running() => UrbQuestSystem.inst?.CurrentQuest;

    /// <summary>The nearest quest or job, else the running quest.</summary>
    public static IQuestGoal? NearestOrRunning(Component from) => Nearest(from) ?? Running();
}
