/*
 * Tests buying through Shop.BuyItem and reading the catalogue through Shop.Load. The purchase
 * tests build a Shop in code, add gold through AchievementsManager and compare the callbacks, the
 * item's count and the gold left. The catalogue tests write a Shop.json into the sandbox, or point
 * the content root at the shipped files, before they call Load. Tests of broken data also announce
 * the expected "[Shop]" errors and capture the log to count them.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Game.Economy.Shop;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests.Economy;

public class ShopTests
{
    /// <summary>
    /// A maxCount of 0 sets no limit, as the items made with the default can still be bought.
    /// </summary>
    private static ShopItem Item(string id, float cost = 100f, ShopItemPaymentType pay = ShopItemPaymentType.GOLD, int maxCount = 0, int buyCount = 1) =>
        new() { id = id, name = "item_" + id, cost = cost, paymentType = pay, maxCount = maxCount, buyCount = buyCount };

    /// <summary>
    /// Both flags start as false, so a purchase that calls neither callback comes back as (false,
    /// false) and can be told from a refusal. They are read right after BuyItem, which means the
    /// callbacks must run before it returns.
    /// </summary>
    private static (bool ok, bool failed) Buy(Shop shop, ShopItem item)
    {
        bool ok = false, failed = false;
        shop.BuyItem(item, _ => ok = true, () => failed = true);
        return (ok, failed);
    }

    /// <summary>
    /// The full price decides whether the gold is enough, but only its whole part is taken: 99 is
    /// less than 99.5 and is refused, while 100 pays 99 and leaves 1.
    /// </summary>
    [Theory]
    [InlineData(99, false, 99)]
    [InlineData(100, true, 1)]
    public void A_price_of_99_5_needs_100_gold_and_takes_99(int gold, bool bought, int left)
    {
        using var sandbox = new GameSandbox();
        var shop = new Shop { useShop = true, useGold = true };
        var item = Item("half", 99.5f);
        AchievementsManager.AddGold(gold);

        var (ok, failed) = Buy(shop, item);

        Assert.Equal(bought, ok);
        Assert.Equal(!bought, failed);
        Assert.Equal(left, AchievementsManager.CurrentGold);
        Assert.Equal(bought ? 1 : 0, item.CurrentCount);
    }

    [Fact]
    public void A_limit_of_3_with_2_a_purchase_holds_3_and_then_refuses()
    {
        using var sandbox = new GameSandbox();
        var shop = new Shop { useShop = true, useGold = true };
        var item = Item("pair", 10f, maxCount: 3, buyCount: 2);
        AchievementsManager.AddGold(100);

        Assert.True(Buy(shop, item).ok);
        // The second purchase would bring the count to 4 and is cut to the limit of 3, yet costs
        // the full 10. The third is refused without a charge, so 100 - 2 * 10 leaves 80.
        Assert.True(Buy(shop, item).ok);
        Assert.Equal(3, item.CurrentCount);
        Assert.True(item.HasMaxCount);
        Assert.True(Buy(shop, item).failed);
        Assert.Equal(80, AchievementsManager.CurrentGold);
    }

    [Fact]
    public void A_break_item_is_counted_at_once_for_free_and_a_sharing_item_does_nothing_at_all()
    {
        using var sandbox = new GameSandbox();
        var shop = new Shop { useShop = true, useAds = true, useSharing = true };
        // The price of 500 is there to show that it is ignored: the player has no gold and the
        // purchase still succeeds.
        var free = Item("free", 500f, ShopItemPaymentType.VIDEOADS);
        var shared = Item("shared", 0f, ShopItemPaymentType.SHARING);
        int raised = 0;
        Shop.onBuySuccess += _ => raised++;

        Assert.True(Buy(shop, free).ok);
        var (ok, failed) = Buy(shop, shared);

        Assert.Equal(1, free.CurrentCount);
        Assert.False(ok);
        Assert.False(failed);
        Assert.Equal(0, shared.CurrentCount);
        // The success event is raised for the free item alone, so a sharing item reaches neither
        // its callbacks nor the event.
        Assert.Equal(1, raised);
        Assert.Equal(0, AchievementsManager.CurrentGold);
    }

    [Fact]
    public void The_gold_the_count_and_the_goods_of_a_purchase_reach_the_disk_together()
    {
        using var sandbox = new GameSandbox();
        var shop = new Shop { useShop = true, useGold = true };
        var item = Item("aid_pack", 250f);
        item.gives = "aids";
        item.amount = 3;
        // ShopRewards turns the item's "gives" and "amount" into goods, so it must be running
        // before the purchase; the frame lets it start.
        new Engine.Core.GameObject("Rewards").AddComponent<ShopRewards>();
        sandbox.Frames(1);
        AchievementsManager.AddGold(300);

        Assert.True(Buy(shop, item).ok);

        // Read back from the file, as a game killed right now would find it.
        PrefStore.Close();
        PrefStore.Open(Path.Combine(sandbox.Folder, "user"));
        // 300 gold less the price of 250 leaves 50, beside one purchase counted and three aids
        // handed out.
        Assert.Equal(50, PrefStore.GetInt("PlayerGold"));
        Assert.Equal(1, PrefStore.GetInt("ShopItemCount_aid_pack"));
        Assert.Equal(3, PrefStore.GetInt("inventarAidsWhiteMan"));
    }

    [Fact]
    public void A_missing_item_is_reported_by_its_id()
    {
        using var sandbox = new GameSandbox();
        using var log = Log.Capture();
        Assert.Null(new Shop().GetItemByID("nope"));
        Assert.Contains("[Shop] Shop item with the given id : [nope] not found", log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_catalogue_file_is_read_and_a_damaged_field_keeps_the_rest()
    {
        using var sandbox = new GameSandbox();
        using var expected = ErrorWatch.ExpectErrors("[Shop]");
        using var log = Log.Capture();
        // Two values here cannot be used: "yes" is no boolean and leaves useGold false, and
        // "BARTER" is no known payment type and becomes NONE. The fields around them are still
        // read, and the whole file logs a single error.
        sandbox.WriteContent("settings/Shop.json", """
            { "useShop": true, "useGold": "yes",
              "items": [ { "id": "a", "name": "n", "cost": 99.5, "paymentType": "GOLD", "icon": "Coin", "maxCount": 2, "buyCount": 1 },
                         { "id": "b", "paymentType": "BARTER" } ],
              "store": [ { "tovarName": "gun", "price": 400 } ] }
            """);

        var shop = Shop.Load();

        Assert.True(shop.useShop);
        Assert.False(shop.useGold);
        Assert.Equal(["a", "b"], shop.items.Select(i => i.id));
        Assert.Equal(99.5f, shop.items[0].cost);
        Assert.Equal(ShopItemPaymentType.NONE, shop.items[1].paymentType);
        Assert.Equal(400, shop.StorePrice("gun"));
        Assert.Single(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The first text fails to parse at all; the second is valid JSON with an array at its root
    /// where an object is needed. Both end in the same empty shop with one error.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_broken_catalogue_gives_an_empty_shop_that_never_opens(string text)
    {
        using var sandbox = new GameSandbox();
        using var expected = ErrorWatch.ExpectErrors("[Shop]");
        using var log = Log.Capture();
        sandbox.WriteContent("settings/Shop.json", text);

        var shop = Shop.Load();

        Assert.False(shop.useShop);
        Assert.Empty(shop.items);
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_shipped_catalogue_sells_every_store_good_at_the_pacing_s_prices()
    {
        using var sandbox = new GameSandbox();
        Engine.Storage.Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        var shop = Shop.Load();
        Assert.True(shop.useShop);
        // The comparison is ordered, so the shipped store must list its goods in the same sequence
        // as TovarNames, with none missing or extra.
        Assert.Equal(ShopBuyKnife.TovarNames, shop.store.Select(g => g.tovarName));
        Assert.InRange(shop.StorePrice("gun"), 300, 500);
        Assert.InRange(shop.StorePrice("ak47"), 1500, 2500);
        Assert.InRange(shop.StorePrice("rpg"), 4000, 6000);
        Assert.All(shop.items, i => Assert.NotEqual(Engine.UI.VectorIcon.None, i.icon));
    }
}
