using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Rendering;

namespace Overcity.Game.City.Layout;

/// <summary>
/// Shows each chunk of the city's merged meshes by its distance from the main camera: in full within
/// <see cref="NearDistance"/> (times the quality's detail bias when that is over one), as plain boxes
/// beyond, and not at all past the draw distance. Until a camera looks, everything stays in full, so a
/// picture taken before the first frame (the minimap's) sees the whole city.
/// </summary>
public sealed class ChunkDetail : Behaviour
{
    /// <summary>Within this many metres of the camera the city looks exactly as built in full.</summary>
    public const float NearDistance = 150f;
    /// <summary>A chunk shown in full stays so until this much further, so a camera on the line does not make it flicker.</summary>
    private const float Hysteresis = 10f;

    private enum Shown : byte { Full, Boxes, Hidden }

    private sealed class Chunk
    {
        public Bounds Box;
        public bool HasBox;
        public Shown State = Shown.Full;
        public readonly List<(GameObject Piece, Bounds Box)> Always = [], Near = [], Far = [];
    }

    private readonly List<Chunk> chunks = [];

    public int ChunkCount => chunks.Count;
    /// <summary>How many chunks are shown in full, as boxes and not at all after the last check.</summary>
    public (int Full, int Boxes, int Hidden) Census
    {
        get
        {
            int full = 0, boxes = 0, hidden = 0;
            foreach (var c in chunks)
            {
                if (c.State == Shown.Full) full++;
                else if (c.State == Shown.Boxes) boxes++;
                else hidden++;
            }
            return (full, boxes, hidden);
        }
    }

    internal int AddChunk()
    {
        chunks.Add(new Chunk());
        return chunks.Count - 1;
    }

    internal void AddPiece(int chunk, GameObject piece, Detail detail, Bounds bounds)
    {
        var c = chunks[chunk];
        c.Box = c.HasBox ? new Bounds(Vector3.Min(c.Box.Min, bounds.Min), Vector3.Max(c.Box.Max, bounds.Max)) : bounds;
        c.HasBox = true;
        (detail switch { Detail.Always => c.Always, Detail.Near => c.Near, _ => c.Far }).Add((piece, bounds));
    }

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        Refresh(camera.Transform.Position, QualitySettings.FarClip(camera.FarClip), RenderSystem.Of(World).Settings.LodBias);
    }

    /// <summary>
    /// Shows every chunk as seen from <paramref name="eye"/> with the given draw distance and detail bias:
    /// the chunk as a whole picks its level by its nearest point, and each of its pieces wholly past the
    /// draw distance (a chunk's glow or shadows may lie further in than its solid part) stays hidden.
    /// </summary>
    public void Refresh(Vector3 eye, float drawDistance, float lodBias)
    {
        float near = NearDistance * MathF.Max(1f, lodBias);
        foreach (var c in chunks)
        {
            if (!c.HasBox) continue;
            float d = DistanceTo(c.Box, eye);
            float keepFull = c.State == Shown.Full ? near + Hysteresis : near;
            var state = d > drawDistance ? Shown.Hidden : d < keepFull ? Shown.Full : Shown.Boxes;
            c.State = state;
            Show(c.Always, state != Shown.Hidden, eye, drawDistance);
            Show(c.Near, state == Shown.Full, eye, drawDistance);
            Show(c.Far, state == Shown.Boxes, eye, drawDistance);
        }
    }

    /// <summary>Every chunk in full, whatever the distance (for a picture of the whole city); the next refresh puts them back.</summary>
    public void ShowAllInFull()
    {
        foreach (var c in chunks)
        {
            c.State = Shown.Full;
            Show(c.Always, true, default, float.PositiveInfinity);
            Show(c.Near, true, default, float.PositiveInfinity);
            Show(c.Far, false, default, float.PositiveInfinity);
        }
    }

    private static void Show(List<(GameObject Piece, Bounds Box)> pieces, bool level, Vector3 eye, float drawDistance)
    {
        foreach (var (piece, box) in pieces)
        {
            bool on = level && DistanceTo(box, eye) <= drawDistance;
            if (piece.ActiveSelf != on) piece.SetActive(on);
        }
    }

    /// <summary>Distance from a point to the nearest point of a box (0 inside).</summary>
    private static float DistanceTo(in Bounds box, Vector3 p) =>
        Vector3.Distance(p, Vector3.Clamp(p, box.Min, box.Max));
}
