/*
 * Measures how long a store server takes to verify a purchase, by posting forms to a backend
 * started in the same process and reading the error code of each JSON reply. The set-up makes one
 * signing key, gives the backend its public half, registers an app user and spends one batch of
 * tokens. Before each iteration of the two verify benchmarks a queue is filled with newly signed
 * tokens, which they drain; the replay benchmark cycles through the spent ones instead. The
 * benchmarks share the client, the user's form fields and the database, so credited purchases
 * accumulate over a run.
 */
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Mowlark.Server;
using Mowlark.Server.Store;
using Mowlark.Server.StoreApi;

namespace Mowlark.Bench;

/// <summary>
/// Purchase verification of the store server over loopback HTTP, on a SQLite file as in play: a form POST of
/// /api/purchase/android with a fresh signed purchase token (signature check, one transaction that claims the
/// token and credits the user), in batches of 16 sent one after another or all at once. The replay variant
/// sends tokens already credited (signature check and the refused claim). The baseline is the purchase-items
/// request: the same form parsing and app authentication, no signature and no write. Requests per second are
/// 1e9 / Mean (ns) of a row.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(64)]
public class PurchaseVerificationBenchmarks
{
    const int Batch = 16;
    const string AppKey = "bench-app-key", AppSecret = "bench-app-secret";

    string dir = null!;
    RunningBackend backend = null!;
    HttpClient client = null!;
    StoreReceipts store = null!;
    /// <summary>
    /// Order matters: app_id, app_token, then client_token. The baseline sends only the first two
    /// by slicing.
    /// </summary>
    KeyValuePair<string, string>[] user = null!;
    readonly Queue<string> fresh = new();
    string[] spent = [];
    int next;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("mowlark-bench-purchase-").FullName;
        // The key is exported as PEM text before the RSA object is disposed; the store then signs
        // with it, and the backend below receives the matching public key.
        using (var rsa = RSA.Create(2048)) store = StoreReceipts.FromPem(rsa.ExportPkcs8PrivateKeyPem(), null);
        backend = BackendHost.StartAsync(new BackendOptions
        {
            DatabasePath = Path.Combine(dir, "backend.db"),
            StoreApi = new StoreApiOptions { AppKey = AppKey, AppSecret = AppSecret },
            Store = new StoreKeySettings { PublicKeyPem = store.PublicKeyPem },
        }).GetAwaiter().GetResult();
        client = new HttpClient { BaseAddress = backend.BaseAddress };
        var app = Data(Post("/api/app/info", [new("app_key", AppKey), new("app_secret", AppSecret)]));
        KeyValuePair<string, string>[] appFields = [new("app_id", app.GetProperty("app_id").GetString()!), new("app_token", app.GetProperty("app_token").GetString()!)];
        var registered = Data(Post("/api/user/register", appFields));
        user = [.. appFields, new("client_token", registered.GetProperty("client_token").GetString()!)];
        // These are posted once here, so each later post of the same token is a repeat.
        spent = Enumerable.Range(0, Batch).Select(_ => NewToken()).ToArray();
        foreach (var t in spent) Post("/api/purchase/android", PurchaseFields(t));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client.Dispose();
        // The backend goes before the folder is deleted, because its database file lies inside.
        backend.Dispose();
        store.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Signing happens here to keep its cost out of the measured time; the other two benchmarks
    /// take nothing from the queue.
    /// </summary>
    [IterationSetup(Targets = [nameof(VerifySequential), nameof(VerifyConcurrent)])]
    public void SignTokens()
    {
        fresh.Clear();
        // 64 must match the class's InvocationCount: 64 invocations of 16 tokens use exactly 1024,
        // and a higher count there would make Dequeue throw on an empty queue.
        for (int i = 0; i < 64 * Batch; i++) fresh.Enqueue(NewToken());
    }

    string NewToken()
    {
        // A new GUID goes into both identifiers of the purchase, so no two tokens describe the
        // same one.
        var id = Guid.NewGuid().ToString("N");
        store.IssueReceipt(new StorePurchase("DS." + id, "com.zb.mowlark", "com.zb.mowlark.jem30",
            DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), StorePurchase.Purchased, id), out var transactionId);
        return transactionId;
    }

    KeyValuePair<string, string>[] PurchaseFields(string token) =>
        [.. user, new("purchase_item_id", "1"), new("purchase_token", token), new("immediate_consumption", "1")];

    System.Text.Json.JsonElement Post(string path, KeyValuePair<string, string>[] fields) =>
        PostAsync(path, fields).GetAwaiter().GetResult();

    async Task<System.Text.Json.JsonElement> PostAsync(string path, KeyValuePair<string, string>[] fields)
    {
        using var content = new FormUrlEncodedContent(fields);
        using var response = await client.PostAsync(path, content).ConfigureAwait(false);
        using var doc = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync().ConfigureAwait(false));
        // The clone outlives the document, which is disposed on return.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Throws with the whole reply on a non-zero error code, so a failed set-up request stops the
    /// run.
    /// </summary>
    static System.Text.Json.JsonElement Data(System.Text.Json.JsonElement body) =>
        body.GetProperty("error_code").GetInt32() == 0 ? body.GetProperty("data") : throw new InvalidOperationException(body.ToString());

    static int Code(System.Text.Json.JsonElement body) => body.GetProperty("error_code").GetInt32();

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch, Description = "purchase items (auth, no signature, no write)")]
    public int ItemsSequential()
    {
        int ok = 0;
        for (int i = 0; i < Batch; i++) ok += Code(Post("/api/purchase/items", user[..2])) == 0 ? 1 : 0;
        return ok;
    }

    [Benchmark(OperationsPerInvoke = Batch, Description = "verify + credit, one at a time")]
    public int VerifySequential()
    {
        int ok = 0;
        for (int i = 0; i < Batch; i++) ok += Code(Post("/api/purchase/android", PurchaseFields(fresh.Dequeue()))) == 0 ? 1 : 0;
        return ok;
    }

    [Benchmark(OperationsPerInvoke = Batch, Description = "verify + credit, 16 at once")]
    public int VerifyConcurrent()
    {
        // ToArray finishes all dequeuing on this thread before any task starts, since Queue is not
        // safe for concurrent use.
        var tokens = Enumerable.Range(0, Batch).Select(_ => fresh.Dequeue()).ToArray();
        var replies = Task.WhenAll(tokens.Select(t => Task.Run(() => PostAsync("/api/purchase/android", PurchaseFields(t))))).GetAwaiter().GetResult();
        return replies.Count(r => Code(r) == 0);
    }

    [Benchmark(OperationsPerInvoke = Batch, Description = "replayed token refused")]
    public int ReplayRefused()
    {
        int refused = 0;
        // The index wraps, so when next is 17 it picks spent[1]; one invocation replays each of
        // the 16 tokens once. Only error code 3 counts as refused.
        for (int i = 0; i < Batch; i++) refused += Code(Post("/api/purchase/android", PurchaseFields(spent[next++ % spent.Length]))) == 3 ? 1 : 0;
        return refused;
    }
}
