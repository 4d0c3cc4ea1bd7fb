/*
 * Shows the album as a grid of card buttons and lets the player open finished cards in order.
 * ShowStatic finds or creates the window, and Show switches it to MAIN, which makes Refill pair
 * each button with the card at the same index through Setup. A tap goes to ClickCard, which either
 * opens the card and redraws that button or shows a message saying what is missing. The window
 * keeps no progress of its own: counts and states are read from the cards.
 */
using Overcity.Game.Theme;
using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Features;
using Overcity.Game.Localization;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Economy.Collection;

/// <summary>
/// The album window: every card with its fragments, in album order. Made on first use and kept (closing
/// only hides it); showing it rebuilds the cards.
/// </summary>
public sealed class CollectionUI : EconomyWindow
{
    public enum CollectionUIState { NOVIS = 0, MAIN = 1 }

    public const string ObjectName = "Collection Window";

    public RectTransform? itemsContainer;
    public Text? currentGold;
    public CollectionUIState state;
    public GameObject? mainWindow;

    private static readonly SceneLookup<CollectionUI> lookup = new();

    public static CollectionUI? instance => lookup.Get();

    protected override bool DestroyOnClose => false;

    public static CollectionUI ShowStatic()
    {
        var w = instance ?? Create(World.Current);
        w.Show();
        return w;
    }

    /// <summary>
    /// Called before the window was ever shown, this builds it and closes it at once.
    /// </summary>
    public static void CloseStatic() => (instance ?? Create(World.Current)).Close();

    public void Show()
    {
        ShowWindow();
        ChangeState(CollectionUIState.MAIN);
    }

    public void Close() => CloseWindow();

    /// <summary>
    /// Only the field is reset; the panel's own active flag stays as it was, and the next Show sets
    /// it again through ChangeState.
    /// </summary>
    protected override void Closed() => state = CollectionUIState.NOVIS;

    /// <summary>
    /// Only MAIN refills the cards; NOVIS hides the panel and leaves the buttons as they were last
    /// drawn.
    /// </summary>
    public void ChangeState(CollectionUIState s)
    {
        state = s;
        mainWindow?.SetActive(s == CollectionUIState.MAIN);
        if (s == CollectionUIState.MAIN) Refill();
    }

    /// <summary>
    /// The window is registered with the lookup here, so later calls to ShowStatic find it instead
    /// of building a second one.
    /// </summary>
    public static CollectionUI Create(World world)
    {
        var w = Build<CollectionUI>(world, ObjectName, "Collection", new Vector2(900f, 520f), out var panel);
        lookup.Set(w);
        w.mainWindow = panel.GameObject;
        w.currentGold = GoldChip(panel);
        CloseButton(panel, w.Close);
        var grid = UiBuilder.Element("Cards", panel);
        grid.Stretch(UiTheme.Padding + 4f, 64f, UiTheme.Padding + 4f, 70f);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(128f, 184f);
        layout.CellSpacing = new Vector2(14f, 14f);
        // Six cells of 128 and five gaps of 14 take 838 of the 900 passed to Build; a seventh
        // column would need 980.
        layout.Columns = 6;
        w.itemsContainer = grid;
        var row = UiTemplates.ButtonRow(panel);
        MainMenuScreens.AddRowButton(row, "Shop", () => GameWindows.Open(GameWindows.Shop), UiTheme.Primary, Theme.GameIcons.Coin);
        w.buttons.Clear();
        // The number of buttons is fixed here by the album of the moment. Refill walks the
        // buttons, not the cards, so it hides the surplus when the album is shorter and adds none
        // when it is longer.
        foreach (var card in Collection.Instance.items) w.buttons.Add(CollectionItemButton.Build(grid, w));
        return w;
    }

    private readonly List<CollectionItemButton> buttons = [];
    private Ui.Hud.NumberLabel goldLabel;

    /// <summary>Fills the card buttons in album order (made once with the window, so opening makes no garbage).</summary>
    public override void Refill()
    {
        goldLabel.Show(currentGold, Progression.AchievementsManager.CurrentGold);
        var cards = Collection.Instance.items;
        for (int i = 0; i < buttons.Count; i++)
        {
            bool used = i < cards.Count;
            buttons[i].GameObject.SetActive(used);
            if (used) buttons[i].Setup(cards[i]);
        }
    }

    /// <summary>A card's place in the album decides whether it may be opened: the first always, any other once the one before is open.</summary>
    public bool isAccessOpen(string id)
    {
        var cards = Collection.Instance.items;
        // An id that is not in the album leaves the index at 0 and so gets the first card's
        // answer, true. For the card at index 2, the card at index 1 must be Open; Success is not
        // enough.
        int index = 0;
        for (int i = 0; i < cards.Count; i++)
            if (cards[i].id == id) { index = i; break; }
        return index == 0 || cards[index - 1].CurrentItemState == CollectionItemState.Open;
    }
}

/// <summary>One card of the album window: its picture or back, its lock, its fragments bar and text.</summary>
public sealed class CollectionItemButton : Behaviour
{
    /// <summary>
    /// Null until the first Setup; ClickCard and OpenCard do nothing before that.
    /// </summary>
    public CollectionItem? item;
    public Image? card;
    public Image? cross;
    public Image? slider;
    public Text? sliderText;
    public GameObject? sliderObject;
    public Button? openItem;
    public Text? nameText;
    public CollectionUI? window;

