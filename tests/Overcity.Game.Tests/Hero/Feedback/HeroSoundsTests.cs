/*
 * Judges the hero's clips by their sample values rather than by ear: the wind has to loop
 * smoothly, and the landing, fall and footstep clips have to be brief, loud enough and quiet at
 * the end.
 */
using Overcity.Game.Hero.Feedback;
using Xunit;

namespace Overcity.Game.Tests.Hero.Feedback;

public sealed class HeroSoundsTests
{
    [Fact]
    public void The_wind_loop_wraps_round_without_a_click()
    {
        var samples = HeroSounds.Wind.Samples;
        int biggestStep = 0;
        for (int i = 1; i < samples.Length; i++) biggestStep = Math.Max(biggestStep, Math.Abs(samples[i] - samples[i - 1]));
        // In a loop the last sample is followed by the first, so that jump may be no larger than
        // the largest one between neighbours inside the clip.
        int seam = Math.Abs(samples[0] - samples[^1]);
        Assert.True(HeroSounds.Wind.Length > 1f, "long enough not to be heard repeating");
        Assert.True(seam <= biggestStep, $"seam {seam} against the largest step {biggestStep}");
        Assert.InRange(HeroSounds.Wind.Rms(), 0.05f, 0.5f);
    }

    [Fact]
    public void The_body_sounds_are_short_and_end_in_silence()
    {
        foreach (var clip in new[] { HeroSounds.Landing, HeroSounds.BodyFall, HeroSounds.Footstep(0) })
        {
            Assert.InRange(clip.Length, 0.1f, 0.6f);
            Assert.InRange(clip.Peak(), 0.3f, 0.95f);
            Assert.True(Math.Abs((int)clip.Samples[^1]) < 50, $"{clip.Name} ends on {clip.Samples[^1]}");
        }
        Assert.NotEqual(HeroSounds.Footstep(0).Samples.ToArray(), HeroSounds.Footstep(1).Samples.ToArray());
    }
}
