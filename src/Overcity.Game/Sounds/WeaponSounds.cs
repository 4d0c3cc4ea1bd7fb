using Overcity.Engine.Audio;
using Overcity.Game.Sounds;

namespace Overcity.Game.Sounds;

/// <summary>
/// The clips of the arsenal, built once and shared: the shots by preset name (each gun names its own),
/// the blast, a crackling fire loop, a bottle shattering, the knife's swish, the throw and a reload clack.
/// </summary>
public static class WeaponSounds
{
    public const string FireLoopName = "FireLoop";
    public const string BottleBreakName = "BottleBreak";
    public const string KnifeSwishName = "KnifeSwish";
    public const string ThrowName = "Throw";
    public const string ReloadName = "Reload";

    private static readonly Dictionary<string, AudioClip> Presets = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The arsenal's own sounds, for the game's sound presets.</summary>
    public static readonly IReadOnlyDictionary<string, Func<int, AudioClip>> Builders = new Dictionary<string, Func<int, AudioClip>>(StringComparer.Ordinal)
    {
        [FireLoopName] = BuildFireLoop,
        [BottleBreakName] = BuildBottleBreak,
        [KnifeSwishName] = BuildKnifeSwish,
        [ThrowName] = BuildThrow,
        [ReloadName] = BuildReload,
    };

    public static AudioClip FireLoop => Preset(FireLoopName);
    public static AudioClip BottleBreak => Preset(BottleBreakName);
    public static AudioClip KnifeSwish => Preset(KnifeSwishName);
    public static AudioClip Throw => Preset(ThrowName);
    public static AudioClip Reload => Preset(ReloadName);
    public static AudioClip Explosion => Preset(GameSounds.Explosion);

    /// <summary>One of the game's sounds by name, made once and shared; null for an empty name.</summary>
    public static AudioClip? Named(string name) => name.Length == 0 ? null : Preset(name);

    private static AudioClip Preset(string name)
    {
        lock (Gate)
        {
            if (Presets.TryGetValue(name, out var clip)) return clip;
            // The game's own table first, so the clips are there whether or not the boot has run.
            clip = GameSounds.Presets.TryGetValue(name, out var build) ? build(3) : SoundPresets.Create(name, seed: 3);
            Presets[name] = clip;
            return clip;
        }
    }

    /// <summary>Flames: a low roar of noise, breathing, with sharp crackles scattered through it; loops without a seam.</summary>
    private static AudioClip BuildFireLoop(int seed)
    {
        var s = new Synth(2.4f, seed);
        s.Noise(Envelope.Flat(), 0.55f, filter: FilterKind.LowPass, cutoff: 420f);
        s.Noise(Envelope.Flat(), 0.18f, filter: FilterKind.BandPass, cutoff: 1400f, q: 0.7f);
        s.Crackle(26f, Envelope.Flat(), 0.5f, highPass: 1800f);
        s.Tremolo(1.3f, 0.3f);
        return s.ToLoopClip(FireLoopName, 0.25f, peak: 0.7f);
    }

    /// <summary>Glass giving way: a bright crash of noise, a few ringing shards and the splash of what was inside.</summary>
    private static AudioClip BuildBottleBreak(int seed)
    {
        var s = new Synth(0.7f, seed);
        s.Noise(Envelope.Percussive(0.001f, 0.06f), 0.9f, filter: FilterKind.HighPass, cutoff: 2600f);
        s.Tone(Waveform.Sine, 3900f, 3700f, Envelope.Percussive(0.001f, 0.12f), 0.25f, start: 0.01f);
        s.Tone(Waveform.Sine, 5300f, 5100f, Envelope.Percussive(0.001f, 0.09f), 0.2f, start: 0.04f);
        s.Tone(Waveform.Sine, 2700f, 2650f, Envelope.Percussive(0.001f, 0.15f), 0.18f, start: 0.07f);
        s.Crackle(60f, Envelope.Percussive(0.002f, 0.18f), 0.35f, start: 0.02f, highPass: 3000f);
        s.Noise(Envelope.Percussive(0.01f, 0.25f), 0.3f, start: 0.05f, filter: FilterKind.LowPass, cutoff: 900f);
        s.Filter(FilterKind.HighPass, 60f);
        return s.Normalize(0.8f).FadeOut(0.05f).ToClip(BottleBreakName);
    }

    /// <summary>A blade through the air: a short rising and falling hiss.</summary>
    private static AudioClip BuildKnifeSwish(int seed)
    {
        var s = new Synth(0.22f, seed);
        s.Noise(new Envelope(0.06f, 0.12f, 0f, 0f), 0.8f, filter: FilterKind.BandPass, cutoff: 3200f, q: 1.2f);
        return s.Normalize(0.5f).FadeOut(0.03f).ToClip(KnifeSwishName);
    }

    /// <summary>An arm swinging a bottle: a soft low whoosh.</summary>
    private static AudioClip BuildThrow(int seed)
    {
        var s = new Synth(0.35f, seed);
        s.Noise(new Envelope(0.1f, 0.2f, 0f, 0f), 0.7f, filter: FilterKind.BandPass, cutoff: 900f, q: 0.8f);
        return s.Normalize(0.45f).FadeOut(0.04f).ToClip(ThrowName);
    }

    /// <summary>A magazine out and in: two metallic clacks.</summary>
    private static AudioClip BuildReload(int seed)
    {
        var s = new Synth(0.6f, seed);
        foreach (float at in new[] { 0.02f, 0.38f })
        {
            s.Noise(Envelope.Percussive(0.0005f, 0.02f), 0.7f, start: at, filter: FilterKind.BandPass, cutoff: 2400f, q: 2f);
            s.Tone(Waveform.Square, 1250f, 900f, Envelope.Percussive(0.0005f, 0.03f), 0.15f, start: at);
        }
        s.Filter(FilterKind.HighPass, 200f);
        return s.Normalize(0.6f).FadeOut(0.03f).ToClip(ReloadName);
    }
}
