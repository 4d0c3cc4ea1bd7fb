using Overcity.Game.Theme;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.City;
using Overcity.Game.Economy.Collection;
using Overcity.Game.Economy.Levels;
using Overcity.Game.Economy.Profile;
using Overcity.Game.Economy.Shop;
using Overcity.Game.Economy.Upgrades;
using Overcity.Game.Features;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Economy;

/// <summary>
/// What a player buys, collects and levels: the shop window and the store panel at the shop front in the
/// city, money bundles, the card album, the profile with the achievements, the heroes and their upgrades,
/// the levels' goals, stars and grid.
/// </summary>
public sealed class EconomyFeature : GameFeature
{
    public override string Name => "economy";

    public override void Boot(World world)
    {
        _ = CardPictures.All;
        _ = HeroPortraits.All;
        _ = EconomyIcons.StarEmpty;
        Hero.CharParameters.SelectedName = () => StaticParams.SelectedCharName;
        Ui.Menus.MainMenuScreens.LevelGridFiller = grid => grid.GameObject.AddComponent(new Levels.LevelsUI { container = grid });
        Hero.CharacterTemplates.HeroLook = () => StaticParams.Selected.Look;
        // Each level builds its own city: the game's seed moved by the level's offset (the first level's is 0).
        Assets.City.Level1Scene.CitySeed = seed => seed + (ulong)(uint)LevelGoals.For(LevelsManager.CurrentLevel).SeedOffset;
    }

    public override void InstallServices(GameObject services)
    {
        if (services.GetComponent<AchievementsUI>() is null) services.AddComponent<AchievementsUI>();
        if (services.GetComponent<ShopRewards>() is null) services.AddComponent<ShopRewards>();
    }

    public override IEnumerable<(string Name, Action Open)> Windows =>
    [
        (GameWindows.Shop, () => ShopUI.Show()),
        (GameWindows.Store, () => StorePanel.Open()),
        (GameWindows.Collection, () => CollectionUI.ShowStatic()),
        (GameWindows.Profile, AchievementsUI.ShowProfileStatic),
        (GameWindows.Achievements, AchievementsUI.ShowProfileStatic),
    ];

    /// <summary>The main menu's buttons sit in its row of icons, so its column keeps room at 720 lines; the shop's only when the game has a shop.</summary>
    public override IEnumerable<MenuEntry> MenuEntries =>
        Shop.Shop.Instance.useShop ? [ShopEntry, .. OtherEntries] : OtherEntries.Where(e => e.ObjectName != "Pause Shop");

    private static readonly MenuEntry ShopEntry =
        new(MenuPlace.MainMenuRow, "Shop", GameIcons.Coin, "Shop", () => MainMenu.Instance?.ShopButton_OnClick(), 5);

    private static readonly MenuEntry[] OtherEntries =
    [
        new(MenuPlace.MainMenuRow, "Profile", EconomyIcons.Person, "Profile", () => GameWindows.Open(GameWindows.Profile), 10),
        new(MenuPlace.MainMenuRow, "Achievements", EconomyIcons.Trophy, "Achievements", () => MainMenu.Instance?.AchievementsButton(), 20),
        new(MenuPlace.MainMenuRow, "Collection", EconomyIcons.Cards, "Collection", () => MainMenu.Instance?.CollectionButton_OnClick(), 30),
        new(MenuPlace.PauseMenu, "Profile", EconomyIcons.Person, "Profile", () => GameMenu.Instance?.AchievementsButton(), 10),
        new(MenuPlace.PauseMenu, "Shop", GameIcons.Coin, "Pause Shop", () => GameWindows.Open(GameWindows.Shop), 20),
    ];

    public override IEnumerable<string> TipKeys => ["tip_shop", "tip_cards", "tip_upgrade"];

    public override IEnumerable<(string Key, PrefKind Kind)> PrefKeys =>
    [
        (StaticParams.selectedCharacterIDKey, PrefKind.Int),
        (Shop.Balance.PrefKey, PrefKind.Int),
        ("soundVolume", PrefKind.Float),
        ("musicVolume", PrefKind.Float),
    ];

    public override IEnumerable<(string Prefix, PrefKind Kind)> PrefPrefixes =>
    [
        (ShopItem.CountKeyPrefix, PrefKind.Int),
        (CollectionItem.CountKeyPrefix, PrefKind.Int),
        (CollectionItem.StateKeyPrefix, PrefKind.Int),
    ];

