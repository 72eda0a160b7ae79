/*
 * Runs the shop and fund windows against a desktop store registered as the billing service,
 * comparing what the buttons show and open with the store's own product list. The constructor
 * builds the rig, registers the store and starts purchasing before a test body runs. xUnit makes a
 * new instance for each case, so windows and purchases don't carry over; only the signing key is
 * shared. Tests open a window through the game's own handler, tap a button by its scene path, then
 * read the outcome from the store or the game's fields.
 */
using System.Security.Cryptography;
using Mowlark.Engine;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.Platform;
using Mowlark.Engine.UI;
using Mowlark.Game.Tests.Windows;
using Mowlark.Server.Store;

namespace Mowlark.Game.Tests.Purchases;

/// <summary>The shop and fund windows against the desktop store: its prices on the buttons, each button its product.</summary>
public sealed class ShopStoreButtonsTests : IDisposable
{
    /// <summary>
    /// Shared because generating a 2048-bit RSA key is slow. Only the PEM text is static: each
    /// instance builds its own keys from it, so disposing them in one test leaves the others
    /// usable.
    /// </summary>
    static readonly Lazy<string> PrivatePem = new(() =>
    {
        using var rsa = RSA.Create(2048);
        return rsa.ExportPkcs8PrivateKeyPem();
    });

    readonly WindowTestRig t = new();
    readonly StoreReceipts keys = StoreReceipts.FromPem(PrivatePem.Value, null);
    readonly DesktopStore store;

    public ShopStoreButtonsTests()
    {
        // The order matters: the store has to be the registered billing service before
        // InitPurchase runs, and the half second of frames comes before a test reads prices.
        store = t.Runtime.AddSystem(FramePhase.Late, new DesktopStore(t.Runtime, new MemoryPersistentFiles(), () => keys));
        t.Runtime.Services.Register<IStoreBilling>(store);
        t.Main.korvexInit = () => true;
        t.Main.InitPurchase();
        t.StepSeconds(0.5f);
    }

    public void Dispose()
    {
        store.Dispose();
        t.Dispose();
        keys.Dispose();
    }

    bool Tap(SceneObject panel, string path)
    {
        // The path is relative to the panel; the dispatcher is given the found object's own Path.
        // A missing button therefore throws here and doesn't return false.
        t.Runtime.MakeCurrent();
        return UiInputDispatcher.For(t.Runtime).Tap(panel.Find(path)!.Path);
    }

    [Theory]
    [InlineData("ButtonNoAds", InAppPurchase.PRODUCT_NOADS)]
    [InlineData("ButtonVipPack", InAppPurchase.PRODUCT_VIP_PACK)]
    [InlineData("ButtonAdsFreePack", InAppPurchase.PRODUCT_ADS_FREE_PACK)]
    [InlineData("Tickets/ButtonTicket0", InAppPurchase.PRODUCT_TICKET30)]
    [InlineData("Tickets/ButtonTicket2", InAppPurchase.PRODUCT_TICKET105)]
    [InlineData("Tickets/ButtonTicket5", InAppPurchase.PRODUCT_TICKET780)]
    public void Each_shop_button_shows_its_store_price_and_opens_its_sheet(string button, string product)
    {
        var shop = t.Game.objectUIWindowShop!;
        t.Game.PushedButtonShop();
        var price = store.Products.Single(p => p.Id == product).LocalizedPriceString;
        // Without this check, an empty price and an empty label would compare as equal.
        Assert.False(string.IsNullOrEmpty(price));
        Assert.Equal(price, shop.Find(GameCode.SHOP_CONTENT + "/" + button + "/Btn_dummy/num")!.GetComponent<Text>()!.Content);

        // Scrolled into view first, as a player would.
        if (button.StartsWith("Tickets", StringComparison.Ordinal))
        {
            var content = shop.Find(GameCode.SHOP_CONTENT)!.Transform;
            var p = content.LocalPosition;
            content.LocalPosition = p with { Y = p.Y + 700 };
        }
        Assert.True(Tap(shop, GameCode.SHOP_CONTENT + "/" + button));
        Assert.Equal(product, store.SheetProductId);
    }

    [Fact]
    public void Buying_the_manager_fund_from_its_window_opens_the_fund_row_and_shows_the_skin()
    {
        t.Main.data_total_grass[0, 0] = 0;
        t.Game.PushedButtonFund();
        t.Game.PushedButtonFundManager();
        var window = t.Game.objectUIWindowFundManager!;
        Assert.Equal(store.Products.Single(p => p.Id == InAppPurchase.PRODUCT_FUND_MANAGER).LocalizedPriceString,
            window.Find("mat/ButtonBuyManager/num")!.GetComponent<Text>()!.Content);
        Assert.True(Tap(window, "mat/ButtonBuyManager"));
        // The tap only opens the sheet. Buy confirms it, and the second of frames that follows
        // lets the purchase reach the game before the asserts.
        Assert.True(store.Buy());
        t.StepSeconds(1f);

        Assert.Equal(1, t.Main.data_purchase_fund_manager);
        Assert.False(t.Game.window_fund_manager);
        Assert.True(t.Game.window_new_skin);
        Assert.Equal(MainCode.SKIN_FUND_MANAGER, t.Game.current_new_skin_index);
        // The fund under it was refreshed: its manager button is gone and the first manager cell can be taken.
        var content = t.Game.objectUIWindowFund!.Find(GameCode.FUND_CONTENT)!;
        Assert.False(content.Find("LineTop/ButtonFundManager")!.ActiveSelf);
        Assert.True(content.Find(GameCode.FundCellPath(1, 0) + "/ButtonGet")!.ActiveSelf);
    }
}
