using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Audio;

/// <summary>One sound being played: a source's clip, one of its one-shots, a sound at a point, or music.</summary>
internal sealed class AudioVoice
{
    public AudioClip Clip = null!;
    public AudioSource? Source;
    public bool OneShot;
    public float Scale;
    public bool Loop;
    public float OwnPitch = 1f;
    public bool HasPoint;
    public Vector3 Point;
    public float OwnBlend;
    public AudioMixerGroup? Group;
    public int Priority;
    public bool IgnorePause;
    public float Fade = 1f;
    public double Position;
    public bool Fresh;
    public bool Finished;
    public bool UserPaused;
    public bool DevicePaused;
    public bool Listed;
    public int DeviceId;
    public float Gain;
    public float Pan;
    public float Pitch;

    public void Reset()
    {
        Clip = null!; Source = null; OneShot = false; Scale = 1f; Loop = false; OwnPitch = 1f; HasPoint = false;
        Point = default; OwnBlend = 0f; Group = null; Priority = 128; IgnorePause = false; Fade = 1f;
        Position = 0; Fresh = true; Finished = false; UserPaused = false; DevicePaused = false; DeviceId = 0;
        Gain = 0f; Pan = 0f; Pitch = 1f;
    }
}

/// <summary>A sound placed in the world: its clip, where it sounds from, and whether it plays once.</summary>
public readonly record struct PlacedSound(AudioClip Clip, Vector3 Position, bool OneShot);

