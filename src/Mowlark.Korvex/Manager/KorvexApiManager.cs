/*
 * Turns calls into store-server requests and routes the replies back into shared state. Setup must
 * come first: it stores the configuration, user data and access information and subscribes to the
 * request manager's results. Each Request method ends in RequestApi, which builds the endpoint
 * data, adds parameters and sends it tagged with its API. The result arrives later in
 * OnRequestResult, which uses that tag to choose a handler; the handler parses the body, updates
 * the shared objects and publishes a typed record. Callers either subscribe to the observables or
 * poll the flags.
 */
using System.Text.Json;
using Korvex.Scriptable;
using Korvex.Store;
using Mowlark.Engine;
using R3;

namespace Korvex;

/// <summary>
/// Builds the store server's requests, sends them through the request manager and publishes each result as
/// a typed record. The five start-up and purchase APIs also raise <see cref="finish"/>; any failure raises
/// <see cref="failed"/>. A polling caller clears both.
/// </summary>
public sealed class KorvexApiManager : Component
{
    public const string TYPE_APP_INFO = "OnAppInfo";
    public const string TYPE_USER_REGISTER = "OnUserRegister";
    public const string TYPE_USER_INFO = "OnUserInfo";
    public const string TYPE_PURCHASE_ITEMS = "OnPurchaseItems";
    public const string TYPE_PURCHASE = "OnPurchase";

    // Values that must not reach a log through the request message.
    static readonly HashSet<string> SecretParams = new(StringComparer.Ordinal) { "app_secret", "app_token", "client_token", "purchase_token" };

    public KorvexRequestDataManager? _requestDataManager;
    KorvexAppInfo? _appInfo;
    KorvexUserData? _userData;
    KorvexAccessInfo? _accessInfo;
    KorvexApiEndpointService? _endpointService;
    readonly Subject<AppInfoResponseData> _onAppInfo = new();
    readonly Subject<UserResponseData> _onUserRegister = new();
    readonly Subject<UserResponseData> _onUserInfo = new();
    readonly Subject<PurchaseItemsResponseData> _onPurchaseItems = new();
    readonly Subject<PurchaseResponseData> _onPurchase = new();
    readonly Subject<CoinSubtractResponseData> _onCoinSubtract = new();
    readonly Subject<MissionItemsResponseData> _onMissionGet = new();
    readonly Subject<MissionProgressResponseData> _onMissionProgress = new();
    readonly Subject<SuccessResponseData> _onSuccessRequest = new();
    readonly Subject<FailedResponseData> _onFailedRequest = new();
    public bool finish;
    /// <summary>
    /// Names the API that last set finish, as one of the TYPE_ constants. A failure leaves it
    /// unchanged, so it may still name an earlier success while failed is true.
    /// </summary>
    public string type = "";
    /// <summary>
    /// Tells only that some request failed. Which API and which error code are found in the record
    /// from ObservableOnFailedRequest.
    /// </summary>
    public bool failed;

    IDisposable? resultSubscription;

    public Observable<AppInfoResponseData> ObservableOnAppInfo => _onAppInfo;
    public Observable<UserResponseData> ObservableOnUserRegister => _onUserRegister;
    public Observable<UserResponseData> ObservableOnUserInfo => _onUserInfo;
    public Observable<PurchaseItemsResponseData> ObservableOnPurchaseItems => _onPurchaseItems;
    public Observable<PurchaseResponseData> ObservableOnPurchase => _onPurchase;
    public Observable<CoinSubtractResponseData> ObservableOnCoinSubtract => _onCoinSubtract;
    public Observable<MissionItemsResponseData> ObservableOnMissionGet => _onMissionGet;
    public Observable<MissionProgressResponseData> ObservableOnMissionProgress => _onMissionProgress;
    public Observable<SuccessResponseData> ObservableOnSuccessRequest => _onSuccessRequest;
    public Observable<FailedResponseData> ObservableOnFailedRequest => _onFailedRequest;

    public KorvexAccessInfo? AccessInfo => _accessInfo;
    public KorvexUserData? UserData => _userData;

    KorvexRequestDataManager RequestDataManager =>
        _requestDataManager ??= GetComponent<KorvexRequestDataManager>()
            ?? throw new InvalidOperationException("KorvexApiManager has no request manager");

    public void Setup(KorvexAppInfo appInfo, KorvexUserData userData, KorvexAccessInfo accessInfo)
    {
        _appInfo = appInfo;
        _userData = userData;
        _accessInfo = accessInfo;
        // Restores the token saved by an earlier registration, so a returning user's requests can
        // carry it without registering again.
        _accessInfo.SetClientToken(KorvexStoreService.LoadClientToken(""));
        // RequestApi takes a non-null endpoint service as the sign that Setup has run. The service
        // keeps the same access information that the reply handlers update, so it must be rebuilt
        // whenever that object is replaced.
        _endpointService = new KorvexApiEndpointService(appInfo, accessInfo);
        // A second set-up replaces the first subscription, so each result is handled once.
        resultSubscription?.Dispose();
        resultSubscription = RequestDataManager.ObservableOnResult.Subscribe(OnRequestResult);
    }

