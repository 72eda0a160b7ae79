/*
 * Shares one JSON setup: snake_case names, so ContentHash becomes content_hash, with default
 * escaping of non-ASCII text.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Mowlark.Server.Http;

internal static class ServerJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        Encoder = JavaScriptEncoder.Default,
    };
}
