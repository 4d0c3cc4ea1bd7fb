using Overcity.Engine.Core;
using Overcity.Game.Assets.City;
using Overcity.Game.City.Layout;

namespace Overcity.Game.City;

/// <summary>
/// The generated city of the loaded level: its layout (places, road graph, bays, markers) and the spawner
/// objects whose children are the way points, the parked-car bays and the pedestrian markers.
/// </summary>
public sealed class CityLevel : Behaviour
{
    public const string TrafficSpawnerName = "Traffic Spawner";
    public const string ParkedSpawnerName = "Parked Cars Spawner";
    public const string PedestrianSpawnerName = "Pedestrian Spawner";
    public const string TerrainRootName = "Terrain";
    public const string RoadsRootName = "Roads";
    public const string GroundsRootName = "Grounds";
    public const string BuildingsRootName = "Buildings";

    private static CityLevel? cached;
    private CarWayPoint[] wayPoints = [];

    public CityLayout Layout { get; internal set; } = null!;
    public GameObject TrafficSpawner { get; internal set; } = null!;
    public GameObject ParkedSpawner { get; internal set; } = null!;
    public GameObject PedestrianSpawner { get; internal set; } = null!;

    /// <summary>The city of the loaded level, or null when the scene has none.</summary>
    public static CityLevel? Current
    {
        get
        {
            if (cached is not null && cached.IsAlive() && cached.World == World.Current) return cached;
            cached = World.HasCurrent ? GameObject.FindObjectOfType<CityLevel>() : null;
            return cached;
        }
    }

    protected override void Awake()
    {
        if (cached is null || !cached.IsAlive() || cached.World != World) cached = this;
    }

    /// <summary>The way point made for road point <paramref name="roadPointId"/>.</summary>
    public CarWayPoint WayPoint(int roadPointId) => wayPoints[roadPointId];
    public IReadOnlyList<CarWayPoint> WayPoints => wayPoints;

    internal void SetWayPoints(CarWayPoint[] points) => wayPoints = points;
}
