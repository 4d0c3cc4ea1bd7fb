using Overcity.Engine.Audio;

namespace Overcity.Game.Ui.Settings;

/// <summary>
/// The game's two pieces of music, written note by note and rendered by a small synthesiser: a calm
/// loop (pad chords, a soft bass, a plucked arpeggio and a tune) and an action loop (drums, a driving
/// bass, chord stabs and a riff). Both are in A minor over the same chords, Am–F–C–G, so a crossfade
/// between them never clashes. Notes that ring past the end of a loop wrap round to its start, so the
/// loops repeat without a seam.
/// </summary>
public static class MusicComposer
{
    public const int SampleRate = 32000;
    public const float CalmTempo = 84f;
    public const float ActionTempo = 126f;
    public const int Bars = 8;

    // Chord roots of the progression as MIDI notes (A2, F2, C3, G2) and their triads an octave and more above.
    private static readonly int[] Roots = [45, 41, 48, 43];
    private static readonly int[][] Triads = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62]];

    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float LoopSeconds(float tempo) => Bars * 4 * 60f / tempo;

    /// <summary>The calm loop as samples at <see cref="SampleRate"/>.</summary>
    public static float[] Calm()
    {
        float beat = 60f / CalmTempo;
        var m = new Mix(LoopSeconds(CalmTempo));
        for (int bar = 0; bar < Bars; bar++)
        {
            int chord = bar % 4;
            float t = bar * 4 * beat;
            // Pad: the triad held for the bar, slow swell, soft sine with a little triangle for warmth.
            foreach (int n in Triads[chord])
            {
                m.Note(Waveform.Sine, Hz(n), t, 4 * beat, 0.055f, attack: 0.8f, release: 1.4f);
                m.Note(Waveform.Triangle, Hz(n) * 1.003f, t, 4 * beat, 0.018f, attack: 1.0f, release: 1.4f);
            }
            // Bass on the first and third beats.
            m.Note(Waveform.Sine, Hz(Roots[chord]), t, 1.8f * beat, 0.16f, attack: 0.02f, release: 0.5f);
            m.Note(Waveform.Sine, Hz(Roots[chord]), t + 2 * beat, 1.6f * beat, 0.12f, attack: 0.02f, release: 0.5f);
            // Arpeggio in eighths, up and back down the chord an octave higher.
            int[] arp = [Triads[chord][0] + 12, Triads[chord][1] + 12, Triads[chord][2] + 12, Triads[chord][1] + 12];
            for (int e = 0; e < 8; e++)
                m.Pluck(Waveform.Triangle, Hz(arp[e % 4]), t + e * beat / 2, 0.05f, decay: 0.35f);
        }
        // A tune over the second half: a falling line resolving home to A.
        (int note, float beats)[] tune =
        [
            (76, 2), (74, 1), (72, 1), (72, 3), (71, 1), (67, 2), (72, 2), (71, 2), (67, 2), (69, 4),
        ];
        float at = 4 * 4 * beat;
        foreach (var (note, beats) in tune)
        {
            m.Note(Waveform.Sine, Hz(note), at, beats * beat * 0.92f, 0.085f, attack: 0.05f, release: 0.6f, vibrato: 0.004f);
            at += beats * beat;
        }
        return m.Finish(lowPass: 0.28f);
    }

    /// <summary>The action loop as samples at <see cref="SampleRate"/>.</summary>
    public static float[] Action()
    {
        float beat = 60f / ActionTempo;
        var m = new Mix(LoopSeconds(ActionTempo));
        for (int bar = 0; bar < Bars; bar++)
        {
            int chord = bar % 4;
            float t = bar * 4 * beat;
            for (int b = 0; b < 4; b++)
            {
                m.Kick(t + b * beat);
                if (b is 1 or 3) m.Snare(t + b * beat);
            }
            for (int e = 0; e < 8; e++) m.Hat(t + e * beat / 2, e % 2 == 1 ? 0.05f : 0.03f);
            // Driving bass in eighths, jumping the octave on the off-beats.
            for (int e = 0; e < 8; e++)
            {
                int n = Roots[chord] + (e % 2 == 1 ? 12 : 0);
                m.Note(Waveform.Saw, Hz(n), t + e * beat / 2, beat / 2 * 0.8f, 0.07f, attack: 0.005f, release: 0.05f);
                m.Note(Waveform.Sine, Hz(Roots[chord] - 12), t + e * beat / 2, beat / 2 * 0.8f, 0.09f, attack: 0.005f, release: 0.05f);
            }
            // Chord stabs on the off-beats of beats 2 and 4.
            foreach (float off in new[] { 1.5f, 3.5f })
                foreach (int n in Triads[chord])
                    m.Pluck(Waveform.Square, Hz(n), t + off * beat, 0.018f, decay: 0.16f);
        }
        // A riff in the second half, on the A minor pentatonic.
        int[] riff = [69, 72, 74, 76, 74, 72, 69, 67];
        for (int bar = 4; bar < Bars; bar++)
        {
            float t = bar * 4 * beat;
            for (int e = 0; e < 8; e++)
            {
                int n = riff[(e + (bar % 2) * 2) % riff.Length];
                if (e % 4 != 3) m.Note(Waveform.Square, Hz(n), t + e * beat / 2, beat / 2 * 0.7f, 0.03f, attack: 0.005f, release: 0.08f);
            }
        }
        return m.Finish(lowPass: 0.45f);
    }

    /// <summary>The calm and action clips, ready to play.</summary>
    public static (AudioClip Calm, AudioClip Action) Clips(float[] calm, float[] action) =>
        (AudioClip.FromFloats("Music Calm", calm, SampleRate), AudioClip.FromFloats("Music Action", action, SampleRate));

    /// <summary>A loop buffer that notes are added into, wrapping at its end.</summary>
    private sealed class Mix(float seconds)
    {
        private readonly float[] buffer = new float[(int)(seconds * SampleRate)];
        private uint noise = 0x9E3779B9u;

        private void Add(int index, float value) => buffer[((index % buffer.Length) + buffer.Length) % buffer.Length] += value;

        public void Note(Waveform wave, float hz, float start, float hold, float gain, float attack, float release, float vibrato = 0f)
        {
            int first = (int)(start * SampleRate);
            int length = (int)((hold + release) * SampleRate);
            double phase = 0;
            for (int i = 0; i < length; i++)
            {
                float t = i / (float)SampleRate;
                float env = t < attack ? t / attack : t < hold ? 1f : MathF.Max(0f, 1f - (t - hold) / release);
                float f = vibrato > 0f ? hz * (1f + vibrato * MathF.Sin(MathF.Tau * 5f * t)) : hz;
                phase += f / SampleRate;
                phase -= Math.Floor(phase);
                Add(first + i, Wave(wave, (float)phase) * env * gain);
            }
        }

        /// <summary>A plucked note: instant attack, exponential decay.</summary>
        public void Pluck(Waveform wave, float hz, float start, float gain, float decay)
        {
            int first = (int)(start * SampleRate);
            int length = (int)(decay * 4f * SampleRate);
            double phase = 0;
            for (int i = 0; i < length; i++)
            {
                float t = i / (float)SampleRate;
                phase += hz / SampleRate;
                phase -= Math.Floor(phase);
                float env = MathF.Exp(-t / decay) * MathF.Min(1f, t * 400f);
                Add(first + i, Wave(wave, (float)phase) * env * gain);
            }
        }

        public void Kick(float start)
        {
            int first = (int)(start * SampleRate);
            int length = (int)(0.35f * SampleRate);
            double phase = 0;
            for (int i = 0; i < length; i++)
            {
                float t = i / (float)SampleRate;
                float hz = 45f + 90f * MathF.Exp(-t * 30f);
                phase += hz / SampleRate;
                Add(first + i, MathF.Sin(MathF.Tau * (float)phase) * MathF.Exp(-t * 9f) * 0.42f);
            }
        }

        public void Snare(float start)
        {
            int first = (int)(start * SampleRate);
            int length = (int)(0.22f * SampleRate);
            float low = 0f;
            for (int i = 0; i < length; i++)
            {
                float t = i / (float)SampleRate;
                float n = Noise();
                low += (n - low) * 0.35f; // a little body: keep some of the lower noise
                float body = MathF.Sin(MathF.Tau * 185f * t) * MathF.Exp(-t * 30f) * 0.12f;
                Add(first + i, ((n - low) * 0.5f + low * 0.5f) * MathF.Exp(-t * 18f) * 0.2f + body);
            }
        }

        public void Hat(float start, float gain)
        {
            int first = (int)(start * SampleRate);
            int length = (int)(0.06f * SampleRate);
            float last = 0f;
            for (int i = 0; i < length; i++)
            {
                float t = i / (float)SampleRate;
                float n = Noise();
                float high = n - last; // a first difference: only the hiss is left
                last = n;
                Add(first + i, high * MathF.Exp(-t * 70f) * gain);
            }
        }

        private float Noise()
        {
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            return (noise / (float)uint.MaxValue) * 2f - 1f;
        }

        private static float Wave(Waveform wave, float phase) => wave switch
        {
            Waveform.Sine => MathF.Sin(MathF.Tau * phase),
            Waveform.Square => phase < 0.5f ? 0.7f : -0.7f,
            Waveform.Saw => 2f * phase - 1f,
            _ => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        };

        /// <summary>Smooths the highs (a one-pole low-pass run round the loop twice, so it wraps too) and sets the level.</summary>
        public float[] Finish(float lowPass)
        {
            float y = 0f;
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < buffer.Length; i++)
                {
                    y += (buffer[i] - y) * lowPass;
                    if (pass == 1) buffer[i] = y;
                }
            float peak = 0f;
            foreach (float s in buffer) peak = MathF.Max(peak, MathF.Abs(s));
            if (peak > 1e-6f)
                for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] / peak * 1.1f) * 0.78f;
            return buffer;
        }
    }
}
