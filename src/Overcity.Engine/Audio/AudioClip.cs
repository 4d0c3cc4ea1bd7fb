using System.Buffers.Binary;
using System.Text;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Audio;

/// <summary>
/// A sound in memory: 16-bit PCM samples, mono or stereo (interleaved left, right), at a sample rate.
/// Clips never change once made, so devices may cache what they upload.
/// </summary>
public sealed class AudioClip
{
    private static int nextId;
    private readonly short[] samples;

    public AudioClip(string name, short[] samples, int sampleRate, int channels = 1)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate must be 1000 to 192000 Hz.");
        if (samples.Length % channels != 0) throw new ArgumentException("Stereo samples come in pairs.", nameof(samples));
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Converts float samples (full scale ±1) to 16-bit; anything beyond full scale is clamped.</summary>
    public static AudioClip FromFloats(string name, ReadOnlySpan<float> interleaved, int sampleRate, int channels = 1)
    {
        var data = new short[interleaved.Length];
        for (int i = 0; i < data.Length; i++) data[i] = ToPcm(interleaved[i]);
        return new AudioClip(name, data, sampleRate, channels);
    }

    public static short ToPcm(float v)
    {
        if (!float.IsFinite(v)) return 0;
        float s = MathF.Round(v * 32767f);
        return (short)Math.Clamp(s, -32768f, 32767f);
    }

    /// <summary>Unique in the run; devices key their caches on it.</summary>
    public int Id { get; }
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public ReadOnlySpan<short> Samples => samples;
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => samples.Length / Channels;
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>Loudest sample as a fraction of full scale.</summary>
    public float Peak()
    {
        int peak = 0;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs((int)s));
        return peak / 32768f;
    }

    /// <summary>Root mean square level as a fraction of full scale.</summary>
    public float Rms()
    {
        if (samples.Length == 0) return 0f;
        double sum = 0;
        foreach (var s in samples) sum += (double)s * s;
        return (float)(Math.Sqrt(sum / samples.Length) / 32768.0);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {(Channels == 1 ? "mono" : "stereo")})";
}

/// <summary>RIFF WAVE files of 16-bit PCM: writing for tools and tests, reading for sounds made elsewhere.</summary>
public static class WavFile
{
    public const int HeaderSize = 44;

    public static byte[] ToBytes(AudioClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVE", span[8..]);
        Encoding.ASCII.GetBytes("fmt ", span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var samples = clip.Samples;
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * 2)..], samples[i]);
        return bytes;
    }

    /// <summary>Writes the clip to a file; false with a log line when it cannot.</summary>
    public static bool Save(AudioClip clip, string path)
    {
        try
        {
            File.WriteAllBytes(path, ToBytes(clip));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Audio] Could not write \"{path}\": {e.Message}");
            return false;
        }
    }

    /// <summary>Reads 16-bit PCM mono or stereo; anything else gives null and a log line naming the problem.</summary>
    public static AudioClip? Read(ReadOnlySpan<byte> bytes, string name)
    {
        string? problem = null;
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8)) problem = "not a RIFF WAVE file";
        int channels = 0, rate = 0, bits = 0, format = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        int pos = 12;
        while (problem is null && pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(pos + 4)..]);
            if (size < 0 || pos + 8 + (long)size > bytes.Length)
            {
                // A truncated data chunk keeps what is there; a broken header chunk is fatal.
                if (id.SequenceEqual("data"u8)) size = bytes.Length - pos - 8;
                else { problem = "a chunk runs past the end of the file"; break; }
            }
            var body = bytes.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = body;
                haveData = true;
            }
            pos += 8 + size + (size & 1);
        }
        if (problem is null && (format != 1 || bits != 16)) problem = "only 16-bit PCM is supported";
        if (problem is null && channels is not (1 or 2)) problem = "only mono and stereo are supported";
        if (problem is null && rate is < 1000 or > 192000) problem = $"sample rate {rate} is out of range";
        if (problem is null && !haveData) problem = "there is no data chunk";
        if (problem is not null)
        {
            Log.Warning($"[Audio] \"{name}\" cannot be used: {problem}.");
            return null;
        }
        int count = data.Length / 2 / channels * channels;
        var samples = new short[count];
        for (int i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
        return new AudioClip(name, samples, rate, channels);
    }
}
