using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Storage;

/// <summary>
/// The persistent preference store: int, float and string values by key, in "prefs.db" in the
/// user data folder. A missing key, or a key written with another kind, reads as the default.
/// Every write is on disk when the call returns; <see cref="Batch"/> groups writes into one
/// transaction. Failures are logged and never thrown at the game.
/// </summary>
public static class PrefStore
{
    public const string FileName = "prefs.db";

    private static readonly object Gate = new();
    private static SqliteConnection? connection;
    private static Statements? statements;
    private static SqliteTransaction? transaction;
    private static int batchDepth;
    private static bool batchFailed;
    private static int generation;
    private static bool warnedNotOpen;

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
            var path = Path.Combine(Path.GetFullPath(folder), FileName);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                opened = PrefStoreFile.OpenOrRecover(path);
            }
            catch (Exception e)
            {
                Log.Error($"[PrefStore] Could not create the folder \"{folder}\": {e.Message}. Preferences are kept in memory for this run.");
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
            FilePath = null;
            IsOpen = false;
            generation++;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        Read(key, PrefKind.Int) is long value ? (int)value : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, PrefKind.Float) is double value ? (float)value : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Read(key, PrefKind.String) as string ?? defaultValue;

    public static void SetInt(string key, int value) => Write(key, PrefKind.Int, (long)value);

    public static void SetFloat(string key, float value) => Write(key, PrefKind.Float, (double)value);

    public static void SetString(string key, string value) => Write(key, PrefKind.String, value ?? "");

    public static bool HasKey(string key)
    {
        if (key is null) return false;
        lock (Gate)
        {
            var s = Usable();
            return Run(() =>
            {
                s.Select.Transaction = transaction;
                s.SelectKey.Value = key;
                using var reader = s.Select.ExecuteReader();
                return reader.Read();
            }, $"read \"{key}\"", false);
        }
    }

    public static void DeleteKey(string key)
    {
        if (key is null) return;
        lock (Gate)
        {
            var s = Usable();
            Run(() =>
            {
                s.Delete.Transaction = transaction;
                s.DeleteKey.Value = key;
                return s.Delete.ExecuteNonQuery();
            }, $"delete \"{key}\"", 0);
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            var s = Usable();
            Run(() =>
            {
                s.DeleteAll.Transaction = transaction;
                return s.DeleteAll.ExecuteNonQuery();
            }, "delete every preference", 0);
        }
    }

    /// <summary>
    /// Groups the writes made until the returned handle is disposed into one transaction, committed
    /// (and durable) when the outermost batch is disposed. When an exception escapes a batch, the
    /// writes of the whole outermost batch are rolled back.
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
                    Log.Error($"[PrefStore] Could not start a batch: {e.Message}. Its writes are made one by one.");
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
            var s = Usable();
            return Run(() =>
            {
                var list = new List<(string, PrefKind, string)>();
                s.List.Transaction = transaction;
                using var reader = s.List.ExecuteReader();
                while (reader.Read())
                {
                    var kind = (PrefKind)reader.GetInt64(1);
                    var text = kind switch
                    {
                        PrefKind.Int => reader.GetInt64(2).ToString(CultureInfo.InvariantCulture),
                        PrefKind.Float => ((float)reader.GetDouble(2)).ToString("R", CultureInfo.InvariantCulture),
                        _ => reader.GetString(2),
                    };
                    list.Add((reader.GetString(0), kind, text));
                }
                return (IReadOnlyList<(string, PrefKind, string)>)list;
            }, "list the preferences", []);
        }
    }

    private static object? Read(string key, PrefKind kind)
    {
        if (key is null) return null;
        lock (Gate)
        {
            var s = Usable();
            return Run(() =>
            {
                s.Select.Transaction = transaction;
                s.SelectKey.Value = key;
                using var reader = s.Select.ExecuteReader();
                if (!reader.Read() || reader.GetInt64(0) != (long)kind) return null;
                return kind switch
                {
                    PrefKind.Int => reader.GetInt64(1),
                    PrefKind.Float => reader.GetDouble(1),
                    _ => (object)reader.GetString(1),
                };
            }, $"read \"{key}\"", null);
        }
    }

    private static void Write(string key, PrefKind kind, object value)
    {
        if (key is null)
        {
            Log.Warning("[PrefStore] Ignored a write without a key.");
            return;
        }
        lock (Gate)
        {
            var s = Usable();
            Run(() =>
            {
                s.Upsert.Transaction = transaction;
                s.UpsertKey.Value = key;
                s.UpsertKind.Value = (long)kind;
                s.UpsertValue.Value = value;
                return s.Upsert.ExecuteNonQuery();
            }, $"write \"{key}\"", 0);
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
    }

    private static T Run<T>(Func<T> action, string what, T fallback)
    {
        try { return action(); }
        catch (Exception e) when (e is SqliteException or InvalidCastException or InvalidOperationException or FormatException)
        {
            if (transaction is not null) batchFailed = true;
            Log.Error($"[PrefStore] Could not {what}: {e.Message}");
            return fallback;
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
        try
        {
            if (commit) ending.Commit();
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
        public readonly SqliteCommand Select, Upsert, Delete, DeleteAll, List;
        public readonly SqliteParameter SelectKey, UpsertKey, UpsertKind, UpsertValue, DeleteKey;

        public Statements(SqliteConnection connection)
        {
            Select = Make(connection, "SELECT kind, value FROM prefs WHERE key = $key");
            SelectKey = Select.Parameters.Add("$key", SqliteType.Text);
            Upsert = Make(connection, "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
            UpsertKey = Upsert.Parameters.Add("$key", SqliteType.Text);
            UpsertKind = Upsert.Parameters.Add("$kind", SqliteType.Integer);
            UpsertValue = new SqliteParameter { ParameterName = "$value" };
            Upsert.Parameters.Add(UpsertValue);
            Delete = Make(connection, "DELETE FROM prefs WHERE key = $key");
            DeleteKey = Delete.Parameters.Add("$key", SqliteType.Text);
            DeleteAll = Make(connection, "DELETE FROM prefs");
            List = Make(connection, "SELECT key, kind, value FROM prefs ORDER BY key");
        }

        private static SqliteCommand Make(SqliteConnection connection, string sql)
        {
            var command = connection.CreateCommand();
            command.CommandText = sql;
            return command;
        }

        public void Dispose()
        {
            foreach (var command in new[] { Select, Upsert, Delete, DeleteAll, List }) command.Dispose();
        }
    }
}
