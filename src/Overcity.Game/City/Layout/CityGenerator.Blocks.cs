/*
 * Decides what stands in each block and adds it to the builder's shared lists of buildings, props,
 * trees, walk areas, markers and parked spots. FillBlocks sends each block to one method by its
 * Kind, so the block list must be complete first. Strips cuts a lot into street-facing strips and
 * Parcels cuts those into plots, on which Perimeter and Houses build. Buildings are stored through
 * AddBuilding, which numbers them. Random values come in sequence from buildingRandom and
 * propRandom, so adding, dropping or moving a draw changes what follows from that stream.
 */
using System.Numerics;

namespace Overcity.Game.City.Layout;

// What stands inside each block: towers with setbacks downtown, office slabs, shops with fronts on the
// street, houses with yards, warehouses and containers by the water, the plaza with the casino and a
// cinema, the residential square, car parks and the park with its paths, pond and trees.
internal sealed partial class CityBuilder
{
    /// <summary>
    /// Perimeter picks from these at random. CityDrawing gives the casino and cinema texts a neon
    /// front, so neither belongs in this list.
    /// </summary>
    private static readonly string[] ShopSigns = ["QUIKMART", "NOVA", "PIXEL", "BELLA", "FRESH", "ZIPPO", "LUMEN", "ORBIT", "MANGO", "VOLT", "KAPPA", "SUNNY"];
    /// <summary>
    /// CityDrawing compares a building's sign with the same words to choose the big neon board, so
    /// a change here needs one there.
    /// </summary>
    internal const string CasinoSign = "CASINO", CinemaSign = "CINEMA";

    /// <summary>
    /// Null until Plaza has run; a second plaza block would replace both.
    /// </summary>
    private Building? casino, plazaCinema;
    private CityBlock? plazaBlock, squareBlock, parkBlock;
    private readonly List<CityBlock> carParkBlocks = [];
    /// <summary>
    /// The open part of the plaza lot, south of the two buildings. It holds a real area only after
    /// Plaza has run.
    /// </summary>
    private GroundRect plazaSquare;

    private void FillBlocks()
    {
        // The order of the blocks decides building numbers and which random values each block
        // gets. A kind without a case adds nothing.
        foreach (var b in blocks)
        {
            switch (b.Kind)
            {
                case DistrictKind.Downtown: Towers(b); break;
                case DistrictKind.Office: Perimeter(b, depth: 22f, minWidth: 20f, maxWidth: 30f, minHeight: 22f, maxHeight: 58f); break;
                case DistrictKind.Shopping: Perimeter(b, depth: 18f, minWidth: 12f, maxWidth: 20f, minHeight: 9f, maxHeight: 19f); break;
                case DistrictKind.Residential: Houses(b); break;
                case DistrictKind.Industrial: Warehouses(b); break;
                case DistrictKind.Plaza: Plaza(b); break;
                case DistrictKind.Square: Square(b); break;
                case DistrictKind.CarPark: CarPark(b); break;
                case DistrictKind.Park: Park(b); break;
            }
        }
    }

    /// <summary>
    /// Stores a building with a height that covers its parts: the casino asks for 16, but its upper
    /// part ends at 18, so 18 is kept. Callers add the rise of a gable or sawtooth roof themselves,
    /// because the parts hold only walls. The limit applies to the stored height; the parts keep
    /// the tops they came with.
    /// </summary>
    private Building AddBuilding(CityBlock b, GroundRect foot, float height, Vector3 front, List<BuildingPart> parts, RoofKind roof, bool shop, string sign)
    {
        height = MathF.Min(height, CityMetrics.TallestBuilding);
        foreach (var p in parts) height = MathF.Max(height, p.Top);
        // The count before adding becomes the Id, so a building's Id is also its index in the
        // list. Removing or reordering entries would break that.
        var building = new Building(buildings.Count, b.Id, b.Kind, foot, MathF.Min(height, CityMetrics.TallestBuilding), front, parts, roof,
            buildingRandom.Range(0, 8), shop, sign);
        buildings.Add(building);
        return building;
    }

    // --- downtown ----------------------------------------------------------------------------------------

