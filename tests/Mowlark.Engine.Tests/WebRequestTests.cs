/*
 * Exercises WebRequests against a fake HTTP handler, so no network is touched. A request finishes
 * on background work, which sets Finished, but its result becomes visible only when the runtime
 * steps its next frame. Most checks go through Deliver, which proves both halves of that order;
 * Abort is the exception and takes effect at once. The last test waits for a request from a
 * routine running on a component.
 */
using System.Collections;
using Mowlark.Engine;
using Mowlark.Engine.Web;

namespace Mowlark.Engine.Tests;

public class WebRequestTests : IDisposable
{
    const string Base = "https://data.example.test/mowlark/";
    readonly GameRuntime runtime = new(new RuntimeOptions { RethrowComponentExceptions = true });
    readonly FakeHttpHandler net = new();
    readonly WebRequests web;

    public WebRequestTests() => web = new WebRequests(runtime, net);

    public void Dispose()
    {
        // The requests are shut down first because they were built on the runtime.
        web.Dispose();
        runtime.Dispose();
    }

    /// <summary>Waits for the background work, checks nothing changed yet, then steps the frame that delivers it.</summary>
    void Deliver(WebRequest req)
    {
        WaitFinished(req);
        Assert.False(req.IsDone);
        // A real wait may come before this, but the result is handed over only here, on the thread
        // that steps the runtime.
        runtime.Step(1 / 60f);
        Assert.True(req.IsDone);
    }

    // Synchronous on purpose: the runtime belongs to the test's thread.
    static void WaitFinished(WebRequest req) =>
        Assert.True(req.Finished.Wait(TimeSpan.FromSeconds(10)), "request never finished");

    [Fact]
    public void Success_is_delivered_during_the_next_frame()
    {
        net.Respond(Base + "data_v10_mowlark_def.json", 200, "{\"a\":\"1\"}");
        // The answer was registered without the query string, so the fake must match on the
        // address before it, while its record below keeps the full URL.
        var req = web.Get(Base + "data_v10_mowlark_def.json?t=20261222215500");

        Deliver(req);
        Assert.Null(req.Error);
        Assert.Equal(200, req.StatusCode);
        Assert.Equal("{\"a\":\"1\"}", req.Text);
        Assert.Equal("https://data.example.test/mowlark/data_v10_mowlark_def.json?t=20261222215500", net.Requests.Single().Url);
    }

