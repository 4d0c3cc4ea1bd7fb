using System.Globalization;
using System.Text;
using System.Text.Json;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Game.Progression;

namespace Overcity.Game.Leaderboard.Multiplayer;

/// <summary>
/// The leaderboard's hundred rivals, made on this machine: nicknames from the "usernames" list and a
/// cubic score curve anchored on the player's experience, so he starts between rank 25 and 75 from the
/// bottom. The table is generated once and stored; each time the player's experience has changed, every
/// rival grows by about as much as he did, so they keep pace and his rank moves. Index 0 is the lowest
/// score, index 99 rank 1.
/// </summary>
public sealed class Users
{
    public enum Period { DAY = 0, WEEK = 1, ALL = 2, DEBUG = 3 }

    public const string TopKeyPrefix = "Multiplayer_Top_";
    public const string UserKeyPrefix = "Multiplayer_USER_";
    public const string TimeKeyPrefix = "Multiplayer_Top_Time";

    public string nameBD = "usernames";
    public int lowLimitForRealPlayer = 25;
    public int highLimitForRealPlayer = 75;
    public int currentPositionRealPlayer = 5;
    public int countTopPlayers = 100;
    public Pcg32 randomizer;
    private static Users? instance;
    public int oldScoreRealUser;
    private static List<int>? currentScore;
    private static int position;
    public List<User> currentUsers = [];

    private static ulong clockDraws;

    static Users() => RunReset.Register<Users>(() => { instance = null; currentScore = null; position = 0; });

    public Users() : this(ClockSeeded()) { }

    /// <summary>With a chosen generator (tests draw the player's position from a known stream).</summary>
    public Users(Pcg32 randomizer) => this.randomizer = randomizer;

    /// <summary>The one table, created and loaded on first use.</summary>
    public static Users Instance
    {
        get
        {
            if (instance is not null) return instance;
            var made = new Users();
            made.LoadTopUsers(Period.DAY);
            instance = made;
            return made;
        }
    }

    public static string TopKey(Period p) => TopKeyPrefix + p.ToString();
    public static string UserKey(Period p) => UserKeyPrefix + p.ToString();
    public static string TimeKey(Period p) => TimeKeyPrefix + p.ToString();

    // --- the real player -------------------------------------------------------------------------

    public static int ScoreRealUser => AchievementsManager.CurrentXP;

    public static int LevelRealUser
    {
        get
        {
            try { return AchievementsManager.CurrentLvl + 1; }
            catch (Exception e)
            {
                Log.Warning("[Leaderboard] " + LogText.Value(e.Message));
                return 0;
            }
        }
    }

    public static string NickNameRealUser => AppInfo.PlayerName;

    public int PositionRealUser => currentPositionRealPlayer;

    // --- the curve --------------------------------------------------------------------------------

    /// <summary>f(x) = x³ + 2x² − 10, evaluated in that order.</summary>
    public static double DistributionFunc(double x) => x * x * x + (x + x) * x - 10;

    // --- loading and saving ----------------------------------------------------------------------

    /// <summary>
    /// Loads the stored table; generates a new one when none is stored, or when the stored one is damaged,
    /// of the wrong length, out of order or holds a bad entry (one warning says why).
    /// </summary>
    public void LoadTopUsers(Period period)
    {
        string key = TopKey(period);
        string json = PrefStore.GetString(key, "[]");
        oldScoreRealUser = PrefStore.HasKey(UserKey(period)) ? PrefStore.GetInt(UserKey(period)) : ScoreRealUser;
        currentUsers = Parse(json, out string? problem);
        if (problem is not null)
        {
            Log.Warning($"[Leaderboard] The stored table \"{key}\" {problem}; making a new one.");
            currentUsers = [];
        }
        if (currentUsers.Count == 0) GenerateTop();
    }

