/*
 * Builds a demo city block by block out of scaled primitive meshes, and holds the behaviours that
 * move and label it. Build sets the light and fog, lays out ground, blocks, markings and lamps,
 * then adds the car, coin, camera and panel; the static helpers share one DemoPalette and place
 * things from the same street grid constants. After that the behaviours run on their own: Spinner
 * and BlockCruiser step by frame time, CraneSway works its angle out from total game time, and
 * WelcomePanel redraws its text in LateUpdate. Lengths are in metres, with Y up and the road
 * surface at y = 0.
 */
using System.Numerics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Platform;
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
        // Lighting and fog are written to the render settings of the current world, so the world
        // being filled must be the current one when this runs.
        var world = World.Current;
        // The fog ends at 430, short of the camera's far clip of 520, so the far plane cuts only
        // what lies beyond the fog's end. Keep that order when changing either.
        LateAfternoonLight.Apply(RenderSystem.Of(world).Settings, fogStart: 95f, fogEnd: 430f);
        var palette = new DemoPalette();
        // A fixed seed gives the same buildings and trees on each build. The draws depend on their
        // order, so an extra one changes the sizes and colours drawn after it.
        var random = new Pcg32(20261222);

        Spawn("Sun", Vector3.Zero, Rotation.Euler(38f, 62f, 0f)).AddComponent(new Light { Color = new Color(1f, 0.86f, 0.68f), Intensity = 1.05f });

        Renderer("Ground", Meshes.Plane, palette.Asphalt, new Vector3(0, 0, 0), new Vector3(900, 1, 900));
        // Five by five blocks, with centres from -96 to 96 in steps of 48; only the one at the
        // origin becomes the park.
        for (int bx = -2; bx <= 2; bx++)
            for (int bz = -2; bz <= 2; bz++)
                BuildBlock(new Vector3(bx * BlockPitch, 0, bz * BlockPitch), bx == 0 && bz == 0, palette, random);
        BuildLaneMarkings(palette);
        BuildCrossings(palette);
        BuildStreetLamps(palette);

        var car = Spawn("Demo Car", Vector3.Zero, Quaternion.Identity);
        BuildCar(car, palette);
        // Half the pitch is 24, the centre line of the streets round the park, so the car follows
        // the road. The initializer fills the fields before AddComponent receives the object, so
        // Awake already places the car with them.
        car.AddComponent(new BlockCruiser { HalfSide = BlockPitch * 0.5f, Speed = 11f });

        // A big gold coin spins over the fountain, the kind of pick-up the city will be full of.
        var coin = Renderer("Spinning Coin", Meshes.Cylinder, palette.Coin, new Vector3(0f, 4.2f, 0f), new Vector3(2.6f, 0.35f, 2.6f));
        // Tips the cylinder's axis from vertical to horizontal, so the coin stands on its edge.
        // The spin must then be about the world's Y: about the coin's own Y it would turn like a
        // wheel, and its face would never swing round. At 120 degrees a second a turn takes three
        // seconds.
        coin.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        coin.AddComponent(new Spinner { DegreesPerSecond = 120f, Axis = Vector3.UnitY, WorldAxis = true });

        // The camera hangs high over a street south of the park and sways gently from side to side.
        var cameraObject = Spawn("Main Camera", new Vector3(-StreetCentre, 50f, -86f), Quaternion.Identity);
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent(new Camera { FieldOfView = 58f, FarClip = 520f });
        cameraObject.AddComponent<AudioListener>();
        // The camera starts about 125 m from this point, measured on the ground, so a swing of 4.5
        // degrees carries it nearly 10 m to either side.
        cameraObject.AddComponent(new CraneSway { LookAt = new Vector3(4f, 0, 36f), Amplitude = 4.5f, Period = 40f });

        Spawn("Welcome Panel", Vector3.Zero, Quaternion.Identity).AddComponent<WelcomePanel>();
    }

    /// <summary>
    /// Lays the base slabs, then either the park or four buildings. The center is at road level;
    /// things that stand on the block start at 0.18 or 0.2 to clear the slab.
    /// </summary>
    private static void BuildBlock(Vector3 center, bool plaza, DemoPalette palette, Pcg32 random)
    {
        Renderer("Sidewalk", Meshes.Box, palette.Sidewalk, center + new Vector3(0, 0.09f, 0), new Vector3(BlockSize, 0.18f, BlockSize));
        Renderer("Kerb", Meshes.Box, palette.Kerb, center + new Vector3(0, 0.1f, 0), new Vector3(BlockSize + 0.3f, 0.2f, BlockSize + 0.3f));
        if (plaza)
        {
            // The middle block is a small park, so the car and the coin have an open view.
            Renderer("Lawn", Meshes.Box, palette.Grass, center + new Vector3(0, 0.2f, 0), new Vector3(BlockSize - 6f, 0.08f, BlockSize - 6f));
            for (int i = 0; i < 7; i++)
            {
                // Spaces the seven trees evenly, about 51 degrees apart, on a circle of 10 m:
                // inside the lawn's 15 m half width and well clear of the fountain.
                float a = i * MathF.Tau / 7f;
                Tree(center + new Vector3(MathF.Cos(a) * 10f, 0.2f, MathF.Sin(a) * 10f), palette, random);
            }
            Renderer("Fountain", Meshes.Cylinder, palette.Stone, center + new Vector3(0, 0.6f, 0), new Vector3(6f, 0.8f, 6f));
            // The water's top is at 1.05 m, 5 cm above the stone's, so the two surfaces don't
            // coincide; being narrower, it leaves a ring of stone showing.
            Renderer("Fountain Water", Meshes.Cylinder, palette.Water, center + new Vector3(0, 0.95f, 0), new Vector3(5.2f, 0.2f, 5.2f));
            return;
        }
        // Four lots per block, each with a building of its own height and colour.
        for (int lx = 0; lx < 2; lx++)
            for (int lz = 0; lz < 2; lz++)
            {
                // Lot centres lie 9 m from the block's centre on both axes. A building 15 m wide
                // then spans 1.5 to 16.5 m, which leaves 3 m to its neighbour and stays inside the
                // block's 18 m half width.
                var lot = center + new Vector3((lx - 0.5f) * BlockSize * 0.5f, 0.18f, (lz - 0.5f) * BlockSize * 0.5f);
                float w = random.Range(11f, 15f), d = random.Range(11f, 15f);
                float distance = MathF.Max(MathF.Abs(center.X), MathF.Abs(center.Z));
                // The larger of the two axis distances tells the ring: 48 for the eight blocks
                // round the park, 96 for the outer ones, split at 72. Low buildings near the
                // middle leave the taller outer ones visible behind them.
                float h = distance < BlockPitch * 1.5f ? random.Range(6f, 20f) : random.Range(14f, 46f);
                Building(lot, new Vector3(w, h, d), palette.Facades[random.Range(0, palette.Facades.Length)], palette);
            }
    }

    private static void Building(Vector3 foot, Vector3 size, Material facade, DemoPalette palette)
    {
        // The box is centred on its position, so it is raised by half its height to stand on foot.
        Renderer("Building", Meshes.Box, facade, foot + new Vector3(0, size.Y * 0.5f, 0), size);
        Renderer("Roof", Meshes.Box, palette.Roof, foot + new Vector3(0, size.Y + 0.25f, 0), new Vector3(size.X - 1f, 0.5f, size.Z - 1f));
        // Window rows: thin dark bands a little proud of each face, one band per storey.
        for (float y = 2.2f; y < size.Y - 1.2f; y += 3.2f)
        {
            // A band reaches 0.65 m above its y, so the loop's limit keeps it at least 0.55 m
            // below the roof. A building 6 m high gets one band and one of 20 m gets six, at four
            // boxes a band. The centre sits 0.05 m outside the wall with a depth of 0.1 m, so the
            // inner side touches the wall and the band stands out in front of it.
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
        // The centre is only 0.35 r above the trunk while the height is 1.1 r, so the canopy hangs
        // down over the trunk's end and hides it.
        Renderer("Canopy", Meshes.Sphere, palette.Leaves, foot + new Vector3(0, h + r * 0.35f, 0), new Vector3(r, r * 1.1f, r));
    }

    private static void BuildLaneMarkings(DemoPalette palette)
    {
        // Dashed centre lines along every street, white dashes two metres long every five.
        for (int line = -2; line <= 1; line++)
        {
            // Gives -72, -24, 24 and 72, the middles of the gaps between the five rows of blocks.
            // The same value serves both directions, so one pass marks a street along Z and one
            // along X.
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
            // Corners 0 to 3 give the signs (+,+), (-,+), (+,-) and (-,-), so one layout is
            // mirrored into the four corners.
            float sx = corner % 2 == 0 ? 1 : -1, sz = corner < 2 ? 1 : -1;
            for (int i = 0; i < 6; i++)
            {
                // Six stripes centred on the street's middle, from 19.75 to 28.25. With their 0.9
                // m width they cover 19.3 to 28.7, inside the road's 18 to 30.
                float along = StreetCentre + (i - 2.5f) * 1.7f;
                // The stripe tops are at 0.05 m, just above the 0.04 m of the lane dashes, so the
                // two don't share a surface where they overlap.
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
                // Lamps stand at -12, 0 and 12 along a side, short of the corners at 17.2, so two
                // sides never put a lamp on the same spot.
                float along = i * 12f;
                var foot = side switch
                {
                    0 => new Vector3(along, 0.18f, kerb),
                    1 => new Vector3(along, 0.18f, -kerb),
                    2 => new Vector3(kerb, 0.18f, along),
                    _ => new Vector3(-kerb, 0.18f, along),
                };
                Renderer("Lamp Post", Meshes.Cylinder, palette.LampPost, foot + new Vector3(0, 2.4f, 0), new Vector3(0.18f, 4.8f, 0.18f));
                // The head begins at 4.75 m, 5 cm below the top of the post, so no gap shows
                // between them.
                Renderer("Lamp Head", Meshes.Box, palette.LampHead, foot + new Vector3(0, 4.9f, 0), new Vector3(0.55f, 0.3f, 0.55f));
            }
    }

    /// <summary>
    /// Parts are laid out round an origin at road level under the car's middle, with the front
    /// towards +Z. BlockCruiser turns +Z to the direction of travel, so the head lights must stay
    /// on that side. Lights and stripe stand slightly out of the body so that its surface doesn't
    /// cover them.
    /// </summary>
    private static void BuildCar(GameObject car, DemoPalette palette)
    {
        Part(car, "Body", Meshes.Box, palette.CarPaint, new Vector3(0, 0.75f, 0), new Vector3(2f, 0.8f, 4.4f));
        Part(car, "Cabin", Meshes.Box, palette.Glass, new Vector3(0, 1.45f, -0.25f), new Vector3(1.7f, 0.65f, 2.3f));
        Part(car, "Stripe", Meshes.Box, palette.Accent, new Vector3(0, 1.17f, 1.3f), new Vector3(0.5f, 0.05f, 1.6f));
        foreach (var (x, z) in new[] { (-1f, 1.4f), (1f, 1.4f), (-1f, -1.4f), (1f, -1.4f) })
        {
            // A wheel 0.8 m across with its centre at 0.4 m just touches the road; the turn below
            // lays its axle across the car.
            var wheel = Part(car, "Wheel", Meshes.Cylinder, palette.Tyre, new Vector3(x, 0.4f, z), new Vector3(0.8f, 0.35f, 0.8f));
            wheel.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        }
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

    /// <summary>
    /// The mesh is centred on the position given, so callers add half the height to stand something
    /// on a surface.
    /// </summary>
    private static GameObject Renderer(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = Spawn(name, position, Quaternion.Identity);
        go.Transform.LocalScale = scale;
        go.AddComponent(new MeshRenderer(mesh, material));
        return go;
    }

    /// <summary>
    /// Unlike Renderer, this takes a position relative to the parent, so the part follows when the
    /// parent moves or turns.
    /// </summary>
    private static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 scale)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        go.AddComponent(new MeshRenderer(mesh, material));
        return go;
    }
}

