/*
 * Turns a finished CityLayout into mesh geometry: ground first, then buildings, props and tree
 * shadows. ChunkedMeshes.At gives the mesh to write to for a position, a surface and a level of
 * detail, and Shapes adds the faces. Steps fixes the order and yields rising progress; Build runs
 * it in one go. Ground and buildings go into both levels, the far one plainer, while props go far
 * only if Landmark accepts them. Lit windows follow from a building's Id, so drawing uses none of
 * the layout's random streams. Flat layers are kept apart by small lifts whose order matters.
 */
using System.Numerics;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Game.City.Layout;

/// <summary>
/// Writes a layout into chunk meshes: streets and their paint, kerbs and sidewalks, lots, buildings with
/// window rows (some lit), shop fronts with awnings and signs, roofs, street furniture and blob shadows.
/// </summary>
internal static class CityDrawing
{
    public const float ChunkSize = 80f;

    public static ChunkedMeshes Build(CityLayout city)
    {
        var meshes = new ChunkedMeshes(city.Land, ChunkSize);
        // Steps is an iterator, so nothing is written until it is enumerated; the empty loop does
        // the work and drops the progress values.
        foreach (var _ in Steps(city, meshes)) { }
        return meshes;
    }

    /// <summary>Writes the city into <paramref name="meshes"/> a piece at a time, yielding between pieces (so a load can spread it over frames).</summary>
    public static IEnumerable<float> Steps(CityLayout city, ChunkedMeshes meshes)
    {
        // The ground is in both levels of a chunk, so a far chunk draws in one call.
        Ground(city, meshes, Detail.Near);
        Ground(city, meshes, Detail.Far);
        yield return 0.25f;
        const int perStep = 120;
        for (int i = 0; i < city.Buildings.Count; i++)
        {
            BuildingShape(meshes, city.Buildings[i]);
            // Progress runs from 0.25 towards 0.8 across the buildings: with 300 of them, the
            // first pause comes at i = 119 and gives 0.25 + 0.55 * 119 / 300, about 0.47. An empty
            // list skips the loop, so the division never meets a zero count.
            if ((i + 1) % perStep == 0) yield return 0.25f + 0.55f * i / city.Buildings.Count;
        }
        yield return 0.8f;
        for (int i = 0; i < city.Props.Count; i++)
        {
            PropShape(meshes, city.Props[i], Detail.Near);
            // A landmark is written twice, once per level, so its shape must come out the same
            // from the same Prop.
            if (Landmark(city.Props[i].Kind)) PropShape(meshes, city.Props[i], Detail.Far);
            if ((i + 1) % 600 == 0) yield return 0.8f + 0.15f * i / city.Props.Count;
        }
        // Only the shadow of a tree is written here, 0.9 of its crown wide. It lies 0.03 above the
        // tree's foot, a little higher than the 0.02 used for furniture shadows.
        foreach (var t in city.Trees) Shapes.Blob(meshes.At(t.Position, Surface.Shadow), t.Position, t.Crown * 0.9f, t.Position.Y + 0.03f);
        yield return 1f;
    }

    // --- ground ----------------------------------------------------------------------------------------

