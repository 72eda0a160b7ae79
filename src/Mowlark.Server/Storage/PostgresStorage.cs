using System.Data;
using System.Data.Common;
using Npgsql;

namespace Mowlark.Server.Storage;

/// <summary>
/// PostgreSQL shared by any number of backend instances. Nothing here relies on being the only process:
/// duplicates are stopped by unique keys, balances by row locks taken in the same transaction.
/// </summary>
public sealed class PostgresStorage : IStorageProvider
{
    // Any fixed number works as long as every instance uses the same one.
    const long MigrationLockKey = 0x4D6F776C61726B; // "Mowlark"

    readonly NpgsqlDataSource dataSource;

    public PostgresStorage(string connectionString)
    {
        NpgsqlConnectionStringBuilder b;
        try
        {
            b = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or KeyNotFoundException)
        {
            // The message of the builder can quote the string, password and all; keep it out of the log.
            throw new ArgumentException("Storage:ConnectionString is not a PostgreSQL connection string.");
        }
        if (string.IsNullOrWhiteSpace(b.Host))
            throw new ArgumentException("Storage:ConnectionString must name a Host.");
        b.ApplicationName ??= "mowlark-server";
        dataSource = NpgsqlDataSource.Create(b.ConnectionString);
    }

    public string Name => StorageProviders.Postgres;
    public bool SingleWriter => false;
    public int RowsPerStatement => 100;
    public string ForUpdate => " FOR UPDATE";
    public string InsertOrder => "row_no";

    public DbConnection Open() => dataSource.OpenConnection();

    public DbTransaction BeginWrite(DbConnection connection) => connection.BeginTransaction(IsolationLevel.ReadCommitted);

    public void Migrate()
    {
        using var c = dataSource.OpenConnection();
        using var tx = c.BeginTransaction();
        // Held to the end of the transaction: a second instance starting now waits here, then finds the steps applied.
        using (var lockCmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@key);", c, tx))
        {
            lockCmd.Parameters.AddWithValue("key", MigrationLockKey);
            lockCmd.ExecuteNonQuery();
        }
        SchemaMigrations.Apply(c, tx, SchemaMigrations.Postgres);
        tx.Commit();
    }

    public void Dispose() => dataSource.Dispose();
}
