using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Mowlark.Engine;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.Platform;

namespace Mowlark.Game;

/// <summary>
/// Analytics on the companion backend. Design events are queued in a file of the persistent folder
/// (rewritten atomically on every change) and posted in batches; a batch keeps its id until the backend
/// has confirmed it, so a lost reply only leads to a repeat the backend recognises. The remote
/// configuration is fetched once per run for the installation's user id.
/// </summary>
public sealed class BackendAnalytics : IAnalytics, IFrameSystem
{
    public const string QueueFileName = "analytics_queue.json";
    public const int MaxBatchEvents = 50;
    /// <summary>Seconds a new event waits so that events raised together travel together.</summary>
    public const float FlushInterval = 2f;
    public const float RetryInterval = 5f;

    readonly GameRuntime runtime;
    readonly IPersistentFiles files;
    readonly BackendChannel channel;
    readonly Func<string> hostSource;
    readonly string sessionId = Guid.NewGuid().ToString("N");
    readonly List<JsonObject> pending = new();
    readonly List<(string Id, List<JsonObject> Events)> batches = new();
    readonly List<string> raised = new();
    Dictionary<string, string> remote = new();
    bool remoteReceived, remoteReady, fetching, sending;
    float sinceInit, fetchRetry, sendRetry, flushTimer;

    public BackendAnalytics(GameRuntime runtime, IPersistentFiles files, BackendChannel channel, Func<string> host)
    {
        this.runtime = runtime;
        this.files = files;
        this.channel = channel;
        hostSource = host;
        UserId = Load();
    }

    /// <summary>The installation's id, kept with the queue.</summary>
    public string UserId { get; }
    public bool IsInitialized { get; private set; }
    public bool EventSubmissionEnabled { get; private set; } = true;
    public string? CustomDimension01 { get; private set; }
    /// <summary>Every design event accepted for sending, in order ("game_start:stage_no_1").</summary>
    public IReadOnlyList<string> RaisedEvents => raised;
    /// <summary>Events waiting to be confirmed by the backend.</summary>
    public int QueuedCount => pending.Count + batches.Sum(b => b.Events.Count);
    public int DeliveredCount { get; private set; }

    /// <summary>Game-independent seconds after <see cref="Initialize"/> before the configuration counts as ready.</summary>
    public float RemoteConfigDelay { get; set; }
    /// <summary>Values used in place of the backend's (no fetch is made); null asks the backend.</summary>
    public IReadOnlyDictionary<string, string>? RemoteConfigOverride { get; set; }
    /// <summary>Keeps the configuration from ever becoming ready (an unreachable service).</summary>
    public bool RemoteConfigNeverReady { get; set; }

