namespace Mowlark.Server.StoreApi;

public enum PurchaseTokenStatus { Valid, Malformed, BadSignature, NoKey }

/// <summary>What a store purchase token says once its signature has been checked.</summary>
public sealed record PurchaseTokenCheck(PurchaseTokenStatus Status, string OrderId = "", string PackageName = "", string ProductId = "",
    int PurchaseState = -1, string PurchaseToken = "")
{
    public bool IsValid => Status == PurchaseTokenStatus.Valid;
}

/// <summary>Checks the store's signature on a purchase token sent by the game.</summary>
public interface IPurchaseTokenVerifier
{
    PurchaseTokenCheck Check(string purchaseToken);
}

/// <summary>A server without the store's public key: nothing can be verified.</summary>
public sealed class NoKeyPurchaseVerifier : IPurchaseTokenVerifier
{
    public PurchaseTokenCheck Check(string purchaseToken) => new(PurchaseTokenStatus.NoKey);
}