    /// <summary>Streets, sidewalks and lots; the paint on them only near, where it can be made out.</summary>
    private static void Ground(CityLayout city, ChunkedMeshes m, Detail detail)
    {
        foreach (var r in city.Carriageways) Shapes.Flat(m.At(r.Center, Surface.Solid, detail), r, 0f, CityPalette.Asphalt);
        // The level is tested in the loop condition, so the far pass writes no paint at all.
        // MarkingIsYellow runs parallel to Markings and must have an entry for each index.
        for (int i = 0; i < city.Markings.Count && detail == Detail.Near; i++)
        {
            var r = city.Markings[i];
            // The 0.012 lift keeps the paint off the asphalt at height 0; on the same plane the
            // two would flicker.
            Shapes.Flat(m.At(r.Center, Surface.Solid), r, 0.012f, city.MarkingIsYellow[i] ? CityPalette.LaneYellow : CityPalette.LaneWhite);
        }
        foreach (var w in city.WalkAreas)
        {
            // A promenade is a solid block reaching 2.6 below zero, so it shows a quay wall at its
            // edge. Areas of other kinds, such as Plaza, get nothing here; what is seen there is
            // the lot colour laid below.
            if (w.Kind == WalkKind.Promenade)
                Shapes.Block(m.At(w.Rect.Center, Surface.Solid, detail), w.Rect, -2.6f, w.Top, CityPalette.Quay, CityPalette.Promenade);
            else if (w.Kind == WalkKind.ParkPath)
                Shapes.Flat(m.At(w.Rect.Center, Surface.Solid, detail), w.Rect, w.Top, CityPalette.ParkPath);
        }
        foreach (var b in city.Blocks)
        {
            var mb = m.At(b.Kerb.Center, Surface.Solid, detail);
            // The block covers the whole kerb rectangle, lot included, and starts 0.2 under the
            // street so that no gap shows at its foot.
            Shapes.Block(mb, b.Kerb, -0.2f, CityMetrics.SidewalkTop, CityPalette.Kerb, CityPalette.Sidewalk);
            var lotColor = b.Kind switch
            {
                DistrictKind.Residential => CityPalette.Yard,
                DistrictKind.Park => CityPalette.Lawn,
                DistrictKind.Plaza or DistrictKind.Square => CityPalette.PlazaStone,
                DistrictKind.CarPark => CityPalette.CarParkAsphalt,
                DistrictKind.Industrial => CityPalette.Concrete,
                _ => CityPalette.Paving,
            };
            // The layers above the sidewalk rise in order: lot at 0.008, bay lines at 0.014, park
            // paths at 0.02. A lot lifted past 0.02 would hide both of the others.
            Shapes.Flat(m.At(b.Lot.Center, Surface.Solid, detail), b.Lot, CityMetrics.SidewalkTop + 0.008f, lotColor);
            if (b.Kind == DistrictKind.CarPark && detail == Detail.Near) BayLines(m, b);
        }
    }

    /// <summary>
    /// Paints the lines between the bays that CityBuilder.CarPark fills with cars. Both use the
    /// same 2 m inset, the same start in z and the same steps of 16 and 5.2, so they must be
    /// changed together. Lines start at MinX + 0.4 and cars at MinX + 3, which puts each car 2.6
    /// past a line, in the middle of its bay.
    /// </summary>
    private static void BayLines(ChunkedMeshes m, CityBlock b)
    {
        var lot = b.Lot.Inset(2f);
        // From the lot's MinZ, the first row of lines covers 0.5 to 5.5 and the facing row 11.5 to
        // 16.5, which leaves a 6 m aisle. The next pass starts at 19, and its row begins at 16.5,
        // back to back with the last.
        for (float z = lot.MinZ + 3f; z + 2.5f <= lot.MaxZ; z += 16f)
            for (float x = lot.MinX + 0.4f; x <= lot.MaxX - 0.4f; x += 5.2f)
            {
                float y = CityMetrics.SidewalkTop + 0.014f;
                Shapes.Flat(m.At(new Vector3(x, 0, z), Surface.Solid), new GroundRect(x - 0.06f, z - 2.5f, x + 0.06f, z + 2.5f), y, CityPalette.LaneWhite);
                // The facing row is left out when it does not fit. At the limit its lines end 0.5
                // past the inset lot, still inside the 2 m margin.
                if (z + 11f <= lot.MaxZ - 2f)
                    Shapes.Flat(m.At(new Vector3(x, 0, z), Surface.Solid), new GroundRect(x - 0.06f, z + 8.5f, x + 0.06f, z + 13.5f), y, CityPalette.LaneWhite);
            }
    }

    // --- buildings -------------------------------------------------------------------------------------