    private void Towers(CityBlock b)
    {
        var lot = b.Lot;
        bool central = Distance(b.Column, b.Row) == 0;
        // One tall slab over the whole lot, or four towers in its quarters.
        bool single = buildingRandom.Chance(0.3f);
        int split = single ? 1 : 2;
        for (int qx = 0; qx < split; qx++)
            for (int qz = 0; qz < split; qz++)
            {
                // A lot of 60 by 60 split in four gives quarters of 30, and the 2.5 inset leaves
                // footprints of 25 with 5 m between them. A single slab keeps 6 m free all round.
                float w = lot.Width / split, d = lot.Depth / split;
                var quarter = new GroundRect(lot.MinX + qx * w, lot.MinZ + qz * d, lot.MinX + (qx + 1) * w, lot.MinZ + (qz + 1) * d);
                var foot = quarter.Inset(single ? 6f : 2.5f);
                float height = central ? buildingRandom.Range(110f, 188f) : buildingRandom.Range(60f, 135f);
                // About a third of the outer towers are cut to 55 percent, for a lowest height of
                // 33. A central block skips the draw altogether, since the first test fails.
                if (!central && buildingRandom.Chance(0.3f)) height *= 0.55f;
                var parts = new List<BuildingPart>();
                float podium = buildingRandom.Range(9f, 14f);
                parts.Add(new BuildingPart(foot, 0f, podium));
                float inset1 = buildingRandom.Range(1.5f, 3.5f);
                // The setback starts at 55 to 80 percent of the height. Even the lowest tower
                // gives 33 * 0.55, about 18, which is above the highest podium of 14, so the parts
                // stay in order.
                float mid = height * buildingRandom.Range(0.55f, 0.8f);
                parts.Add(new BuildingPart(foot.Inset(inset1), podium, mid));
                // Measured from the footprint, both insets together take 3.5 to 8.5 off each side,
                // so a footprint of 25 keeps an upper part of at least 8.
                var upper = foot.Inset(inset1 + buildingRandom.Range(2f, 5f));
                parts.Add(new BuildingPart(upper, mid, height));
                // A crown: a plant room or a spire box on the roof.
                var crown = GroundRect.FromCenter(upper.Center.X, upper.Center.Z, upper.Width * 0.4f, upper.Depth * 0.4f);
                // At 3 to 7 high the crown stays under the 8 that CityDrawing tests for, so it
                // gets roof colours and no windows.
                parts.Add(new BuildingPart(crown, height, MathF.Min(height + buildingRandom.Range(3f, 7f), CityMetrics.TallestBuilding)));
                // Western towers face west and eastern ones east; a single slab counts as western.
                var front = qx == 0 ? -Vector3.UnitX : Vector3.UnitX;
                AddBuilding(b, foot, height, front, parts, RoofKind.Flat, false, "");
            }
    }

    // --- streets of offices and shops ----------------------------------------------------------------------

    /// <summary>Buildings side by side along the four sides of the lot, fronts to the street, a courtyard inside.</summary>
    private void Perimeter(CityBlock b, float depth, float minWidth, float maxWidth, float minHeight, float maxHeight)
    {
        bool shops = b.Kind == DistrictKind.Shopping;
        foreach (var (strip, front, alongX) in Strips(b.Lot, depth))
        {
            foreach (var parcel in Parcels(strip, alongX, minWidth, maxWidth))
            {
                // Taking 0.6 off both ends leaves 1.2 m between neighbours, so a plot 12 wide
                // carries a wall of 10.8.
                var foot = alongX ? new GroundRect(parcel.MinX + 0.6f, parcel.MinZ, parcel.MaxX - 0.6f, parcel.MaxZ)
                                  : new GroundRect(parcel.MinX, parcel.MinZ + 0.6f, parcel.MaxX, parcel.MaxZ - 0.6f);
                float h = buildingRandom.Range(minHeight, maxHeight);
                var parts = new List<BuildingPart> { new(foot, 0f, h) };
                // Shops never step back, and for them the chance is not even drawn.
                if (!shops && buildingRandom.Chance(0.5f))
                {
                    // The top floors step back from the street.
                    var back = Shrink(foot, front, buildingRandom.Range(3f, 6f));
                    float extra = buildingRandom.Range(6f, 14f);
                    parts.Add(new BuildingPart(back, h, h + extra));
                    // Raising h puts the roof box, and the height handed on, on top of the upper
                    // floors instead of inside them.
                    h += extra;
                }
                // The box is at most 4.8 a side and centred on the full footprint. With the full
                // office depth of 22 it begins 8.6 behind the front, clear of a step back of up to
                // 6.
                var roofBox = GroundRect.FromCenter(foot.Center.X, foot.Center.Z, MathF.Min(foot.Width, 8f) * 0.6f, MathF.Min(foot.Depth, 8f) * 0.6f);
                parts.Add(new BuildingPart(roofBox, h, h + 2.2f));
                string sign = shops ? ShopSigns[buildingRandom.Range(0, ShopSigns.Length)] : "";
                AddBuilding(b, foot, h, front, parts, RoofKind.Flat, shops, sign);
            }
        }
    }

