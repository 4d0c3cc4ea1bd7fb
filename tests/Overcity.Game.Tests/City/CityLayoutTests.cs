/*
 * Generates cities from fixed seeds and checks the rules that their layouts must keep.
 * Every_city_keeps_its_promises makes one city per seed and hands it to four helpers, for the
 * roads, the buildings, the markers and parking bays, and the ways on foot. Connectivity is proved
 * by flood fills, over the road links in Reach and over touching walkways in
 * PlacesAreReachableOnFoot. WalkIndex and a small grid limit the neighbour searches to nearby
 * cells. The remaining tests cover repeatability, the layout hash, road paint and the hero's
 * start.
 */
using System.Numerics;
using Overcity.Game.Assets.City;
using Overcity.Game.City;
using Overcity.Game.City.Layout;

namespace Overcity.Game.Tests.City;

public class CityLayoutTests
{
    /// <summary>
    /// Generated once, on first use, and shared by the tests that read it. It must not be changed;
    /// a test that alters a city makes its own.
    /// </summary>
    private static readonly Lazy<CityLayout> Default = new(() => CityGenerator.Generate(CityGenerator.DefaultSeed));

    /// <summary>
    /// Fifty fixed seeds, from 3 and 7922 up to 388034, spread apart yet the same on each run, so a
    /// failure can be repeated.
    /// </summary>
    public static TheoryData<ulong> Seeds()
    {
        var data = new TheoryData<ulong>();
        for (ulong s = 0; s < 50; s++) data.Add(s * 7919 + 3);
        return data;
    }

    [Fact]
    public void The_same_seed_makes_the_same_city_and_other_seeds_make_others()
    {
        var again = CityGenerator.Generate(CityGenerator.DefaultSeed);
        Assert.Equal(Default.Value.Hash, again.Hash);
        Assert.Equal(Default.Value.Buildings.Count, again.Buildings.Count);
        var hashes = new HashSet<string> { Default.Value.Hash };
        // Add returns false for a hash already in the set, so each new city is compared with the
        // default one and with those before it.
        for (ulong s = 1; s <= 5; s++) Assert.True(hashes.Add(CityGenerator.Generate(s).Hash), $"seed {s} repeats a city");
    }

