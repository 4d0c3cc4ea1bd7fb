using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Hero;

namespace Overcity.Game.Hero.Weapons;

/// <summary>The aid kit button: one kit heals the hero to full, and is only used when he is hurt.</summary>
public sealed class UseAid : Behaviour
{
    protected override void Start() => GetComponent<Button>()?.OnClick.Add(OnClick);

    public static bool Use()
    {
        var p = CharParameters.inst;
        if (p is null || p.clf is not { } life) return false;
        if (p.inventarAids <= 0 || !(life.currentHealth < p.max_health * 100f)) return false;
        p.inventarAids--;
        life.RestoreHealth();
        return true;
    }

    private void OnClick() => Use();
}

/// <summary>The energy drink button: one drink fills the hero's stamina, and is only used when it is not full.</summary>
public sealed class UseEnergetic : Behaviour
{
    protected override void Start() => GetComponent<Button>()?.OnClick.Add(Click);

    public static bool Use()
    {
        var p = CharParameters.inst;
        if (p is null || p.tpc is not { } tpc) return false;
        if (p.inventarEnergetics <= 0 || !(tpc.staminaParam < p.max_stamina)) return false;
        p.inventarEnergetics--;
        tpc.staminaParam = p.max_stamina;
        return true;
    }

    private void Click() => Use();
}
