using System.Numerics;

namespace Overcity.Game.City.Layout;

/// <summary>What a block of the city is used for; it decides its buildings, props and colours.</summary>
public enum DistrictKind { Downtown, Office, Shopping, Residential, Industrial, Park, Plaza, CarPark, Square }

public enum StreetKind { Street, Avenue }

/// <summary>An axis-aligned rectangle on the ground (x east, z north).</summary>
public readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector3 Center => new((MinX + MaxX) * 0.5f, 0f, (MinZ + MaxZ) * 0.5f);
    public float Area => Width * Depth;

    public static GroundRect FromCenter(float x, float z, float width, float depth) =>
        new(x - width * 0.5f, z - depth * 0.5f, x + width * 0.5f, z + depth * 0.5f);

    public GroundRect Inset(float d) => new(MinX + d, MinZ + d, MaxX - d, MaxZ - d);

    public bool Contains(Vector3 p, float margin = 0f) =>
        p.X >= MinX - margin && p.X <= MaxX + margin && p.Z >= MinZ - margin && p.Z <= MaxZ + margin;

    /// <summary>True when the interiors share area (touching edges do not count).</summary>
    public bool Overlaps(GroundRect o) => MinX < o.MaxX && o.MinX < MaxX && MinZ < o.MaxZ && o.MinZ < MaxZ;

    /// <summary>True when the rectangles overlap or share an edge (within the tolerance).</summary>
    public bool Touches(GroundRect o, float tolerance = 0.02f) =>
        MinX <= o.MaxX + tolerance && o.MinX <= MaxX + tolerance && MinZ <= o.MaxZ + tolerance && o.MinZ <= MaxZ + tolerance;
}

/// <summary>One street line of the grid: it runs along Z at x = <see cref="Coordinate"/> or along X at z = it.</summary>
public sealed record StreetLine(int Index, bool RunsAlongZ, float Coordinate, StreetKind Kind)
{
    public int LanesPerDirection => Kind == StreetKind.Avenue ? 2 : 1;
    /// <summary>Half the carriageway from kerb to kerb: the lanes, the parking strip, the median of an avenue.</summary>
    public float HalfWidth => Kind == StreetKind.Avenue
        ? CityMetrics.MedianHalfWidth + 2 * CityMetrics.LaneWidth + CityMetrics.ParkingWidth
        : CityMetrics.LaneWidth + CityMetrics.ParkingWidth;
    /// <summary>Distance from the centre line to the middle of lane <paramref name="lane"/> (0 = next to the centre).</summary>
    public float LaneOffset(int lane) => (Kind == StreetKind.Avenue ? CityMetrics.MedianHalfWidth : 0f) + (lane + 0.5f) * CityMetrics.LaneWidth;
    public float SidewalkWidth => Kind == StreetKind.Avenue ? CityMetrics.AvenueSidewalk : CityMetrics.StreetSidewalk;
}

/// <summary>Where two street lines cross (a grid node that was not cleared for the park).</summary>
public sealed record Junction(int Id, int Column, int Row, Vector3 Position);

/// <summary>
/// A block between four streets: its outer edge is the kerb, then a sidewalk ring, then the lot that
/// holds its buildings. The park is one block over several grid cells.
/// </summary>
public sealed record CityBlock(int Id, int Column, int Row, GroundRect Kerb, GroundRect Lot, DistrictKind Kind);

public enum RoadPointKind { Lane, JunctionEntry, Connector }

/// <summary>
/// A point on the centre of a traffic lane. Cars drive from a point to one of its successors; points at
/// a junction entry branch to the ways out (straight, left, right), connectors lead round the corners.
/// </summary>
public sealed class RoadPoint(int id, Vector3 position, Vector3 direction, RoadPointKind kind)
{
    public int Id { get; } = id;
    public Vector3 Position { get; } = position;
    /// <summary>The way traffic goes here (horizontal unit vector).</summary>
    public Vector3 Direction { get; } = direction;
    public RoadPointKind Kind { get; } = kind;
    public List<int> Next { get; } = [];

    public float Yaw => MathF.Atan2(Direction.X, Direction.Z) * (180f / MathF.PI);
}

/// <summary>One box of a building: the base, a setback, a crown, a roof house.</summary>
public readonly record struct BuildingPart(GroundRect Footprint, float Bottom, float Top);

public enum RoofKind { Flat, Gable, Sawtooth }

