/*
 * Turns the rivals' table into visible rows. LoadKey brings the shared Users table up to date,
 * finds the player's place in it, has LeaderboardRows compose the texts and tints, then
 * instantiates one template per row and passes it to Fill. Fill relies on the child names set by
 * the row template and derives colours, stripes and badge from the row's tint and index.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Leaderboard.Multiplayer;
using Overcity.Game.Theme;
using Overcity.Game.Ui;

namespace Overcity.Game.Leaderboard;

/// <summary>
/// Fills the leaderboard window: the rivals move for the experience gained since the last look, then the
/// nine rows are made from the "LineLeaderBoard" template under <see cref="textTable"/>. Every text is
/// plain: a nickname typed with markup in it shows as typed.
/// </summary>
public sealed class MultiplayerLeaderboard : Behaviour
{
    public const string RowTemplateName = "LineLeaderBoard";

    public RectTransform? textTable;

    /// <summary>The rows as last built (tests and screenshots read them).</summary>
    public LeaderboardRow[] Rows { get; private set; } = [];

    /// <summary>Builds the rows; the reason when it cannot (no row template, no table object).</summary>
    public string? LoadKey()
    {
        var m = Users.Instance;
        // Must run before the position is read, because it changes the scores and sorts the list
        // again. It also precedes the checks below, so the rivals have moved even when a reason is
        // returned.
        m.ChangeTop(Users.Period.DAY);
        var t = m.currentUsers;
        int p = m.GetCurrentPositionRealPlayer();
        var template = Templates.Get(RowTemplateName);
        if (template is null) return $"the row template \"{RowTemplateName}\" is missing";
        if (textTable is null) return "the window has no table for its rows";
        // With 100 rivals and p = 60 the player is shown at rank 40, between ranks 38 and 39 above
        // and 41 and 42 below.
        Rows = LeaderboardRows.Build(t, p, Users.NickNameRealUser, Users.LevelRealUser, Users.ScoreRealUser);
        for (int i = 0; i < Rows.Length; i++)
        {
            var row = GameObject.Instantiate(template);
            row.Name = "Row " + (i + 1);
            row.Transform.LocalScale = Vector3.One;
            row.Transform.SetParent(textTable.Transform, worldPositionStays: false);
            Fill(row, Rows[i], i);
        }
        // These children are the panel's own parts, such as header and table; the rows lie one
        // level deeper and were scaled above.
        foreach (var child in Transform.Children) child.LocalScale = Vector3.One;
        return null;
    }

    private static void Fill(GameObject row, LeaderboardRow r, int index)
    {
        var colour = r.Tint switch
        {
            RowTint.First => Lime,
            RowTint.Second => Yellow,
            RowTint.Player => GameTheme.Red,
            RowTint.Gap => UiTheme.TextDisabled,
            _ => UiTheme.TextPrimary,
        };
        foreach (var text in row.GetComponentsInChildren<Text>())
        {
            text.RichText = false;
            // Matches the object names given by the template's columns; a text with another name
            // keeps its value and colour.
            switch (text.GameObject.Name)
            {
                case "Nick": text.Value = r.Nick; text.Color = colour; break;
                case "Levels": text.Value = r.Levels; text.Color = r.Tint == RowTint.Plain ? UiTheme.TextSecondary : colour; break;
                case "Score": text.Value = r.Score; text.Color = colour; break;
            }
            text.Transform.LocalScale = Vector3.One;
        }
        if (row.GetComponent<Image>() is { } back)
        {
            // Rows alternate by index, so 0, 2, 4 and 8 are inset while 1, 5 and 7 are raised; 3
            // is the gap and 6 the player.
            back.Color = r.Tint switch
            {
                RowTint.Player => GameTheme.Red.WithAlpha(0.18f),
                RowTint.Gap => Color.Clear,
                _ => index % 2 == 0 ? UiTheme.PanelInset : UiTheme.PanelRaised.WithAlpha(0.55f),
            };
            back.OutlineColor = r.Tint == RowTint.Player ? GameTheme.Red.WithAlpha(0.8f) : Color.Clear;
        }
        if (row.Transform.Find("Badge")?.GameObject.GetComponent<Image>() is { } badge)
        {
            // Third place shares the plain tint with the rivals around the player, so it is
            // recognised by index. Its nickname is empty when the table has fewer than three
            // rivals, and then no medal shows.
            bool medal = r.Tint is RowTint.First or RowTint.Second || (index == 2 && r.Nick.Length > 0);
            badge.GameObject.SetActive(medal || r.Tint == RowTint.Player);
            badge.Icon = r.Tint == RowTint.Player ? LeaderboardIcons.PlayerMark : LeaderboardIcons.Medal;
            badge.Color = r.Tint switch { RowTint.First => Lime, RowTint.Second => Yellow, RowTint.Player => GameTheme.Red, _ => Bronze };
        }
    }

    public static readonly Color Lime = Color.Hex("#7CFF3A");
    public static readonly Color Yellow = Color.Hex("#FFE040");
    public static readonly Color Bronze = Color.Hex("#D08A4A");
}
