using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Game.City;
using Overcity.Game.City.People;
using Overcity.Game.Hero;
using Overcity.Game.Progression;

namespace Overcity.Game.Economy.Shop;

/// <summary>
/// Money and counts from the city's fights: a gangster the hero beat sometimes drops a bundle (seeded, so a
/// replay drops the same), and every enemy the hero beats counts for the "kills" achievement.
/// </summary>
public sealed class StreetCash : Behaviour
{
    /// <summary>The share of beaten gangsters that drop a bundle.</summary>
    public float dropChance = 0.35f;

    private readonly Dictionary<CharLife, bool> hitByHero = [];
    private NPCEventMaster? hub;

    /// <summary>Raised for every person the hero beat (the level's goals count them).</summary>
    public static event Action<CharLife>? HeroBeat;

    static StreetCash() => RunReset.Register<StreetCash>(() => HeroBeat = null);

    protected override void Update()
    {
        if (hub is not null) return;
        hub = NPCEventMaster.Instance;
        if (hub is null) return;
        hub.OnNPCDamaged += OnDamaged;
        hub.OnNPCDied += OnDied;
    }

    protected override void OnDestroy()
    {
        if (hub is null) return;
        hub.OnNPCDamaged -= OnDamaged;
        hub.OnNPCDied -= OnDied;
    }

    private void OnDamaged(CharLife life, GameObject? source)
    {
        if (life.GetComponent<CharParameters>() is not null) return;
        hitByHero[life] = IsHero(source);
    }

    private static bool IsHero(GameObject? source)
    {
        for (var t = source?.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<ThirdPersonUserControl>() is not null) return true;
        return false;
    }

    private void OnDied(CharLife life)
    {
        if (!hitByHero.Remove(life, out bool byHero) || !byHero) return;
        AchievementsManager.AddProgress(EconomyAchievements.Kills, 1);
        HeroBeat?.Invoke(life);
        var ai = life.GetComponent<AICharacter>();
        if (ai is null || ai.fraction != NPCFraction.Bandit) return;
        if (World.Random.Simulation.Value >= dropChance) return;
        MoneyPachka.Drop(World, life.Transform.Position + new Vector3(0f, 0.05f, 0f));
    }
}
