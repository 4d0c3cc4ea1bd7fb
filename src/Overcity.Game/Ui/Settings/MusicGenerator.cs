using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;

namespace Overcity.Game.Ui.Settings;

/// <summary>
/// Crossfades the calm and the action music by the intensity <see cref="cur_temp"/>: the wanted group
/// rises to 0 dB first, then the other one sinks to −80 dB, each at <see cref="speed_change"/> of the
/// 80 dB range a second (10 s at the default). The two loops play all the time in their own groups of
/// the music channel, "NoActionVolume" and "ActionVolume". With --dev, F8 toggles the intensity.
/// </summary>
public sealed class MusicGenerator : Behaviour
{
    public const string ActionVolume = "ActionVolume";
    public const string NoActionVolume = "NoActionVolume";
    public const Key DevToggleKey = Controls.DeveloperKeys.MusicIntensity;

    public AudioMixerGroup? action;
    public AudioMixerGroup? no_action;
    public float cur_temp;
    public float target_temp;
    public float speed_change = 0.1f;

    private AudioSource? calmSource;
    private AudioSource? actionSource;
    private Task<(float[] Calm, float[] Action)>? rendering;

    /// <summary>The music, rendered once per run off the main loop.</summary>
    private static Task<(float[] Calm, float[] Action)>? shared;
    private static (AudioClip Calm, AudioClip Action)? clips;

    public float ActionDb => action?.VolumeDb ?? AudioMixer.SilenceDb;
    public float NoActionDb => no_action?.VolumeDb ?? AudioMixer.SilenceDb;

    /// <summary>Starts rendering the music in the background, so it is ready by the time a scene wants it.</summary>
    public static void Prepare() => shared ??= Task.Run(() => (MusicComposer.Calm(), MusicComposer.Action()));

    protected override void Awake()
    {
        var mixer = Audio.Mixer;
        if (mixer is not null)
        {
            var music = mixer.FindGroup("Music") ?? mixer.Master;
            action = mixer.AddGroup("Action", music, exposeAs: ActionVolume);
            no_action = mixer.AddGroup("NoAction", music, exposeAs: NoActionVolume);
        }
    }

    protected override void Start()
    {
        var mixer = Audio.Mixer;
        mixer?.SetFloat(ActionVolume, AudioMixer.SilenceDb);
        mixer?.SetFloat(NoActionVolume, AudioMixer.SilenceDb);
        Prepare();
        rendering = shared;
    }

    public void Set(float temp) => target_temp = temp;

    protected override void Update()
    {
        if (rendering is not null && rendering.IsCompleted) StartPlaying();
        if (Input.GetDevKeyDown(DevToggleKey)) cur_temp = cur_temp < 0.2f ? 1f : 0f;
        Step(Time.UnscaledDeltaTime);
    }

    /// <summary>One frame of the crossfade.</summary>
    public void Step(float dt)
    {
        var mixer = Audio.Mixer;
        if (mixer is null) return;
        bool calm = cur_temp < 0.2f;
        string wanted = calm ? NoActionVolume : ActionVolume;
        string unwanted = calm ? ActionVolume : NoActionVolume;
        mixer.GetFloat(wanted, out float up);
        mixer.GetFloat(unwanted, out float down);
        float change = dt * 80f * speed_change;
        // Not clamped here: the mixer clamps a level when it turns it into a gain.
        if (up < 0f) mixer.SetFloat(wanted, up + change);
        else if (down > AudioMixer.SilenceDb) mixer.SetFloat(unwanted, down - change);
    }

    private void StartPlaying()
    {
        var task = rendering!;
        rendering = null;
        if (task.IsFaulted)
        {
            Engine.Diagnostics.Log.Error("[MusicGenerator] The music could not be made: " + task.Exception?.GetBaseException().Message);
            return;
        }
        clips ??= MusicComposer.Clips(task.Result.Calm, task.Result.Action);
        calmSource = Loop(clips.Value.Calm, no_action, "Calm Music");
        actionSource = Loop(clips.Value.Action, action, "Action Music");
    }

    private AudioSource Loop(AudioClip clip, AudioMixerGroup? group, string name)
    {
        var go = new GameObject(World, name);
        go.Transform.SetParent(Transform, worldPositionStays: false);
        var source = go.AddComponent(new AudioSource { Clip = clip, Loop = true, PlayOnAwake = false, SpatialBlend = 0f, Priority = 0, IgnoreListenerPause = true });
        source.OutputGroup = group;
        source.Play();
        return source;
    }
}
