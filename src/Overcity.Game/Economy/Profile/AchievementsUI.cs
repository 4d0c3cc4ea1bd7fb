/*
 * Connects the counters in AchievementsManager to what the player sees. AchievementsUI subscribes
 * to the manager's unlock and level events in Start and turns them into notices that lead to
 * ProfileWindow, which is looked up or built at that moment. Gold from a finished break goes into
 * the manager first, and the profile is then refilled from it. While debug is on, Update keeps a
 * DebugOverlay in the current world, and its buttons feed the same manager. The static Instance
 * serves callers that hold no reference to the behaviour.
 */
using Overcity.Game.Theme;
using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;
using Overcity.Engine.UI;
using Overcity.Game.Channel;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Overcity.Game.Ui;

namespace Overcity.Game.Economy.Profile;

/// <summary>
/// The progression's one interface for the whole run (it lives with the services, across scene loads):
/// it announces every unlocked achievement and every new level, opens the profile window in the scene on
/// screen, pays the profile's break, and with --dev shows the achievements' debug overlay.
/// </summary>
public sealed class AchievementsUI : Behaviour
{
    public const float NotifySeconds = 3f;
    public const int BreakGold = 500;

    public static AchievementsUI? Instance { get; private set; }

    public bool debug = Application.DeveloperMode;
    public Vector2 scrollPos;
    private GameObject? overlay;

    /// <summary>
    /// A static field outlives the run that set it, so a reset action is registered before the
    /// type's first use to drop the old instance.
    /// </summary>
    static AchievementsUI() => RunReset.Register<AchievementsUI>(() => Instance = null);

