/*
 * Runs a scene headless with a given seed, frame count and input device, and compares the hashes
 * at the end. Run sets up the content root, store, world and devices, ticks the frames and then
 * undoes the shared settings, so runs must follow one another rather than overlap. One test sends
 * recorded input through text and back and expects equal hashes; the other cuts the input short
 * and expects a different state.
 */
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Engine.Physics;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Game.Boot;
using Overcity.Game.Localization;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests.Replay;

/// <summary>A headless run recorded to an input script and played back from it ends where the original did.</summary>
public class RecordedRunTests
{
    private static readonly string WalkScript = Path.Combine(FindRepository(), "tests", "scripts", "hero-walk-jump-fly.txt");

    /// <summary>
    /// Climbs from the test binaries until a folder holds the solution file, so the script is found
    /// whatever the depth of the build output.
    /// </summary>
    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Overcity.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root was not found above the test binaries");
    }

    /// <summary>One run of a scene in a fresh store, as the headless host runs it; its state and event hashes at the end.</summary>
    private static (string State, string Events) Run(string scene, ulong seed, int frames, IInputDevice device)
    {
        string folder = Path.Combine(Path.GetTempPath(), "overcity-replay-" + Guid.NewGuid().ToString("N"));
        string previousContent = Resources.ContentRoot;
        try
        {
            Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
            PrefStore.Open(folder);
            Screen.SetSize(1280, 720);
            using var world = new World(seed);
            EngineDevices.Install(world, dev: false, folder, device, new NullAudioDevice());
            Assert.True(GameBootstrap.Start(world, scene));
            for (int i = 0; i < frames; i++) world.Tick(HeadlessHost.FrameSeconds);
            var physics = world.GetSystem<PhysicsSystem>()!;
            return (StateHasher.Format(WorldStateHash.Compute(world)), StateHasher.Format(physics.ContactEventHash));
        }
        finally
        {
            // The world is disposed on leaving the try block, before this. The store is closed
            // before its folder is deleted, and an IOException there is swallowed so that a
            // leftover folder does not fail the test.
            PrefStore.Close();
            Resources.ContentRoot = previousContent;
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_scripted_hero_run_recorded_and_replayed_from_its_script_ends_in_the_same_state()
    {
        const int frames = 900;
        var script = InputScript.Load(WalkScript);
        Assert.True(script.IsValid);
        // The recorder wraps the scripted device and so notes the input while the first run is
        // using it.
        var recorder = new InputRecorder(script.CreateDevice());
        var original = Run("HeroLab", 5, frames, recorder);

        string text = InputScriptWriter.Write(recorder.Script, [new("seed", "5"), new("scene", "HeroLab")]);
        var replayed = Run("HeroLab", 5, frames, InputScript.Parse(text).CreateDevice());

        Assert.Equal(original, replayed);
        // Guards against two runs that agree only because hardly any input was recorded.
        Assert.True(recorder.Script.Count >= 8, $"{recorder.Script.Count} events recorded");
    }

    [Fact]
    public void A_replay_of_other_input_ends_elsewhere()
    {
        const int frames = 600;
        var original = Run("HeroLab", 5, frames, InputScript.Load(WalkScript).CreateDevice());
        // Keeps events up to frame 199; the run goes on to frame 600, leaving time for the missing
        // input to show.
        var shorter = InputScript.Load(WalkScript).Events.Where(e => e.Frame < 200);
        var otherInput = Run("HeroLab", 5, frames, new ScriptedInputDevice(shorter));
        Assert.NotEqual(original.State, otherInput.State);
    }
}
