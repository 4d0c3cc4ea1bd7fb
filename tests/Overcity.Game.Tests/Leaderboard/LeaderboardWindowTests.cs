/*
 * Covers the leaderboard from its row data to its window. The first tests call
 * LeaderboardRows.Build on a table made by hand, where ranks can be worked out on paper. The
 * others open the window through MultiplayerPanel inside a LeaderboardFixture and check the pause
 * flag, the canvas stack and the texts shown. The window, the pause flag and the feature list are
 * reached through static members, so a test that replaces the feature list has to put it back.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.UI;
using Overcity.Game.Features;
using Overcity.Game.Leaderboard;
using Overcity.Game.Leaderboard.Multiplayer;
using Overcity.Game.Progression;
using Overcity.Game.Theme;
using Overcity.Game.Ui;

namespace Overcity.Game.Tests.Leaderboard;

public class LeaderboardWindowTests
{
    /// <summary>
    /// The list runs from worst to best, so rank is 100 minus index: r99 is first and r0 is
    /// hundredth. By the formula r48 would have 960 points and r49 980; both are overwritten below.
    /// </summary>
    private static List<User> WorkedTable()
    {
        // The worked table: the player of 1000 points at index 48, the rival there with 975.
        var users = Enumerable.Range(0, 100).Select(i => new User("r" + i, i * 20, 1 + i / 10)).ToList();
        users[48].score = 975;
        users[49].score = 1037;
        return users;
    }

    [Fact]
    public void Around_the_player_at_48_the_rows_show_ranks_50_to_54_with_the_rival_at_48_left_out()
    {
        var rows = LeaderboardRows.Build(WorkedTable(), 48, "Me", 2, 1000);
        // The player at index 48 gets rank 100 - 48 = 52 and takes the place of r48. Above the
        // player stand indices 50 and 49, below 47 and 46, after the best three and the gap row.
        Assert.Equal(["1.r99", "2.r98", "3.r97", "...", "50.r50", "51.r49", "52.Me", "53.r47", "54.r46"], rows.Select(r => r.Nick));
        Assert.Equal([RowTint.First, RowTint.Second, RowTint.Plain, RowTint.Gap, RowTint.Plain, RowTint.Plain, RowTint.Player, RowTint.Plain, RowTint.Plain], rows.Select(r => r.Tint));
        Assert.Equal(("2", "1000"), (rows[6].Levels, rows[6].Score));
        // r49 has 1037 points yet stands below r50 with 1000, because rows follow the position in
        // the list and are not sorted by score.
        Assert.Equal(("1037", "1000"), (rows[5].Score, rows[4].Score));
        Assert.DoesNotContain(rows, r => r.Nick.EndsWith("r48", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case gives the two rows above the player, then the two below. At index 1 the player is
    /// 99th, so only r0 remains below and the last row is empty.
    /// </summary>
    [Theory]
    [InlineData(0, "100.Me", new[] { "98.r2", "99.r1", "", "" })]
    [InlineData(1, "99.Me", new[] { "97.r3", "98.r2", "100.r0", "" })]
    [InlineData(98, "2.Me", new[] { "", "1.r99", "3.r97", "4.r96" })]
    [InlineData(99, "1.Me", new[] { "", "", "2.r98", "3.r97" })]
    public void At_either_end_of_the_table_rows_without_a_rival_are_empty(int p, string player, string[] around)
    {
        var rows = LeaderboardRows.Build(WorkedTable(), p, "Me", 9, 5000);
        Assert.Equal(player, rows[LeaderboardRows.PlayerRow].Nick);
        Assert.Equal(around, new[] { rows[4].Nick, rows[5].Nick, rows[7].Nick, rows[8].Nick });
        // A row without a rival must be blank throughout, with no leftover level or score.
        Assert.All(rows.Where(r => r.Nick == ""), r => Assert.Equal(("", ""), (r.Levels, r.Score)));
        // The best three are always the last three of the table.
        Assert.Equal(["1.r99", "2.r98", "3.r97"], rows[..3].Select(r => r.Nick));
    }

    [Fact]
    public void The_window_opens_once_pauses_and_closes_with_the_back_key()
    {
        using var f = new LeaderboardFixture();
        LeaderboardFixture.GainXP(300);
        MultiplayerPanel.ShowLeaderboard();
        var window = MultiplayerPanel.Instance!;
        Assert.True(AppInfo.Pause);
        Assert.True(UIManager.isTopWindow(MultiplayerPanel.WindowCanvas));
        var board = window.GetComponentInChildren<MultiplayerLeaderboard>()!;
        Assert.Equal(9, board.textTable!.Transform.ChildCount);
        // Child 6 is the player's row, as in the row tests: three leaders, a gap and two rivals
        // come before it. Its score is the experience gained above.
        var texts = board.textTable.Transform.GetChild(6).GameObject.GetComponentsInChildren<Text>();
        Assert.Equal("300", texts.Single(t => t.GameObject.Name == "Score").Value);

        // Clearing the flag by hand shows that a second call sets the pause again, even though it
        // reuses the open window.
        AppInfo.Pause = false;
        MultiplayerPanel.ShowLeaderboard();
        Assert.Same(window, MultiplayerPanel.Instance);
        Assert.True(AppInfo.Pause);
        Assert.Single(f.World.FindObjectsOfType<MultiplayerPanel>());

        f.Frames(1);
        // The key is pressed before the first of the two ticks, and the fixture moves the input on
        // only after that tick.
        f.Input.Press(UiKey.Cancel);
        f.Frames(2);
        Assert.Null(MultiplayerPanel.Instance);
        Assert.Empty(UIManager.Canvases);
    }

    [Fact]
    public void The_rivals_move_between_two_looks_only_when_the_player_gained_experience()
    {
        using var f = new LeaderboardFixture();
        LeaderboardFixture.GainXP(1000);
        // Reads Users.Instance afresh on each call and returns text, so a stored result stays as
        // it was when the rivals move later.
        string Table() => Users.Serialize(Users.Instance.currentUsers);
        MultiplayerPanel.ShowLeaderboard();
        var first = Table();
        MultiplayerPanel.CloseLeaderBoard();
        f.Frames(1);
        MultiplayerPanel.ShowLeaderboard();
        Assert.Equal(first, Table());
        MultiplayerPanel.CloseLeaderBoard();
        f.Frames(1);
        LeaderboardFixture.GainXP(500);
        MultiplayerPanel.ShowLeaderboard();
        Assert.NotEqual(first, Table());
    }

    [Fact]
    public void A_typed_name_with_markup_shows_as_typed()
    {
        using var f = new LeaderboardFixture();
        AppInfo.PlayerName = "<color=\"lime\">Boss</color>";
        MultiplayerPanel.ShowLeaderboard();
        var board = MultiplayerPanel.Instance!.GetComponentInChildren<MultiplayerLeaderboard>()!;
        var nick = board.textTable!.Transform.GetChild(6).GameObject.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "Nick");
        // Only the ending is compared, because the rank in front depends on the generated table.
        // With RichText off the tags are drawn as characters instead of colouring the name.
        Assert.EndsWith(".<color=\"lime\">Boss</color>", nick.Value, StringComparison.Ordinal);
        Assert.False(nick.RichText);
        Assert.Equal(GameTheme.Red, nick.Color);
    }

    [Theory]
    [InlineData(MultiplayerPanel.PREFAB_NAME, "template is missing")]
    [InlineData(MultiplayerLeaderboard.RowTemplateName, "row template")]
    public void A_missing_template_neither_pauses_the_game_nor_takes_the_window_stack(string missing, string said)
    {
        using var f = new LeaderboardFixture();
        var below = UiBuilder.Canvas(new GameObject(f.World, "Below"));
        // Another canvas is in front beforehand, so the test can tell an untouched stack from one
        // that the failed window has joined or emptied.
        UIManager.SetToFront(below);
        // Comes after the fixture, which registers all the templates in its constructor.
        Templates.Unregister(missing);
        using var expected = ErrorWatch.ExpectErrors("[Leaderboard]");
        using var log = Log.Capture();
        MultiplayerPanel.ShowLeaderboard();
        f.Frames(2);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(said, StringComparison.Ordinal));
        Assert.False(AppInfo.Pause);
        Assert.Null(MultiplayerPanel.Instance);
        Assert.Equal([below], UIManager.Canvases);
        Assert.True(UIManager.isTopWindow(below));
    }

    [Fact]
    public void Too_few_nicknames_keep_the_window_shut_with_one_clear_error()
    {
        using var f = new LeaderboardFixture(withNames: false);
        // The fixture wrote no list this time, so this file with a single nickname is the one the
        // leaderboard gets.
        f.Sandbox.WriteContent("usernames.json", "{\"username\":[\"solo\"]}");
        using var expected = ErrorWatch.ExpectErrors("[Leaderboard] The leaderboard cannot open");
        MultiplayerPanel.ShowLeaderboard();
        Assert.Null(MultiplayerPanel.Instance);
        Assert.False(AppInfo.Pause);
    }

    [Fact]
    public void The_main_menu_and_the_profile_open_it_by_name()
    {
        using var f = new LeaderboardFixture();
        var previous = FeatureRegistry.All;
        // With this as the only feature, the main menu must have exactly one entry. The registry
        // is static, so the finally block restores the previous list even when an assertion fails.
        FeatureRegistry.Use([new LeaderboardFeature()]);
        try
        {
            Assert.True(GameWindows.Open(GameWindows.Leaderboard));
            Assert.NotNull(MultiplayerPanel.Instance);
            var entry = Assert.Single(FeatureRegistry.MenuEntries(MenuPlace.MainMenu));
            Assert.Equal(("Leaderboard", "LeaderboardButton"), (entry.TextKey, entry.ObjectName));
        }
        finally { FeatureRegistry.Use(previous); }
    }
}
