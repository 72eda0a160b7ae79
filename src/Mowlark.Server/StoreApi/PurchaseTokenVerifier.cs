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

/// <summary>Purchase tokens of the desktop store: the signed purchase itself, checked with the store's public key.</summary>
public sealed class StoreReceiptsPurchaseVerifier(Store.StoreReceipts receipts) : IPurchaseTokenVerifier
{
    public PurchaseTokenCheck Check(string purchaseToken)
    {
        var check = receipts.CheckTransaction(purchaseToken);
        return check.Status switch
        {
            Store.ReceiptStatus.Valid when check.Purchase is { } p =>
                new(PurchaseTokenStatus.Valid, p.OrderId, p.PackageName, p.ProductId, p.PurchaseState, p.PurchaseToken),
            Store.ReceiptStatus.NoKey => new(PurchaseTokenStatus.NoKey),
            Store.ReceiptStatus.BadSignature => new(PurchaseTokenStatus.BadSignature),
            _ => new(PurchaseTokenStatus.Malformed),
        };
    }
}
