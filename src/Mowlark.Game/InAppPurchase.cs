using System.Collections;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Korvex;
using Mowlark.Engine;
using Mowlark.Engine.Platform;
using R3;

namespace Mowlark.Game;

/// <summary>
/// The game's listener of the store: declares the eleven products, copies their prices and titles into
/// <see cref="MainCode"/>, grants one-time products at once and holds a ticket pack pending until the store
/// server has verified it. Owned by <see cref="MainCode"/>, created once per run.
/// </summary>
public sealed class InAppPurchase : IStoreListener
{
    public const string PRODUCT_NOADS = "com.zb.mowlark.noads";
    public const string PRODUCT_VIP_PACK = "com.zb.mowlark.vip_pack";
    public const string PRODUCT_ADS_FREE_PACK = "com.zb.mowlark.ads_free_pack";
    public const string PRODUCT_FUND_MANAGER = "com.zb.mowlark.fund.manager";
    public const string PRODUCT_FUND_CEO = "com.zb.mowlark.fund.ceo";
    public const string PRODUCT_TICKET30 = "com.zb.mowlark.jem30";
    public const string PRODUCT_TICKET60 = "com.zb.mowlark.jem60";
    public const string PRODUCT_TICKET105 = "com.zb.mowlark.jem105";
    public const string PRODUCT_TICKET180 = "com.zb.mowlark.jem180";
    public const string PRODUCT_TICKET270 = "com.zb.mowlark.jem270";
    public const string PRODUCT_TICKET780 = "com.zb.mowlark.jem780";

    /// <summary>One-time products, in the order they are declared.</summary>
    public static readonly string[] NON_CONSUMABLES =
        [PRODUCT_NOADS, PRODUCT_VIP_PACK, PRODUCT_ADS_FREE_PACK, PRODUCT_FUND_MANAGER, PRODUCT_FUND_CEO];

    /// <summary>The six ticket packs, verified by the store server before they are credited.</summary>
    public static readonly string[] TICKET_PACKS =
        [PRODUCT_TICKET30, PRODUCT_TICKET60, PRODUCT_TICKET105, PRODUCT_TICKET180, PRODUCT_TICKET270, PRODUCT_TICKET780];

    public const string LOG_CONFIRM_WITHOUT_PENDING = "ProcessPurchaseが呼ばれる前にConfirmPendingPurchaseが呼ばれた";
    public const string LOG_TENJIN_ERROR = "### send purchase info for tenjin : error";

    /// <summary>
    /// Preference key of the last ticket pack credited here (a hash of its transaction id), written in the same
    /// save as its tickets, so a pack the server already knows can be told apart from one it credited unseen.
    /// </summary>
    public const string CREDITED_TRANSACTION_KEY = "store_credited_transaction";

    readonly MainCode mainCode;

    public StoreProduct? pendingPurchasedProduct;
    public IStoreController? storeController;
    /// <summary>The store's restore extension; on the desktop the controller offers it.</summary>
    public IStoreController? extensionProvider;

    Routine? waitForServer;
    IDisposable? refusalWatch;

    public InAppPurchase(MainCode mainCode) => this.mainCode = mainCode;

    public static bool IsTicketPack(string id) => Array.IndexOf(TICKET_PACKS, id) >= 0;
    public static bool IsNonConsumable(string id) => Array.IndexOf(NON_CONSUMABLES, id) >= 0;

    public void Initialize()
    {
        var billing = mainCode.Runtime.Services.TryGet<IStoreBilling>();
        if (billing == null)
        {
            Log.Debug("### no store on this platform");
            return;
        }
        var products = NON_CONSUMABLES.Select(id => new ProductDefinition(id, ProductType.NonConsumable))
            .Concat(TICKET_PACKS.Select(id => new ProductDefinition(id, ProductType.Consumable)))
            .ToList();
        billing.Initialize(this, products);
    }

    public void InitiatePurchase(string productId)
    {
        if (storeController == null) return;
        storeController.InitiatePurchase(productId);
    }

