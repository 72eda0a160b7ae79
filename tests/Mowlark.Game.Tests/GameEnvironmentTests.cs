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
        Assert.Equal(japanese, UtilityCode.IsJapaneseLanguage(env.SystemLanguage));
    }

    [Fact]
    public void Version_reachability_and_the_browser_go_through_the_application_services()
    {
        var app = new FakeApplicationServices { Version = "1.0.12", InternetReachability = NetworkReachability.NotReachable };
        var env = new DesktopGameEnvironment(app);
        Assert.Equal("1.0.12", env.Version);
        Assert.False(env.IsInternetReachable);
        app.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.True(env.IsInternetReachable);

        env.OpenURL("file:///etc/passwd");
        env.OpenURL("https://legal.example/rule/");
        Assert.Equal(["https://legal.example/rule/"], app.OpenedUrls);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("https://mowlark.example", false)]
    public void A_backend_on_this_machine_is_within_reach_without_a_network(string url, bool reachable)
    {
        var app = new FakeApplicationServices { InternetReachability = NetworkReachability.NotReachable };
        using var endpoints = new BackendEndpoints(url);
        var env = new BackendGameEnvironment(new DesktopGameEnvironment(app), endpoints);
        Assert.Equal(reachable, env.IsInternetReachable);
        Assert.Equal(endpoints.LegalHost, env.LegalPagesBaseUrl);
    }
}
