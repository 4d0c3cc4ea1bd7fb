using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Storage;

/// <summary>
/// The persistent preference store: int, float and string values by key, in "prefs.db" in the
/// user data folder. A missing key, or a key written with another kind, reads as the default.
/// Every write is on disk when the call returns; <see cref="Batch"/> groups writes into one
/// transaction. Reads come from a copy in memory, so reading every frame costs no disk access
/// and allocates nothing. Failures are logged and never thrown at the game.
/// </summary>
public static class PrefStore
{
    public const string FileName = "prefs.db";

    private readonly record struct Entry(PrefKind Kind, long Whole, double Number, string? Text);

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Entry> Values = new(StringComparer.Ordinal);
    private static SqliteConnection? connection;
    private static Statements? statements;
    private static SqliteTransaction? transaction;
    private static int batchDepth;
    private static bool batchFailed;
    private static int generation;
    private static bool warnedNotOpen;
    /// <summary>Keys already reported as whole numbers read as decimals, so a value read every frame is reported once.</summary>
    private static readonly HashSet<string> WholeReadAsDecimal = new(StringComparer.Ordinal);

    /// <summary>True between Open and Close (also when Open had to fall back to memory).</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>The file in use, or null while the store lives in memory.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Opens (or creates) the store in <paramref name="folder"/>; a store already open is closed first.</summary>
    public static void Open(string folder)
    {
        lock (Gate)
        {
            Close();
            SqliteConnection? opened = null;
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
            Attach(opened ?? PrefStoreFile.OpenInMemory());
        }
    }

