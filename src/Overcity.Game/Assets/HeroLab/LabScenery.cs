using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;

namespace Overcity.Game.Assets.HeroLab;

/// <summary>
/// The lab's piece of city: asphalt streets with lane markings and crossings, raised sidewalks with kerbs,
/// towers with window rows round an open yard of test shapes (stairs, a ramp to a platform, a low wall,
/// crates). Everything solid is on the ground layer, the only one the character's ground ray sees.
/// </summary>
internal static class LabScenery
{
    /// <summary>Street grid in metres: blocks of this size between streets of this width.</summary>
    public const float BlockSize = 36f, StreetWidth = 14f, BlockPitch = BlockSize + StreetWidth;
    public const float SidewalkTop = 0.16f, KerbTop = 0.15f;

    /// <summary>The yard block: centre of the open block that holds the test shapes.</summary>
    public static readonly Vector3 YardCentre = new(BlockPitch * 0.5f, 0f, 0f);

    // Stairs of twelve 20 cm steps climbing towards −Z, from their foot to a 3 m landing on the side of
    // the street where the hero starts: a figure knocked off the landing from there tumbles down the flight.
    public const int StepCount = 12;
    public const float StepRise = 0.2f, StepTread = 0.32f, StairWidth = 3f, LandingDepth = 3f;
    public static readonly Vector3 StairFoot = new(14.5f, SidewalkTop, 0.84f);
    public static float LandingTop => SidewalkTop + StepCount * StepRise;
    /// <summary>Where the top step meets the landing.</summary>
    public static float StairTopZ => StairFoot.Z - StepCount * StepTread;
    public static Vector3 LandingCentre => new(StairFoot.X, LandingTop, StairTopZ - LandingDepth * 0.5f);

    // A 3 m wide ramp rising 1.6 m over 8 m to a platform.
    public static readonly Vector3 RampFoot = new(20.5f, SidewalkTop, -6f);
    public const float RampLength = 8f, RampRise = 1.6f, RampWidth = 3f;

    // The low wall the second test figure stands on, in front of the stairs.
    public static readonly Vector3 WallCentre = new(17f, SidewalkTop, -11f);
    public const float WallHeight = 0.9f, WallLength = 6f, WallThickness = 0.45f;
    public static Vector3 WallTop => WallCentre + new Vector3(0f, WallHeight, 0f);

    private static readonly Material Paving = Material.Lit("Yard Paving", Color.Hex("#948E84"));
    private static readonly Material PavingJoint = Material.Lit("Paving Joint", Color.Hex("#B3ADA2"));
    private static readonly Material Planter = Material.Lit("Planter", Color.Hex("#8A857C"));
    private static readonly Material BenchWood = Material.Lit("Bench", Color.Hex("#8B5A3C"));
    private static readonly Material StepStone = Material.Lit("Step Stone", Color.Hex("#CFC8BA"));
    private static readonly Material StepEdge = Material.Lit("Step Edge", Color.Hex("#E2A33B"));
    private static readonly Material RampPaint = Material.Lit("Ramp", Color.Hex("#7F8C99"));
    private static readonly Material WallBrick = Material.Lit("Wall Brick", Color.Hex("#9C5B45"));
    private static readonly Material WallCap = Material.Lit("Wall Cap", Color.Hex("#C9C2B4"));
    private static readonly Material CrateWood = Material.Lit("Crate", Color.Hex("#B5823F"));
    private static readonly Material CrateDark = Material.Lit("Crate Dark", Color.Hex("#8E6430"));
    private static readonly Material BoxCardboard = Material.Lit("Box", Color.Hex("#C9A46A"));
    private static readonly Material LaneYellow = Material.Lit("Lane Yellow", Color.Hex("#E8B923"));

