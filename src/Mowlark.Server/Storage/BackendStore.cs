using System.Data.Common;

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
/// The backend's analytics, remote-configuration and attribution data, on whichever database the provider
/// opens. Every statement is parameterised. Duplicates are refused by primary keys inside the writing
/// transaction, never by a lock of this process, so instances sharing one database keep every guarantee.
/// </summary>
public sealed class BackendStore : IDisposable
{
    public BackendStore(string? databasePath) : this(new SqliteStorage(databasePath))
    {
    }

    /// <summary>Takes ownership of <paramref name="provider"/> and brings its schema up to date.</summary>
    public BackendStore(IStorageProvider provider)
    {
        Provider = provider;
        try
        {
            provider.Migrate();
        }
        catch
        {
            provider.Dispose();
            throw;
        }
    }

    public IStorageProvider Provider { get; }

    /// <summary>A new open connection to the backend's database, for the other data sets that share it.</summary>
    public DbConnection OpenConnection() => Provider.Open();

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>False when the database does not answer (a PostgreSQL server down or out of reach).</summary>
    public bool IsHealthy()
    {
        try
        {
            using var c = Provider.Open();
            return Sql.Long(Sql.Scalar(c, null, "SELECT 1;")) == 1;
        }
        catch (DbException)
        {
            return false;
        }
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
        using var c = Provider.Open();
        using var tx = Provider.BeginWrite(c);
        var now = Now();
        using var claim = Sql.Command(c, tx, """
            INSERT INTO analytics_batch (batch_id, content_hash, event_count, received_at)
            VALUES (@batch, @hash, @count, @now) ON CONFLICT DO NOTHING;
            """, ("@batch", ""), ("@hash", ""), ("@count", 0), ("@now", now));
        // Claimed in id order, so two instances storing overlapping lists cannot wait on each other in a cycle.
        foreach (var b in Enumerable.Range(0, batches.Count).OrderBy(i => batches[i].BatchId, StringComparer.Ordinal))
        {
            var batch = batches[b];
            claim.Parameters[0].Value = batch.BatchId;
            claim.Parameters[1].Value = batch.ContentHash;
            claim.Parameters[2].Value = batch.Events.Count;
            if (claim.ExecuteNonQuery() == 0)
            {
                // Known already, from an earlier request or another instance that committed first.
                outcomes[b] = Sql.Scalar(c, tx, "SELECT content_hash FROM analytics_batch WHERE batch_id = @id;", ("@id", batch.BatchId))
                    as string == batch.ContentHash ? StoreOutcome.AlreadyStored : StoreOutcome.Conflict;
                continue;
            }
            InsertEvents(c, tx, batch, now);
            outcomes[b] = StoreOutcome.Stored;
        }
        tx.Commit();
        return outcomes;
    }

    // Rows per INSERT: one round trip carries many events, and the parameters stay far below either engine's limit.
    const int EventsPerStatement = 100;

    static void InsertEvents(DbConnection c, DbTransaction tx, AnalyticsBatch batch, long now)
    {
        for (var start = 0; start < batch.Events.Count; start += EventsPerStatement)
        {
            var count = Math.Min(EventsPerStatement, batch.Events.Count - start);
            var sql = new System.Text.StringBuilder(
                "INSERT INTO design_event (batch_id, seq, user_id, session_id, client_ts, event_id, value, custom_01, received_at) VALUES ");
            var args = new List<(string, object?)>(count * 7 + 2) { ("@batch", batch.BatchId), ("@now", now) };
            for (var k = 0; k < count; k++)
            {
                var i = start + k;
                var e = batch.Events[i];
                if (k > 0) sql.Append(',');
                sql.Append(System.Globalization.CultureInfo.InvariantCulture,
                    $"(@batch, @s{k}, @u{k}, @se{k}, @t{k}, @e{k}, @v{k}, @c{k}, @now)");
                args.Add(($"@s{k}", i));
                args.Add(($"@u{k}", e.UserId));
                args.Add(($"@se{k}", e.SessionId));
                args.Add(($"@t{k}", e.ClientTs));
                args.Add(($"@e{k}", e.EventId));
                args.Add(($"@v{k}", e.Value));
                args.Add(($"@c{k}", e.Custom01));
            }
            sql.Append(';');
            Sql.Exec(c, tx, sql.ToString(), [.. args]);
        }
    }

