using System.Globalization;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Game.Progression;
using Overcity.Game.Ui.Settings;

namespace Overcity.Game.Casino;

/// <summary>
/// The slot machine's rules in the casino scene: the stake, the spin, the payment from the centre line and
/// the daily bonus. Gold is the player's own, taken and paid at once. The events are static so a quest can
/// listen before the casino is loaded; they are forgotten when the run ends.
/// </summary>
public sealed class CasinoController : Behaviour, IStateHashed
{
    public delegate void MoneyHandler(int count, int sessionCount);
    public delegate void RateHandler(int rate);

    public const string BonusDateKey = "BonusDate";
    public const string MoneyKey = "Money";
    public const string NeverClaimed = "2014-01-01";
    public const string DateFormat = "yyyy-MM-dd";

    public Engine.UI.RectTransform? casinoPanel;
    public BarrelElement[] allElements = [];
    public Barrel[] barrels = [];
    [NotHashed("a designer value; the stake it sets is hashed")] public int startRate = 100;
    [NotHashed("a designer bound; the stake it holds is hashed")] public int minRate = 25;
    [NotHashed("a designer bound; the stake it holds is hashed")] public int maxRate = 1000;
    public int rate;
    public int[] centerElementsNumbers = new int[CasinoRules.ReelCount];
    public AudioClip? startSound, rollSound, errorSound, wonSound, lostSound;
    private static CasinoController? instance;
    /// <summary>Tops up a poor player before a spin; honoured only with --dev.</summary>
    [NotHashed("a developer switch, honoured only with --dev")] public bool debug;
    public int winMoney;

    public static event MoneyHandler? OnWonMoney;
    public static event MoneyHandler? OnLostMoney;
    public static event Action? OnEnterCasino;
    /// <summary>For listeners; nothing raises it (closing the panel raises no event).</summary>
#pragma warning disable CS0414
    public static event Action? OnLeaveCasino;
#pragma warning restore CS0414
    public static event Action? StartGame;
    public static event Action? EndGame;
    public static event RateHandler? OnChangeRate;

    private readonly int[] groupSizes = new int[CasinoRules.ReelCount];
    private float evaluateIn = -1f;
    private static string? reportedDate;
    private AudioSource? rollSource;

    static CasinoController() => RunReset.Register<CasinoController>(() =>
    {
        instance = null;
        reportedDate = null;
        OnWonMoney = null;
        OnLostMoney = null;
        OnEnterCasino = null;
        OnLeaveCasino = null;
        StartGame = null;
        EndGame = null;
        OnChangeRate = null;
        Played = null;
    });

    public static CasinoController? Instance => instance.IsAlive() ? instance : null;

    /// <summary>True from a spin's start until its evaluation.</summary>
    public bool Spinning => evaluateIn >= 0f;

    public bool IsOpen => casinoPanel is not null && casinoPanel.GameObject.ActiveSelf;

    protected override void Awake()
    {
        instance = this;
        rollSource = GameObject.AddComponent(new AudioSource { PlayOnAwake = false, Loop = true, SpatialBlend = 0f });
    }

