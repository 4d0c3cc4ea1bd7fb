using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Audio;

public enum Waveform { Sine, Square, Saw, Triangle, Noise }

public enum FilterKind { LowPass, HighPass, BandPass }

/// <summary>
/// Loudness over a note: rise over <see cref="Attack"/>, fall to <see cref="Sustain"/> over
/// <see cref="Decay"/>, hold, and fade out over the last <see cref="Release"/> seconds.
/// Exponential curves fall the way struck things do.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release, bool Exponential = false)
{
    /// <summary>Struck: a short rise, then a fall to silence over <paramref name="decay"/> seconds.</summary>
    public static Envelope Percussive(float attack, float decay) => new(attack, decay, 0f, 0f, Exponential: true);

    /// <summary>Full level for the whole note, with short fades against clicks.</summary>
    public static Envelope Flat(float fade = 0.005f) => new(fade, 0f, 1f, fade);

    public float Level(float t, float duration)
    {
        if (t < 0f || t >= duration) return 0f;
        float level;
        if (t < Attack) level = t / Attack;
        else if (t < Attack + Decay)
        {
            float u = (t - Attack) / Decay;
            float fall = Exponential ? (MathF.Exp(-5f * u) - MathF.Exp(-5f)) / (1f - MathF.Exp(-5f)) : 1f - u;
            level = Sustain + (1f - Sustain) * fall;
        }
        else level = Sustain;
        float releaseStart = duration - Release;
        if (Release > 0f && t > releaseStart)
        {
            float u = (t - releaseStart) / Release;
            level *= Exponential ? MathF.Exp(-5f * u) * (1f - u) : 1f - u;
        }
        return level;
    }
}

/// <summary>A second-order (biquad) filter with the standard low-pass, high-pass and band-pass shapes, run over a buffer in place.</summary>
public struct Biquad
{
    private float b0, b1, b2, a1, a2, x1, x2, y1, y2;

    public Biquad(FilterKind kind, float cutoff, float q, int sampleRate)
    {
        cutoff = MathX.Clamp(cutoff, 10f, sampleRate * 0.45f);
        q = MathF.Max(0.1f, q);
        float w0 = MathF.Tau * cutoff / sampleRate;
        float cos = MathF.Cos(w0), alpha = MathF.Sin(w0) / (2f * q);
        float n0, n1, n2;
        switch (kind)
        {
            case FilterKind.LowPass: n0 = (1f - cos) / 2f; n1 = 1f - cos; n2 = n0; break;
            case FilterKind.HighPass: n0 = (1f + cos) / 2f; n1 = -(1f + cos); n2 = n0; break;
            default: n0 = alpha; n1 = 0f; n2 = -alpha; break;
        }
        float d0 = 1f + alpha;
        b0 = n0 / d0; b1 = n1 / d0; b2 = n2 / d0;
        a1 = -2f * cos / d0; a2 = (1f - alpha) / d0;
        x1 = x2 = y1 = y2 = 0f;
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }

    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }
}

/// <summary>
/// Builds a mono sound from code: oscillators with pitch sweeps and vibrato, noise, crackle, envelopes,
/// filters, drive and mixing. Noise comes from the seed, so one seed always gives the same sound.
/// <code>new Synth(0.4f, seed: 3).Tone(Waveform.Sine, 150, 45, Envelope.Percussive(0.002f, 0.2f), 0.9f).ToClip("Thump")</code>
/// </summary>
public sealed class Synth
{
    public const int DefaultSampleRate = 44100;

    private readonly float[] buffer;
    private readonly Pcg32 random;

