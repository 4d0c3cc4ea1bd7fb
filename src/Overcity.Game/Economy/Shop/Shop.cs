using Overcity.Game.Theme;
using System.Text.Json;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Data;
using Overcity.Game.Progression;

namespace Overcity.Game.Economy.Shop;

/// <summary>One button of the in-game store panel: what it sells and for how much.</summary>
public sealed record StoreGood(string tovarName, int price);

/// <summary>
/// The shop's settings: whether the shop exists and which ways of paying are listed, the catalogue of the
/// shop window, and the goods and prices of the store panel in the city. Read from "settings/Shop"; without
/// the file the shop is off and empty.
/// </summary>
public sealed class Shop
{
    public const string ResourceName = "settings/Shop";
    private const string Prefix = "[Shop]";

    public delegate void BuySuccessDelegate(ShopItem item);
    public delegate void BuyFailureDelegate();

    public bool useShop;
    public bool useAds;
    public bool useGold;
    public bool useSharing;
    public List<ShopItem> items = [];
    /// <summary>The store panel's goods in the order of its buttons.</summary>
    public List<StoreGood> store = [];

    public static event BuySuccessDelegate? onBuySuccess;

    private static Shop? instance;

    static Shop() => RunReset.Register<Shop>(() => { instance = null; onBuySuccess = null; });

    public static Shop Instance => instance ??= Load();

    /// <summary>Replaces the settings (tests, tools); null reads the file again on next use.</summary>
    public static void Use(Shop? settings) => instance = settings;

    public ShopItem? GetItemByID(string id)
    {
        foreach (var item in items)
            if (item.id == id) return item;
        Log.Warning($"[Shop] Shop item with the given id : [{LogText.Value(id)}] not found");
        return null;
    }

    /// <summary>The price of a store good; 0 when the panel does not sell it.</summary>
    public int StorePrice(string tovarName)
    {
        foreach (var g in store)
            if (g.tovarName == tovarName) return g.price;
        return 0;
    }

    /// <summary>
    /// Buys one <paramref name="item"/>. The gold, the count and whatever the item gives are written in one
    /// batch, so the store never holds a payment without its goods or goods without their payment.
    /// </summary>
    public void BuyItem(ShopItem item, BuySuccessDelegate? success, BuyFailureDelegate? error)
    {
        if (item.maxCount > 0 && item.CurrentCount >= item.maxCount)
        {
            error?.Invoke();
            return;
        }
        using (PrefStore.Batch())
        {
            switch (item.paymentType)
            {
                case ShopItemPaymentType.GOLD:
                    // Compared in floating point, paid truncated: 99.5 needs 100 gold and takes 99.
                    if (!(item.cost <= AchievementsManager.CurrentGold) || !AchievementsManager.RemoveGold((int)item.cost))
                    {
                        error?.Invoke();
                        return;
                    }
                    break;
                case ShopItemPaymentType.VIDEOADS:
                    break;
                default:
                    return; // NONE and SHARING: nothing happens at all
            }
            item.AddCount();
            RaiseBought(item);
        }
        success?.Invoke(item);
    }

    private static void RaiseBought(ShopItem item)
    {
        var handlers = onBuySuccess;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((BuySuccessDelegate)h)(item); }
            catch (Exception e) { Log.Exception(e, "[Shop] A purchase listener failed"); }
        }
    }

    // --- the designer file ---------------------------------------------------------------------

    public static Shop Load()
    {
        // The pictures the file names register with the first use of their classes.
        _ = Theme.GameIcons.All;
        _ = Collection.CardPictures.All;
        _ = EconomyIcons.StarEmpty;
        var shop = new Shop();
        using var document = EconomyFile.Open(ResourceName, Prefix);
        if (document is null) return shop;
        var problems = new EconomyFile.Problems(ResourceName, Prefix);
        foreach (var field in document.RootElement.EnumerateObject())
        {
            var v = field.Value;
            switch (field.Name)
            {
                case nameof(useShop) when JsonFields.TryFlag(v, false, out bool f): shop.useShop = f; break;
                case nameof(useAds) when JsonFields.TryFlag(v, false, out bool f): shop.useAds = f; break;
                case nameof(useGold) when JsonFields.TryFlag(v, false, out bool f): shop.useGold = f; break;
                case nameof(useSharing) when JsonFields.TryFlag(v, false, out bool f): shop.useSharing = f; break;
                case nameof(items) when v.ValueKind == JsonValueKind.Array:
                    foreach (var e in v.EnumerateArray())
                        if (ReadItem(e, problems) is { } item) shop.items.Add(item);
                    break;
                case nameof(store) when v.ValueKind == JsonValueKind.Array:
                    foreach (var e in v.EnumerateArray())
                    {
                        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("tovarName", out var t) && JsonFields.TryText(t, out var name) &&
                            e.TryGetProperty("price", out var p) && EconomyFile.TryInt(p, out int price) && price >= 0)
                            shop.store.Add(new StoreGood(name, price));
                        else problems.Field("a store good");
                    }
                    break;
                default: problems.Field($"the setting \"{field.Name}\""); break;
            }
        }
        return shop;
    }

    private static ShopItem? ReadItem(JsonElement e, EconomyFile.Problems problems)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Field("an item");
            return null;
        }
        var item = new ShopItem();
        foreach (var f in e.EnumerateObject())
        {
            var v = f.Value;
            bool ok = f.Name switch
            {
                nameof(ShopItem.id) => JsonFields.TryText(v, out item.id) && item.id.Length > 0,
                nameof(ShopItem.name) => JsonFields.TryText(v, out item.name),
                nameof(ShopItem.description) => JsonFields.TryText(v, out item.description),
                nameof(ShopItem.gives) => JsonFields.TryText(v, out item.gives),
                nameof(ShopItem.cost) => EconomyFile.TryFloat(v, out item.cost) && item.cost >= 0,
                nameof(ShopItem.maxCount) => EconomyFile.TryInt(v, out item.maxCount),
                nameof(ShopItem.buyCount) => EconomyFile.TryInt(v, out item.buyCount),
                nameof(ShopItem.amount) => EconomyFile.TryInt(v, out item.amount),
                nameof(ShopItem.paymentType) => JsonFields.TryEnum(v, false, out item.paymentType),
                nameof(ShopItem.icon) => JsonFields.TryText(v, out var icon) && (item.icon = VectorIcons.Find(icon)) != VectorIcon.None,
                _ => false,
            };
            if (!ok) problems.Field($"the field \"{f.Name}\" of an item");
        }
        if (item.id.Length > 0) return item;
        problems.Field("an item without an id");
        return null;
    }
}
