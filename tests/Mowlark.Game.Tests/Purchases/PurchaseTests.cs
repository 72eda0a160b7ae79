/*
 * Checks what a purchase gives the player and when. Some tests call AppPurchaaseBuy directly to
 * see the grants alone; others start the DesktopStore, open its sheet through IPABuy and follow
 * the purchase through InAppPurchase to the save data. One-time products are granted when the
 * store hands them over, while ticket packs stay pending and go to korvexPurchase, here a
 * recorder, until the test plays the server's answer. StartStore has to run before a test can buy
 * through the store.
 */
using System.Security.Cryptography;
using Mowlark.Engine;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.Platform;
using Mowlark.Game.Tests.Windows;
using Mowlark.Server.Store;

namespace Mowlark.Game.Tests.Purchases;

/// <summary>The store's products on the window bench: grants, buy rules, restore and the attribution report.</summary>
public sealed class PurchaseTests : IDisposable
{
    /// <summary>
    /// One RSA key serves the whole class, since making one is slow and xUnit constructs the class
    /// again for each test.
    /// </summary>
    static readonly Lazy<string> PrivatePem = new(() =>
    {
        using var rsa = RSA.Create(2048);
        return rsa.ExportPkcs8PrivateKeyPem();
    });

    readonly WindowTestRig t = new();
    readonly StoreReceipts keys = StoreReceipts.FromPem(PrivatePem.Value, null);
    readonly DesktopStore store;
    readonly Attribution attribution = new();
    /// <summary>
    /// Read by the korvexInit lambda on each call, so a test can change the server state in
    /// mid-run.
    /// </summary>
    bool korvexReady = true;
    readonly List<(string Product, string Transaction)> sentToServer = new();

    public PurchaseTests()
    {
        store = t.Runtime.AddSystem(FramePhase.Late, new DesktopStore(t.Runtime, new MemoryPersistentFiles(), () => keys));
        t.Runtime.Services.Register<IStoreBilling>(store);
        t.Runtime.Services.Register<IAttribution>(attribution);
        // These delegates replace the server calls: start-up answers with korvexReady, and each
        // pack sent is recorded with its transaction id.
        Main.korvexInit = () => korvexReady;
        Main.korvexPurchase = (p, tx) => sentToServer.Add((p, tx));
    }

    public void Dispose()
    {
        store.Dispose();
        t.Dispose();
        keys.Dispose();
    }

    MainCode Main => t.Main;
    InAppPurchase Iap => Main.inAppPurchase!;

    void StartStore()
    {
        Main.InitPurchase();
        t.StepSeconds(0.5f);
        Assert.NotNull(Iap.storeController);
    }

    /// <summary>Buys through the sheet as a player would and waits out the processing.</summary>
    void BuyOnSheet(string id)
    {
        Main.IPABuy(id);
        Assert.Equal(id, store.SheetProductId);
        Assert.True(store.Buy());
        t.StepSeconds(1f);
    }

    sealed class Attribution : IAttribution, IAttributionInstance
    {
        public readonly List<(string Product, string Currency, int Quantity, double Price, string? Receipt, string? Signature)> Transactions = new();
        /// <summary>
        /// Returns itself, so a report made through the instance ends up in Transactions, whatever
        /// the key.
        /// </summary>
        public IAttributionInstance GetInstance(string apiKey) => this;
        public void SetAppStoreType(AppStoreType type) { }
        public void Connect() { }
        public void SendEvent(string eventName) { }
        public void Transaction(string productId, string currencyCode, int quantity, double unitPrice, string? transactionId, string? receipt, string? signature) =>
            Transactions.Add((productId, currencyCode, quantity, unitPrice, receipt, signature));
        public void OptIn() { }
        public void OptOut() { }
        public bool OptInOutUsingCmp() => true;
        public void SubscribeAppLovinImpressions() { }
    }

