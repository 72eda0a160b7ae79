/*
 * Accepts batches of play events and tells a user which config name applies. A posted batch is
 * checked in full before anything is stored, so one bad event refuses the whole batch with a 400.
 * The checked events go to the analytics writer with a hash of their content, which tells a resent
 * batch from a batch_id reused for other events. The GET route answers with the user's stored name
 * and draws one through VariantPicker only when there is none.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Mowlark.Server.Http;
using Mowlark.Server.Storage;

namespace Mowlark.Server.Endpoints;

internal static class AnalyticsEndpoints
{
    /// <summary>
    /// AttributionEndpoints uses this limit too, and the config route's error text spells out 64,
    /// so change them together.
    /// </summary>
    public const int IdMax = 64;
    public const int EventIdMax = 256;
    public const long ClientTsMax = 32_503_680_000_000; // year 3000 in Unix milliseconds

    // Field names in error messages, made once rather than per event of every request.
    static readonly string[] EventPlaces = [.. Enumerable.Range(0, 256).Select(i => $"events[{i}].")];

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/analytics/v1/events", async (HttpContext context, BackendOptions options, EventWriters writers) =>
        {
            using var doc = await JsonBody.ReadAsync(context, options.MaxBodyBytes);
            var root = JsonBody.Object(doc.RootElement, "body");
            var batchId = JsonBody.Id(root, "batch_id", IdMax);
            var array = JsonBody.Array(root, "events", options.MaxBatchEvents);

            var events = new List<DesignEvent>();
            var hashParts = new List<object?>();
            var index = 0;
            foreach (var item in array.EnumerateArray())
            {
                // Entries 0 to 255 come from the table, later ones are formatted here. The
                // trailing dot joins on a field name; the object check cuts it off, giving
                // "events[3] must be an object".
                var where = index < EventPlaces.Length ? EventPlaces[index] : $"events[{index}].";
                index++;
                // JsonBody.Array checks only the count. Reading a property of a non-object entry
                // would throw InvalidOperationException instead of this 400.
                if (item.ValueKind != JsonValueKind.Object)
                    throw ApiError.BadRequest($"{where[..^1]} must be an object");
                var e = new DesignEvent(
                    JsonBody.Id(item, "user_id", IdMax, where),
                    JsonBody.Id(item, "session_id", IdMax, where),
                    JsonBody.Int64(item, "client_ts", 0, ClientTsMax, where),
                    JsonBody.String(item, "event_id", EventIdMax, where),
                    JsonBody.OptionalNumber(item, "value", where),
                    JsonBody.OptionalString(item, "custom_01", IdMax, where));
                events.Add(e);
                // Six parts per event in a fixed order, so a resend must keep its events in the
                // same order to hash alike. A missing value is hashed as null and so differs from
                // 0.
                hashParts.AddRange([e.UserId, e.SessionId, e.ClientTs, e.EventId, e.Value, e.Custom01]);
            }

            // Answered only once the batch is committed; requests arriving together share the commit.
            return await writers.Analytics.StoreAsync(new AnalyticsBatch(batchId, JsonBody.Hash([.. hashParts]), events)) switch
            {
                StoreOutcome.Conflict => ApiError.Result(StatusCodes.Status409Conflict, "batch_id already used for other events"),
                _ => Results.Json(new BatchReply(batchId, events.Count), ServerJson.Options),
            };
        });

        app.MapGet("/analytics/v1/config", (HttpRequest request, BackendStore store, VariantPicker picker) =>
        {
            var userId = request.Query["user_id"].ToString();
            // ToString joins repeated values into one text, so the count is checked as well.
            if (request.Query["user_id"].Count != 1 || !JsonBody.IsId(userId, IdMax))
                return ApiError.Result(StatusCodes.Status400BadRequest,
                    "user_id query parameter must hold 1 to 64 letters, digits, '-', '_' or '.'");
            var name = store.FindConfig(userId) ?? store.GetOrAssignConfig(userId, picker.Pick());
            return Results.Json(new ConfigReply(userId, new Dictionary<string, string> { ["config_name"] = name }),
                ServerJson.Options);
        });
    }

    private sealed record BatchReply(string BatchId, int Accepted);

    private sealed record ConfigReply(string UserId, Dictionary<string, string> Configs);
}
