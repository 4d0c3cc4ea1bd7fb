/*
 * Tests spending experience points on hero stats, the rewarded break offered when points run out,
 * and the parts that follow the chosen hero or a level-up. The nested Panel stores a hero's points
 * and speed, adds plus and minus buttons to one object and sets how the host answers a break.
 * Tests press OnClick, run a frame when an answer has to arrive, and compare the button's Last
 * outcome with the stored values. Points and Speed read WhiteMan's keys directly, whichever hero
 * is chosen.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Storage;
using Overcity.Game.Economy.Upgrades;
using Overcity.Game.Tests.Channel;
using Outcome = Overcity.Game.Economy.Upgrades.ParamsEdit.Outcome;

namespace Overcity.Game.Tests.Economy;

public class UpgradeTests
{
    private sealed class Panel : IDisposable
    {
        public readonly BridgeSandbox Bridge = new();
        public readonly ParamsEdit Plus;
        public readonly ParamsEdit Minus;
        public readonly ParamsEdit OtherMinus;

        /// <summary>
        /// The stats and the host's answer are set before the buttons exist, so the components
        /// start from them. The buttons share one object, which lets a minus return what the plus
        /// beside it spent.
        /// </summary>
        public Panel(int points, float speed = 1f, bool breakSucceeds = true)
        {
            PrefStore.SetInt("expirencePointsWhiteMan", points);
            PrefStore.SetFloat("max_speedWhiteMan", speed);
            Bridge.Host.Replies["TestADShowVideo"] = breakSucceeds ? ("callMsg", "ok") : ("callFail", "cancelled");
            var go = new GameObject("Upgrades");
            Plus = go.AddComponent(new ParamsEditSpeed { count = 1 });
            Minus = go.AddComponent(new ParamsEditSpeed { count = -1 });
            OtherMinus = go.AddComponent(new ParamsEditHealth { count = -1 });
            go.AddComponent<TextCurExpPoints>();
            Bridge.Frames(1);
        }

        public static int Points => PrefStore.GetInt("expirencePointsWhiteMan");
        public static float Speed => PrefStore.GetFloat("max_speedWhiteMan");

        public void Dispose() => Bridge.Dispose();
    }

    [Fact]
    public void A_plus_with_a_point_spends_it_and_a_minus_gives_back_only_what_was_spent_here()
    {
        using var p = new Panel(points: 2);

        // Nothing has been spent yet, so the minus must refuse even though the hero has points and
        // a speed above zero.
        p.Minus.OnClick();
        Assert.Equal(Outcome.NothingToReturn, p.Minus.Last);
        Assert.Equal(1f, Panel.Speed);

        p.Plus.OnClick();
        Assert.Equal(Outcome.SpentPoint, p.Plus.Last);
        Assert.Equal(1, Panel.Points);
        Assert.Equal(1.1f, Panel.Speed, 4);

        // A point spent on speed does not come back through another stat.
        p.OtherMinus.OnClick();
        Assert.Equal(1, Panel.Points);

        p.Minus.OnClick();
        Assert.Equal(Outcome.Returned, p.Minus.Last);
        Assert.Equal(2, Panel.Points);
        Assert.Equal(1f, Panel.Speed, 4);
        // The only point spent was already returned, so another minus adds none and the total
        // stays at the 2 it started with.
        p.Minus.OnClick();
        Assert.Equal(2, Panel.Points);
    }

    [Theory]
    [InlineData(true, 1.1f, Outcome.BreakUpgrade)]
    [InlineData(false, 1f, Outcome.BreakRefused)]
    public void Without_a_point_a_plus_offers_the_break_and_only_a_watched_one_raises_the_stat(bool watched, float speed, Outcome outcome)
    {
        using var p = new Panel(points: 0, breakSucceeds: watched);

        p.Plus.OnClick();
        // The click only sends the request; the stat changes, or the refusal is noted, once the
        // answer arrives in the next frame.
        Assert.Equal(Outcome.AskedBreak, p.Plus.Last);
        p.Bridge.Frames(1);

        Assert.Equal(outcome, p.Plus.Last);
        Assert.Equal(speed, Panel.Speed, 4);
        Assert.Equal(0, Panel.Points);
        Assert.Contains(p.Bridge.Host.Calls, c => c.Method == "TestADShowVideo" && c.Parameter == "speed");
    }

    [Fact]
    public void A_stat_at_its_top_is_never_raised_and_neither_a_point_nor_a_break_is_taken()
    {
        // One step of 0.1 takes 1.9 to the top of 2 and uses one of the 3 points. The next click
        // stops at the limit before it takes a point or asks for a break.
        using var p = new Panel(points: 3, speed: 1.9f);

        p.Plus.OnClick();
        Assert.Equal(2f, Panel.Speed, 4);
        p.Plus.OnClick();
        Assert.Equal(Outcome.AtLimit, p.Plus.Last);
        Assert.Equal(2f, Panel.Speed, 4);
        Assert.Equal(2, Panel.Points);
        Assert.DoesNotContain(p.Bridge.Host.Calls, c => c.Method == "TestADShowVideo");
    }

    [Fact]
    public void Points_and_stats_add_up_however_the_buttons_are_pressed()
    {
        using var p = new Panel(points: 5);
        // The fixed seed repeats the same 200 presses on each run, so a failure can be reproduced.
        var rng = new Pcg32(9, 1);
        for (int i = 0; i < 200; i++)
        {
            (rng.Chance(0.5f) ? p.Plus : p.Minus).OnClick();
            p.Bridge.Frames(1);
            // Turns speed back into steps of 0.1: a speed of 1.3 gives 3. Rounding is needed
            // because repeated float additions may land just under a whole step, which the cast
            // alone would cut down.
            int spent = (int)MathF.Round((Panel.Speed - 1f) * 10f);
            // Breaks may add speed without a point; points are never lost or made.
            Assert.True(Panel.Points + spent >= 5, $"points {Panel.Points}, speed {Panel.Speed}");
            Assert.InRange(Panel.Speed, 1f, 2f + 1e-4f);
        }
    }

    [Fact]
    public void Each_hero_keeps_his_own_stats_and_before_any_choice_the_first_hero_plays()
    {
        using var p = new Panel(points: 1);
        // -1 stands for no choice made yet, and the name then falls back to the first hero.
        Assert.Equal(-1, StaticParams.GetCharID());
        Assert.Equal("WhiteMan", StaticParams.SelectedCharName);
        int changes = 0;
        StaticParams.onCharChanged += () => changes++;

        StaticParams.SetCharID(1);
        p.Plus.OnClick();

        Assert.Equal(1, changes);
        // Panel reads WhiteMan, whose point and speed are untouched. HeroStats reads the hero now
        // chosen, who has 0 points, and so the plus asked for a break.
        Assert.Equal(1f, Panel.Speed);
        Assert.Equal(1, Panel.Points);
        Assert.Equal(1f, HeroStats.Get(HeroStat.Speed));
        Assert.Equal(0, HeroStats.Points);
        Assert.Equal(Outcome.AskedBreak, p.Plus.Last);
    }

    [Fact]
    public void The_replacement_labels_follow_the_chosen_hero_and_leave_labels_alone_for_an_unknown_one()
    {
        using var p = new Panel(points: 0);
        var root = new GameObject("Panel");
        var text = Engine.UI.UiBuilder.Label(Engine.UI.UiBuilder.Element("Root", null), "", null, null, Engine.UI.HorizontalAlign.Left, "Name");
        text.Transform.SetParent(root.Transform, false);
        var label = Game.Localization.XLocalize.Attach(text, "user");
        root.AddComponent(new AutoReplaceUserLocKey { replaceByLockKey = ["hero_name_0", "hero_name_1"] });
        p.Bridge.Frames(1);
        // Until a hero is chosen, the label keeps the key it was given.
        Assert.Equal("user", label.Key);

        StaticParams.SetCharID(1);
        Assert.Equal("hero_name_1", label.Key);
        StaticParams.SetCharID(0);
        Assert.Equal("hero_name_0", label.Key);
        // Only two keys are listed, so id 2 has none and the label keeps the key of the last known
        // hero.
        StaticParams.SetCharID(2);
        Assert.Equal("hero_name_0", label.Key);
    }

    [Fact]
    public void A_level_up_during_a_pulse_starts_no_second_one_and_looking_stops_it()
    {
        using var p = new Panel(points: 0);
        var img = new GameObject("Glow").AddComponent<Engine.UI.Image>();
        var glow = img.GameObject.AddComponent(new BacklightCharacterPanel { charPanel = img });
        p.Bridge.Frames(1);
        // 600 experience is enough for a level-up, which starts the pulse; the 800 below arrives
        // while it is still running.
        Game.Progression.AchievementsManager.AddXP(600);
        Assert.True(glow.Pulsing);
        Game.Progression.AchievementsManager.AddXP(800);
        Assert.True(glow.Pulsing);

        glow.StopLevelUp();
        Assert.False(glow.Pulsing);
        // Stopping also clears the glow's alpha, so the image does not stay half lit at whatever
        // point the pulse had reached.
        Assert.Equal(0f, img.Color.A);

        // The button named for gold grants experience.
        int xp = Game.Progression.AchievementsManager.CurrentXP;
        glow.Add500Gold();
        Assert.Equal(xp + 500, Game.Progression.AchievementsManager.CurrentXP);
    }
}
