/*
 * Shows the shop's catalogue as a grid of tiles and passes a tap on a tile to the purchase code.
 * Show reuses the living window or builds one, and UpdateShopUI then assigns each listed item to a
 * tile. A tap runs from the tile's BuyItem through the window's BuyItem to Shop.BuyItem, which
 * calls back on success or refusal. Success refreshes all the listed tiles, since one payment can
 * change what the others show as affordable.
 */
using Overcity.Game.Theme;
using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Economy.Shop;

/// <summary>
/// The shop window: a tile per listed item of the catalogue with its picture, name and price, and the
/// player's gold. Opened from the main menu, the profile, the collection and the pause panel; closing it
/// destroys it.
/// </summary>
public sealed class ShopUI : EconomyWindow
{
    public const string ObjectName = "Shop Window";

    public RectTransform? itemsContainer;
    public Text? currentGold;
    /// <summary>
    /// Tiles in display order. The list only grows: the first ones are in use and the rest are kept
    /// hidden for a longer listing.
    /// </summary>
    private readonly List<ShopItemButton> buttons = [];
    private Ui.Hud.NumberLabel goldLabel;

    private static readonly SceneLookup<ShopUI> lookup = new();

    public static ShopUI? instance => lookup.Get();

    /// <summary>Opens the shop window (nothing when the game has no shop).</summary>
    public static ShopUI? Show()
    {
        // The world check comes first because Create needs World.Current.
        if (!Shop.Instance.useShop || !World.HasCurrent) return null;
        var w = instance;
        // The remembered window may already have been destroyed, so being non-null is not enough
        // to reuse it.
        if (w is null || !w.IsAlive())
        {
            w = Create(World.Current);
            lookup.Set(w);
        }
        w.ShowWindow();
        return w;
    }

    public void Close() => CloseWindow();

    /// <summary>
    /// Forgets the closed window, so that the next Show does not pick it up again.
    /// </summary>
    protected override void Closed() => lookup.Set(null);

    /// <summary>
    /// Builds the window without recording it in the lookup; Show does that.
    /// </summary>
    public static ShopUI Create(World world)
    {
        var w = Build<ShopUI>(world, ObjectName, "Shop", new Vector2(840f, 470f), out var panel);
        w.currentGold = GoldChip(panel);
        CloseButton(panel, w.Close);
        var grid = UiBuilder.Element("Items", panel);
        grid.Stretch(UiTheme.Padding + 6f, UiTheme.Padding, UiTheme.Padding + 6f, 76f);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        // Five cells of 150 with four gaps of 10 take 790 of the window's 840 units. Changing the
        // cell width, spacing or column count has to leave room for the side margins too.
        layout.CellSize = new Vector2(150f, 176f);
        layout.CellSpacing = new Vector2(10f, 12f);
        layout.Columns = 5;
        w.itemsContainer = grid;
        return w;
    }

    /// <summary>
    /// An item is listed only if the settings switch on its way of paying. NONE has no switch, so
    /// such an item gets no tile.
    /// </summary>
    public static bool CheckUseItem(ShopItem item) => item.paymentType switch
    {
        ShopItemPaymentType.GOLD => Shop.Instance.useGold,
        ShopItemPaymentType.VIDEOADS => Shop.Instance.useAds,
        ShopItemPaymentType.SHARING => Shop.Instance.useSharing,
        _ => false,
    };

    public override void Refill() => UpdateShopUI();

    /// <summary>The gold and one tile per listed item, in catalogue order; tiles are made once and reused.</summary>
    public void UpdateShopUI()
    {
        goldLabel.Show(currentGold, AchievementsManager.CurrentGold);
        if (itemsContainer is null) return;
        int used = 0;
        foreach (var item in Shop.Instance.items)
        {
            if (!CheckUseItem(item)) continue;
            // Builds a tile only when the existing ones run out. With three tiles and five listed
            // items, three are reused and two are built; if two items are listed later, the last
            // three tiles are hidden.
            if (used == buttons.Count) buttons.Add(ShopItemButton.Build(itemsContainer, this));
            var b = buttons[used++];
            b.GameObject.SetActive(true);
            b.Setup(item);
        }
        for (int i = used; i < buttons.Count; i++) buttons[i].GameObject.SetActive(false);
    }

    public IReadOnlyList<ShopItemButton> Buttons => buttons;

    /// <summary>
    /// The refusal sound plays when the item is at its limit or the gold does not suffice. A
    /// SHARING item triggers neither callback.
    /// </summary>
    public void BuyItem(ShopItem item) => Shop.Instance.BuyItem(item, OnBought, EconomySounds.Refused);

    /// <summary>
    /// Called after the purchase's batch has closed, so the refresh reads the gold and count as
    /// they stand after payment and rewards.
    /// </summary>
    private void OnBought(ShopItem item)
    {
        EconomySounds.Success();
        UpdateShopUI();
        UINotification.ShowNotification(item.icon, XLocalization.Get("The item was bought") + "\n" + XLocalization.Get(item.name), 0f, true, null,
            new UINotificationParameters(new Vector2(400, 100), UINotificationParameters.NotificationAchor.TOP, UINotificationParameters.AnimationType.FROMTOP));
    }
}