/// <summary>The demo's shared materials: one per look, so repeated parts draw in one batch.</summary>
internal sealed class DemoPalette
{
    public readonly Material Asphalt = Material.Lit("Asphalt", Color.Hex("#3A3D42"));
    public readonly Material Sidewalk = Material.Lit("Sidewalk", Color.Hex("#B9B6AE"));
    public readonly Material Kerb = Material.Lit("Kerb", Color.Hex("#8F8C86"));
    public readonly Material Grass = Material.Lit("Grass", Color.Hex("#6FA34A"));
    public readonly Material Stone = Material.Lit("Stone", Color.Hex("#C9C2B4"));
    public readonly Material Water = Material.Lit("Water", Color.Hex("#4FA3D1"));
    public readonly Material Bark = Material.Lit("Bark", Color.Hex("#6B4A33"));
    public readonly Material Leaves = Material.Lit("Leaves", Color.Hex("#4E8F3A"));
    public readonly Material Roof = Material.Lit("Roof", Color.Hex("#5A5F66"));
    public readonly Material Windows = Material.Lit("Windows", Color.Hex("#2E3E52"));
    public readonly Material LaneWhite = Material.Lit("Lane White", Color.Hex("#E8E6DF"));
    public readonly Material CarPaint = Material.Lit("Car Paint", Color.Hex("#E8392B"));
    public readonly Material Accent = Material.Lit("Accent", Color.Hex("#F4F1EA"));
    public readonly Material Glass = Material.Lit("Glass", Color.Hex("#A9D6F0"));
    public readonly Material Tyre = Material.Lit("Tyre", Color.Hex("#1E1F22"));
    public readonly Material HeadLight = Material.Glow("Head Light", Color.Hex("#FFF4D0"));
    public readonly Material TailLight = Material.Glow("Tail Light", Color.Hex("#FF3B30"));
    public readonly Material LampPost = Material.Lit("Lamp Post", Color.Hex("#2F343B"));
    public readonly Material LampHead = Material.Glow("Lamp Head", Color.Hex("#FFE7A8"));
    public readonly Material Coin = new("Coin", Color.Hex("#FFC83D")) { Emissive = new Color(0.25f, 0.18f, 0.02f) };

