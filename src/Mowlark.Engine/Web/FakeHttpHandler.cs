using System.Net;

namespace Mowlark.Engine.Web;

/// <summary>
/// Stands in for the network in tests: maps URLs to canned responses, delays, failures and requests that never
/// answer, and records what was sent. A route without a query matches the URL with any query.
/// </summary>
public sealed class FakeHttpHandler : HttpMessageHandler
{
    /// <summary>A request as the handler saw it.</summary>
    public sealed record Recorded(string Method, string Url, string? Body);

    readonly Dictionary<string, Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>>> routes = new(StringComparer.Ordinal);
    readonly List<Recorded> requests = new();

    /// <summary>Every request received, in order.</summary>
    public IReadOnlyList<Recorded> Requests { get { lock (requests) return requests.ToArray(); } }

    /// <summary>Answers <paramref name="url"/> with <paramref name="status"/> and a UTF-8 body, after <paramref name="delay"/>.</summary>
    public FakeHttpHandler Respond(string url, int status, string body, TimeSpan? delay = null) =>
        RespondBytes(url, status, System.Text.Encoding.UTF8.GetBytes(body), delay);

    /// <summary>Answers <paramref name="url"/> with raw bytes.</summary>
    public FakeHttpHandler RespondBytes(string url, int status, byte[] body, TimeSpan? delay = null) =>
        Route(url, async (_, ct) =>
        {
            if (delay is { } d) await Task.Delay(d, ct).ConfigureAwait(false);
            return new HttpResponseMessage((HttpStatusCode)status) { Content = new ByteArrayContent(body) };
        });

    /// <summary>Fails <paramref name="url"/> like an unreachable host.</summary>
    public FakeHttpHandler Fail(string url, string message = "connection refused") =>
        Route(url, (_, _) => Task.FromException<HttpResponseMessage>(new HttpRequestException(message)));

    /// <summary>Never answers <paramref name="url"/>; only an abort or a time-out ends the request.</summary>
    public FakeHttpHandler NeverAnswer(string url) =>
        Route(url, async (_, ct) =>
        {
            await Task.Delay(System.Threading.Timeout.Infinite, ct).ConfigureAwait(false);
            throw new InvalidOperationException("unreachable");
        });

    /// <summary>Answers <paramref name="url"/> with a custom responder.</summary>
    public FakeHttpHandler Route(string url, Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> responder)
    {
        lock (routes) routes[url] = responder;
        return this;
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string url = request.RequestUri!.AbsoluteUri;
        string? body = request.Content == null ? null : await request.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        lock (requests) requests.Add(new Recorded(request.Method.Method, url, body));

        Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>>? responder;
        lock (routes)
        {
            if (!routes.TryGetValue(url, out responder))
                routes.TryGetValue(request.RequestUri.GetLeftPart(UriPartial.Path), out responder);
        }
        if (responder == null)
            return new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new StringContent("no route") };
        return await responder(request, cancellationToken).ConfigureAwait(false);
    }
}
