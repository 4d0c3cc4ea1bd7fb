using System.Numerics;
using Overcity.Engine.Mathematics;
using Overcity.Game.Assets.City;
using Overcity.Game.City;
using Overcity.Game.City.Layout;

namespace Overcity.Game.Assets.Menu;

/// <summary>
/// A ring round downtown for the menu's flight: the eye rises and sinks between 60 and 120 m as it goes
/// round, looks at the towers from a little to their left (so they stand right of the menu panel), and
/// the ring is widened until no point of it comes near a building that reaches the eye's height.
/// </summary>
public sealed class CityFlyPath
{
    public const float LowestEye = 60f;
    public const float HighestEye = 120f;
    /// <summary>How near the eye may come to the side of a building that reaches its height.</summary>
    public const float Clearance = 25f;
    /// <summary>Points of the ring checked for clearance: one every half a degree.</summary>
    private const int Samples = 720;

    private CityFlyPath(Vector3 centre, float radius, Vector3 look)
    {
        Centre = centre;
        Radius = radius;
        Look = look;
    }

    /// <summary>The middle of downtown, on the ground.</summary>
    public Vector3 Centre { get; }
    public float Radius { get; }
    /// <summary>Where the eye looks, before the turn that leaves the left of the picture to the menu.</summary>
    public Vector3 Look { get; }

    public static CityFlyPath Around(CityLayout city)
    {
        var centre = Middle(city, DistrictKind.Downtown) ?? city.Land.Center;
        // The look leans a quarter of the way towards the park, so it comes into the picture behind the towers.
        var park = Middle(city, DistrictKind.Park) ?? centre;
        var look = Vector3.Lerp(centre, park, 0.25f) with { Y = 18f };
        float radius = 150f;
        var tall = TallParts(city);
        var path = new CityFlyPath(centre, radius, look);
        while (path.NearestBuilding(tall) < Clearance && radius < 1000f)
            path = new CityFlyPath(centre, radius += 10f, look);
        return path;
    }

    /// <summary>The eye and the point it looks at, <paramref name="angleDegrees"/> round the ring.</summary>
    public (Vector3 Eye, Vector3 Look) At(float angleDegrees)
    {
        float a = angleDegrees * MathX.Deg2Rad;
        float mid = (LowestEye + HighestEye) * 0.5f;
        float height = mid + (HighestEye - mid) * MathF.Sin(2f * a + 0.6f);
        // The ring breathes a little so the towers pass at changing distances.
        float radius = Radius * (1f + 0.08f * (1f + MathF.Sin(3f * a)));
        var eye = Centre + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        var ahead = Look - eye;
        var flat = Vector3.Normalize(ahead with { Y = 0f });
        var left = new Vector3(-flat.Z, 0f, flat.X);
        return (eye, Look + left * (ahead.Length() * 0.22f));
    }

    /// <summary>The smallest distance, along the whole ring, from the eye to the side of a building at least as tall as the eye is high.</summary>
    public float NearestBuilding(CityLayout city) => NearestBuilding(TallParts(city));

    private float NearestBuilding(List<BuildingPart> tall)
    {
        float nearest = float.MaxValue;
        for (int i = 0; i < Samples; i++)
        {
            var (eye, _) = At(360f * i / Samples);
            foreach (var part in tall)
            {
                if (part.Top + Clearance < eye.Y) continue;
                var f = part.Footprint;
                float dx = MathF.Max(0f, MathF.Max(f.MinX - eye.X, eye.X - f.MaxX));
                float dz = MathF.Max(0f, MathF.Max(f.MinZ - eye.Z, eye.Z - f.MaxZ));
                nearest = MathF.Min(nearest, MathF.Sqrt(dx * dx + dz * dz));
            }
        }
        return nearest;
    }

    /// <summary>The parts that reach near the lowest eye: only they can stand in the flight's way.</summary>
    private static List<BuildingPart> TallParts(CityLayout city)
    {
        var tall = new List<BuildingPart>();
        foreach (var b in city.Buildings)
            foreach (var part in b.Parts)
                if (part.Top + Clearance >= LowestEye) tall.Add(part);
        return tall;
    }

    private static Vector3? Middle(CityLayout city, DistrictKind kind)
    {
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var b in city.Blocks)
        {
            if (b.Kind != kind) continue;
            sum += b.Kerb.Center;
            n++;
        }
        return n == 0 ? null : sum / n;
    }
}