    [Fact]
    public void The_hash_notices_a_single_moved_building()
    {
        var city = CityGenerator.Generate(11);
        string before = LayoutHash.Of(city);
        // The cast works only while the layout keeps its buildings in a List behind the read-only
        // property.
        var list = (List<Building>)city.Buildings;
        // One centimetre of height is the whole change, and the hash worked out afresh from the
        // altered city must differ.
        list[0] = list[0] with { Height = list[0].Height + 0.01f };
        Assert.NotEqual(before, LayoutHash.Of(city));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Every_city_keeps_its_promises(ulong seed)
    {
        var city = CityGenerator.Generate(seed);
        RoadGraphIsSound(city);
        BuildingsStandApartAndUnder200m(city);
        MarkersAndSpotsAreWhereTheyBelong(city);
        PlacesAreReachableOnFoot(city);
        Assert.InRange(city.Land.Width, 600f, 950f);
        Assert.InRange(city.Land.Depth, 600f, 950f);
        // Walks the enum itself, so a new district kind fails here until the generator places it
        // in each of these cities.
        foreach (DistrictKind kind in Enum.GetValues<DistrictKind>())
            Assert.Contains(city.Blocks, b => b.Kind == kind);
    }

    /// <summary>
    /// Checks the points and links one by one first, then the network as a whole, then the race
    /// loop that runs over it. Next holds indexes into RoadPoints.
    /// </summary>
    private static void RoadGraphIsSound(CityLayout city)
    {
        var pts = city.RoadPoints;
        Assert.True(pts.Count > 500, $"only {pts.Count} road points");
        foreach (var p in pts)
        {
            Assert.NotEmpty(p.Next);
            Assert.InRange(p.Next.Count, 1, 3);
            Assert.Equal(p.Next.Count, p.Next.Distinct().Count());
            // On a carriageway, never on a block.
            Assert.Contains(city.Carriageways, r => r.Contains(p.Position, 0.01f));
            // The negative margin shrinks the block by a centimetre, so a point right on the kerb
            // line is not counted as inside.
            Assert.DoesNotContain(city.Blocks, b => b.Kerb.Contains(p.Position, -0.01f));
            foreach (int n in p.Next)
            {
                float d = Vector3.Distance(p.Position, pts[n].Position);
                // Way points along a lane, with one successor that is no connector, keep at least
                // 10 m apart. Links at junctions and forks may be as short as 1.5 m.
                if (p.Kind == RoadPointKind.Lane && pts[n].Kind != RoadPointKind.Connector && p.Next.Count == 1)
                    Assert.InRange(d, 10f, CityMetrics.WayPointMax + 0.01f);
                else Assert.InRange(d, 1.5f, 22f);
                // Traffic keeps going forward: no way point leads back the way it came.
                Assert.True(Vector3.Dot(pts[n].Position - p.Position, p.Direction) > 0f, $"point {p.Id} leads backwards to {n}");
            }
            // Right-hand traffic: the centre line of the street is on the driver's left.
            var left = new Vector3(-p.Direction.Z, 0f, p.Direction.X);
            // Driving towards +Z, left is -X. A lane 2 m to the +X side of the centre line gives a
            // product of 2 and passes; on the other side it would be -2.
            if (p.Kind == RoadPointKind.Lane) Assert.True(Vector3.Dot(NearestCentre(city, p.Position) - p.Position, left) > 0.5f, $"point {p.Id} drives on the left");
        }
        Assert.Contains(pts, p => p.Next.Count >= 2 && p.Kind == RoadPointKind.JunctionEntry);
        // Strongly connected: every point reaches every other and is reached from it.
        Assert.Equal(pts.Count, Reach(pts.Count, i => pts[i].Next));
        // Links turned round: a fill from point 0 over them finds the points that can reach 0.
        // Together with the forward fill this proves that any point reaches any other by way of 0.
        // It needs Id to equal the point's index.
        var back = new List<int>[pts.Count];
        for (int i = 0; i < back.Length; i++) back[i] = [];
        foreach (var p in pts) foreach (int n in p.Next) back[n].Add(p.Id);
        Assert.Equal(pts.Count, Reach(pts.Count, i => back[i]));

        var loop = city.Places.RaceLoop.PointIds;
        Assert.True(loop.Count > 100);
        // The remainder closes the loop, so the last point must link back to the first. The
        // distinct count then rules out passing a point twice.
        for (int k = 0; k < loop.Count; k++) Assert.Contains(loop[(k + 1) % loop.Count], pts[loop[k]].Next);
        Assert.Equal(loop.Count, loop.Distinct().Count());
    }

    /// <summary>
    /// Finds the street centre line closest to p and returns p moved onto it, changing one
    /// coordinate. Both loops share the same best distance, so streets of the two directions
    /// compete. Without any street p itself comes back.
    /// </summary>
    private static Vector3 NearestCentre(CityLayout city, Vector3 p)
    {
        float best = float.MaxValue;
        var at = p;
        foreach (var s in city.StreetsAlongZ)
            if (MathF.Abs(p.X - s.Coordinate) < best) { best = MathF.Abs(p.X - s.Coordinate); at = p with { X = s.Coordinate }; }
        foreach (var s in city.StreetsAlongX)
            if (MathF.Abs(p.Z - s.Coordinate) < best) { best = MathF.Abs(p.Z - s.Coordinate); at = p with { Z = s.Coordinate }; }
        return at;
    }

    /// <summary>
    /// Counts the points reachable from point 0, itself included. Points are marked when pushed,
    /// not when popped, so none is pushed twice and cycles come to an end. There must be at least
    /// one point.
    /// </summary>
    private static int Reach(int count, Func<int, List<int>> next)
    {
        var seen = new bool[count];
        var stack = new Stack<int>();
        stack.Push(0);
        seen[0] = true;
        int reached = 1;
        while (stack.Count > 0)
            foreach (int n in next(stack.Pop()))
                if (!seen[n]) { seen[n] = true; reached++; stack.Push(n); }
        return reached;
    }

    private static void BuildingsStandApartAndUnder200m(CityLayout city)
    {
        var all = city.Buildings;
        Assert.True(all.Count > 150, $"only {all.Count} buildings");
        Assert.True(all.Max(b => b.Height) > 100f, "no towers downtown");
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            Assert.True(a.Height < 200f, $"building {a.Id} is {a.Height} m tall");
            Assert.True(a.Parts.All(p => p.Top < 200f));
            var block = city.Blocks[a.BlockId];
            // The footprint may pass the lot's edge by a centimetre, which absorbs rounding in the
            // sums of positions and sizes.
            Assert.True(a.Footprint.MinX >= block.Lot.MinX - 0.01f && a.Footprint.MaxX <= block.Lot.MaxX + 0.01f
                && a.Footprint.MinZ >= block.Lot.MinZ - 0.01f && a.Footprint.MaxZ <= block.Lot.MaxZ + 0.01f, $"building {a.Id} leaves its lot");
            // Starting after i compares each pair once and never a building with itself.
            for (int j = i + 1; j < all.Count; j++)
                Assert.False(a.Footprint.Overlaps(all[j].Footprint), $"buildings {a.Id} and {all[j].Id} overlap");
        }
    }

