/*
 * Runs the api manager end to end on a KorvexRig: a request is started, the rig settles, and the
 * test looks at the form sent, the flags finish, type and failed, the user data and the preference
 * store. Most tests first call GetAppToken, since the other apis are refused without an app token.
 * A refusal is recognised by a false result and an unchanged number of sent requests. Failures and
 * Replies are the tables behind the two theories.
 */
using R3;
using Korvex;
using Korvex.Store;

namespace Mowlark.Korvex.Tests;

public class ManagerTests
{
    [Fact]
    public void A_stored_client_token_refuses_registration_locally()
    {
        using var rig = new KorvexRig(storedClientToken: "ct-stored");
        rig.GetAppToken();
        // Counted after the app info request, so an equal count further down proves that the
        // refused registration sent nothing.
        int sent = rig.Http.Requests.Count;

        Assert.False(rig.Api.Request(kKorvexApiType.UserRegister, out var message));
        Assert.Equal("ユーザー登録済みです", message);
        Assert.Equal(sent, rig.Http.Requests.Count);
        Assert.True(rig.Log.Contains("=== Korvex: ユーザー登録済みです"));
        Assert.True(rig.Controller.HasClientToken());
    }

    /// <summary>
    /// The product id is matched to item 3 in the rig's product list, and that number is what goes
    /// out; the product id itself is not in the form.
    /// </summary>
    [Fact]
    public void Requests_are_form_posts_of_text_fields_and_the_message_hides_credentials()
    {
        using var rig = new KorvexRig(storedClientToken: "client-token-123");
        rig.GetAppToken();
        rig.Http.Respond(KorvexRig.Url(kKorvexApiType.PurchaseAndroid), 200,
            KorvexRig.Ok("""{"paid_coin":105,"free_coin":0,"paid_coin_expiration_date":"","expired_paid_coin":0}"""));

        Assert.True(rig.Api.RequestPurchaseApi("com.zb.mowlark.jem105", "txn-abc.sig", true, out var message));
        rig.Settle();

        // The comparison covers the whole form, so an extra field fails as well as an absent one.
        // The flag true is sent as "1" and the item id as "3".
        Assert.Equal(new Dictionary<string, string>
        {
            ["app_id"] = "app-1", ["app_token"] = "tok-1", ["client_token"] = "client-token-123",
            ["purchase_item_id"] = "3", ["purchase_token"] = "txn-abc.sig", ["immediate_consumption"] = "1",
        }, rig.SentForm());
        // The message describes the request with its field names and harmless values, but must not
        // carry the client token or the purchase token in readable form.
        Assert.DoesNotContain("client-token-123", message);
        Assert.DoesNotContain("txn-abc.sig", message);
        Assert.Contains("\"purchase_item_id\":\"3\"", message);
        // The purchase reply holds the new balance, and the user data takes it over without a
        // separate user info request.
        Assert.Equal((105, 0), (rig.Controller.GetUserData().PaidCoin, rig.Controller.GetUserData().FreeCoin));
        Assert.Equal((true, "OnPurchase"), (rig.Api.finish, rig.Api.type));
    }

    [Fact]
    public void App_info_sends_only_the_key_and_secret()
    {
        using var rig = new KorvexRig();
        rig.GetAppToken();
        Assert.Equal(new Dictionary<string, string> { ["app_key"] = "key-1", ["app_secret"] = "secret-1" }, rig.SentForm());
        // The id comes from the canned reply and shows that the result was stored in the access
        // info, not just reported.
        Assert.Equal("app-1", rig.Api.AccessInfo!.AppId);
    }

    [Fact]
    public void Empty_credentials_are_logged_and_still_sent()
    {
        using var rig = new KorvexRig(appKey: "");
        // The complaint is logged while the rig is being built, before a request is made.
        Assert.True(rig.Log.Contains("=== Korvex: AppInfoが不正です"));
        // The reply is an error, which does not matter here: the test looks at what was sent,
        // namely an empty app_key that is kept in the form.
        rig.Http.Respond(KorvexRig.Url(kKorvexApiType.AppInfo), 200, "{\"error_code\":11}");
        Assert.True(rig.Api.Request(kKorvexApiType.AppInfo, out _));
        rig.Settle();
        Assert.Equal(new Dictionary<string, string> { ["app_key"] = "", ["app_secret"] = "secret-1" }, rig.SentForm());
    }

