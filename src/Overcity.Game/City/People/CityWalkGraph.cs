using System.Numerics;
using Overcity.Engine.Navigation;
using Overcity.Game.Assets.City;
using Overcity.Game.City;
using Overcity.Game.City.Layout;

namespace Overcity.Game.City.People;

/// <summary>
/// The walk graph of a generated city: points down the middle of every walkway (sidewalks, crossings,
/// plazas, park paths, the promenade) about every 12 m, a grid of them over wide places, each linked to
/// its neighbours on the same walkway and to the nearest point of every walkway it touches.
/// </summary>
public static class CityWalkGraph
{
    public const float Spacing = 12f;

    public static WalkGraph Build(CityLayout city)
    {
        var graph = new WalkGraph();
        var areas = city.WalkAreas;
        var firstOf = new int[areas.Count + 1];
        for (int a = 0; a < areas.Count; a++)
        {
            firstOf[a] = graph.Count;
            var area = areas[a];
            var r = area.Rect;
            int nx = Math.Max(1, (int)MathF.Round(r.Width / Spacing));
            int nz = Math.Max(1, (int)MathF.Round(r.Depth / Spacing));
            for (int i = 0; i < nx; i++)
            for (int k = 0; k < nz; k++)
            {
                var p = new Vector3(r.MinX + (i + 0.5f) * r.Width / nx, area.Top, r.MinZ + (k + 0.5f) * r.Depth / nz);
                int id = graph.AddPoint(p);
                if (i > 0) graph.Connect(id, id - nz);
                if (k > 0) graph.Connect(id, id - 1);
            }
        }
        firstOf[areas.Count] = graph.Count;
        // Walkways that touch are joined where they come nearest.
        for (int a = 0; a < areas.Count; a++)
        for (int b = a + 1; b < areas.Count; b++)
        {
            if (!areas[a].Rect.Touches(areas[b].Rect, 0.5f)) continue;
            int bestA = -1, bestB = -1;
            float best = float.PositiveInfinity;
            for (int i = firstOf[a]; i < firstOf[a + 1]; i++)
            for (int k = firstOf[b]; k < firstOf[b + 1]; k++)
            {
                float d = Vector3.DistanceSquared(graph[i], graph[k]);
                if (d < best)
                {
                    best = d;
                    bestA = i;
                    bestB = k;
                }
            }
            if (bestA >= 0) graph.Connect(bestA, bestB);
        }
        return graph;
    }
}