    public Synth(float seconds, int seed = 1, int sampleRate = DefaultSampleRate)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) seconds = 0.01f;
        SampleRate = Math.Clamp(sampleRate, 8000, 96000);
        buffer = new float[Math.Max(1, (int)MathF.Round(MathF.Min(seconds, 60f) * SampleRate))];
        random = new Pcg32((ulong)seed, 77);
    }

    public int SampleRate { get; }
    public float Length => buffer.Length / (float)SampleRate;
    public Span<float> Buffer => buffer;

    /// <summary>
    /// A tone from <paramref name="start"/> for <paramref name="duration"/> seconds (to the end when
    /// negative), its pitch sliding from <paramref name="fromHz"/> to <paramref name="toHz"/> along an
    /// exponential curve, the way a falling thump sounds.
    /// </summary>
    public Synth Tone(Waveform wave, float fromHz, float toHz, Envelope envelope, float gain, float start = 0f, float duration = -1f,
        float duty = 0.5f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var (first, count, dur) = Span(start, duration);
        fromHz = MathF.Max(1f, fromHz);
        toHz = MathF.Max(1f, toHz);
        float ratio = toHz / fromHz;
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float u = dur > 0 ? t / dur : 0f;
            float hz = fromHz * MathF.Pow(ratio, u);
            if (vibratoHz > 0f) hz *= 1f + vibratoDepth * MathF.Sin(MathF.Tau * vibratoHz * t);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            buffer[first + i] += Oscillate(wave, (float)phase, duty) * envelope.Level(t, dur) * gain;
        }
        return this;
    }

    /// <summary>A steady tone.</summary>
    public Synth Tone(Waveform wave, float hz, Envelope envelope, float gain, float start = 0f, float duration = -1f) =>
        Tone(wave, hz, hz, envelope, gain, start, duration);

    /// <summary>White noise shaped by an envelope and, when given, a filter of its own.</summary>
    public Synth Noise(Envelope envelope, float gain, float start = 0f, float duration = -1f, FilterKind filter = FilterKind.LowPass, float cutoff = 0f, float q = 0.707f)
    {
        var (first, count, dur) = Span(start, duration);
        var f = cutoff > 0f ? new Biquad(filter, cutoff, q, SampleRate) : default;
        for (int i = 0; i < count; i++)
        {
            float n = random.Value * 2f - 1f;
            if (cutoff > 0f) n = f.Process(n);
            buffer[first + i] += n * envelope.Level(i / (float)SampleRate, dur) * gain;
        }
        return this;
    }

    /// <summary>Random sharp pops, <paramref name="perSecond"/> on average, each a tiny decaying burst (fire, debris).</summary>
    public Synth Crackle(float perSecond, Envelope envelope, float gain, float start = 0f, float duration = -1f, float highPass = 1200f)
    {
        var (first, count, dur) = Span(start, duration);
        var pops = new float[count];
        float chance = perSecond / SampleRate;
        int popLength = Math.Max(8, SampleRate / 400);
        for (int i = 0; i < count; i++)
        {
            if (random.Value >= chance) continue;
            float amp = 0.4f + 0.6f * random.Value;
            for (int k = 0; k < popLength && i + k < count; k++)
                pops[i + k] += (random.Value * 2f - 1f) * amp * MathF.Exp(-6f * k / popLength);
        }
        var hp = new Biquad(FilterKind.HighPass, highPass, 0.707f, SampleRate);
        for (int i = 0; i < count; i++)
            buffer[first + i] += hp.Process(pops[i]) * envelope.Level(i / (float)SampleRate, dur) * gain;
        return this;
    }

    /// <summary>Filters everything written so far.</summary>
    public Synth Filter(FilterKind kind, float cutoff, float q = 0.707f)
    {
        new Biquad(kind, cutoff, q, SampleRate).Process(buffer);
        return this;
    }

    /// <summary>Soft saturation: louder and rounder, never beyond full scale.</summary>
    public Synth Drive(float amount)
    {
        amount = MathF.Max(0.01f, amount);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * amount);
        return this;
    }

    /// <summary>Pulses the level <paramref name="hz"/> times a second (an engine's firing, a siren's warble).</summary>
    public Synth Tremolo(float hz, float depth)
    {
        depth = MathX.Clamp01(depth);
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] *= 1f - depth + depth * (0.5f + 0.5f * MathF.Sin(MathF.Tau * hz * i / SampleRate));
        return this;
    }

    public Synth Gain(float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
        return this;
    }

    /// <summary>Adds another sound at <paramref name="start"/> seconds (it must share the sample rate).</summary>
    public Synth Mix(Synth other, float gain = 1f, float start = 0f)
    {
        if (other.SampleRate != SampleRate) throw new ArgumentException("Both sounds need the same sample rate.", nameof(other));
        int first = (int)(MathF.Max(0f, start) * SampleRate);
        for (int i = 0; i + first < buffer.Length && i < other.buffer.Length; i++) buffer[first + i] += other.buffer[i] * gain;
        return this;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/> of full scale; silence stays silent.</summary>
    public Synth Normalize(float peak = 0.89f)
    {
        float max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-6f) return this;
        return Gain(MathX.Clamp(peak, 0f, 1f) / max);
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence so a one-shot never ends on a click.</summary>
    public Synth FadeOut(float seconds)
    {
        int n = Math.Min(buffer.Length, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++) buffer[buffer.Length - 1 - i] *= i / (float)n;
        return this;
    }

    /// <summary>
    /// Makes the sound loop without a seam: its last <paramref name="seconds"/> are blended into its
    /// start, and the sound gets that much shorter. The blend is linear: the tones of a loop line up
    /// with themselves, and a power-keeping blend would swell them once per turn.
    /// </summary>
    public float[] SeamlessLoop(float seconds)
    {
        int fade = Math.Clamp((int)(seconds * SampleRate), 1, buffer.Length / 2);
        int length = buffer.Length - fade;
        var loop = new float[length];
        Array.Copy(buffer, loop, length);
        for (int i = 0; i < fade; i++)
        {
            float u = (i + 0.5f) / fade;
            loop[i] = buffer[i] * u + buffer[length + i] * (1f - u);
        }
        return loop;
    }

    public AudioClip ToClip(string name) => AudioClip.FromFloats(name, buffer, SampleRate);

    /// <summary>A seamless loop (see <see cref="SeamlessLoop"/>) with its loudest sample at <paramref name="peak"/>.</summary>
    public AudioClip ToLoopClip(string name, float crossfadeSeconds, float peak = 0.89f)
    {
        var loop = SeamlessLoop(crossfadeSeconds);
        float max = 0f;
        foreach (var x in loop) max = MathF.Max(max, MathF.Abs(x));
        if (max > 1e-6f)
        {
            float g = MathX.Clamp(peak, 0f, 1f) / max;
            for (int i = 0; i < loop.Length; i++) loop[i] *= g;
        }
        return AudioClip.FromFloats(name, loop, SampleRate);
    }

    private (int first, int count, float duration) Span(float start, float duration)
    {
        int first = Math.Clamp((int)(MathF.Max(0f, start) * SampleRate), 0, buffer.Length);
        int count = duration < 0f ? buffer.Length - first : Math.Min(buffer.Length - first, (int)(duration * SampleRate));
        return (first, count, count / (float)SampleRate);
    }

    private float Oscillate(Waveform wave, float phase, float duty) => wave switch
    {
        Waveform.Sine => MathF.Sin(MathF.Tau * phase),
        Waveform.Square => phase < duty ? 1f : -1f,
        Waveform.Saw => 2f * phase - 1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        _ => random.Value * 2f - 1f,
    };
}
