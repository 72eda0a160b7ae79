using System.Collections;
using System.Globalization;
using System.Text.Json;
using Mowlark.Engine;
using Mowlark.Engine.Web;

namespace Mowlark.Game;

/// <summary>
/// Downloads the parameter document chosen by the remote configuration name and fills the tables and
/// global parameters of <see cref="DataCode"/>. The resource scene polls <see cref="connection_status"/>.
/// </summary>
public sealed class ConnectionCode : Component
{
    public const int CONNECTION_NULL = 0;
    public const int CONNECTION_START = 1000;
    public const int CONNECTION_SUCCESS = 2000;
    public const int CONNECTION_ERROR = 3000;
    public const float TIMEOUT_SECONDS = 90f;
    public const string DATA_PATH = "/mowlark/data_";
    public const string SEAT_VERSION = "v10_mowlark";

    /// <summary>Configuration names that have a document of their own; every other name takes "def".</summary>
    public static readonly IReadOnlyList<string> KnownConfigNames = ["test_1", "test_2", "test_3"];

    public MainCode? mainCode;
    public DataCode? dataCode;
    public float timeoutsec;
    public int connection_status;
    public string SEAT_VERSION_NAME = SEAT_VERSION;
    public string API_OUT_DATA = "";

    protected override void Awake()
    {
        mainCode ??= Runtime.Scenes.FindObject("MainCode")?.GetComponent<MainCode>();
        dataCode ??= Runtime.Scenes.FindObject("DataCode")?.GetComponent<DataCode>();
    }

    protected override void Start()
    {
        timeoutsec = TIMEOUT_SECONDS;
        connection_status = CONNECTION_NULL;
    }

    /// <summary>Builds the address from the configuration name and starts the download.</summary>
    public void connectionDataTable()
    {
        var main = mainCode ?? throw new InvalidOperationException("ConnectionCode has no MainCode");
        SEAT_VERSION_NAME = SEAT_VERSION;
        string host;
        try
        {
            host = DataHost;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // No backend to ask (the embedded one did not start): the error window offers a retry.
            Log.Debug("***** error:exception " + e.Message);
            connection_status = CONNECTION_ERROR;
            return;
        }
        API_OUT_DATA = DocumentAddress(host, SEAT_VERSION_NAME, main.config_name);
        if (!KnownConfigNames.Contains(main.config_name))
        {
            main.config_name = "def";
            API_OUT_DATA = DocumentAddress(host, SEAT_VERSION_NAME, main.config_name);
        }
        Log.Debug("*** config_name:" + main.config_name);
        StartRoutine(HttpAccess(API_OUT_DATA));
    }

    public void connectionNull() => connection_status = CONNECTION_NULL;

    string DataHost => Runtime.Services.TryGet<BackendEndpoints>()?.DataHost
        ?? throw new InvalidOperationException("no backend endpoints registered");

    public static string DocumentAddress(string host, string seatVersionName, string configName) =>
        host.TrimEnd('/') + DATA_PATH + seatVersionName + "_" + configName + ".json";