    private static void BuildingShape(ChunkedMeshes m, Building b)
    {
        // The footprint's centre picks the meshes for the whole building, so one that crosses a
        // chunk border is not split.
        var at = b.Footprint.Center;
        var solid = m.At(at, Surface.Solid);
        var glow = m.At(at, Surface.Glow);
        var facade = CityPalette.Facade(b);
        // Houses take one of four roof colours from the low two bits of Id (Id 6 gives entry 2),
        // so HouseRoofs needs at least four entries.
        var roofColor = b.District == DistrictKind.Residential ? CityPalette.HouseRoofs[b.Id & 3] : CityPalette.Darker(facade, 0.62f);
        // The seed depends on Id alone, so a building lights the same windows each time it is
        // drawn. The uint product is expected to wrap.
        uint seed = (uint)b.Id * 2654435761u;
        for (int k = 0; k < b.Parts.Count; k++)
        {
            var part = b.Parts[k];
            // A crown is the last of several parts and less than 8 high, such as a roof box of 2.2
            // or a tower top of 3 to 7. Without the test for more than one part, a house 6 high
            // would lose its windows and take roof colours.
            bool crown = k == b.Parts.Count - 1 && b.Parts.Count > 1 && part.Top - part.Bottom < 8f;
            var color = crown ? CityPalette.RoofLight : facade;
            Shapes.Block(solid, part.Footprint, part.Bottom, part.Top, color, crown ? CityPalette.Roof : roofColor);
            // The seed goes by reference, so each part carries on the sequence of the one before
            // instead of repeating its pattern.
            if (!crown) Windows(solid, glow, b, part, ref seed);
        }
        var main = b.Parts[0];
        // The negative inset widens the roof by 0.3 on each side for eaves. The rise of 2.5 is the
        // amount CityBuilder.Houses adds to the height of a gabled house.
        if (b.Roof == RoofKind.Gable) Shapes.Gable(solid, main.Footprint.Inset(-0.3f), main.Top, 2.5f, facade, roofColor);
        else if (b.Roof == RoofKind.Sawtooth)
        {
            var f = main.Footprint;
            // One tooth for each full 10 m of width, but at least two: a width of 47 gives four
            // teeth of 11.75 each.
            int teeth = Math.Max(2, (int)(f.Width / 10f));
            for (int t = 0; t < teeth; t++)
            {
                var r = new GroundRect(f.MinX + f.Width * t / teeth, f.MinZ, f.MinX + f.Width * (t + 1) / teeth, f.MaxZ);
                Shapes.Gable(solid, r with { MinZ = f.MinZ, MaxZ = f.MaxZ }, main.Top, 2f, CityPalette.GlassLight, CityPalette.RoofLight);
            }
        }
        if (b.ShopFront) ShopFront(solid, glow, b);
        FarBuilding(m.At(at, Surface.Solid, Detail.Far), b, facade, roofColor);
    }

    /// <summary>
    /// The stand-in seen from afar: the same blocks in the same colours with no windows, shop fronts or
    /// trims, a gable kept as its two slopes and a sawtooth roof as one gable.
    /// </summary>
    private static void FarBuilding(MeshBuilder far, Building b, Color facade, Color roofColor)
    {
        for (int k = 0; k < b.Parts.Count; k++)
        {
            var part = b.Parts[k];
            // This is the same crown test as in BuildingShape. If the two differ, a roof changes
            // colour as the camera moves away.
            bool crown = k == b.Parts.Count - 1 && b.Parts.Count > 1 && part.Top - part.Bottom < 8f;
            Shapes.Block(far, part.Footprint, part.Bottom, part.Top, crown ? CityPalette.RoofLight : facade, crown ? CityPalette.Roof : roofColor);
        }
        var main = b.Parts[0];
        if (b.Roof == RoofKind.Gable) Shapes.Gable(far, main.Footprint.Inset(-0.3f), main.Top, 2.5f, facade, roofColor);
        else if (b.Roof == RoofKind.Sawtooth) Shapes.Gable(far, main.Footprint, main.Top, 2f, CityPalette.GlassLight, CityPalette.RoofLight);
    }

