using Overcity.Engine.Core;
using Overcity.Game.Features;

namespace Overcity.Game.Hero.Weapons;

/// <summary>The weapons: their templates, built from the catalogue's records, registered by name at boot.</summary>
public sealed class WeaponsFeature : GameFeature
{
    public override string Name => "weapons";

    public override void Boot(World world) => WeaponTemplates.RegisterAll();
}
