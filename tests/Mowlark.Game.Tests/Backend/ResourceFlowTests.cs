/*
 * Plays the way from the resource scene to the game scene in a complete harness with a fake
 * network. Start serves the same document under four names and sets how the remote configuration
 * behaves; a test may then replace an answer before the download begins. The configuration name
 * picks the document, a good document leads on to the game scene, and a bad one leads to
 * STATE_ERROR with its window. The later tests check what the handover does to break time, play
 * count and start events.
 */
using System.Text.Json.Nodes;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.Web;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Backend;

public class ResourceFlowTests
{
    const string Server = "http://backend.test";
    static string Url(string name) => Server + $"/mowlark/data_v10_mowlark_{name}.json";

    /// <summary>
    /// The shipped file has 180 as its first break time, so 150 shows that the value came from this
    /// document. Numbers are turned into strings because globals must be strings.
    /// </summary>
    static string Doc(int breaktimeFirst = 150, int breaktimeNormal = 45)
    {
        var doc = JsonNode.Parse(Documents.Shipped())!;
        doc["breaktime_first"] = breaktimeFirst.ToString();
        doc["breaktime_normal"] = breaktimeNormal.ToString();
        return doc.ToJsonString();
    }

    /// <summary>
    /// The harness is handed over undisposed, so each caller puts it in a using variable.
    /// </summary>
    static (GameHarness, FakeHttpHandler) Start(string? configName = "def", float delay = 0f, bool never = false)
    {
        var http = new FakeHttpHandler();
        foreach (var n in new[] { "def", "test_1", "test_2", "test_3" }) http.Respond(Url(n), 200, Doc());
        var h = GameHarnessBackend.StartWithServer(Server);
        h.UseNetwork(http, http);
        if (never) h.RemoteConfigNeverReady();
        else h.SetRemoteConfig(configName, delay);
        return (h, http);
    }

    static bool InScene(GameHarness h, string name) => h.Runtime.Scenes.ActiveScene.Name == name;
    static ResourceCode Resource(GameHarness h) => h.Get<ResourceCode>("ResourceCode");
    /// <summary>
    /// The harness sends its other requests through the same handler, so only those for parameter
    /// documents are counted.
    /// </summary>
    static string[] DataRequests(FakeHttpHandler http) =>
        http.Requests.Where(r => r.Url.Contains("/mowlark/", StringComparison.Ordinal)).Select(r => r.Url).ToArray();

    /// <summary>
    /// The dimension keeps the name as it was received while the file falls back: b is reported as
    /// b but loads def. A null name gives def for both.
    /// </summary>
    [Theory]
    [InlineData("test_2", 2f, "test_2", "test_2")]
    [InlineData("test_3", 0f, "test_3", "test_3")]
    [InlineData("b", 0f, "b", "def")]
    [InlineData(null, 0f, "def", "def")]
    public void Remote_configuration_sets_the_dimension_and_picks_the_tables(string? remote, float delay, string dimension, string file)
    {
        var (h, http) = Start(remote, delay);
        using var _ = h;

        Assert.True(h.RunUntilNetwork(() => InScene(h, SceneNames.GAME), 3000));

        Assert.Equal(dimension, h.Analytics().CustomDimension01);
        Assert.Equal(file, h.Get<MainCode>("MainCode").config_name);
        Assert.Contains("_" + file + ".json?t=", Assert.Single(DataRequests(http)));
        Assert.Contains("test_name:" + file, h.Analytics().RaisedEvents);
    }

    [Fact]
    public void Without_a_remote_configuration_the_download_waits_ten_seconds_then_takes_def()
    {
        var (h, http) = Start(never: true);
        using var _ = h;
        Assert.True(h.RunUntilNetwork(() => InScene(h, SceneNames.RESOURCE), 600));

        // Just short of the ten seconds, the state must still be waiting and no document may have
        // been requested.
        h.StepSeconds(9.5f);
        Assert.Equal(ResourceCode.STATE_WAIT_CONFIG, Resource(h).state);
        Assert.Empty(DataRequests(http));

        Assert.True(h.RunUntilNetwork(() => InScene(h, SceneNames.GAME), 3000));
        // The fallback to def only picks the file; no dimension is set, because no configuration
        // arrived.
        Assert.Null(h.Analytics().CustomDimension01);
        Assert.Equal("def", h.Get<MainCode>("MainCode").config_name);
        Assert.Contains("_def.json?t=", Assert.Single(DataRequests(http)));
    }