    protected override void Start()
    {
        rate = Math.Clamp(startRate, Math.Max(minRate, CasinoRules.StakeStep), Math.Max(maxRate, Math.Max(minRate, CasinoRules.StakeStep)));
        if (!PrefStore.HasKey(BonusDateKey)) PrefStore.SetString(BonusDateKey, NeverClaimed);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // --- the panel -------------------------------------------------------------------------------

    public void Show()
    {
        casinoPanel?.GameObject.SetActive(true);
        winMoney = 0;
        OnEnterCasino?.Invoke();
        var foundBarrels = new List<Barrel>();
        var foundElements = new List<BarrelElement>();
        var root = casinoPanel?.GameObject ?? GameObject;
        foreach (var b in root.GetComponentsInChildren<Barrel>())
        {
            if (b.barrelElements.Length == 0) b.Collect();
            foundBarrels.Add(b);
        }
        foundElements.AddRange(root.GetComponentsInChildren<BarrelElement>());
        barrels = [.. foundBarrels];
        allElements = [.. foundElements];
    }

    public void Close() => casinoPanel?.GameObject.SetActive(false);

    // --- the stake -------------------------------------------------------------------------------

    /// <summary>Up by 25 while below the highest stake; never above it, never below 25.</summary>
    public void AddRate()
    {
        if (rate < maxRate) rate = Math.Min(rate + CasinoRules.StakeStep, maxRate);
        rate = Math.Max(rate, Math.Max(minRate, CasinoRules.StakeStep));
        OnChangeRate?.Invoke(rate);
    }

    /// <summary>Down by 25 while above the lowest stake; never below it, never below 25.</summary>
    public void RemoveRate()
    {
        if (rate > minRate) rate = Math.Max(rate - CasinoRules.StakeStep, minRate);
        rate = Math.Max(rate, CasinoRules.StakeStep);
        OnChangeRate?.Invoke(rate);
    }

    // --- a spin ----------------------------------------------------------------------------------

    public void PlayButton()
    {
        if (Spinning) return;
        if (debug && Application.DeveloperMode && AchievementsManager.CurrentGold < 100) AchievementsManager.AddGold(500);
        // A stake the machine cannot take (a bad bound from the scene) is held to what it allows.
        rate = Math.Clamp(rate, Math.Max(minRate, CasinoRules.StakeStep), Math.Max(maxRate, Math.Max(minRate, CasinoRules.StakeStep)));
        if (AchievementsManager.CurrentGold < rate || !AchievementsManager.RemoveGold(rate))
        {
            Play(errorSound);
            return;
        }
        Lost(rate, alreadyTaken: true);
        float longest = 0f;
        foreach (var b in barrels) longest = MathF.Max(longest, b.Play());
        CheckElements(longest);
    }

    public void CheckElements(float time)
    {
        StartGame?.Invoke();
        Play(startSound);
        if (rollSource is not null && rollSound is not null)
        {
            rollSource.Clip = rollSound;
            rollSource.Play();
        }
        evaluateIn = time + CasinoRules.EvaluationDelay;
    }

    protected override void Update()
    {
        if (rollSource is { IsPlaying: true } && !AnyReelSpinning()) rollSource.Stop();
        if (evaluateIn < 0f) return;
        // Game time: a paused game holds the evaluation.
        evaluateIn -= Time.DeltaTime;
        if (evaluateIn > 0f) return;
        evaluateIn = -1f;
        _checkElements();
    }

    private bool AnyReelSpinning()
    {
        foreach (var b in barrels) if (b.Spinning) return true;
        return false;
    }

    /// <summary>
    /// Pays from the centre line: each reel's centre symbol by its cell index, one per reel; a line that
    /// is not exactly five symbols (a reel missing or empty) pays nothing and says so once.
    /// </summary>
    public void _checkElements()
    {
        int found = 0;
        foreach (var b in barrels)
        {
            if (b.Centre is not { } e || found == centerElementsNumbers.Length) { found = -1; break; }
            centerElementsNumbers[found++] = e.Number;
        }
        if (found != centerElementsNumbers.Length)
        {
            Log.Error($"[Casino] The machine needs exactly {CasinoRules.ReelCount} reels with a symbol on the centre line; nothing is paid.");
            EndGame?.Invoke();
            return;
        }
        int groups = CasinoRules.Groups(centerElementsNumbers, groupSizes);
        for (int g = 0; g < groups; g++)
        {
            int pay = CasinoRules.PayFor(groupSizes[g], rate);
            if (pay == 0) Play(lostSound);
            else
            {
                Win(pay);
                Play(wonSound);
            }
        }
        EndGame?.Invoke();
    }

    /// <summary>Whether each stake and win is written to the log (the scripted run's check reads them).</summary>
    public static bool LogResults { get; set; } = true;

    public void Win(int win)
    {
        AchievementsManager.AddGold(win);
        winMoney += win;
        if (LogResults) Log.Info($"[Casino] Won {win}; gold {AchievementsManager.CurrentGold}.");
        OnWonMoney?.Invoke(win, winMoney);
    }

    public void Lost(int lost) => Lost(lost, alreadyTaken: false);

    private void Lost(int lost, bool alreadyTaken)
    {
        if (!alreadyTaken && !AchievementsManager.RemoveGold(lost)) return;
        winMoney -= lost;
        if (LogResults) Log.Info($"[Casino] Staked {lost}; gold {AchievementsManager.CurrentGold}.");
        OnLostMoney?.Invoke(lost, winMoney);
    }

    // --- the daily bonus -------------------------------------------------------------------------

    /// <summary>Whether today's bonus is still to be claimed.</summary>
    public static bool BonusAvailable => StoredBonusDate() < Application.Clock.Now.Date;

    /// <summary>500 gold once a calendar day (the local date); a second claim the same day does nothing.</summary>
    public void GetBonus()
    {
        var today = Application.Clock.Now.Date;
        if (StoredBonusDate() >= today) return;
        AchievementsManager.AddGold(CasinoRules.BonusGold);
        if (LogResults) Log.Info($"[Casino] Daily bonus {CasinoRules.BonusGold}; gold {AchievementsManager.CurrentGold}.");
        PrefStore.SetString(BonusDateKey, today.ToString(DateFormat, CultureInfo.InvariantCulture));
    }

    /// <summary>The stored claim date; anything but "yyyy-MM-dd" counts as never claimed (one warning).</summary>
    private static DateTime StoredBonusDate()
    {
        var text = PrefStore.GetString(BonusDateKey, NeverClaimed);
        if (DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)) return date;
        if (text == reportedDate) return DateTime.MinValue;
        reportedDate = text;
        Log.Warning($"[Casino] The stored bonus date \"{LogText.Value(text)}\" is not a date; the bonus counts as never claimed.");
        return DateTime.MinValue;
    }

    /// <summary>Every sound the machine plays, as it plays it (the sound check of tests and tools).</summary>
    internal static event Action<AudioClip>? Played;

    /// <summary>The stake, the visit's net, the wait for the payment and where every reel stands.</summary>
    public void HashState(StateHasher hash)
    {
        hash.Add(rate).Add(winMoney).Add(evaluateIn).Add(IsOpen);
        foreach (var b in barrels)
            foreach (var e in b.barrelElements) e.HashState(hash);
    }

    private static void Play(AudioClip? clip)
    {
        if (clip is null) return;
        Played?.Invoke(clip);
        SoundPlayer.Instance?.Play(clip);
    }
}
