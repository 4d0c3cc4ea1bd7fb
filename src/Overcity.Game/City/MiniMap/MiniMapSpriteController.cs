using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;
using Overcity.Game.City.Layout;
using Overcity.Engine.UI;

namespace Overcity.Game.City;

/// <summary>
/// The minimap's picture: a top-down snapshot of the city taken once at start by the orthographic camera
/// "camMiniMap" from 200 m up, turned to the main camera's heading and shifted every physics step so the
/// camera's ground position sits at the centre of the round frame. One per scene (<see cref="inst"/>).
/// </summary>
public sealed class MiniMapSpriteController : Behaviour
{
    static MiniMapSpriteController() => RunReset.Register<MiniMapSpriteController>(static () => inst = null);

    public const string CameraName = "camMiniMap";
    public const float CameraHeight = 200f;

    public static MiniMapSpriteController? inst;

    /// <summary>The rendered map (null until start).</summary>
    public Picture? texture;
    public Color backColor = new(0f, 0.5f, 0f, 1f);
    /// <summary>Width of the whole map in metres; 500 until the snapshot is taken.</summary>
    public float miniMapSize = 500f;
    /// <summary>Where the map is centred.</summary>
    public Vector3 snapshotOffset;
    /// <summary>0: 128, 1: 256, 2: 512, 3: 1024 pixels; anything else 512.</summary>
    public int textureQuality = 1;
    /// <summary>The width of the map picture in interface units: one unit per metre of the map.</summary>
    public float pictureWidth = 500f;
    /// <summary>The picture's horizontal scale: interface units per metre on screen (marks move by it).</summary>
    public float pictureScale = 1f;

    /// <summary>The map's turn in degrees: the main camera's yaw.</summary>
    public float Heading { get; private set; }
    /// <summary>The point of the map under the frame's centre, 0..1 from the map's west and south edges.</summary>
    public Vector2 Pivot { get; private set; } = new(0.5f, 0.5f);

    /// <summary>The map picture's rectangle: the frame it shows through.</summary>
    public RectTransform ImageRect => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public static int TextureSide(int quality) => quality switch { 0 => 128, 1 => 256, 2 => 512, 3 => 1024, _ => 512 };

    protected override void Start()
    {
        var go = new GameObject(World, CameraName);
        var cam = go.AddComponent(new Camera
        {
            Orthographic = true,
            OrthographicSize = pictureWidth * 0.5f,
            ClearWithSky = false,
            BackgroundColor = backColor,
            NearClip = 1f,
            FarClip = CameraHeight + 50f,
            // From 200 m up even the lowest level's draw distance would leave only the towers' roofs.
            KeepsFarClip = true,
        });
        go.Transform.Position = new Vector3(0f, CameraHeight, 0f) + snapshotOffset;
        // North up: the map's top is +z, its right +x.
        go.Transform.Rotation = Rotation.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        int side = TextureSide(textureQuality);
        // A map has no haze: the fog is held off while the picture is taken.
        var settings = RenderSystem.Of(World).Settings;
        bool fog = settings.FogEnabled;
        settings.FogEnabled = false;
        // The whole city in full for the picture; the chunks go back to their distances at the next frame.
        foreach (var detail in World.FindObjectsOfType<ChunkDetail>()) detail.ShowAllInFull();
        try { texture = RenderSystem.Of(World).Snapshots.Capture(cam, side, side); }
        finally { settings.FogEnabled = fog; }
        go.SetActive(false);
        miniMapSize = cam.OrthographicSize * 2f;
        inst = this;
    }

    protected override void FixedUpdate()
    {
        var camera = Camera.Main;
        if (camera is null || camera.GameObject.Name == CameraName) return;
        var p = camera.Transform.Position;
        var f = camera.Transform.Forward;
        Heading = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        Pivot = new Vector2((p.X - snapshotOffset.X) / miniMapSize + 0.5f, (p.Z - snapshotOffset.Z) / miniMapSize + 0.5f);
    }

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }
}
