/*
 * Starts the backend and a bare reference server in this same process, then drives one endpoint
 * after another through Report, which prints a result line for each. Report runs one worker per
 * connection; each worker owns a RawConnection and sends its next request only after the last one
 * was answered or failed, so no more requests are in flight than there are connections. Workers
 * share only the request counter and the error and time-out tallies. RawConnection keeps a window
 * of received bytes between calls, so every answer must be read to its end before the next request
 * goes out on that socket.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Mowlark.Server;
using Mowlark.Server.Storage;

namespace Mowlark.Bench;

/// <summary>
/// Load run of the backend's event POSTs over loopback: many keep-alive connections posting back to back for
/// a few seconds against a backend on a file database (so every answer waits for a synced commit), and the
/// same load against a bare Kestrel endpoint that only parses the JSON body, as the reference.
/// Prints requests per second, the latency median, 99th percentile and maximum, time-outs and errors.
/// The client writes HTTP/1.1 on plain sockets: HttpClient costs more CPU per request than the reference
/// endpoint itself, and sharing the machine with the server it would become what is measured.
///
///   dotnet run -c Release --project bench/Mowlark.Bench -- load [seconds] [connections]
///
/// With MOWLARK_BENCH_PG set (an Npgsql connection string) the backend runs on PostgreSQL in a schema of its
/// own, made and dropped by the run.
/// </summary>
static class BackendLoad
{
    /// <summary>
    /// One limit covers a whole request: connecting where needed, sending, and reading the answer.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Takes seconds from args[1] and connections from args[2], defaulting to 5 and 64; args[0] is
    /// not read here.
    /// </summary>
    public static async Task<int> Run(string[] args)
    {
        int seconds = args.Length > 1 ? int.Parse(args[1]) : 5;
        int connections = args.Length > 2 ? int.Parse(args[2]) : 64;
        var dir = Directory.CreateTempSubdirectory("mowlark-bench-load-").FullName;
        var options = new BackendOptions { DatabasePath = Path.Combine(dir, "backend.db") };
        var admin = Environment.GetEnvironmentVariable("MOWLARK_BENCH_PG");
        string? schema = null;
        if (!string.IsNullOrWhiteSpace(admin))
        {
            // An identifier cannot be passed as an SQL parameter, so the name goes into the
            // statement as text; letters, digits and an underscore need no quoting.
            schema = "bench_" + Guid.NewGuid().ToString("N");
            AdminCommand(admin, $"CREATE SCHEMA {schema};");
            options.StorageProvider = "postgres";
            // The search path makes unqualified table names resolve to the run's own schema.
            options.StorageConnectionString = new Npgsql.NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString;
        }
        // Both servers are declared inside the try, so they are disposed before the finally block
        // drops the schema and deletes the folder they use.
        try
        {
            await using var backend = await BackendHost.StartAsync(options);
            await using var reference = await StartReference();
            var referenceUrl = new Uri(reference.Urls.First());
            Console.WriteLine($"// {connections} connections, {seconds} s each, storage {options.StorageProvider ?? "sqlite"}, " +
                              $"load average {File.ReadAllText("/proc/loadavg").Trim()}");
            await Report("reference: Kestrel parsing the body", connections, seconds, referenceUrl, "/parse", AnalyticsBody);
            var writers = backend.Services.GetRequiredService<EventWriters>();
            // The lambda is called before and after the load, so it must read the live counters
            // each time.
            await Report("POST /analytics/v1/events", connections, seconds, backend.BaseAddress, "/analytics/v1/events", AnalyticsBody,
                () => (writers.Analytics.GroupsCommitted, writers.Analytics.WritesCommitted, writers.Analytics.BusyTime));
            await Report("POST /attribution/v1/events", connections, seconds, backend.BaseAddress, "/attribution/v1/events", AttributionBody,
                () => (writers.Attribution.GroupsCommitted, writers.Attribution.WritesCommitted, writers.Attribution.BusyTime));
            // The id must match the user_id written into the request bodies below.
            int stored = backend.Store.DesignEventsOf("u-load").Count;
            Console.WriteLine($"// design events stored: {stored}, load average after {File.ReadAllText("/proc/loadavg").Trim()}");
            return 0;
        }
        finally
        {
            if (schema is not null) AdminCommand(admin!, $"DROP SCHEMA {schema} CASCADE;");
            Directory.Delete(dir, recursive: true);
        }
    }

    static void AdminCommand(string connectionString, string sql)
    {
        using var c = new Npgsql.NpgsqlConnection(connectionString);
        c.Open();
        using var cmd = new Npgsql.NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }

    // Ids are unique per run, so a second run on the same database stores new rows too.
    static readonly string RunId = Guid.NewGuid().ToString("N")[..8];

    /// <summary>
    /// In a $$ raw string single braces are plain JSON and only double braces interpolate. Each
    /// body carries two events, yet counts as one request in the printed rate.
    /// </summary>
    static string AnalyticsBody(long n) =>
        $$"""{"batch_id":"load-{{RunId}}-{{n}}","events":[{"user_id":"u-load","session_id":"s1","client_ts":1766440000000,"event_id":"game_start:stage_no_1","custom_01":"test_2"},{"user_id":"u-load","session_id":"s1","client_ts":1766440000001,"event_id":"level_start:stage_no_1","value":2.5}]}""";

    static string AttributionBody(long n) =>
        $$"""{"event_id":"load-{{RunId}}-{{n}}","user_id":"u-load","name":"af_level_achieved","client_ts":1766440000000}""";

    static async Task<WebApplication> StartReference()
    {
        // The empty builder brings no server or routing of its own, hence the explicit Kestrel and
        // routing calls below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // Port 0 lets the system pick a free port; the real address appears in app.Urls only once
        // the app has started.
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

    /// <summary>
    /// Runs the load on one path and prints its figures; with a writer given, it adds a line on
    /// commits during the load.
    /// </summary>
    static async Task Report(string what, int connections, int seconds, Uri baseAddress, string path, Func<long, string> body,
        Func<(long Groups, long Writes, TimeSpan Busy)>? writer = null)
    {
        // The writer's counters run on from earlier load, so only the difference to this snapshot
        // belongs to this report.
        var before = writer?.Invoke();
        long counter = 0, timeouts = 0, errors = 0;
        var latencies = new List<double>[connections];
        var clock = Stopwatch.StartNew();
        var end = TimeSpan.FromSeconds(seconds);
        await Task.WhenAll(Enumerable.Range(0, connections).Select(async worker =>
        {
            // Each worker fills its own list, so adding needs no lock; the lists are merged only
            // after all workers have ended.
            var mine = latencies[worker] = new List<double>(1 << 16);
            RawConnection? connection = null;
            try
            {
                // The clock is checked only between requests, so the last ones may finish after
                // the end; the rate therefore divides by the time measured once all are done.
                while (clock.Elapsed < end)
                {
                    long n = Interlocked.Increment(ref counter);
                    var request = RawConnection.Post(baseAddress, path, body(n));
                    // Building the body stays outside the timed span, but opening a connection, on
                    // the first request or after a failure, falls inside it.
                    var started = Stopwatch.GetTimestamp();
                    using var limit = new CancellationTokenSource(Timeout);
                    try
                    {
                        connection ??= await RawConnection.OpenAsync(baseAddress, limit.Token);
                        // A status other than 200 keeps the connection, because its answer has
                        // been read completely.
                        if (await connection.SendAsync(request, limit.Token) != 200) Interlocked.Increment(ref errors);
                    }
                    catch (OperationCanceledException)
                    {
                        Interlocked.Increment(ref timeouts);
                        // The late answer could still arrive on this socket and be taken for the
                        // next request's, so the connection is dropped and the next pass opens a
                        // new one.
                        connection?.Dispose();
                        connection = null;
                    }
                    catch (Exception e) when (e is SocketException or IOException or InvalidDataException)
                    {
                        Interlocked.Increment(ref errors);
                        connection?.Dispose();
                        connection = null;
                    }
                    // Failed requests are recorded too and count in the rate and percentiles; a
                    // time-out shows up as roughly 5000 ms.
                    mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
            }
            finally
            {
                connection?.Dispose();
            }
        }));
        double elapsed = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        // Picks a sample by rank without interpolating: with 200 samples, P(0.99) takes index 198.
        // The Min keeps the index inside the array.
        double P(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        Console.WriteLine($"{what,-40} {all.Length / elapsed,9:0} req/s  p50 {P(0.5),6:0.0} ms  p99 {P(0.99),7:0.0} ms  max {all.LastOrDefault(),7:0.0} ms  " +
                          $"time-outs {timeouts}  errors {errors}");
        if (writer is not null && before is { } b)
        {
            var (groups, writes, busy) = writer();
            groups -= b.Groups;
            writes -= b.Writes;
            busy -= b.Busy;
            // Max(1, groups) avoids dividing by zero when nothing was committed. For example, 250
            // writes in 10 commits print as 25.0 writes each.
            Console.WriteLine($"{"",-40} {groups} commits of {(double)writes / Math.Max(1, groups):0.0} writes, " +
                              $"{busy.TotalMilliseconds / Math.Max(1, groups):0.00} ms each, writer busy {busy.TotalSeconds / elapsed:P0}");
        }
    }
}

/// <summary>
/// One keep-alive HTTP/1.1 connection that sends a prepared request and reads the whole answer (fixed length
/// or chunked), returning its status code. Only what Kestrel sends is understood; anything else is an error.
/// </summary>
sealed class RawConnection : IDisposable
{
    readonly Socket socket;
    /// <summary>
    /// Unread bytes lie in buffer[start..end). A head or chunk-size line must fit in the buffer
    /// whole, while bodies are skipped piecewise and may be longer.
    /// </summary>
    readonly byte[] buffer = new byte[64 * 1024];
    int start, end;

    static readonly byte[] HeadEnd = "\r\n\r\n"u8.ToArray(), LineEnd = "\r\n"u8.ToArray();

    RawConnection(Socket socket) => this.socket = socket;

    public static async Task<RawConnection> OpenAsync(Uri address, CancellationToken cancel)
    {
        // NoDelay sends small requests at once instead of holding them back to be merged.
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(new IPEndPoint(IPAddress.TryParse(address.Host, out var ip) ? ip : IPAddress.Loopback, address.Port), cancel);
            return new RawConnection(socket);
        }
        catch
        {
            // Until a RawConnection is returned nobody else owns the socket, so a failed or
            // cancelled connect must release it here.
            socket.Dispose();
            throw;
        }
    }

    public static byte[] Post(Uri address, string path, string body)
    {
        // Content-Length counts bytes, so the body is encoded before the head is written.
        var content = Encoding.UTF8.GetBytes(body);
        var head = Encoding.ASCII.GetBytes($"POST {path} HTTP/1.1\r\nHost: {address.Host}:{address.Port}\r\n" +
                                           $"Content-Type: application/json\r\nContent-Length: {content.Length}\r\n\r\n");
        return [.. head, .. content];
    }

    /// <summary>
    /// Not for overlapping calls, since they would share the buffer window. After an exception the
    /// position in the stream is unknown and the connection must be disposed.
    /// </summary>
    public async Task<int> SendAsync(byte[] request, CancellationToken cancel)
    {
        await socket.SendAsync(request, SocketFlags.None, cancel);
        var headEnd = await FindAsync(HeadEnd, cancel);
        var head = Encoding.ASCII.GetString(buffer, start, headEnd - start);
        start = headEnd + 4;
        // "HTTP/1.1 " takes 9 characters and the status the next 3, hence the minimum of 12.
        if (!head.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) || head.Length < 12 || !int.TryParse(head.AsSpan(9, 3), out var status))
            throw new InvalidDataException("not an HTTP/1.1 answer");
        long? length = null;
        var chunked = false;
        foreach (var line in head.Split("\r\n").Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon < 0) continue;
            var name = line.AsSpan(0, colon).Trim();
            var value = line.AsSpan(colon + 1).Trim();
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) length = long.Parse(value);
            else if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase)) chunked = value.Contains("chunked", StringComparison.OrdinalIgnoreCase);
        }
        if (chunked)
        {
            while (true)
            {
                var lineEnd = await FindAsync(LineEnd, cancel);
                // The size is hexadecimal and may be followed by an extension after a semicolon:
                // "1a;x" gives 26.
                var size = Convert.ToInt64(Encoding.ASCII.GetString(buffer, start, lineEnd - start).Split(';')[0].Trim(), 16);
                start = lineEnd + 2;
                // The extra 2 covers the line end after the chunk's data, so size 26 skips 28
                // bytes; after the zero chunk it covers the closing blank line.
                await SkipAsync(size + 2, cancel);
                if (size == 0) break;
            }
        }
        else
        {
            await SkipAsync(length ?? 0, cancel);
        }
        return status;
    }

    /// <summary>
    /// Returns an index into the buffer that holds only until the next fill, which may move the
    /// bytes. Each pass searches again from start, so a marker split across two receives is still
    /// found.
    /// </summary>
    async Task<int> FindAsync(ReadOnlyMemory<byte> marker, CancellationToken cancel)
    {
        while (true)
        {
            var at = buffer.AsSpan(start, end - start).IndexOf(marker.Span);
            if (at >= 0) return start + at;
            await FillAsync(cancel);
        }
    }

    /// <summary>
    /// Discards bytes as they arrive, refilling only when the window is empty, so count may exceed
    /// the buffer size.
    /// </summary>
    async Task SkipAsync(long count, CancellationToken cancel)
    {
        while (count > 0)
        {
            if (start == end) await FillAsync(cancel);
            var take = (int)Math.Min(count, end - start);
            start += take;
            count -= take;
        }
    }

    async Task FillAsync(CancellationToken cancel)
    {
        // Moves the unread bytes to the front to make room behind them.
        if (start > 0)
        {
            Buffer.BlockCopy(buffer, start, buffer, 0, end - start);
            end -= start;
            start = 0;
        }
        // With no room left the receive would get an empty slice and return 0, which reads as a
        // closed connection below.
        if (end == buffer.Length) throw new InvalidDataException("answer head larger than the buffer");
        var read = await socket.ReceiveAsync(buffer.AsMemory(end), SocketFlags.None, cancel);
        if (read == 0) throw new IOException("connection closed by the server");
        end += read;
    }

    public void Dispose() => socket.Dispose();
}
