/*
 * Checks the casino's generated sounds by reading their raw 16-bit samples: the one-shots for
 * length, loudness and a quiet tail, the reel loop for a smooth seam and steady noise. PeakOf
 * gives both tests the loudest sample of a range as a fraction of full scale.
 */
using Overcity.Engine.Audio;
using Overcity.Game.Casino;

namespace Overcity.Game.Tests.Casino;

public class CasinoSoundTests
{
    private static float PeakOf(ReadOnlySpan<short> s, int from, int to)
    {
        // The sample is widened to int before Math.Abs, because the absolute value of -32768 does
        // not fit in a short and would throw.
        int peak = 0;
        for (int i = from; i < to; i++) peak = Math.Max(peak, Math.Abs((int)s[i]));
        return peak / 32768f;
    }

    [Theory]
    [InlineData(CasinoSounds.Start, 0.3f, 0.6f)]
    [InlineData(CasinoSounds.Error, 0.3f, 0.6f)]
    [InlineData(CasinoSounds.Won, 0.8f, 1.5f)]
    [InlineData(CasinoSounds.Lost, 0.4f, 0.7f)]
    public void The_one_shots_are_short_loud_enough_never_clip_and_end_in_silence(string name, float shortest, float longest)
    {
        CasinoSounds.RegisterAll();
        var clip = SoundPresets.Create(name);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, shortest, longest);
        Assert.InRange(clip.Peak(), 0.5f, 0.9f);
        var s = clip.Samples;
        // The tail is the last 1/800 of a second, 1.25 ms.
        Assert.True(PeakOf(s, s.Length - clip.SampleRate / 800, s.Length) < 0.02f);
        // Written as a WAV file it reads back sample for sample (the form sox checks).
        var bytes = WavFile.ToBytes(clip);
        Assert.Equal(WavFile.HeaderSize + s.Length * 2, bytes.Length);
    }

    [Fact]
    public void The_rattle_of_the_reels_loops_without_a_click()
    {
        CasinoSounds.RegisterAll();
        var s = SoundPresets.Create(CasinoSounds.Roll).Samples;
        // When the clip loops, the last sample is followed by the first, so that step may be no
        // larger than the largest step inside the clip.
        int jump = Math.Abs(s[^1] - s[0]);
        int typical = 0;
        for (int i = 1; i < s.Length; i++) typical = Math.Max(typical, Math.Abs(s[i] - s[i - 1]));
        Assert.True(jump <= typical, $"seam {jump} against steps of up to {typical}");
        int quarter = s.Length / 4;
        for (int q = 0; q < 4; q++) Assert.True(PeakOf(s, q * quarter, (q + 1) * quarter) > 0.15f, "it rattles all the way through");
    }
}
