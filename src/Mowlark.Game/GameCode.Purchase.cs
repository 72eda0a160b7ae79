/*
 * Turns store button pushes into purchase requests: the buy handlers differ only in the product id
 * they hand to PushedIPABuy, while PushedButtonIPARestore needs no id and goes straight to
 * mainCode.
 */
namespace Mowlark.Game;

/// <summary>The store buttons of the shop and fund windows.</summary>
public sealed partial class GameCode
{
    public void PushedButtonIPABuyNoAds() => PushedIPABuy(InAppPurchase.PRODUCT_NOADS);
    public void PushedButtonIPABuyVipPack() => PushedIPABuy(InAppPurchase.PRODUCT_VIP_PACK);
    public void PushedButtonIPABuyAdsFreePack() => PushedIPABuy(InAppPurchase.PRODUCT_ADS_FREE_PACK);
    public void PushedButtonIPABuyFundManager() => PushedIPABuy(InAppPurchase.PRODUCT_FUND_MANAGER);
    public void PushedButtonIPABuyFundCEO() => PushedIPABuy(InAppPurchase.PRODUCT_FUND_CEO);
    public void PushedButtonIPABuyTicket30() => PushedIPABuy(InAppPurchase.PRODUCT_TICKET30);
    public void PushedButtonIPABuyTicket60() => PushedIPABuy(InAppPurchase.PRODUCT_TICKET60);
    public void PushedButtonIPABuyTicket105() => PushedIPABuy(InAppPurchase.PRODUCT_TICKET105);
    public void PushedButtonIPABuyTicket180() => PushedIPABuy(InAppPurchase.PRODUCT_TICKET180);
    public void PushedButtonIPABuyTicket270() => PushedIPABuy(InAppPurchase.PRODUCT_TICKET270);
    public void PushedButtonIPABuyTicket780() => PushedIPABuy(InAppPurchase.PRODUCT_TICKET780);

    public void PushedButtonIPARestore()
    {
        mainCode.IPARestore();
        ButtonInputDone();
    }

    /// <summary>
    /// Common end of the buy handlers, so a further product needs just an id and a one-line
    /// handler. The outcome is not looked at here: no goods are granted, and ButtonInputDone
    /// follows as soon as IPABuy returns.
    /// </summary>
    void PushedIPABuy(string id)
    {
        mainCode.IPABuy(id);
        ButtonInputDone();
    }
}
