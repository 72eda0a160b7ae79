/*
 * Checks the desktop store against a recording listener: what it lists, how its payment sheet
 * moves between states, how receipts are signed and how the purchase ledger survives a restart.
 * Start builds a store and initialises it, Pay takes one product through the sheet, and the
 * listener keeps what the store reports. The stores of a test share one in-memory folder, so a
 * second call to Start acts as the next launch of the game, with the ledger left by the first. The
 * host has to be stepped for initialisation and payment to finish.
 */
using System.Security.Cryptography;
using Mowlark.Engine;
using Mowlark.Engine.Hosting;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.Platform;
using Mowlark.Engine.UI;
using Mowlark.Server.Store;

namespace Mowlark.Game.Tests.Purchases;

public sealed class DesktopStoreTests : IDisposable
{
    /// <summary>
    /// Making an RSA key is slow and xUnit constructs the class anew for each test, so the key is
    /// made on first use and then shared.
    /// </summary>
    static readonly Lazy<string> PrivatePem = new(() =>
    {
        using var rsa = RSA.Create(2048);
        return rsa.ExportPkcs8PrivateKeyPem();
    });

    const string NoAds = InAppPurchase.PRODUCT_NOADS;
    const string Pack = InAppPurchase.PRODUCT_TICKET30;

    readonly HeadlessHost host = new(new RuntimeOptions { Seed = 1 });
    readonly MemoryPersistentFiles files = new();
    readonly MemoryLogSink log = new();
    readonly StoreReceipts keys = StoreReceipts.FromPem(PrivatePem.Value, null);

    public DesktopStoreTests()
    {
        host.Runtime.MakeCurrent();
        host.Runtime.Log.AddSink(log);
        host.SetScreenSize(1080, 1920);
    }

    readonly List<DesktopStore> stores = new();

    public void Dispose()
    {
        foreach (var s in stores) s.Dispose();
        host.Dispose();
        keys.Dispose();
    }

    sealed class Listener : IStoreListener
    {
        public IStoreController? Controller;
        public InitializationFailureReason? InitFailure;
        public readonly List<StoreProduct> Processed = new();
        public readonly List<(string Id, PurchaseFailureReason Reason)> Failures = new();
        /// <summary>
        /// The answer given for each purchase: Complete settles it at once, Pending leaves it open
        /// until it is confirmed.
        /// </summary>
        public PurchaseProcessingResult Answer = PurchaseProcessingResult.Complete;

