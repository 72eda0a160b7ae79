using System.Data.Common;
using System.Text;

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
        var (distinct, firstOf) = FirstOfEachId(batches.Count, i => batches[i].BatchId);
        using var c = Provider.Open();
        using var tx = Provider.BeginWrite(c);
        var now = Now();
        // Claimed in id order, so two instances storing overlapping lists cannot wait on each other in a cycle.
        var claimed = new HashSet<string>(StringComparer.Ordinal);
        new RowStatement("INSERT INTO analytics_batch (batch_id, content_hash, event_count, received_at) VALUES",
                3, " ON CONFLICT DO NOTHING", Provider.RowsPerStatement, returning: "batch_id")
            .Run(c, tx, distinct.Select(i => batches[i]).ToList(), now,
                (b, column) => column switch { 0 => b.BatchId, 1 => b.ContentHash, _ => b.Events.Count },
                claimed);
        // Known already, from an earlier request or another instance that committed first.
        var known = KnownHashes(c, tx, "analytics_batch", "batch_id",
            distinct.Select(i => batches[i].BatchId).Where(id => !claimed.Contains(id)).ToList());
        var rows = distinct.Select(i => batches[i]).Where(b => claimed.Contains(b.BatchId))
            .SelectMany(b => b.Events.Select((e, seq) => (b.BatchId, Seq: seq, Event: e))).ToList();
        new RowStatement("INSERT INTO design_event (batch_id, seq, user_id, session_id, client_ts, event_id, value, custom_01, received_at) VALUES",
                8, "", Provider.RowsPerStatement)
            .Run(c, tx, rows, now, (row, column) => column switch
            {
                0 => row.BatchId,
                1 => row.Seq,
                2 => row.Event.UserId,
                3 => row.Event.SessionId,
                4 => row.Event.ClientTs,
                5 => row.Event.EventId,
                6 => row.Event.Value,
                _ => row.Event.Custom01,
            });
        for (var i = 0; i < batches.Count; i++)
            outcomes[i] = Outcome(i, firstOf[i], batches[firstOf[i]].BatchId, claimed, known, batches[firstOf[i]].ContentHash,
                batches[i].ContentHash);
        tx.Commit();
        return outcomes;
    }

    static StoreOutcome Outcome(int index, int first, string id, HashSet<string> stored, Dictionary<string, string> known,
        string firstHash, string hash)
    {
        if (stored.Contains(id))
            return first == index ? StoreOutcome.Stored : firstHash == hash ? StoreOutcome.AlreadyStored : StoreOutcome.Conflict;
        return known.GetValueOrDefault(id) == hash ? StoreOutcome.AlreadyStored : StoreOutcome.Conflict;
    }

    /// <summary>
    /// The first index of every id, in id order, and for each index the first index holding its id
    /// (so later copies of an id in the same list are judged against the first).
    /// </summary>
    static (int[] Distinct, int[] FirstOf) FirstOfEachId(int count, Func<int, string> id)
    {
        var order = Enumerable.Range(0, count).OrderBy(id, StringComparer.Ordinal).ToArray();
        var distinct = new List<int>(count);
        var firstOf = new int[count];
        foreach (var i in order)
        {
            if (distinct.Count == 0 || id(distinct[^1]) != id(i)) distinct.Add(i);
            firstOf[i] = distinct[^1];
        }
        return ([.. distinct], firstOf);
    }

    /// <summary>content_hash of each of <paramref name="ids"/> found in <paramref name="table"/>.</summary>
    static Dictionary<string, string> KnownHashes(DbConnection c, DbTransaction tx, string table, string key, List<string> ids)
    {
        var known = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in ids.Chunk(100))
        {
            var names = string.Join(",", part.Select((_, k) => "@k" + k.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            using var cmd = Sql.Command(c, tx, $"SELECT {key}, content_hash FROM {table} WHERE {key} IN ({names});",
                [.. part.Select((id, k) => ("@k" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), (object?)id))]);
            using var r = cmd.ExecuteReader();
            while (r.Read()) known[r.GetString(0)] = r.GetString(1);
        }
        return known;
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
        var (distinct, firstOf) = FirstOfEachId(events.Count, i => events[i].Event.EventId);
        using var c = Provider.Open();
        using var tx = Provider.BeginWrite(c);
        var now = Now();
        var stored = new HashSet<string>(StringComparer.Ordinal);
        new RowStatement("""
                INSERT INTO attribution_event
                    (event_id, content_hash, user_id, name, client_ts, product_id, currency, quantity, price, receipt, signature, received_at)
                VALUES
                """, 11, " ON CONFLICT DO NOTHING", Math.Min(Provider.RowsPerStatement, 50), returning: "event_id")
            .Run(c, tx, distinct.Select(i => events[i]).ToList(), now, (row, column) => column switch
            {
                0 => row.Event.EventId,
                1 => row.ContentHash,
                2 => row.Event.UserId,
                3 => row.Event.Name,
                4 => row.Event.ClientTs,
                5 => row.Event.Transaction?.ProductId,
                6 => row.Event.Transaction?.Currency,
                7 => row.Event.Transaction?.Quantity,
                8 => row.Event.Transaction?.Price,
                9 => row.Event.Transaction?.Receipt,
                _ => row.Event.Transaction?.Signature,
            }, stored);
        var known = KnownHashes(c, tx, "attribution_event", "event_id",
            distinct.Select(i => events[i].Event.EventId).Where(id => !stored.Contains(id)).ToList());
        for (var i = 0; i < events.Count; i++)
            outcomes[i] = Outcome(i, firstOf[i], events[firstOf[i]].Event.EventId, stored, known, events[firstOf[i]].ContentHash,
                events[i].ContentHash);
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
