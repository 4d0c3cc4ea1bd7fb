/*
 * Reacts to purchases made through the shop's catalogue. A listener subscribes to
 * Shop.onBuySuccess while enabled, and ShopRewards overrides the handler to hand over the goods
 * and count the purchase towards an achievement. Shop raises the event after payment and after the
 * item's count has grown, with its storage batch still open.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Game.Economy.Collection;
using Overcity.Game.Progression;

namespace Overcity.Game.Economy.Shop;

/// <summary>Hears every purchase while enabled; the base only logs it.</summary>
public class ShopListener : Behaviour
{
    protected override void OnEnable() => Shop.onBuySuccess += OnBuySuccess;

    protected override void OnDisable() => Shop.onBuySuccess -= OnBuySuccess;

    /// <summary>
    /// Removing a handler that is no longer subscribed does nothing, so this may follow OnDisable.
    /// </summary>
    protected override void OnDestroy() => Shop.onBuySuccess -= OnBuySuccess;

    /// <summary>
    /// The printed count already includes this purchase, because AddCount runs before the event.
    /// </summary>
    public virtual void OnBuySuccess(ShopItem item) =>
        Log.Info($"[ShopListener] Was bought {item.buyCount} {item.name}. Current count of {item.name} - {item.CurrentCount} / {item.maxCount}");
}

/// <summary>
/// Hands over what a shop item gives (its <see cref="ShopItem.gives"/>), inside the purchase's batch: the
/// gold, the count and the goods reach the disk together.
/// </summary>
public sealed class ShopRewards : ShopListener
{
    public override void OnBuySuccess(ShopItem item)
    {
        Give(item);
        AchievementsManager.AddProgress(EconomyAchievements.Purchases, 1);
    }

    public static void Give(ShopItem item)
    {
        // A negative amount counts as 0, so a purchase cannot take stock away.
        int n = Math.Max(0, item.amount);
        var gives = item.gives;
        if (gives.StartsWith("card:", StringComparison.Ordinal))
        {
            // Drops the five characters of "card:", so "card:x7" buys card "x7"; the amount is not
            // used.
            Collection.Collection.BuyItemStatic(gives[5..]);
            return;
        }
        switch (gives)
        {
            case "": break;
            case "aids": HeroStock.Add("inventarAids", n); break;
            case "energetics": HeroStock.Add("inventarEnergetics", n); break;
            case "molotov": HeroStock.Add("inventarMolotov", n); break;
            case "armor": HeroStock.Set("inventarArmor", 100); break;
            case "points": HeroStock.Add("expirencePoints", n); break;
            case "energy": Energy.Instance?.ChangeEnergy(n); break;
            case "fragment": Collection.Collection.AddFragmentNextCardStatic(n); break;
            default: Log.Warning($"[Shop] The item \"{LogText.Value(item.id)}\" gives \"{LogText.Value(gives)}\", which nothing hands over."); break;
        }
    }
}
