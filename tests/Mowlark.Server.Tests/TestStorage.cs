using System.Security.Cryptography;
using System.Text;
using Mowlark.Server.Storage;
using Npgsql;

namespace Mowlark.Server.Tests;

/// <summary>
/// The database the suite runs on: SQLite unless MOWLARK_TEST_STORAGE=postgres, then the PostgreSQL of
/// MOWLARK_TEST_PG (an Npgsql connection string). Each backend gets its own PostgreSQL schema, so classes
/// see only their own rows, as they do with SQLite's in-memory databases.
/// </summary>
public static class TestStorage
{
    public static readonly string Provider =
        Environment.GetEnvironmentVariable("MOWLARK_TEST_STORAGE") is { Length: > 0 } p ? p.Trim().ToLowerInvariant() : StorageProviders.Sqlite;

    public static bool OnPostgres => Provider == StorageProviders.Postgres;

    static readonly Lazy<string?> skipReason = new(FindSkipReason);

    /// <summary>Why the PostgreSQL run cannot run here; null when it can (and always in CI, where a missing database must fail).</summary>
    public static string? SkipReason => skipReason.Value;

    static string? AdminConnectionString => Environment.GetEnvironmentVariable("MOWLARK_TEST_PG");

    static string? FindSkipReason()
    {
        if (!OnPostgres || string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            return null;
        if (string.IsNullOrWhiteSpace(AdminConnectionString))
            return "PostgreSQL run: MOWLARK_TEST_PG is not set (no PostgreSQL here; .ci/run starts one)";
        try
        {
            using var c = new NpgsqlConnection(AdminConnectionString);
            c.Open();
            return null;
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or ArgumentException)
        {
            return "PostgreSQL run: the server of MOWLARK_TEST_PG cannot be reached: " + e.Message;
        }
    }

    /// <summary>
    /// Points the options at the suite's database. <paramref name="sharedName"/> names a database that several
    /// backends of one test share (on SQLite the test's own file in <see cref="BackendOptions.DatabasePath"/> does that).
    /// </summary>
    public static BackendOptions WithTestStorage(this BackendOptions o, string? sharedName = null)
    {
        if (!OnPostgres) return o;
        o.StorageProvider = StorageProviders.Postgres;
        o.StorageConnectionString = ConnectionString(sharedName);
        return o;
    }

    /// <summary>A database of its own on the suite's provider (SQLite: in memory).</summary>
    public static IStorageProvider NewProvider() =>
        OnPostgres ? new PostgresStorage(ConnectionString()) : new SqliteStorage(null);

    /// <summary>A connection string to a schema of its own (or the one of <paramref name="sharedName"/>), created if missing.</summary>
    public static string ConnectionString(string? sharedName = null)
    {
        var schema = "t_" + (sharedName is null
            ? Guid.NewGuid().ToString("N")
            : Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sharedName)))[..32].ToLowerInvariant());
        var admin = AdminConnectionString ?? throw new InvalidOperationException("MOWLARK_TEST_PG is not set for the PostgreSQL run.");
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE SCHEMA IF NOT EXISTS {schema};", c);
            cmd.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString;
    }
}

/// <summary>A fact of the storage-bound suite: skipped, with the reason, when its database is not there.</summary>
public sealed class StorageFactAttribute : FactAttribute
{
    public StorageFactAttribute()
    {
        if (TestStorage.SkipReason is { } reason) Skip = reason;
    }
}

/// <summary>A theory of the storage-bound suite: skipped, with the reason, when its database is not there.</summary>
public sealed class StorageTheoryAttribute : TheoryAttribute
{
    public StorageTheoryAttribute()
    {
        if (TestStorage.SkipReason is { } reason) Skip = reason;
    }
}
