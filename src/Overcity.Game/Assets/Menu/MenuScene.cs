using System.Numerics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;
using Overcity.Game.Assets.HeroLab;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Assets.Menu;

/// <summary>The menu scene: the main menu over a slow flight round a city block.</summary>
public static class MenuScene
{
    public const string Name = LevelsManager.MenuScene;

    public static readonly SceneDefinition Definition = SceneDefinition.FromAction(Name, Build);

    private static void Build(Scene scene)
    {
        var world = World.Current;
        LateAfternoonLight.Apply(RenderSystem.Of(world).Settings, fogStart: 60f, fogEnd: 260f);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(40f, 58f, 0f);
        sun.AddComponent(new Light { Color = new Color(1f, 0.86f, 0.68f), Intensity = 1.05f });
        LabScenery.Build(new DemoPalette(), new Pcg32(20261223, 5));

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent(new Camera { FieldOfView = 55f, FarClip = 320f });
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent(new MenuFlyBy { Centre = LabScenery.YardCentre });

        var ui = new GameObject("Interface");
        Engine.UI.UiBuilder.Canvas(ui, -100);
        ui.AddComponent<UIManager>();
        MainMenuScreens.Create(world);
        Ui.Settings.SceneServices.Add(world);
    }
}

/// <summary>Circles the camera slowly round a point, high over the streets, looking down at it.</summary>
public sealed class MenuFlyBy : Behaviour
{
    public Vector3 Centre;
    public float Radius = 30f;
    public float Height = 30f;
    /// <summary>Degrees per real second: a full turn in about four minutes.</summary>
    public float DegreesPerSecond = 1.5f;
    public float Angle = 210f;

    protected override void Awake() => Place();

    protected override void LateUpdate()
    {
        // Real time: the menu may pause the game, the flight goes on.
        Angle = (Angle + DegreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Place();
    }

    private void Place()
    {
        float a = Angle * MathX.Deg2Rad;
        var eye = Centre + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.Position = eye;
        Transform.LookAt(Centre + new Vector3(0f, 4f, 0f));
    }
}
