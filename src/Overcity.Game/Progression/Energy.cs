using System.Globalization;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Controls;

namespace Overcity.Game.Progression;

/// <summary>
/// Energy that refills by one unit every few real-time minutes, also while the game is closed. The refill
/// is worked out once per run at start, from the local clock time saved at the previous start; the unused
/// part of an interval carries over.
/// </summary>
public sealed class Energy : Behaviour
{
    static Energy() => RunReset.Register<Energy>(static () => Instance = null);

    public const string EnergyKey = "energy";
    public const string TimeStockKey = "timeStock";
    public const string LastTimeLaunchKey = "lastTimeLaunch";
    public const long TicksPerMinute = TimeSpan.TicksPerMinute;

    /// <summary>Real-time minutes per unit of refill; 0 or less switches the refill off.</summary>
    public int restoreInMinutes = 30;
    /// <summary>The maximum, also the starting value.</summary>
    public int maxEnergy = 30;

    /// <summary>What the energy display shows: count, " / " and the maximum.</summary>
    public string LabelText { get; private set; } = "";
    /// <summary>The text that shows the energy.</summary>
    public Text? label;

    /// <summary>
    /// Developer shortcuts (only with --dev): held, they raise or lower the energy by one a frame. Page Up
    /// and Page Down unless set, keys nobody walks or fights with.
    /// </summary>
    public Func<bool>? developerRaiseHeld;
    public Func<bool>? developerLowerHeld;

    private int current;

    public static Energy? Instance { get; private set; }

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public int count
    #pragma warning restore IDE1006
    {
        get => current;
        set
        {
            current = Math.Clamp(value, 0, Math.Max(0, maxEnergy));
            PrefStore.SetInt(EnergyKey, current);
        }
    }

    public void ChangeEnergy(int amount) => count = (int)Math.Clamp((long)count + amount, int.MinValue, int.MaxValue);

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    /// <summary>The stored energy, or the maximum when none is stored.</summary>
    public int startEnergy => PrefStore.GetInt(EnergyKey, maxEnergy);
    #pragma warning restore IDE1006

    /// <summary>Real time gathered toward the next unit, in ticks; unreadable or negative reads as none.</summary>
    public static long TimeStock
    {
        get => ReadTicks(TimeStockKey, "an amount of time", "treating it as none", out long stock) ? stock : 0L;
        set => PrefStore.SetString(TimeStockKey, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Local clock time of the last start, in ticks; 0 before the first start, now when unreadable.</summary>
    public static long LastTimeLaunched
    {
        get => ReadTicks(LastTimeLaunchKey, "a time", "treating it as now", out long ticks) ? ticks : NowTimeLaunched;
        set => PrefStore.SetString(LastTimeLaunchKey, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The local clock now, in ticks.</summary>
    public static long NowTimeLaunched => Application.Clock.Now.Ticks;

    protected override void Awake()
    {
        // An instance left by an earlier world (a new run in the same process) does not count.
        if (Instance.IsAlive() && !ReferenceEquals(Instance, this) && ReferenceEquals(Instance.World, World))
        {
            Destroy(this);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start() => Restore();

    protected override void Update()
    {
        if (!Application.DeveloperMode) return;
        if (developerRaiseHeld?.Invoke() ?? Input.GetKey(DeveloperKeys.RaiseEnergy)) count = current + 1;
        if (developerLowerHeld?.Invoke() ?? Input.GetKey(DeveloperKeys.LowerEnergy)) count = current - 1;
    }

    /// <summary>Adds the units earned since the last start and records this start.</summary>
    public void Restore()
    {
        current = Math.Clamp(startEnergy, 0, Math.Max(0, maxEnergy));
        long now = NowTimeLaunched;
        long last = LastTimeLaunched;
        long elapsed = now - last;
        if (elapsed < 0)
        {
            // The clock was set back since the last start: that time never passed here.
            Log.Warning("[Energy] The last start lies in the future; counting no time since then.");
            elapsed = 0;
        }
        using (PrefStore.Batch())
        {
            long stock = SaturatingAdd(TimeStock, elapsed);
            TimeStock = stock;
            LastTimeLaunched = NowTimeLaunched;
            if (restoreInMinutes > 0)
            {
                int minutes = (int)Math.Min(stock / TicksPerMinute, int.MaxValue);
                int units = minutes / restoreInMinutes;
                if (units > 0)
                {
                    count = (int)Math.Min((long)current + units, int.MaxValue);
                    TimeStock = stock % (restoreInMinutes * TicksPerMinute);
                }
            }
            PrefStore.SetInt(EnergyKey, current);
        }
        LabelText = current.ToString(CultureInfo.InvariantCulture) + " / " + maxEnergy.ToString(CultureInfo.InvariantCulture);
        if (label.IsAlive()) label.Value = LabelText;
    }

    private static long SaturatingAdd(long a, long b) => b > 0 && a > long.MaxValue - b ? long.MaxValue : a + b;

    /// <summary>A stored tick count; a missing key reads as 0, an unreadable one is reported and answers false.</summary>
    private static bool ReadTicks(string key, string expected, string remedy, out long ticks)
    {
        ticks = 0L;
        if (!PrefStore.HasKey(key)) return true;
        var text = PrefStore.GetString(key, "0");
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out ticks) && ticks >= 0) return true;
        Log.Warning($"[Energy] Stored \"{key}\" is not {expected} (\"{text}\"); {remedy}.");
        ticks = 0L;
        return false;
    }
}
