using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Mowlark.Server.Store;

namespace Mowlark.Server;

/// <summary>Settings of one backend instance, standalone or embedded.</summary>
public sealed class BackendOptions
{
    public const string StandaloneUrl = "http://127.0.0.1:5080";
    public const string EmbeddedUrl = "http://127.0.0.1:0";

    /// <summary>Listen address. Port 0 picks a free port; the chosen one is in <see cref="RunningBackend.BaseUrl"/>.</summary>
    public string Url { get; set; } = EmbeddedUrl;

    /// <summary>SQLite file. Null or empty keeps the data in memory for the life of the instance.</summary>
    public string? DatabasePath { get; set; }

    /// <summary>"sqlite" (the default, on <see cref="DatabasePath"/>) or "postgres" ("Storage:Provider").</summary>
    public string? StorageProvider { get; set; }

    /// <summary>
    /// "Storage:ConnectionString": required with postgres (an Npgsql connection string); with sqlite an optional
    /// "Data Source=..." that takes the place of <see cref="DatabasePath"/>.
    /// </summary>
    public string? StorageConnectionString { get; set; }

    /// <summary>Folder of the parameter documents. Null or empty: the "content" folder beside this assembly.</summary>
    public string? ContentPath { get; set; }

    /// <summary>Relative weights of the remote-configuration variants handed to new users.</summary>
    public Dictionary<string, double> VariantWeights { get; set; } = DefaultWeights();

    public long MaxBodyBytes { get; set; } = 256 * 1024;

    public int MaxBatchEvents { get; set; } = 200;

    /// <summary>Seed of the variant draw; null draws from the shared generator.</summary>
    public int? RandomSeed { get; set; }

    /// <summary>Lets ASP.NET Core log to the console (standalone use); embedded hosts stay quiet by default.</summary>
    public bool ConsoleLogging { get; set; }

    /// <summary>Where an embedded backend writes its warnings and errors (for example the game's own log); not disposed by the backend.</summary>
    public ILoggerProvider? LoggerProvider { get; set; }

    /// <summary>The store's receipt keys ("Store:PrivateKeyPem", "Store:PublicKeyPem", "Store:KeyFile").</summary>
    public StoreKeySettings Store { get; set; } = new();

    /// <summary>The store-server API under /api/ (settings section "Korvex").</summary>
    public StoreApi.StoreApiOptions StoreApi { get; set; } = new();

    /// <summary>Checks the store's signature on purchase tokens; null: the store key settings decide.</summary>
    public StoreApi.IPurchaseTokenVerifier? PurchaseVerifier { get; set; }

    /// <summary>Clock of the store-server API (tests move it); null for the system clock.</summary>
    public TimeProvider? StoreApiClock { get; set; }

    public static Dictionary<string, double> DefaultWeights() => new(StringComparer.Ordinal)
    {
        ["def"] = 0.25,
        ["test_1"] = 0.25,
        ["test_2"] = 0.25,
        ["test_3"] = 0.25,
    };

    /// <summary>The tracking endpoint's regions and message.</summary>
    public TrackingOptions Tracking { get; set; } = new();

    public string ResolveContentPath() =>
        string.IsNullOrWhiteSpace(ContentPath)
            ? Path.Combine(AppContext.BaseDirectory, "content")
            : Path.GetFullPath(ContentPath);