    /// <summary>
    /// Each row holds a name that doubles as the URL's last part, the setup of the fake, the start
    /// of the expected error and the status. The status is 0 when no response arrived, and stays
    /// 200 when the body was refused for its size. The last two rows send the same 2048 bytes with
    /// and without a declared length.
    /// </summary>
    public static TheoryData<string, Action<FakeHttpHandler, string>, string, int> Failures => new()
    {
        { "404", (n, u) => n.Respond(u, 404, "gone"), "HTTP 404 Not Found", 404 },
        { "500", (n, u) => n.Respond(u, 500, ""), "HTTP 500 Internal Server Error", 500 },
        { "network", (n, u) => n.Fail(u, "connection refused"), "network error: connection refused", 0 },
        { "too_large", (n, u) => n.RespondBytes(u, 200, new byte[2048]), "response too large", 200 },
        { "too_large_unsized", (n, u) => n.Route(u, (_, _) => Task.FromResult(
            new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new UnsizedContent(2048) })), "response too large", 200 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_are_errors(string what, Action<FakeHttpHandler, string> setup, string error, int status)
    {
        // Half the size of the oversized bodies, so both must be refused.
        web.MaxResponseBytes = 1024;
        setup(net, Base + what);
        var req = web.Get(Base + what);

        Deliver(req);
        Assert.NotNull(req.Error);
        // Compares the beginning only, so an error may carry further detail after it.
        Assert.StartsWith(error, req.Error);
        Assert.Equal(status, req.StatusCode);
    }

    [Fact]
    public void Http_error_keeps_its_body()
    {
        net.Respond(Base + "x", 404, "not here");
        var req = web.Get(Base + "x");
        Deliver(req);
        Assert.Equal("not here", req.Text);
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        net.NeverAnswer(Base + "slow");
        // The short limit belongs to this one request and keeps the test quick.
        var req = web.Get(Base + "slow", TimeSpan.FromMilliseconds(50));

        Deliver(req);
        Assert.Equal("timeout", req.Error);
        Assert.True(req.IsTimedOut);
        // A request that timed out must also leave the running count, or it would go on being
        // counted as active.
        Assert.Equal(0, web.RunningCount);
    }

    [Fact]
    public void Abort_ends_at_once_and_the_late_completion_is_ignored()
    {
        net.NeverAnswer(Base + "slow");
        var req = web.Get(Base + "slow");
        // A frame passes first, showing that an unanswered request stays open.
        runtime.Step(1 / 60f);
        Assert.False(req.IsDone);

        req.Abort();
        Assert.True(req.IsDone);
        Assert.Equal("aborted", req.Error);
        // The background work still ends after the abort. The step that follows would deliver its
        // outcome, and the error must remain "aborted".
        WaitFinished(req);
        runtime.Step(1 / 60f);
        Assert.Equal("aborted", req.Error);
        Assert.False(req.IsTimedOut);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    [InlineData("ftp://data.example.test/x")]
    public void Only_http_urls_are_requested(string url)
    {
        var req = web.Get(url);
        // Even a URL refused before sending reports its error through the next frame, so callers
        // have one path to handle.
        Deliver(req);
        Assert.StartsWith("invalid url", req.Error);
        Assert.Empty(net.Requests);
    }

    [Fact]
    public void Form_post_sends_encoded_fields()
    {
        net.Respond("https://store.example.test/api/user_info", 200, "{\"error_code\":\"0\"}");
        var req = web.PostForm("https://store.example.test/api/user_info",
            [new("user_id", "42"), new("token", "a b&c=d")]);

        Deliver(req);
        Assert.Null(req.Error);
        var sent = net.Requests.Single();
        Assert.Equal("POST", sent.Method);
        // Form encoding turns the space into a plus, the ampersand into %26 and the equals sign
        // into %3D, so the value cannot be read as extra fields.
        Assert.Equal("user_id=42&token=a+b%26c%3Dd", sent.Body);
    }

    /// <summary>A body sent without a length, as a chunked response would be.</summary>
    sealed class UnsizedContent(int size) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context) =>
            stream.WriteAsync(new byte[size]).AsTask();

        /// <summary>
        /// Returning false means no Content-Length header is set, so the reader can find the excess
        /// only while reading the body.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }

    sealed class Fetcher : Component
    {
        public WebRequest? Request;
        public string? Seen;
        public int FramesWaited;

        public IEnumerator Fetch(WebRequests web, string url)
        {
            Request = web.Get(url);
            // The loop checks again after each wake-up, and FramesWaited counts how often it had
            // to wait.
            while (!Request.IsDone) { FramesWaited++; yield return new WaitUntil(() => Request.IsDone); }
            Seen = Request.Text;
        }
    }

    [Fact]
    public void A_routine_waits_for_the_request()
    {
        net.Respond(Base + "doc", 200, "body", delay: TimeSpan.FromMilliseconds(30));
        var f = new SceneObject("Fetcher").AddComponent<Fetcher>();
        runtime.Step(1 / 60f);
        f.StartRoutine(f.Fetch(web, Base + "doc"));

        // Request is already set here without a step, so StartRoutine must run Fetch up to its
        // first yield straight away.
        WaitFinished(f.Request!);
        Assert.Null(f.Seen);
        runtime.Step(1 / 60f);
        Assert.Equal("body", f.Seen);
        // One wait means the routine was resumed only once the request was done, in the same step
        // that delivered it.
        Assert.Equal(1, f.FramesWaited);
    }
}