    public static void Build(DemoPalette palette, Pcg32 random)
    {
        // One big slab of asphalt under everything.
        Solid("Asphalt", new Vector3(0f, -0.5f, 0f), new Vector3(700f, 1f, 700f), palette.Asphalt);
        for (int bx = -2; bx <= 1; bx++)
            for (int bz = -1; bz <= 2; bz++)
            {
                var centre = new Vector3(bx * BlockPitch + BlockPitch * 0.5f, 0f, bz * BlockPitch);
                bool yard = bx == 0 && bz == 0;
                Sidewalk(centre, palette);
                if (yard) BuildYard(centre, palette, random);
                else BuildTowers(centre, palette, random, near: Math.Abs(bz) <= 1 && bx is -1 or 0 or 1);
            }
        LaneMarkings(palette);
        Crossings(palette);
        StreetLamps(palette);
    }

    // --- streets and sidewalks ---------------------------------------------------------------------

    private static void Sidewalk(Vector3 centre, DemoPalette palette)
    {
        // The kerb is a darker rim a centimetre below the sidewalk: people step up 15 cm from the street.
        Solid("Kerb", centre + new Vector3(0f, KerbTop * 0.5f, 0f), new Vector3(BlockSize + 0.4f, KerbTop, BlockSize + 0.4f), palette.Kerb);
        Solid("Sidewalk", centre + new Vector3(0f, SidewalkTop * 0.5f, 0f), new Vector3(BlockSize - 0.2f, SidewalkTop, BlockSize - 0.2f), palette.Sidewalk);
    }

    private static void LaneMarkings(DemoPalette palette)
    {
        // Streets run along Z at x = 0 and ±50, and along X at z = ±25 and 75.
        float[] alongZ = [-BlockPitch, 0f, BlockPitch];
        float[] alongX = [-BlockPitch * 0.5f, BlockPitch * 0.5f, BlockPitch * 1.5f];
        const float from = -80f, to = 130f;
        foreach (float x in alongZ)
        {
            // A double yellow centre line, dashed white lines between the lanes.
            Visual("Centre Line", new Vector3(x - 0.15f, 0.012f, (from + to) * 0.5f), new Vector3(0.12f, 0.02f, to - from), LaneYellow);
            Visual("Centre Line", new Vector3(x + 0.15f, 0.012f, (from + to) * 0.5f), new Vector3(0.12f, 0.02f, to - from), LaneYellow);
            for (float t = from; t < to; t += 6f)
            {
                if (NearCrossing(t, alongX)) continue;
                Visual("Lane Dash", new Vector3(x - 3.5f, 0.012f, t), new Vector3(0.15f, 0.02f, 2.5f), palette.LaneWhite);
                Visual("Lane Dash", new Vector3(x + 3.5f, 0.012f, t), new Vector3(0.15f, 0.02f, 2.5f), palette.LaneWhite);
            }
        }
        foreach (float z in alongX)
        {
            Visual("Centre Line", new Vector3(-25f, 0.013f, z - 0.15f), new Vector3(170f, 0.02f, 0.12f), LaneYellow);
            Visual("Centre Line", new Vector3(-25f, 0.013f, z + 0.15f), new Vector3(170f, 0.02f, 0.12f), LaneYellow);
            for (float t = -110f; t < 60f; t += 6f)
            {
                if (NearCrossing(t, alongZ)) continue;
                Visual("Lane Dash", new Vector3(t, 0.013f, z - 3.5f), new Vector3(2.5f, 0.02f, 0.15f), palette.LaneWhite);
                Visual("Lane Dash", new Vector3(t, 0.013f, z + 3.5f), new Vector3(2.5f, 0.02f, 0.15f), palette.LaneWhite);
            }
        }
    }

    /// <summary>Lane dashes stop short of the junctions, where the crossings are painted.</summary>
    private static bool NearCrossing(float t, float[] junctions)
    {
        foreach (float j in junctions)
            if (MathF.Abs(t - j) < StreetWidth * 0.5f + 4f) return true;
        return false;
    }

