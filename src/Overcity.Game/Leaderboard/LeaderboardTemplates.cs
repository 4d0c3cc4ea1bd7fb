/*
 * Registers two builders with the template store: one makes the leaderboard window with an empty
 * table, the other a single blank row. MultiplayerLeaderboard later instantiates the row template
 * under that table and fills it, so the row must be registered before the board loads. Both
 * builders take their columns from the same method and the same panel width, which keeps headings
 * above their cells. The object names given here are a contract, because the filling code finds
 * texts and badge by name.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Features;
using Overcity.Game.Localization;
using Overcity.Game.Theme;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Leaderboard;

/// <summary>The looks of the leaderboard window and of one of its rows, registered by their resource names.</summary>
public static class LeaderboardTemplates
{
    /// <summary>
    /// Sizes the row and also the table that holds the rows, so a change here moves the table's
    /// lower edge towards the hint and buttons.
    /// </summary>
    public const float RowHeight = 34f;
    private static readonly Vector2 PanelSize = new(620f, 540f);

    public static void RegisterAll()
    {
        Templates.Register(MultiplayerPanel.PREFAB_NAME, BuildWindow);
        Templates.Register(MultiplayerLeaderboard.RowTemplateName, BuildRow);
    }

    private static void BuildWindow(GameObject root)
    {
        UiBuilder.Canvas(root);
        root.AddComponent<CanvasGroup>();
        var rt = root.GetComponent<RectTransform>()!;
        UiBuilder.Backdrop(rt);
        // Added before the button row, whose click handlers are bound to this component.
        var window = root.AddComponent<MultiplayerPanel>();
        var panel = MenuKit.TitledPanel(rt, "Leaderboard", PanelSize, GameTheme.Gold);
        var cup = UiBuilder.Icon(panel, LeaderboardIcons.Trophy, 34, "Trophy");
        cup.RectTransform.Place(new Vector2(0f, 1f), new Vector2(UiTheme.Padding + 6f, -20f), new Vector2(34f, 34f));

        var header = UiBuilder.Element("Header", panel);
        header.AnchorMin = new Vector2(0f, 1f);
        header.AnchorMax = new Vector2(1f, 1f);
        header.Pivot = new Vector2(0.5f, 1f);
        header.SizeDelta = new Vector2(-2 * UiTheme.Padding, 26f);
        header.AnchoredPosition = new Vector2(0f, -72f);
        Columns(header, out var nick, out var level, out var score, headerRow: true);
        // The columns are created with empty text; these keys supply the headings.
        XLocalize.Attach(nick, "Player");
        XLocalize.Attach(level, "Level");
        XLocalize.Attach(score, "Score");

        var table = UiBuilder.Element("Table", panel);
        table.AnchorMin = new Vector2(0f, 1f);
        table.AnchorMax = new Vector2(1f, 1f);
        table.Pivot = new Vector2(0.5f, 1f);
        // Nine rows at 34 + 4 give 342, one spacing more than the eight gaps need. The 4 must
        // match the layout's spacing below. Starting at 102, the table ends at 444 of the panel's
        // 540, leaving 96 for the hint and the buttons.
        table.SizeDelta = new Vector2(-2 * UiTheme.Padding, LeaderboardRows.Count * (RowHeight + 4f));
        table.AnchoredPosition = new Vector2(0f, -102f);
        var layout = table.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4f;
        layout.Alignment = LayoutAlign.Start;
        var board = panel.GameObject.AddComponent<MultiplayerLeaderboard>();
        // Without this link the board builds no rows and LoadKey returns a reason instead.
        board.textTable = table;

        var hint = MenuKit.Label(panel, "lb_hint", UiTheme.FontSmall, UiTheme.TextSecondary, HorizontalAlign.Center, "Hint");
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, UiTheme.ButtonHeight + 2 * UiTheme.Padding + 4f), new Vector2(PanelSize.X - 2 * UiTheme.Padding, 26f));
        hint.Wrap = false;

        var row = UiTemplates.ButtonRow(panel);
        // The profile button is left out when no such window is available, so the row may hold
        // just the close button.
        if (GameWindows.Has(GameWindows.Profile))
            MainMenuScreens.AddRowButton(row, "Profile", window.AchievementsButton, UiTheme.Secondary, LeaderboardIcons.PlayerMark, 190f).GameObject.Name = "ProfileButton";
        MainMenuScreens.AddRowButton(row, "Close", window.Close, UiTheme.Primary, GameIcons.Close, 190f).GameObject.Name = "CloseButton";
    }

    /// <summary>The three columns of a row: rank and nickname on the left, level, score on the right.</summary>
    private static void Columns(RectTransform parent, out Text nick, out Text level, out Text score, bool headerRow)
    {
        var size = headerRow ? UiTheme.FontSmall : UiTheme.FontBody;
        var colour = headerRow ? UiTheme.TextSecondary : UiTheme.TextPrimary;
        nick = UiBuilder.Label(parent, "", size, colour, HorizontalAlign.Left, "Nick");
        // The left inset of 44 leaves room for the row's badge, 24 wide and placed at 12. Measured
        // from the right edge, the score spans 12 to 148 and the level 150 to 240, so the inset of
        // 250 keeps long nicknames clear of both.
        nick.RectTransform.Stretch(44f, 0f, 250f, 0f);
        level = UiBuilder.Label(parent, "", size, colour, HorizontalAlign.Center, "Levels");
        level.RectTransform.AnchorMin = new Vector2(1f, 0f);
        level.RectTransform.AnchorMax = new Vector2(1f, 1f);
        level.RectTransform.Pivot = new Vector2(1f, 0.5f);
        level.RectTransform.SizeDelta = new Vector2(90f, 0f);
        level.RectTransform.AnchoredPosition = new Vector2(-150f, 0f);
        score = UiBuilder.Label(parent, "", size, colour, HorizontalAlign.Right, "Score");
        score.RectTransform.AnchorMin = new Vector2(1f, 0f);
        score.RectTransform.AnchorMax = new Vector2(1f, 1f);
        score.RectTransform.Pivot = new Vector2(1f, 0.5f);
        score.RectTransform.SizeDelta = new Vector2(136f, 0f);
        score.RectTransform.AnchoredPosition = new Vector2(-12f, 0f);
        foreach (var t in new[] { nick, level, score })
        {
            // A row is one line high, and nicknames must show literally, so wrapping and markup
            // are both off.
            t.Wrap = false;
            t.RichText = false;
        }
    }

    private static void BuildRow(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(PanelSize.X - 2 * UiTheme.Padding, RowHeight);
        var back = root.AddComponent<Image>();
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = UiTheme.RadiusSmall;
        back.Color = UiTheme.PanelInset;
        back.RaycastTarget = false;
        root.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var badge = UiBuilder.Icon(rt, LeaderboardIcons.Medal, 24, "Badge");
        badge.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(24f, 24f));
        // Hidden by default; filling the row turns it on for the best three and the player.
        badge.GameObject.SetActive(false);
        Columns(rt, out _, out _, out _, headerRow: false);
    }

}
