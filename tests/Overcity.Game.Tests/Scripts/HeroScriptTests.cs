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
using Overcity.Game.World.Characters;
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
        string folder = Path.Combine(Path.GetTempPath(), "overcity-heroscript-" + Guid.NewGuid().ToString("N"));
        PrefStore.Open(folder);
        AchievementsManager.Reset();
        try
        {
            var script = InputScript.Load(Path.Combine(RepositoryRoot(), "tests", "scripts", "hero-walk-jump-fly.txt"));
            Assert.True(script.IsValid, script.Describe("hero-walk-jump-fly.txt"));
            using var world = new Engine.Core.World(7);
            HeadlessDevices.Install(world, dev: false, folder, script.CreateDevice());
            ThirdPersonCharacter? hero = null;
            world.Scenes.Register(SceneDefinition.FromAction("Field", _ =>
            {
                var ground = new GameObject("Ground") { Layer = Layers.Define("Default") };
                ground.Transform.Position = new Vector3(0, -0.5f, 0);
                ground.AddComponent(new BoxCollider { Size = new Vector3(600, 1, 600) });
                var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
                cam.Transform.Position = new Vector3(0, 2.5f, -5f);
                cam.Transform.LookAt(new Vector3(0, 1.2f, 0));
                cam.AddComponent(new Camera());
                hero = Engine.Core.World.Current.Instantiate(CharacterTemplates.Hero, Vector3.Zero, Rotation.Euler(0, 0, 0)).GetComponent<ThirdPersonCharacter>();
            }));
            world.Scenes.LoadScene("Field");
            // The scene comes in on the first frame, as in a headless run.
            world.Tick(HeadlessHost.FrameSeconds);
            Assert.NotNull(hero);

            var start = hero.Transform.Position;
            float walked = 0f, highest = 0f, hopHeight = 0f;
            bool hopped = false, flew = false, landedAfterFlight = false;
            var previous = start;
            for (int frame = 2; frame <= 1500; frame++)
            {
                world.Tick(HeadlessHost.FrameSeconds);
                var p = hero.Transform.Position;
                float height = p.Y;
                if (!flew && hero.m_IsGrounded) walked += new Vector2(p.X - previous.X, p.Z - previous.Z).Length();
                if (!flew && !hero.IsFlying && height > 0.3f) { hopped = walked > 0f; hopHeight = MathF.Max(hopHeight, height); }
                if (hero.IsFlying) flew = true;
                highest = MathF.Max(highest, height);
                if (flew && !hero.IsFlying && hero.m_IsGrounded) landedAfterFlight = true;
                if (frame % 30 == 0)
                    output.WriteLine($"{frame,5} ({p.X,7:F1} {p.Y,6:F1} {p.Z,7:F1}) v=({hero.velocity.X,6:F1} {hero.velocity.Y,6:F1} {hero.velocity.Z,6:F1}) ground={hero.m_IsGrounded} fly={hero.IsFlying} stamina={hero.staminaParam:F3} ragdoll={hero.m_ragdolThis?.ragdolled}");
                previous = p;
            }
            output.WriteLine($"health {hero.GetComponent<CharLife>()!.currentHealth}, walked {walked:F1} m, hop {hopHeight:F2} m, highest {highest:F1} m, landed {landedAfterFlight}");
            Assert.True(walked >= 10f, $"walked only {walked:F1} m");
            Assert.True(hopped, "no hop before the flight");
            Assert.True(highest > 15f, $"flew only {highest:F1} m high");
            Assert.True(landedAfterFlight, "did not land after flying");
            Assert.False(hero.m_ragdolThis!.ragdolled, "lying in a heap after the landing");
            Assert.False(hero.GetComponent<CharLife>()!.IsDead, "the landing killed him");
        }
        finally
        {
            CharParameters.inst = null;
            AchievementsManager.Reset();
            PrefStore.Close();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("The repository root was not found above the test binaries.");
    }
}