    /// <summary>Commits any open batch and closes the store.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            if (connection is null) return;
            if (transaction is not null) EndTransaction(commit: !batchFailed);
            batchDepth = 0;
            statements?.Dispose();
            connection.Dispose();
            statements = null;
            connection = null;
            Values.Clear();
            WholeReadAsDecimal.Clear();
            FilePath = null;
            IsOpen = false;
            generation++;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefKind.Int, out var entry) ? (int)entry.Whole : defaultValue;

    /// <summary>A decimal value; a whole number stored as an int (by hand, with the tool) reads as that number, said once in the log.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (TryGet(key, PrefKind.Float, out var entry)) return (float)entry.Number;
        if (entry.Kind != PrefKind.Int || !HasKey(key)) return defaultValue;
        lock (Gate)
        {
            if (WholeReadAsDecimal.Add(key))
                Log.Warning($"[PrefStore] \"{LogText.Value(key)}\" holds the whole number {entry.Whole} where a decimal number is read; reading it as {(float)entry.Whole}.");
        }
        return entry.Whole;
    }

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

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefKind.String, out var entry) ? entry.Text! : defaultValue;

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
            var s = Usable();
            Values.Remove(key);
            Run(() =>
            {
                s.Delete.Transaction = transaction;
                s.DeleteKey.Value = key;
                return s.Delete.ExecuteNonQuery();
            }, $"delete \"{key}\"");
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            var s = Usable();
            Values.Clear();
            Run(() =>
            {
                s.DeleteAll.Transaction = transaction;
                return s.DeleteAll.ExecuteNonQuery();
            }, "delete every preference");
        }
    }

    /// <summary>
    /// Groups the writes made until the returned handle is disposed into one transaction, committed
    /// (and durable) when the outermost batch is disposed. When an exception escapes a batch, or a
    /// write in it fails, the writes of the whole outermost batch are rolled back.
    /// </summary>
    public static IDisposable Batch()
    {
        lock (Gate)
        {
            Usable();
            if (batchDepth == 0)
            {
                try
                {
                    transaction = connection!.BeginTransaction();
                    batchFailed = false;
                }
                catch (SqliteException e)
                {
                    Log.Error($"[PrefStore] Could not start a batch: {LogText.Reason(e)}. Its writes are made one by one.");
                    transaction = null;
                }
            }
            batchDepth++;
            return new PrefBatch(generation, Marshal.GetExceptionPointers());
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
            // The entry found is handed back even when its kind differs, so a caller may convert it.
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
            var s = Usable();
            // The game goes on with the new value even if the disk refuses it (the log says so).
            Values[key] = entry;
            Run(() =>
            {
                s.Upsert.Transaction = transaction;
                s.UpsertKey.Value = key;
                s.UpsertKind.Value = (long)entry.Kind;
                s.UpsertValue.Value = entry.Kind switch { PrefKind.Int => entry.Whole, PrefKind.Float => entry.Number, _ => (object)entry.Text! };
                return s.Upsert.ExecuteNonQuery();
            }, $"write \"{key}\"");
        }
    }

    /// <summary>The open store; before Open, a store in memory (and one log line).</summary>
    private static Statements Usable()
    {
        if (statements is not null) return statements;
        if (!warnedNotOpen)
        {
            warnedNotOpen = true;
            Log.Warning("[PrefStore] Used before the store was opened; preferences are kept in memory until it is.");
        }
        Attach(PrefStoreFile.OpenInMemory());
        return statements!;
    }

    private static void Attach(SqliteConnection opened)
    {
        connection = opened;
        statements = new Statements(opened);
        generation++;
        LoadValues();
    }

    /// <summary>Reads the whole store into memory; a row that cannot be read is skipped with a log line.</summary>
    private static void LoadValues()
    {
        Values.Clear();
        try
        {
            statements!.List.Transaction = transaction;
            using var reader = statements.List.ExecuteReader();
            while (reader.Read())
            {
                var key = reader.GetString(0);
                try
                {
                    Values[key] = (PrefKind)reader.GetInt64(1) switch
                    {
                        PrefKind.Int => new Entry(PrefKind.Int, reader.GetInt64(2), 0, null),
                        PrefKind.Float => new Entry(PrefKind.Float, 0, reader.GetDouble(2), null),
                        PrefKind.String => new Entry(PrefKind.String, 0, 0, reader.GetString(2)),
                        var unknown => throw new FormatException($"unknown kind {(int)unknown}"),
                    };
                }
                catch (Exception e) when (e is FormatException or InvalidCastException or InvalidOperationException)
                {
                    Log.Warning($"[PrefStore] Skipped the unreadable preference \"{key}\": {e.Message}");
                }
            }
        }
        catch (SqliteException e)
        {
            Log.Error($"[PrefStore] Could not read the preferences: {e.Message}");
        }
    }

    private static void Run(Func<int> write, string what)
    {
        try { write(); }
        catch (Exception e) when (e is SqliteException or InvalidCastException or InvalidOperationException or FormatException)
        {
            // A batch is all or nothing: one failed write undoes the rest of it.
            if (transaction is not null) batchFailed = true;
            Log.Error($"[PrefStore] Could not {what}: {e.Message}");
        }
    }

    private static void EndBatch(int batchGeneration, bool failed)
    {
        lock (Gate)
        {
            // A batch left over from a store that has since been closed has nothing to end.
            if (batchGeneration != generation || batchDepth == 0) return;
            if (failed) batchFailed = true;
            if (--batchDepth > 0 || transaction is null) return;
            EndTransaction(commit: !batchFailed);
        }
    }

    private static void EndTransaction(bool commit)
    {
        var ending = transaction!;
        transaction = null;
        var committed = false;
        try
        {
            if (commit)
            {
                ending.Commit();
                committed = true;
            }
            else
            {
                ending.Rollback();
                Log.Warning("[PrefStore] A batch of preference writes was rolled back because it failed.");
            }
        }
        catch (SqliteException e)
        {
            Log.Error($"[PrefStore] Could not {(commit ? "commit" : "roll back")} a batch: {e.Message}");
        }
        finally
        {
            ending.Dispose();
        }
        // After a rollback the copy in memory must forget the batch's writes too.
        if (!committed) LoadValues();
    }

    private sealed class PrefBatch(int batchGeneration, IntPtr exceptionAtStart) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            // An exception is in flight here only when it escapes the batch's using block
            // (one already being handled when the batch began does not count).
            var current = Marshal.GetExceptionPointers();
            EndBatch(batchGeneration, failed: current != IntPtr.Zero && current != exceptionAtStart);
        }
    }

    /// <summary>Prepared commands, reused so a write costs one step, not a parse.</summary>
    private sealed class Statements : IDisposable
    {
        public readonly SqliteCommand Upsert, Delete, DeleteAll, List;
        public readonly SqliteParameter UpsertKey, UpsertKind, UpsertValue, DeleteKey;

        public Statements(SqliteConnection connection)
        {
            Upsert = Make(connection, "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
            UpsertKey = Upsert.Parameters.Add("$key", SqliteType.Text);
            UpsertKind = Upsert.Parameters.Add("$kind", SqliteType.Integer);
            UpsertValue = new SqliteParameter { ParameterName = "$value" };
            Upsert.Parameters.Add(UpsertValue);
            Delete = Make(connection, "DELETE FROM prefs WHERE key = $key");
            DeleteKey = Delete.Parameters.Add("$key", SqliteType.Text);
            DeleteAll = Make(connection, "DELETE FROM prefs");
            List = Make(connection, "SELECT key, kind, value FROM prefs");
        }

        private static SqliteCommand Make(SqliteConnection connection, string sql)
        {
            var command = connection.CreateCommand();
            command.CommandText = sql;
            return command;
        }

        public void Dispose()
        {
            foreach (var command in new[] { Upsert, Delete, DeleteAll, List }) command.Dispose();
        }
    }
}
