using Microsoft.Data.Sqlite;

namespace Mowlark.Server.Storage;

/// <summary>One design event as the client sent it.</summary>
public sealed record DesignEvent(string UserId, string SessionId, long ClientTs, string EventId, double? Value, string? Custom01);

/// <summary>A purchase reported with an attribution event.</summary>
public sealed record AttributionTransaction(string ProductId, string Currency, int Quantity, double Price, string? Receipt, string? Signature);

/// <summary>One attribution event as the client sent it.</summary>
public sealed record AttributionEvent(string EventId, string UserId, string Name, long ClientTs, AttributionTransaction? Transaction);

/// <summary>One analytics batch as the endpoint hands it over: the client's id, the hash of its content and its events.</summary>
public sealed record AnalyticsBatch(string BatchId, string ContentHash, IReadOnlyList<DesignEvent> Events);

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
    public StoreOutcome StoreBatch(string batchId, string contentHash, IReadOnlyList<DesignEvent> events) =>
        StoreBatches([new AnalyticsBatch(batchId, contentHash, events)])[0];

    /// <summary>
    /// Stores many batches in one transaction (one commit for all of them); the outcomes come back in the
    /// order given. A batch id given twice in the list is stored once and reported stored again after.
    /// </summary>
    public IReadOnlyList<StoreOutcome> StoreBatches(IReadOnlyList<AnalyticsBatch> batches)
    {
        var outcomes = new StoreOutcome[batches.Count];
        if (batches.Count == 0) return outcomes;
        using var c = Open();
        using var tx = c.BeginTransaction(deferred: false);
        var now = Now();
        using var claim = c.CreateCommand();
        claim.Transaction = tx;
        claim.CommandText = """
            INSERT OR IGNORE INTO analytics_batch (batch_id, content_hash, event_count, received_at)
            VALUES ($batch, $hash, $count, $now);
            """;
        var cBatch = claim.Parameters.Add("$batch", SqliteType.Text);
        var cHash = claim.Parameters.Add("$hash", SqliteType.Text);
        var cCount = claim.Parameters.Add("$count", SqliteType.Integer);
        claim.Parameters.AddWithValue("$now", now);

        using var insert = c.CreateCommand();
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
        insert.Parameters.AddWithValue("$now", now);

        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            cBatch.Value = batch.BatchId;
            cHash.Value = batch.ContentHash;
            cCount.Value = batch.Events.Count;
            if (claim.ExecuteNonQuery() == 0)
            {
                outcomes[b] = StoredHash(c, tx, "SELECT content_hash FROM analytics_batch WHERE batch_id = $id;", batch.BatchId) == batch.ContentHash
                    ? StoreOutcome.AlreadyStored
                    : StoreOutcome.Conflict;
                continue;
            }
            pBatch.Value = batch.BatchId;
            for (var i = 0; i < batch.Events.Count; i++)
            {
                var e = batch.Events[i];
                pSeq.Value = i;
                pUser.Value = e.UserId;
                pSession.Value = e.SessionId;
                pTs.Value = e.ClientTs;
                pEvent.Value = e.EventId;
                pValue.Value = e.Value.HasValue ? e.Value.Value : DBNull.Value;
                pCustom.Value = (object?)e.Custom01 ?? DBNull.Value;
                insert.ExecuteNonQuery();
            }
            outcomes[b] = StoreOutcome.Stored;
        }
        tx.Commit();
        return outcomes;
    }

    private static string? StoredHash(SqliteConnection c, SqliteTransaction? tx, string sql, string id)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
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

    public StoreOutcome StoreAttribution(AttributionEvent e, string contentHash) => StoreAttributions([(e, contentHash)])[0];

    /// <summary>Stores many attribution events in one transaction; the outcomes come back in the order given.</summary>
    public IReadOnlyList<StoreOutcome> StoreAttributions(IReadOnlyList<(AttributionEvent Event, string ContentHash)> events)
    {
        var outcomes = new StoreOutcome[events.Count];
        if (events.Count == 0) return outcomes;
        using var c = Open();
        using var tx = c.BeginTransaction(deferred: false);
        using var insert = c.CreateCommand();
        insert.Transaction = tx;
        insert.CommandText = """
            INSERT OR IGNORE INTO attribution_event
                (event_id, content_hash, user_id, name, client_ts, product_id, currency, quantity, price, receipt, signature, received_at)
            VALUES ($id, $hash, $user, $name, $ts, $product, $currency, $quantity, $price, $receipt, $signature, $now);
            """;
        var pId = insert.Parameters.Add("$id", SqliteType.Text);
        var pHash = insert.Parameters.Add("$hash", SqliteType.Text);
        var pUser = insert.Parameters.Add("$user", SqliteType.Text);
        var pName = insert.Parameters.Add("$name", SqliteType.Text);
        var pTs = insert.Parameters.Add("$ts", SqliteType.Integer);
        var pProduct = insert.Parameters.Add("$product", SqliteType.Text);
        var pCurrency = insert.Parameters.Add("$currency", SqliteType.Text);
        var pQuantity = insert.Parameters.Add("$quantity", SqliteType.Integer);
        var pPrice = insert.Parameters.Add("$price", SqliteType.Real);
        var pReceipt = insert.Parameters.Add("$receipt", SqliteType.Text);
        var pSignature = insert.Parameters.Add("$signature", SqliteType.Text);
        insert.Parameters.AddWithValue("$now", Now());
        for (var i = 0; i < events.Count; i++)
        {
            var (e, hash) = events[i];
            var t = e.Transaction;
            pId.Value = e.EventId;
            pHash.Value = hash;
            pUser.Value = e.UserId;
            pName.Value = e.Name;
            pTs.Value = e.ClientTs;
            pProduct.Value = (object?)t?.ProductId ?? DBNull.Value;
            pCurrency.Value = (object?)t?.Currency ?? DBNull.Value;
            pQuantity.Value = t is null ? DBNull.Value : t.Quantity;
            pPrice.Value = t is null ? DBNull.Value : t.Price;
            pReceipt.Value = (object?)t?.Receipt ?? DBNull.Value;
            pSignature.Value = (object?)t?.Signature ?? DBNull.Value;
            outcomes[i] = insert.ExecuteNonQuery() == 1 ? StoreOutcome.Stored
                : StoredHash(c, tx, "SELECT content_hash FROM attribution_event WHERE event_id = $id;", e.EventId) == hash
                    ? StoreOutcome.AlreadyStored
                    : StoreOutcome.Conflict;
        }
        tx.Commit();
        return outcomes;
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
