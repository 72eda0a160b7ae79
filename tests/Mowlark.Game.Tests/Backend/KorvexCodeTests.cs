/*
 * Follows KorvexCode through its start-up and through a ticket purchase in a complete game
 * harness. Start-up goes from app info to the user step and on to purchase items, and each
 * finished step leaves a log line that Steps collects in order. Ready tells when init is set,
 * which a purchase has to wait for. The tests poll with RunUntilNetwork because the replies take
 * real time.
 */
using Mowlark.Engine.Platform;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Backend;

/// <summary>
/// xUnit does not run tests of the same collection in parallel with each other, which matters for
/// tests that share a server.
/// </summary>
[Collection(Mowlark.Game.Tests.EndToEnd.StoreServerCollection.Name)]
public class KorvexCodeTests
{
    static KorvexCode Korvex(GameHarness h) => h.Get<KorvexCode>(KorvexSetup.ObjectName);

    /// <summary>
    /// Null-safe at each step, so it can be polled before the object or its component exists; a
    /// missing one counts as not ready.
    /// </summary>
    static bool Ready(GameHarness h) => h.Find(KorvexSetup.ObjectName)?.GetComponent<KorvexCode>()?.init == true;

    static string[] Steps(GameHarness h) => h.Log.Lines.Where(l => l.StartsWith("### korvex:", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void First_start_registers_and_later_starts_ask_for_the_user()
    {
        var first = GameHarness.Start();
        Assert.True(first.RunUntilNetwork(() => Ready(first)));
        Assert.Equal(["### korvex:OnAppInfo is finish.", "### korvex:OnUserRegister is finish.", "### korvex:OnPurchaseItems is finish."],
            Steps(first));
        Assert.NotNull(first.MainCode.inAppPurchase);
        Assert.Equal(KorvexCode.STATUS_NULL, Korvex(first).status);

        using var again = first.QuitAndRestart();
        Assert.True(again.RunUntilNetwork(() => Ready(again)));
        // OnUserInfo takes the place of OnUserRegister, so the registration must have outlived the
        // restart.
        Assert.Equal(["### korvex:OnAppInfo is finish.", "### korvex:OnUserInfo is finish.", "### korvex:OnPurchaseItems is finish."],
            Steps(again));
    }

    [Fact]
    public void Without_the_server_the_store_starts_and_ticket_packs_stay_closed()
    {
        using var h = GameHarnessBackend.StartWithServer("http://127.0.0.1:9");
        Assert.True(h.RunUntilNetwork(() => h.Find("MainCode")?.GetComponent<MainCode>()?.inAppPurchase != null));
        h.Step(30);

        var korvex = Korvex(h);
        Assert.False(korvex.init);
        // The status stays at the first step because its request failed, and no step is logged as
        // finished. The store object still exists, so the game itself is not held up.
        Assert.Equal(KorvexCode.STATUS_APP_INFO, korvex.status);
        Assert.Empty(Steps(h));
        Assert.Contains(h.Log.Lines, l => l.StartsWith("=== Korvex: AppInfo failed: error_code -1", StringComparison.Ordinal));
        Assert.False(h.MainCode.KorvexReady());
    }

    [Fact]
    public void A_ticket_pack_waits_for_the_server_reply_before_it_is_credited()
    {
        using var h = GameHarness.Start();
        var store = (DesktopStore)h.Runtime.Services.Get<IStoreBilling>();
        Assert.True(h.RunUntilNetwork(() => Ready(h) && store.IsInitialized));
        var main = h.MainCode;
        var korvex = Korvex(h);
        int before = main.data_korvex_ticket;

        main.IPABuy(InAppPurchase.PRODUCT_TICKET30);
        Assert.True(store.Buy());
        Assert.True(h.RunUntilNetwork(() => main.inAppPurchase!.pendingPurchasedProduct != null));
        // The store has sold the pack, but the count must not move while the purchase is pending
        // and the server has not replied.
        Assert.Equal((KorvexCode.STATUS_PURCHASE, before), (korvex.status, main.data_korvex_ticket));

        Assert.True(h.RunUntilNetwork(() => main.inAppPurchase!.pendingPurchasedProduct == null));
        // Once the pending product is cleared, exactly 30 tickets have been added and the status
        // is free again.
        Assert.Equal((KorvexCode.STATUS_NULL, before + 30), (korvex.status, main.data_korvex_ticket));
        Assert.Contains("### korvex:purchase is finish.", h.Log.Lines);
    }
}
