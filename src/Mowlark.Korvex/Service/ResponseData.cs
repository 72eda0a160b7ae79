/*
 * Turns reply bodies into typed records. A Convert that takes the reply text parses it, selects
 * the "data" object or array and reads its members through KorvexJson, which throws
 * KorvexResponseFormatException for malformed JSON, a missing member or an unreadable integer. The
 * parsed document is disposed when the call ends, so the results hold only strings, integers and
 * an enum, never a JsonElement. The reply's error code is not examined here;
 * KorvexRequestDataManager has read it before publishing a result.
 */
using System.Text.Json;

namespace Korvex;

public sealed record AppInfoResponseData(string AppId, string AppToken, string Name)
{
    public static AppInfoResponseData Convert(string response)
    {
        using var doc = KorvexJson.Parse(response);
        var d = KorvexJson.DataObject(doc);
        // Text members accept numbers too: an AppId sent as 12 becomes "12".
        return new(KorvexJson.String(d, ResponseDataKey.AppId), KorvexJson.String(d, ResponseDataKey.AppToken),
            KorvexJson.String(d, ResponseDataKey.Name));
    }
}

/// <summary>
/// The expiration date stays unparsed text and is empty when the server sends null. The coin
/// amounts have no such leniency: null reads as "", which is not an integer, so Convert throws.
/// </summary>
public sealed record UserResponseData(string UserId, string ClientToken, int PaidCoin, int FreeCoin, string PaidCoinExpirationDate,
    int ExpiredPaidCoin)
{
    public static UserResponseData Convert(string response)
    {
        using var doc = KorvexJson.Parse(response);
        var d = KorvexJson.DataObject(doc);
        return new(KorvexJson.String(d, ResponseDataKey.UserId), KorvexJson.String(d, ResponseDataKey.ClientToken),
            KorvexJson.Int(d, ResponseDataKey.PaidCoin), KorvexJson.Int(d, ResponseDataKey.FreeCoin),
            KorvexJson.String(d, ResponseDataKey.PaidCoinExpirationDate), KorvexJson.Int(d, ResponseDataKey.ExpiredPaidCoin));
    }
}

public sealed record PurchaseItemData(int ItemId, string ProductId, string Name, string Description, int PaidCoin, int FreeCoin, int Price)
{
    /// <summary>
    /// Takes an element of the caller's document, so it must run before that document is disposed.
    /// </summary>
    public static PurchaseItemData Convert(JsonElement e) => new(KorvexJson.Int(e, ResponseDataKey.PurchaseItemId),
        KorvexJson.String(e, ResponseDataKey.ProductId), KorvexJson.String(e, ResponseDataKey.Name),
        KorvexJson.String(e, ResponseDataKey.Description), KorvexJson.Int(e, ResponseDataKey.PaidCoin),
        KorvexJson.Int(e, ResponseDataKey.FreeCoin), KorvexJson.Int(e, ResponseDataKey.Price));
}

public sealed class PurchaseItemsResponseData
{
    readonly List<PurchaseItemData> _itemList = new();

    public IReadOnlyList<PurchaseItemData> Items => _itemList;

    public static PurchaseItemsResponseData Convert(string response)
    {
        using var doc = KorvexJson.Parse(response);
        var result = new PurchaseItemsResponseData();
        // One malformed item throws and discards the whole list; an empty array gives an empty
        // list.
        foreach (var e in KorvexJson.DataArray(doc).EnumerateArray()) result._itemList.Add(PurchaseItemData.Convert(e));
        return result;
    }
}

/// <summary>The coin balance after a purchase.</summary>
public sealed record PurchaseResponseData(int PaidCoin, int FreeCoin, string PaidCoinExpirationDate, int ExpiredPaidCoin)
{
    public static PurchaseResponseData Convert(string response)
    {
        var (p, f, d, e) = CoinBalance.Read(response);
        return new(p, f, d, e);
    }
}

/// <summary>The coin balance after a subtraction.</summary>
public sealed record CoinSubtractResponseData(int PaidCoin, int FreeCoin, string PaidCoinExpirationDate, int ExpiredPaidCoin)
{
    public static CoinSubtractResponseData Convert(string response)
    {
        var (p, f, d, e) = CoinBalance.Read(response);
        return new(p, f, d, e);
    }
}

/// <summary>
/// Shared by the purchase and subtraction replies, which carry the same four balance members.
/// </summary>
static class CoinBalance
{
    public static (int Paid, int Free, string Expiration, int Expired) Read(string response)
    {
        using var doc = KorvexJson.Parse(response);
        var d = KorvexJson.DataObject(doc);
        // Tuple positions carry the meaning here and in both callers: swapping the paid and free
        // amounts would still compile.
        return (KorvexJson.Int(d, ResponseDataKey.PaidCoin), KorvexJson.Int(d, ResponseDataKey.FreeCoin),
            KorvexJson.String(d, ResponseDataKey.PaidCoinExpirationDate), KorvexJson.Int(d, ResponseDataKey.ExpiredPaidCoin));
    }
}

