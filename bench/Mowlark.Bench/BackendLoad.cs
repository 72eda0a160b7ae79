using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Mowlark.Server;

namespace Mowlark.Bench;

/// <summary>
/// Load run of the backend's event POSTs over loopback: many connections posting back to back for a few
/// seconds against a backend on a file database (so every answer waits for a synced commit), and the same
/// load against a bare Kestrel endpoint that only parses the JSON body, as the reference.
/// Prints requests per second, the latency median, 99th percentile and maximum, time-outs and errors.
///
///   dotnet run -c Release --project bench/Mowlark.Bench -- load [seconds] [connections]
/// </summary>
static class BackendLoad
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    public static async Task<int> Run(string[] args)
    {
        int seconds = args.Length > 1 ? int.Parse(args[1]) : 5;
        int connections = args.Length > 2 ? int.Parse(args[2]) : 64;
        var dir = Directory.CreateTempSubdirectory("mowlark-bench-load-").FullName;
        try
        {
            await using var backend = await BackendHost.StartAsync(new BackendOptions { DatabasePath = Path.Combine(dir, "backend.db") });
            await using var reference = await StartReference();
            var referenceUrl = reference.Urls.First();
            Console.WriteLine($"// {connections} connections, {seconds} s each, load average {File.ReadAllText("/proc/loadavg").Trim()}");
            await Report("reference: Kestrel parsing the body", connections, seconds, new Uri(referenceUrl + "/"), "parse", AnalyticsBody);
            await Report("POST /analytics/v1/events", connections, seconds, backend.BaseAddress, "analytics/v1/events", AnalyticsBody);
            await Report("POST /attribution/v1/events", connections, seconds, backend.BaseAddress, "attribution/v1/events", AttributionBody);
            int stored = backend.Store.DesignEventsOf("u-load").Count;
            Console.WriteLine($"// design events stored: {stored}");
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    static string AnalyticsBody(long n) =>
        $$"""{"batch_id":"load-{{n}}","events":[{"user_id":"u-load","session_id":"s1","client_ts":1766440000000,"event_id":"game_start:stage_no_1","custom_01":"test_2"},{"user_id":"u-load","session_id":"s1","client_ts":1766440000001,"event_id":"level_start:stage_no_1","value":2.5}]}""";

    static string AttributionBody(long n) =>
        $$"""{"event_id":"load-{{n}}","user_id":"u-load","name":"af_level_achieved","client_ts":1766440000000}""";

    static async Task<WebApplication> StartReference()
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().UseUrls("http://127.0.0.1:0");
        builder.Services.AddRoutingCore();
        var app = builder.Build();
        app.MapPost("/parse", async (HttpContext c) =>
        {
            using var doc = await JsonDocument.ParseAsync(c.Request.Body);
            return Results.Json(new { batch_id = doc.RootElement.GetProperty("batch_id").GetString(), accepted = 2 });
        });
        await app.StartAsync();
        return app;
    }

    static async Task Report(string what, int connections, int seconds, Uri baseAddress, string path, Func<long, string> body)
    {
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = connections, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
        using var client = new HttpClient(handler) { BaseAddress = baseAddress, Timeout = Timeout };
        long counter = 0, timeouts = 0, errors = 0;
        var latencies = new List<double>[connections];
        var clock = Stopwatch.StartNew();
        var end = TimeSpan.FromSeconds(seconds);
        await Task.WhenAll(Enumerable.Range(0, connections).Select(async worker =>
        {
            var mine = latencies[worker] = new List<double>(1 << 16);
            while (clock.Elapsed < end)
            {
                long n = Interlocked.Increment(ref counter);
                var started = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await client.PostAsync(path, new StringContent(body(n), Encoding.UTF8, "application/json"));
                    await response.Content.ReadAsByteArrayAsync();
                    if (response.StatusCode != HttpStatusCode.OK) Interlocked.Increment(ref errors);
                }
                catch (TaskCanceledException)
                {
                    Interlocked.Increment(ref timeouts);
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref errors);
                }
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        }));
        double elapsed = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double P(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        Console.WriteLine($"{what,-40} {all.Length / elapsed,9:0} req/s  p50 {P(0.5),6:0.0} ms  p99 {P(0.99),7:0.0} ms  max {all.LastOrDefault(),7:0.0} ms  " +
                          $"time-outs {timeouts}  errors {errors}");
    }
}
