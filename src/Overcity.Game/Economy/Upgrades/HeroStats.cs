using Overcity.Engine.Core;
using Overcity.Engine.Storage;
using Overcity.Game.Hero;

namespace Overcity.Game.Economy.Upgrades;

/// <summary>The four upgradeable stats by the tag their buttons send.</summary>
public enum HeroStat { Health, Speed, Stamina, Strength }

/// <summary>
/// The selected hero's stats as the upgrade buttons read and change them: through the hero in the city
/// when there is one (his controller and life follow at once), else in the store under his name.
/// </summary>
public static class HeroStats
{
    public const float Step = 0.1f;

    public static string Prefix(HeroStat s) => s switch
    {
        HeroStat.Health => "max_health",
        HeroStat.Speed => "max_speed",
        HeroStat.Stamina => "max_stamina",
        _ => "max_strangth",
    };

    /// <summary>The tag the button sends with its break request.</summary>
    public static string Tag(HeroStat s) => s switch
    {
        HeroStat.Health => "Health",
        HeroStat.Speed => "speed",
        HeroStat.Stamina => "stamina",
        _ => "Strangth",
    };

    public static StoredValue Stored(HeroStat s) => HeroStock.Value(Prefix(s))!;

    public static float Get(HeroStat s)
    {
        var hero = CharParameters.inst;
        if (hero is not null && hero.IsAlive())
            return s switch
            {
                HeroStat.Health => hero.max_health,
                HeroStat.Speed => hero.max_speed,
                HeroStat.Stamina => hero.max_stamina,
                _ => hero.max_strangth,
            };
        var v = Stored(s);
        float f = PrefStore.GetFloat(v.Key(StaticParams.SelectedCharName));
        return float.IsNaN(f) ? v.Min : Math.Clamp(f, v.Min, v.Max);
    }

    /// <summary>Whether one more step stays within the range the stat loads in.</summary>
    public static bool CanRaise(HeroStat s) => Get(s) + Step <= Stored(s).Max + 1e-4f;

    public static bool CanLower(HeroStat s) => Get(s) - Step >= Stored(s).Min - 1e-4f;

    /// <summary>Moves the stat one step (±1) and writes it; tenths stay tenths however often it moves.</summary>
    public static void Move(HeroStat s, int direction)
    {
        var v = Stored(s);
        float next = Math.Clamp(MathF.Round((Get(s) + direction * Step) * 10f) / 10f, v.Min, v.Max);
        var hero = CharParameters.inst;
        if (hero is not null && hero.IsAlive())
        {
            switch (s)
            {
                case HeroStat.Health: hero.Max_health = next; break;
                case HeroStat.Speed: hero.Max_speed = next; break;
                case HeroStat.Stamina: hero.Max_stamina = next; break;
                default: hero.Max_strangth = next; break;
            }
            hero.SaveParams();
            return;
        }
        PrefStore.SetFloat(v.Key(StaticParams.SelectedCharName), next);
    }

    public static int Points => HeroStock.Get("expirencePoints");
}
