using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Mowlark.Server.Store;
using Mowlark.Server.StoreApi;

namespace Mowlark.Server.Tests;

/// <summary>Log lines of a backend, kept for the masking checks.</summary>
sealed class CapturingLoggerProvider : ILoggerProvider
{
    public readonly ConcurrentQueue<string> Lines = new();

    public ILogger CreateLogger(string categoryName) => new Capture(Lines);
    public void Dispose() { }

    sealed class Capture(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception) + (exception is null ? "" : " " + exception));
    }
}

/// <summary>A clock the test moves by hand.</summary>
sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now = new(2026, 12, 25, 9, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>A store-server backend with credentials and a store key, and a client speaking its forms.</summary>
public sealed class StoreApiRig : IAsyncDisposable
{
    public const string AppKey = "test-app-key";
    public const string AppSecret = "test-app-secret";
    static readonly Lazy<string> StoreKey = new(() => { using var rsa = RSA.Create(2048); return rsa.ExportPkcs8PrivateKeyPem(); });
    static readonly Lazy<string> OtherKey = new(() => { using var rsa = RSA.Create(2048); return rsa.ExportPkcs8PrivateKeyPem(); });

    internal readonly CapturingLoggerProvider Logs = new();
    internal readonly ManualClock Clock = new();
    public RunningBackend Backend { get; private set; } = null!;
    public HttpClient Client { get; private set; } = null!;
    /// <summary>With <c>twoBackends</c>: a second instance on the same database file, as behind a load balancer.</summary>
    public HttpClient? Second { get; private set; }
    RunningBackend? second;
    public StoreReceipts Store { get; } = StoreReceipts.FromPem(StoreKey.Value, null);
    public StoreReceipts Forger { get; } = StoreReceipts.FromPem(OtherKey.Value, null);
    string? databaseDir;
    // Both instances of a two-backend rig share one database.
    readonly string sharedName = Guid.NewGuid().ToString("N");

    public static async Task<StoreApiRig> StartAsync(bool twoBackends = false, bool withCredentials = true)
    {
        var rig = new StoreApiRig();
        if (twoBackends) rig.databaseDir = Directory.CreateTempSubdirectory("mowlark-storeapi-").FullName;
        rig.Backend = await BackendHost.StartAsync(rig.Options(withCredentials));
        rig.Client = new HttpClient { BaseAddress = rig.Backend.BaseAddress };
        if (twoBackends)
        {
            rig.second = await BackendHost.StartAsync(rig.Options(withCredentials));
            rig.Second = new HttpClient { BaseAddress = rig.second.BaseAddress };
        }
        return rig;
    }

    BackendOptions Options(bool withCredentials) => new BackendOptions
    {
        DatabasePath = databaseDir is null ? null : Path.Combine(databaseDir, "backend.db"),
        StoreApi = withCredentials ? new StoreApiOptions { AppKey = AppKey, AppSecret = AppSecret } : new StoreApiOptions(),
        Store = new StoreKeySettings { PublicKeyPem = Store.PublicKeyPem },
        StoreApiClock = Clock,
        LoggerProvider = Logs,
    }.WithTestStorage(sharedName);

    public Task<(int Status, JsonElement Body)> Post(string path, params (string Key, string Value)[] fields) => Post(Client, path, fields);

    public static async Task<(int Status, JsonElement Body)> Post(HttpClient client, string path, params (string Key, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        using var response = await client.PostAsync(path, content);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return ((int)response.StatusCode, doc.RootElement.Clone());
    }

    public static int Code(JsonElement body) => body.GetProperty("error_code").GetInt32();

    public async Task<(string AppId, string AppToken)> AppInfo()
    {
        var (status, body) = await Post("/api/app/info", ("app_key", AppKey), ("app_secret", AppSecret));
        Assert.Equal((200, 0), (status, Code(body)));
        var data = body.GetProperty("data");
        return (data.GetProperty("app_id").GetString()!, data.GetProperty("app_token").GetString()!);
    }

    /// <summary>A registered user: app id, app token and client token, ready to be sent.</summary>
    public async Task<(string Key, string Value)[]> User()
    {
        var (appId, appToken) = await AppInfo();
        var (_, body) = await Post("/api/user/register", ("app_id", appId), ("app_token", appToken));
        Assert.Equal(0, Code(body));
        return [("app_id", appId), ("app_token", appToken), ("client_token", body.GetProperty("data").GetProperty("client_token").GetString()!)];
    }

    public string Token(string product = "com.zb.mowlark.jem30", string purchaseToken = "ptok-1", StoreReceipts? signer = null,
        string package = "com.zb.mowlark", int state = StorePurchase.Purchased)
    {
        (signer ?? Store).IssueReceipt(new StorePurchase("DS." + purchaseToken, package, product, 1_766_650_000_000, state, purchaseToken),
            out var transactionId);
        return transactionId;
    }

    public Task<(int Status, JsonElement Body)> Purchase((string, string)[] user, int itemId, string token, HttpClient? via = null) =>
        Post(via ?? Client, "/api/purchase/android", [.. user, ("purchase_item_id", itemId.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("purchase_token", token), ("immediate_consumption", "1")]);

    public async Task<JsonElement> UserInfo((string, string)[] user)
    {
        var (_, body) = await Post("/api/user/info", user);
        Assert.Equal(0, Code(body));
        return body.GetProperty("data");
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        Second?.Dispose();
        if (second != null) await second.DisposeAsync();
        await Backend.DisposeAsync();
        Store.Dispose();
        Forger.Dispose();
        if (databaseDir != null) Directory.Delete(databaseDir, recursive: true);
    }
}

public class StoreApiTests
{
    [StorageFact]
    public async Task Start_up_conversation_and_a_verified_purchase()
    {
        await using var rig = await StoreApiRig.StartAsync();
        var user = await rig.User();
        var info = await rig.UserInfo(user);
        Assert.Equal((0, 0, ""), (info.GetProperty("paid_coin").GetInt32(), info.GetProperty("free_coin").GetInt32(),
            info.GetProperty("paid_coin_expiration_date").GetString()));

        var (_, items) = await rig.Post("/api/purchase/items", user[0], user[1]);
        Assert.Equal(0, StoreApiRig.Code(items));
        Assert.Equal(["com.zb.mowlark.jem30", "com.zb.mowlark.jem60", "com.zb.mowlark.jem105", "com.zb.mowlark.jem180",
                "com.zb.mowlark.jem270", "com.zb.mowlark.jem780"],
            items.GetProperty("data").EnumerateArray().Select(i => i.GetProperty("product_id").GetString()));

        var (status, bought) = await rig.Purchase(user, 3, rig.Token("com.zb.mowlark.jem105"));
        Assert.Equal((200, 0), (status, StoreApiRig.Code(bought)));
        Assert.Equal(105, bought.GetProperty("data").GetProperty("paid_coin").GetInt32());
        Assert.Equal("2027-06-23 09:00:00", bought.GetProperty("data").GetProperty("paid_coin_expiration_date").GetString());
        Assert.Equal(105, (await rig.UserInfo(user)).GetProperty("paid_coin").GetInt32());
    }

    [StorageFact]
    public async Task A_replayed_token_is_refused_and_credits_nothing()
    {
        await using var rig = await StoreApiRig.StartAsync();
        var user = await rig.User();
        var token = rig.Token();
        Assert.Equal(0, StoreApiRig.Code((await rig.Purchase(user, 1, token)).Body));

        var (status, replay) = await rig.Purchase(user, 1, token);
        Assert.Equal((200, 3), (status, StoreApiRig.Code(replay)));
        // Another user sending the same store purchase is told it is not theirs, so a client may trust a 3 as its own.
        var other = await rig.User();
        Assert.Equal(33, StoreApiRig.Code((await rig.Purchase(other, 1, token)).Body));
        Assert.Equal(30, (await rig.UserInfo(user)).GetProperty("paid_coin").GetInt32());
        Assert.Equal(0, (await rig.UserInfo(other)).GetProperty("paid_coin").GetInt32());
    }

    public static TheoryData<string, Func<StoreApiRig, string>, int, int> BadPurchases => new()
    {
        { "forged signature", r => r.Token(signer: r.Forger), 1, 31 },
        { "another item's purchase", r => r.Token("com.zb.mowlark.jem780"), 1, 31 },
        { "another app's package", r => r.Token(package: "com.other.game"), 1, 31 },
        { "not paid", r => r.Token(state: 1), 1, 31 },
        { "not a token", _ => "GPA.1234-5678", 1, 31 },
        { "tampered purchase", r => Tamper(r.Token()), 1, 31 },
        { "unknown item", r => r.Token(), 99, 1 },
    };

    /// <summary>Keeps the signature, swaps the product inside the signed JSON.</summary>
    static string Tamper(string transactionId)
    {
        var parts = transactionId.Split('.');
        var json = Encoding.UTF8.GetString(System.Buffers.Text.Base64Url.DecodeFromChars(parts[0]));
        var forged = json.Replace("jem30", "jem780");
        return System.Buffers.Text.Base64Url.EncodeToString(Encoding.UTF8.GetBytes(forged)) + "." + parts[1];
    }

    [StorageTheory]
    [MemberData(nameof(BadPurchases))]
    public async Task Purchases_that_do_not_verify_are_refused(string what, Func<StoreApiRig, string> token, int itemId, int code)
    {
        await using var rig = await StoreApiRig.StartAsync();
        var user = await rig.User();
        var (status, body) = await rig.Purchase(user, itemId, token(rig));
        Assert.Equal((200, code), (status, StoreApiRig.Code(body)));
        Assert.False(body.TryGetProperty("data", out _), what);
        Assert.Equal(0, (await rig.UserInfo(user)).GetProperty("paid_coin").GetInt32());
    }

    [StorageTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Fifty_concurrent_verifications_of_one_token_credit_it_once(bool twoBackends)
    {
        await using var rig = await StoreApiRig.StartAsync(twoBackends);
        var user = await rig.User();
        var token = rig.Token("com.zb.mowlark.jem60", "ptok-race");

        // Across two instances only the database's own key and transaction stand between the requests.
        var results = await Task.WhenAll(Enumerable.Range(0, 50).Select(i =>
            Task.Run(() => rig.Purchase(user, 2, token, i % 2 == 1 ? rig.Second : null))));

        var codes = results.Select(r => (r.Status, StoreApiRig.Code(r.Body))).ToList();
        Assert.Equal(1, codes.Count(c => c == (200, 0)));
        Assert.Equal(49, codes.Count(c => c == (200, 3)));
        Assert.Equal(60, (await rig.UserInfo(user)).GetProperty("paid_coin").GetInt32());
    }

    public static TheoryData<string, string, (string, string)[], int> MalformedForms => new()
    {
        { "no app key", "/api/app/info", [("app_secret", StoreApiRig.AppSecret)], 11 },
        { "wrong secret", "/api/app/info", [("app_key", StoreApiRig.AppKey), ("app_secret", "guess")], 11 },
        { "key given twice", "/api/app/info", [("app_key", StoreApiRig.AppKey), ("app_key", "x"), ("app_secret", StoreApiRig.AppSecret)], 11 },
        { "no app token", "/api/user/register", [("app_id", "x")], 11 },
        { "made-up app token", "/api/purchase/items", [("app_id", "x"), ("app_token", "y")], 11 },
        { "control characters", "/api/app/info", [("app_key", "a\u0001b"), ("app_secret", "s")], 11 },
        { "oversized field", "/api/app/info", [("app_key", new string('k', 300)), ("app_secret", "s")], 11 },
        { "complete without anything", "/api/mission/complete", [], 5 },
        { "action without anything", "/api/mission/action", [], 11 },
    };

    [StorageTheory]
    [MemberData(nameof(MalformedForms))]
    public async Task Malformed_forms_are_answered_with_the_endpoint_error_code(string what, string path, (string, string)[] fields, int code)
    {
        await using var rig = await StoreApiRig.StartAsync();
        var (status, body) = await rig.Post(path, fields);
        Assert.Equal((200, code), (status, StoreApiRig.Code(body)));
        Assert.True(body.TryGetProperty("message", out _), what);
    }

    [StorageFact]
    public async Task Purchase_fields_are_checked_once_the_user_is_known()
    {
        await using var rig = await StoreApiRig.StartAsync();
        var user = await rig.User();
        foreach (var extra in new[] { new[] { ("purchase_item_id", "abc"), ("purchase_token", "t") }, [("purchase_item_id", "1")],
                     [("purchase_item_id", "1"), ("purchase_token", new string('t', 9000))] })
            Assert.Equal(11, StoreApiRig.Code((await rig.Post("/api/purchase/android", [.. user, .. extra])).Body));
        Assert.Equal(11, StoreApiRig.Code((await rig.Post("/api/user/info", user[0], user[1], ("client_token", "nobody"))).Body));
        Assert.Equal(21, StoreApiRig.Code((await rig.Post("/api/purchase/ios", [.. user, ("purchase_item_id", "1"), ("purchase_token", "t")])).Body));
    }

    [StorageFact]
    public async Task Bodies_that_are_not_forms_get_a_4xx()
    {
        await using var rig = await StoreApiRig.StartAsync();
        using var json = await rig.Client.PostAsync("/api/app/info", new StringContent("{\"app_key\":\"k\"}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, json.StatusCode);
        using var get = await rig.Client.GetAsync("/api/user/info");
        Assert.InRange((int)get.StatusCode, 400, 499);
        using var broken = await rig.Client.PostAsync("/api/app/info",
            new ByteArrayContent([0x61, 0x3d, 0xff, 0xfe, 0x25, 0x25]) { Headers = { { "Content-Type", "application/x-www-form-urlencoded" } } });
        Assert.InRange((int)broken.StatusCode, 200, 499);
    }

    [StorageFact]
    public async Task Without_app_credentials_nobody_gets_an_app_token()
    {
        await using var rig = await StoreApiRig.StartAsync(withCredentials: false);
        var (_, body) = await rig.Post("/api/app/info", ("app_key", ""), ("app_secret", ""));
        Assert.Equal(11, StoreApiRig.Code(body));
        (_, body) = await rig.Post("/api/app/info", ("app_key", "anything"), ("app_secret", "anything"));
        Assert.Equal(11, StoreApiRig.Code(body));
    }

    [StorageFact]
    public async Task Tokens_and_secrets_never_reach_the_log()
    {
        await using var rig = await StoreApiRig.StartAsync();
        var user = await rig.User();
        var token = rig.Token();
        await rig.Purchase(user, 1, token);
        await rig.Purchase(user, 1, token);
        await rig.Purchase(user, 1, rig.Token(signer: rig.Forger, purchaseToken: "ptok-forged"));
        await rig.Post("/api/app/info", ("app_key", StoreApiRig.AppKey), ("app_secret", "wrong-secret-value"));

        var log = string.Join("\n", rig.Logs.Lines);
        Assert.Contains("credited", log);
        foreach (var secret in new[] { user[1].Value, user[2].Value, token, "ptok-1", StoreApiRig.AppSecret, "wrong-secret-value" })
            Assert.DoesNotContain(secret, log);
    }

    [StorageFact]
    public async Task Coins_are_spent_free_first_and_never_below_zero()
    {
        await using var rig = await StoreApiRig.StartAsync();
        var user = await rig.User();
        await rig.Purchase(user, 1, rig.Token());
        Assert.Equal(0, StoreApiRig.Code((await rig.Post("/api/mission/action", [.. user, ("mission_id", "2")])).Body));
        Assert.Equal(0, StoreApiRig.Code((await rig.Post("/api/mission/complete", [.. user, ("mission_id", "2")])).Body));

        var (_, sub) = await rig.Post("/api/coin/sub", [.. user, ("coin", "12"), ("description", "skin")]);
        var data = sub.GetProperty("data");
        Assert.Equal((28, 0), (data.GetProperty("paid_coin").GetInt32(), data.GetProperty("free_coin").GetInt32()));
        Assert.Equal(1, StoreApiRig.Code((await rig.Post("/api/coin/sub", [.. user, ("coin", "29")])).Body));
        Assert.Equal(11, StoreApiRig.Code((await rig.Post("/api/coin/sub", [.. user, ("coin", "-5")])).Body));

        var (_, history) = await rig.Post("/api/coin/history/sub", user);
        var entry = Assert.Single(history.GetProperty("data").EnumerateArray());
        Assert.Equal(("skin", 2, 10), (entry.GetProperty("description").GetString(), entry.GetProperty("paid_coin").GetInt32(),
            entry.GetProperty("free_coin").GetInt32()));
        Assert.Equal(2, (await rig.Post("/api/coin/history/add", user[0], user[1])).Body.GetProperty("data").GetArrayLength());
    }

    [StorageFact]
    public async Task Mission_life_cycle_and_its_error_codes()
    {
        await using var rig = await StoreApiRig.StartAsync();
        var user = await rig.User();
        (string, string)[] Daily(string option = "") => [.. user, ("mission_id", "1"), ("option_data", option)];

        var (_, list) = await rig.Post("/api/mission/get", user);
        Assert.Equal([1, 2], list.GetProperty("data").EnumerateArray().Select(m => m.GetProperty("mission_id").GetInt32()));

        Assert.Equal(1, StoreApiRig.Code((await rig.Post("/api/mission/failed", Daily())).Body));
        Assert.Equal(1, StoreApiRig.Code((await rig.Post("/api/mission/complete", Daily())).Body));
        var (_, started) = await rig.Post("/api/mission/action", Daily("try 1"));
        Assert.Equal(("occurrence", "try 1"), (started.GetProperty("data").GetProperty("status").GetString(),
            started.GetProperty("data").GetProperty("option_data").GetString()));
        Assert.Equal(2, StoreApiRig.Code((await rig.Post("/api/mission/action", Daily())).Body));
        Assert.Equal("failure", (await rig.Post("/api/mission/failed", Daily())).Body.GetProperty("data").GetProperty("status").GetString());
        Assert.Equal(2, StoreApiRig.Code((await rig.Post("/api/mission/complete", Daily())).Body));

        await rig.Post("/api/mission/action", Daily());
        var (_, done) = await rig.Post("/api/mission/complete", Daily());
        Assert.Equal(("approval", 5), (done.GetProperty("data").GetProperty("status").GetString(),
            done.GetProperty("data").GetProperty("free_coin").GetInt32()));
        Assert.Equal(1, StoreApiRig.Code((await rig.Post("/api/mission/action", Daily())).Body));

        rig.Clock.Now = rig.Clock.Now.AddDays(1);
        user[1] = ("app_token", (await rig.AppInfo()).AppToken);
        Assert.Equal(0, StoreApiRig.Code((await rig.Post("/api/mission/action", Daily())).Body));
        Assert.Equal(3, StoreApiRig.Code((await rig.Post("/api/mission/action", [.. user, ("mission_id", "77")])).Body));
        Assert.Equal(3, (await rig.Post("/api/mission/history", user)).Body.GetProperty("data").GetArrayLength());
    }

    [StorageFact]
    public void Credentials_and_items_come_from_the_settings()
    {
        var o = BackendOptions.FromConfiguration(["--Korvex:AppKey", "k1", "--Korvex:AppSecret", "s1",
            "--Korvex:PurchaseItems:0:Id", "9", "--Korvex:PurchaseItems:0:ProductId", "com.zb.mowlark.jem30", "--Korvex:PurchaseItems:0:PaidCoin", "31"],
            Path.GetTempPath());
        o.Validate();
        Assert.Equal(("k1", "s1"), (o.StoreApi.AppKey, o.StoreApi.AppSecret));
        Assert.Equal((9, 31), (Assert.Single(o.StoreApi.EffectiveItems).Id, o.StoreApi.EffectiveItems[0].PaidCoin));

        var half = BackendOptions.FromConfiguration(["--Korvex:AppKey", "k1"], Path.GetTempPath());
        Assert.Throws<ArgumentException>(half.Validate);
    }

    [StorageFact]
    public async Task Paid_coins_lapse_and_app_tokens_expire()
    {
        await using var rig = await StoreApiRig.StartAsync();
        var user = await rig.User();
        await rig.Purchase(user, 1, rig.Token());

        rig.Clock.Now = rig.Clock.Now.AddDays(181);
        Assert.Equal(11, StoreApiRig.Code((await rig.Post("/api/user/info", user)).Body));
        user[1] = ("app_token", (await rig.AppInfo()).AppToken);
        var info = await rig.UserInfo(user);
        Assert.Equal((0, 30, ""), (info.GetProperty("paid_coin").GetInt32(), info.GetProperty("expired_paid_coin").GetInt32(),
            info.GetProperty("paid_coin_expiration_date").GetString()));
    }
}
