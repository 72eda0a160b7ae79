using Mowlark.Engine;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.Platform;
using Mowlark.Server;

namespace Mowlark.Game;

/// <summary>
/// Where the game's servers are: the data server, analytics, attribution and the legal pages. All of
/// them are one companion backend; <see cref="BaseUrl"/> starts the embedded one on first use.
/// </summary>
public sealed class BackendEndpoints : IDisposable
{
    readonly Func<string> resolve;
    readonly object gate = new();
    string? baseUrl;
    RunningBackend? embedded;

    /// <summary>A backend that is already running at <paramref name="baseUrl"/>; <paramref name="healthHandler"/> replaces the network of its health check (tests).</summary>
    public BackendEndpoints(string baseUrl, HttpMessageHandler? healthHandler = null)
    {
        this.baseUrl = Normalise(baseUrl);
        resolve = () => this.baseUrl!;
        IsOnThisMachine = new Uri(this.baseUrl).IsLoopback;
        Health = new BackendHealth(() => BaseUrl, healthHandler);
    }

    BackendEndpoints(Func<BackendEndpoints, string> start)
    {
        resolve = () => start(this);
        IsOnThisMachine = true;
    }

    /// <summary>The embedded backend, or an outside one at a loopback address; known without starting it.</summary>
    public bool IsOnThisMachine { get; }

    /// <summary>The health check of an outside backend; null for the embedded one, which runs in this process.</summary>
    public BackendHealth? Health { get; }

    /// <summary>
    /// Starts the embedded backend with <paramref name="options"/> when an address is first needed, or earlier on a
    /// worker through <see cref="StartInBackground"/>.
    /// </summary>
    public static BackendEndpoints Embedded(BackendOptions options, Logger? log = null) => new(self =>
    {
        Task<RunningBackend> start;
        lock (self.gate) start = self.starting ??= BackendHost.StartAsync(options);
        var running = start.GetAwaiter().GetResult();
        lock (self.gate)
        {
            if (self.disposed)
            {
                running.Dispose();
                throw new ObjectDisposedException(nameof(BackendEndpoints));
            }
            self.embedded = running;
        }
        log?.Info("backend: embedded at " + running.BaseUrl);
        return running.BaseUrl;
    }, () => BackendHost.StartAsync(options));

    readonly Func<Task<RunningBackend>>? startEmbedded;
    Task<RunningBackend>? starting;
    bool disposed;

    BackendEndpoints(Func<BackendEndpoints, string> start, Func<Task<RunningBackend>> startEmbedded) : this(start) =>
        this.startEmbedded = startEmbedded;

    /// <summary>
    /// Begins the embedded backend's start on a worker, so the window and the first scenes need not wait for it; the
    /// first use of <see cref="BaseUrl"/> then waits only for what is left. Does nothing for an outside backend.
    /// </summary>
    public void StartInBackground(IReadOnlyList<string>? warmPaths = null, Logger? log = null)
    {
        if (startEmbedded == null) return;
        Task<RunningBackend> start;
        lock (gate)
        {
            if (disposed || baseUrl != null || starting != null) return;
            start = starting = Task.Run(startEmbedded);
        }
        if (warmPaths is { Count: > 0 }) Warming = Task.Run(() => WarmAsync(start, warmPaths, log));
    }

    /// <summary>The warm-up requests of <see cref="StartInBackground"/>, once begun; never faults.</summary>
    public Task? Warming { get; private set; }

    /// <summary>Each warmed path with the status it was answered with, in order (complete once <see cref="Warming"/> is).</summary>
    public IReadOnlyList<(string Path, int Status)> Warmed => warmed;

    readonly List<(string Path, int Status)> warmed = new();

