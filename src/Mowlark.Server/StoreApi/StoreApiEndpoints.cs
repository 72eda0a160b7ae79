/*
 * Binds the store routes to handlers that take a shared StoreApiService and a parsed form, and
 * return a plain object for the JSON reply. Post wraps each handler: a returned object becomes
 * "data", a thrown StoreApiFault becomes a refusal code, and a database error becomes a 503.
 * Handlers authenticate the app first, then resolve the user where they need one, and leave checks
 * that must be atomic to StoreApiData. A client therefore starts with app/info for an app token
 * and user/register for a client token, then sends these with later calls. The service is a
 * singleton and holds the app credentials only as hashes beside the options it was given.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using System.Data.Common;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Mowlark.Server.StoreApi;

/// <summary>
/// The store server's fourteen form-POST endpoints under /api/. Every reply is JSON with "error_code"
/// (0 on success) and, on success, "data"; refusals are HTTP 200 so the client reads their code.
/// </summary>
internal static class StoreApiEndpoints
{
    // Codes shared by several endpoints; each enumeration of the client names them for its own endpoint.
    const int AuthOrParameterMissing = 11;
    /// <summary>
    /// Used by mission/complete alone, so a failed authentication there answers 5 where the other
    /// routes answer 11.
    /// </summary>
    const int CompleteAuthOrParameterMissing = 5;
    /// <summary>
    /// Numbers are unique only within an endpoint: 1 is a missing item here, a coin shortage in
    /// coin/sub and a finished cycle in mission/action. DatabaseUpdateFailure is also what Post
    /// sends with its 503, whatever the route.
    /// </summary>
    const int PurchaseItemNotFound = 1, UserAppMismatch = 2, TransactionPreviouslyVerified = 3, DatabaseUpdateFailure = 4,
        AuthenticationKeyFileMissing = 5, AppStoreApiError = 21, GooglePlayApiError = 31, GooglePlayAccountIdMismatch = 33;
    /// <summary>
    /// MissionNotJoinable is shared: starting a mission and completing one both answer 3 outside
    /// the mission's dates.
    /// </summary>
    const int MissionHistoryExists = 1, MissionInProgressExists = 2, MissionNotJoinable = 3;
    const int MissionHistoryAbsent = 1, MissionStatusNotOccurring = 2;
    /// <summary>Code of a coin subtraction the balance does not cover.</summary>
    public const int CoinShortage = 1;

    /// <summary>
    /// Upper limits handed to the form reads. A purchase token gets far more room because it
    /// carries a whole signed purchase, while the tokens made by NewToken are 43 characters.
    /// </summary>
    public const int CredentialMax = 256, IdMax = 64, TokenMax = 256, PurchaseTokenMax = 8192, DescriptionMax = 256, OptionMax = 2048;
    /// <summary>
    /// Newest rows returned by a history call. There is no paging, so older rows cannot be reached
    /// through these routes.
    /// </summary>
    const int HistoryLimit = 100;

    /// <summary>
    /// No naming policy is set, so names such as error_code go out exactly as the anonymous objects
    /// spell them. The relaxed encoder leaves non-ASCII text and characters like &lt; and &amp;
    /// unescaped, so a reply must not be pasted into HTML.
    /// </summary>
    static readonly JsonSerializerOptions Json = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void Map(IEndpointRouteBuilder app)
    {
        Post(app, "/api/app/info", AuthOrParameterMissing, AppInfo);
        Post(app, "/api/user/register", AuthOrParameterMissing, UserRegister);
        Post(app, "/api/user/info", AuthOrParameterMissing, UserInfo);
        Post(app, "/api/purchase/items", AuthOrParameterMissing, PurchaseItems);
        Post(app, "/api/purchase/ios", AuthOrParameterMissing, PurchaseIos);
        Post(app, "/api/purchase/android", AuthOrParameterMissing, PurchaseAndroid);
        Post(app, "/api/coin/sub", AuthOrParameterMissing, CoinSub);
        // The kind must match the text StoreApiData writes to the history, "sub" when spending and
        // "add" when crediting; another spelling would give an empty list.
        Post(app, "/api/coin/history/sub", AuthOrParameterMissing, (s, f) => CoinHistory(s, f, "sub"));
        Post(app, "/api/coin/history/add", AuthOrParameterMissing, (s, f) => CoinHistory(s, f, "add"));
        Post(app, "/api/mission/get", AuthOrParameterMissing, MissionGet);
        Post(app, "/api/mission/action", AuthOrParameterMissing, MissionAction);
        Post(app, "/api/mission/failed", AuthOrParameterMissing, (s, f) => MissionClose(s, f, complete: false));
        Post(app, "/api/mission/complete", CompleteAuthOrParameterMissing, (s, f) => MissionClose(s, f, complete: true));
        Post(app, "/api/mission/history", AuthOrParameterMissing, MissionHistory);
    }

    /// <summary>
    /// The error code is fixed per route and travels with the form, so handlers and the service can
    /// refuse bad parameters without knowing which route they serve.
    /// </summary>
    static void Post(IEndpointRouteBuilder app, string path, int parameterErrorCode, Func<StoreApiService, StoreApiForm, object> handler) =>
        app.MapPost(path, async (HttpContext context, StoreApiService service) =>
        {
            var form = await StoreApiForm.ReadAsync(context, parameterErrorCode);
            try
            {
                // The handler has finished before a reply begins. List handlers end in ToList so
                // that their projection runs inside this try and not later, during serialization.
                return Ok(handler(service, form));
            }
            catch (StoreApiFault fault)
            {
                // A refusal is a normal answer to the client, so it is logged as information and
                // sent with HTTP 200.
                service.Log.LogInformation("store api {Path}: refused with {Code}: {Message}", path, fault.Code, fault.Message);
                return Error(fault.Code, fault.Message);
            }
            catch (DbException e)
            {
                // Reached when a handler lets a database error through, for instance from
                // authentication. Only the SQL state, or the provider's error code when there is
                // none, is logged, and the client gets a fixed message.
                service.Log.LogError("store api {Path}: database error {Code}", path, e.SqlState ?? e.ErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return Results.Json(new { error_code = DatabaseUpdateFailure, message = "database unavailable" }, Json,
                    statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        });

    static IResult Ok(object data) => Results.Json(new { error_code = 0, data }, Json);

    static IResult Error(int code, string message) => Results.Json(new { error_code = code, message }, Json);

    static object Balance(CoinBalance b) => new
    {
        paid_coin = b.PaidCoin,
        free_coin = b.FreeCoin,
        paid_coin_expiration_date = b.PaidCoinExpirationDate,
        expired_paid_coin = b.ExpiredPaidCoin,
    };

    /// <summary>
    /// Takes the clear token as an argument because StoreApiUser does not carry it and the database
    /// keeps only its hash.
    /// </summary>
    static object User(StoreApiUser u, string clientToken) => new
    {
        user_id = u.UserId,
        client_token = clientToken,
        paid_coin = u.Balance.PaidCoin,
        free_coin = u.Balance.FreeCoin,
        paid_coin_expiration_date = u.Balance.PaidCoinExpirationDate,
        expired_paid_coin = u.Balance.ExpiredPaidCoin,
    };

    static object AppInfo(StoreApiService s, StoreApiForm f)
    {
        var key = f.Required("app_key", CredentialMax);
        var secret = f.Required("app_secret", CredentialMax);
        if (!s.CredentialsMatch(key, secret)) throw f.Fault("unknown app key or secret");
        var token = StoreApiService.NewToken();
        // Each call issues a new token and removes only expired ones, so tokens handed out earlier
        // keep working until their own expiry.
        s.Data.StoreAppToken(s.AppId, token, TimeSpan.FromMinutes(s.Options.AppTokenLifetimeMinutes));
        return new { app_id = s.AppId, app_token = token, name = s.Options.AppName };
    }

    static object UserRegister(StoreApiService s, StoreApiForm f)
    {
        var appId = s.Authenticate(f);
        var token = StoreApiService.NewToken();
        // The clear token leaves the server in this reply; afterwards only its hash is stored, so
        // a client that loses it cannot have it looked up.
        var user = s.Data.RegisterUser(appId, Guid.NewGuid().ToString("N"), token);
        s.Log.LogInformation("store api: user {User} registered", user.UserId);
        return User(user, token);
    }

    static object UserInfo(StoreApiService s, StoreApiForm f)
    {
        var appId = s.Authenticate(f);
        // This route has no code of its own for a user of another app, so the mismatch is reported
        // with the parameter code.
        var (user, token) = s.FindUser(f, appId, mismatchCode: f.ParameterErrorCode);
        return User(user, token);
    }

    static object PurchaseItems(StoreApiService s, StoreApiForm f)
    {
        // Called only for its check: the catalogue is the same for all users, so no client token
        // is read.
        s.Authenticate(f);
        return s.Options.EffectiveItems.Select(i => new
        {
            purchase_item_id = i.Id,
            product_id = i.ProductId,
            name = i.Name,
            description = i.Description,
            paid_coin = i.PaidCoin,
            free_coin = i.FreeCoin,
            price = i.Price,
        }).ToList();
    }

    static object PurchaseIos(StoreApiService s, StoreApiForm f)
    {
        var appId = s.Authenticate(f);
        // The result is dropped, but the call still matters: an unknown or foreign user is refused
        // with its own code before the general refusal below.
        s.FindUser(f, appId, mismatchCode: UserAppMismatch);
        throw new StoreApiFault(AppStoreApiError, "this server verifies no App Store receipts");
    }

    /// <summary>
    /// Credits a purchase in three steps: verify the signature, match the signed content to the
    /// requested item, then claim the token and add the coins in one transaction. A refusal at any
    /// step credits nothing.
    /// </summary>
    static object PurchaseAndroid(StoreApiService s, StoreApiForm f)
    {
        var appId = s.Authenticate(f);
        var (user, _) = s.FindUser(f, appId, mismatchCode: UserAppMismatch);
        var itemId = f.RequiredInt("purchase_item_id", 1, int.MaxValue);
        var purchaseToken = f.Required("purchase_token", PurchaseTokenMax);
        // Only recorded with the purchase, as 1 or 0 in its consumed column; it does not change
        // the coins credited.
        var consume = f.Flag("immediate_consumption");
        var item = s.Options.EffectiveItems.FirstOrDefault(i => i.Id == itemId)
            ?? throw new StoreApiFault(PurchaseItemNotFound, "no purchase item " + itemId);

        var check = s.Verifier.Check(purchaseToken);
        // Each status but Valid throws, so the code after the switch can rely on the fields of the
        // signed purchase.
        switch (check.Status)
        {
            case PurchaseTokenStatus.NoKey:
                throw new StoreApiFault(AuthenticationKeyFileMissing, "the server holds no store key to verify with");
            case PurchaseTokenStatus.Malformed:
                throw new StoreApiFault(GooglePlayApiError, "purchase token is not a store purchase");
            case PurchaseTokenStatus.BadSignature:
                s.Log.LogWarning("store api: purchase token with a bad signature from user {User} ({Token})", user.UserId,
                    StoreApiService.Mask(purchaseToken));
                throw new StoreApiFault(GooglePlayApiError, "purchase signature does not verify");
        }
        // A good signature does not say what was bought. Without this test, a genuine purchase of
        // a cheap product could be sent with the purchase_item_id of a dearer one and credit the
        // dearer item's coins.
        if (check.PackageName != s.Options.PackageName || check.ProductId != item.ProductId || check.PurchaseState != 0)
            throw new StoreApiFault(GooglePlayApiError, "purchase is not a paid purchase of this item");

        (CreditOutcome outcome, CoinBalance balance) result;
        try
        {
            // The token and order id come from the signed purchase, not from the form, so the same
            // purchase sent in a differently written form text still meets the same primary key.
            result = s.Data.CreditPurchase(user, item, check.PurchaseToken, check.OrderId, consume);
        }
        catch (DbException e)
        {
            // Caught here and not in Post, so a failed credit answers HTTP 200 with code 4 instead
            // of a 503.
            s.Log.LogError("store api: purchase credit failed with database error {Code}", e.SqlState ?? e.ErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
            throw new StoreApiFault(DatabaseUpdateFailure, "purchase could not be recorded");
        }
        if (result.outcome == CreditOutcome.OtherAccount)
        {
            s.Log.LogWarning("store api: user {User} sent a purchase verified for another user ({Token})", user.UserId,
                StoreApiService.Mask(check.PurchaseToken));
            throw new StoreApiFault(GooglePlayAccountIdMismatch, "purchase belongs to another user");
        }
        // The same user has sent this purchase before. The coins were added the first time, so the
        // client gets code 3 and no balance.
        if (result.outcome == CreditOutcome.PreviouslyVerified)
        {
            s.Log.LogInformation("store api: purchase token seen before ({Token})", StoreApiService.Mask(check.PurchaseToken));
            throw new StoreApiFault(TransactionPreviouslyVerified, "purchase already verified");
        }
        s.Log.LogInformation("store api: {Product} credited to user {User} ({Token})", item.ProductId, user.UserId,
            StoreApiService.Mask(check.PurchaseToken));
        return Balance(result.balance);
    }

    static object CoinSub(StoreApiService s, StoreApiForm f)
    {
        var appId = s.Authenticate(f);
        var (user, _) = s.FindUser(f, appId, mismatchCode: f.ParameterErrorCode);
        // The minimum of 1 is a precondition of SubtractCoin, which does not test the sign: with
        // 10 free coins, -5 would pass its balance check and leave 10 - (-5) = 15.
        var coin = f.RequiredInt("coin", 1, int.MaxValue);
        var description = f.Optional("description", DescriptionMax) ?? "";
        // Null means the balance was too small and nothing was changed. With 20 free and 30 paid
        // coins, spending 25 leaves 0 free and 25 paid.
        var balance = s.Data.SubtractCoin(user, coin, description) ?? throw new StoreApiFault(CoinShortage, "not enough coins");
        return Balance(balance);
    }

    static object CoinHistory(StoreApiService s, StoreApiForm f, string kind)
    {
        var appId = s.Authenticate(f);
        // Null when no client token is sent, which makes the query list the whole app.
        var userId = s.OptionalUser(f, appId);
        return s.Data.CoinHistory(appId, kind, userId, HistoryLimit).Select(e => new
        {
            user_id = e.UserId,
            paid_coin = e.PaidCoin,
            free_coin = e.FreeCoin,
            description = e.Description,
            created_at = e.CreatedAt,
        }).ToList();
    }

    static object MissionGet(StoreApiService s, StoreApiForm f)
    {
        var appId = s.Authenticate(f);
        s.FindUser(f, appId, mismatchCode: f.ParameterErrorCode);
        // Read once, so that the missions are judged at one moment, and from the clock
        // ActionMission uses. The user's history is not consulted: a mission used up for this
        // cycle is still listed and is refused only on joining.
        var now = s.Data.UtcNow;
        return s.Options.EffectiveMissions.Where(m => StoreApiData.IsJoinable(m, now)).Select(m => new
        {
            mission_id = m.Id,
            mission_name = m.Name,
            remarks = m.Remarks,
            coin = m.Coin,
            cycle_type = m.CycleType,
            cycle_max_completes = m.CycleMaxCompletes,
            from_date = m.FromDate,
            to_date = m.ToDate,
        }).ToList();
    }

    /// <summary>
    /// The caller picks the code for an unknown mission: 3 when starting one, 1 when closing one,
    /// where it reads as never started.
    /// </summary>
    static StoreApiMission Mission(StoreApiService s, StoreApiForm f, int notFoundCode)
    {
        var id = f.RequiredInt("mission_id", 1, int.MaxValue);
        return s.Options.EffectiveMissions.FirstOrDefault(m => m.Id == id) ?? throw new StoreApiFault(notFoundCode, "no mission " + id);
    }

    /// <summary>
    /// Here coin is the mission's reward, while paid_coin and free_coin are the user's balance
    /// after the operation.
    /// </summary>
    static object Progress(MissionProgress p) => new
    {
        status = p.Status,
        mission_id = p.Mission.Id,
        mission_name = p.Mission.Name,
        coin = p.Mission.Coin,
        paid_coin = p.Balance.PaidCoin,
        free_coin = p.Balance.FreeCoin,
        option_data = p.OptionData,
        action_time = p.ActionTime,
        complete_time = p.CompleteTime,
        updated_at = p.UpdatedAt,
    };

    static object MissionAction(StoreApiService s, StoreApiForm f)
    {
        var appId = s.Authenticate(f);
        var (user, _) = s.FindUser(f, appId, mismatchCode: f.ParameterErrorCode);
        var mission = Mission(s, f, MissionNotJoinable);
        var option = f.Optional("option_data", OptionMax) ?? "";
        var (outcome, progress) = s.Data.ActionMission(user, mission, option);
        // Progress is non-null only with Ok. The last arm stands for NotJoinable.
        return outcome switch
        {
            MissionOutcome.Ok => Progress(progress!),
            MissionOutcome.InProgressExists => throw new StoreApiFault(MissionInProgressExists, "mission already in progress"),
            MissionOutcome.HistoryExists => throw new StoreApiFault(MissionHistoryExists, "mission already completed in this cycle"),
            _ => throw new StoreApiFault(MissionNotJoinable, "mission cannot be joined now"),
        };
    }

    static object MissionClose(StoreApiService s, StoreApiForm f, bool complete)
    {
        var appId = s.Authenticate(f);
        var (user, _) = s.FindUser(f, appId, mismatchCode: f.ParameterErrorCode);
        var mission = Mission(s, f, MissionHistoryAbsent);
        var option = f.Optional("option_data", OptionMax) ?? "";
        (MissionOutcome outcome, MissionProgress? progress) result;
        // The catch filter applies to completion only; when a mission is closed as failed, a
        // database error passes on to Post and becomes a 503.
        try
        {
            result = s.Data.CloseMission(user, mission, option, complete);
        }
        catch (DbException) when (complete)
        {
            throw new StoreApiFault(DatabaseUpdateFailure, "mission could not be completed");
        }
        // The last arm is NotJoinable, which CloseMission returns only when completing. A mission
        // past its end date can still be closed as failed.
        return result.outcome switch
        {
            MissionOutcome.Ok => Progress(result.progress!),
            MissionOutcome.HistoryAbsent => throw new StoreApiFault(MissionHistoryAbsent, "mission was never started"),
            MissionOutcome.StatusNotOccurring => throw new StoreApiFault(MissionStatusNotOccurring, "mission is not in progress"),
            _ => throw new StoreApiFault(MissionNotJoinable, "mission has ended"),
        };
    }

    static object MissionHistory(StoreApiService s, StoreApiForm f)
    {
        var appId = s.Authenticate(f);
        var userId = s.OptionalUser(f, appId);
        return s.Data.MissionHistory(appId, userId, HistoryLimit).Select(e => new
        {
            user_id = e.UserId,
            mission_id = e.MissionId,
            status = e.Status,
            option_data = e.OptionData,
            action_time = e.ActionTime,
            complete_time = e.CompleteTime,
            updated_at = e.UpdatedAt,
        }).ToList();
    }
}

/// <summary>The store server's settings, data and verifier, shared by its endpoints.</summary>
public sealed class StoreApiService
{
    /// <summary>
    /// Both null when no credentials are configured. Hashing gives 32 bytes for input of any
    /// length, which the fixed-time comparison needs, since it returns at once on unequal lengths.
    /// </summary>
    readonly byte[]? keyHash, secretHash;

    public StoreApiService(StoreApiOptions options, StoreApiData data, IPurchaseTokenVerifier verifier, ILogger log)
    {
        Options = options;
        Data = data;
        Verifier = verifier;
        Log = log;
        if (options.HasCredentials)
        {
            keyHash = SHA256.HashData(Encoding.UTF8.GetBytes(options.AppKey!));
            secretHash = SHA256.HashData(Encoding.UTF8.GetBytes(options.AppSecret!));
            // The prefix keeps the id, which clients see, from being the start of keyHash. It is
            // "app" plus 16 hex digits, 19 characters in all. Changing the app key changes the id,
            // and users registered under the former id are then refused as belonging to another
            // app.
            AppId = "app" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("app-id:" + options.AppKey)))[..16];
        }
        else
        {
            // The empty id also makes Authenticate refuse, so without credentials the other routes
            // are closed too.
            AppId = "";
            log.LogWarning("store api: no Korvex:AppKey / Korvex:AppSecret set; app-info requests are refused");
        }
    }

    public StoreApiOptions Options { get; }
    public StoreApiData Data { get; }
    public IPurchaseTokenVerifier Verifier { get; }
    public ILogger Log { get; }
    /// <summary>The app's id, derived from its key so it stays the same across restarts.</summary>
    public string AppId { get; }

    public bool CredentialsMatch(string key, string secret)
    {
        if (keyHash is null || secretHash is null) return false;
        // Both compared, in fixed time, so the answer tells nothing about which one was wrong.
        var k = CryptographicOperations.FixedTimeEquals(keyHash, SHA256.HashData(Encoding.UTF8.GetBytes(key)));
        var s = CryptographicOperations.FixedTimeEquals(secretHash, SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
        return k & s;
    }

    /// <summary>Checks app_id and app_token; the app id on success.</summary>
    public string Authenticate(StoreApiForm f)
    {
        var appId = f.Required("app_id", StoreApiEndpoints.IdMax);
        var token = f.Required("app_token", StoreApiEndpoints.TokenMax);
        // The id is compared before the token so that a wrong id costs no database query. The
        // causes share one message, so the client cannot tell an expired token from an unknown
        // one.
        if (AppId.Length == 0 || appId != AppId || !Data.IsAppTokenValid(appId, token)) throw f.Fault("app authentication failed");
        return appId;
    }

    /// <summary>The user of client_token; a user of another app answers <paramref name="mismatchCode"/>.</summary>
    public (StoreApiUser User, string ClientToken) FindUser(StoreApiForm f, string appId, int mismatchCode)
    {
        var token = f.Required("client_token", StoreApiEndpoints.TokenMax);
        // This may write: if the user's paid coins have lapsed, the lookup moves them to the
        // expired count, so the balance returned is already up to date.
        var user = Data.FindUser(token) ?? throw f.Fault("unknown client token");
        if (user.AppId != appId) throw new StoreApiFault(mismatchCode, "user belongs to another app");
        return (user, token);
    }

    /// <summary>The history endpoints list the whole app, or one user when a client token is given.</summary>
    public string? OptionalUser(StoreApiForm f, string appId) =>
        f.Optional("client_token", StoreApiEndpoints.TokenMax) is null ? null : FindUser(f, appId, f.ParameterErrorCode).User.UserId;

    /// <summary>
    /// 32 random bytes give 44 Base64 characters, of which the last is padding, so a token has 43.
    /// The URL alphabet matters because a "+" in a form body would be read as a space.
    /// </summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    static string Base64Url(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Enough of a token to tell two apart in a log, never enough to use it.</summary>
    public static string Mask(string token) => token.Length <= 8 ? "****" : token[..4] + "****" + token[^4..];

    /// <summary>
    /// A singleton because StoreApiData's write gate belongs to the instance; a second instance in
    /// the process would not queue behind the first. A verifier set in the options replaces the
    /// default one.
    /// </summary>
    internal static void Register(IServiceCollection services, BackendOptions options) =>
        services.AddSingleton(sp => new StoreApiService(options.StoreApi,
            new StoreApiData(sp.GetRequiredService<Storage.BackendStore>(), options.StoreApi, options.StoreApiClock),
            options.PurchaseVerifier ?? new StoreReceiptsPurchaseVerifier(sp.GetRequiredService<Store.StoreReceipts>()),
            sp.GetRequiredService<ILoggerFactory>().CreateLogger("Mowlark.Server.StoreApi")));
}
