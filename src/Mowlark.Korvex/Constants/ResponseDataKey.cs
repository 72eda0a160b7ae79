/*
 * Holds the JSON field names of the server's replies as constants, so that a key is spelled in one
 * place. The strings are the wire format: renaming a constant is harmless, changing its text makes
 * lookups miss the field. As compile-time constants they are copied into the assemblies that use
 * them, which must be rebuilt after a change.
 */
namespace Korvex;

/// <summary>JSON keys of the response bodies.</summary>
public static class ResponseDataKey
{
    public const string ErrorCode = "error_code";
    public const string AppId = "app_id";
    public const string AppToken = "app_token";
    public const string UserId = "user_id";
    public const string ClientToken = "client_token";
    public const string Data = "data";
    public const string PaidCoin = "paid_coin";
    public const string FreeCoin = "free_coin";
    public const string PaidCoinExpirationDate = "paid_coin_expiration_date";
    public const string ExpiredPaidCoin = "expired_paid_coin";
    public const string PurchaseItemId = "purchase_item_id";
    public const string ProductId = "product_id";
    public const string Name = "name";
    public const string Description = "description";
    public const string Price = "price";
    public const string MissionId = "mission_id";
    public const string MissionName = "mission_name";
    /// <summary>
    /// The key differs from the constant's name: the server calls a mission's description
    /// "remarks".
    /// </summary>
    public const string MissionDescription = "remarks";
    public const string MissionCoin = "coin";
    public const string MissionStatus = "status";
    public const string CycleType = "cycle_type";
    public const string CycleMaxCompletes = "cycle_max_completes";
    public const string FromDate = "from_date";
    public const string ToDate = "to_date";
    public const string OptionData = "option_data";
    public const string ActionTime = "action_time";
    public const string CompleteTime = "complete_time";
    public const string UpdatedAt = "updated_at";
}