    /// <summary>A row of windows per storey on every face, a few of them lit.</summary>
    private static void Windows(MeshBuilder solid, MeshBuilder glow, Building b, BuildingPart part, ref uint seed)
    {
        // In order: the step from one row to the next, the height of the glass, the wanted width
        // per window and the share of windows lit. The band must stay below the storey or rows
        // overlap.
        var (storey, band, pane, litChance) = b.District switch
        {
            DistrictKind.Downtown => (3.6f, 2.2f, 4.5f, 0.16f),
            DistrictKind.Office => (3.4f, 1.7f, 3.2f, 0.14f),
            DistrictKind.Residential => (3f, 1.3f, 2.6f, 0.22f),
            DistrictKind.Industrial => (6f, 1.2f, 6f, 0.05f),
            _ => (3.4f, 1.6f, 3f, 0.18f),
        };
        // On the ground a shop starts its rows at 4.6, above the shop glass (up to 3) and the
        // awning (up to 3.5). A part standing on another starts 0.9 above its own bottom.
        float start = part.Bottom + (part.Bottom < 1f ? (b.ShopFront ? 4.6f : 1.2f) : 0.9f);
        var f = part.Footprint;
        // The top of a row must stay more than 0.6 below the roof. A downtown podium 10 high gets
        // rows at 1.2 and 4.8; the next, at 8.4, would end at 10.6 and is dropped. A part that is
        // too low gets none.
        for (float y = start; y + band < part.Top - 0.6f; y += storey)
        {
            for (int face = 0; face < 4; face++)
            {
                var (a, dir, length, outward) = face switch
                {
                    0 => (new Vector3(f.MinX, 0, f.MinZ), Vector3.UnitX, f.Width, -Vector3.UnitZ),
                    1 => (new Vector3(f.MinX, 0, f.MaxZ), Vector3.UnitX, f.Width, Vector3.UnitZ),
                    2 => (new Vector3(f.MinX, 0, f.MinZ), Vector3.UnitZ, f.Depth, -Vector3.UnitX),
                    _ => (new Vector3(f.MaxX, 0, f.MinZ), Vector3.UnitZ, f.Depth, Vector3.UnitX),
                };
                // Whole panes are fitted and then stretched to fill the wall: 20 m at a wanted 3
                // gives 6 cells of 3.33, each with 2.33 of glass. A narrow wall still gets one.
                int panes = Math.Max(1, (int)(length / pane));
                float cell = length / panes;
                float w = cell * 0.7f;
                for (int p = 0; p < panes; p++)
                {
                    // The sequence moves on once per window, lit or not, so changing the order of
                    // rows, faces or panes changes which windows are lit.
                    seed = seed * 1664525u + 1013904223u;
                    // The low bits of such a generator repeat in short cycles, so the lowest eight
                    // are dropped. A chance of 0.16 lights remainders 0 to 159 out of 1000.
                    bool lit = (seed >> 8) % 1000 < litChance * 1000;
                    var c = a + dir * (cell * (p + 0.5f)) + outward * 0.06f;
                    var p0 = c - dir * (w * 0.5f) + Vector3.UnitY * y;
                    var p1 = c + dir * (w * 0.5f) + Vector3.UnitY * y;
                    var target = lit ? glow : solid;
                    var tone = lit ? CityPalette.LitWindow : (((seed >> 20) & 3) == 0 ? CityPalette.GlassLight : CityPalette.Glass);
                    // Opposite walls run p0 to p1 in the same direction, so the corner order alone
                    // cannot tell which side is out; outward does.
                    Shapes.Face(target, p0, p1, p1 + Vector3.UnitY * band, p0 + Vector3.UnitY * band, tone, outward);
                }
            }
        }
    }

