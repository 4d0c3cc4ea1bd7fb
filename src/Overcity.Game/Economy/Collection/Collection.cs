/*
 * Holds the card album, loaded from its designer file at the first read of Instance, and hands
 * fragments to its cards. AddFragment picks a card by id and AddFragmentNextCard takes the first
 * unfinished one; both go through Add, which stores the progress and then raises OnAddFragment.
 * Counts and states live in the preference store under each card's id, so loading the album again
 * does not lose them. FragmentAwards turns finished quests, finished jobs and won levels into
 * calls on the shared album.
 */
using System.Text.Json;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Data;

namespace Overcity.Game.Economy.Collection;

/// <summary>
/// The album: its cards in order and the picture of a card not yet opened, read from "settings/Collection";
/// without the file the album is empty. Fragments arrive through <see cref="AddFragment"/>,
/// <see cref="AddFragmentNextCard"/> and the rule of <see cref="FragmentAwards"/>.
/// </summary>
public sealed class Collection
{
    public const string ResourceName = "settings/Collection";
    private const string Prefix = "[Collection]";

    public VectorIcon CloseSpite = CardPictures.Back;
    public List<CollectionItem> items = [];

    /// <summary>
    /// Raised after the store batch has ended. A purchase through BuyItem does not raise it, and
    /// the reset callback below drops its subscribers, who must then subscribe again.
    /// </summary>
    public static event Action<CollectionItem>? OnAddFragment;

    private static Collection? instance;

    /// <summary>
    /// A static constructor runs before the first use of Instance or Use, so the callback is
    /// registered before there is an album to drop.
    /// </summary>
    static Collection() => RunReset.Register<Collection>(() => { instance = null; OnAddFragment = null; });

    public static Collection Instance => instance ??= Load();

    /// <summary>
    /// After null, the next read of Instance loads the file again.
    /// </summary>
    public static void Use(Collection? album) => instance = album;

    public void AddFragmentNextCard(int countFragment)
    {
        var card = GetNextItemNoSuccess();
        if (card is null) return;
        Add(card, countFragment);
    }

    public void AddFragment(string id, int countFragment)
    {
        var card = GetItemByID(id);
        if (card is null) return;
        Add(card, countFragment);
    }

    /// <summary>
    /// AddProgress can write both the count and the state, hence the batch. It holds the count to
    /// the card's size, and the surplus is not passed to the next card: 2 fragments for a card at 4
    /// of 5 leave it at 5.
    /// </summary>
    private static void Add(CollectionItem card, int n)
    {
        using (PrefStore.Batch()) card.AddProgress(n);
        OnAddFragment?.Invoke(card);
    }

    public CollectionItem? GetItemByID(string id)
    {
        foreach (var c in items)
            if (c.id == id) return c;
        Log.Warning($"[Collection] Collection item with the given id : [{LogText.Value(id)}] not found");
        return null;
    }

    /// <summary>
    /// Goes by the stored states in album order: with Open, Success, Progress, Close it returns the
    /// third card. Null means that no card is left to fill, and AddFragmentNextCard then drops the
    /// fragments without raising the event.
    /// </summary>
    public CollectionItem? GetNextItemNoSuccess()
    {
        foreach (var c in items)
            if (c.CurrentItemState is not (CollectionItemState.Success or CollectionItemState.Open)) return c;
        return null;
    }

    public CollectionItem? GetNextOnlyBuyItemNoSuccess()
    {
        foreach (var c in items)
            if (c.onlyBuy && c.CurrentItemState is not (CollectionItemState.Success or CollectionItemState.Open)) return c;
        return null;
    }

    /// <summary>
    /// Does nothing for a card not marked onlyBuy. Payment is not handled here: the card only fills
    /// its count and updates its state.
    /// </summary>
    public void BuyItem(string id)
    {
        var card = GetItemByID(id);
        if (card is null || !card.onlyBuy) return;
        card.BuyItem();
    }

    public int IndexOf(CollectionItem card) => items.IndexOf(card);

