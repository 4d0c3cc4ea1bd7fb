using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Game.City.People;
using Overcity.Game.Hero;

namespace Overcity.Game.Story.Objectives;

/// <summary>How the story's set pieces put a person of the city down: a passer-by from the catalogue, through the people's pool, on the ground below the spot.</summary>
public static class StoryPeople
{
    /// <summary>A random passer-by at <paramref name="at"/> (dropped onto the ground within 10 m below), announced on the people's hub.</summary>
    public static GameObject PasserBy(World world, Vector3 at, Quaternion rotation)
    {
        var template = NpcAsset.Instance.GetRandomNpc(NpcTypes.NpcType.footPassangers);
        var person = PeoplePool.Of(world).Take(template, Ground(world, at), rotation);
        return person;
    }

    /// <summary>The ground straight below a point (up to 10 m down from 1 m above it), else the point itself.</summary>
    public static Vector3 Ground(World world, Vector3 at)
    {
        var from = at + Vector3.UnitY;
        return PhysicsSystem.Of(world).Raycast(from, -Vector3.UnitY, out var hit, 11f, Layers.Mask(ThirdPersonCharacter.GroundLayerName), QueryTriggerInteraction.Ignore)
            ? hit.Point : at;
    }

    public static bool IsHero(Collider? other) =>
        other is not null && other.IsAlive() && other.GameObject.Transform.Root.GameObject.GetComponentInChildren<CharParameters>() is not null;
}