    /// <summary>Sends <paramref name="api"/> with its base parameters only.</summary>
    public bool Request(kKorvexApiType api, out string message) => RequestApi(api, null, out message);

    /// <summary>
    /// The return value says only that the request was handed over; the new balance comes through
    /// ObservableOnCoinSubtract. A coin subtraction does not set finish, so do not poll for it.
    /// </summary>
    public bool RequestSubtractCoinApi(int coin, string description, out string message) =>
        RequestApi(kKorvexApiType.CoinSub, d =>
        {
            d.AddParam("coin", coin);
            d.AddParam("description", description);
        }, out message);

    /// <summary>Asks the server to verify a store purchase of <paramref name="productId"/> and credit its coins.</summary>
    public bool RequestPurchaseApi(string productId, string transactionId, bool immediateConsumption, out string message)
    {
        // The request needs the configured product's own Id beside the store's product id, so an
        // id missing from the configuration is refused before anything is sent. Calling this
        // before Setup ends here too, with the same "unknown product id" message. If two entries
        // share a product id, the first one is used.
        var product = _appInfo?._PurchaseProducts.FirstOrDefault(p => p.ProductId == productId);
        if (product == null)
        {
            message = "unknown product id: " + productId;
            KorvexLogger.Error(message);
            return false;
        }
        return RequestApi(kKorvexApiTypeUtils.GetPurchaseApiType(), d =>
        {
            d.AddPurchaseParam(product.Id, productId, transactionId);
            // The parameter is left out altogether when consumption is not immediate; no 0 is
            // sent.
            if (immediateConsumption) d.AddParam("immediate_consumption", 1);
        }, out message);
    }

    public bool RequestMissionActionApi(int missionId, string option, out string message) =>
        RequestMissionApi(kKorvexApiType.MissionAction, missionId, option, out message);

    public bool RequestMissionCompleteApi(int missionId, string option, out string message) =>
        RequestMissionApi(kKorvexApiType.MissionComplete, missionId, option, out message);

    public bool RequestMissionFailedApi(int missionId, string option, out string message) =>
        RequestMissionApi(kKorvexApiType.MissionFailed, missionId, option, out message);

    public bool RequestMissionApi(kKorvexApiType api, int missionId, string option, out string message) =>
        RequestApi(api, d =>
        {
            d.AddParam("mission_id", missionId);
            d.AddParam("option_data", option ?? "");
        }, out message);

    /// <summary>Forgets the user: the stored token goes, so the next start registers anew.</summary>
    public void EraseUser()
    {
        KorvexStoreService.EraseClientToken();
        _accessInfo?.SetClientToken("");
    }

    /// <summary>
    /// Returns true once the request manager has accepted the request, with the masked parameters
    /// in message. On false, message holds the reason, and this method neither sets failed nor
    /// publishes a failure record. A caller must therefore check the return value, or it may wait
    /// for a result that never comes.
    /// </summary>
    bool RequestApi(kKorvexApiType api, Action<KorvexApiEndpointData>? addParams, out string message)
    {
        if (_endpointService == null)
        {
            message = "KorvexApiManager is not set up";
            KorvexLogger.Error(message);
            return false;
        }
        if (!_endpointService.TryGetEndpointData(api, out var data, out message))
        {
            KorvexLogger.Error(message);
            return false;
        }
        addParams?.Invoke(data!);
        // The API travels along as the request's option and comes back in the result, which is how
        // OnRequestResult knows how to read the body.
        if (!RequestDataManager.TryRequest(data!.Url, data.Params, out message, api))
        {
            KorvexLogger.Error(message);
            return false;
        }
        // Values become text here, so a coin count of 5 shows as "5" in quotes. A secret such as
        // "abcdefgh" shows as "abcd****", and one of four characters or fewer as "****" alone.
        message = MaskedJson(data.Params);
        return true;
    }

    /// <summary>The parameters as JSON, credentials replaced, so the message is safe to log.</summary>
    static string MaskedJson(Dictionary<string, object> parameters) => JsonSerializer.Serialize(parameters.ToDictionary(p => p.Key,
        p => SecretParams.Contains(p.Key) ? Mask(KorvexApiEndpointData.ToText(p.Value)) : KorvexApiEndpointData.ToText(p.Value)));

    /// <summary>Keeps the first four characters, enough to tell two values apart in a log.</summary>
    public static string Mask(string value) => value.Length <= 4 ? "****" : value[..4] + "****";

