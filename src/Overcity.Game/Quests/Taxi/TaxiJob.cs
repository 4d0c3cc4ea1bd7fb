using Overcity.Engine.Core;
using Overcity.Game.City;
using Overcity.Game.City.Traffic;

namespace Overcity.Game.Quests.Taxi;

/// <summary>
/// A taxi quest: its rides once, in order. The passenger gets in within 1.5 m of the car and out within
/// 2 m of the drop-off; the quest succeeds at the last drop-off and fails when the passenger dies or the
/// car is wrecked. While it runs the city's endless taxi service is switched off.
/// </summary>
public sealed class TaxiJob : TaxiService
{
    public const float PickUpDistance = 1.5f;
    public const float DropOffDistance = 2f;

    public TaxiPermanently? taxiPerm;

    private bool ended;

    public override void HashState(Engine.Diagnostics.StateHasher hash)
    {
        base.HashState(hash);
        hash.Add(ended);
    }

    protected override void Awake()
    {
        indexPosition = -1;
        taxiPerm = World.FindObjectOfType<TaxiPermanently>();
    }

    protected override void OnEnable()
    {
        UrbQuestSystem.OnQuestCompleted += OnQuestComplate;
        if (CarEnterBtn.inst is { } button) Bind(button);
        if (taxiPerm.IsAlive()) taxiPerm.GameObject.SetActive(false);
        ActiveSubQuest();
    }

    protected override void OnDisable()
    {
        UrbQuestSystem.OnQuestCompleted -= OnQuestComplate;
        Unbind();
        if (taxiPerm.IsAlive()) taxiPerm.GameObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (taxiPerm.IsAlive()) taxiPerm.GameObject.SetActive(true);
    }

    /// <summary>Does nothing: the quest's own end removes this objective with it.</summary>
    public void OnQuestComplate(bool state) { }

    public override void ActiveSubQuest()
    {
        stageQuest = STAGE_QUEST.NONE;
        if (!NextDataPositions())
        {
            End(true);
            return;
        }
        var ride = positions[indexPosition];
        var at = ride.startPosition is { } s ? s.Transform.Position : Transform.Position;
        var passenger = SpawnHuman(at);
        passenger.AddComponent(new QuestMapMark { colour = QuestMarker.PickUpGreen });
        TakePassenger(passenger);
    }

    private void End(bool success)
    {
        if (ended) return;
        ended = true;
        QuestLookup.Nearest(this)?.Completed(success);
    }

    protected override void Update()
    {
        if (ended) return;
        if (carEnterBtn is null && CarEnterBtn.inst is { } button) Bind(button);
        if (CurrentRide is not { } ride) return;
        if (!PassengerExists)
        {
            // Gone without dying (a clean-up took him): the same ride starts again with a new passenger.
            indexPosition -= 1;
            ActiveSubQuest();
            return;
        }
        if (passenger_charLige.IsAlive() && passenger_charLige.currentHealth <= 0f)
        {
            End(false);
            return;
        }
        var start = ride.startPosition;
        if (stageQuest is STAGE_QUEST.NONE or STAGE_QUEST.GO_TO_PASSENGER)
        {
            var target = stageQuest == STAGE_QUEST.NONE && start is not null ? start.Transform.Position : tr_passenger!.Position;
            if (botAIChar.IsAlive()) botAIChar.Follow(target);
            Show(start, true);
            Show(ride.endPosition, false);
            if (tr_playerCar.IsAlive() && Distance(tr_passenger!, tr_playerCar.Position) < PickUpDistance)
            {
                tr_passenger!.GameObject.SetActive(false);
                stageQuest = STAGE_QUEST.TAKE_PASSENGER;
            }
        }
        if (stageQuest != STAGE_QUEST.TAKE_PASSENGER) return;
        Show(start, false);
        Show(ride.endPosition, true);
        if (passenger_Car.IsAlive() && passenger_Car.currentHealth <= 0f)
        {
            End(false);
            return;
        }
        if (!tr_playerCar.IsAlive() || ride.endPosition is not { } end) return;
        if (Distance(tr_playerCar, end.Transform.Position) >= DropOffDistance) return;
        GetOutPassenger();
        if (tr_passenger.IsAlive())
        {
            if (tr_passenger.GameObject.GetComponent<QuestMapMark>() is { } qm) { qm.Enabled = false; Destroy(qm); }
            if (tr_passenger.GameObject.GetComponent<IndicateObjOnMap>() is { } mark) { mark.Enabled = false; Destroy(mark); }
        }
        ActiveSubQuest();
    }
}
