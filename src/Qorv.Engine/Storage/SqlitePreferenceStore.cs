using System.Globalization;
using Microsoft.Data.Sqlite;
using Qorv.Engine.Diagnostics;

namespace Qorv.Engine.Storage;

/// <summary>
/// Preference store in one SQLite file (table "prefs": key, kind, value). Every change is committed in its own
/// transaction before the call returns, so a killed process loses nothing that was set. WAL with
/// synchronous=NORMAL: a commit needs no fsync; <see cref="Save"/> checkpoints, which does.
/// A damaged file is moved aside (never deleted) and a fresh one is started.
/// </summary>
public sealed class SqlitePreferenceStore : PreferenceStoreBase, IDisposable
{
    public const string DefaultFileName = "prefs.db";

    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private SqliteConnection? connection;
    private SqliteCommand upsert = null!;
    private SqliteParameter upsertKey = null!, upsertKind = null!, upsertValue = null!;
    private SqliteCommand delete = null!;
    private SqliteParameter deleteKey = null!;
    private SqliteCommand deleteAll = null!;

    public string FilePath { get; }

    /// <summary>Where a damaged file was moved when this store opened, or null.</summary>
    public string? MovedAsidePath { get; }

    public SqlitePreferenceStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        try
        {
            OpenAndLoad();
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            CloseConnection();
            ClearCache();
            MovedAsidePath = MoveAside(FilePath);
            Log.Error($"Preference store {FilePath} is damaged ({ex.Message}); moved it to {MovedAsidePath} and started a fresh one.");
            OpenAndLoad();
        }
    }

    /// <summary>Opens the store file of the given folder (usually the user data folder).</summary>
    public static SqlitePreferenceStore OpenInFolder(string folder) => new(Path.Combine(folder, DefaultFileName));

    private void OpenAndLoad()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the file must be released on dispose so it can be moved aside or reopened
        }.ToString();
        connection = new SqliteConnection(cs);
        connection.Open();

        var check = Scalar("PRAGMA integrity_check;");
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
            throw new DamagedStoreException($"integrity check: {check}");

        // Read before anything is written, so a file that has to be moved aside leaves as it came.
        try
        {
            LoadTable();
            PrepareCommands();
        }
        catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xFF) == SqliteError)
        {
            // A sound file whose "prefs" is not our table (another shape, no key, a view): unusable as it is.
            throw new DamagedStoreException($"unreadable prefs table: {ex.Message}", ex);
        }

        var mode = Scalar("PRAGMA journal_mode=WAL;");
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            Log.Warning($"Preference store runs in journal mode {mode}, not WAL.");
        Scalar("PRAGMA synchronous=NORMAL;");
    }

    private void PrepareCommands()
    {
        upsert = connection!.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($k, $t, $v) " +
                             "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        upsertKey = upsert.Parameters.Add("$k", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$t", SqliteType.Integer);
        upsertValue = upsert.Parameters.Add("$v", SqliteType.Text);
        upsert.Prepare();

        delete = connection!.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
        deleteKey = delete.Parameters.Add("$k", SqliteType.Text);
        delete.Prepare();

        deleteAll = connection!.CreateCommand();
        deleteAll.CommandText = "DELETE FROM prefs;";
        deleteAll.Prepare();
    }

    private void LoadTable()
    {
        Scalar("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");

        using (var select = connection!.CreateCommand())
        {
            select.CommandText = "SELECT key, kind, value FROM prefs;";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                var key = reader.GetString(0);
                switch ((PrefKind)reader.GetInt32(1))
                {
                    case PrefKind.Int: Load(key, PrefValue.Of(reader.IsDBNull(2) ? 0 : reader.GetInt32(2))); break;
                    // SQLite keeps NaN as NULL
                    case PrefKind.Float: Load(key, PrefValue.Of(reader.IsDBNull(2) ? float.NaN : reader.GetFloat(2))); break;
                    case PrefKind.String: Load(key, PrefValue.Of(reader.IsDBNull(2) ? "" : reader.GetString(2))); break;
                    default: Log.Warning($"Preference \"{key}\" has an unknown kind; ignored."); break;
                }
            }
        }
    }

    private string? Scalar(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    internal override void PersistSet(string key, PrefValue value)
    {
        upsertKey.Value = key;
        upsertKind.Value = (int)value.Kind;
        switch (value.Kind)
        {
            case PrefKind.Int:
                upsertValue.SqliteType = SqliteType.Integer;
                upsertValue.Value = value.Int;
                break;
            case PrefKind.Float:
                upsertValue.SqliteType = SqliteType.Real;
                upsertValue.Value = float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float;
                break;
            default:
                upsertValue.SqliteType = SqliteType.Text;
                upsertValue.Value = value.String;
                break;
        }
        Commit(upsert);
    }

    internal override void PersistDelete(string key)
    {
        deleteKey.Value = key;
        Commit(delete);
    }

    internal override void PersistDeleteAll() => Commit(deleteAll);

    private void Commit(SqliteCommand command)
    {
        ObjectDisposedException.ThrowIf(connection is null, this);
        try
        {
            using var tx = connection.BeginTransaction();
            command.Transaction = tx;
            command.ExecuteNonQuery();
            tx.Commit();
        }
        catch (SqliteException ex)
        {
            // The value stays in the cache so the session goes on; the failure is on record.
            Log.Exception(ex);
        }
        finally
        {
            command.Transaction = null;
        }
    }

    public override void Save()
    {
        if (connection is null) return;
        try { Scalar("PRAGMA wal_checkpoint(PASSIVE);"); }
        catch (SqliteException ex) { Log.Exception(ex); }
    }

    public void Dispose()
    {
        Save();
        CloseConnection();
    }

    private void CloseConnection()
    {
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        connection?.Dispose();
        connection = null;
    }

    private static bool IsDamage(Exception ex) => ex switch
    {
        DamagedStoreException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase,
        _ => false,
    };

    /// <summary>Renames the file (and its WAL and shared-memory companions) with a timestamp.</summary>
    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        File.Move(path, target);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix, overwrite: false);
        return target;
    }

    private sealed class DamagedStoreException(string message, Exception? inner = null) : Exception(message, inner);
}
