using Overcity.Game.Hero.Weapons;

namespace Overcity.Game.City.People;

/// <summary>How the people tell a gun from a blade or bare hands.</summary>
public static class NpcWeapons
{
    public static bool IsRanged(Weapon? weapon) => weapon is not null && weapon.weaponID is
        Weapon.WeaponID.pistol or Weapon.WeaponID.automatic or Weapon.WeaponID.shotgun or Weapon.WeaponID.rocketgun;
}
