/*
 * Synthesises the game's sound effects from layered tones and noise, and offers them through
 * Presets, a table from a name to a function that takes a seed and returns a clip. A builder
 * creates a Synth of fixed length, adds its layers, shapes the whole mix, and finishes with ToClip
 * or, for the engine and tyres, ToLoopClip. The three guns share Shot, the coin jingle is made of
 * Bell notes, and five entries are passed on to WeaponSounds. Each call works on its own Synth, so
 * builders can run in any order.
 */
using Overcity.Engine.Audio;
using Overcity.Engine.Mathematics;

namespace Overcity.Game.Sounds;

/// <summary>
/// The game's sounds, made with the engine's <see cref="Synth"/>: short and punchy, never harsh. Each
/// name gives the same clip for the same seed; a different seed gives a take with different noise (vary
/// repeated shots and steps with it). The boot registers them as the engine's sound presets.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Each name is both the key in Presets and the name given to the finished clip. The table
    /// compares ordinally, so "gunshot" would not find "Gunshot".
    /// </summary>
    public const string Gunshot = "Gunshot";
    public const string RifleShot = "RifleShot";
    public const string ShotgunBlast = "ShotgunBlast";
    public const string RocketLaunch = "RocketLaunch";
    public const string Explosion = "Explosion";
    public const string Punch = "Punch";
    public const string Kick = "Kick";
    public const string Footstep = "Footstep";
    public const string EngineLoop = "EngineLoop";
    public const string TyreScreech = "TyreScreech";
    public const string Door = "Door";
    public const string CoinJingle = "CoinJingle";
    public const string LevelUp = "LevelUp";
    public const string UiClick = "UiClick";
    public const string UiHover = "UiHover";
    public const string Beep = "Beep";
    public const string Error = "Error";

    /// <summary>Every sound by name, for the boot to hand the engine.</summary>
    public static readonly IReadOnlyDictionary<string, Func<int, AudioClip>> Presets = new Dictionary<string, Func<int, AudioClip>>(StringComparer.Ordinal)
    {
        [Gunshot] = s => Shot(Gunshot, s, thumpFrom: 170f, thumpTo: 55f, noiseDecay: 0.09f, brightness: 6500f, tail: 0.3f),
        [RifleShot] = s => Shot(RifleShot, s, thumpFrom: 220f, thumpTo: 70f, noiseDecay: 0.06f, brightness: 9000f, tail: 0.25f),
        [ShotgunBlast] = s => Shot(ShotgunBlast, s, thumpFrom: 120f, thumpTo: 38f, noiseDecay: 0.2f, brightness: 3800f, tail: 0.45f),
        [RocketLaunch] = BuildRocketLaunch,
        [Explosion] = BuildExplosion,
        [Punch] = BuildPunch,
        [Kick] = BuildKick,
        [Footstep] = BuildFootstep,
        [EngineLoop] = BuildEngineLoop,
        [TyreScreech] = BuildTyreScreech,
        [Door] = BuildDoor,
        [CoinJingle] = BuildCoinJingle,
        [LevelUp] = BuildLevelUp,
        [UiClick] = BuildUiClick,
        [UiHover] = BuildUiHover,
        [Beep] = BuildBeep,
        [Error] = BuildError,
        [Sounds.WeaponSounds.FireLoopName] = s => Sounds.WeaponSounds.Builders[Sounds.WeaponSounds.FireLoopName](s),
        [Sounds.WeaponSounds.BottleBreakName] = s => Sounds.WeaponSounds.Builders[Sounds.WeaponSounds.BottleBreakName](s),
        [Sounds.WeaponSounds.KnifeSwishName] = s => Sounds.WeaponSounds.Builders[Sounds.WeaponSounds.KnifeSwishName](s),
        [Sounds.WeaponSounds.ThrowName] = s => Sounds.WeaponSounds.Builders[Sounds.WeaponSounds.ThrowName](s),
        [Sounds.WeaponSounds.ReloadName] = s => Sounds.WeaponSounds.Builders[Sounds.WeaponSounds.ReloadName](s),
    };

    /// <summary>
    /// Playback pitch for <see cref="EngineLoop"/> at a rev level from 0 (idle) to 1 (red line):
    /// idle plays as made, the red line two and a half times higher.
    /// </summary>
    public static float EnginePitch(float revs) => 1f + 1.5f * MathX.Clamp01(float.IsFinite(revs) ? revs : 0f);

    // --- weapons -------------------------------------------------------------------------

    /// <summary>A crack of filtered noise over a low thump, with a short room tail.</summary>
    private static AudioClip Shot(string name, int seed, float thumpFrom, float thumpTo, float noiseDecay, float brightness, float tail)
    {
        // The length follows the tail: 0.42 s for the gunshot, 0.37 s for the rifle, 0.57 s for
        // the shotgun. The extra 0.12 s leaves the tail room to die away before the fade.
        var s = new Synth(0.12f + tail, seed);
        // Brightness is the low-pass cutoff, so the rifle at 9000 Hz cracks sharply and the
        // shotgun at 3800 Hz sounds duller and heavier.
        s.Noise(Envelope.Percussive(0.0008f, noiseDecay), 0.9f, filter: FilterKind.LowPass, cutoff: brightness);
        // A 12 ms snap of high noise, the same for each gun, which keeps the onset crisp even when
        // brightness is low.
        s.Noise(Envelope.Percussive(0.0005f, 0.012f), 0.5f, filter: FilterKind.HighPass, cutoff: 2500f);
        // The thump outlasts the crack by 0.08 s (0.17 s against 0.09 s for the gunshot), so the
        // shot ends on its low body rather than on hiss.
        s.Tone(Waveform.Sine, thumpFrom, thumpTo, Envelope.Percussive(0.001f, noiseDecay + 0.08f), 1.0f);
        s.Noise(Envelope.Percussive(0.02f, tail), 0.12f, filter: FilterKind.LowPass, cutoff: 1200f);
        // Removes rumble before Drive can distort it. The 30 Hz cutoff sits under the lowest
        // thump, the shotgun's 38 Hz; a lower thumpTo would need a lower cutoff.
        s.Filter(FilterKind.HighPass, 30f);
        // Drive changes the level, so Normalize has to follow it; the fade comes last so that the
        // clip ends in silence instead of a click.
        return s.Drive(1.6f).Normalize(0.9f).FadeOut(0.02f).ToClip(name);
    }

    /// <summary>
    /// A falling ignition thump under a rush of noise around 900 Hz, with a quiet saw that climbs
    /// from 180 to 420 Hz to suggest the rocket gathering speed.
    /// </summary>
    private static AudioClip BuildRocketLaunch(int seed)
    {
        var s = new Synth(0.9f, seed);
        s.Tone(Waveform.Sine, 110f, 50f, Envelope.Percussive(0.002f, 0.2f), 0.8f);
        s.Noise(new Envelope(0.03f, 0.3f, 0.5f, 0.4f), 0.7f, filter: FilterKind.BandPass, cutoff: 900f, q: 0.8f);
        s.Tone(Waveform.Saw, 180f, 420f, new Envelope(0.05f, 0.2f, 0.4f, 0.4f), 0.15f);
        // Softens the saw and the noise before the drive; harmonics that Drive adds afterwards are
        // not held to 5000 Hz.
        s.Filter(FilterKind.LowPass, 5000f);
        return s.Drive(1.4f).Normalize(0.88f).FadeOut(0.05f).ToClip(RocketLaunch);
    }

    /// <summary>
    /// Two noise layers share the blast: a bright one gone in about a quarter second, and a dull
    /// one that rolls on for 1.6 s with the boom.
    /// </summary>
    private static AudioClip BuildExplosion(int seed)
    {
        var s = new Synth(2.2f, seed);
        s.Tone(Waveform.Sine, 80f, 26f, Envelope.Percussive(0.004f, 1.3f), 1.0f);
        s.Noise(Envelope.Percussive(0.006f, 1.6f), 0.9f, filter: FilterKind.LowPass, cutoff: 700f);
        s.Noise(Envelope.Percussive(0.002f, 0.25f), 0.5f, filter: FilterKind.LowPass, cutoff: 3500f);
        // Sparse debris that starts just after the bang and stops at 0.05 + 2.0 = 2.05 s, before
        // the final 0.1 s fade begins at 2.1 s. The high-pass keeps it clear of the boom.
        s.Crackle(45f, new Envelope(0.1f, 1.5f, 0f, 0f, Exponential: true), 0.45f, start: 0.05f, duration: 2.0f, highPass: 1500f);
        // Lower than the 30 Hz used for guns, because the boom sinks to 26 Hz and would lose its
        // end.
        s.Filter(FilterKind.HighPass, 22f);
        return s.Drive(2.0f).Normalize(0.92f).FadeOut(0.1f).ToClip(Explosion);
    }

    // --- bodies and streets ---------------------------------------------------------------

    private static AudioClip BuildPunch(int seed)
    {
        var s = new Synth(0.25f, seed);
        // The quick drop from 150 to 55 Hz gives the blow its weight; the short noise on top is
        // the slap of contact.
        s.Tone(Waveform.Sine, 150f, 55f, Envelope.Percussive(0.001f, 0.11f), 1.0f);
        s.Noise(Envelope.Percussive(0.0008f, 0.045f), 0.6f, filter: FilterKind.LowPass, cutoff: 2600f);
        return s.Drive(1.8f).Normalize(0.85f).FadeOut(0.02f).ToClip(Punch);
    }

    private static AudioClip BuildKick(int seed)
    {
        var s = new Synth(0.35f, seed);
        // The swing's whoosh, then the hit.
        s.Noise(new Envelope(0.05f, 0.03f, 0f, 0f), 0.35f, start: 0f, duration: 0.09f, filter: FilterKind.BandPass, cutoff: 700f, q: 1.2f);
        // Both hit layers start at 0.08 s, 10 ms before the whoosh ends, so no gap is heard. Move
        // the two starts together, or the thump and the slap come apart.
        s.Tone(Waveform.Sine, 130f, 45f, Envelope.Percussive(0.001f, 0.14f), 1.0f, start: 0.08f);
        s.Noise(Envelope.Percussive(0.0008f, 0.05f), 0.55f, start: 0.08f, filter: FilterKind.LowPass, cutoff: 2200f);
        return s.Drive(1.8f).Normalize(0.85f).FadeOut(0.02f).ToClip(Kick);
    }

    /// <summary>
    /// Skips Drive and is normalised to 0.6, against 0.85 for punch and kick, since steps repeat
    /// constantly and should stay in the background.
    /// </summary>
    private static AudioClip BuildFootstep(int seed)
    {
        var s = new Synth(0.16f, seed);
        s.Noise(Envelope.Percussive(0.002f, 0.05f), 0.8f, filter: FilterKind.LowPass, cutoff: 1400f);
        // A faint scuff of high noise, which separates the step from a plain thud.
        s.Noise(Envelope.Percussive(0.001f, 0.015f), 0.3f, filter: FilterKind.HighPass, cutoff: 3000f);
        s.Tone(Waveform.Sine, 95f, 70f, Envelope.Percussive(0.002f, 0.05f), 0.5f);
        return s.Normalize(0.6f).FadeOut(0.02f).ToClip(Footstep);
    }

    /// <summary>
    /// One second of idling engine that loops without a seam; play it looping and set the source's
    /// pitch from <see cref="EnginePitch"/>. The tones repeat a whole number of times per second.
    /// </summary>
    private static AudioClip BuildEngineLoop(int seed)
    {
        // The 0.1 s beyond the one-second loop is used up by ToLoopClip to hide the seam, so this
        // length and that argument must change together.
        var s = new Synth(1.1f, seed);
        // The tones at 40, 80 and 20 Hz and the 40 Hz tremolo all complete whole cycles in one
        // second. A tone at 40.5 Hz would meet the loop point half a cycle out.
        s.Tone(Waveform.Saw, 40f, Envelope.Flat(), 0.45f);
        s.Tone(Waveform.Square, 80f, Envelope.Flat(), 0.12f);
        s.Tone(Waveform.Sine, 20f, Envelope.Flat(), 0.35f);
        // Noise has no cycle to line up, so it relies on the overlap at the seam.
        s.Noise(Envelope.Flat(), 0.25f, filter: FilterKind.LowPass, cutoff: 350f);
        s.Tremolo(40f, 0.45f);
        s.Filter(FilterKind.LowPass, 900f);
        return s.ToLoopClip(EngineLoop, 0.1f, peak: 0.8f);
    }

    /// <summary>A squeal that wavers in pitch, over hissing rubber; loops for as long as the skid lasts.</summary>
    private static AudioClip BuildTyreScreech(int seed)
    {
        var s = new Synth(0.9f, seed);
        // The two squeals waver at different rates, 7 and 11 Hz, so they drift against each other
        // instead of sounding like one steady whistle.
        s.Tone(Waveform.Triangle, 1650f, 1650f, Envelope.Flat(), 0.5f, vibratoHz: 7f, vibratoDepth: 0.03f);
        s.Tone(Waveform.Sine, 2480f, 2480f, Envelope.Flat(), 0.2f, vibratoHz: 11f, vibratoDepth: 0.02f);
        // The hiss is centred at 2000 Hz, between the squeals at 1650 and 2480 Hz, which binds
        // them into one sound.
        s.Noise(Envelope.Flat(), 0.5f, filter: FilterKind.BandPass, cutoff: 2000f, q: 3f);
        s.Tremolo(13f, 0.3f);
        // Rendered at 0.9 s, with 0.1 s given to the seam as in the engine loop.
        return s.ToLoopClip(TyreScreech, 0.1f, peak: 0.7f);
    }

    /// <summary>
    /// Two events in one clip: the thud of the door at once, then the latch at 0.11 s.
    /// </summary>
    private static AudioClip BuildDoor(int seed)
    {
        var s = new Synth(0.4f, seed);
        s.Tone(Waveform.Sine, 120f, 70f, Envelope.Percussive(0.002f, 0.15f), 0.9f);
        s.Noise(Envelope.Percussive(0.001f, 0.06f), 0.5f, filter: FilterKind.LowPass, cutoff: 1800f);
        // The latch is this click plus the short square tone below; both start at 0.11 s and have
        // to be moved as a pair.
        s.Noise(Envelope.Percussive(0.0005f, 0.012f), 0.35f, start: 0.11f, filter: FilterKind.HighPass, cutoff: 2500f);
        s.Tone(Waveform.Square, 1900f, 1700f, Envelope.Percussive(0.0005f, 0.01f), 0.08f, start: 0.11f);
        return s.Normalize(0.8f).FadeOut(0.03f).ToClip(Door);
    }

    // --- rewards and interface -------------------------------------------------------------

    private static AudioClip BuildCoinJingle(int seed)
    {
        var s = new Synth(0.55f, seed);
        Bell(s, 987.77f, 0f, 0.35f, 0.6f);    // B5
        // The higher note enters while the first still rings and is slightly louder. It decays
        // until about 0.075 + 0.45 = 0.525 s, which the 0.55 s clip just holds.
        Bell(s, 1318.51f, 0.075f, 0.45f, 0.7f); // E6
        return s.Normalize(0.75f).FadeOut(0.03f).ToClip(CoinJingle);
    }

    private static AudioClip BuildLevelUp(int seed)
    {
        var s = new Synth(1.3f, seed);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.50f]; // C major, rising
        // Notes start at 0, 0.1, 0.2 and 0.3 s. The first three last 0.3 s and so overlap; the
        // last runs to 0.3 + 0.95 = 1.25 s, where the closing 0.05 s fade begins. Adding a note
        // means lengthening the clip.
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.1f;
            bool last = i == notes.Length - 1;
            var env = last ? new Envelope(0.01f, 0.2f, 0.5f, 0.6f) : Envelope.Percussive(0.005f, 0.22f);
            float dur = last ? 0.95f : 0.3f;
            // Each note is a thin square, a louder sine at the same pitch and a soft octave above.
            // Only the last note wavers: a vibrato rate of 0 leaves the depth without effect on
            // the others.
            s.Tone(Waveform.Square, notes[i], notes[i], env, 0.18f, start, dur, duty: 0.25f, vibratoHz: last ? 5.5f : 0f, vibratoDepth: 0.006f);
            s.Tone(Waveform.Sine, notes[i], notes[i], env, 0.4f, start, dur);
            s.Tone(Waveform.Sine, notes[i] * 2f, notes[i] * 2f, env, 0.12f, start, dur);
        }
        s.Filter(FilterKind.LowPass, 5000f);
        return s.Normalize(0.75f).FadeOut(0.05f).ToClip(LevelUp);
    }

    /// <summary>
    /// The falling tone gives the click a body, and 4 ms of noise gives it an edge. At 60 ms in
    /// all, it can afford only a 5 ms fade.
    /// </summary>
    private static AudioClip BuildUiClick(int seed)
    {
        var s = new Synth(0.06f, seed);
        s.Tone(Waveform.Sine, 1600f, 900f, Envelope.Percussive(0.0005f, 0.03f), 0.8f);
        s.Noise(Envelope.Percussive(0.0003f, 0.004f), 0.3f, filter: FilterKind.HighPass, cutoff: 3000f);
        return s.Normalize(0.6f).FadeOut(0.005f).ToClip(UiClick);
    }

    /// <summary>
    /// Rises where the click falls and is normalised to 0.35 against 0.6, so that sweeping the
    /// pointer over many buttons stays unobtrusive.
    /// </summary>
    private static AudioClip BuildUiHover(int seed)
    {
        var s = new Synth(0.07f, seed);
        s.Tone(Waveform.Sine, 1100f, 1250f, new Envelope(0.006f, 0.05f, 0f, 0f, Exponential: true), 0.8f);
        return s.Normalize(0.35f).FadeOut(0.005f).ToClip(UiHover);
    }

    private static AudioClip BuildBeep(int seed)
    {
        var s = new Synth(0.18f, seed);
        s.Tone(Waveform.Square, 880f, Envelope.Flat(0.004f), 0.3f);
        s.Tone(Waveform.Sine, 880f, Envelope.Flat(0.004f), 0.5f);
        // The cutoff tames the square's upper harmonics: of 880 Hz, the third at 2640 Hz stays
        // below it and the fifth at 4400 Hz lies above.
        return s.Filter(FilterKind.LowPass, 4000f).Normalize(0.6f).FadeOut(0.01f).ToClip(Beep);
    }

    private static AudioClip BuildError(int seed)
    {
        var s = new Synth(0.32f, seed);
        // Two falling buzzes, the second lower. The first ends at 0.14 s and the next runs from
        // 0.15 to 0.31 s, so a 10 ms gap separates them and the 0.32 s clip holds both.
        s.Tone(Waveform.Square, 220f, 196f, new Envelope(0.004f, 0.1f, 0.6f, 0.05f), 0.35f, 0f, 0.14f, duty: 0.3f);
        s.Tone(Waveform.Square, 185f, 165f, new Envelope(0.004f, 0.1f, 0.6f, 0.08f), 0.35f, 0.15f, 0.16f, duty: 0.3f);
        return s.Filter(FilterKind.LowPass, 2500f).Normalize(0.65f).FadeOut(0.01f).ToClip(Error);
    }

    /// <summary>A bell-like note: a sine with a few inharmonic partials that die away faster.</summary>
    private static void Bell(Synth s, float hz, float start, float decay, float gain)
    {
        // Adds to the caller's Synth and leaves levelling to the caller. For 987.77 Hz with decay
        // 0.35 and gain 0.6, the second partial lies near 2726 Hz with decay 0.14 and gain 0.18.
        // Ratios that are not whole numbers make the note ring like metal; 2 and 3 would blend
        // into a plain tone.
        s.Tone(Waveform.Sine, hz, Envelope.Percussive(0.002f, decay), gain, start);
        s.Tone(Waveform.Sine, hz * 2.76f, Envelope.Percussive(0.001f, decay * 0.4f), gain * 0.3f, start);
        s.Tone(Waveform.Sine, hz * 5.4f, Envelope.Percussive(0.001f, decay * 0.2f), gain * 0.12f, start);
    }
}