    private List<User> Parse(string json, out string? problem)
    {
        problem = null;
        var users = new List<User>();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Array) { problem = "is not a list"; return []; }
            int i = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) { problem = $"holds something other than a rival at {i}"; return []; }
                try { users.Add(new User(e)); }
                catch (FormatException f) { problem = $"has an {f.Message} at {i}"; return []; }
                i++;
            }
        }
        catch (JsonException e)
        {
            problem = "is not valid JSON (" + LogText.Reason(e.Message) + ")";
            return [];
        }
        if (users.Count == 0) return users;
        if (users.Count != countTopPlayers) { problem = $"holds {users.Count} rivals, not {countTopPlayers}"; return []; }
        for (int i = 1; i < users.Count; i++)
            if (users[i].score < users[i - 1].score) { problem = $"is out of order at {i}"; return []; }
        return users;
    }

    /// <summary>Generates and stores a new table anchored on the player's score.</summary>
    public void GenerateTop()
    {
        if (!AchievementsManager.Loaded) AchievementsManager.LoadAchievements();
        int s = (int)Math.Min(ScoreRealUser * 1.1, int.MaxValue);
        var scores = CalculateTopOnlyScore(s, out currentPositionRealPlayer);
        var names = GenerateUsers(countTopPlayers);
        var levels = CalculateLevel(LevelRealUser, currentPositionRealPlayer);
        var table = new List<User>(countTopPlayers);
        for (int i = 0; i < countTopPlayers; i++)
        {
            var u = new User(names[i], scores[i], levels[i]);
            MapLevel(u);
            table.Add(u);
        }
        currentUsers = table;
        SaveTopUsers(Period.DAY);
    }

    /// <summary>The smallest level i ≥ 1 whose threshold is above the score; beyond the last the level stays.</summary>
    private static void MapLevel(User u)
    {
        var levels = AchievementsManager.PlayerLevels;
        for (int i = levels.Length - 1; i >= 1; i--)
            if (u.score < levels[i]) u.level = i;
    }

    /// <summary>Stores the table, the player's score and the time, all three in one write, then flushes.</summary>
    public bool SaveTopUsers(Period period)
    {
        string json = Serialize(currentUsers);
        // One transaction: a run killed half-way leaves either the old keys or all three new ones.
        using (PrefStore.Batch())
        {
            PrefStore.SetString(TopKey(period), json);
            PrefStore.SetInt(UserKey(period), ScoreRealUser);
            PrefStore.SetString(TimeKey(period), Application.Clock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        }
        PrefStore.Flush();
        oldScoreRealUser = ScoreRealUser;
        return true;
    }

    /// <summary>The stored form: a compact JSON array of {"name","score","level"} in table order.</summary>
    public static string Serialize(IReadOnlyList<User> users)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartArray();
            foreach (var u in users) u.Write(w);
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    // --- generation -------------------------------------------------------------------------------

    /// <summary>Draws the player's position (25..75) and builds the score curve through it.</summary>
    public List<int> CalculateTopOnlyScore(int score, out int position)
    {
        int p = randomizer.Range(lowLimitForRealPlayer, highLimitForRealPlayer + 1);
        currentPositionRealPlayer = p;
        position = p;
        return ScoreCurve(score, p);
    }

    /// <summary>The curve scaled so the entry at <paramref name="p"/> is the score; saturates at the 32-bit limit.</summary>
    internal List<int> ScoreCurve(int score, int p)
    {
        double b = score / DistributionFunc(p);
        var list = new List<int>(countTopPlayers);
        for (int i = 0; i < countTopPlayers; i++)
        {
            double v = i < p || b != 0 ? Math.Ceiling(b * DistributionFunc(i)) : Math.Ceiling(DistributionFunc(i - p + 1));
            list.Add((int)Math.Clamp(v, 0, int.MaxValue));
        }
        return list;
    }

    /// <summary>First-guess levels: one less every 15 places below the player, one more every 15 above.</summary>
    public List<int> CalculateLevel(int levelRealPlayer, int positionRealPlayer)
    {
        var list = new List<int>(countTopPlayers);
        for (int j = 0; j < currentPositionRealPlayer; j++) list.Add(Math.Max(0, levelRealPlayer - Math.Abs(positionRealPlayer - j) / 15));
        for (int i = currentPositionRealPlayer; i < countTopPlayers; i++) list.Add(Math.Max(0, levelRealPlayer + Math.Abs(positionRealPlayer - i) / 15));
        return list;
    }

    /// <summary>
    /// <paramref name="count"/> distinct random nicknames. A list with fewer distinct names than asked for
    /// fails at once with a clear message instead of drawing for ever.
    /// </summary>
    public List<string> GenerateUsers(int count)
    {
        var names = Nicknames(nameBD);
        var indices = GetRandomUniqNicks(count, names.Count);
        var result = new List<string>(count);
        foreach (int i in indices) result.Add(names[i]);
        return result;
    }

    /// <summary>The distinct names of the nickname resource (a JSON object whose "username" is a list of strings).</summary>
    public static List<string> Nicknames(string resource)
    {
        var text = Resources.LoadText(resource)
            ?? throw new InvalidOperationException($"[Leaderboard] The nickname list \"{resource}\" is missing.");
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("username", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidOperationException($"[Leaderboard] The nickname list \"{resource}\" has no \"username\" list.");
            foreach (var e in list.EnumerateArray())
                if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } n && seen.Add(n)) names.Add(n);
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"[Leaderboard] The nickname list \"{resource}\" is not valid JSON ({LogText.Reason(e.Message)}).", e);
        }
        return names;
    }

    /// <summary><paramref name="count"/> distinct integers in [0, <paramref name="maxValue"/>), in the order drawn.</summary>
    public List<int> GetRandomUniqNicks(int count, int maxValue)
    {
        if (count < 1 || count > maxValue)
            throw new InvalidOperationException($"[Leaderboard] Asked for {count} distinct nicknames from a list of {maxValue}; the list needs at least {count} distinct names.");
        var random = ClockSeeded();
        var list = new List<int>(count);
        var taken = new bool[maxValue];
        while (list.Count < count)
        {
            int v = random.Range(0, maxValue);
            if (taken[v]) continue;
            taken[v] = true;
            list.Add(v);
        }
        return list;
    }

    public List<int> GetFirstUniqNicks(int count, int maxValue)
    {
        var list = new List<int>();
        for (int i = 0; i < Math.Min(count, maxValue); i++) list.Add(i);
        return list;
    }

    public string GetPlayer() => GenerateUsers(1)[0];

    public List<string> GetPlayers(int count) => GenerateUsers(count);

    // --- the rivals move ----------------------------------------------------------------------------

    /// <summary>
    /// After the player's score changed: every rival gains a random amount below twice the player's gain,
    /// levels are mapped again (99 beyond the last threshold) and the table is sorted. Nothing is stored.
    /// </summary>
    public void ChangeTop(Period typePeriod)
    {
        int s = ScoreRealUser;
        if (s == oldScoreRealUser) return;
        long m = 2L * Math.Abs((long)s - oldScoreRealUser);
        foreach (var u in currentUsers)
        {
            long gain = m <= int.MaxValue ? randomizer.Range(0, (int)m) : (long)(randomizer.Value * m);
            u.score = (int)Math.Min((long)u.score + gain, int.MaxValue);
            u.level = 99;
            MapLevel(u);
        }
        currentUsers.Sort(static (a, b) => a.score.CompareTo(b.score));
        oldScoreRealUser = s;
    }

    /// <summary>
    /// The highest index whose rival the player's score reaches. A player below every rival takes the last
    /// place (index 0, the lowest rank), not a place near the top.
    /// </summary>
    public int GetCurrentPositionRealPlayer()
    {
        int s = ScoreRealUser;
        for (int i = currentUsers.Count - 1; i >= 0; i--)
            if (s >= currentUsers[i].score) return i;
        return 0;
    }

    /// <summary>A score curve computed once per run and reused, whatever the score asked for.</summary>
    public List<int> GetCurrentScore(int score, out int position)
    {
        if (currentScore is null)
        {
            Users.position = 55;
            currentScore = CalculateTopOnlyScore(score, out Users.position);
        }
        position = Users.position;
        return currentScore;
    }

    public List<User> GetTopPlayer(int count, Period period) => [];

    public void CalculateTop() { }

    public void CalculateXPCurrentLVL() { }

    public void ResetTop(Period typePeriod) { }

    /// <summary>A generator seeded from the clock (and a counter, so two made in the same tick differ).</summary>
    private static Pcg32 ClockSeeded() =>
        new((ulong)Application.Clock.UtcNow.Ticks ^ (Interlocked.Increment(ref clockDraws) * 0x9E3779B97F4A7C15UL));
}
