/*
 * Brings a database up to the current schema from numbered SQL steps and records each finished
 * step in the schema_version table. Apply makes sure that table exists, reads the versions already
 * in it, then runs the missing steps in ascending order on the caller's connection and
 * transaction. It never commits: SqliteStorage.Migrate opens the write transaction, passes the
 * Sqlite list and commits afterwards, so schema changes and their records appear together.
 * Versions reads the same table back over a connection of its own. The two step lists carry the
 * same version numbers and names, with SQL written for their engine.
 */
using System.Data.Common;

namespace Mowlark.Server.Storage;

/// <summary>One step of the schema; steps are applied in order and never edited once shipped.</summary>
public sealed record Migration(int Version, string Name, string Sql);

/// <summary>
/// Only the version number decides whether a step runs, so changed SQL under a recorded number has
/// no effect on databases that already have it; a schema change needs a new step with an unused
/// number, in both lists. The SQLite steps use IF NOT EXISTS, which lets step 1 pass over tables
/// already present. In both engines the partial unique index korvex_mission_one_open allows one row
/// with status 'occurrence' per user and mission: a second such row for the same pair fails, while
/// rows in another status may repeat.
/// </summary>
public static class SchemaMigrations
{
    /// <summary>
    /// Applies the steps the database has not seen, inside <paramref name="tx"/>, which the caller holds
    /// exclusively (SQLite's write lock, PostgreSQL's advisory lock). A database already past the newest step
    /// known here is left alone, so an older instance can keep serving during a rolling upgrade.
    /// </summary>
    public static IReadOnlyList<int> Apply(DbConnection c, DbTransaction tx, IReadOnlyList<Migration> steps)
    {
        // Must come before the SELECT below, which would fail on a new database without the table.
        // IF NOT EXISTS makes it harmless on later runs. applied_at is BIGINT because Unix
        // milliseconds, about 1.7 trillion today, exceed PostgreSQL's 32-bit INTEGER limit of
        // 2,147,483,647.
        Exec(c, tx, """
            CREATE TABLE IF NOT EXISTS schema_version (
                version    INTEGER PRIMARY KEY,
                name       TEXT NOT NULL,
                applied_at BIGINT NOT NULL
            );
            """);
        // A set of the recorded versions rather than the highest one, so a gap is noticed: with 1
        // and 3 recorded and steps 1 to 3 given, step 2 still runs.
        var applied = new HashSet<int>();
        // The block closes the reader and its command before any step runs, since a provider may
        // refuse other commands, or keep tables locked, while a reader is open on the connection.
        using (var cmd = c.CreateCommand())
        {
            // Microsoft.Data.Sqlite throws when a command runs without the transaction pending on
            // its connection, so every command in this method is given tx.
            cmd.Transaction = tx;
            // No ORDER BY is needed because the rows only fill a set.
            cmd.CommandText = "SELECT version FROM schema_version;";
            // Engines return this integer column in different widths, SQLite as a 64-bit value and
            // PostgreSQL as a 32-bit one, so GetValue with Convert accepts both where a typed
            // getter might not.
            using var r = cmd.ExecuteReader();
            while (r.Read()) applied.Add(Convert.ToInt32(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture));
        }
        // Collects just the versions run by this call, not those found in the table.
        var done = new List<int>();
        // Sorting makes the order in the list irrelevant, which matters because a later step may
        // build on tables from an earlier one. Versions must be unique within the list: applied is
        // not updated in the loop, so a repeated number would run its SQL and then break the
        // primary key on insert.
        foreach (var step in steps.OrderBy(s => s.Version))
        {
            // With 1 recorded and steps 1 and 2 given, 1 is skipped and 2 runs. With 1, 2 and 3
            // recorded by a newer instance, both are skipped and the unknown 3 is never looked at.
            if (applied.Contains(step.Version)) continue;
            // The step runs before it is recorded, and both share tx: if either throws, the
            // exception leaves the method and the caller's commit is not reached, so no version
            // stays recorded without its schema.
            Exec(c, tx, step.Sql);
            using var mark = c.CreateCommand();
            mark.Transaction = tx;
            // Values travel as parameters, so a step name containing a quote cannot break the
            // statement.
            mark.CommandText = "INSERT INTO schema_version (version, name, applied_at) VALUES (@v, @n, @t);";
            AddParameter(mark, "@v", step.Version);
            AddParameter(mark, "@n", step.Name);
            // Taken per step in UTC milliseconds, so steps from one run can carry slightly
            // different times.
            AddParameter(mark, "@t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            mark.ExecuteNonQuery();
            // Reported as done here, but lasting only once the caller commits tx.
            done.Add(step.Version);
        }
        // Empty when the database already had all the steps.
        return done;
    }

    /// <summary>Versions recorded in the database, oldest first.</summary>
    public static IReadOnlyList<int> Versions(IStorageProvider provider)
    {
        // Runs outside any transaction and expects schema_version to exist, so the provider's
        // migration has to come first; otherwise the query throws.
        using var c = provider.Open();
        using var cmd = c.CreateCommand();
        // The database does the sorting, and the list below keeps the order in which rows arrive.
        cmd.CommandText = "SELECT version FROM schema_version ORDER BY version;";
        using var r = cmd.ExecuteReader();
        var list = new List<int>();
        while (r.Read()) list.Add(Convert.ToInt32(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture));
        return list;
    }

    /// <summary>
    /// Runs fixed schema text without parameters. A step holds several statements separated by
    /// semicolons and is sent as one command, so the provider has to accept such batches. The
    /// affected-row count is dropped, as it says nothing useful for schema statements; failure
    /// shows as an exception.
    /// </summary>
    static void Exec(DbConnection c, DbTransaction tx, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Takes a non-null value and passes it on unchanged, unlike Sql.Command, which turns null into
    /// DBNull.
    /// </summary>
    static void AddParameter(DbCommand cmd, string name, object value)
    {
        // The command creates its own parameter type, which keeps this code free of any one
        // provider's classes.
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    /// <summary>The schema on SQLite. Step 1 matches the tables that predate versioning, so old files adopt it as they stand.</summary>
    public static readonly IReadOnlyList<Migration> Sqlite =
    [
        new(1, "analytics, configuration and attribution", """
            CREATE TABLE IF NOT EXISTS analytics_batch (
                batch_id     TEXT PRIMARY KEY,
                content_hash TEXT NOT NULL,
                event_count  INTEGER NOT NULL,
                received_at  INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS design_event (
                id          INTEGER PRIMARY KEY AUTOINCREMENT,
                batch_id    TEXT NOT NULL REFERENCES analytics_batch(batch_id),
                seq         INTEGER NOT NULL,
                user_id     TEXT NOT NULL,
                session_id  TEXT NOT NULL,
                client_ts   INTEGER NOT NULL,
                event_id    TEXT NOT NULL,
                value       REAL NULL,
                custom_01   TEXT NULL,
                received_at INTEGER NOT NULL
            );
            CREATE INDEX IF NOT EXISTS design_event_user ON design_event(user_id);
            CREATE TABLE IF NOT EXISTS user_config (
                user_id     TEXT PRIMARY KEY,
                config_name TEXT NOT NULL,
                assigned_at INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS attribution_event (
                event_id     TEXT PRIMARY KEY,
                content_hash TEXT NOT NULL,
                user_id      TEXT NOT NULL,
                name         TEXT NOT NULL,
                client_ts    INTEGER NOT NULL,
                product_id   TEXT NULL,
                currency     TEXT NULL,
                quantity     INTEGER NULL,
                price        REAL NULL,
                receipt      TEXT NULL,
                signature    TEXT NULL,
                received_at  INTEGER NOT NULL
            );
            CREATE INDEX IF NOT EXISTS attribution_event_user ON attribution_event(user_id);
            """),
        new(2, "store server", """
            CREATE TABLE IF NOT EXISTS korvex_app_token (
                token_hash TEXT PRIMARY KEY,
                app_id     TEXT NOT NULL,
                expires_at INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS korvex_user (
                user_id            TEXT PRIMARY KEY,
                app_id             TEXT NOT NULL,
                client_token_hash  TEXT NOT NULL UNIQUE,
                paid_coin          INTEGER NOT NULL DEFAULT 0,
                free_coin          INTEGER NOT NULL DEFAULT 0,
                paid_expires_at    INTEGER NULL,
                expired_paid_coin  INTEGER NOT NULL DEFAULT 0,
                created_at         INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS korvex_purchase (
                purchase_token TEXT PRIMARY KEY,
                app_id         TEXT NOT NULL,
                user_id        TEXT NOT NULL,
                item_id        INTEGER NOT NULL,
                product_id     TEXT NOT NULL,
                order_id       TEXT NOT NULL,
                paid_coin      INTEGER NOT NULL,
                free_coin      INTEGER NOT NULL,
                consumed       INTEGER NOT NULL,
                verified_at    INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS korvex_coin_history (
                id          INTEGER PRIMARY KEY AUTOINCREMENT,
                app_id      TEXT NOT NULL,
                user_id     TEXT NOT NULL,
                kind        TEXT NOT NULL,
                paid_coin   INTEGER NOT NULL,
                free_coin   INTEGER NOT NULL,
                description TEXT NOT NULL,
                created_at  INTEGER NOT NULL
            );
            CREATE INDEX IF NOT EXISTS korvex_coin_history_app ON korvex_coin_history(app_id, kind, id);
            CREATE TABLE IF NOT EXISTS korvex_mission_history (
                id            INTEGER PRIMARY KEY AUTOINCREMENT,
                app_id        TEXT NOT NULL,
                user_id       TEXT NOT NULL,
                mission_id    INTEGER NOT NULL,
                status        TEXT NOT NULL,
                cycle_key     TEXT NOT NULL,
                option_data   TEXT NOT NULL,
                action_time   INTEGER NOT NULL,
                complete_time INTEGER NULL,
                updated_at    INTEGER NOT NULL
            );
            CREATE INDEX IF NOT EXISTS korvex_mission_history_user ON korvex_mission_history(user_id, mission_id, id);
            CREATE UNIQUE INDEX IF NOT EXISTS korvex_mission_one_open
                ON korvex_mission_history(user_id, mission_id) WHERE status = 'occurrence';
            """),
    ];

    /// <summary>The same schema on PostgreSQL: times and row ids are 64-bit, insertion order is an identity column.</summary>
    public static readonly IReadOnlyList<Migration> Postgres =
    [
        new(1, "analytics, configuration and attribution", """
            CREATE TABLE analytics_batch (
                batch_id     TEXT PRIMARY KEY,
                content_hash TEXT NOT NULL,
                event_count  INTEGER NOT NULL,
                received_at  BIGINT NOT NULL
            );
            CREATE TABLE design_event (
                id          BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                batch_id    TEXT NOT NULL REFERENCES analytics_batch(batch_id),
                seq         INTEGER NOT NULL,
                user_id     TEXT NOT NULL,
                session_id  TEXT NOT NULL,
                client_ts   BIGINT NOT NULL,
                event_id    TEXT NOT NULL,
                value       DOUBLE PRECISION NULL,
                custom_01   TEXT NULL,
                received_at BIGINT NOT NULL,
                UNIQUE (batch_id, seq)
            );
            CREATE INDEX design_event_user ON design_event(user_id);
            CREATE TABLE user_config (
                user_id     TEXT PRIMARY KEY,
                config_name TEXT NOT NULL,
                assigned_at BIGINT NOT NULL
            );
            CREATE TABLE attribution_event (
                row_no       BIGINT GENERATED ALWAYS AS IDENTITY UNIQUE,
                event_id     TEXT PRIMARY KEY,
                content_hash TEXT NOT NULL,
                user_id      TEXT NOT NULL,
                name         TEXT NOT NULL,
                client_ts    BIGINT NOT NULL,
                product_id   TEXT NULL,
                currency     TEXT NULL,
                quantity     INTEGER NULL,
                price        DOUBLE PRECISION NULL,
                receipt      TEXT NULL,
                signature    TEXT NULL,
                received_at  BIGINT NOT NULL
            );
            CREATE INDEX attribution_event_user ON attribution_event(user_id);
            """),
        new(2, "store server", """
            CREATE TABLE korvex_app_token (
                token_hash TEXT PRIMARY KEY,
                app_id     TEXT NOT NULL,
                expires_at BIGINT NOT NULL
            );
            CREATE INDEX korvex_app_token_expiry ON korvex_app_token(expires_at);
            CREATE TABLE korvex_user (
                user_id            TEXT PRIMARY KEY,
                app_id             TEXT NOT NULL,
                client_token_hash  TEXT NOT NULL UNIQUE,
                paid_coin          INTEGER NOT NULL DEFAULT 0,
                free_coin          INTEGER NOT NULL DEFAULT 0,
                paid_expires_at    BIGINT NULL,
                expired_paid_coin  INTEGER NOT NULL DEFAULT 0,
                created_at         BIGINT NOT NULL
            );
            CREATE TABLE korvex_purchase (
                purchase_token TEXT PRIMARY KEY,
                app_id         TEXT NOT NULL,
                user_id        TEXT NOT NULL,
                item_id        INTEGER NOT NULL,
                product_id     TEXT NOT NULL,
                order_id       TEXT NOT NULL,
                paid_coin      INTEGER NOT NULL,
                free_coin      INTEGER NOT NULL,
                consumed       INTEGER NOT NULL,
                verified_at    BIGINT NOT NULL
            );
            CREATE TABLE korvex_coin_history (
                id          BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                app_id      TEXT NOT NULL,
                user_id     TEXT NOT NULL,
                kind        TEXT NOT NULL,
                paid_coin   INTEGER NOT NULL,
                free_coin   INTEGER NOT NULL,
                description TEXT NOT NULL,
                created_at  BIGINT NOT NULL
            );
            CREATE INDEX korvex_coin_history_app ON korvex_coin_history(app_id, kind, id);
            CREATE TABLE korvex_mission_history (
                id            BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                app_id        TEXT NOT NULL,
                user_id       TEXT NOT NULL,
                mission_id    INTEGER NOT NULL,
                status        TEXT NOT NULL,
                cycle_key     TEXT NOT NULL,
                option_data   TEXT NOT NULL,
                action_time   BIGINT NOT NULL,
                complete_time BIGINT NULL,
                updated_at    BIGINT NOT NULL
            );
            CREATE INDEX korvex_mission_history_user ON korvex_mission_history(user_id, mission_id, id);
            CREATE UNIQUE INDEX korvex_mission_one_open
                ON korvex_mission_history(user_id, mission_id) WHERE status = 'occurrence';
            """),
    ];
}
