using System.Globalization;
using System.Text;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.UI;
using Overcity.Game.Economy.Collection;
using Overcity.Game.Economy.Shop;
using Overcity.Game.Localization;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Economy.Levels;

/// <summary>
/// Counts the current level's goals as the player meets them and wins the level when the last is met: the
/// game menu's end of play with the plan's gold and experience and the stars the time earned. Other
/// features report their deeds through <see cref="Report"/> ("story" for a story quest, "jobs" for a job).
/// </summary>
public sealed class LevelProgress : Behaviour
{
    public LevelPlan plan = LevelGoals.Default;
    public int levelIndex;
    public readonly int[] counts = new int[8];
    public float playedSeconds;
    public bool won;
    public Text? display;
    private bool displayDirty = true;
    private readonly StringBuilder line = new(128);

    private static readonly SceneLookup<LevelProgress> lookup = new();

    public static LevelProgress? Instance => lookup.Get();

    /// <summary>Counts <paramref name="n"/> deeds of <paramref name="kind"/> toward the level in play, if it asks for them.</summary>
    public static void Report(string kind, int n = 1) => Instance?.Count(kind, n);

    protected override void Awake()
    {
        if (lookup.Known is null) lookup.Set(this);
    }

    protected override void OnEnable()
    {
        StreetCash.HeroBeat += OnBeat;
        MoneyPachka.PickedUp += OnBundle;
        ShopBuyKnife.Bought += OnStoreBuy;
        Shop.Shop.onBuySuccess += OnShopBuy;
    }

    protected override void OnDisable()
    {
        StreetCash.HeroBeat -= OnBeat;
        MoneyPachka.PickedUp -= OnBundle;
        ShopBuyKnife.Bought -= OnStoreBuy;
        Shop.Shop.onBuySuccess -= OnShopBuy;
    }

    private void OnBeat(Hero.CharLife _) => Count("kills", 1);
    private void OnBundle(MoneyPachka _) => Count("bundles", 1);
    private void OnStoreBuy(ShopBuyKnife _) => Count("purchases", 1);
    private void OnShopBuy(ShopItem _) => Count("purchases", 1);

    public void Count(string kind, int n)
    {
        if (won || n <= 0) return;
        for (int i = 0; i < plan.Goals.Count && i < counts.Length; i++)
        {
            if (plan.Goals[i].Kind != kind) continue;
            counts[i] = Math.Min(plan.Goals[i].Count, counts[i] + n);
            displayDirty = true;
        }
        if (AllMet()) Win();
    }

    public bool AllMet()
    {
        for (int i = 0; i < plan.Goals.Count && i < counts.Length; i++)
            if (counts[i] < plan.Goals[i].Count) return false;
        return true;
    }

    private void Win()
    {
        var menu = GameMenu.Instance;
        if (menu is null || menu.ended) return;
        won = true;
        int stars = plan.StarsFor(playedSeconds);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Levels] Level {levelIndex + 1} won in {playedSeconds:0} s: {stars} stars."));
        StarsRecord.Keep(levelIndex, stars);
        FragmentAwards.LevelWon(stars);
        menu.OnEnd(true, plan.Gold, plan.XP, stars);
    }

    protected override void Update()
    {
        if (!won) playedSeconds += Time.DeltaTime;
        if (!displayDirty || display is null) return;
        displayDirty = false;
        line.Clear();
        for (int i = 0; i < plan.Goals.Count && i < counts.Length; i++)
        {
            if (i > 0) line.Append("   ");
            line.Append(XLocalization.Get("goal_" + plan.Goals[i].Kind)).Append(' ')
                .Append(counts[i].ToString(CultureInfo.InvariantCulture)).Append('/').Append(plan.Goals[i].Count.ToString(CultureInfo.InvariantCulture));
        }
        display.Value = line.ToString();
    }
}

/// <summary>
/// A level's stars keep the best result: a replay with fewer stars, or a loss, never lowers them (the end
/// panel would otherwise take away what the player earned).
/// </summary>
public static class StarsRecord
{
    public static void Keep(int levelIndex, int stars)
    {
        int best = LevelsManager.GetProgress(levelIndex);
        int next = Math.Clamp(stars, 0, 3);
        if (next > best) LevelsManager.SetProgress(levelIndex, next);
    }
}
