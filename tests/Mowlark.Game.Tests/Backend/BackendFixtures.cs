/*
 * Builds the parameter documents that the backend tests serve, and the rig that downloads them.
 * Documents.Valid walks the catalogue and fills a JSON tree through CellText; tests call CellText
 * again to work out what a loaded cell must hold. DownloadRig joins a runtime, a log, a fake
 * network and a clock. A test first sets the answer for an address, usually with Serve, then calls
 * Download and reads the returned status, the log or Data.
 */
using System.Text.Json.Nodes;
using Mowlark.Engine;
using Mowlark.Engine.Web;

namespace Mowlark.Game.Tests.Backend;

/// <summary>
/// Parameter documents built from the catalogue: every cell differs from the others, text cells name their table,
/// row and key, number cells hold a value of their column's range.
/// </summary>
static class Documents
{
    public static string CellText(DataTable t, int row, string key)
    {
        var col = t[key];
        // Rows and positions below 100 keep their own decimal places. Table 2, row 3, position 4
        // gives 20304; a range of 0 to 100 turns that into 20304 % 101 = 3, and a list with a
        // slash separator becomes 20304/20305.
        int unique = DataCatalogue.Tables.ToList().IndexOf(t) * 10000 + row * 100 + col.Position;
        switch (col.Encoding)
        {
            case CellEncoding.Integer:
                var (min, max) = ParameterDocumentCheck.Range(t, col, row);
                // The long cast matters for a range as wide as int itself, where max - min + 1
                // would overflow.
                return (min + unique % ((long)max - min + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            case CellEncoding.List:
                return $"{unique}{col.Separator}{unique + 1}";
            default:
                return $"{t.RowLabel}{row}:{key}";
        }
    }

    public static JsonObject Valid()
    {
        var root = new JsonObject();
        foreach (var t in DataCatalogue.Tables)
        {
            var pack = new JsonObject();
            for (int r = 0; r < t.Rows; r++)
            {
                var el = new JsonObject();
                foreach (var key in t.Keys) el[key] = CellText(t, r, key);
                pack["element" + r] = el;
            }
            root[t.Pack] = pack;
        }
        // Globals are written as strings because a JSON number there makes the download fail. The
        // i-th one holds 100 + i, so two swapped globals show up.
        for (int i = 0; i < DataCatalogue.Globals.Count; i++) root[DataCatalogue.Globals[i].Key] = (100 + i).ToString();
        return root;
    }

    /// <summary>The shipped default document.</summary>
    public static string Shipped(string name = "def") =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", $"data_v10_mowlark_{name}.json"));
}

/// <summary>A bare runtime with DataCode and ConnectionCode, a fake network and a fixed clock.</summary>
sealed class DownloadRig : IDisposable
{
    public const string Host = "http://data.test";
    public readonly GameRuntime Runtime = new(new RuntimeOptions { Seed = 1 });
    public readonly FakeHttpHandler Http = new();
    public readonly MemoryLogSink Log = new();
    /// <summary>
    /// Every part of the time has a different value, so swapped parts would show in the time stamp
    /// of the address.
    /// </summary>
    public readonly FakeClock Clock = new() { Now = new DateTime(2026, 3, 4, 5, 6, 7) };
    public readonly MainCode Main = new();
    public readonly DataCode Data;
    public readonly ConnectionCode Connection;
    readonly WebRequests web;

    public DownloadRig()
    {
        Runtime.Log.AddSink(Log);
        web = new WebRequests(Runtime, Http);
        Runtime.Services.Register(web);
        Runtime.Services.Register<ILocalClock>(Clock);
        Runtime.Services.Register(new BackendEndpoints(Host));
        Runtime.MakeCurrent();
        Data = new SceneObject("DataCode").AddComponent<DataCode>();
        Connection = new SceneObject("ConnectionCode").AddComponent(new ConnectionCode { mainCode = Main, dataCode = Data });
        Runtime.Step(1 / 60f);
    }

    public static string Url(string name) => Host + $"/mowlark/data_v10_mowlark_{name}.json";

    public void Serve(string body, int status = 200, string name = "def") => Http.Respond(Url(name), status, body);

    /// <summary>Starts a download and steps frames of <paramref name="frameTime"/> until it has ended; the final status.</summary>
    public int Download(string configName = "def", float frameTime = 1 / 60f, int maxFrames = 20000)
    {
        Main.config_name = configName;
        Connection.connectionDataTable();
        // The default 20000 frames of 1/60 s are about 333 s of game time, well past the 90 s
        // time-out. If they run out, the result is still CONNECTION_START.
        for (int i = 0; i < maxFrames && Connection.connection_status == ConnectionCode.CONNECTION_START; i++)
        {
            // Replies arrive in real time, not game time, so each frame yields a millisecond while
            // a request is running.
            if (web.RunningCount > 0) Thread.Sleep(1);
            Runtime.Step(frameTime);
        }
        return Connection.connection_status;
    }

    public void Dispose() => Runtime.Dispose();
}
