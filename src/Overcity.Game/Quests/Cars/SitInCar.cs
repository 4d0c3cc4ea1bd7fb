using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Game.City;

namespace Overcity.Game.Quests.Cars;

/// <summary>
/// A car a quest asks the hero to deliver: its minimap mark points at the destination while he drives
/// it and at the car otherwise; within 5 m of the destination the running quest succeeds.
/// </summary>
public sealed class SitInCar : Behaviour
{
    public const float ArriveDistance = 5f;

    public Transform? nextPoint;

    protected override void Awake()
    {
        if (Transform.Parent is not null) Transform.SetParent(null, worldPositionStays: true);
    }

    /// <summary>Whether the hero is driving this car.</summary>
    public bool DrivenByHero => HeroWhereabouts.DrivenCar(World) is { } car && car == Transform.Root;

    protected override void Update()
    {
        if (nextPoint is null || !nextPoint.IsAlive()) return;
        if (GetComponent<IndicateObjOnMap>()?.Mark is { } mark)
        {
            var want = DrivenByHero ? nextPoint : Transform;
            if (mark.target != want) mark.target = want;
        }
        if (Vector3.Distance(Transform.Position, nextPoint.Position) >= ArriveDistance) return;
        QuestLookup.Running()?.Completed(true);
        Destroy(this);
    }
}
