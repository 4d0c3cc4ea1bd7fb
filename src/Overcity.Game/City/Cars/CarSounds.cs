using Overcity.Game.Sounds;
using Overcity.Engine.Audio;

namespace Overcity.Game.City.Cars;

/// <summary>
/// The clips a car makes, built once and shared: the engine loop and the tyre screech of the presets,
/// the starter's whirr, a crash thud and a two-tone horn.
/// </summary>
public static class CarSounds
{
    private static readonly Lazy<AudioClip> EngineClip = new(() => SoundPresets.Create(GameSounds.EngineLoop, seed: 3));
    private static readonly Lazy<AudioClip> ScreechClip = new(() => SoundPresets.Create(GameSounds.TyreScreech, seed: 4));
    private static readonly Lazy<AudioClip> StarterClip = new(BuildStarter);
    private static readonly Lazy<AudioClip> CrashClip = new(BuildCrash);
    private static readonly Lazy<AudioClip> HornClip = new(BuildHorn);

    public static AudioClip Engine => EngineClip.Value;
    public static AudioClip Screech => ScreechClip.Value;
    public static AudioClip Starter => StarterClip.Value;
    public static AudioClip Crash => CrashClip.Value;
    public static AudioClip Horn => HornClip.Value;

    /// <summary>The starter motor grinding the engine round, then the engine catching.</summary>
    private static AudioClip BuildStarter()
    {
        var s = new Synth(0.9f, seed: 21);
        s.Tone(Waveform.Saw, 55f, 55f, new Envelope(0.02f, 0f, 1f, 0.05f), 0.35f, duration: 0.65f);
        s.Tremolo(9f, 0.8f);
        s.Noise(new Envelope(0.02f, 0f, 1f, 0.05f), 0.2f, duration: 0.65f, filter: FilterKind.BandPass, cutoff: 900f, q: 1.2f);
        s.Tone(Waveform.Saw, 35f, 45f, Envelope.Percussive(0.01f, 0.3f), 0.6f, start: 0.6f);
        s.Filter(FilterKind.LowPass, 1600f);
        return s.Normalize(0.7f).FadeOut(0.05f).ToClip("CarStarter");
    }

    /// <summary>Metal and glass meeting something hard: a deep thump, a crunch and a short rattle.</summary>
    private static AudioClip BuildCrash()
    {
        var s = new Synth(0.7f, seed: 22);
        s.Tone(Waveform.Sine, 90f, 35f, Envelope.Percussive(0.002f, 0.22f), 1.0f);
        s.Noise(Envelope.Percussive(0.001f, 0.12f), 0.7f, filter: FilterKind.LowPass, cutoff: 1400f);
        s.Noise(Envelope.Percussive(0.005f, 0.25f), 0.3f, start: 0.03f, filter: FilterKind.BandPass, cutoff: 3200f, q: 1.5f);
        s.Crackle(40f, Envelope.Percussive(0.01f, 0.35f), 0.25f, start: 0.05f);
        s.Filter(FilterKind.HighPass, 30f);
        return s.Drive(1.6f).Normalize(0.9f).FadeOut(0.05f).ToClip("CarCrash");
    }

    /// <summary>Two square tones a third apart through a small horn's band: loops while the horn is held.</summary>
    private static AudioClip BuildHorn()
    {
        var s = new Synth(0.5f, seed: 23);
        s.Tone(Waveform.Square, 400f, Envelope.Flat(), 0.35f);
        s.Tone(Waveform.Square, 500f, Envelope.Flat(), 0.3f);
        s.Filter(FilterKind.BandPass, 900f, 0.9f);
        return s.ToLoopClip("CarHorn", 0.05f, peak: 0.7f);
    }
}