    [Fact]
    public void Two_requests_in_one_frame_send_only_the_first()
    {
        using var rig = new KorvexRig();
        rig.Http.Respond(KorvexRig.Url(kKorvexApiType.AppInfo), 200, KorvexRig.AppInfoBody);

        Assert.True(rig.Api.Request(kKorvexApiType.AppInfo, out _));
        // No frame runs between the two calls, so the first request is still pending and the
        // second is turned away with a message and a log entry.
        Assert.False(rig.Api.Request(kKorvexApiType.AppInfo, out var message));
        Assert.Equal("Duplicate connection Error", message);
        Assert.True(rig.Log.Contains("=== Korvex: Duplicate connection Error"));
        Assert.False(rig.Requests.CanRequest());

        rig.Settle();
        // One request on the wire and a normal finish show that the refused call neither queued
        // itself nor disturbed the first.
        Assert.Single(rig.Http.Requests);
        Assert.Equal((true, "OnAppInfo", false), (rig.Api.finish, rig.Api.type, rig.Api.failed));
    }

    [Fact]
    public void A_silent_server_fails_the_request_after_five_seconds()
    {
        using var rig = new KorvexRig();
        rig.Http.NeverAnswer(KorvexRig.Url(kKorvexApiType.AppInfo));
        Assert.True(rig.Api.Request(kKorvexApiType.AppInfo, out _));

        // The limit is approached from both sides: at 4.9 seconds the request must still be
        // connecting, and 0.2 seconds later, at 5.1, it has run out. The two extra frames leave
        // time for the failure to be delivered.
        rig.Host.StepSeconds(4.9f);
        Assert.Equal(KorvexRequestDataManager.kStatus.Connecting, rig.Requests.Status);
        Assert.Empty(rig.Failures);

        rig.Host.StepSeconds(0.2f);
        rig.Host.Step(2);
        Assert.Equal(KorvexRequestDataManager.kStatus.None, rig.Requests.Status);
        // A timeout has no server code, so it is reported as -1.
        Assert.Equal(new FailedResponseData(kKorvexApiType.AppInfo, -1), Assert.Single(rig.Failures));
        Assert.True(rig.Api.failed);
        Assert.False(rig.Api.finish);

        // The same address now answers, which shows that a timeout leaves the manager able to send
        // again.
        rig.Http.Respond(KorvexRig.Url(kKorvexApiType.AppInfo), 200, KorvexRig.AppInfoBody);
        Assert.True(rig.Api.Request(kKorvexApiType.AppInfo, out _));
        rig.Settle();
        Assert.True(rig.Api.finish);
    }

