using System.Diagnostics;
using System.Numerics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Game.Sounds;
using Overcity.Game.Controls;

namespace Overcity.Bench.InputAudio;

/// <summary>
/// Frame cost of the input and audio layers in a busy street: a player holding keys and moving the
/// mouse, 40 placed engine loops against a 32-voice limit, music, and a gunshot every 6 frames.
/// Reports milliseconds and bytes allocated per frame over 1,000 frames after a warm-up.
/// </summary>
public static class InputAudioFrameBenchmark
{
    public static string Run(int frames = 1000)
    {
        using var world = new World(9);
        var script = new ScriptedInputDevice();
        for (int f = 1; f < frames + 400; f += 40) script.Hold(f, Key.W, 25).Hold(f + 10, Key.D, 12).MoveMouse(f, new Vector2(3f, -1f));
        var input = world.AddSystem(new InputSystem(script));
        input.MouseCaptured = true;
        var audio = world.AddSystem(new AudioSystem(new NullAudioDevice(), maxVoices: 32));
        new GameObject(world, "Ears").AddComponent(new AudioListener());
        var engine = GameSounds.Presets[GameSounds.EngineLoop](1);
        var shot = GameSounds.Presets[GameSounds.Gunshot](1);
        var cars = new List<AudioSource>();
        for (int i = 0; i < 40; i++)
        {
            var car = new GameObject(world, "Car");
            car.Transform.Position = new Vector3(i % 8 * 6f, 0f, i / 8 * 6f);
            cars.Add(car.AddComponent(new AudioSource { Clip = engine, Loop = true, SpatialBlend = 1f, MaxDistance = 80f }));
        }
        audio.Music.Play(engine, 1f);

        void Frame(int f)
        {
            if (f % 6 == 0) cars[f % cars.Count].PlayOneShot(shot);
            cars[f % cars.Count].Pitch = GameSounds.EnginePitch(f % 100 / 100f);
            world.Tick(1.0 / 60.0);
            _ = Input.GetAxis(InputNames.Horizontal) + Input.GetAxis(InputNames.Vertical) + Input.GetAxis(InputNames.MouseX);
            _ = Input.GetButtonDown(InputNames.Jump);
        }

        for (int f = 0; f < 300; f++) Frame(f);
        GC.Collect();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int f = 300; f < 300 + frames; f++) Frame(f);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var report = $"input+audio frame: {watch.Elapsed.TotalMilliseconds / frames:0.000} ms, {bytes / (double)frames:0.0} bytes allocated per frame " +
                     $"({audio.VoiceCount} sounds followed, {audio.AudibleVoiceCount} voiced)";
        // The runner calls benchmarks for their output; the figure was returned and never shown.
        Console.WriteLine(report);
        return report;
    }
}
