using System.Security.Cryptography;
using System.Text;
using System.Data.Common;
using Mowlark.Server.Storage;

namespace Mowlark.Server.StoreApi;

/// <summary>A user's coin balance; the expiration date is empty while the user holds no paid coins.</summary>
public sealed record CoinBalance(int PaidCoin, int FreeCoin, string PaidCoinExpirationDate, int ExpiredPaidCoin);

public sealed record StoreApiUser(string UserId, string AppId, CoinBalance Balance);

/// <summary>One row of a mission's history, as the replies show it.</summary>
public sealed record MissionProgress(string Status, StoreApiMission Mission, string OptionData, string ActionTime, string CompleteTime,
    string UpdatedAt, CoinBalance Balance);

public enum CreditOutcome
{
    Credited,
    /// <summary>This user's purchase, verified before.</summary>
    PreviouslyVerified,
    /// <summary>Verified before for another user: not this player's purchase.</summary>
    OtherAccount,
}

public enum MissionOutcome { Ok, HistoryExists, InProgressExists, NotJoinable, HistoryAbsent, StatusNotOccurring }

/// <summary>
/// The store server's data in the backend's database: apps, app tokens, users, purchase items, verified
/// purchases, coin history and missions. Tokens are kept only as SHA-256 hashes. Every change that checks
/// and then writes runs in one write transaction that first locks the user's row (SQLite: the whole file), and a
/// purchase token is a primary key, so a token is credited once however many requests or instances carry it at once.
/// </summary>
public sealed class StoreApiData
{
    public const string StatusOccurrence = "occurrence";
    public const string StatusApproval = "approval";
    public const string StatusFailure = "failure";

    readonly BackendStore store;
    readonly TimeProvider clock;
    // Writers of this process queue here instead of in SQLite's busy handler, whose sleeps grow with every retry;
    // correctness still rests on the transactions and keys, so other processes sharing the file stay safe.
    // PostgreSQL takes writers side by side, so there the gate is not used.
    readonly SemaphoreSlim? writeGate;
    readonly int paidCoinLifetimeDays;

    public StoreApiData(BackendStore store, StoreApiOptions options, TimeProvider? clock = null)
    {
        this.store = store;
        this.clock = clock ?? TimeProvider.System;
        paidCoinLifetimeDays = options.PaidCoinLifetimeDays;
        if (store.Provider.SingleWriter) writeGate = new SemaphoreSlim(1, 1);
    }

    long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    static int Exec(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args) =>
        Sql.Exec(c, tx, sql, args);

