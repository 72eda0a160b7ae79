namespace Korvex.Scriptable;

/// <summary>A purchasable item known to the client: the server's item id and the store's product id.</summary>
public sealed class KorvexPurchaseProduct
{
    public int Id;
    public string ProductId = "";
}

/// <summary>Configuration of one build: where the server is and the application's credentials.</summary>
public sealed class KorvexAppInfo
{
    /// <summary>Scheme and host of the server, without a trailing slash.</summary>
    public string BaseApiUrl = "";
    /// <summary>Sent only to the app-info request.</summary>
    public string AppKey = "";
    /// <summary>Sent only to the app-info request.</summary>
    public string AppSecret = "";
    public KorvexPurchaseProduct[] _PurchaseProducts = [];
}
