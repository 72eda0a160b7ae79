/*
 * Starts a real backend for a test class and offers the HTTP helpers its tests share. The test
 * framework awaits InitializeAsync before the first test and DisposeAsync after the last. If
 * TestStorage gives a reason to skip, nothing starts and both properties stay null.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Mowlark.Server.Tests;

/// <summary>One embedded backend on loopback, shared by the tests of a class.</summary>
public sealed class BackendFixture : IAsyncLifetime
{
    /// <summary>
    /// Kept small so a batch over the limit is easy to write; expected error texts in
    /// AnalyticsTests repeat the number.
    /// </summary>
    public const int MaxBatchEvents = 5;

    public RunningBackend Backend { get; private set; } = null!;
    public HttpClient Client { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        if (TestStorage.SkipReason is not null) return;
        Backend = await BackendHost.StartAsync(new BackendOptions { MaxBatchEvents = MaxBatchEvents, RandomSeed = 7 }.WithTestStorage());
        Client = new HttpClient { BaseAddress = Backend.BaseAddress };
    }

    public async Task DisposeAsync()
    {
        // Both null checks are needed for the skipped case, where InitializeAsync returned early.
        Client?.Dispose();
        if (Backend is not null) await Backend.DisposeAsync();
    }
}

internal static class Http
{
    public static StringContent Json(string json) => new(json, Encoding.UTF8, "application/json");

    public static async Task<(int Status, JsonElement Body)> PostJson(this HttpClient client, string path, string json)
    {
        using var response = await client.PostAsync(path, Json(json));
        return ((int)response.StatusCode, await ReadJson(response));
    }

    public static async Task<JsonElement> ReadJson(HttpResponseMessage response)
    {
        Assert.StartsWith("application/json", response.Content.Headers.ContentType?.ToString() ?? "");
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // The element reads from the document's buffer, which is released on return, so callers
        // need a detached copy.
        return doc.RootElement.Clone();
    }

    /// <summary>Sends the request line exactly as given, so no client library tidies the path first (HTTP/1.0: no chunking).</summary>
    public static async Task<(int Status, string Headers, string Body)> RawGet(Uri baseAddress, string rawPath)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(baseAddress.Host, baseAddress.Port);
        await using var stream = tcp.GetStream();
        var request = $"GET {rawPath} HTTP/1.0\r\nHost: {baseAddress.Authority}\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        // Reading to the end works because an HTTP/1.0 connection is closed after the reply.
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync();
        var split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var head = split < 0 ? text : text[..split];
        // "HTTP/1.1 404 Not Found" splits at spaces, and the second piece is the status.
        var status = int.Parse(head.Split(' ')[1]);
        return (status, head, split < 0 ? "" : text[(split + 4)..]);
    }
}
