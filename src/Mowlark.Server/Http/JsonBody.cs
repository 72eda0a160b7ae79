using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http;

namespace Mowlark.Server.Http;

/// <summary>
/// Reads a request body as JSON within the size limit, and offers typed field reads whose
/// failures are 400s that name the field. Handlers never see a half-checked document.
/// </summary>
internal static class JsonBody
{
    public static async Task<JsonDocument> ReadAsync(HttpContext context, long maxBytes)
    {
        var request = context.Request;
        if (!IsJson(request.ContentType))
            throw new ApiError(StatusCodes.Status415UnsupportedMediaType, "content type must be application/json");
        if (request.ContentLength is long declared && declared > maxBytes)
            throw new ApiError(StatusCodes.Status413PayloadTooLarge, $"body larger than {maxBytes} bytes");

        // Read into a pooled buffer sized from the declared length: no scratch chunk, stream or string per request.
        var capacity = (int)Math.Min(maxBytes + 1, request.ContentLength is long known ? Math.Max(known + 1, 64) : 4096);
        var buffer = ArrayPool<byte>.Shared.Rent(capacity);
        var length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent((int)Math.Min(maxBytes + 1, buffer.Length * 2L));
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                int read;
                try
                {
                    read = await request.Body.ReadAsync(buffer.AsMemory(length), context.RequestAborted);
                }
                catch (BadHttpRequestException e)
                {
                    throw new ApiError(e.StatusCode, e.StatusCode == StatusCodes.Status413PayloadTooLarge
                        ? $"body larger than {maxBytes} bytes" : "unreadable body");
                }
                if (read == 0)
                    break;
                if (length + read > maxBytes)
                    throw new ApiError(StatusCodes.Status413PayloadTooLarge, $"body larger than {maxBytes} bytes");
                length += read;
            }
            if (length == 0)
                throw ApiError.BadRequest("empty body");
            var body = buffer.AsSpan(0, length);
            // The JSON reader leaves bad UTF-8 inside strings for later reads to trip over;
            // refusing it here keeps such a body a 400.
            if (!Utf8.IsValid(body))
                throw ApiError.BadRequest("body is not UTF-8");
            try
            {
                // A key given twice would mean whichever copy a reader happens to take. The document keeps the
                // bytes it parsed, so it gets a copy of its own and the pooled buffer goes back.
                return JsonDocument.Parse(body.ToArray(), new JsonDocumentOptions { MaxDepth = 16, AllowDuplicateProperties = false });
            }
            catch (JsonException e) when (e.Message.Contains("duplicate", StringComparison.OrdinalIgnoreCase))
            {
                throw ApiError.BadRequest("a key appears twice in one object");
            }
            catch (JsonException)
            {
                throw ApiError.BadRequest("malformed JSON");
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    static bool IsJson(string? contentType)
    {
        if (string.IsNullOrEmpty(contentType) || !Microsoft.Net.Http.Headers.MediaTypeHeaderValue.TryParse(contentType, out var media))
            return false;
        if (!media.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase)) return false;
        return media.Charset.Length == 0 || media.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase);
    }

    public static JsonElement Object(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw ApiError.BadRequest($"{what} must be an object");
        return e;
    }

    private static bool TryGet(JsonElement obj, string name, out JsonElement value) =>
        obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;

    /// <summary>A required string of 1..maxLength characters, with no control characters.</summary>
    public static string String(JsonElement obj, string name, int maxLength, string where = "")
        => OptionalString(obj, name, maxLength, where) ?? throw ApiError.BadRequest($"{where}{name} is missing");

    public static string? OptionalString(JsonElement obj, string name, int maxLength, string where = "")
        => OptionalText(obj, name, maxLength, where, allowLineBreaks: false);

    /// <summary>Free text such as a store receipt: line breaks and tabs pass, other control characters do not.</summary>
    public static string? OptionalText(JsonElement obj, string name, int maxLength, string where, bool allowLineBreaks)
    {
        if (!TryGet(obj, name, out var v))
            return null;
        if (v.ValueKind != JsonValueKind.String)
            throw ApiError.BadRequest($"{where}{name} must be a string");
        string s;
        try
        {
            s = v.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate such as "\uD800" parses but cannot become text.
            throw ApiError.BadRequest($"{where}{name} is not valid text");
        }
        if (s.Length == 0 || s.Length > maxLength)
            throw ApiError.BadRequest($"{where}{name} must have 1 to {maxLength} characters");
        foreach (var ch in s)
            if (char.IsControl(ch) && !(allowLineBreaks && ch is '\n' or '\r' or '\t'))
                throw ApiError.BadRequest($"{where}{name} must not hold control characters");
        return s;
    }

    /// <summary>An id: 1..maxLength of letters, digits, '-', '_' and '.'.</summary>
    public static string Id(JsonElement obj, string name, int maxLength, string where = "")
    {
        var s = String(obj, name, maxLength, where);
        if (!IsId(s, maxLength))
            throw ApiError.BadRequest($"{where}{name} may hold only letters, digits, '-', '_' and '.'");
        return s;
    }

    public static bool IsId(string? s, int maxLength) =>
        !string.IsNullOrEmpty(s) && s.Length <= maxLength && !s.AsSpan().ContainsAnyExcept(IdCharacters);

    static readonly SearchValues<char> IdCharacters =
        SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_.");

    public static long Int64(JsonElement obj, string name, long min, long max, string where = "")
    {
        if (!TryGet(obj, name, out var v))
            throw ApiError.BadRequest($"{where}{name} is missing");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out var n) || n < min || n > max)
            throw ApiError.BadRequest($"{where}{name} must be an integer from {min} to {max}");
        return n;
    }

    public static double? OptionalNumber(JsonElement obj, string name, string where = "")
    {
        if (!TryGet(obj, name, out var v))
            return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw ApiError.BadRequest($"{where}{name} must be a finite number");
        return d;
    }

    public static JsonElement Array(JsonElement obj, string name, int maxLength)
    {
        if (!TryGet(obj, name, out var v))
            throw ApiError.BadRequest($"{name} is missing");
        if (v.ValueKind != JsonValueKind.Array)
            throw ApiError.BadRequest($"{name} must be an array");
        var n = v.GetArrayLength();
        if (n == 0 || n > maxLength)
            throw ApiError.BadRequest($"{name} must hold 1 to {maxLength} entries");
        return v;
    }

    /// <summary>Hash of the checked content, in a fixed form, to tell a retry from a reused id.</summary>
    public static string Hash(params object?[] parts)
    {
        var sb = new StringBuilder();
        foreach (var p in parts)
        {
            var text = p switch
            {
                null => "\u0000",
                double d => d.ToString("R", CultureInfo.InvariantCulture),
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => p.ToString() ?? "",
            };
            sb.Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(':').Append(text).Append('|');
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }
}
