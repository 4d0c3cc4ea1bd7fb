/*
 * Builds and runs the in-level store window. Open finds the scene's panel or has Create build it
 * once, with one tile per good in Shop.Instance.store, and then shows it; closing keeps the
 * object, so later openings reuse the same tiles. Each tile pairs a ShopBuyKnife with a
 * CurKnifeCount that polls the hero's counter by itself. The panel keeps only the gold figure
 * current, by polling in Update and at once when ShopBuyKnife.Bought is raised.
 */
using Overcity.Game.Theme;
using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Hero;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Economy.Shop;

/// <summary>
/// The store panel of the city ("the magaz"): a tile per good of the shop's settings, each a
/// <see cref="ShopBuyKnife"/>, with the hero's gold and what he holds of each. It pauses the game while open.
/// </summary>
public sealed class StorePanel : EconomyWindow
{
    public const string ObjectName = "Store Panel";
    public Text? gold;
    /// <summary>
    /// Filled once in Create, in the order of the shop's list, and walked by Refill; a good added
    /// to the shop later gets no tile on a panel already built.
    /// </summary>
    public readonly List<ShopBuyKnife> buttons = [];
    /// <summary>
    /// Never assigned because it is a value type; keep it non-readonly, or Show would work on a
    /// copy and lose what it remembers of the last number.
    /// </summary>
    private Ui.Hud.NumberLabel goldLabel;

    private static readonly SceneLookup<StorePanel> lookup = new();

    /// <summary>The scene's store panel, or null.</summary>
    public static StorePanel? Instance => lookup.Get();

    protected override bool DestroyOnClose => false;

    /// <summary>Opens the scene's store panel, making it on first use; nothing outside a level with a hero.</summary>
    public static StorePanel? Open()
    {
        // Must come before World.Current is read below. Callers have to accept null, as MagazBtn
        // does.
        if (!World.HasCurrent) return null;
        if (CharParameters.inst is null) return null;
        var panel = Instance ?? Create(World.Current);
        panel.ShowWindow();
        return panel;
    }

    public static StorePanel Create(World world)
    {
        var w = Build<StorePanel>(world, ObjectName, "Weapon store", new Vector2(800f, 500f), out var panel);
        // Registers the new panel for Instance, so that the next Open finds it instead of building
        // a second one.
        lookup.Set(w);
        w.gold = GoldChip(panel);
        // The button closes through the callback; the added CloseMagazeBtn holds the window's
        // object, so its ClickBtn ends in the same CloseWindow.
        CloseButton(panel, w.CloseWindow).GameObject.AddComponent<CloseMagazeBtn>().magaz = w.GameObject;
        var grid = UiBuilder.Element("Goods", panel);
        grid.Stretch(UiTheme.Padding, UiTheme.Padding, UiTheme.Padding, 76f);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        // Four columns take 4 × 182 + 3 × 10 = 758 of the window's 800 units, and three rows take
        // 3 × 128 + 2 × 10 = 404 of its 500, so larger cells or a fourth row need a larger window.
        layout.CellSize = new Vector2(182f, 128f);
        layout.CellSpacing = new Vector2(10f, 10f);
        layout.Columns = 4;
        foreach (var good in Shop.Instance.store) w.buttons.Add(Tile(grid, good));
        return w;
    }

