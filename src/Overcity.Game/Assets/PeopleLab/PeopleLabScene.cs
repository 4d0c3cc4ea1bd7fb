using System.Numerics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Navigation;
using Overcity.Engine.Rendering;
using Overcity.Game.City;
using Overcity.Game.City.People;
using Overcity.Game.Hero;
using Overcity.Game.Ui;

namespace Overcity.Game.Assets.PeopleLab;

/// <summary>
/// The people's test ground: a district of sidewalks round a square. Passers-by fill the sidewalks around
/// the camera; on the square red and green brawlers are at it; across the east street two gangs' gunmen
/// trade shots with police standing by; a boss and his bodyguards wait on a north-west corner; and by
/// the hero's start lies someone to rescue under a green arrow.
/// </summary>
public static class PeopleLabScene
{
    public const string Name = "PeopleLab";

    public static readonly SceneDefinition Definition = SceneDefinition.FromAction(Name, Build);

    /// <summary>The hero starts at the square's south edge, looking north across it.</summary>
    public static Vector3 HeroStart => PeopleLabGround.SquareCentre + new Vector3(2f, 0.1f, -17f);

    public static Vector3 BrawlCentre => PeopleLabGround.SquareCentre + new Vector3(0f, 0.1f, 2f);

    /// <summary>The east street between the square and the eastern blocks.</summary>
    public static Vector3 GunFightCentre => PeopleLabGround.SquareCentre + new Vector3(PeopleLabGround.Pitch / 2f, 0f, 8f);

    public static Vector3 BossCorner => PeopleLabGround.BlockCentre(0, 2) + new Vector3(16f, 0.1f, -17f);

    private static void Build(Scene scene)
    {
        var world = World.Current;
        LateAfternoonLight.Apply(RenderSystem.Of(world).Settings, fogStart: 90f, fogEnd: 340f);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(42f, 60f, 0f);
        sun.AddComponent(new Light { Color = new Color(1f, 0.86f, 0.68f), Intensity = 1.05f });

        var graph = PeopleLabGround.Build(new Pcg32(20261225, 3));
        NavigationSystem.Of(world).Graph = graph;

        new GameObject("Game Menu").AddComponent<GameMenu>();
        new GameObject("NPC Event Master").AddComponent<NPCEventMaster>();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = HeroStart + new Vector3(0f, 2.6f, -5f);
        cameraObject.AddComponent(new Camera { FieldOfView = 55f, FarClip = 420f });
        cameraObject.AddComponent<AudioListener>();
        world.Instantiate(CharacterTemplates.Hero, HeroStart, Quaternion.Identity);
        var follow = cameraObject.AddComponent(new CameraFollowChar { dist = 4.2f });
        cameraObject.Transform.LookAt(HeroStart + new Vector3(0f, 1.5f, 0f));
        if (LabCameraOverride.Eye is { } eye)
        {
            follow.Enabled = false;
            cameraObject.Transform.Position = eye;
            cameraObject.Transform.LookAt(LabCameraOverride.Look ?? HeroStart);
        }

        Spawners();
        new GameObject("People Census").AddComponent<PeopleCensus>();
        Brawl(world);
        GunFight(world);
        world.Instantiate(NpcTemplates.Find("Boss")!, BossCorner, Quaternion.Identity);
        var rescued = world.Instantiate(NpcTemplates.Find("Pedestrian 3")!, HeroStart + new Vector3(-5f, 0f, 4f), Rotation.Euler(0, 90, 0));
        rescued.AddComponent<FollowToPlayerNPC>();
        JoinArrow.TargetArrowNPC(rescued, JoinArrow.ColorArrow.GREEN);
    }

    /// <summary>One catalogue spawner per quarter of the district, and a simple one round the square.</summary>
    private static void Spawners()
    {
        (int, int)[][] quarters =
        [
            [(0, 0), (1, 0)], [(2, 0), (2, 1)], [(2, 2), (1, 2)], [(0, 2), (0, 1)],
        ];
        foreach (var blocks in quarters)
        {
            var spawner = new GameObject("Pedestrian Spawner");
            foreach (var (bx, bz) in blocks)
                foreach (var p in PeopleLabGround.SidewalkMarkers(bx, bz)) Marker(spawner.Transform, p);
            spawner.AddComponent(new FootPassangersGenerator { enableOnStart = true });
        }
        var simple = new GameObject("Square Passers-by");
        foreach (var p in PeopleLabGround.SidewalkMarkers(1, 1))
            Marker(simple.Transform, p).AddComponent<Peshehod_mark>();
        simple.AddComponent(new Peshehodes
        {
            chars_prefs = [.. Enumerable.Range(1, 5).Select(i => NpcTemplates.Find($"Pedestrian {i}")!)],
        });
    }

    private static GameObject Marker(Transform spawner, Vector3 at)
    {
        var mark = new GameObject("Marker");
        mark.Transform.SetParent(spawner, worldPositionStays: false);
        mark.Transform.Position = at;
        return mark;
    }

    /// <summary>Three pairs of a red and a green brawler squaring up in the middle of the square, each at the other.</summary>
    private static void Brawl(World world)
    {
        for (int i = 0; i < 3; i++)
        {
            var pairCentre = BrawlCentre + new Vector3((i - 1) * 4.5f, 0f, (i % 2) * 3f);
            var red = world.Instantiate(NpcTemplates.Find("Red Brawler")!, pairCentre + new Vector3(-0.7f, 0f, 0f), Rotation.Euler(0, 90, 0));
            var green = world.Instantiate(NpcTemplates.Find("Green Brawler")!, pairCentre + new Vector3(0.7f, 0f, 0f), Rotation.Euler(0, -90, 0));
            red.GetComponent<AIChar>()!.SetAttakedTarged(green.Transform);
            green.GetComponent<AIChar>()!.SetAttakedTarged(red.Transform);
        }
    }

    /// <summary>Two gunmen of each gang facing each other across the street, and two police officers nearby.</summary>
    private static void GunFight(World world)
    {
        var c = GunFightCentre;
        var red = new List<GameObject>();
        var green = new List<GameObject>();
        for (int i = 0; i < 2; i++)
        {
            red.Add(world.Instantiate(NpcTemplates.Find("Red Gunman")!, c + new Vector3(-9f, 0.1f, i * 3f), Rotation.Euler(0, 90, 0)));
            green.Add(world.Instantiate(NpcTemplates.Find("Green Gunman")!, c + new Vector3(9f, 0.1f, 1.5f + i * 3f), Rotation.Euler(0, -90, 0)));
        }
        for (int i = 0; i < 2; i++)
        {
            red[i].GetComponent<AIChar>()!.SetAttakedTarged(green[i].Transform);
            green[i].GetComponent<AIChar>()!.SetAttakedTarged(red[i].Transform);
        }
        for (int i = 0; i < 2; i++)
            world.Instantiate(NpcTemplates.Find("Police Officer")!, c + new Vector3(i * 3f - 1.5f, 0.1f, -12f), Quaternion.Identity);
    }
}