    public static CollectionItemButton Build(RectTransform grid, CollectionUI window)
    {
        var root = UiBuilder.Panel(grid, "Card", UiTheme.PanelInset);
        root.GetComponent<Image>()!.OutlineColor = UiTheme.Border;
        var button = root.GameObject.AddComponent<Button>();
        var picture = UiBuilder.Icon(root, CardPictures.Back, 110, "Picture");
        picture.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(112f, 124f));
        // The picture, lock and texts ignore raycasts so that a tap on them reaches the button on
        // the root.
        picture.RaycastTarget = false;
        var cross = UiBuilder.Icon(root, Theme.GameIcons.Lock, 34, "Lock");
        cross.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(34f, 34f));
        cross.RaycastTarget = false;
        var name = UiBuilder.Label(root, "", UiTheme.FontSmall, UiTheme.TextPrimary, HorizontalAlign.Center, "Name");
        name.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(124f, 22f));
        name.Wrap = false;
        name.RaycastTarget = false;
        var bar = UiBuilder.ProgressBar(root, Theme.GameTheme.Cyan, 0f, "Fragments");
        // The returned image is the fill; its parent is the whole bar, which is what gets placed
        // and later hidden as sliderObject.
        var barRt = bar.RectTransform.ParentRect!;
        barRt.Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(112f, 18f));
        var text = UiBuilder.Label(barRt, "", UiTheme.FontSmall * 0.85f, UiTheme.TextPrimary, HorizontalAlign.Center, "Text");
        text.RectTransform.Stretch();
        text.Wrap = false;
        text.RaycastTarget = false;
        var b = root.GameObject.AddComponent(new CollectionItemButton
        {
            card = picture, cross = cross, slider = bar, sliderText = text, sliderObject = barRt.GameObject,
            openItem = button, nameText = name, window = window,
        });
        button.OnClick.Add(b.ClickCard);
        return b;
    }

    /// <summary>
    /// Recalculates the state before reading it, because the stored one can lag behind the file: a
    /// card stored as Progress with 3 found becomes Success if the file now asks for 3. An Open
    /// card stays Open whatever its count.
    /// </summary>
    public void Setup(CollectionItem item)
    {
        this.item = item;
        item.CalculateState();
        var state = item.CurrentItemState;
        var back = Collection.Instance.CloseSpite;
        // A complete card keeps its back and an empty name until the player opens it; only the
        // lock, the gold colours and the bar's text tell it apart.
        if (card is not null) card.Icon = state == CollectionItemState.Open ? item.openSprite : back;
        if (slider is not null) slider.FillAmount = item.Share;
        if (nameText is not null) nameText.Value = state == CollectionItemState.Open ? XLocalization.Get(item.name) : "";
        cross?.GameObject.SetActive(state is CollectionItemState.Close or CollectionItemState.Progress);
        sliderObject?.SetActive(state != CollectionItemState.Open);
        // With 2 of 5 found the text is "2/5" and the bar stands at 0.4. An Open card's text is
        // left alone since its bar is hidden.
        if (sliderText is not null && state != CollectionItemState.Open)
            sliderText.Value = state == CollectionItemState.Success
                ? XLocalization.Get("open")
                : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", item.CurrentCount, item.countFragments);
        if (slider is not null) slider.Color = state == CollectionItemState.Success ? Theme.GameTheme.Gold : Theme.GameTheme.Cyan;
        var frame = GetComponent<Image>();
        if (frame is not null) frame.OutlineColor = state == CollectionItemState.Success ? Theme.GameTheme.Gold : UiTheme.Border;
    }

    /// <summary>What the last tap said (tests, and the log of a scripted run).</summary>
    public string? LastMessage { get; private set; }

    /// <summary>
    /// Reads the state afresh, so progress made since the last Setup counts. An Open card matches
    /// no case and the tap does nothing.
    /// </summary>
    public void ClickCard()
    {
        if (item is null) return;
        switch (item.CurrentItemState)
        {
            case CollectionItemState.Success:
                // A button without a window skips the check of the album's order.
                if (window is null || window.isAccessOpen(item.id)) OpenCard();
                else Say(XLocalization.Get("open_all_previous_card"));
                break;
            case CollectionItemState.Progress:
                // With 2 of 5 found the message ends in 3.
                Say(XLocalization.Get("left_to_find") + " " + (item.countFragments - item.CurrentCount).ToString(CultureInfo.InvariantCulture));
                break;
            case CollectionItemState.Close:
                Say(XLocalization.Get("search_all_fragments"));
                break;
        }
    }

    private void Say(string text)
    {
        LastMessage = text;
        AlertWindow.Show(text);
    }

    /// <summary>
    /// Checks neither the state nor the album's order; ClickCard does both before calling it. Open
    /// must come before Setup, which draws the picture and name from the stored state. The other
    /// buttons need no redraw, because access is worked out at the tap.
    /// </summary>
    public void OpenCard()
    {
        if (item is null) return;
        item.Open();
        EconomySounds.Success();
        Setup(item);
    }

    public void ShowShop() => GameWindows.Open(GameWindows.Shop);
}
