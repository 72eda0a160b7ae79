/*
 * Owns the user data and access information of the store-server client and hands both to the API
 * manager, which fills them from the server's replies. Initialize creates the pair, passes it on
 * through Setup and then announces that the client is ready. Until then GetUserData and the three
 * change observables throw, while HasClientToken just answers false.
 */
using Korvex.Scriptable;
using Mowlark.Engine;
using R3;

namespace Korvex;

/// <summary>
/// Entry point of the store-server client for a scene: picks the configuration, creates the user data and
/// access information and sets up the API manager. <see cref="Initialize"/> must run before any request.
/// </summary>
public sealed class KorvexController : Component
{
    public bool _IsDevelopment;
    public KorvexAppInfo? _AppInfoIOS;
    public KorvexAppInfo? _AppInfoAndroid;
    public KorvexAppInfo? _AppInfoIOS_Dev;
    public KorvexAppInfo? _AppInfoAndroid_Dev;
    public KorvexApiManager? _apiManager;
    public SceneObject? _developmentDisplayObject;
    KorvexUserData? _userData;
    KorvexAccessInfo? _accessInfo;
    readonly Subject<Unit> _onInitialized = new();

    /// <summary>
    /// Evaluated on each read, so a missing configuration throws here at first use and not in
    /// Awake.
    /// </summary>
    public KorvexAppInfo _AppInfo => (_IsDevelopment ? _AppInfoAndroid_Dev : _AppInfoAndroid)
        ?? throw new InvalidOperationException("KorvexController has no configuration");

    public Observable<Unit> ObservableOnInitialized => _onInitialized;
    public Observable<string> ObservableOnChangeAppId => Access.ObservableAppId;
    public Observable<string> ObservableOnChangeAppToken => Access.ObservableAppToken;
    public Observable<string> ObservableOnChangeClientToken => Access.ObservableClientToken;

    KorvexAccessInfo Access => _accessInfo ?? throw new InvalidOperationException("KorvexController is not initialised");

    /// <summary>
    /// A development build shows the object; otherwise it is destroyed, not just hidden, and the
    /// reference is dropped.
    /// </summary>
    protected override void Awake()
    {
        if (_developmentDisplayObject == null) return;
        if (_IsDevelopment)
        {
            _developmentDisplayObject.SetActive(true);
        }
        else
        {
            _developmentDisplayObject.Destroy();
            _developmentDisplayObject = null;
        }
    }

    public void Initialize()
    {
        // Fetched first, so that a missing manager throws before the old user data is disposed.
        var api = GetApiManager();
        _userData?.Dispose();
        _accessInfo?.Dispose();
        // A repeated call makes new objects: observables and user data fetched earlier belong to
        // the disposed pair and must be fetched again.
        _userData = new KorvexUserData();
        _accessInfo = new KorvexAccessInfo();
        api.Setup(_AppInfo, _userData, _accessInfo);
        // Raised after Setup, so a handler can send requests at once. The subject does not replay,
        // so subscribe before calling Initialize.
        _onInitialized.OnNext(Unit.Default);
    }

    public KorvexApiManager GetApiManager() =>
        _apiManager ??= GetComponent<KorvexApiManager>() ?? throw new InvalidOperationException("KorvexController has no API manager");

    public KorvexUserData GetUserData() => _userData ?? throw new InvalidOperationException("KorvexController is not initialised");

    public bool HasClientToken() => _accessInfo?.HasClientToken ?? false;

    public KorvexPurchaseProduct[] GetPurchaseProduct() => _AppInfo._PurchaseProducts;

    /// <summary>Forgets the user and zeroes the coin counts; the user id stays until the next registration.</summary>
    public void EraseUser()
    {
        GetApiManager().EraseUser();
        _userData?.Clear();
    }

    protected override void OnDestroy()
    {
        _onInitialized.Dispose();
        _userData?.Dispose();
        _accessInfo?.Dispose();
    }
}
