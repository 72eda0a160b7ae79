using System.Globalization;

namespace Mowlark.Server.StoreApi;

/// <summary>The dates of the store-server replies: UTC text "yyyy-MM-dd HH:mm:ss".</summary>
public static class StoreApiClock
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    public static string Text(DateTimeOffset t) => t.UtcDateTime.ToString(Format, CultureInfo.InvariantCulture);

    public static string Text(long unixMs) => Text(DateTimeOffset.FromUnixTimeMilliseconds(unixMs));

    public static DateTimeOffset? ParseDate(string? text) =>
        DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal,
            out var t) ? new DateTimeOffset(t, TimeSpan.Zero) : null;

    /// <summary>The cycle a moment belongs to, so completions can be counted per day, week or month.</summary>
    public static string CycleKey(string cycleType, DateTimeOffset t)
    {
        var d = t.UtcDateTime;
        return cycleType switch
        {
            "daily" => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            "weekly" => ISOWeek.GetYear(d).ToString(CultureInfo.InvariantCulture) + "-W" + ISOWeek.GetWeekOfYear(d).ToString("00", CultureInfo.InvariantCulture),
            "monthly" => d.ToString("yyyy-MM", CultureInfo.InvariantCulture),
            _ => "all",
        };
    }
}
