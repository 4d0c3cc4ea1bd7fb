/*
 * Tests the parts of the HUD that mirror the hero and the people around him: bars, texts,
 * ammunition, floating health bars and hints. The arithmetic is checked by direct calls, the
 * blinking and floating bars in a bare GameSandbox, and the parts that need a real hero in a
 * HeroLabSession. Some displays are given a few frames to catch up, others are refreshed by hand
 * so that no game time passes between change and check.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Ui;
using Overcity.Game.City;
using Overcity.Game.Hero;
using Overcity.Game.Progression;
using Overcity.Game.Tests.HeroLab;
using Overcity.Game.Ui.Hud;
using Overcity.Game.Theme;

namespace Overcity.Game.Tests.Hud;

public class HudTests
{
    /// <summary>
    /// The NaN row needs its own handling, because comparisons with NaN are false and a plain clamp
    /// lets it through.
    /// </summary>
    [Theory]
    [InlineData(50f, 100f, 0.5f)]
    [InlineData(0f, 100f, 0f)]
    [InlineData(120f, 100f, 1f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(float.NaN, 100f, 0f)]
    public void Shares_read_zero_for_a_zero_whole_and_never_leave_the_bar(float part, float whole, float share) =>
        Assert.Equal(share, HeroLookup.Share(part, whole));

    /// <summary>
    /// The row 0.99 tells cutting from rounding: 9.9 shows as 9, not 10.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 15)]
    [InlineData(2.7f, 27)]
    [InlineData(1f, 10)]
    [InlineData(0.99f, 9)]
    public void Stats_show_as_tenths_cut_to_a_whole_number(float stat, int shown) => Assert.Equal(shown, StatText.Tenths(stat));

    [Fact]
    public void The_experience_bar_shows_the_share_of_the_level_and_full_at_the_top_level()
    {
        using var g = new GameSandbox();
        var table = AchievementsManager.PlayerLevels;
        // The shared table is overwritten in place so that level i starts at i * 100. At level 3
        // with 325 points the bar is (325 - 300) / (400 - 300) = 0.25.
        for (int i = 0; i < table.Length; i++) table[i] = i * 100;
        Assert.Equal(0.25f, ImageCurExp.Fill(325, 3), 4);
        Assert.Equal(0f, ImageCurExp.Fill(300, 3), 4);
        Assert.Equal(1f, ImageCurExp.Fill(9900, AchievementsManager.TopLevel));
        // The top level has no next threshold to measure against, so the bar is full whatever the
        // points, even at 0.
        Assert.Equal(1f, ImageCurExp.Fill(0, AchievementsManager.TopLevel));
    }

    [Fact]
    public void In_the_level_the_bars_texts_and_ammunition_follow_the_hero()
    {
        using var lab = new HeroLabSession(dev: false);
        lab.Frames(10);
        var life = lab.Single<LifeIndicator>();
        var stamina = lab.Single<StaminaIndicator>();
        Assert.Equal(1f, life.rt!.FillAmount, 3);
        lab.HeroLife.TakeDamage(lab.HeroLife.maxHealth * 0.25f);
        lab.Frames(8);
        Assert.Equal(0.75f, life.rt.FillAmount, 2);
        lab.Hero.staminaParam = lab.Hero.staminaMaxParam * 0.5f;
        // Refreshing by hand reads the bar before a frame can pass in which stamina recovers.
        stamina.Refresh();
        Assert.Equal(0.5f, stamina.rt!.FillAmount, 2);

        AchievementsManager.AddGold(1234);
        lab.Frames(2);
        Assert.Equal("1234", Text(lab, "Money Text"));
        // Levels count from 0 inside and from 1 on screen. The experience text uses the same index
        // plus one, there to find the threshold of the next level.
        Assert.Equal((AchievementsManager.CurrentLvl + 1).ToString(), Text(lab, "Level Text"));
        Assert.Equal($"{AchievementsManager.CurrentXP}/{AchievementsManager.PlayerLevels[AchievementsManager.CurrentLvl + 1]}", Text(lab, "Experience Text"));

        // A weapon without ammunition (a knife) hides the rounds; a gun shows them.
        var patrons = lab.Single<PatronsText>();
        var weapon = new GameObject(lab.World, "Test Weapon").AddComponent(new Game.Hero.Weapons.Weapon { weaponID = Game.Hero.Weapons.Weapon.WeaponID.knife, maxWeaponAmmo = 0 });
        // The weapon is set directly, without the loading from stock that a switch brings, so the
        // text depends only on the numbers given here.
        lab.Hero.currentWeapon = weapon;
        patrons.Refresh();
        Assert.False(patrons.txt!.GameObject.ActiveSelf);
        Assert.Equal(GameIcons.Knife, patrons.weaponIcon!.Icon);
        weapon.weaponID = Game.Hero.Weapons.Weapon.WeaponID.pistol;
        weapon.maxWeaponAmmo = 12;
        weapon.weaponAmmo = 7;
        patrons.Refresh();
        Assert.True(patrons.txt.GameObject.ActiveSelf);
        Assert.Equal("7/12", patrons.txt.Value);
        Assert.Empty(lab.Errors);
    }

    /// <summary>
    /// Single throws when no text or more than one has the name, so a renamed or doubled label
    /// fails the test.
    /// </summary>
    private static string Text(HeroLabSession lab, string name) =>
        lab.World.FindObjectsOfType<Text>().Single(t => t.GameObject.Name == name).Value;

    /// <summary>
    /// The two fills bracket the limit for blinking: 0.25 is below it and 0.31 above.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.31f, false)]
    public void A_nearly_empty_bar_pulses_between_its_bounds_and_a_fuller_one_stays_opaque(float fill, bool pulses)
    {
        using var g = new GameSandbox();
        var go = new GameObject("Bar");
        var image = go.AddComponent(new Image { FillAmount = fill, Color = GameTheme.Red.WithAlpha(0.6f) });
        var blink = go.AddComponent<BarBlinking>();
        var seen = new List<float>();
        blink.OnChangeColor += c => seen.Add(c.A);
        float min = 1f, max = 0f;
        for (int i = 0; i < 600; i++)
        {
            blink.Step(1f / 60f);
            // The first second is skipped, so the starting alpha of 0.6 and the way from it into
            // the pulse do not count towards the bounds. The other nine seconds do.
            if (i > 60) { min = MathF.Min(min, image.Color.A); max = MathF.Max(max, image.Color.A); }
        }
        if (pulses)
        {
            Assert.InRange(min, 0.4f, 0.46f);
            Assert.InRange(max, 0.94f, 1f);
            // A pulsing bar reports its colour on nearly every one of the 600 steps.
            Assert.True(seen.Count > 500);
        }
        else
        {
            Assert.Equal(1f, image.Color.A);
            // The fuller bar goes from 0.6 to opaque in one change and then stays silent, so
            // listeners are not called for an unchanged colour.
            Assert.Single(seen);
        }
    }

    [Fact]
    public void A_health_bar_shows_on_damage_then_fades_out()
    {
        using var g = new GameSandbox();
        var character = new GameObject("Walker");
        var life = character.AddComponent(new DestroyableObject { maxHealth = 100f, currentHealth = 100f });
        var barObject = GameObject.Instantiate(Healthbars.BarTemplate, Vector3.Zero, Quaternion.Identity);
        var bar = barObject.GetComponent<HealthbarA>()!;
        bar.SetTarget(life);
        g.Frames(2);
        Assert.Equal(0f, bar.Alpha);
        // Nothing of an idle bar shows, not even its border.
        Assert.All(bar.healthImages, i => Assert.Equal((0f, 0f), (i.Color.A, i.OutlineColor.A)));
        life.TakeDamage(40f);
        g.Frames(1);
        Assert.Equal(0.6f, bar.healthbar!.FillAmount, 3);
        Assert.Equal(1f, bar.Alpha);
        // Stops a few frames short of the end of showTime, where the bar must still be fully
        // opaque.
        g.Frames((int)(bar.showTime * 60) - 4);
        Assert.Equal(1f, bar.Alpha);
        // At 60 frames a second, disappearingTime * 30 frames are half the fade. The 6 extra make
        // up for the 4 held back above, so the bar is caught about midway.
        g.Frames((int)(bar.disappearingTime * 30) + 6);
        Assert.InRange(bar.Alpha, 0.05f, 0.95f);
        g.Frames((int)(bar.disappearingTime * 60));
        Assert.Equal(0f, bar.Alpha);
        Assert.InRange(bar.showTime + bar.disappearingTime, 1f, 2f);
    }

    [Fact]
    public void The_pool_gives_a_new_character_the_bar_of_one_that_is_gone_and_the_bar_follows_it()
    {
        using var g = new GameSandbox();
        var pool = new GameObject("Healthbars").AddComponent<Healthbars>();
        var first = Person("First", new Vector3(1, 0, 1));
        var second = Person("Second", new Vector3(5, 0, 5));
        g.Frames(1);
        pool.SetTarget_NPS(first.Transform);
        pool.SetTarget_NPS(second.Transform);
        // Asking again for a character that already has a bar must reuse its entry: three calls,
        // two entries.
        pool.SetTarget_NPS(first.Transform);
        Assert.Equal(2, pool.listData.Count);
        var firstBar = pool.listData[0].goHealthBar!;

        SceneEntity.Destroy(first);
        g.Frames(2);
        // The bar of a destroyed character is switched off but its entry stays in the list, ready
        // for the next one.
        Assert.False(firstBar.ActiveSelf);
        var third = Person("Third", new Vector3(-4, 0, 9));
        pool.SetTarget_NPS(third.Transform);
        Assert.Equal(2, pool.listData.Count);
        // The third character takes over slot 0 with the same bar object, so the pool does not
        // grow. Bar and target must both be switched over, as the next checks show.
        Assert.Same(firstBar, pool.listData[0].goHealthBar);
        Assert.True(firstBar.ActiveSelf);
        Assert.Same(third.GetComponent<CharLife>(), firstBar.GetComponent<HealthbarA>()!.dObj);
        g.Frames(3);
        Assert.Equal(third.Transform.Position + pool.delta, firstBar.Transform.Position);
    }

    private static GameObject Person(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent(new CharLife { maxHealth = 100f, currentHealth = 100f });
        return go;
    }
}

/// <summary>
/// Here the hints run in the real scene and decide for themselves when to show, from the hero's
/// health or a death near him, without a call to Show from the test.
/// </summary>
public class HeroHintTests
{
    [Fact]
    public void At_29_percent_health_outside_a_quest_the_health_hint_shows_once_for_ten_seconds_and_never_returns()
    {
        using var lab = new Overcity.Game.Tests.HeroLab.HeroLabSession(dev: false);
        var hint = lab.Single<HintHealth>();
        lab.Frames(5);
        Assert.Null(Hint.currentHint);
        // Taking 71 percent leaves 29, low enough for the hint.
        lab.HeroLife.TakeDamage(lab.HeroLife.maxHealth * 0.71f);
        lab.Frames(3);
        Assert.True(hint.IsShowing);
        Assert.True(hint.text!.Enabled);
        Assert.Equal(Game.Localization.XLocalization.Get("hint_health"), hint.text.Value);
        // With the 3 frames above this makes about 9.85 s, just inside the ten seconds; the next
        // 0.4 s pass them.
        lab.Seconds(9.8f);
        Assert.True(hint.IsShowing);
        lab.Seconds(0.4f);
        Assert.False(hint.IsShowing);
        // Still low on health, long after the rest: its one showing is used.
        lab.Seconds(35f);
        Assert.False(hint.IsShowing);
        Assert.Equal(0, hint.countShowing);
        Assert.Empty(lab.Errors);
    }

    /// <summary>A fighter of the city's kind as the weapons hint sees it.</summary>
    private sealed class Fighter : Behaviour, IHasAttackTarget
    {
        public GameObject? target;
        public GameObject? target_for_attake => target;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_weapons_tip_follows_the_death_of_someone_who_fought_the_hero_and_then_goes(bool foughtHero)
    {
        using var lab = new Overcity.Game.Tests.HeroLab.HeroLabSession(dev: false);
        var hint = lab.Single<HintWeapons>();
        lab.Frames(3);
        var enemy = new GameObject(lab.World, "Enemy");
        var life = enemy.AddComponent(new CharLife { maxHealth = 100f, currentHealth = 100f });
        // In the false case the enemy targets itself, so a target exists and only its not being
        // the hero keeps the hint away.
        enemy.AddComponent(new Fighter { target = foughtHero ? lab.Hero.GameObject : enemy });
        // The death is announced directly; the enemy's health is not touched, so the hint has only
        // this event to go by.
        Game.Hero.NPCEventMaster.Instance!.RaiseDied(life);
        lab.Frames(2);
        Assert.Equal(foughtHero, hint.IsShowing);
        if (!foughtHero) return;
        lab.Seconds(10.3f);
        Assert.False(hint.IsAlive(), "the weapons tip removes itself once it has been shown");
    }
}
