/*
 * Checks the sound code from synthesis to file: envelopes, filters, sweeps and clipping first,
 * then presets, then WAV writing and reading. Sounds are built by chained calls on a Synth and
 * turned into 16-bit clips by ToClip; the synthesis tests measure either the float Buffer or the
 * finished clip. WAV tests compare whole sample arrays after a round trip, and damage a valid file
 * to see how Read fails. Failures are expected as a silent clip or null plus a logged warning, so
 * those tests capture the log before making the call.
 */
using System.Buffers.Binary;
using System.Text;
using Overcity.Engine.Audio;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>A short two-note chime, standing in for a game's sound.</summary>
    private static AudioClip ChimeClip(int seed = 1, string name = "Chime")
    {
        var s = new Synth(0.3f, seed);
        // The results of Tone and Noise are dropped here, so each call has to add to this Synth's
        // own buffer; Normalize then scales the finished mix.
        s.Tone(Waveform.Sine, 880f, Envelope.Percussive(0.002f, 0.2f), 0.6f);
        s.Tone(Waveform.Sine, 1320f, Envelope.Percussive(0.002f, 0.2f), 0.5f, 0.08f);
        s.Noise(Envelope.Percussive(0.001f, 0.02f), 0.1f, filter: FilterKind.HighPass, cutoff: 3000f);
        return s.Normalize(0.7f).FadeOut(0.02f).ToClip(name);
    }

    [Fact]
    public void A_registered_preset_is_made_by_name_and_seed_and_a_second_registration_replaces_it()
    {
        SoundPresets.Register("Test.Chime", seed => ChimeClip(seed, "Test.Chime"));
        Assert.True(SoundPresets.Exists("Test.Chime"));
        Assert.Contains("Test.Chime", SoundPresets.Names);
        // Two clips built separately from seed 3 must match sample for sample, so synthesis has to
        // be repeatable and the registry has to pass the seed on. The names differ and are not
        // compared.
        Assert.Equal(SoundPresets.Create("Test.Chime", 3).Samples.ToArray(), ChimeClip(3).Samples.ToArray());

        // This factory ignores its seed and gives the clip another name, so the name alone tells
        // which registration ran.
        SoundPresets.Register("Test.Chime", _ => ChimeClip(1, "Test.Chime.Again"));
        Assert.Equal("Test.Chime.Again", SoundPresets.Create("Test.Chime", 3).Name);
    }

    [Fact]
    public void An_unknown_preset_gives_silence_and_a_log_line()
    {
        using var log = Log.Capture();
        var clip = SoundPresets.Create("Kazoo");
        // Silence here means a real clip with a duration and all-zero samples, so a caller gets
        // something playable instead of null.
        Assert.Equal(0f, clip.Peak());
        Assert.True(clip.Length > 0f);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("\"Kazoo\""));
    }

    /// <summary>
    /// The peak is reached at 0.01 s and the decay takes 0.1 s more, so the level is back to 0 at
    /// 0.11 s, long before the 1 s length passed to Level.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.01f, 1f)]     // end of the attack
    [InlineData(0.11f, 0f)]     // end of the decay: silent
    [InlineData(0.5f, 0f)]
    public void A_percussive_envelope_rises_then_dies_away(float t, float level) =>
        Assert.Equal(level, Envelope.Percussive(0.01f, 0.1f).Level(t, 1f), 3);

    /// <summary>
    /// The release is counted back from the 1 s length: it starts at 1 - 0.2 = 0.8 s, so at 0.9 s
    /// half of the 0.6 sustain is left, 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.5f)]   // halfway up the attack
    [InlineData(0.2f, 0.6f)]    // holding at the sustain level
    [InlineData(0.9f, 0.3f)]    // halfway through the release
    [InlineData(1.0f, 0f)]
    public void An_adsr_envelope_holds_its_sustain_and_releases_at_the_end(float t, float level) =>
        Assert.Equal(level, new Envelope(0.1f, 0.1f, 0.6f, 0.2f).Level(t, 1f), 3);

    /// <summary>
    /// The test tones lie ten times below and above the 1000 Hz cutoff, or right on it for the band
    /// pass, so each expected ratio is close to 1 or close to 0.
    /// </summary>
    [Theory]
    [InlineData(FilterKind.LowPass, 100f, 0.9f, 1.1f)]
    [InlineData(FilterKind.LowPass, 10000f, 0f, 0.05f)]
    [InlineData(FilterKind.HighPass, 100f, 0f, 0.05f)]
    [InlineData(FilterKind.HighPass, 10000f, 0.9f, 1.1f)]
    [InlineData(FilterKind.BandPass, 1000f, 0.9f, 1.1f)]
    [InlineData(FilterKind.BandPass, 10000f, 0f, 0.15f)]
    public void Filters_pass_and_cut_the_frequencies_they_should(FilterKind kind, float hz, float min, float max)
    {
        var plain = new Synth(0.5f).Tone(Waveform.Sine, hz, Envelope.Flat(0f), 0.5f);
        // Filtering works on a second Synth because the calls change their own buffer; the plain
        // one must stay untouched as the reference.
        var filtered = new Synth(0.5f).Tone(Waveform.Sine, hz, Envelope.Flat(0f), 0.5f).Filter(kind, 1000f);
        // Skipping the first 4000 samples leaves out the filter's start-up, which would distort
        // the ratio. At 44100 Hz half a second still leaves 18050 samples to measure.
        float ratio = Rms(filtered.Buffer[4000..]) / Rms(plain.Buffer[4000..]);
        Assert.InRange(ratio, min, max);
    }

    [Fact]
    public void A_pitch_sweep_ends_at_its_target_frequency()
    {
        // Count zero crossings in the last 0.1 s of a 1 s sweep from 200 to 800 Hz.
        var s = new Synth(1f).Tone(Waveform.Sine, 200f, 800f, Envelope.Flat(0f), 0.5f).Buffer;
        int crossings = 0;
        // Only upward crossings count, so one crossing is one cycle. A linear sweep averages 770
        // Hz over the last tenth, about 77 crossings; taking the phase as frequency times time
        // would overshoot to about 134.
        for (int i = s.Length - 4410; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) crossings++;
        Assert.InRange(crossings, 72, 82);
    }

    [Fact]
    public void Clips_clamp_beyond_full_scale_and_drive_keeps_inside_it()
    {
        var loud = new Synth(0.1f).Tone(Waveform.Square, 100f, Envelope.Flat(0f), 3f);
        // A level of 3 is far beyond full scale, so the conversion must stop at the largest short
        // instead of wrapping round to negative values.
        Assert.Equal(32767, loud.ToClip("loud").Samples.ToArray().Max(x => (int)x));
        var driven = new Synth(0.1f).Tone(Waveform.Square, 100f, Envelope.Flat(0f), 3f).Drive(2f);
        Assert.True(driven.ToClip("driven").Peak() < 1f);
    }

    [Theory]
    [InlineData(1, 44100, 0.25f)]
    [InlineData(2, 22050, 0.5f)]
    public void Wav_files_carry_a_correct_header_and_every_sample(int channels, int rate, float seconds)
    {
        int frames = (int)(rate * seconds);
        var samples = new short[frames * channels];
        // Steps of 37 wrap through the whole 16-bit range from -32768, and no value repeats within
        // 65536 samples. A lost, shifted or swapped sample therefore shows up in the comparison.
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(i * 37 % 65536 - 32768);
        var clip = new AudioClip("test", samples, rate, channels);
        var bytes = WavFile.ToBytes(clip);

        Assert.Equal(44 + samples.Length * 2, bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own first 8 bytes: the mono case is 22094 bytes long and
        // stores 22086.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Bytes per second; both cases come to 88200, so the channel count and rate are also
        // checked on their own above.
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Equal(seconds, clip.Length, 4);

        var back = WavFile.Read(bytes, "back");
        Assert.NotNull(back);
        Assert.Equal(samples, back!.Samples.ToArray());
        Assert.Equal(channels, back.Channels);
        Assert.Equal(rate, back.SampleRate);
    }

    [Fact]
    public void A_preset_saved_as_a_wav_file_reads_back_unchanged()
    {
        // The random name keeps parallel test runs off each other's file, and the finally block
        // removes it even when an assertion fails.
        var path = Path.Combine(Path.GetTempPath(), $"engine-{Guid.NewGuid():N}.wav");
        try
        {
            var clip = ChimeClip();
            Assert.True(WavFile.Save(clip, path));
            var back = WavFile.Read(File.ReadAllBytes(path), "coin");
            Assert.Equal(clip.Samples.ToArray(), back!.Samples.ToArray());
        }
        finally { File.Delete(path); }
    }

    public static TheoryData<string, byte[], string> BrokenFiles
    {
        get
        {
            var good = WavFile.ToBytes(new AudioClip("x", new short[100], 8000));
            // Each damaged file is a clone, because an edit in place would also spoil the good
            // bytes used for the later rows.
            var eightBit = (byte[])good.Clone();
            // Offset 34 is the low byte of the bits-per-sample field and offset 22, below, that of
            // the channel count. The high bytes are already 0, so the fields read as 8 and 6.
            eightBit[34] = 8;
            var sixChannels = (byte[])good.Clone();
            sixChannels[22] = 6;
            return new()
            {
                { "empty", [], "not a RIFF WAVE file" },
                { "text", Encoding.ASCII.GetBytes("hello, this is not audio"), "not a RIFF WAVE file" },
                { "8-bit", eightBit, "16-bit PCM" },
                { "six channels", sixChannels, "mono and stereo" },
                { "header only", good[..36], "no data chunk" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_wav_file_that_cannot_be_used_gives_null_and_says_why(string name, byte[] bytes, string reason)
    {
        using var log = Log.Capture();
        Assert.Null(WavFile.Read(bytes, name));
        // One message must hold both the reason and the clip's name, so the log shows which sound
        // failed and why.
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(reason) && m.Contains(name));
    }

    [Fact]
    public void A_truncated_wav_file_keeps_the_samples_that_are_there()
    {
        var bytes = WavFile.ToBytes(new AudioClip("x", Enumerable.Range(0, 100).Select(i => (short)i).ToArray(), 8000));
        // The header still promises 200 bytes of data but only 100 follow, so the reader has to go
        // by what is present and return 50 samples.
        var clip = WavFile.Read(bytes.AsSpan(0, 44 + 50 * 2), "cut");
        Assert.Equal(Enumerable.Range(0, 50).Select(i => (short)i), clip!.Samples.ToArray());
    }

    /// <summary>
    /// Root mean square, summed in double so that thousands of small squares keep their precision.
    /// An empty span would give NaN, so callers must leave some samples after slicing.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }
}