    public override void PopulateLevel(Scene scene, GameObject level)
    {
        var world = level.World;
        var economy = new GameObject(world, "Economy");
        economy.AddComponent<StreetCash>();
        economy.AddComponent<DeedCounter>();
        AttachStars();
        var city = level.GetComponent<CityLevel>();
        if (city is null) return;
        var progress = economy.AddComponent(new LevelProgress { levelIndex = LevelsManager.CurrentLevel, plan = LevelGoals.For(LevelsManager.CurrentLevel) });
        var goals = LevelGoalsHud;
        if (goals is not null) progress.display = goals;
        var places = city.Layout.Places;
        var door = places.ShopFront;
        ShopFront.Build(world, door.Position, door.Yaw, door.Radius);
        var start = places.HeroStart.Position;
        Engine.Diagnostics.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"[Shop] The shop front is at ({door.Position.X:0.0}, {door.Position.Z:0.0}) facing {door.Yaw:0}°, {Vector3.Distance(door.Position, start):0} m from the hero's start."));
        StreetCashTrail(world, places.HeroStart.Position, door.Position);
    }

    /// <summary>
    /// A few bundles on the way from the hero's start to the shop front: a new player's first gold, and a
    /// trail that leads him to the shop. They stay until picked up.
    /// </summary>
    public const int TrailBundles = 5;

    private static void StreetCashTrail(World world, Vector3 from, Vector3 to)
    {
        var way = to - from;
        for (int i = 1; i <= TrailBundles; i++)
        {
            float t = i / (TrailBundles + 1f);
            MoneyPachka.Drop(world, from + way * t, checkPeriod: 0.25f, lifeTime: 0f);
        }
    }

    /// <summary>The end panel shows the stars of the last end of play.</summary>
    private static void AttachStars()
    {
        var end = GameMenu.Instance?.endPanel?.Transform.Find("Panel")?.GameObject.GetComponent<RectTransform>();
        if (end is null || !LevelsManager.UseStars) return;
        Stars.Attach(end);
    }

    private static Text? LevelGoalsHud;

    public override void BuildHud(HudSlots slots)
    {
        // The level's goals under the bars.
        var goals = UiBuilder.Label(slots.BelowBars, "", UiTheme.FontSmall, UiTheme.TextSecondary, HorizontalAlign.Left, "Level Goals");
        goals.RectTransform.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(290f, 26f));
        goals.Wrap = false;
        goals.RaycastTarget = false;
        LevelGoalsHud = goals;

        // The profile button (it pulses after a level-up until the profile is opened) and the store button at the shop front.
        var col = UiBuilder.Element("Economy Buttons", slots.RightEdge);
        col.Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(64f, 140f));
        var profile = UiBuilder.IconButton(col, EconomyIcons.Person, () => GameWindows.Open(GameWindows.Profile), "Profile Button");
        profile.Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(56f, 56f));
        var glow = UiBuilder.Panel(profile, "Highlight", GameTheme.Orange.WithAlpha(0f));
        glow.Stretch(-4f, -4f, -4f, -4f);
        var glowImage = glow.GetComponent<Image>()!;
        glowImage.RaycastTarget = false;
        glow.Transform.SetAsFirstSibling();
        profile.GameObject.AddComponent(new BacklightCharacterPanel { charPanel = glowImage });
        LabelUpUi.Build(profile);
        var store = UiBuilder.IconButton(col, EconomyIcons.Store, null, "Store Button");
        store.Place(new Vector2(1f, 1f), new Vector2(0f, -66f), new Vector2(56f, 56f));
        var magaz = store.GameObject.AddComponent<MagazBtn>();
        store.GetComponent<Button>()!.OnClick.Add(magaz.OnClick);
        store.GameObject.AddComponent<StoreButtonAtDoor>();
    }

    public override void ResetRun() => LevelGoalsHud = null;
}

/// <summary>Shows the HUD's store button only while the hero stands at the shop front.</summary>
public sealed class StoreButtonAtDoor : Behaviour
{
    private Button? button;
    private List<Graphic> graphics = [];
    private bool? shown;

    protected override void Start()
    {
        button = GetComponent<Button>();
        graphics = GameObject.GetComponentsInChildren<Graphic>();
    }

    protected override void Update()
    {
        bool at = ShopFront.Instance?.HeroAtDoor == true;
        if (shown == at) return;
        shown = at;
        if (button is not null) button.Interactable = at;
        foreach (var g in graphics) g.Enabled = at;
    }
}
