/*
 * Checks the tracking endpoint's JSON reply and the settings behind it. The HTTP tests each start
 * a backend through Start and call it with a client of their own, so no test relies on another's
 * state. The country comes from the debug_area query value, a configured request header or the
 * default country, and the message is filled only when that country is a dialog region. The last
 * test starts no backend and works on the options directly.
 */
using System.Net;

namespace Mowlark.Server.Tests;

public sealed class TrackingEndpointTests
{
    static async Task<RunningBackend> Start(TrackingOptions tracking) =>
        await BackendHost.StartAsync(new BackendOptions { Tracking = tracking }.WithTestStorage());

    /// <summary>
    /// FR and DE get the message under the default regions, US does not. Lower-case "de" comes back
    /// as "DE", and without any country source both fields are empty strings rather than missing.
    /// </summary>
    [StorageTheory]
    [InlineData("/apps/tracking/?nocache=17", "", "")]
    [InlineData("/apps/tracking/?nocache=17&debug_area=FR", "FR", "May %D_NAME% track?")]
    [InlineData("/apps/tracking/?debug_area=de", "DE", "May %D_NAME% track?")]
    [InlineData("/apps/tracking/?debug_area=US", "US", "")]
    [InlineData("/apps/tracking", "", "")]
    public async Task Regions_that_need_the_dialog_get_its_message(string path, string country, string message)
    {
        await using var backend = await Start(new TrackingOptions { Message = "May %D_NAME% track?" });
        using var client = new HttpClient { BaseAddress = backend.BaseAddress };
        using var response = await client.GetAsync(path);
        var body = await Http.ReadJson(response);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("no-store", response.Headers.CacheControl?.ToString());
        Assert.Equal(country, body.GetProperty("country_code").GetString());
        Assert.Equal(message, body.GetProperty("message").GetString());
        foreach (var member in new[] { "state_name", "city_name", "postal_code" })
            Assert.Equal("", body.GetProperty(member).GetString());
    }

    [StorageFact]
    public async Task The_default_country_and_a_configured_proxy_header_decide_without_a_debug_area()
    {
        await using var backend = await Start(new TrackingOptions { DefaultCountry = "IT", CountryHeader = "CF-IPCountry", DialogRegions = ["IT", "JP"] });
        using var client = new HttpClient { BaseAddress = backend.BaseAddress };

        // No header is sent here, so DefaultCountry decides.
        var byDefault = await Http.ReadJson(await client.GetAsync("/apps/tracking/"));
        Assert.Equal("IT", byDefault.GetProperty("country_code").GetString());
        Assert.NotEqual("", byDefault.GetProperty("message").GetString());

        using var fromProxy = new HttpRequestMessage(HttpMethod.Get, "/apps/tracking/");
        // The header wins over the default IT and is upper-cased; US is not in DialogRegions, so
        // the message is empty.
        fromProxy.Headers.Add("CF-IPCountry", "us");
        var proxied = await Http.ReadJson(await client.SendAsync(fromProxy));
        Assert.Equal("US", proxied.GetProperty("country_code").GetString());
        Assert.Equal("", proxied.GetProperty("message").GetString());
    }

    /// <summary>
    /// Three letters, a digit, and a value that is present but empty: the last differs from leaving
    /// debug_area out, which is accepted.
    /// </summary>
    [StorageTheory]
    [InlineData("/apps/tracking/?debug_area=FRA")]
    [InlineData("/apps/tracking/?debug_area=F1")]
    [InlineData("/apps/tracking/?debug_area=")]
    public async Task A_malformed_debug_area_is_refused(string path)
    {
        await using var backend = await Start(new TrackingOptions());
        using var client = new HttpClient { BaseAddress = backend.BaseAddress };
        using var response = await client.GetAsync(path);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("debug_area", (await Http.ReadJson(response)).GetProperty("error").GetString());
    }

    [StorageFact]
    public void Settings_come_from_the_configuration_and_bad_regions_fail_at_start()
    {
        var dir = Directory.CreateTempSubdirectory("mowlark-tracking-").FullName;
        // The configured list replaces the default regions instead of adding to them: only JP
        // remains, while the defaults contain FR.
        var o = BackendOptions.FromConfiguration(["--Tracking:DialogRegions:0", "JP", "--Tracking:Message", "hi", "--Tracking:DefaultCountry", "JP"], dir);
        Assert.Equal(["JP"], o.Tracking.DialogRegions);
        Assert.Equal("hi", o.Tracking.Message);
        Assert.Equal("JP", o.Tracking.DefaultCountry);
        Assert.Contains("FR", BackendOptions.FromConfiguration([], dir).Tracking.DialogRegions);

        // Lower case is refused in settings, although the query accepts it.
        Assert.Throws<ArgumentException>(() => new BackendOptions { Tracking = new TrackingOptions { DialogRegions = ["fr"] } }.Validate());
        Assert.Throws<ArgumentException>(() => new BackendOptions { Tracking = new TrackingOptions { DefaultCountry = "France" } }.Validate());
    }
}