    static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args) =>
        Sql.Command(c, tx, sql, args);

    // ---- apps

    public void StoreAppToken(string appId, string token, TimeSpan lifetime)
    {
        using var gate = Gate();
        using var c = store.OpenConnection();
        var now = Now();
        Exec(c, null, "DELETE FROM korvex_app_token WHERE expires_at < @now;", ("@now", now));
        Exec(c, null, "INSERT INTO korvex_app_token (token_hash, app_id, expires_at) VALUES (@h, @app, @exp);",
            ("@h", Hash(token)), ("@app", appId), ("@exp", now + (long)lifetime.TotalMilliseconds));
    }

    public bool IsAppTokenValid(string appId, string token)
    {
        using var c = store.OpenConnection();
        using var cmd = Command(c, null, "SELECT app_id FROM korvex_app_token WHERE token_hash = @h AND expires_at >= @now;",
            ("@h", Hash(token)), ("@now", Now()));
        return cmd.ExecuteScalar() is string stored && stored == appId;
    }

    // ---- users

    public StoreApiUser RegisterUser(string appId, string userId, string clientToken)
    {
        using var gate = Gate();
        using var c = store.OpenConnection();
        Exec(c, null, "INSERT INTO korvex_user (user_id, app_id, client_token_hash, created_at) VALUES (@u, @app, @h, @now);",
            ("@u", userId), ("@app", appId), ("@h", Hash(clientToken)), ("@now", Now()));
        return new StoreApiUser(userId, appId, new CoinBalance(0, 0, "", 0));
    }

    /// <summary>The user holding <paramref name="clientToken"/>, with lapsed paid coins moved to the expired count.</summary>
    public StoreApiUser? FindUser(string clientToken)
    {
        using var c = store.OpenConnection();
        var hash = Hash(clientToken);
        var user = LoadUser(c, null, hash, out bool lapsed);
        if (!lapsed) return user;
        using var gate = Gate();
        using var tx = store.Provider.BeginWrite(c);
        user = LoadUser(c, tx, hash, out _);
        tx.Commit();
        return user;
    }

    /// <summary>The write gate, held until the returned value is disposed.</summary>
    GateHold Gate()
    {
        writeGate?.Wait();
        return new GateHold(writeGate);
    }

    readonly struct GateHold(SemaphoreSlim? gate) : IDisposable
    {
        public void Dispose() => gate?.Release();
    }

    /// <summary>Locks the user's row to the end of <paramref name="tx"/>, so checks and writes on the user run one at a time everywhere.</summary>
    void LockUser(DbConnection c, DbTransaction tx, string userId)
    {
        if (store.Provider.ForUpdate.Length == 0) return;
        Exec(c, tx, "SELECT user_id FROM korvex_user WHERE user_id = @u" + store.Provider.ForUpdate + ";", ("@u", userId));
    }

    /// <summary>
    /// Reads a user. Without a transaction it only reports (<paramref name="lapsed"/>) that paid coins have lapsed;
    /// inside one it moves them to the expired count.
    /// </summary>
    StoreApiUser? LoadUser(DbConnection c, DbTransaction? tx, string tokenHash, out bool lapsed)
    {
        lapsed = false;
        string userId, appId;
        int paid, free, expired;
        long? expiresAt;
        using (var cmd = Command(c, tx, "SELECT user_id, app_id, paid_coin, free_coin, paid_expires_at, expired_paid_coin "
            + "FROM korvex_user WHERE client_token_hash = @h" + (tx is null ? "" : store.Provider.ForUpdate) + ";", ("@h", tokenHash)))
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read()) return null;
            userId = r.GetString(0);
            appId = r.GetString(1);
            paid = r.GetInt32(2);
            free = r.GetInt32(3);
            expiresAt = r.IsDBNull(4) ? null : r.GetInt64(4);
            expired = r.GetInt32(5);
        }
        if (expiresAt is { } exp && exp < Now() && paid > 0)
        {
            lapsed = true;
            if (tx is null) return new StoreApiUser(userId, appId, Balance(paid, free, expiresAt, expired));
            expired = (int)Math.Min((long)expired + paid, int.MaxValue);
            paid = 0;
            expiresAt = null;
            Exec(c, tx, "UPDATE korvex_user SET paid_coin = 0, paid_expires_at = NULL, expired_paid_coin = @e WHERE user_id = @u;",
                ("@e", expired), ("@u", userId));
        }
        return new StoreApiUser(userId, appId, Balance(paid, free, expiresAt, expired));
    }

    static CoinBalance Balance(int paid, int free, long? expiresAt, int expired) =>
        new(paid, free, paid > 0 && expiresAt is { } e ? StoreApiClock.Text(e) : "", expired);

    void SaveBalance(DbConnection c, DbTransaction tx, string userId, int paid, int free, long? expiresAt) =>
        Exec(c, tx, "UPDATE korvex_user SET paid_coin = @p, free_coin = @f, paid_expires_at = @e WHERE user_id = @u;",
            ("@p", paid), ("@f", free), ("@e", expiresAt), ("@u", userId));

    (int Paid, int Free, long? ExpiresAt, int Expired) RawBalance(DbConnection c, DbTransaction tx, string userId)
    {
        using var cmd = Command(c, tx, "SELECT paid_coin, free_coin, paid_expires_at, expired_paid_coin FROM korvex_user WHERE user_id = @u"
            + store.Provider.ForUpdate + ";",
            ("@u", userId));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) throw new InvalidOperationException("user vanished inside its own transaction");
        return (r.GetInt32(0), r.GetInt32(1), r.IsDBNull(2) ? null : r.GetInt64(2), r.GetInt32(3));
    }

    void AddHistory(DbConnection c, DbTransaction tx, string appId, string userId, string kind, int paid, int free, string description) =>
        Exec(c, tx, """
            INSERT INTO korvex_coin_history (app_id, user_id, kind, paid_coin, free_coin, description, created_at)
            VALUES (@app, @u, @k, @p, @f, @d, @now);
            """, ("@app", appId), ("@u", userId), ("@k", kind), ("@p", paid), ("@f", free), ("@d", description), ("@now", Now()));

    static int AddCapped(int a, int b) => (int)Math.Min((long)a + b, int.MaxValue);

    // ---- purchases

    /// <summary>
    /// Claims <paramref name="purchaseToken"/> and credits the item's coins in one transaction: the claim is an
    /// insert under the token's primary key, so a second request for the token, at once or later, credits nothing.
    /// </summary>
    public (CreditOutcome Outcome, CoinBalance Balance) CreditPurchase(StoreApiUser user, StoreApiItem item, string purchaseToken,
        string orderId, bool consume)
    {
        using var gate = Gate();
        using var c = store.OpenConnection();
        using var tx = store.Provider.BeginWrite(c);
        var now = Now();
        int claimed = Exec(c, tx, """
            INSERT INTO korvex_purchase
                (purchase_token, app_id, user_id, item_id, product_id, order_id, paid_coin, free_coin, consumed, verified_at)
            VALUES (@t, @app, @u, @item, @product, @order, @p, @f, @consumed, @now) ON CONFLICT DO NOTHING;
            """, ("@t", purchaseToken), ("@app", user.AppId), ("@u", user.UserId), ("@item", item.Id), ("@product", item.ProductId),
            ("@order", orderId), ("@p", item.PaidCoin), ("@f", item.FreeCoin), ("@consumed", consume ? 1 : 0), ("@now", now));
        var b = RawBalance(c, tx, user.UserId);
        if (claimed == 0)
        {
            using var owner = Command(c, tx, "SELECT user_id FROM korvex_purchase WHERE purchase_token = @t;", ("@t", purchaseToken));
            var outcome = owner.ExecuteScalar() as string == user.UserId ? CreditOutcome.PreviouslyVerified : CreditOutcome.OtherAccount;
            tx.Rollback();
            return (outcome, Balance(b.Paid, b.Free, b.ExpiresAt, b.Expired));
        }
        int paid = AddCapped(b.Paid, item.PaidCoin), free = AddCapped(b.Free, item.FreeCoin);
        long? expires = item.PaidCoin > 0 ? now + paidCoinLifetimeDays * 86_400_000L : b.ExpiresAt;
        SaveBalance(c, tx, user.UserId, paid, free, expires);
        AddHistory(c, tx, user.AppId, user.UserId, "add", item.PaidCoin, item.FreeCoin, "purchase " + item.ProductId);
        tx.Commit();
        return (CreditOutcome.Credited, Balance(paid, free, expires, b.Expired));
    }

    /// <summary>How many times a purchase token has been credited (0 or 1), for tests and inspection.</summary>
    public int CreditedCount(string purchaseToken)
    {
        using var c = store.OpenConnection();
        using var cmd = Command(c, null, "SELECT COUNT(*) FROM korvex_purchase WHERE purchase_token = @t;", ("@t", purchaseToken));
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- coins

    /// <summary>Spends free coins first, then paid ones; null when the user holds fewer than <paramref name="coin"/>.</summary>
    public CoinBalance? SubtractCoin(StoreApiUser user, int coin, string description)
    {
        using var gate = Gate();
        using var c = store.OpenConnection();
        using var tx = store.Provider.BeginWrite(c);
        var b = RawBalance(c, tx, user.UserId);
        if ((long)b.Paid + b.Free < coin)
        {
            tx.Rollback();
            return null;
        }
        int fromFree = Math.Min(b.Free, coin), fromPaid = coin - fromFree;
        int paid = b.Paid - fromPaid, free = b.Free - fromFree;
        long? expires = paid > 0 ? b.ExpiresAt : null;
        SaveBalance(c, tx, user.UserId, paid, free, expires);
        AddHistory(c, tx, user.AppId, user.UserId, "sub", fromPaid, fromFree, description);
        tx.Commit();
        return Balance(paid, free, expires, b.Expired);
    }

    public sealed record CoinHistoryEntry(string UserId, int PaidCoin, int FreeCoin, string Description, string CreatedAt);

    /// <summary>The latest <paramref name="limit"/> entries of one kind ("add" or "sub"), newest first.</summary>
    public IReadOnlyList<CoinHistoryEntry> CoinHistory(string appId, string kind, string? userId, int limit)
    {
        using var c = store.OpenConnection();
        using var cmd = Command(c, null, """
            SELECT user_id, paid_coin, free_coin, description, created_at FROM korvex_coin_history
            WHERE app_id = @app AND kind = @k AND (CAST(@u AS TEXT) IS NULL OR user_id = @u) ORDER BY id DESC LIMIT @n;
            """, ("@app", appId), ("@k", kind), ("@u", userId), ("@n", limit));
        using var r = cmd.ExecuteReader();
        var list = new List<CoinHistoryEntry>();
        while (r.Read()) list.Add(new(r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetString(3), StoreApiClock.Text(r.GetInt64(4))));
        return list;
    }

    // ---- missions

    public static bool IsJoinable(StoreApiMission m, DateTimeOffset now) =>
        StoreApiClock.ParseDate(m.FromDate) is { } from && StoreApiClock.ParseDate(m.ToDate) is { } to && now >= from && now <= to;

    public DateTimeOffset UtcNow => clock.GetUtcNow();

    /// <summary>Opens a mission for the user: refused while one is open or when this cycle's completions are used up.</summary>
    public (MissionOutcome Outcome, MissionProgress? Progress) ActionMission(StoreApiUser user, StoreApiMission mission, string optionData)
    {
        var nowT = clock.GetUtcNow();
        if (!IsJoinable(mission, nowT)) return (MissionOutcome.NotJoinable, null);
        var cycle = StoreApiClock.CycleKey(mission.CycleType, nowT);
        using var gate = Gate();
        using var c = store.OpenConnection();
        using var tx = store.Provider.BeginWrite(c);
        LockUser(c, tx, user.UserId);
        using (var open = Command(c, tx, "SELECT COUNT(*) FROM korvex_mission_history WHERE user_id = @u AND mission_id = @m AND status = 'occurrence';",
                   ("@u", user.UserId), ("@m", mission.Id)))
        {
            if (Convert.ToInt64(open.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0)
            {
                tx.Rollback();
                return (MissionOutcome.InProgressExists, null);
            }
        }
        using (var done = Command(c, tx, """
                   SELECT COUNT(*) FROM korvex_mission_history
                   WHERE user_id = @u AND mission_id = @m AND status = 'approval' AND cycle_key = @cycle;
                   """, ("@u", user.UserId), ("@m", mission.Id), ("@cycle", cycle)))
        {
            if (Convert.ToInt64(done.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) >= mission.CycleMaxCompletes)
            {
                tx.Rollback();
                return (MissionOutcome.HistoryExists, null);
            }
        }
        var now = nowT.ToUnixTimeMilliseconds();
        Exec(c, tx, """
            INSERT INTO korvex_mission_history (app_id, user_id, mission_id, status, cycle_key, option_data, action_time, updated_at)
            VALUES (@app, @u, @m, 'occurrence', @cycle, @o, @now, @now);
            """, ("@app", user.AppId), ("@u", user.UserId), ("@m", mission.Id), ("@cycle", cycle), ("@o", optionData), ("@now", now));
        var b = RawBalance(c, tx, user.UserId);
        tx.Commit();
        return (MissionOutcome.Ok, new MissionProgress(StatusOccurrence, mission, optionData, StoreApiClock.Text(now), "",
            StoreApiClock.Text(now), Balance(b.Paid, b.Free, b.ExpiresAt, b.Expired)));
    }

    /// <summary>Closes the user's open mission as failed or, when <paramref name="complete"/>, approved with its coins credited.</summary>
    public (MissionOutcome Outcome, MissionProgress? Progress) CloseMission(StoreApiUser user, StoreApiMission mission, string optionData,
        bool complete)
    {
        var nowT = clock.GetUtcNow();
        using var gate = Gate();
        using var c = store.OpenConnection();
        using var tx = store.Provider.BeginWrite(c);
        LockUser(c, tx, user.UserId);
        long id = 0;
        string? status = null;
        long actionTime = 0;
        using (var latest = Command(c, tx, """
                   SELECT id, status, action_time FROM korvex_mission_history
                   WHERE user_id = @u AND mission_id = @m ORDER BY id DESC LIMIT 1;
                   """, ("@u", user.UserId), ("@m", mission.Id)))
        using (var r = latest.ExecuteReader())
        {
            if (r.Read())
            {
                id = r.GetInt64(0);
                status = r.GetString(1);
                actionTime = r.GetInt64(2);
            }
        }
        // The reader is closed first: PostgreSQL cannot end a transaction under an open one.
        if (status is null)
        {
            tx.Rollback();
            return (MissionOutcome.HistoryAbsent, null);
        }
        if (status != StatusOccurrence)
        {
            tx.Rollback();
            return (MissionOutcome.StatusNotOccurring, null);
        }
        if (complete && !IsJoinable(mission, nowT))
        {
            tx.Rollback();
            return (MissionOutcome.NotJoinable, null);
        }
        var now = nowT.ToUnixTimeMilliseconds();
        var newStatus = complete ? StatusApproval : StatusFailure;
        Exec(c, tx, "UPDATE korvex_mission_history SET status = @s, option_data = @o, complete_time = @now, updated_at = @now WHERE id = @id;",
            ("@s", newStatus), ("@o", optionData), ("@now", now), ("@id", id));
        var b = RawBalance(c, tx, user.UserId);
        int free = b.Free;
        if (complete && mission.Coin > 0)
        {
            free = AddCapped(b.Free, mission.Coin);
            SaveBalance(c, tx, user.UserId, b.Paid, free, b.ExpiresAt);
            AddHistory(c, tx, user.AppId, user.UserId, "add", 0, mission.Coin, "mission " + mission.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        tx.Commit();
        return (MissionOutcome.Ok, new MissionProgress(newStatus, mission, optionData, StoreApiClock.Text(actionTime), StoreApiClock.Text(now),
            StoreApiClock.Text(now), Balance(b.Paid, free, b.ExpiresAt, b.Expired)));
    }

    public sealed record MissionHistoryEntry(string UserId, int MissionId, string Status, string OptionData, string ActionTime,
        string CompleteTime, string UpdatedAt);

    public IReadOnlyList<MissionHistoryEntry> MissionHistory(string appId, string? userId, int limit)
    {
        using var c = store.OpenConnection();
        using var cmd = Command(c, null, """
            SELECT user_id, mission_id, status, option_data, action_time, complete_time, updated_at FROM korvex_mission_history
            WHERE app_id = @app AND (CAST(@u AS TEXT) IS NULL OR user_id = @u) ORDER BY id DESC LIMIT @n;
            """, ("@app", appId), ("@u", userId), ("@n", limit));
        using var r = cmd.ExecuteReader();
        var list = new List<MissionHistoryEntry>();
        while (r.Read())
            list.Add(new(r.GetString(0), r.GetInt32(1), r.GetString(2), r.GetString(3), StoreApiClock.Text(r.GetInt64(4)),
                r.IsDBNull(5) ? "" : StoreApiClock.Text(r.GetInt64(5)), StoreApiClock.Text(r.GetInt64(6))));
        return list;
    }
}
