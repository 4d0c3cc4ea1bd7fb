/*
 * Plays clips through Raylib, giving each playing voice an integer id that callers use to change,
 * pause or stop it. Play picks one of two routes: an alias of a cached sound, or a stream that
 * Feed fills from the clip's samples. Update has to be called regularly, because it refills the
 * streams and frees released voices that have finished. Stopped voices return to a spare stack for
 * reuse, while uploaded sounds stay cached until Dispose. When the device did not open, Play
 * returns 0 and Update does nothing.
 */
using Overcity.Engine.Audio;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Overcity.Engine.Desktop.Audio;

/// <summary>
/// The sound card through the window library. One-shots play as aliases of an uploaded sound, so
/// one clip can overlap itself; loops and voices that start part-way are streamed from the clip, so
/// they loop without a gap and can resume where they were. With no sound card the device logs one
/// line and plays nothing.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames per stream buffer: about 93 ms at 44.1 kHz, enough to ride out a slow frame.</summary>
    private const int StreamFrames = 4096;

    /// <summary>
    /// Streamed decides which native handle is in use: Stream when true, Alias when false. The
    /// other may hold a stale value from an earlier use of the same pooled object.
    /// </summary>
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public bool Streamed;
        public Sound Alias;
        public AudioStream Stream;
        public bool Loop;
        /// <summary>
        /// The next clip frame to copy into a buffer, which runs ahead of what is being heard.
        /// </summary>
        public int Frame;
        public bool Ended;
        public bool Released;
    }

    private readonly Dictionary<int, Sound> sounds = [];
    private readonly Dictionary<int, Voice> voices = [];
    /// <summary>
    /// Filled while Update walks the voices and emptied after it, so the dictionary is not changed
    /// during enumeration.
    /// </summary>
    private readonly List<int> finished = [];
    private readonly Stack<Voice> spare = new();
    /// <summary>
    /// Holds one buffer of interleaved samples for up to two channels; Feed reuses it for every
    /// stream.
    /// </summary>
    private readonly short[] scratch = new short[StreamFrames * 2];
    private int nextId;
    private bool disposed;

    public RaylibAudioDevice()
    {
        if (SoundHardwareProbe.PlainlyHasNoSound())
        {
            Log.Warning("[Audio] This machine has no sound card or sound server; the game carries on without sound.");
            return;
        }
        // Must come before any stream is created, since a stream takes its buffer size from this
        // default and Feed sends exactly this many frames.
        Rl.SetAudioStreamBufferSizeDefault(StreamFrames);
        Rl.InitAudioDevice();
        IsReady = Rl.IsAudioDeviceReady();
        if (!IsReady) Log.Warning("[Audio] No sound device is available; the game carries on without sound.");
    }

    public bool IsReady { get; private set; }

    /// <summary>Voices the library holds right now, including one-shots playing out.</summary>
    public int ActiveVoices => voices.Count;

    public int Play(AudioClip clip, in VoiceMix mix, bool loop, float startSeconds)
    {
        // Zero means no voice. Real ids start at 1, so passing 0 to the other methods finds
        // nothing and does nothing.
        if (!IsReady || disposed || clip.FrameCount == 0) return 0;
        // At 44,100 Hz, 1.5 s becomes frame 66,150. A start beyond the end is clamped to the last
        // frame, a negative one to 0.
        int startFrame = Math.Clamp((int)(startSeconds * clip.SampleRate), 0, clip.FrameCount - 1);
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Clip = clip;
        v.Loop = loop;
        v.Frame = startFrame;
        // An alias plays from its beginning and does not loop, so a loop or a later start needs a
        // stream.
        v.Streamed = loop || startFrame > 0;
        v.Ended = v.Released = false;
        if (v.Streamed)
        {
            v.Stream = Rl.LoadAudioStream((uint)clip.SampleRate, 16, (uint)clip.Channels);
            if (!Rl.IsAudioStreamValid(v.Stream)) { spare.Push(v); return 0; }
            // A stream has two buffers; both are filled before playback starts, so Update has time
            // to supply the next one.
            Feed(v);
            Feed(v);
            Apply(v, mix);
            Rl.PlayAudioStream(v.Stream);
        }
        else
        {
            var sound = SoundFor(clip);
            if (sound.FrameCount == 0) { spare.Push(v); return 0; }
            v.Alias = Rl.LoadSoundAlias(sound);
            Apply(v, mix);
            Rl.PlaySound(v.Alias);
        }
        int id = ++nextId;
        voices.Add(id, v);
        return id;
    }

    public void SetMix(int voice, in VoiceMix mix)
    {
        if (voices.TryGetValue(voice, out var v)) Apply(v, mix);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.Streamed)
        {
            if (paused) Rl.PauseAudioStream(v.Stream);
            else if (!Rl.IsAudioStreamPlaying(v.Stream) && !v.Ended) Rl.ResumeAudioStream(v.Stream);
        }
        else
        {
            if (paused) Rl.PauseSound(v.Alias);
            else if (!Rl.IsSoundPlaying(v.Alias)) Rl.ResumeSound(v.Alias);
        }
    }

    public void Stop(int voice)
    {
        // Removing the id first makes a second Stop, or one with an unknown id, do nothing.
        if (!voices.Remove(voice, out var v)) return;
        Unload(v);
        // Lets go of the clip so that a pooled voice does not keep its samples in memory.
        v.Clip = null!;
        spare.Push(v);
    }

    public void Release(int voice)
    {
        // Only marks the voice; a later Update frees it. Feed keeps wrapping a loop, so a playing
        // loop carries on until Stop.
        if (voices.TryGetValue(voice, out var v)) v.Released = true;
    }

    public void Update()
    {
        if (!IsReady) return;
        foreach (var (id, v) in voices)
        {
            if (v.Streamed)
            {
                while (!v.Ended && Rl.IsAudioStreamProcessed(v.Stream)) Feed(v);
                if (v.Released && (v.Ended || !Rl.IsAudioStreamPlaying(v.Stream))) finished.Add(id);
            }
            else if (v.Released && !Rl.IsSoundPlaying(v.Alias)) finished.Add(id);
        }
        foreach (var id in finished) Stop(id);
        finished.Clear();
    }

    /// <summary>Fills one stream buffer from the clip, wrapping for loops and padding the end of a one-shot with silence.</summary>
    private void Feed(Voice v)
    {
        var clip = v.Clip;
        var samples = clip.Samples;
        int ch = clip.Channels;
        int written = 0;
        while (written < StreamFrames)
        {
            // A looping clip can wrap several times within one buffer. With 3,000 frames, the
            // first buffer takes all 3,000 and then 1,096 from the start, leaving Frame at 1,096.
            if (v.Frame >= clip.FrameCount)
            {
                if (!v.Loop) break;
                v.Frame = 0;
            }
            int n = Math.Min(StreamFrames - written, clip.FrameCount - v.Frame);
            // Positions count frames while the arrays count samples, hence the factor ch: frame
            // 1,000 of a stereo clip is sample 2,000.
            samples.Slice(v.Frame * ch, n * ch).CopyTo(scratch.AsSpan(written * ch));
            written += n;
            v.Frame += n;
        }
        if (written < StreamFrames)
        {
            // The scratch array still holds audio from an earlier feed, which would be heard if
            // the tail were not cleared.
            Array.Clear(scratch, written * ch, (StreamFrames - written) * ch);
            // A partly filled buffer does not set Ended. With 3,000 frames left, this call pads
            // 1,096 frames of silence, and the next one writes nothing and sets it.
            v.Ended = written == 0;
        }
        fixed (short* p = scratch) Rl.UpdateAudioStream(v.Stream, p, StreamFrames);
    }

    /// <summary>
    /// Play calls this before starting a voice, so its first samples already have the right mix. A
    /// mix pan of 0.5, halfway right, becomes 0.25 for the library.
    /// </summary>
    private static void Apply(Voice v, in VoiceMix mix)
    {
        float volume = MathX.Clamp01(mix.Volume);
        float pitch = MathX.Clamp(mix.Pitch, 0.05f, 4f);
        // The library's pan is the left channel's share: 1 is hard left, 0 hard right.
        float pan = 0.5f - 0.5f * MathX.Clamp(mix.Pan, -1f, 1f);
        if (v.Streamed)
        {
            Rl.SetAudioStreamVolume(v.Stream, volume);
            Rl.SetAudioStreamPitch(v.Stream, pitch);
            Rl.SetAudioStreamPan(v.Stream, pan);
        }
        else
        {
            Rl.SetSoundVolume(v.Alias, volume);
            Rl.SetSoundPitch(v.Alias, pitch);
            Rl.SetSoundPan(v.Alias, pan);
        }
    }

    /// <summary>
    /// Uploads a clip on first use and caches it by clip id. A failed upload is cached too, so its
    /// warning is logged once and later plays return 0 without retrying.
    /// </summary>
    private Sound SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip.Id, out var sound)) return sound;
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // The library copies the samples into its own buffer.
            sound = Rl.LoadSoundFromWave(wave);
        }
        if (sound.FrameCount == 0) Log.Warning($"[Audio] The sound \"{clip.Name}\" could not be loaded.");
        sounds[clip.Id] = sound;
        return sound;
    }

    /// <summary>
    /// Unloading an alias leaves the sample data alone, as that belongs to the cached sound.
    /// </summary>
    private static void Unload(Voice v)
    {
        if (v.Streamed)
        {
            Rl.StopAudioStream(v.Stream);
            Rl.UnloadAudioStream(v.Stream);
        }
        else
        {
            Rl.StopSound(v.Alias);
            Rl.UnloadSoundAlias(v.Alias);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!IsReady) return;
        // Aliases share their sound's sample data, so voices go before sounds, and both go before
        // the device closes.
        foreach (var v in voices.Values) Unload(v);
        voices.Clear();
        // Failed uploads sit in the cache with a frame count of 0 and have nothing to unload.
        foreach (var s in sounds.Values) if (s.FrameCount > 0) Rl.UnloadSound(s);
        sounds.Clear();
        Rl.CloseAudioDevice();
        IsReady = false;
    }
}
