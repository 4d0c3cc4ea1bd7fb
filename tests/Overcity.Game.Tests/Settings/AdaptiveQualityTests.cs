/*
 * Checks how quality is chosen at the start and then adapted to frame times. The first tests cover
 * the automatic choice and the recognition of software renderers. The rest feed made-up frame
 * times to a governor, which moves the level, or to a ladder, which also moves the render scale.
 * Time is counted in windows of WindowFrames frames, and the tests are written in terms of the
 * governor's own constants.
 */
using Overcity.Engine.Platform;
using Overcity.Game.Ui.Settings;

namespace Overcity.Game.Tests.Settings;

public class AdaptiveQualityTests
{
    /// <summary>
    /// The first rows have enough memory and processors for a higher level, so only the renderer's
    /// name brings them to 0. The Radeon row has LLVM in its name and must still count as a GPU;
    /// its 4 processors give level 1. Without a name, memory and processors decide.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 3072, 8, 0)]
    [InlineData("softpipe", 3072, 8, 0)]
    [InlineData("Google SwiftShader", 16000, 16, 0)]
    [InlineData("Microsoft Basic Render Driver", 16000, 16, 0)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 16000, 16, 2)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", 16000, 4, 1)]
    [InlineData(null, 16000, 16, 2)]
    public void Auto_gives_a_renderer_that_draws_on_the_processor_the_lowest_level(string? renderer, int memoryMb, int processors, int chosen) =>
        Assert.Equal(chosen, AutoQualitySettingSystem.Automatic(memoryMb, processors, 3, renderer));

    [Fact]
    public void A_software_renderer_is_told_from_a_gpu_whatever_the_case()
    {
        Assert.True(DeviceInfo.IsSoftwareRenderer("LLVMPIPE"));
        Assert.False(DeviceInfo.IsSoftwareRenderer("Mesa Intel(R) UHD Graphics 620 (KBL GT2)"));
        Assert.False(DeviceInfo.IsSoftwareRenderer(""));
    }

    /// <summary>
    /// Feeds whole windows of one frame time and returns the net sum of steps, so a step down and a
    /// step up would cancel out to 0.
    /// </summary>
    private static int Play(AdaptiveQualityGovernor g, float ms, int windows)
    {
        int steps = 0;
        for (int i = 0; i < windows * AdaptiveQualityGovernor.WindowFrames; i++) steps += g.Frame(ms);
        return steps;
    }

    [Fact]
    public void Slow_windows_step_down_once_settled_and_quick_ones_step_back_up_to_the_ceiling()
    {
        var g = new AdaptiveQualityGovernor(level: 2, ceiling: 2);
        // The first windows after a start settle; two slow windows after that step down by one.
        Assert.Equal(0, Play(g, 30f, AdaptiveQualityGovernor.SettleWindows + 1));
        // The call before ended with one slow window after settling; this one is the second and
        // brings the step.
        Assert.Equal(-1, Play(g, 30f, 1));
        Assert.Equal(1, g.Level);
        // Frames within budget change nothing.
        Assert.Equal(0, Play(g, 15f, 20));
        // Plenty of room for long enough: back up, never past the ceiling.
        Assert.Equal(1, Play(g, 5f, AdaptiveQualityGovernor.SettleWindows + AdaptiveQualityGovernor.QuickWindowsToStepUp));
        Assert.Equal(2, g.Level);
        Assert.Equal(0, Play(g, 5f, 40));
        Assert.Equal(2, g.Level);
    }

    [Fact]
    public void At_the_lowest_level_slow_frames_lower_the_scenes_resolution_which_comes_back_before_the_level_rises()
    {
        var ladder = new AdaptiveQualityLadder(level: 1, ceiling: 1);
        // Hides the class's Play and drops the returned steps, as the ladder is judged by its
        // level and scale.
        void Play(float ms, int windows)
        {
            for (int i = 0; i < windows * AdaptiveQualityGovernor.WindowFrames; i++) ladder.Frame(ms);
        }
        // Too slow for long: first the level goes down, then the scale, step by step, never below its lowest.
        Play(40f, 60);
        Assert.Equal(0, ladder.Level);
        Assert.Equal(AdaptiveQualityLadder.RenderScales[0], ladder.RenderScale);
        // Room to spare: the full scale comes back first, and only then the level.
        Play(5f, 2 * (AdaptiveQualityGovernor.SettleWindows + AdaptiveQualityGovernor.QuickWindowsToStepUp));
        Assert.Equal(1f, ladder.RenderScale);
        Assert.Equal(0, ladder.Level);
        Play(5f, AdaptiveQualityGovernor.SettleWindows + AdaptiveQualityGovernor.QuickWindowsToStepUp + 1);
        Assert.Equal(1, ladder.Level);
        Assert.Equal(1f, ladder.RenderScale);
    }

    [Fact]
    public void Single_slow_frames_do_not_count_only_the_windows_median()
    {
        var g = new AdaptiveQualityGovernor(level: 1, ceiling: 2);
        // One frame in ten takes 200 ms, so the mean is 0.1 * 200 + 0.9 * 14 = 32.6 ms, more than
        // the 30 ms that forces a step down elsewhere, while the median stays at 14 ms.
        for (int i = 0; i < 20 * AdaptiveQualityGovernor.WindowFrames; i++)
            Assert.Equal(0, g.Frame(i % 10 == 0 ? 200f : 14f));
        Assert.Equal(1, g.Level);
    }

    [Fact]
    public void A_level_too_slow_right_after_it_was_reached_is_not_tried_again_so_quality_never_pumps()
    {
        var g = new AdaptiveQualityGovernor(level: 1, ceiling: 2);
        Play(g, 5f, AdaptiveQualityGovernor.SettleWindows + AdaptiveQualityGovernor.QuickWindowsToStepUp);
        Assert.Equal(2, g.Level);
        Play(g, 30f, AdaptiveQualityGovernor.SettleWindows + AdaptiveQualityGovernor.SlowWindowsToStepDown);
        Assert.Equal(1, g.Level);
        // The failed try lowers the ceiling from 2 to 1, which is why the 60 quick windows below
        // bring no step up.
        Assert.Equal(1, g.Ceiling);
        Assert.Equal(0, Play(g, 5f, 60));
        Assert.Equal(1, g.Level);
    }

    [Fact]
    public void The_lowest_level_is_the_floor()
    {
        var g = new AdaptiveQualityGovernor(level: 0, ceiling: 0);
        Assert.Equal(0, Play(g, 100f, 30));
        Assert.Equal(0, g.Level);
    }
}
