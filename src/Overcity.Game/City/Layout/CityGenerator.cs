using System.Numerics;
using Overcity.Engine.Core;

namespace Overcity.Game.City.Layout;

/// <summary>
/// Makes a city from a seed: a grid of streets of two widths round an island, districts from a downtown
/// of towers out to low houses and an industrial waterfront, a park in place of four blocks, the lanes
/// of the road graph, buildings, street furniture, parking bays, pedestrian markers and the named places.
/// Pure data and integer-seeded PCG streams only, so every machine makes the same city from a seed.
/// </summary>
public static class CityGenerator
{
    /// <summary>The seed the plain game uses, so its screenshots and scripts stay the same.</summary>
    public const ulong DefaultSeed = 0;

    public static CityLayout Generate(ulong seed) => new CityBuilder(seed).Run();
}

/// <summary>Compass directions on the grid: 0 north (+z), 1 east (+x), 2 south, 3 west. Right of a heading is the next one.</summary>
internal static class Compass
{
    public static readonly Vector3[] Vectors = [Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX];
    public static int Right(int d) => (d + 1) & 3;
    public static int Left(int d) => (d + 3) & 3;
    public static int Opposite(int d) => (d + 2) & 3;
    public static float Yaw(int d) => d * 90f;
}

internal sealed partial class CityBuilder
{
    private const int Lines = CityMetrics.GridCells + 1;

    private readonly CityLayout layout;
    private readonly Pcg32 gridRandom, buildingRandom, propRandom;

    private readonly float[] xs = new float[Lines];
    private readonly float[] zs = new float[Lines];
    private StreetLine[] alongZ = [];   // indexed by column: the line at x = xs[i]
    private StreetLine[] alongX = [];   // indexed by row: the line at z = zs[j]
    private readonly DistrictKind[,] cells = new DistrictKind[CityMetrics.GridCells, CityMetrics.GridCells];
    private int downtownColumn, downtownRow;
    /// <summary>The grid node cleared for the park; its four arms go with it.</summary>
    private int parkColumn, parkRow;
    private readonly int[,] junctionIds = new int[Lines, Lines];

    private readonly List<Junction> junctions = [];
    private readonly List<CityBlock> blocks = [];
    private readonly List<GroundRect> carriageways = [];
    private readonly List<WalkArea> walkAreas = [];
    private readonly List<RoadPoint> points = [];
    private readonly List<Building> buildings = [];
    private readonly List<Prop> props = [];
    private readonly List<TreeSpot> trees = [];
    private readonly List<Spot> parked = [];
    private readonly List<Spot> markers = [];
    private readonly List<GroundRect> markings = [];
    private readonly List<bool> markingYellow = [];

    public CityBuilder(ulong seed)
    {
        layout = new CityLayout(seed);
        gridRandom = new Pcg32(seed, 101);
        buildingRandom = new Pcg32(seed, 102);
        propRandom = new Pcg32(seed, 103);
    }

    public CityLayout Run()
    {
        LayOutGrid();
        AssignDistricts();
        MakeJunctionsAndStreets();
        MakeBlocks();
        MakeRoadGraph();
        MakeStreetFurniture();
        FillBlocks();
        var places = MakePlaces();

        layout.StreetsAlongZ = alongZ;
        layout.StreetsAlongX = alongX;
        layout.Junctions = junctions;
        layout.Blocks = blocks;
        layout.Carriageways = carriageways;
        layout.WalkAreas = walkAreas;
        layout.RoadPoints = points;
        layout.Buildings = buildings;
        layout.Props = props;
        layout.Trees = trees;
        layout.ParkedSpots = parked;
        layout.PedestrianMarkers = markers;
        layout.Markings = markings;
        layout.MarkingIsYellow = markingYellow;
        layout.Places = places;
        layout.Hash = LayoutHash.Of(layout);
        return layout;
    }

    // --- grid ------------------------------------------------------------------------------------------

