/*
 * Funnels the events of every attribution instance into one shared queue and sends them to the
 * backend one at a time. Each instance applies its own opt-out before handing an event to Enqueue,
 * which stamps it and saves the whole queue to disk. Step, run per frame, posts the oldest event
 * once no request is out and no retry wait is left. The event stays in the queue until a reply
 * settles it, so order is kept and a restart resumes from the file. The constructor loads that
 * file, which also supplies the user id.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Mowlark.Engine;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.Platform;

namespace Mowlark.Game;

/// <summary>
/// Attribution on the companion backend. Events are queued in a file of the persistent folder and
/// posted one by one, each with an id fixed when it was raised, so a repeat after a lost reply is
/// recognised by the backend and counted once.
/// </summary>
public sealed class BackendAttribution : IAttribution, IFrameSystem
{
    public const string QueueFileName = "attribution_queue.json";
    public const float RetryInterval = 5f;

    readonly GameRuntime runtime;
    readonly IPersistentFiles files;
    readonly BackendChannel channel;
    readonly Func<string> hostSource;
    readonly Dictionary<string, Instance> instances = new();
    readonly List<JsonObject> queue = new();
    readonly List<string> raised = new();
    /// <summary>
    /// True from the post until its reply. Both callbacks in SendFirst must clear it, or Step would
    /// never send again.
    /// </summary>
    bool sending;
    /// <summary>
    /// Seconds left before the next attempt, counted down in unscaled time so that slowing or
    /// pausing the game does not stretch it.
    /// </summary>
    float retry;

    public BackendAttribution(GameRuntime runtime, IPersistentFiles files, BackendChannel channel, Func<string> host)
    {
        this.runtime = runtime;
        this.files = files;
        this.channel = channel;
        hostSource = host;
        // Must come last: Load uses the files and the log set above, and fills the queue as well
        // as giving the id.
        UserId = Load();
    }

    public string UserId { get; }
    /// <summary>Event names accepted for sending, in order.</summary>
    public IReadOnlyList<string> RaisedEvents => raised;
    /// <summary>
    /// Includes the event being sent, since it leaves the queue only when its reply arrives.
    /// </summary>
    public int QueuedCount => queue.Count;
    /// <summary>
    /// Events the backend accepted in this run; a refused event leaves the queue without being
    /// counted.
    /// </summary>
    public int DeliveredCount { get; private set; }

    public IAttributionInstance GetInstance(string apiKey)
    {
        // One instance per key, so an opt-out made through one call holds for later callers with
        // the same key.
        if (!instances.TryGetValue(apiKey, out var i)) instances[apiKey] = i = new Instance(this);
        return i;
    }

    sealed class Instance(BackendAttribution owner) : IAttributionInstance
    {
        /// <summary>
        /// Belongs to this instance alone and is not saved; every run starts opted in until the
        /// caller says otherwise.
        /// </summary>
        bool optedOut;

        public bool Connected { get; private set; }
        public void SetAppStoreType(AppStoreType type) { }
        public void Connect() => Connected = true;
        public void SendEvent(string eventName) => owner.Enqueue(eventName, null, optedOut);

        public void Transaction(string productId, string currencyCode, int quantity, double unitPrice,
            string? transactionId, string? receipt, string? signature)
        {
            var t = new JsonObject
            {
                ["product_id"] = productId,
                ["currency"] = currencyCode,
                ["quantity"] = quantity,
                ["price"] = unitPrice,
            };
            // Absent values leave their key out instead of sending a JSON null.
            if (receipt != null) t["receipt"] = receipt;
            if (signature != null) t["signature"] = signature;
            owner.Enqueue("purchase", t, optedOut);
        }

        public void OptIn() => optedOut = false;
        public void OptOut() => optedOut = true;

        // Consent-framework answer: purpose 1 (store and access information) must be granted.
        public bool OptInOutUsingCmp()
        {
            var store = owner.runtime.Services.TryGet<IPreferenceStore>();
            string purposes = store?.GetString("IABTCF_PurposeConsents", "") ?? "";
            // Only the first digit counts: "10" opts in, "01" opts out. With no store or no stored
            // string the instance stays opted in.
            optedOut = purposes.Length > 0 && purposes[0] != '1';
            return !optedOut;
        }

        public void SubscribeAppLovinImpressions() { }
    }

    void Enqueue(string name, JsonObject? transaction, bool optedOut)
    {
        // A dropped event does not show up in RaisedEvents either.
        if (optedOut || string.IsNullOrEmpty(name)) return;
        var e = new JsonObject
        {
            ["event_id"] = Guid.NewGuid().ToString("N"),
            ["user_id"] = UserId,
            ["name"] = name,
            ["client_ts"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
        };
        if (transaction != null) e["transaction"] = transaction;
        queue.Add(e);
        raised.Add(name);
        // Saved before any send, so a repeat after a crash carries the same event id.
        Persist();
    }

    public void Step(GameRuntime rt, float deltaTime, float unscaledDeltaTime)
    {
        if (sending || queue.Count == 0) return;
        // The frame that uses up the wait still returns: with 0.01 s left and a 0.016 s frame, the
        // send happens on the next frame.
        if (retry > 0)
        {
            retry -= unscaledDeltaTime;
            return;
        }
        if (Host() is not { } host)
        {
            retry = RetryInterval;
            return;
        }
        SendFirst(host);
    }

    // Its own method: the reply's closure is made only when an event goes out, not on every frame's step.
    void SendFirst(string host)
    {
        var e = queue[0];
        string id = e["event_id"]!.GetValue<string>();
        sending = true;
        BackendQueueFile.Post(channel, host + "/attribution/v1/events", e.ToJsonString(), runtime.Log, $"attribution: event {id}", delivered =>
        {
            sending = false;
            if (delivered) DeliveredCount++;
            // Matches by id and leaves alone any events appended while the request was out.
            queue.RemoveAll(q => q["event_id"]!.GetValue<string>() == id);
            Persist();
        }, () =>
        {
            sending = false;
            retry = RetryInterval;
        });
    }

    string? Host() => BackendQueueFile.Host(hostSource, runtime.Log);

    string Load() => BackendQueueFile.Load(files, QueueFileName, "attribution", runtime.Log, root =>
    {
        // Entries without an id are skipped because SendFirst cannot post or remove them. If
        // reading fails midway, queue.Clear drops what was already added.
        foreach (var e in root["events"]?.AsArray() ?? [])
            if (e is JsonObject o && o["event_id"] is not null) queue.Add((JsonObject)o.DeepClone());
    }, queue.Clear);

    /// <summary>
    /// Rewrites the whole file from the queue. The events are cloned because a JsonNode can have
    /// only one parent, so adding the queued nodes themselves would throw on the second save.
    /// </summary>
    void Persist()
    {
        var root = new JsonObject
        {
            ["user_id"] = UserId,
            ["events"] = new JsonArray(queue.Select(e => (JsonNode)e.DeepClone()).ToArray()),
        };
        BackendQueueFile.Write(files, QueueFileName, "attribution", runtime.Log, root);
    }
}