    private static void Crossings(DemoPalette palette)
    {
        // Zebra stripes across the streets at the four corners of the yard block.
        float half = BlockSize * 0.5f;
        var yard = YardCentre;
        for (int i = 0; i < 7; i++)
        {
            float across = -StreetWidth * 0.5f + 1.2f + i * 1.8f;
            foreach (float z in new[] { yard.Z - half + 2f, yard.Z + half - 2f })
                Visual("Crossing", new Vector3(across, 0.014f, z), new Vector3(0.9f, 0.02f, 3f), palette.LaneWhite);
            foreach (float x in new[] { yard.X - half + 2f, yard.X + half - 2f })
            {
                Visual("Crossing", new Vector3(x, 0.014f, -BlockPitch * 0.5f + across), new Vector3(3f, 0.02f, 0.9f), palette.LaneWhite);
                Visual("Crossing", new Vector3(x, 0.014f, BlockPitch * 0.5f + across), new Vector3(3f, 0.02f, 0.9f), palette.LaneWhite);
            }
        }
    }

    private static void StreetLamps(DemoPalette palette)
    {
        float kerb = BlockSize * 0.5f - 0.8f;
        var c = YardCentre;
        for (int i = -1; i <= 1; i++)
        {
            float along = i * 13f;
            Lamp(c + new Vector3(-kerb, SidewalkTop, i * 12f + 4f), palette);
            Lamp(c + new Vector3(along, SidewalkTop, -kerb), palette);
            Lamp(c + new Vector3(along, SidewalkTop, kerb), palette);
            Lamp(new Vector3(-BlockPitch * 0.5f + kerb, SidewalkTop, along), palette);
        }
    }

    private static void Lamp(Vector3 foot, DemoPalette palette)
    {
        Solid("Lamp Post", foot + new Vector3(0f, 2.4f, 0f), new Vector3(0.16f, 4.8f, 0.16f), palette.LampPost, Meshes.Cylinder);
        Visual("Lamp Head", foot + new Vector3(0f, 4.9f, 0f), new Vector3(0.55f, 0.3f, 0.55f), palette.LampHead);
    }

    // --- towers ------------------------------------------------------------------------------------

    private static void BuildTowers(Vector3 centre, DemoPalette palette, Pcg32 random, bool near)
    {
        // Two to four towers per block, each with its own height and colour; the blocks round the yard
        // are the tall ones to fly round.
        int lots = random.Range(2, 5);
        for (int i = 0; i < 4; i++)
        {
            if (lots == 2 && i % 2 == 1) continue;
            if (lots == 3 && i == 3) continue;
            int lx = i % 2, lz = i / 2;
            bool wide = lots == 2;
            var foot = centre + new Vector3(wide ? 0f : (lx - 0.5f) * BlockSize * 0.5f, SidewalkTop, (lz - 0.5f) * BlockSize * 0.5f);
            float w = wide ? random.Range(22f, 28f) : random.Range(11f, 15f);
            float d = random.Range(11f, 15f);
            float h = near ? random.Range(15f, 40f) : random.Range(18f, 46f);
            var facade = palette.Facades[random.Range(0, palette.Facades.Length)];
            Tower(foot, new Vector3(w, h, d), facade, palette);
        }
    }

    private static void Tower(Vector3 foot, Vector3 size, Material facade, DemoPalette palette)
    {
        Solid("Tower", foot + new Vector3(0f, size.Y * 0.5f, 0f), size, facade);
        Solid("Roof", foot + new Vector3(0f, size.Y + 0.25f, 0f), new Vector3(size.X - 1f, 0.5f, size.Z - 1f), palette.Roof);
        // Window rows: a darker band a little proud of each face, one per storey.
        for (float y = 2.4f; y < size.Y - 1.2f; y += 3.2f)
        {
            Visual("Windows", foot + new Vector3(0f, y, size.Z * 0.5f + 0.05f), new Vector3(size.X - 2f, 1.3f, 0.1f), palette.Windows);
            Visual("Windows", foot + new Vector3(0f, y, -size.Z * 0.5f - 0.05f), new Vector3(size.X - 2f, 1.3f, 0.1f), palette.Windows);
            Visual("Windows", foot + new Vector3(size.X * 0.5f + 0.05f, y, 0f), new Vector3(0.1f, 1.3f, size.Z - 2f), palette.Windows);
            Visual("Windows", foot + new Vector3(-size.X * 0.5f - 0.05f, y, 0f), new Vector3(0.1f, 1.3f, size.Z - 2f), palette.Windows);
        }
    }

