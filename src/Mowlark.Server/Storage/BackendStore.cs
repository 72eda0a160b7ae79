using Microsoft.Data.Sqlite;

namespace Mowlark.Server.Storage;

/// <summary>One design event as the client sent it.</summary>
public sealed record DesignEvent(string UserId, string SessionId, long ClientTs, string EventId, double? Value, string? Custom01);

/// <summary>A purchase reported with an attribution event.</summary>
public sealed record AttributionTransaction(string ProductId, string Currency, int Quantity, double Price, string? Receipt, string? Signature);

/// <summary>One attribution event as the client sent it.</summary>
public sealed record AttributionEvent(string EventId, string UserId, string Name, long ClientTs, AttributionTransaction? Transaction);

public enum StoreOutcome
{
    Stored,
    AlreadyStored,
    /// <summary>The id is known but arrived with different content: a client fault, not a retry.</summary>
    Conflict,
}

/// <summary>
/// The backend's SQLite data. Every statement is parameterised; a connection is opened per
/// call (pooled by the provider). An in-memory database is kept alive by one held connection.
/// </summary>
public sealed class BackendStore : IDisposable
{
    private readonly string _connectionString;
    private readonly SqliteConnection? _keepAlive;

    public BackendStore(string? databasePath)
    {
        if (string.IsNullOrWhiteSpace(databasePath))
        {
            _connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = "mowlark-" + Guid.NewGuid().ToString("N"),
                Mode = SqliteOpenMode.Memory,
                Cache = SqliteCacheMode.Shared,
            }.ToString();
            _keepAlive = new SqliteConnection(_connectionString);
            _keepAlive.Open();
        }
        else
        {
            var full = Path.GetFullPath(databasePath);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            _connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = full,
                Mode = SqliteOpenMode.ReadWriteCreate,
                DefaultTimeout = 10,
            }.ToString();
        }
        CreateSchema();
    }

    private void CreateSchema()
    {
        using var c = Open();
        if (_keepAlive is null)
            Execute(c, "PRAGMA journal_mode=WAL;");
        Execute(c, """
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
            """);
    }

    /// <summary>A new open connection to the backend's database, for the other data sets that share it.</summary>
    public SqliteConnection OpenConnection() => Open();

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public bool IsHealthy()
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT 1;";
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 1;
    }

    /// <summary>
    /// Stores a batch once. The batch row is claimed first inside the transaction, so two
    /// copies of a batch arriving together still store its events once.
    /// </summary>
    public StoreOutcome StoreBatch(string batchId, string contentHash, IReadOnlyList<DesignEvent> events)
    {
        using var c = Open();
        using var tx = c.BeginTransaction(deferred: false);
        var now = Now();
        using (var claim = c.CreateCommand())
        {
            claim.Transaction = tx;
            claim.CommandText = """
                INSERT OR IGNORE INTO analytics_batch (batch_id, content_hash, event_count, received_at)
                VALUES ($batch, $hash, $count, $now);
                """;
            claim.Parameters.AddWithValue("$batch", batchId);
            claim.Parameters.AddWithValue("$hash", contentHash);
            claim.Parameters.AddWithValue("$count", events.Count);
            claim.Parameters.AddWithValue("$now", now);
            if (claim.ExecuteNonQuery() == 0)
            {
                tx.Rollback();
                return StoredHash(c, "SELECT content_hash FROM analytics_batch WHERE batch_id = $id;", batchId) == contentHash
                    ? StoreOutcome.AlreadyStored
                    : StoreOutcome.Conflict;
            }
        }

        using (var insert = c.CreateCommand())
        {
            insert.Transaction = tx;
            insert.CommandText = """
                INSERT INTO design_event (batch_id, seq, user_id, session_id, client_ts, event_id, value, custom_01, received_at)
                VALUES ($batch, $seq, $user, $session, $ts, $event, $value, $custom, $now);
                """;
            var pBatch = insert.Parameters.Add("$batch", SqliteType.Text);
            var pSeq = insert.Parameters.Add("$seq", SqliteType.Integer);
            var pUser = insert.Parameters.Add("$user", SqliteType.Text);
            var pSession = insert.Parameters.Add("$session", SqliteType.Text);
            var pTs = insert.Parameters.Add("$ts", SqliteType.Integer);
            var pEvent = insert.Parameters.Add("$event", SqliteType.Text);
            var pValue = insert.Parameters.Add("$value", SqliteType.Real);
            var pCustom = insert.Parameters.Add("$custom", SqliteType.Text);
            var pNow = insert.Parameters.Add("$now", SqliteType.Integer);
            pBatch.Value = batchId;
            pNow.Value = now;
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                pSeq.Value = i;
                pUser.Value = e.UserId;
                pSession.Value = e.SessionId;
                pTs.Value = e.ClientTs;
                pEvent.Value = e.EventId;
                pValue.Value = e.Value.HasValue ? e.Value.Value : DBNull.Value;
                pCustom.Value = (object?)e.Custom01 ?? DBNull.Value;
                insert.ExecuteNonQuery();
            }
        }
        tx.Commit();
        return StoreOutcome.Stored;
    }

    private static string? StoredHash(SqliteConnection c, string sql, string id)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$id", id);
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>The user's variant; the first call stores <paramref name="candidate"/> and later calls return it.</summary>
    public string GetOrAssignConfig(string userId, string candidate)
    {
        using var c = Open();
        using (var insert = c.CreateCommand())
        {
            insert.CommandText = """
                INSERT OR IGNORE INTO user_config (user_id, config_name, assigned_at) VALUES ($user, $name, $now);
                """;
            insert.Parameters.AddWithValue("$user", userId);
            insert.Parameters.AddWithValue("$name", candidate);
            insert.Parameters.AddWithValue("$now", Now());
            insert.ExecuteNonQuery();
        }
        using var select = c.CreateCommand();
        select.CommandText = "SELECT config_name FROM user_config WHERE user_id = $user;";
        select.Parameters.AddWithValue("$user", userId);
        return (string)select.ExecuteScalar()!;
    }

    public string? FindConfig(string userId)
    {
        using var c = Open();
        using var select = c.CreateCommand();
        select.CommandText = "SELECT config_name FROM user_config WHERE user_id = $user;";
        select.Parameters.AddWithValue("$user", userId);
        return select.ExecuteScalar() as string;
    }

    public StoreOutcome StoreAttribution(AttributionEvent e, string contentHash)
    {
        using var c = Open();
        using var insert = c.CreateCommand();
        insert.CommandText = """
            INSERT OR IGNORE INTO attribution_event
                (event_id, content_hash, user_id, name, client_ts, product_id, currency, quantity, price, receipt, signature, received_at)
            VALUES ($id, $hash, $user, $name, $ts, $product, $currency, $quantity, $price, $receipt, $signature, $now);
            """;
        var t = e.Transaction;
        insert.Parameters.AddWithValue("$id", e.EventId);
        insert.Parameters.AddWithValue("$hash", contentHash);
        insert.Parameters.AddWithValue("$user", e.UserId);
        insert.Parameters.AddWithValue("$name", e.Name);
        insert.Parameters.AddWithValue("$ts", e.ClientTs);
        insert.Parameters.AddWithValue("$product", (object?)t?.ProductId ?? DBNull.Value);
        insert.Parameters.AddWithValue("$currency", (object?)t?.Currency ?? DBNull.Value);
        insert.Parameters.AddWithValue("$quantity", t is null ? DBNull.Value : t.Quantity);
        insert.Parameters.AddWithValue("$price", t is null ? DBNull.Value : t.Price);
        insert.Parameters.AddWithValue("$receipt", (object?)t?.Receipt ?? DBNull.Value);
        insert.Parameters.AddWithValue("$signature", (object?)t?.Signature ?? DBNull.Value);
        insert.Parameters.AddWithValue("$now", Now());
        if (insert.ExecuteNonQuery() == 1)
            return StoreOutcome.Stored;
        return StoredHash(c, "SELECT content_hash FROM attribution_event WHERE event_id = $id;", e.EventId) == contentHash
            ? StoreOutcome.AlreadyStored
            : StoreOutcome.Conflict;
    }

    /// <summary>Design events of a user in arrival order (for tests and inspection).</summary>
    public IReadOnlyList<DesignEvent> DesignEventsOf(string userId)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            SELECT user_id, session_id, client_ts, event_id, value, custom_01
            FROM design_event WHERE user_id = $user ORDER BY id;
            """;
        cmd.Parameters.AddWithValue("$user", userId);
        using var r = cmd.ExecuteReader();
        var list = new List<DesignEvent>();
        while (r.Read())
            list.Add(new DesignEvent(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3),
                r.IsDBNull(4) ? null : r.GetDouble(4), r.IsDBNull(5) ? null : r.GetString(5)));
        return list;
    }

    /// <summary>Attribution events of a user in arrival order (for tests and inspection).</summary>
    public IReadOnlyList<AttributionEvent> AttributionEventsOf(string userId)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            SELECT event_id, user_id, name, client_ts, product_id, currency, quantity, price, receipt, signature
            FROM attribution_event WHERE user_id = $user ORDER BY received_at, rowid;
            """;
        cmd.Parameters.AddWithValue("$user", userId);
        using var r = cmd.ExecuteReader();
        var list = new List<AttributionEvent>();
        while (r.Read())
        {
            AttributionTransaction? t = r.IsDBNull(4) ? null : new AttributionTransaction(r.GetString(4), r.GetString(5),
                r.GetInt32(6), r.GetDouble(7), r.IsDBNull(8) ? null : r.GetString(8), r.IsDBNull(9) ? null : r.GetString(9));
            list.Add(new AttributionEvent(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), t));
        }
        return list;
    }

    public void Dispose()
    {
        _keepAlive?.Dispose();
        if (_keepAlive is null)
            SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }
}
