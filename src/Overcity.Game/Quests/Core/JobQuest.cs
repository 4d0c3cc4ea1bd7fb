using Overcity.Engine.Core;

namespace Overcity.Game.Quests;

/// <summary>
/// The root of a generated city job, where a quest would have its <see cref="BaseQuest"/>: the objectives
/// count enemies into it and end it, and it tells the job generator (rating +1). It never reaches the
/// quest system, so jobs leave "CurQuest", the quests achievement and a running quest's display alone.
/// </summary>
public sealed class JobQuest : Behaviour, IQuestGoal
{
    public int enames;
    private bool ended;

    public bool HasEnded => ended;

    int IQuestGoal.Enemies { get => enames; set => enames = value; }

    /// <summary>A success goes to the generator once; a job fails only by running out of time there.</summary>
    public void Completed(bool vol)
    {
        if (ended || !vol) return;
        ended = true;
        Jobs.JobsGenerator.inst?.Complete(GameObject);
    }
}
