using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Storage;

/// <summary>
/// The persistent preference store: int, float and string values by key, in "prefs.db" in the
/// user data folder. A missing key, or a key written with another kind, reads as the default (a whole
/// number read as a decimal reads as that number). Reads come from a copy in memory, so reading every
/// frame costs no disk access and allocates nothing; a write of the value a key already holds costs nothing.
/// <para>
/// A write is on disk when the call returns, unless another program holds the file's write lock: the
/// store then waits a few milliseconds at most, keeps the write (in order with the rest) and tries again
/// with the next write and when it closes, so the game never stalls on it. <see cref="PendingWrites"/>
/// says how many are waiting. <see cref="Batch"/> groups writes: they reach the disk together or not at all.
/// A store that can be read but not written is read, kept in memory, and never written (one line says so).
/// Failures are logged and never thrown at the game.
/// </para>
/// </summary>
public static class PrefStore
{
    public const string FileName = "prefs.db";

    /// <summary>How long a write may wait for another program's lock on the file before it is kept for later.</summary>
    public const int BusyMilliseconds = 3;

    /// <summary>After the file was found busy, writes only queue for this long before the next try, so a frame of many writes waits once at most.</summary>
    public const int BusyRetryMilliseconds = 250;

    /// <summary>How long closing the store waits for the lock so the kept writes still land.</summary>
    public const int ClosingBusyMilliseconds = 5000;

    private readonly record struct Entry(PrefKind Kind, long Whole, double Number, string? Text);

    /// <summary>A change waiting for the disk: the value to write, or the key's removal.</summary>
    private readonly record struct Change(bool Remove, Entry Value);

    /// <summary>What a write inside a batch replaced, so a failed batch can be undone in memory too.</summary>
    private readonly record struct Undo(string? Key, bool HadValue, Entry Value, bool HadChange, Change Change, Snapshot? All);

    /// <summary>The whole state before a batch deleted everything.</summary>
    private sealed record Snapshot(Dictionary<string, Entry> Values, Dictionary<string, Change> Pending, bool ClearFirst);

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Entry> Values = new(StringComparer.Ordinal);
    // Changes not yet on disk. Written all together in one transaction, so their order does not matter
    // beyond "delete everything first" (clearFirst): the file ends as memory is.
    private static readonly Dictionary<string, Change> Pending = new(StringComparer.Ordinal);
    private static readonly List<Undo> BatchUndo = [];
    /// <summary>Keys already reported as whole numbers read as decimals, so a value read every frame is reported once.</summary>
    private static readonly HashSet<string> WholeReadAsDecimal = new(StringComparer.Ordinal);
    private static bool clearFirst;
    private static SqliteConnection? connection;
    private static Statements? statements;
    private static int batchDepth;
    private static bool batchFailed;
    private static int generation;
    private static bool warnedNotOpen;
    private static bool warnedBusy;
    private static bool warnedFailing;

    /// <summary>Why the last write did not reach the file (busy: another program held the lock), or null once one did.</summary>
    public static (bool Busy, string Reason)? WriteTrouble { get; private set; }

    /// <summary>
    /// Off for a caller that reports the outcome of its writes itself (the prefs tool): the store then keeps
    /// quiet about kept writes, whose promise ("saved when it is free") only holds for a running game.
    /// </summary>
    public static bool ReportsWriteTrouble { get; set; } = true;
    private static long nextTryTimestamp;

    /// <summary>True between Open and Close (also when Open had to fall back to memory).</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>The file in use, or null while the store lives in memory.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Why nothing is written to the file in this run (it cannot be written, or saving was stopped), or null.</summary>
    public static string? NotSavingBecause { get; private set; }

    /// <summary>Rows written to or deleted from the file since the process started (a write of an unchanged value writes none).</summary>
    public static long RowsWritten { get; private set; }

    /// <summary>Writes kept in memory because the file was busy; they are written with the next write and at Close.</summary>
    public static int PendingWrites
    {
        get { lock (Gate) return Pending.Count + (clearFirst ? 1 : 0); }
    }

