/*
 * Wires the Korvex client to a fake network and an in-memory store so that whole requests can run
 * in a test. The constructor registers the services first, then adds the request manager, the api
 * manager and the controller, each given what it depends on, and finally initializes the
 * controller. A test sets a canned reply on Http, starts a request through Api, calls Settle and
 * then inspects the flags, the collected results or the form that was sent.
 */
using R3;
using Korvex;
using Korvex.Scriptable;
using Korvex.Store;
using Mowlark.Engine;
using Mowlark.Engine.Hosting;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.Web;

namespace Mowlark.Korvex.Tests;

/// <summary>A runtime with the client's three components on one object, a fake network and an in-memory preference store.</summary>
sealed class KorvexRig : IDisposable
{
    public const string Base = "https://korvex.example.test";

    public readonly HeadlessHost Host = new(new RuntimeOptions { RethrowComponentExceptions = true });
    public readonly FakeHttpHandler Http = new();
    public readonly MemoryPreferenceStore Prefs = new();
    public readonly MemoryLogSink Log = new();
    public readonly KorvexRequestDataManager Requests;
    public readonly KorvexApiManager Api;
    public readonly KorvexController Controller;
    public readonly List<FailedResponseData> Failures = new();
    public readonly List<SuccessResponseData> Successes = new();
    readonly WebRequests web;

    public KorvexRig(string? storedClientToken = null, string appKey = "key-1", string appSecret = "secret-1")
    {
        var rt = Host.Runtime;
        rt.Log.AddSink(Log);
        rt.Services.Register<IPreferenceStore>(Prefs);
        web = new WebRequests(rt, Http);
        rt.Services.Register(web);
        // The token must be in the store before Initialize runs below, so that the controller
        // starts out as an already registered user.
        if (storedClientToken != null) Prefs.SetString(KorvexStoreService._StoreKeyClientToken, storedClientToken);

        var appInfo = new KorvexAppInfo
        {
            BaseApiUrl = Base,
            AppKey = appKey,
            AppSecret = appSecret,
            _PurchaseProducts = [new KorvexPurchaseProduct { Id = 3, ProductId = "com.zb.mowlark.jem105" }],
        };
        var o = new SceneObject("Korvex", rt.Scenes.ActiveScene);
        Requests = o.AddComponent<KorvexRequestDataManager>();
        Api = o.AddComponent(new KorvexApiManager { _requestDataManager = Requests });
        // Both Android slots get the same app info, so the tests do not depend on which of the two
        // the controller picks.
        Controller = o.AddComponent(new KorvexController { _AppInfoAndroid = appInfo, _AppInfoAndroid_Dev = appInfo, _apiManager = Api });
        Controller.Initialize();
        // Subscribed after Initialize, so the two lists hold results of requests the test starts.
        Api.ObservableOnFailedRequest.Subscribe(Failures.Add);
        Api.ObservableOnSuccessRequest.Subscribe(Successes.Add);
    }

    public static string Url(kKorvexApiType api) => Base + kKorvexApiTypeUtils.GetPath(api);

    /// <summary>
    /// The argument is inserted as raw JSON, so text values must bring their own quotes: "[]" gives
    /// an empty list as data.
    /// </summary>
    public static string Ok(string data) => "{\"error_code\":0,\"data\":" + data + "}";

    public const string AppInfoBody = "{\"error_code\":0,\"data\":{\"app_id\":\"app-1\",\"app_token\":\"tok-1\",\"name\":\"Mowlark\"}}";
    /// <summary>
    /// paid_coin is text while free_coin is a number, so tests using this reply cover both ways of
    /// writing an integer.
    /// </summary>
    public const string UserBody = "{\"error_code\":0,\"data\":{\"user_id\":\"u-1\",\"client_token\":\"ct-1\",\"paid_coin\":\"12\","
        + "\"free_coin\":3,\"paid_coin_expiration_date\":\"2027-06-01 00:00:00\",\"expired_paid_coin\":0}}";

    /// <summary>Steps frames until no request is out (real time is given to the fake network meanwhile).</summary>
    public void Settle(int maxFrames = 600)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Returns without stepping when no request is out. Otherwise it ends on the frame limit or
        // after 20 seconds of real time, and the assertion below turns either into a test failure.
        for (int i = 0; i < maxFrames && !Requests.CanRequest(); i++)
        {
            // The fake network answers in real time, not in frames; without the pause the frame
            // limit could be used up before a reply arrives.
            if (web.RunningCount > 0) Thread.Sleep(1);
            Host.Step();
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) break;
        }
        Assert.True(Requests.CanRequest(), "request never ended");
    }

    /// <summary>Runs app info against a canned reply, so the client holds an app token.</summary>
    public void GetAppToken()
    {
        Http.Respond(Url(kKorvexApiType.AppInfo), 200, AppInfoBody);
        Assert.True(Api.Request(kKorvexApiType.AppInfo, out var m), m);
        Settle();
        // Clears what this request left behind, so finish and type later reflect the request under
        // test.
        Api.finish = false;
        Api.type = "";
    }

    public Dictionary<string, string> SentForm(int index = -1)
    {
        var all = Http.Requests;
        // A negative index counts from the end: with four requests sent, -1 picks index 3, the
        // latest.
        var r = all[index < 0 ? all.Count + index : index];
        Assert.Equal("POST", r.Method);
        // Plus signs become spaces before unescaping, so an escaped plus survives: "a+b%2Bc" reads
        // as "a b+c". A field sent twice makes ToDictionary throw.
        return (r.Body ?? "").Split('&', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('='))
            .ToDictionary(p => Uri.UnescapeDataString(p[0].Replace('+', ' ')), p => Uri.UnescapeDataString(p[1].Replace('+', ' ')));
    }

    public void Dispose()
    {
        // The web service was built on the host's runtime, so it is shut down before the host.
        web.Dispose();
        Host.Dispose();
    }
}
