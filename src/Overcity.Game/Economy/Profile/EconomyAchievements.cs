using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Game.City.Traffic;
using Overcity.Game.Hero;
using Overcity.Game.Progression;

namespace Overcity.Game.Economy;

/// <summary>
/// The achievement ids the game counts, and who counts each: the economy counts kills, flights, cars
/// entered, kilometres driven, purchases and levels; the quest system "quests", the job generator "jobs",
/// the taxi "rides", the races "wins" and the casino "jackpots", each where it happens.
/// </summary>
public static class EconomyAchievements
{
    public const string Quests = "quests";
    public const string Jobs = "jobs";
    public const string Rides = "rides";
    public const string Races = "wins";
    public const string Jackpots = "jackpots";
    public const string Kills = "kills";
    public const string Flights = "flights";
    public const string Cars = "cars";
    public const string Distance = "distance";
    public const string Purchases = "purchases";
    public const string Levels = "levels";
}

/// <summary>Counts what the hero does in the city for the achievements: take-offs, cars entered, kilometres driven.</summary>
public sealed class DeedCounter : Behaviour
{
    public const float MetresPerCount = 1000f;

    private CarEnterBtn? button;
    private bool wasFlying;
    private Vector3? lastCarPosition;
    private float metres;

    protected override void Update()
    {
        var hero = CharParameters.inst;
        var tpc = hero?.tpc;
        if (tpc is not null)
        {
            bool flying = tpc.IsFlying;
            if (flying && !wasFlying) AchievementsManager.AddProgress(EconomyAchievements.Flights, 1);
            wasFlying = flying;
        }
        if (button is null || !button.IsAlive())
        {
            button = CarEnterBtn.inst;
            if (button is not null) button.OnGetInTheCar += OnGetIn;
        }
        if (button is { inCar: true, target: { } car })
        {
            var at = car.Position;
            if (lastCarPosition is { } last)
            {
                float step = Vector3.Distance(at, last);
                // A teleport (a car reset, a respawn) is not driving.
                if (step < 20f) metres += step;
            }
            lastCarPosition = at;
            while (metres >= MetresPerCount)
            {
                metres -= MetresPerCount;
                AchievementsManager.AddProgress(EconomyAchievements.Distance, 1);
            }
        }
        else lastCarPosition = null;
    }

    private void OnGetIn(CharLife? who, CarLife? car) => AchievementsManager.AddProgress(EconomyAchievements.Cars, 1);

    protected override void OnDestroy()
    {
        if (button is not null && button.IsAlive()) button.OnGetInTheCar -= OnGetIn;
    }
}