    /// <summary>
    /// A process's first request to the backend costs far more than later ones (connection, routing tables, each
    /// endpoint's handler, the client's own code): asking each path once on the worker, while the window opens,
    /// leaves the game's own first requests the warm path. The answers are dropped; only side-effect-free GETs belong here.
    /// </summary>
    async Task WarmAsync(Task<RunningBackend> start, IReadOnlyList<string> paths, Logger? log)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var backend = await start.ConfigureAwait(false);
            double listening = clock.Elapsed.TotalMilliseconds;
            using var http = new HttpClient(new SocketsHttpHandler()) { Timeout = TimeSpan.FromSeconds(10) };
            foreach (var path in paths)
            {
                lock (gate) if (disposed) return;
                using var reply = await http.GetAsync(backend.BaseUrl + path).ConfigureAwait(false);
                await reply.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                warmed.Add((path, (int)reply.StatusCode));
            }
            log?.Debug($"backend: listening after {listening:0} ms, {paths.Count} paths warmed after {clock.Elapsed.TotalMilliseconds:0} ms");
        }
        catch (Exception e)
        {
            // Only a head start: the game's requests report their own failures.
            log?.Debug("backend: warm-up stopped: " + e.Message);
        }
    }

    /// <summary>Scheme, host and port of the backend, no trailing slash.</summary>
    public string BaseUrl
    {
        get
        {
            lock (gate) return baseUrl ??= Normalise(resolve());
        }
    }

    public string DataHost => BaseUrl;
    public string AnalyticsHost => BaseUrl;
    public string AttributionHost => BaseUrl;
    public string LegalHost => BaseUrl;

    /// <summary>The backend this process runs itself, once started; null for an outside one.</summary>
    public RunningBackend? EmbeddedBackend { get { lock (gate) return embedded; } }

    static string Normalise(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"backend address must be an absolute http or https address, got '{url}'");
        return uri.GetLeftPart(UriPartial.Authority) + uri.AbsolutePath.TrimEnd('/');
    }

    public void Dispose()
    {
        RunningBackend? e;
        Task<RunningBackend>? pending;
        lock (gate)
        {
            disposed = true;
            e = embedded;
            embedded = null;
            pending = e == null ? starting : null;
        }
        e?.Dispose();
        // Started in the background but never asked for: stop it once it is up.
        if (pending != null)
        {
            try { pending.GetAwaiter().GetResult().Dispose(); }
            catch (Exception) when (pending.IsFaulted) { }
        }
        Health?.Dispose();
    }
}

/// <summary>Identifiers the platform stand-ins are started with; build settings, not secrets.</summary>
public sealed record PlatformKeys
{
    public string AdAppKey { get; init; } = "1a2b3c4d5";
    public string BannerPlacement { get; init; } = "mowlarkbanner001";
    public string InterstitialPlacement { get; init; } = "mowlarkinters001";
    public string RewardedPlacement { get; init; } = "mowlarkreward001";
    public string AttributionApiKey { get; init; } = "MOWLARKDESKTOP";
}

/// <summary>
/// Starts or points at the backend and registers the services that talk to it: the endpoints, the
/// analytics, attribution and ad stand-ins. Services registered beforehand are left in place.
/// </summary>
public static class BackendSetup
{
    public const string DatabaseFileName = "backend.db";

    /// <summary>
    /// The side-effect-free GETs behind a start's first requests (the consent kit's tracking question, the remote
    /// configuration, the "def" parameter document), warmed on the backend's worker before the game asks them.
    /// </summary>
    public static IReadOnlyList<string> StartUpPaths { get; } =
    [
        "/apps/tracking/?nocache=0",
        "/analytics/v1/config",
        ConnectionCode.DocumentAddress("", ConnectionCode.SEAT_VERSION, "def"),
    ];