    public event Action? RemoteConfigsUpdated;

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        sinceInit = 0;
    }

    public void SetEnabledEventSubmission(bool enabled) => EventSubmissionEnabled = enabled;
    public void SetCustomDimension01(string value) => CustomDimension01 = value;
    public void NewDesignEvent(string eventId) => Add(eventId, null);
    public void NewDesignEvent(string eventId, float value) => Add(eventId, value);

    public bool IsRemoteConfigsReady() => remoteReady;

    public string GetRemoteConfigsValueAsString(string key, string defaultValue) =>
        remoteReady && remote.TryGetValue(key, out var v) ? v : defaultValue;

    void Add(string eventId, float? value)
    {
        if (!EventSubmissionEnabled || string.IsNullOrEmpty(eventId)) return;
        var e = new JsonObject
        {
            ["user_id"] = UserId,
            ["session_id"] = sessionId,
            ["client_ts"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            ["event_id"] = eventId,
        };
        if (value is { } v && float.IsFinite(v)) e["value"] = v;
        if (!string.IsNullOrEmpty(CustomDimension01)) e["custom_01"] = CustomDimension01;
        pending.Add(e);
        raised.Add(eventId);
        Persist();
    }

    public void Step(GameRuntime rt, float deltaTime, float unscaledDeltaTime)
    {
        if (!IsInitialized) return;
        sinceInit += unscaledDeltaTime;
        StepRemoteConfig(unscaledDeltaTime);
        StepSending(unscaledDeltaTime);
    }

    void StepRemoteConfig(float dt)
    {
        if (remoteReady || RemoteConfigNeverReady) return;
        if (RemoteConfigOverride is { } o)
        {
            remote = new Dictionary<string, string>(o);
            remoteReceived = true;
        }
        else if (!remoteReceived && !fetching)
        {
            fetchRetry -= dt;
            if (fetchRetry <= 0) Fetch();
        }
        if (remoteReceived && sinceInit >= RemoteConfigDelay)
        {
            remoteReady = true;
            RemoteConfigsUpdated?.Invoke();
        }
    }

    void Fetch()
    {
        if (Host() is not { } host)
        {
            fetchRetry = RetryInterval;
            return;
        }
        fetching = true;
        string url = host + "/analytics/v1/config?user_id=" + Uri.EscapeDataString(UserId);
        var sent = System.Diagnostics.Stopwatch.StartNew();
        channel.Send(HttpMethod.Get, url, null, reply =>
        {
            fetching = false;
            if (reply.IsSuccess && TryReadConfigs(reply.Body, out var configs))
            {
                if (RemoteConfigOverride == null) remote = configs;
                remoteReceived = true;
                runtime.Log.Debug($"analytics: remote configuration fetched in {sent.Elapsed.TotalMilliseconds:0} ms");
                return;
            }
            runtime.Log.Debug($"analytics: remote configuration not fetched ({reply.Error ?? "HTTP " + reply.Status})");
            fetchRetry = RetryInterval;
        });
    }

    static bool TryReadConfigs(string? body, out Dictionary<string, string> configs)
    {
        configs = new();
        try
        {
            using var doc = JsonDocument.Parse(body ?? "");
            if (!doc.RootElement.TryGetProperty("configs", out var c) || c.ValueKind != JsonValueKind.Object) return false;
            foreach (var p in c.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) configs[p.Name] = p.Value.GetString()!;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    void StepSending(float dt)
    {
        if (sending) return;
        if (sendRetry > 0)
        {
            sendRetry -= dt;
            return;
        }
        if (batches.Count == 0 && pending.Count > 0)
        {
            flushTimer += dt;
            if (flushTimer < FlushInterval && pending.Count < MaxBatchEvents) return;
            flushTimer = 0;
            int n = Math.Min(MaxBatchEvents, pending.Count);
            batches.Add((Guid.NewGuid().ToString("N"), pending.GetRange(0, n)));
            pending.RemoveRange(0, n);
            // The id is on disk before the first send: a repeat after a crash carries the same id.
            Persist();
        }
        if (batches.Count == 0) return;
        if (Host() is not { } host)
        {
            sendRetry = RetryInterval;
            return;
        }
        SendFirstBatch(host);
    }

    // Its own method: the reply's closure is made only when a batch goes out, not on every frame's step.
    void SendFirstBatch(string host)
    {
        var (id, events) = batches[0];
        var body = new JsonObject { ["batch_id"] = id, ["events"] = new JsonArray(events.Select(e => (JsonNode)e.DeepClone()).ToArray()) };
        sending = true;
        BackendQueueFile.Post(channel, host + "/analytics/v1/events", body.ToJsonString(), runtime.Log, $"analytics: batch {id}", delivered =>
        {
            sending = false;
            if (delivered) DeliveredCount += events.Count;
            batches.RemoveAll(b => b.Id == id);
            Persist();
        }, () =>
        {
            sending = false;
            sendRetry = RetryInterval;
        });
    }

    string? Host() => BackendQueueFile.Host(hostSource, runtime.Log);

    string Load() => BackendQueueFile.Load(files, QueueFileName, "analytics", runtime.Log, root =>
    {
        foreach (var e in root["pending"]?.AsArray() ?? []) if (e is JsonObject o) pending.Add((JsonObject)o.DeepClone());
        foreach (var b in root["batches"]?.AsArray() ?? [])
        {
            if (b?["batch_id"]?.GetValue<string>() is not { } id) continue;
            var list = (b["events"]?.AsArray() ?? []).OfType<JsonObject>().Select(o => (JsonObject)o.DeepClone()).ToList();
            if (list.Count > 0) batches.Add((id, list));
        }
    }, () =>
    {
        pending.Clear();
        batches.Clear();
    });

    void Persist()
    {
        var root = new JsonObject
        {
            ["user_id"] = UserId,
            ["pending"] = new JsonArray(pending.Select(e => (JsonNode)e.DeepClone()).ToArray()),
            ["batches"] = new JsonArray(batches.Select(b => (JsonNode)new JsonObject
            {
                ["batch_id"] = b.Id,
                ["events"] = new JsonArray(b.Events.Select(e => (JsonNode)e.DeepClone()).ToArray()),
            }).ToArray()),
        };
        BackendQueueFile.Write(files, QueueFileName, "analytics", runtime.Log, root);
    }
}
