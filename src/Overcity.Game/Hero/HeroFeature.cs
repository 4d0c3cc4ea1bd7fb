using Overcity.Engine.Storage;
using Overcity.Game.Features;
using Overcity.Game.Hero.Controls;

namespace Overcity.Game.Hero;

/// <summary>The hero: his stored record (every key a prefix and his name) and the player's control settings.</summary>
public sealed class HeroFeature : GameFeature
{
    public override string Name => "hero";

    public override IEnumerable<(string Key, PrefKind Kind)> PrefKeys =>
    [
        (ControlSettings.MouseSensitivityKey, PrefKind.Float),
        (ControlSettings.InvertMouseYKey, PrefKind.Int),
        (ControlSettings.ShowTouchControlsKey, PrefKind.Int),
    ];

    public override IEnumerable<(string Prefix, PrefKind Kind)> PrefPrefixes =>
        CharParameters.StoredRecord.Select(v => (v.Prefix, v.Kind == StoredValue.ValueKind.Float ? PrefKind.Float : PrefKind.Int));
}