    private static void ShopFront(MeshBuilder solid, MeshBuilder glow, Building b)
    {
        var f = b.Footprint;
        var n = b.Front;
        // Swapping the absolute parts of the front gives the wall's direction: a front of (0, 0,
        // -1) gives (1, 0, 0). This relies on Front being a unit vector along X or Z.
        var along = new Vector3(MathF.Abs(n.Z), 0f, MathF.Abs(n.X));
        float reach = MathF.Abs(n.X) > 0.5f ? f.Width * 0.5f : f.Depth * 0.5f;
        float width = MathF.Abs(n.X) > 0.5f ? f.Depth : f.Width;
        // The glass stands 0.07 out from the wall, just past the 0.06 of ordinary windows.
        var face = f.Center + n * (reach + 0.07f);
        var half = along * (width * 0.5f - 0.8f);
        // The shop window: bright glass over most of the ground floor.
        Shapes.Face(glow, face - half + Vector3.UnitY * 0.5f, face + half + Vector3.UnitY * 0.5f, face + half + Vector3.UnitY * 3f, face - half + Vector3.UnitY * 3f, CityPalette.ShopGlass, n);
        // The sign text alone picks the neon treatment, so these words must match CasinoSign and
        // CinemaSign in CityBuilder.
        bool casino = b.Sign == "CASINO", cinema = b.Sign == "CINEMA";
        var neon = casino ? CityPalette.Neon[0] : cinema ? CityPalette.Neon[2] : CityPalette.Neon[b.Id % CityPalette.Neon.Length];
        // An awning over the sidewalk, sloping down and out.
        var awning = CityPalette.Awnings[b.Id % CityPalette.Awnings.Length];
        var top0 = face + Vector3.UnitY * 3.5f;
        var out1 = face + n * 1.9f + Vector3.UnitY * 3f;
        Shapes.Face(solid, top0 - half, top0 + half, out1 + half, out1 - half, awning, n + Vector3.UnitY);
        Shapes.Face(solid, out1 - half, out1 + half, out1 + half - Vector3.UnitY * 0.35f, out1 - half - Vector3.UnitY * 0.35f, CityPalette.Darker(awning, 0.8f), n);
        // The sign above: a glowing board, big and framed in neon for the casino and the cinemas.
        float signHeight = casino || cinema ? 3.2f : 1.1f;
        // The board keeps 2 m free at each end of the wall but has an upper limit: a shop 20 wide
        // gets a half width of 4, one 10.8 wide gets 3.4.
        var signHalf = along * MathF.Min(width * 0.5f - 2f, casino || cinema ? 12f : 4f);
        var s0 = face + n * 0.1f + Vector3.UnitY * 4f;
        Shapes.Face(glow, s0 - signHalf, s0 + signHalf, s0 + signHalf + Vector3.UnitY * signHeight, s0 - signHalf + Vector3.UnitY * signHeight, neon, n);
        if (casino || cinema)
        {
            // Neon strips up the corners of the front and along its top.
            float h = b.Parts[0].Top;
            // The strips reach the top of the first part only, since the casino's upper part is
            // set back behind the front. Each is 0.5 wide and ends 0.05 short of the corner.
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var c = face + n * 0.12f + along * side * (width * 0.5f - 0.3f);
                Shapes.Face(glow, c - along * 0.25f + Vector3.UnitY * 0.4f, c + along * 0.25f + Vector3.UnitY * 0.4f, c + along * 0.25f + Vector3.UnitY * h, c - along * 0.25f + Vector3.UnitY * h, CityPalette.Neon[1], n);
            }
            var t = face + n * 0.12f + Vector3.UnitY * (h - 0.6f);
            var full = along * (width * 0.5f - 0.3f);
            Shapes.Face(glow, t - full, t + full, t + full + Vector3.UnitY * 0.5f, t - full + Vector3.UnitY * 0.5f, neon, n);
        }
    }

    // --- furniture -------------------------------------------------------------------------------------

    /// <summary>Furniture big enough to see across the city stays at every distance; the rest is drawn only near.</summary>
    private static bool Landmark(PropKind kind) => kind is PropKind.Crane or PropKind.Billboard or PropKind.Container or PropKind.Fountain or PropKind.Pond;

    private static void PropShape(ChunkedMeshes m, Prop p, Detail detail)
    {
        var solid = m.At(p.Position, Surface.Solid, detail);
        var glow = m.At(p.Position, Surface.Glow, detail);
        // Far off a blob shadow cannot be made out: written aside and dropped.
        var shadow = detail == Detail.Near ? m.At(p.Position, Surface.Shadow) : new MeshBuilder();
        var at = p.Position;
        var turn = Rotation.Euler(0f, p.Yaw, 0f);
        // Places an offset given in the prop's own axes: it is turned by Yaw and then moved to the
        // prop. Box receives Yaw as well, so a piece turns together with its offset. A box's
        // position is the middle of its underside, as the bench shows with legs 0.42 tall under a
        // seat at 0.42.
        Vector3 Local(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), turn);
        float ground = at.Y + 0.02f;
        switch (p.Kind)
        {
            case PropKind.Lamp:
                Shapes.Box(solid, at, new Vector3(0.16f, 5.2f, 0.16f), p.Yaw, CityPalette.Metal);
                Shapes.Box(solid, Local(0f, 5.1f, 0.6f), new Vector3(0.12f, 0.12f, 1.3f), p.Yaw, CityPalette.Metal);
                Shapes.Box(glow, Local(0f, 4.85f, 1.1f), new Vector3(0.45f, 0.25f, 0.6f), p.Yaw, CityPalette.LampGlow);
                Shapes.Blob(shadow, at, 0.6f, ground);
                break;
            case PropKind.TrafficLight:
                Shapes.Box(solid, at, new Vector3(0.18f, 3.6f, 0.18f), p.Yaw, CityPalette.Metal);
                Shapes.Box(solid, Local(0f, 2.5f, 0f), new Vector3(0.4f, 1.15f, 0.35f), p.Yaw, CityPalette.Metal);
                // Red is drawn at full strength, amber and green darkened, so the light reads as
                // red. The lenses stand about 0.025 out from the housing, which is 0.35 deep.
                Shapes.Box(glow, Local(0f, 3.28f, 0.18f), new Vector3(0.22f, 0.22f, 0.04f), p.Yaw, CityPalette.Red);
                Shapes.Box(glow, Local(0f, 2.96f, 0.18f), new Vector3(0.22f, 0.22f, 0.04f), p.Yaw, CityPalette.Darker(CityPalette.Amber, 0.45f));
                Shapes.Box(glow, Local(0f, 2.64f, 0.18f), new Vector3(0.22f, 0.22f, 0.04f), p.Yaw, CityPalette.Darker(CityPalette.Green, 0.4f));
                Shapes.Blob(shadow, at, 0.5f, ground);
                break;
            case PropKind.Bench:
                Shapes.Box(solid, Local(0f, 0.42f, 0f), new Vector3(1.8f, 0.08f, 0.5f), p.Yaw, CityPalette.Wood);
                Shapes.Box(solid, Local(0f, 0.55f, -0.22f), new Vector3(1.8f, 0.4f, 0.07f), p.Yaw, CityPalette.Wood);
                Shapes.Box(solid, Local(-0.75f, 0f, 0f), new Vector3(0.08f, 0.42f, 0.45f), p.Yaw, CityPalette.Metal);
                Shapes.Box(solid, Local(0.75f, 0f, 0f), new Vector3(0.08f, 0.42f, 0.45f), p.Yaw, CityPalette.Metal);
                Shapes.Blob(shadow, at, 1.1f, ground);
                break;
            case PropKind.Bin:
                Shapes.Prism(solid, at, 0.3f, at.Y, at.Y + 0.9f, 6, CityPalette.Hedge, CityPalette.Metal);
                break;
            case PropKind.Hydrant:
                Shapes.Prism(solid, at, 0.15f, at.Y, at.Y + 0.7f, 6, CityPalette.Hydrant, CityPalette.Hydrant);
                break;
            case PropKind.BusStop:
                Shapes.Box(solid, Local(0f, 2.5f, 0f), new Vector3(4f, 0.12f, 1.6f), p.Yaw, CityPalette.Metal);
                Shapes.Box(solid, Local(0f, 0f, -0.7f), new Vector3(4f, 2.5f, 0.06f), p.Yaw, CityPalette.ShopGlass);
                Shapes.Box(solid, Local(-1.95f, 0f, 0f), new Vector3(0.1f, 2.5f, 1.4f), p.Yaw, CityPalette.Metal);
                Shapes.Box(solid, Local(0f, 0.45f, -0.45f), new Vector3(2.6f, 0.07f, 0.4f), p.Yaw, CityPalette.Wood);
                // The glowing panel closes the end that has no metal side wall; the shelter stays
                // open towards local +Z.
                Shapes.Box(glow, Local(1.95f, 1.2f, 0f), new Vector3(0.08f, 1.3f, 0.9f), p.Yaw, CityPalette.Neon[1]);
                Shapes.Blob(shadow, at, 2.4f, ground);
                break;
            case PropKind.Billboard:
                Shapes.Box(solid, Local(-1.8f, 0f, 0f), new Vector3(0.2f, 5f, 0.2f), p.Yaw, CityPalette.Metal);
                Shapes.Box(solid, Local(1.8f, 0f, 0f), new Vector3(0.2f, 5f, 0.2f), p.Yaw, CityPalette.Metal);
                // The colour comes from the position, so the near and far copies of a billboard
                // agree without storing it.
                Shapes.Box(glow, Local(0f, 3.2f, 0f), new Vector3(4.6f, 2.4f, 0.2f), p.Yaw, CityPalette.Neon[(int)MathF.Abs(at.X + at.Z) % CityPalette.Neon.Length]);
                break;
            case PropKind.Hedge:
                // Yaw is ignored here: the hedge is laid along the axes, and its Size must already
                // hold the extents in X and Z.
                Shapes.Block(solid, GroundRect.FromCenter(at.X, at.Z, p.Size.X, p.Size.Z), at.Y, at.Y + p.Size.Y, CityPalette.Hedge, CityPalette.Darker(CityPalette.Hedge, 1.15f));
                break;
            case PropKind.Container:
                Shapes.Box(solid, at, p.Size, p.Yaw, CityPalette.Containers[(int)MathF.Abs(at.X * 3 + at.Z) % CityPalette.Containers.Length]);
                Shapes.Blob(shadow, at, 3.6f, ground, 0.3f);
                break;
            case PropKind.Crane:
                float h = p.Size.Y;
                Shapes.Box(solid, at, new Vector3(2f, h, 2f), p.Yaw, CityPalette.CraneYellow);
                // The arm is 30 long around an offset of 8, so it reaches from -7 to 23. The
                // counterweight hangs at the short end, from -10 to -6, with its top level with
                // the arm's.
                Shapes.Box(solid, Local(0f, h, 8f), new Vector3(1.4f, 1.4f, 30f), p.Yaw, CityPalette.CraneYellow);
                Shapes.Box(solid, Local(0f, h - 1.6f, -8f), new Vector3(2.4f, 3f, 4f), p.Yaw, CityPalette.Metal);
                Shapes.Box(glow, Local(0f, h + 1.4f, 0f), new Vector3(0.5f, 0.5f, 0.5f), p.Yaw, CityPalette.Red);
                break;
            case PropKind.Fountain:
                // Everything scales from Size.X: 12 gives a basin of radius 6, a column of 1.08
                // and a cap of 2.1. The heights stay fixed.
                float r = p.Size.X * 0.5f;
                Shapes.Prism(solid, at, r, at.Y, at.Y + 0.6f, 12, CityPalette.Stone, CityPalette.FountainWater);
                Shapes.Prism(solid, at, r * 0.18f, at.Y, at.Y + 2.2f, 8, CityPalette.Stone, CityPalette.Stone);
                Shapes.Prism(glow, at, r * 0.35f, at.Y + 2.2f, at.Y + 2.5f, 8, CityPalette.FountainWater, CityPalette.FountainWater);
                break;
            case PropKind.Pond:
                Shapes.Prism(solid, at, p.Size.X * 0.5f + 0.6f, at.Y - 0.1f, at.Y + 0.12f, 14, CityPalette.Stone, CityPalette.Stone);
                // The water ends 0.02 above the stone, which is one solid disc 0.6 wider; any
                // lower and the stone would cover it.
                Shapes.Prism(solid, at, p.Size.X * 0.5f, at.Y, at.Y + 0.14f, 14, CityPalette.PondWater, CityPalette.PondWater);
                break;
        }
    }
}
