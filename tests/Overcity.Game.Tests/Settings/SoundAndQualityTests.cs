/*
 * Covers sound, music and graphics quality from the player's switches down to the mixer and the
 * renderer. Most tests open a menu session, change a control or a saved setting, and compare the
 * stored value with what the engine now uses. Quality has two numberings that must not be mixed
 * up: the saved choice is 0 for Auto and 1 to 3 for the named levels, while QualitySettings counts
 * those levels from 0. The music tests step the fades by hand and inspect the composed samples
 * directly, and a last class repeats the quality check in the real city.
 */
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Progression;
using Overcity.Game.Tests.Menus;
using Overcity.Game.Ui.Menus;
using Overcity.Game.Ui.Settings;

namespace Overcity.Game.Tests.Settings;

public class SoundAndQualityTests
{
    /// <summary>The menu with its settings panel open.</summary>
    private static MenuSession SettingsOpen(bool dev = false)
    {
        // Runs two frames after opening the panel, so its controls are up before a test reads
        // them. The caller owns the session and must dispose of it.
        var s = new MenuSession(dev: dev);
        MainMenu.Instance!.SettingsButton();
        s.Frames(2);
        return s;
    }

    [Fact]
    public void A_fresh_install_has_full_volumes_both_switches_on_and_the_quality_on_auto()
    {
        using var s = SettingsOpen();
        // Inactive objects are included because the settings may sit on a tab that is not showing.
        var sound = s.World.FindObjectsOfType<SoundSettings>(includeInactive: true).Single();
        Assert.Equal(1f, AppInfo.SoundVolume);
        Assert.Equal(1f, AppInfo.MusicVolume);
        Assert.Equal(1f, sound.soundVolume!.Value);
        Assert.True(sound.soundOn!.ActiveSelf);
        Assert.False(sound.soundOff!.ActiveSelf);
        Assert.True(sound.musicOn!.ActiveSelf);
        var quality = s.World.FindObjectsOfType<QualitySettingsDropDownUI>(includeInactive: true).Single().GetComponent<Dropdown>()!;
        // The options hold localization keys, so they are translated before they are compared;
        // their order fixes the saved numbers, with Auto at 0.
        Assert.Equal(["Auto", "Fast", "Simple", "Good"], quality.Options.Select(Game.Localization.XLocalization.Get));
        Assert.Equal(0, quality.Value);
        Assert.Equal("Auto", quality.Caption!.Value);
    }

    [Fact]
    public void The_sound_switch_mutes_from_any_volume_and_the_second_press_sets_full_volume()
    {
        using var s = SettingsOpen();
        var sound = s.World.FindObjectsOfType<SoundSettings>(includeInactive: true).Single();
        sound.soundVolume!.Value = 0.4f;
        Assert.Equal(0.4f, AppInfo.SoundVolume, 3);
        Assert.Equal(0.4f, MSound.volume, 3);
        // Remembers how many host calls were made so far, so that only those caused by the press
        // are compared.
        int before = s.Host.Calls.Count;
        sound.Sound();
        Assert.Equal([("ADShowNative", "108")], s.CallsSince(before));
        Assert.Equal(0f, MSound.volume);
        Assert.Equal(0f, sound.soundVolume.Value);
        Assert.False(sound.soundOn!.ActiveSelf);
        Assert.True(sound.soundOff!.ActiveSelf);
        Audio.Mixer!.GetFloat(AudioMixer.SoundVolume, out float db);
        Assert.Equal(AudioMixer.SilenceDb, db);
        // The second press gives full volume and does not return to the 0.4 set before the mute.
        sound.Sound();
        Assert.Equal(1f, MSound.volume);
        Assert.Equal(1f, AppInfo.SoundVolume);
        Assert.True(sound.soundOn.ActiveSelf);
    }

    [Fact]
    public void The_music_slider_stores_and_sets_the_music_channel_at_once()
    {
        using var s = SettingsOpen();
        var sound = s.World.FindObjectsOfType<SoundSettings>(includeInactive: true).Single();
        sound.musicVolume!.Value = 0.5f;
        // One move of the slider has to reach three places: the value the game reads, the stored
        // preference and the mixer's channel, which holds decibels.
        Assert.Equal(0.5f, AppInfo.MusicVolume, 3);
        Assert.Equal(0.5f, PrefStore.GetFloat(MMusic.PrefKey), 3);
        Audio.Mixer!.GetFloat(AudioMixer.MusicVolume, out float db);
        Assert.Equal(AudioMixer.LinearToDecibels(0.5f), db, 3);
        sound.Music();
        Assert.Equal(0f, MMusic.volume);
        Assert.True(sound.musicOff!.ActiveSelf);
    }

