/*
 * Runs real server processes on one shared database and checks that work they do at the same
 * moment, or lose in a crash, still adds up exactly once. TwoProcessFixture starts two servers for
 * MultiInstanceTests, whose tests race requests through ClientA and ClientB and then read the
 * outcome back through a server or straight from the database. Those tests share one database, so
 * they keep apart by using their own user and batch ids. CrashTests makes its own database, kills
 * its server during a load, checks the rows left behind, then sends everything again to a new
 * process.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Mowlark.Server.Storage;
using Mowlark.Server.Store;

namespace Mowlark.Server.Tests;

/// <summary>Two server processes on one database, as behind a reverse proxy; only the database stands between them.</summary>
public sealed class TwoProcessFixture : IAsyncLifetime
{
    public SharedDatabase Db { get; } = new();
    /// <summary>
    /// The key pair is made for this fixture, and Settings passes its public half to both servers,
    /// so a token signed here can be checked by either.
    /// </summary>
    public StoreReceipts Receipts { get; } = StoreReceipts.FromPem(NewKey(), null);
    /// <summary>
    /// Stays null until InitializeAsync has run, and also when storage tests are skipped;
    /// DisposeAsync therefore checks for null.
    /// </summary>
    public ServerProcess A { get; private set; } = null!;
    public ServerProcess B { get; private set; } = null!;
    public HttpClient ClientA { get; private set; } = null!;
    public HttpClient ClientB { get; private set; } = null!;

    static string NewKey()
    {
        using var rsa = RSA.Create(2048);
        return rsa.ExportPkcs8PrivateKeyPem();
    }

    // Each instance hands new users a different variant, so a race between them would show.
    string[] Settings(string variant) =>
    [
        "--Korvex:AppKey", StoreApiRig.AppKey, "--Korvex:AppSecret", StoreApiRig.AppSecret,
        "--Store:PublicKeyPem", Receipts.PublicKeyPem!,
        "--VariantWeights:def", "0", "--VariantWeights:test_1", "0", "--VariantWeights:test_2", "0", "--VariantWeights:test_3", "0",
        $"--VariantWeights:{variant}", "1",
    ];

    public async Task InitializeAsync()
    {
        if (TestStorage.SkipReason is not null) return;
        // Started together: both apply the schema at once.
        var a = ServerProcess.StartAsync(Db, Settings("test_1"));
        var b = ServerProcess.StartAsync(Db, Settings("test_3"));
        (A, B) = (await a, await b);
        ClientA = new HttpClient { BaseAddress = A.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
        ClientB = new HttpClient { BaseAddress = B.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
    }

    /// <summary>
    /// Order matters: both servers must have ended before Db deletes the folder that holds their
    /// database file.
    /// </summary>
    public async Task DisposeAsync()
    {
        ClientA?.Dispose();
        ClientB?.Dispose();
        if (A is not null) await A.DisposeAsync();
        if (B is not null) await B.DisposeAsync();
        Receipts.Dispose();
        Db.Dispose();
    }
}

/// <summary>
/// xUnit builds one fixture for the class and runs its tests one after another, so the only races
/// are those a test starts itself.
/// </summary>
public class MultiInstanceTests(TwoProcessFixture fx) : IClassFixture<TwoProcessFixture>
{
    /// <summary>
    /// Events within a batch differ in id and time, but two batches of equal size for one user
    /// carry the same event ids and times: only batch_id tells them apart. CrashTests builds its
    /// load with this too.
    /// </summary>
    internal static string Batch(string batchId, string user, int events) =>
        JsonSerializer.Serialize(new
        {
            batch_id = batchId,
            events = Enumerable.Range(0, events).Select(i => new
            {
                user_id = user, session_id = "s1", client_ts = 1766440000000L + i, event_id = $"game_start:stage_no_{i}", custom_01 = "def",
            }),
        });

    [StorageFact]
    public void Both_processes_applied_the_schema_once()
    {
        using var store = fx.Db.Open();
        // The list must be exactly 1, 2 in that order, so a missing, extra or repeated version
        // fails.
        Assert.Equal([1, 2], SchemaMigrations.Versions(store.Provider));
    }

    [StorageFact]
    public async Task Fifty_verifications_of_one_token_on_each_process_credit_it_once()
    {
        var (_, app) = await StoreApiRig.Post(fx.ClientA, "/api/app/info", ("app_key", StoreApiRig.AppKey), ("app_secret", StoreApiRig.AppSecret));
        var (appId, appToken) = (app.GetProperty("data").GetProperty("app_id").GetString()!, app.GetProperty("data").GetProperty("app_token").GetString()!);
        // The app token came from A and is used on B, so the setup already needs both processes to
        // accept each other's tokens.
        var (_, reg) = await StoreApiRig.Post(fx.ClientB, "/api/user/register", ("app_id", appId), ("app_token", appToken));
        (string, string)[] user = [("app_id", appId), ("app_token", appToken),
            ("client_token", reg.GetProperty("data").GetProperty("client_token").GetString()!)];
        fx.Receipts.IssueReceipt(new StorePurchase("DS.ptok-2x50", "com.zb.mowlark", "com.zb.mowlark.jem60", 1_766_650_000_000,
            StorePurchase.Purchased, "ptok-2x50"), out var token);

        // Even numbers go to A and odd ones to B, fifty each, all carrying the same token for the
        // same user.
        var results = await Task.WhenAll(Enumerable.Range(0, 100).Select(i => Task.Run(() =>
            StoreApiRig.Post(i % 2 == 0 ? fx.ClientA : fx.ClientB, "/api/purchase/android",
                [.. user, ("purchase_item_id", "2"), ("purchase_token", token), ("immediate_consumption", "1")]))));

        var codes = results.Select(r => (r.Status, StoreApiRig.Code(r.Body))).ToList();
        // One success and 99 answers with code 3 make up all 100, so no request may end in any
        // other way.
        Assert.Equal(1, codes.Count(c => c == (200, 0)));
        Assert.Equal(99, codes.Count(c => c == (200, 3)));
        var (_, info) = await StoreApiRig.Post(fx.ClientA, "/api/user/info", user);
        // A second credit would show here as 120. The balance is read through A and the history
        // through B, so both must see the one purchase.
        Assert.Equal(60, info.GetProperty("data").GetProperty("paid_coin").GetInt32());
        // No client_token is sent here, so another test buying something on this fixture could add
        // entries and break the single-entry check.
        var (_, history) = await StoreApiRig.Post(fx.ClientB, "/api/coin/history/add", user[0], user[1]);
        Assert.Single(history.GetProperty("data").EnumerateArray());
    }

    [StorageFact]
    public async Task A_hundred_batches_sent_to_both_processes_at_once_are_stored_once_each()
    {
        // Each of the 100 batch ids is posted twice with an identical body, once per process. The
        // query is lazy: the posts start when WhenAll enumerates it, and enumerating it again
        // would send them again.
        var sends = Enumerable.Range(0, 100).SelectMany(i => new[] { fx.ClientA, fx.ClientB }.Select(client => Task.Run(async () =>
        {
            using var r = await client.PostAsync("analytics/v1/events", Http.Json(Batch($"mp-{i}", "u-2x100", 3)));
            return (int)r.StatusCode;
        })));

        var statuses = await Task.WhenAll(sends);

        // The repeat of a batch must answer 200 as well, not an error.
        Assert.All(statuses, s => Assert.Equal(200, s));
        using var store = fx.Db.Open();
        var events = store.DesignEventsOf("u-2x100");
        // 100 batches of 3 events; storing both copies would give 600.
        Assert.Equal(300, events.Count);
        using var c = store.OpenConnection();
        Assert.Equal(100, Sql.Long(Sql.Scalar(c, null, "SELECT COUNT(*) FROM analytics_batch WHERE batch_id LIKE 'mp-%';")));
    }

    [StorageFact]
    public async Task Two_processes_asked_for_new_users_at_once_give_each_user_one_name()
    {
        var answers = await Task.WhenAll(Enumerable.Range(0, 40).SelectMany(i => new[] { fx.ClientA, fx.ClientB }.Select(client => Task.Run(async () =>
        {
            using var doc = JsonDocument.Parse(await client.GetStringAsync($"analytics/v1/config?user_id=race-{i}"));
            return (User: i, Name: doc.RootElement.GetProperty("configs").GetProperty("config_name").GetString());
        }))));

        // A can only draw test_1 and B only test_3, so two processes deciding separately would
        // give one user two names. Either name may win.
        Assert.All(answers.GroupBy(a => a.User), g => Assert.Single(g.Select(a => a.Name).Distinct()));
        Assert.All(answers, a => Assert.Contains(a.Name, new[] { "test_1", "test_3" }));
    }
}

public class CrashTests
{
    const int Batches = 150, EventsPerBatch = 100;

    /// <summary>
    /// Opens a new connection for each count, so the polling loop sees what the server process has
    /// committed since the last call.
    /// </summary>
    static long Count(BackendStore store, string sql)
    {
        using var c = store.OpenConnection();
        return Sql.Long(Sql.Scalar(c, null, sql));
    }

    [StorageFact]
    public async Task A_process_killed_while_storing_batches_leaves_each_whole_or_absent_and_a_retry_completes_them()
    {
        using var db = new SharedDatabase();
        using var store = db.Open();
        var server = await ServerProcess.StartAsync(db);
        var bodies = Enumerable.Range(0, Batches).Select(i => MultiInstanceTests.Batch($"crash-{i}", "u-crash", EventsPerBatch)).ToArray();

        using (var client = new HttpClient { BaseAddress = server.BaseAddress })
        {
            // At most 16 posts are under way at once, so the load is still running when the kill
            // comes.
            using var gate = new SemaphoreSlim(16);
            var sending = Task.WhenAll(bodies.Select(body => Task.Run(async () =>
            {
                await gate.WaitAsync();
                try { using var _ = await client.PostAsync("analytics/v1/events", Http.Json(body)); }
                // The server is gone; a connection it reset at once can surface as a bare socket error.
                catch (Exception e) when (e is HttpRequestException or System.Net.Sockets.SocketException or IOException) { }
                finally { gate.Release(); }
            })));
            // Waits for five stored batches so the kill lands in the middle of the work; the
            // second condition ends the wait if all posts finish or fail first.
            while (Count(store, "SELECT COUNT(*) FROM analytics_batch;") < 5 && !sending.IsCompleted)
                await Task.Delay(20);
            server.Kill();
            // Every post must have ended before the client they share is disposed.
            await sending;
        }

        // Every batch that made it has all its events, and no event lies outside a stored batch.
        var stored = Count(store, "SELECT COUNT(*) FROM analytics_batch;");
        Assert.InRange(stored, 5, Batches);
        Assert.Equal(0, Count(store, """
            SELECT COUNT(*) FROM analytics_batch b
            WHERE b.event_count <> (SELECT COUNT(*) FROM design_event e WHERE e.batch_id = b.batch_id);
            """));
        // The query above finds batches with missing or surplus events; this total finds events
        // without a batch row. With 37 batches stored it expects 3700.
        Assert.Equal(stored * EventsPerBatch, Count(store, "SELECT COUNT(*) FROM design_event;"));
        await server.DisposeAsync();

        // The client sends everything again: what was stored answers as a repeat, the rest is stored now.
        await using var again = await ServerProcess.StartAsync(db);
        using var retry = new HttpClient { BaseAddress = again.BaseAddress };
        foreach (var chunk in bodies.Chunk(16))
        {
            var answers = await Task.WhenAll(chunk.Select(async b =>
            {
                using var r = await retry.PostAsync("analytics/v1/events", Http.Json(b));
                return ((int)r.StatusCode, await r.Content.ReadAsStringAsync());
            }));
            // A refusal says what the server said, and what it logged, for the next time this fails.
            var refused = answers.FirstOrDefault(a => a.Item1 != 200);
            // The default tuple has status 0, which no answer has, so equality means that no
            // answer was refused.
            Assert.True(refused == default, $"retry answered {refused.Item1}: {refused.Item2}\n{again.Output}");
        }
        Assert.Equal(Batches, Count(store, "SELECT COUNT(*) FROM analytics_batch;"));
        // 150 batches of 100 events: 15000 rows, whatever share of them survived the kill.
        Assert.Equal((long)Batches * EventsPerBatch, Count(store, "SELECT COUNT(*) FROM design_event;"));
    }
}
