/*
 * Builds the start panel from code: the definition hands over Build as a delegate, and Build puts
 * a canvas, a backdrop, two labels and the loading component under one root object, opening no
 * other scene itself.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Ui;
using Overcity.Game.Channel;
using Overcity.Game.Ui.Menus;
using Overcity.Game.Theme;

namespace Overcity.Game.Assets.Menu;

/// <summary>The first scene: a short start panel while the menu scene (build index 1) is opened.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static readonly SceneDefinition Definition = SceneDefinition.FromAction(Name, Build);

    private static void Build(Scene scene)
    {
        var root = new GameObject("Start Panel");
        var canvas = UiBuilder.Canvas(root);
        var screen = canvas.RectTransform;
        // The image sits on the canvas's own object, so it takes the canvas's rectangle and needs
        // no Place call.
        screen.GameObject.AddComponent<Image>().Color = UiTheme.PanelInset;
        var title = MenuKit.Label(screen, MainMenuScreens.TitleKey, UiTheme.FontLargeNumber * 1.2f, UiTheme.TextPrimary, HorizontalAlign.Center, "Title");
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(600f, UiTheme.FontLargeNumber * 1.5f));
        var status = MenuKit.Label(screen, MainMenu.LoadingKey, UiTheme.FontBody, GameTheme.Orange, HorizontalAlign.Center, "Status");
        // Shares the title's (0.5, 0.5) point; offsets of 30 and -30 keep the two labels 60 units
        // apart.
        status.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(600f, 34f));
        root.AddComponent<loading>();
    }
}
