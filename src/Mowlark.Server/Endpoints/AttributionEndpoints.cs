/*
 * Accepts one attribution event per request, with an optional purchase attached. The handler
 * checks the common fields first, then the transaction if there is one, and any failed check ends
 * the request before the writer is called. The event is stored together with a hash over its
 * checked fields, so an event_id reused for different content gets a 409. Other outcomes are
 * answered with "ok".
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Mowlark.Server.Http;
using Mowlark.Server.Storage;

namespace Mowlark.Server.Endpoints;

internal static class AttributionEndpoints
{
    public const int NameMax = 128;
    public const int ProductIdMax = 128;
    /// <summary>
    /// Counted in characters of the decoded string; the whole request must still fit in
    /// MaxBodyBytes.
    /// </summary>
    public const int ReceiptMax = 64 * 1024;
    public const int SignatureMax = 4 * 1024;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/attribution/v1/events", async (HttpContext context, BackendOptions options, EventWriters writers) =>
        {
            using var doc = await JsonBody.ReadAsync(context, options.MaxBodyBytes);
            var root = JsonBody.Object(doc.RootElement, "body");
            var eventId = JsonBody.Id(root, "event_id", AnalyticsEndpoints.IdMax);
            var userId = JsonBody.Id(root, "user_id", AnalyticsEndpoints.IdMax);
            var name = JsonBody.String(root, "name", NameMax);
            var clientTs = JsonBody.Int64(root, "client_ts", 0, AnalyticsEndpoints.ClientTsMax);

            AttributionTransaction? transaction = null;
            // An absent transaction and an explicit null both mean an event without a purchase;
            // other non-object values are refused just below.
            if (root.TryGetProperty("transaction", out var t) && t.ValueKind != JsonValueKind.Null)
            {
                JsonBody.Object(t, "transaction");
                const string where = "transaction.";
                var currency = JsonBody.String(t, "currency", 3, where);
                // The read above allows 1 to 3 characters, so "US" gets past it and is refused
                // here, as is "usd".
                if (currency.Length != 3 || !currency.All(char.IsAsciiLetterUpper))
                    throw ApiError.BadRequest("transaction.currency must be a three-letter ISO code such as \"USD\"");
                // A price is required, but 0 is accepted; only a missing, null, non-numeric or
                // negative one is refused.
                var price = JsonBody.OptionalNumber(t, "price", where) ?? throw ApiError.BadRequest("transaction.price is missing");
                if (price < 0)
                    throw ApiError.BadRequest("transaction.price must not be negative");
                // The range 1 to 1000 is checked before the cast to int, so the cast cannot lose
                // digits. The receipt alone may hold line breaks and tabs.
                transaction = new AttributionTransaction(
                    JsonBody.String(t, "product_id", ProductIdMax, where),
                    currency,
                    (int)JsonBody.Int64(t, "quantity", 1, 1000, where),
                    price,
                    JsonBody.OptionalText(t, "receipt", ReceiptMax, where, allowLineBreaks: true),
                    JsonBody.OptionalString(t, "signature", SignatureMax, where));
            }

            var e = new AttributionEvent(eventId, userId, name, clientTs, transaction);
            // Eleven parts in a fixed order, with "-" or "t" marking whether a transaction was
            // sent; without one the last six are null. Changing the parts or their order changes
            // the hash of an unchanged event, so its resend would no longer match a hash stored
            // earlier.
            var hash = JsonBody.Hash(e.EventId, e.UserId, e.Name, e.ClientTs, transaction is null ? "-" : "t",
                transaction?.ProductId, transaction?.Currency, transaction?.Quantity, transaction?.Price,
                transaction?.Receipt, transaction?.Signature);
            // Answered only once the event is committed; requests arriving together share the commit.
            return await writers.Attribution.StoreAsync((e, hash)) switch
            {
                StoreOutcome.Conflict => ApiError.Result(StatusCodes.Status409Conflict, "event_id already used for another event"),
                _ => Results.Json(new AttributionReply(eventId, "ok"), ServerJson.Options),
            };
        });
    }

    private sealed record AttributionReply(string EventId, string Status);
}
