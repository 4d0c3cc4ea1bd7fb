using Overcity.Engine.Core;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Channel;
using Overcity.Game.Hero;

namespace Overcity.Game.Economy.Upgrades;

/// <summary>
/// The upgrade panel's points display. It remembers the points the hero had when the panel was shown, and
/// what was spent on each stat since, so a minus button can only give back a point spent here.
/// </summary>
public sealed class TextCurExpPoints : Behaviour
{
    public static TextCurExpPoints? inst;
    /// <summary>The points when the panel was last shown.</summary>
    public static int exp_zapas;
    private static readonly int[] spentHere = new int[4];

    public Text? text;
    private Ui.Hud.NumberLabel label;

    static TextCurExpPoints() => RunReset.Register<TextCurExpPoints>(() => { inst = null; exp_zapas = 0; Array.Clear(spentHere); });

    protected override void Awake()
    {
        inst = this;
        text ??= GetComponent<Text>();
    }

    protected override void OnEnable() => Opened();

    /// <summary>A new look at the panel: nothing spent here yet.</summary>
    public static void Opened()
    {
        exp_zapas = HeroStats.Points;
        Array.Clear(spentHere);
        inst?.UpdVol();
    }

    public static int SpentHere(HeroStat s) => spentHere[(int)s];

    internal static void Spent(HeroStat s, int n) => spentHere[(int)s] += n;

    public void UpdVol() => label.Show(text, HeroStats.Points);

    protected override void Update() => UpdVol();
}

/// <summary>
/// A plus or minus button beside one stat. Plus spends an upgrade point when the hero has one and otherwise
/// offers the break, and never raises a stat past its range (so nothing bought is cut at the next load);
/// minus gives back a point spent on this stat since the panel was shown. A point is never lost.
/// </summary>
public abstract class ParamsEdit : Behaviour
{
    public int count = 1;

    protected abstract HeroStat Stat { get; }

    /// <summary>What the last tap did, for the panel's message line and tests.</summary>
    public enum Outcome { None, SpentPoint, AskedBreak, BreakUpgrade, BreakRefused, AtLimit, Returned, NothingToReturn }

    public Outcome Last { get; private set; }

    public static event Action<ParamsEdit>? Changed;

    static ParamsEdit() => RunReset.Register<ParamsEdit>(() => Changed = null);

    protected override void Start() => GetComponent<Button>()?.OnClick.Add(OnClick);

    public void OnClick()
    {
        var s = Stat;
        if (count > 0)
        {
            if (!HeroStats.CanRaise(s)) { Done(Outcome.AtLimit); return; }
            if (HeroStats.Points >= 1)
            {
                using (PrefStore.Batch())
                {
                    HeroStock.Add("expirencePoints", -1);
                    HeroStats.Move(s, +1);
                }
                TextCurExpPoints.Spent(s, 1);
                Done(Outcome.SpentPoint);
                return;
            }
            Last = Outcome.AskedBreak;
            ClientIdeSystem.Control(ClientIde.Video, HeroStats.Tag(s), true, ok =>
            {
                if (!ok) { Done(Outcome.BreakRefused); return; }
                // Checked again: the stat may have reached its top while the break ran.
                if (!HeroStats.CanRaise(s)) { Done(Outcome.AtLimit); return; }
                HeroStats.Move(s, +1);
                Done(Outcome.BreakUpgrade);
            });
            return;
        }
        if (TextCurExpPoints.SpentHere(s) < 1 || !HeroStats.CanLower(s)) { Done(Outcome.NothingToReturn); return; }
        using (PrefStore.Batch())
        {
            HeroStats.Move(s, -1);
            HeroStock.Add("expirencePoints", 1);
        }
        TextCurExpPoints.Spent(s, -1);
        Done(Outcome.Returned);
    }

    private void Done(Outcome o)
    {
        Last = o;
        TextCurExpPoints.inst?.UpdVol();
        Changed?.Invoke(this);
    }
}

public sealed class ParamsEditHealth : ParamsEdit { protected override HeroStat Stat => HeroStat.Health; }
public sealed class ParamsEditSpeed : ParamsEdit { protected override HeroStat Stat => HeroStat.Speed; }
public sealed class ParamsEditStamina : ParamsEdit { protected override HeroStat Stat => HeroStat.Stamina; }
public sealed class ParamsEditStrangth : ParamsEdit { protected override HeroStat Stat => HeroStat.Strength; }
