/*
 * Reduces a finished layout to a short string by feeding its values, in a fixed order, into one
 * running 64-bit state. Each Add overload breaks its value down to integers and then bytes.
 * Reordering the loops, or renumbering a hashed enum, changes the result for an unchanged city.
 */
using System.Globalization;
using System.Numerics;

namespace Overcity.Game.City.Layout;

/// <summary>A fingerprint of a layout: FNV-1a over every position (to the millimetre), size, kind and link.</summary>
public static class LayoutHash
{
    public static string Of(CityLayout c)
    {
        // Places starts out null, so it must be assigned before this runs.
        var h = new Fnv();
        h.Add(c.Land.MinX); h.Add(c.Land.MinZ); h.Add(c.Land.MaxX); h.Add(c.Land.MaxZ);
        foreach (var s in c.StreetsAlongZ) { h.Add(s.Coordinate); h.Add((int)s.Kind); }
        foreach (var s in c.StreetsAlongX) { h.Add(s.Coordinate); h.Add((int)s.Kind); }
        foreach (var b in c.Blocks) { h.Add((int)b.Kind); h.Add(b.Kerb); h.Add(b.Lot); }
        foreach (var p in c.RoadPoints)
        {
            h.Add(p.Position);
            foreach (int n in p.Next) h.Add(n);
        }
        foreach (var b in c.Buildings)
        {
            h.Add(b.Footprint); h.Add(b.Height); h.Add(b.Colour); h.Add((int)b.Roof); h.Add(b.Sign.Length);
            foreach (var part in b.Parts) { h.Add(part.Footprint); h.Add(part.Top); }
        }
        foreach (var p in c.Props) { h.Add((int)p.Kind); h.Add(p.Position); h.Add(p.Yaw); }
        foreach (var t in c.Trees) { h.Add(t.Position); h.Add(t.Height); }
        foreach (var s in c.ParkedSpots) { h.Add(s.Position); h.Add(s.Yaw); }
        foreach (var s in c.PedestrianMarkers) h.Add(s.Position);
        foreach (var m in c.Markings) h.Add(m);
        foreach (var p in c.Places.All) { h.Add(p.Position); h.Add((int)p.Kind); }
        foreach (int id in c.Places.RaceLoop.PointIds) h.Add(id);
        // Padded to 16 lower-case hex digits, so the length is constant.
        return h.Value.ToString("x16", CultureInfo.InvariantCulture);
    }

    private sealed class Fnv
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(int v)
        {
            // Shifting takes the low byte first on any machine: 258 goes in as 2, 1, 0, 0. The
            // multiplication relies on wrapping at 64 bits.
            for (int i = 0; i < 4; i++)
            {
                Value ^= (byte)(v >> (8 * i));
                Value *= 1099511628211UL;
            }
        }

        /// <summary>
        /// Rounding to whole millimetres hides tiny float differences: 1.2341 and 1.2344 both
        /// become 1234.
        /// </summary>
        public void Add(float v) => Add((int)MathF.Round(v * 1000f));
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(GroundRect r) { Add(r.MinX); Add(r.MinZ); Add(r.MaxX); Add(r.MaxZ); }
    }
}
