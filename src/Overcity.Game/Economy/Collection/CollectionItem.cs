using Overcity.Engine.Storage;
using Overcity.Engine.UI;

namespace Overcity.Game.Economy.Collection;

public enum CollectionItemState { Close = 0, Progress = 1, Success = 2, Open = 3 }

/// <summary>
/// One card of the album: how many fragments complete it, whether it can be bought whole, and its picture.
/// The fragments found and the card's state are stored under its id.
/// </summary>
public sealed class CollectionItem
{
    public const string CountKeyPrefix = "CollectionItemCount_";
    public const string StateKeyPrefix = "CollectionItemState_";

    public string id = "";
    public string name = "";
    public string description = "";
    public bool onlyBuy;
    /// <summary>Kept from the album's file; nothing reads it.</summary>
    public int currentProgress;
    public int countFragments;
    /// <summary>The card's picture: a drawn card by name.</summary>
    public VectorIcon openSprite;
    /// <summary>Kept from the album's file; nothing reads it.</summary>
    public int DependedID;

    /// <summary>Fragments found; never below 0, whatever the store holds.</summary>
    public int CurrentCount
    {
        get => Math.Max(0, PrefStore.GetInt(CountKeyPrefix + id));
        private set => PrefStore.SetInt(CountKeyPrefix + id, Math.Max(0, value));
    }

    public CollectionItemState CurrentItemState
    {
        get
        {
            int s = PrefStore.GetInt(StateKeyPrefix + id);
            return s is >= 0 and <= 3 ? (CollectionItemState)s : CollectionItemState.Close;
        }
        private set => PrefStore.SetInt(StateKeyPrefix + id, (int)value);
    }

    public bool HasMaxCount => countFragments > 0 && CurrentCount >= countFragments;

    /// <summary>A card that needs no fragments counts as complete.</summary>
    public bool IsComplete => CurrentCount >= countFragments;

    /// <summary>The share found, 1 for a card of no fragments.</summary>
    public float Share => countFragments <= 0 ? 1f : Math.Clamp((float)CurrentCount / countFragments, 0f, 1f);

    /// <summary>Adds fragments (a positive number is held to the card's size; a negative one never takes it below 0).</summary>
    public void AddProgress(int countFragments)
    {
        long next = (long)CurrentCount + countFragments;
        CurrentCount = (int)(countFragments > 0 ? Math.Clamp(next, 0, Math.Max(0, this.countFragments)) : Math.Clamp(next, 0, int.MaxValue));
        CalculateState();
    }

    public void BuyItem()
    {
        CurrentCount = Math.Max(0, countFragments);
        CalculateState();
    }

    public void CalculateState()
    {
        var state = CurrentItemState;
        if (state == CollectionItemState.Open) return;
        var next = CurrentCount < countFragments
            ? CurrentCount != 0 ? CollectionItemState.Progress : CollectionItemState.Close
            : CollectionItemState.Success;
        if (next != state) CurrentItemState = next;
    }

    /// <summary>Opens a complete card for good.</summary>
    public void Open() => CurrentItemState = CollectionItemState.Open;
}
