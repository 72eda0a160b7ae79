/*
 * Runs the server conversation as a state machine: each request method records its step in status,
 * and Update polls the API manager's finish and failed flags each frame to act on that step. App
 * info leads to user info when a client token exists, otherwise to registration, and either one
 * leads to the purchase items, whose success sets init. The store is started when the user step
 * finishes or fails, or when app info fails. A verified ticket pack is credited through MainCode
 * and then confirmed to the store.
 */
using Korvex;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Drives the store-server client: the start-up conversation (app info, registration or user info, the
/// purchase items), the store's start once the user step is over, and the server's verification of every
/// ticket pack before it is credited.
/// </summary>
public sealed class KorvexCode : Component
{
    public const int STATUS_NULL = 0;
    public const int STATUS_APP_INFO = 1000;
    public const int STATUS_USER_REGISTER = 2000;
    public const int STATUS_USER_INFO = 3000;
    public const int STATUS_PURCHASE_ITEMS = 4000;
    public const int STATUS_PURCHASE = 5000;

    public MainCode? mainCode;
    public KorvexController? korvexController;
    public KorvexApiManager? korvexApiManager;
    public int status;
    public bool init;

    /// <summary>
    /// KorvexSetup.Build fills these fields in advance; the lookups serve a component added without
    /// them, and their result is kept.
    /// </summary>
    KorvexController Controller => korvexController ??= GetComponent<KorvexController>()
        ?? throw new InvalidOperationException("KorvexCode has no KorvexController");
    KorvexApiManager Api => korvexApiManager ??= Controller.GetApiManager();
    MainCode Main => mainCode ??= Runtime.Scenes.FindObject("MainCode")?.GetComponent<MainCode>()
        ?? throw new InvalidOperationException("MainCode is missing");

    protected override void Awake()
    {
        status = STATUS_NULL;
        init = false;
        Controller.Initialize();
        var main = Main;
        main.korvexCode = this;
        // The lambda reads the field at each call, so MainCode sees init turn true later.
        main.korvexInit = () => init;
        main.korvexPurchase = KorvexPurchase;
    }

    protected override void Start() => KorvexAppInfo();

    protected override void Update()
    {
        var api = Api;
        if (status == STATUS_APP_INFO)
        {
            if (api.finish)
            {
                // Must come before the next request: it resets status, which would wipe the new
                // step, and clears finish, which the checks below would otherwise take for the new
                // step's reply.
                FinishHandling(api);
                if (Controller.HasClientToken()) KorvexUserInfo();
                else KorvexUserRegister();
            }
            else if (api.failed)
            {
                // The step stays current after a failure, so clearing the flag keeps this branch
                // from running again every frame.
                api.failed = false;
                Main.InitPurchase();
            }
        }
        if (status == STATUS_USER_REGISTER || status == STATUS_USER_INFO)
        {
            if (api.finish)
            {
                FinishHandling(api);
                KorvexPurchaseItems();
                Main.InitPurchase();
            }
            else if (api.failed)
            {
                api.failed = false;
                Main.InitPurchase();
            }
        }
        if (status == STATUS_PURCHASE_ITEMS)
        {
            if (api.finish)
            {
                FinishHandling(api);
                init = true;
            }
            else if (api.failed)
            {
                api.failed = false;
            }
        }
        if (status == STATUS_PURCHASE)
        {
            if (api.finish)
            {
                Log.Debug("### korvex:purchase is finish.");
                // Cleared before crediting, so an exception there cannot make the next frame
                // credit the same reply again.
                status = STATUS_NULL;
                api.finish = false;
                api.type = "";
                CreditPendingPurchase();
            }
            else if (api.failed)
            {
                api.failed = false;
            }
        }
    }

    void FinishHandling(KorvexApiManager api)
    {
        Log.Debug("### korvex:" + api.type + " is finish.");
        status = STATUS_NULL;
        api.finish = false;
        api.type = "";
    }

    void CreditPendingPurchase()
    {
        var main = Main;
        var pending = main.inAppPurchase?.pendingPurchasedProduct;
        if (pending == null)
        {
            // The server credited a purchase the store no longer holds as pending: there is nothing to grant.
            KorvexLogger.Error("purchase verified with no pending store purchase");
            return;
        }
        // Credit comes before confirmation: a stop between the two leaves the pack unconfirmed at
        // the store instead of confirmed without its tickets.
        main.AppPurchaaseBuy(pending.Id);
        main.inAppPurchase!.ConfirmPendingPurchase();
    }

    public void KorvexAppInfo() => Send(STATUS_APP_INFO, kKorvexApiType.AppInfo);
    public void KorvexUserRegister() => Send(STATUS_USER_REGISTER, kKorvexApiType.UserRegister);
    public void KorvexUserInfo() => Send(STATUS_USER_INFO, kKorvexApiType.UserInfo);
    public void KorvexPurchaseItems() => Send(STATUS_PURCHASE_ITEMS, kKorvexApiType.PurchaseItems);

    void Send(int step, kKorvexApiType api)
    {
        status = step;
        Api.Request(api, out _);
    }

    /// <summary>Has the server verify a store purchase and consume it at once; the store calls this for ticket packs.</summary>
    public void KorvexPurchase(string _product_id, string _transaction_id)
    {
        // Replaces whatever step is current, so callers wait until start-up has finished, as
        // InAppPurchase does.
        status = STATUS_PURCHASE;
        Api.RequestPurchaseApi(_product_id, _transaction_id, true, out _);
    }

    public void KorvexSetUp() => Controller.Initialize();
}