    /// <summary>
    /// Low memory alone forces level 0, even with 16 processors, and 4 processors instead of 8 cost
    /// one level. The answer also stays within the levels there are: 3072 MB and 8 processors give
    /// 2 of three levels, 1 of two and 0 of one.
    /// </summary>
    [Theory]
    [InlineData(1024, 8, 3, 0)]
    [InlineData(3072, 8, 3, 2)]
    [InlineData(3072, 4, 3, 1)]
    [InlineData(3072, 8, 1, 0)]
    [InlineData(3072, 8, 2, 1)]
    [InlineData(1499, 16, 3, 0)]
    public void Auto_quality_follows_memory_and_processors(int memoryMb, int processors, int levels, int chosen) =>
        Assert.Equal(chosen, AutoQualitySettingSystem.Automatic(memoryMb, processors, levels));

    [Fact]
    public void Choosing_simple_stores_two_sets_level_one_and_a_restart_keeps_it()
    {
        using var s = SettingsOpen();
        var quality = s.World.FindObjectsOfType<QualitySettingsDropDownUI>(includeInactive: true).Single();
        // Entry 2 of the list is saved as 2 but is level 1, because entry 0 is Auto.
        quality.GetComponent<Dropdown>()!.Value = 2;
        Assert.Equal(2, PrefStore.GetInt(UrbQualitySettingsParams.savedParamName));
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Equal("Simple", QualitySettings.Current.Name);
        // Moves the level away without touching the saved choice, so Install can only get back to
        // 1 by reading the preference.
        QualitySettings.SetQualityLevel(0);
        GameQualityLevels.Install();
        Assert.Equal(1, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void Auto_on_a_machine_with_little_memory_picks_the_fastest_level()
    {
        using var s = new MenuSession();
        DeviceInfo.SystemMemoryMb = 1024;
        DeviceInfo.ProcessorCount = 8;
        UrbQualitySettingsParams.SavedQualitySetting = 0;
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        DeviceInfo.SystemMemoryMb = 3072;
        // Saving Auto again, though it is already saved, must work out the level afresh from the
        // machine's new memory size.
        UrbQualitySettingsParams.SavedQualitySetting = 0;
        Assert.Equal(2, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void The_three_levels_change_what_is_drawn_and_how_far()
    {
        var levels = GameQualityLevels.Levels;
        Assert.Equal(3, levels.Length);
        Assert.True(levels[0].DrawDistance < levels[1].DrawDistance && levels[1].DrawDistance < levels[2].DrawDistance);
        Assert.True(levels[0].LodBias < levels[2].LodBias);
        Assert.Equal(0, levels[0].Msaa);
        Assert.True(levels[2].Msaa > 0 && levels[2].Shadows);
        // The levels have to be defined before one is set, as FarClip and Fog answer for the
        // current level.
        QualitySettings.Define(levels);
        QualitySettings.SetQualityLevel(0);
        Assert.Equal(160f, QualitySettings.FarClip(420f));
        // The fast level cuts the scene's 420 m to 160 m, so the fog must be pulled in to end
        // before that, or the cut would show. The good level below leaves both as the scene has
        // them.
        var (start, end) = QualitySettings.Fog(80f, 320f, QualitySettings.FarClip(420f));
        Assert.True(end < 160f && start < end);
        QualitySettings.SetQualityLevel(2);
        Assert.Equal(420f, QualitySettings.FarClip(420f));
        Assert.Equal((80f, 320f), QualitySettings.Fog(80f, 320f, QualitySettings.FarClip(420f)));
    }

    [Fact]
    public void The_wanted_music_fades_in_over_ten_seconds_before_the_other_fades_out()
    {
        using var s = new MenuSession();
        var music = s.Single<MusicGenerator>();
        var mixer = Audio.Mixer!;
        // Both channels start silent, so the count below measures a whole fade and not the rest of
        // one.
        mixer.SetFloat(MusicGenerator.ActionVolume, AudioMixer.SilenceDb);
        mixer.SetFloat(MusicGenerator.NoActionVolume, AudioMixer.SilenceDb);
        music.Enabled = false; // stepped by hand
        const float dt = 1f / 60f;
        int frames = 0;
        // Ten seconds at 60 frames a second are 600 steps; the range allows one either way for
        // rounding, and the limit of 2000 ends the loop if the fade never finishes.
        while (music.NoActionDb < 0f && frames < 2000) { music.Step(dt); frames++; }
        Assert.InRange(frames, 599, 601);
        Assert.Equal(AudioMixer.SilenceDb, music.ActionDb);

        // Asks for the action music. It takes its 600 steps to come in first, and only then does
        // the calm music take another 600 to go out.
        music.cur_temp = 1f;
        frames = 0;
        while (music.ActionDb < 0f && frames < 2000) { music.Step(dt); frames++; }
        Assert.InRange(frames, 599, 601);
        Assert.True(music.NoActionDb >= 0f, "the calm music stays up until the action music is in");
        frames = 0;
        while (music.NoActionDb > AudioMixer.SilenceDb && frames < 2000) { music.Step(dt); frames++; }
        Assert.InRange(frames, 599, 601);
        // A level a touch beyond the range still turns into a gain within it.
        Assert.InRange(AudioMixer.DecibelsToLinear(music.ActionDb), 0.99f, 1.02f);
        Assert.Equal(0f, AudioMixer.DecibelsToLinear(music.NoActionDb));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Space_never_changes_the_music_and_its_own_key_does_only_in_developer_mode(bool dev)
    {
        using var s = new MenuSession(dev: dev);
        var music = s.Single<MusicGenerator>();
        s.Input.Tap(s.NextFrame, Key.Space);
        s.Frames(2);
        Assert.Equal(0f, music.cur_temp);
        s.Input.Tap(s.NextFrame, MusicGenerator.DevToggleKey);
        s.Frames(2);
        // The toggle key turns the value to 1 in developer mode and leaves it at 0 otherwise.
        Assert.Equal(dev ? 1f : 0f, music.cur_temp);
    }

    [Fact]
    public void Both_loops_are_music_in_time_and_wrap_without_a_seam()
    {
        var calm = MusicComposer.Calm();
        var action = MusicComposer.Action();
        Assert.Equal(MusicComposer.LoopSeconds(MusicComposer.CalmTempo), calm.Length / (float)MusicComposer.SampleRate, 2);
        Assert.Equal(MusicComposer.LoopSeconds(MusicComposer.ActionTempo), action.Length / (float)MusicComposer.SampleRate, 2);
        foreach (var loop in new[] { calm, action })
        {
            Assert.All(loop, x => Assert.InRange(x, -1f, 1f));
            // The loudness check rejects a loop that is nearly silent as well as one that is
            // pressed against the limits, which the range check on single samples would let
            // through.
            double rms = Math.Sqrt(loop.Average(x => (double)x * x));
            Assert.InRange(rms, 0.05, 0.5);
            // The step from the last sample to the first is no bigger than the loop's usual step.
            float seam = MathF.Abs(loop[^1] - loop[0]);
            float usual = 0f;
            // Takes the largest step between neighbouring samples as the measure, since a jump at
            // the wrap bigger than that could be heard as a click.
            for (int i = 1; i < loop.Length; i++) usual = MathF.Max(usual, MathF.Abs(loop[i] - loop[i - 1]));
            Assert.True(seam <= usual, $"seam {seam} against steps up to {usual}");
        }
        // The music is played, not only made: the menu's two loops run once rendered.
        using var s = new MenuSession();
        Assert.True(s.Until(() => s.World.FindObjectsOfType<AudioSource>().Count(a => a.IsPlaying && a.Loop) == 2, 10f));
    }
}

/// <summary>
/// Switches the quality inside the loaded city level, to show that a saved choice takes effect on
/// meshes, draw distance and level of detail already in the scene, without loading it again.
/// </summary>
public class CityQualityTests
{
    [Fact]
    public void In_the_city_fast_drops_the_blob_shadows_and_draws_less_far_and_good_brings_them_back()
    {
        using var s = new MenuSession(Game.Assets.City.Level1Scene.Name);
        Assert.True(s.Until(() => s.Scene == Game.Assets.City.Level1Scene.Name && Game.City.CityLevel.Current is not null, 20f));
        s.Frames(2);
        // All is true for an empty set, so it is the False check after choosing Fast that proves
        // shadow meshes were found at all.
        bool ShadowsDrawn() => s.World.FindObjectsOfType<MeshRenderer>(includeInactive: true)
            .Where(r => ReferenceEquals(r.Material, Game.City.Layout.ChunkedMeshes.ShadowMaterial)).All(r => r.Enabled);
        // Saved choice 1 is Fast, which is level 0; 3 further down is Good, level 2.
        UrbQualitySettingsParams.SavedQualitySetting = 1;
        Assert.Equal("Fast", QualitySettings.Current.Name);
        Assert.False(ShadowsDrawn());
        Assert.Equal(160f, QualitySettings.FarClip(Camera.Main!.FarClip));
        Assert.Equal(0.5f, RenderSystem.Of(s.World).Settings.LodBias);
        UrbQualitySettingsParams.SavedQualitySetting = 3;
        Assert.True(ShadowsDrawn());
        Assert.True(QualitySettings.FarClip(Camera.Main!.FarClip) > 160f);
        Assert.Empty(s.Errors);
    }
}
