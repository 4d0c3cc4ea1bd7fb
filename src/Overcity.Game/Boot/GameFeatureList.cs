using Overcity.Game.Features;

namespace Overcity.Game.Boot;

/// <summary>
/// Every feature of the build, in order: a new feature is one line here. The order is the order scenes
/// are numbered, services installed, levels populated and HUD slots filled.
/// </summary>
public static class GameFeatureList
{
    public static readonly IReadOnlyList<GameFeature> All =
    [
        new Assets.ScenesFeature(),
        new Channel.ChannelFeature(),
        new Progression.ProgressionFeature(),
        new Hero.HeroFeature(),
        new Assets.Weapons.WeaponsFeature(),
        new City.People.PeopleFeature(),
        new City.Traffic.TrafficFeature(),
        new Replay.ReplayFeature(),
        new Economy.EconomyFeature(),
        new Ui.InterfaceFeature(),
    ];

    /// <summary>The build's features without those of type <typeparamref name="T"/> (tests and benches that leave one out).</summary>
    public static IReadOnlyList<GameFeature> Without<T>() where T : GameFeature => [.. All.Where(f => f is not T)];
}
