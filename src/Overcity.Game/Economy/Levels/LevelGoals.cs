using System.Text.Json;
using Overcity.Engine.Core;
using Overcity.Game.Data;

namespace Overcity.Game.Economy.Levels;

/// <summary>One thing a level asks of the player: a kind of deed ("kills", "bundles", "purchases", "story", "jobs") and how many.</summary>
public sealed record LevelGoal(string Kind, int Count);

/// <summary>
/// What wins one level: its goals, the time in which they earn three stars (twice that earns two, any later
/// one), the reward for winning, and the seed of its city (added to the game's seed; 0 is the first city).
/// </summary>
public sealed record LevelPlan(int SeedOffset, IReadOnlyList<LevelGoal> Goals, float ParSeconds, int Gold, int XP)
{
    /// <summary>Stars for a win after <paramref name="seconds"/> of play.</summary>
    public int StarsFor(float seconds) => seconds <= ParSeconds ? 3 : seconds <= 2f * ParSeconds ? 2 : 1;
}

/// <summary>The levels' plans, from "settings/LevelGoals"; without the file every level asks for three beaten enemies.</summary>
public static class LevelGoals
{
    public const string ResourceName = "settings/LevelGoals";
    private const string Prefix = "[Levels]";

    public static readonly LevelPlan Default = new(0, [new LevelGoal("kills", 3)], 600f, 500, 600);

    private static List<LevelPlan>? plans;

    static LevelGoals() => RunReset.Register(nameof(LevelGoals), () => plans = null);

    public static IReadOnlyList<LevelPlan> Plans => plans ??= Load();

    public static void Use(List<LevelPlan>? list) => plans = list;

    /// <summary>The plan of level <paramref name="index"/> (the last plan for levels past the list).</summary>
    public static LevelPlan For(int index)
    {
        var all = Plans;
        if (all.Count == 0) return Default;
        return all[Math.Clamp(index, 0, all.Count - 1)];
    }

    private static List<LevelPlan> Load()
    {
        var list = new List<LevelPlan>();
        using var document = EconomyFile.Open(ResourceName, Prefix);
        if (document is null) return list;
        var problems = new EconomyFile.Problems(ResourceName, Prefix);
        if (!document.RootElement.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array)
        {
            problems.Field("the list \"levels\"");
            return list;
        }
        foreach (var e in levels.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) { problems.Field("a level"); continue; }
            int seed = 0, gold = Default.Gold, xp = Default.XP;
            float par = Default.ParSeconds;
            var goals = new List<LevelGoal>();
            foreach (var f in e.EnumerateObject())
            {
                var v = f.Value;
                bool ok = f.Name switch
                {
                    "seedOffset" => EconomyFile.TryInt(v, out seed),
                    "gold" => EconomyFile.TryInt(v, out gold) && gold >= 0,
                    "xp" => EconomyFile.TryInt(v, out xp) && xp >= 0,
                    "parSeconds" => EconomyFile.TryFloat(v, out par) && par > 0f,
                    "goals" => ReadGoals(v, goals),
                    _ => false,
                };
                if (!ok) problems.Field($"the field \"{f.Name}\" of a level");
            }
            if (goals.Count == 0) goals.AddRange(Default.Goals);
            list.Add(new LevelPlan(seed, goals, par > 0f ? par : Default.ParSeconds, Math.Max(0, gold), Math.Max(0, xp)));
        }
        return list;
    }

    private static bool ReadGoals(JsonElement v, List<LevelGoal> goals)
    {
        if (v.ValueKind != JsonValueKind.Array) return false;
        bool ok = true;
        foreach (var g in v.EnumerateArray())
        {
            if (g.ValueKind == JsonValueKind.Object && g.TryGetProperty("kind", out var k) && JsonFields.TryText(k, out var kind) && kind.Length > 0 &&
                g.TryGetProperty("count", out var c) && EconomyFile.TryInt(c, out int count) && count > 0)
                goals.Add(new LevelGoal(kind, count));
            else ok = false;
        }
        return ok;
    }
}
