/*
 * Keeps each volume the same in three places: the stored value in AppInfo, the live one in MSound
 * or MMusic, and the slider. Start loads the stored values and then listens to the sliders; a
 * switch press or a drag writes the stored and live values, and Pictures then updates the icons.
 * The fields must be assigned before Start runs.
 */
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Channel;
using Overcity.Game.Progression;

namespace Overcity.Game.Ui.Settings;

/// <summary>The sound and music switches and sliders of the settings panel.</summary>
public sealed class SoundSettings : Behaviour
{
    public Slider? musicVolume;
    public Slider? soundVolume;
    public GameObject? soundOn;
    public GameObject? soundOff;
    public GameObject? musicOn;
    public GameObject? musicOff;

    protected override void Start()
    {
        // Runs before the listeners are added, so loading the stored volumes is not taken for a
        // change by the player.
        Init();
        soundVolume?.OnValueChanged.Add(_ => SoundSlider_OnUpdate());
        musicVolume?.OnValueChanged.Add(_ => MusicSlider_OnUpdate());
    }

    /// <summary>Shows the stored volumes and the matching pictures.</summary>
    public void Init()
    {
        MSound.volume = AppInfo.SoundVolume;
        MMusic.volume = AppInfo.MusicVolume;
        soundVolume?.SetWithoutNotify(MSound.volume);
        musicVolume?.SetWithoutNotify(MMusic.volume);
        Pictures();
    }

    /// <summary>The effects switch: mutes from any volume, and a second press sets full volume.</summary>
    public void Sound()
    {
        ClientIdeSystem.Control(ClientIde.Native, "108");
        float v = MSound.volume == 0f ? 1f : 0f;
        AppInfo.SoundVolume = v;
        MSound.volume = v;
        // Moves the handle without raising the change event, which would run SoundSlider_OnUpdate
        // and write the same values again.
        soundVolume?.SetWithoutNotify(v);
        Pictures();
    }

    public void Music()
    {
        ClientIdeSystem.Control(ClientIde.Native, "108");
        float v = MMusic.volume == 0f ? 1f : 0f;
        AppInfo.MusicVolume = v;
        MMusic.volume = v;
        musicVolume?.SetWithoutNotify(v);
        Pictures();
    }

    public void SoundSlider_OnUpdate()
    {
        if (soundVolume is null) return;
        AppInfo.SoundVolume = soundVolume.Value;
        MSound.volume = soundVolume.Value;
        Pictures();
    }

    public void MusicSlider_OnUpdate()
    {
        if (musicVolume is null) return;
        AppInfo.MusicVolume = musicVolume.Value;
        MMusic.volume = musicVolume.Value;
        Pictures();
    }

    /// <summary>
    /// Only exactly 0 counts as off: a volume of 0.01 still shows the "on" picture.
    /// </summary>
    private void Pictures()
    {
        soundOn?.SetActive(MSound.volume > 0f);
        soundOff?.SetActive(MSound.volume == 0f);
        musicOn?.SetActive(MMusic.volume > 0f);
        musicOff?.SetActive(MMusic.volume == 0f);
    }
}