/// <summary>
/// Voices every sound each frame after the objects have moved: level through the mixer, distance
/// fade and pan from the listener, then the loudest (by priority first) up to <see cref="MaxVoices"/>
/// go to the device. A one-shot pushed out is dropped; a loop pushed out waits silently, keeping
/// time, and comes back when there is room. Sounds run on real time, so they carry on while game
/// time is stopped unless <see cref="Paused"/> holds them.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioVoice> voices = new(64);
    private readonly Stack<AudioVoice> pool = new();
    private readonly List<AudioListener> listeners = [];
    private AudioVoice[] ranked = new AudioVoice[64];
    private bool reportedNoListener;

    public AudioSystem(IAudioDevice device, AudioMixer? mixer = null, int maxVoices = 32)
    {
        Device = device;
        Mixer = mixer ?? AudioMixer.CreateDefault();
        MaxVoices = maxVoices;
        Music = new MusicPlayer(this);
    }

    public override int Order => 100;

    public IAudioDevice Device { get; }
    public AudioMixer Mixer { get; }
    public MusicPlayer Music { get; }

    /// <summary>Most voices the device plays at once.</summary>
    public int MaxVoices { get; set; }

    /// <summary>Holds every voice that does not ignore the pause.</summary>
    public bool Paused { get; set; }

    /// <summary>Sounds being followed, audible or not.</summary>
    public int VoiceCount => voices.Count;

    /// <summary>Sounds on the device after the last mix.</summary>
    public int AudibleVoiceCount { get; private set; }

    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    internal void AddListener(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    // --- starting and ending voices -----------------------------------------------------------

    /// <summary>Starts following a new voice; <paramref name="reuse"/> is a finished voice of the caller to recycle.</summary>
    internal AudioVoice StartVoice(AudioClip clip, AudioSource? source, bool oneShot, float scale, AudioVoice? reuse = null)
    {
        var v = reuse is { Listed: false } ? reuse : pool.Count > 0 ? pool.Pop() : new AudioVoice();
        v.Reset();
        v.Clip = clip;
        v.Source = source;
        v.OneShot = oneShot;
        v.Scale = scale;
        v.Listed = true;
        voices.Add(v);
        return v;
    }

    /// <summary>A flat sound (interface, pick-ups) in the given group, or the mixer's default group.</summary>
    public void PlayOneShot(AudioClip? clip, float volume = 1f, AudioMixerGroup? group = null)
    {
        if (clip is null) return;
        var v = StartVoice(clip, null, oneShot: true, scale: Sanitize(volume));
        v.Group = group;
    }

    /// <summary>A sound placed in the world for as long as it lasts.</summary>
    public void PlayAtPoint(AudioClip? clip, Vector3 point, float volume = 1f, AudioMixerGroup? group = null)
    {
        if (clip is null) return;
        var v = StartVoice(clip, null, oneShot: true, scale: Sanitize(volume));
        v.HasPoint = true;
        v.Point = point;
        v.OwnBlend = 1f;
        v.Group = group;
    }

    /// <summary>
    /// Copies the running sounds that are placed in the world (sounds at a point, and sources with a spatial
    /// blend) into <paramref name="into"/>, each with where it sounds from now; returns how many were written.
    /// Makes no garbage, so it can be asked every frame.
    /// </summary>
    public int GetPlacedSounds(Span<PlacedSound> into)
    {
        int n = 0;
        for (int i = 0; i < voices.Count && n < into.Length; i++)
        {
            var v = voices[i];
            if (v.Finished) continue;
            if (v.Source is { } s)
            {
                if (s.SpatialBlend <= 0f) continue;
                into[n++] = new PlacedSound(v.Clip, s.IsDestroyed ? v.Point : s.Transform.Position, v.OneShot);
            }
            else if (v.HasPoint)
            {
                into[n++] = new PlacedSound(v.Clip, v.Point, v.OneShot);
            }
        }
        return n;
    }

    private static float Sanitize(float volume) => float.IsFinite(volume) ? MathF.Max(0f, volume) : 1f;

    /// <summary>Ends a voice now and silences it on the device.</summary>
    internal void Finish(AudioVoice v)
    {
        if (v.Finished) return;
        v.Finished = true;
        if (v.DeviceId != 0) DeviceStop(v.DeviceId);
        v.DeviceId = 0;
    }

    internal void FinishAll(AudioSource source)
    {
        foreach (var v in voices) if (v.Source == source) Finish(v);
    }

    // --- the frame -----------------------------------------------------------------------

    public override void LateFrame() => Mix(World?.Clock.UnscaledDeltaTime ?? 0f);

    /// <summary>Advances every voice by <paramref name="dt"/> real seconds and updates the device.</summary>
    public void Mix(float dt)
    {
        Music.Update(dt);
        var listener = Listener;
        bool haveListener = listener is not null && !listener.IsDestroyed;
        Vector3 ears = haveListener ? listener!.Transform.Position : Vector3.Zero;
        Vector3 right = haveListener ? listener!.Transform.Right : Vector3.UnitX;

        int count = 0;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Finished) continue;
            bool held = v.UserPaused || (Paused && !IgnoresPause(v));
            Resolve(v, out float volume, out float blend, out Vector3 where, out var group);
            if (!held && !v.Fresh)
            {
                v.Position += dt * v.Pitch;
                double length = v.Clip.Length;
                if (v.Position >= length)
                {
                    if (v.Loop && length > 0) v.Position %= length;
                    else
                    {
                        v.Finished = true;
                        if (v.DeviceId != 0) DeviceRelease(v.DeviceId);
                        v.DeviceId = 0;
                        continue;
                    }
                }
            }
            v.Fresh = false;
            v.DevicePaused = held;

            float gain = volume * (group ?? Mixer.DefaultGroup).EffectiveGain * v.Fade;
            float pan = 0f;
            if (blend > 0f && haveListener)
            {
                var offset = where - ears;
                float distance = offset.Length();
                var (min, max, rolloff) = v.Source is { } s ? (s.MinDistance, s.MaxDistance, s.Rolloff) : (1f, 500f, AudioRolloff.Logarithmic);
                gain *= MathX.LerpUnclamped(1f, Attenuation(distance, min, max, rolloff), blend);
                if (distance > 1e-4f) pan = blend * MathX.Clamp(Vector3.Dot(offset / distance, right), -1f, 1f);
            }
            else if (blend > 0f && !reportedNoListener)
            {
                reportedNoListener = true;
                Log.Warning("[Audio] There is no audio listener in the scene; placed sounds play as if heard from where they are.");
            }
            v.Gain = gain;
            v.Pan = pan;
            if (gain > 1e-5f)
            {
                if (count == ranked.Length) Array.Resize(ref ranked, ranked.Length * 2);
                ranked[count++] = v;
            }
            else if (v.DeviceId != 0)
            {
                // Silent for now (muted, faded out, far away): it keeps its time but frees the device.
                DeviceStop(v.DeviceId);
                v.DeviceId = 0;
            }
        }

        // A span sort with a cached comparison allocates nothing (an IComparer would wrap a new delegate each call).
        ranked.AsSpan(0, count).Sort(VoiceOrder.Comparison);
        int audible = 0;
        for (int i = 0; i < count; i++)
        {
            var v = ranked[i];
            ranked[i] = null!;
            var mix = new VoiceMix(v.Gain, v.Pitch, v.Pan);
            if (audible < MaxVoices)
            {
                audible++;
                // A held voice with nothing on the card yet waits here: starting it only to pause it
                // would let the card play a moment of it.
                if (v.DeviceId == 0) { if (!v.DevicePaused) v.DeviceId = DevicePlay(v, mix); }
                else DeviceSetMix(v.DeviceId, mix);
                if (v.DeviceId != 0) DeviceSetPaused(v.DeviceId, v.DevicePaused);
            }
            else
            {
                // Out of voices: the least important, quietest sounds give way. A one-shot is dropped;
                // a loop waits, keeping time, until there is room again.
                if (v.DeviceId != 0) DeviceStop(v.DeviceId);
                v.DeviceId = 0;
                if (!v.Loop) v.Finished = true;
            }
        }
        AudibleVoiceCount = audible;

        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (!v.Finished) continue;
            voices.RemoveAt(i);
            v.Listed = false;
            v.DeviceId = 0;
            // A source's main voice stays with the source (it reads Finished) and is reused by its next Play.
            if (v.Source?.main != v && !Music.Owns(v)) pool.Push(v);
        }
        try { Device.Update(); }
        catch (Exception e) { Log.Exception(e, "[Audio] The audio device failed to update"); }
    }

    private int DevicePlay(AudioVoice v, in VoiceMix mix)
    {
        try { return Device.Play(v.Clip, mix, v.Loop, (float)v.Position); }
        catch (Exception e) { Log.Exception(e, $"[Audio] The audio device failed to play \"{v.Clip.Name}\""); return 0; }
    }

    private void DeviceSetMix(int id, in VoiceMix mix)
    {
        try { Device.SetMix(id, mix); }
        catch (Exception e) { Log.Exception(e, "[Audio] The audio device failed to change a voice"); }
    }

    private void DeviceSetPaused(int id, bool paused)
    {
        try { Device.SetPaused(id, paused); }
        catch (Exception e) { Log.Exception(e, "[Audio] The audio device failed to pause a voice"); }
    }

    private void DeviceStop(int id)
    {
        try { Device.Stop(id); }
        catch (Exception e) { Log.Exception(e, "[Audio] The audio device failed to stop a voice"); }
    }

    private void DeviceRelease(int id)
    {
        try { Device.Release(id); }
        catch (Exception e) { Log.Exception(e, "[Audio] The audio device failed to release a voice"); }
    }

    private bool IgnoresPause(AudioVoice v) => v.IgnorePause || (v.Source?.IgnoreListenerPause ?? false);

    private static void Resolve(AudioVoice v, out float volume, out float blend, out Vector3 where, out AudioMixerGroup? group)
    {
        if (v.Source is { } s)
        {
            volume = s.Mute ? 0f : s.Volume * v.Scale;
            blend = s.SpatialBlend;
            where = s.IsDestroyed ? v.Point : s.Transform.Position;
            v.Point = where;
            group = s.OutputGroup;
            v.Pitch = s.Pitch;
            v.Priority = s.Priority;
            if (!v.OneShot) v.Loop = s.Loop;
        }
        else
        {
            volume = v.Scale;
            blend = v.HasPoint ? v.OwnBlend : 0f;
            where = v.Point;
            group = v.Group;
            v.Pitch = v.OwnPitch;
        }
    }

    /// <summary>Level at <paramref name="distance"/> for the given rolloff, 1 inside the minimum distance.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloff rolloff)
    {
        if (!float.IsFinite(distance)) return 0f;
        minDistance = MathF.Max(0.01f, minDistance);
        maxDistance = MathF.Max(minDistance, maxDistance);
        float d = MathX.Clamp(distance, minDistance, maxDistance);
        return rolloff == AudioRolloff.Linear
            ? maxDistance - minDistance < 1e-4f ? (distance <= minDistance ? 1f : 0f) : (maxDistance - d) / (maxDistance - minDistance)
            : minDistance / d;
    }

    public override void Shutdown()
    {
        foreach (var v in voices) Finish(v);
        voices.Clear();
        try { Device.Dispose(); }
        catch (Exception e) { Log.Exception(e, "[Audio] Closing the audio device failed"); }
    }

    private static class VoiceOrder
    {
        public static readonly Comparison<AudioVoice> Comparison = Compare;

        private static int Compare(AudioVoice a, AudioVoice b)
        {
            int p = a.Priority.CompareTo(b.Priority);
            if (p != 0) return p;
            int g = b.Gain.CompareTo(a.Gain);
            // Equal: the one already playing keeps its place.
            return g != 0 ? g : (b.DeviceId != 0).CompareTo(a.DeviceId != 0);
        }
    }
}