    // product, flags (noads vip adsfree manager ceo), earned tickets, bought tickets, skin 12, skin 13, checks (no ads, speed boots, money x1.2)
    [Theory]
    [InlineData(InAppPurchase.PRODUCT_NOADS, "10000", 0, 0, 0, 0, "100")]
    [InlineData(InAppPurchase.PRODUCT_VIP_PACK, "01000", 20, 0, 0, 0, "111")]
    [InlineData(InAppPurchase.PRODUCT_ADS_FREE_PACK, "00100", 15, 0, 0, 0, "101")]
    [InlineData(InAppPurchase.PRODUCT_FUND_MANAGER, "00010", 10, 0, 1, 0, "001")]
    [InlineData(InAppPurchase.PRODUCT_FUND_CEO, "00001", 15, 0, 0, 1, "001")]
    [InlineData(InAppPurchase.PRODUCT_TICKET30, "00000", 0, 30, 0, 0, "000")]
    [InlineData(InAppPurchase.PRODUCT_TICKET60, "00000", 0, 60, 0, 0, "000")]
    [InlineData(InAppPurchase.PRODUCT_TICKET105, "00000", 0, 105, 0, 0, "000")]
    [InlineData(InAppPurchase.PRODUCT_TICKET180, "00000", 0, 180, 0, 0, "000")]
    [InlineData(InAppPurchase.PRODUCT_TICKET270, "00000", 0, 270, 0, 0, "000")]
    [InlineData(InAppPurchase.PRODUCT_TICKET780, "00000", 0, 780, 0, 0, "000")]
    public void Each_product_grants_its_own_things_and_is_saved(string id, string flags, int earned, int bought, int skin12, int skin13, string checks)
    {
        // Grants without going through the store. Ticket packs raise data_korvex_ticket, while
        // bonus tickets of the other products go to data_ticket; the VIP pack, for one, gives
        // flags 01000, 20 bonus tickets and all three perks.
        Main.AppPurchaaseBuy(id);
        var m = Main;
        Assert.Equal(flags, $"{m.data_purchase_noads}{m.data_purchase_vip_pack}{m.data_purchase_ads_free_pack}{m.data_purchase_fund_manager}{m.data_purchase_fund_ceo}");
        Assert.Equal((earned, bought, skin12, skin13), (m.data_ticket, m.data_korvex_ticket, m.data_skin_status[12], m.data_skin_status[13]));
        Assert.Equal(checks, $"{B(m.PurchaseCheckNoAds())}{B(m.PurchaseCheckSpeedBoots())}{B(m.PurchaseCheckMoneyBy12())}");

        var prefs = t.Runtime.Services.Get<IPreferenceStore>();
        // The defaults of -1 expose a key that was not saved: for 30 bought tickets with
        // data_ticket missing, the sum would be 29.
        Assert.Equal(earned + bought, prefs.GetInt("data_ticket", -1) + prefs.GetInt("data_korvex_ticket", -1));
        Assert.Equal(flags[0] - '0', prefs.GetInt("data_purchase_noads", -1));

        static char B(bool b) => b ? '1' : '0';
    }

    [Fact]
    public void Bought_tickets_stop_at_their_cap()
    {
        Main.data_korvex_ticket = DataCode.KORVEX_TICKET_MAX - 10;
        Main.AppPurchaaseBuy(InAppPurchase.PRODUCT_TICKET780);
        Assert.Equal(DataCode.KORVEX_TICKET_MAX, Main.data_korvex_ticket);
    }

    /// <summary>
    /// The bonus is money * 1.2 with the fraction dropped: 7 gives 8.4 and pays 8, 1 gives 1.2 and
    /// pays 1. 20,000,001 is too large for a float to hold exactly, so the last row fails if the
    /// product is worked out in single precision.
    /// </summary>
    [Theory]
    [InlineData(false, 25, 25)]
    [InlineData(true, 25, 30)]
    [InlineData(true, 7, 8)]
    [InlineData(true, 1, 1)]
    [InlineData(true, 20_000_001, 24_000_001)]
    public void Vip_pack_pays_a_fifth_more_per_drop_cut_to_whole_money(bool vip, int money, int paid)
    {
        Main.data_purchase_vip_pack = vip ? 1 : 0;
        var box = new SceneObject("DustBox").AddComponent<DustBoxCode>();
        box.gameCode = t.Game;
        Assert.Equal(paid, box.DropMoney(money));
    }

    [Fact]
    public void Fund_manager_bought_from_its_window_shows_skin_12_and_from_the_shop_only_refreshes()
    {
        // Bought while its own window is open, the fund closes that window and brings up the
        // new-skin window for index 12.
        t.Game.OpenWindowFundManager(true);
        t.Step(30);
        Main.AppPurchaaseBuy(InAppPurchase.PRODUCT_FUND_MANAGER);
        t.Step(30);
        Assert.False(t.Game.window_fund_manager);
        Assert.True(t.Game.window_new_skin);
        Assert.Equal(12, t.Game.current_new_skin_index);

        // Closes the skin window first, so that finding it closed at the end means the shop
        // purchase did not open it. Skin 13 is still granted.
        t.Game.OpenWindowNewSkin(false, -1);
        t.Game.OpenWindowShop(true);
        t.Step(30);
        Main.AppPurchaaseBuy(InAppPurchase.PRODUCT_FUND_CEO);
        t.Step(30);
        Assert.True(t.Game.window_shop);
        Assert.False(t.Game.window_new_skin);
        Assert.Equal(1, Main.data_skin_status[13]);
    }

    [Fact]
    public void A_pack_credited_while_the_fund_window_is_open_leaves_it_open()
    {
        t.Game.OpenWindowFundManager(true);
        t.Step(30);
        // A ticket pack is not the fund this window is for, so crediting one must neither close it
        // nor bring up the skin window.
        Main.AppPurchaaseBuy(InAppPurchase.PRODUCT_TICKET30);
        t.Step(30);
        Assert.True(t.Game.window_fund_manager);
        Assert.False(t.Game.window_new_skin);
    }

