using System.Numerics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Game.City;
using Overcity.Game.Hero;
using Overcity.Game.Hero.Controls;
using Overcity.Game.Ui;
using Overcity.Game.Hero.Weapons;
using Overcity.Game.City.People;
using Overcity.Game.Humanoid;

namespace Overcity.Game.Assets.HeroLab;

/// <summary>
/// The hero's test ground, a piece of the city: streets and sidewalks, towers to fly round, and a yard of
/// stairs, a ramp, a low wall and crates. Passers-by walk the block on the hero's own controller. On the
/// stairs' landing stands a figure to knock down with the mouse (Space stands it up) and on the wall one
/// that Space drops; the game menu pauses on Escape and offers a continue when the hero dies, and with --dev a panel shows his
/// numbers and K kills him.
/// </summary>
public static class HeroLabScene
{
    public const string Name = "HeroLab";
    public const string DismountName = "Stair Dismount";
    public const string DropFigureName = "Ragdoll Figure";

    public static readonly SceneDefinition Definition = SceneDefinition.FromAction(Name, Build);

    /// <summary>
    /// Where the hero starts: in the street beside the square, facing up it, the stairs and the ramp ahead
    /// on his right; the street ahead is open sky for a long run and a flight.
    /// </summary>
    public static readonly Vector3 HeroStart = new(3.5f, 0f, -20f);
    public const float HeroStartYaw = 0f;

    private static void Build(Scene scene)
    {
        var world = World.Current;
        LateAfternoonLight.Apply(RenderSystem.Of(world).Settings, fogStart: 80f, fogEnd: 320f);
        // Limp bodies tumbling down steps need the finer physics step.
        Physics.Current.SubstepCount = 2;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(40f, 58f, 0f);
        sun.AddComponent(new Light { Color = new Color(1f, 0.86f, 0.68f), Intensity = 1.05f });

        var palette = new DemoPalette();
        LabScenery.Build(palette, new Pcg32(20261223, 5));

        // The scene's hubs come before the characters, which find them as they wake.
        var ui = new GameObject("Interface");
        Engine.UI.UiBuilder.Canvas(ui, -100);
        ui.AddComponent<UIManager>();
        Ui.Menus.GameMenuScreens.Create(world);
        new GameObject("NPC Event Master").AddComponent<NPCEventMaster>();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = HeroStart + Vector3.Transform(new Vector3(0f, 2.6f, -6.5f), Rotation.Euler(0f, HeroStartYaw, 0f));
        cameraObject.AddComponent(new Camera { FieldOfView = 55f, FarClip = 420f });
        cameraObject.AddComponent<AudioListener>();

        world.Instantiate(CharacterTemplates.Hero, HeroStart, Rotation.Euler(0f, HeroStartYaw, 0f));
        // The chase camera finds the hero by itself and starts behind him.
        // A little further back than the chase camera's own 3 m, so the whole figure and the street ahead show.
        var follow = cameraObject.AddComponent(new CameraFollowChar { dist = 4.2f });
        cameraObject.Transform.LookAt(HeroStart + new Vector3(0f, 1.5f, 0f));
        // In developer mode OVERCITY_LAB_EYE and OVERCITY_LAB_LOOK ("x,y,z") hold the camera still for close-ups.
        if (LabCameraOverride.Eye is { } eye)
        {
            follow.Enabled = false;
            cameraObject.Transform.Position = eye;
            cameraObject.Transform.LookAt(LabCameraOverride.Look ?? HeroStart);
        }

        SpawnWalkers(world);
        ShootingRange.Build(world);
        SpawnDismount(world);
        SpawnDropFigure();

        // The on-screen stick and buttons, shown only when the player turns them on.
        TouchControls.Create(world);
        new GameObject("Developer Keys").AddComponent<LabDeveloperKeys>();
        new GameObject("Crosshair").AddComponent<LabCrosshair>();
        new GameObject("Arsenal Readout").AddComponent<ArsenalReadout>();
        if (Application.DeveloperMode) new GameObject("Hero Dev Overlay").AddComponent<HeroDevOverlay>();
    }

    private static void SpawnWalkers(World world)
    {
        // Two loops: round the yard's sidewalk ring, and along the far side of the street.
        var c = LabScenery.YardCentre;
        float ring = LabScenery.BlockSize * 0.5f - 2f;
        float y = LabScenery.SidewalkTop;
        Vector3[] yardLoop =
        [
            c + new Vector3(-ring, y, -ring), c + new Vector3(-ring, y, ring),
            c + new Vector3(ring, y, ring), c + new Vector3(ring, y, -ring),
        ];
        Vector3[] yardLoopBack = [.. yardLoop.Reverse()];
        float across = -LabScenery.StreetWidth * 0.5f - 2f;
        Vector3[] farSide = [new(across, y, -14f), new(across, y, 16f)];

        var rng = world.Random.Simulation;
        var walks = new (Vector3[] loop, int start, ulong outfit)[]
        {
            (yardLoop, 0, 11), (yardLoop, 2, 12), (yardLoopBack, 1, 13), (farSide, 0, 14), (farSide, 1, 15),
        };
        foreach (var (loop, start, outfit) in walks)
        {
            var from = loop[start];
            var next = loop[(start + 1) % loop.Length];
            var at = Vector3.Lerp(from, next, rng.Range(0.1f, 0.6f));
            float yaw = MathF.Atan2(next.X - from.X, next.Z - from.Z) * MathX.Rad2Deg;
            var walker = world.Instantiate(CharacterTemplates.Walker(outfit), at, Rotation.Euler(0f, yaw, 0f));
            walker.AddComponent(new LabWalkerDriver { WayPoints = loop, Pace = rng.Range(0.45f, 0.7f) });
        }
    }

    /// <summary>The figure at the top of the flight, its back to the drop, facing the street where the hero starts.</summary>
    private static void SpawnDismount(World world)
    {
        var at = new Vector3(LabScenery.StairFoot.X, LabScenery.LandingTop, LabScenery.StairTopZ - 0.6f);
        var figure = world.Instantiate(CharacterTemplates.Person(Outfits.Pedestrian(21)), at, Rotation.Euler(0f, 180f, 0f));
        figure.Name = DismountName;
        figure.AddComponent<StairDismount>();
    }

    /// <summary>A bare ragdoll (no controller) standing on the low wall until Space lets it drop.</summary>
    private static void SpawnDropFigure()
    {
        var root = new GameObject(DropFigureName) { Layer = Layers.Define(CharacterTemplates.PeopleLayer) };
        root.Transform.Position = LabScenery.WallTop;
        root.Transform.Rotation = Rotation.Euler(0f, 200f, 0f);
        var parts = HumanoidCharacter.Build(root, Outfits.Pedestrian(22));
        HumanoidRagdoll.Build(parts.Skeleton, PersonTuning.Standard.Mass);
        root.AddComponent<RagdollScript>();
    }
}
