/*
 * Buys products on the store's sheet and checks three records against each other: the tickets in
 * the save, the credit on the embedded backend, and the store's list of undelivered purchases. A
 * ticket purchase first becomes pending, then the server credits it, then the game adds the
 * tickets and confirms it to the store. The tests stop the game or the backend between these steps
 * and restart on the same data, where a repeated delivery must still end in exactly 30 tickets and
 * one credit. The crash tests use the helpers of the first class.
 */
using Mowlark.Game.Testing;
using Mowlark.Server.StoreApi;
using Mowlark.Server.Store;

namespace Mowlark.Game.Tests.EndToEnd;

/// <summary>Ticket packs bought on the store's sheet and verified by the embedded backend, across restarts and kills.</summary>
[Collection(Mowlark.Game.Tests.EndToEnd.StoreServerCollection.Name)]
public class PurchaseEndToEndTests
{
    const string Pack = InAppPurchase.PRODUCT_TICKET30;

    /// <summary>
    /// Brings a new or restarted game to the point where the store can be used. It disposes the
    /// harness itself on failure, because the caller has not received the reference yet and its
    /// finally block could not reach it.
    /// </summary>
    internal static GameHarness StartReady(GameHarness? restarted = null)
    {
        var h = restarted ?? GameHarness.Start();
        try
        {
            // Generous on wall-clock time: these runs start the whole game up to three times on a busy machine.
            h.RunUntilPlaying(downloadSeconds: 60);
            Assert.True(h.RunUntilStoreReady(), "the server start-up or the store did not finish: "
                + string.Join(" | ", h.Log.Lines.Where(l => l.Contains("orvex", StringComparison.Ordinal) || l.Contains("store", StringComparison.Ordinal)).TakeLast(10)));
            return h;
        }
        catch
        {
            h.Dispose();
            throw;
        }
    }

    /// <summary>Pushes the shop's button for the pack and pays on the sheet; returns the store's purchase token.</summary>
    internal static string BuyPack(GameHarness h)
    {
        h.GameCode.PushedButtonIPABuyTicket30();
        Assert.Equal(Pack, h.Store().SheetProductId);
        Assert.True(h.TapStore("BtnBuy"));
        // A pending product means that the store has handed over the purchase, not that anything
        // was credited; callers decide what happens between the two.
        Assert.True(h.RunUntil(() => h.MainCode.inAppPurchase!.pendingPurchasedProduct != null, 300));
        var pending = h.MainCode.inAppPurchase!.pendingPurchasedProduct!;
        // The token is taken from the receipt the game received, so the backend can be asked about
        // exactly this purchase.
        Assert.True(StoreReceipts.TryReadReceipt(pending.Receipt, out _, out _, out var json, out _));
        return StorePurchase.FromJson(json)!.PurchaseToken;
    }

    /// <summary>
    /// Reads the count straight from the backend's storage, without a request from the game, so it
    /// also works when no frames are being stepped.
    /// </summary>
    internal static int CreditedOnServer(GameHarness h, string token) =>
        new StoreApiData(h.Endpoints().EmbeddedBackend!.Store, new StoreApiOptions()).CreditedCount(token);

    [Fact]
    public void Pack_bought_on_the_sheet_is_verified_credited_once_and_confirmed()
    {
        var h = StartReady();
        try
        {
            var token = BuyPack(h);
            Assert.Equal(0, h.MainCode.data_korvex_ticket);

            // While it waits for the server no other pack can be bought.
            h.GameCode.PushedButtonIPABuyTicket60();
            // No sheet was opened for the second pack, since the first is still pending.
            Assert.Null(h.Store().SheetProductId);

            // The pending product is cleared at the end of the sequence, so the ticket count, the
            // server's credit and the store's list can all be checked once this holds.
            Assert.True(h.RunUntilNetwork(() => h.MainCode.inAppPurchase!.pendingPurchasedProduct == null, 600));
            Assert.Equal(30, h.MainCode.data_korvex_ticket);
            Assert.Equal(1, CreditedOnServer(h, token));
            Assert.Empty(h.Store().Undelivered);
            Assert.Contains(h.Log.Lines, l => l == "### korvex:purchase is finish.");

            // A second start would hand over the pack again if it had not been confirmed, and the
            // tickets would then rise above 30.
            h = StartReady(h.QuitAndRestart());
            h.StepSeconds(2f);
            Assert.Equal(30, h.MainCode.data_korvex_ticket);
            Assert.Null(h.MainCode.inAppPurchase!.pendingPurchasedProduct);
            Assert.Equal(1, CreditedOnServer(h, token));
        }
        finally
        {
            h.Dispose();
        }
    }

    [Fact]
    public void Pack_bought_while_the_backend_is_down_stays_pending_and_is_credited_after_a_restart_with_it_back()
    {
        var h = StartReady();
        try
        {
            // Stopped before the purchase, so the sheet can still be paid but no verification can
            // succeed.
            h.Endpoints().EmbeddedBackend!.Dispose();
            var token = BuyPack(h);
            // Leaves seven seconds in which a credit must not appear and the purchase must not be
            // dropped.
            h.StepSeconds(7f);
            Assert.Equal(0, h.MainCode.data_korvex_ticket);
            Assert.NotNull(h.MainCode.inAppPurchase!.pendingPurchasedProduct);
            Assert.Equal([Pack], h.Store().Undelivered);

            h = h.QuitAndRestart();
            h.RunUntilPlaying(downloadSeconds: 60);
            // The tickets are awaited before the pending product, because early in the new run
            // nothing is pending either, simply because the store has not handed the pack over
            // yet.
            Assert.True(h.RunUntilNetwork(() => h.MainCode.data_korvex_ticket == 30, 1200));
            Assert.True(h.RunUntilNetwork(() => h.MainCode.inAppPurchase?.pendingPurchasedProduct == null, 300));
            Assert.Equal(1, CreditedOnServer(h, token));
            Assert.Empty(h.Store().Undelivered);
            h.StepSeconds(2f);
            Assert.Equal(30, h.MainCode.data_korvex_ticket);
        }
        finally
        {
            h.Dispose();
        }
    }

