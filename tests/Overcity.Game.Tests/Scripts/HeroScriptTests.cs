/*
 * Plays a recorded input script against the hero on a bare field and checks that he walks, hops,
 * flies and lands alive. The scene is built inside a registered action, so the hero exists only
 * after the first tick has loaded it. The loop then records one position and grounded flag per
 * frame, and the phases are worked out from that trace once the run is over. Preferences live in a
 * temporary folder that is opened before the world is made and closed before the folder is
 * deleted.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Engine.Storage;
using Overcity.Game.Hero;
using Overcity.Game.Progression;
using Overcity.Game.City.People;
using Xunit.Abstractions;

namespace Overcity.Game.Tests.Scripts;

/// <summary>
/// The hero's input script played the way a headless run plays it (60 frames a second, the real input
/// system and bindings), on a flat field with the camera behind him as he spawns.
/// </summary>
public class HeroScriptTests(ITestOutputHelper output)
{
    [Fact]
    public void The_script_walks_hops_flies_high_and_lands()
    {
        // The new Guid gives each run its own folder, so preferences left by another run cannot
        // change the result.
        string folder = Path.Combine(Path.GetTempPath(), "overcity-heroscript-" + Guid.NewGuid().ToString("N"));
        PrefStore.Open(folder);
        try
        {
            var script = InputScript.Load(Path.Combine(RepositoryRoot(), "tests", "scripts", "hero-walk-jump-fly.txt"));
            Assert.True(script.IsValid, script.Describe("hero-walk-jump-fly.txt"));
            using var world = new World(7);
            HeadlessDevices.Install(world, dev: false, folder, script.CreateDevice());
            ThirdPersonCharacter? hero = null;
            world.Scenes.Register(SceneDefinition.FromAction("Field", _ =>
            {
                var ground = new GameObject("Ground") { Layer = Layers.Define("Default") };
                // The box is 1 m thick and centred at -0.5, so its top lies at y = 0 and a
                // sample's Y reads directly as height above the field.
                ground.Transform.Position = new Vector3(0, -0.5f, 0);
                ground.AddComponent(new BoxCollider { Size = new Vector3(600, 1, 600) });
                var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
                cam.Transform.Position = new Vector3(0, 2.5f, -5f);
                cam.Transform.LookAt(new Vector3(0, 1.2f, 0));
                cam.AddComponent(new Camera());
                hero = World.Current.Instantiate(CharacterTemplates.Hero, Vector3.Zero, Rotation.Euler(0, 0, 0)).GetComponent<ThirdPersonCharacter>();
            }));
            world.Scenes.LoadScene("Field");
            // The scene comes in on the first frame, as in a headless run.
            world.Tick(HeadlessHost.FrameSeconds);
            Assert.NotNull(hero);

            // One sample a frame; the phases are read off the trace afterwards.
            var trace = new List<(Vector3 Position, bool Grounded)>();
            // Frame 1 was the tick that loaded the scene, so counting starts at 2 and trace[i]
            // belongs to frame i + 2. The last frame, 1500, is 25 seconds into the run.
            for (int frame = 2; frame <= 1500; frame++)
            {
                world.Tick(HeadlessHost.FrameSeconds);
                trace.Add((hero.Transform.Position, hero.m_IsGrounded));
                if (frame % 60 == 0)
                    output.WriteLine($"{frame,5} ({hero.Transform.Position.X,6:F1} {hero.Transform.Position.Y,6:F1} {hero.Transform.Position.Z,6:F1}) grounded={hero.m_IsGrounded} flying={hero.IsFlying} stamina={hero.staminaParam:F3}");
            }

            // The flight: from the frame he passes 5 m up; everything before it is the walk and the hop.
            int flight = trace.FindIndex(s => s.Position.Y > 5f);
            // FindIndex gives -1 when he never passes 5 m; stopping here keeps the loops and
            // searches below from working with a bad index.
            Assert.True(flight > 0, "never got higher than 5 m");
            float walked = 0f;
            // Only steps with both ends on the ground count, and only their X and Z parts, so
            // distance covered in the air does not pass for walking.
            for (int i = 1; i < flight; i++)
                if (trace[i].Grounded && trace[i - 1].Grounded)
                    walked += new Vector2(trace[i].Position.X - trace[i - 1].Position.X, trace[i].Position.Z - trace[i - 1].Position.Z).Length();
            // A hop: airborne and back on the ground before the flight, a little off the ground.
            var beforeFlight = trace.Take(flight).ToList();
            // The 0.3 m threshold keeps a brief loss of ground contact while walking from counting
            // as a hop.
            int hopStart = beforeFlight.FindIndex(s => !s.Grounded && s.Position.Y > 0.3f);
            bool hopLanded = hopStart >= 0 && beforeFlight.Skip(hopStart).Any(s => s.Grounded);
            float highest = trace.Max(s => s.Position.Y);
            // The search starts at the flight, so the hop's landing is not found; without a
            // landing it gives -1, which fails the check below.
            int landing = trace.FindIndex(flight, s => s.Grounded);
            output.WriteLine($"walked {walked:F1} m, hop at frame {hopStart + 2}, flight from frame {flight + 2}, highest {highest:F1} m, landed at frame {landing + 2}");

            Assert.True(walked >= 10f, $"walked only {walked:F1} m on the ground");
            Assert.True(hopLanded, "no hop that came down again before the flight");
            Assert.True(highest > 15f, $"flew only {highest:F1} m high");
            Assert.True(landing > flight, "never came down after the flight");
            Assert.True(trace[^1].Grounded, "not on the ground at the end of the run");
            Assert.False(hero.m_ragdolThis!.ragdolled, "lying in a heap at the end of the run");
            Assert.False(hero.GetComponent<CharLife>()!.IsDead, "the landing killed him");
        }
        finally
        {
            PrefStore.Close();
            // Leftover temporary files are tolerated: an exception thrown here would hide the
            // test's own failure.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    internal static string RepositoryRoot()
    {
        // Climbs from the test binaries until a folder holds Directory.Build.props; past the
        // drive's root Parent is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("The repository root was not found above the test binaries.");
    }
}
