/*
 * Checks what the game learns about its surroundings from the two environment classes.
 * DesktopGameEnvironment passes on language, version, reachability and browser calls from the
 * application services. BackendGameEnvironment wraps it and takes reachability from the backend
 * instead of the machine's network. Fake services and a fake HTTP handler supply the answers, so
 * nothing goes out to a real network.
 */
using Mowlark.Engine.Platform;

namespace Mowlark.Game.Tests;

public class GameEnvironmentTests
{
    [Theory]
    [InlineData(SystemLanguage.Japanese, "ja", true)]
    [InlineData(SystemLanguage.English, "en", false)]
    [InlineData(SystemLanguage.ChineseTraditional, "zh", false)]
    [InlineData(SystemLanguage.Unknown, "", false)]
    public void The_language_is_the_application_services_one(SystemLanguage language, string code, bool japanese)
    {
        var env = new DesktopGameEnvironment(new FakeApplicationServices { SystemLanguage = language });
        Assert.Equal(code, env.SystemLanguage);
        // Checks the code through its consumer too: of these four languages only Japanese may be
        // taken as Japanese.
        Assert.Equal(japanese, UtilityCode.IsJapaneseLanguage(env.SystemLanguage));
    }

    [Fact]
    public void Version_reachability_and_the_browser_go_through_the_application_services()
    {
        var app = new FakeApplicationServices { Version = "1.0.12", InternetReachability = NetworkReachability.NotReachable };
        var env = new DesktopGameEnvironment(app);
        Assert.Equal("1.0.12", env.Version);
        Assert.False(env.IsInternetReachable);
        // Changed after the environment was built: reachability must be read on each call and not
        // remembered from construction.
        app.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.True(env.IsInternetReachable);

        // The address with the file scheme must be dropped without an exception; only the web
        // address reaches the application services.
        env.OpenURL("file:///etc/passwd");
        env.OpenURL("https://legal.example/rule/");
        Assert.Equal(["https://legal.example/rule/"], app.OpenedUrls);
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(503, true)]
    [InlineData(0, false)]
    public async Task An_outside_backend_is_within_reach_while_it_answers_its_health_check(int status, bool reachable)
    {
        // The machine's own network says nothing about it: an answer of the backend, even an unhealthy one, shows
        // the way there is open; only no answer at all is a lost connection.
        var app = new FakeApplicationServices { InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork };
        var handler = new Mowlark.Engine.Web.FakeHttpHandler();
        // Status 0 is this test's sign for no answer: the request itself fails, whereas 503 is
        // still a response and counts as reachable.
        if (status == 0) handler.Fail("https://mowlark.example/health");
        else handler.Respond("https://mowlark.example/health", status, "{}");
        using var endpoints = new BackendEndpoints("https://mowlark.example/", handler);
        var env = new BackendGameEnvironment(new DesktopGameEnvironment(app), endpoints);
        // Awaiting one check settles the result before it is read; otherwise the assertion would
        // see the state from before any answer.
        await endpoints.Health!.CheckNowAsync();
        Assert.Equal(reachable, env.IsInternetReachable);
        Assert.Equal(endpoints.LegalHost, env.LegalPagesBaseUrl);
    }

    [Fact]
    public void The_embedded_backend_is_always_within_reach()
    {
        // The machine's network is set to unreachable, so the true result below cannot come from
        // it. An embedded backend has no health check to ask either.
        var app = new FakeApplicationServices { InternetReachability = NetworkReachability.NotReachable };
        using var endpoints = BackendEndpoints.Embedded(new Mowlark.Server.BackendOptions());
        var env = new BackendGameEnvironment(new DesktopGameEnvironment(app), endpoints);
        Assert.Null(endpoints.Health);
        Assert.True(env.IsInternetReachable);
    }
}
