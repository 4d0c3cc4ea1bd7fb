using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Storage;

namespace Overcity.Game.Ui.Settings;

/// <summary>
/// One volume of the mixer, 0 to 1, kept in the store under <see cref="Key"/>: a change is stored and put
/// on the current world's mixer at once.
/// </summary>
public sealed class StoredVolume(string key)
{
    public string Key { get; } = key;

    public float Value
    {
        get => GlobalVolumes.Read(Key);
        set
        {
            PrefStore.SetFloat(Key, GlobalVolumes.Clean(value));
            GlobalVolumes.Apply();
        }
    }
}

#pragma warning disable IDE1006 // `volume` is the name the game's callers rely on
/// <summary>The effects volume: "soundVolume", on the mixer's effect and interface groups, so every effect source follows it.</summary>
public static class MSound
{
    public static readonly StoredVolume Stored = new(PrefKey);
    public const string PrefKey = "soundVolume";
    public static float volume { get => Stored.Value; set => Stored.Value = value; }
}

/// <summary>The music volume: "musicVolume", on the music group.</summary>
public static class MMusic
{
    public const string PrefKey = "musicVolume";
    public static readonly StoredVolume Stored = new(PrefKey);
    public static float volume { get => Stored.Value; set => Stored.Value = value; }
}
#pragma warning restore IDE1006

/// <summary>The volumes on the mixer: master, music and effects, each 0 to 1, and the mute while the window is away.</summary>
public static class GlobalVolumes
{
    static GlobalVolumes() => RunReset.Register(nameof(GlobalVolumes), static () => MutedByFocus = false);

    public const string MasterKey = "MasterVolume";

    /// <summary>Silences everything while true (the window lost the focus and the player asked for that).</summary>
    public static bool MutedByFocus { get; set; }

    private static readonly StoredVolume master = new(MasterKey);

    public static float Master { get => master.Value; set => master.Value = value; }

    internal static float Read(string key)
    {
        // A first read writes the default, as the 2D kit's profile does, so the store always holds the value.
        if (!PrefStore.HasKey(key)) PrefStore.SetFloat(key, 1f);
        return Clean(PrefStore.GetFloat(key, 1f));
    }

    internal static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>Puts the stored volumes on the current world's mixer.</summary>
    public static void Apply()
    {
        if (!World.HasCurrent) return;
        var mixer = Audio.Mixer;
        if (mixer is null) return;
        mixer.SetVolume(AudioMixer.MasterVolume, MutedByFocus ? 0f : Master);
        mixer.SetVolume(AudioMixer.MusicVolume, MMusic.volume);
        float effects = MSound.volume;
        mixer.SetVolume(AudioMixer.SoundVolume, effects);
        mixer.SetVolume(AudioMixer.InterfaceVolume, effects);
    }
}
