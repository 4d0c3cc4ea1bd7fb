using Overcity.Engine.Core;

namespace Overcity.Game.Story.Racing;

/// <summary>A part of a race that hears its start and its end while enabled (the race's events are its own, not static).</summary>
public abstract class RaceListener : Behaviour
{
    /// <summary>The race it belongs to (set by the course that makes it; else the race in play).</summary>
    public RaceGame? raceGame;

    private RaceGame? race;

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

    public abstract void OnStartRacing();

    public abstract void OnStopRacing(bool state);
}
