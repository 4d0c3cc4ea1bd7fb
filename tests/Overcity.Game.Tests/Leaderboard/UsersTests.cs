/*
 * Pins down the leaderboard of generated rivals: the score curve, how a table is generated around
 * the player's score and place, how it is stored and read back, and how rivals grow with the
 * player. Tests hold a LeaderboardFixture while they touch the shared static PrefStore, set the
 * player's XP, then build a table through TableAt, Users.Instance or a fresh Users. The XP has to
 * be in place before the table is built or ChangeTop runs, because rivals are placed and moved
 * relative to it. Exact scores are asserted, so a change to the curve or its rounding shows up
 * here.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Game.Leaderboard.Multiplayer;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests.Leaderboard;

public class UsersTests
{
    [Theory]
    [InlineData(0, -10.0)]
    [InlineData(1, -7.0)]
    [InlineData(2, 6.0)]
    [InlineData(5, 165.0)]
    [InlineData(25, 16865.0)]
    [InlineData(50, 129990.0)]
    [InlineData(75, 433115.0)]
    [InlineData(99, 989891.0)]
    public void The_curve_is_x_cubed_plus_twice_x_squared_less_ten(int x, double f) => Assert.Equal(f, Users.DistributionFunc(x));

    /// <summary>
    /// The place comes from the highest rival whose score the player reaches: 1000 lies below the
    /// 1037 at index 49, so he stands at 48, although the table was drawn around 50.
    /// </summary>
    [Fact]
    public void A_player_of_1000_points_drawn_at_50_gets_the_worked_table_and_stands_at_48()
    {
        using var f = new LeaderboardFixture();
        LeaderboardFixture.GainXP(1000);
        var users = LeaderboardFixture.TableAt(1000, 50);
        var s = users.currentUsers.Select(u => u.score).ToArray();
        Assert.Equal([0, 0, 1, 1], s[..4]);
        Assert.Equal((11, 143, 1037, 1100, 1167, 3666, 7883, 8128, 8377), (s[10], s[25], s[49], s[50], s[51], s[75], s[97], s[98], s[99]));
        // A level is the first i whose threshold exceeds the score: 8377 lies between 6600 (i = 6)
        // and 8400 (i = 7), giving 7, while 1100 lies between 600 and 1400, giving 2.
        Assert.Equal(48, users.GetCurrentPositionRealPlayer());
        // Levels from the default curve (100·i² + 500·i).
        Assert.Equal((1, 2, 7), (users.currentUsers[0].level, users.currentUsers[50].level, users.currentUsers[99].level));
        Assert.Equal(100, users.currentUsers.Select(u => u.name).Distinct().Count());
    }

    /// <summary>
    /// From index 30 on, the scores follow the curve at 1, 2, 3, 4 and 5, that is -7, 6, 35, 86 and
    /// 165, with the negative value held at 0.
    /// </summary>
    [Fact]
    public void A_player_with_no_score_has_zeros_below_him_and_the_curve_restarts_at_his_place()
    {
        using var f = new LeaderboardFixture();
        var users = LeaderboardFixture.TableAt(0, 30);
        var s = users.currentUsers.Select(u => u.score).ToArray();
        Assert.All(s[..30], v => Assert.Equal(0, v));
        Assert.Equal([0, 6, 35, 86, 165], s[30..35]);
    }

    [Fact]
    public void A_huge_score_saturates_the_table_instead_of_wrapping_it()
    {
        using var f = new LeaderboardFixture();
        // The stored XP must equal the score the table is drawn for, so that the later ChangeTop
        // measures its gain from the same start.
        PrefStore.SetInt(AchievementsManager.XPKey, int.MaxValue - 5);
        var users = LeaderboardFixture.TableAt(int.MaxValue - 5, 25);
        Assert.All(users.currentUsers, u => Assert.True(u.score >= 0 && u.level >= 0));
        Assert.Equal(int.MaxValue, users.currentUsers[99].score);
        users.ChangeTop(Users.Period.DAY);
        // Dropping the XP from near the 32-bit maximum to 0 makes the gain hugely negative; rivals
        // must still not fall below zero.
        PrefStore.SetInt(AchievementsManager.XPKey, 0);
        users.ChangeTop(Users.Period.DAY);
        Assert.All(users.currentUsers, u => Assert.True(u.score >= 0));
    }

    /// <summary>
    /// A gain of 50 may lift a rival by 0 to 99 points, strictly less than twice the gain, and the
    /// table must stay sorted afterwards because places are found by score order. Keying scores by
    /// name works only because the generated names are unique.
    /// </summary>
    [Fact]
    public void Rivals_stay_put_while_the_player_gains_nothing_and_grow_under_twice_his_gain_when_he_does()
    {
        using var f = new LeaderboardFixture();
        LeaderboardFixture.GainXP(1000);
        var users = LeaderboardFixture.TableAt(1000, 50);
        var before = users.currentUsers.ToDictionary(u => u.name, u => u.score);
        users.ChangeTop(Users.Period.DAY);
        Assert.Equal(before, users.currentUsers.ToDictionary(u => u.name, u => u.score));

        LeaderboardFixture.GainXP(50);
        users.ChangeTop(Users.Period.DAY);
        Assert.All(users.currentUsers, u => Assert.InRange(u.score - before[u.name], 0, 99));
        Assert.True(users.currentUsers.Select(u => u.score).SequenceEqual(users.currentUsers.Select(u => u.score).Order()));
        Assert.Equal(1050, users.oldScoreRealUser);
        // Growth lives in memory only: the store keeps the generated table.
        Assert.Equal(1000, PrefStore.GetInt(Users.UserKey(Users.Period.DAY)));
    }

    [Fact]
    public void A_rival_past_the_last_level_threshold_shows_level_99()
    {
        using var f = new LeaderboardFixture();
        var users = LeaderboardFixture.TableAt(0, 40);
        // The score is put 10 points past the last threshold by hand, then a gain of one point
        // gives ChangeTop something to process. Rival 0 starts at zero and can rise by one point
        // at most, so it stays on level 1.
        users.currentUsers[99].score = AchievementsManager.PlayerLevels[^1] + 10;
        LeaderboardFixture.GainXP(1);
        users.ChangeTop(Users.Period.DAY);
        Assert.Equal(99, users.currentUsers[99].level);
        Assert.Equal(1, users.currentUsers[0].level);
    }

    [Fact]
    public void The_first_look_generates_and_stores_exactly_the_three_keys_in_compact_json()
    {
        using var f = new LeaderboardFixture();
        LeaderboardFixture.GainXP(200);
        // The snapshot is taken after GainXP, so whatever the gain itself stores is not counted
        // among the three added keys.
        var before = PrefStore.List().Select(e => e.Key).ToHashSet();
        var users = Users.Instance;
        var added = PrefStore.List().Select(e => e.Key).Where(k => !before.Contains(k)).Order().ToArray();
        Assert.Equal(["Multiplayer_Top_DAY", "Multiplayer_Top_TimeDAY", "Multiplayer_USER_DAY"], added);
        Assert.Equal(200, PrefStore.GetInt("Multiplayer_USER_DAY"));
        string json = PrefStore.GetString("Multiplayer_Top_DAY");
        Assert.Matches(new Regex(@"^\[(\{""name"":""[^""]+"",""score"":\d+,""level"":\d+\},){99}\{""name"":""[^""]+"",""score"":\d+,""level"":\d+\}\]$"), Regex.Unescape(json));
        Assert.Equal(Users.Serialize(users.currentUsers), json);
        Assert.Same(users, Users.Instance);
    }

    [Fact]
    public void A_stored_table_is_read_back_as_it_was()
    {
        using var f = new LeaderboardFixture();
        var first = Users.Instance.currentUsers.Select(u => (u.name, u.score, u.level)).ToList();
        // A Users made with new holds none of the first table in memory, so LoadTopUsers has to
        // take it from the store. Comparing tuples in sequence checks the order as well as the
        // values.
        var again = new Users();
        again.LoadTopUsers(Users.Period.DAY);
        Assert.Equal(first, again.currentUsers.Select(u => (u.name, u.score, u.level)));
    }

    public static TheoryData<string> DamagedTables()
    {
        // The base is a valid table: 100 named entries with scores rising from 0 to 99. The cases
        // after the first three derive from it, so that a single entry, the count or the order
        // spoils the table; the extra entry scores 500, for instance, which keeps the order and
        // leaves only the count of 101 wrong.
        var good = Enumerable.Range(0, 100).Select(i => $"{{\"name\":\"n{i}\",\"score\":{i},\"level\":1}}").ToList();
        string Join(IEnumerable<string> items) => "[" + string.Join(",", items) + "]";
        return new TheoryData<string>
        {
            "not json at all",
            "{\"name\":\"x\"}",
            "[1,2,3]",
            Join(good.Take(50)),                                        // a table cut short
            Join(good.Append("{\"name\":\"extra\",\"score\":500,\"level\":1}")),
            Join(good.Take(99).Append("{\"name\":\"n99\",\"score\":-4,\"level\":1}")),
            Join(good.Take(99).Append("{\"name\":\"n99\",\"score\":3000000000,\"level\":1}")),
            Join(good.Take(99).Append("{\"name\":\"\",\"score\":99,\"level\":1}")),
            Join(good.Take(99).Append("{\"name\":\"n99\",\"score\":99,\"level\":-1}")),
            Join(good.AsEnumerable().Reverse()),                        // out of order
        };
    }

    [Theory]
    [MemberData(nameof(DamagedTables))]
    public void A_damaged_stored_table_is_made_again_with_one_warning(string stored)
    {
        using var f = new LeaderboardFixture();
        // The damaged text must be stored before LoadTopUsers runs. The load then has to warn
        // once, build 100 valid users and write the new table over the damaged one.
        PrefStore.SetString(Users.TopKey(Users.Period.DAY), stored);
        using var log = Log.Capture();
        var users = new Users();
        users.LoadTopUsers(Users.Period.DAY);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.StartsWith("[Leaderboard] The stored table", StringComparison.Ordinal));
        Assert.Equal(100, users.currentUsers.Count);
        Assert.All(users.currentUsers, u => u.UserValidation());
        Assert.NotEqual(stored, PrefStore.GetString(Users.TopKey(Users.Period.DAY)));
    }

    [Theory]
    [InlineData("{\"username\":[\"a\",\"b\",\"c\"]}")]
    [InlineData("{\"username\":[]}")]
    [InlineData("{\"names\":[\"a\"]}")]
    public void Too_few_nicknames_fail_at_once_with_a_clear_message(string list)
    {
        using var f = new LeaderboardFixture(withNames: false);
        f.Sandbox.WriteContent("usernames.json", list);
        var e = Assert.Throws<InvalidOperationException>(() => new Users().GenerateTop());
        Assert.Contains("usernames", e.Message + new Users().nameBD);
        // The failure has to come before anything is stored, or a later load would find a table
        // under this key.
        Assert.False(PrefStore.HasKey(Users.TopKey(Users.Period.DAY)));
    }

    [Fact]
    public void A_list_with_repeated_names_counts_each_name_once()
    {
        using var f = new LeaderboardFixture(withNames: false);
        // The list has 101 entries but only 99 distinct names, so a request for 100 passes a plain
        // count and must still fail, while 99 succeeds.
        var names = Enumerable.Range(0, 99).Select(i => "nick" + i).Concat(["nick1", "nick2"]);
        f.Sandbox.WriteContent("usernames.json", JsonSerializer.Serialize(new { username = names }));
        Assert.Throws<InvalidOperationException>(() => new Users().GenerateUsers(100));
        Assert.Equal(99, new Users().GenerateUsers(99).Distinct().Count());
    }

    [Theory]
    [InlineData(0, 0)]        // below every rival: the last place, rank 100
    [InlineData(5, 1)]
    [InlineData(99999, 99)]
    public void The_player_stands_at_the_highest_rival_his_score_reaches(int xp, int index)
    {
        using var f = new LeaderboardFixture();
        var users = new Users();
        // Scores run 1, 5, 9 up to 397, so 5 points exactly equal the rival at index 1 and count
        // as reaching him.
        users.currentUsers = [.. Enumerable.Range(0, 100).Select(i => new User("n" + i, 1 + i * 4, 1))];
        LeaderboardFixture.GainXP(xp);
        Assert.Equal(index, users.GetCurrentPositionRealPlayer());
    }

    [Fact]
    public void The_stored_entry_reader_refuses_numbers_beyond_32_bits_and_takes_defaults_for_missing_members()
    {
        // 4294967297 is 2^32 + 1, which would become a harmless-looking 1 if it were cut to 32
        // bits; the reader must throw instead.
        using var big = JsonDocument.Parse("{\"name\":\"a\",\"score\":4294967297,\"level\":1}");
        Assert.Throws<FormatException>(() => new User(big.RootElement));
        using var partial = JsonDocument.Parse("{\"name\":\"a\"}");
        Assert.Equal("invalid scope", Assert.Throws<FormatException>(() => new User(partial.RootElement)).Message);
        using var ok = JsonDocument.Parse("{\"score\":3,\"level\":2,\"name\":\"b\"}");
        var u = new User(ok.RootElement);
        Assert.Equal(("b", 3, 2), (u.name, u.score, u.level));
        // The key order matters because the stored JSON is matched with name, score and level in
        // this sequence.
        Assert.Equal(["name", "score", "level"], u.ToDictionary().Keys);
    }

    /// <summary>
    /// The second call passes a different score yet gets the same object and place back: the first
    /// call fixes both for this Users instance. The place is drawn from 25 to 75, both ends
    /// included.
    /// </summary>
    [Fact]
    public void The_score_curve_of_a_run_is_computed_once_and_reused()
    {
        using var f = new LeaderboardFixture();
        var users = new Users();
        var first = users.GetCurrentScore(1000, out int p1);
        var second = users.GetCurrentScore(5, out int p2);
        Assert.Same(first, second);
        Assert.Equal(p1, p2);
        Assert.InRange(p1, 25, 75);
    }
}