    /// <summary>
    /// Buildings pick from this by a seeded random index, so adding, removing or reordering entries
    /// recolours the city.
    /// </summary>
    public readonly Material[] Facades =
    [
        Material.Lit("Facade Sand", Color.Hex("#D9C29A")),
        Material.Lit("Facade Brick", Color.Hex("#B5654A")),
        Material.Lit("Facade Cream", Color.Hex("#EFE6D2")),
        Material.Lit("Facade Teal", Color.Hex("#5F9EA0")),
        Material.Lit("Facade Slate", Color.Hex("#7D8A99")),
        Material.Lit("Facade Terracotta", Color.Hex("#C98B5E")),
    ];
}

/// <summary>Turns its object steadily; shows that updates and game time run.</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 45f;
    public Vector3 Axis = Vector3.UnitY;
    /// <summary>Spin about the world axis instead of the object's own.</summary>
    public bool WorldAxis;

    /// <summary>
    /// Scaling by frame time makes the speed independent of the frame rate: 120 degrees a second is
    /// 2 degrees in a frame of 1/60 s. Axis is not normalised here, so its length multiplies the
    /// speed.
    /// </summary>
    protected override void Update() =>
        Transform.Rotate(Axis * (DegreesPerSecond * Time.DeltaTime), WorldAxis);
}

