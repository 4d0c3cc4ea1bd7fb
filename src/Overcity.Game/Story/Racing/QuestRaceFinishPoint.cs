using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Vehicles;
using Overcity.Game.Quests;

namespace Overcity.Game.Story.Racing;

/// <summary>A duel's finish: the hero arriving first wins (the rival is taken away); the rival arriving first loses it for him.</summary>
public sealed class QuestRaceFinishPoint : Behaviour, ITriggerHandler
{
    // The duel's rival goes with its race (its quest removes it); no stale reference stays behind.
    protected override void OnDestroy() => QuestRaceStartPoint.carEnemInst = null;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive()) return;
        var root = other.GameObject.Transform.Root.GameObject;
        var followed = CarCamera.Instance is { Enabled: true } camera ? camera.playerCar : null;
        var rival = QuestRaceStartPoint.carEnemInst;
        if (followed is not null && ReferenceEquals(followed.Root.GameObject, root))
        {
            if (rival.IsAlive()) Destroy(rival!);
            QuestRaceStartPoint.carEnemInst = null;
            // The running quest, never another quest's root that happens to be found first.
            UrbQuestSystem.inst?.CurrentQuest?.Completed(true);
            return;
        }
        if (rival.IsAlive() && ReferenceEquals(rival, root))
        {
            Destroy(rival!);
            QuestRaceStartPoint.carEnemInst = null;
            UrbQuestSystem.inst?.CurrentQuest?.Completed(false);
        }
    }
}
