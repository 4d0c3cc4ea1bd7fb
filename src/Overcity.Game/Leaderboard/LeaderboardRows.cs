using System.Globalization;
using Overcity.Game.Leaderboard.Multiplayer;

namespace Overcity.Game.Leaderboard;

/// <summary>How a row is coloured: rank 1 lime, rank 2 yellow, the player red, the rest plain.</summary>
public enum RowTint { Plain, First, Second, Player, Gap }

/// <summary>One row as shown: "rank.nickname", level and score, and its colour.</summary>
public readonly record struct LeaderboardRow(string Nick, string Levels, string Score, RowTint Tint);

/// <summary>
/// The nine rows of the leaderboard: the three best rivals, a gap, then two rivals above the player, the
/// player in the place of the rival at his index p, and two below. A row whose rival would lie outside the
/// table (the player at or near either end) has empty cells. Names are plain text; colours are the row's.
/// </summary>
public static class LeaderboardRows
{
    public const int Count = 9;
    public const int PlayerRow = 6;

    public static LeaderboardRow[] Build(IReadOnlyList<User> t, int p, string nick, int level, int score)
    {
        var rows = new LeaderboardRow[Count];
        rows[0] = Rival(t, t.Count - 1, RowTint.First);
        rows[1] = Rival(t, t.Count - 2, RowTint.Second);
        rows[2] = Rival(t, t.Count - 3, RowTint.Plain);
        rows[3] = new LeaderboardRow("...", "", "", RowTint.Gap);
        rows[4] = Rival(t, p + 2, RowTint.Plain);
        rows[5] = Rival(t, p + 1, RowTint.Plain);
        rows[6] = new LeaderboardRow(Rank(t.Count - p) + "." + nick, Num(level), Num(score), RowTint.Player);
        rows[7] = Rival(t, p - 1, RowTint.Plain);
        rows[8] = Rival(t, p - 2, RowTint.Plain);
        return rows;
    }

    private static LeaderboardRow Rival(IReadOnlyList<User> t, int index, RowTint tint)
    {
        if (index < 0 || index >= t.Count) return new LeaderboardRow("", "", "", tint);
        var u = t[index];
        return new LeaderboardRow(Rank(t.Count - index) + "." + u.name, Num(u.level), Num(u.score), tint);
    }

    private static string Rank(int rank) => rank.ToString(CultureInfo.InvariantCulture);

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
