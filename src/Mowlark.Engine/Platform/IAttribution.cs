namespace Mowlark.Engine.Platform;

public enum AppStoreType { Unspecified, GooglePlay, Amazon }

/// <summary>Attribution SDK: one instance per API key.</summary>
public interface IAttribution
{
    /// <summary>The SDK instance for <paramref name="apiKey"/> (the same one on every call).</summary>
    IAttributionInstance GetInstance(string apiKey);
}

/// <summary>One attribution SDK instance.</summary>
public interface IAttributionInstance
{
    void SetAppStoreType(AppStoreType type);
    /// <summary>Starts a session and sends the install/open to the service.</summary>
    void Connect();
    /// <summary>Sends a named event ("start_3").</summary>
    void SendEvent(string eventName);
    /// <summary>Reports a purchase; the receipt and signature let the service verify it.</summary>
    void Transaction(string productId, string currencyCode, int quantity, double unitPrice,
        string? transactionId, string? receipt, string? signature);
    void OptIn();
    void OptOut();
    /// <summary>Opts in or out from the stored consent-framework data; true when tracking is allowed.</summary>
    bool OptInOutUsingCmp();
    /// <summary>Forwards ad-impression revenue data of the mediation network to the service.</summary>
    void SubscribeAppLovinImpressions();
}