        public void OnInitialized(IStoreController controller) => Controller = controller;
        public void OnInitializeFailed(InitializationFailureReason error, string? message) => InitFailure = error;
        public PurchaseProcessingResult ProcessPurchase(StoreProduct product)
        {
            Processed.Add(product);
            return Answer;
        }
        public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) => Failures.Add((product.Id, reason));
    }

    /// <summary>A store on the shared folder, as at a new start: the one before it goes away.</summary>
    DesktopStore NewStore(bool available = true)
    {
        // The list keeps stores that are already disposed, so after several starts a store is
        // disposed more than once, here and again in Dispose. DesktopStore.Dispose has to accept
        // that.
        foreach (var s in stores) s.Dispose();
        var store = host.Runtime.AddSystem(FramePhase.Late, new DesktopStore(host.Runtime, files, () => keys) { Available = available });
        stores.Add(store);
        host.Step();
        return store;
    }

    (DesktopStore Store, Listener Listener) Start(PurchaseProcessingResult answer = PurchaseProcessingResult.Complete)
    {
        var store = NewStore();
        var listener = new Listener { Answer = answer };
        // The third product is one the store does not list, so the tests can see that asking for a
        // product does not make it sellable.
        store.Initialize(listener,
        [
            new ProductDefinition(NoAds, ProductType.NonConsumable),
            new ProductDefinition(Pack, ProductType.Consumable),
            new ProductDefinition("com.zb.mowlark.not_sold", ProductType.Consumable),
        ]);
        // Gives initialisation time to finish. Purchases left undelivered by an earlier start
        // reach the listener within this time too, so callers can check Processed straight away.
        host.StepSeconds(0.5f);
        Assert.NotNull(listener.Controller);
        return (store, listener);
    }

    /// <summary>
    /// Takes a purchase from choosing through processing to a closed sheet. It fits only products
    /// that the store will sell at that moment, as the first check fails when the sheet stays
    /// closed.
    /// </summary>
    void Pay(DesktopStore store, string id)
    {
        store.InitiatePurchase(id);
        Assert.Equal(DesktopStore.SheetState.Choosing, store.Sheet);
        Assert.True(UiInputDispatcher.For(host.Runtime).Tap("DesktopStore/Sheet/BtnBuy"));
        Assert.Equal(DesktopStore.SheetState.Processing, store.Sheet);
        host.StepSeconds(1f);
        Assert.Equal(DesktopStore.SheetState.Closed, store.Sheet);
    }

    [Fact]
    public void Initialised_store_sells_only_what_it_lists_with_its_prices_and_titles()
    {
        var (store, _) = Start();
        Assert.Equal([NoAds, Pack], store.Products.Select(p => p.Id));
        var noads = store.WithId(NoAds)!;
        Assert.Equal("$2.99", noads.LocalizedPriceString);
        Assert.Equal("Remove Ads", noads.LocalizedTitle);
        Assert.Equal(2.99m, noads.LocalizedPrice);
        Assert.Equal("USD", noads.IsoCurrencyCode);
        Assert.False(noads.HasReceipt);
    }

    [Fact]
    public void Unreachable_store_fails_to_initialise_and_sells_nothing()
    {
        var store = NewStore(available: false);
        var listener = new Listener();
        store.Initialize(listener, [new ProductDefinition(NoAds, ProductType.NonConsumable)]);
        host.StepSeconds(0.5f);
        Assert.Equal(InitializationFailureReason.PurchasingUnavailable, listener.InitFailure);
        store.InitiatePurchase(NoAds);
        Assert.Equal(DesktopStore.SheetState.Closed, store.Sheet);
    }

    [Fact]
    public void Bought_product_comes_with_a_receipt_signed_by_the_store_and_cannot_be_bought_again()
    {
        var (store, listener) = Start();
        Pay(store, NoAds);

        var product = Assert.Single(listener.Processed);
        Assert.Equal(NoAds, product.Id);
        // The receipt must pass the check of the same keys the store was given, and the
        // transaction id read out of it must equal the one on the product. The id can also be
        // verified alone.
        var check = keys.CheckReceipt(product.Receipt);
        Assert.True(check.IsValid);
        Assert.Equal(NoAds, check.Purchase!.ProductId);
        Assert.Equal(DesktopStore.PackageName, check.Purchase.PackageName);
        Assert.Equal(product.TransactionId, StoreReceipts.TryReadReceipt(product.Receipt, out _, out var tx, out _, out _) ? tx : null);
        Assert.True(keys.CheckTransaction(product.TransactionId).IsValid);

        store.InitiatePurchase(NoAds);
        Assert.Equal(DesktopStore.SheetState.Closed, store.Sheet);
        Assert.Equal((NoAds, PurchaseFailureReason.DuplicateTransaction), Assert.Single(listener.Failures));
        Assert.Single(listener.Processed);
    }

    [Fact]
    public void Cancel_and_declined_card_buy_nothing()
    {
        var (store, listener) = Start();
        var taps = UiInputDispatcher.For(host.Runtime);

        store.InitiatePurchase(Pack);
        Assert.True(taps.Tap("DesktopStore/Sheet/BtnCancel"));
        Assert.Equal(DesktopStore.SheetState.Closed, store.Sheet);

        store.InitiatePurchase(Pack);
        Assert.True(taps.Tap("DesktopStore/Sheet/BtnDecline"));
        Assert.Equal(DesktopStore.SheetState.Declined, store.Sheet);
        Assert.Equal(DesktopStore.DECLINED_TEXT, store.SheetStatusText);
        // Declined does not time out within these two seconds: the sheet waits for its OK button.
        host.StepSeconds(2f);
        Assert.Equal(DesktopStore.SheetState.Declined, store.Sheet);
        Assert.True(taps.Tap("DesktopStore/Sheet/BtnOk"));
        Assert.Equal(DesktopStore.SheetState.Closed, store.Sheet);

        Assert.Equal([(Pack, PurchaseFailureReason.UserCancelled), (Pack, PurchaseFailureReason.PaymentDeclined)], listener.Failures);
        Assert.Empty(listener.Processed);
        Assert.Empty(store.Ledger);
    }

    [Fact]
    public void Sheet_is_worked_with_the_keyboard()
    {
        var (store, listener) = Start();
        var focus = UiFocusNavigator.For(host.Runtime);
        // Holds the key for one frame and releases it for one, so that repeated presses count
        // separately.
        void Press(Key key)
        {
            host.Runtime.Input.SetKey(key, true);
            host.Step();
            host.Runtime.Input.SetKey(key, false);
            host.Step();
        }
        void FocusOn(string button, Key key)
        {
            // Focus is tested before each press, so a button that already has it costs no press;
            // after four presses the search stops and the assertion decides.
            for (int i = 0; i < 4 && focus.Focused?.Name != button; i++) Press(key);
            Assert.Equal(button, focus.Focused?.Name);
        }

        store.InitiatePurchase(Pack);
        Press(Key.Escape);
        Assert.Equal(DesktopStore.SheetState.Closed, store.Sheet);

        store.InitiatePurchase(Pack);
        FocusOn("BtnDecline", Key.Down);
        Press(Key.Enter);
        Assert.Equal(DesktopStore.SheetState.Declined, store.Sheet);
        // Escape here dismisses the declined notice. It must not add a third failure, which the
        // list at the end of the test confirms.
        Press(Key.Escape);
        Assert.Equal(DesktopStore.SheetState.Closed, store.Sheet);

        store.InitiatePurchase(NoAds);
        FocusOn("BtnBuy", Key.Up);
        Press(Key.Enter);
        host.StepSeconds(1f);
        Assert.Equal(NoAds, Assert.Single(listener.Processed).Id);
        Assert.Equal([(Pack, PurchaseFailureReason.UserCancelled), (Pack, PurchaseFailureReason.PaymentDeclined)], listener.Failures);
    }

    [Fact]
    public void Pending_pack_is_delivered_again_at_every_start_until_confirmed_then_it_can_be_bought_again()
    {
        var (first, firstListener) = Start(PurchaseProcessingResult.Pending);
        Pay(first, Pack);
        var tx = Assert.Single(firstListener.Processed).TransactionId;

        // A second pack is refused while the first waits.
        first.InitiatePurchase(Pack);
        Assert.Equal((Pack, PurchaseFailureReason.ExistingPurchasePending), Assert.Single(firstListener.Failures));

        // The second start finds the first purchase in the ledger and delivers it again under the
        // same transaction id, because it was answered with Pending and never confirmed.
        var (second, secondListener) = Start(PurchaseProcessingResult.Pending);
        var again = Assert.Single(secondListener.Processed);
        Assert.Equal(tx, again.TransactionId);
        Assert.True(again.HasReceipt);
        second.ConfirmPendingPurchase(again);
        Assert.False(again.HasReceipt);

        var (third, thirdListener) = Start();
        Assert.Empty(thirdListener.Processed);
        // The settled purchase stays in the ledger, marked as delivered, and no longer blocks the
        // pack; the next one gets a transaction id of its own.
        Assert.Equal([(Pack, tx!, true)], third.Ledger);
        Pay(third, Pack);
        Assert.NotEqual(tx, Assert.Single(thirdListener.Processed).TransactionId);
    }

    [Fact]
    public void Purchase_is_in_the_ledger_before_the_game_hears_of_it()
    {
        var store = NewStore();
        var listener = new ThrowingListener();
        store.Initialize(listener, [new ProductDefinition(NoAds, ProductType.NonConsumable)]);
        host.StepSeconds(0.5f);
        // The listener throws inside ProcessPurchase, as if the game had stopped there. The store
        // logs it and still closes the sheet, and the next start finds the purchase in the ledger
        // and delivers it.
        Pay(store, NoAds);
        Assert.Contains(log.Lines, l => l.Contains("failed to process", StringComparison.Ordinal));

        var (_, next) = Start();
        Assert.Equal(NoAds, Assert.Single(next.Processed).Id);
    }

    sealed class ThrowingListener : IStoreListener
    {
        public void OnInitialized(IStoreController controller) { }
        public void OnInitializeFailed(InitializationFailureReason error, string? message) { }
        public PurchaseProcessingResult ProcessPurchase(StoreProduct product) => throw new InvalidOperationException("game stopped");
        public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) { }
    }

    [Fact]
    public void Restore_brings_back_owned_one_time_products_but_no_consumed_pack()
    {
        var (store, _) = Start();
        Pay(store, NoAds);
        Pay(store, Pack);

        var (later, listener) = Start();
        Assert.Empty(listener.Processed);
        // Null tells a callback that never came from one that reported false; Assert.True rejects
        // both.
        bool? restored = null;
        later.RestoreTransactions((ok, _) => restored = ok);
        host.StepSeconds(0.5f);
        Assert.True(restored);
        Assert.True(later.WithId(NoAds)!.HasReceipt);
        Assert.False(later.WithId(Pack)!.HasReceipt);
    }

    [Fact]
    public void Damaged_ledger_is_kept_aside_and_the_store_still_starts()
    {
        // The JSON breaks off before its array and outer object are closed, so it cannot be
        // parsed. The store sets the file aside under a .damaged- name, logs an error and starts
        // with an empty ledger that takes new purchases.
        files.WriteAllBytes(DesktopStore.LedgerFileName, "{\"purchases\":[{\"product_id\":3}"u8);
        var (store, _) = Start();
        Assert.Empty(store.Ledger);
        Assert.Contains(files.Files.Keys, k => k.StartsWith(DesktopStore.LedgerFileName + ".damaged-", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("ledger is damaged", StringComparison.Ordinal));
        Pay(store, NoAds);
        Assert.Single(store.Ledger);
    }
}
