using System.Numerics;

namespace Overcity.Game.City.Layout;

// The road graph: way points down the middle of every lane (right-hand traffic), joined across each
// junction to the ways out (straight on from either lane of an avenue, right from the outer lane, left
// from the inner one), with corners subdivided; the painted lines between the stop lines.
internal sealed partial class CityBuilder
{
    /// <summary>First point of each lane leaving a junction: (junction, heading, lane).</summary>
    private readonly Dictionary<(int, int, int), int> exits = [];
    /// <summary>Last point of each lane arriving at a junction: (junction, heading, lane).</summary>
    private readonly Dictionary<(int, int, int), int> entries = [];
    /// <summary>The points of each way across a junction, entry first, exit last: (entry point, heading out).</summary>
    private readonly Dictionary<(int, int), List<int>> turns = [];
    /// <summary>The grid node each entry point arrives at.</summary>
    private readonly Dictionary<int, (int i, int j)> entryJunction = [];

    private int AddPoint(Vector3 p, Vector3 dir, RoadPointKind kind)
    {
        var rp = new RoadPoint(points.Count, p, dir, kind);
        points.Add(rp);
        return rp.Id;
    }

    /// <summary>Where lanes end before a junction: behind its stop line.</summary>
    private float Clearance(int i, int j, int d) => BoxHalf(i, j, d) + CityMetrics.CrossingWidth + CityMetrics.StopLineGap + 1f;

    private void MakeRoadGraph()
    {
        for (int j = 0; j < Lines; j++)
            for (int i = 0; i < Lines; i++)
                for (int d = 0; d <= 1; d++)
                {
                    if (!HasArm(i, j, d)) continue;
                    var (ni, nj) = Step(i, j, d);
                    Lanes(i, j, ni, nj, d);
                    Lanes(ni, nj, i, j, Compass.Opposite(d));
                    SegmentMarkings(i, j, ni, nj, d);
                }
        for (int j = 0; j < Lines; j++)
            for (int i = 0; i < Lines; i++)
                if (JunctionExists(i, j)) JoinJunction(i, j);
    }

    /// <summary>The lanes from junction (i, j) to (ni, nj), heading d.</summary>
    private void Lanes(int i, int j, int ni, int nj, int d)
    {
        var line = LineOf(i, j, d);
        var dir = Compass.Vectors[d];
        var right = Compass.Vectors[Compass.Right(d)];
        var from = NodeAt(i, j);
        float length = Vector3.Distance(from, NodeAt(ni, nj));
        float s0 = Clearance(i, j, d), s1 = length - Clearance(ni, nj, Compass.Opposite(d));
        int pieces = Math.Max(1, (int)MathF.Ceiling((s1 - s0) / CityMetrics.WayPointMax));
        int lanes = line.LanesPerDirection;
        var ids = new int[lanes][];
        for (int l = 0; l < lanes; l++)
        {
            ids[l] = new int[pieces + 1];
            var offset = right * line.LaneOffset(l);
            for (int k = 0; k <= pieces; k++)
            {
                float s = s0 + (s1 - s0) * k / pieces;
                var kind = k == pieces ? RoadPointKind.JunctionEntry : RoadPointKind.Lane;
                ids[l][k] = AddPoint(from + dir * s + offset, dir, kind);
                if (k > 0) points[ids[l][k - 1]].Next.Add(ids[l][k]);
            }
            exits[(junctionIds[i, j], d, l)] = ids[l][0];
            entries[(junctionIds[ni, nj], d, l)] = ids[l][pieces];
            entryJunction[ids[l][pieces]] = (ni, nj);
        }
        // One place per block where a car may change lane on an avenue.
        if (lanes == 2 && pieces >= 3)
        {
            points[ids[0][1]].Next.Add(ids[1][2]);
            points[ids[1][1]].Next.Add(ids[0][2]);
        }
        ParkingBays(from, dir, right, line, s0 + 4f, s1 - 4f, d);
    }

    private void JoinJunction(int i, int j)
    {
        int id = junctionIds[i, j];
        for (int dIn = 0; dIn < 4; dIn++)
        {
            // Cars heading dIn arrive along the arm behind them.
            if (!HasArm(i, j, Compass.Opposite(dIn))) continue;
            int lanesIn = LineOf(i, j, dIn).LanesPerDirection;
            for (int l = 0; l < lanesIn; l++)
            {
                int entry = entries[(id, dIn, l)];
                int made = 0;
                for (int pass = 0; pass < 2 && made == 0; pass++)
                    foreach (int dOut in (ReadOnlySpan<int>)[dIn, Compass.Right(dIn), Compass.Left(dIn)])
                    {
                        if (!HasArm(i, j, dOut)) continue;
                        bool straight = dOut == dIn, rightTurn = dOut == Compass.Right(dIn);
                        // Outer lane: straight or right; inner lane: straight or left. Where that leaves
                        // a lane no way out (a corner), the second pass lets it take any.
                        bool allowed = pass == 1 || lanesIn == 1 || straight || (rightTurn ? l == lanesIn - 1 : l == 0);
                        if (!allowed) continue;
                        int lanesOut = LineOf(i, j, dOut).LanesPerDirection;
                        int lOut = straight ? Math.Min(l, lanesOut - 1) : rightTurn ? lanesOut - 1 : 0;
                        int exit = exits[(id, dOut, lOut)];
                        turns[(entry, dOut)] = Connect(entry, exit);
                        made++;
                    }
            }
        }
    }

