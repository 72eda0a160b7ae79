using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Mowlark.Engine.Persistence;

/// <summary>
/// Preference store in one SQLite file (table <c>prefs(key, type, value)</c>). Every value is loaded into memory
/// when the store opens; reads and writes touch memory only. <see cref="Save"/> writes the keys that differ from
/// the file in one transaction with full sync, so a crash leaves the whole previous or the whole new save.
/// </summary>
/// <remarks>
/// Main thread only. WAL journal: a commit is one sequential append plus one fsync of the log, where the rollback journal needs
/// the journal and the database synced separately; the atomicity is the same. A file that cannot be read as
/// this store is moved aside with a time-stamp suffix and the store starts empty, as on a first run.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    enum Kind { Int, Float, String }

    readonly record struct Entry(Kind Kind, int Int, float Float, string? Text)
    {
        public bool SameAs(Entry o) => Kind == o.Kind && Kind switch
        {
            Kind.Int => Int == o.Int,
            // Bit equality, so NaN compares equal to itself and -0 differs from 0 as it does on disk.
            Kind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(o.Float),
            _ => string.Equals(Text, o.Text, StringComparison.Ordinal),
        };
    }

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    // What the file holds, to skip keys set again to their saved value (the game rewrites every key on each save).
    readonly Dictionary<string, Entry> saved = new(StringComparer.Ordinal);
    readonly HashSet<string> touched = new(StringComparer.Ordinal);
    readonly Logger? log;
    SqliteConnection? connection;
    SqliteCommand? upsert, delete;

    /// <summary>Opens or creates the store at <paramref name="path"/>. Log lines go to <paramref name="log"/> or the current runtime's log.</summary>
    public SqlitePreferenceStore(string path, Logger? log = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        Open();
    }

    /// <summary>The database file.</summary>
    public string Path { get; }
    /// <summary>False when even a fresh file could not be created; the store then keeps values in memory only.</summary>
    public bool IsDurable => connection != null;
    /// <summary>Where a damaged file was moved at open, or null.</summary>
    public string? MovedAsidePath { get; private set; }
    /// <summary>Rows written or deleted by the last successful <see cref="Save"/>.</summary>
    public int LastSaveRowCount { get; private set; }
    /// <summary>Keys whose value differs from the file (a cheap check before saving).</summary>
    public int PendingChangeCount => touched.Count(k => !SameAsSaved(k));

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) =>
        Set(key, new Entry(Kind.String, 0, 0f, value ?? throw new ArgumentNullException(nameof(value))));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key)) touched.Add(key);
    }

    public void DeleteAll()
    {
        foreach (var k in values.Keys) touched.Add(k);
        values.Clear();
    }

    void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = e;
        touched.Add(key);
    }

    bool SameAsSaved(string key)
    {
        bool has = values.TryGetValue(key, out var cur);
        bool hadSaved = saved.TryGetValue(key, out var old);
        return has == hadSaved && (!has || cur.SameAs(old));
    }

    /// <summary>
    /// Writes every change since the last save in one transaction. On failure the file keeps the previous save,
    /// the error is logged and the changes stay pending for the next call.
    /// </summary>
    public void Save() => TrySave();

    /// <inheritdoc cref="Save"/>
    /// <returns>True when every change is on disk; false when the file keeps the previous save.</returns>
    public bool TrySave()
    {
        if (connection == null)
        {
            Logger()?.Error($"preferences not saved: no database at {Path}");
            return false;
        }
        var rows = new List<string>();
        foreach (var k in touched) if (!SameAsSaved(k)) rows.Add(k);
        if (rows.Count == 0)
        {
            touched.Clear();
            LastSaveRowCount = 0;
            return true;
        }
        try
        {
            using var tx = connection.BeginTransaction();
            upsert!.Transaction = tx;
            delete!.Transaction = tx;
            foreach (var k in rows)
            {
                if (values.TryGetValue(k, out var e))
                {
                    upsert.Parameters["$k"].Value = k;
                    upsert.Parameters["$t"].Value = TypeName(e.Kind);
                    upsert.Parameters["$v"].Value = e.Kind switch
                    {
                        Kind.Int => (object)(long)e.Int,
                        // SQLite has no NaN (it would become NULL), so NaN goes in as text.
                        Kind.Float when float.IsNaN(e.Float) => "NaN",
                        Kind.Float => (double)e.Float,
                        _ => e.Text!,
                    };
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    delete.Parameters["$k"].Value = k;
                    delete.ExecuteNonQuery();
                }
            }
            tx.Commit();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or InvalidOperationException)
        {
            Logger()?.Error($"preferences not saved ({Path}): {ex.Message}");
            return false;
        }
        foreach (var k in rows)
        {
            if (values.TryGetValue(k, out var e)) saved[k] = e;
            else saved.Remove(k);
        }
        touched.Clear();
        LastSaveRowCount = rows.Count;
        return true;
    }

    /// <summary>Saves what is still pending (preferences written at quit survive, as players expect) and closes the file.</summary>
    public void Dispose()
    {
        if (connection != null && touched.Count > 0) Save();
        CloseFile();
    }

    void CloseFile()
    {
        upsert?.Dispose();
        delete?.Dispose();
        connection?.Dispose();
        upsert = delete = null;
        connection = null;
    }

    Logger? Logger() => log ?? GameRuntime.CurrentOrNull?.Log;

    static string TypeName(Kind k) => k switch { Kind.Int => "int", Kind.Float => "float", _ => "string" };

    void Open()
    {
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        try
        {
            OpenAndLoad();
            return;
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            Logger()?.Error($"preferences at {Path} are damaged ({ex.Message}); starting with empty preferences");
            Close();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Busy, locked or no permission: the file may be fine (another instance holds it), so leave it be.
            Logger()?.Error($"preferences at {Path} cannot be opened ({ex.Message}); values will not survive this run");
            Close();
            return;
        }
        try
        {
            MoveAside();
            OpenAndLoad();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Logger()?.Error($"preferences cannot be stored at {Path} ({ex.Message}); values will not survive this run");
            Close();
        }
    }

    static bool IsDamage(Exception ex) => ex switch
    {
        InvalidDataException => true,
        // SQLITE_IOERR, SQLITE_CORRUPT, SQLITE_FORMAT, SQLITE_NOTADB
        SqliteException s => s.SqliteErrorCode is 10 or 11 or 24 or 26,
        _ => false,
    };

    void Close()
    {
        CloseFile();
        values.Clear();
        saved.Clear();
        touched.Clear();
    }

    void OpenAndLoad()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled handle would outlive Dispose and keep the file open across a move-aside or a reopen.
            Pooling = false,
        }.ToString();
        connection = new SqliteConnection(cs);
        connection.Open();
        var check = Scalar("PRAGMA quick_check") as string;
        if (check != "ok") throw new InvalidDataException($"integrity check: {check}");

        long tables = Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_master WHERE type='table'"), CultureInfo.InvariantCulture);
        bool hasPrefs = Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_master WHERE type='table' AND name='prefs'"), CultureInfo.InvariantCulture) == 1;
        if (!hasPrefs)
        {
            if (tables != 0) throw new InvalidDataException("not a preference database (no prefs table)");
            Exec("CREATE TABLE prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL, value)");
        }
        else
        {
            var cols = new List<string>();
            using (var c = connection.CreateCommand())
            {
                c.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid";
                using var r = c.ExecuteReader();
                while (r.Read()) cols.Add(r.GetString(0));
            }
            if (!cols.SequenceEqual(["key", "type", "value"]))
                throw new InvalidDataException($"prefs table has columns ({string.Join(", ", cols)})");
        }
        // Only now: switching the journal rewrites the header, and a file moved aside must stay as it was found.
        try
        {
            Exec("PRAGMA journal_mode=WAL");
        }
        catch (SqliteException e)
        {
            // Some file systems lack the shared memory WAL needs; the rollback journal is just as safe, only slower.
            Logger()?.Warning($"preferences use the rollback journal ({e.Message})");
        }
        Exec("PRAGMA synchronous=FULL");

        using (var c = connection.CreateCommand())
        {
            c.CommandText = "SELECT key, type, value FROM prefs";
            using var r = c.ExecuteReader();
            while (r.Read())
            {
                if (r.IsDBNull(0) || r.IsDBNull(1)) continue;
                string key = r.GetString(0);
                // Whatever the file holds (NULL, a wrong type, a number past 32 bits) must not stop the game.
                bool isNull = r.IsDBNull(2);
                Entry? e = isNull ? null : r.GetString(1) switch
                {
                    "int" when r.GetFieldType(2) == typeof(long) => new Entry(Kind.Int, ClampToInt(key, r.GetInt64(2)), 0f, null),
                    "float" when r.GetFieldType(2) == typeof(double) || r.GetFieldType(2) == typeof(long) => new Entry(Kind.Float, 0, (float)r.GetDouble(2), null),
                    "float" when r.GetFieldType(2) == typeof(string) && r.GetString(2) == "NaN" => new Entry(Kind.Float, 0, float.NaN, null),
                    "string" when r.GetFieldType(2) == typeof(string) => new Entry(Kind.String, 0, 0f, r.GetString(2)),
                    _ => null,
                };
                if (e == null)
                {
                    Logger()?.Warning($"preference '{key}' has an unreadable value ({(isNull ? "NULL" : r.GetFieldType(2).Name)}); read as 0");
                    continue;
                }
                values[key] = e.Value;
                saved[key] = e.Value;
            }
        }

        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs(key, type, value) VALUES($k, $t, $v) ON CONFLICT(key) DO UPDATE SET type=excluded.type, value=excluded.value";
        upsert.Parameters.Add("$k", SqliteType.Text);
        upsert.Parameters.Add("$t", SqliteType.Text);
        // No declared type: the value's own storage class (integer, real, text) is kept.
        upsert.Parameters.Add(new SqliteParameter { ParameterName = "$v" });
        upsert.Prepare();
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key=$k";
        delete.Parameters.Add("$k", SqliteType.Text);
        delete.Prepare();
    }

    int ClampToInt(string key, long v)
    {
        if (v is >= int.MinValue and <= int.MaxValue) return (int)v;
        Logger()?.Warning($"preference '{key}' holds {v}, beyond a 32-bit integer; clamped");
        return v < 0 ? int.MinValue : int.MaxValue;
    }

    void MoveAside()
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string aside = $"{Path}.damaged-{stamp}";
        if (File.Exists(Path))
        {
            File.Move(Path, aside);
            MovedAsidePath = aside;
            Logger()?.Error($"damaged preferences moved to {aside}");
        }
        // The side files belong to the damaged file; a stale log left next to a new file could be replayed into it.
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
        {
            string side = Path + suffix;
            if (File.Exists(side)) File.Move(side, aside + suffix);
        }
    }

    void Exec(string sql)
    {
        using var c = connection!.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    object? Scalar(string sql)
    {
        using var c = connection!.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }
}
