/*
 * Checks the energy counter: its refill for time spent away, its limits, its single instance, its
 * developer keys and its label. Most tests write the keys of a previous run to PrefStore, launch
 * an Energy component for one frame, and then compare its count with what it stored back. Time
 * comes from the sandbox's manual clock, so elapsed minutes are exact. The keys must be written
 * before the launch, because the component works out its refill when it starts.
 */
using System.Globalization;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests.Progression;

public class EnergyTests
{
    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    /// <summary>Stores a previous run: its energy, its stock and its start time, minutes before the sandbox clock.</summary>
    private static void PreviousRun(GameSandbox sandbox, int energy, double minutesAgo, double stockMinutes = 0)
    {
        // Both times are stored as ticks in invariant text. A negative minutesAgo puts the last
        // launch in the future, which is how a clock set back is imitated.
        PrefStore.SetInt("energy", energy);
        PrefStore.SetString("timeStock", ((long)(stockMinutes * TimeSpan.TicksPerMinute)).ToString(CultureInfo.InvariantCulture));
        PrefStore.SetString("lastTimeLaunch", (sandbox.Clock.Now - TimeSpan.FromMinutes(minutesAgo)).Ticks.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Sets the interval after adding the component but before the first frame, since the refill is
    /// computed in that frame and would otherwise use the default interval.
    /// </summary>
    private static Energy Launch(GameSandbox sandbox, int restoreInMinutes = 30)
    {
        var energy = new GameObject("Energy").AddComponent<Energy>();
        energy.restoreInMinutes = restoreInMinutes;
        sandbox.Frames(1); // starts
        return energy;
    }

    private static double StockMinutes() => long.Parse(PrefStore.GetString("timeStock"), CultureInfo.InvariantCulture) / (double)TimeSpan.TicksPerMinute;

    /// <summary>
    /// Elapsed time plus stock is divided by the 30-minute interval, and the remainder is kept as
    /// stock. For example, 95 minutes on top of 10 energy give 3 units and leave 5 minutes. Once
    /// the counter is full, as with 29 and 300 minutes, the surplus is dropped instead of being
    /// banked.
    /// </summary>
    [Theory]
    [InlineData(10, 95, 0, 13, 5)]
    [InlineData(29, 300, 0, 30, 0)]
    [InlineData(5, 20, 0, 5, 20)]
    [InlineData(5, 10, 20, 6, 0)]      // the earlier 20 minutes and 10 new ones make a unit
    [InlineData(0, 59.5, 0, 1, 29.5)]  // part of a minute is kept too
    public void Refill_between_runs(int stored, double minutesAgo, double stock, int expected, double stockLeft)
    {
        using var sandbox = new GameSandbox();
        PreviousRun(sandbox, stored, minutesAgo, stock);

        var energy = Launch(sandbox);

        Assert.Equal(expected, energy.count);
        Assert.Equal(expected, PrefStore.GetInt("energy"));
        Assert.Equal(stockLeft, StockMinutes(), 6);
        Assert.Equal(sandbox.Clock.Now.Ticks.ToString(CultureInfo.InvariantCulture), PrefStore.GetString("lastTimeLaunch"));
        Assert.Equal($"{expected} / 30", energy.LabelText);
    }

    [Fact]
    public void Twenty_minutes_then_ten_more_at_the_next_start_add_one_unit()
    {
        using var sandbox = new GameSandbox();
        PreviousRun(sandbox, 7, 20);
        var first = Launch(sandbox);
        Assert.Equal(7, first.count);
        // The first counter must be gone before the second launch, because a second one removes
        // itself while the first lives. The extra frame lets the destruction take effect. The 20
        // minutes then survive only in the store.
        SceneEntity.Destroy(first.GameObject);
        sandbox.Frames(1);

        sandbox.Clock.Advance(10 * Minute);
        var second = Launch(sandbox);

        Assert.Equal(8, second.count);
        Assert.Equal(0, StockMinutes(), 6);
    }

    [Fact]
    public void First_start_gives_full_energy()
    {
        using var sandbox = new GameSandbox();
        var energy = Launch(sandbox);
        Assert.Equal(30, energy.count);
        Assert.Equal("30 / 30", energy.LabelText);
    }

    /// <summary>
    /// The second value overflows a long, while the last two parse as longs but are not valid clock
    /// ticks. Either way the elapsed time counts as zero, so the energy stays at 4 and an empty
    /// stock is written.
    /// </summary>
    [Theory]
    [InlineData("banana")]
    [InlineData("99999999999999999999999")]
    [InlineData("-1")]                       // no clock reads before the year 1
    [InlineData("-9223372036854775808")]
    public void An_unreadable_last_start_counts_as_now(string stored)
    {
        using var sandbox = new GameSandbox();
        PrefStore.SetInt("energy", 4);
        PrefStore.SetString("lastTimeLaunch", stored);
        var energy = Launch(sandbox);
        Assert.Equal(4, energy.count);
        Assert.Equal(0, StockMinutes(), 6);
    }

    [Fact]
    public void A_clock_set_back_adds_nothing_and_leaves_no_debt()
    {
        using var sandbox = new GameSandbox();
        // The negative elapsed time is ignored, so the 25 stored minutes remain. The launch also
        // has to replace the future start time: only then do 5 more minutes complete the 30 and
        // add a unit.
        PreviousRun(sandbox, 4, minutesAgo: -600, stockMinutes: 25); // last start ten hours "ahead"
        var energy = Launch(sandbox);
        Assert.Equal(4, energy.count);
        Assert.Equal(25, StockMinutes(), 6);
        SceneEntity.Destroy(energy.GameObject);
        sandbox.Frames(1);

        // Time then runs normally again from the corrected clock.
        sandbox.Clock.Advance(5 * Minute);
        Assert.Equal(5, Launch(sandbox).count);
    }

    /// <summary>
    /// The first value is minus 10 minutes in ticks. If it were counted, 31 minutes would shrink to
    /// 21 and give no unit; read as empty, it leaves one unit and 1 minute over.
    /// </summary>
    [Theory]
    [InlineData("-6000000000")]
    [InlineData("soup")]
    public void A_corrupt_stock_reads_as_empty(string stock)
    {
        using var sandbox = new GameSandbox();
        PreviousRun(sandbox, 4, 31);
        PrefStore.SetString("timeStock", stock);
        using var log = Log.Capture();
        Assert.Equal(5, Launch(sandbox).count);
        Assert.Equal(1, StockMinutes(), 6);
        // A bad stock must not be reported as an unreadable start time, since the 31 elapsed
        // minutes are still used.
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains("as now", StringComparison.Ordinal));
    }

    /// <summary>
    /// An interval of zero must not be used as a divisor. No unit is earned, and the whole 600
    /// minutes stay in stock.
    /// </summary>
    [Fact]
    public void Without_a_refill_interval_the_stock_grows_and_energy_stays()
    {
        using var sandbox = new GameSandbox();
        PreviousRun(sandbox, 3, 600);
        var energy = Launch(sandbox, restoreInMinutes: 0);
        Assert.Equal(3, energy.count);
        Assert.Equal(600, StockMinutes(), 6);
    }

    /// <summary>
    /// Results are held between 0 and 30, so 10 plus 50 gives 30 and a large loss gives 0 instead
    /// of being refused. int.MinValue covers the one change whose negation does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 15)]
    [InlineData(10, 50, 30)]
    [InlineData(10, -50, 0)]
    [InlineData(10, int.MinValue, 0)]
    public void ChangeEnergy_clamps_and_stores(int start, int change, int expected)
    {
        using var sandbox = new GameSandbox();
        PreviousRun(sandbox, start, 0);
        var energy = Launch(sandbox);
        energy.ChangeEnergy(change);
        Assert.Equal(expected, energy.count);
        Assert.Equal(expected, PrefStore.GetInt("energy"));
    }

    [Fact]
    public void A_second_counter_removes_itself_and_the_first_survives_scene_loads()
    {
        using var sandbox = new GameSandbox();
        var first = Launch(sandbox);
        var second = new GameObject("Energy 2").AddComponent<Energy>();
        // The duplicate removes itself when it gets its first frame, so Instance must still be the
        // first counter afterwards.
        sandbox.Frames(1);
        Assert.False(second.IsAlive());
        Assert.Same(first, Energy.Instance);

        sandbox.World.Scenes.LoadScene("Empty");
        sandbox.Frames(2);
        Assert.True(first.IsAlive());
    }

    [Fact]
    public void Developer_keys_move_the_energy_one_a_frame_only_in_developer_mode()
    {
        using var sandbox = new GameSandbox();
        PreviousRun(sandbox, 10, 0);
        var energy = Launch(sandbox);
        bool raise = true;
        // Replaces the key check with a delegate, so the test needs no input device. The key
        // counts as held in both halves, and only the developer mode decides: 3 frames leave 10,
        // then 3 more give 13.
        energy.developerRaiseHeld = () => raise;
        try
        {
            Application.DeveloperMode = false;
            sandbox.Frames(3);
            Assert.Equal(10, energy.count);
            Application.DeveloperMode = true;
            sandbox.Frames(3);
            Assert.Equal(13, energy.count);
        }
        finally { Application.DeveloperMode = false; }
    }
}

public class EnergyDeveloperKeyTests
{
    [Theory]
    [InlineData(Key.PageUp, true, 14)]
    [InlineData(Key.PageDown, true, 6)]
    [InlineData(Key.PageUp, false, 10)]
    // Walking never touches the energy, not even for developers.
    [InlineData(Key.W, true, 10)]
    [InlineData(Key.S, true, 10)]
    public void Holding_Page_Up_or_Page_Down_moves_the_energy_one_a_frame_for_developers(Key key, bool dev, int expected)
    {
        using var sandbox = new GameSandbox();
        PrefStore.SetInt("energy", 10);
        PrefStore.SetString("lastTimeLaunch", sandbox.Clock.Now.Ticks.ToString(CultureInfo.InvariantCulture));
        var script = new ScriptedInputDevice();
        try
        {
            var device = HeadlessDevices.Install(sandbox.World, dev, sandbox.Folder, script);
            var energy = new GameObject("Energy").AddComponent<Energy>();
            sandbox.Frames(1);
            // The hold starts on the device's next frame and lasts 4 frames. Running 8 frames goes
            // past its end, which shows that the change stops on release: 10 becomes 14 or 6, not
            // 18 or 2.
            script.Hold(device.Frame + 1, key, 4);
            sandbox.Frames(8);
            Assert.Equal(expected, energy.count);
        }
        finally { Application.DeveloperMode = false; }
    }
}

public class EnergyLabelTests
{
    [Fact]
    public void The_label_shows_count_and_maximum()
    {
        using var sandbox = new GameSandbox();
        PrefStore.SetInt("energy", 12);
        PrefStore.SetString("lastTimeLaunch", sandbox.Clock.Now.Ticks.ToString(CultureInfo.InvariantCulture));
        var go = new GameObject("Energy");
        var label = go.AddComponent<Overcity.Engine.UI.Text>();
        // The label and maximum are set before the component is added, so they are in place when
        // it starts and writes the text.
        go.AddComponent(new Energy { label = label, maxEnergy = 40 });
        sandbox.Frames(1);
        Assert.Equal("12 / 40", label.Value);
    }
}