    /// <summary>
    /// Columns are a label, the network setup and the expected code. A code sent by the server is
    /// passed on, here 3 from the text "3"; the other cases give -1. The http 500 row has
    /// error_code 0 in its body, so the HTTP status has to count against it, and the last row shows
    /// that a success code without data is still a failure for app info.
    /// </summary>
    public static TheoryData<string, Action<global::Mowlark.Engine.Web.FakeHttpHandler, string>, int> Failures => new()
    {
        { "server error code", (h, u) => h.Respond(u, 200, "{\"error_code\":\"3\"}"), 3 },
        { "http 500", (h, u) => h.Respond(u, 500, "{\"error_code\":0}"), -1 },
        { "unreachable", (h, u) => h.Fail(u), -1 },
        { "not json", (h, u) => h.Respond(u, 200, "<html>"), -1 },
        { "no data on success", (h, u) => h.Respond(u, 200, "{\"error_code\":0}"), -1 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_raise_failed_with_their_code(string what, Action<global::Mowlark.Engine.Web.FakeHttpHandler, string> setup, int code)
    {
        using var rig = new KorvexRig();
        setup(rig.Http, KorvexRig.Url(kKorvexApiType.AppInfo));
        // The label is the assertion message, so a failing row can be told apart by name.
        Assert.True(rig.Api.Request(kKorvexApiType.AppInfo, out _), what);
        rig.Settle();
        Assert.Equal(code, Assert.Single(rig.Failures).ErrorCode);
        Assert.True(rig.Api.failed);
        Assert.False(rig.Api.finish);
        // A failed app info request must leave no app token behind, or later requests would pass
        // their precondition.
        Assert.False(rig.Api.AccessInfo!.HasAppToken);
    }

    [Fact]
    public void A_result_subscriber_may_start_the_next_request_at_once()
    {
        using var rig = new KorvexRig();
        rig.Http.Respond(KorvexRig.Url(kKorvexApiType.AppInfo), 200, KorvexRig.AppInfoBody);
        rig.Http.Respond(KorvexRig.Url(kKorvexApiType.UserRegister), 200, KorvexRig.UserBody);
        // Null means the subscriber never ran, which the assertion on second tells apart from a
        // request that was made and refused.
        bool? second = null;
        // The second request starts inside the result callback. For it to be accepted, the manager
        // must have released the first request and stored the app token before announcing the
        // result.
        using var sub = rig.Api.ObservableOnAppInfo.Subscribe(info => second = rig.Api.Request(kKorvexApiType.UserRegister, out _));

        Assert.True(rig.Api.Request(kKorvexApiType.AppInfo, out _));
        rig.Settle();
        Assert.True(second);
        // Returns at once if the first Settle already carried the registration through.
        rig.Settle();
        Assert.Equal("ct-1", rig.Api.AccessInfo!.ClientToken);
        // The new token has to reach the preference store as well as memory, and the save count
        // shows that it was also saved.
        Assert.Equal("ct-1", rig.Prefs.GetString(KorvexStoreService._StoreKeyClientToken));
        Assert.True(rig.Prefs.SaveCount > 0);
        // Registration takes over the id, not the balance.
        Assert.Equal(("u-1", 0), (rig.Controller.GetUserData().UserId, rig.Controller.GetUserData().PaidCoin));
    }

    [Fact]
    public void EraseUser_forgets_the_token_and_coins_but_keeps_the_user_id()
    {
        using var rig = new KorvexRig(storedClientToken: "ct-stored");
        rig.GetAppToken();
        // Loads a user with id u-1 and a balance of 12 paid and 3 free coins, so there is
        // something to erase.
        rig.Http.Respond(KorvexRig.Url(kKorvexApiType.UserInfo), 200, KorvexRig.UserBody);
        Assert.True(rig.Api.Request(kKorvexApiType.UserInfo, out _));
        rig.Settle();
        var user = rig.Controller.GetUserData();
        int coinEvents = 0;
        // Subscribed once the user reply has been handled, so change events raised during that
        // step are not counted.
        using var sub = user.ObservableOnChangeCoin.Subscribe(_ => coinEvents++);

        rig.Controller.EraseUser();

        Assert.False(rig.Prefs.HasKey(KorvexStoreService._StoreKeyClientToken));
        Assert.False(rig.Controller.HasClientToken());
        // Both balances drop to zero but one coin event is expected, not one for each balance.
        Assert.Equal(("u-1", 0, 0, 1), (user.UserId, user.PaidCoin, user.FreeCoin, coinEvents));
        // With the token gone, registration is allowed again; the app token is still held, so no
        // new app info request is needed.
        Assert.True(rig.Api.Request(kKorvexApiType.UserRegister, out var m), m);
    }

    /// <summary>
    /// Columns are the api, its reply and the expected value of type, where an empty string means
    /// that finish stays false. The MissionHistory reply has no data member and is still expected
    /// to succeed, unlike app info in the failure table.
    /// </summary>
    public static TheoryData<kKorvexApiType, string, string> Replies => new()
    {
        { kKorvexApiType.AppInfo, KorvexRig.AppInfoBody, "OnAppInfo" },
        { kKorvexApiType.UserInfo, KorvexRig.UserBody, "OnUserInfo" },
        { kKorvexApiType.PurchaseItems, KorvexRig.Ok("[]"), "OnPurchaseItems" },
        { kKorvexApiType.CoinSub, KorvexRig.Ok("""{"paid_coin":1,"free_coin":2,"paid_coin_expiration_date":"","expired_paid_coin":0}"""), "" },
        { kKorvexApiType.MissionGet, KorvexRig.Ok("[]"), "" },
        { kKorvexApiType.MissionComplete, KorvexRig.Ok("""
            {"status":"approval","mission_id":1,"mission_name":"m","coin":5,"paid_coin":0,"free_coin":5,
             "option_data":"","action_time":"","complete_time":"","updated_at":""}
            """), "" },
        { kKorvexApiType.CoinHistorySub, KorvexRig.Ok("[]"), "" },
        { kKorvexApiType.MissionHistory, "{\"error_code\":0}", "" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Only_the_start_up_and_purchase_apis_raise_finish(kKorvexApiType api, string body, string finishType)
    {
        using var rig = new KorvexRig(storedClientToken: "ct-stored");
        // AppInfo is itself the request under test in its row; the others need the app token
        // first.
        if (api != kKorvexApiType.AppInfo) rig.GetAppToken();
        rig.Http.Respond(KorvexRig.Url(api), 200, body);
        // Subtracting coins and completing a mission take arguments of their own, so they go
        // through their dedicated methods.
        var sent = api switch
        {
            kKorvexApiType.CoinSub => rig.Api.RequestSubtractCoinApi(3, "shop", out _),
            kKorvexApiType.MissionComplete => rig.Api.RequestMissionCompleteApi(1, "", out _),
            _ => rig.Api.Request(api, out _),
        };
        Assert.True(sent);
        rig.Settle();

        Assert.Equal(finishType.Length > 0, rig.Api.finish);
        // GetAppToken reset type to an empty string, so an api that does not raise finish leaves
        // it empty.
        Assert.Equal(finishType, rig.Api.type);
        Assert.False(rig.Api.failed);
        // The last entry is checked because the app info request before it also recorded a
        // success.
        Assert.Equal(new SuccessResponseData(api, body), rig.Successes[^1]);
    }

    [Fact]
    public void A_completed_mission_updates_the_balance_an_action_does_not()
    {
        using var rig = new KorvexRig(storedClientToken: "ct-stored");
        rig.GetAppToken();
        // Both replies share these fields and differ in status alone, so a difference in the
        // balance can come from nothing else.
        const string fields = "\"mission_id\":1,\"mission_name\":\"m\",\"coin\":5,\"paid_coin\":7,\"free_coin\":9,"
            + "\"option_data\":\"\",\"action_time\":\"\",\"complete_time\":\"\",\"updated_at\":\"\"";
        rig.Http.Respond(KorvexRig.Url(kKorvexApiType.MissionAction), 200, KorvexRig.Ok("{\"status\":\"occurrence\"," + fields + "}"));
        rig.Http.Respond(KorvexRig.Url(kKorvexApiType.MissionComplete), 200, KorvexRig.Ok("{\"status\":\"approval\"," + fields + "}"));
        var user = rig.Controller.GetUserData();

        Assert.True(rig.Api.RequestMissionActionApi(1, "x", out _));
        rig.Settle();
        Assert.Equal(("1", "x"), (rig.SentForm()["mission_id"], rig.SentForm()["option_data"]));
        // The action reply carried 7 and 9 too, yet the balance must stay at zero until the
        // mission is completed.
        Assert.Equal((0, 0), (user.PaidCoin, user.FreeCoin));

        Assert.True(rig.Api.RequestMissionCompleteApi(1, "x", out _));
        rig.Settle();
        Assert.Equal((7, 9), (user.PaidCoin, user.FreeCoin));
    }

    [Fact]
    public void An_unknown_product_is_refused_without_a_request()
    {
        using var rig = new KorvexRig(storedClientToken: "ct");
        rig.GetAppToken();
        int sent = rig.Http.Requests.Count;
        // The rig's product list has a single entry and this id is not it, so no item number can
        // be found and the call is refused before sending. The message names the id.
        Assert.False(rig.Api.RequestPurchaseApi("com.zb.mowlark.noads", "t", true, out var message));
        Assert.Contains("com.zb.mowlark.noads", message);
        Assert.Equal(sent, rig.Http.Requests.Count);
    }
}