    /// <summary>The user's variant; the first call stores <paramref name="candidate"/> and later calls return it.</summary>
    public string GetOrAssignConfig(string userId, string candidate)
    {
        using var c = Provider.Open();
        // Of two instances inserting at once, the second waits on the key and then reads the first one's name.
        Sql.Exec(c, null, """
            INSERT INTO user_config (user_id, config_name, assigned_at) VALUES (@user, @name, @now) ON CONFLICT DO NOTHING;
            """, ("@user", userId), ("@name", candidate), ("@now", Now()));
        return (string)Sql.Scalar(c, null, "SELECT config_name FROM user_config WHERE user_id = @user;", ("@user", userId))!;
    }

    public string? FindConfig(string userId)
    {
        using var c = Provider.Open();
        return Sql.Scalar(c, null, "SELECT config_name FROM user_config WHERE user_id = @user;", ("@user", userId)) as string;
    }

    public StoreOutcome StoreAttribution(AttributionEvent e, string contentHash) => StoreAttributions([(e, contentHash)])[0];

    /// <summary>Stores many attribution events in one transaction; the outcomes come back in the order given.</summary>
    public IReadOnlyList<StoreOutcome> StoreAttributions(IReadOnlyList<(AttributionEvent Event, string ContentHash)> events)
    {
        var outcomes = new StoreOutcome[events.Count];
        if (events.Count == 0) return outcomes;
        using var c = Provider.Open();
        using var tx = Provider.BeginWrite(c);
        var now = Now();
        foreach (var i in Enumerable.Range(0, events.Count).OrderBy(i => events[i].Event.EventId, StringComparer.Ordinal))
        {
            var (e, hash) = events[i];
            var t = e.Transaction;
            var stored = Sql.Exec(c, tx, """
                INSERT INTO attribution_event
                    (event_id, content_hash, user_id, name, client_ts, product_id, currency, quantity, price, receipt, signature, received_at)
                VALUES (@id, @hash, @user, @name, @ts, @product, @currency, @quantity, @price, @receipt, @signature, @now)
                ON CONFLICT DO NOTHING;
                """, ("@id", e.EventId), ("@hash", hash), ("@user", e.UserId), ("@name", e.Name), ("@ts", e.ClientTs),
                ("@product", t?.ProductId), ("@currency", t?.Currency), ("@quantity", t?.Quantity), ("@price", t?.Price),
                ("@receipt", t?.Receipt), ("@signature", t?.Signature), ("@now", now));
            outcomes[i] = stored == 1 ? StoreOutcome.Stored
                : Sql.Scalar(c, tx, "SELECT content_hash FROM attribution_event WHERE event_id = @id;", ("@id", e.EventId)) as string == hash
                    ? StoreOutcome.AlreadyStored
                    : StoreOutcome.Conflict;
        }
        tx.Commit();
        return outcomes;
    }

    /// <summary>Design events of a user in arrival order (for tests and inspection).</summary>
    public IReadOnlyList<DesignEvent> DesignEventsOf(string userId)
    {
        using var c = Provider.Open();
        using var cmd = Sql.Command(c, null, """
            SELECT user_id, session_id, client_ts, event_id, value, custom_01
            FROM design_event WHERE user_id = @user ORDER BY id;
            """, ("@user", userId));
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
        using var c = Provider.Open();
        using var cmd = Sql.Command(c, null, $"""
            SELECT event_id, user_id, name, client_ts, product_id, currency, quantity, price, receipt, signature
            FROM attribution_event WHERE user_id = @user ORDER BY received_at, {Provider.InsertOrder};
            """, ("@user", userId));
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

    public void Dispose() => Provider.Dispose();
}