/// <summary>One tile of the shop window.</summary>
public sealed class ShopItemButton : Behaviour
{
    public Image? icon;
    public Text? itemName;
    public Text? costText;
    public Image? payTypeImage;
    public Button? buyButton;
    public Text? buyText;
    public Text? countText;
    public ShopItem? item;
    public ShopUI? window;

    public static ShopItemButton Build(RectTransform grid, ShopUI window)
    {
        var tile = UiBuilder.Panel(grid, "Item", UiTheme.PanelRaised);
        tile.GetComponent<Image>()!.OutlineColor = UiTheme.Border;
        var icon = UiBuilder.Icon(tile, VectorIcon.None, 56, "Picture");
        icon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(64f, 56f));
        var name = UiBuilder.Label(tile, "", UiTheme.FontSmall, UiTheme.TextPrimary, HorizontalAlign.Center, "Name");
        name.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -66f), new Vector2(142f, 34f));
        var count = UiBuilder.Label(tile, "", UiTheme.FontSmall, UiTheme.TextSecondary, HorizontalAlign.Right, "Count");
        count.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-8f, -6f), new Vector2(70f, 22f));
        count.Wrap = false;
        var pay = UiBuilder.Icon(tile, Theme.GameIcons.Coin, 20, "PayType");
        pay.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-26f, 56f), new Vector2(20f, 20f));
        var cost = UiBuilder.Label(tile, "", UiTheme.FontBody, GameTheme.Gold, HorizontalAlign.Left, "Cost");
        cost.RectTransform.AnchorMin = cost.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        // With the pivot on its left edge, the label starts 12 units left of the tile's centre and
        // extends 80 to the right, whatever the length of the price.
        cost.RectTransform.Pivot = new Vector2(0f, 0f);
        cost.RectTransform.SizeDelta = new Vector2(80f, 28f);
        cost.RectTransform.AnchoredPosition = new Vector2(-12f, 52f);
        cost.Wrap = false;
        // The empty action holds the place until the tile's component exists; its BuyItem is
        // attached below.
        var buy = MenuKit.Button(tile, "Buy", () => { }, UiTheme.Primary, VectorIcon.None, "Buy");
        buy.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(126f, UiTheme.ButtonHeight));
        var b = tile.GameObject.AddComponent(new ShopItemButton
        {
            icon = icon, itemName = name, costText = cost, payTypeImage = pay, buyButton = buy, countText = count, window = window,
            buyText = buy.Transform.Find("Text")?.GameObject.GetComponent<Text>(),
        });
        buy.OnClick.Add(b.BuyItem);
        return b;
    }

    /// <summary>
    /// Runs on every refresh, and a reused tile may receive a different item, so whatever depends
    /// on the item must be set again here.
    /// </summary>
    public void Setup(ShopItem item)
    {
        this.item = item;
        if (icon is not null)
        {
            icon.Shape = ImageShape.Icon;
            icon.Icon = item.icon;
        }
        if (itemName is not null) itemName.Value = XLocalization.Get(item.name);
        // Uses the same limit test as Shop.BuyItem. With a maxCount of 3 the button disappears at
        // the third copy; a maxCount of 0 means no limit.
        buyButton?.GameObject.SetActive(!(item.maxCount > 0 && item.CurrentCount >= item.maxCount));
        // A limited item shows for example "2/5", an unlimited one "×4", and an unlimited one not
        // yet owned shows nothing.
        if (countText is not null)
            countText.Value = item.maxCount > 0
                ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", item.CurrentCount, item.maxCount)
                : item.CurrentCount > 0 ? "×" + item.CurrentCount.ToString(CultureInfo.InvariantCulture) : "";
        // NONE needs no case, because UpdateShopUI skips those items before setting up a tile.
        switch (item.paymentType)
        {
            case ShopItemPaymentType.GOLD:
                if (payTypeImage is not null) payTypeImage.Icon = Theme.GameIcons.Coin;
                // Its shortest form in the player's own number format: 99.5, 100.
                if (costText is not null)
                {
                    costText.Value = item.cost.ToString(CultureInfo.CurrentCulture);
                    // Compared as a float, like the purchase itself: a cost of 99.5 is red at 99
                    // gold and gold-coloured at 100. Only the colour changes; the button can still
                    // be pressed and the purchase is then refused.
                    costText.Color = item.cost <= AchievementsManager.CurrentGold ? GameTheme.Gold : GameTheme.Red;
                }
                break;
            case ShopItemPaymentType.VIDEOADS:
                if (payTypeImage is not null) payTypeImage.Icon = Theme.GameIcons.Star;
                if (costText is not null) { costText.Value = XLocalization.Get("Watch ADS"); costText.Color = GameTheme.Green; }
                break;
            case ShopItemPaymentType.SHARING:
                if (payTypeImage is not null) payTypeImage.Icon = Theme.GameIcons.Quest;
                if (costText is not null) { costText.Value = XLocalization.Get("Share"); costText.Color = GameTheme.Cyan; }
                break;
        }
    }

    public void BuyItem()
    {
        // A tile has no item until its first Setup.
        if (item is null) return;
        (window ?? ShopUI.instance)?.BuyItem(item);
    }
}
