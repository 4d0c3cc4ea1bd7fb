using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Game.City.People;
using Overcity.Game.City.Traffic;
using Overcity.Game.Hero;

namespace Overcity.Game.Quests.Taxi;

/// <summary>
/// The ride both taxi kinds share: a list of rides (a pick-up and a drop-off marker each), the passenger
/// spawned from the catalogue's passers-by, the car the hero drives (followed through the enter button's
/// events) and putting the passenger out beside the car. <see cref="TaxiJob"/> runs its rides once for a
/// quest; <see cref="TaxiPermanently"/> cycles them for a fare.
/// </summary>
public abstract class TaxiService : Behaviour, IStateHashed
{
    public enum STAGE_QUEST { NONE = 0, GO_TO_PASSENGER = 1, TAKE_PASSENGER = 2 }

    /// <summary>One ride: where the passenger waits and where he gets out (active = shown).</summary>
    public sealed class DataPositions
    {
        public GameObject? startPosition;
        public GameObject? endPosition;
    }

    /// <summary>How far to the car's side the passenger steps out.</summary>
    public const float GetOutSide = 1.5f;

    public DataPositions[] positions = [];
    public int indexPosition = -1;
    public STAGE_QUEST stageQuest;
    public CharLife? passenger_charLige;
    public CarLife? passenger_Car;
    public Transform? tr_playerCar;
    public Transform? tr_passenger;
    public AICharacter? botAIChar;
    public CarEnterBtn? carEnterBtn;

    public virtual void HashState(StateHasher hash) =>
        hash.Add(indexPosition).Add((int)stageQuest).Add(positions.Length).AddTarget(tr_passenger).AddTarget(tr_playerCar);

    /// <summary>The current ride, or null when there is none.</summary>
    public DataPositions? CurrentRide => indexPosition >= 0 && indexPosition < positions.Length ? positions[indexPosition] : null;

    /// <summary>Whether the passenger still exists (alive or dead).</summary>
    protected bool PassengerExists => tr_passenger.IsAlive();

    /// <summary>The next ride: true while there is one; after the last, back to 0 and false. Every marker is hidden.</summary>
    public bool NextDataPositions()
    {
        indexPosition += 1;
        foreach (var ride in positions)
        {
            ride.startPosition?.SetActive(false);
            ride.endPosition?.SetActive(false);
        }
        if (indexPosition < positions.Length) return true;
        indexPosition = 0;
        return false;
    }

    /// <summary>A random passer-by from the catalogue, at <paramref name="position"/>.</summary>
    public GameObject SpawnHuman(Vector3 position)
    {
        var template = NpcAsset.Instance.GetRandomNpc(NpcTypes.NpcType.footPassangers);
        return World.Instantiate(template, position, Quaternion.Identity);
    }

    /// <summary>Takes the passenger's life and behaviour, and the car the hero can enter or drives.</summary>
    protected void TakePassenger(GameObject passenger)
    {
        tr_passenger = passenger.Transform;
        passenger_charLige = passenger.GetComponent<CharLife>();
        botAIChar = passenger.GetComponent<AICharacter>();
        tr_playerCar = CarEnterBtn.inst?.target;
        passenger_Car = tr_playerCar.IsAlive() ? tr_playerCar.GameObject.GetComponent<CarLife>() : null;
    }

    /// <summary>Puts the passenger out 1.5 m to the car's left (a draw of 0 to 50 of 0 to 99) or right, and shows him.</summary>
    public void GetOutPassenger()
    {
        if (!tr_passenger.IsAlive()) return;
        int a = World.Random.Simulation.Range(0, 100);
        if (tr_playerCar.IsAlive())
        {
            float side = a <= 50 ? -GetOutSide : GetOutSide;
            tr_passenger.Position = tr_playerCar.Position + tr_playerCar.Right * side;
        }
        tr_passenger.GameObject.SetActive(true);
        AfterGetOut(tr_passenger.GameObject);
    }

    /// <summary>What the kind does with a passenger just put out (the endless service removes him later).</summary>
    protected virtual void AfterGetOut(GameObject passenger) { }

    public void OnGetInTheCar(CharLife? charLife, CarLife? carLife)
    {
        if (!HeroWhereabouts.IsHero(charLife)) return;
        passenger_Car = carLife;
        tr_playerCar = carLife.IsAlive() ? carLife.Transform.Root : CarEnterBtn.inst?.target;
        stageQuest = STAGE_QUEST.GO_TO_PASSENGER;
    }

    public void OnGetOutTheCar(CharLife? charLife, CarLife? carLife)
    {
        if (!HeroWhereabouts.IsHero(charLife)) return;
        if (stageQuest == STAGE_QUEST.TAKE_PASSENGER)
        {
            GetOutPassenger();
            stageQuest = STAGE_QUEST.GO_TO_PASSENGER;
        }
        passenger_Car = null;
        tr_playerCar = null;
    }

    /// <summary>Starts the next ride.</summary>
    public abstract void ActiveSubQuest();

    protected bool Bind(CarEnterBtn button)
    {
        if (carEnterBtn == button) return false;
        Unbind();
        carEnterBtn = button;
        button.OnGetInTheCar += OnGetInTheCar;
        button.OnGetOutTheCar += OnGetOutTheCar;
        return true;
    }

    protected void Unbind()
    {
        if (carEnterBtn is not null)
        {
            carEnterBtn.OnGetInTheCar -= OnGetInTheCar;
            carEnterBtn.OnGetOutTheCar -= OnGetOutTheCar;
        }
        carEnterBtn = null;
    }

    protected static void Show(GameObject? marker, bool shown)
    {
        if (marker is not null && marker.ActiveSelf != shown) marker.SetActive(shown);
    }

    protected static float Distance(Transform a, Vector3 b) => Vector3.Distance(a.Position, b);
}
