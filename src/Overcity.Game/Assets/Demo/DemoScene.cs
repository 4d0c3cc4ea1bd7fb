/*
 * Builds a small showcase city in a single call, out of scaled boxes, cylinders and spheres. Build
 * lays a grid of five by five blocks with a park in the middle, then markings, crossings and
 * lamps, and last the moving things: the car, the coin and the swaying camera. Spawn, Renderer and
 * Part create the objects for the other helpers, and one palette and one random generator are
 * handed down from Build. The pieces are for show only, as no colliders are added here.
 */
using System.Numerics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Game.Assets;

/// <summary>
/// The first scene until the menu exists: a small sunlit city block at the end of the afternoon, a car
/// circling it, a spinning coin, and a welcome panel in every language the game speaks.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static readonly SceneDefinition Definition = SceneDefinition.FromAction(Name, Build);

    /// <summary>Street grid: blocks of this size separated by streets of this width, in metres.</summary>
    internal const float BlockSize = 36f, StreetWidth = 12f, BlockPitch = BlockSize + StreetWidth, StreetCentre = BlockPitch * 0.5f;

    private static void Build(Scene scene)
    {
        var world = World.Current;
        LateAfternoonLight.Apply(RenderSystem.Of(world).Settings, fogStart: 95f, fogEnd: 430f);
        var palette = new DemoPalette();
        // The seed is constant, so sizes and facades come out the same on each run. Adding,
        // removing or reordering draws changes the values that follow.
        var random = new Pcg32(20261222);

        Spawn("Sun", Vector3.Zero, Rotation.Euler(38f, 62f, 0f)).AddComponent(new Light { Color = new Color(1f, 0.86f, 0.68f), Intensity = 1.05f });

        Renderer("Ground", Meshes.Plane, palette.Asphalt, new Vector3(0, 0, 0), new Vector3(900, 1, 900));
        for (int bx = -2; bx <= 2; bx++)
            for (int bz = -2; bz <= 2; bz++)
                BuildBlock(new Vector3(bx * BlockPitch, 0, bz * BlockPitch), bx == 0 && bz == 0, palette, random);
        BuildLaneMarkings(palette);
        BuildCrossings(palette);
        BuildStreetLamps(palette);

        // The starting position does not matter, because BlockCruiser sets it on waking. Half a
        // pitch is 24, the centre line of the streets round the park. The cruiser adds 2.5 to keep
        // its lane, and one lap of 192 metres takes about 17.5 seconds at speed 11.
        var car = Spawn("Demo Car", Vector3.Zero, Quaternion.Identity);
        BuildCar(car, palette);
        car.AddComponent(new BlockCruiser { HalfSide = BlockPitch * 0.5f, Speed = 11f });

        // A big gold coin spins over the fountain, the kind of pick-up the city will be full of.
        var coin = Renderer("Spinning Coin", Meshes.Cylinder, palette.Coin, new Vector3(0f, 4.2f, 0f), new Vector3(2.6f, 0.35f, 2.6f));
        // Tips the disc onto its edge. The spin then has to be about the world's vertical: about
        // the coin's own Y, now lying flat, it would turn like a wheel and hardly seem to move.
        coin.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        coin.AddComponent(new Spinner { DegreesPerSecond = 120f, Axis = Vector3.UnitY, WorldAxis = true });

        // The camera hangs high over a street south of the park and sways gently from side to side.
        var cameraObject = Spawn("Main Camera", new Vector3(-StreetCentre, 50f, -86f), Quaternion.Identity);
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent(new Camera { FieldOfView = 58f, FarClip = 520f });
        cameraObject.AddComponent<AudioListener>();
        // CraneSway takes the position set above as the middle of its swing. That is about 125
        // metres from the look point on the ground plan, so 4.5 degrees carries the camera nearly
        // 10 metres to either side.
        cameraObject.AddComponent(new CraneSway { LookAt = new Vector3(4f, 0, 36f), Amplitude = 4.5f, Period = 40f });

        Spawn("Welcome Panel", Vector3.Zero, Quaternion.Identity).AddComponent<WelcomePanel>();
    }

    private static void BuildBlock(Vector3 center, bool plaza, DemoPalette palette, Pcg32 random)
    {
        // Heights are centres, so a box 0.18 high is lifted by 0.09 to rest on the ground. Lots
        // and lamps start from this 0.18.
        Renderer("Sidewalk", Meshes.Box, palette.Sidewalk, center + new Vector3(0, 0.09f, 0), new Vector3(BlockSize, 0.18f, BlockSize));
        Renderer("Kerb", Meshes.Box, palette.Kerb, center + new Vector3(0, 0.1f, 0), new Vector3(BlockSize + 0.3f, 0.2f, BlockSize + 0.3f));
        if (plaza)
        {
            // The middle block is a small park, so the car and the coin have an open view.
            Renderer("Lawn", Meshes.Box, palette.Grass, center + new Vector3(0, 0.2f, 0), new Vector3(BlockSize - 6f, 0.08f, BlockSize - 6f));
            for (int i = 0; i < 7; i++)
            {
                // Seven trees evenly spaced on a circle of radius 10, well outside the fountain's
                // radius of 3.
                float a = i * MathF.Tau / 7f;
                Tree(center + new Vector3(MathF.Cos(a) * 10f, 0.2f, MathF.Sin(a) * 10f), palette, random);
            }
            Renderer("Fountain", Meshes.Cylinder, palette.Stone, center + new Vector3(0, 0.6f, 0), new Vector3(6f, 0.8f, 6f));
            // The water's surface is at 1.05, just above the stone's top at 1.0. At equal heights
            // the two faces would flicker against each other.
            Renderer("Fountain Water", Meshes.Cylinder, palette.Water, center + new Vector3(0, 0.95f, 0), new Vector3(5.2f, 0.2f, 5.2f));
            // The park stops here, so no buildings are put on it.
            return;
        }
        // Four lots per block, each with a building of its own height and colour.
        for (int lx = 0; lx < 2; lx++)
            for (int lz = 0; lz < 2; lz++)
            {
                // Lot centres lie 9 metres from the block's centre on both axes. With sides of at
                // most 15, a building stays at least 1.5 metres inside its 18-metre lot.
                var lot = center + new Vector3((lx - 0.5f) * BlockSize * 0.5f, 0.18f, (lz - 0.5f) * BlockSize * 0.5f);
                float w = random.Range(11f, 15f), d = random.Range(11f, 15f);
                // The larger of the two axis distances groups blocks into square rings. The eight
                // blocks at 48 are below the limit of 72 and get low buildings; the sixteen at 96
                // get tall ones, which form a skyline round the park.
                float distance = MathF.Max(MathF.Abs(center.X), MathF.Abs(center.Z));
                float h = distance < BlockPitch * 1.5f ? random.Range(6f, 20f) : random.Range(14f, 46f);
                Building(lot, new Vector3(w, h, d), palette.Facades[random.Range(0, palette.Facades.Length)], palette);
            }
    }

    private static void Building(Vector3 foot, Vector3 size, Material facade, DemoPalette palette)
    {
        Renderer("Building", Meshes.Box, facade, foot + new Vector3(0, size.Y * 0.5f, 0), size);
        Renderer("Roof", Meshes.Box, palette.Roof, foot + new Vector3(0, size.Y + 0.25f, 0), new Vector3(size.X - 1f, 0.5f, size.Z - 1f));
        // Window rows: thin dark bands a little proud of each face, one band per storey.
        for (float y = 2.2f; y < size.Y - 1.2f; y += 3.2f)
        {
            // Each band is 0.1 thick and centred 0.05 outside the wall, so its back touches the
            // facade and its front stands clear of it. A building 10 high gets bands at 2.2, 5.4
            // and 8.6, as the limit is 8.8; the lowest possible one, 6 high, gets a single band.
            Renderer("Windows", Meshes.Box, palette.Windows, foot + new Vector3(0, y, size.Z * 0.5f + 0.05f), new Vector3(size.X - 2f, 1.3f, 0.1f));
            Renderer("Windows", Meshes.Box, palette.Windows, foot + new Vector3(0, y, -size.Z * 0.5f - 0.05f), new Vector3(size.X - 2f, 1.3f, 0.1f));
            Renderer("Windows", Meshes.Box, palette.Windows, foot + new Vector3(size.X * 0.5f + 0.05f, y, 0), new Vector3(0.1f, 1.3f, size.Z - 2f));
            Renderer("Windows", Meshes.Box, palette.Windows, foot + new Vector3(-size.X * 0.5f - 0.05f, y, 0), new Vector3(0.1f, 1.3f, size.Z - 2f));
        }
    }

    private static void Tree(Vector3 foot, DemoPalette palette, Pcg32 random)
    {
        float h = random.Range(2.2f, 3.2f);
        Renderer("Trunk", Meshes.Cylinder, palette.Bark, foot + new Vector3(0, h * 0.5f, 0), new Vector3(0.35f, h, 0.35f));
        float r = random.Range(2.2f, 3.0f);
        // The canopy's centre is only 0.35 of its width above the trunk's end, so the two overlap.
        // A trunk of 3 with a width of 2.5 puts it 3.875 above the foot.
        Renderer("Canopy", Meshes.Sphere, palette.Leaves, foot + new Vector3(0, h + r * 0.35f, 0), new Vector3(r, r * 1.1f, r));
    }

    private static void BuildLaneMarkings(DemoPalette palette)
    {
        // Dashed centre lines along every street, white dashes two metres long every five.
        for (int line = -2; line <= 1; line++)
        {
            // Gives street centres at -72, -24, 24 and 72. Each value serves twice, once for the
            // street along Z and once for the one along X.
            float c = (line + 0.5f) * BlockPitch;
            for (float t = -2.5f * BlockPitch; t < 2.5f * BlockPitch; t += 5f)
            {
                Renderer("Lane Dash", Meshes.Box, palette.LaneWhite, new Vector3(c, 0.02f, t), new Vector3(0.25f, 0.04f, 2f));
                Renderer("Lane Dash", Meshes.Box, palette.LaneWhite, new Vector3(t, 0.02f, c), new Vector3(2f, 0.04f, 0.25f));
            }
        }
    }

    private static void BuildCrossings(DemoPalette palette)
    {
        // Zebra stripes across each street just before it meets the next, at the four corners of the park.
        float edge = BlockSize * 0.5f - 2.2f;
        for (int corner = 0; corner < 4; corner++)
        {
            // Corners 0 to 3 give the signs (+, +), (-, +), (+, -) and (-, -) for X and Z.
            float sx = corner % 2 == 0 ? 1 : -1, sz = corner < 2 ? 1 : -1;
            for (int i = 0; i < 6; i++)
            {
                // Six stripes spread evenly about the street's centre, from 19.75 to 28.25. With
                // their width of 0.9 they stay inside the street, which runs from 18 to 30.
                float along = StreetCentre + (i - 2.5f) * 1.7f;
                Renderer("Crossing", Meshes.Box, palette.LaneWhite, new Vector3(sx * along, 0.025f, sz * edge), new Vector3(0.9f, 0.05f, 3f));
                Renderer("Crossing", Meshes.Box, palette.LaneWhite, new Vector3(sx * edge, 0.025f, sz * along), new Vector3(3f, 0.05f, 0.9f));
            }
        }
    }

    private static void BuildStreetLamps(DemoPalette palette)
    {
        // Lamps along the kerbs of the park block, lit heads that read at a distance.
        float kerb = BlockSize * 0.5f - 0.8f;
        for (int side = 0; side < 4; side++)
            for (int i = -1; i <= 1; i++)
            {
                // Lamps at -12, 0 and 12 on each side. None reaches the corners, so no two sides
                // put a lamp in the same place.
                float along = i * 12f;
                var foot = side switch
                {
                    0 => new Vector3(along, 0.18f, kerb),
                    1 => new Vector3(along, 0.18f, -kerb),
                    2 => new Vector3(kerb, 0.18f, along),
                    _ => new Vector3(-kerb, 0.18f, along),
                };
                Renderer("Lamp Post", Meshes.Cylinder, palette.LampPost, foot + new Vector3(0, 2.4f, 0), new Vector3(0.18f, 4.8f, 0.18f));
                // The head's lower face is at 4.75 and the post ends at 4.8, so they overlap
                // slightly and show no gap.
                Renderer("Lamp Head", Meshes.Box, palette.LampHead, foot + new Vector3(0, 4.9f, 0), new Vector3(0.55f, 0.3f, 0.55f));
            }
    }

    private static void BuildCar(GameObject car, DemoPalette palette)
    {
        // Parts are placed in the car's own space, with +Z as the front, since BlockCruiser turns
        // that axis along the direction of travel. Y is 0 at street level.
        Part(car, "Body", Meshes.Box, palette.CarPaint, new Vector3(0, 0.75f, 0), new Vector3(2f, 0.8f, 4.4f));
        Part(car, "Cabin", Meshes.Box, palette.Glass, new Vector3(0, 1.45f, -0.25f), new Vector3(1.7f, 0.65f, 2.3f));
        Part(car, "Stripe", Meshes.Box, palette.Accent, new Vector3(0, 1.17f, 1.3f), new Vector3(0.5f, 0.05f, 1.6f));
        foreach (var (x, z) in new[] { (-1f, 1.4f), (1f, 1.4f), (-1f, -1.4f), (1f, -1.4f) })
        {
            var wheel = Part(car, "Wheel", Meshes.Cylinder, palette.Tyre, new Vector3(x, 0.4f, z), new Vector3(0.8f, 0.35f, 0.8f));
            // Rolls the upright cylinder so that its axis lies across the car. The centre is at
            // 0.4, half the wheel's 0.8 diameter, so the tyre just touches the street.
            wheel.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        }
        // The body ends at 2.2 and the lights are centred at 2.21, so a thin part of each shows in
        // front of the paint. The tail lights do the same at the back.
        Part(car, "Head Light", Meshes.Box, palette.HeadLight, new Vector3(-0.65f, 0.8f, 2.21f), new Vector3(0.45f, 0.22f, 0.05f));
        Part(car, "Head Light", Meshes.Box, palette.HeadLight, new Vector3(0.65f, 0.8f, 2.21f), new Vector3(0.45f, 0.22f, 0.05f));
        Part(car, "Tail Light", Meshes.Box, palette.TailLight, new Vector3(-0.7f, 0.85f, -2.21f), new Vector3(0.4f, 0.2f, 0.05f));
        Part(car, "Tail Light", Meshes.Box, palette.TailLight, new Vector3(0.7f, 0.85f, -2.21f), new Vector3(0.4f, 0.2f, 0.05f));
    }

    private static GameObject Spawn(string name, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        return go;
    }

    private static GameObject Renderer(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        // Position is the centre of the mesh, not its foot, so callers add half the height
        // themselves.
        var go = Spawn(name, position, Quaternion.Identity);
        go.Transform.LocalScale = scale;
        go.AddComponent(new MeshRenderer(mesh, material));
        return go;
    }

    private static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 scale)
    {
        var go = new GameObject(name);
        // Attached before the local values are set, so position and scale count from the parent
        // and the part moves along with it.
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        go.AddComponent(new MeshRenderer(mesh, material));
        return go;
    }
}
