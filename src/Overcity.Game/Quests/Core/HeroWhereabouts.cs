using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Vehicles;
using Overcity.Game.City.Traffic;
using Overcity.Game.Hero;

namespace Overcity.Game.Quests;

/// <summary>Where the player is for the quests: on foot (the hero) or in the car he drives.</summary>
public static class HeroWhereabouts
{
    /// <summary>The hero, when he is in the world of <paramref name="world"/>.</summary>
    public static CharParameters? Hero(World world) =>
        CharParameters.inst is { } p && p.IsAlive() && p.World == world ? p : null;

    /// <summary>The car the hero drives, or null on foot.</summary>
    public static Transform? DrivenCar(World world)
    {
        if (CarCamera.Instance is { IsActiveAndEnabled: true, playerCar: { } car } cam && cam.World == world && car.IsAlive()) return car;
        return null;
    }

    /// <summary>The car's position while he drives, his own on foot; false when there is no hero.</summary>
    public static bool TryPosition(World world, out Vector3 position)
    {
        if (DrivenCar(world) is { } car) { position = car.Position; return true; }
        if (Hero(world) is { } hero) { position = hero.Transform.Position; return true; }
        position = default;
        return false;
    }

    /// <summary>Whether <paramref name="go"/> is the player's hero: it carries his enabled controls, or it is the hero's own object.</summary>
    public static bool IsHero(GameObject? go) =>
        go is not null && ((go.GetComponent<ThirdPersonUserControl>() is { } c && c.Enabled)
                           || (CharParameters.inst is { } p && p.IsAlive() && p.GameObject == go));

    public static bool IsHero(CharLife? life) => life.IsAlive() && IsHero(life.GameObject);
}
