/*
 * Turns a BackendOptions and a BackendStore into a web application that is wired up but not yet
 * listening; the caller starts it. Build checks the settings, sets up Kestrel, logging and
 * services, then adds the error middleware and the endpoints, and services have to be registered
 * before the builder is built. The middleware wraps routing and the endpoints, so a failure in a
 * handler ends in WriteError as JSON as long as the response has not started. The store stays the
 * caller's: BackendHost disposes the application first and the store after it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Mowlark.Server.Endpoints;
using Mowlark.Server.Http;
using Mowlark.Server.Storage;
using Mowlark.Server.StoreApi;

namespace Mowlark.Server;

/// <summary>Builds the backend's web application from its settings; shared by the standalone and embedded hosts.</summary>
public static class BackendApp
{
    public static WebApplication Build(BackendOptions options, BackendStore store)
    {
        options.Validate();

        // Settings come only from BackendOptions: an embedded backend must not pick up the
        // game process's environment or an appsettings.json that happens to lie beside it.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(BackendApp).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // The empty builder brings no server and no routing, so both are added by hand here and
        // below.
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // Reading a longer body throws BadHttpRequestException with status 413, which the
            // middleware below turns into a JSON error.
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
        });
        builder.WebHost.UseUrls(options.Url);
        builder.Services.AddRoutingCore();
        builder.Logging.ClearProviders();
        if (options.ConsoleLogging)
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
            builder.Logging.SetMinimumLevel(LogLevel.Information);
            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
            // A failed start (a taken port) is reported by the caller in one line, not as this stack trace.
            builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        }
        if (options.LoggerProvider is not null)
        {
            builder.Logging.AddProvider(options.LoggerProvider);
            // The longest matching category prefix wins, so with console logging also on, the
            // host's Critical filter above still holds.
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        }

        var documents = new ParameterDocuments(options.ResolveContentPath());
        var variants = new VariantPicker(options.VariantWeights, options.RandomSeed);
        builder.Services.AddSingleton(options);
        // The container does not dispose an instance handed to it ready-made, so disposing the
        // application leaves the store open.
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton<EventWriters>();
        builder.Services.AddSingleton(documents);
        builder.Services.AddSingleton(variants);
        builder.Services.AddSingleton(_ => Store.StoreReceipts.Create(options.Store));
        StoreApiService.Register(builder.Services, options);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Mowlark.Server");
        // A missing document only warns; the start goes on.
        foreach (var missing in documents.MissingFiles())
            log.LogWarning("parameter document missing: {Path}", missing);
        // Resolved now so a bad key setting stops the start; a development key pair is only made on first use.
        app.Services.GetRequiredService<Store.StoreReceipts>();
        if (!Store.StoreReceipts.WillHaveKey(options.Store))
            log.LogWarning("store key not set (Store:PublicKeyPem): every purchase receipt will be refused");

        // Registered ahead of UseRouting so that it encloses matching and handlers. Once a
        // response has started, its status can't be changed, so the filters let the exception pass
        // on to the server.
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (ApiError e) when (!context.Response.HasStarted)
            {
                await WriteError(context, e.Status, e.Message);
            }
            catch (BadHttpRequestException e) when (!context.Response.HasStarted)
            {
                await WriteError(context, e.StatusCode, "bad request");
            }
            catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
            {
                // The client went away; nobody is left to answer.
            }
            catch (Exception e) when (!context.Response.HasStarted)
            {
                // The details go to the log only; the client gets a fixed text.
                log.LogError(e, "unhandled error on {Path}", context.Request.Path);
                await WriteError(context, StatusCodes.Status500InternalServerError, "internal error");
            }

            // Routing answers a wrong method with an empty 405; give it the same JSON shape.
            if (context.Response.StatusCode >= 400 && !context.Response.HasStarted && context.Response.ContentLength is null
                && context.Response.ContentType is null)
                await WriteError(context, context.Response.StatusCode, context.Response.StatusCode switch
                {
                    StatusCodes.Status404NotFound => "not found",
                    StatusCodes.Status405MethodNotAllowed => "method not allowed",
                    _ => "bad request",
                });
        });
        app.UseRouting();

        DocumentEndpoints.Map(app);
        AnalyticsEndpoints.Map(app);
        AttributionEndpoints.Map(app);
        LegalPages.Map(app);
        TrackingEndpoints.Map(app);
        StoreApiEndpoints.Map(app);
        app.MapGet("/health", (BackendStore s) => s.IsHealthy()
            ? Results.Json(new { status = "ok" }, ServerJson.Options)
            : ApiError.Result(StatusCodes.Status503ServiceUnavailable, "database unavailable"));
        // Chosen only when no other route matches. The catch-all pattern also takes paths that
        // look like file names, which the default fallback pattern leaves out.
        app.MapFallback("{**path}", () => ApiError.Result(StatusCodes.Status404NotFound, "not found"));
        return app;
    }

    private static Task WriteError(HttpContext context, int status, string message)
    {
        // Clear also resets the status and headers, so it must come before the status is set, and
        // it throws once the response has started.
        context.Response.Clear();
        context.Response.StatusCode = status;
        // This sets the content type, which keeps the middleware's check for empty error responses
        // from writing a second body.
        return context.Response.WriteAsJsonAsync(new ErrorBody(message), ServerJson.Options);
    }
}
