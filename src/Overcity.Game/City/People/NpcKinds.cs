using Overcity.Engine.Mathematics;
using Overcity.Game.Hero;
using Overcity.Game.Humanoid;

namespace Overcity.Game.City.People;

/// <summary>Which behaviour drives a kind of person.</summary>
public enum NpcBrain
{
    /// <summary>The general behaviour (wander, follow, fight back, flee, pull the hero out of his car).</summary>
    Walker,
    /// <summary>The street fighter that joins any fight within 50 m.</summary>
    Fighter,
    /// <summary>The protected person with bodyguards.</summary>
    Boss,
}

/// <summary>
/// Everything a designer tunes about one kind of city person: looks, side, brain, how far it notices
/// trouble, how it fights, and its body and gait (<see cref="PersonTuning"/>: walking and running pace in
/// m/s among them). The template hands the kind to the brain, which reads it where each value is used.
/// </summary>
public sealed record NpcKind(
    string Name,
    NpcTypes.NpcType Type,
    NPCFraction Fraction,
    NpcBrain Brain,
    Outfit Look,
    AICharacterState StartingState = AICharacterState.Neutral,
    float VisionRadius = 15f,
    float AttackDelay = 1.2f,
    float MeleeAttackDistance = 1.1f,
    float RangeAttackDistance = 14f,
    float EscapeDistance = 30f,
    float MaxHealth = 100f,
    bool Gun = false,
    /// <summary>A fighter's gun range: inside it the fighter creeps and fires.</summary>
    float StopDistance = 12f,
    bool FightingFromStart = false,
    string? Guard = null,
    int Guards = 0,
    float ScareDistance = 12f)
{
    /// <summary>Body, gait (walking and running pace), jump and stamina.</summary>
    public PersonTuning Person { get; init; } = PersonTuning.Standard;
}

/// <summary>The people of the city, kind by kind.</summary>
public static class NpcKinds
{
    public static readonly Color RedGang = Color.Hex("#C62828");
    public static readonly Color GreenGang = Color.Hex("#2E9E4F");

    public static Outfit BossSuit { get; } = new(
        "Boss", Skin: Color.Hex("#E0AC85"), Hair: Color.Hex("#8A8A8A"),
        Shirt: Color.Hex("#2B2B33"), Sleeves: Color.Hex("#2B2B33"), Pants: Color.Hex("#24242B"), Shoes: Color.Hex("#0E0E10"),
        Accent: Color.Hex("#F2F2F2"), Mark: OutfitMark.JacketStripes, MarkColor: Color.Hex("#D4AF37"));

    public static Outfit GuardSuit { get; } = new(
        "Bodyguard", Skin: Color.Hex("#A86F4C"), Hair: Color.Hex("#1C1612"),
        Shirt: Color.Hex("#111114"), Sleeves: Color.Hex("#111114"), Pants: Color.Hex("#111114"), Shoes: Color.Hex("#0A0A0A"),
        Accent: Color.Hex("#E6E6E6"), Gloves: true);

    /// <summary>A passer-by who strolls at <paramref name="walkMetresPerSecond"/>: the crowd walks at a spread of paces.</summary>
    private static NpcKind Pedestrian(int n, ulong seed, float walkMetresPerSecond) => new(
        $"Pedestrian {n}", NpcTypes.NpcType.footPassangers, NPCFraction.StandartNPC, NpcBrain.Walker, Outfits.Pedestrian(seed),
        VisionRadius: 12f, AttackDelay: 1.4f, EscapeDistance: 35f, MaxHealth: 80f)
    {
        Person = PersonTuning.Standard with { WalkMetresPerSecond = walkMetresPerSecond },
    };

    private static NpcKind Brawler(string gang, Color colour, OutfitMark mark, ulong seed) => new(
        $"{gang} Brawler", NpcTypes.NpcType.criminals, NPCFraction.Bandit, NpcBrain.Fighter, Outfits.Gang(gang, colour, mark, seed),
        MaxHealth: 160f);

    private static NpcKind Gunman(string gang, Color colour, OutfitMark mark, ulong seed) => new(
        $"{gang} Gunman", NpcTypes.NpcType.shooters, NPCFraction.Bandit, NpcBrain.Fighter, Outfits.Gang(gang, colour, mark, seed),
        // Tough enough that a shoot-out lasts a few exchanges instead of ending with the first shots.
        MaxHealth: 240f, Gun: true, StopDistance: 6f);

    public static readonly IReadOnlyList<NpcKind> All =
    [
        Pedestrian(1, 101, 1.45f), Pedestrian(2, 202, 1.55f), Pedestrian(3, 303, 1.7f), Pedestrian(4, 404, 1.85f), Pedestrian(5, 505, 2f),
        Brawler("Red", RedGang, OutfitMark.Bandana, 11), Brawler("Green", GreenGang, OutfitMark.JacketStripes, 12),
        Gunman("Red", RedGang, OutfitMark.Bandana, 21), Gunman("Green", GreenGang, OutfitMark.JacketStripes, 22),
        new("Police Officer", NpcTypes.NpcType.cops, NPCFraction.Police, NpcBrain.Walker, Outfits.Police,
            VisionRadius: 30f, AttackDelay: 1f, MeleeAttackDistance: 1.2f, EscapeDistance: 40f, MaxHealth: 150f),
        new("Bodyguard", NpcTypes.NpcType.none, NPCFraction.Bandit, NpcBrain.Walker, GuardSuit,
            StartingState: AICharacterState.Guard, VisionRadius: 20f, AttackDelay: 0.9f, MeleeAttackDistance: 1.2f, MaxHealth: 160f),
        new("Boss", NpcTypes.NpcType.bosses, NPCFraction.Bandit, NpcBrain.Boss, BossSuit,
            MaxHealth: 120f, Guard: "Bodyguard", Guards: 3, ScareDistance: 12f),
    ];

    public static NpcKind? Find(string name)
    {
        foreach (var k in All) if (string.Equals(k.Name, name, StringComparison.Ordinal)) return k;
        return null;
    }
}