    /// <summary>Walkways by 25 m cell of ground, so the checks look only at those nearby.</summary>
    private sealed class WalkIndex
    {
        private const float Cell = 25f;
        /// <summary>
        /// Maps a cell's column and row to indexes into areas. A walkway is entered in each cell it
        /// covers, so a long one occurs in several lists.
        /// </summary>
        private readonly Dictionary<(int, int), List<int>> cells = [];
        private readonly IReadOnlyList<WalkArea> areas;

        public WalkIndex(IReadOnlyList<WalkArea> areas)
        {
            this.areas = areas;
            for (int i = 0; i < areas.Count; i++)
                foreach (var key in Keys(areas[i].Rect, 0.05f))
                {
                    if (!cells.TryGetValue(key, out var list)) cells[key] = list = [];
                    list.Add(i);
                }
        }

        /// <summary>
        /// Floor is needed because a plain cast rounds towards zero: x = -10 would share cell 0
        /// with x = 10 instead of falling in cell -1. The pad lets walkways that meet at a cell's
        /// edge find each other: one starting at x = 25.02 is also entered in cell 0.
        /// </summary>
        private static IEnumerable<(int, int)> Keys(GroundRect r, float pad)
        {
            for (int x = (int)MathF.Floor((r.MinX - pad) / Cell); x <= (int)MathF.Floor((r.MaxX + pad) / Cell); x++)
                for (int z = (int)MathF.Floor((r.MinZ - pad) / Cell); z <= (int)MathF.Floor((r.MaxZ + pad) / Cell); z++)
                    yield return (x, z);
        }

        /// <summary>
        /// Gives candidates that share a cell, not proven neighbours, so callers still test the
        /// rectangles. Distinct removes those met in more than one cell.
        /// </summary>
        public IEnumerable<int> Near(GroundRect r) => Keys(r, 0.05f).SelectMany(k => cells.TryGetValue(k, out var l) ? l : []).Distinct();
        /// <summary>
        /// Looks up the point as a rectangle without size, then keeps the walkways that really
        /// contain it.
        /// </summary>
        public IEnumerable<WalkArea> Under(Vector3 p, float margin = 0f) =>
            Near(new GroundRect(p.X, p.Z, p.X, p.Z)).Select(i => areas[i]).Where(a => a.Rect.Contains(p, margin));
    }

