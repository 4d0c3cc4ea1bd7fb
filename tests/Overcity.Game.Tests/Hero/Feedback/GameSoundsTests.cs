/*
 * Generates the game's preset sounds from a seed and measures their samples: loudness, clipping,
 * loop seams and repeatability. Presets maps a name to a function from seed to clip, and the
 * sample tests call it directly. The last test runs the boot and compares what the engine's own
 * registry then returns.
 */
using Overcity.Engine.Audio;
using Overcity.Game.Sounds;

namespace Overcity.Game.Tests.Hero.Feedback;

public class GameSoundsTests
{
    public static TheoryData<string> Presets => new(GameSounds.Presets.Keys);

    [Theory]
    [MemberData(nameof(Presets))]
    public void Every_preset_is_audible_and_never_clips(string name)
    {
        var clip = GameSounds.Presets[name](1);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.04f, 3f);
        Assert.True(clip.Rms() > 0.01f, $"{name} is too quiet: rms {clip.Rms()}");
        Assert.True(clip.Peak() <= 0.95f, $"{name} peaks at {clip.Peak()}");
        // Counts samples at either end of the 16-bit range, where too loud a waveform would be cut
        // flat.
        int saturated = 0;
        foreach (var s in clip.Samples) if (s is short.MaxValue or short.MinValue) saturated++;
        Assert.Equal(0, saturated);
    }

    [Theory]
    [InlineData(GameSounds.EngineLoop)]
    [InlineData(GameSounds.TyreScreech)]
    [InlineData(Overcity.Game.Sounds.WeaponSounds.FireLoopName)]
    public void Looping_presets_have_no_seam_where_the_end_meets_the_start(string name)
    {
        var s = GameSounds.Presets[name](1).Samples;
        // The limit scales with the sound's own average step: a typical step of 100 allows a seam
        // below 600. The fixed 200 leaves room in very smooth loops.
        double typicalStep = 0;
        for (int i = 1; i < s.Length; i++) typicalStep += Math.Abs(s[i] - s[i - 1]);
        typicalStep /= s.Length - 1;
        int seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam < typicalStep * 4 + 200, $"{name}: seam step {seam}, typical step {typicalStep:0}");
    }

    [Theory]
    [InlineData(GameSounds.Explosion)]
    [InlineData(GameSounds.Gunshot)]
    [InlineData(GameSounds.Footstep)]
    public void A_seed_always_gives_the_same_sound_and_another_seed_a_different_take(string name)
    {
        var a = GameSounds.Presets[name](11).Samples.ToArray();
        var b = GameSounds.Presets[name](11).Samples.ToArray();
        var c = GameSounds.Presets[name](12).Samples.ToArray();
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    /// <summary>
    /// The rows fit 1 + 1.5 × revs with revs held to 0..1: 0.5 gives 1.75, 3 gives the same 2.5 as
    /// 1, and NaN gives the idle 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1.75f)]
    [InlineData(1f, 2.5f)]
    [InlineData(3f, 2.5f)]
    [InlineData(-1f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Engine_pitch_follows_the_revs_within_bounds(float revs, float pitch) =>
        Assert.Equal(pitch, GameSounds.EnginePitch(revs), 4);

    [Fact]
    public void The_boot_hands_every_sound_to_the_engine()
    {
        Overcity.Game.Boot.GameBoot.Install();
        foreach (var name in GameSounds.Presets.Keys) Assert.True(SoundPresets.Exists(name), name);
        // Equal samples for one seed show that the name leads to the same generator, not merely
        // that it is registered.
        Assert.Equal(GameSounds.Presets[GameSounds.Gunshot](5).Samples.ToArray(), SoundPresets.Create(GameSounds.Gunshot, 5).Samples.ToArray());
    }
}