    /// <summary>Opens (or creates) the store in <paramref name="folder"/>; a store already open is closed first.</summary>
    public static void Open(string folder)
    {
        lock (Gate)
        {
            Close();
            PrefStoreFile.Opened? opened = null;
            string? path = null;
            try
            {
                path = Path.Combine(Path.GetFullPath(folder), FileName);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                opened = PrefStoreFile.OpenOrRecover(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"[PrefStore] Could not use the folder \"{folder}\": {LogText.Reason(e)}. Preferences are kept in memory for this run.");
            }
            FilePath = opened is null ? null : path;
            warnedNotOpen = false;
            IsOpen = true;
            if (opened is null) return;
            connection = opened.Connection;
            LoadValues(connection);
            if (opened.ReadOnlyBecause is { } why)
            {
                // Everything is in memory now; the file is not touched again.
                connection.Dispose();
                connection = null;
                StopSavingQuietly(why);
                Log.Warning($"[PrefStore] The preference store \"{path}\" {why}: its preferences are read, and nothing will be saved in this run.");
                return;
            }
            statements = new Statements(connection);
            generation++;
        }
    }

    /// <summary>Ends any open batch (keeping its writes), writes what is waiting, and closes the store.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            if (!IsOpen && connection is null && Values.Count == 0) return;
            batchDepth = 0;
            BatchUndo.Clear();
            if (statements is not null && (Pending.Count > 0 || clearFirst))
            {
                // Last chance for the kept writes: here a wait is better than a loss.
                statements.SetBusyTimeout(ClosingBusyMilliseconds);
                if (!Flush() && PendingWrites > 0)
                    Log.Error($"[PrefStore] {PendingWrites} preference write(s) could not be saved: the store \"{FilePath}\" stayed busy or refused them.");
            }
            statements?.Dispose();
            connection?.Dispose();
            statements = null;
            connection = null;
            Values.Clear();
            Pending.Clear();
            WholeReadAsDecimal.Clear();
            clearFirst = false;
            warnedBusy = warnedFailing = false;
            WriteTrouble = null;
            ReportsWriteTrouble = true;
            nextTryTimestamp = 0;
            NotSavingBecause = null;
            FilePath = null;
            IsOpen = false;
            generation++;
        }
    }

    /// <summary>
    /// From now on nothing reaches the file in this run: the game goes on with what is in memory. For a
    /// sign-out that has just deleted the saved game, so that no later save brings it back.
    /// </summary>
    public static void StopSaving(string because)
    {
        lock (Gate)
        {
            if (NotSavingBecause is not null) return;
            StopSavingQuietly(because);
            Log.Info($"[PrefStore] Nothing more is saved in this run: {because}.");
        }
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefKind.Int, out var entry) ? (int)entry.Whole : defaultValue;

    /// <summary>A decimal value; a whole number stored as an int (by hand, with the tool) reads as that number, said once in the log.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (key is null) return defaultValue;
        lock (Gate)
        {
            if (!Values.TryGetValue(key, out var entry)) return defaultValue;
            if (entry.Kind == PrefKind.Float) return (float)entry.Number;
            if (entry.Kind != PrefKind.Int) return defaultValue;
            if (WholeReadAsDecimal.Add(key))
                Log.Warning($"[PrefStore] \"{LogText.Value(key)}\" holds the whole number {entry.Whole} where a decimal number is read; reading it as {(float)entry.Whole}.");
            return entry.Whole;
        }
    }

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefKind.String, out var entry) ? entry.Text! : defaultValue;

    /// <summary>The kind <paramref name="key"/> holds, or null when it is missing.</summary>
    public static PrefKind? KindOf(string key)
    {
        if (key is null) return null;
        lock (Gate)
        {
            Usable();
            return Values.TryGetValue(key, out var entry) ? entry.Kind : null;
        }
    }

    public static void SetInt(string key, int value) => Write(key, new Entry(PrefKind.Int, value, 0, null));

    public static void SetFloat(string key, float value) => Write(key, new Entry(PrefKind.Float, 0, value, null));

    public static void SetString(string key, string value) => Write(key, new Entry(PrefKind.String, 0, 0, value ?? ""));

    public static bool HasKey(string key)
    {
        if (key is null) return false;
        lock (Gate)
        {
            Usable();
            return Values.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        if (key is null) return;
        lock (Gate)
        {
            Usable();
            if (!Values.ContainsKey(key)) return;
            Remember(key);
            Values.Remove(key);
            Queue(key, new Change(true, default));
            FlushUnlessBatching();
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            Usable();
            if (batchDepth > 0)
                BatchUndo.Add(new Undo(null, false, default, false, default, new Snapshot(new(Values, Values.Comparer), new(Pending, Pending.Comparer), clearFirst)));
            Values.Clear();
            Pending.Clear();
            clearFirst = NotSavingBecause is null && connection is not null;
            FlushUnlessBatching();
        }
    }

    /// <summary>
    /// Groups the writes made until the returned handle is disposed; when the outermost batch is disposed
    /// they go to disk in one transaction (or wait together while the file is busy). When an exception
    /// escapes a batch, or a write in it fails, the writes of the whole outermost batch are undone.
    /// </summary>
    public static BatchScope Batch()
    {
        lock (Gate)
        {
            Usable();
            if (batchDepth == 0)
            {
                batchFailed = false;
                BatchUndo.Clear();
            }
            batchDepth++;
            return new BatchScope(generation, batchDepth, Marshal.GetExceptionPointers());
        }
    }

    /// <summary>Tries again to write what is waiting; true when nothing waits any more.</summary>
    public static bool Flush()
    {
        lock (Gate)
        {
            if (batchDepth > 0) return false;
            if (Pending.Count == 0 && !clearFirst) return true;
            if (statements is null || NotSavingBecause is not null) return false;
            return WritePending(statements);
        }
    }

    /// <summary>Every preference, sorted by key, with its value in invariant notation.</summary>
    public static IReadOnlyList<(string Key, PrefKind Kind, string Value)> List()
    {
        lock (Gate)
        {
            Usable();
            var list = new List<(string Key, PrefKind Kind, string Value)>(Values.Count);
            foreach (var (key, entry) in Values)
            {
                var text = entry.Kind switch
                {
                    PrefKind.Int => entry.Whole.ToString(CultureInfo.InvariantCulture),
                    PrefKind.Float => ((float)entry.Number).ToString("R", CultureInfo.InvariantCulture),
                    _ => entry.Text!,
                };
                list.Add((key, entry.Kind, text));
            }
            list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
            return list;
        }
    }

    private static bool TryGet(string key, PrefKind kind, out Entry entry)
    {
        if (key is null)
        {
            entry = default;
            return false;
        }
        lock (Gate)
        {
            Usable();
            return Values.TryGetValue(key, out entry) && entry.Kind == kind;
        }
    }

    private static void Write(string key, Entry entry)
    {
        if (key is null)
        {
            Log.Warning("[PrefStore] Ignored a write without a key.");
            return;
        }
        lock (Gate)
        {
            Usable();
            // The same value again changes nothing, on disk or in memory.
            if (Values.TryGetValue(key, out var old) && old == entry) return;
            Remember(key);
            // The game goes on with the new value even if the disk refuses it (the log says so).
            Values[key] = entry;
            if (entry.Kind == PrefKind.Float && double.IsNaN(entry.Number))
            {
                Log.Error($"[PrefStore] Could not write \"{LogText.Value(key)}\": Cannot store 'NaN' values; it is kept in memory only.");
                if (batchDepth > 0) batchFailed = true;
                return;
            }
            Queue(key, new Change(false, entry));
            FlushUnlessBatching();
        }
    }

    private static void Queue(string key, Change change)
    {
        if (NotSavingBecause is not null || connection is null) return;
        Pending[key] = change;
    }

    /// <summary>Inside a batch, notes what <paramref name="key"/> held before, so the batch can be undone.</summary>
    private static void Remember(string key)
    {
        if (batchDepth == 0) return;
        bool hadValue = Values.TryGetValue(key, out var value);
        bool hadChange = Pending.TryGetValue(key, out var change);
        BatchUndo.Add(new Undo(key, hadValue, value, hadChange, change, null));
    }

    private static void FlushUnlessBatching()
    {
        if (batchDepth == 0 && statements is not null && NotSavingBecause is null && (Pending.Count > 0 || clearFirst)
            && System.Diagnostics.Stopwatch.GetTimestamp() >= nextTryTimestamp)
            WritePending(statements);
    }

    /// <summary>Writes every waiting change in one transaction; false (nothing written) while the file is busy or failing.</summary>
    private static bool WritePending(Statements s)
    {
        try
        {
            s.Begin.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Trouble(e);
            return false;
        }
        try
        {
            if (clearFirst) s.DeleteAll.ExecuteNonQuery();
            foreach (var (key, change) in Pending)
            {
                if (change.Remove)
                {
                    s.DeleteKey.Value = key;
                    s.Delete.ExecuteNonQuery();
                    continue;
                }
                var entry = change.Value;
                s.UpsertKey.Value = key;
                s.UpsertKind.Value = (long)entry.Kind;
                s.UpsertValue.Value = entry.Kind switch { PrefKind.Int => entry.Whole, PrefKind.Float => entry.Number, _ => (object)entry.Text! };
                s.Upsert.ExecuteNonQuery();
            }
            s.Commit.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or InvalidCastException or FormatException)
        {
            try { s.Rollback.ExecuteNonQuery(); } catch (SqliteException) { /* the transaction is already gone */ }
            if (e is SqliteException se) Trouble(se);
            else FailingOnce(e.Message);
            return false;
        }
        int written = Pending.Count;
        RowsWritten += written;
        Pending.Clear();
        clearFirst = false;
        WriteTrouble = null;
        if (warnedBusy || warnedFailing)
            Log.Info($"[PrefStore] The preference store can be written again; {written} waiting write(s) are saved.");
        warnedBusy = warnedFailing = false;
        return true;
    }

    private static void Trouble(SqliteException e)
    {
        switch (e.SqliteErrorCode & 0xFF)
        {
            case PrefStoreFile.SqliteBusy or PrefStoreFile.SqliteLocked:
                nextTryTimestamp = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency * BusyRetryMilliseconds / 1000;
                WriteTrouble = (true, "is locked by another program");
                if (warnedBusy || !ReportsWriteTrouble) return;
                warnedBusy = true;
                Log.Warning($"[PrefStore] Another program is writing to the preference store \"{FilePath}\"; the game's writes wait in memory and are saved when it is free (at the latest on quitting).");
                return;
            case PrefStoreFile.SqliteReadOnly:
                Pending.Clear();
                clearFirst = false;
                StopSavingQuietly("cannot be written any more");
                Log.Error($"[PrefStore] The preference store \"{FilePath}\" cannot be written any more ({LogText.Reason(e)}); nothing more is saved in this run.");
                return;
            default:
                FailingOnce(e.Message);
                return;
        }
    }

    private static void FailingOnce(string message)
    {
        WriteTrouble = (false, LogText.Reason(message));
        if (warnedFailing || !ReportsWriteTrouble) return;
        warnedFailing = true;
        Log.Error($"[PrefStore] Could not write to the preference store: {LogText.Reason(message)}. The writes are kept and tried again.");
    }

    private static void StopSavingQuietly(string because)
    {
        NotSavingBecause = because;
        Pending.Clear();
        clearFirst = false;
    }

    /// <summary>Before Open, the store keeps values in memory (and says so once).</summary>
    private static void Usable()
    {
        if (IsOpen || warnedNotOpen) return;
        warnedNotOpen = true;
        Log.Warning("[PrefStore] Used before the store was opened; preferences are kept in memory until it is.");
    }

    /// <summary>Reads the whole store into memory; a row that cannot be read is skipped with a log line.</summary>
    private static void LoadValues(SqliteConnection from)
    {
        Values.Clear();
        try
        {
            using var list = from.CreateCommand();
            // A store locked while it was still new has no table yet: nothing to read.
            list.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'";
            if (Convert.ToInt64(list.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return;
            list.CommandText = "SELECT key, kind, value FROM prefs";
            using var reader = list.ExecuteReader();
            while (reader.Read())
            {
                var key = reader.GetString(0);
                try
                {
                    // The kind is compared as stored: a cast first would turn 2^32 + 1 into a whole number.
                    Values[key] = reader.GetInt64(1) switch
                    {
                        (long)PrefKind.Int => new Entry(PrefKind.Int, InIntRange(key, reader.GetInt64(2)), 0, null),
                        (long)PrefKind.Float => new Entry(PrefKind.Float, 0, InFloatRange(key, reader.GetDouble(2)), null),
                        (long)PrefKind.String => new Entry(PrefKind.String, 0, 0, reader.GetString(2)),
                        var unknown => throw new FormatException($"unknown kind {unknown}"),
                    };
                }
                catch (Exception e) when (e is FormatException or InvalidCastException or InvalidOperationException)
                {
                    Log.Warning($"[PrefStore] Skipped the unreadable preference \"{LogText.Value(key)}\": {LogText.Reason(e)}.");
                }
            }
        }
        catch (SqliteException e)
        {
            Log.Error($"[PrefStore] Could not read the preferences: {LogText.Reason(e)}.");
        }
    }

    /// <summary>
    /// A whole number is read as an int: one stored beyond its range (by another program, or damage) is
    /// held to the nearest end of it with one line, never wrapped (2^63 - 1 would read as -1).
    /// </summary>
    private static long InIntRange(string key, long stored)
    {
        if (stored is >= int.MinValue and <= int.MaxValue) return stored;
        long held = Math.Clamp(stored, int.MinValue, int.MaxValue);
        Log.Warning($"[PrefStore] \"{LogText.Value(key)}\" holds {stored}, beyond the range of a whole number; reading it as {held}.");
        return held;
    }

    /// <summary>A decimal number is read as a float: beyond its range it is held to the largest one; not a number is damage.</summary>
    private static double InFloatRange(string key, double stored)
    {
        if (double.IsNaN(stored)) throw new FormatException("not a number");
        if (stored is >= -float.MaxValue and <= float.MaxValue) return stored;
        double held = Math.Clamp(stored, -float.MaxValue, float.MaxValue);
        Log.Warning($"[PrefStore] \"{LogText.Value(key)}\" holds {stored.ToString(CultureInfo.InvariantCulture)}, beyond the range of a decimal number; reading it as {((float)held).ToString(CultureInfo.InvariantCulture)}.");
        return held;
    }

    private static void EndBatch(int batchGeneration, int level, bool failed)
    {
        lock (Gate)
        {
            // A batch left over from a store that has since been closed, or one already ended, has nothing to end.
            if (batchGeneration != generation || batchDepth != level) return;
            if (failed) batchFailed = true;
            if (--batchDepth > 0) return;
            if (batchFailed)
            {
                UndoBatch();
                Log.Warning("[PrefStore] A batch of preference writes was rolled back because it failed.");
            }
            BatchUndo.Clear();
            FlushUnlessBatching();
        }
    }

    private static void UndoBatch()
    {
        for (int i = BatchUndo.Count - 1; i >= 0; i--)
        {
            var undo = BatchUndo[i];
            if (undo.All is { } all)
            {
                Values.Clear();
                foreach (var (k, v) in all.Values) Values[k] = v;
                Pending.Clear();
                foreach (var (k, c) in all.Pending) Pending[k] = c;
                clearFirst = all.ClearFirst;
                continue;
            }
            var key = undo.Key!;
            if (undo.HadValue) Values[key] = undo.Value;
            else Values.Remove(key);
            if (undo.HadChange) Pending[key] = undo.Change;
            else Pending.Remove(key);
        }
    }

    /// <summary>An open batch; a value, so opening one allocates nothing. Disposing it twice ends it once.</summary>
    public readonly struct BatchScope : IDisposable
    {
        private readonly int batchGeneration, level;
        private readonly IntPtr exceptionAtStart;

        internal BatchScope(int batchGeneration, int level, IntPtr exceptionAtStart)
        {
            this.batchGeneration = batchGeneration;
            this.level = level;
            this.exceptionAtStart = exceptionAtStart;
        }

        public void Dispose()
        {
            // An exception is in flight here only when it escapes the batch's using block
            // (one already being handled when the batch began does not count).
            var current = Marshal.GetExceptionPointers();
            EndBatch(batchGeneration, level, failed: current != IntPtr.Zero && current != exceptionAtStart);
        }
    }

    /// <summary>Prepared commands, reused so a write costs one step, not a parse.</summary>
    private sealed class Statements : IDisposable
    {
        public readonly SqliteCommand Begin, Commit, Rollback, Upsert, Delete, DeleteAll;
        public readonly SqliteParameter UpsertKey, UpsertKind, UpsertValue, DeleteKey;
        private readonly SqliteConnection connection;

        public Statements(SqliteConnection connection)
        {
            this.connection = connection;
            SetBusyTimeout(BusyMilliseconds);
            // The write lock is taken up front, so a busy file is found before anything is written.
            Begin = Make("BEGIN IMMEDIATE");
            Commit = Make("COMMIT");
            Rollback = Make("ROLLBACK");
            Upsert = Make("INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
            UpsertKey = Upsert.Parameters.Add("$key", SqliteType.Text);
            UpsertKind = Upsert.Parameters.Add("$kind", SqliteType.Integer);
            UpsertValue = new SqliteParameter { ParameterName = "$value" };
            Upsert.Parameters.Add(UpsertValue);
            Delete = Make("DELETE FROM prefs WHERE key = $key");
            DeleteKey = Delete.Parameters.Add("$key", SqliteType.Text);
            DeleteAll = Make("DELETE FROM prefs");
        }

        /// <summary>SQLite's own wait for a lock; the library's slower retry loop is turned off on each command.</summary>
        public void SetBusyTimeout(int milliseconds)
        {
            using var command = connection.CreateCommand();
            command.CommandText = $"PRAGMA busy_timeout = {milliseconds}";
            command.ExecuteNonQuery();
        }

        private SqliteCommand Make(string sql)
        {
            var command = connection.CreateCommand();
            command.CommandText = sql;
            // A negative timeout makes the library give up on the first busy answer (SQLite has already waited).
            command.CommandTimeout = -1;
            return command;
        }

        public void Dispose()
        {
            foreach (var command in new[] { Begin, Commit, Rollback, Upsert, Delete, DeleteAll }) command.Dispose();
        }
    }
}