    protected override void Awake()
    {
        // The world is compared too: an instance left from another world does not count as the one
        // in charge and is replaced.
        if (Instance is not null && Instance.IsAlive() && Instance.World == World)
        {
            // One per run: a later one removes itself and the first keeps its listeners.
            Destroy(this);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        // Loading is skipped when the data is already in memory. It also comes before the
        // subscriptions, so nothing raised during the load is announced here.
        if (!AchievementsManager.Loaded) AchievementsManager.LoadAchievements();
        AchievementsManager.OnUnlock += ShowNotify;
        AchievementsManager.OnLevelUp += ShowLevelUpNotify;
    }

    protected override void OnDestroy()
    {
        // Removing a handler that was never added does nothing in C#, so a duplicate that removed
        // itself in Awake can pass through here too.
        AchievementsManager.OnUnlock -= ShowNotify;
        AchievementsManager.OnLevelUp -= ShowLevelUpNotify;
        // Only the registered instance clears the field; a duplicate going away must leave the
        // first one reachable.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The profile window of the scene on screen, made on first use in the layout the screen suits.</summary>
    public ProfileWindow ShowProfileWindow()
    {
        var w = ProfileWindow.Instance;
        if (w is null)
        {
            var screen = UiSystem.For(World.Current).ScreenSize;
            // A screen narrower than it is tall gets the portrait layout: 720x1280 does, while
            // 1280x720 and a square screen get the landscape one. The choice is made once, because
            // a window found by the lookup is reused as it was built.
            w = ProfileWindow.Create(World.Current, screen.X < screen.Y);
        }
        w.Open();
        return w;
    }

    public void CloseProfileWindow() => ProfileWindow.Instance?.CloseWindow();

    public static void ShowProfileStatic()
    {
        // Without an instance nothing is built: a profile window that already exists is opened,
        // otherwise the call has no effect.
        if (Instance is not null) Instance.ShowProfileWindow();
        else if (World.HasCurrent) ProfileWindow.Instance?.Open();
    }

    private static void OpenProfileFromNotice() => ShowProfileStatic();

    public void ShowNotify(Achievement ach) =>
        UINotification.ShowNotification(VectorIcon.None, XLocalization.Get("Achievement obtained") + "\n" + XLocalization.Get(ach.name),
            NotifySeconds, false, OpenProfileFromNotice, UINotificationParameters.TopSmall);

    public void ShowLevelUpNotify(int level)
    {
        // The manager counts levels from 0, so level 4 is announced as 5.
        UINotification.ShowNotification(VectorIcon.None,
            XLocalization.Get("Level Up!") + "\n" + XLocalization.Get("Your level now is") + " " + (level + 1).ToString(CultureInfo.InvariantCulture),
            NotifySeconds, false, OpenProfileFromNotice, UINotificationParameters.TopSmall);
        EconomySounds.LevelUp();
        // Each level event adds 1 to the "levels" achievement, whatever the level's number, so the
        // total counts events and not the level reached.
        AchievementsManager.AddProgress(EconomyAchievements.Levels, 1);
    }

    /// <summary>The profile's break: 500 gold once it was watched to the end, nothing when it was cancelled.</summary>
    public static void ShowADStatic() =>
        ClientIdeSystem.Control(ClientIde.Video, BreakGold.ToString(CultureInfo.InvariantCulture), true, ok =>
        {
            if (!ok) return;
            AchievementsManager.AddGold(BreakGold);
            // The window is looked up when the answer arrives, not when the break starts, since it
            // may have been made or lost in between. Setup runs after the gold is added so that it
            // reads the new total.
            ProfileWindow.Instance?.Setup();
        });

    public void ShowAD() => ShowADStatic();

    public void ShopButton_OnClick() => Features.GameWindows.Open(Features.GameWindows.Shop);

    public void LeaderboardButton_OnClick() => Features.GameWindows.Open(Features.GameWindows.Leaderboard);

    public void ShareButton_OnClick() { }

    protected override void Update()
    {
        if (!debug || !World.HasCurrent) return;
        // An overlay belongs to the world it was built in, so it is built again after a scene load
        // or once it has been destroyed. Turning debug off stops this check but leaves an existing
        // overlay on screen.
        if (overlay is null || !overlay.IsAlive() || overlay.World != World.Current) overlay = DebugOverlay.Build(World.Current);
    }
}

/// <summary>The developer's achievement overlay: one button per achievement adding 1 progress, and +10000 experience and gold.</summary>
public sealed class DebugOverlay : Behaviour
{
    /// <summary>
    /// Filled once in Build, so an achievement added to the manager later has no row until the
    /// overlay is built again.
    /// </summary>
    private readonly List<(Text Text, Achievement Ach)> rows = [];
    private Text? xp;
    private Text? gold;

    public static GameObject Build(World world)
    {
        var root = new GameObject(world, "Achievements Debug");
        var canvas = UiBuilder.Canvas(root, 900);
        var screen = canvas.RectTransform;
        var o = root.AddComponent<DebugOverlay>();
        var title = UiBuilder.Label(screen, "Achievements Debug Mode", UiTheme.FontSmall, GameTheme.Focus, HorizontalAlign.Left, "Title");
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(4f, -2f), new Vector2(200f, 24f));
        var list = UiBuilder.Element("List", screen);
        list.AnchorMin = new Vector2(0f, 0.5f);
        list.AnchorMax = new Vector2(0.2f, 1f);
        list.Pivot = new Vector2(0f, 1f);
        // The list hangs from the top of the left fifth of the screen, over its upper half. On a
        // canvas 1000 high that half is 500: the list is 450 high and starts 30 down, clear of the
        // title.
        list.SizeDelta = new Vector2(0f, -50f);
        list.AnchoredPosition = new Vector2(0f, -30f);
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 2f;
        foreach (var a in AchievementsManager.achs)
        {
            var ach = a;
            var b = UiBuilder.Button(list, "", () => AchievementsManager.AddProgress(ach.id, 1), UiTheme.Secondary, VectorIcon.None, "Debug " + ach.id);
            b.GameObject.AddComponent<LayoutElement>().PreferredHeight = 24f;
            // The caption is the button's child named "Text"; the row keeps it so that Update can
            // rewrite it without searching again.
            o.rows.Add((b.Transform.Find("Text")!.GameObject.GetComponent<Text>()!, ach));
        }
        var x = UiBuilder.Button(screen, "", () => { AchievementsManager.AddXP(10000); Log.Info("Added 10000 XP"); }, UiTheme.Secondary, VectorIcon.None, "Debug XP");
        x.AnchorMin = new Vector2(0.8f, 1f); x.AnchorMax = new Vector2(1f, 1f); x.Pivot = new Vector2(1f, 1f);
        x.SizeDelta = new Vector2(0f, 50f); x.AnchoredPosition = new Vector2(0f, -215f);
        o.xp = x.Transform.Find("Text")!.GameObject.GetComponent<Text>();
        var g = UiBuilder.Button(screen, "", () => { AchievementsManager.AddGold(10000); Log.Info("Added 10000 Gold"); }, UiTheme.Secondary, VectorIcon.None, "Debug Gold");
        g.AnchorMin = new Vector2(0.8f, 1f); g.AnchorMax = new Vector2(1f, 1f); g.Pivot = new Vector2(1f, 1f);
        // The gold button sits just under the experience button: 215 + 50 ends at 265, and this
        // one starts at 267.
        g.SizeDelta = new Vector2(0f, 50f); g.AnchoredPosition = new Vector2(0f, -267f);
        o.gold = g.Transform.Find("Text")!.GameObject.GetComponent<Text>();
        return root;
    }

    private float next;

    protected override void Update()
    {
        // Twice a second is plenty for a developer's counters.
        next -= Time.UnscaledDeltaTime;
        // The counter starts at 0, so the first update fills the empty captions at once. It runs
        // on unscaled time and therefore does not follow the game's time scale.
        if (next > 0f) return;
        next = 0.5f;
        foreach (var (text, a) in rows) text.Value = $"{a.id} : {a.CurrentProgress}/{a.MaxProgress}";
        if (xp is not null) xp.Value = $"{AchievementsManager.CurrentXP}/{AchievementsManager.XPToNextLevel}\n Player Level: {AchievementsManager.CurrentLvl + 1}";
        if (gold is not null) gold.Value = $"Gold: {AchievementsManager.CurrentGold}";
    }
}
