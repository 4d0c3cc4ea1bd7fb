using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Audio;

/// <summary>How a spatial sound fades with distance from the listener.</summary>
public enum AudioRolloff
{
    /// <summary>Full level inside the minimum distance, then falling as minimum / distance (natural, never quite silent).</summary>
    Logarithmic,
    /// <summary>Straight down from full at the minimum distance to silence at the maximum.</summary>
    Linear,
}

/// <summary>
/// Plays a clip from its object: once, looping, or as overlapping one-shots. With a spatial blend
/// above 0 it fades with distance from the listener and pans to the side it is on.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 500f;
    private static bool reportedNoSystem;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Starts playing the clip whenever the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;
    public bool Mute { get; set; }
    /// <summary>Keeps playing while the listener is paused (interface sounds, pause-menu music).</summary>
    public bool IgnoreListenerPause { get; set; }
    /// <summary>0 is most important; with too many sounds at once the least important and quietest give way.</summary>
    public int Priority { get; set; } = 128;
    public AudioMixerGroup? OutputGroup { get; set; }
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    public float Volume { get => volume; set => volume = float.IsFinite(value) ? MathX.Clamp01(value) : volume; }
    /// <summary>Playback speed and pitch together; 2 is an octave up.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? MathX.Clamp(value, 0.05f, 4f) : pitch; }
    /// <summary>0 plays flat in both ears, 1 fully placed in the world.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = float.IsFinite(value) ? MathX.Clamp01(value) : spatialBlend; }
    public float MinDistance { get => minDistance; set { if (float.IsFinite(value) && value > 0f) minDistance = value; } }
    public float MaxDistance { get => maxDistance; set { if (float.IsFinite(value) && value > 0f) maxDistance = value; } }

    internal AudioVoice? main;

    public bool IsPlaying => main is { Finished: false, UserPaused: false };

    /// <summary>Seconds into the clip of the main voice.</summary>
    public float Time => main is { Finished: false } v ? (float)v.Position : 0f;

    private AudioSystem? System
    {
        get
        {
            var s = World.GetSystem<AudioSystem>();
            if (s is null && !reportedNoSystem)
            {
                reportedNoSystem = true;
                Log.Warning("[Audio] There is no audio system in this world; sources stay silent.");
            }
            return s;
        }
    }

    /// <summary>Plays the clip from the start (restarting it if it was playing).</summary>
    public void Play()
    {
        if (IsDestroyed || !Enabled || !GameObject.ActiveInHierarchy) return;
        var clip = Clip;
        if (clip is null) return;
        var system = System;
        if (system is null) return;
        if (main is not null) system.Finish(main);
        main = system.StartVoice(clip, this, oneShot: false, scale: 1f, reuse: main);
    }

    public void Stop()
    {
        if (main is null) return;
        World.GetSystem<AudioSystem>()?.Finish(main);
        main = null;
    }

    public void Pause()
    {
        if (main is not null) main.UserPaused = true;
    }

    public void UnPause()
    {
        if (main is not null) main.UserPaused = false;
    }

    /// <summary>Plays a clip once over whatever else this source plays (shots, steps), at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !GameObject.ActiveInHierarchy) return;
        System?.StartVoice(clip, this, oneShot: true, scale: float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 1f);
    }

    /// <summary>Plays a clip once at a point in the world, at full spatial blend.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f) => Audio.PlayAtPoint(clip, position, volume);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable() => StopEverything();

    protected internal override void OnDestroy() => StopEverything();

    private void StopEverything()
    {
        World.GetSystem<AudioSystem>()?.FinishAll(this);
        main = null;
    }
}

/// <summary>The ears of the scene, usually on the camera. The last one enabled is the one that hears.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Pauses every sound except those that ignore the pause (a paused game).</summary>
    public static bool Pause
    {
        get => Audio.System?.Paused ?? false;
        set { if (Audio.System is { } s) s.Paused = value; }
    }

    protected internal override void OnEnable() => World.GetSystem<AudioSystem>()?.AddListener(this);
    protected internal override void OnDisable() => World.GetSystem<AudioSystem>()?.RemoveListener(this);
}