    /// <summary>Appends "t=yyyyMMddHHmmss" of <paramref name="now"/>, after "?" or, when the address has a query, "&amp;".</summary>
    public static string AddTimeStamp(string address, DateTime now) =>
        address + (address.Contains('?') ? "&" : "?") + "t=" + now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    public IEnumerator HttpAccess(string address)
    {
        connection_status = CONNECTION_START;
        string url = AddTimeStamp(address, GameServices.Clock(Runtime).Now);
        var web = Runtime.Services.Get<WebRequests>();
        // The wait below is the time limit; the transport's own stays as a backstop.
        var request = web.Get(url);
        yield return CheckTimeOut(request, timeoutsec);

        if (!request.IsDone)
        {
            request.Abort();
            connection_status = CONNECTION_ERROR;
            Log.Debug("***** error:exception");
            Log.Warning($"parameter download failed: no answer within {timeoutsec:0} s ({request.Url})");
            yield break;
        }
        if (request.Error != null)
        {
            connection_status = CONNECTION_ERROR;
            Log.Debug("***** error:exception");
            Log.Warning($"parameter download failed: {request.Error} ({request.Url})");
            yield break;
        }
        string text = request.Text ?? "";
        Log.Debug(text);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            connection_status = CONNECTION_ERROR;
            Log.Debug("***** error:exception");
            Log.Warning($"parameter download failed: the answer is not JSON ({e.Message})");
            yield break;
        }
        using (doc)
        {
            var data = dataCode ?? throw new InvalidOperationException("ConnectionCode has no DataCode");
            // Filled and checked aside: a document that fails leaves the tables as they were.
            var scratch = new DataCode();
            if (Fill(doc.RootElement, scratch, out var failure) && ParameterDocumentCheck.Check(scratch, out failure))
            {
                data.CopyFrom(scratch);
                connection_status = CONNECTION_SUCCESS;
                Log.Debug("***** success");
            }
            else
            {
                connection_status = CONNECTION_ERROR;
                Log.Debug("***** error");
                Log.Debug("*** " + failure);
                Log.Warning("parameter document is malformed: " + failure);
            }
        }
    }

    /// <summary>Waits until the request is done or <paramref name="seconds"/> of game time have passed, then one frame more.</summary>
    public IEnumerator CheckTimeOut(WebRequest request, float seconds)
    {
        double start = Runtime.Clock.Time;
        while (true)
        {
            if (request.IsDone)
            {
                yield return null;
                yield break;
            }
            if (Runtime.Clock.Time - start >= seconds)
            {
                Log.Debug("TimeOut");
                yield return null;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Fills every table row by row, keys in column order, then the global parameters. Stops at the first
    /// fault: cells written so far keep their new text. <paramref name="failure"/> names the fault.
    /// </summary>
    public static bool Fill(JsonElement root, DataCode data, out string? failure)
    {
        failure = null;
        if (root.ValueKind != JsonValueKind.Object) return Fail(out failure, "document is not an object");
        foreach (var table in DataCatalogue.Tables)
        {
            if (!root.TryGetProperty(table.Pack, out var pack) || pack.ValueKind != JsonValueKind.Object)
                return Fail(out failure, $"{table.Pack} missing or not an object");
            var columns = table.ColumnList;
            for (int row = 0; row < table.Rows; row++)
            {
                string elementKey = "element" + row.ToString(CultureInfo.InvariantCulture);
                if (!pack.TryGetProperty(elementKey, out var element) || element.ValueKind != JsonValueKind.Object)
                    return Fail(out failure, $"{table.Pack}.{elementKey} missing or not an object");
                for (int c = 0; c < columns.Count; c++)
                {
                    var col = columns[c];
                    if (!element.TryGetProperty(col.Key, out var value))
                        return Fail(out failure, $"{table.Pack}.{elementKey}.{col.Key} missing");
                    switch (value.ValueKind)
                    {
                        case JsonValueKind.String:
                            data.SetCell(table, row, col.Position, value.GetString());
                            break;
                        case JsonValueKind.Null:
                            data.SetCell(table, row, col.Position, "");
                            break;
                        default:
                            return Fail(out failure, $"{table.Pack}.{elementKey}.{col.Key} is {value.ValueKind}, not a string");
                    }
                }
            }
        }
        foreach (var g in DataCatalogue.Globals)
        {
            if (!root.TryGetProperty(g.Key, out var value) || value.ValueKind != JsonValueKind.String)
                return Fail(out failure, $"{g.Key} missing or not a string");
            if (!data.SetGlobal(g.Key, value.GetString()))
                return Fail(out failure, $"{g.Key} is not an integer");
        }
        return true;
    }

    static bool Fail(out string? failure, string text)
    {
        failure = text;
        return false;
    }
}
