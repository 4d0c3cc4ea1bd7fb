using System.Numerics;
using Overcity.Engine.UI;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Ui.Settings;

/// <summary>The settings panel shown from the main menu and the pause panel.</summary>
public static class SettingsScreen
{
    public static RectTransform Build(RectTransform screen, Action back)
    {
        var layer = MenuKit.Layer(screen, "Settings Panel", dim: true);
        var panel = MenuKit.TitledPanel(layer, "Settings", new Vector2(640f, 480f));
        var backButton = MenuKit.Button(panel, "Back", back, UiTheme.Secondary, VectorIcon.Back);
        backButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, UiTheme.Padding), new Vector2(180f, UiTheme.ButtonHeight));
        return layer;
    }
}