/// <summary>
/// FromDate and ToDate are kept as sent, with null read as empty, so a consumer must handle an
/// empty date before parsing one.
/// </summary>
public sealed record MissionItemData(int Id, string Name, string Description, int Coin, string CycleType, int CycleMaxCompletes,
    string FromDate, string ToDate)
{
    public static MissionItemData Convert(JsonElement e) => new(KorvexJson.Int(e, ResponseDataKey.MissionId),
        KorvexJson.String(e, ResponseDataKey.MissionName), KorvexJson.String(e, ResponseDataKey.MissionDescription),
        KorvexJson.Int(e, ResponseDataKey.MissionCoin), KorvexJson.String(e, ResponseDataKey.CycleType),
        KorvexJson.Int(e, ResponseDataKey.CycleMaxCompletes), KorvexJson.String(e, ResponseDataKey.FromDate),
        KorvexJson.String(e, ResponseDataKey.ToDate));
}

public sealed class MissionItemsResponseData
{
    readonly List<MissionItemData> _itemList = new();

    public IReadOnlyList<MissionItemData> Items => _itemList;

    public static MissionItemsResponseData Convert(string response)
    {
        using var doc = KorvexJson.Parse(response);
        var result = new MissionItemsResponseData();
        // Converted while the document is still open; as with purchase items, one bad mission
        // fails the whole reply.
        foreach (var e in KorvexJson.DataArray(doc).EnumerateArray()) result._itemList.Add(MissionItemData.Convert(e));
        return result;
    }
}

/// <summary>
/// PaidCoin and FreeCoin hold a balance only when Status is Completed. Otherwise they are 0, so
/// check Status before storing them, or the user's balance would be overwritten with zeros.
/// </summary>
public sealed record MissionProgressResponseData(MissionProgressResponseData.kStatus Status, int Id, string Name, int Coin, int PaidCoin,
    int FreeCoin, string OptionData, string ActionTime, string CompleteTime, string UpdatedAt)
{
    public enum kStatus
    {
        Actioned = 0,
        Completed = 1,
        Failed = 2,
    }

    /// <summary>
    /// Both texts are matched exactly, including case: "Approval" would be read as Failed.
    /// </summary>
    public const string STATUS_OCCURRENCE = "occurrence";
    public const string STATUS_APPROVAL = "approval";

    public static MissionProgressResponseData Convert(string response)
    {
        using var doc = KorvexJson.Parse(response);
        var d = KorvexJson.DataObject(doc);
        var statusText = KorvexJson.String(d, ResponseDataKey.MissionStatus);
        kStatus status;
        // Zeros stand in for the balance unless the approval branch reads it. With amounts 120 and
        // 30, "approval" yields Completed, 120, 30, while "occurrence" yields Actioned, 0, 0.
        int paid = 0, free = 0;
        if (statusText == STATUS_OCCURRENCE)
        {
            status = kStatus.Actioned;
        }
        else if (statusText == STATUS_APPROVAL)
        {
            // Only an approved mission has paid out, so only then is the balance in the reply current.
            status = kStatus.Completed;
            // Read only in this branch, so other statuses may omit the balance, whereas an
            // approval without it throws.
            paid = KorvexJson.Int(d, ResponseDataKey.PaidCoin);
            free = KorvexJson.Int(d, ResponseDataKey.FreeCoin);
        }
        else
        {
            // Any other text, including a null status read as empty, lands here without an
            // exception; a missing status member has already thrown above.
            status = kStatus.Failed;
        }
        // These members are required for every status, so even a Failed result needs a readable
        // mission id, name and coin amount.
        return new(status, KorvexJson.Int(d, ResponseDataKey.MissionId), KorvexJson.String(d, ResponseDataKey.MissionName),
            KorvexJson.Int(d, ResponseDataKey.MissionCoin), paid, free, KorvexJson.String(d, ResponseDataKey.OptionData),
            KorvexJson.String(d, ResponseDataKey.ActionTime), KorvexJson.String(d, ResponseDataKey.CompleteTime),
            KorvexJson.String(d, ResponseDataKey.UpdatedAt));
    }
}

/// <summary>Every successful request, with the whole reply text.</summary>
public sealed record SuccessResponseData(kKorvexApiType Api, string Responce);

/// <summary>Every failed request, with the server's error code or -1 for a transport failure.</summary>
public sealed record FailedResponseData(kKorvexApiType Api, int ErrorCode);
