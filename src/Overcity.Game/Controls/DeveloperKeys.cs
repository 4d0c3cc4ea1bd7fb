using Overcity.Engine.Input;
using Overcity.Game.Hero;

namespace Overcity.Game.Controls;

/// <summary>
/// The developer's shortcuts, live only with --dev. None of them is a key the game binds, so a developer
/// plays with the same keys as everyone else and the shortcuts fire only when asked for. --help lists them.
/// </summary>
public static class DeveloperKeys
{
    /// <summary>Held: one more energy a frame.</summary>
    public const Key RaiseEnergy = Key.PageUp;
    /// <summary>Held: one less energy a frame.</summary>
    public const Key LowerEnergy = Key.PageDown;
    public const Key ToggleRagdoll = Key.E;
    public const Key AddGold = Key.M;
    public const Key AddExperience = Key.O;
    /// <summary>In HeroLab: the hero takes all his health in damage.</summary>
    public const Key KillHero = Key.K;
    /// <summary>In CarLab: the car nearest the camera is wrecked.</summary>
    public const Key WreckCar = Key.B;
    /// <summary>The game menu's ends of play: won; won with gold; with gold and experience; with three stars too; lost.</summary>
    public const Key EndWon = Key.F1, EndWonGold = Key.F2, EndWonGoldXp = Key.F3, EndWonStars = Key.F4, EndLost = Key.F5;
    /// <summary>The music between calm and action.</summary>
    public const Key MusicIntensity = Key.F8;
    /// <summary>Every weapon with a full stock of rounds.</summary>
    public const Key GrantArsenal = Key.G;

    /// <summary>Every shortcut with what it does, in the order --help prints them.</summary>
    public static IReadOnlyList<(Key Key, string Does)> All { get; } =
    [
        (RaiseEnergy, "hold: energy up, one a frame"),
        (LowerEnergy, "hold: energy down, one a frame"),
        (ToggleRagdoll, "the hero goes limp / gets up"),
        (AddGold, $"{ThirdPersonUserControl.DeveloperGold} gold"),
        (AddExperience, $"{CharParameters.DeveloperExperience} experience"),
        (KillHero, "HeroLab: the hero dies (to try the end of play)"),
        (WreckCar, "CarLab: the car nearest the camera is wrecked (to see it burn)"),
        (GrantArsenal, "the whole arsenal with ammunition"),
        (EndWon, "a level: end of play, won"),
        (EndWonGold, "a level: won with 1000 gold"),
        (EndWonGoldXp, "a level: won with 1000 gold and 1000 experience"),
        (EndWonStars, "a level: won with gold, experience and three stars"),
        (EndLost, "a level: end of play, lost"),
        (MusicIntensity, "calm or action music"),
    ];
}