    public void OnInitialized(IStoreController controller)
    {
        storeController = controller;
        extensionProvider = controller;
        var m = mainCode;
        foreach (var p in controller.Products)
        {
            string price = p.LocalizedPriceString, title = p.LocalizedTitle;
            string? name = p.Id switch
            {
                PRODUCT_NOADS => Set(ref m.purchase_price_noads, ref m.purchase_title_noads, "NoAds"),
                PRODUCT_VIP_PACK => Set(ref m.purchase_price_vip_pack, ref m.purchase_title_vip_pack, "VipPack"),
                PRODUCT_ADS_FREE_PACK => Set(ref m.purchase_price_ads_free_pack, ref m.purchase_title_ads_free_pack, "AdsFreePack"),
                PRODUCT_FUND_MANAGER => Set(ref m.purchase_price_fund_manager, ref m.purchase_title_fund_manager, "FundManager"),
                PRODUCT_FUND_CEO => Set(ref m.purchase_price_fund_ceo, ref m.purchase_title_fund_ceo, "FundCEO"),
                PRODUCT_TICKET30 => Set(ref m.purchase_price_ticket30, ref m.purchase_title_ticket30, "Ticket30"),
                PRODUCT_TICKET60 => Set(ref m.purchase_price_ticket60, ref m.purchase_title_ticket60, "Ticket60"),
                PRODUCT_TICKET105 => Set(ref m.purchase_price_ticket105, ref m.purchase_title_ticket105, "Ticket105"),
                PRODUCT_TICKET180 => Set(ref m.purchase_price_ticket180, ref m.purchase_title_ticket180, "Ticket180"),
                PRODUCT_TICKET270 => Set(ref m.purchase_price_ticket270, ref m.purchase_title_ticket270, "Ticket270"),
                PRODUCT_TICKET780 => Set(ref m.purchase_price_ticket780, ref m.purchase_title_ticket780, "Ticket780"),
                _ => null,
            };
            if (name != null) Log.Debug("##### [" + name + "]" + price + "---" + title);

            string Set(ref string priceField, ref string titleField, string label)
            {
                priceField = price;
                titleField = title;
                return label;
            }
        }
    }

    public void OnInitializeFailed(InitializationFailureReason error) { }

    public void OnInitializeFailed(InitializationFailureReason error, string? message) { }

    public PurchaseProcessingResult ProcessPurchase(StoreProduct product)
    {
        string id = product.Id;
        try
        {
            string? receipt = null, signature = null;
            if (product.Receipt is { Length: > 0 } text)
            {
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("Payload", out var payloadText))
                {
                    using var payload = JsonDocument.Parse(payloadText.GetString() ?? "");
                    receipt = payload.RootElement.GetProperty("json").GetString();
                    signature = payload.RootElement.GetProperty("signature").GetString();
                }
            }
            CompletedAndroidPurchase(id, product.IsoCurrencyCode, 1, (double)product.LocalizedPrice, receipt, signature);
        }
        catch (Exception)
        {
            Log.Debug(LOG_TENJIN_ERROR);
        }