    /// <summary>The four frontage strips of a lot: south and north run the full width, west and east fill between.</summary>
    private static IEnumerable<(GroundRect strip, Vector3 front, bool alongX)> Strips(GroundRect lot, float depth)
    {
        // The depth is limited so that at least 2 m stay free between the south and north strips:
        // a lot 40 deep cuts 22 down to 19. The side strips are limited in the same way by the
        // width.
        depth = MathF.Min(depth, lot.Depth * 0.5f - 1f);
        float sideDepth = MathF.Min(depth, lot.Width * 0.5f - 1f);
        yield return (new GroundRect(lot.MinX, lot.MinZ, lot.MaxX, lot.MinZ + depth), -Vector3.UnitZ, true);
        yield return (new GroundRect(lot.MinX, lot.MaxZ - depth, lot.MaxX, lot.MaxZ), Vector3.UnitZ, true);
        // The side strips are left out unless more than 12 m remain between the other two. A lot
        // 60 deep with strips of 22 has 16 left, which gives side strips 14 long after the 1 m gap
        // at each end.
        if (lot.Depth - 2 * depth > 12f)
        {
            yield return (new GroundRect(lot.MinX, lot.MinZ + depth + 1f, lot.MinX + sideDepth, lot.MaxZ - depth - 1f), -Vector3.UnitX, false);
            yield return (new GroundRect(lot.MaxX - sideDepth, lot.MinZ + depth + 1f, lot.MaxX, lot.MaxZ - depth - 1f), Vector3.UnitX, false);
        }
    }

    /// <summary>Cuts a strip into parcels of random frontage; the last takes what is left.</summary>
    private List<GroundRect> Parcels(GroundRect strip, bool alongX, float minWidth, float maxWidth)
    {
        var list = new List<GroundRect>();
        float start = alongX ? strip.MinX : strip.MinZ;
        float end = alongX ? strip.MaxX : strip.MaxZ;
        float at = start;
        // A strip shorter than minWidth gives no parcels: 14 m is too short for offices, which
        // need 20. The minimum must be above zero, or the loop would go on adding empty parcels at
        // the end.
        while (end - at >= minWidth)
        {
            float w = buildingRandom.Range(minWidth, maxWidth);
            // The parcel takes the whole rest when what remains would be too short for another,
            // and also when the drawn width overshoots. With 25 left and limits of 20 and 30, a
            // draw of 22 or 28 both end as 25. The last parcel can therefore be wider than
            // maxWidth.
            if (end - (at + w) < minWidth) w = end - at;
            list.Add(alongX ? new GroundRect(at, strip.MinZ, at + w, strip.MaxZ) : new GroundRect(strip.MinX, at, strip.MaxX, at + w));
            at += w;
        }
        return list;
    }

    /// <summary>The footprint cut back from its front by <paramref name="by"/> metres.</summary>
    private static GroundRect Shrink(GroundRect r, Vector3 front, float by) =>
        front.X > 0.5f ? r with { MaxX = r.MaxX - by } :
        front.X < -0.5f ? r with { MinX = r.MinX + by } :
        front.Z > 0.5f ? r with { MaxZ = r.MaxZ - by } :
        r with { MinZ = r.MinZ + by };

    // --- houses ------------------------------------------------------------------------------------------

