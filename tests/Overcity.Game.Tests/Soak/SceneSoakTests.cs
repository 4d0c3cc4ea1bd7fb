using System.Numerics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Game.Boot;
using Overcity.Game.Localization;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests.Soak;

/// <summary>
/// Runs every scene with the real content for half a minute of game time under a storm of seeded
/// random input (keys, clicks, drags, typing, scrolling, developer shortcuts) and fails on any error
/// line or exception: the whole game must shrug off whatever a player does. The input is recorded, so a
/// failure names the seed and leaves the script that replays the run with --input.
/// </summary>
public class SceneSoakTests
{
    private static readonly Key[] Keys =
    [
        Key.W, Key.A, Key.S, Key.D, Key.Space, Key.LeftShift, Key.Q, Key.E, Key.F, Key.M, Key.O, Key.L, Key.P,
        Key.Escape, Key.Enter, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.Backspace, Key.F1, Key.F3, Key.F5,
        Key.PageUp, Key.PageDown,
    ];

    [Theory]
    [InlineData("Demo", 11)]
    [InlineData("UiLab", 12)]
    [InlineData("PhysicsLab", 13)]
    [InlineData("HeroLab", 14)]
    [InlineData("PeopleLab", 15)]
    [InlineData("Boot", 16)]
    public void A_scene_survives_thirty_seconds_of_random_input(string scene, ulong seed)
    {
        string folder = Path.Combine(Path.GetTempPath(), "overcity-soak-" + Guid.NewGuid().ToString("N"));
        string previousContent = Resources.ContentRoot;
        using var log = Log.Capture();
        try
        {
            Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
            PrefStore.Open(folder);
            Screen.SetSize(1280, 720);
            using var world = new World(seed);
            var input = RandomScript(seed, frames: 1800);
            var recorder = new InputRecorder(input);
            EngineDevices.Install(world, dev: true, folder, recorder, new NullAudioDevice());
            try
            {
                Assert.True(GameBootstrap.Start(world, scene));

                for (int i = 0; i < 1800; i++) world.Tick(1.0 / 60.0);

                // Random keys may take a level's own way back to the menu, or the menu's way into the level.
                string[] reachable = scene switch
                {
                    "HeroLab" => ["HeroLab", "Menu", "Level1"],
                    "Boot" => ["Menu", "Level1"],
                    _ => [scene],
                };
                Assert.Contains(world.Scenes.ActiveScene.Name, reachable);
                Assert.True(input.Frame >= 1800, "the scripted input was not read every frame");
                var errors = log.Messages(LogLevel.Error).ToList();
                Assert.True(errors.Count == 0, $"{scene}: {errors.Count} errors, first: {errors.FirstOrDefault()}");
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"{e.Message}\n{ReplayHint(scene, seed, recorder)}");
            }
        }
        finally
        {
            PrefStore.Close();
            Resources.ContentRoot = previousContent;
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Writes the recorded input beside the temporary files and says how to replay it.</summary>
    internal static string ReplayHint(string scene, ulong seed, InputRecorder recorder)
    {
        string path = Path.Combine(Path.GetTempPath(), $"overcity-soak-{scene}-{seed}.txt");
        InputScriptWriter.WriteFile(path, recorder.Script,
        [
            new("scene", scene), new("seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new("frames", recorder.LastFrame.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ]);
        return $"Seed {seed} in {scene}; the {recorder.Script.Count} input events are in {path}. Replay: overcity --headless --dev --input {path}";
    }

    private static ScriptedInputDevice RandomScript(ulong seed, int frames)
    {
        var rng = new Pcg32(seed);
        var script = new ScriptedInputDevice();
        for (int f = 1; f < frames; f += 1 + rng.Range(0, 6))
        {
            switch (rng.Range(0, 8))
            {
                case 0: case 1: script.Hold(f, rng.Pick(Keys), 1 + rng.Range(0, 40)); break;
                case 2: script.Tap(f, rng.Pick(Keys)); break;
                case 3: script.MouseTo(f, new Vector2(rng.Range(0f, 1280f), rng.Range(0f, 720f))); break;
                case 4: script.Click(f, MouseButton.Left); break;
                case 5: script.Hold(f, MouseButton.Left, 1 + rng.Range(0, 20)).MoveMouse(f + 1, new Vector2(rng.Range(-200f, 200f), rng.Range(-200f, 200f))); break;
                case 6: script.Type(f, rng.Chance(0.5f) ? "héllo 世界" : "Ω|\n\t\"'<color=red>"); break;
                default: script.Scroll(f, rng.Range(-3f, 3f)); break;
            }
        }
        return script;
    }
}
