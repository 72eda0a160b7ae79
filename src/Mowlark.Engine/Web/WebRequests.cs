using System.Net;

namespace Mowlark.Engine.Web;

/// <summary>
/// GET and form POST over one shared <see cref="HttpClient"/>. The transfer runs in the background; the result is
/// handed to the main thread through <see cref="GameRuntime.Post"/>, so a request turns done only during a frame.
/// </summary>
public sealed class WebRequests : IDisposable
{
    /// <summary>Bodies above this are refused (16 MiB): the game's documents are a few hundred kilobytes.</summary>
    public const long DefaultMaxResponseBytes = 16L * 1024 * 1024;

    readonly GameRuntime runtime;
    readonly HttpClient client;
    readonly HashSet<WebRequest> running = new();
    bool disposed;

    /// <summary>Requests deliver into <paramref name="runtime"/>; <paramref name="handler"/> replaces the network (tests).</summary>
    public WebRequests(GameRuntime runtime, HttpMessageHandler? handler = null)
    {
        this.runtime = runtime;
        handler ??= new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            // Picks up DNS changes on long runs.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        client = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Mowlark/1.0");
    }

    /// <summary>Largest body accepted; a larger one ends the request with an error.</summary>
    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;
    /// <summary>
    /// Time limit used when a call passes none (5 minutes, longer than any wait of the game, so a dead connection
    /// is not held for ever); null for none.
    /// </summary>
    public TimeSpan? DefaultTimeout { get; set; } = TimeSpan.FromMinutes(5);
    /// <summary>Requests started and not yet done.</summary>
    public int RunningCount { get { lock (running) return running.Count; } }

    /// <summary>Starts an HTTP GET of <paramref name="url"/>.</summary>
    public WebRequest Get(string url, TimeSpan? timeout = null) =>
        Start(HttpMethod.Get, url, null, timeout);

    /// <summary>Starts an HTTP POST of <paramref name="fields"/> as application/x-www-form-urlencoded.</summary>
    public WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, TimeSpan? timeout = null) =>
        Start(HttpMethod.Post, url, new FormUrlEncodedContent(fields.ToList()), timeout);

    WebRequest Start(HttpMethod method, string url, HttpContent? content, TimeSpan? timeout)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var req = new WebRequest(method.Method, url, timeout ?? DefaultTimeout);
        lock (running) running.Add(req);
        runtime.Requests.Begin();
        _ = Task.Run(() => RunAsync(req, method, content));
        return req;
    }

    async Task RunAsync(WebRequest req, HttpMethod method, HttpContent? content)
    {
        WebRequest.Outcome outcome;
        using var timeoutCts = new CancellationTokenSource();
        try
        {
            if (req.Timeout is { } t) timeoutCts.CancelAfter(t);
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(req.Token, timeoutCts.Token);
            outcome = await SendAsync(req.Url, method, content, linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (timeoutCts.IsCancellationRequested && !req.IsAborted)
        {
            outcome = new(0, null, "timeout", true);
        }
        catch (OperationCanceledException)
        {
            outcome = new(0, null, "aborted", false);
        }
        catch (ObjectDisposedException)
        {
            outcome = new(0, null, "aborted", false);
        }
        catch (HttpRequestException e)
        {
            outcome = new(0, null, $"network error: {e.Message}", false);
        }
        catch (Exception e)
        {
            // Anything else still ends the request: a handle that never turns done would hang its routine.
            outcome = new(0, null, $"network error: {e.Message}", false);
        }
        finally
        {
            content?.Dispose();
        }
        runtime.Post(() =>
        {
            lock (running) running.Remove(req);
            req.Complete(outcome);
        });
        runtime.Requests.End();
        req.MarkFinished();
    }

    async Task<WebRequest.Outcome> SendAsync(string url, HttpMethod method, HttpContent? content, CancellationToken ct)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new(0, null, $"invalid url: {url}", false);
        using var message = new HttpRequestMessage(method, uri) { Content = content };
        using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        int status = (int)response.StatusCode;
        long limit = MaxResponseBytes;
        if (response.Content.Headers.ContentLength is long declared && declared > limit)
            return new(status, null, $"response too large ({declared} bytes)", false);

        await using var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
        {
            if (body.Length + n > limit) return new(status, null, $"response too large (over {limit} bytes)", false);
            body.Write(buffer, 0, n);
        }
        string? error = response.IsSuccessStatusCode ? null : $"HTTP {status} {response.ReasonPhrase}".TrimEnd();
        return new(status, body.ToArray(), error, false);
    }

    /// <summary>Aborts every running request and releases the client.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        WebRequest[] all;
        lock (running) all = running.ToArray();
        foreach (var r in all)
        {
            try { r.Abort(); }
            catch (ObjectDisposedException) { }
        }
        client.Dispose();
    }
}