    // --- the yard of test shapes -------------------------------------------------------------------

    private static void BuildYard(Vector3 centre, DemoPalette palette, Pcg32 random)
    {
        // A paved square inside the ring of sidewalk, a hair above it so the two never flicker; its joints
        // every 4 m are a grid to judge speeds and heights by.
        float yard = BlockSize - 8f;
        Visual("Yard", centre + new Vector3(0f, SidewalkTop + 0.005f, 0f), new Vector3(yard, 0.01f, yard), Paving);
        for (float t = -yard * 0.5f + 4f; t < yard * 0.5f - 0.1f; t += 4f)
        {
            Visual("Paving Joint", centre + new Vector3(t, SidewalkTop + 0.012f, 0f), new Vector3(0.08f, 0.01f, yard), PavingJoint);
            Visual("Paving Joint", centre + new Vector3(0f, SidewalkTop + 0.012f, t), new Vector3(yard, 0.01f, 0.08f), PavingJoint);
        }
        // Trees in planters and benches round the edge of the square.
        float edge = yard * 0.5f + 1.3f;
        for (int i = -2; i <= 2; i++)
        {
            if (i == 0) continue;
            Tree(centre + new Vector3(i * 6.5f, SidewalkTop, edge), palette, random);
            Tree(centre + new Vector3(edge, SidewalkTop, i * 6.5f), palette, random);

        }
        // On the street side the trees keep clear of the line of sight to the stairs' landing.
        foreach (float z in new[] { -16.5f, 5.5f, 11.5f })
            Tree(centre + new Vector3(-edge, SidewalkTop, z), palette, random);
        Bench(centre + new Vector3(0f, SidewalkTop, edge), 0f, palette);
        Bench(centre + new Vector3(edge, SidewalkTop, 0f), 90f, palette);
        Bench(centre + new Vector3(-edge, SidewalkTop, 3.2f), -90f, palette);

        for (int i = 0; i < StepCount; i++)
        {
            float top = (i + 1) * StepRise;
            var p = StairFoot + new Vector3(0f, top * 0.5f, -(i + 0.5f) * StepTread);
            Solid("Step", p, new Vector3(StairWidth, top, StepTread), StepStone);
            // A painted nosing on every step makes the flight readable from afar.
            Visual("Step Nosing", StairFoot + new Vector3(0f, top + 0.004f, -i * StepTread - 0.05f), new Vector3(StairWidth, 0.01f, 0.08f), StepEdge);
        }
        var landing = LandingCentre;
        Solid("Landing", landing - new Vector3(0f, (LandingTop - SidewalkTop) * 0.5f, 0f), new Vector3(StairWidth, LandingTop - SidewalkTop, LandingDepth), StepStone);
        // A painted edge where the flight drops away.
        Visual("Landing Edge", new Vector3(StairFoot.X, LandingTop + 0.004f, StairTopZ - 0.05f), new Vector3(StairWidth, 0.01f, 0.1f), StepEdge);

        float slope = MathF.Atan2(RampRise, RampLength) * MathX.Rad2Deg;
        float length = MathF.Sqrt(RampLength * RampLength + RampRise * RampRise);
        var rampMid = RampFoot + new Vector3(0f, RampRise * 0.5f - 0.1f, RampLength * 0.5f);
        Solid("Ramp", rampMid, new Vector3(RampWidth, 0.2f, length), RampPaint, rotation: Rotation.Euler(-slope, 0f, 0f));
        var platform = RampFoot + new Vector3(0f, 0f, RampLength + 1.5f);
        Solid("Platform", platform + new Vector3(0f, RampRise * 0.5f, 0f), new Vector3(RampWidth, RampRise, 3f), RampPaint);

        Solid("Low Wall", WallCentre + new Vector3(0f, WallHeight * 0.5f, 0f), new Vector3(WallLength, WallHeight, WallThickness), WallBrick);
        Visual("Wall Cap", WallTop + new Vector3(0f, 0.03f, 0f), new Vector3(WallLength + 0.1f, 0.06f, WallThickness + 0.1f), WallCap);

        // A stack of heavy crates that stays put, and loose boxes to bump into.
        var stack = new Vector3(28f, SidewalkTop, -10f);
        Solid("Crate", stack + new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 1.2f, 1.2f), CrateWood);
        Solid("Crate", stack + new Vector3(1.25f, 0.6f, 0.1f), new Vector3(1.2f, 1.2f, 1.2f), CrateDark);
        Solid("Crate", stack + new Vector3(0.6f, 1.8f, 0.05f), new Vector3(1.2f, 1.2f, 1.2f), CrateWood);
        for (int i = 0; i < 8; i++)
        {
            float size = random.Range(0.5f, 0.8f);
            var at = new Vector3(25f + (i % 4) * 1.1f, SidewalkTop + size * 0.5f + (i / 4) * 0.85f, -3f + (i / 4) * 0.15f);
            var box = Visual("Box", at, new Vector3(size, size, size), (i & 1) == 0 ? BoxCardboard : CrateWood);
            box.Transform.Rotation = Rotation.Euler(0f, random.Range(-15f, 15f), 0f);
            box.AddComponent(new BoxCollider { Size = Vector3.One });
            box.AddComponent(new Rigidbody { Mass = 30f * size });
        }
    }

    private static void Tree(Vector3 foot, DemoPalette palette, Pcg32 random)
    {
        Solid("Planter", foot + new Vector3(0f, 0.25f, 0f), new Vector3(1.4f, 0.5f, 1.4f), Planter);
        float h = random.Range(2.4f, 3.2f);
        Solid("Trunk", foot + new Vector3(0f, 0.5f + h * 0.5f, 0f), new Vector3(0.3f, h, 0.3f), palette.Bark, Meshes.Cylinder);
        float r = random.Range(2.0f, 2.8f);
        Visual("Canopy", foot + new Vector3(0f, 0.5f + h + r * 0.3f, 0f), new Vector3(r, r * 1.1f, r), palette.Leaves, Meshes.Sphere);
    }

    private static void Bench(Vector3 foot, float yaw, DemoPalette palette)
    {
        var turn = Rotation.Euler(0f, yaw, 0f);
        Vector3 At(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), turn);
        Solid("Bench Seat", At(0f, 0.45f, 0f), new Vector3(1.8f, 0.08f, 0.45f), BenchWood, rotation: turn);
        Visual("Bench Back", At(0f, 0.75f, 0.2f), new Vector3(1.8f, 0.35f, 0.06f), BenchWood).Transform.Rotation = turn;
        Visual("Bench Leg", At(-0.75f, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.4f), palette.LampPost).Transform.Rotation = turn;
        Visual("Bench Leg", At(0.75f, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.4f), palette.LampPost).Transform.Rotation = turn;
    }

    // --- pieces ------------------------------------------------------------------------------------

    private static GameObject Visual(string name, Vector3 position, Vector3 scale, Material material, Mesh? mesh = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent(new MeshRenderer(mesh ?? Meshes.Box, material));
        return go;
    }

    /// <summary>A piece the characters stand on and bump into: a box collider on the ground layer.</summary>
    private static void Solid(string name, Vector3 position, Vector3 scale, Material material, Mesh? mesh = null, Quaternion? rotation = null)
    {
        var go = Visual(name, position, scale, material, mesh);
        if (rotation is { } r) go.Transform.Rotation = r;
        go.AddComponent(new BoxCollider { Size = Vector3.One });
    }
}
