/*
 * Serves two fixed HTML pages, the terms at /rule/ and the privacy policy at /privacy/. Both
 * routes go through Page, which sets the security headers and returns the text as UTF-8 HTML. The
 * pages are compile-time constants that share one style block and hold nothing taken from the
 * request, so a change of wording needs a new build. Each page links to the other by its route, so
 * a renamed route must be changed in the text too.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Mowlark.Server.Endpoints;

/// <summary>Terms of use and privacy policy, opened by the game in the browser.</summary>
internal static class LegalPages
{
    public static void Map(IEndpointRouteBuilder app)
    {
        // Routing treats "/rule" and "/rule/" alike, so one route serves both.
        app.MapGet("/rule/", (HttpContext c) => Page(c, Terms));
        app.MapGet("/privacy/", (HttpContext c) => Page(c, Privacy));
    }

    /// <summary>
    /// Sends html exactly as given, without escaping. That suits the constants passed in here; text
    /// taken from a request would have to be encoded first.
    /// </summary>
    private static IResult Page(HttpContext context, string html)
    {
        var headers = context.Response.Headers;
        // Starts from nothing allowed, so scripts, images, fonts and outside style sheets are
        // blocked. Inline styles are let through because Style is a style element within the page;
        // without that exception both pages would show unstyled. base-uri and form-action are
        // named because they do not fall back to default-src. Plain links are not covered by these
        // rules, so the links between the pages work.
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; base-uri 'none'; form-action 'none'";
        // Makes the browser keep to the declared content type instead of guessing one from the
        // content.
        headers.XContentTypeOptions = "nosniff";
        // Following a link from either page sends no Referer header.
        headers["Referrer-Policy"] = "no-referrer";
        return Results.Content(html, "text/html; charset=utf-8");
    }

    /// <summary>
    /// Has to stay a const, because Terms and Privacy are constants that insert it and would not
    /// compile otherwise. This literal is not interpolated, so the single braces of the CSS stand
    /// as they are. The indentation of the closing quotes is cut from each line, and a line of text
    /// indented less than that is a compile error.
    /// </summary>
    private const string Style = """
        <style>
          body { font-family: system-ui, sans-serif; max-width: 42rem; margin: 2rem auto; padding: 0 1rem;
                 line-height: 1.55; color: #1f2a1c; background: #f6f9f2; }
          h1 { color: #2f6b22; font-size: 1.6rem; }
          h2 { font-size: 1.1rem; margin-top: 1.6rem; }
          footer { margin-top: 2.5rem; font-size: 0.85rem; color: #5b6657; }
        </style>
        """;

    /// <summary>
    /// The two dollar signs make {{Style}} an insertion and leave single braces as plain text. The
    /// string is sent as markup, so a literal "&amp;" or "&lt;" added to the wording must be
    /// written as an entity.
    /// </summary>
    private const string Terms = $$"""
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>Mowlark - Terms of Use</title>
        {{Style}}
        </head>
        <body>
        <h1>Mowlark - Terms of Use</h1>
        <p>These terms apply to Mowlark, a mowing game made by a small independent studio. By playing the
        game you agree to them.</p>
        <h2>1. The game</h2>
        <p>Mowlark is offered as it is. We work to keep it running and fair, but we cannot promise that it is
        free of errors or always available, and we may change or end features, days and prices.</p>
        <h2>2. Your progress</h2>
        <p>Your progress (money, energy, tickets, upgrades and the state of each day) is stored on your own
        device. Removing the game or its data removes your progress; we keep no copy of it.</p>
        <h2>3. Purchases and tickets</h2>
        <p>Tickets, the removal of advertisements, bundles and fund unlocks are licences to use content inside
        the game. They have no cash value, cannot be exchanged or transferred, and are not refunded except where
        the law or the store you bought them in says otherwise.</p>
        <h2>4. Advertisements</h2>
        <p>The game shows advertisements. Watching an optional advertisement can give a reward in the game; a
        reward is only given when the advertisement has been watched to the end.</p>
        <h2>5. Fair play</h2>
        <p>Do not tamper with the game, its data or its servers, and do not use the game for anything unlawful.
        We may stop serving a copy of the game that does so.</p>
        <h2>6. Liability</h2>
        <p>To the extent the law allows, we are not liable for indirect damage or for loss of data or progress.</p>
        <h2>7. Changes</h2>
        <p>We may update these terms. The current version is always on this page; playing after a change means
        you accept the new terms.</p>
        <p>See also our <a href="/privacy/">privacy policy</a>.</p>
        <footer>Mowlark - terms of use</footer>
        </body>
        </html>
        """;

    /// <summary>
    /// Describes what the game sends, so keep it in step with the endpoints that receive it. The
    /// design events match the batches of AnalyticsEndpoints, the purchase details match the
    /// transaction read in AttributionEndpoints, and the question about the test variant matches
    /// the config route, which looks a name up by user_id. A new field accepted there may need a
    /// new sentence here.
    /// </summary>
    private const string Privacy = $$"""
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>Mowlark - Privacy Policy</title>
        {{Style}}
        </head>
        <body>
        <h1>Mowlark - Privacy Policy</h1>
        <p>Mowlark is a mowing game made by a small independent studio. This page says what the game sends to
        our servers, why, and what it does not collect.</p>
        <h2>What the game sends</h2>
        <ul>
          <li><strong>A random installation id.</strong> The game makes up a random id the first time it starts.
          It identifies this installation, not you, and is not linked to your name, account, phone number, e-mail
          or device identifiers.</li>
          <li><strong>Design events.</strong> Short game milestones such as "a day was started", "a day was
          cleared", "a cart was opened" or "a rewarded video was watched", each with the installation id, a random
          session id, the time on your device and the test variant you play.</li>
          <li><strong>Attribution events.</strong> A count of how often the game was started and, when you buy
          something, the product, its price and currency, and the store's receipt, so that purchases can be checked
          and counted.</li>
          <li><strong>Requests for game settings.</strong> At each start the game downloads the current prices and
          day settings, and asks which test variant its installation id belongs to.</li>
        </ul>
        <h2>What the game does not collect</h2>
        <p>No personal data beyond the random installation id: no name, contact details, location, contacts,
        photos or advertising id. Your progress stays on your device.</p>
        <h2>Why</h2>
        <p>We use these events to see where players get stuck, to balance prices and days, to compare the test
        variants of the game and to check purchases. We do not sell them and do not use them to build a profile
        of you.</p>
        <h2>Your choices</h2>
        <p>When the game starts it asks for your consent to tracking where the law requires it. If you refuse,
        the game does not send design or attribution events. You can change your choice in the game's settings.
        Removing the game removes its installation id; a new installation gets a new one.</p>
        <h2>Keeping and deleting</h2>
        <p>Events are kept only as long as we need them to improve the game. To have the events of your
        installation deleted, write to us through the contact address on the game's store page.</p>
        <h2>Children</h2>
        <p>The game collects no personal data, from children or anyone else.</p>
        <h2>Changes</h2>
        <p>We may update this policy; the current version is always on this page.</p>
        <p>See also our <a href="/rule/">terms of use</a>.</p>
        <footer>Mowlark - privacy policy</footer>
        </body>
        </html>
        """;
}
