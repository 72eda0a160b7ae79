/*
 * Runs the analytics and attribution systems against a real backend started for each test, to show
 * that events survive a lost network and are stored once. NetworkSwitch sits between a
 * BackendChannel and the sockets and makes requests or replies fail on demand. NewRun creates a
 * runtime with its channel, and RunSeconds and WaitIdle step its frames. The file store belongs to
 * the test and not to a run, so a second run finds the user id and the queue that the first one
 * left.
 */
using Mowlark.Engine;
using Mowlark.Engine.Persistence;
using Mowlark.Game.Testing;
using Mowlark.Server;

namespace Mowlark.Game.Tests.Backend;

/// <summary>Lets a test take the network away, or lose one reply after the backend has acted on it.</summary>
sealed class NetworkSwitch : DelegatingHandler
{
    /// <summary>
    /// The inner handler uses real sockets, so requests that get past the switch do reach the
    /// backend.
    /// </summary>
    public NetworkSwitch() : base(new SocketsHttpHandler()) { }
    /// <summary>
    /// Volatile because the test sets the flag while requests may read it on other threads.
    /// </summary>
    public volatile bool Offline;
    /// <summary>The next reply to a POST is lost.</summary>
    public volatile bool LoseNextReply;
    /// <summary>
    /// Changed with Interlocked and read with Volatile, since requests can run on several threads.
    /// </summary>
    int posts;
    public int Posts => Volatile.Read(ref posts);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        // Thrown before the count, so Posts leaves out attempts made while offline.
        if (Offline) throw new HttpRequestException("offline");
        bool post = request.Method == HttpMethod.Post;
        if (post) Interlocked.Increment(ref posts);
        var response = await base.SendAsync(request, ct);
        // By now the backend has answered, so it has acted on the request although the caller sees
        // a failure. Clearing the flag first lets the repeated request through.
        if (post && LoseNextReply)
        {
            LoseNextReply = false;
            response.Dispose();
            throw new HttpRequestException("connection reset");
        }
        return response;
    }
}

public sealed class DeliveryTests : IDisposable
{
    readonly RunningBackend backend = GameHarnessBackend.StartBackend();
    readonly MemoryPersistentFiles files = new();
    readonly List<GameRuntime> runtimes = new();

    public void Dispose()
    {
        // Runtimes go first, so none is left using the backend when it shuts down.
        foreach (var r in runtimes) r.Dispose();
        backend.Dispose();
    }

    (GameRuntime, BackendChannel) NewRun(NetworkSwitch net)
    {
        var rt = new GameRuntime(new RuntimeOptions { Seed = 1 });
        runtimes.Add(rt);
        var channel = new BackendChannel(rt, net);
        rt.Services.Register(channel);
        return (rt, channel);
    }

    /// <summary>
    /// Steps 0.1 s frames up to <paramref name="seconds"/> of game time; while a request is out, waits for the
    /// reply in tiny frames so a slow answer does not eat the game time the retries are counted in.
    /// </summary>
    static void RunSeconds(GameRuntime rt, BackendChannel channel, float seconds, Func<bool>? until = null)
    {
        // The stopwatch caps the loop at 30 s of real time, so a hanging request or a condition
        // that never comes true cannot block the test run.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        float t = 0;
        while (until?.Invoke() != true && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            // Checked before the time limit, so the loop does not stop on game time while a
            // request is out. These frames are not added to t: 100 of them move the game by only
            // 0.1 s.
            if (channel.InFlight > 0)
            {
                Thread.Sleep(2);
                rt.Step(0.001f);
                continue;
            }
            if (t >= seconds) break;
            rt.Step(0.1f);
            t += 0.1f;
        }
    }

    static void WaitIdle(GameRuntime rt, BackendChannel channel)
    {
        // Gives up after 2000 rounds, at least 4 s of real time, without reporting it; the
        // assertions that follow have to notice.
        for (int i = 0; i < 2000 && channel.InFlight > 0; i++)
        {
            Thread.Sleep(2);
            rt.Step(0.001f);
        }
    }

    [Fact]
    public void Design_events_raised_offline_arrive_once_after_the_backend_comes_back()
    {
        var net = new NetworkSwitch { Offline = true };
        var (rt, channel) = NewRun(net);
        var a = rt.AddSystem(FramePhase.Late, new BackendAnalytics(rt, files, channel, () => backend.BaseUrl));
        a.Initialize();
        a.SetCustomDimension01("test_2");
        a.NewDesignEvent("game_start:stage_no_1");
        a.NewDesignEvent("level_start:stage_no_1");
        a.NewDesignEvent("watch_reward:cart_open", 1.5f);
        RunSeconds(rt, channel, 12f);
        WaitIdle(rt, channel);

        // All three events must still be queued after 12 s of failed attempts: a failure may
        // neither drop an event nor count it as delivered.
        Assert.Equal(0, a.DeliveredCount);
        Assert.Equal(3, a.QueuedCount);
        Assert.Empty(backend.Store.DesignEventsOf(a.UserId));

        // The game is closed and started again; the queue is read back from the file. The first reply is lost
        // after the backend stored the batch, so the batch goes out a second time.
        var net2 = new NetworkSwitch { LoseNextReply = true };
        var (rt2, channel2) = NewRun(net2);
        var b = rt2.AddSystem(FramePhase.Late, new BackendAnalytics(rt2, files, channel2, () => backend.BaseUrl));
        b.Initialize();
        Assert.Equal(a.UserId, b.UserId);
        Assert.Equal(3, b.QueuedCount);
        RunSeconds(rt2, channel2, 30f, () => b.QueuedCount == 0);

        Assert.Equal(0, b.QueuedCount);
        // One POST whose reply was lost and one repeat. Two requests for three events also show
        // that the events travel as a batch, and the three stored ids below show that the repeat
        // was not stored again.
        Assert.Equal(2, net2.Posts);
        var stored = backend.Store.DesignEventsOf(a.UserId);
        Assert.Equal(["game_start:stage_no_1", "level_start:stage_no_1", "watch_reward:cart_open"], stored.Select(e => e.EventId));
        Assert.All(stored, e => Assert.Equal("test_2", e.Custom01));
        Assert.Equal(1.5, stored[2].Value!.Value, 3);
    }

