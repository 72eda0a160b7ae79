using BenchmarkDotNet.Attributes;
using Mowlark.Server;

namespace Mowlark.Bench;

/// <summary>
/// The backend over loopback HTTP on each storage provider: a parameter-document GET (no database work) and
/// an analytics POST of a new 10-event batch (claim and insert in one transaction), 16 requests in flight at a
/// time. SQLite is a WAL file in the temp folder; PostgreSQL is the server of MOWLARK_BENCH_PG (an Npgsql
/// connection string; the benchmark makes and drops a schema of its own there). Mean is per request, so
/// requests per second are 1e9 / Mean (ns).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(32)]
public class StorageProviderBenchmarks
{
    const int InFlight = 16;

    [Params("sqlite", "postgres")]
    public string Provider { get; set; } = "sqlite";

    string dir = null!;
    string? schema;
    RunningBackend backend = null!;
    HttpClient client = null!;
    int next;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("mowlark-bench-storage-").FullName;
        var options = new BackendOptions { DatabasePath = Path.Combine(dir, "backend.db") };
        if (Provider == "postgres")
        {
            var admin = Environment.GetEnvironmentVariable("MOWLARK_BENCH_PG")
                ?? throw new InvalidOperationException("set MOWLARK_BENCH_PG to an Npgsql connection string to measure PostgreSQL");
            schema = "bench_" + Guid.NewGuid().ToString("N");
            AdminCommand(admin, $"CREATE SCHEMA {schema};");
            options.StorageProvider = "postgres";
            options.StorageConnectionString = new Npgsql.NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString;
        }
        backend = BackendHost.StartAsync(options).GetAwaiter().GetResult();
        client = new HttpClient { BaseAddress = backend.BaseAddress };
    }

    static void AdminCommand(string connectionString, string sql)
    {
        using var c = new Npgsql.NpgsqlConnection(connectionString);
        c.Open();
        using var cmd = new Npgsql.NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client.Dispose();
        backend.Dispose();
        if (schema is not null) AdminCommand(Environment.GetEnvironmentVariable("MOWLARK_BENCH_PG")!, $"DROP SCHEMA {schema} CASCADE;");
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = InFlight)]
    public Task DocumentGet() => Task.WhenAll(Enumerable.Range(0, InFlight).Select(async _ =>
    {
        using var r = await client.GetAsync("mowlark/data_v10_mowlark_def.json");
        r.EnsureSuccessStatusCode();
        await r.Content.ReadAsByteArrayAsync();
    }));

    [Benchmark(OperationsPerInvoke = InFlight)]
    public Task AnalyticsPost() => Task.WhenAll(Enumerable.Range(0, InFlight).Select(async _ =>
    {
        var id = Interlocked.Increment(ref next);
        using var body = new StringContent(Batch("bench-" + id.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            System.Text.Encoding.UTF8, "application/json");
        using var r = await client.PostAsync("analytics/v1/events", body);
        r.EnsureSuccessStatusCode();
    }));

    static string Batch(string batchId) =>
        $$"""{"batch_id":"{{batchId}}","events":[{{string.Join(',', Enumerable.Range(0, 10).Select(i =>
            $$"""{"user_id":"bench-user","session_id":"s1","client_ts":{{1766440000000 + i}},"event_id":"game_start:stage_no_{{i}}","custom_01":"def"}"""))}}]}""";
}
