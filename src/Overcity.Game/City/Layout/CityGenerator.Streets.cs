/*
 * Places the furniture, street trees and pedestrian markers along the block sides, then along the
 * waterfront. MakeStreetFurniture needs the blocks and street lines to exist, and must run before
 * MakePlaces, which picks job spots and taxi stops from the markers. Random choices come from
 * propRandom, which the parking bays draw from earlier, so adding, removing or reordering a draw
 * changes what later draws give for the same seed. Yaw turns directions into the angles used here
 * and for the named places.
 */
using System.Numerics;

namespace Overcity.Game.City.Layout;

// Street furniture round every block (lamps, traffic lights at the corners, benches, bins, bus stops on
// the avenues, street trees among the houses), the pedestrian markers down the sidewalks, and the
// promenade along the water.
internal sealed partial class CityBuilder
{
    /// <summary>
    /// Metres between markers on a block side. A 100 m side has them at 4, 20, 36, 52, 68 and 84,
    /// as they stop 3 m short of its end.
    /// </summary>
    private const float MarkerStep = 16f;

    private void MakeStreetFurniture()
    {
        foreach (var b in blocks) BlockEdges(b);
        Promenade();
    }

    private void BlockEdges(CityBlock b)
    {
        var k = b.Kerb;
        var lot = b.Lot;
        float top = CityMetrics.SidewalkTop;
        // Each side: its kerb line, the direction along it, the outward normal, the sidewalk width, the street.
        var sides = new (Vector3 a, Vector3 dir, Vector3 outward, float width, float length, StreetLine street)[]
        {
            (new(k.MinX, top, k.MinZ), Vector3.UnitX, -Vector3.UnitZ, lot.MinZ - k.MinZ, k.Width, alongX[b.Row]),
            (new(k.MaxX, top, k.MaxZ), -Vector3.UnitX, Vector3.UnitZ, k.MaxZ - lot.MaxZ, k.Width, alongX[RowAfter(b)]),
            (new(k.MinX, top, k.MaxZ), -Vector3.UnitZ, -Vector3.UnitX, lot.MinX - k.MinX, k.Depth, alongZ[b.Column]),
            (new(k.MaxX, top, k.MinZ), Vector3.UnitZ, Vector3.UnitX, k.MaxX - lot.MaxX, k.Depth, alongZ[ColumnAfter(b)]),
        };
        bool busy = b.Kind is DistrictKind.Downtown or DistrictKind.Office or DistrictKind.Shopping or DistrictKind.Plaza;
        // The sides all run the same way round the block and start at different corners, so each
        // corner gets one traffic light.
        foreach (var (a, dir, outward, width, length, street) in sides)
        {
            float yawOut = Yaw(outward);
            var inward = -outward;
            // Lamps at the kerb every 24 m or so, trees between them on quiet streets.
            int lamps = Math.Max(2, (int)MathF.Round(length / 24f));
            for (int n = 0; n < lamps; n++)
            {
                // Lamps sit mid-way in equal shares of the side: 100 m gives 4 lamps, at 12.5,
                // 37.5, 62.5 and 87.5 m, with the gaps' midpoints at 25, 50 and 75 m.
                float s = length * (n + 0.5f) / lamps;
                props.Add(new Prop(PropKind.Lamp, a + dir * s + inward * 0.6f, yawOut));
                if (busy && propRandom.Chance(0.35f))
                    props.Add(new Prop(PropKind.Bin, a + dir * (s + 1.4f) + inward * 0.6f, yawOut));
                if (n + 1 < lamps)
                {
                    float between = length * (n + 1f) / lamps;
                    // Order matters: offices count as busy but get a tree here, so they never
                    // reach the bench test. A hydrant is tried only where neither tree nor bench
                    // was placed.
                    if (b.Kind is DistrictKind.Residential or DistrictKind.Office or DistrictKind.Square or DistrictKind.Park)
                        trees.Add(Tree(a + dir * between + inward * 1.3f, 0.8f));
                    else if (busy && propRandom.Chance(0.3f))
                        props.Add(new Prop(PropKind.Bench, a + dir * between + inward * 1.3f, Yaw(inward)));
                    else if (propRandom.Chance(0.12f))
                        props.Add(new Prop(PropKind.Hydrant, a + dir * between + inward * 0.5f, yawOut));
                }
            }
            // Traffic lights at the start corner of each side, facing the traffic that comes towards it.
            props.Add(new Prop(PropKind.TrafficLight, a + dir * 0.7f + inward * 0.7f, Yaw(-dir)));
            // Width minus 1.6 m, measured in from the kerb, leaves the stop 1.6 m short of the lot
            // line.
            if (street.Kind == StreetKind.Avenue && propRandom.Chance(0.6f))
                props.Add(new Prop(PropKind.BusStop, a + dir * (length * 0.5f + 6f) + inward * (width - 1.6f), yawOut));
            if (b.Kind is DistrictKind.Shopping or DistrictKind.Downtown && propRandom.Chance(0.25f))
                props.Add(new Prop(PropKind.Billboard, a + dir * (length * 0.3f) + inward * (width - 0.6f), yawOut));
            // Pedestrian markers down the middle of the sidewalk.
            for (float s = 4f; s < length - 3f; s += MarkerStep)
                markers.Add(new Spot(a + dir * s + inward * (width * 0.5f) + Vector3.UnitY * CityMetrics.MarkerHeight, Yaw(dir)));
        }
    }