    /// <summary>
    /// An event raised while submission is off is dropped for good, not held back: after switching
    /// on again, only the second event reaches the backend.
    /// </summary>
    [Fact]
    public void Submission_switched_off_drops_events()
    {
        var (rt, channel) = NewRun(new NetworkSwitch());
        var a = rt.AddSystem(FramePhase.Late, new BackendAnalytics(rt, files, channel, () => backend.BaseUrl));
        a.Initialize();
        a.SetEnabledEventSubmission(false);
        a.NewDesignEvent("game_start:stage_no_1");
        a.SetEnabledEventSubmission(true);
        a.NewDesignEvent("game_start:stage_no_2");
        RunSeconds(rt, channel, 10f, () => a.DeliveredCount == 1);

        Assert.Equal(["game_start:stage_no_2"], backend.Store.DesignEventsOf(a.UserId).Select(e => e.EventId));
    }

    [Fact]
    public void Remote_configuration_comes_from_the_backend_and_stays_the_users()
    {
        var (rt, channel) = NewRun(new NetworkSwitch());
        var a = rt.AddSystem(FramePhase.Late, new BackendAnalytics(rt, files, channel, () => backend.BaseUrl));
        int updates = 0;
        a.RemoteConfigsUpdated += () => updates++;
        Assert.False(a.IsRemoteConfigsReady());
        // Before the configuration has arrived, the caller's fallback is returned.
        Assert.Equal("def", a.GetRemoteConfigsValueAsString("config_name", "def"));
        a.Initialize();
        RunSeconds(rt, channel, 10f, a.IsRemoteConfigsReady);

        Assert.True(a.IsRemoteConfigsReady());
        Assert.Equal(1, updates);
        // The fallback is none here, so a missing value could not pass for the one the backend
        // stored for this user.
        Assert.Equal(backend.Store.FindConfig(a.UserId), a.GetRemoteConfigsValueAsString("config_name", "none"));
    }

    [Fact]
    public void Attribution_events_raised_offline_arrive_once_after_the_backend_comes_back()
    {
        var net = new NetworkSwitch { Offline = true };
        var (rt, channel) = NewRun(net);
        var attribution = rt.AddSystem(FramePhase.Late, new BackendAttribution(rt, files, channel, () => backend.BaseUrl));
        var tenjin = attribution.GetInstance("KEY");
        Assert.Same(tenjin, attribution.GetInstance("KEY"));
        tenjin.SendEvent("start_1");
        tenjin.Transaction("com.zb.mowlark.ticket_30", "USD", 1, 1.99, "t-1", "{\"r\":1}", "sig");
        RunSeconds(rt, channel, 8f);
        WaitIdle(rt, channel);
        Assert.Equal(2, attribution.QueuedCount);

        // The same run goes on, unlike in the analytics test, so the queue is retried without a
        // restart.
        net.Offline = false;
        net.LoseNextReply = true;
        RunSeconds(rt, channel, 30f, () => attribution.QueuedCount == 0);

        // Two events and one repeat after the lost reply make three; attempts made offline are not
        // counted. The transaction is stored under the name purchase.
        Assert.Equal(3, net.Posts);
        var stored = backend.Store.AttributionEventsOf(attribution.UserId);
        Assert.Equal(["start_1", "purchase"], stored.Select(e => e.Name));
        Assert.Equal("com.zb.mowlark.ticket_30", stored[1].Transaction!.ProductId);
    }

    [Fact]
    public void Opted_out_attribution_sends_nothing()
    {
        var (rt, channel) = NewRun(new NetworkSwitch());
        var attribution = rt.AddSystem(FramePhase.Late, new BackendAttribution(rt, files, channel, () => backend.BaseUrl));
        var tenjin = attribution.GetInstance("KEY");
        tenjin.OptOut();
        tenjin.SendEvent("start_1");
        // No frame is stepped, so the event must be refused inside SendEvent itself and not later
        // when the queue is sent.
        Assert.Equal(0, attribution.QueuedCount);
        Assert.Empty(attribution.RaisedEvents);
    }
}