    private void Houses(CityBlock b)
    {
        foreach (var (strip, front, alongX) in Strips(b.Lot, 26f))
        {
            foreach (var parcel in Parcels(strip, alongX, 13f, 18f))
            {
                // A front garden of 3 m, the house, a back yard with a tree and a hedge at the back.
                var withGap = alongX ? parcel with { MinX = parcel.MinX + 1.5f, MaxX = parcel.MaxX - 1.5f } : parcel with { MinZ = parcel.MinZ + 1.5f, MaxZ = parcel.MaxZ - 1.5f };
                // Distances count back from the street: on a strip 26 deep, a house 10 deep stands
                // at 3 to 13, the yard at 14 to 25.2 and the hedge at 25.2 to 25.9.
                float houseDepth = buildingRandom.Range(9f, 12f);
                var foot = Band(withGap, front, 3f, 3f + houseDepth);
                float h = buildingRandom.Range(5.5f, 10f);
                var roof = buildingRandom.Chance(0.65f) ? RoofKind.Gable : RoofKind.Flat;
                var parts = new List<BuildingPart> { new(foot, 0f, h) };
                // The gable's rise is added here because the only part ends at the eaves.
                AddBuilding(b, foot, h + (roof == RoofKind.Gable ? 2.5f : 0f), front, parts, roof, false, "");
                var yard = Band(parcel, front, 4f + houseDepth, Thickness(parcel, front) - 0.8f);
                // On a shallow strip the yard can shrink to nothing; the size test comes first, so
                // no tree is planted and no chance is drawn.
                if (yard.Width > 3f && yard.Depth > 3f && buildingRandom.Chance(0.7f))
                    trees.Add(Tree(yard.Center + Vector3.UnitY * CityMetrics.SidewalkTop, 0.9f));
                var hedge = Band(parcel, front, Thickness(parcel, front) - 0.8f, Thickness(parcel, front) - 0.1f);
                // The hedge's extents are already in world axes, so Yaw stays 0 for hedges on any
                // side.
                props.Add(new Prop(PropKind.Hedge, hedge.Center + Vector3.UnitY * CityMetrics.SidewalkTop, 0f, new Vector3(hedge.Width, 1.1f, hedge.Depth)));
            }
        }
    }

    /// <summary>
    /// The extent from front to back; it needs a front along X or Z.
    /// </summary>
    private static float Thickness(GroundRect r, Vector3 front) => MathF.Abs(front.X) > 0.5f ? r.Width : r.Depth;

    /// <summary>The part of a parcel from <paramref name="near"/> to <paramref name="far"/> metres behind its front.</summary>
    private static GroundRect Band(GroundRect r, Vector3 front, float near, float far) =>
        front.X > 0.5f ? r with { MinX = r.MaxX - far, MaxX = r.MaxX - near } :
        front.X < -0.5f ? r with { MinX = r.MinX + near, MaxX = r.MinX + far } :
        front.Z > 0.5f ? r with { MinZ = r.MaxZ - far, MaxZ = r.MaxZ - near } :
        r with { MinZ = r.MinZ + near, MaxZ = r.MinZ + far };

    // --- the waterfront belt -------------------------------------------------------------------------------

    private void Warehouses(CityBlock b)
    {
        var lot = b.Lot;
        // The lot is halved across its longer side; a square one counts as wide.
        bool wide = lot.Width >= lot.Depth;
        for (int k = 0; k < 2; k++)
        {
            var half = wide ? new GroundRect(lot.MinX + k * lot.Width / 2, lot.MinZ, lot.MinX + (k + 1) * lot.Width / 2, lot.MaxZ)
                            : new GroundRect(lot.MinX, lot.MinZ + k * lot.Depth / 2, lot.MaxX, lot.MinZ + (k + 1) * lot.Depth / 2);
            var foot = half.Inset(4f);
            // The yard is taken from the back: 10 m here on top of the 4 m inset. Containers stand
            // 5 m behind the wall, inside that space.
            foot = wide ? foot with { MaxZ = foot.MaxZ - 10f } : foot with { MaxX = foot.MaxX - 10f };
            float h = buildingRandom.Range(9f, 15f);
            var front = wide ? -Vector3.UnitZ : -Vector3.UnitX;
            // The extra 2 is the rise of the saw teeth, which CityDrawing adds above the part.
            AddBuilding(b, foot, h + 2f, front, [new BuildingPart(foot, 0f, h)], RoofKind.Sawtooth, false, "");
            // A row of containers in the yard behind.
            for (int c = 0; c < 4; c++)
            {
                // Containers are 6 long and stand 6.5 apart, leaving half a metre between them.
                // The yaw of 90 on a wide lot turns their length along the row, which runs in X
                // there.
                var at = wide ? new Vector3(foot.MinX + 4f + c * 6.5f, CityMetrics.SidewalkTop, foot.MaxZ + 5f) : new Vector3(foot.MaxX + 5f, CityMetrics.SidewalkTop, foot.MinZ + 4f + c * 6.5f);
                int stack = buildingRandom.Range(1, 3);
                // A stack is one prop with a multiple of 2.6 as its height, so it gets a single
                // colour.
                props.Add(new Prop(PropKind.Container, at, wide ? 90f : 0f, new Vector3(2.4f, 2.6f * stack, 6f)));
            }
        }
        // The lot's centre falls in the 8 m gap left by the two 4 m insets, so the mast stands
        // between the halls. Its height is the only part of Size that the drawing reads.
        if (buildingRandom.Chance(0.6f))
            props.Add(new Prop(PropKind.Crane, lot.Center + new Vector3(0f, CityMetrics.SidewalkTop, 0f), buildingRandom.Range(0f, 360f), new Vector3(1f, buildingRandom.Range(34f, 46f), 1f)));
    }