    [Fact]
    public void Escape_backs_out_of_the_sheet_and_leaves_the_shop_open()
    {
        StartStore();
        t.Game.OpenWindowShop(true);
        t.Step(30);
        Main.IPABuy(InAppPurchase.PRODUCT_NOADS);
        // The key is down for one frame and then released. This first press must be used up by the
        // sheet; the shop closes on the second press below.
        t.Runtime.Input.SetKey(Key.Escape, true);
        t.Step();
        t.Runtime.Input.SetKey(Key.Escape, false);
        t.Step(30);
        Assert.Equal(DesktopStore.SheetState.Closed, store.Sheet);
        Assert.True(t.Game.window_shop);

        t.Runtime.Input.SetKey(Key.Escape, true);
        t.Step();
        t.Runtime.Input.SetKey(Key.Escape, false);
        t.Step(30);
        Assert.False(t.Game.window_shop);
    }

    [Fact]
    public void Store_prices_and_titles_reach_the_main_code_and_the_log()
    {
        // Before start-up the field reads "price", so the texts checked below must have been set
        // by the start-up.
        Assert.Equal("price", Main.purchase_price_ticket780);
        StartStore();
        Assert.Equal(("$2.99", "Remove Ads"), (Main.purchase_price_noads, Main.purchase_title_noads));
        Assert.Equal(("$4.99", "Manager Fund"), (Main.purchase_price_fund_manager, Main.purchase_title_fund_manager));
        Assert.Equal(("$19.99", "780 Tickets"), (Main.purchase_price_ticket780, Main.purchase_title_ticket780));
        Assert.Contains("##### [NoAds]$2.99---Remove Ads", t.Log.Lines);
        Assert.Contains("##### [Ticket105]$2.99---105 Tickets", t.Log.Lines);
    }

    // What IPABuy opens: product, already owned, server start-up done, a pack pending, sheet expected
    [Theory]
    [InlineData(InAppPurchase.PRODUCT_NOADS, false, true, false, true)]
    [InlineData(InAppPurchase.PRODUCT_NOADS, true, true, false, false)]
    [InlineData(InAppPurchase.PRODUCT_NOADS, false, false, true, true)]
    [InlineData(InAppPurchase.PRODUCT_FUND_CEO, true, true, false, false)]
    [InlineData(InAppPurchase.PRODUCT_TICKET60, false, true, false, true)]
    [InlineData(InAppPurchase.PRODUCT_TICKET60, false, false, false, false)]
    [InlineData(InAppPurchase.PRODUCT_TICKET60, false, true, true, false)]
    [InlineData("com.zb.mowlark.unknown", false, true, false, false)]
    public void Buying_opens_the_sheet_only_when_the_product_may_be_bought(string id, bool owned, bool serverReady, bool packPending, bool sheet)
    {
        StartStore();
        // This sets the game's own purchase flag without a sale in the store, so the refusal of an
        // owned product comes from the game and not from the store's ledger.
        if (owned) Main.AppPurchaaseBuy(id);
        // Server state and a waiting pack matter to the ticket pack in these rows: NOADS opens its
        // sheet with the server not ready and a pack pending, while TICKET60 is refused on either
        // ground.
        korvexReady = serverReady;
        if (packPending) Iap.pendingPurchasedProduct = store.WithId(InAppPurchase.PRODUCT_TICKET30);
        Main.IPABuy(id);
        Assert.Equal(sheet ? id : null, store.SheetProductId);
    }

    [Fact]
    public void Pushes_before_the_store_has_started_do_nothing()
    {
        Main.IPABuy(InAppPurchase.PRODUCT_NOADS);
        Main.InitPurchase();
        // No frame has passed since InitPurchase, so the store is still starting and this push is
        // dropped like the first.
        Main.IPABuy(InAppPurchase.PRODUCT_NOADS);
        Assert.Null(store.SheetProductId);
    }

    [Fact]
    public void One_time_product_is_granted_at_once_and_reported_with_its_receipt()
    {
        StartStore();
        BuyOnSheet(InAppPurchase.PRODUCT_VIP_PACK);
        Assert.Equal(1, Main.data_purchase_vip_pack);
        Assert.Equal(20, Main.data_ticket);
        Assert.Equal([(InAppPurchase.PRODUCT_VIP_PACK, true)], store.Ledger.Select(l => (l.ProductId, l.Delivered)));

        var report = Assert.Single(attribution.Transactions);
        Assert.Equal((InAppPurchase.PRODUCT_VIP_PACK, "USD", 1, 9.99), (report.Product, report.Currency, report.Quantity, report.Price));
        // The report carries the purchase data and its signature apart, and the two must verify
        // together against the store's keys.
        Assert.True(keys.Verify(report.Receipt, report.Signature));
        Assert.Equal(InAppPurchase.PRODUCT_VIP_PACK, StorePurchase.FromJson(report.Receipt!)!.ProductId);

        // Cancelled and declined purchases grant nothing.
        Main.IPABuy(InAppPurchase.PRODUCT_NOADS);
        store.Cancel();
        Main.IPABuy(InAppPurchase.PRODUCT_NOADS);
        store.Decline();
        store.Acknowledge();
        Assert.Equal(0, Main.data_purchase_noads);
    }

