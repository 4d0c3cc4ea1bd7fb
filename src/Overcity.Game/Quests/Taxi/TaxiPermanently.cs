using Overcity.Game.Theme;
using Overcity.Engine.Core;
using Overcity.Game.City;
using Overcity.Game.City.Traffic;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Overcity.Game.Features;
using Overcity.Game.Ui;

namespace Overcity.Game.Quests.Taxi;

/// <summary>
/// The city's endless taxi service: a passenger waits at a stop, gets in when the hero's car comes within
/// <see cref="distanceToCar"/>, gets out at the matching drop-off, and the hero is paid <see cref="money"/>
/// gold with a notice; <see cref="delayNextCar"/> seconds later the next ride of the cycle begins.
/// </summary>
public sealed class TaxiPermanently : TaxiService
{
    /// <summary>Within this distance of his car a waiting passenger shows.</summary>
    public const float ShowWithin = 30f;
    public const float PassengerGoesAfter = 5f;
    public const float NoticeSeconds = 3f;

    public float distanceToCar = 5f;
    public int money = 100;
    public float delayNextCar = 5f;
    public string idMessageComplite = "GoldEarned";
    public MiniMapMark? taxiMiniMapMark;
    public bool isWaitNextCar;
    public float lastTimeWaitNextCar;

    /// <summary>The passenger waiting to be picked up, or null (none, or he is in the car).</summary>
    public Transform? WaitingPassenger =>
        !isWaitNextCar && stageQuest != STAGE_QUEST.TAKE_PASSENGER && tr_passenger.IsAlive() && positions.Length > 0 ? tr_passenger : null;

    public override void HashState(Engine.Diagnostics.StateHasher hash)
    {
        base.HashState(hash);
        hash.Add(distanceToCar).Add(money).Add(delayNextCar).Add(idMessageComplite).Add(isWaitNextCar).Add(lastTimeWaitNextCar).Add(RidesPaid);
    }

    /// <summary>Rides paid since the service started.</summary>
    public int RidesPaid { get; private set; }

    /// <summary>The service running now (the scene's, while switched on).</summary>
    public static TaxiPermanently? Current { get; private set; }

    static TaxiPermanently() => RunReset.Register<TaxiPermanently>(() => Current = null);

    protected override void Awake() => indexPosition = -1;

