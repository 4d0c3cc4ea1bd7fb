/*
 * Takes screenshots of staged quest moments, one after another. Run hands Shot a quest template, a
 * staging callback and a number of extra frames; Shot opens a throwaway preference store, starts
 * Level1 in a new world, adds a Stager and lets the desktop host run for a fixed number of frames.
 * The Stager waits until the level is live, accepts the quest and then calls the staging method,
 * which moves the hero or his car into place. The store has to be open before the world is made.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Desktop;
using Overcity.Engine.Input;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Storage;
using Overcity.Engine.Vehicles;
using Overcity.Game.Boot;
using Overcity.Game.City.People;
using Overcity.Game.City.Traffic;
using Overcity.Game.Hero;
using Overcity.Game.Quests;
using Overcity.Game.Story.Objectives;
using Overcity.Game.Story.Racing;

namespace Overcity.Bench.Story;

/// <summary>
/// Pictures of the story's set pieces in a real window (run under Xvfb): the race's countdown at the start
/// line, a checkpoint ahead while racing, the fire rescue with its followers, the chase's distance bar.
/// Each is staged in Level1 as a player would find it, then the window writes OUT/story-NAME.png.
/// </summary>
public static class StoryShots
{
    public static void Run(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : "docs";
        Directory.CreateDirectory(folder);
        // With "--race" this shot is skipped and Run returns after the next one, leaving
        // race-checkpoint as the only picture.
        if (!args.Contains("--race")) Shot(folder, "race-countdown", RaceQuest, StartLine, frames: 75);
        Shot(folder, "race-checkpoint", RaceQuest, PastTheStart, frames: 0);
        if (args.Contains("--race")) return;
        Shot(folder, "fire-rescue", Quest("fire", "fire rescue", """{"people": 3}"""), FollowersNearFire, frames: 200);
        Shot(folder, "chase", Quest("chase", "chase", """{"escape": 150}"""), (_, _) => { }, frames: 140);
    }

    private static QuestTemplate Quest(string id, string kind, string json) => new()
    {
        Id = id, Name = "q_" + id + "_name", Descr = "q_" + id + "_descr", EndingText = "q_" + id + "_end", Gold = 500, Xp = 300,
        Objectives = [ObjectiveSpec.FromJson(kind, json)],
    };

    /// <summary>
    /// Shared by both race shots, which differ only in their staging and length.
    /// </summary>
    private static readonly QuestTemplate RaceQuest = new()
    {
        Id = "race", Name = "q_race_name", Descr = "q_race_descr", EndingText = "q_race_end", Gold = 700, Xp = 450,
        Objectives = [ObjectiveSpec.FromJson("race", """{"rivals": 3, "checkpoints": 10, "length": 1400, "time": 100}""")],
    };

    private static void Shot(string folder, string name, QuestTemplate quest, Action<World, BaseQuest> stage, int frames)
    {
        // A new folder name for each shot keeps preferences saved in one from reaching the next.
        string data = Path.Combine(Path.GetTempPath(), "overcity-storyshots-" + Guid.NewGuid().ToString("N"));
        PrefStore.Open(data);
        try
        {
            using var world = new World(0);
            GameBootstrap.Start(world, "Level1");
            var stager = new GameObject(world, "Stager");
            // Level1 is loaded as a scene, and the stager has to outlive that load to see the
            // level go live.
            Component.DontDestroyOnLoad(stager);
            stager.AddComponent(new Stager { quest = quest, stage = stage });
            // The 240 frames on top of the caller's count leave time for loading and the stager's
            // wait. With 75 the host runs 315 frames, which at a fixed 1/60 s is 5.25 s of game
            // time however slowly the machine draws.
            var host = new DesktopHost(new DesktopOptions
            {
                Width = 1280, Height = 720, Frames = frames + 240, VSync = false, FrameCap = 0, Antialiasing = false,
                ScreenshotPath = Path.Combine(folder, "story-" + name + ".png"),
                DevicesInstaller = w => HeadlessDevices.Install(w, false, data, null),
                FixedFrameSeconds = 1.0 / 60.0,
            });
            host.Run(world);
        }
        finally
        {
            // The world is disposed as the try block ends, so it is gone before its store closes.
            // An IOException while deleting the folder is ignored, as the picture does not depend
            // on it.
            PrefStore.Close();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Starts the quest once the level is live, then stages the moment.</summary>
    private sealed class Stager : Behaviour
    {
        public QuestTemplate? quest;
        public Action<World, BaseQuest>? stage;
        private int liveFrames;
        private bool done;

        protected override void Update()
        {
            // Updates count only while both the quest system and the hero's parameters exist; the
            // first 29 of those return and the 30th starts the quest.
            if (done || UrbQuestSystem.inst is not { } system || CharParameters.inst is null) return;
            if (++liveFrames < 30) return;
            done = true;
            system.offeredQuest = quest;
            UrbQuestSystem.questIsReady = true;
            UrbQuestSystem.AcceptQuest();
            // When accepting leaves no current quest, nothing is staged and the host still runs to
            // its last frame.
            if (system.CurrentQuest is { } running) stage?.Invoke(World, running);
        }
    }

    /// <summary>
    /// Expects facing as a level unit vector, because it is both the car's look direction and,
    /// times speed, its velocity.
    /// </summary>
    private static GameObject HeroCar(World world, Vector3 at, Vector3 facing, float speed)
    {
        var car = world.FindByName(CityTraffic.WaitingCarName)!;
        var body = car.GetComponent<Rigidbody>()!;
        car.Transform.SetPositionAndRotation(at + Vector3.UnitY * CarBody.RideHeight(car.GetComponent<CarController>()!.tuning), Rotation.LookRotation(facing));
        body.AngularVelocity = Vector3.Zero;
        var button = CarEnterBtn.inst!;
        button.SetTarget(car.Transform);
        button.OnClick();
        // Set after the hero has got in, so that nothing done on entering can overwrite the speed.
        body.Velocity = facing * speed;
        return car;
    }

    private static void StartLine(World world, BaseQuest quest)
    {
        var line = quest.GameObject.GetComponentInChildren<StartRacing>(includeInactive: true)!.Transform;
        // From 9 units behind the line at speed 6, the car would cross it after 1.5 s if it kept
        // its pace.
        HeroCar(world, line.Position - line.Forward * 9f, line.Forward, 6f);
    }

    private static void PastTheStart(World world, BaseQuest quest)
    {
        var race = quest.GetComponent<RaceGame>()!;
        var start = quest.GameObject.GetComponentInChildren<StartRacing>(includeInactive: true)!;
        var line = start.Transform;
        // Some way down the course, the first checkpoint glowing ahead.
        var first = start.firstGetCheckPoint!.Transform;
        // Height is dropped before normalising, so a checkpoint above or below the line does not
        // tilt the car.
        var toFirst = Vector3.Normalize((first.Position - line.Position) with { Y = 0f });
        HeroCar(world, first.Position - toFirst * 45f, toFirst, 6f);
        // The lights are over: the first checkpoint shows ahead and the rivals are off.
        race.StartRacing();
        start.firstGetCheckPoint?.Reveal(true);
        SceneEntity.Destroy(start);
        start.textTime?.GameObject.SetActive(false);
    }

    private static void FollowersNearFire(World world, BaseQuest quest)
    {
        var helper = quest.GameObject.GetComponentInChildren<FireQuestHelper>(includeInactive: true)!;
        var site = quest.GameObject.GetComponentInChildren<FireStartPoint>(includeInactive: true)!;
        var hero = CharParameters.inst!;
        // The hero between the fire and the safe point, facing the people as they come after him.
        var toSafe = Vector3.Normalize((helper.Transform.Position - site.Transform.Position) with { Y = 0f });
        hero.Transform.Position = site.Transform.Position + toSafe * 12f;
        hero.Transform.Rotation = Rotation.LookRotation(-toSafe);
        // Yaw is in degrees from +Z towards +X: with the safe point towards -X the hero faces +X,
        // and Atan2(1, 0) gives 90.
        if (CameraFollowChar.inst is { } camera) camera.yaw = MathF.Atan2(-toSafe.X, -toSafe.Z) * (180f / MathF.PI);
        // Runs 0.3 s after the staging, about 18 frames; people without a FollowToPlayerNPC are
        // passed over.
        hero.Invoke(() =>
        {
            helper.SetActiveIndicators();
            foreach (var p in helper.npcs) if (p.GetComponent<FollowToPlayerNPC>() is { } f) f.startFollowRadius = 30f;
        }, 0.3f);
    }
}
