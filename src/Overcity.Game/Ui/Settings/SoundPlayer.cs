using System.Numerics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;

namespace Overcity.Game.Ui.Settings;

/// <summary>The scene's one-shot player for short interface and game sounds, at the effects volume.</summary>
public sealed class SoundPlayer : Behaviour
{
    static SoundPlayer() => RunReset.Register<SoundPlayer>(static () => instance = null);

    private static SoundPlayer? instance;

    public AudioSource? au;

    public static SoundPlayer? Instance
    {
        get
        {
            if (instance.IsAlive() && instance!.World == World.Current) return instance;
            instance = World.HasCurrent ? World.Current.FindObjectOfType<SoundPlayer>() : null;
            return instance;
        }
    }

    protected override void Awake()
    {
        instance = this;
        au = GetComponent<AudioSource>() ?? GameObject.AddComponent(new AudioSource { PlayOnAwake = false });
        au.PlayOnAwake = false;
        au.SpatialBlend = 0f;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Once, at the effects volume (the mixer's effects group carries it).</summary>
    public void Play(AudioClip? clip) => au?.PlayOneShot(clip);

    public void Play(AudioClip? clip, float volume) => au?.PlayOneShot(clip, volume);

    /// <summary>At a point in the world, at full volume: straight to the master group, past the effects volume.</summary>
    public void PlayAtPoint(AudioClip? clip, Vector3 point) => Audio.PlayAtPoint(clip, point, 1f, Audio.Mixer?.Master);

    /// <summary>At a point in the world, at the effects volume × <paramref name="volume"/>.</summary>
    public void PlayAtPoint(AudioClip? clip, float volume, Vector3 point) => Audio.PlayAtPoint(clip, point, volume);
}
