using System.Diagnostics;

namespace Mowlark.Game;

/// <summary>
/// Whether an outside backend answers its health check ("/health"). The game asks once a second; each
/// question returns the last answer at once and, when that answer is older than a second, starts one new
/// check in the background. Until the first check is back the backend counts as reachable.
/// </summary>
public sealed class BackendHealth : IDisposable
{
    static readonly TimeSpan CheckInterval = TimeSpan.FromSeconds(1);
    static readonly TimeSpan CheckTimeout = TimeSpan.FromSeconds(3);

    readonly Func<string> baseUrl;
    readonly HttpClient client;
    readonly Stopwatch sinceCheck = new();
    volatile bool reachable = true;
    int inFlight;

    public BackendHealth(Func<string> baseUrl, HttpMessageHandler? handler = null)
    {
        this.baseUrl = baseUrl;
        client = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        client.Timeout = CheckTimeout;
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
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or ObjectDisposedException)
        {
            return false;
        }
    }

    public void Dispose() => client.Dispose();
}
