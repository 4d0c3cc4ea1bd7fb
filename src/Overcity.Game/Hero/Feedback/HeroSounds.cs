using Overcity.Engine.Audio;
using Overcity.Game.Sounds;

namespace Overcity.Game.Hero.Feedback;

/// <summary>
/// The clips the hero's body makes. Built once and shared by every world (clips never change):
/// a few takes of the footstep so repeated steps differ, a heavy landing thud, the softer thump of
/// a limp body, a slap and grunt when he is hurt, and a seamless wind loop for flight.
/// </summary>
public static class HeroSounds
{
    public const int FootstepTakes = 4;

    private static readonly Lazy<AudioClip[]> Steps = new(() =>
    {
        var takes = new AudioClip[FootstepTakes];
        for (int i = 0; i < takes.Length; i++) takes[i] = SoundPresets.Create(GameSounds.Footstep, seed: 11 + i);
        return takes;
    });

    private static readonly Lazy<AudioClip> LandingClip = new(BuildLanding);
    private static readonly Lazy<AudioClip> BodyFallClip = new(BuildBodyFall);
    private static readonly Lazy<AudioClip> WindClip = new(BuildWind);
    private static readonly Lazy<AudioClip> HurtClip = new(BuildHurt);

    public static AudioClip Footstep(int take) => Steps.Value[(int)((uint)take % FootstepTakes)];
    public static AudioClip Landing => LandingClip.Value;
    public static AudioClip BodyFall => BodyFallClip.Value;
    public static AudioClip Wind => WindClip.Value;
    public static AudioClip Hurt => HurtClip.Value;

    /// <summary>Being hit: a sharp slap on the body over a short, falling grunt.</summary>
    private static AudioClip BuildHurt()
    {
        var s = new Synth(0.32f, seed: 21);
        s.Noise(Envelope.Percussive(0.001f, 0.05f), 0.8f, filter: FilterKind.BandPass, cutoff: 1800f, q: 0.9f);
        s.Tone(Waveform.Sine, 160f, 70f, Envelope.Percussive(0.002f, 0.09f), 0.9f);
        s.Tone(Waveform.Saw, 210f, 150f, Envelope.Percussive(0.02f, 0.16f), 0.28f, start: 0.02f);
        s.Filter(FilterKind.LowPass, 2600f);
        s.Filter(FilterKind.HighPass, 40f);
        return s.Drive(1.3f).Normalize(0.8f).FadeOut(0.05f).ToClip("HeroHurt");
    }

    /// <summary>Boots hitting the pavement: a deep falling thump, grit, and a short scuff.</summary>
    private static AudioClip BuildLanding()
    {
        var s = new Synth(0.45f, seed: 5);
        s.Tone(Waveform.Sine, 110f, 38f, Envelope.Percussive(0.002f, 0.16f), 1.0f);
        s.Noise(Envelope.Percussive(0.001f, 0.07f), 0.55f, filter: FilterKind.LowPass, cutoff: 1100f);
        s.Noise(Envelope.Percussive(0.01f, 0.18f), 0.25f, start: 0.02f, filter: FilterKind.BandPass, cutoff: 2200f, q: 0.8f);
        s.Filter(FilterKind.HighPass, 28f);
        return s.Drive(1.4f).Normalize(0.85f).FadeOut(0.04f).ToClip("HeroLanding");
    }

    /// <summary>A body going down: a dull muffled hit and the limbs settling just after.</summary>
    private static AudioClip BuildBodyFall()
    {
        var s = new Synth(0.4f, seed: 9);
        s.Tone(Waveform.Sine, 85f, 45f, Envelope.Percussive(0.004f, 0.12f), 0.9f);
        s.Noise(Envelope.Percussive(0.003f, 0.06f), 0.45f, filter: FilterKind.LowPass, cutoff: 700f);
        s.Noise(Envelope.Percussive(0.003f, 0.05f), 0.25f, start: 0.09f, filter: FilterKind.LowPass, cutoff: 900f);
        s.Tone(Waveform.Sine, 70f, 50f, Envelope.Percussive(0.003f, 0.06f), 0.35f, start: 0.09f);
        s.Filter(FilterKind.HighPass, 30f);
        return s.Normalize(0.7f).FadeOut(0.04f).ToClip("HeroBodyFall");
    }

    /// <summary>Rushing air: band-passed noise over a low rumble, breathing slowly; loops without a seam.</summary>
    private static AudioClip BuildWind()
    {
        var s = new Synth(2.2f, seed: 3);
        s.Noise(Envelope.Flat(), 0.7f, filter: FilterKind.BandPass, cutoff: 650f, q: 0.6f);
        s.Noise(Envelope.Flat(), 0.5f, filter: FilterKind.LowPass, cutoff: 220f);
        s.Noise(Envelope.Flat(), 0.12f, filter: FilterKind.HighPass, cutoff: 2500f);
        s.Tremolo(1f, 0.25f);
        return s.ToLoopClip("HeroWind", 0.2f, peak: 0.7f);
    }
}
