using Overcity.Engine.Core;
using Overcity.Engine.UI;

namespace Overcity.Game.Story.Racing;

/// <summary>
/// The race's clock: before the start it reads the time allowed as "1:40"; from the start it counts
/// down each second as "01:39"; at 0 the race is lost.
/// </summary>
public sealed class RaceTimer : Behaviour
{
    public float timeInSeconds = 100f;
    public Text? text;
    public float currentTime;
    public float lastTime;
    public string stringTime = "";
    public bool isActiveTimer;

    /// <summary>The race it belongs to (set by the course that makes it; else the race in play).</summary>
    public RaceGame? raceGame;

    private RaceGame? race;

    protected override void Awake() => text ??= GetComponent<Text>();

    protected override void Start()
    {
        if (text is not null) text.Value = Loose(timeInSeconds);
    }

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
        if (text is not null) text.GameObject.SetActive(true);
        isActiveTimer = true;
    }

    public void OnStopRacing(bool state) => isActiveTimer = false;

    protected override void Update()
    {
        if (!isActiveTimer) return;
        lastTime += Time.DeltaTime;
        if (lastTime < 1f) return;
        lastTime = 0f;
        timeInSeconds -= 1f;
        if (text is not null) text.Value = Padded(timeInSeconds);
        if (timeInSeconds <= 0f)
        {
            isActiveTimer = false;
            RaceGame.instance?.GameOver();
        }
    }

    /// <summary>"1:40" for 100 s: whole minutes, then the seconds left as a number.</summary>
    public static string Loose(float seconds)
    {
        int s = Math.Max(0, (int)seconds);
        return $"{s / 60}:{s % 60}";
    }

    /// <summary>"01:39" for 99 s.</summary>
    public static string Padded(float seconds)
    {
        int s = Math.Max(0, (int)seconds);
        return $"{s / 60:00}:{s % 60:00}";
    }
}
