using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Hero;
using Overcity.Game.Progression;

namespace Overcity.Game.Ads;

/// <summary>The money button: one click adds 1000 gold and hides the panel it sits on.</summary>
public sealed class ShowAdsByBtn : Behaviour
{
    public const int Gold = 1000;

    protected override void Start()
    {
        var button = GetComponent<Button>();
        button?.OnClick.Add(Grant);
    }

    public void Grant()
    {
        if (CharParameters.inst is { } hero) hero.Money += Gold;
        else AchievementsManager.AddGold(Gold);
        Transform.Parent?.GameObject.SetActive(false);
    }
}