/// <summary>
/// Two decks of looping music: a new piece fades in while the old one fades out, at equal power so
/// the loudness holds through the change. Plays in the mixer's "Music" group.
/// </summary>
public sealed class MusicPlayer
{
    private readonly AudioSystem system;
    private AudioVoice? current;
    private AudioVoice? previous;
    private float currentLevel;
    private float previousLevel;
    private float fadeIn = 1f;
    private float fadeOut = 1f;
    private float volume = 1f;

    internal MusicPlayer(AudioSystem system) => this.system = system;

    public AudioClip? Current => current?.Clip;
    public AudioClip? Previous => previous?.Clip;

    /// <summary>Overall music level, 0..1, on top of the mixer.</summary>
    public float Volume { get => volume; set => volume = float.IsFinite(value) ? MathX.Clamp01(value) : volume; }

    /// <summary>Gain of each deck: sin and cos of the fade, so the two add up to constant power.</summary>
    public float CurrentGain => current is null ? 0f : MathF.Sin(currentLevel * MathF.PI / 2f) * volume;
    public float PreviousGain => previous is null ? 0f : MathF.Sin(previousLevel * MathF.PI / 2f) * volume;

    internal bool Owns(AudioVoice v) => v == current || v == previous;

    /// <summary>Crossfades to <paramref name="clip"/> over <paramref name="seconds"/>; the same piece again changes nothing.</summary>
    public void Play(AudioClip? clip, float seconds = 2f)
    {
        if (clip is null) { Stop(seconds); return; }
        if (current is not null && current.Clip == clip) return;
        seconds = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        if (previous is not null && previous.Clip == clip && !previous.Finished)
        {
            // Back to the piece still fading out: the decks swap and each carries on from its level,
            // so the music neither jumps nor starts over.
            (current, previous) = (previous, current);
            (currentLevel, previousLevel) = (previousLevel, currentLevel);
            fadeIn = fadeOut = seconds;
            if (seconds <= 0f) currentLevel = 1f;
            Apply();
            return;
        }
        if (previous is not null) system.Finish(previous);
        previous = current;
        previousLevel = currentLevel;
        fadeOut = seconds;
        current = system.StartVoice(clip, null, oneShot: false, scale: 1f);
        current.Loop = true;
        current.Priority = 0;
        current.IgnorePause = true;
        current.Group = system.Mixer.FindGroup("Music") ?? system.Mixer.DefaultGroup;
        currentLevel = seconds <= 0f ? 1f : 0f;
        fadeIn = seconds;
        Apply();
    }