    private void LayOutGrid()
    {
        Spacing(xs);
        Spacing(zs);
        // One avenue each way through the middle of the city; the rest are ordinary two-way streets.
        int avenueColumn = gridRandom.Range(3, 7), avenueRow = gridRandom.Range(3, 7);
        alongZ = new StreetLine[Lines];
        alongX = new StreetLine[Lines];
        for (int i = 0; i < Lines; i++)
        {
            alongZ[i] = new StreetLine(i, true, xs[i], i == avenueColumn ? StreetKind.Avenue : StreetKind.Street);
            alongX[i] = new StreetLine(i, false, zs[i], i == avenueRow ? StreetKind.Avenue : StreetKind.Street);
        }
    }

    private void Spacing(float[] at)
    {
        at[0] = 0f;
        for (int i = 1; i < Lines; i++) at[i] = at[i - 1] + MathF.Round(gridRandom.Range(CityMetrics.MinBlockPitch, CityMetrics.MaxBlockPitch));
        float mid = at[Lines - 1] * 0.5f;
        for (int i = 0; i < Lines; i++) at[i] -= mid;
    }

    private int Distance(int i, int j) => Math.Max(Math.Abs(i - downtownColumn), Math.Abs(j - downtownRow));
    private bool IsParkCell(int i, int j) => (i == parkColumn - 1 || i == parkColumn) && (j == parkRow - 1 || j == parkRow);

