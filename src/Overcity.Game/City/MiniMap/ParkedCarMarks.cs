using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Vehicles;
using Overcity.Game.City.Traffic;

namespace Overcity.Game.City;

/// <summary>
/// Shows on the minimap the cars the hero could take: the standing cars nobody drives nearest to him,
/// a few at a time, looked for twice a second. A car being driven, racing or wrecked is left off.
/// </summary>
public sealed class ParkedCarMarks : Behaviour
{
    public const int Shown = 6;
    /// <summary>Cars farther than this from the hero are not marked.</summary>
    public const float Reach = 150f;
    public const float Interval = 0.5f;
    public static readonly Color Colour = Color.Hex("#6BE38A");

    public MiniMapMark[] marks = [];

    private readonly List<(float d, Transform car)> near = [];

    protected override void Start() => InvokeRepeating(Refresh, 0f, Interval);

    /// <summary>Gives the marks to the nearest parked cars; the rest go blank.</summary>
    public void Refresh()
    {
        near.Clear();
        // While he drives, his body is put away: the camera stands in for him.
        var hero = Hero.CharParameters.inst is { } p && p.GameObject.ActiveInHierarchy ? p.Transform : Engine.Rendering.Camera.Main?.Transform;
        var driven = CarEnterBtn.inst is { inCar: true } b ? b.target : null;
        if (hero is not null)
        {
            foreach (var car in World.FindObjectsOfType<CarController>())
            {
                if (car.drivenByAI || car.Transform == driven || car.GetComponent<RaceCar>() is not null) continue;
                if (car.GetComponent<CarLife>() is { IsDead: true }) continue;
                float d = Vector3.Distance(car.Transform.Position, hero.Position);
                if (d <= Reach) near.Add((d, car.Transform));
            }
        }
        near.Sort((x, y) => x.d.CompareTo(y.d));
        for (int i = 0; i < marks.Length; i++) marks[i].target = i < near.Count ? near[i].car : null;
    }
}
