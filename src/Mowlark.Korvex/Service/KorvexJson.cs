using System.Globalization;
using System.Text.Json;

namespace Korvex;

/// <summary>A reply that is not the JSON the client expects: the API manager turns it into a failed request.</summary>
public sealed class KorvexResponseFormatException(string message) : FormatException(message);

/// <summary>
/// Reads the server's JSON. Integers may come as numbers or as numeric strings, so every value is read as
/// text first and then parsed.
/// </summary>
public static class KorvexJson
{
    static readonly JsonDocumentOptions Options = new() { MaxDepth = 32 };

    public static JsonDocument Parse(string text)
    {
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            throw new KorvexResponseFormatException("reply is not JSON: " + e.Message);
        }
    }

    /// <summary>The reply's "error_code" as an integer; false when the body is not an object carrying a readable one.</summary>
    public static bool TryReadErrorCode(string? body, out int code)
    {
        code = 0;
        if (string.IsNullOrEmpty(body)) return false;
        try
        {
            using var doc = JsonDocument.Parse(body, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            if (!doc.RootElement.TryGetProperty(ResponseDataKey.ErrorCode, out var v)) return false;
            return TryParseInt(Text(v), out code);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The "data" member of a reply.</summary>
    public static JsonElement Data(JsonDocument doc)
    {
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(ResponseDataKey.Data, out var data))
            throw new KorvexResponseFormatException("reply has no \"data\"");
        return data;
    }

    public static JsonElement DataObject(JsonDocument doc)
    {
        var data = Data(doc);
        if (data.ValueKind != JsonValueKind.Object) throw new KorvexResponseFormatException("\"data\" is not an object");
        return data;
    }

    public static JsonElement DataArray(JsonDocument doc)
    {
        var data = Data(doc);
        if (data.ValueKind != JsonValueKind.Array) throw new KorvexResponseFormatException("\"data\" is not an array");
        return data;
    }

    /// <summary>A member as text; a null value reads as empty (the server leaves unset dates null).</summary>
    public static string String(JsonElement obj, string key)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(key, out var v))
            throw new KorvexResponseFormatException($"reply lacks \"{key}\"");
        return Text(v);
    }

    /// <summary>A member read as text and parsed as a 32-bit decimal integer.</summary>
    public static int Int(JsonElement obj, string key)
    {
        var text = String(obj, key);
        if (!TryParseInt(text, out var n)) throw new KorvexResponseFormatException($"\"{key}\" is not a 32-bit integer: '{text}'");
        return n;
    }

    static string Text(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString() ?? "",
        JsonValueKind.Null => "",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => v.GetRawText(),
    };

    public static bool TryParseInt(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