    public static void AddFragmentNextCardStatic(int n) => Instance.AddFragmentNextCard(n);
    public static void AddFragmentStatic(string id, int n) => Instance.AddFragment(id, n);
    public static CollectionItem? GetItemByIDStatic(string id) => Instance.GetItemByID(id);
    public static CollectionItem? GetNextItemNoSuccessStatic() => Instance.GetNextItemNoSuccess();
    public static CollectionItem? GetNextOnlyBuyItemNoSuccessStatic() => Instance.GetNextOnlyBuyItemNoSuccess();
    public static void BuyItemStatic(string id) => Instance.BuyItem(id);

    // --- the designer file ---------------------------------------------------------------------

    public static Collection Load()
    {
        _ = CardPictures.All; // the pictures the file names register with the first use of the album
        var album = new Collection();
        using var document = EconomyFile.Open(ResourceName, Prefix);
        if (document is null) return album;
        var problems = new EconomyFile.Problems(ResourceName, Prefix);
        foreach (var field in document.RootElement.EnumerateObject())
        {
            var v = field.Value;
            switch (field.Name)
            {
                // A known name whose value fails the guard falls through to default, so it is
                // reported just like an unknown name and the album keeps the picture it had.
                case nameof(CloseSpite) when JsonFields.TryText(v, out var pic) && VectorIcons.Find(pic) is var icon && icon != VectorIcon.None:
                    album.CloseSpite = icon;
                    break;
                case nameof(items) when v.ValueKind == JsonValueKind.Array:
                    foreach (var e in v.EnumerateArray())
                        if (ReadCard(e, problems) is { } card) album.items.Add(card);
                    break;
                default: problems.Field($"the setting \"{field.Name}\""); break;
            }
        }
        return album;
    }

    private static CollectionItem? ReadCard(JsonElement e, EconomyFile.Problems problems)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Field("a card");
            return null;
        }
        var card = new CollectionItem();
        foreach (var f in e.EnumerateObject())
        {
            var v = f.Value;
            // The result only decides whether a problem is reported; a bad field does not reject
            // the card, but an empty id after the loop does.
            bool ok = f.Name switch
            {
                nameof(CollectionItem.id) => JsonFields.TryText(v, out card.id) && card.id.Length > 0,
                nameof(CollectionItem.name) => JsonFields.TryText(v, out card.name),
                nameof(CollectionItem.description) => JsonFields.TryText(v, out card.description),
                nameof(CollectionItem.onlyBuy) => JsonFields.TryFlag(v, false, out card.onlyBuy),
                nameof(CollectionItem.currentProgress) => EconomyFile.TryInt(v, out card.currentProgress),
                nameof(CollectionItem.countFragments) => EconomyFile.TryInt(v, out card.countFragments) && card.countFragments >= 0,
                nameof(CollectionItem.DependedID) => EconomyFile.TryInt(v, out card.DependedID),
                nameof(CollectionItem.openSprite) => JsonFields.TryText(v, out var pic) && (card.openSprite = VectorIcons.Find(pic)) != VectorIcon.None,
                _ => false,
            };
            if (!ok) problems.Field($"the field \"{f.Name}\" of a card");
        }
        if (card.id.Length > 0) return card;
        problems.Field("a card without an id");
        return null;
    }
}

/// <summary>
/// Where fragments come from: every completed quest brings two to the next card still missing some, every
/// completed job one, and a won level one per star. The quest system and the job generator call these.
/// </summary>
public static class FragmentAwards
{
    public const int PerQuest = 2;
    public const int PerJob = 1;

    public static void QuestCompleted() => Collection.AddFragmentNextCardStatic(PerQuest);

    public static void JobCompleted() => Collection.AddFragmentNextCardStatic(PerJob);

    /// <summary>
    /// The stars go to one card together: 3 stars turn 1 of 5 into 4 of 5. Without the check, zero
    /// would still raise OnAddFragment and a negative number would take fragments away.
    /// </summary>
    public static void LevelWon(int stars)
    {
        if (stars > 0) Collection.AddFragmentNextCardStatic(stars);
    }
}
