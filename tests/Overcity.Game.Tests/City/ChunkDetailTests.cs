using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Rendering;
using Overcity.Game.City.Layout;

namespace Overcity.Game.Tests.City;

public class ChunkDetailTests
{
    /// <summary>The nearest distance from a point to a box (0 inside).</summary>
    private static float Distance(Bounds b, Vector3 p) => Vector3.Distance(p, Vector3.Clamp(p, b.Min, b.Max));

    [Theory]
    [InlineData(320f, 1f)]  // the middle level: full detail to 150 m, boxes to 320 m
    [InlineData(160f, 0.5f)] // the lowest: a bias under one never brings the boxes nearer than 150 m
    [InlineData(600f, 2f)]  // the highest: full detail to 300 m
    public void The_city_is_drawn_in_full_near_the_eye_as_boxes_further_off_and_not_at_all_past_the_draw_distance(float drawDistance, float bias)
    {
        using var world = new World(1);
        var layout = CityGenerator.Generate(CityGenerator.DefaultSeed);
        var meshes = CityDrawing.Build(layout);
        var root = new GameObject(world, "City Meshes");
        var detail = root.AddComponent(new ChunkDetail());
        for (int cx = 0; cx < meshes.Columns; cx++)
            for (int cz = 0; cz < meshes.Rows; cz++) meshes.EmitChunk(cx, cz, root.Transform, detail);
        var pieces = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // Before any eye looks, everything is in full and no stand-in shows (the minimap's picture sees it all).
        Assert.All(pieces, r => Assert.Equal(!r.GameObject.Name.Contains(" Far"), r.GameObject.ActiveSelf));

        var eye = new Vector3(-3f, 1.7f, -60f);
        detail.Refresh(eye, drawDistance, bias);
        float near = ChunkDetail.NearDistance * MathF.Max(1f, bias);
        var (full, boxes, hidden) = detail.Census;
        Assert.Equal(detail.ChunkCount, full + boxes + hidden);
        Assert.True(full > 0 && (drawDistance < near + CityDrawing.ChunkSize || boxes > 0), $"{full} full, {boxes} boxes, {hidden} hidden");
        foreach (var r in pieces)
        {
            bool far = r.GameObject.Name.Contains(" Far");
            float d = Distance(r.Mesh!.Bounds, eye);
            // Geometry within reach of full detail always shows as built; a stand-in never shows there.
            if (d < ChunkDetail.NearDistance && !far) Assert.True(r.GameObject.ActiveSelf, $"{r.GameObject.Name} at {d:0} m is hidden");
            if (d < ChunkDetail.NearDistance && far) Assert.False(r.GameObject.ActiveSelf, $"{r.GameObject.Name} at {d:0} m shows its boxes");
            if (d > drawDistance) Assert.False(r.GameObject.ActiveSelf, $"{r.GameObject.Name} at {d:0} m is past the draw distance");
        }
        // The stand-ins are far cheaper than what they stand for.
        int Vertices(bool far) => pieces.Where(r => r.GameObject.Name.Contains(" Far") == far).Sum(r => r.Mesh!.VertexCount);
        Assert.True(Vertices(far: true) * 4 < Vertices(far: false), $"{Vertices(true)} stand-in vertices for {Vertices(false)}");
    }
}
