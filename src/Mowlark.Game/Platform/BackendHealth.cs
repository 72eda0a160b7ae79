using System.Diagnostics;

namespace Mowlark.Game;

/// <summary>
/// Whether an outside backend answers its health check ("/health"). Any HTTP answer counts, an unhealthy one
/// too: the question is whether the network reaches the server, and only no answer at all (refused, timed
/// out, no route) means it does not. The game asks once a second; each question returns the last answer at
/// once and, when that answer is older than a second, starts one new check in the background. Until the
/// first check is back the backend counts as reachable.
/// </summary>
public sealed class BackendHealth : IDisposable
{
    static readonly TimeSpan CheckInterval = TimeSpan.FromSeconds(1);
    static readonly TimeSpan CheckTimeout = TimeSpan.FromSeconds(3);

    readonly Func<string> baseUrl;
    readonly Stopwatch sinceCheck = new();
    volatile bool reachable = true;
    int inFlight;

    HttpClient client;

    public BackendHealth(Func<string> baseUrl, HttpMessageHandler? handler = null)
    {
        this.baseUrl = baseUrl;
        client = Client(handler);
    }

    static HttpClient Client(HttpMessageHandler? handler) =>
        new(handler ?? new HttpClientHandler(), disposeHandler: handler == null) { Timeout = CheckTimeout };

    /// <summary>Sends the checks through another network (a test's fake one).</summary>
    public void UseHandler(HttpMessageHandler handler)
    {
        var old = client;
        client = Client(handler);
        old.Dispose();
    }

    public bool IsReachable
    {
        get
        {
            if (Volatile.Read(ref inFlight) == 0 && (!sinceCheck.IsRunning || sinceCheck.Elapsed >= CheckInterval)) Start();
            return reachable;
        }
    }

    /// <summary>Runs one check and waits for it (tests, and a first answer before play).</summary>
    public async Task<bool> CheckNowAsync()
    {
        reachable = await Probe().ConfigureAwait(false);
        return reachable;
    }

    void Start()
    {
        if (Interlocked.Exchange(ref inFlight, 1) == 1) return;
        sinceCheck.Restart();
        _ = Task.Run(async () =>
        {
            try
            {
                reachable = await Probe().ConfigureAwait(false);
            }
            finally
            {
                Volatile.Write(ref inFlight, 0);
            }
        });
    }

    async Task<bool> Probe()
    {
        try
        {
            using var response = await client.GetAsync(baseUrl().TrimEnd('/') + "/health").ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or ObjectDisposedException)
        {
            return false;
        }
    }

    public void Dispose() => client.Dispose();
}