    void OnRequestResult(RequestResultData resultData)
    {
        var api = resultData.Option is kKorvexApiType t ? t : kKorvexApiType.AppInfo;
        if (resultData.WithError())
        {
            Failed(api, resultData.ErrorCode);
            return;
        }
        try
        {
            Success(api, resultData.Response);
        }
        catch (FormatException e)
        {
            // A success reply the client cannot read leaves nothing half applied: report it as a failed request.
            KorvexLogger.Error($"{api}: unreadable reply: {e.Message}");
            // The server did answer without an error, so the action may already have taken effect
            // there, for instance a coin subtraction. Callers should not read this failure as
            // proof that nothing happened.
            Failed(api, KorvexErrorCode.Transport);
        }
    }

    /// <summary>
    /// The flag is set after the record is published, the reverse of Finish. A subscriber that
    /// clears failed while handling the record will find it set again afterwards.
    /// </summary>
    void Failed(kKorvexApiType api, int errorCode)
    {
        KorvexLogger.Error($"{api} failed: error_code {errorCode}");
        _onFailedRequest.OnNext(new FailedResponseData(api, errorCode));
        failed = true;
    }

    /// <summary>
    /// Each handler parses the whole body before it touches any state, which keeps an unreadable
    /// reply from being half applied; keep that order in new handlers. CoinHistorySub,
    /// CoinHistoryAdd and MissionHistory have no case, so their raw body is published only through
    /// ObservableOnSuccessRequest.
    /// </summary>
    void Success(kKorvexApiType api, string body)
    {
        switch (api)
        {
            case kKorvexApiType.AppInfo: OnAppInfo(body); break;
            case kKorvexApiType.UserRegister: OnUserRegister(body); break;
            case kKorvexApiType.UserInfo: OnUserInfo(body); break;
            case kKorvexApiType.PurchaseItems: OnPurchaseItems(body); break;
            case kKorvexApiType.PurchaseIOS:
            case kKorvexApiType.PurchaseAndroid: OnPurchase(body); break;
            case kKorvexApiType.CoinSub: OnCoinSubtract(body); break;
            case kKorvexApiType.MissionGet: OnMissionGet(body); break;
            case kKorvexApiType.MissionAction:
            case kKorvexApiType.MissionFailed:
            case kKorvexApiType.MissionComplete: OnMissionProgress(body); break;
        }
        _onSuccessRequest.OnNext(new SuccessResponseData(api, body));
    }

    /// <summary>
    /// Handlers call this after updating the shared state and before publishing, so pollers and
    /// subscribers both find the new values in place. A second success before the caller polls
    /// overwrites type, and the first one's name is lost.
    /// </summary>
    void Finish(string finishType)
    {
        finish = true;
        type = finishType;
    }

    void OnAppInfo(string body)
    {
        var data = AppInfoResponseData.Convert(body);
        _accessInfo!.SetApp(data.AppId, data.AppToken);
        Finish(TYPE_APP_INFO);
        _onAppInfo.OnNext(data);
    }

    void OnUserRegister(string body)
    {
        var data = UserResponseData.Convert(body);
        // Written to the store as well as to memory, because Setup reads it back at the next
        // start. Registration does not touch the coin counts; a UserInfo reply sets them.
        KorvexStoreService.SaveClientToken(data.ClientToken);
        _userData!.SetUserId(data.UserId);
        _accessInfo!.SetClientToken(data.ClientToken);
        Finish(TYPE_USER_REGISTER);
        _onUserRegister.OnNext(data);
    }

    void OnUserInfo(string body)
    {
        var data = UserResponseData.Convert(body);
        _userData!.SetUserId(data.UserId);
        _userData.SetCoin(data.PaidCoin, data.FreeCoin);
        Finish(TYPE_USER_INFO);
        _onUserInfo.OnNext(data);
    }

    void OnPurchaseItems(string body)
    {
        var data = PurchaseItemsResponseData.Convert(body);
        Finish(TYPE_PURCHASE_ITEMS);
        _onPurchaseItems.OnNext(data);
    }

    void OnPurchase(string body)
    {
        var data = PurchaseResponseData.Convert(body);
        // The reply carries the resulting balances, not the amount bought, so they replace the
        // counts and are not added to them.
        _userData!.SetCoin(data.PaidCoin, data.FreeCoin);
        Finish(TYPE_PURCHASE);
        _onPurchase.OnNext(data);
    }

    void OnCoinSubtract(string body)
    {
        var data = CoinSubtractResponseData.Convert(body);
        _userData!.SetCoin(data.PaidCoin, data.FreeCoin);
        _onCoinSubtract.OnNext(data);
    }

    void OnMissionGet(string body) => _onMissionGet.OnNext(MissionItemsResponseData.Convert(body));

    void OnMissionProgress(string body)
    {
        var data = MissionProgressResponseData.Convert(body);
        // Only a completed mission changes the balance; for another status the coin values in the
        // record are not applied.
        if (data.Status == MissionProgressResponseData.kStatus.Completed) _userData!.SetCoin(data.PaidCoin, data.FreeCoin);
        _onMissionProgress.OnNext(data);
    }

    protected override void OnDestroy()
    {
        // The request manager is a separate component, so without this a late result would still
        // reach the destroyed manager.
        resultSubscription?.Dispose();
        resultSubscription = null;
    }
}