/// <summary>Drives its object round a square of streets at a steady speed, turning at the corners.</summary>
public sealed class BlockCruiser : Behaviour
{
    /// <summary>
    /// Must be above zero, since the path length and the leg number are divided by it.
    /// </summary>
    public float HalfSide = 24f;
    public float Speed = 10f;
    private float travelled;

    // Placed on its path as soon as it wakes, so the first frame shows it in its lane.
    protected override void Awake() => Place();

    protected override void Update()
    {
        // Wraps at the length of the whole square, 192 m for a half side of 24, which takes about
        // 17.5 s at speed 11. This keeps the leg number below 4; Speed must not be negative, as
        // the legs count forward from zero.
        travelled = (travelled + Speed * Time.DeltaTime) % (8f * HalfSide);
        Place();
    }

    private void Place()
    {
        // Four legs round the square: north along +X = HalfSide, then west, south and east.
        float leg = travelled / (2f * HalfSide);
        int side = (int)leg;
        float t = (leg - side) * 2f * HalfSide - HalfSide;
        var (pos, dir) = side switch
        {
            0 => (new Vector3(HalfSide, 0, t), Vector3.UnitZ),
            1 => (new Vector3(-t, 0, HalfSide), -Vector3.UnitX),
            2 => (new Vector3(-HalfSide, 0, -t), -Vector3.UnitZ),
            _ => (new Vector3(t, 0, -HalfSide), Vector3.UnitX),
        };
        // Keep to the right-hand lane of the street.
        var right = Vector3.Cross(Vector3.UnitY, dir);
        // Here right points away from the square's centre on all four legs, so the car keeps to
        // the outer lane. At 2.5 m off the centre line it stays within the street's 6 m half
        // width.
        Transform.Position = pos + right * 2.5f;
        Transform.Rotation = Rotation.LookRotation(dir);
    }
}

