using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Hero;
using Overcity.Game.Theme;
using Overcity.Game.Hero.Weapons;

namespace Overcity.Game.Ui.Hud;

/// <summary>
/// A HUD button that uses up a supply (an aid kit, an energy drink): its icon, its key and how many the
/// hero has; greyed out and unclickable while using one would do nothing (none left, or health or
/// stamina already full). Refreshed ten times a second.
/// </summary>
public sealed class SupplyButton : Behaviour
{
    public const float GreyAlpha = 0.35f;

    public Func<CharParameters, int> count = _ => 0;
    public Func<CharParameters, bool> useful = _ => false;
    public Button? button;
    public Text? countText;
    public CanvasGroup? group;

    private NumberLabel shownCount;

    /// <summary>True while a click would use one.</summary>
    public bool Useful { get; private set; }
    public int Count { get; private set; }

    protected override void Start() => InvokeRepeating(Refresh, 0f, 0.1f);

    public void Refresh()
    {
        var p = CharParameters.inst;
        Count = p is null ? 0 : count(p);
        Useful = p is not null && Count > 0 && useful(p);
        shownCount.Show(countText, Count);
        if (button is not null) button.Interactable = Useful;
        if (group is not null) group.Alpha = Useful ? 1f : GreyAlpha;
    }

    public const float Width = 64f, Gap = 8f;

    /// <summary>The aid kit and energy drink buttons in a row along the foot of <paramref name="place"/> (the place above the weapon), from its right.</summary>
    public static void Build(RectTransform place)
    {
        Make(place, 1, "Aid Kit Button", GameIcons.AidKit, "8", () => UseAid.Use(),
            p => p.inventarAids, p => p.clf is { } life && life.currentHealth < p.max_health * 100f);
        Make(place, 0, "Energy Drink Button", GameIcons.EnergyDrink, "9", () => UseEnergetic.Use(),
            p => p.inventarEnergetics, p => p.tpc is { } tpc && tpc.staminaParam < p.max_stamina);
    }

    private static void Make(RectTransform place, int slot, string name, VectorIcon icon, string key, Action use,
        Func<CharParameters, int> count, Func<CharParameters, bool> useful)
    {
        var rt = UiBuilder.IconButton(place, icon, use, name);
        rt.Place(new Vector2(1f, 0f), new Vector2(-slot * (Width + Gap), 0f), new Vector2(Width, 60f));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        var keyText = UiBuilder.Label(rt, key, UiTheme.FontSmall, UiTheme.TextSecondary, HorizontalAlign.Left, "Key");
        keyText.RectTransform.Place(new Vector2(0f, 1f), new Vector2(6f, -2f), new Vector2(20f, 18f));
        keyText.Wrap = false;
        keyText.RaycastTarget = false;
        var countText = UiBuilder.Label(rt, "0", UiTheme.FontBody, UiTheme.TextPrimary, HorizontalAlign.Right, "Count");
        countText.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-6f, 2f), new Vector2(40f, 22f));
        countText.Wrap = false;
        countText.RaycastTarget = false;
        rt.GameObject.AddComponent(new SupplyButton { count = count, useful = useful, button = rt.GetComponent<Button>(), countText = countText, group = group });
    }
}
