using Overcity.Engine.Storage;
using Overcity.Engine.UI;

namespace Overcity.Game.Economy.Shop;

public enum ShopItemPaymentType { NONE = 0, GOLD = 1, VIDEOADS = 2, SHARING = 3 }

/// <summary>
/// One entry of the shop's catalogue: its look, its price and how it is paid, how many a purchase adds and
/// the most a player may own, and what it gives (<see cref="gives"/>, carried out by <see cref="ShopRewards"/>).
/// The count owned is stored under its id.
/// </summary>
public sealed class ShopItem
{
    public const string CountKeyPrefix = "ShopItemCount_";

    public string id = "";
    public string name = "";
    public string description = "";
    public float cost;
    public ShopItemPaymentType paymentType;
    /// <summary>The picture: one of the game's vector icons by name.</summary>
    public VectorIcon icon;
    public int maxCount;
    public int buyCount;
    /// <summary>What a purchase gives besides its count ("aids", "points", "energy", "card:ID", "fragment"…); empty for nothing.</summary>
    public string gives = "";
    /// <summary>How much of <see cref="gives"/> one purchase gives.</summary>
    public int amount = 1;

    public int CurrentCount
    {
        get => PrefStore.GetInt(CountKeyPrefix + id);
        private set => PrefStore.SetInt(CountKeyPrefix + id, value);
    }

    public bool HasMaxCount => maxCount > 0 && CurrentCount >= maxCount;

    public void AddCount()
    {
        long next = (long)CurrentCount + buyCount;
        CurrentCount = (int)(maxCount > 0 ? Math.Clamp(next, 0, maxCount) : Math.Clamp(next, int.MinValue, int.MaxValue));
    }

    public void RemoveCount(int count)
    {
        long next = (long)CurrentCount - count;
        CurrentCount = (int)(maxCount > 0 ? Math.Clamp(next, 0, maxCount) : Math.Clamp(next, int.MinValue, int.MaxValue));
    }
}
