/*
 * Checks how ControlSettings turns what PrefStore holds into values the game can use: defaults on
 * a first start, limits or a fallback for a bad sensitivity, and whole numbers for the two
 * switches. Each test opens its own ControlsRig before it touches a setting. The sensitivity tests
 * write a raw value through PrefStore and read it back through the property, with Log.Capture
 * started before the write so that the [Controls] warnings can be counted. The switch test goes
 * the other way, from property to store.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Game.Hero.Controls;

namespace Overcity.Game.Tests.Hero.Controls;

public sealed class ControlSettingsTests
{
    [Fact]
    public void A_first_start_has_sensitivity_one_normal_look_and_no_touch_controls()
    {
        using var rig = new ControlsRig();
        Assert.Equal(1f, ControlSettings.MouseSensitivity);
        Assert.False(ControlSettings.InvertMouseY);
        Assert.False(ControlSettings.ShowTouchControls);
    }

    /// <summary>A stored sensitivity (as a hand-edited or damaged store may hold it) and what the game uses.</summary>
    [Theory]
    [InlineData(2.5f, 2.5f, false)]
    [InlineData(50f, 5f, true)]
    [InlineData(-1f, 0.1f, true)]
    [InlineData(float.NaN, 1f, true)]
    [InlineData(float.PositiveInfinity, 1f, true)]
    public void A_stored_sensitivity_out_of_range_reads_as_the_nearest_sane_value(float stored, float used, bool logged)
    {
        using var rig = new ControlsRig();
        // The store itself reports an error when it is handed NaN, so that error has to be
        // declared before the write. The other rows leave this null, which a using declaration
        // accepts.
        using var expected = float.IsNaN(stored) ? ErrorWatch.ExpectErrors("Cannot store 'NaN'") : null;
        using var log = Log.Capture();
        PrefStore.SetFloat(ControlSettings.MouseSensitivityKey, stored);
        Assert.Equal(used, ControlSettings.MouseSensitivity);
        // The second read must give the same value without a second warning, because the count
        // below covers both reads.
        Assert.Equal(used, ControlSettings.MouseSensitivity);
        Assert.Equal(logged ? 1 : 0, log.Messages(LogLevel.Warning).Count(m => m.Contains("[Controls]")));
    }

    /// <summary>"prefs set MouseSensitivity 2" stores a whole number; the game reads it as the same setting.</summary>
    [Theory]
    [InlineData(2, 2f, false)]
    [InlineData(40, 5f, true)]
    public void A_sensitivity_stored_as_a_whole_number_counts(int stored, float used, bool logged)
    {
        using var rig = new ControlsRig();
        using var log = Log.Capture();
        PrefStore.SetInt(ControlSettings.MouseSensitivityKey, stored);
        Assert.Equal(used, ControlSettings.MouseSensitivity);
        Assert.Equal(logged ? 1 : 0, log.Messages(LogLevel.Warning).Count(m => m.Contains("[Controls]")));
    }

    [Fact]
    public void A_sensitivity_stored_as_text_reads_as_one_and_says_so()
    {
        using var rig = new ControlsRig();
        using var log = Log.Capture();
        PrefStore.SetString(ControlSettings.MouseSensitivityKey, "fast");
        Assert.Equal(1f, ControlSettings.MouseSensitivity);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("[Controls]"));
    }

    [Fact]
    public void The_switches_are_stored_as_zero_or_one()
    {
        using var rig = new ControlsRig();
        ControlSettings.InvertMouseY = true;
        ControlSettings.ShowTouchControls = true;
        // Reading the raw store checks the saved form itself, not a conversion that the property
        // might make both ways.
        Assert.Equal(1, PrefStore.GetInt(ControlSettings.InvertMouseYKey));
        Assert.Equal(1, PrefStore.GetInt(ControlSettings.ShowTouchControlsKey));
        ControlSettings.InvertMouseY = false;
        Assert.Equal(0, PrefStore.GetInt(ControlSettings.InvertMouseYKey));
    }
}
