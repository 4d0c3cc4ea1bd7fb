/*
 * Checks the audio system from mixer levels down to the voices handed to the sound device. Each
 * test gets a fresh world whose AudioSystem plays into a NullAudioDevice, which keeps its voices
 * where a test can inspect them. Sources, one-shots and music are requested first; ticking the
 * world then starts, mixes, pauses or stops voices, so tests step before they look at the device.
 * A source can count as playing while it has no voice on the device.
 */
using System.Numerics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Tests.Audio;

public sealed class AudioSystemTests : IDisposable
{
    /// <summary>
    /// 60 frames make one second. The tick that starts a sound leaves it at time 0, so after n
    /// ticks it has run for n - 1 frames.
    /// </summary>
    private const double Frame = 1.0 / 60.0;
    private readonly World world = new(1);
    private readonly NullAudioDevice device = new();
    private readonly AudioSystem audio;

    public AudioSystemTests()
    {
        // The test keeps the device as well as the system, so it can compare what was asked for
        // with what arrived there.
        audio = world.AddSystem(new AudioSystem(device));
    }

    public void Dispose() => world.Dispose();

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Tick(Frame);
    }

    private static AudioClip Tone(string name, float seconds) =>
        new Synth(seconds).Tone(Waveform.Sine, 440f, Envelope.Flat(), 0.5f).ToClip(name);

    /// <summary>
    /// Makes an object named after the clip, with a source on it. PlayOnAwake is off so that the
    /// play argument alone decides whether it starts. A blend of 0 makes the sound flat, and its
    /// position then has no effect on the mix.
    /// </summary>
    private AudioSource Source(AudioClip clip, float volume = 1f, bool loop = true, Vector3 position = default, float blend = 0f, bool play = true)
    {
        var go = new GameObject(world, clip.Name);
        go.Transform.Position = position;
        var s = go.AddComponent(new AudioSource { Clip = clip, Volume = volume, Loop = loop, SpatialBlend = blend, PlayOnAwake = false });
        if (play) s.Play();
        return s;
    }

    private AudioListener Listener(Vector3 position)
    {
        var go = new GameObject(world, "Ears");
        go.Transform.Position = position;
        return go.AddComponent(new AudioListener());
    }

    /// <summary>
    /// Assert.Single makes this a check too: it fails if the clip has no voice or more than one.
    /// </summary>
    private NullAudioDevice.Voice On(AudioClip clip) => Assert.Single(device.Playing(clip));

    // --- mixer ---------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-80f, 0f)]
    [InlineData(-95f, 0f)]
    [InlineData(40f, 10f)] // capped at +20 dB
    [InlineData(float.NaN, 0f)]
    public void Decibels_become_linear_gain(float db, float gain) => Assert.Equal(gain, AudioMixer.DecibelsToLinear(db), 4);

    /// <summary>
    /// Halving the slider takes off 20 * log10(2) = 6.02 dB. Zero, negative and infinite values
    /// have no usable logarithm and land on the floor of -80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(float.PositiveInfinity, -80f)]
    public void Slider_values_become_decibels(float linear, float db) => Assert.Equal(db, AudioMixer.LinearToDecibels(linear), 3);

    [Fact]
    public void A_group_plays_at_its_own_level_times_every_level_above_it()
    {
        var m = AudioMixer.CreateDefault();
        var sound = m.FindGroup("Sound")!;
        Assert.True(m.SetFloat(AudioMixer.MasterVolume, -6.0206f));
        Assert.True(m.SetFloat(AudioMixer.SoundVolume, -6.0206f));
        // -6.02 dB is a factor of 0.5, and the group's own level times the master's gives 0.25.
        // Music has only the master above it, so it stands at 0.5.
        Assert.Equal(0.25f, sound.EffectiveGain, 4);
        Assert.Equal(0.5f, m.FindGroup("Music")!.EffectiveGain, 4);
        // Muting the master silences the groups below it without touching their own levels.
        m.Master.Mute = true;
        Assert.Equal(0f, sound.EffectiveGain);
    }

    [Fact]
    public void Exposed_parameters_read_back_as_set_even_past_the_ends_of_the_range()
    {
        var m = AudioMixer.CreateDefault();
        var action = m.AddGroup("Action", m.FindGroup("Music"), exposeAs: "ActionVolume");
        Assert.True(m.SetFloat("ActionVolume", 0.8f));
        Assert.True(m.GetFloat("ActionVolume", out var db));
        Assert.Equal(0.8f, db);
        // Below the -80 floor: the number must read back unchanged although the gain it yields is
        // already 0.
        Assert.True(m.SetFloat("ActionVolume", -81.3f));
        Assert.True(m.GetFloat("ActionVolume", out db));
        Assert.Equal(-81.3f, db);
        Assert.Equal(0f, action.EffectiveGain);
    }

    [Fact]
    public void Unknown_parameters_and_values_that_are_not_numbers_are_refused_with_a_log_line()
    {
        var m = AudioMixer.CreateDefault();
        using var log = Log.Capture();
        // Two failed sets and one failed get for the same name must together leave one warning.
        Assert.False(m.SetFloat("Volume", 0f));
        Assert.False(m.SetFloat("Volume", 0f));
        Assert.False(m.GetFloat("Volume", out _));
        Assert.False(m.SetFloat(AudioMixer.MusicVolume, float.NaN));
        Assert.True(m.GetFloat(AudioMixer.MusicVolume, out var db));
        // The refused NaN leaves the earlier level of 0 dB in place.
        Assert.Equal(0f, db);
        Assert.Single(log.Messages(LogLevel.Warning), l => l.Contains("\"Volume\""));
        Assert.Single(log.Messages(LogLevel.Warning), l => l.Contains("\"MusicVolume\""));
    }

    [Fact]
    public void The_sound_volume_reaches_sources_without_a_group_but_not_the_music()
    {
        var shot = Tone("shot", 1f);
        var song = Tone("song", 2f);
        // No group is given, so the source falls under the Sound level: 0.8 * 0.5 = 0.4. The music
        // keeps its full volume.
        Source(shot, volume: 0.8f);
        audio.Music.Play(song, 0f);
        audio.Mixer.SetVolume(AudioMixer.SoundVolume, 0.5f);
        Step();
        Assert.Equal(0.4f, On(shot).Mix.Volume, 4);
        Assert.Equal(1f, On(song).Mix.Volume, 4);
    }

    // --- music -----------------------------------------------------------------------------

    [Fact]
    public void Music_crossfades_at_equal_power_and_the_old_piece_stops_when_faded_out()
    {
        var calm = Tone("calm", 4f);
        var action = Tone("action", 4f);
        // A fade of 0 starts the piece at full volume.
        audio.Music.Play(calm, 0f);
        Step(10);
        Assert.Equal(1f, On(calm).Mix.Volume, 4);

        audio.Music.Play(action, 2f);
        Step(60); // one second: halfway
        // At equal power the squares of the two volumes add up to 1, so halfway each stands at
        // about 0.71 and not 0.5. That keeps the loudness steady through the change.
        Assert.Equal(MathF.Sqrt(0.5f), On(action).Mix.Volume, 2);
        Assert.Equal(MathF.Sqrt(0.5f), On(calm).Mix.Volume, 2);
        float power = On(action).Mix.Volume * On(action).Mix.Volume + On(calm).Mix.Volume * On(calm).Mix.Volume;
        Assert.Equal(1f, power, 3);

        // 121 frames in all, one more than the two-second fade needs.
        Step(61);
        Assert.Empty(device.Playing(calm));
        Assert.Equal(1f, On(action).Mix.Volume, 4);
        Assert.True(On(action).Loop);
        Assert.Same(action, audio.Music.Current);
        Assert.Null(audio.Music.Previous);
    }

    [Fact]
    public void Asking_for_the_music_already_playing_changes_nothing_and_a_new_change_midway_drops_the_oldest()
    {
        var a = Tone("a", 4f);
        var b = Tone("b", 4f);
        var c = Tone("c", 4f);
        audio.Music.Play(a, 0f);
        Step();
        // The same piece is asked for again with a fade. Had it been restarted, its volume would
        // have dropped from 1.
        audio.Music.Play(a, 2f);
        Step();
        Assert.Equal(1f, On(a).Mix.Volume, 4);
        audio.Music.Play(b, 2f);
        Step(30);
        // Only a quarter of the two-second fade to b is done, so a is still sounding. There is
        // room for one outgoing piece, so a is cut and b becomes the one that fades out.
        audio.Music.Play(c, 2f);
        Step();
        Assert.Empty(device.Playing(a));
        Assert.Single(device.Playing(b));
        Assert.Single(device.Playing(c));
        audio.Music.Stop(0.5f);
        // Half a second is 30 frames; the extra one lets the device drop the voices.
        Step(31);
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void Going_back_to_the_piece_still_fading_out_brings_it_back_where_it_was_without_a_jump()
    {
        var calm = Tone("calm", 8f);
        var action = Tone("action", 8f);
        audio.Music.Play(calm, 0f);
        Step(120);
        audio.Music.Play(action, 2f);
        Step(30); // a quarter of the way: calm still loud
        // Kept to check identity later: going back must reuse this voice and not open a second one
        // for the same clip.
        var calmVoice = On(calm);
        float calmBefore = calmVoice.Mix.Volume;
        float actionBefore = On(action).Mix.Volume;

        audio.Music.Play(calm, 2f); // the chase is over at once
        Step();

        Assert.Same(calmVoice, On(calm)); // the same voice carries on: not restarted, no click
        Assert.Equal(0, device.StopCount);
        // The margins allow for one frame of fading, with calm rising and action falling from
        // where they stood.
        Assert.InRange(On(calm).Mix.Volume, calmBefore - 0.02f, calmBefore + 0.05f);
        Assert.InRange(On(action).Mix.Volume, actionBefore - 0.05f, actionBefore + 0.02f);
        Assert.Same(calm, audio.Music.Current);
        Step(120);
        Assert.Empty(device.Playing(action));
        Assert.Equal(1f, On(calm).Mix.Volume, 4);
    }

    [Fact]
    public void Music_keeps_playing_through_a_pause()
    {
        var song = Tone("song", 4f);
        audio.Music.Play(song, 0f);
        // Both kinds of pause are applied, the audio system's own and a time scale of 0, and the
        // music must ignore both.
        audio.Paused = true;
        world.Clock.TimeScale = 0f;
        Step(5);
        Assert.False(On(song).Paused);
    }

    // --- placing sounds ------------------------------------------------------------------------

    [Theory]
    [InlineData(0.5f, 1f, 500f, AudioRolloff.Logarithmic, 1f)]
    [InlineData(2f, 1f, 500f, AudioRolloff.Logarithmic, 0.5f)]
    [InlineData(10f, 1f, 500f, AudioRolloff.Logarithmic, 0.1f)]
    [InlineData(1000f, 1f, 500f, AudioRolloff.Logarithmic, 0.002f)]
    [InlineData(1f, 1f, 11f, AudioRolloff.Linear, 1f)]
    [InlineData(5f, 1f, 11f, AudioRolloff.Linear, 0.6f)]
    [InlineData(11f, 1f, 11f, AudioRolloff.Linear, 0f)]
    [InlineData(30f, 1f, 11f, AudioRolloff.Linear, 0f)]
    [InlineData(float.NaN, 1f, 11f, AudioRolloff.Linear, 0f)]
    public void Sounds_fade_with_distance(float distance, float min, float max, AudioRolloff rolloff, float expected) =>
        Assert.Equal(expected, AudioSystem.Attenuation(distance, min, max, rolloff), 4);

    /// <summary>
    /// At 10 m the logarithmic falloff leaves 0.1. A blend of 0.5 mixes that evenly with the flat
    /// volume of 1, giving 0.55, and halves the pan as well.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 1f, 0.1f, 1f)]     // to the right
    [InlineData(-10f, 0f, 1f, 0.1f, -1f)]   // to the left
    [InlineData(0f, 10f, 1f, 0.1f, 0f)]     // straight ahead
    [InlineData(10f, 0f, 0.5f, 0.55f, 0.5f)] // half placed
    [InlineData(10f, 0f, 0f, 1f, 0f)]       // flat
    public void A_placed_sound_is_quieter_with_distance_and_pans_to_its_side(float x, float z, float blend, float volume, float pan)
    {
        Listener(Vector3.Zero);
        var clip = Tone("horn", 1f);
        Source(clip, position: new Vector3(x, 0f, z), blend: blend);
        Step();
        Assert.Equal(volume, On(clip).Mix.Volume, 3);
        Assert.Equal(pan, On(clip).Mix.Pan, 3);
    }

    [Fact]
    public void The_listener_turning_swaps_the_sides()
    {
        var ears = Listener(Vector3.Zero);
        // After half a turn the world's +X lies on the listener's left.
        ears.Transform.Rotation = Overcity.Engine.Mathematics.Rotation.Euler(0f, 180f, 0f);
        var clip = Tone("horn", 1f);
        Source(clip, position: new Vector3(10f, 0f, 0f), blend: 1f);
        Step();
        Assert.Equal(-1f, On(clip).Mix.Pan, 3);
    }

    [Fact]
    public void A_sound_at_a_point_plays_there_once()
    {
        Listener(Vector3.Zero);
        var boom = Tone("boom", 0.25f);
        AudioSource.PlayClipAtPoint(boom, new Vector3(0f, 0f, 4f), 0.8f);
        Step();
        // At 4 m the falloff is 1/4, so 0.8 becomes 0.2.
        Assert.Equal(0.2f, On(boom).Mix.Volume, 3);
        // 0.25 s is 15 frames. After 17 ticks the sound has ended, and the system must have let go
        // of it as well as the device.
        Step(16);
        Assert.Empty(device.Playing(boom));
        Assert.Equal(0, audio.VoiceCount);
    }

    [Fact]
    public void Placed_sounds_can_be_asked_where_they_sound_from_until_they_end()
    {
        var boom = Tone("boom", 0.25f);
        var engine = Tone("engine", 1f);
        var click = Tone("click", 0.25f);
        AudioSource.PlayClipAtPoint(boom, new Vector3(0f, 0f, 4f));
        var car = Source(engine, position: new Vector3(3f, 0f, 0f), blend: 1f);
        Source(Tone("menu", 1f)); // flat: not in the world
        audio.PlayOneShot(click);  // flat as well
        car.PlayOneShot(click);    // a one-shot of a placed source sounds from the source
        // Moved after the sounds were started and without a tick in between. The two sounds tied
        // to the car must report its present place, while the boom stays where it was set off.
        car.Transform.Position = new Vector3(5f, 0f, 0f);

        // The caller provides the buffer and gets back how many entries were filled, so only
        // found[..n] is meaningful.
        var found = new PlacedSound[8].AsSpan();
        int n = audio.GetPlacedSounds(found);
        Assert.Equal(3, n);
        // The last value is true for the two one-shots and false for the car's own loop.
        Assert.Contains(new PlacedSound(boom, new Vector3(0f, 0f, 4f), true), found[..n].ToArray());
        Assert.Contains(new PlacedSound(engine, new Vector3(5f, 0f, 0f), false), found[..n].ToArray());
        Assert.Contains(new PlacedSound(click, new Vector3(5f, 0f, 0f), true), found[..n].ToArray());
        // With room for a single entry the call fills that one and returns 1, not the total of 3.
        Assert.Equal(1, audio.GetPlacedSounds(found[..1]));

        // Long enough for both 0.25 s one-shots to end, which leaves the looping engine alone.
        Step(20);
        n = audio.GetPlacedSounds(found);
        Assert.Equal(engine, Assert.Single(found[..n].ToArray()).Clip);
    }

    // --- voices ------------------------------------------------------------------------------

    [Fact]
    public void Over_the_voice_limit_the_quietest_loop_waits_and_comes_back_when_louder()
    {
        audio.MaxVoices = 2;
        var quiet = Source(Tone("quiet", 1f), volume: 0.2f);
        var mid = Source(Tone("mid", 1f), volume: 0.5f);
        var loud = Source(Tone("loud", 1f), volume: 0.9f);
        Step();
        Assert.Equal(["loud", "mid"], device.Voices.Select(v => v.Clip.Name).Order());
        // Without a voice on the device the source still counts as playing, and its clock runs on.
        Assert.True(quiet.IsPlaying);

        Step(30);
        quiet.Volume = 1f;
        Step();
        Assert.Equal(["loud", "quiet"], device.Voices.Select(v => v.Clip.Name).Order());
        Assert.True(mid.IsPlaying);
        var back = On(quiet.Clip!);
        // 32 ticks have passed, the first of which started the loop at 0, so it resumes 31 frames
        // in.
        Assert.Equal(31f / 60f, back.StartSeconds, 3); // resumes where it would be, not from the start
        // Two sounds are on the device, while the third is only being followed by the system.
        Assert.Equal(2, audio.AudibleVoiceCount);
        Assert.Equal(3, audio.VoiceCount);
    }

    [Fact]
    public void A_one_shot_takes_the_place_of_a_quieter_sound_and_a_quieter_one_shot_is_dropped()
    {
        audio.MaxVoices = 2;
        var a = Source(Tone("a", 2f), volume: 0.9f);
        var b = Source(Tone("b", 2f), volume: 0.8f);
        Step();
        var whisper = Tone("whisper", 0.5f);
        var bang = Tone("bang", 0.5f);
        // At a tenth of full volume it is quieter than both loops and finds no free voice. A loop
        // would wait for one; a one-shot is given up for good.
        a.PlayOneShot(whisper, 0.1f);
        Step();
        Assert.Empty(device.Playing(whisper));
        b.Stop(); // room again: a dropped one-shot must not come back half-way through
        Step();
        Assert.Empty(device.Playing(whisper));
        b.Play();
        Step();
        // Now both voices are taken again, and the bang is louder than b, which is the quieter of
        // the two loops and has to give way.
        a.PlayOneShot(bang, 1f);
        Step();
        Assert.Single(device.Playing(bang));
        Assert.Empty(device.Playing(b.Clip!));
        Assert.Single(device.Playing(a.Clip!));
    }

    [Fact]
    public void Priority_beats_loudness()
    {
        audio.MaxVoices = 1;
        var voiceOver = Source(Tone("voice", 1f), volume: 0.1f);
        // A lower number ranks higher: 0 beats the priority the other source has by default, even
        // at a tenth of its volume.
        voiceOver.Priority = 0;
        Source(Tone("traffic", 1f), volume: 1f);
        Step();
        Assert.Equal("voice", Assert.Single(device.Voices).Clip.Name);
    }

    // --- sources -----------------------------------------------------------------------------

    [Fact]
    public void A_one_shot_ends_after_its_length_and_a_loop_goes_on()
    {
        var once = Source(Tone("once", 0.5f), loop: false);
        var loop = Source(Tone("loop", 0.5f), loop: true);
        // 29 ticks put the sound at 28/60 s, about 0.467, just before its end at 0.5.
        Step(29);
        Assert.True(once.IsPlaying);
        Assert.InRange(once.Time, 0.45f, 0.48f);
        // The 31st tick brings it to 30/60 s, its full length.
        Step(2);
        Assert.False(once.IsPlaying);
        Assert.Empty(device.Playing(once.Clip!));
        Step(60);
        Assert.True(loop.IsPlaying);
        // A loop's time wraps around and so stays within the clip's length.
        Assert.InRange(loop.Time, 0f, 0.5f);
    }

    [Fact]
    public void Restarting_a_sound_starts_it_again_from_the_top()
    {
        var gun = Source(Tone("gun", 0.5f), loop: false);
        Step(10);
        // Play on a source that is already running goes back to the start and replaces the voice
        // instead of adding a second one.
        gun.Play();
        Step();
        Assert.Equal(0f, gun.Time, 3);
        Assert.Single(device.Playing(gun.Clip!));
        Assert.Equal(0f, On(gun.Clip!).StartSeconds);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_disabling_silences_everything()
    {
        var go = new GameObject(world, "radio");
        var clip = Tone("radio", 2f);
        // PlayOnAwake is left at its default here, so the source starts without a call to Play.
        var s = go.AddComponent(new AudioSource { Clip = clip, Loop = true });
        s.PlayOneShot(Tone("click", 0.5f));
        Step();
        Assert.True(s.IsPlaying);
        // One voice for the source's own clip and one for the one-shot.
        Assert.Equal(2, device.Voices.Count);
        go.SetActive(false);
        Step();
        Assert.False(s.IsPlaying);
        Assert.Empty(device.Voices);
        // Activating the object again starts the clip anew, just as when the object first came
        // alive.
        go.SetActive(true);
        Step();
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void A_paused_listener_holds_game_sounds_but_not_the_interface()
    {
        var engine = Source(Tone("engine", 2f));
        var menu = Source(Tone("menu", 2f));
        menu.IgnoreListenerPause = true;
        Step(10);
        float engineAt = engine.Time, menuAt = menu.Time;
        AudioListener.Pause = true;
        Step(30);
        // Compared exactly: a held sound must not advance by even one frame.
        Assert.Equal(engineAt, engine.Time);
        Assert.True(On(engine.Clip!).Paused);
        // 30 frames are half a second, and the source that ignores the pause has moved on by all
        // of it.
        Assert.Equal(menuAt + 0.5f, menu.Time, 3);
        Assert.False(On(menu.Clip!).Paused);
        AudioListener.Pause = false;
        Step();
        Assert.False(On(engine.Clip!).Paused);
    }

    [Theory]
    [InlineData(true)]  // the whole game paused
    [InlineData(false)] // the source itself paused before it got a voice
    public void A_sound_started_while_held_never_reaches_the_card_until_it_may_play(bool listenerPause)
    {
        var horn = Tone("horn", 2f);
        AudioListener.Pause = listenerPause;
        var source = Source(horn, loop: true);
        if (!listenerPause) source.Pause();
        Step(20);
        Assert.Empty(device.Playing(horn)); // not even for an instant: a started-then-paused voice blips
        Assert.Equal(0f, source.Time);

        // Both holds are lifted in either case; the one that was not applied makes no difference.
        AudioListener.Pause = false;
        source.UnPause();
        Step();

        Assert.False(On(horn).Paused);
        Assert.InRange(On(horn).StartSeconds, 0f, 1.01f / 60f); // from the start, not from where a running clock would be
    }

    [Fact]
    public void Pitch_changes_how_fast_a_sound_runs()
    {
        var s = Source(Tone("rev", 4f));
        s.Pitch = 2f;
        // 31 ticks give 30 frames of running time, half a second, which at double pitch covers 1 s
        // of the clip.
        Step(31);
        Assert.Equal(1f, s.Time, 2);
        Assert.Equal(2f, On(s.Clip!).Mix.Pitch);
        // A value that is not a number is ignored and the last good pitch stays.
        s.Pitch = float.NaN;
        Assert.Equal(2f, s.Pitch);
    }

    [Fact]
    public void A_failing_device_is_logged_and_the_game_carries_on()
    {
        // Uses a world of its own, because the one from the constructor already has an audio
        // system with a working device.
        using var w = new World(1);
        w.AddSystem(new AudioSystem(new ThrowingDevice()));
        var go = new GameObject(w, "x");
        var s = go.AddComponent(new AudioSource { Clip = Tone("x", 1f) });
        // Errors are announced in advance, since an unexpected error line fails a test in this
        // assembly.
        using var expected = ErrorWatch.ExpectErrors("[Audio]");
        using var log = Log.Capture();
        w.Tick(Frame);
        // The second tick is needed for the last check: the first one only starts the sound at
        // time 0.
        w.Tick(Frame);
        Assert.True(s.IsPlaying);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("[Audio]") && m.Contains("card gone"));
        Assert.True(s.Time > 0f); // time moved on although nothing could be heard
    }

    /// <summary>
    /// Reports itself ready, so the system keeps calling it, and then throws from each playing
    /// call. Dispose does not throw, so the world can still be taken down at the end of the test.
    /// </summary>
    private sealed class ThrowingDevice : IAudioDevice
    {
        public bool IsReady => true;
        public int Play(AudioClip clip, in VoiceMix mix, bool loop, float startSeconds) => throw new InvalidOperationException("card gone");
        public void SetMix(int voice, in VoiceMix mix) => throw new InvalidOperationException("card gone");
        public void SetPaused(int voice, bool paused) => throw new InvalidOperationException("card gone");
        public void Stop(int voice) => throw new InvalidOperationException("card gone");
        public void Release(int voice) => throw new InvalidOperationException("card gone");
        public void Update() => throw new InvalidOperationException("card gone");
        public void Dispose() { }
    }
}
