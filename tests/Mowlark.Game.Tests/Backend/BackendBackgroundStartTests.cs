using Mowlark.Server;

namespace Mowlark.Game.Tests;

public sealed class BackendBackgroundStartTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("mowlark-backend-start-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    BackendEndpoints Embedded() => BackendEndpoints.Embedded(new BackendOptions { DatabasePath = Path.Combine(folder, "backend.db") });

    [Fact]
    public async Task A_backend_started_in_the_background_answers_at_the_address_its_first_user_gets()
    {
        using var endpoints = Embedded();
        endpoints.StartInBackground();
        endpoints.StartInBackground();
        using var http = new HttpClient();
        var health = await http.GetAsync(endpoints.BaseUrl + "/health");
        Assert.True(health.IsSuccessStatusCode);
        Assert.Equal(endpoints.BaseUrl, endpoints.EmbeddedBackend!.BaseUrl);
    }

    [Fact]
    public void A_background_start_nobody_asked_for_is_stopped_on_dispose_and_the_address_is_refused_after()
    {
        var endpoints = Embedded();
        endpoints.StartInBackground();
        endpoints.Dispose();
        Assert.Throws<ObjectDisposedException>(() => endpoints.BaseUrl);
        Assert.Null(endpoints.EmbeddedBackend);
    }
}
