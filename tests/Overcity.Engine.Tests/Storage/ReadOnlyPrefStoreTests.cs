/*
 * Checks how the store and its command line behave when the file can be read but not written.
 * MakeStore builds a valid database directly through SQLite and then puts one of two obstacles in
 * the way, before PrefStore first touches the file. One test then uses the store as a game would
 * and compares the file's bytes before and after; the other goes through PrefsTool and its exit
 * codes.
 */
using Microsoft.Data.Sqlite;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;

namespace Overcity.Engine.Tests.Storage;

/// <summary>A store that can be read but not written: its preferences are used, and it is left as it was.</summary>
[Collection(PreferenceStoreCollection.Name)]
public sealed class ReadOnlyPrefStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Holds the competing lock for the length of a test; it stays null for the obstacle that needs
    /// no second connection.
    /// </summary>
    private SqliteConnection? other;

    private string StorePath => folder.File(PrefStore.FileName);

    public void Dispose()
    {
        // Goes first because it ends the open transaction and releases the file before the folder
        // is deleted.
        other?.Dispose();
        PrefStore.Close();
        folder.Dispose();
    }

    public enum Obstacle
    {
        /// <summary>Another program holds the lock of a store that still needs setting up (an older journal).</summary>
        LockedWhileNeedingSetup,
        /// <summary>The journal's index cannot be made beside the file (what a read-only folder or disk does).</summary>
        NoJournalBesideIt,
    }

    [Theory]
    [InlineData(Obstacle.LockedWhileNeedingSetup)]
    [InlineData(Obstacle.NoJournalBesideIt)]
    public void Its_preferences_are_read_one_line_says_nothing_is_saved_and_the_file_is_untouched(Obstacle obstacle)
    {
        MakeStore(obstacle);
        var before = File.ReadAllBytes(StorePath);
        // Starts after the setup and before Open, so the single line expected below covers opening
        // and both writes together.
        using var capture = Log.Capture();

        PrefStore.Open(folder.Path);
        PrefStore.SetInt("PlayerGold", 900);
        PrefStore.SetString("AppPlayerName", "Vera");

        // The new values are served from memory: 900 hides the 120 in the file, while the volume
        // of 0.5 still comes from the file.
        Assert.Equal((900, 0.5f, "Vera"), (PrefStore.GetInt("PlayerGold"), PrefStore.GetFloat("AppMusicVolume"), PrefStore.GetString("AppPlayerName")));
        var line = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("nothing will be saved", line.Message);
        Assert.NotNull(PrefStore.NotSavingBecause);
        // Closed before the comparison, so that anything written on closing would show up too.
        PrefStore.Close();
        Assert.Equal(before, File.ReadAllBytes(StorePath));
    }

    [Theory]
    [InlineData(Obstacle.LockedWhileNeedingSetup)]
    [InlineData(Obstacle.NoJournalBesideIt)]
    public void The_tool_lists_and_gets_from_it_and_refuses_to_change_it(Obstacle obstacle)
    {
        MakeStore(obstacle);

        var list = Run("list");
        var get = Run("get", "PlayerGold");
        var set = Run("set", "PlayerGold", "5");

        Assert.Equal((0, "AppMusicVolume\tfloat\t0.5\nPlayerGold\tint\t120\n"), (list.Code, list.Stdout.Replace("\r", "")));
        Assert.Equal((0, "120"), (get.Code, get.Stdout.Trim()));
        Assert.Equal(1, set.Code);
        Assert.Contains("nothing was changed", set.Stderr);
        // Read again by a new command, so the refused set is shown to have left the stored 120
        // alone.
        Assert.Equal("120", Run("get", "PlayerGold").Stdout.Trim());
    }

    private void MakeStore(Obstacle obstacle)
    {
        // Pooling is off so that disposing really closes the file. A pooled connection would keep
        // it open and interfere with the obstacle.
        using (var setup = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString()))
        {
            setup.Open();
            Execute(setup, obstacle == Obstacle.NoJournalBesideIt ? "PRAGMA journal_mode = WAL" : "PRAGMA journal_mode = DELETE");
            // The table, the kind numbers (0 for an int, 1 for a float) and the version must match
            // what PrefStore expects, or the tests would no longer be about a readable store.
            Execute(setup, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID");
            Execute(setup, "INSERT INTO prefs VALUES ('PlayerGold', 0, 120), ('AppMusicVolume', 1, 0.5)");
            Execute(setup, "PRAGMA user_version = 1");
        }
        if (obstacle == Obstacle.NoJournalBesideIt)
        {
            // SQLite in WAL mode needs a shared-memory file of this name. A directory in its place
            // stops that file from being created, whatever rights the test runs with.
            Directory.CreateDirectory(StorePath + "-shm");
            return;
        }
        other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
        other.Open();
        // Takes the write lock at once and keeps it, while other connections can still read.
        Execute(other, "BEGIN IMMEDIATE");
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = PrefsTool.Run(args, folder.Path, stdout, stderr, "mygame");
        return (code, stdout.ToString(), stderr.ToString());
    }
}
