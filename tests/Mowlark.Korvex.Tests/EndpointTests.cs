/*
 * Checks how the endpoint service turns an api kind and the held tokens into a URL, a parameter
 * set or a refusal message. Service builds one with either token present or absent, and no network
 * is involved. The first two theories cover preconditions and base parameters for each listed api.
 * The remaining tests cover parameters added by the caller and the change notifications of the
 * access info that the service reads its tokens from.
 */
using R3;
using Korvex;
using Korvex.Scriptable;

namespace Mowlark.Korvex.Tests;

public class EndpointTests
{
    /// <summary>
    /// A token that is not asked for is left as a new KorvexAccessInfo has it, which the service
    /// treats as not held.
    /// </summary>
    static KorvexApiEndpointService Service(bool appToken, bool clientToken, out KorvexAccessInfo access)
    {
        access = new KorvexAccessInfo();
        if (appToken) access.SetApp("app-1", "tok-1");
        if (clientToken) access.SetClientToken("ct-1");
        return new KorvexApiEndpointService(new KorvexAppInfo { BaseApiUrl = "https://k.test", AppKey = "k", AppSecret = "s" }, access);
    }

    /// <summary>
    /// Columns are the api, whether an app token is held, whether a client token is held, and the
    /// expected message. An empty message means the request is allowed. UserRegister appears three
    /// times because it needs the app token but is refused once a client token exists.
    /// </summary>
    public static TheoryData<kKorvexApiType, bool, bool, string> Preconditions => new()
    {
        { kKorvexApiType.AppInfo, false, false, "" },
        { kKorvexApiType.UserRegister, false, false, "最初にアプリ情報を取得してください" },
        { kKorvexApiType.UserRegister, true, false, "" },
        { kKorvexApiType.UserRegister, true, true, "ユーザー登録済みです" },
        { kKorvexApiType.UserInfo, true, false, "ユーザー登録をしてください" },
        { kKorvexApiType.PurchaseItems, true, false, "ユーザー登録をしてください" },
        { kKorvexApiType.MissionHistory, true, true, "" },
        { kKorvexApiType.CoinSub, false, true, "最初にアプリ情報を取得してください" },
    };

    /// <summary>
    /// One expected string drives three checks: the exact message, the result (true when the
    /// message is empty) and whether endpoint data is handed out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Preconditions))]
    public void Preconditions_refuse_with_their_message(kKorvexApiType api, bool appToken, bool clientToken, string expected)
    {
        var service = Service(appToken, clientToken, out _);
        bool ok = service.TryGetEndpointData(api, out var data, out var message);
        Assert.Equal(expected, message);
        Assert.Equal(expected.Length == 0, ok);
        Assert.Equal(ok, data != null);
    }

    /// <summary>
    /// The third argument lists the keys in alphabetical order, because the test sorts the actual
    /// keys before comparing. With both tokens set, an endpoint that sent a token it does not list
    /// would fail here.
    /// </summary>
    [Theory]
    [InlineData(kKorvexApiType.AppInfo, "/api/app/info", "app_key,app_secret")]
    [InlineData(kKorvexApiType.UserRegister, "/api/user/register", "app_id,app_token")]
    [InlineData(kKorvexApiType.UserInfo, "/api/user/info", "app_id,app_token,client_token")]
    [InlineData(kKorvexApiType.PurchaseItems, "/api/purchase/items", "app_id,app_token")]
    [InlineData(kKorvexApiType.PurchaseIOS, "/api/purchase/ios", "app_id,app_token,client_token")]
    [InlineData(kKorvexApiType.PurchaseAndroid, "/api/purchase/android", "app_id,app_token,client_token")]
    [InlineData(kKorvexApiType.CoinSub, "/api/coin/sub", "app_id,app_token,client_token")]
    [InlineData(kKorvexApiType.CoinHistorySub, "/api/coin/history/sub", "app_id,app_token")]
    [InlineData(kKorvexApiType.CoinHistoryAdd, "/api/coin/history/add", "app_id,app_token")]
    [InlineData(kKorvexApiType.MissionGet, "/api/mission/get", "app_id,app_token,client_token")]
    [InlineData(kKorvexApiType.MissionAction, "/api/mission/action", "app_id,app_token,client_token")]
    [InlineData(kKorvexApiType.MissionFailed, "/api/mission/failed", "app_id,app_token,client_token")]
    [InlineData(kKorvexApiType.MissionComplete, "/api/mission/complete", "app_id,app_token,client_token")]
    [InlineData(kKorvexApiType.MissionHistory, "/api/mission/history", "app_id,app_token")]
    public void Each_endpoint_has_its_path_and_base_parameters(kKorvexApiType api, string path, string keys)
    {
        var service = Service(true, true, out _);
        Assert.Equal("https://k.test" + path, service.GetUrl(api));
        Assert.Equal(keys.Split(','), service.GetParams(api).Keys.Order().ToArray());
    }

    [Fact]
    public void Caller_parameters_replace_base_ones_and_the_product_id_is_not_sent()
    {
        var service = Service(true, true, out _);
        Assert.True(service.TryGetEndpointData(kKorvexApiType.PurchaseAndroid, out var data, out _));
        // app_id is already among the base parameters, so this shows that adding an existing key
        // overwrites it instead of throwing or being ignored.
        data!.AddParam("app_id", "other");
        data.AddPurchaseParam(7, "com.zb.mowlark.jem30", "txn-9");
        Assert.Equal("other", data.Params["app_id"]);
        Assert.Equal(7, data.Params["purchase_item_id"]);
        Assert.Equal("txn-9", data.Params["purchase_token"]);
        // The product id passed above must not turn up under any key, so the values are searched,
        // not one name.
        Assert.DoesNotContain(data.Params.Values, v => Equals(v, "com.zb.mowlark.jem30"));
        // The item id is kept as the integer 7 in Params but is written as the text "7" in the
        // JSON.
        Assert.Contains("\"purchase_item_id\":\"7\"", data.GetParamJson());
    }

    [Fact]
    public void Access_info_announces_each_change()
    {
        using var access = new KorvexAccessInfo();
        var seen = new List<string>();
        // Subscribing delivers the current value at once, so the empty starting token is the first
        // of the four entries expected below.
        using var sub = access.ObservableClientToken.Subscribe(seen.Add);
        access.SetClientToken("a");
        access.SetClientToken("b");
        // Setting an empty string is how the token is dropped: it is announced like other changes
        // and HasClientToken turns false.
        access.SetClientToken("");
        Assert.Equal(["", "a", "b", ""], seen);
        Assert.False(access.HasClientToken);
        access.SetApp("id", "tok");
        Assert.True(access.HasAppToken);
        access.ClearApp();
        Assert.False(access.HasAppToken);
        Assert.Equal("", access.AppId);
    }
}
