/*
 * Simulates an in-app store on the desktop, driven by countdown timers that Step runs down each
 * frame. Initialize only arms a timer; when it expires the ledger file is read, the declared
 * products are matched against the catalogue, and undelivered purchases are handed to the
 * listener. InitiatePurchase opens the sheet, Buy arms the processing timer, and its expiry signs
 * a receipt, saves a ledger entry and calls ProcessPurchase. The entry stays undelivered until the
 * listener returns Complete or calls ConfirmPendingPurchase. The in-memory ledger, its file and
 * the receipts on the shared StoreProduct objects have to move together, so changes go through
 * MarkDelivered, SaveLedger and ApplyLedgerReceipts.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Mowlark.Engine;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.Platform;
using Mowlark.Engine.UI;
using Mowlark.Server.Store;

namespace Mowlark.Game;

/// <summary>What the desktop store sells: its price and title per product id.</summary>
public sealed record DesktopStoreItem(string Id, string Title, string Description, decimal Price);

/// <summary>
/// The desktop's store: a purchase sheet drawn on its own canvas above the game (buy, pay with a card
/// that is declined, cancel), receipts signed with the store's key, and a ledger in the persistent
/// folder that remembers every purchase. A purchase the game has not confirmed is delivered again when
/// the store next starts; owned one-time products come back on restore.
/// </summary>
public sealed class DesktopStore : IStoreBilling, IStoreController, IFrameSystem, IDisposable
{
    public const string CANVAS_NAME = "DesktopStore";
    /// <summary>
    /// Higher than the 30000 used by the HouseAds canvas, so the purchase sheet sorts above an
    /// advert that is also on screen.
    /// </summary>
    public const int SORT_ORDER = 31000;
    public const string LedgerFileName = "store_ledger.json";
    public const string PackageName = "com.zb.mowlark";
    public const string Currency = "USD";
    public const string DECLINED_TEXT = "Your card was declined.\nNo money was taken.";

    /// <summary>The store's own price list (its "console"): every product the game may declare.</summary>
    public static IReadOnlyList<DesktopStoreItem> Catalogue { get; } =
    [
        new("com.zb.mowlark.noads", "Remove Ads", "No more banners or breaks between plays.", 2.99m),
        new("com.zb.mowlark.vip_pack", "VIP Pack", "No ads, speed boots for good, 20 % more money and 20 tickets.", 9.99m),
        new("com.zb.mowlark.ads_free_pack", "Ad-Free Pack", "No ads, 20 % more money and 15 tickets.", 4.99m),
        new("com.zb.mowlark.fund.manager", "Manager Fund", "The manager rewards, the manager skin and 10 tickets.", 4.99m),
        new("com.zb.mowlark.fund.ceo", "CEO Fund", "The CEO rewards, the CEO skin and 15 tickets.", 9.99m),
        new("com.zb.mowlark.jem30", "30 Tickets", "A handful of tickets.", 0.99m),
        new("com.zb.mowlark.jem60", "60 Tickets", "A pouch of tickets.", 1.99m),
        new("com.zb.mowlark.jem105", "105 Tickets", "A bag of tickets.", 2.99m),
        new("com.zb.mowlark.jem180", "180 Tickets", "A box of tickets.", 4.99m),
        new("com.zb.mowlark.jem270", "270 Tickets", "A crate of tickets.", 6.99m),
        new("com.zb.mowlark.jem780", "780 Tickets", "A barrow of tickets.", 19.99m),
    ];

    /// <summary>
    /// Choosing leads to Processing through Buy, to Declined through Decline, or straight back to
    /// Closed through Cancel. Processing ends only when its timer expires, and Declined only when
    /// it is acknowledged.
    /// </summary>
    public enum SheetState { Closed, Choosing, Processing, Declined }

    /// <summary>
    /// Undelivered comes first on purpose of its value: it is the default, so an Entry created
    /// without a State counts as paid but not yet confirmed.
    /// </summary>
    enum LedgerState { Undelivered, Delivered }

    /// <summary>
    /// One paid purchase. Entries stay in the ledger after delivery; only State changes, which is
    /// how a one-time product is still recognised as owned later.
    /// </summary>
    sealed class Entry
    {
        public required string TransactionId;
        public required string ProductId;
        public required string Receipt;
        public LedgerState State;
    }

    readonly GameRuntime runtime;
    readonly IPersistentFiles files;
    readonly Func<StoreReceipts> keySource;
    /// <summary>
    /// Kept in purchase order, oldest first, because Paid appends and the file is written and read
    /// in list order. The lookups that take the first or last match depend on this.
    /// </summary>
    readonly List<Entry> ledger = new();
    readonly List<StoreProduct> products = new();
    StoreReceipts? keys;
    IStoreListener? listener;
    /// <summary>
    /// A copy of the list given to Initialize, kept because the products are only built once the
    /// timer expires.
    /// </summary>
    IReadOnlyList<ProductDefinition> declared = [];
    /// <summary>
    /// Below zero means idle, zero or more means seconds left. A timer that expires lands below
    /// zero and so switches itself off.
    /// </summary>
    float initTimer = -1, processTimer = -1, restoreTimer = -1;
    Action<bool, string?>? restoreDone;
    /// <summary>
    /// Set exactly while the sheet is not Closed; OpenSheet and CloseSheet change the two together,
    /// which is why the button methods can use it without a null check.
    /// </summary>
    StoreProduct? sheetProduct;
    SceneObject? root, sheet, btnBuy, btnDecline, btnCancel, btnOk;
    Text? titleText, priceText, statusText;
    bool disposed;

    /// <param name="keys">The store's signing key, opened on first use (making it can take a moment).</param>
    public DesktopStore(GameRuntime runtime, IPersistentFiles files, Func<StoreReceipts> keys)
    {
        this.runtime = runtime;
        this.files = files;
        keySource = keys;
    }

    /// <summary>False: the store cannot be reached and initialisation fails.</summary>
    public bool Available { get; set; } = true;
    /// <summary>
    /// Also used as the delay of RestoreTransactions. Negative values are treated as zero, which
    /// means the next step that has a positive delta.
    /// </summary>
    public float InitializeSeconds { get; set; } = 0.2f;
    /// <summary>Time the sheet shows "Processing…" after Buy before the purchase is paid.</summary>
    public float ProcessingSeconds { get; set; } = 0.6f;

    public bool IsInitialized { get; private set; }
    public SheetState Sheet { get; private set; }
    /// <summary>The product on the open sheet.</summary>
    public string? SheetProductId => sheetProduct?.Id;
    /// <summary>Purchases paid but not yet confirmed by the game, by product id.</summary>
    public IEnumerable<string> Undelivered => ledger.Where(e => e.State == LedgerState.Undelivered).Select(e => e.ProductId);
    /// <summary>Every purchase the ledger holds: product id and transaction id, oldest first.</summary>
    public IEnumerable<(string ProductId, string TransactionId, bool Delivered)> Ledger =>
        ledger.Select(e => (e.ProductId, e.TransactionId, e.State == LedgerState.Delivered));

    /// <summary>The line under the product on the open sheet.</summary>
    public string SheetStatusText => Sheet == SheetState.Closed ? "" : statusText?.Content ?? "";

    /// <summary>
    /// If keySource throws, the field stays null and the next purchase tries to open the key again.
    /// Paid reads this inside its try block, so the listed exceptions from opening the key become a
    /// failed purchase.
    /// </summary>
    StoreReceipts Keys => keys ??= keySource();

    /// <summary>Stops the store and removes its sheet.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Needs no ledger save, since each change to an entry is written when it is made. Step
        // also returns early from now on, so no pending purchase or restore completes.
        initTimer = processTimer = restoreTimer = -1;
        if (root != null && !root.IsDestroyed) root.Destroy();
        root = null;
    }

    /// <summary>
    /// Returns before anything is loaded; the outcome reaches the listener from a later Step. A
    /// second call replaces the listener and the declared list and restarts the delay. The products
    /// parameter hides the field of the same name here.
    /// </summary>
    public void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products)
    {
        ArgumentNullException.ThrowIfNull(listener);
        this.listener = listener;
        declared = products.ToList();
        initTimer = Math.Max(0f, InitializeSeconds);
    }

    // ---- IStoreController

    public IReadOnlyList<StoreProduct> Products => products;

    public StoreProduct? WithId(string productId) => products.FirstOrDefault(p => p.Id == productId);

    public void InitiatePurchase(string productId)
    {
        // Before initialisation the request is dropped without a callback, unlike the refusals
        // below, which all report to the listener.
        if (!IsInitialized || listener == null) return;
        var product = WithId(productId);
        if (product == null)
        {
            // No product was found to pass along, so a bare one is built to carry the requested
            // id. Its Consumable type is only a filler and says nothing about the product.
            listener.OnPurchaseFailed(new StoreProduct { Definition = new ProductDefinition(productId, ProductType.Consumable) },
                PurchaseFailureReason.ProductUnavailable);
            return;
        }
        // One sheet at a time, and a declined sheet that has not been dismissed counts as open
        // too.
        if (Sheet != SheetState.Closed)
        {
            listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        // Matches an undelivered entry of any type, or any entry of a one-time product. A
        // delivered consumable matches neither, so 30 Tickets can be bought again once confirmed,
        // while a delivered Remove Ads declared as NonConsumable is refused as a duplicate.
        var held = ledger.FirstOrDefault(e => e.ProductId == productId
            && (e.State == LedgerState.Undelivered || product.Definition.Type == ProductType.NonConsumable));
        if (held != null)
        {
            // An owned one-time product, or a pack still waiting for the game, cannot be bought again.
            listener.OnPurchaseFailed(product, held.State == LedgerState.Undelivered
                ? PurchaseFailureReason.ExistingPurchasePending : PurchaseFailureReason.DuplicateTransaction);
            return;
        }
        OpenSheet(product);
    }

    public void ConfirmPendingPurchase(StoreProduct product)
    {
        // Matches by product id, not by transaction. InitiatePurchase refuses a product that still
        // has an undelivered entry, so normally there is just one candidate; with several, the
        // oldest is taken. A repeated confirmation finds none and only logs.
        var e = ledger.FirstOrDefault(x => x.ProductId == product.Id && x.State == LedgerState.Undelivered);
        if (e == null)
        {
            runtime.Log.Warning("store: nothing of " + product.Id + " waits for confirmation");
            return;
        }
        MarkDelivered(e, product);
    }

    public void RestoreTransactions(Action<bool, string?> onDone)
    {
        // The refusal calls back at once, inside this call; a successful restore calls back later
        // from Step. Callers must cope with both.
        if (!IsInitialized)
        {
            onDone(false, "store not initialised");
            return;
        }
        restoreDone = onDone;
        restoreTimer = Math.Max(0f, InitializeSeconds);
    }

    // ---- the sheet's buttons (also reached by tapping them)

    /// <summary>Pays with the card that goes through.</summary>
    public bool Buy()
    {
        // Only a sheet in Choosing accepts payment, so a second tap on Buy cannot restart the
        // timer or pay twice.
        if (Sheet != SheetState.Choosing) return false;
        Sheet = SheetState.Processing;
        processTimer = Math.Max(0f, ProcessingSeconds);
        ShowSheet();
        return true;
    }

    /// <summary>Pays with the card the bank declines.</summary>
    public bool Decline()
    {
        if (Sheet != SheetState.Choosing) return false;
        // The sheet stays open in Declined while the listener is told, so a purchase started from
        // inside that callback is refused with ExistingPurchasePending until Acknowledge closes
        // the sheet.
        var p = sheetProduct!;
        Sheet = SheetState.Declined;
        ShowSheet();
        listener?.OnPurchaseFailed(p, PurchaseFailureReason.PaymentDeclined);
        return true;
    }

    public bool Cancel()
    {
        if (Sheet != SheetState.Choosing) return false;
        // Copied first because CloseSheet clears sheetProduct. Closing before the callback lets
        // the listener open a new purchase from inside it.
        var p = sheetProduct!;
        CloseSheet();
        listener?.OnPurchaseFailed(p, PurchaseFailureReason.UserCancelled);
        return true;
    }

    /// <summary>Dismisses the declined-card message.</summary>
    public bool Acknowledge()
    {
        if (Sheet != SheetState.Declined) return false;
        CloseSheet();
        return true;
    }

    public void Step(GameRuntime rt, float deltaTime, float unscaledDeltaTime)
    {
        if (disposed) return;
        // Unscaled time keeps the store running when the game's own time is slowed or stopped.
        float dt = unscaledDeltaTime;
        // The first test stops an idle timer from being decremented. With ProcessingSeconds at 0.6
        // and steps of 0.25, the processing timer goes 0.35, 0.10, -0.15 and Paid runs on the
        // third step. Initialisation and restore count down the same way.
        if (initTimer >= 0 && (initTimer -= dt) < 0) FinishInitialize();
        if (processTimer >= 0 && (processTimer -= dt) < 0) Paid();
        if (restoreTimer >= 0 && (restoreTimer -= dt) < 0) FinishRestore();
        // Arrows, Enter and the pad reach the sheet's buttons through the UI focus (the shade covers the
        // screen); Escape backs out of the sheet as it does out of a window.
        if (rt.Input.GetKeyDown(Key.Escape) || rt.Input.GetPadButtonDown(PadButton.B))
        {
            if (Sheet == SheetState.Choosing) Cancel();
            else if (Sheet == SheetState.Declined) Acknowledge();
        }
    }

    void FinishInitialize()
    {
        // Read when the delay ends, not when Initialize was called, so it can still be switched in
        // between. On failure the ledger is left unread and IsInitialized is not set.
        if (!Available)
        {
            listener?.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable, "the store cannot be reached");
            return;
        }
        LoadLedger();
        // Cleared so that initialising again does not list products twice.
        products.Clear();
        foreach (var d in declared)
        {
            // A declared id that the catalogue does not sell is skipped without a message; only a
            // completely empty result counts as a failure. The product type comes from the
            // declaration, since the catalogue holds none.
            if (Catalogue.FirstOrDefault(c => c.Id == d.Id) is not { } item) continue;
            products.Add(new StoreProduct
            {
                Definition = d,
                LocalizedTitle = item.Title,
                LocalizedDescription = item.Description,
                LocalizedPrice = item.Price,
                LocalizedPriceString = "$" + item.Price.ToString("0.00", CultureInfo.InvariantCulture),
                IsoCurrencyCode = Currency,
            });
        }
        if (products.Count == 0)
        {
            listener?.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable, "none of the declared products is sold");
            return;
        }
        // Done before OnInitialized so the listener already finds the receipts of owned products
        // on the controller it receives.
        ApplyLedgerReceipts();
        // Set before the callback because InitiatePurchase and RestoreTransactions check it, and
        // the listener may call them from inside OnInitialized. Redelivery comes last, when the
        // listener already has its controller; an entry whose product is not on offer stays
        // undelivered in the ledger.
        IsInitialized = true;
        listener?.OnInitialized(this);
        // Paid but never confirmed (the game stopped, or its server did not answer): hand them over again.
        foreach (var e in ledger.Where(e => e.State == LedgerState.Undelivered).ToList())
            if (WithId(e.ProductId) is { } p) Deliver(e, p);
    }

    /// <summary>
    /// Rereads the file and refreshes the receipts on the existing product objects without calling
    /// ProcessPurchase. The caller finds what is owned by looking at Products once its callback
    /// runs; success is reported even when nothing is owned.
    /// </summary>
    void FinishRestore()
    {
        var done = restoreDone;
        // Cleared before the call so the callback may start another restore without having its new
        // callback wiped.
        restoreDone = null;
        LoadLedger();
        ApplyLedgerReceipts();
        done?.Invoke(true, null);
    }

    void Paid()
    {
        // Taken before CloseSheet clears it. The sheet is closed before any listener call, so the
        // game may start another purchase from inside ProcessPurchase.
        var product = sheetProduct;
        CloseSheet();
        if (product == null || listener == null) return;
        var now = DateTimeOffset.UtcNow;
        // The order id is four groups of four digits, since the upper bound 10000 is exclusive:
        // the smallest is DS.1000-1000-1000-1000. The last argument is a fresh GUID written as 32
        // hex digits without hyphens.
        var purchase = new StorePurchase(
            "DS." + string.Join("-", Enumerable.Range(0, 4).Select(_ => Random.Shared.Next(1000, 10000).ToString(CultureInfo.InvariantCulture))),
            PackageName, product.Id, now.ToUnixTimeMilliseconds(), StorePurchase.Purchased, Guid.NewGuid().ToString("N"));
        string receipt;
        string transactionId;
        try
        {
            receipt = Keys.IssueReceipt(purchase, out transactionId);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException
                                       or System.Security.Cryptography.CryptographicException)
        {
            runtime.Log.Error("store: cannot sign the receipt: " + e.Message);
            // Signing comes before the ledger is touched, so a failure here leaves no entry behind
            // and the product can be bought again.
            listener.OnPurchaseFailed(product, PurchaseFailureReason.Unknown);
            return;
        }
        // State is left at its default, Undelivered.
        var entry = new Entry { TransactionId = transactionId, ProductId = product.Id, Receipt = receipt };
        ledger.Add(entry);
        // Written before the game hears of it: if the game stops now, the purchase is delivered at the next start.
        SaveLedger();
        runtime.Log.Info($"store: paid {product.Id} ({purchase.OrderId})");
        Deliver(entry, product);
    }

    void Deliver(Entry e, StoreProduct product)
    {
        // The listener gets only the product, so the receipt and transaction id must be on it
        // before ProcessPurchase is called.
        product.Receipt = e.Receipt;
        product.TransactionId = e.TransactionId;
        PurchaseProcessingResult result;
        try
        {
            // The listener is set on both paths here: Paid checks it, and FinishInitialize runs
            // only after Initialize has stored one.
            result = listener!.ProcessPurchase(product);
        }
        catch (Exception ex)
        {
            // Left undelivered: the next start hands it over again.
            runtime.Log.Error("store: the game failed to process " + product.Id + ": " + ex.Message);
            return;
        }
        // Any other result leaves the entry undelivered, in memory and on disk, until
        // ConfirmPendingPurchase is called or a later initialisation offers it again.
        if (result == PurchaseProcessingResult.Complete) MarkDelivered(e, product);
    }

    void MarkDelivered(Entry e, StoreProduct product)
    {
        e.State = LedgerState.Delivered;
        SaveLedger();
        // A one-time product keeps its receipt on the product, which is how the game can see that
        // it is owned.
        if (product.Definition.Type == ProductType.Consumable)
        {
            // Consumed: nothing of it is left to restore.
            product.Receipt = null;
            product.TransactionId = null;
        }
    }

    /// <summary>
    /// Makes each product reflect the ledger: the newest entry that is undelivered or belongs to a
    /// one-time product supplies the receipt, and a product without such an entry has its receipt
    /// cleared. Uses the same ownership rule as InitiatePurchase, so the two should change
    /// together.
    /// </summary>
    void ApplyLedgerReceipts()
    {
        foreach (var p in products)
        {
            var e = ledger.LastOrDefault(x => x.ProductId == p.Id
                && (x.State == LedgerState.Undelivered || p.Definition.Type == ProductType.NonConsumable));
            p.Receipt = e?.Receipt;
            p.TransactionId = e?.TransactionId;
        }
    }

    void LoadLedger()
    {
        // Replaces the in-memory list and its Entry objects, so no reference to an old entry
        // should be held across a load. No file simply means no purchases yet.
        ledger.Clear();
        if (!files.Exists(LedgerFileName)) return;
        byte[] bytes;
        try
        {
            bytes = files.ReadAllBytes(LedgerFileName);
        }
        catch (IOException e)
        {
            runtime.Log.Error("store: cannot read the ledger: " + e.Message);
            return;
        }
        try
        {
            // This local hides the canvas field of the same name. The null-forgiving operators
            // below are deliberate checks: an absent property throws NullReferenceException and a
            // wrong type InvalidOperationException, and the catch treats both as damage. One bad
            // entry therefore sets the whole file aside.
            var root = JsonNode.Parse(bytes)!.AsObject();
            foreach (var n in root["purchases"]!.AsArray())
            {
                var o = n!.AsObject();
                ledger.Add(new Entry
                {
                    TransactionId = o["transaction_id"]!.GetValue<string>(),
                    ProductId = o["product_id"]!.GetValue<string>(),
                    Receipt = o["receipt"]!.GetValue<string>(),
                    State = o["delivered"]!.GetValue<bool>() ? LedgerState.Delivered : LedgerState.Undelivered,
                });
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or NullReferenceException or FormatException)
        {
            // Kept aside for a person to look at; the store carries on with an empty ledger.
            var aside = LedgerFileName + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            runtime.Log.Error("store: the ledger is damaged, moved to " + aside);
            ledger.Clear();
            try
            {
                // The copy is written before the original is deleted. If writing fails, the
                // exception skips the delete and the bytes remain under the old name.
                files.WriteAllBytes(aside, bytes);
                files.Delete(LedgerFileName);
            }
            catch (IOException io)
            {
                runtime.Log.Error("store: cannot move the damaged ledger: " + io.Message);
            }
        }
    }

    /// <summary>
    /// Rewrites the whole file from memory. The property names and the bool for the state must
    /// match what LoadLedger reads. A failed write is logged and not thrown, so the purchase in
    /// progress carries on.
    /// </summary>
    void SaveLedger()
    {
        var list = new JsonArray();
        foreach (var e in ledger)
            list.Add(new JsonObject
            {
                ["transaction_id"] = e.TransactionId,
                ["product_id"] = e.ProductId,
                ["receipt"] = e.Receipt,
                ["delivered"] = e.State == LedgerState.Delivered,
            });
        try
        {
            files.WriteAllBytes(LedgerFileName, Encoding.UTF8.GetBytes(new JsonObject { ["purchases"] = list }.ToJsonString()));
        }
        catch (IOException e)
        {
            runtime.Log.Error("store: cannot write the ledger: " + e.Message);
        }
    }

    // ---- drawing

    void OpenSheet(StoreProduct product)
    {
        // The controls must exist before ShowSheet fills them, and the canvas is activated last so
        // it appears with the right product and buttons.
        EnsureUi();
        sheetProduct = product;
        Sheet = SheetState.Choosing;
        ShowSheet();
        root!.SetActive(true);
    }

    /// <summary>
    /// Hides the canvas but keeps it for the next purchase, and stops the processing timer. Works
    /// even if the canvas was never built.
    /// </summary>
    void CloseSheet()
    {
        sheetProduct = null;
        Sheet = SheetState.Closed;
        processTimer = -1;
        root?.SetActive(false);
    }

    /// <summary>
    /// Brings texts and buttons in line with Sheet, so call it after each change of state while a
    /// product is set. In Processing no button is shown, and Escape does nothing either, so a
    /// payment under way cannot be cancelled.
    /// </summary>
    void ShowSheet()
    {
        var p = sheetProduct!;
        titleText!.Content = "<b>" + p.LocalizedTitle + "</b>\n<size=34>" + p.LocalizedDescription + "</size>";
        priceText!.Content = p.LocalizedPriceString;
        statusText!.Content = Sheet switch
        {
            SheetState.Processing => "Processing…",
            SheetState.Declined => DECLINED_TEXT,
            _ => "Pay with your test card",
        };
        bool choosing = Sheet == SheetState.Choosing;
        btnBuy!.SetActive(choosing);
        btnDecline!.SetActive(choosing);
        btnCancel!.SetActive(choosing);
        btnOk!.SetActive(Sheet == SheetState.Declined);
    }

    void EnsureUi()
    {
        // Built on first use and again if the canvas has been destroyed; the rebuild overwrites
        // each control field, so none keeps pointing into the old canvas.
        if (root != null && !root.IsDestroyed) return;
        root = new SceneObject(CANVAS_NAME, runtime.Scenes.PersistentScene);
        root.AddComponent<Canvas>().SortOrder = SORT_ORDER;
        // Dims the game and takes every touch that misses the sheet.
        Ui.CreateStretched("Shade", root).SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);

        sheet = Ui.CreateRect("Sheet", root, new Vector2(0, 0), new Vector2(0, 900),
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)).SceneObject;
        sheet.AddComponent<Image>().Color = Color.FromRgb(0xfafafa);
        var store = Ui.CreateText("Store", sheet, new Vector2(0, 380), new Vector2(1000, 70), "<b>Desktop Store</b>", 40);
        store.Color = Color.FromRgb(0x1a73e8);
        titleText = Ui.CreateText("Title", sheet, new Vector2(-120, 250), new Vector2(760, 170), "", 50, TextAlignment.MiddleLeft);
        titleText.Color = Color.FromRgb(0x202124);
        priceText = Ui.CreateText("Price", sheet, new Vector2(400, 250), new Vector2(240, 120), "", 56, TextAlignment.MiddleRight);
        priceText.Color = Color.FromRgb(0x202124);
        statusText = Ui.CreateText("Status", sheet, new Vector2(0, 110), new Vector2(1000, 110), "", 38);
        statusText.Color = Color.FromRgb(0x5f6368);

        btnBuy = Ui.CreateButton("BtnBuy", sheet, new Vector2(0, -20), new Vector2(900, 120), Color.FromRgb(0x1a73e8), "Buy", 48).SceneObject;
        // The button's label is its child named num; a change to that name in Ui.CreateButton
        // would make this throw.
        btnBuy.Find("num")!.GetComponent<Text>()!.Color = Color.White;
        btnBuy.GetComponent<Button>()!.OnClick += () => Buy();
        btnDecline = Ui.CreateButton("BtnDecline", sheet, new Vector2(0, -170), new Vector2(900, 110), Color.FromRgb(0xe8eaed),
            "Pay with the card that is declined", 38).SceneObject;
        btnDecline.Find("num")!.GetComponent<Text>()!.Color = Color.FromRgb(0x3c4043);
        btnDecline.GetComponent<Button>()!.OnClick += () => Decline();
        btnCancel = Ui.CreateButton("BtnCancel", sheet, new Vector2(0, -310), new Vector2(900, 110), Color.FromRgb(0xe8eaed), "Cancel", 40).SceneObject;
        btnCancel.Find("num")!.GetComponent<Text>()!.Color = Color.FromRgb(0x3c4043);
        btnCancel.GetComponent<Button>()!.OnClick += () => Cancel();
        // Sits at the same place as the decline button, which works because ShowSheet never shows
        // both at once.
        btnOk = Ui.CreateButton("BtnOk", sheet, new Vector2(0, -170), new Vector2(900, 120), Color.FromRgb(0x1a73e8), "OK", 48).SceneObject;
        btnOk.Find("num")!.GetComponent<Text>()!.Color = Color.White;
        btnOk.GetComponent<Button>()!.OnClick += () => Acknowledge();
        root.SetActive(false);
    }
}
