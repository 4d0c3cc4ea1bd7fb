using Overcity.Engine.Core;
using Overcity.Engine.Storage;
using Overcity.Game.Features;

namespace Overcity.Game.Progression;

/// <summary>
/// Experience, gold, levels, achievements, energy and the profile's settings. The achievement data is read
/// with the services, so experience earned before any menu opens counts against the real level table.
/// </summary>
public sealed class ProgressionFeature : GameFeature
{
    public override string Name => "progression";

    public override void InstallServices(GameObject services)
    {
        services.AddComponent<Energy>();
        if (!AchievementsManager.Loaded) AchievementsManager.LoadAchievements();
    }

    public override IEnumerable<(string Key, PrefKind Kind)> PrefKeys =>
    [
        (AppInfo.PlayerNameKey, PrefKind.String),
        (AppInfo.MusicVolumeKey, PrefKind.Float),
        (AppInfo.SoundVolumeKey, PrefKind.Float),
        (AchievementsManager.XPKey, PrefKind.Int),
        (AchievementsManager.GoldKey, PrefKind.Int),
        (AchievementsManager.LevelKey, PrefKind.Int),
        (Energy.EnergyKey, PrefKind.Int),
        (Energy.TimeStockKey, PrefKind.String),
        (Energy.LastTimeLaunchKey, PrefKind.String),
    ];

    public override IEnumerable<(string Prefix, PrefKind Kind)> PrefPrefixes =>
    [
        (Achievement.ProgressKeyPrefix, PrefKind.Int),
        (Achievement.RewardKeyPrefix, PrefKind.Int),
        (Achievement.LevelKeyPrefix, PrefKind.Int),
    ];
}
