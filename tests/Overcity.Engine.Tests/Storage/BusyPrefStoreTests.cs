using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;

namespace Overcity.Engine.Tests.Storage;

/// <summary>Another program holds the store's lock: the game goes on, and nothing it wrote is lost.</summary>
[Collection(PreferenceStoreCollection.Name)]
public sealed class BusyPrefStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private SqliteConnection? other;

    private string StorePath => folder.File(PrefStore.FileName);

    public void Dispose()
    {
        // The lock goes first, because a test that failed half way may still hold it while Close
        // has writes to store; the folder goes last, once its files are closed.
        Release();
        PrefStore.Close();
        folder.Dispose();
    }

    [Fact]
    public void Writes_under_a_lock_return_at_once_wait_together_and_land_when_it_is_released()
    {
        PrefStore.Open(folder.Path);
        PrefStore.SetInt("PlayerGold", 1);
        Lock();
        using var capture = Log.Capture();
        var clock = Stopwatch.StartNew();

        for (int round = 0; round < 3; round++)
            using (PrefStore.Batch())
                for (int i = 0; i < 20; i++) PrefStore.SetInt($"stat{i}", round * 100 + i);
        PrefStore.SetInt("PlayerGold", 2);
        PrefStore.DeleteKey("stat3");

        // Each of the 62 writes waited a few milliseconds at most, not the seconds a lock used to cost
        // (a generous bound against a slow machine: five seconds was the old wait for one write).
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"the writes took {clock.Elapsed}");
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Another program"));
        Assert.True(PrefStore.PendingWrites > 0);
        // BEGIN IMMEDIATE shuts out writers but not readers, so OnDisk can still look and finds
        // only the value stored before the lock.
        Assert.Equal(["PlayerGold=1"], OnDisk());
        Assert.Equal(2, PrefStore.GetInt("PlayerGold"));

        Release();
        // Writes only queue for a moment after the file was found busy; the first write after that tries again.
        Thread.Sleep(PrefStore.BusyRetryMilliseconds + 50);
        PrefStore.SetInt("energy", 5);

        Assert.Equal(0, PrefStore.PendingWrites);
        // The last round wrote 200 + i, so stat7 ends as 207; stat3 was deleted after the batches,
        // which leaves 19 stats and 21 lines in all.
        string[] expected = ["PlayerGold=2", "energy=5", .. Enumerable.Range(0, 20).Where(i => i != 3).Select(i => $"stat{i}={200 + i}")];
        Assert.Equal(expected.Order(StringComparer.Ordinal), OnDisk());
    }

    [Fact]
    public void Writes_still_waiting_are_written_when_the_store_closes()
    {
        PrefStore.Open(folder.Path);
        Lock();
        PrefStore.SetString("AppPlayerName", "Vera");
        PrefStore.DeleteAll();
        PrefStore.SetInt("PlayerLevel", 4);
        // Three calls leave two entries: DeleteAll makes the queued name pointless, so the clear
        // and the PlayerLevel write after it remain.
        Assert.Equal(2, PrefStore.PendingWrites);

        // The other program lets go while the game is quitting.
        var release = new Thread(() => { Thread.Sleep(300); Release(); });
        release.Start();
        PrefStore.Close();
        // Release must be finished with the connection before this thread reads the file or
        // Dispose looks at the field.
        release.Join();

        Assert.Equal(["PlayerLevel=4"], OnDisk());
    }

    [Fact]
    public void A_batch_that_fails_while_waiting_is_undone_in_memory_and_never_written()
    {
        PrefStore.Open(folder.Path);
        PrefStore.SetInt("PlayerGold", 10);
        Lock();
        PrefStore.SetInt("PlayerXP", 1);

        Assert.Throws<InvalidOperationException>(SaveThatFailsHalfWay);
        Release();
        PrefStore.Flush();

        // Undoing the batch brings gold back from 99 to 10 and drops PlayerLevel, while PlayerXP,
        // queued before the batch began, survives its DeleteAll.
        Assert.Equal((10, 1, false), (PrefStore.GetInt("PlayerGold"), PrefStore.GetInt("PlayerXP"), PrefStore.HasKey("PlayerLevel")));
        Assert.Equal(["PlayerGold=10", "PlayerXP=1"], OnDisk());
    }

    [Fact]
    public void The_prefs_tool_reports_a_change_it_could_not_save_and_leaves_none_behind()
    {
        PrefStore.Open(folder.Path);
        PrefStore.SetInt("PlayerGold", 1);
        PrefStore.Close();
        Lock();
        var patience = PrefsTool.BusyPatience;
        PrefsTool.BusyPatience = TimeSpan.FromMilliseconds(300);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code;
        try { code = PrefsTool.Run(["set", "PlayerGold", "500"], folder.Path, stdout, stderr, "mygame"); }
        finally { PrefsTool.BusyPatience = patience; }
        Release();

        Assert.Equal(1, code);
        // What happened, why and what to do; not the running game's promise that the writes wait and land later.
        var said = stderr.ToString();
        Assert.Contains("not saved", said);
        Assert.Contains("locked by another program", said);
        Assert.Contains("nothing was changed", said);
        Assert.Contains("try again", said);
        Assert.DoesNotContain("wait in memory", said);
        Assert.Equal(["PlayerGold=1"], OnDisk());
    }

    private static void SaveThatFailsHalfWay()
    {
        using (PrefStore.Batch())
        {
            PrefStore.SetInt("PlayerGold", 99);
            PrefStore.DeleteAll();
            PrefStore.SetInt("PlayerLevel", 7);
            throw new InvalidOperationException("the save failed half way");
        }
    }

    /// <summary>Takes the write lock the way another copy of the game would.</summary>
    private void Lock()
    {
        other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
        other.Open();
        using var begin = other.CreateCommand();
        // IMMEDIATE takes the write lock at once; a plain BEGIN would put it off until the first
        // write and block nobody.
        begin.CommandText = "BEGIN IMMEDIATE";
        begin.ExecuteNonQuery();
    }

    private void Release()
    {
        // Dispose calls this again after tests that have already released, so a second call must
        // do nothing.
        if (other is null) return;
        using (var end = other.CreateCommand())
        {
            end.CommandText = "ROLLBACK";
            end.ExecuteNonQuery();
        }
        other.Dispose();
        other = null;
    }

    /// <summary>What another program reading the file sees, "key=value" in ordinal order.</summary>
    private string[] OnDisk()
    {
        using var reader = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        reader.Open();
        using var list = reader.CreateCommand();
        list.CommandText = "SELECT key, value FROM prefs ORDER BY key";
        using var rows = list.ExecuteReader();
        var found = new List<string>();
        while (rows.Read()) found.Add($"{rows.GetString(0)}={rows.GetValue(1)}");
        // Sorting the joined strings differs from sorting the keys: '=' comes after '0', so
        // "stat10=210" precedes "stat1=201" although the key stat1 precedes stat10. Expected lists
        // must be sorted the same way.
        return [.. found.Order(StringComparer.Ordinal)];
    }
}