    [Fact]
    public void Ad_removal_bought_on_the_sheet_takes_the_banner_away_and_comes_back_on_restore_after_the_save_is_lost()
    {
        var h = StartReady();
        try
        {
            h.MakeAdsAvailable();
            // The banner has to be seen first; otherwise its absence after the purchase would
            // prove nothing.
            Assert.True(h.RunUntil(() => h.Ads().IsBannerVisible, 600));
            h.GameCode.PushedButtonIPABuyNoAds();
            Assert.True(h.TapStore("BtnBuy"));
            Assert.True(h.RunUntil(() => h.MainCode.data_purchase_noads == 1, 300));
            h.StepSeconds(1.5f);
            Assert.False(h.Ads().IsBannerVisible);
            Assert.False(h.GameCode.objectUIButtonShopAlert!.ActiveSelf);

            // The save is gone (a damaged store starts as a first run); the store's ledger still knows the purchase.
            h = StartReady(h.KillAndRestart(whileStopped: dir =>
            {
                // Removes only the files whose names begin with the preference file's name. The
                // store's ledger lies in the same directory and must survive, as the restore
                // depends on it.
                foreach (var f in Directory.GetFiles(dir, PlatformSetup.PreferenceFileName + "*")) File.Delete(f);
            }));
            // Confirms that the save was really lost, so the value 1 below can only come from the
            // restore.
            Assert.Equal(0, h.MainCode.data_purchase_noads);
            h.GameCode.PushedButtonIPARestore();
            Assert.True(h.RunUntil(() => h.MainCode.data_purchase_noads == 1, 300));
        }
        finally
        {
            h.Dispose();
        }
    }
}

/// <summary>The game stopped at the worst moments of a ticket-pack purchase.</summary>
[Collection(Mowlark.Game.Tests.EndToEnd.StoreServerCollection.Name)]
public class PurchaseCrashTests
{
    static GameHarness StartReady(GameHarness? restarted = null) => PurchaseEndToEndTests.StartReady(restarted);
    static string BuyPack(GameHarness h) => PurchaseEndToEndTests.BuyPack(h);
    static int CreditedOnServer(GameHarness h, string token) => PurchaseEndToEndTests.CreditedOnServer(h, token);

    [Fact]
    public void Kill_between_the_servers_credit_and_the_games_confirmation_credits_nothing_twice()
    {
        var h = StartReady();
        try
        {
            // No frame is stepped between here and the kill. The backend goes on working by itself
            // while the test sleeps, but the game cannot act on the reply, which is why its
            // tickets are still 0 below.
            var token = BuyPack(h);
            // The server commits its credit; the game is killed before it reads the reply.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (CreditedOnServer(h, token) == 0 && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
            Assert.Equal(1, CreditedOnServer(h, token));
            Assert.Equal(0, h.MainCode.data_korvex_ticket);

            // Handed over again, refused by the server as already verified: the game credits what the server
            // credited and lets the store forget it, so the shop's packs are not blocked for good.
            h = StartReady(h.KillAndRestart());
            Assert.True(h.RunUntilNetwork(() => h.MainCode.inAppPurchase!.pendingPurchasedProduct == null, 600));
            // The tickets come from the second delivery, while the server's count stays at 1
            // because it does not credit the same token again.
            Assert.Equal(30, h.MainCode.data_korvex_ticket);
            Assert.Equal(1, CreditedOnServer(h, token));
            Assert.Empty(h.Store().Undelivered);

            h = StartReady(h.QuitAndRestart());
            h.StepSeconds(2f);
            Assert.Equal(30, h.MainCode.data_korvex_ticket);
            Assert.Equal(1, CreditedOnServer(h, token));
        }
        finally
        {
            h.Dispose();
        }
    }

    [Fact]
    public void Kill_after_the_games_credit_but_before_the_stores_confirmation_credits_nothing_twice()
    {
        var h = StartReady();
        try
        {
            var token = BuyPack(h);
            // A copy of the store's ledger taken while the pack is still unconfirmed. Writing it
            // back after the kill puts the store behind the save, which already holds the tickets.
            var unconfirmed = File.ReadAllBytes(Path.Combine(h.DataDirectory, DesktopStore.LedgerFileName));
            Assert.True(h.RunUntilNetwork(() => h.MainCode.data_korvex_ticket == 30, 600));

            // The tickets' save landed, the store's confirmation did not.
            h = StartReady(h.KillAndRestart(whileStopped: dir => File.WriteAllBytes(Path.Combine(dir, DesktopStore.LedgerFileName), unconfirmed)));
            // Both conditions are needed: nothing is pending before the store hands the pack over
            // again, and only the empty undelivered list shows that it was confirmed this time.
            Assert.True(h.RunUntilNetwork(() => h.MainCode.inAppPurchase!.pendingPurchasedProduct == null && !h.Store().Undelivered.Any(), 600));
            h.StepSeconds(1f);
            // A second credit for the repeated delivery would make this 60.
            Assert.Equal(30, h.MainCode.data_korvex_ticket);
            Assert.Equal(1, CreditedOnServer(h, token));
        }
        finally
        {
            h.Dispose();
        }
    }
}
