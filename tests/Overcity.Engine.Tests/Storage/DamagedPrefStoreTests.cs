using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;

namespace Overcity.Engine.Tests.Storage;

[Collection(PreferenceStoreCollection.Name)]
public sealed class DamagedPrefStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private string StorePath => folder.File(PrefStore.FileName);

    public void Dispose()
    {
        PrefStore.Close();
        folder.Dispose();
    }

    /// <summary>
    /// ForeignTables and NewerFormat leave a sound SQLite file that PrefStore still must not use;
    /// the other four break the file itself.
    /// </summary>
    public enum Damage { Garbage, TruncatedHalf, TruncatedHeaderOnly, HeaderOverwritten, ForeignTables, NewerFormat }

    [Theory]
    [InlineData(Damage.Garbage, "corrupt")]
    [InlineData(Damage.TruncatedHalf, "corrupt")]
    [InlineData(Damage.TruncatedHeaderOnly, "corrupt")]
    [InlineData(Damage.HeaderOverwritten, "corrupt")]
    [InlineData(Damage.ForeignTables, "corrupt")]
    [InlineData(Damage.NewerFormat, "newer")]
    public void A_bad_store_is_moved_aside_untouched_and_a_fresh_one_works(Damage damage, string suffix)
    {
        MakeDamagedStore(damage);
        var original = File.ReadAllBytes(StorePath);

        using var expected = ErrorWatch.ExpectErrors("[PrefStore]");
        using var capture = Log.Capture();
        PrefStore.Open(folder.Path);

        var backup = Assert.Single(Directory.GetFiles(folder.Path, PrefStore.FileName + "." + suffix + "-*"), IsMainFile);
        // The $ allows nothing after the digits, so a first backup carries the plain stamp with no
        // extra suffix.
        Assert.Matches(new Regex(@"prefs\.db\." + suffix + @"-\d{8}-\d{6}$"), backup);
        Assert.Equal(original, File.ReadAllBytes(backup));

        var line = Assert.Single(capture.Lines, l => l.Message.Contains("moved it aside"));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains($"\"{StorePath}\"", line.Message);
        Assert.Contains($"\"{backup}\"", line.Message);

        Assert.Equal(StorePath, PrefStore.FilePath);
        Assert.False(PrefStore.HasKey("Money"));
        PrefStore.SetInt("Money", 12);
        PrefStore.Close();
        PrefStore.Open(folder.Path);
        Assert.Equal(12, PrefStore.GetInt("Money"));
        // The pattern needs a dot after prefs.db, so a live prefs.db-wal does not match. The count
        // stays at one only if the second Open accepted the fresh store.
        Assert.Single(Directory.GetFiles(folder.Path, PrefStore.FileName + ".*-*"), IsMainFile);
    }

    [Fact]
    public void The_journal_files_of_a_bad_store_go_with_it()
    {
        using var expected = ErrorWatch.ExpectErrors("[PrefStore]");
        File.WriteAllBytes(StorePath, Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("not a database ", 300))));
        File.WriteAllText(StorePath + "-wal", "old log");
        File.WriteAllText(StorePath + "-shm", "old index");

        PrefStore.Open(folder.Path);

        var backup = Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.corrupt-*"), IsMainFile);
        Assert.Equal("old log", File.ReadAllText(backup + "-wal"));
        // The index is SQLite's own scratch file: it only has to move along, not stay as it was.
        Assert.True(File.Exists(backup + "-shm"));
        PrefStore.SetString("AppPlayerName", "fresh");
        Assert.Equal("fresh", PrefStore.GetString("AppPlayerName"));
    }

    [Fact]
    public void A_second_damaged_store_in_the_same_second_gets_its_own_backup()
    {
        using var expected = ErrorWatch.ExpectErrors("[PrefStore]");
        File.WriteAllText(StorePath, new string('x', 5000));
        PrefStore.Open(folder.Path);
        PrefStore.Close();
        // Overwrites the fresh store the first Open made, so the second Open meets a damaged file
        // at the same path.
        File.WriteAllText(StorePath, new string('y', 5000));
        PrefStore.Open(folder.Path);

        var contents = Directory.GetFiles(folder.Path, "prefs.db.corrupt-*").Where(IsMainFile).Select(f => File.ReadAllText(f)[0]).Order().ToArray();
        // Two backups, neither overwritten, whatever the clock did between them.
        Assert.Equal(['x', 'y'], contents);
    }

    [Fact]
    public void An_empty_file_is_a_new_store_not_a_damaged_one_and_one_line_says_it_was_empty()
    {
        File.WriteAllBytes(StorePath, []);
        using var capture = Log.Capture();

        PrefStore.Open(folder.Path);
        PrefStore.SetInt("CurQuest", 2);

        Assert.Equal(2, PrefStore.GetInt("CurQuest"));
        Assert.DoesNotContain(Directory.GetFiles(folder.Path), f => f.Contains(".corrupt-") || f.Contains(".newer-"));
        // There is no filter here: the warning must be the only line logged by Open and the write
        // after it.
        var line = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("0 bytes", line.Message);
        Assert.Contains(StorePath, line.Message);
    }

    [Fact]
    public void A_store_of_the_current_format_opens_without_a_backup()
    {
        PrefStore.Open(folder.Path);
        PrefStore.SetInt("CurQuest", 3);
        PrefStore.Close();

        using var capture = Log.Capture();
        PrefStore.Open(folder.Path);

        Assert.Equal(3, PrefStore.GetInt("CurQuest"));
        Assert.Empty(capture.Lines);
        Assert.Equal(PrefStoreFile.FormatVersion, ReadUserVersion());
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_store_falls_back_to_memory()
    {
        // A plain file where the folder should be.
        var blocked = folder.File("not-a-folder");
        File.WriteAllText(blocked, "");
        using var expected = ErrorWatch.ExpectErrors("[PrefStore]");
        using var capture = Log.Capture();

        PrefStore.Open(blocked);
        PrefStore.SetInt("Money", 9);

        Assert.True(PrefStore.IsOpen);
        // The null path shows that no file is behind the store, although it counts as open and
        // answers reads.
        Assert.Null(PrefStore.FilePath);
        Assert.Equal(9, PrefStore.GetInt("Money"));
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("kept in memory"));
    }

    /// <summary>Values written by another program beyond what the game's kinds hold: held to the range, said once each, never wrapped.</summary>
    [Theory]
    [InlineData("9223372036854775807", 0, int.MaxValue)]          // 2^63 - 1 used to read as -1
    [InlineData("-9223372036854775808", 0, int.MinValue)]
    [InlineData("4294967297", 0, int.MaxValue)]                   // 2^32 + 1 used to read as 1
    [InlineData("1e300", 1, float.MaxValue)]
    [InlineData("-1e300", 1, -float.MaxValue)]
    public void A_stored_number_beyond_its_kind_is_held_to_its_range(string stored, int kind, double read)
    {
        PrefStore.Open(folder.Path);
        PrefStore.SetInt("Other", 7);
        PrefStore.Close();
        Execute($"INSERT INTO prefs (key, kind, value) VALUES ('Money', {kind}, {stored})");

        using var capture = Log.Capture();
        PrefStore.Open(folder.Path);

        Assert.Equal(read, kind == 0 ? (double)PrefStore.GetInt("Money") : (double)PrefStore.GetFloat("Money"));
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"Money\" holds") && l.Message.Contains("beyond the range"));
        Assert.Equal(7, PrefStore.GetInt("Other"));
    }

    [Theory]
    [InlineData("4294967296", "1")]  // a kind that a cast to the enumeration would have wrapped to 0, the whole number
    [InlineData("7", "1")]
    public void A_row_of_an_unknown_kind_is_skipped_with_one_line(string kind, string value)
    {
        PrefStore.Open(folder.Path);
        PrefStore.SetInt("Other", 7);
        PrefStore.Close();
        Execute($"INSERT INTO prefs (key, kind, value) VALUES ('Money', {kind}, {value})");

        using var capture = Log.Capture();
        PrefStore.Open(folder.Path);

        Assert.False(PrefStore.HasKey("Money"));
        Assert.Single(capture.Lines, l => l.Message.Contains("Skipped the unreadable preference \"Money\""));
        Assert.Equal(7, PrefStore.GetInt("Other"));
    }

    /// <summary>
    /// A search for backups also matches their -wal and -shm companions, which would make
    /// Assert.Single see up to three files for one backup.
    /// </summary>
    private static bool IsMainFile(string path) => !path.EndsWith("-wal", StringComparison.Ordinal) && !path.EndsWith("-shm", StringComparison.Ordinal);

    private void MakeDamagedStore(Damage damage)
    {
        if (damage == Damage.Garbage)
        {
            // The fixed seed gives the same bytes on each run, so a failure can be repeated.
            var random = new Random(7);
            var bytes = new byte[20000];
            random.NextBytes(bytes);
            File.WriteAllBytes(StorePath, bytes);
            return;
        }

        // A real store with enough in it to span many pages.
        PrefStore.Open(folder.Path);
        using (PrefStore.Batch())
            for (var i = 0; i < 400; i++) PrefStore.SetString($"key{i}", new string((char)('a' + i % 26), 200));
        // The file must be complete and let go before its length is read and its bytes are
        // changed.
        PrefStore.Close();
        var length = new FileInfo(StorePath).Length;

        switch (damage)
        {
            case Damage.TruncatedHalf:
                // The header stays intact while the pages in the second half are gone.
                using (var stream = File.OpenWrite(StorePath)) stream.SetLength(length / 2);
                break;
            case Damage.TruncatedHeaderOnly:
                // An SQLite header is 100 bytes long, so it survives whole while the rest of the
                // first page is lost.
                using (var stream = File.OpenWrite(StorePath)) stream.SetLength(100);
                break;
            case Damage.HeaderOverwritten:
                // OpenWrite does not truncate: just the first 16 bytes change, the length of
                // SQLite's signature string, and the pages behind them stay as they were.
                using (var stream = File.OpenWrite(StorePath)) stream.Write(Encoding.ASCII.GetBytes("scribbled over!!"));
                break;
            case Damage.ForeignTables:
                File.Delete(StorePath);
                // The connection creates the missing file, so this is a valid database without a
                // prefs table.
                Execute("CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);");
                break;
            case Damage.NewerFormat:
                // Tables and rows stay good; the version number alone is one too high.
                Execute($"PRAGMA user_version = {PrefStoreFile.FormatVersion + 1}");
                break;
        }
    }

    private void Execute(string sql)
    {
        // Without pooling, Dispose really closes the file, so it can be moved or deleted
        // afterwards.
        using var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private long ReadUserVersion()
    {
        using var connection = new SqliteConnection($"Data Source={StorePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version";
        // SQLite integers come back boxed as long, and unboxing one to int would throw.
        return (long)command.ExecuteScalar()!;
    }
}