    /// <summary>Joins an entry to an exit through points on a smooth curve, no two more than the way point spacing apart.</summary>
    private List<int> Connect(int entry, int exit)
    {
        var a = points[entry];
        var b = points[exit];
        var path = new List<int> { entry };
        // The corner's control point is where the two lanes' lines meet; straight on it is the midpoint.
        Vector3 control;
        float cross = a.Direction.X * b.Direction.Z - a.Direction.Z * b.Direction.X;
        if (MathF.Abs(cross) < 1e-3f) control = (a.Position + b.Position) * 0.5f;
        else
        {
            var diff = b.Position - a.Position;
            float t = (diff.X * b.Direction.Z - diff.Z * b.Direction.X) / cross;
            control = a.Position + a.Direction * t;
        }
        float approx = Vector3.Distance(a.Position, control) + Vector3.Distance(control, b.Position);
        int pieces = Math.Max(1, (int)MathF.Ceiling(approx / CityMetrics.WayPointMax));
        int previous = entry;
        for (int k = 1; k < pieces; k++)
        {
            float t = k / (float)pieces;
            var p = (1 - t) * (1 - t) * a.Position + 2 * (1 - t) * t * control + t * t * b.Position;
            var tangent = 2 * (1 - t) * (control - a.Position) + 2 * t * (b.Position - control);
            tangent.Y = 0;
            int mid = AddPoint(p, Vector3.Normalize(tangent), RoadPointKind.Connector);
            points[previous].Next.Add(mid);
            path.Add(mid);
            previous = mid;
        }
        points[previous].Next.Add(exit);
        path.Add(exit);
        return path;
    }

    // --- painted lines ---------------------------------------------------------------------------------

    private void SegmentMarkings(int i, int j, int ni, int nj, int d)
    {
        var line = LineOf(i, j, d);
        var dir = Compass.Vectors[d];
        var side = Compass.Vectors[Compass.Right(d)];
        var from = NodeAt(i, j);
        float length = Vector3.Distance(from, NodeAt(ni, nj));
        // Between the stop lines only: nothing runs over the zebras or through the junction.
        float s0 = BoxHalf(i, j, d) + CityMetrics.CrossingWidth + CityMetrics.StopLineGap;
        float s1 = length - BoxHalf(ni, nj, Compass.Opposite(d)) - CityMetrics.CrossingWidth - CityMetrics.StopLineGap;
        var a = from + dir * s0;
        var b = from + dir * s1;
        if (line.Kind == StreetKind.Avenue)
        {
            foreach (float o in (ReadOnlySpan<float>)[-0.45f, 0.45f])
                Marking(Span(a + side * (o - 0.07f), b + side * (o + 0.07f)), true);
            foreach (float o in (ReadOnlySpan<float>)[-(CityMetrics.MedianHalfWidth + CityMetrics.LaneWidth), CityMetrics.MedianHalfWidth + CityMetrics.LaneWidth])
                Dashes(a, dir, side * o, s1 - s0, 3f, 3f, 0.14f);
        }
        else
        {
            Marking(Span(a - side * 0.07f, b + side * 0.07f), true);
        }
        float edge = line.HalfWidth - CityMetrics.ParkingWidth;
        Dashes(a, dir, side * edge, s1 - s0, 1.2f, 1.2f, 0.1f);
        Dashes(a, dir, -side * edge, s1 - s0, 1.2f, 1.2f, 0.1f);
    }

    private void Dashes(Vector3 start, Vector3 dir, Vector3 offset, float length, float dash, float gap, float width)
    {
        var across = Vector3.Normalize(offset == Vector3.Zero ? new Vector3(dir.Z, 0, -dir.X) : offset) * (width * 0.5f);
        for (float s = gap * 0.5f; s + dash <= length; s += dash + gap)
        {
            var p = start + offset + dir * s;
            Marking(Span(p - across, p + dir * dash + across), false);
        }
    }

    // --- parking bays by the kerb -----------------------------------------------------------------------

    private void ParkingBays(Vector3 from, Vector3 dir, Vector3 right, StreetLine line, float s0, float s1, int heading)
    {
        // Not every kerb has cars: about half the block sides keep their strip free.
        if (!propRandom.Chance(0.5f)) return;
        var strip = right * (line.HalfWidth - CityMetrics.ParkingWidth * 0.5f);
        for (float s = s0; s <= s1; s += CityMetrics.ParkedSpacing)
            parked.Add(new Spot(from + dir * s + strip, Compass.Yaw(heading)));
    }
}
