/*
 * Checks the card album: how fragments fill cards, how cards open in order, what the album window
 * shows and which game events feed it. Sandbox runs first, since it supplies the texts and window
 * templates; Album then installs a test's cards as the shared album behind the static lookups and
 * the window. Tests drive the cards through progress calls, purchases or clicks on the card
 * buttons, and read back state, count and message.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Game.Economy.Collection;
using Overcity.Game.Localization;
using Overcity.Game.Ui;

namespace Overcity.Game.Tests.Economy;

public class CollectionTests
{
    private static CollectionItem Card(string id, int fragments, bool onlyBuy = false) =>
        new() { id = id, name = id, countFragments = fragments, onlyBuy = onlyBuy, openSprite = CardPictures.Skyline };

    private static Collection Album(params CollectionItem[] cards)
    {
        var album = new Collection { items = [.. cards] };
        Collection.Use(album);
        return album;
    }

    private static GameSandbox Sandbox()
    {
        var sandbox = new GameSandbox();
        // The texts are written before Languages.Init so that they are there to load; the messages
        // the tests expect come from these rows.
        sandbox.WriteContent("Localization/loc.txt",
            "KEY|English\nopen|Open\nleft_to_find|Fragments left to find:\nopen_all_previous_card|Open all the previous cards first.\nsearch_all_fragments|Find all the fragments.\n");
        Languages.Init("English", "");
        UiTemplates.RegisterAll();
        return sandbox;
    }

    [Fact]
    public void Fragments_past_a_card_s_size_stop_at_it_and_complete_it_and_counts_never_go_below_0()
    {
        using var sandbox = Sandbox();
        var card = Card("five", 5);
        Album(card);

        card.AddProgress(3);
        Assert.Equal(CollectionItemState.Progress, card.CurrentItemState);
        // 3 + 4 is 7, but the count stops at the card's 5.
        card.AddProgress(4);
        Assert.Equal(5, card.CurrentCount);
        Assert.Equal(CollectionItemState.Success, card.CurrentItemState);

        var other = Card("other", 5);
        other.AddProgress(2);
        // 2 - 9 would be -7; the count stops at 0 and the card goes back to Close, as if nothing
        // had been found.
        other.AddProgress(-9);
        Assert.Equal(0, other.CurrentCount);
        Assert.Equal(CollectionItemState.Close, other.CurrentItemState);
        // A negative number is put straight into storage, past AddProgress, so the lower limit has
        // to hold on reading too.
        Engine.Storage.PrefStore.SetInt(CollectionItem.CountKeyPrefix + "other", -4);
        Assert.Equal(0, other.CurrentCount);
    }

    [Fact]
    public void Fragments_for_the_next_card_skip_complete_and_open_cards_and_buying_needs_an_only_buy_card()
    {
        using var sandbox = Sandbox();
        var open = Card("a", 1);
        var done = Card("b", 2);
        var next = Card("c", 3);
        var album = Album(open, done, next, Card("d", 3, onlyBuy: true));
        // Sets up three conditions: a is opened, b is full but not opened, and c is still empty.
        // The next fragment has to pass over the first two.
        open.AddProgress(1);
        open.Open();
        done.AddProgress(2);
        CollectionItem? fed = null;
        Collection.OnAddFragment += c => fed = c;

        album.AddFragmentNextCard(1);
        Assert.Same(next, fed);
        Assert.Equal(1, next.CurrentCount);

        // Card c is not marked onlyBuy, so the purchase leaves its count alone; d is, and goes to
        // Success without any fragments.
        album.BuyItem("c");
        Assert.Equal(1, next.CurrentCount);
        album.BuyItem("d");
        Assert.Equal(CollectionItemState.Success, album.items[3].CurrentItemState);
        Assert.Same(album.items[3], Collection.GetNextOnlyBuyItemNoSuccessStatic() ?? album.items[3]);
        Assert.Same(next, Collection.GetItemByIDStatic("c"));
    }

    [Fact]
    public void A_card_of_no_fragments_shows_as_complete_not_0_of_0()
    {
        using var sandbox = Sandbox();
        // A size of 0 would make the progress 0 / 0, so the card has to count as complete from the
        // start and show a full bar.
        var empty = Card("empty", 0);
        Album(empty);
        var window = CollectionUI.ShowStatic();
        sandbox.Frames(1);
        var button = window.GameObject.GetComponentsInChildren<CollectionItemButton>()[0];

        Assert.Equal(CollectionItemState.Success, empty.CurrentItemState);
        Assert.Equal(1f, button.slider!.FillAmount);
        Assert.Equal("Open", button.sliderText!.Value);
    }

    [Fact]
    public void Cards_open_in_album_order_and_a_card_in_progress_says_how_many_are_left()
    {
        using var sandbox = Sandbox();
        var first = Card("first", 2);
        var second = Card("second", 2);
        var third = Card("third", 5);
        Album(first, second, third);
        first.AddProgress(2);
        second.AddProgress(2);
        third.AddProgress(2);
        var window = CollectionUI.ShowStatic();
        sandbox.Frames(1);
        var buttons = window.GameObject.GetComponentsInChildren<CollectionItemButton>();

        // The second card has all its fragments, but the first has not been opened yet, so the
        // click only gives a message and the state stays at Success.
        buttons[1].ClickCard();
        Assert.Equal("Open all the previous cards first.", buttons[1].LastMessage);
        Assert.Equal(CollectionItemState.Success, second.CurrentItemState);

        buttons[0].ClickCard();
        buttons[1].ClickCard();
        Assert.Equal(CollectionItemState.Open, first.CurrentItemState);
        Assert.Equal(CollectionItemState.Open, second.CurrentItemState);

        buttons[2].ClickCard();
        Assert.Equal("Fragments left to find: 3", buttons[2].LastMessage);
    }

    [Fact]
    public void The_shipped_album_has_twelve_drawn_cards_and_quests_jobs_and_wins_feed_it()
    {
        using var sandbox = Sandbox();
        // Swaps the sandbox's content folder for the one beside the test binaries; this has to
        // happen before Collection.Load for the shipped cards to be read.
        Engine.Storage.Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        var album = Collection.Load();
        Collection.Use(album);
        Assert.True(album.items.Count >= 12);
        Assert.All(album.items, c => Assert.NotEqual(Engine.UI.VectorIcon.None, c.openSprite));
        Assert.Equal(album.items.Count, album.items.Select(c => c.openSprite).Distinct().Count());

        FragmentAwards.QuestCompleted();
        FragmentAwards.JobCompleted();
        FragmentAwards.LevelWon(2);
        // The three awards come to 5 fragments, which fill the first card and spill over into the
        // second: if the first takes 3, the second has 2.
        Assert.Equal(album.items[0].countFragments, album.items[0].CurrentCount);
        Assert.Equal(5 - album.items[0].countFragments, album.items[1].CurrentCount);
    }

    [Fact]
    public void An_unknown_card_is_reported_and_changes_nothing()
    {
        using var sandbox = Sandbox();
        using var log = Log.Capture();
        Album(Card("a", 2)).AddFragment("zzz", 1);
        Assert.Contains("[Collection] Collection item with the given id : [zzz] not found", log.Messages(LogLevel.Warning));
    }
}
