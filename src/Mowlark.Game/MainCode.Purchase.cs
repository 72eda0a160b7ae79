using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>Store purchases: starting the store, buying, restoring, and what each product grants.</summary>
public sealed partial class MainCode
{
    public const int SKIN_FUND_MANAGER = 12;
    public const int SKIN_FUND_CEO = 13;

    public InAppPurchase? inAppPurchase;

    /// <summary>Starts the store; the server driver calls this once its user step is over (or its first step failed).</summary>
    public void InitPurchase()
    {
        // Once per run: a second store listener would hear every purchase twice.
        if (inAppPurchase != null) return;
        inAppPurchase = new InAppPurchase(this);
        inAppPurchase.Initialize();
    }

    public void IPABuy(string id)
    {
        if (InAppPurchase.IsNonConsumable(id))
        {
            if (PurchaseFlag(id) != 1) inAppPurchase?.InitiatePurchase(id);
            return;
        }
        if (!KorvexReady() || inAppPurchase?.pendingPurchasedProduct != null) return;
        if (InAppPurchase.IsTicketPack(id)) inAppPurchase?.InitiatePurchase(id);
    }

    public void IPARestore() => inAppPurchase?.Restore();

    /// <summary>Grants a product, saves, and refreshes the game scene's windows when it runs.</summary>
    public void AppPurchaaseBuy(string id)
    {
        switch (id)
        {
            case InAppPurchase.PRODUCT_NOADS:
                data_purchase_noads = 1;
                break;
            case InAppPurchase.PRODUCT_VIP_PACK:
                data_purchase_vip_pack = 1;
                AddTicket(20, false);
                break;
            case InAppPurchase.PRODUCT_ADS_FREE_PACK:
                data_purchase_ads_free_pack = 1;
                AddTicket(15, false);
                break;
            case InAppPurchase.PRODUCT_FUND_MANAGER:
                data_skin_status[SKIN_FUND_MANAGER] = 1;
                data_purchase_fund_manager = 1;
                AddTicket(10, false);
                break;
            case InAppPurchase.PRODUCT_FUND_CEO:
                data_skin_status[SKIN_FUND_CEO] = 1;
                data_purchase_fund_ceo = 1;
                AddTicket(15, false);
                break;
            case InAppPurchase.PRODUCT_TICKET30 or InAppPurchase.PRODUCT_TICKET60 or InAppPurchase.PRODUCT_TICKET105
                or InAppPurchase.PRODUCT_TICKET180 or InAppPurchase.PRODUCT_TICKET270 or InAppPurchase.PRODUCT_TICKET780:
                // Noted before AddTicket saves, so the note and the tickets land in one commit.
                inAppPurchase?.NoteCredited(id);
                AddTicket(TicketsOf(id), true);
                break;
            default:
                Log.Debug("### unknown product: " + id);
                return;
        }
        SaveData(data_day_index);

        if (GameCode.Find(Runtime) is not { } game) return;
        game.RefreshWindowShop();
        game.RefreshWindowFund();
        game.RefreshWindowFundManager();
        game.RefreshWindowFundCEO();
        // Only the product bought from the open window shows its skin: a pack the server credits meanwhile must not.
        if (game.window_fund_manager && id == InAppPurchase.PRODUCT_FUND_MANAGER)
        {
            game.OpenWindowFundManager(false);
            game.OpenWindowNewSkin(true, SKIN_FUND_MANAGER);
        }
        if (game.window_fund_ceo && id == InAppPurchase.PRODUCT_FUND_CEO)
        {
            game.OpenWindowFundCEO(false);
            game.OpenWindowNewSkin(true, SKIN_FUND_CEO);
        }
        game.Refresh();
    }

    public bool PurchaseCheckNoAds() => data_purchase_noads == 1 || data_purchase_vip_pack == 1 || data_purchase_ads_free_pack == 1;

    public bool PurchaseCheckSpeedBoots() => data_purchase_vip_pack == 1;

    public bool PurchaseCheckMoneyBy12() =>
        data_purchase_ads_free_pack == 1 || data_purchase_vip_pack == 1 || data_purchase_fund_manager == 1 || data_purchase_fund_ceo == 1;

    static int TicketsOf(string id) => id switch
    {
        InAppPurchase.PRODUCT_TICKET30 => 30,
        InAppPurchase.PRODUCT_TICKET60 => 60,
        InAppPurchase.PRODUCT_TICKET105 => 105,
        InAppPurchase.PRODUCT_TICKET180 => 180,
        InAppPurchase.PRODUCT_TICKET270 => 270,
        _ => 780,
    };

    int PurchaseFlag(string id) => id switch
    {
        InAppPurchase.PRODUCT_NOADS => data_purchase_noads,
        InAppPurchase.PRODUCT_VIP_PACK => data_purchase_vip_pack,
        InAppPurchase.PRODUCT_ADS_FREE_PACK => data_purchase_ads_free_pack,
        InAppPurchase.PRODUCT_FUND_MANAGER => data_purchase_fund_manager,
        InAppPurchase.PRODUCT_FUND_CEO => data_purchase_fund_ceo,
        _ => 0,
    };
}