/// <summary>
/// A building: its footprint, height, parts, front (the face towards the street or the square it opens
/// on) and looks. The collider is the whole footprint up to <see cref="Height"/>.
/// </summary>
public sealed record Building(
    int Id,
    int BlockId,
    DistrictKind District,
    GroundRect Footprint,
    float Height,
    Vector3 Front,
    IReadOnlyList<BuildingPart> Parts,
    RoofKind Roof,
    int Colour,
    bool ShopFront,
    string Sign)
{
    /// <summary>Where one enters: on the walkway 1.5 m in front of the middle of the front face.</summary>
    public Vector3 Entrance
    {
        get
        {
            var c = Footprint.Center;
            float reach = MathF.Abs(Front.X) > 0.5f ? Footprint.Width * 0.5f : Footprint.Depth * 0.5f;
            return c + Front * (reach + CityMetrics.EntranceStep) + new Vector3(0f, CityMetrics.SidewalkTop, 0f);
        }
    }
}

public enum PropKind { Lamp, Bench, Bin, BusStop, TrafficLight, Hydrant, Fountain, Billboard, Hedge, Container, Crane, Pond }

/// <summary>A piece of street furniture or scenery; <see cref="Size"/> is used by the kinds that vary.</summary>
public readonly record struct Prop(PropKind Kind, Vector3 Position, float Yaw, Vector3 Size = default);

/// <summary>A tree: where it stands and how big its crown is.</summary>
public readonly record struct TreeSpot(Vector3 Position, float Height, float Crown, int Variety);

/// <summary>An oriented marker: a parked-car bay or a pedestrian spawn point.</summary>
public readonly record struct Spot(Vector3 Position, float Yaw)
{
    public Vector3 Forward => new(MathF.Sin(Yaw * MathF.PI / 180f), 0f, MathF.Cos(Yaw * MathF.PI / 180f));
}

public enum WalkKind { Sidewalk, Crossing, Plaza, ParkPath, Promenade }

/// <summary>A surface people may wander on; <see cref="Top"/> is its height.</summary>
public readonly record struct WalkArea(GroundRect Rect, float Top, WalkKind Kind);

/// <summary>
/// A whole generated city: plain data, no engine objects. The same seed gives the same layout on every
/// machine; <see cref="Hash"/> fingerprints it.
/// </summary>
public sealed class CityLayout
{
    internal CityLayout(ulong seed) => Seed = seed;

    public ulong Seed { get; }
    /// <summary>The land: streets, blocks and the promenade; water lies beyond it.</summary>
    public GroundRect Land { get; internal set; }
    public IReadOnlyList<StreetLine> StreetsAlongZ { get; internal set; } = [];
    public IReadOnlyList<StreetLine> StreetsAlongX { get; internal set; } = [];
    public IReadOnlyList<Junction> Junctions { get; internal set; } = [];
    public IReadOnlyList<CityBlock> Blocks { get; internal set; } = [];
    /// <summary>Carriageway surfaces (street segments and junction boxes), at height 0.</summary>
    public IReadOnlyList<GroundRect> Carriageways { get; internal set; } = [];
    public IReadOnlyList<WalkArea> WalkAreas { get; internal set; } = [];
    public IReadOnlyList<RoadPoint> RoadPoints { get; internal set; } = [];
    public IReadOnlyList<Building> Buildings { get; internal set; } = [];
    public IReadOnlyList<Prop> Props { get; internal set; } = [];
    public IReadOnlyList<TreeSpot> Trees { get; internal set; } = [];
    public IReadOnlyList<Spot> ParkedSpots { get; internal set; } = [];
    public IReadOnlyList<Spot> PedestrianMarkers { get; internal set; } = [];
    /// <summary>Painted lines: centre lines, lane dashes, stop lines and zebra stripes (thin rectangles at road level).</summary>
    public IReadOnlyList<GroundRect> Markings { get; internal set; } = [];
    /// <summary>Which markings are yellow (centre lines); the rest are white.</summary>
    public IReadOnlyList<bool> MarkingIsYellow { get; internal set; } = [];
    public CityPlaces Places { get; internal set; } = null!;
    public string Hash { get; internal set; } = "";

    /// <summary>The district of the block under a point, or null on a street.</summary>
    public CityBlock? BlockAt(Vector3 p)
    {
        foreach (var b in Blocks)
            if (b.Kerb.Contains(p)) return b;
        return null;
    }
}
