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
        new Hero.Weapons.WeaponsFeature(),
        // The traffic populates the city before the people (the state hashes of a level depend on the order).
        new City.Traffic.TrafficFeature(),
        new City.People.PeopleFeature(),
        new Quests.QuestsFeature(),
        new Story.StoryFeature(),
        new Casino.CasinoFeature(),
        new Leaderboard.LeaderboardFeature(),
        new Economy.EconomyFeature(),
        new Ui.InterfaceFeature(),
        new Social.SocialFeature(),
        new Ads.AdsFeature(),
    ];

    /// <summary>The build's features without those of type <typeparamref name="T"/> (tests and benches that leave one out).</summary>
    public static IReadOnlyList<GameFeature> Without<T>() where T : GameFeature => [.. All.Where(f => f is not T)];
}
