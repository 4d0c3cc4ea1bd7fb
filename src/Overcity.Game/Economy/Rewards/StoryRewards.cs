using Overcity.Engine.Core;
using Overcity.Game.Economy.Collection;
using Overcity.Game.Economy.Levels;
using Overcity.Game.Quests;
using Overcity.Game.Quests.Jobs;

namespace Overcity.Game.Economy.Rewards;

/// <summary>
/// What a level pays beside gold and experience: card fragments for a quest won (2) and a job done (1),
/// and the level's goals counting the story's and the jobs' progress. It listens while the level lives.
/// </summary>
public sealed class StoryRewards : Behaviour
{
    protected override void OnEnable()
    {
        UrbQuestSystem.OnQuestCompleted += QuestEnded;
        JobsGenerator.OnJobCompleted += JobDone;
    }

    protected override void OnDisable()
    {
        UrbQuestSystem.OnQuestCompleted -= QuestEnded;
        JobsGenerator.OnJobCompleted -= JobDone;
    }

    private void QuestEnded(bool won)
    {
        if (!won) return;
        FragmentAwards.QuestCompleted();
        LevelProgress.Report("story");
    }

    private void JobDone()
    {
        FragmentAwards.JobCompleted();
        LevelProgress.Report("jobs");
    }
}
