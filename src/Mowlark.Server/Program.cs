/*
 * Starts the server and turns expected startup failures into a stderr message and an exit code.
 * Settings are checked first, then the store migrates its schema, and only then does the app
 * listen. Help and normal shutdown return 0, a bad setting 2, failed storage or listening 1.
 */
using Mowlark.Server.Storage;

namespace Mowlark.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // Matches only a sole argument; help beside other arguments goes to the configuration
        // instead.
        if (args is ["--help"] or ["-h"])
        {
            Console.WriteLine(BackendOptions.Usage);
            return 0;
        }
        BackendOptions options;
        try
        {
            options = BackendOptions.FromConfiguration(args);
            options.Validate();
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            await Console.Error.WriteLineAsync("mowlark server: bad setting: " + e.Message);
            await Console.Error.WriteLineAsync(BackendOptions.Usage);
            return 2;
        }

        BackendStore store;
        try
        {
            // The store's constructor disposes the provider when migration throws, so the catches
            // have nothing to release.
            store = new BackendStore(StorageProviders.Create(options));
        }
        catch (ArgumentException e)
        {
            await Console.Error.WriteLineAsync("mowlark server: bad setting: " + e.Message);
            return 2;
        }
        catch (System.Data.Common.DbException e)
        {
            // Unreachable database or a failed schema step: say which, without the connection string.
            await Console.Error.WriteLineAsync("mowlark server: storage unavailable: " + e.Message);
            return 1;
        }
        // Disposal runs in reverse order: the app goes first, while its store is still open.
        using var owned = store;
        await using var app = BackendApp.Build(options, store);
        try
        {
            await app.StartAsync();
        }
        catch (IOException e)
        {
            // Most often the port is taken by another server: one line, not a stack trace.
            await Console.Error.WriteLineAsync($"mowlark server: cannot listen on {options.Url}: {e.Message}");
            return 1;
        }
        await app.WaitForShutdownAsync();
        return 0;
    }
}