    protected override void OnEnable()
    {
        Current = this;
        if (CarEnterBtn.inst is { } button)
        {
            Bind(button);
            ActiveSubQuest();
        }
    }

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
        Unbind();
        SetMark(null);
        // The waiting passenger goes with the service; a new one comes when it is switched on again.
        if (stageQuest != STAGE_QUEST.TAKE_PASSENGER && tr_passenger.IsAlive()) Destroy(tr_passenger.GameObject);
        isWaitNextCar = false;
        lastTimeWaitNextCar = 0f;
    }

    public override void ActiveSubQuest()
    {
        stageQuest = STAGE_QUEST.NONE;
        if (positions.Length == 0) return;
        if (!NextDataPositions()) indexPosition = 0;
        var ride = positions[indexPosition];
        var at = ride.startPosition is { } s ? s.Transform.Position : Transform.Position;
        TakePassenger(SpawnHuman(at));
    }

    protected override void AfterGetOut(GameObject passenger) => Destroy(passenger, PassengerGoesAfter);

    protected override void Update()
    {
        if (carEnterBtn is null)
        {
            if (CarEnterBtn.inst is not { } button) return;
            Bind(button);
            ActiveSubQuest();
        }
        if (isWaitNextCar)
        {
            lastTimeWaitNextCar += World.Clock.DeltaTime;
            if (lastTimeWaitNextCar >= delayNextCar)
            {
                lastTimeWaitNextCar = 0f;
                isWaitNextCar = false;
                ActiveSubQuest();
            }
            return;
        }
        if (CurrentRide is not { } ride) return;
        // A passenger who died, or who was taken away after getting out mid-ride, makes way for a new ride.
        if (!PassengerExists || (passenger_charLige.IsAlive() && passenger_charLige.currentHealth <= 0f))
        {
            SetMark(null);
            ActiveSubQuest();
            return;
        }
        var passenger = tr_passenger!;
        var start = ride.startPosition;
        switch (stageQuest)
        {
            case STAGE_QUEST.NONE:
                SetMark(passenger);
                if (botAIChar.IsAlive() && start is not null) botAIChar.Follow(start.Transform);
                Show(start, true);
                Show(ride.endPosition, false);
                if (tr_playerCar.IsAlive() && Distance(passenger, tr_playerCar.Position) < distanceToCar) PickUp(passenger);
                break;
            case STAGE_QUEST.GO_TO_PASSENGER:
                SetMark(passenger);
                if (botAIChar.IsAlive()) botAIChar.Follow(passenger);
                Show(start, true);
                Show(ride.endPosition, false);
                if (tr_playerCar.IsAlive())
                {
                    float d = Distance(passenger, tr_playerCar.Position);
                    if (passenger.GameObject.ActiveSelf != d < ShowWithin) passenger.GameObject.SetActive(d < ShowWithin);
                    if (d < distanceToCar) PickUp(passenger);
                }
                else if (passenger.GameObject.ActiveSelf) passenger.GameObject.SetActive(false);
                break;
        }
        if (stageQuest == STAGE_QUEST.TAKE_PASSENGER) Carry(ride);
    }

    private void PickUp(Transform passenger)
    {
        passenger.GameObject.SetActive(false);
        stageQuest = STAGE_QUEST.TAKE_PASSENGER;
    }

    private void Carry(DataPositions ride)
    {
        Show(ride.startPosition, false);
        if (ride.endPosition is { ActiveSelf: false } hidden)
        {
            hidden.SetActive(true);
            SetMark(null);
        }
        if (passenger_Car.IsAlive() && passenger_Car.currentHealth <= 0f)
        {
            stageQuest = STAGE_QUEST.NONE;
            return;
        }
        if (!tr_playerCar.IsAlive() || ride.endPosition is not { } end) return;
        if (Distance(tr_playerCar, end.Transform.Position) >= distanceToCar) return;
        GetOutPassenger();
        if (tr_passenger.IsAlive() && tr_passenger.GameObject.GetComponent<IndicateObjOnMap>() is { } mark) Destroy(mark);
        Show(end, false);
        AchievementsManager.AddGold(money);
        RidesPaid++;
        ShowFare();
        isWaitNextCar = true;
    }

    /// <summary>The fare's notice: "Gold earned: 100" at the top; a tap opens the profile when the build has one.</summary>
    private void ShowFare()
    {
        string text = XLocalization.Get(idMessageComplite) + " " + money.ToString(System.Globalization.CultureInfo.InvariantCulture);
        UINotification.UINotificationClickHandler? open = GameWindows.Has(GameWindows.Profile) ? () => GameWindows.Open(GameWindows.Profile) : null;
        UINotification.ShowNotification(GameIcons.Coin, text, NoticeSeconds, false, open, UINotificationParameters.TopSmall);
    }

    /// <summary>Points the service's own minimap mark at <paramref name="target"/> (claiming a free one first).</summary>
    private void SetMark(Transform? target)
    {
        if (taxiMiniMapMark is null || (taxiMiniMapMark.target is { } other && other != target && other.IsAlive() && other != tr_passenger))
        {
            if (target is null) return;
            taxiMiniMapMark = FreeMark();
            if (taxiMiniMapMark is null) return;
            taxiMiniMapMark.SetColor(QuestMarker.PickUpGreen);
        }
        if (taxiMiniMapMark.target != target) taxiMiniMapMark.target = target;
    }

    private MiniMapMark? FreeMark()
    {
        foreach (var m in World.FindObjectsOfType<MiniMapMark>(includeInactive: true))
            if (m.target is null || !m.target.GameObject.IsAlive()) return m;
        return null;
    }
}
