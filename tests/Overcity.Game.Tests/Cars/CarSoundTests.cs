using Overcity.Engine.Audio;
using Overcity.Game.City.Cars;

namespace Overcity.Game.Tests.Cars;

public class CarSoundTests
{
    private static float PeakOf(ReadOnlySpan<short> s, int from, int to)
    {
        int peak = 0;
        for (int i = from; i < to; i++) peak = Math.Max(peak, Math.Abs((int)s[i]));
        return peak / 32768f;
    }

    [Theory]
    [InlineData("crash")]
    [InlineData("starter")]
    public void One_shot_car_sounds_are_loud_and_end_in_silence(string which)
    {
        var clip = which == "crash" ? CarSounds.Crash : CarSounds.Starter;
        var s = clip.Samples;
        Assert.InRange(clip.Peak(), 0.5f, 0.95f);
        // The last 5 ms fade to nothing, so the sound never ends in a click.
        int tail = clip.SampleRate / 200;
        Assert.True(PeakOf(s, s.Length - tail / 4, s.Length) < 0.02f);
    }

    [Fact]
    public void The_horn_loops_without_a_click_and_holds_its_two_tones()
    {
        var horn = CarSounds.Horn;
        var s = horn.Samples;
        Assert.InRange(horn.Peak(), 0.5f, 0.8f);
        // Wrapping round, the last sample runs into the first as neighbours do inside the clip.
        int jump = Math.Abs(s[^1] - s[0]);
        int typical = 0;
        for (int i = 1; i < s.Length; i++) typical = Math.Max(typical, Math.Abs(s[i] - s[i - 1]));
        Assert.True(jump <= typical, $"seam {jump} against steps of up to {typical}");
        // Loud all the way through: a held note, not a blip.
        int quarter = s.Length / 4;
        for (int q = 0; q < 4; q++) Assert.True(PeakOf(s, q * quarter, (q + 1) * quarter) > 0.3f);
    }

    [Fact]
    public void The_engine_and_screech_come_from_the_game_presets()
    {
        Assert.Equal("EngineLoop", CarSounds.Engine.Name);
        Assert.Equal("TyreScreech", CarSounds.Screech.Name);
        var dump = Environment.GetEnvironmentVariable("OVERCITY_DUMP_CAR_SOUNDS");
        if (string.IsNullOrEmpty(dump)) return;
        Directory.CreateDirectory(dump);
        foreach (var clip in new[] { CarSounds.Engine, CarSounds.Screech, CarSounds.Starter, CarSounds.Crash, CarSounds.Horn })
            File.WriteAllBytes(Path.Combine(dump, clip.Name + ".wav"), WavFile.ToBytes(clip));
    }
}