    // --- open ground ---------------------------------------------------------------------------------------

    private void Plaza(CityBlock b)
    {
        plazaBlock = b;
        var lot = b.Lot;
        // The casino and a cinema along the north side, facing the square.
        const float band = 22f;
        float midX = lot.Center.X;
        // The casino takes the western half and the cinema the eastern. Each keeps 2 m from the
        // middle, leaving a passage 4 m wide, and both stop 1 m short of the northern edge.
        var casinoFoot = new GroundRect(lot.MinX + 2f, lot.MaxZ - band, midX - 2f, lot.MaxZ - 1f);
        var cinemaFoot = new GroundRect(midX + 2f, lot.MaxZ - band, lot.MaxX - 2f, lot.MaxZ - 1f);
        casino = AddBuilding(b, casinoFoot, 16f, -Vector3.UnitZ, [new(casinoFoot, 0f, 14f), new(casinoFoot.Inset(3f), 14f, 18f)], RoofKind.Flat, true, CasinoSign);
        plazaCinema = AddBuilding(b, cinemaFoot, 15f, -Vector3.UnitZ, [new(cinemaFoot, 0f, 15f)], RoofKind.Flat, true, CinemaSign);
        // The square ends exactly where the two fronts stand, so it meets them without a gap.
        plazaSquare = new GroundRect(lot.MinX, lot.MinZ, lot.MaxX, lot.MaxZ - band);
        walkAreas.Add(new WalkArea(plazaSquare, CityMetrics.SidewalkTop, WalkKind.Plaza));
        // The gaps beside and between the two buildings are paved too, so the square meets the north sidewalk.
        walkAreas.Add(new WalkArea(new GroundRect(midX - 2f, lot.MaxZ - band, midX + 2f, lot.MaxZ), CityMetrics.SidewalkTop, WalkKind.Plaza));
        OpenGround(plazaSquare, fountain: true);
    }

    private void Square(CityBlock b)
    {
        squareBlock = b;
        walkAreas.Add(new WalkArea(b.Lot, CityMetrics.SidewalkTop, WalkKind.Plaza));
        OpenGround(b.Lot, fountain: false);
    }

