namespace Korvex;

/// <summary>The store server's endpoints; the value indexes the endpoint table.</summary>
public enum kKorvexApiType
{
    AppInfo = 0,
    UserRegister = 1,
    UserInfo = 2,
    PurchaseItems = 3,
    PurchaseIOS = 4,
    PurchaseAndroid = 5,
    CoinSub = 6,
    CoinHistorySub = 7,
    CoinHistoryAdd = 8,
    MissionGet = 9,
    MissionAction = 10,
    MissionFailed = 11,
    MissionComplete = 12,
    MissionHistory = 13,
}

public static class kKorvexApiTypeUtils
{
    /// <summary>Path of each endpoint, by <see cref="kKorvexApiType"/> value.</summary>
    public static readonly IReadOnlyList<string> Paths =
    [
        "/api/app/info",
        "/api/user/register",
        "/api/user/info",
        "/api/purchase/items",
        "/api/purchase/ios",
        "/api/purchase/android",
        "/api/coin/sub",
        "/api/coin/history/sub",
        "/api/coin/history/add",
        "/api/mission/get",
        "/api/mission/action",
        "/api/mission/failed",
        "/api/mission/complete",
        "/api/mission/history",
    ];

    public static string GetPath(kKorvexApiType api) => Paths[(int)api];

    /// <summary>The purchase endpoint of the running platform. The desktop store is Google-style, so Android's.</summary>
    public static kKorvexApiType GetPurchaseApiType() => kKorvexApiType.PurchaseAndroid;

    /// <summary>True for the APIs whose base parameters carry the user's client token.</summary>
    public static bool NeedsClientToken(kKorvexApiType api) => api is kKorvexApiType.UserInfo or kKorvexApiType.PurchaseIOS
        or kKorvexApiType.PurchaseAndroid or kKorvexApiType.CoinSub or kKorvexApiType.MissionGet or kKorvexApiType.MissionAction
        or kKorvexApiType.MissionFailed or kKorvexApiType.MissionComplete;
}