    /// <summary>
    /// The park block spans two cells each way, so its far street is two lines on; one line on
    /// would be the street the park interrupts.
    /// </summary>
    private int RowAfter(CityBlock b) => b.Kind == DistrictKind.Park ? b.Row + 2 : b.Row + 1;
    private int ColumnAfter(CityBlock b) => b.Kind == DistrictKind.Park ? b.Column + 2 : b.Column + 1;

    private void Promenade()
    {
        var land = layout.Land;
        float top = CityMetrics.SidewalkTop;
        float inset = CityMetrics.PromenadeWidth * 0.5f;
        // Half the promenade's width in from the land's edge is its centre line, where the markers
        // go.
        var ring = land.Inset(inset);
        var corners = new[] { new Vector3(ring.MinX, top, ring.MinZ), new Vector3(ring.MaxX, top, ring.MinZ), new Vector3(ring.MaxX, top, ring.MaxZ), new Vector3(ring.MinX, top, ring.MaxZ) };
        for (int c = 0; c < 4; c++)
        {
            var a = corners[c];
            var b = corners[(c + 1) & 3];
            float length = Vector3.Distance(a, b);
            var dir = (b - a) / length;
            var toWater = new Vector3(dir.Z, 0, -dir.X);
            var middle = (a + b) * 0.5f - land.Center;
            // The perpendicular may point either way, so it is flipped if it disagrees with the
            // direction from the land's centre to this side. The first side runs east, gives -z,
            // and keeps it.
            if (toWater.X * middle.X + toWater.Z * middle.Z < 0) toWater = -toWater;
            for (float s = 10f; s < length - 10f; s += 22f)
            {
                props.Add(new Prop(PropKind.Lamp, a + dir * s + toWater * (inset - 1f), Yaw(-toWater)));
                // 11 m is half the lamp spacing, which puts the bench midway to the next lamp.
                if (propRandom.Chance(0.5f)) props.Add(new Prop(PropKind.Bench, a + dir * (s + 11f) + toWater * (inset - 1.8f), Yaw(toWater)));
                markers.Add(new Spot(a + dir * (s + 5f) + Vector3.UnitY * CityMetrics.MarkerHeight, Yaw(dir)));
            }
        }
    }

    /// <summary>
    /// X comes first so that 0 is +z and 90 is +x, as in Compass. West comes out as -90, not 270,
    /// and height is ignored.
    /// </summary>
    private static float Yaw(Vector3 dir) => MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);

    private TreeSpot Tree(Vector3 at, float scale)
    {
        // The extra metre is not scaled: at scale 0.8 the height runs from about 3.1 to 3.9 m.
        float h = propRandom.Range(2.6f, 3.6f) * scale + 1f;
        float crown = propRandom.Range(2.2f, 3.2f) * scale;
        return new TreeSpot(at, h, crown, propRandom.Range(0, 3));
    }
}