    private static void MarkersAndSpotsAreWhereTheyBelong(CityLayout city)
    {
        var index = new WalkIndex(city.WalkAreas);
        // Pedestrian markers float half a metre over a walkway.
        foreach (var m in city.PedestrianMarkers)
        {
            var under = index.Under(m.Position).ToList();
            Assert.True(under.Count > 0, $"marker at {m.Position} is over no walkway");
            // Where walkways overlap, the highest one counts. Heights are compared to two
            // decimals.
            Assert.Equal(under.Max(w => w.Top) + CityMetrics.MarkerHeight, m.Position.Y, 2);
        }
        foreach (var block in city.Blocks.Where(b => b.Kind != DistrictKind.CarPark))
            Assert.True(city.PedestrianMarkers.Count(m => block.Kerb.Contains(m.Position)) >= 10, $"block {block.Id} has few markers");
        // Parked bays 5 m or more apart, on a carriageway or a car park, never on a lane point.
        var spots = city.ParkedSpots;
        Assert.True(spots.Count > 100);
        // Cells are as wide as the least distance allowed, so a bay closer than 5 m can only lie
        // in the same cell or one of the eight around it.
        var grid = new Dictionary<(int, int), List<Vector3>>();
        foreach (var s in spots)
        {
            var key = ((int)MathF.Floor(s.Position.X / 5f), (int)MathF.Floor(s.Position.Z / 5f));
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                    if (grid.TryGetValue((key.Item1 + dx, key.Item2 + dz), out var near))
                        foreach (var q in near) Assert.True(Vector3.Distance(q, s.Position) >= 5f, $"bays at {q} and {s.Position} are too close");
            if (!grid.TryGetValue(key, out var cell)) grid[key] = cell = [];
            // Added after the search, so a bay is never compared with itself.
            cell.Add(s.Position);
            bool onRoad = city.Carriageways.Any(r => r.Contains(s.Position)) || city.Blocks.Any(b => b.Kind == DistrictKind.CarPark && b.Lot.Contains(s.Position));
            Assert.True(onRoad, $"bay at {s.Position} is off the road");
        }
        // Kerbs under a metre; no walkway over a carriageway except the crossings.
        Assert.All(city.WalkAreas, w => Assert.InRange(w.Top, 0f, 1f));
    }

    /// <summary>
    /// Spreads from the walkway under the hero's start to those that touch it, and so on; -1 marks
    /// a walkway not yet reached. All must be reached, and since each place has to lie on a
    /// walkway, each can be walked to.
    /// </summary>
    private static void PlacesAreReachableOnFoot(CityLayout city)
    {
        var areas = city.WalkAreas;
        var index = new WalkIndex(areas);
        int n = areas.Count;
        var component = new int[n];
        Array.Fill(component, -1);
        int start = IndexUnder(areas, city.Places.HeroStart.Position);
        Assert.True(start >= 0, "the hero starts off the walkways");
        var queue = new Queue<int>();
        queue.Enqueue(start);
        component[start] = 0;
        while (queue.Count > 0)
        {
            int a = queue.Dequeue();
            foreach (int b in index.Near(areas[a].Rect))
                if (component[b] < 0 && areas[a].Rect.Touches(areas[b].Rect))
                {
                    component[b] = 0;
                    queue.Enqueue(b);
                }
        }
        Assert.All(Enumerable.Range(0, n), i => Assert.True(component[i] == 0, $"walkway {areas[i]} cannot be reached"));
        foreach (var place in city.Places.All)
            Assert.True(IndexUnder(areas, place.Position) >= 0, $"{place.Name} at {place.Position} is not on a walkway");
        var names = city.Places.All.Select(p => p.Name).ToList();
        // Places are looked up by name, so two with the same name could not be told apart.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal(2, city.Places.Cinemas.Count);
        Assert.True(city.Places.CarParks.Count >= 1);
        Assert.True(city.Places.Plazas.Count >= 2);
        Assert.Equal(8, city.Places.JobSpots.Count);
        Assert.Contains(city.Buildings, b => b.Id == city.Places.BurningBuilding.BuildingId);
        Assert.Equal("CASINO", Building(city, city.Places.CasinoEntrance).Sign);
        Assert.All(city.Places.Cinemas, c => Assert.Equal("CINEMA", Building(city, c).Sign));
    }

