using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Localization;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Quests.Ui;

/// <summary>
/// The result panel's verdict each time it opens: won or lost, the gold and experience rows only when
/// something was earned, and the next-level button only after a win with another level to go to.
/// </summary>
public sealed class FinalInfo : Behaviour
{
    public string winMessage = "You won!";
    public string lostMessage = "You lose!";
    public GameObject? nextLevelButton;
    public Text? finalLabel;
    public Text? goldLabel;
    public Text? xpLabel;
    /// <summary>The menu whose end it shows (the scene's game menu when not set).</summary>
    public GameMenu? menu;

    protected override void OnEnable()
    {
        var m = menu ?? GameMenu.Instance;
        if (m is null) return;
        nextLevelButton?.SetActive(m.won && !m.IsLastLevel && LevelsManager.HasLevels);
        // The panel's own labels may be tied to a key (and counted up by a tween): only plain ones are written here.
        if (finalLabel is not null && finalLabel.GetComponent<XLocalize>() is null) finalLabel.Value = XLocalization.Get(m.won ? winMessage : lostMessage);
        Row(goldLabel, m.gold);
        Row(xpLabel, m.xp);
    }

    private static void Row(Text? label, int amount)
    {
        if (label is null) return;
        // The panel counts the figure up from 0 itself; the row shows only when there is something in it.
        label.Value = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.Transform.Parent?.GameObject.SetActive(amount > 0);
    }

    /// <summary>Puts a <see cref="FinalInfo"/> on the game menu's result panel, over the panel's own widgets (once).</summary>
    public static FinalInfo? AttachTo(GameMenu menu)
    {
        if (menu.endPanel is not { } panel) return null;
        if (panel.GetComponent<FinalInfo>() is { } existing) return existing;
        var result = panel.GetComponent<EndPanelResult>();
        return panel.AddComponent(new FinalInfo
        {
            menu = menu,
            finalLabel = result?.title ?? menu.finalLabel,
            goldLabel = result?.gold,
            xpLabel = result?.xp,
            nextLevelButton = result?.nextButton,
        });
    }
}
