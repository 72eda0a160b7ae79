using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Mowlark.Server.Http;

namespace Mowlark.Server;

/// <summary>Settings of the tracking endpoint: which regions need the consent dialog, and its text.</summary>
public sealed class TrackingOptions
{
    /// <summary>The EEA, the United Kingdom and Switzerland: where tracking needs consent first.</summary>
    public static readonly string[] DefaultDialogRegions =
    [
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU",
        "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO", "GB", "CH",
    ];

    public const string DefaultMessage =
        "<b>May %D_NAME% track how you play?</b>\n\nWith your consent, the game sends a random installation id " +
        "with its play events and installs to %D_NAME%, and our ad partner may show ads that fit you. Without it, " +
        "nothing of the kind is sent and ads are not personalised.\n\nYou can change your choice at any time in the " +
        "game's settings.";

    /// <summary>Two-letter country codes (upper case) whose users get a message.</summary>
    public List<string> DialogRegions { get; set; } = [.. DefaultDialogRegions];

    /// <summary>The dialog text; "%D_NAME%", "%P_LINK%" and "%T_LINK%" are filled in by the game.</summary>
    public string Message { get; set; } = DefaultMessage;

    /// <summary>Country of a request that names none (no debug area, no country header); "" for unknown.</summary>
    public string DefaultCountry { get; set; } = "";

    /// <summary>
    /// A request header with the client's country, set by the proxy in front of the backend (such as
    /// "CF-IPCountry"); null or empty reads none. Only for a proxy that overwrites it: clients can send it too.
    /// </summary>
    public string? CountryHeader { get; set; }

    internal static bool IsCountryCode(string? s) => s is { Length: 2 } && s.All(c => c is >= 'A' and <= 'Z');

    public void Validate()
    {
        foreach (var r in DialogRegions)
            if (!IsCountryCode(r)) throw new ArgumentException($"Tracking:DialogRegions: '{r}' is not a two-letter upper-case country code.");
        if (DefaultCountry.Length > 0 && !IsCountryCode(DefaultCountry))
            throw new ArgumentException($"Tracking:DefaultCountry: '{DefaultCountry}' is not a two-letter upper-case country code.");
        if (Message.Length > 4000) throw new ArgumentException("Tracking:Message is longer than 4000 characters.");
    }

    /// <summary>Reads the "Tracking" section; absent keys keep their defaults.</summary>
    public static TrackingOptions FromConfiguration(IConfiguration config)
    {
        var o = new TrackingOptions();
        var section = config.GetSection("Tracking");
        var regions = section.GetSection("DialogRegions").GetChildren().Select(c => c.Value ?? "").ToList();
        if (regions.Count > 0) o.DialogRegions = regions;
        if (section["Message"] is { } m) o.Message = m;
        if (section["DefaultCountry"] is { } c) o.DefaultCountry = c;
        if (section["CountryHeader"] is { Length: > 0 } h) o.CountryHeader = h;
        return o;
    }
}

/// <summary>The developer's tracking endpoint: whether this user's region needs the consent dialog, and its text.</summary>
internal static class TrackingEndpoints
{
    public sealed record TrackingReply(string country_code, string state_name, string city_name, string postal_code, string message);

    public static void Map(IEndpointRouteBuilder app) =>
        app.MapGet("/apps/tracking/", (HttpContext c, BackendOptions options) =>
        {
            c.Response.Headers.CacheControl = "no-store";
            var t = options.Tracking;
            string? debug = c.Request.Query["debug_area"];
            if (debug != null && !TrackingOptions.IsCountryCode(debug.ToUpperInvariant()))
                return ApiError.Result(StatusCodes.Status400BadRequest, "debug_area must be a two-letter country code");
            string country = debug?.ToUpperInvariant() ?? HeaderCountry(c, t) ?? t.DefaultCountry;
            string message = country.Length > 0 && t.DialogRegions.Contains(country) ? t.Message : "";
            return Results.Json(new TrackingReply(country, "", "", "", message), ServerJson.Options);
        });

    static string? HeaderCountry(HttpContext c, TrackingOptions t)
    {
        if (string.IsNullOrEmpty(t.CountryHeader)) return null;
        string? v = c.Request.Headers[t.CountryHeader];
        v = v?.Trim().ToUpperInvariant();
        return TrackingOptions.IsCountryCode(v) ? v : null;
    }
}
