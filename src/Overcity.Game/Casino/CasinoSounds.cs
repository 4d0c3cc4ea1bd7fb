using Overcity.Engine.Audio;

namespace Overcity.Game.Casino;

/// <summary>
/// The slot machine's five sounds, made with the engine's synthesiser like the rest of the game's: the
/// lever, the reels' rattle (a loop that lasts as long as a reel turns), the refusal, the win and the loss.
/// </summary>
public static class CasinoSounds
{
    public const string Start = "CasinoStart";
    public const string Roll = "CasinoRoll";
    public const string Error = "CasinoError";
    public const string Won = "CasinoWon";
    public const string Lost = "CasinoLost";

    public static readonly IReadOnlyDictionary<string, Func<int, AudioClip>> Presets = new Dictionary<string, Func<int, AudioClip>>(StringComparer.Ordinal)
    {
        [Start] = BuildStart,
        [Roll] = BuildRoll,
        [Error] = BuildError,
        [Won] = BuildWon,
        [Lost] = BuildLost,
    };

    public static void RegisterAll() => SoundPresets.RegisterAll(Presets);

    /// <summary>A coin dropping in, then the lever's clack.</summary>
    private static AudioClip BuildStart(int seed)
    {
        var s = new Synth(0.42f, seed);
        s.Tone(Waveform.Sine, 2637f, Envelope.Percussive(0.001f, 0.09f), 0.35f);
        s.Tone(Waveform.Sine, 3520f, Envelope.Percussive(0.001f, 0.06f), 0.2f, start: 0.05f);
        s.Noise(Envelope.Percussive(0.001f, 0.04f), 0.5f, start: 0.16f, filter: FilterKind.BandPass, cutoff: 1800f, q: 1.4f);
        s.Tone(Waveform.Sine, 160f, 90f, Envelope.Percussive(0.002f, 0.12f), 0.8f, start: 0.16f);
        return s.Filter(FilterKind.HighPass, 60f).Normalize(0.75f).FadeOut(0.03f).ToClip(Start);
    }

    /// <summary>The reels rattling past their stops, a click every 1/50 s, as a loop without a seam.</summary>
    private static AudioClip BuildRoll(int seed)
    {
        var s = new Synth(0.6f, seed);
        for (int i = 0; i < 30; i++)
        {
            float at = i * 0.02f;
            s.Noise(Envelope.Percussive(0.0005f, 0.006f), i % 3 == 0 ? 0.55f : 0.35f, start: at, duration: 0.02f, filter: FilterKind.BandPass, cutoff: 2600f, q: 2f);
            s.Tone(Waveform.Square, 420f, Envelope.Percussive(0.0005f, 0.004f), 0.06f, start: at, duration: 0.015f);
        }
        s.Tone(Waveform.Saw, 55f, Envelope.Flat(), 0.08f);
        return s.ToLoopClip(Roll, 0.1f, peak: 0.55f);
    }

    /// <summary>A low double buzz: not enough gold for the stake.</summary>
    private static AudioClip BuildError(int seed)
    {
        var s = new Synth(0.4f, seed);
        s.Tone(Waveform.Square, 150f, 140f, new Envelope(0.004f, 0.05f, 0.7f, 0.04f), 0.35f, 0f, 0.14f, duty: 0.4f);
        s.Tone(Waveform.Square, 150f, 130f, new Envelope(0.004f, 0.05f, 0.7f, 0.06f), 0.35f, 0.19f, 0.17f, duty: 0.4f);
        return s.Filter(FilterKind.LowPass, 1800f).Normalize(0.65f).FadeOut(0.01f).ToClip(Error);
    }

    /// <summary>A bright rising arpeggio over a shower of coins.</summary>
    private static AudioClip BuildWon(int seed)
    {
        var s = new Synth(1.2f, seed);
        float[] notes = [783.99f, 987.77f, 1174.66f, 1567.98f, 1975.53f]; // G major, rising
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.07f;
            bool last = i == notes.Length - 1;
            s.Tone(Waveform.Sine, notes[i], Envelope.Percussive(0.002f, last ? 0.6f : 0.25f), 0.45f, start);
            s.Tone(Waveform.Square, notes[i], notes[i], Envelope.Percussive(0.002f, last ? 0.3f : 0.12f), 0.08f, start, duty: 0.25f);
            s.Tone(Waveform.Sine, notes[i] * 2.76f, Envelope.Percussive(0.001f, 0.08f), 0.1f, start);
        }
        for (int i = 0; i < 10; i++)
            s.Tone(Waveform.Sine, 2200f + 180f * ((i * 7) % 5), Envelope.Percussive(0.001f, 0.05f), 0.12f, 0.3f + i * 0.055f);
        return s.Filter(FilterKind.LowPass, 7000f).Normalize(0.75f).FadeOut(0.06f).ToClip(Won);
    }

    /// <summary>A soft falling two-note "aw".</summary>
    private static AudioClip BuildLost(int seed)
    {
        var s = new Synth(0.55f, seed);
        s.Tone(Waveform.Triangle, 392f, 370f, new Envelope(0.01f, 0.1f, 0.5f, 0.08f), 0.5f, 0f, 0.2f);
        s.Tone(Waveform.Triangle, 311f, 262f, new Envelope(0.01f, 0.15f, 0.5f, 0.15f), 0.5f, 0.2f, 0.32f, vibratoHz: 6f, vibratoDepth: 0.01f);
        return s.Filter(FilterKind.LowPass, 2400f).Normalize(0.55f).FadeOut(0.03f).ToClip(Lost);
    }
}