    private void AssignDistricts()
    {
        downtownColumn = gridRandom.Range(3, 6);
        downtownRow = gridRandom.Range(3, 6);
        ChoosePark();
        int n = CityMetrics.GridCells;
        int industrialSide = gridRandom.Range(0, 4);
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int d = Distance(i, j);
                var kind = d switch
                {
                    0 => DistrictKind.Downtown,
                    1 => gridRandom.Chance(0.55f) ? DistrictKind.Downtown : DistrictKind.Office,
                    2 => gridRandom.Chance(0.5f) ? DistrictKind.Shopping : DistrictKind.Office,
                    _ => DistrictKind.Residential,
                };
                bool onIndustrialEdge = industrialSide switch { 0 => j == n - 1, 1 => i == n - 1, 2 => j == 0, _ => i == 0 };
                if (d >= 3 && onIndustrialEdge) kind = DistrictKind.Industrial;
                if (IsParkCell(i, j)) kind = DistrictKind.Park;
                cells[i, j] = kind;
            }
        // The plaza with the casino and a cinema, next to downtown.
        var ring = CellsWhere((i, j) => Distance(i, j) == 1 && cells[i, j] != DistrictKind.Park);
        var plaza = ring[gridRandom.Range(0, ring.Count)];
        cells[plaza.i, plaza.j] = DistrictKind.Plaza;
        // At least two shopping blocks.
        var shopping = CellsWhere((i, j) => cells[i, j] == DistrictKind.Shopping);
        foreach (var c in CellsWhere((i, j) => Distance(i, j) == 2 && cells[i, j] == DistrictKind.Office))
        {
            if (shopping.Count >= 3) break;
            cells[c.i, c.j] = DistrictKind.Shopping;
            shopping.Add(c);
        }
        // A car park among the offices and shops, another in the industrial belt.
        var mid = CellsWhere((i, j) => Distance(i, j) == 2 && cells[i, j] is DistrictKind.Office or DistrictKind.Shopping);
        var carPark = mid[gridRandom.Range(0, mid.Count)];
        cells[carPark.i, carPark.j] = DistrictKind.CarPark;
        var industrial = CellsWhere((i, j) => cells[i, j] == DistrictKind.Industrial);
        if (industrial.Count > 0)
        {
            var lot = industrial[gridRandom.Range(0, industrial.Count)];
            cells[lot.i, lot.j] = DistrictKind.CarPark;
        }
        // A small square among the houses: the open ground quests hold.
        var homes = CellsWhere((i, j) => cells[i, j] == DistrictKind.Residential && i > 0 && j > 0 && i < n - 1 && j < n - 1);
        if (homes.Count == 0) homes = CellsWhere((i, j) => cells[i, j] == DistrictKind.Residential);
        var square = homes[gridRandom.Range(0, homes.Count)];
        cells[square.i, square.j] = DistrictKind.Square;
    }

    private void ChoosePark()
    {
        // The park clears the grid node between four blocks well away from downtown, off the avenues if it can.
        for (int attempt = 0; attempt < 400; attempt++)
        {
            int pi = gridRandom.Range(2, 8), pj = gridRandom.Range(2, 8);
            bool far = true;
            for (int i = pi - 1; i <= pi; i++)
                for (int j = pj - 1; j <= pj; j++)
                    far &= Distance(i, j) >= 2;
            bool offAvenue = attempt > 300 || (alongZ[pi].Kind == StreetKind.Street && alongX[pj].Kind == StreetKind.Street);
            if (far && offAvenue)
            {
                parkColumn = pi;
                parkRow = pj;
                return;
            }
        }
        // Downtown sits in the middle, so a corner of the inner grid is always far enough.
        parkColumn = downtownColumn <= 4 ? 7 : 2;
        parkRow = downtownRow <= 4 ? 7 : 2;
    }

    private List<(int i, int j)> CellsWhere(Func<int, int, bool> test)
    {
        var list = new List<(int, int)>();
        for (int j = 0; j < CityMetrics.GridCells; j++)
            for (int i = 0; i < CityMetrics.GridCells; i++)
                if (test(i, j)) list.Add((i, j));
        return list;
    }

    // --- junctions, carriageways, crossings ---------------------------------------------------------

    private bool JunctionExists(int i, int j) => i >= 0 && j >= 0 && i < Lines && j < Lines && !(i == parkColumn && j == parkRow);

    /// <summary>Whether the junction at (i, j) has a street leaving it in direction d.</summary>
    private bool HasArm(int i, int j, int d)
    {
        if (!JunctionExists(i, j)) return false;
        var (ni, nj) = Step(i, j, d);
        return JunctionExists(ni, nj);
    }

    private static (int i, int j) Step(int i, int j, int d) => d switch
    {
        0 => (i, j + 1),
        1 => (i + 1, j),
        2 => (i, j - 1),
        _ => (i - 1, j),
    };

    /// <summary>The street line an arm in direction d runs along.</summary>
    private StreetLine LineOf(int i, int j, int d) => (d & 1) == 0 ? alongZ[i] : alongX[j];

    /// <summary>How far the junction box reaches along an arm: half the width of the street crossing it.</summary>
    private float BoxHalf(int i, int j, int d) => (d & 1) == 0 ? alongX[j].HalfWidth : alongZ[i].HalfWidth;

    private Vector3 NodeAt(int i, int j) => new(xs[i], 0f, zs[j]);

    private void MakeJunctionsAndStreets()
    {
        for (int j = 0; j < Lines; j++)
            for (int i = 0; i < Lines; i++)
            {
                junctionIds[i, j] = -1;
                if (!JunctionExists(i, j)) continue;
                junctionIds[i, j] = junctions.Count;
                junctions.Add(new Junction(junctions.Count, i, j, NodeAt(i, j)));
                float hx = alongZ[i].HalfWidth, hz = alongX[j].HalfWidth;
                carriageways.Add(GroundRect.FromCenter(xs[i], zs[j], 2 * hx, 2 * hz));
                for (int d = 0; d < 4; d++)
                    if (HasArm(i, j, d)) Crossing(i, j, d);
            }
        for (int j = 0; j < Lines; j++)
            for (int i = 0; i < Lines; i++)
            {
                if (HasArm(i, j, 1))
                {
                    float h = alongX[j].HalfWidth;
                    carriageways.Add(new GroundRect(xs[i] + alongZ[i].HalfWidth, zs[j] - h, xs[i + 1] - alongZ[i + 1].HalfWidth, zs[j] + h));
                }
                if (HasArm(i, j, 0))
                {
                    float h = alongZ[i].HalfWidth;
                    carriageways.Add(new GroundRect(xs[i] - h, zs[j] + alongX[j].HalfWidth, xs[i] + h, zs[j + 1] - alongX[j + 1].HalfWidth));
                }
            }
        float p = CityMetrics.PromenadeWidth;
        float w = xs[0] - alongZ[0].HalfWidth, e = xs[^1] + alongZ[^1].HalfWidth;
        float s = zs[0] - alongX[0].HalfWidth, n = zs[^1] + alongX[^1].HalfWidth;
        layout.Land = new GroundRect(w - p, s - p, e + p, n + p);
        walkAreas.Add(new WalkArea(new GroundRect(w - p, s - p, w, n + p), CityMetrics.SidewalkTop, WalkKind.Promenade));
        walkAreas.Add(new WalkArea(new GroundRect(e, s - p, e + p, n + p), CityMetrics.SidewalkTop, WalkKind.Promenade));
        walkAreas.Add(new WalkArea(new GroundRect(w, s - p, e, s), CityMetrics.SidewalkTop, WalkKind.Promenade));
        walkAreas.Add(new WalkArea(new GroundRect(w, n, e, n + p), CityMetrics.SidewalkTop, WalkKind.Promenade));
    }

    /// <summary>A zebra across an arm right outside the junction box, and the stop line behind it.</summary>
    private void Crossing(int i, int j, int d)
    {
        var line = LineOf(i, j, d);
        float box = BoxHalf(i, j, d);
        var dir = Compass.Vectors[d];
        var side = Compass.Vectors[Compass.Right(d)];
        var node = NodeAt(i, j);
        var near = node + dir * box;
        var far = node + dir * (box + CityMetrics.CrossingWidth);
        var rect = Span(near - side * line.HalfWidth, far + side * line.HalfWidth);
        walkAreas.Add(new WalkArea(rect, 0.02f, WalkKind.Crossing));
        // Stripes run with the traffic, 0.6 m wide every 1.2 m across the road.
        for (float t = -line.HalfWidth + 0.6f; t + 0.6f <= line.HalfWidth - 0.2f; t += 1.2f)
        {
            var a = near + dir * 0.3f + side * t;
            var b = far - dir * 0.3f + side * (t + 0.6f);
            Marking(Span(a, b), false);
        }
        // The stop line spans the lanes coming in (on their right, which is our left looking out).
        float stopAt = box + CityMetrics.CrossingWidth + CityMetrics.StopLineGap;
        var s0 = node + dir * stopAt;
        float inner = line.Kind == StreetKind.Avenue ? CityMetrics.MedianHalfWidth : 0.15f;
        float outer = line.HalfWidth - CityMetrics.ParkingWidth;
        Marking(Span(s0 - side * inner, s0 + dir * 0.4f - side * outer), false);
    }

    private static GroundRect Span(Vector3 a, Vector3 b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z));

    private void Marking(GroundRect r, bool yellow)
    {
        markings.Add(r);
        markingYellow.Add(yellow);
    }

    // --- blocks ----------------------------------------------------------------------------------------

    private void MakeBlocks()
    {
        int n = CityMetrics.GridCells;
        bool parkMade = false;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int i0 = i, j0 = j, i1 = i + 1, j1 = j + 1;
                if (cells[i, j] == DistrictKind.Park)
                {
                    if (parkMade) continue;
                    parkMade = true;
                    i0 = parkColumn - 1; j0 = parkRow - 1; i1 = parkColumn + 1; j1 = parkRow + 1;
                }
                var kerb = new GroundRect(xs[i0] + alongZ[i0].HalfWidth, zs[j0] + alongX[j0].HalfWidth, xs[i1] - alongZ[i1].HalfWidth, zs[j1] - alongX[j1].HalfWidth);
                var lot = new GroundRect(kerb.MinX + alongZ[i0].SidewalkWidth, kerb.MinZ + alongX[j0].SidewalkWidth, kerb.MaxX - alongZ[i1].SidewalkWidth, kerb.MaxZ - alongX[j1].SidewalkWidth);
                var block = new CityBlock(blocks.Count, i0, j0, kerb, lot, cells[i, j]);
                blocks.Add(block);
                float top = CityMetrics.SidewalkTop;
                walkAreas.Add(new WalkArea(new GroundRect(kerb.MinX, kerb.MinZ, kerb.MaxX, lot.MinZ), top, WalkKind.Sidewalk));
                walkAreas.Add(new WalkArea(new GroundRect(kerb.MinX, lot.MaxZ, kerb.MaxX, kerb.MaxZ), top, WalkKind.Sidewalk));
                walkAreas.Add(new WalkArea(new GroundRect(kerb.MinX, lot.MinZ, lot.MinX, lot.MaxZ), top, WalkKind.Sidewalk));
                walkAreas.Add(new WalkArea(new GroundRect(lot.MaxX, lot.MinZ, kerb.MaxX, lot.MaxZ), top, WalkKind.Sidewalk));
            }
    }
}
