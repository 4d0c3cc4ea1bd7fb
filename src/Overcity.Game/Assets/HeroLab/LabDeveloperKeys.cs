using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Game.Controls;
using Overcity.Game.Hero;

namespace Overcity.Game.Assets.HeroLab;

/// <summary>The lab's developer shortcut (only with --dev): K takes all of the hero's health, to see him die.</summary>
internal sealed class LabDeveloperKeys : Behaviour
{
    public const Key KillKey = DeveloperKeys.KillHero;

    protected override void Update()
    {
        if (!Input.GetDevKeyDown(KillKey)) return;
        var life = LabHero.Find(World)?.GetComponent<CharLife>();
        if (life is null || life.IsDead) return;
        Log.Info("[HeroLab] Developer key: the hero takes all his health in damage.");
        life.TakeDamage(life.maxHealth);
    }
}
