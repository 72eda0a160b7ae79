using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Mowlark.Server.Storage;

namespace Mowlark.Server;

/// <summary>Starts the backend inside the calling process (the game uses this when it has no server address).</summary>
public static class BackendHost
{
    public static async Task<RunningBackend> StartAsync(BackendOptions o, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(o);
        o.Validate();
        var store = new BackendStore(StorageProviders.Create(o));
        WebApplication? app = null;
        try
        {
            app = BackendApp.Build(o, store);
            await app.StartAsync(cancellationToken);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses
                .FirstOrDefault() ?? throw new InvalidOperationException("the backend reported no listen address");
            return new RunningBackend(app, store, address.TrimEnd('/'));
        }
        catch
        {
            if (app is not null)
                await app.DisposeAsync();
            store.Dispose();
            throw;
        }
    }
}

/// <summary>A backend running in this process; dispose it to stop it.</summary>
public sealed class RunningBackend : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;
    private int _disposed;

    internal RunningBackend(WebApplication app, BackendStore store, string baseUrl)
    {
        _app = app;
        Store = store;
        BaseUrl = baseUrl;
        BaseAddress = new Uri(baseUrl + "/");
    }

    /// <summary>For example "http://127.0.0.1:41234" (no trailing slash).</summary>
    public string BaseUrl { get; }

    /// <summary>The base URL with a trailing slash, ready for <c>HttpClient.BaseAddress</c>.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The backend's services, for tests and measuring.</summary>
    public IServiceProvider Services => _app.Services;

    /// <summary>The backend's data, for tests and inspection.</summary>
    public BackendStore Store { get; }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        try
        {
            await _app.StopAsync(TimeSpan.FromSeconds(5));
        }
        finally
        {
            await _app.DisposeAsync();
            Store.Dispose();
        }
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
