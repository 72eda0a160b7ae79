using System.Data.Common;

namespace Mowlark.Server.Storage;

/// <summary>
/// The database under the backend's data sets. The SQL of the data sets is written once for both engines;
/// a provider supplies connections, write transactions and the few spots where the engines differ.
/// </summary>
public interface IStorageProvider : IDisposable
{
    /// <summary>"sqlite" or "postgres".</summary>
    string Name { get; }

    /// <summary>A new open connection (pooled by the driver).</summary>
    DbConnection Open();

    /// <summary>
    /// A transaction for check-then-write work. SQLite takes the database's write lock at once; PostgreSQL
    /// relies on <see cref="ForUpdate"/> row locks and unique keys.
    /// </summary>
    DbTransaction BeginWrite(DbConnection connection);

    /// <summary>True where the engine lets one writer in at a time anyway, so queueing writers in process costs nothing.</summary>
    bool SingleWriter { get; }

    /// <summary>Appended to a SELECT inside a write transaction to lock the rows it reads ("" where the transaction already locks).</summary>
    string ForUpdate { get; }

    /// <summary>
    /// Rows one INSERT should carry: many where each statement is a round trip to a server, one where the
    /// engine is in process and re-binding a prepared one-row statement is cheapest.
    /// </summary>
    int RowsPerStatement { get; }

    /// <summary>A column that orders the rows of a table by insertion.</summary>
    string InsertOrder { get; }

    /// <summary>Brings the schema up to the newest version; safe when several instances start at once.</summary>
    void Migrate();
}

public static class StorageProviders
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    /// <summary>The provider the settings name: SQLite on <see cref="BackendOptions.DatabasePath"/> unless told otherwise.</summary>
    public static IStorageProvider Create(BackendOptions options)
    {
        var provider = string.IsNullOrWhiteSpace(options.StorageProvider) ? Sqlite : options.StorageProvider.Trim().ToLowerInvariant();
        return provider switch
        {
            Sqlite => string.IsNullOrWhiteSpace(options.StorageConnectionString)
                ? new SqliteStorage(options.DatabasePath)
                : SqliteStorage.FromConnectionString(options.StorageConnectionString),
            Postgres or "postgresql" => new PostgresStorage(options.StorageConnectionString
                ?? throw new ArgumentException("Storage:ConnectionString is required with Storage:Provider postgres.")),
            _ => throw new ArgumentException($"Storage:Provider must be 'sqlite' or 'postgres', got '{options.StorageProvider}'."),
        };
    }
}
