/*
 * Starts the embedded backend in the background through BackendEndpoints and checks its address,
 * its warm-up requests and its disposal. StartInBackground returns without waiting; BaseUrl then
 * gives the address, and Warming is the task that requests the given paths and records them in
 * Warmed. Each test has its own temporary folder for the database, and endpoints are disposed
 * before that folder is deleted.
 */
using Mowlark.Engine;
using Mowlark.Server;

namespace Mowlark.Game.Tests;

public sealed class BackendBackgroundStartTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("mowlark-backend-start-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    BackendEndpoints Embedded() => BackendEndpoints.Embedded(new BackendOptions { DatabasePath = Path.Combine(folder, "backend.db") });

    [Fact]
    public async Task A_backend_started_in_the_background_answers_at_the_address_its_first_user_gets()
    {
        using var endpoints = Embedded();
        endpoints.StartInBackground();
        // A second call must be harmless and leave a single backend behind.
        endpoints.StartInBackground();
        using var http = new HttpClient();
        // Nothing is awaited before BaseUrl is read, so reading it has to yield an address that
        // already answers.
        var health = await http.GetAsync(endpoints.BaseUrl + "/health");
        Assert.True(health.IsSuccessStatusCode);
        Assert.Equal(endpoints.BaseUrl, endpoints.EmbeddedBackend!.BaseUrl);
    }

    [Fact]
    public void A_background_start_nobody_asked_for_is_stopped_on_dispose_and_the_address_is_refused_after()
    {
        var endpoints = Embedded();
        endpoints.StartInBackground();
        endpoints.Dispose();
        // After disposal the address is refused, so a late caller cannot start a backend that
        // nobody would stop.
        Assert.Throws<ObjectDisposedException>(() => endpoints.BaseUrl);
        Assert.Null(endpoints.EmbeddedBackend);
    }
}

public sealed class BackendWarmUpTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("mowlark-backend-warm-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task The_start_up_paths_are_endpoints_the_backend_serves()
    {
        var log = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(log);
        using var endpoints = BackendEndpoints.Embedded(new BackendOptions { DatabasePath = Path.Combine(folder, "backend.db") });
        endpoints.StartInBackground(BackendSetup.StartUpPaths, logger);
        // Warmed is compared only after this task ends, when the list is complete.
        await endpoints.Warming!;

        // Compares order as well as content: paths are recorded in the order they were given.
        Assert.Equal(BackendSetup.StartUpPaths, endpoints.Warmed.Select(w => w.Path));
        // A moved endpoint would answer 404 and warm nothing the game asks for later.
        Assert.All(endpoints.Warmed, w => Assert.True(w.Status is >= 200 and < 404 or > 404 and < 500, $"{w.Path}: {w.Status}"));
        // The data path has to succeed outright; for the others a refusal such as 400 is enough to
        // show that the endpoint exists.
        Assert.Contains(endpoints.Warmed, w => w.Path.StartsWith(ConnectionCode.DATA_PATH, StringComparison.Ordinal) && w.Status == 200);
        Assert.True(log.Contains("3 paths warmed"));
    }

    [Fact]
    public async Task Disposing_while_the_warm_up_runs_stops_it_quietly()
    {
        var endpoints = BackendEndpoints.Embedded(new BackendOptions { DatabasePath = Path.Combine(folder, "backend.db") });
        // Fifty requests make it likely that disposal lands while work is still pending.
        endpoints.StartInBackground(Enumerable.Repeat("/health", 50).ToList());
        endpoints.Dispose();
        // Never faults, and asks nothing of a backend that is going away.
        await endpoints.Warming!.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Empty(endpoints.Warmed);
    }
}
