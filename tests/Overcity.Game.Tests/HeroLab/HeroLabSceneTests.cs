/*
 * Checks the HeroLab scene as a whole: that it runs without errors, that its scenery is set up as
 * the hero's controller needs, and that stairs, walking and flight work in it. Each test opens its
 * own HeroLabSession, which starts the scene and advances it only when frames are asked for. Two
 * tests drive the hero through input, one by holding a key and one by replaying a script file
 * found through RepositoryRoot. The others only let time pass or inspect what the scene contains.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Game.City;
using Overcity.Game.Hero;
using Overcity.Game.Ui;
using Overcity.Game.Assets.HeroLab;

namespace Overcity.Game.Tests.HeroLab;

public class HeroLabSceneTests
{
    [Fact]
    public void The_lab_runs_ten_seconds_with_the_hero_standing_and_the_walkers_on_their_rounds()
    {
        using var lab = new HeroLabSession();
        var walkers = lab.World.FindObjectsOfType<LabWalkerDriver>();
        var last = walkers.Select(w => w.Transform.Position).ToArray();
        // Distance is added up frame by frame, because a walker on his round may end near where he
        // began and a start-to-end distance would then be close to zero.
        var walked = new float[walkers.Count];

        // 600 frames at 60 a second make the ten seconds.
        for (int f = 0; f < 600; f++)
        {
            lab.Frames(1);
            for (int i = 0; i < walkers.Count; i++)
            {
                walked[i] += Vector3.Distance(walkers[i].Transform.Position, last[i]);
                last[i] = walkers[i].Transform.Position;
            }
        }

        Assert.Empty(lab.Errors);
        var hero = lab.Hero;
        Assert.True(hero.m_IsGrounded, "the hero is not on the ground");
        Assert.Equal(RagdollHelper.RagdollState.animated, hero.m_ragdolThis!.state);
        Assert.True(Vector3.Distance(hero.Transform.Position, HeroLabScene.HeroStart) < 0.5f, $"the idle hero drifted to {hero.Transform.Position}");
        Assert.Equal(5, walkers.Count);
        for (int i = 0; i < walkers.Count; i++)
        {
            // A walk is about 1.5 m/s; the odd pause at a corner costs a second or two.
            Assert.True(walked[i] > 8f, $"{walkers[i].GameObject.Name} walked only {walked[i]:0.0} m in 10 s");
            Assert.True(walkers[i].GetComponent<ThirdPersonCharacter>()!.m_IsGrounded, $"{walkers[i].GameObject.Name} is off the ground");
        }
        // The harness figures are still where they were put: on the landing and on the wall.
        var dismount = lab.Single<StairDismount>();
        Assert.InRange(dismount.Transform.Position.Y, LabScenery.LandingTop - 0.1f, LabScenery.LandingTop + 0.1f);
        var figure = lab.Single<RagdollScript>();
        Assert.False(figure.Released);
    }

    [Fact]
    public void The_scene_has_the_hubs_a_tagged_main_camera_and_all_scenery_on_the_ground_layer()
    {
        using var lab = new HeroLabSession();
        Assert.NotNull(GameMenu.Instance);
        Assert.NotNull(NPCEventMaster.Instance);
        var camera = Camera.Main;
        Assert.NotNull(camera);
        Assert.Equal(Camera.MainCameraTag, camera!.GameObject.Tag);

        // Whatever stands still and is not part of a person is ground the controller's ray must see.
        var colliders = lab.World.FindObjectsOfType<Collider>();
        // A collider with no rigidbody attached is one that physics does not move, which is how
        // scenery is told from people and boxes.
        var scenery = colliders.Where(c => c.AttachedRigidbody is null).ToList();
        Assert.True(scenery.Count > 50, $"only {scenery.Count} static colliders");
        Assert.All(scenery, c => Assert.True(c.GameObject.Layer == 0, $"{c.GameObject.Name} is on layer {c.GameObject.Layer}"));
        // Colliders that do have a body, but one belonging to neither a character nor the bare
        // figure, are the loose boxes.
        var crates = colliders.Where(c => c.AttachedRigidbody is { } b && b.GetComponentInParent<ThirdPersonCharacter>() is null
            && b.GetComponentInParent<RagdollScript>() is null).ToList();
        Assert.True(crates.Count >= 4, "the yard has no loose boxes");
        Assert.All(crates, c => Assert.Equal(0, c.GameObject.Layer));

        // The hero stands on ground the ray finds, and the towers are tall enough to fly round.
        Assert.True(Physics.Raycast(HeroLabScene.HeroStart + Vector3.UnitY, -Vector3.UnitY, out var hit, 2f, Layers.Mask("Default"), QueryTriggerInteraction.Ignore));
        Assert.Equal(HeroLabScene.HeroStart.Y, hit.Point.Y, 2);
        var towers = lab.World.FindObjectsOfType<MeshRenderer>().Where(r => r.GameObject.Name == "Tower").Select(r => r.Transform.LocalScale.Y).ToList();
        Assert.True(towers.Count >= 10);
        Assert.InRange(towers.Min(), 15f, 47f);
        Assert.True(towers.Max() >= 35f);
    }

    [Fact]
    public void The_hero_climbs_the_stairs_to_the_landing()
    {
        using var lab = new HeroLabSession();
        var hero = lab.Hero;
        // Put him at the foot of the flight facing up it (towards −Z), then hold forward.
        var foot = LabScenery.StairFoot + new Vector3(0f, 0f, 1.5f);
        var up = Overcity.Engine.Mathematics.Rotation.Euler(0f, 180f, 0f);
        // The body, the transform and the rotation and position the controller remembers are all
        // moved together; otherwise the old spot would live on in one of them.
        hero.GetComponent<Rigidbody>()!.Position = foot;
        hero.Transform.SetPositionAndRotation(foot, up);
        hero.prevRotationY = up;
        hero.last_pos = foot;
        // The chase camera looks up the flight, so forward is up the steps.
        Camera.Main!.GetComponent<CameraFollowChar>()!.yaw = 180f;
        lab.Frames(2);
        // Holds W for 240 frames, or 4 s, while the wait below allows 6 s.
        lab.Input.Hold(lab.NextFrame, Engine.Input.Key.W, 60 * 4);

        // The flight climbs towards −Z, so a smaller Z is further on; the hero must get 0.4 m
        // beyond the top step.
        Assert.True(lab.Until(() => hero.Transform.Position.Z < LabScenery.StairTopZ - 0.4f, 6f), $"the hero stopped at {hero.Transform.Position}");
        Assert.InRange(hero.Transform.Position.Y, LabScenery.LandingTop - 0.25f, LabScenery.LandingTop + 0.25f);
        Assert.Equal(RagdollHelper.RagdollState.animated, hero.m_ragdolThis!.state);
    }

    [Fact]
    public void The_heros_walk_hop_and_flight_script_plays_out_in_the_lab_street()
    {
        var script = InputScript.Load(Path.Combine(RepositoryRoot(), "tests", "scripts", "hero-walk-jump-fly.txt"));
        // A script that cannot be read fails here with its own description, not later as a hero
        // who never moved.
        Assert.True(script.IsValid, script.Describe("hero-walk-jump-fly.txt"));
        using var lab = new HeroLabSession(dev: false, script: script.CreateDevice());
        // The scene comes in on the first frame, as in a headless run.
        lab.Frames(1);
        // Looked up only now: with a script the session plays no settling frames of its own, so
        // the frame above is the first.
        var hero = lab.Hero;
        var trace = new List<(Vector3 Position, bool Grounded)>();
        // Starts at 2 because frame 1 is already played, which keeps the count equal to the
        // script's; frame 1500 is reached after 25 s.
        for (int frame = 2; frame <= 1500; frame++)
        {
            lab.Frames(1);
            trace.Add((hero.Transform.Position, hero.m_IsGrounded));
        }

        // Up the street: a run of 10 m or more on the ground, a flight higher than 15 m, a landing on his feet.
        int flight = trace.FindIndex(s => s.Position.Y > 5f);
        Assert.True(flight > 0, "never got higher than 5 m");
        float walked = 0f;
        // Adds only horizontal steps between two grounded frames in a row, so distance covered
        // during the hop is not counted as walking.
        for (int i = 1; i < flight; i++)
            if (trace[i].Grounded && trace[i - 1].Grounded)
                walked += Vector2.Distance(new Vector2(trace[i].Position.X, trace[i].Position.Z), new Vector2(trace[i - 1].Position.X, trace[i - 1].Position.Z));
        Assert.True(walked >= 10f, $"walked only {walked:F1} m");
        Assert.True(trace.Max(s => s.Position.Y) > 15f);
        // The search starts at the flight's index, so ground touched during the walk cannot pass
        // for a landing; −1 fails as well.
        Assert.True(trace.FindIndex(flight, s => s.Grounded) > flight, "never came down");
        Assert.True(trace[^1].Grounded, $"not on the ground at the end, at {trace[^1].Position}");
        Assert.False(hero.m_ragdolThis!.ragdolled, $"lying in a heap at {hero.Transform.Position}");
        Assert.False(lab.HeroLife.IsDead);
        Assert.Empty(lab.Errors);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries to the first one holding Directory.Build.props,
    /// so the script is found whatever the build output path is; at the top of the drive Parent is
    /// null and the search ends in an exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("The repository root was not found above the test binaries.");
    }
}
