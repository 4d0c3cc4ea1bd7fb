using System.Numerics;
using Overcity.Engine.Mathematics;
using Overcity.Game.City.Layout;

namespace Overcity.Game.City.People;

/// <summary>
/// Where the city's fights start: far from the hero's start and behind buildings from where he and the
/// camera first stand, so he walks into the fighting instead of waking up in it. Read from the layout
/// alone, so every seed can be checked without building the level.
/// </summary>
public static class FightSites
{
    /// <summary>No fighter starts nearer the hero's start than this.</summary>
    public const float MinDistance = 150f;
    /// <summary>How far a fighter may stand from the middle of his fight.</summary>
    public const float Spread = 12f;
    /// <summary>Two fights keep this far apart so each is read on its own.</summary>
    public const float Apart = 100f;

    /// <summary>The hero's eye and the first camera's position at the start: what must not see a fight.</summary>
    public static Vector3[] StartEyes(CityLayout city)
    {
        var start = city.Places.HeroStart;
        var turn = Rotation.Euler(0f, start.Yaw, 0f);
        return [start.Position + Vector3.UnitY * 1.7f, start.Position + Vector3.Transform(new Vector3(0f, 2.6f, -6.5f), turn)];
    }

    /// <summary>The middle of the first fight site not taken yet; the places the city names come first, then the sidewalk markers.</summary>
    public static Vector3 Pick(CityLayout city, IReadOnlyList<Vector3> taken)
    {
        var start = city.Places.HeroStart.Position;
        var eyes = StartEyes(city);
        foreach (var c in Candidates(city))
        {
            if (Flat(c - start) < MinDistance + Spread) continue;
            bool near = false;
            foreach (var t in taken) near |= Flat(c - t) < Apart;
            if (near || !Hidden(city, eyes, c)) continue;
            return c;
        }
        // A city with no hidden corner far enough: the farthest marker, so at least the distance holds.
        return city.PedestrianMarkers.Select(m => m.Position).DefaultIfEmpty(start).MaxBy(p => Flat(p - start));
    }

    /// <summary>True when buildings stand between every start eye and the whole spread of a site.</summary>
    public static bool Hidden(CityLayout city, IReadOnlyList<Vector3> eyes, Vector3 centre)
    {
        ReadOnlySpan<Vector2> around = [new(0f, 0f), new(Spread, 0f), new(-Spread, 0f), new(0f, Spread), new(0f, -Spread)];
        foreach (var eye in eyes)
            foreach (var o in around)
                for (float h = 0.5f; h <= 1.8f; h += 1.3f)
                    if (!Blocked(city, eye, centre + new Vector3(o.X, h, o.Y))) return false;
        return true;
    }

    /// <summary>True when a building part cuts the straight line between the two points.</summary>
    public static bool Blocked(CityLayout city, Vector3 from, Vector3 to)
    {
        foreach (var b in city.Buildings)
            foreach (var part in b.Parts)
                if (SegmentHitsBox(from, to, new Vector3(part.Footprint.MinX, part.Bottom, part.Footprint.MinZ), new Vector3(part.Footprint.MaxX, part.Top, part.Footprint.MaxZ)))
                    return true;
        return false;
    }

    private static IEnumerable<Vector3> Candidates(CityLayout city)
    {
        var start = city.Places.HeroStart.Position;
        foreach (var p in city.Places.Plazas.OrderByDescending(p => Flat(p.Position - start))) yield return p.Position;
        foreach (var p in city.Places.CarParks) yield return p.Position;
        foreach (var p in city.Places.Cinemas) yield return p.Position;
        yield return city.Places.CasinoEntrance.Position;
        foreach (var m in city.PedestrianMarkers.OrderBy(m => Flat(m.Position - start))) yield return m.Position with { Y = CityMetrics.SidewalkTop };
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(v) < 1e-6f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
