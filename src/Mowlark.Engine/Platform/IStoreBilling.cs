namespace Mowlark.Engine.Platform;

public enum ProductType { Consumable, NonConsumable, Subscription }

/// <summary>A product the game declares to the store.</summary>
public sealed record ProductDefinition(string Id, ProductType Type);

/// <summary>Why the store could not start.</summary>
public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }

/// <summary>Why a purchase did not go through.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, SignatureInvalid,
    UserCancelled, PaymentDeclined, DuplicateTransaction, Unknown,
}

/// <summary>The listener's answer to a paid purchase: delivered, or held until <see cref="IStoreController.ConfirmPendingPurchase"/>.</summary>
public enum PurchaseProcessingResult { Complete, Pending }

/// <summary>A store product with the store's localised texts and, once bought, its receipt.</summary>
public sealed class StoreProduct
{
    public required ProductDefinition Definition { get; init; }
    public string Id => Definition.Id;
    /// <summary>Price as the store shows it ("¥160", "$0.99").</summary>
    public string LocalizedPriceString { get; init; } = "";
    public string LocalizedTitle { get; init; } = "";
    public string LocalizedDescription { get; init; } = "";
    public decimal LocalizedPrice { get; init; }
    /// <summary>ISO 4217 currency code of the price.</summary>
    public string IsoCurrencyCode { get; init; } = "";
    public bool AvailableToPurchase { get; init; } = true;
    /// <summary>
    /// Unified receipt JSON: {"Store", "TransactionID", "Payload"}, where Payload is JSON text holding the store's
    /// "json" purchase data and its "signature". Null when not owned.
    /// </summary>
    public string? Receipt { get; set; }
    public string? TransactionId { get; set; }
    public bool HasReceipt => !string.IsNullOrEmpty(Receipt);
}

/// <summary>The store once started: products, purchases, confirmation and restore.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> Products { get; }
    StoreProduct? WithId(string productId);
    /// <summary>Starts the store's purchase flow; the listener hears the outcome.</summary>
    void InitiatePurchase(string productId);
    /// <summary>Tells the store that a purchase answered <see cref="PurchaseProcessingResult.Pending"/> is now delivered.</summary>
    void ConfirmPendingPurchase(StoreProduct product);
    /// <summary>Restores earlier purchases; <paramref name="onDone"/> gets success and an error text.</summary>
    void RestoreTransactions(Action<bool, string?> onDone);
}

/// <summary>Receives the store's events (main thread).</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller);
    void OnInitializeFailed(InitializationFailureReason error, string? message);
    /// <summary>A paid purchase, also one left unconfirmed in an earlier run.</summary>
    PurchaseProcessingResult ProcessPurchase(StoreProduct product);
    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}

/// <summary>Store billing SDK.</summary>
public interface IStoreBilling
{
    /// <summary>Starts the store with the declared products; the listener hears OnInitialized or OnInitializeFailed.</summary>
    void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products);
}