        if (IsTicketPack(id))
        {
            pendingPurchasedProduct = product;
            SendPendingToServer(product.TransactionId ?? "");
            return PurchaseProcessingResult.Pending;
        }
        mainCode.AppPurchaaseBuy(id);
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) { }

    public void ConfirmPendingPurchase()
    {
        if (pendingPurchasedProduct == null)
        {
            Log.Error(LOG_CONFIRM_WITHOUT_PENDING);
            return;
        }
        storeController?.ConfirmPendingPurchase(pendingPurchasedProduct);
        pendingPurchasedProduct = null;
    }

    public void Restore()
    {
        if (storeController == null || extensionProvider == null) return;
        extensionProvider.RestoreTransactions((ok, error) =>
        {
            if (ok) FinishRestore();
            else Log.Debug("### restore failed: " + error);
        });
    }

    /// <summary>Grants again every restored one-time product.</summary>
    public void FinishRestore()
    {
        if (storeController == null) return;
        foreach (var p in storeController.Products)
        {
            // A ticket pack's receipt means it still waits for the server; crediting it here would pay it twice.
            if (!p.HasReceipt || IsTicketPack(p.Id)) continue;
            mainCode.AppPurchaaseBuy(p.Id);
        }
    }

    public void CompletedAndroidPurchase(string productId, string currencyCode, int quantity, double unitPrice, string? receipt, string? signature)
    {
        Attribution().Transaction(productId, currencyCode, quantity, unitPrice, null, receipt, signature);
    }

    public void CompletedIosPurchase(string productId, string currencyCode, int quantity, double unitPrice, string? transactionId, string? receipt)
    {
        Attribution().Transaction(productId, currencyCode, quantity, unitPrice, transactionId, receipt, null);
    }

    IAttributionInstance Attribution()
    {
        var services = mainCode.Runtime.Services;
        var attribution = services.TryGet<IAttribution>() ?? throw new InvalidOperationException("no attribution service");
        var key = services.TryGet<PlatformKeys>()?.AttributionApiKey ?? new PlatformKeys().AttributionApiKey;
        return attribution.GetInstance(key);
    }

    /// <summary>
    /// A pack handed over while the server client is still starting (a purchase left unconfirmed last run)
    /// waits for the start-up to finish: sent earlier, it would collide with the start-up's own requests
    /// and the start-up's reply would be taken for the purchase's.
    /// </summary>
    void SendPendingToServer(string transactionId)
    {
        var product = pendingPurchasedProduct!;
        if (mainCode.KorvexReady())
        {
            WatchServerRefusal();
            mainCode.KorvexPurchase(product.Id, transactionId);
            return;
        }
        if (waitForServer != null) mainCode.StopRoutine(waitForServer);
        waitForServer = mainCode.StartRoutine(WaitForServer(product, transactionId));
    }

    IEnumerator WaitForServer(StoreProduct product, string transactionId)
    {
        while (!mainCode.KorvexReady()) yield return null;
        waitForServer = null;
        if (pendingPurchasedProduct != product) yield break;
        WatchServerRefusal();
        mainCode.KorvexPurchase(product.Id, transactionId);
    }

    /// <summary>Whether the pending pack is the one whose tickets the last save already holds.</summary>
    public bool PendingAlreadyCredited() =>
        pendingPurchasedProduct is { } p && mainCode.Store.GetString(CREDITED_TRANSACTION_KEY) == TransactionHash(p);

    /// <summary>Notes the pending pack as credited; the save that adds its tickets makes it durable with them.</summary>
    public void NoteCredited(string productId)
    {
        if (pendingPurchasedProduct is { } p && p.Id == productId) mainCode.Store.SetString(CREDITED_TRANSACTION_KEY, TransactionHash(p));
    }

    static string TransactionHash(StoreProduct p) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(p.TransactionId ?? "")));

    /// <summary>
    /// The server refuses a purchase token it has verified before. For the pack still pending here that means the
    /// game stopped between the server's credit and its own: the tickets are credited now unless the last save
    /// already holds them, and the store is told the pack is delivered. Left alone, the pack would be handed over
    /// and refused at every start, and no pack could ever be bought again.
    /// </summary>
    void WatchServerRefusal()
    {
        if (refusalWatch != null) return;
        var korvex = mainCode.korvexCode;
        var api = korvex?.korvexApiManager ?? korvex?.GetComponent<KorvexController>()?.GetApiManager();
        if (api == null) return;
        refusalWatch = api.ObservableOnFailedRequest.Subscribe(f =>
        {
            if (f.Api != kKorvexApiTypeUtils.GetPurchaseApiType()
                || f.ErrorCode != (int)kKorvexPurchaseErrorCode.TransactionPreviouslyVerified
                || pendingPurchasedProduct is not { } pending) return;
            Log.Debug("### purchase already verified by the server: " + pending.Id);
            if (!PendingAlreadyCredited()) mainCode.AppPurchaaseBuy(pending.Id);
            ConfirmPendingPurchase();
        });
    }
}
