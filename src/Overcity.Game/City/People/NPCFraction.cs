using Overcity.Engine.Core;

namespace Overcity.Game.City.People;

/// <summary>The side a city character is on; the hero has none (he carries no behaviour component).</summary>
public enum NPCFraction
{
    None = 0,
    StandartNPC = 1,
    Bandit = 2,
    Police = 3,
    Fireguard = 4,
    Medice = 5,
    Taxi = 6,
    Player = 7,
}

/// <summary>Marks a template with the kind of person it is, so the catalogue can hand out one of a kind.</summary>
public sealed class NpcTypes : Behaviour
{
    public enum NpcType
    {
        none = 0,
        mainCharacter = 1,
        footPassangers = 2,
        shooters = 3,
        bosses = 4,
        criminals = 5,
        cops = 6,
    }
}
