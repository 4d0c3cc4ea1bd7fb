using System.Globalization;
using Microsoft.Data.Sqlite;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Storage;

/// <summary>
/// Opens the preference database file, checks that it is sound and of a format this build
/// understands, and moves a damaged or newer file aside (never overwriting it) before
/// starting a fresh one.
/// </summary>
internal static class PrefStoreFile
{
    /// <summary>Format of the file, kept in PRAGMA user_version. Raise it when the table changes.</summary>
    public const int FormatVersion = 1;

    public const int SqliteBusy = 5;
    public const int SqliteLocked = 6;
    public const int SqliteReadOnly = 8;
    private const int SqliteCantOpen = 14;
    private const int SqliteCorrupt = 11;
    private const int SqliteFormat = 24;
    private const int SqliteNotADatabase = 26;

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID";

    /// <summary>Why a file cannot be used as it is.</summary>
    private sealed record Rejection(string Suffix, string Description);

    /// <summary>An open store; <paramref name="ReadOnlyBecause"/> says why it can only be read, or is null.</summary>
    public sealed record Opened(SqliteConnection Connection, string? ReadOnlyBecause);

    /// <summary>Opens the store at <paramref name="path"/>, or returns null when no file can be used.</summary>
    public static Opened? OpenOrRecover(string path)
    {
        if (File.Exists(path) && new FileInfo(path).Length == 0)
            Log.Warning($"[PrefStore] The preference store \"{path}\" is an empty file (0 bytes), so there are no saved preferences; a fresh store is started in it.");
        // Two tries: the file as found, then a fresh file after a bad one was moved aside.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            SqliteConnection? connection = null;
            Rejection? rejection;
            try
            {
                connection = Connect(path);
                rejection = Inspect(connection);
                if (rejection is null)
                {
                    var readOnly = Prepare(connection);
                    return new Opened(connection, readOnly);
                }
            }
            catch (SqliteException e) when (IsDamage(e))
            {
                rejection = new Rejection("corrupt", $"corrupt ({e.Message})");
            }
            catch (Exception e)
            {
                connection?.Dispose();
                // A file that cannot be opened for writing may still be read.
                if (File.Exists(path) && OpenReadOnly(path, e) is { } readable) return readable;
                Log.Error($"[PrefStore] Could not open the preference store \"{path}\": {LogText.Reason(e)}. Preferences are kept in memory for this run.");
                return null;
            }

            // Closing a connection makes SQLite tidy up its journal files (it deletes a log it
            // cannot use), so where the system allows it the files are moved while still open.
            var movedWhileOpen = connection is not null && !OperatingSystem.IsWindows() && MoveAside(path, rejection);
            connection?.Dispose();
            if (!movedWhileOpen && !MoveAside(path, rejection)) return null;
        }
        Log.Error($"[PrefStore] The fresh preference store \"{path}\" could not be opened either. Preferences are kept in memory for this run.");
        return null;
    }

    /// <summary>
    /// A store on a read-only disk, a file the user may not write, or one whose journal cannot be made
    /// beside it: opened for reading only (as an unchanging file when even that fails).
    /// </summary>
    private static Opened? OpenReadOnly(string path, Exception why)
    {
        foreach (var (source, mode) in new[] { (path, SqliteOpenMode.ReadOnly), (ImmutableUri(path), SqliteOpenMode.ReadOnly) })
        {
            SqliteConnection? connection = null;
            try
            {
                connection = Connect(source, mode);
                if (Inspect(connection) is not null || !HasTable(connection))
                {
                    connection.Dispose();
                    return null;
                }
                return new Opened(connection, $"cannot be written ({LogText.Reason(why)})");
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                connection?.Dispose();
            }
        }
        return null;
    }

    private static string ImmutableUri(string path) => "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1";

    private static SqliteConnection Connect(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // Pooling would keep the file open after Close, which blocks moving it aside.
            Pooling = false,
            // A second copy of the game holding a lock while the store opens: wait a little, then give up.
            DefaultTimeout = 1,
        };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        // SQLite's own short wait for a lock; the commands below do not add the library's slower retries.
        Execute(connection, "PRAGMA busy_timeout = 200");
        return connection;
    }

    /// <summary>Why the file cannot be opened for writing, or null when it can (nothing is written to it).</summary>
    private static string? FileRefusesWrites(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        try
        {
            using (new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return LogText.Reason(e);
        }
    }

    private static bool HasTable(SqliteConnection connection) =>
        Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'"), CultureInfo.InvariantCulture) > 0;

    /// <summary>Reads only; nothing is written to a file before it has passed every check.</summary>
    private static Rejection? Inspect(SqliteConnection connection)
    {
        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
            return new Rejection("corrupt", $"corrupt (the integrity check reports: {check ?? "nothing"})");

        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version > FormatVersion)
            return new Rejection("newer", $"of a newer format ({version}) than this build understands ({FormatVersion})");

        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM pragma_table_info('prefs')";
            using var reader = command.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }
        var tables = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table'"), CultureInfo.InvariantCulture);

        if (columns.Count == 0)
        {
            // A new, empty file is fine; a database holding something else is not ours to reuse.
            return version == 0 && tables == 0 ? null : new Rejection("corrupt", "corrupt (the preference table is missing)");
        }
        if (!columns.Contains("key") || !columns.Contains("kind") || !columns.Contains("value"))
            return new Rejection("corrupt", "corrupt (the preference table has an unknown layout)");
        return null;
    }

    /// <summary>
    /// Makes the file ready for writing, writing only what is not so already, so a sound store needs no
    /// write to open. Null when it is ready; otherwise why it can only be read in this run (it is read-only,
    /// or another program holds its lock while it still needs setting up).
    /// </summary>
    private static string? Prepare(SqliteConnection connection)
    {
        // FULL syncs the log on each commit, so a write that has returned survives a power cut as well.
        Execute(connection, "PRAGMA synchronous = FULL");
        try
        {
            // WAL keeps every committed transaction when the process dies, and lets readers in while another writes.
            var mode = Scalar(connection, "PRAGMA journal_mode") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                    Log.Warning($"[PrefStore] The preference store runs in journal mode \"{mode}\" because this disk does not allow WAL.");
            }
            // A file the system will not let us write (its permissions, an immutable flag, a read-only disk).
            if (FileRefusesWrites(connection.DataSource) is { } refusal) return $"cannot be written ({refusal})";
            var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (HasTable(connection) && version == FormatVersion)
            {
                // Ready as it is; take the write lock for a moment to learn whether writes can land at all.
                // A lock held by another program only means writes wait a while, not that they never can.
                try { Execute(connection, "BEGIN IMMEDIATE"); }
                catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked) { return null; }
                Execute(connection, "ROLLBACK");
                return null;
            }
            using var transaction = connection.BeginTransaction();
            Execute(connection, CreateTable, transaction);
            Execute(connection, $"PRAGMA user_version = {FormatVersion}", transaction);
            transaction.Commit();
            return null;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked)
        {
            return $"is locked by another program ({LogText.Reason(e)})";
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SqliteReadOnly or SqliteCantOpen)
        {
            return $"cannot be written ({LogText.Reason(e)})";
        }
    }

    private static bool MoveAside(string path, Rejection rejection)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backup = $"{path}.{rejection.Suffix}-{stamp}";
        for (var n = 2; File.Exists(backup) || File.Exists(backup + "-wal"); n++)
            backup = $"{path}.{rejection.Suffix}-{stamp}-{n}";
        try
        {
            File.Move(path, backup);
            // The journal files belong to the moved file; SQLite pairs them by name.
            foreach (var journal in new[] { "-wal", "-shm" })
                if (File.Exists(path + journal)) File.Move(path + journal, backup + journal);
        }
        catch (Exception e)
        {
            Log.Error($"[PrefStore] The preference store \"{path}\" is {rejection.Description}, and moving it aside to \"{backup}\" failed ({e.Message}). It is left untouched; preferences are kept in memory for this run.");
            return false;
        }
        Log.Error($"[PrefStore] The preference store \"{path}\" is {rejection.Description}; moved it aside to \"{backup}\" and started a fresh store.");
        return true;
    }

    private static bool IsDamage(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase or SqliteFormat;

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.CommandTimeout = -1;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.CommandTimeout = -1;
        command.ExecuteNonQuery();
    }
}