    /// <summary>Checks the settings once, at start-up, so a bad value fails loudly instead of per request.</summary>
    public void Validate()
    {
        // ASP.NET's own form: several addresses separated by ';'.
        foreach (var one in (Url ?? "").Split(';', StringSplitOptions.TrimEntries))
        {
            if (!Uri.TryCreate(one, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp)
                throw new ArgumentException($"Url must be an absolute http address, got '{Url}'.");
        }
        if (MaxBodyBytes < 1024)
            throw new ArgumentException("MaxBodyBytes must be at least 1024.");
        if (MaxBatchEvents < 1)
            throw new ArgumentException("MaxBatchEvents must be at least 1.");
        if (VariantWeights.Count == 0)
            throw new ArgumentException("VariantWeights must name at least one variant.");
        foreach (var (name, weight) in VariantWeights)
        {
            if (string.IsNullOrWhiteSpace(name) || name.Length > 64)
                throw new ArgumentException($"Variant name '{name}' is empty or longer than 64 characters.");
            if (!double.IsFinite(weight) || weight < 0)
                throw new ArgumentException($"Weight of variant '{name}' must be a finite number of at least 0.");
        }
        if (VariantWeights.Values.Sum() <= 0)
            throw new ArgumentException("At least one variant needs a weight above 0.");
        var provider = StorageProvider?.Trim().ToLowerInvariant();
        if (provider is not (null or "" or Storage.StorageProviders.Sqlite or Storage.StorageProviders.Postgres or "postgresql"))
            throw new ArgumentException($"Storage:Provider must be 'sqlite' or 'postgres', got '{StorageProvider}'.");
        if (provider is Storage.StorageProviders.Postgres or "postgresql" && string.IsNullOrWhiteSpace(StorageConnectionString))
            throw new ArgumentException("Storage:ConnectionString is required with Storage:Provider postgres.");
        Tracking.Validate();
        StoreApi.Validate();
    }

    /// <summary>
    /// Reads the settings of the standalone server: appsettings.json beside the assembly, then
    /// MOWLARK_* environment variables, then the command line ("--Url http://...").
    /// </summary>
    public static BackendOptions FromConfiguration(string[] args, string? baseDirectory = null)
    {
        CheckSwitches(args);
        var config = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(baseDirectory ?? AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables("MOWLARK_")
            .AddCommandLine(args)
            .Build();

        var options = new BackendOptions { Url = StandaloneUrl, ConsoleLogging = true };
        options.Url = ListenAddress(args, config);
        options.DatabasePath = config["DatabasePath"] is { Length: > 0 } db ? db : DefaultDatabasePath();
        options.ContentPath = config["ContentPath"] is { Length: > 0 } content ? content : null;
        options.StorageProvider = config["Storage:Provider"] is { Length: > 0 } provider ? provider : null;
        options.StorageConnectionString = config["Storage:ConnectionString"] is { Length: > 0 } cs ? cs : null;
        if (config["MaxBodyBytes"] is { Length: > 0 } maxBody)
            options.MaxBodyBytes = long.Parse(maxBody, System.Globalization.CultureInfo.InvariantCulture);
        if (config["MaxBatchEvents"] is { Length: > 0 } maxBatch)
            options.MaxBatchEvents = int.Parse(maxBatch, System.Globalization.CultureInfo.InvariantCulture);
        if (config["RandomSeed"] is { Length: > 0 } seed)
            options.RandomSeed = int.Parse(seed, System.Globalization.CultureInfo.InvariantCulture);

        options.Tracking = TrackingOptions.FromConfiguration(config);
        options.Store = new StoreKeySettings
        {
            PrivateKeyPem = config["Store:PrivateKeyPem"],
            PublicKeyPem = config["Store:PublicKeyPem"],
            // Only a development server makes up its own key pair; elsewhere the key is given.
            KeyFile = config["Store:KeyFile"] is { Length: > 0 } keyFile
                ? keyFile
                : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(options.DatabasePath))!, StoreReceipts.KeyFileName),
            GenerateWhenUnset = IsDevelopment(),
        };

        Mowlark.Server.StoreApi.StoreApiOptions.Bind(config, options.StoreApi);

        // Sources merge key by key: to hand out only "b", give the other names a weight of 0.
        var weights = config.GetSection("VariantWeights").GetChildren().ToList();
        if (weights.Count > 0)
        {
            options.VariantWeights = new Dictionary<string, double>(StringComparer.Ordinal);
            foreach (var w in weights)
                options.VariantWeights[w.Key] = double.Parse(w.Value ?? "", System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture);
        }
        return options;
    }

    /// <summary>The game's data folder name, so the standalone server and the game keep their data side by side.</summary>
    public const string DataFolderName = "mowlark";

    /// <summary>$XDG_DATA_HOME/mowlark/server.db, else ~/.local/share/mowlark/server.db.</summary>
    public static string DefaultDatabasePath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            DataFolderName, "server.db");

    /// <summary>Settings the command line may give; anything else is refused rather than silently ignored.</summary>
    public static readonly IReadOnlyList<string> Switches =
        ["Url", "urls", "DatabasePath", "ContentPath", "MaxBodyBytes", "MaxBatchEvents", "RandomSeed"];

    /// <summary>Sections whose keys the command line may set ("--Korvex:AppId x").</summary>
    public static readonly IReadOnlyList<string> Sections = ["VariantWeights:", "Store:", "Korvex:", "Tracking:", "Storage:"];

    public const string Usage = """
        Usage: Mowlark.Server [--urls URL[;URL]] [--DatabasePath FILE] [--ContentPath DIR]
                              [--MaxBodyBytes N] [--MaxBatchEvents N] [--RandomSeed N] [--VariantWeights:NAME W]
                              [--Store:KEY V] [--Korvex:KEY V] [--Tracking:KEY V]
                              [--Storage:Provider sqlite|postgres] [--Storage:ConnectionString CS]
          --urls / --Url   listen address (also ASPNETCORE_URLS or MOWLARK_Url; default http://127.0.0.1:5080)
          Settings also come from appsettings.json and MOWLARK_* environment variables; the command line wins.
        """;

    static void CheckSwitches(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? key = a.StartsWith("--", StringComparison.Ordinal) ? a[2..] : null;
            if (key == null) throw new ArgumentException($"unexpected argument '{a}'");
            bool inline = key.Contains('=');
            if (inline) key = key[..key.IndexOf('=')];
            bool known = Switches.Any(s => s.Equals(key, StringComparison.OrdinalIgnoreCase))
                         || Sections.Any(s => key.Length > s.Length && key.StartsWith(s, StringComparison.OrdinalIgnoreCase));
            if (!known) throw new ArgumentException($"unknown switch '{a}'");
            if (!inline && ++i >= args.Length) throw new ArgumentException($"{a} needs a value");
        }
    }

    // The command line (--Url or ASP.NET's --urls) wins over the environment (MOWLARK_Url, ASPNETCORE_URLS),
    // which wins over appsettings.json.
    static string ListenAddress(string[] args, IConfiguration all)
    {
        var cli = new ConfigurationBuilder().AddCommandLine(args).Build();
        foreach (var v in new[] { cli["Url"], cli["urls"], Environment.GetEnvironmentVariable("MOWLARK_Url"),
                     Environment.GetEnvironmentVariable("ASPNETCORE_URLS"), all["Url"] })
        {
            if (!string.IsNullOrWhiteSpace(v)) return v.Trim();
        }
        return StandaloneUrl;
    }
    static bool IsDevelopment() =>
        string.Equals(Environment.GetEnvironmentVariable("ASPNETCORE_ENVIRONMENT") ?? Environment.GetEnvironmentVariable("DOTNET_ENVIRONMENT"),
            "Development", StringComparison.OrdinalIgnoreCase);
}
