using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Ui;
using Overcity.Game.Hero;
using Overcity.Game.Progression;
using Overcity.Game.Theme;

namespace Overcity.Game.Ui.Hud;

/// <summary>The hero's level as players count it (from 1).</summary>
public sealed class TextCurLevel : Behaviour
{
    private Text? text;
    private NumberLabel label;

    protected override void Awake() => text = GetComponent<Text>();

    protected override void OnEnable() => Update();

    protected override void Update() => label.Show(text, AchievementsManager.CurrentLvl + 1L);
}

/// <summary>Experience and the threshold of the next level, "1234/2000".</summary>
public sealed class TextCurExp : Behaviour
{
    private Text? text;
    private NumberLabel label;

    protected override void Awake() => text = GetComponent<Text>();

    protected override void OnEnable() => Update();

    protected override void Update() =>
        label.Show(text, AchievementsManager.CurrentXP, AchievementsManager.PlayerLevels[Math.Min(AchievementsManager.CurrentLvl + 1, AchievementsManager.TopLevel)]);
}

/// <summary>The hero's unspent upgrade points.</summary>
public sealed class TextCurExpPoints : Behaviour
{
    static TextCurExpPoints() => RunReset.Register<TextCurExpPoints>(static () => { inst = null; exp_zapas = 0; });

    public static TextCurExpPoints? inst;
    /// <summary>The points when the panel was last shown.</summary>
    public static int exp_zapas;

    private Text? text;
    private NumberLabel label;

    protected override void Awake() => text = GetComponent<Text>();

    protected override void Start() => inst = this;

    protected override void OnEnable()
    {
        exp_zapas = CharParameters.inst?.expirencePoints ?? 0;
        label.Show(text, exp_zapas);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(inst, this)) inst = null;
    }

    public void UpdVol() => label.Show(text, CharParameters.inst?.expirencePoints ?? 0);
}

/// <summary>A stat of the hero shown ×10 as a whole number (a stat of 1.5 reads 15), refreshed while shown.</summary>
public abstract class StatText : Behaviour
{
    public Text? txt;
    private NumberLabel label;

    protected override void Awake() => txt ??= GetComponent<Text>();

    protected override void OnEnable() => InvokeRepeating(Refresh, 0f, 0.01f);

    protected override void OnDisable() => CancelInvoke();

    private void Refresh()
    {
        var p = CharParameters.inst;
        if (p is not null) label.Show(txt, Tenths(Stat(p)));
    }

    /// <summary>×10 in single precision, cut to a whole number.</summary>
    public static int Tenths(float stat) => (int)(stat * 10f);

    protected abstract float Stat(CharParameters p);
}

public sealed class TextCurMaxHealth : StatText { protected override float Stat(CharParameters p) => p.max_health; }
public sealed class TextCurMaxSpeed : StatText { protected override float Stat(CharParameters p) => p.max_speed; }
public sealed class TextCurMaxStamina : StatText { protected override float Stat(CharParameters p) => p.max_stamina; }
public sealed class TextCurMaxStrangth : StatText { protected override float Stat(CharParameters p) => p.max_strangth; }

/// <summary>The hero's money, every frame.</summary>
public sealed class TextCurMoney : Behaviour
{
    public Text? txt;
    private NumberLabel label;

    protected override void Awake() => txt ??= GetComponent<Text>();

    protected override void Update()
    {
        var p = CharParameters.inst;
        label.Show(txt, p is not null ? p.Money : AchievementsManager.CurrentGold);
    }
}

/// <summary>
/// Rounds of the weapon in hand, "loaded/magazine", twice a second; hidden for a weapon that takes no
/// ammunition. A weapon icon beside it shows what is in hand.
/// </summary>
public sealed class PatronsText : Behaviour
{
    public static int patronsCount = 100;

    public Text? txt;
    public ThirdPersonCharacter? chara;
    /// <summary>Shown and hidden with the text: the icon and the chip behind it.</summary>
    public GameObject? shownWith;
    public Image? weaponIcon;
    /// <summary>The panel behind icon and text: narrow while there are no rounds to show.</summary>
    public RectTransform? chip;
    public float chipWidth = 200f;
    public float chipNarrowWidth = 68f;
    private NumberLabel label;

    protected override void Awake() => txt ??= GetComponent<Text>();

    protected override void Start() => InvokeRepeating(Refresh, 0f, 0.5f);

    public void Refresh()
    {
        if (!chara.IsAlive())
        {
            chara = HeroLookup.Character(World);
            if (chara is null) return;
        }
        var weapon = chara!.currentWeapon;
        if (weaponIcon is not null) weaponIcon.Icon = IconOf(weapon?.weaponID ?? Hero.Weapons.Weapon.WeaponID.noWeapon);
        if (weapon is null) return;
        bool shown = weapon.maxWeaponAmmo != 0;
        if (txt is not null && txt.GameObject.ActiveSelf != shown)
        {
            txt.GameObject.SetActive(shown);
            if (chip is not null) chip.SizeDelta = chip.SizeDelta with { X = shown ? chipWidth : chipNarrowWidth };
        }
        if (shown) label.Show(txt, weapon.weaponAmmo, weapon.maxWeaponAmmo);
    }

    public static VectorIcon IconOf(Hero.Weapons.Weapon.WeaponID id) => id switch
    {
        Hero.Weapons.Weapon.WeaponID.knife => GameIcons.Knife,
        Hero.Weapons.Weapon.WeaponID.pistol => GameIcons.Pistol,
        Hero.Weapons.Weapon.WeaponID.automatic => GameIcons.Automatic,
        Hero.Weapons.Weapon.WeaponID.shotgun => GameIcons.Shotgun,
        Hero.Weapons.Weapon.WeaponID.rocketgun => GameIcons.RocketLauncher,
        Hero.Weapons.Weapon.WeaponID.molotov => GameIcons.FireBottle,
        _ => GameIcons.Fists,
    };
}
