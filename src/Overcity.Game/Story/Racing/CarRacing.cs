using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Vehicles;

namespace Overcity.Game.Story.Racing;

/// <summary>
/// A rival of a checkpoint race: held still at the start, let go when the race starts (engine on, a
/// push of 10 m/s forward, its driver following the course), and left alone once the race is decided.
/// </summary>
public sealed class CarRacing : Behaviour
{
    public const float StartSpeed = 10f;

    /// <summary>The race it belongs to (set by the course that makes it; else the race in play).</summary>
    public RaceGame? raceGame;

    private RaceGame? race;

    protected override void Start() => Transform.SetParent(null, worldPositionStays: true);

    protected override void OnEnable()
    {
        race = raceGame ?? RaceGame.instance;
        if (race is null) return;
        race.OnStartRace += OnStartRacing;
        race.OnEndRace.AddListener(OnStopRacing);
    }

    protected override void OnDisable()
    {
        if (race is null) return;
        race.OnStartRace -= OnStartRacing;
        race.OnEndRace.RemoveListener(OnStopRacing);
        race = null;
    }

    public void OnStartRacing()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.IsKinematic = false;
        if (GetComponent<CarController>() is { } car)
        {
            car.canControl = true;
            if (!car.engineRunning) StartRoutine(car.StartEngine());
        }
        if (GetComponent<CarAIDriver>() is { } driver) driver.Enabled = true;
        if (body is not null) body.Velocity = Transform.Forward * StartSpeed;
    }

    public void OnStopRacing(bool state) => Enabled = false;
}