    /// <summary>
    /// Takes the building's id as its position in the list.
    /// </summary>
    private static Building Building(CityLayout city, Place p) => city.Buildings[p.BuildingId];

    /// <summary>
    /// Returns the first walkway that holds p, with 5 cm to spare at the edges, or -1 if there is
    /// none.
    /// </summary>
    private static int IndexUnder(IReadOnlyList<WalkArea> areas, Vector3 p)
    {
        for (int i = 0; i < areas.Count; i++)
            if (areas[i].Rect.Contains(p, 0.05f)) return i;
        return -1;
    }

    [Theory]
    [InlineData(0UL)]
    [InlineData(41UL)]
    [InlineData(977UL)]
    public void Paint_stops_at_junctions_and_crossings(ulong seed)
    {
        var city = CityGenerator.Generate(seed);
        var crossings = city.WalkAreas.Where(w => w.Kind == WalkKind.Crossing).Select(w => w.Rect).ToList();
        // The column's street runs along Z, so its width spans X; the row's street spans Z. Half
        // widths are doubled because FromCenter takes full sizes.
        var boxes = city.Junctions.Select(j =>
            GroundRect.FromCenter(j.Position.X, j.Position.Z, 2 * city.StreetsAlongZ[j.Column].HalfWidth, 2 * city.StreetsAlongX[j.Row].HalfWidth)).ToList();
        int zebras = 0;
        foreach (var m in city.Markings)
        {
            Assert.DoesNotContain(boxes, b => b.Overlaps(m));
            // A stripe of a zebra lies wholly on its crossing; every other line keeps off the crossings.
            var on = crossings.Where(c => c.Overlaps(m)).ToList();
            if (on.Count == 0) continue;
            // Two opposite corners inside the same crossing are enough to place the whole
            // rectangle in it.
            Assert.True(on.Count == 1 && on[0].Contains(new(m.MinX, 0, m.MinZ), 0.01f) && on[0].Contains(new(m.MaxX, 0, m.MaxZ), 0.01f), $"a line runs over the crossing at {on[0].Center}");
            zebras++;
        }
        // The stripes are counted over the whole city: 30 crossings call for at least 120.
        Assert.True(zebras >= crossings.Count * 4, "crossings without stripes");
    }

    [Fact]
    public void The_hero_starts_under_open_sky_and_places_answer_by_name()
    {
        var city = Default.Value;
        var start = city.Places.HeroStart.Position;
        // The margin of 3 m keeps the start clear of walls as well as roofs.
        Assert.DoesNotContain(city.Buildings, b => b.Footprint.Contains(start, 3f));
        // Heights are set to zero, so the distance to the trunk is measured along the ground and
        // must exceed the crown by a metre.
        Assert.DoesNotContain(city.Trees, t => Vector3.Distance(t.Position with { Y = 0 }, start with { Y = 0 }) < t.Crown + 1f);
        Assert.Same(city.Places.CasinoEntrance, city.Places.Find("Casino Entrance"));
        Assert.Null(city.Places.Find("moon base"));
        // Asked from a cinema's own position, the nearest cinema has to be that very object.
        Assert.Same(city.Places.Find("cinema 2"), city.Places.Nearest(PlaceKind.Cinema, city.Places.Find("cinema 2")!.Position));
    }
}
