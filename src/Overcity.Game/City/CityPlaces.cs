using System.Numerics;

namespace Overcity.Game.City;

public enum PlaceKind { CasinoEntrance, Cinema, ShopFront, Plaza, CarPark, HoldArea, BurningBuilding, HeroStart, JobSpot, TaxiStop }

/// <summary>
/// A place the game sends the player to: a point on a walkway (an entrance, a square's centre, a bay of
/// a car park), the way it faces, how far it reaches and the building it belongs to (-1 for none).
/// </summary>
public sealed record Place(string Name, PlaceKind Kind, Vector3 Position, float Yaw, float Radius, int BuildingId = -1);

/// <summary>A closed run of road points, each the successor of the one before: a lap for a street race.</summary>
public sealed record RoadLoop(string Name, IReadOnlyList<int> PointIds, float Length);

/// <summary>
/// The named places of a generated city, found here instead of by searching the scene: the casino's
/// door, the two cinemas, the shop, the squares and car parks, the lap of the race, quest and job spots
/// and the hero's start.
/// </summary>
public sealed class CityPlaces
{
    private readonly List<Place> all = [];

    internal CityPlaces(Place heroStart, RoadLoop raceLoop)
    {
        HeroStart = heroStart;
        RaceLoop = raceLoop;
        all.Add(heroStart);
    }

    public Place HeroStart { get; }
    public RoadLoop RaceLoop { get; }
    public IReadOnlyList<Place> All => all;

    public Place CasinoEntrance => First(PlaceKind.CasinoEntrance);
    public Place ShopFront => First(PlaceKind.ShopFront);
    public Place HoldArea => First(PlaceKind.HoldArea);
    public Place BurningBuilding => First(PlaceKind.BurningBuilding);
    public IReadOnlyList<Place> Cinemas => OfKind(PlaceKind.Cinema);
    public IReadOnlyList<Place> Plazas => OfKind(PlaceKind.Plaza);
    public IReadOnlyList<Place> CarParks => OfKind(PlaceKind.CarPark);
    public IReadOnlyList<Place> JobSpots => OfKind(PlaceKind.JobSpot);
    public IReadOnlyList<Place> TaxiStops => OfKind(PlaceKind.TaxiStop);

    /// <summary>The place of that name ("casino entrance", "cinema 2", "plaza 1" ...), or null.</summary>
    public Place? Find(string name)
    {
        foreach (var p in all)
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p;
        return null;
    }

    public IReadOnlyList<Place> OfKind(PlaceKind kind) => all.FindAll(p => p.Kind == kind);

    /// <summary>The place of a kind nearest to a point, or null when there is none of that kind.</summary>
    public Place? Nearest(PlaceKind kind, Vector3 from)
    {
        Place? best = null;
        float bestD = float.MaxValue;
        foreach (var p in all)
        {
            if (p.Kind != kind) continue;
            float d = Vector3.DistanceSquared(p.Position, from);
            if (d < bestD) { bestD = d; best = p; }
        }
        return best;
    }

    private Place First(PlaceKind kind) => all.Find(p => p.Kind == kind)
        ?? throw new InvalidOperationException($"The city has no place of kind {kind}.");

    internal void Add(Place p) => all.Add(p);
}