    /// <summary>
    /// Pictures and labels laid over the tile have RaycastTarget off, so a press on them reaches
    /// the tile's button; a new child needs the same.
    /// </summary>
    private static ShopBuyKnife Tile(RectTransform grid, StoreGood good)
    {
        var tile = UiBuilder.Button(grid, "", null, UiTheme.Secondary, VectorIcon.None, "Buy " + good.tovarName);
        // The button's own caption is empty and hidden, since the tile lays out its own name,
        // price and count.
        tile.Transform.Find("Text")?.GameObject.SetActive(false);
        var icon = UiBuilder.Icon(tile, IconOf(good.tovarName), 46, "Picture");
        icon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(64f, 46f));
        icon.RaycastTarget = false;
        var name = MenuKit.Label(tile, "item_" + good.tovarName, UiTheme.FontSmall, UiTheme.TextPrimary, HorizontalAlign.Center, "Name");
        name.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(172f, 24f));
        name.Wrap = false;
        name.RaycastTarget = false;
        var coin = UiBuilder.Icon(tile, GameIcons.Coin, 18, "Coin");
        coin.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-26f, 12f), new Vector2(18f, 18f));
        coin.RaycastTarget = false;
        var price = UiBuilder.Label(tile, good.price.ToString(CultureInfo.InvariantCulture), UiTheme.FontBody, GameTheme.Gold, HorizontalAlign.Left, "Price");
        price.RectTransform.AnchorMin = price.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        // With the anchor at bottom centre and the pivot at the left edge, the box runs from 12
        // left of centre to 68 right of it, so longer prices grow away from the coin.
        price.RectTransform.Pivot = new Vector2(0f, 0f);
        price.RectTransform.SizeDelta = new Vector2(80f, 26f);
        price.RectTransform.AnchoredPosition = new Vector2(-12f, 8f);
        price.Wrap = false;
        price.RaycastTarget = false;
        var have = UiBuilder.Label(tile, "", UiTheme.FontSmall, UiTheme.TextSecondary, HorizontalAlign.Right, "Count");
        have.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-8f, -6f), new Vector2(60f, 22f));
        have.RaycastTarget = false;
        // For a weapon CounterOf gives "", which CurKnifeCount matches to no counter, so the label
        // keeps its empty text. "ammo_gun_10" gives "gun" and shows the pistol's rounds.
        have.GameObject.AddComponent(new CurKnifeCount { txt = have, type = CounterOf(good.tovarName) });
        var owned = UiBuilder.Panel(tile, "Owned", GameTheme.Green.WithAlpha(0.9f));
        owned.Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(120f, 26f));
        owned.GetComponent<Image>()!.RaycastTarget = false;
        var ownedText = MenuKit.Label(owned, "Owned", UiTheme.FontSmall, GameTheme.PanelInset, HorizontalAlign.Center, "Text");
        ownedText.RectTransform.Stretch();
        ownedText.RaycastTarget = false;
        // Starts hidden; the ShopBuyKnife below receives it as ownedMark, along with the coin as
        // priceMark.
        owned.GameObject.SetActive(false);
        return tile.GameObject.AddComponent(new ShopBuyKnife
        {
            price = good.price, tovarName = good.tovarName, priceText = price, ownedMark = owned.GameObject, priceMark = coin.GameObject, picture = icon,
            image = tile.GetComponent<Image>(),
        });
    }

    /// <summary>The counter a tile shows beside its good ("gun" shows the pistol's rounds).</summary>
    public static string CounterOf(string tovarName) => tovarName switch
    {
        "ammo_gun_10" => "gun",
        "ammo_shotgun_10" => "shotgun",
        "ammo_ak47_10" => "ak47",
        "ammo_rpg_rocket" => "rpg",
        "knife" or "gun" or "shotgun" or "ak47" or "rpg" => "",
        _ => tovarName,
    };

    /// <summary>
    /// Names without a case of their own, such as "ammo_gun_10", get the ammunition picture, so an
    /// unknown good still has an icon.
    /// </summary>
    public static VectorIcon IconOf(string tovarName) => tovarName switch
    {
        "knife" => GameIcons.Knife,
        "gun" => GameIcons.Pistol,
        "shotgun" => GameIcons.Shotgun,
        "ak47" => GameIcons.Automatic,
        "rpg" => GameIcons.RocketLauncher,
        "ammo_armor" => GameIcons.Armour,
        "ammo_rpg_rocket" => GameIcons.RocketLauncher,
        "aid" => GameIcons.AidKit,
        "energetic" => GameIcons.EnergyDrink,
        "molotov" => GameIcons.FireBottle,
        _ => GameIcons.Ammunition,
    };

    public override void Refill()
    {
        RefreshGold();
        foreach (var b in buttons) b.InitAll();
    }

    /// <summary>
    /// Bought is a static event: without the matching removal in OnDisable it would keep calling a
    /// closed panel and keep it in memory.
    /// </summary>
    protected override void OnEnable()
    {
        ShopBuyKnife.Bought += OnBought;
    }

    protected override void OnDisable() => ShopBuyKnife.Bought -= OnBought;

    private void OnBought(ShopBuyKnife b)
    {
        EconomySounds.Success();
        RefreshGold();
    }

    /// <summary>
    /// Polling also catches gold that changes by other ways than a purchase here.
    /// </summary>
    protected override void Update()
    {
        base.Update();
        RefreshGold();
    }

    private void RefreshGold()
    {
        // The gold label is assigned only after Build has returned, so a refresh before that has
        // nothing to write to.
        if (gold is not null) goldLabel.Show(gold, AchievementsManager.CurrentGold);
    }
}
