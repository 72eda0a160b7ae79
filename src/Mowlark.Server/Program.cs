using Mowlark.Server.Storage;

namespace Mowlark.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        BackendOptions options;
        try
        {
            options = BackendOptions.FromConfiguration(args);
            options.Validate();
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            await Console.Error.WriteLineAsync("mowlark server: bad setting: " + e.Message);
            return 2;
        }

        BackendStore store;
        try
        {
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
        using var owned = store;
        await using var app = BackendApp.Build(options, store);
        await app.RunAsync();
        return 0;
    }
}
