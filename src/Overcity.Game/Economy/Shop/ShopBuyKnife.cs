using Overcity.Game.Theme;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Hero;
using Overcity.Game.Progression;
using Overcity.Game.Ui;

namespace Overcity.Game.Economy.Shop;

/// <summary>
/// One button of the store panel in the city: it sells one weapon, pack of rounds or supply straight into
/// the hero's counters. Grey while he cannot pay (and back to normal as soon as he can), disabled for a
/// weapon he owns and for armour while he wears it whole.
/// </summary>
public sealed class ShopBuyKnife : Behaviour
{
    public static readonly string[] TovarNames =
        ["knife", "gun", "shotgun", "ak47", "rpg", "ammo_armor", "ammo_gun_10", "ammo_shotgun_10", "ammo_ak47_10", "ammo_rpg_rocket", "aid", "energetic"];

    public int price = 100;
    /// <summary>Kept from the designer's set-up; nothing reads it.</summary>
    public int pricePremium;
    public string tovarName = "knife";
    /// <summary>The look of a button that can no longer be used, and of one the player cannot afford.</summary>
    public Color buttonDisable = GameTheme.PanelInset;
    public Color buttonGray = Color.Hex("#151C28");
    /// <summary>The look it has otherwise (taken when it is first refreshed).</summary>
    public Color? buttonNormal;

    public Image? image;
    public Text? priceText;
    /// <summary>"Owned" shown over a weapon that is already his.</summary>
    public GameObject? ownedMark;
    /// <summary>The price's coin and the good's picture: hidden and dimmed with the look.</summary>
    public GameObject? priceMark;
    public Image? picture;

    private Button? button;
    private int lastGold = -1;

    /// <summary>Whether the look says "cannot afford".</summary>
    public bool IsGrey { get; private set; }
    /// <summary>Whether the button is out of use (owned, or armour full).</summary>
    public bool IsSpent { get; private set; }

    protected override void Awake()
    {
        button = GetComponent<Button>();
        image ??= GetComponent<Image>();
    }

    protected override void OnEnable()
    {
        // Attached while shown and detached while hidden: one tap is one purchase however often the panel opened.
        button?.OnClick.Add(Click);
        InitAll();
    }

    protected override void OnDisable() => button?.OnClick.Remove(Click);

    protected override void Update()
    {
        // Gold can arrive while the panel is open (a claimed achievement, a bundle): the look follows it.
        if (AchievementsManager.CurrentGold != lastGold) InitAll();
    }

    private static int Money => AchievementsManager.CurrentGold;

    /// <summary>Refreshes the look from the hero's gold and counters.</summary>
    public void InitAll()
    {
        lastGold = Money;
        if (image is not null) buttonNormal ??= image.Color;
        var hero = CharParameters.inst;
        IsSpent = hero is not null && (OwnsWeapon(hero) || (tovarName == "ammo_armor" && hero.inventarArmor >= 100));
        IsGrey = !IsSpent && Money < price;
        if (button is not null) button.Interactable = !IsSpent;
        if (image is not null) image.Color = IsSpent ? buttonDisable : IsGrey ? buttonGray : buttonNormal ?? image.Color;
        if (priceText is not null) priceText.Color = IsGrey ? GameTheme.Red : GameTheme.Gold;
        ownedMark?.SetActive(IsSpent);
        priceMark?.SetActive(!IsSpent);
        priceText?.GameObject.SetActive(!IsSpent);
        if (picture is not null) picture.Color = picture.Color.WithAlpha(IsGrey ? 0.45f : 1f);
    }

    private bool OwnsWeapon(CharParameters p) => tovarName switch
    {
        "knife" => p.inventarKnife == 1,
        "gun" => p.inventarDEgal == 1,
        "shotgun" => p.inventarShotgun == 1,
        "ak47" => p.inventarAk47 == 1,
        "rpg" => p.inventarRPG == 1,
        _ => false,
    };

    /// <summary>One purchase: paid through the gold's owner and counted in the same batch, or nothing at all.</summary>
    public void Click()
    {
        var p = CharParameters.inst;
        if (p is null || Money < price) return;
        bool bought;
        using (PrefStore.Batch())
        {
            bought = tovarName switch
            {
                "knife" => p.inventarKnife == 0 && Pay(p) && Set(ref p.inventarKnife, 1),
                "gun" => p.inventarDEgal == 0 && Pay(p) && Set(ref p.inventarDEgal, 1),
                "shotgun" => p.inventarShotgun == 0 && Pay(p) && Set(ref p.inventarShotgun, 1),
                "ak47" => p.inventarAk47 == 0 && Pay(p) && Set(ref p.inventarAk47, 1),
                "rpg" => p.inventarRPG == 0 && Pay(p) && Set(ref p.inventarRPG, 1),
                "ammo_armor" => p.inventarArmor < 100 && Pay(p) && Set(ref p.inventarArmor, 100),
                "ammo_gun_10" => Pay(p) && Add(ref p.inventarPatronsPistol, 10),
                "ammo_shotgun_10" => Pay(p) && Add(ref p.inventarPatronsShotgun, 10),
                "ammo_ak47_10" => Pay(p) && Add(ref p.inventarPatronsVintovka, 10),
                "ammo_rpg_rocket" => Pay(p) && Add(ref p.inventarPatronsRockets, 1),
                "aid" => Pay(p) && Add(ref p.inventarAids, 1),
                "energetic" => Pay(p) && Add(ref p.inventarEnergetics, 1),
                _ => false,
            };
            // The counter is written beside the gold, not at the next periodic save.
            if (bought) p.SaveParams();
        }
        if (!bought) return;
        AchievementsManager.AddProgress(EconomyAchievements.Purchases, 1);
        Bought?.Invoke(this);
        // Every button of the panel: a purchase may have made another one unaffordable.
        foreach (var other in StoreButtons()) other.InitAll();
    }

    /// <summary>Raised after a purchase (the panel's sound and notice).</summary>
    public static event Action<ShopBuyKnife>? Bought;

    static ShopBuyKnife() => RunReset.Register<ShopBuyKnife>(() => Bought = null);

    private IEnumerable<ShopBuyKnife> StoreButtons()
    {
        var root = Transform.Parent;
        if (root is null) { yield return this; yield break; }
        foreach (var b in root.GameObject.GetComponentsInChildren<ShopBuyKnife>()) yield return b;
    }

    private bool Pay(CharParameters p) => AchievementsManager.RemoveGold(price);

    private static bool Set(ref int counter, int value)
    {
        counter = value;
        return true;
    }

    private static bool Add(ref int counter, int amount)
    {
        counter = (int)Math.Min((long)counter + amount, int.MaxValue);
        return true;
    }
}