    [Fact]
    public void Ticket_pack_waits_for_the_server_and_is_credited_only_on_its_confirmation()
    {
        StartStore();
        BuyOnSheet(InAppPurchase.PRODUCT_TICKET105);
        // Paying is not enough: the pack is held in pendingPurchasedProduct and sent once to the
        // server, and the store lists it as undelivered while the balance stays at 0.
        Assert.Equal(0, Main.data_korvex_ticket);
        Assert.Equal(InAppPurchase.PRODUCT_TICKET105, Iap.pendingPurchasedProduct?.Id);
        var (product, tx) = Assert.Single(sentToServer);
        Assert.Equal(InAppPurchase.PRODUCT_TICKET105, product);
        Assert.Equal(InAppPurchase.PRODUCT_TICKET105, keys.CheckTransaction(tx).Purchase?.ProductId);
        Assert.Equal([InAppPurchase.PRODUCT_TICKET105], store.Undelivered);

        // What the server driver does on the server's success reply.
        Main.AppPurchaaseBuy(Iap.pendingPurchasedProduct!.Id);
        // Comes after the credit, because confirming clears pendingPurchasedProduct, from which
        // the credit takes its product id.
        Iap.ConfirmPendingPurchase();
        Assert.Equal(105, Main.data_korvex_ticket);
        Assert.Null(Iap.pendingPurchasedProduct);
        Assert.Empty(store.Undelivered);

        // With nothing pending, a confirmation logs an error and does not throw.
        Iap.ConfirmPendingPurchase();
        Assert.Contains(t.Log.Entries, e => e.Level == LogLevel.Error && e.Message == InAppPurchase.LOG_CONFIRM_WITHOUT_PENDING);
    }

    [Fact]
    public void Pack_handed_over_during_the_server_start_up_is_sent_once_the_start_up_is_done()
    {
        korvexReady = false;
        StartStore();
        var pack = store.WithId(InAppPurchase.PRODUCT_TICKET30)!;
        // ProcessPurchase is called by hand with a transaction id chosen here, so the test can
        // check exactly what reaches the server.
        pack.TransactionId = "tx-1";
        Assert.Equal(PurchaseProcessingResult.Pending, Iap.ProcessPurchase(pack));
        t.Step(10);
        Assert.Empty(sentToServer);
        // The waiting pack needs no new call: the frames after the server is ready send it, and
        // the list shows it went once.
        korvexReady = true;
        t.Step(3);
        Assert.Equal([(InAppPurchase.PRODUCT_TICKET30, "tx-1")], sentToServer);
    }

    [Fact]
    public void Unreadable_receipt_skips_only_the_report()
    {
        StartStore();
        var noads = store.WithId(InAppPurchase.PRODUCT_NOADS)!;
        // The receipt is broken JSON, so no report can be made from it. The grant and the Complete
        // answer must not depend on the report.
        noads.Receipt = "{not json";
        Assert.Equal(PurchaseProcessingResult.Complete, Iap.ProcessPurchase(noads));
        Assert.Equal(1, Main.data_purchase_noads);
        Assert.Contains(InAppPurchase.LOG_TENJIN_ERROR, t.Log.Lines);
        Assert.Empty(attribution.Transactions);
    }

    [Fact]
    public void Restore_grants_owned_one_time_products_again_but_never_a_pack_still_waiting_for_the_server()
    {
        StartStore();
        BuyOnSheet(InAppPurchase.PRODUCT_ADS_FREE_PACK);
        BuyOnSheet(InAppPurchase.PRODUCT_TICKET30);
        // The pack must really be waiting here, otherwise the zero balance at the end would prove
        // nothing.
        Assert.NotNull(Iap.pendingPurchasedProduct);

        // The grant is wiped from the save data, so the flag and the 15 tickets found afterwards
        // come from the restore.
        Main.data_purchase_ads_free_pack = 0;
        Main.data_ticket = 0;
        Main.IPARestore();
        t.StepSeconds(0.5f);
        Assert.Equal(1, Main.data_purchase_ads_free_pack);
        Assert.Equal(15, Main.data_ticket);
        Assert.Equal(0, Main.data_korvex_ticket);
    }
}
