using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Mowlark.Engine;
using Mowlark.Engine.Persistence;

namespace Mowlark.Game;

/// <summary>What the backend answered: the HTTP status (0 when nothing arrived), the body and a transport error.</summary>
public readonly record struct BackendReply(int Status, string? Body, string? Error)
{
    public bool IsSuccess => Error == null && Status is >= 200 and <= 299;
    /// <summary>The backend refused the content itself; sending it again can never succeed.</summary>
    public bool IsRejected => Error == null && Status is >= 400 and <= 499 && Status != 408 && Status != 429;
}

/// <summary>
/// JSON over HTTP for the platform stand-ins. The transfer runs in the background; the reply is handed
/// to the main thread through <see cref="GameRuntime.Post"/>.
/// </summary>
public sealed class BackendChannel : IDisposable
{
    static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(20);

    readonly GameRuntime runtime;
    HttpClient client;
    int inFlight;

    public BackendChannel(GameRuntime runtime, HttpMessageHandler? handler = null)
    {
        this.runtime = runtime;
        client = NewClient(handler);
    }

    /// <summary>Requests sent and not yet answered.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>Replaces the network (tests: an offline switch, a fake backend).</summary>
    public void UseHandler(HttpMessageHandler handler)
    {
        var old = client;
        client = NewClient(handler);
        old.Dispose();
    }

    static HttpClient NewClient(HttpMessageHandler? handler) =>
        new(handler ?? new SocketsHttpHandler(), disposeHandler: true) { Timeout = RequestTimeout };

    /// <summary>Sends <paramref name="json"/> (POST) or nothing (GET); <paramref name="done"/> runs on the main thread.</summary>
    public void Send(HttpMethod method, string url, string? json, Action<BackendReply> done)
    {
        Interlocked.Increment(ref inFlight);
        runtime.Requests.Begin();
        var c = client;
        _ = Task.Run(async () =>
        {
            BackendReply reply;
            try
            {
                using var message = new HttpRequestMessage(method, url);
                if (json != null) message.Content = new StringContent(json, Encoding.UTF8, "application/json");
                using var response = await c.SendAsync(message).ConfigureAwait(false);
                string body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                reply = new BackendReply((int)response.StatusCode, body, null);
            }
            catch (Exception e)
            {
                // Offline, refused, timed out or disposed: the caller keeps its data and tries later.
                reply = new BackendReply(0, null, e.Message);
            }
            runtime.Post(() =>
            {
                Interlocked.Decrement(ref inFlight);
                done(reply);
            });
            runtime.Requests.End();
        });
    }

    public void Dispose() => client.Dispose();
}

/// <summary>
/// What the analytics and attribution stand-ins share: the backend address that may not be had yet, and
/// the queue file in the persistent folder.
/// </summary>
static class BackendQueueFile
{
    /// <summary>The backend address, or null (and a later retry) when it cannot be had now.</summary>
    public static string? Host(Func<string> source, Logger log)
    {
        try
        {
            return source();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Debug("backend not reachable: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Hands the stored queue to <paramref name="read"/> and gives the stored user id, or a new one. A damaged
    /// file loses its events, not the game: <paramref name="reset"/> empties what was read so far.
    /// </summary>
    public static string Load(IPersistentFiles files, string name, string what, Logger log, Action<JsonObject> read, Action reset)
    {
        try
        {
            if (files.Exists(name))
            {
                var root = JsonNode.Parse(files.ReadAllBytes(name))!.AsObject();
                read(root);
                if (root["user_id"]?.GetValue<string>() is { Length: > 0 } uid) return uid;
            }
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or FormatException)
        {
            log.Warning(what + ": queue file unreadable, starting empty: " + e.Message);
            reset();
        }
        return "inst-" + Guid.NewGuid().ToString("N");
    }

    public static void Write(IPersistentFiles files, string name, string what, Logger log, JsonObject root)
    {
        try
        {
            files.WriteAllBytes(name, Encoding.UTF8.GetBytes(root.ToJsonString()));
        }
        catch (IOException e)
        {
            log.Warning(what + ": queue not written: " + e.Message);
        }
    }

    /// <summary>
    /// Posts one queued send. A reply the backend took, or refused for good (logged), settles it and
    /// <paramref name="settled"/> gets whether it was delivered; anything else leaves it queued for
    /// <paramref name="failed"/> to retry later.
    /// </summary>
    public static void Post(BackendChannel channel, string url, string json, Logger log, string what,
        Action<bool> settled, Action failed)
    {
        channel.Send(HttpMethod.Post, url, json, reply =>
        {
            if (reply.IsSuccess || reply.IsRejected)
            {
                if (reply.IsRejected) log.Warning($"{what} refused (HTTP {reply.Status}): {reply.Body}");
                settled(reply.IsSuccess);
                return;
            }
            failed();
        });
    }
}
