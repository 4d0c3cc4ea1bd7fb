/*
 * Keeps the panel's volume sliders, switches and on/off pictures in step with the stored volumes
 * and with MSound and MMusic. Init copies the stored values to the volumes and sliders; after that
 * a switch press goes through Switch and a slider move through Slid. Both write AppInfo, then the
 * volume, and end in Pictures, which reads the volumes back and so has to run last.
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
        // Runs before the handlers are attached, so filling the sliders cannot be taken for a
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
    public void Sound() => Switch(MSound.Stored, v => AppInfo.SoundVolume = v, soundVolume);

    public void Music() => Switch(MMusic.Stored, v => AppInfo.MusicVolume = v, musicVolume);

    public void SoundSlider_OnUpdate() => Slid(MSound.Stored, v => AppInfo.SoundVolume = v, soundVolume);

    public void MusicSlider_OnUpdate() => Slid(MMusic.Stored, v => AppInfo.MusicVolume = v, musicVolume);

    private void Switch(StoredVolume volume, Action<float> remember, Slider? slider)
    {
        ClientIdeSystem.Control(ClientIde.Native, "108");
        // Only an exact 0 counts as muted: 0.3 goes to 0, and the next press gives 1, not 0.3.
        float v = volume.Value == 0f ? 1f : 0f;
        remember(v);
        volume.Value = v;
        // Moves the handle without raising the change event, which would send the same value
        // through Slid again.
        slider?.SetWithoutNotify(v);
        Pictures();
    }

    private void Slid(StoredVolume volume, Action<float> remember, Slider? slider)
    {
        if (slider is null) return;
        remember(slider.Value);
        volume.Value = slider.Value;
        Pictures();
    }

    private void Pictures()
    {
        soundOn?.SetActive(MSound.volume > 0f);
        soundOff?.SetActive(MSound.volume == 0f);
        musicOn?.SetActive(MMusic.volume > 0f);
        musicOff?.SetActive(MMusic.volume == 0f);
    }
}
