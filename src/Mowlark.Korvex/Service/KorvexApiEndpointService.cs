/*
 * Prepares requests from fixed configuration and the current contents of KorvexAccessInfo.
 * TryGetEndpointData first checks that the credentials the call depends on are present, then
 * combines a precomputed URL with a new parameter dictionary. The checks impose an order: app
 * info, then user registration, then the other calls.
 */
using Korvex.Scriptable;

namespace Korvex;

/// <summary>Builds each request's URL and base parameters and checks what must be known before sending it.</summary>
public sealed class KorvexApiEndpointService
{
    public const string MessageNeedAppInfo = "最初にアプリ情報を取得してください";
    public const string MessageAlreadyRegistered = "ユーザー登録済みです";
    public const string MessageNeedRegister = "ユーザー登録をしてください";
    public const string MessageBadAppInfo = "AppInfoが不正です";

    readonly KorvexAppInfo _appInfo;
    readonly KorvexAccessInfo _accessInfo;
    readonly string[] _urls;

    public KorvexApiEndpointService(KorvexAppInfo appInfo, KorvexAccessInfo accessInfo)
    {
        _appInfo = appInfo;
        _accessInfo = accessInfo;
        // Missing credentials are only logged; construction continues and GetParams would send
        // them as empty text.
        if (string.IsNullOrEmpty(appInfo.AppKey) || string.IsNullOrEmpty(appInfo.AppSecret))
            KorvexLogger.Error(MessageBadAppInfo);
        var baseUrl = appInfo.BaseApiUrl ?? "";
        // URLs are joined once, so a later change to BaseApiUrl has no effect. GetUrl indexes this
        // array by the enum's number, so Paths must keep the enum's order.
        _urls = kKorvexApiTypeUtils.Paths.Select(p => baseUrl + p).ToArray();
    }

    public bool TryGetEndpointData(kKorvexApiType api, out KorvexApiEndpointData? apiEndpointData, out string errorMsg)
    {
        if (!VerifyApiDataRequirements(api, out errorMsg))
        {
            apiEndpointData = null;
            return false;
        }
        apiEndpointData = new KorvexApiEndpointData { Url = GetUrl(api), Params = GetParams(api) };
        return true;
    }

    public string GetUrl(kKorvexApiType api) => _urls[(int)api];

    /// <summary>
    /// Builds a new dictionary per call, so parameters a caller adds do not leak into the next
    /// request. It checks nothing itself: without TryGetEndpointData, tokens may go out empty.
    /// </summary>
    public Dictionary<string, object> GetParams(kKorvexApiType api)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        if (api == kKorvexApiType.AppInfo)
        {
            result["app_key"] = _appInfo.AppKey ?? "";
            result["app_secret"] = _appInfo.AppSecret ?? "";
            return result;
        }
        result["app_id"] = _accessInfo.AppId;
        result["app_token"] = _accessInfo.AppToken;
        if (kKorvexApiTypeUtils.NeedsClientToken(api)) result.TryAdd("client_token", _accessInfo.ClientToken);
        return result;
    }

    public bool VerifyApiDataRequirements(kKorvexApiType api, out string errorMsg)
    {
        errorMsg = "";
        if (api == kKorvexApiType.AppInfo) return true;
        if (!_accessInfo.HasAppToken)
        {
            errorMsg = MessageNeedAppInfo;
            return false;
        }
        // Registration is the one call that requires the client token to be absent. With an app
        // token and no client token, UserRegister passes and the later calls get
        // MessageNeedRegister; once a client token is set, the results swap.
        if (api == kKorvexApiType.UserRegister)
        {
            if (!_accessInfo.HasClientToken) return true;
            errorMsg = MessageAlreadyRegistered;
            return false;
        }
        if (_accessInfo.HasClientToken) return true;
        errorMsg = MessageNeedRegister;
        return false;
    }
}
