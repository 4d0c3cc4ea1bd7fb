using System.Globalization;
using System.Numerics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;
using Overcity.Game.Assets.City;
using Overcity.Game.City;
using Overcity.Game.City.Layout;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Assets.Menu;

/// <summary>
/// The menu scene: the main menu over a slow flight round the city's downtown. The menu answers in the
/// first frame; the city's drawing is built behind it over the next frames (<see cref="MenuCity"/>)
/// and the flight starts once it stands. Until then the camera sees the plain sky.
/// </summary>
public static class MenuScene
{
    public const string Name = LevelsManager.MenuScene;

    public static readonly SceneDefinition Definition = SceneDefinition.FromAction(Name, Build);

    private static void Build(Scene scene)
    {
        var world = World.Current;
        CityScenery.Light(world);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent(new Camera { FieldOfView = 55f, FarClip = 1100f });
        cameraObject.AddComponent<AudioListener>();
        var flyBy = cameraObject.AddComponent(new MenuFlyBy());
        new GameObject("Menu City").AddComponent(new MenuCity { flyBy = flyBy });

        var ui = new GameObject("Interface");
        Engine.UI.UiBuilder.Canvas(ui, -100);
        ui.AddComponent<UIManager>();
        MainMenuScreens.Create(world);
        Ui.Settings.SceneServices.Add(world);
    }
}

/// <summary>
/// Builds the city's drawing behind the menu, one piece a frame: the layout from the world's seed (the
/// one the level builds), its chunk meshes and sea, then its trees. Nothing to stand on, nobody in it.
/// </summary>
public sealed class MenuCity : Behaviour
{
    /// <summary>Trees made per frame.</summary>
    private const int TreesPerStep = 700;

    public MenuFlyBy? flyBy;
    private IEnumerator<float>? steps;

    /// <summary>True once the whole drawing stands and the flight has its path.</summary>
    public bool Ready { get; private set; }

    private long firstFrame;

    protected override void Start()
    {
        steps = Build().GetEnumerator();
        firstFrame = Time.FrameCount;
    }

    protected override void Update()
    {
        if (steps is null) return;
        if (steps.MoveNext()) return;
        steps.Dispose();
        steps = null;
        Ready = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[MainMenu] The city stands behind the menu after {Time.FrameCount - firstFrame} frames."));
    }

    private IEnumerable<float> Build()
    {
        var city = CityGenerator.Generate(World.Random.Seed);
        yield return 0f;
        foreach (float part in CityScenery.Drawing(city)) yield return part;
        int made = 0;
        foreach (var _ in CityScenery.Trees(city))
            if (++made % TreesPerStep == 0) yield return 1f;
        yield return 1f;
        if (flyBy is not null) flyBy.Path = CityFlyPath.Around(city);
    }
}

/// <summary>Flies the camera along its <see cref="Path"/> in real time; without one it looks at the sky.</summary>
public sealed class MenuFlyBy : Behaviour
{
    public CityFlyPath? Path;
    /// <summary>Degrees of the ring per real second: a full turn in four minutes.</summary>
    public float DegreesPerSecond = 1.5f;
    public float Angle = 200f;

    protected override void Awake() => Place();

    protected override void LateUpdate()
    {
        // Real time: the menu may pause the game, the flight goes on.
        if (Path is not null) Angle = (Angle + DegreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Place();
    }

    private void Place()
    {
        if (Path is null)
        {
            Transform.Position = new Vector3(0f, 400f, 0f);
            Transform.LookAt(new Vector3(0f, 430f, 100f));
            return;
        }
        var (eye, look) = Path.At(Angle);
        Transform.Position = eye;
        Transform.LookAt(look);
    }
}