/// <summary>Swings the camera slowly about the vertical line through its start, keeping a point in view.</summary>
public sealed class CraneSway : Behaviour
{
    public Vector3 LookAt;
    /// <summary>Largest swing either way in degrees, and the seconds of one full swing.</summary>
    public float Amplitude = 4f;
    public float Period = 30f;
    /// <summary>
    /// The pose is worked out from this each frame, so position changes made to the object after
    /// Start are overwritten.
    /// </summary>
    private Vector3 start;

    protected override void Start() => start = Transform.Position;

    protected override void LateUpdate()
    {
        // Taken from total game time instead of summed per frame, so no error builds up. With a
        // period of 40, the full amplitude is reached at 10 s. Periods under one second count as
        // one, which also avoids dividing by zero.
        float angle = Amplitude * MathF.Sin(Time.GameTime * MathF.Tau / MathF.Max(1f, Period));
        // The vertical line through LookAt is the pivot: only the ground offset from it is turned,
        // so the distance to it stays the same and the height stays at its start value.
        var flat = new Vector3(start.X - LookAt.X, 0f, start.Z - LookAt.Z);
        var offset = Vector3.Transform(flat, Rotation.AngleAxis(angle, Vector3.UnitY));
        Transform.Position = new Vector3(LookAt.X + offset.X, start.Y, LookAt.Z + offset.Z);
        Transform.LookAt(LookAt);
    }
}

/// <summary>The welcome panel: one greeting per language, drawn on the frame's 2D canvas.</summary>
public sealed class WelcomePanel : Behaviour
{
    /// <summary>Language code and greeting, in the order the game lists its languages.</summary>
    public static readonly (string Code, string Text)[] Greetings =
    [
        ("EN", "Welcome to Overcity. The streets are yours."),
        ("RU", "Добро пожаловать в Оверсити. Улицы ждут тебя."),
        ("ES", "Bienvenido a Overcity. Las calles son tuyas."),
        ("ZH", "欢迎来到超城。这里的街道属于你。"),
        ("DE", "Willkommen in Overcity. Die Straßen gehören dir."),
        ("FR", "Bienvenue à Overcity. Les rues sont à toi."),
        ("PT", "Bem-vindo a Overcity. As ruas são suas."),
        ("IT", "Benvenuto a Overcity. Le strade sono tue."),
        ("JA", "オーバーシティへようこそ。街はきみのものだ。"),
    ];

