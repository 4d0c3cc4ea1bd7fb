using System.Globalization;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Hero;
using Overcity.Game.Ui.Hud;

namespace Overcity.Game.Economy.Shop;

/// <summary>Shows one of the hero's counters, every frame (rewritten only when it changes).</summary>
public sealed class CurKnifeCount : Behaviour
{
    public Text? txt;
    public string type = "knife";
    private NumberLabel label;

    protected override void Awake() => txt ??= GetComponent<Text>();

    protected override void Update()
    {
        var p = CharParameters.inst;
        if (p is null || txt is null) return;
        int? n = type switch
        {
            "knife" => p.inventarKnife,
            "gun" => p.inventarPatronsPistol,
            "shotgun" => p.inventarPatronsShotgun,
            "ak47" => p.inventarPatronsVintovka,
            "rpg" => p.inventarPatronsRockets,
            "ammo_armor" => p.inventarArmor,
            "aid" => p.inventarAids,
            "energetic" => p.inventarEnergetics,
            "grenades" => p.inventarGrenades,
            "molotov" => p.inventarMolotov,
            _ => null,
        };
        if (n is { } v) label.Show(txt, v);
    }
}

/// <summary>The HUD's store button: shows and hides the store panel.</summary>
public sealed class MagazBtn : Behaviour
{
    public GameObject? magaz;

    public void OnClick()
    {
        var panel = magaz?.GetComponent<StorePanel>() ?? StorePanel.Instance;
        if (panel is not null && panel.IsShown) panel.CloseWindow();
        else
        {
            panel = StorePanel.Open();
            magaz = panel?.GameObject;
        }
    }
}

/// <summary>The store panel's close button.</summary>
public sealed class CloseMagazeBtn : Behaviour
{
    public GameObject? magaz;

    public void ClickBtn()
    {
        var panel = magaz?.GetComponent<StorePanel>();
        if (panel is not null) panel.CloseWindow();
        else magaz?.SetActive(false);
    }
}

/// <summary>The separate little balance of the 2D kit: shown and stored every half second.</summary>
public sealed class Balance : Behaviour
{
    public const string PrefKey = "balance";
    public static int balance = 1000;
    public Text? txt;

    static Balance() => RunReset.Register<Balance>(() => balance = 1000);

    protected override void Start()
    {
        balance = Engine.Storage.PrefStore.GetInt(PrefKey);
        InvokeRepeating(Show, 0f, 0.5f);
    }

    private void Show()
    {
        if (txt is not null) txt.Value = balance.ToString(CultureInfo.InvariantCulture);
        Engine.Storage.PrefStore.SetInt(PrefKey, balance);
    }
}

/// <summary>The old rounds button of the 2D kit: trades 100 of <see cref="Balance"/> for 100 of its own counter, nothing else.</summary>
public static class BayPatrons
{
    public static int patronsCount = 100;

    static BayPatrons() => RunReset.Register(nameof(BayPatrons), () => patronsCount = 100);

    public static void OnClick()
    {
        if (Balance.balance < 100) return;
        Balance.balance -= 100;
        patronsCount += 100;
    }
}
