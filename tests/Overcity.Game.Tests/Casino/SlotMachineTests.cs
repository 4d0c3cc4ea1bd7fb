/*
 * Drives the slot machine through CasinoFixture and checks gold, sounds and events after each
 * action. A round takes the stake, turns the reels, reads the centre line, pays each group of
 * equal symbols and then raises the end event. Some tests run whole spins frame by frame; others
 * set the centre line by hand and call _checkElements directly, which skips the spin and its
 * waiting time. The rest cover the bounds of the stake, refusal for lack of gold, the daily bonus
 * and the stored money value.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Game.Casino;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests.Casino;

public class SlotMachineTests
{
    /// <summary>
    /// The rows imply these factors: a pair pays 1.5 times the stake, three 2 times, four 5 times
    /// and five 20 times. Fractions are dropped, so a pair at 25 pays 37 and not 37.5. Each symbol
    /// that stands alone plays one lost sound.
    /// </summary>
    [Theory]
    // stake, centre line, what is paid (in order), lost sounds; the net of the visit follows.
    [InlineData(100, new[] { 3, 3, 5, 5, 7 }, new[] { 150, 150 }, 1)]
    [InlineData(25, new[] { 2, 2, 4, 5, 6 }, new[] { 37 }, 3)]
    [InlineData(50, new[] { 6, 6, 6, 6, 6 }, new[] { 1000 }, 0)]
    [InlineData(100, new[] { 1, 2, 3, 4, 5 }, new int[0], 5)]
    [InlineData(100, new[] { 4, 1, 4, 1, 4 }, new[] { 200, 150 }, 0)]
    [InlineData(40, new[] { 7, 7, 7, 7, 2 }, new[] { 200 }, 1)]
    public void The_centre_line_pays_each_group_of_equal_symbols(int stake, int[] line, int[] paid, int lostSounds)
    {
        using var f = new CasinoFixture(CasinoFixture.FullReels);
        f.Machine.minRate = 25;
        f.Machine.rate = stake;
        f.Gold = 1000;
        f.Open();
        // The stake is taken by hand because no spin is started, which is also why no start event
        // is expected below. The reels must be open and laid out before the centre line is set.
        f.Machine.Lost(stake);
        f.SetCentreLine(line);
        f.Machine._checkElements();

        Assert.Equal(line, f.Machine.centerElementsNumbers);
        Assert.Equal(1000 - stake + paid.Sum(), f.Gold);
        Assert.Equal(paid.Sum() - stake, f.Machine.winMoney);
        Assert.Equal(lostSounds, f.Count(CasinoSounds.Lost));
        Assert.Equal(paid.Length, f.Count(CasinoSounds.Won));
        // Each win reports the visit's new net.
        int net = -stake;
        // For the first row the events read: lost 100 with net -100, won 150 with net 50, won 150
        // with net 200, then end.
        var expected = new List<string> { $"lost {stake} {net}" };
        foreach (var p in paid) expected.Add($"won {p} {net += p}");
        expected.Add("end");
        Assert.Equal(expected, f.Events);
    }

    [Fact]
    public void A_spin_takes_the_stake_turns_the_reels_and_pays_half_a_second_after_the_longest_reel()
    {
        using var f = new CasinoFixture();
        f.Gold = 500;
        f.Open();
        f.Panel.PlayButton_OnClick();
        Assert.Equal(400, f.Gold);
        Assert.Equal(["lost 100 -100", "start"], f.Events);
        Assert.Equal([CasinoSounds.Start], f.Sounds);
        Assert.True(f.Panel.isPlaying);
        // The reels stop by 7 s at the latest; the payment comes 0.5 s after the longest.
        int frames = 0;
        // The limit of 480 frames, 8 seconds, keeps a spin that never ends from hanging the test.
        while (!f.Events.Contains("end") && frames < 60 * 8) { f.Frames(1); frames++; }
        Assert.Contains("end", f.Events);
        // At least one second must pass, and at most 452 frames: 7.5 seconds at 60 frames a
        // second, with two frames of slack.
        Assert.InRange(frames, 60, 7.5 * 60 + 2);
        Assert.False(f.Panel.isPlaying);
        Assert.All(f.Machine.barrels, b => Assert.False(b.Spinning));
        // The stake of 100 has already left the gold, so the whole payout for the line is added to
        // 400.
        Assert.Equal(400 + CasinoRules.Payout(f.Machine.centerElementsNumbers, 100), f.Gold);
        Assert.Equal(f.Machine.barrels.Select(b => b.Centre!.Number), f.Machine.centerElementsNumbers);
    }

    [Fact]
    public void While_the_reels_turn_the_buttons_do_nothing_and_a_paused_game_holds_the_payment()
    {
        using var f = new CasinoFixture();
        f.Gold = 500;
        f.Open();
        f.Panel.PlayButton_OnClick();
        // Each press would show if it worked: plus or minus would change the stake of 100, a
        // second play would take another 100, and close would shut the machine.
        f.Panel.PlusButton_OnClick();
        f.Panel.MinusButton_OnClick();
        f.Panel.PlayButton_OnClick();
        f.Panel.CloseButton_OnClick();
        Assert.Equal(100, f.Machine.rate);
        Assert.Equal(400, f.Gold);
        Assert.True(f.Machine.IsOpen);
        Assert.False(f.Panel.playButton!.Interactable);

        AppInfo.Pause = true;
        // Ten seconds is longer than any spin with its payment delay, so only the pause can be
        // holding the end back.
        f.Frames(60 * 10);
        Assert.DoesNotContain("end", f.Events);
        Assert.True(f.Panel.isPlaying);
        AppInfo.Pause = false;
        f.Frames(60 * 8);
        Assert.Contains("end", f.Events);
        Assert.True(f.Panel.playButton.Interactable);
        f.Panel.CloseButton_OnClick();
        Assert.False(f.Machine.IsOpen);
    }

    [Fact]
    public void Where_the_reels_land_does_not_depend_on_the_frame_rate()
    {
        // Returns the five centre symbols followed by the gold, so one comparison covers both
        // landing and payment. Each call builds a fresh fixture, so equal results also need the
        // same draw in each of them.
        int[] Spin(double dt)
        {
            using var f = new CasinoFixture();
            f.Gold = 500;
            f.Open();
            f.Panel.PlayButton_OnClick();
            for (int i = 0; i < 1000 && !f.Events.Contains("end"); i++) f.Frames(1, dt);
            Assert.Contains("end", f.Events);
            return [.. f.Machine.centerElementsNumbers, f.Gold];
        }
        var at60 = Spin(1.0 / 60);
        Assert.Equal(at60, Spin(1.0 / 24));
        Assert.Equal(at60, Spin(1.0 / 144));
    }

    [Fact]
    public void A_reel_that_drifted_off_its_cell_is_still_read_by_its_cell_and_a_missing_reel_pays_nothing()
    {
        using var f = new CasinoFixture(CasinoFixture.FullReels);
        f.Gold = 1000;
        f.Open();
        f.SetCentreLine(2, 2, 2, 3, 4);
        // A height a hair off zero (and a stale one exactly at zero) changes nothing: the cell decides.
        var centre = f.Machine.barrels[0].Centre!.GetComponent<Overcity.Engine.UI.RectTransform>()!;
        centre.AnchoredPosition = centre.AnchoredPosition with { Y = 0.0001f };
        // This element is not in the centre cell but is placed at height zero, so a reading by
        // height would pick the wrong symbol on the second reel.
        var other = f.Machine.barrels[1].barrelElements.First(e => e.cell != f.Machine.barrels[1].CentreCell);
        other.GetComponent<Overcity.Engine.UI.RectTransform>()!.AnchoredPosition = System.Numerics.Vector2.Zero;
        f.Machine._checkElements();
        Assert.Equal([2, 2, 2, 3, 4], f.Machine.centerElementsNumbers);
        // Three equal symbols at the stake of 100 pay 200. No stake was taken, since
        // _checkElements was called directly.
        Assert.Equal(1200, f.Gold);

        // The expected error is announced before the reel is removed. With four reels the check
        // logs it, pays nothing and still raises the end event, so the round is closed.
        using var expected = ErrorWatch.ExpectErrors("[Casino] The machine needs exactly 5 reels");
        f.Machine.barrels = f.Machine.barrels[..4];
        f.Machine._checkElements();
        Assert.Equal(1200, f.Gold);
        Assert.Equal("end", f.Events[^1]);
    }

    /// <summary>
    /// In the last row 99 gold does not cover the stake of 100, so the top-up adds 500 and the
    /// stake then leaves 499.
    /// </summary>
    [Theory]
    [InlineData(99, 100, false, false, 99)]
    [InlineData(100, 100, false, false, 0)]
    [InlineData(99, 100, true, false, 99)]  // the top-up is a developer's tool: without --dev it does nothing
    [InlineData(99, 100, true, true, 499)]
    public void Too_little_gold_for_the_stake_is_refused_with_the_error_sound(int gold, int stake, bool debug, bool dev, int goldAfterStake)
    {
        // DeveloperMode is static, so the old value is kept and put back in the finally block even
        // when an assertion fails.
        bool wasDev = Application.DeveloperMode;
        Application.DeveloperMode = dev;
        try
        {
            using var f = new CasinoFixture();
            f.Gold = gold;
            f.Machine.rate = stake;
            f.Machine.debug = debug;
            f.Open();
            f.Machine.PlayButton();
            Assert.Equal(goldAfterStake, f.Gold);
            // Unchanged gold means refusal: the error sound is then the only sound and the reels
            // stay still.
            bool refused = goldAfterStake == gold;
            Assert.Equal(refused, f.Sounds.SequenceEqual([CasinoSounds.Error]));
            Assert.Equal(!refused, f.Machine.Spinning);
        }
        finally { Application.DeveloperMode = wasDev; }
    }

    /// <summary>
    /// In the second row the stake goes from 50 to 60 and not 75, because the maximum holds it; on
    /// the way down it goes to 35 and then stops at 25, although the minimum is 0.
    /// </summary>
    [Theory]
    [InlineData(100, 25, 1000, 40, 1000, 25)]
    [InlineData(50, 0, 60, 5, 60, 25)]       // bounds off the 25 grid: held to them, and never under 25
    [InlineData(100, 100, 100, 3, 100, 100)]
    public void The_stake_moves_by_25_within_its_bounds_and_never_below_25(int start, int min, int max, int presses, int highest, int lowest)
    {
        using var f = new CasinoFixture();
        f.Machine.startRate = start;
        f.Machine.minRate = min;
        f.Machine.maxRate = max;
        f.Machine.rate = start;
        var seen = new List<int>();
        CasinoController.OnChangeRate += seen.Add;
        for (int i = 0; i < presses; i++) f.Machine.AddRate();
        Assert.Equal(highest, f.Machine.rate);
        for (int i = 0; i < presses * 2; i++) f.Machine.RemoveRate();
        Assert.Equal(lowest, f.Machine.rate);
        // Each press raises the event, also when the stake is already at a bound: presses upwards
        // plus twice as many downwards.
        Assert.Equal(presses * 3, seen.Count);
        Assert.All(seen, r => Assert.InRange(r, Math.Max(25, Math.Min(min, max)), Math.Max(max, 25)));
    }

    [Fact]
    public void A_stake_never_takes_the_gold_below_zero()
    {
        using var f = new CasinoFixture();
        f.Gold = 0;
        f.Open();
        // With no gold to take, the call changes nothing: no event is raised and the visit's net
        // stays zero.
        f.Machine.Lost(100);
        Assert.Equal(0, f.Gold);
        Assert.Empty(f.Events);
        Assert.Equal(0, f.Machine.winMoney);
    }

    [Fact]
    public void The_bonus_pays_once_a_day_and_again_on_a_later_date()
    {
        using var f = new CasinoFixture(now: new DateTime(2026, 6, 1, 23, 59, 0, DateTimeKind.Local));
        // A first start stores "never claimed", so the first claim always pays.
        Assert.Equal(CasinoController.NeverClaimed, PrefStore.GetString(CasinoController.BonusDateKey));
        f.Machine.GetBonus();
        f.Machine.GetBonus();
        Assert.Equal(500, f.Gold);
        Assert.Equal("2026-06-01", PrefStore.GetString(CasinoController.BonusDateKey));
        Assert.False(CasinoController.BonusAvailable);
        // The clock starts one minute before midnight, so two minutes are enough to reach the next
        // date. The bonus follows the calendar date, not 24 hours passed.
        f.Sandbox.Clock.Advance(TimeSpan.FromMinutes(2));
        f.Machine.GetBonus();
        Assert.Equal(1000, f.Gold);
        Assert.Equal("2026-06-02", PrefStore.GetString(CasinoController.BonusDateKey));
        // A clock set back a day pays nothing more.
        f.Sandbox.Clock.Advance(TimeSpan.FromDays(-1));
        // The clock now shows a date before the stored one. A check for a merely different date
        // would pay here; the claim needs a later one.
        f.Machine.GetBonus();
        Assert.Equal(1000, f.Gold);
    }

    [Theory]
    [InlineData("01/06/2026")]
    [InlineData("2026-6-1")]
    [InlineData("garbage")]
    [InlineData("")]
    public void A_damaged_bonus_date_counts_as_never_claimed_with_one_warning(string stored)
    {
        using var f = new CasinoFixture();
        PrefStore.SetString(CasinoController.BonusDateKey, stored);
        using var log = Log.Capture();
        // The damaged value is met by this check and by the claim after it, yet only one warning
        // may be logged for both. The claim then replaces it with a well-formed date.
        Assert.True(CasinoController.BonusAvailable);
        f.Machine.GetBonus();
        Assert.Equal(500, f.Gold);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.StartsWith("[Casino] The stored bonus date", StringComparison.Ordinal));
        Assert.Equal("2026-06-01", PrefStore.GetString(CasinoController.BonusDateKey));
    }

    [Fact]
    public void The_money_key_follows_the_gold_shown()
    {
        using var f = new CasinoFixture();
        f.Gold = 321;
        f.Open();
        Assert.Equal("321", f.Panel.moneyText!.Value);
        Assert.Equal(321, PrefStore.GetInt(CasinoController.MoneyKey));
        // The bonus of 500 must reach both the text on the panel and the stored number, 321 + 500
        // = 821, and the button is then switched off for the day.
        f.Panel.BonusButton_OnClick();
        Assert.Equal("821", f.Panel.moneyText.Value);
        Assert.Equal(821, PrefStore.GetInt(CasinoController.MoneyKey));
        Assert.False(f.Panel.bonusButton!.Interactable);
    }
}