    public static void Register(GameApp app)
    {
        var rt = app.Runtime;
        var services = rt.Services;
        if (!services.Has<KorvexCredentials>())
            services.Register(app.Options.ServerUrl is null
                ? KorvexSetup.ForEmbeddedBackend(app.DataDirectory)
                : KorvexSetup.ForOutsideBackend(app.DataDirectory));
        if (!services.Has<BackendEndpoints>())
        {
            services.Register(app.Options.ServerUrl is { } url
                ? new BackendEndpoints(url)
                : EmbeddedEndpoints(app.DataDirectory, services.Get<KorvexCredentials>(), rt.Log));
        }
        var endpoints = services.Get<BackendEndpoints>();
        if (!services.Has<PlatformKeys>()) services.Register(new PlatformKeys());
        if (!services.Has<IGameEnvironment>()) services.Register<IGameEnvironment>(new BackendGameEnvironment(new DesktopGameEnvironment(GameServices.Application(rt)), endpoints));
        if (!services.Has<BackendChannel>()) services.Register(new BackendChannel(rt));
        var files = services.Get<IPersistentFiles>();
        if (!services.Has<IAnalytics>())
            services.Register<IAnalytics>(rt.AddSystem(FramePhase.Late, new BackendAnalytics(rt, files, services.Get<BackendChannel>(), () => endpoints.AnalyticsHost)));
        if (!services.Has<IAttribution>())
            services.Register<IAttribution>(rt.AddSystem(FramePhase.Late, new BackendAttribution(rt, files, services.Get<BackendChannel>(), () => endpoints.AttributionHost)));
        if (!services.Has<IAdMediation>()) services.Register<IAdMediation>(rt.AddSystem(FramePhase.Late, new HouseAds(rt)));
        if (!services.Has<IStoreBilling>())
            services.Register<IStoreBilling>(rt.AddSystem(FramePhase.Late, new DesktopStore(rt, files, () => Mowlark.Server.Store.StoreReceipts.Create(DesktopStoreKeySettings(app.DataDirectory)))));
    }

    /// <summary>
    /// The embedded backend of <paramref name="dataDirectory"/>, not started yet; the desktop host makes it before the
    /// app (with the same <paramref name="credentials"/>) to start it earlier, and registers both.
    /// </summary>
    public static BackendEndpoints EmbeddedEndpoints(string dataDirectory, KorvexCredentials credentials, Logger? log) =>
        BackendEndpoints.Embedded(new BackendOptions
        {
            Url = BackendOptions.EmbeddedUrl,
            DatabasePath = Path.Combine(dataDirectory, DatabaseFileName),
            Tracking = new TrackingOptions { DefaultCountry = MachineCountry() },
            // The same key as the desktop store's, so the embedded backend can check its receipts.
            Store = DesktopStoreKeySettings(dataDirectory),
            StoreApi = KorvexSetup.EmbeddedStoreApi(credentials),
        }, log);

    /// <summary>The embedded backend serves this machine alone, so its user is where the machine's region says.</summary>
    static string MachineCountry()
    {
        try
        {
            var code = System.Globalization.RegionInfo.CurrentRegion.TwoLetterISORegionName.ToUpperInvariant();
            return code.Length == 2 && code.All(char.IsAsciiLetterUpper) ? code : "";
        }
        catch (ArgumentException)
        {
            return "";
        }
    }
    /// <summary>
    /// The store signs with the private key given in MOWLARK_Store__PrivateKeyPem, else with the key file of the
    /// data folder, made on first use and shared with the embedded backend that checks the receipts.
    /// </summary>
    public static Mowlark.Server.Store.StoreKeySettings DesktopStoreKeySettings(string dataDirectory) => new()
    {
        PrivateKeyPem = System.Environment.GetEnvironmentVariable("MOWLARK_Store__PrivateKeyPem"),
        KeyFile = Path.Combine(dataDirectory, Mowlark.Server.Store.StoreReceipts.KeyFileName),
        GenerateWhenUnset = true,
    };
}

/// <summary>
/// The desktop environment with the legal pages served by the backend. The network counts as reachable while
/// the backend answers its health check; the embedded one runs in this process and always does.
/// </summary>
sealed class BackendGameEnvironment(IGameEnvironment inner, BackendEndpoints endpoints) : IGameEnvironment
{
    public string Version => inner.Version;
    public string SystemLanguage => inner.SystemLanguage;
    public string DeviceModel => inner.DeviceModel;
    public string OperatingSystemDescription => inner.OperatingSystemDescription;
    public bool IsInternetReachable => endpoints.Health?.IsReachable ?? true;
    public string LegalPagesBaseUrl => endpoints.LegalHost;
    public void OpenURL(string url) => inner.OpenURL(url);
}