    public const string Title = "OVERCITY";
    public const string Subtitle = "Late afternoon, downtown";

    /// <summary>
    /// Slightly transparent, so the city still shows faintly through the panel.
    /// </summary>
    private static readonly Color Panel = Color.Hex("#1B2433").WithAlpha(0.9f);
    private static readonly Color Border = Color.Hex("#3A4A63");
    private static readonly Color TextWhite = Color.Hex("#F4F6FA");
    private static readonly Color TextGrey = Color.Hex("#A9B4C6");
    private static readonly Color Orange = Color.Hex("#FF8A00");
    private static readonly Color TagFill = Color.Hex("#2A3850");

    protected override void LateUpdate()
    {
        var render = RenderSystem.Of(World);
        var canvas = render.Canvas;
        var metrics = render.TextMetrics;
        // Sizes come from a 1920×1080 layout (body 24, small 18, heading 36), never below 16 px.
        float scale = Screen.Height / 1080f;
        // Text sizes have floors but the padding does not, so on a small screen the text takes up
        // relatively more of the panel.
        float body = MathF.Max(16f, 24f * scale);
        float heading = MathF.Max(24f, 36f * scale);
        float small = MathF.Max(16f, 18f * scale);
        float pad = MathF.Round(28f * scale);
        float gap = MathF.Round(body * 0.62f);
        float tagWidth = MathF.Round(small * 2.4f);

        float widest = 0;
        foreach (var (_, text) in Greetings) widest = MathF.Max(widest, metrics.Measure(text, body).X);
        // The title can decide the width too, should it be wider than the longest greeting with
        // its tag.
        widest = MathF.Max(widest + tagWidth + gap, metrics.Measure(Title, heading).X);

        float width = MathF.Round(widest + pad * 2);
        float height = MathF.Round(pad * 2 + heading + small + gap * 1.6f + Greetings.Length * (body + gap) - gap);
        var panel = new RectF(MathF.Round(48f * scale), MathF.Round(48f * scale), width, height);

        // Background and outline go first, since the later calls draw over them.
        canvas.FillRoundedRect(panel, 14f * scale + 2f, Panel);
        canvas.RoundedRectOutline(panel, 14f * scale + 2f, 1f, Border);

        float x = panel.X + pad, y = panel.Y + pad;
        canvas.Text(Title, new Vector2(x, y), heading, TextWhite);
        canvas.FillRoundedRect(new RectF(x, y + heading + 4f * scale, 56f * scale, 4f * scale), 2f * scale, Orange);
        y += heading + small * 0.6f + 4f * scale;
        canvas.Text(Subtitle, new Vector2(x, y), small, TextGrey);
        y += small + gap * 1.6f;

        foreach (var (code, text) in Greetings)
        {
            var tag = new RectF(x, y + (body - small * 1.3f) * 0.5f, tagWidth - 6f * scale, small * 1.3f);
            canvas.FillRoundedRect(tag, tag.Height * 0.3f, TagFill);
            var codeSize = metrics.Measure(code, small);
            // Centres the code by its measured width, because codes such as "IT" and "ZH" differ
            // in width.
            canvas.Text(code, new Vector2(tag.X + (tag.Width - codeSize.X) * 0.5f, tag.Y + (tag.Height - small) * 0.5f), small, TextGrey);
            canvas.Text(text, new Vector2(x + tagWidth + gap * 0.5f, y), body, TextWhite);
            y += body + gap;
        }
    }
}