    [Fact]
    public void A_document_with_nonsense_cells_shows_the_error_window_and_touches_neither_tables_nor_save()
    {
        var (h, http) = Start();
        using var _ = h;
        var doc = JsonNode.Parse(Documents.Shipped())!;
        doc["dataPac_Day"]!["element0"]!["Day"] = "-2147483648";
        doc["dataPac_Day"]!["element0"]!["ClearRemoveGrass"] = "abc";
        doc["dataPac_Day"]!["element0"]!["DustBoxProduction"] = "";
        // Replaces the good answer from Start; this must happen before the frames that send the
        // request.
        http.Respond(Url("def"), 200, doc.ToJsonString());
        var store = h.Runtime.Services.Get<IPreferenceStore>();

        Assert.True(h.RunUntilNetwork(() => InScene(h, SceneNames.RESOURCE) && Resource(h).state == ResourceCode.STATE_ERROR, 3000));
        // Taken once the error state is reached, so it covers only the three seconds that follow.
        // The zero checks on data_continue and data_play_count cover the time before.
        var saved = h.MainCode.SaveKeys(0).ToDictionary(k => k, k => (store.GetInt(k), store.GetFloat(k), store.GetString(k)));
        h.StepSeconds(3f);

        Assert.True(Resource(h).objectUIWindowConnectError!.ActiveSelf);
        Assert.True(InScene(h, SceneNames.RESOURCE));
        Assert.Contains(h.Log.Entries, e => e.Message.Contains("parameter document is malformed: dataPac_Day.element0.Day"));
        foreach (var t in DataCatalogue.Tables) Assert.All(h.DataCode.Cells(t), c => Assert.Equal("", c));
        // The cell is empty text, which reads as 0 through the number getter.
        Assert.Equal(0, h.DataCode.GetDataDay_Day(0));
        Assert.Equal(0, store.GetInt("data_continue[0]"));
        Assert.Equal(0, store.GetInt("data_play_count"));
        Assert.All(saved, p => Assert.Equal(p.Value, (store.GetInt(p.Key), store.GetFloat(p.Key), store.GetString(p.Key))));
    }

    [Fact]
    public void A_failed_download_shows_the_window_and_retry_tries_again_one_second_later()
    {
        var (h, http) = Start();
        using var _ = h;
        http.Respond(Url("def"), 404, "{\"error\":\"no such document\"}");
        Assert.True(h.RunUntilNetwork(() => InScene(h, SceneNames.RESOURCE) && Resource(h).state == ResourceCode.STATE_ERROR, 3000));
        var resource = Resource(h);
        Assert.True(resource.objectUIWindowConnectError!.ActiveSelf);
        // The connection is already back to null while the window is open, which leaves it free
        // for another attempt.
        Assert.Equal(ConnectionCode.CONNECTION_NULL, h.Get<ConnectionCode>("ConnectionCode").connection_status);
        h.StepSeconds(3f);
        // Three seconds without a second request show that nothing is retried until the player
        // clicks.
        Assert.Single(DataRequests(http));

        http.Respond(Url("def"), 200, Doc());
        resource.objectUIWindowConnectError.Find("Panel/BtnRetry")!.GetComponent<Mowlark.Engine.UI.Button>()!.Click();
        Assert.Equal(ResourceCode.STATE_DELAY, resource.state);
        // At 0.9 s the one-second delay is still running: the window has closed, but no new
        // request has gone out.
        h.StepSeconds(0.9f);
        Assert.Single(DataRequests(http));
        Assert.False(resource.objectUIWindowConnectError.ActiveSelf);

        Assert.True(h.RunUntilNetwork(() => InScene(h, SceneNames.GAME), 600));
        Assert.Equal(2, DataRequests(http).Length);
    }

    [Fact]
    public void First_play_hands_over_with_the_first_break_time_and_the_start_events()
    {
        var (h, _) = Start();
        using var __ = h;
        Assert.True(h.RunUntilNetwork(() => InScene(h, SceneNames.GAME), 3000));

        var main = h.Get<MainCode>("MainCode");
        Assert.Equal(150, main.breaktime);
        Assert.Equal(1, main.data_play_count);
        // The raised count must also be in the preference store, not only in MainCode.
        Assert.Equal(1, h.Runtime.Services.Get<IPreferenceStore>().GetInt("data_play_count"));
        // The dl_version event belongs to the first play only; later plays raise just test_name.
        Assert.Equal(["dl_version:" + GameVersion.APPLICATION_VERSION, "test_name:def"], h.Analytics().RaisedEvents);
        Assert.Equal(["start_1"], h.Attribution().RaisedEvents);
        Assert.Contains("### tenjin:start_1", h.Log.Lines);
    }

    /// <summary>
    /// The event carries the raised count: 49 earlier plays give start_50, while 50 give a count of
    /// 51 and no event.
    /// </summary>
    [Theory]
    [InlineData(1, "start_2")]
    [InlineData(49, "start_50")]
    [InlineData(50, null)]
    public void Later_plays_use_the_normal_break_time_and_stop_start_events_after_fifty(int playedBefore, string? expected)
    {
        var (h, _) = Start();
        using var __ = h;
        Assert.True(h.RunUntilNetwork(() => InScene(h, SceneNames.RESOURCE), 600));
        var main = h.Get<MainCode>("MainCode");
        // Set while the resource scene is still active, because the count is raised and read on
        // the way to the game scene.
        main.data_play_count = playedBefore;
        Assert.True(h.RunUntilNetwork(() => InScene(h, SceneNames.GAME), 3000));

        Assert.Equal(45, main.breaktime);
        Assert.Equal(playedBefore + 1, main.data_play_count);
        Assert.Equal(expected == null ? [] : new[] { expected }, h.Attribution().RaisedEvents);
        Assert.Equal(["test_name:def"], h.Analytics().RaisedEvents);
    }

    /// <summary>
    /// Starting directly in the resource scene must still bring up MainCode, within two frames.
    /// </summary>
    [Fact]
    public void Resource_started_alone_goes_to_main_first()
    {
        using var alone = GameHarnessBackend.StartWithServer(Server, SceneNames.RESOURCE);
        alone.Step(2);
        Assert.NotNull(alone.Find("MainCode"));
    }
}
