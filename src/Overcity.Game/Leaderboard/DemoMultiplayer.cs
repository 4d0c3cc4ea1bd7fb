/*
 * Builds a column of four debug buttons once, in Awake; from then on it acts only on clicks, which
 * go to the shared Users instance or to MultiplayerPanel's static methods.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.UI;
using Overcity.Game.Leaderboard.Multiplayer;
using Overcity.Game.Ui;

namespace Overcity.Game.Leaderboard;

/// <summary>
/// A developer's overlay in the main menu (only with --dev): move the rivals, open and close the
/// leaderboard, draw a random nickname (written to the log).
/// </summary>
public sealed class DemoMultiplayer : Behaviour
{
    public Users.Period periodTop = Users.Period.DEBUG;
    public int countTop = 10;
    public string username = "";

    protected override void Awake()
    {
        var canvas = UiBuilder.Canvas(GameObject, sortingOrder: -4);
        var panel = UiBuilder.Panel(canvas.RectTransform, "Leaderboard Debug");
        // Height counts four buttons, each with the 6 units of spacing set below, plus padding at
        // both ends; another Add call needs the 4 raised to match.
        panel.Place(new Vector2(1f, 1f), new Vector2(-UiTheme.SafeMargin, -UiTheme.SafeMargin), new Vector2(200f, 4 * (UiTheme.ButtonHeight + 6f) + 2 * UiTheme.PaddingSmall));
        var layout = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6f;
        layout.PaddingTop = layout.PaddingBottom = layout.PaddingLeft = layout.PaddingRight = (int)UiTheme.PaddingSmall;
        // The lambda looks up Users.Instance at the click, so building the panel does not depend
        // on it.
        Add(panel, "Change Top", () => Users.Instance.ChangeTop(Users.Period.DAY));
        Add(panel, "Show Leaderboard", MultiplayerPanel.ShowLeaderboard);
        Add(panel, "Close Leaderboard", MultiplayerPanel.CloseLeaderBoard);
        Add(panel, "Random name", () =>
        {
            // Each click overwrites the last name drawn.
            username = Users.Instance.GetPlayer();
            Log.Info("[Leaderboard] " + LogText.Value(username));
        });
    }

    private static void Add(RectTransform panel, string label, Action onClick)
    {
        var b = UiBuilder.Button(panel, label, onClick, UiTheme.Secondary, default, label);
        // Must stay the height that the panel's size was worked out from.
        b.GameObject.AddComponent<LayoutElement>().PreferredHeight = UiTheme.ButtonHeight;
    }
}
