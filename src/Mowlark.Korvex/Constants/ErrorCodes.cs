/*
 * Names the numeric error codes of failed store-server requests, one enum per kind of request. A
 * number has meaning only together with its API: 3 is TransactionPreviouslyVerified for a purchase
 * but MissionNotJoinable for a mission action.
 */
namespace Korvex;

/// <summary>The one code the client adds: the request failed in transport or with an HTTP error.</summary>
public static class KorvexErrorCode
{
    /// <summary>
    /// KorvexApiManager also reports this when a success reply cannot be parsed.
    /// </summary>
    public const int Transport = -1;
}

public enum kKorvexPurchaseErrorCode
{
    PurchaseItemNotFound = 1,
    UserAppMismatch = 2,
    TransactionPreviouslyVerified = 3,
    DatabaseUpdateFailure = 4,
    AuthenticationKeyFileMissing = 5,
    AuthenticationOrParameterMissing = 11,
    AppStoreApiError = 21,
    AppStoreProductIdMismatch = 22,
    GooglePlayApiError = 31,
    GooglePlayAcknowledgementVerified = 32,
    GooglePlayAccountIdMismatch = 33,
}

public enum kKorvexMissionActionErrorCode
{
    MissionHistoryExists = 1,
    MissionInProgressExists = 2,
    MissionNotJoinable = 3,
    AuthenticationOrParameterMissing = 11,
}

public enum kKorvexMissionFailedErrorCode
{
    MissionHistoryAbsent = 1,
    MissionStatusNotOccurring = 2,
    AuthenticationOrParameterMissing = 11,
}

public enum kKorvexMissionCompleteErrorCode
{
    MissionHistoryAbsent = 1,
    MissionStatusNotOccurring = 2,
    MissionNotJoinable = 3,
    DatabaseUpdateFailure = 4,
    /// <summary>
    /// The same name is 5 here but 11 in the other enums.
    /// </summary>
    AuthenticationOrParameterMissing = 5,
}
