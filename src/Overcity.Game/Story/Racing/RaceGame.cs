using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Rendering;
using Overcity.Game.City;
using Overcity.Game.City.Traffic;
using Overcity.Game.Quests;

namespace Overcity.Game.Story.Racing;

/// <summary>
/// A checkpoint race, on the quest object beside its <see cref="BaseQuest"/>: when the start line's
/// countdown ends the rivals drive off and the checkpoints light up one at a time in front of the hero;
/// the first car at the finish wins, and the hero wins only if it is his. Checkpoints are shown, not
/// enforced: the finish decides. The race ends its quest once (the quest ignores a second end).
/// </summary>
public sealed class RaceGame : Behaviour
{
    /// <summary>Listeners of the race's end, with true on a win.</summary>
    public sealed class RaceEvents
    {
        private readonly List<Action<bool>> listeners = [];

        public void AddListener(Action<bool> listener) => listeners.Add(listener);
        public void RemoveListener(Action<bool> listener) => listeners.Remove(listener);

        public void Invoke(bool won)
        {
            // A listener may remove itself while it is told.
            foreach (var l in listeners.ToArray()) l(won);
        }
    }

    public static RaceGame? instance;

    public GameObject? goCheckPoints;
    public AudioSource? audioSource;
    public GameObject[] carsInRace = [];
    public event Action? OnStartRace;
    public RaceEvents OnEndRace = new();
    public GameObject? carFirst;

    private bool ended;

    static RaceGame() => RunReset.Register<RaceGame>(() => instance = null);

    /// <summary>Whether the race has been decided.</summary>
    public bool Ended => ended;

    protected override void Awake() => instance = this;

    protected override void Start() => GetCheckPoint.OnEvenetTriggerEnter += OnEventTriggerEnter;

    protected override void OnDestroy()
    {
        // The checkpoints' event is static: a race that is gone must never hear the next race's cars.
        GetCheckPoint.OnEvenetTriggerEnter -= OnEventTriggerEnter;
        if (instance == this) instance = null;
    }

    /// <summary>The countdown is over: every checkpoint's trigger is armed and the rivals go.</summary>
    public void StartRacing()
    {
        if (goCheckPoints is not null)
            for (int i = 0; i < goCheckPoints.Transform.ChildCount; i++)
                goCheckPoints.Transform.GetChild(i).GameObject.GetComponent<GetCheckPoint>()?.Arm(true);
        Engine.Diagnostics.Log.Info($"[Racing] The race is on: {carsInRace.Length} rivals.");
        OnStartRace?.Invoke();
    }

    /// <summary>Whether <paramref name="car"/> is one of the rivals.</summary>
    public bool CheckCars(GameObject car)
    {
        foreach (var c in carsInRace)
            if (ReferenceEquals(c, car)) return true;
        return false;
    }

    /// <summary>The root object of the car the hero drives, or null on foot.</summary>
    public static GameObject? HeroCar()
    {
        var button = CarEnterBtn.inst;
        if (button is null || !button.inCar || button.target is null || !button.target.IsAlive()) return null;
        return button.target.Root.GameObject;
    }

    public void OnEventTriggerEnter(GetCheckPoint getWayPoint, GameObject car, MeshRenderer? meshRenderer)
    {
        if (ended || !IsActiveAndEnabled) return;
        var hero = HeroCar();
        bool isHero = hero is not null && ReferenceEquals(car, hero);
        if (!isHero && !CheckCars(car)) return;
        if (getWayPoint.isFinishPoint && !isHero && car.GetComponent<CarStop>() is null) car.AddComponent<CarStop>();
        if (isHero) PassedByHero(getWayPoint);
        if (!getWayPoint.isFinishPoint) return;
        carFirst ??= car;
        if (isHero)
        {
            if (ReferenceEquals(carFirst, hero)) Winner();
            else GameOver();
        }
    }

    private void PassedByHero(GetCheckPoint point)
    {
        audioSource?.Play();
        point.Reveal(false);
        var parent = point.Transform.Parent;
        if (parent is null) return;
        int next = point.Transform.SiblingIndex + 1;
        if (next < parent.ChildCount) parent.GetChild(next).GameObject.GetComponent<GetCheckPoint>()?.Reveal(true);
    }

    public void Winner() => End(true);

    public void GameOver() => End(false);

    private void End(bool won)
    {
        if (ended) return;
        ended = true;
        Engine.Diagnostics.Log.Info(won ? "[Racing] The race is won." : "[Racing] The race is lost.");
        OnEndRace.Invoke(won);
        GetComponent<IQuestGoal>()?.Completed(won);
    }
}
