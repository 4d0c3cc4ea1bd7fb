using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Vehicles;
using Overcity.Game.Assets.CarLab;

namespace Overcity.Bench.Cars;

/// <summary>
/// A street grid for cars: square blocks with a solid building on each (set back 3 m behind a flat
/// pavement), streets between them with a right-hand lane each way, and a road graph of way points
/// along every lane that at each junction goes straight on, or turns right or left through a point
/// on the curve, where a street leads on.
/// </summary>
internal sealed class GridCity
{
    public const float Pitch = 50f, Block = 36f, Building = 30f, LaneOffset = 3.5f, FromJunction = 9f;

    public readonly int Blocks;
    public readonly List<LabWayPoint> Points = [];

    public GridCity(int blocks)
    {
        Blocks = blocks;
        var ground = new GameObject("Asphalt");
        ground.Transform.Position = new Vector3(Pitch * blocks * 0.5f, -0.5f, Pitch * blocks * 0.5f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(Pitch * (blocks + 2), 1f, Pitch * (blocks + 2)) });
        for (int i = 0; i < blocks; i++)
            for (int j = 0; j < blocks; j++)
            {
                var b = new GameObject("Building");
                b.Transform.Position = new Vector3(i * Pitch + Pitch * 0.5f, 10f, j * Pitch + Pitch * 0.5f);
                b.AddComponent(new BoxCollider { Size = new Vector3(Building, 20f, Building) });
            }
        BuildRoads();
    }

    /// <summary>True where a point is inside a building's footprint (well off the carriageway).</summary>
    public bool InBlock(Vector3 p)
    {
        float half = Building * 0.5f;
        for (int i = 0; i < Blocks; i++)
            for (int j = 0; j < Blocks; j++)
            {
                var c = new Vector2(i * Pitch + Pitch * 0.5f, j * Pitch + Pitch * 0.5f);
                if (MathF.Abs(p.X - c.X) < half && MathF.Abs(p.Z - c.Y) < half) return true;
            }
        return false;
    }

    private static readonly (int dx, int dz)[] Directions = [(0, 1), (1, 0), (0, -1), (-1, 0)];

    private void BuildRoads()
    {
        // Segments between neighbouring junctions, each way: entry, middle and exit points.
        var entries = new Dictionary<(int x, int z, int dir), LabWayPoint>();
        var exits = new List<(LabWayPoint exit, int x, int z, int dir)>();
        var root = new GameObject("Traffic");
        for (int x = 0; x <= Blocks; x++)
            for (int z = 0; z <= Blocks; z++)
                for (int d = 0; d < 4; d++)
                {
                    var (dx, dz) = Directions[d];
                    int tx = x + dx, tz = z + dz;
                    if (tx < 0 || tz < 0 || tx > Blocks || tz > Blocks) continue;
                    var dir = new Vector3(dx, 0f, dz);
                    var right = new Vector3(dir.Z, 0f, -dir.X);
                    var a = new Vector3(x * Pitch, 0f, z * Pitch);
                    var b = new Vector3(tx * Pitch, 0f, tz * Pitch);
                    var entry = Point(root, a + dir * FromJunction + right * LaneOffset);
                    var middle = Point(root, (a + b) * 0.5f + right * LaneOffset);
                    var exit = Point(root, b - dir * FromJunction + right * LaneOffset);
                    entry.next.Add(middle);
                    middle.next.Add(exit);
                    entries[(x, z, d)] = entry;
                    exits.Add((exit, tx, tz, d));
                }
        // At the junction ahead: straight on, right, left (never back); a turn goes through the middle of its curve.
        foreach (var (exit, x, z, d) in exits)
            foreach (int turn in (ReadOnlySpan<int>)[0, 1, 3])
            {
                if (!entries.TryGetValue((x, z, (d + turn) % 4), out var next)) continue;
                if (turn == 0) { exit.next.Add(next); continue; }
                var a = exit.Transform.Position;
                var b = next.Transform.Position;
                var (dx, dz) = Directions[d];
                var heading = new Vector3(dx, 0f, dz);
                var side = turn == 1 ? new Vector3(heading.Z, 0f, -heading.X) : new Vector3(-heading.Z, 0f, heading.X);
                float radius = MathF.Abs(Vector3.Dot(b - a, side));
                var centre = a + side * radius;
                var middle = centre + Vector3.Normalize(a - centre + (b - centre)) * radius;
                var curve = Point(root, middle);
                curve.next.Add(next);
                exit.next.Add(curve);
            }
    }

    private LabWayPoint Point(GameObject root, Vector3 at)
    {
        var go = new GameObject("Waypoint");
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        go.Transform.Position = at;
        var p = go.AddComponent<LabWayPoint>();
        Points.Add(p);
        return p;
    }
}