    /// <summary>Fades the music out over <paramref name="seconds"/>.</summary>
    public void Stop(float seconds = 1f)
    {
        if (current is null) return;
        if (previous is not null) system.Finish(previous);
        previous = current;
        previousLevel = currentLevel;
        fadeOut = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        current = null;
        Apply();
    }

    internal void Update(float dt)
    {
        if (current is not null) currentLevel = fadeIn <= 0f ? 1f : MathF.Min(1f, currentLevel + dt / fadeIn);
        if (previous is not null)
        {
            previousLevel = fadeOut <= 0f ? 0f : MathF.Max(0f, previousLevel - dt / fadeOut);
            if (previousLevel <= 0f)
            {
                system.Finish(previous);
                previous = null;
            }
        }
        Apply();
    }

    private void Apply()
    {
        if (current is not null) current.Fade = CurrentGain;
        if (previous is not null) previous.Fade = PreviousGain;
    }
}

/// <summary>Shortcuts to the audio system of the current world; without one every call is silent.</summary>
public static class Audio
{
    private static World? cachedWorld;
    private static AudioSystem? cachedSystem;

    public static AudioSystem? System
    {
        get
        {
            if (!World.HasCurrent) return null;
            var world = World.Current;
            if (!ReferenceEquals(world, cachedWorld) || cachedSystem is null)
            {
                cachedWorld = world;
                cachedSystem = world.GetSystem<AudioSystem>();
            }
            return cachedSystem;
        }
    }

    public static AudioMixer? Mixer => System?.Mixer;
    public static MusicPlayer? Music => System?.Music;

    public static void PlayOneShot(AudioClip? clip, float volume = 1f, AudioMixerGroup? group = null) => System?.PlayOneShot(clip, volume, group);
    public static void PlayAtPoint(AudioClip? clip, Vector3 point, float volume = 1f, AudioMixerGroup? group = null) => System?.PlayAtPoint(clip, point, volume, group);
}
