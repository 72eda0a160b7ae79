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

        using var store = new BackendStore(options.DatabasePath);
        await using var app = BackendApp.Build(options, store);
        await app.RunAsync();
        return 0;
    }
}
