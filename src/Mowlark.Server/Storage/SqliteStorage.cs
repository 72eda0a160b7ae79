using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Mowlark.Server.Storage;

/// <summary>
/// The embedded default: one SQLite file in WAL mode, or an in-memory database kept alive by one held
/// connection. Several processes may share a file; SQLite's write lock serialises their writers.
/// </summary>
public sealed class SqliteStorage : IStorageProvider
{
    readonly string connectionString;
    readonly SqliteConnection? keepAlive;

    /// <param name="databasePath">The file; null or empty keeps the data in memory for the life of this object.</param>
    public SqliteStorage(string? databasePath)
    {
        if (string.IsNullOrWhiteSpace(databasePath))
        {
            connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = "mowlark-" + Guid.NewGuid().ToString("N"),
                Mode = SqliteOpenMode.Memory,
                Cache = SqliteCacheMode.Shared,
            }.ToString();
            keepAlive = new SqliteConnection(connectionString);
            keepAlive.Open();
        }
        else
        {
            var full = Path.GetFullPath(databasePath);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = full,
                Mode = SqliteOpenMode.ReadWriteCreate,
                DefaultTimeout = 10,
            }.ToString();
        }
    }

    /// <summary>From "Data Source=/path/server.db"; only the file is taken, the rest stays as the backend needs it.</summary>
    public static SqliteStorage FromConnectionString(string connectionString)
    {
        SqliteConnectionStringBuilder b;
        try
        {
            b = new SqliteConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new ArgumentException("Storage:ConnectionString is not an SQLite connection string: " + e.Message);
        }
        return new SqliteStorage(b.Mode == SqliteOpenMode.Memory || b.DataSource == ":memory:" ? null : b.DataSource);
    }

    public string Name => StorageProviders.Sqlite;
    public bool SingleWriter => true;
    public int RowsPerStatement => 1;
    public string ForUpdate => "";
    public string InsertOrder => "rowid";

    public DbConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        return c;
    }

    public DbTransaction BeginWrite(DbConnection connection) => ((SqliteConnection)connection).BeginTransaction(deferred: false);

    public void Migrate()
    {
        using var c = Open();
        if (keepAlive is null)
        {
            using var wal = c.CreateCommand();
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            wal.ExecuteNonQuery();
        }
        // An up-to-date file starts without the write lock, so a writer still busy in another instance does not hold the start up.
        if (HasAllSteps(c)) return;
        // The immediate transaction holds the file's write lock, so a second instance waits and then finds the steps done.
        using var tx = BeginWrite(c);
        SchemaMigrations.Apply(c, tx, SchemaMigrations.Sqlite);
        tx.Commit();
    }

    static bool HasAllSteps(DbConnection c)
    {
        if (Sql.Long(Sql.Scalar(c, null, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'schema_version';")) == 0)
            return false;
        using var cmd = Sql.Command(c, null, "SELECT version FROM schema_version;");
        using var r = cmd.ExecuteReader();
        var applied = new HashSet<long>();
        while (r.Read()) applied.Add(r.GetInt64(0));
        return SchemaMigrations.Sqlite.All(m => applied.Contains(m.Version));
    }

    public void Dispose()
    {
        keepAlive?.Dispose();
        if (keepAlive is null)
            SqliteConnection.ClearPool(new SqliteConnection(connectionString));
    }
}
