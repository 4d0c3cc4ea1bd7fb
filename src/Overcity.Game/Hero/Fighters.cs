using Overcity.Engine.Core;

namespace Overcity.Game.Hero;

/// <summary>A fighter that may have the hero as its target (the city's street fighters); the hints warn of it.</summary>
public interface IHasAttackTarget
{
    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    GameObject? target_for_attake { get; }
    #pragma warning restore IDE1006
}

/// <summary>
/// A body's brain that fights back when the body is hit (the city's street fighters). It is a component
/// of the body and goes with the body's death.
/// </summary>
public interface IFightsBack
{
    /// <summary>The body was hit and stays standing: the brain turns on whoever it fights.</summary>
    void FightBack();
}
