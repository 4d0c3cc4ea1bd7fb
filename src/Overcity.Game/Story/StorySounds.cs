using Overcity.Engine.Audio;
using Overcity.Game.Story.Racing;

namespace Overcity.Game.Story;

/// <summary>The story's own sounds: the race's countdown beep and checkpoint chime.</summary>
public static class StorySounds
{
    public static void Register()
    {
        SoundPresets.Register(RaceObjectives.CountdownSound, BuildCountdown);
        SoundPresets.Register(RaceObjectives.CheckpointSound, BuildCheckpoint);
    }

    /// <summary>A short, clean beep a little lower than the interface's, so it reads as the start lights.</summary>
    public static AudioClip BuildCountdown(int seed)
    {
        var s = new Synth(0.22f, seed);
        s.Tone(Waveform.Square, 660f, Envelope.Flat(0.004f), 0.25f);
        s.Tone(Waveform.Sine, 660f, Envelope.Flat(0.004f), 0.55f);
        return s.Filter(FilterKind.LowPass, 3500f).Normalize(0.6f).FadeOut(0.02f).ToClip(RaceObjectives.CountdownSound);
    }

    /// <summary>Two rising notes, bright and brief: passed.</summary>
    public static AudioClip BuildCheckpoint(int seed)
    {
        var s = new Synth(0.36f, seed);
        s.Tone(Waveform.Sine, 988f, new Envelope(0.003f, 0.12f, 0.4f, 0.06f), 0.5f, 0f, 0.16f);
        s.Tone(Waveform.Sine, 1319f, new Envelope(0.003f, 0.16f, 0.4f, 0.08f), 0.5f, 0.12f, 0.22f);
        s.Tone(Waveform.Triangle, 1976f, new Envelope(0.003f, 0.1f, 0.2f, 0.05f), 0.15f, 0.12f, 0.2f);
        return s.Normalize(0.6f).FadeOut(0.03f).ToClip(RaceObjectives.CheckpointSound);
    }
}