    /// <summary>Trees round the edge, benches under them, lamps, a fountain or a statue in the middle, and markers in a grid.</summary>
    private void OpenGround(GroundRect r, bool fountain)
    {
        float top = CityMetrics.SidewalkTop;
        var c = r.Center + Vector3.UnitY * top;
        // The middle prop is a Fountain in both cases; the flag only chooses 12 or 5 across and
        // how far off benches, lamps and markers stay.
        props.Add(new Prop(PropKind.Fountain, c, 0f, fountain ? new Vector3(12f, 1f, 12f) : new Vector3(5f, 1f, 5f)));
        var inner = r.Inset(3.5f);
        // Steps of a fifth give six trees per row, corners included, and the 0.1 allows for
        // rounding in the running sum. The area must be more than 7 m each way, or the inset
        // leaves no positive step.
        for (float x = inner.MinX; x <= inner.MaxX + 0.1f; x += inner.Width / 5f)
        {
            trees.Add(Tree(new Vector3(x, top, inner.MinZ), 1f));
            trees.Add(Tree(new Vector3(x, top, inner.MaxZ), 1f));
        }
        // The corners are planted already, so this adds three trees per side: over an inner depth
        // of 40 they stand at 10, 20 and 30, and the 1 m margin stops a fourth at the corner.
        for (float z = inner.MinZ + inner.Depth / 4f; z < inner.MaxZ - 1f; z += inner.Depth / 4f)
        {
            trees.Add(Tree(new Vector3(inner.MinX, top, z), 1f));
            trees.Add(Tree(new Vector3(inner.MaxX, top, z), 1f));
        }
        for (int k = 0; k < 4; k++)
        {
            // The angles are 45, 135, 225 and 315 degrees, so benches and lamps stand on the
            // diagonals, with each lamp behind its bench.
            float a = k * MathF.PI * 0.5f + MathF.PI * 0.25f;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            props.Add(new Prop(PropKind.Bench, c + dir * (fountain ? 11f : 6f), Yaw(-dir)));
            props.Add(new Prop(PropKind.Lamp, c + dir * (fountain ? 15f : 9f), 0f));
        }
        for (float x = r.MinX + 6f; x < r.MaxX - 5f; x += 10f)
            for (float z = r.MinZ + 6f; z < r.MaxZ - 5f; z += 10f)
            {
                var p = new Vector3(x, top, z);
                // Spots near the middle are skipped so that none lands in the basin, whose radius
                // is 6 or 2.5. Skipped spots draw no random angle.
                if (Vector3.Distance(p, c) < (fountain ? 9f : 5f)) continue;
                markers.Add(new Spot(p + Vector3.UnitY * CityMetrics.MarkerHeight, propRandom.Range(0f, 360f)));
            }
    }

    private void CarPark(CityBlock b)
    {
        carParkBlocks.Add(b);
        // CityDrawing.BayLines repeats this inset and the loops below to paint the bays; change
        // both or the cars stand on the lines.
        var lot = b.Lot.Inset(2f);
        // Rows of bays 5.2 m apart, two rows facing each other across each 6 m aisle.
        for (float z = lot.MinZ + 3f; z + 2.5f <= lot.MaxZ; z += 16f)
        {
            for (float x = lot.MinX + 3f; x <= lot.MaxX - 3f; x += 5.2f)
            {
                parked.Add(new Spot(new Vector3(x, CityMetrics.SidewalkTop, z), 0f));
                // The facing row stands 11 m on and is turned by 180 degrees. It is left out when
                // less than 2 m would remain behind its centre.
                if (z + 11f <= lot.MaxZ - 2f) parked.Add(new Spot(new Vector3(x, CityMetrics.SidewalkTop, z + 11f), 180f));
            }
        }
        // 26 m is five bays of 5.2, so each lamp keeps the same place relative to its bay.
        for (float x = lot.MinX + 6f; x < lot.MaxX; x += 26f)
            props.Add(new Prop(PropKind.Lamp, new Vector3(x, CityMetrics.SidewalkTop, lot.Center.Z), 0f));
    }

