/*
 * Tests the in-game store panel, the money bundles lying in the street and the choice of hero.
 * Store sets up a yard with a hero, a shop and some gold, opens the panel and hands all of it
 * back; the tests then click goods and compare the hero's counters with the gold. Purchases are
 * also read back from PrefStore, where each counter's key ends in the hero's name. The hero test
 * stores its values before the yard starts, since the hero takes them up when he is spawned.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Economy.Shop;
using Overcity.Game.Hero;
using Overcity.Game.Progression;
using Overcity.Game.Tests.Hero;

namespace Overcity.Game.Tests.Economy;

public class StoreTests
{
    /// <summary>
    /// Each good costs 100, so the gold missing from a balance shows how many purchases went
    /// through.
    /// </summary>
    private static readonly List<StoreGood> Goods = [.. ShopBuyKnife.TovarNames.Select(n => new StoreGood(n, 100))];

    /// <summary>
    /// The shop is put in use before the hero spawns, and the gold is added before the panel opens,
    /// so the buttons start with the right prices and balance. The caller must dispose the yard.
    /// </summary>
    private static (HeroYard yard, CharParameters hero, StorePanel panel) Store(int gold)
    {
        var yard = new HeroYard();
        Shop.Use(new Shop { useShop = true, store = Goods });
        var (root, _) = yard.SpawnHero(Vector3.Zero);
        yard.Steps(2);
        AchievementsManager.AddGold(gold);
        var panel = StorePanel.Open()!;
        yard.Steps(1);
        return (yard, root.GetComponent<CharParameters>()!, panel);
    }

    private static ShopBuyKnife Button(StorePanel panel, string tovar) => panel.buttons.Single(b => b.tovarName == tovar);

    /// <summary>
    /// The expected number is what one purchase adds: full armour is 100, a pack of rounds 10, and
    /// a weapon, rocket, aid or energy drink 1.
    /// </summary>
    [Theory]
    [InlineData("knife", "inventarKnife", 1)]
    [InlineData("gun", "inventarDEgal", 1)]
    [InlineData("shotgun", "inventarShotgun", 1)]
    [InlineData("ak47", "inventarAk47", 1)]
    [InlineData("rpg", "inventarRPG", 1)]
    [InlineData("ammo_armor", "inventarArmor", 100)]
    [InlineData("ammo_gun_10", "inventarPatronsPistol", 10)]
    [InlineData("ammo_shotgun_10", "inventarPatronsShotgun", 10)]
    [InlineData("ammo_ak47_10", "inventarPatronsVintovka", 10)]
    [InlineData("ammo_rpg_rocket", "inventarPatronsRockets", 1)]
    [InlineData("aid", "inventarAids", 1)]
    [InlineData("energetic", "inventarEnergetics", 1)]
    public void Each_good_goes_into_its_counter_and_both_it_and_the_gold_are_on_disk_at_once(string tovar, string counter, int expected)
    {
        var (yard, hero, panel) = Store(250);
        // The yard comes out of a tuple, so this line is what ties its disposal to the end of the
        // test.
        using var _ = yard;
        Button(panel, tovar).Click();

        Assert.Equal(expected, Game.Economy.HeroStock.Field(hero, counter));
        Assert.Equal(150, AchievementsManager.CurrentGold);
        // No periodic save has run: the purchase wrote its counter beside the gold.
        PrefStore.Close();
        PrefStore.Open(yard.Folder);
        Assert.Equal(150, PrefStore.GetInt("PlayerGold"));
        Assert.Equal(expected, PrefStore.GetInt(counter + "WhiteMan"));
    }

    [Fact]
    public void Rounds_for_exactly_100_leave_0_gold_10_rounds_and_a_grey_button_that_turns_back_when_gold_comes()
    {
        var (yard, hero, panel) = Store(100);
        using var _ = yard;
        var rounds = Button(panel, "ammo_gun_10");

        // Exactly the price is enough. The second click finds 0 gold and must leave the rounds at
        // 10.
        rounds.Click();
        Assert.Equal(0, AchievementsManager.CurrentGold);
        Assert.Equal(10, hero.inventarPatronsPistol);
        Assert.True(rounds.IsGrey);
        rounds.Click();
        Assert.Equal(10, hero.inventarPatronsPistol);

        AchievementsManager.AddGold(100);
        // The button looks at the gold again during a step, so it is not yet asked right after the
        // gold arrives.
        yard.Steps(1);
        Assert.False(rounds.IsGrey);
    }

    [Fact]
    public void A_weapon_he_owns_and_full_armour_are_out_of_use_and_cannot_be_bought_twice()
    {
        var (yard, hero, panel) = Store(1000);
        using var _ = yard;
        var gun = Button(panel, "gun");
        var armour = Button(panel, "ammo_armor");

        gun.Click();
        gun.Click();
        armour.Click();
        armour.Click();

        Assert.Equal(1, hero.inventarDEgal);
        Assert.Equal(100, hero.inventarArmor);
        // Four clicks make only two purchases, so 1000 - 2 * 100 leaves 800; the repeated clicks
        // cost nothing.
        Assert.Equal(800, AchievementsManager.CurrentGold);
        Assert.True(gun.IsSpent);
        Assert.True(armour.IsSpent);
        Assert.False(gun.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void Opening_the_panel_several_times_and_tapping_once_buys_one_pack()
    {
        var (yard, hero, panel) = Store(1000);
        using var _ = yard;
        for (int i = 0; i < 4; i++)
        {
            panel.CloseWindow();
            yard.Steps(1);
            StorePanel.Open();
            yard.Steps(1);
        }

        // This goes through the button's own listeners rather than calling Click directly. If each
        // opening added another listener, one tap would buy several packs and the count would pass
        // 10.
        Button(panel, "ammo_gun_10").GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal(10, hero.inventarPatronsPistol);
        Assert.Equal(900, AchievementsManager.CurrentGold);
    }

    [Fact]
    public void Without_the_price_a_click_changes_nothing()
    {
        var (yard, hero, panel) = Store(99);
        using var _ = yard;
        foreach (var b in panel.buttons) b.Click();
        Assert.Equal(99, AchievementsManager.CurrentGold);
        Assert.Equal(0, hero.inventarKnife + hero.inventarPatronsPistol + hero.inventarAids);
        Assert.All(panel.buttons, b => Assert.True(b.IsGrey));
    }

    /// <summary>
    /// The near bundle is taken within the first 2.1 seconds. The far one is still there after 2.1
    /// + 17.5 = 19.6 seconds and gone after 20.2, and the gold staying at 100 shows that running
    /// out pays nothing.
    /// </summary>
    [Fact]
    public void A_bundle_nobody_reaches_goes_after_20_seconds_and_one_within_a_metre_pays_100()
    {
        using var yard = new HeroYard();
        var (root, _) = yard.SpawnHero(Vector3.Zero, driveDirectly: false);
        yard.Steps(2);
        var far = new GameObject(yard.World, "Far").AddComponent<MoneyPachka>();
        far.Transform.Position = new Vector3(30f, 0f, 0f);
        var near = new GameObject(yard.World, "Near").AddComponent<MoneyPachka>();
        near.Transform.Position = root.Transform.Position + new Vector3(0.6f, 0f, 0f);

        yard.Seconds(2.1f);
        Assert.False(near.IsAlive());
        Assert.Equal(100, AchievementsManager.CurrentGold);

        yard.Seconds(17.5f);
        Assert.True(far.IsAlive());
        yard.Seconds(0.6f);
        Assert.False(far.IsAlive());
        Assert.Equal(100, AchievementsManager.CurrentGold);
    }
}

public class ChosenHeroTests
{
    [Fact]
    public void The_chosen_hero_plays_with_his_own_stored_stats_and_counters()
    {
        // The two heroes get different aid counts, 4 and 9, so a value read from or written to the
        // wrong hero's key would show.
        using var yard = new HeroYard(beforeStart: _ =>
        {
            PrefStore.SetInt("selectedCharacterID", 1);
            PrefStore.SetInt("inventarAidsNova", 4);
            PrefStore.SetFloat("max_speedNova", 1.5f);
            PrefStore.SetInt("inventarAidsWhiteMan", 9);
        });
        new Game.Economy.EconomyFeature().Boot(yard.World);
        var (root, tpc) = yard.SpawnHero(Vector3.Zero);
        yard.Steps(2);
        var hero = root.GetComponent<CharParameters>()!;

        Assert.Equal("Nova", hero.charName);
        Assert.Equal(4, hero.inventarAids);
        Assert.Equal(1.5f, tpc.m_AnimSpeedMultiplier);
        hero.inventarAids = 2;
        // Saving writes under the chosen hero's name only, so Nova's aids become 2 while
        // WhiteMan's stay at 9.
        hero.SaveParams();
        Assert.Equal(2, PrefStore.GetInt("inventarAidsNova"));
        Assert.Equal(9, PrefStore.GetInt("inventarAidsWhiteMan"));
    }
}
