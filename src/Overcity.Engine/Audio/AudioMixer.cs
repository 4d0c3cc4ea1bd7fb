using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Audio;

/// <summary>A channel of the mixer: its level in decibels and its parent (Music and Sound under Master).</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Level in decibels as set; the gain uses it clamped to -80..+20 dB.</summary>
    public float VolumeDb { get; set; }
    public bool Mute { get; set; }

    /// <summary>Linear gain of this group and every group above it.</summary>
    public float EffectiveGain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g is not null; g = g.Parent)
            {
                if (g.Mute) return 0f;
                gain *= AudioMixer.DecibelsToLinear(g.VolumeDb);
            }
            return gain;
        }
    }

    public override string ToString() => Parent is null ? Name : $"{Parent}/{Name}";
}

/// <summary>
/// Groups of sounds with levels in decibels, some exposed by name for settings screens and music
/// logic ("MasterVolume", "MusicVolume", "SoundVolume"). -80 dB counts as silence.
/// </summary>
public sealed class AudioMixer
{
    public const float SilenceDb = -80f;
    public const float MaxDb = 20f;

    public const string MasterVolume = "MasterVolume";
    public const string MusicVolume = "MusicVolume";
    public const string SoundVolume = "SoundVolume";
    public const string InterfaceVolume = "InterfaceVolume";

    private readonly Dictionary<string, AudioMixerGroup> groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public AudioMixer()
    {
        Master = new AudioMixerGroup("Master", null);
        groups.Add(Master.Name, Master);
        DefaultGroup = Master;
    }

    public AudioMixerGroup Master { get; }

    /// <summary>Where sources without a group play.</summary>
    public AudioMixerGroup DefaultGroup { get; set; }

    public IEnumerable<AudioMixerGroup> Groups => groups.Values;

    /// <summary>Master with Music, Sound and Interface below it, each exposed; sources without a group play as Sound.</summary>
    public static AudioMixer CreateDefault()
    {
        var m = new AudioMixer();
        m.Expose(MasterVolume, m.Master);
        m.AddGroup("Music", exposeAs: MusicVolume);
        m.DefaultGroup = m.AddGroup("Sound", exposeAs: SoundVolume);
        m.AddGroup("Interface", exposeAs: InterfaceVolume);
        return m;
    }

    /// <summary>Adds a group (under Master unless given a parent), optionally exposing its level under a parameter name.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, string? exposeAs = null)
    {
        if (groups.TryGetValue(name, out var existing))
        {
            if (exposeAs is not null) Expose(exposeAs, existing);
            return existing;
        }
        var g = new AudioMixerGroup(name, parent ?? Master);
        groups.Add(name, g);
        if (exposeAs is not null) Expose(exposeAs, g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string name) => groups.GetValueOrDefault(name);

    public void Expose(string parameter, AudioMixerGroup group) => exposed[parameter] = group;

    /// <summary>Sets an exposed level in decibels; false (logged once) for an unknown name or a value that is not a number.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!exposed.TryGetValue(parameter, out var g))
        {
            if (reported.Add(parameter)) Log.Warning($"[Audio] The mixer has no parameter \"{parameter}\".");
            return false;
        }
        if (!float.IsFinite(decibels))
        {
            Log.Warning($"[Audio] Mixer parameter \"{parameter}\" cannot be set to {decibels}; kept {g.VolumeDb} dB.");
            return false;
        }
        g.VolumeDb = decibels;
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        if (exposed.TryGetValue(parameter, out var g))
        {
            decibels = g.VolumeDb;
            return true;
        }
        decibels = 0f;
        return false;
    }

    /// <summary>Sets an exposed level from a 0..1 slider value.</summary>
    public bool SetVolume(string parameter, float linear) => SetFloat(parameter, LinearToDecibels(linear));

    public static float DecibelsToLinear(float decibels)
    {
        if (!float.IsFinite(decibels) || decibels <= SilenceDb) return 0f;
        return MathF.Pow(10f, MathF.Min(decibels, MaxDb) / 20f);
    }

    /// <summary>0 or less is silence (-80 dB); 1 is 0 dB.</summary>
    public static float LinearToDecibels(float linear)
    {
        if (!float.IsFinite(linear) || linear <= 0.0001f) return SilenceDb;
        return MathF.Max(SilenceDb, MathF.Min(MaxDb, 20f * MathF.Log10(linear)));
    }
}