    private void Park(CityBlock b)
    {
        parkBlock = b;
        var lot = b.Lot;
        // Slightly above the lawn, which CityDrawing lays at 0.008 over the sidewalk, so the paths
        // are not hidden.
        float top = CityMetrics.SidewalkTop + 0.02f;
        var c = lot.Center;
        const float path = 4f, ringInset = 9f, pondHalf = 15f, pondPath = 3.5f;
        var ring = lot.Inset(ringInset);
        // A square of 37 around a pond of 30. With the ring path ending 13 m in from the edge, the
        // lot must be at least 63 m each way, or the two sets of paths overlap.
        var pondRing = GroundRect.FromCenter(c.X, c.Z, 2 * (pondHalf + pondPath), 2 * (pondHalf + pondPath));
        void PathRect(GroundRect r) => walkAreas.Add(new WalkArea(r, top, WalkKind.ParkPath));
        // The ring path.
        PathRect(new GroundRect(ring.MinX, ring.MinZ, ring.MaxX, ring.MinZ + path));
        // The strips overlap at the corners, which does no harm as they share height and colour.
        PathRect(new GroundRect(ring.MinX, ring.MaxZ - path, ring.MaxX, ring.MaxZ));
        PathRect(new GroundRect(ring.MinX, ring.MinZ, ring.MinX + path, ring.MaxZ));
        PathRect(new GroundRect(ring.MaxX - path, ring.MinZ, ring.MaxX, ring.MaxZ));
        // Round the pond.
        PathRect(new GroundRect(pondRing.MinX, pondRing.MinZ, pondRing.MaxX, pondRing.MinZ + pondPath));
        PathRect(new GroundRect(pondRing.MinX, pondRing.MaxZ - pondPath, pondRing.MaxX, pondRing.MaxZ));
        PathRect(new GroundRect(pondRing.MinX, pondRing.MinZ, pondRing.MinX + pondPath, pondRing.MaxZ));
        PathRect(new GroundRect(pondRing.MaxX - pondPath, pondRing.MinZ, pondRing.MaxX, pondRing.MaxZ));
        // Four paths from the gates in the middle of each side to the pond.
        PathRect(new GroundRect(c.X - path / 2, lot.MinZ, c.X + path / 2, pondRing.MinZ));
        PathRect(new GroundRect(c.X - path / 2, pondRing.MaxZ, c.X + path / 2, lot.MaxZ));
        PathRect(new GroundRect(lot.MinX, c.Z - path / 2, pondRing.MinX, c.Z + path / 2));
        PathRect(new GroundRect(pondRing.MaxX, c.Z - path / 2, lot.MaxX, c.Z + path / 2));
        // The pond is drawn round with a radius of 15, so it just touches the inner edges of the
        // square path.
        props.Add(new Prop(PropKind.Pond, c + Vector3.UnitY * CityMetrics.SidewalkTop, 0f, new Vector3(2 * pondHalf, 0f, 2 * pondHalf)));

        // Trees on the lawns, clear of the paths and the pond.
        var pathRects = walkAreas.Where(w => w.Kind == WalkKind.ParkPath && lot.Contains(w.Rect.Center)).Select(w => w.Rect).ToList();
        int wanted = (int)(lot.Area / 180f);
        // Rejected points use up attempts, so a crowded park may end with fewer trees than wanted.
        // The limit is read anew each turn and falls by four with every tree planted: a lot of
        // 8100 square metres wants 45 and starts with 180 attempts.
        for (int attempt = 0; attempt < wanted * 4 && wanted > 0; attempt++)
        {
            var p = new Vector3(propRandom.Range(lot.MinX + 2f, lot.MaxX - 2f), CityMetrics.SidewalkTop, propRandom.Range(lot.MinZ + 2f, lot.MaxZ - 2f));
            if (pondRing.Contains(p, 2f)) continue;
            bool clear = true;
            foreach (var r in pathRects) clear &= !r.Contains(p, 2.2f);
            // Trees stand at least 5 m apart (25 is the square), measured against the whole list,
            // earlier blocks included. Once a point has failed, no more distances are worked out.
            foreach (var t in trees) if (clear && Vector3.DistanceSquared(t.Position, p) < 25f) clear = false;
            if (!clear) continue;
            trees.Add(Tree(p, propRandom.Range(0.9f, 1.5f)));
            if (--wanted == 0) break;
        }
        // Benches and lamps along the ring, markers down every path.
        foreach (var r in pathRects)
        {
            // A path runs along its longer side; this decides the direction of the walk and where
            // its edges are.
            bool alongX = r.Width > r.Depth;
            float length = alongX ? r.Width : r.Depth;
            // The walk starts 6 m in and stops short of the end: a path of 37 gets stops at 6 and
            // 20, since 34 is past the limit of 33.
            for (float s = 6f; s < length - 4f; s += 14f)
            {
                var p = alongX ? new Vector3(r.MinX + s, top, r.Center.Z) : new Vector3(r.Center.X, top, r.MinZ + s);
                markers.Add(new Spot(p + Vector3.UnitY * CityMetrics.MarkerHeight, alongX ? 90f : 0f));
                // Points from the middle line to 0.8 beyond the edge, so furniture stands beside
                // the path and not on it.
                var side = alongX ? new Vector3(0f, 0f, r.Depth * 0.5f + 0.8f) : new Vector3(r.Width * 0.5f + 0.8f, 0f, 0f);
                // Stops alternate: s = 6 gives 0 and a lamp, s = 20 gives 1 and perhaps a bench.
                // The bench goes on the opposite side and is turned along side, towards the path.
                if (((int)(s / 14f) & 1) == 0) props.Add(new Prop(PropKind.Lamp, p + side, 0f));
                else if (propRandom.Chance(0.6f)) props.Add(new Prop(PropKind.Bench, p - side, Yaw(side)));
            }
        }
    }
}
