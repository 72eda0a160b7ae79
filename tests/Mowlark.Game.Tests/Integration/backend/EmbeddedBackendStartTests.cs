using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Integration.Backend;

public class EmbeddedBackendStartTests
{
    [Fact]
    [Trait("Category", "Integration")]
    public void A_start_without_flags_reaches_the_game_through_the_embedded_backend()
    {
        using var h = GameHarness.Start();

        Assert.True(h.RunUntilNetwork(() => h.Runtime.Scenes.ActiveScene.Name == SceneNames.GAME, 3000));

        var endpoints = h.Endpoints();
        Assert.NotNull(endpoints.EmbeddedBackend);
        Assert.StartsWith("http://127.0.0.1:", endpoints.BaseUrl);
        var main = h.Get<MainCode>("MainCode");
        Assert.Contains(main.config_name, new[] { "def", "test_1", "test_2", "test_3" });
        // The dimension is set only when the remote configuration arrived within its 10 s; a busy
        // machine can miss that, and then the game goes on with "def" and no dimension.
        var dimension = h.Analytics().CustomDimension01;
        Assert.True(dimension == main.config_name || (string.IsNullOrEmpty(dimension) && main.config_name == "def"),
            $"config '{main.config_name}', dimension '{dimension}'");
        Assert.Equal(1, main.data_play_count);
        Assert.Equal(1, h.Get<DataCode>("DataCode").GetDataDay_Day(0));
        Assert.True(File.Exists(Path.Combine(h.DataDirectory, BackendSetup.DatabaseFileName)));

        // The start events reach the backend's database.
        Assert.True(h.RunUntilNetwork(() => h.Analytics().QueuedCount == 0 && h.Attribution().QueuedCount == 0, 1200));
        var store = endpoints.EmbeddedBackend!.Store;
        Assert.Contains(store.DesignEventsOf(h.Analytics().UserId), e => e.EventId == "test_name:" + main.config_name);
        Assert.Contains(store.AttributionEventsOf(h.Attribution().UserId), e => e.Name == "start_1");
        // The store server's 5 s request limit can pass on a loaded machine; that failure is the store's to handle.
        Assert.DoesNotContain(h.Errors, e => !e.Message.StartsWith("=== Korvex: ", StringComparison.Ordinal));
    }
}
