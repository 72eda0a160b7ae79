using System.Security.Cryptography;
using System.Text.Json;
using Korvex;
using Korvex.Scriptable;
using Mowlark.Engine;
using Mowlark.Server.StoreApi;

namespace Mowlark.Game;

/// <summary>The application's credentials at the store server: settings, never part of the code.</summary>
public sealed record KorvexCredentials(string AppKey, string AppSecret)
{
    public bool IsComplete => AppKey.Length > 0 && AppSecret.Length > 0;
}

/// <summary>
/// Where the store-server client's configuration comes from, and the "main" object that carries it.
/// The credentials are MOWLARK_Korvex__AppKey / MOWLARK_Korvex__AppSecret when both are set; otherwise
/// those of the data folder's credential file, which the first run with the embedded backend creates,
/// readable by its owner only, and hands to that backend too.
/// </summary>
public static class KorvexSetup
{
    public const string CredentialFileName = "korvex-app.json";
    public const string ObjectName = "KorvexCode";

    /// <summary>The server's purchase item id of each ticket pack; the backend's default items use the same ids.</summary>
    public static KorvexPurchaseProduct[] PurchaseProducts() =>
        StoreApiOptions.DefaultItems().Select(i => new KorvexPurchaseProduct { Id = i.Id, ProductId = i.ProductId }).ToArray();

    public static KorvexCredentials FromEnvironment() => new(
        System.Environment.GetEnvironmentVariable("MOWLARK_Korvex__AppKey") ?? "",
        System.Environment.GetEnvironmentVariable("MOWLARK_Korvex__AppSecret") ?? "");

    /// <summary>The credentials for a game that starts its own backend: the environment's, else the data folder's (made on first use).</summary>
    public static KorvexCredentials ForEmbeddedBackend(string dataDirectory)
    {
        var env = FromEnvironment();
        return env.IsComplete ? env : LoadOrCreateFile(Path.Combine(dataDirectory, CredentialFileName));
    }

    /// <summary>The credentials for an outside backend: the environment's, else an existing credential file's, else none.</summary>
    public static KorvexCredentials ForOutsideBackend(string dataDirectory)
    {
        var env = FromEnvironment();
        if (env.IsComplete) return env;
        return TryLoadFile(Path.Combine(dataDirectory, CredentialFileName)) ?? new KorvexCredentials("", "");
    }

    static KorvexCredentials? TryLoadFile(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var key = root.TryGetProperty("AppKey", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() ?? "" : "";
            var secret = root.TryGetProperty("AppSecret", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() ?? "" : "";
            var c = new KorvexCredentials(key, secret);
            return c.IsComplete ? c : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    static KorvexCredentials LoadOrCreateFile(string path)
    {
        if (TryLoadFile(path) is { } existing) return existing;
        var made = new KorvexCredentials("mowlark-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)),
            Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));
        try
        {
            var temp = path + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
                JsonSerializer.Serialize(stream, new { made.AppKey, made.AppSecret });
            // A damaged file is replaced: the embedded backend takes whatever the game holds, so nothing else depends on it.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unwritable folder still plays: the pair lives for this run only.
        }
        return made;
    }

    /// <summary>The store-server settings an embedded backend starts with.</summary>
    public static StoreApiOptions EmbeddedStoreApi(KorvexCredentials credentials) => new()
    {
        AppKey = credentials.AppKey,
        AppSecret = credentials.AppSecret,
    };

    /// <summary>Builds the "KorvexCode" object of "main": request manager, API manager, controller and driver.</summary>
    public static KorvexCode Build(SceneObject root, MainCode mainCode)
    {
        var runtime = root.Runtime;
        var appInfo = new KorvexAppInfo
        {
            BaseApiUrl = BaseUrl(runtime),
            _PurchaseProducts = PurchaseProducts(),
        };
        if (runtime.Services.TryGet<KorvexCredentials>() is { } c)
        {
            appInfo.AppKey = c.AppKey;
            appInfo.AppSecret = c.AppSecret;
        }
        var o = new SceneObject(ObjectName, root);
        var requests = o.AddComponent<KorvexRequestDataManager>();
        var api = o.AddComponent(new KorvexApiManager { _requestDataManager = requests });
        var controller = o.AddComponent(new KorvexController
        {
            _AppInfoAndroid = appInfo,
            _AppInfoAndroid_Dev = appInfo,
            _apiManager = api,
        });
        return o.AddComponent(new KorvexCode { mainCode = mainCode, korvexController = controller, korvexApiManager = api });
    }

    static string BaseUrl(GameRuntime runtime)
    {
        try
        {
            return runtime.Services.TryGet<BackendEndpoints>()?.BaseUrl ?? "";
        }
        catch (Exception e)
        {
            // No backend: every request then fails in transport and the store starts without the server.
            runtime.Log.Warning("korvex: no store server address: " + e.Message);
            return "";
        }
    }
}
