/*
 * Checks a parameter download from the choice of address to the values in DataCode. Each test that
 * downloads builds its own DownloadRig, sets the fake server's answer, runs Download and then
 * looks at the status, the log and the tables. The accepted documents show how values are read;
 * the refused ones show that one bad cell or global rejects the document as a whole, leaving
 * tables and globals as they were. Bad status codes, an unreachable host and a silent server must
 * end in CONNECTION_ERROR too.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Mowlark.Engine;

namespace Mowlark.Game.Tests.Backend;

public class ConnectionCodeTests
{
    /// <summary>
    /// Names are matched exactly: an empty name and one in capitals both fall back to def, and
    /// config_name itself is rewritten to the name that was used. The server is given only the
    /// expected address.
    /// </summary>
    [Theory]
    [InlineData("test_3", "test_3")]
    [InlineData("test_1", "test_1")]
    [InlineData("b", "def")]
    [InlineData("", "def")]
    [InlineData("TEST_2", "def")]
    public void Config_name_picks_the_document_and_unknown_names_become_def(string configName, string expected)
    {
        using var rig = new DownloadRig();
        rig.Serve(Documents.Valid().ToJsonString(), name: expected);

        Assert.Equal(ConnectionCode.CONNECTION_SUCCESS, rig.Download(configName));

        Assert.Equal(expected, rig.Main.config_name);
        var url = Assert.Single(rig.Http.Requests).Url;
        Assert.Matches(new Regex($@"^http://data\.test/mowlark/data_v10_mowlark_{expected}\.json\?t=\d{{14}}$"), url);
        // The pattern above accepts any 14 digits; this pins them to the rig's fixed clock, in the
        // order year, month, day, hour, minute, second.
        Assert.EndsWith("?t=20260304050607", url);
        Assert.Contains("*** config_name:" + expected, rig.Log.Lines);
    }

    /// <summary>
    /// The second address already has ?x=1, so the stamp must follow with &amp; instead of a second
    /// question mark. Hour 23 also shows that the stamp uses the 24-hour clock.
    /// </summary>
    [Fact]
    public void Time_stamp_joins_an_existing_query_with_an_ampersand()
    {
        var at = new DateTime(2026, 12, 31, 23, 59, 58);
        Assert.Equal("http://h/a.json?t=20261231235958", ConnectionCode.AddTimeStamp("http://h/a.json", at));
        Assert.Equal("http://h/a.json?x=1&t=20261231235958", ConnectionCode.AddTimeStamp("http://h/a.json?x=1", at));
    }

    [Fact]
    public void A_good_document_fills_every_cell_every_dummy_and_every_global()
    {
        using var rig = new DownloadRig();
        rig.Serve(Documents.Valid().ToJsonString());

        Assert.Equal(ConnectionCode.CONNECTION_SUCCESS, rig.Download());

        // The expected text is computed again from table, row and key, so a value stored under the
        // wrong column is noticed wherever the two texts differ.
        foreach (var t in DataCatalogue.Tables)
            for (int r = 0; r < t.Rows; r++)
                foreach (var c in t.ColumnList)
                    Assert.Equal(Documents.CellText(t, r, c.Key), rig.Data.GetCell(t, r, c.Position));
        for (int i = 0; i < DataCatalogue.Globals.Count; i++)
            Assert.Equal(100 + i, DataCatalogue.Globals[i].Get(rig.Data));
        Assert.Contains("***** success", rig.Log.Lines);
    }

    [Theory]
    [InlineData("def")]
    [InlineData("test_1")]
    [InlineData("test_2")]
    [InlineData("test_3")]
    public void Every_shipped_document_loads_and_its_cells_read_as_numbers(string name)
    {
        using var rig = new DownloadRig();
        rig.Serve(Documents.Shipped(name), name: name);

        Assert.Equal(ConnectionCode.CONNECTION_SUCCESS, rig.Download(name));
        // The refusal of a bad cell is logged with this prefix, so its absence shows that the
        // shipped cells passed the check.
        Assert.DoesNotContain(rig.Log.Lines, l => l.StartsWith("parameter document is malformed"));
        Assert.Equal(1, rig.Data.GetDataDay_Day(0));
        Assert.Equal(180, rig.Data.BREAKTIME_FIRST);
    }

    /// <summary>
    /// The JSON writer escapes the quotes, the backslash and the é by itself but leaves slashes
    /// bare, so the Replace adds the \/ form by hand. After loading, 30\/10 must again be the list
    /// 30/10, whose entry at index 1 is 10.
    /// </summary>
    [Fact]
    public void Escapes_are_decoded_and_escaped_slashes_give_the_same_cells()
    {
        using var rig = new DownloadRig();
        var doc = Documents.Valid();
        doc["dataPac_Pet"]!["element0"]!["Name"] = "Mo \"Tiny\" \\ Wé";
        doc["dataPac_Day"]!["element0"]!["LotProduction"] = "30/10";
        // Slashes written the way some encoders write them.
        rig.Serve(doc.ToJsonString().Replace("30/10", "30\\/10"));

        Assert.Equal(ConnectionCode.CONNECTION_SUCCESS, rig.Download());
        Assert.Equal("Mo \"Tiny\" \\ Wé", rig.Data.GetDataPet_Name(0));
        Assert.Equal("30/10", rig.Data.GetCell(DataCatalogue.Day, 0, DataCatalogue.Day["LotProduction"].Position));
        Assert.Equal(10, rig.Data.GetDataDay_LotProduction(0, 1));
    }

    /// <summary>
    /// A null under a known key is stored as empty text. Unknown keys are ignored whatever their
    /// type: the number under Colour would be refused under a known key such as Level, and
    /// dataPac_Extra is not even an object.
    /// </summary>
    [Fact]
    public void Null_values_and_extra_keys_are_accepted()
    {
        using var rig = new DownloadRig();
        var doc = Documents.Valid();
        doc["dataPac_Skin"]!["element3"]!["Name"] = null;
        doc["dataPac_Skin"]!["element3"]!["Colour"] = 5;
        doc["dataPac_Extra"] = new JsonArray(1, 2);
        rig.Serve(doc.ToJsonString());

        Assert.Equal(ConnectionCode.CONNECTION_SUCCESS, rig.Download());
        Assert.Equal("", rig.Data.GetDataSkin_Name(3));
    }

    /// <summary>
    /// Each name must match a case in Broken. A name without one would get the valid document back,
    /// and its test would fail because the download succeeds.
    /// </summary>
    public static TheoryData<string> BrokenDocuments() =>
    [
        "number in a pack", "boolean in a pack", "array in a pack", "missing Dummy", "element not an object",
        "missing element", "missing pack", "global does not parse", "global is a number", "missing global",
        "top level is an array", "empty body", "not JSON",
    ];

    static string Broken(string kind)
    {
        var doc = Documents.Valid();
        JsonNode el = doc["dataPac_Booth"]!["element31"]!;
        switch (kind)
        {
            // The value 3 is refused for its type alone: cells must be JSON strings, as Valid
            // writes them, even when they hold numbers.
            case "number in a pack": el["Level"] = 3; break;
            case "boolean in a pack": el["Level"] = true; break;
            case "array in a pack": el["Level"] = new JsonArray("3"); break;
            case "missing Dummy": el.AsObject().Remove("Dummy"); break;
            case "element not an object": doc["dataPac_Booth"]!["element31"] = "row"; break;
            case "missing element": doc["dataPac_Pet"]!.AsObject().Remove("element7"); break;
            case "missing pack": doc.Remove("dataPac_Skin"); break;
            case "global does not parse": doc["walk_speed_hi"] = "fast"; break;
            case "global is a number": doc["walk_speed_hi"] = 11000; break;
            case "missing global": doc.Remove("breaktime_error"); break;
            // The content is still valid JSON with a complete document inside, so only the wrong
            // top-level type can cause the failure.
            case "top level is an array": return "[" + doc.ToJsonString() + "]";
            case "empty body": return "";
            case "not JSON": return "<html>busy</html>";
        }
        return doc.ToJsonString();
    }

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void A_broken_document_fails_the_download(string kind)
    {
        using var rig = new DownloadRig();
        rig.Serve(Broken(kind));

        Assert.Equal(ConnectionCode.CONNECTION_ERROR, rig.Download());
        Assert.True(rig.Log.Contains("***** error"));
        Assert.DoesNotContain("***** success", rig.Log.Lines);
    }

    /// <summary>
    /// These cells are proper JSON strings, so only their content can be refused. Some do not
    /// parse, such as abc, the empty text and 30/x; 9999999999 is above the int maximum of
    /// 2147483647; others, such as -2147483648 and 101, are integers outside what their column
    /// accepts.
    /// </summary>
    [Theory]
    [InlineData("dataPac_Day", 0, "Day", "-2147483648")]
    [InlineData("dataPac_Day", 0, "ClearRemoveGrass", "abc")]
    [InlineData("dataPac_Day", 5, "DustBoxProduction", "")]
    [InlineData("dataPac_Day", 0, "ClearRemoveGrass", "101")]
    [InlineData("dataPac_Player0", 3, "Index", "4")]
    [InlineData("dataPac_Skin", 15, "Money", "-1")]
    [InlineData("dataPac_Day", 1, "LotProduction", "30/x")]
    [InlineData("dataPac_Bush", 31, "PowerLimit", "9999999999")]
    public void A_nonsense_cell_fails_the_whole_document_and_no_cell_reaches_the_tables(string pack, int row, string key, string text)
    {
        using var rig = new DownloadRig();
        // ToArray takes a copy of the cells, so the later comparison is not made against the same
        // live collection.
        var before = DataCatalogue.Tables.ToDictionary(t => t, t => rig.Data.Cells(t).ToArray());
        var doc = Documents.Valid();
        doc[pack]!["element" + row]![key] = text;
        rig.Serve(doc.ToJsonString());

        Assert.Equal(ConnectionCode.CONNECTION_ERROR, rig.Download());

        // The warning must name the exact cell, for example dataPac_Day.element0.ClearRemoveGrass,
        // so that a faulty document can be traced.
        Assert.Contains(rig.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"{pack}.element{row}.{key}"));
        foreach (var t in DataCatalogue.Tables) Assert.Equal(before[t], rig.Data.Cells(t));
        // The served document has a different, valid value for this global, so 7000 shows that
        // good globals are held back as well when a cell is bad.
        Assert.Equal(7000, rig.Data.WALK_SPEED_BASIC);
    }

    /// <summary>
    /// The reverse of the cell cases: -5 is an integer but out of range, and every cell is good.
    /// The first Day cell must still be empty, so cells may not be written before the globals are
    /// checked.
    /// </summary>
    [Fact]
    public void A_global_out_of_range_fails_the_document()
    {
        using var rig = new DownloadRig();
        var doc = Documents.Valid();
        doc["walk_speed_basic"] = "-5";
        rig.Serve(doc.ToJsonString());

        Assert.Equal(ConnectionCode.CONNECTION_ERROR, rig.Download());
        Assert.Equal(7000, rig.Data.WALK_SPEED_BASIC);
        Assert.Equal("", rig.Data.GetCell(DataCatalogue.Day, 0, 0));
    }

    /// <summary>
    /// The body would load with status 200, so the status alone must decide. The space after the
    /// number in the expected message keeps a longer number from matching.
    /// </summary>
    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void An_error_status_fails_even_with_a_good_body(int status)
    {
        using var rig = new DownloadRig();
        rig.Serve(Documents.Valid().ToJsonString(), status);

        Assert.Equal(ConnectionCode.CONNECTION_ERROR, rig.Download());
        Assert.Contains("***** error:exception", rig.Log.Lines);
        Assert.Contains(rig.Log.Lines, l => l.StartsWith($"parameter download failed: HTTP {status} "));
    }

    [Fact]
    public void An_unreachable_host_fails()
    {
        using var rig = new DownloadRig();
        rig.Http.Fail(DownloadRig.Url("def"));

        Assert.Equal(ConnectionCode.CONNECTION_ERROR, rig.Download());
        Assert.Contains(rig.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("parameter download failed: network error: connection refused"));
    }

    /// <summary>
    /// Time is counted on the runtime's clock, so 90 s take 360 frames of 0.25 s and pass quickly
    /// in real time. The upper limit of 90.75 leaves room for three more frames.
    /// </summary>
    [Fact]
    public void A_server_that_never_answers_fails_after_ninety_seconds_of_game_time()
    {
        using var rig = new DownloadRig();
        rig.Http.NeverAnswer(DownloadRig.Url("def"));
        double start = rig.Runtime.Clock.Time;

        Assert.Equal(ConnectionCode.CONNECTION_ERROR, rig.Download(frameTime: 0.25f));

        double waited = rig.Runtime.Clock.Time - start;
        Assert.InRange(waited, 90.0, 90.75);
        Assert.Contains("TimeOut", rig.Log.Lines);
        Assert.Contains(rig.Log.Lines, l => l.StartsWith("parameter download failed: no answer within 90 s"));
    }

    /// <summary>
    /// The outcome of the download does not matter here; an empty object lacks the packs and cannot
    /// succeed. What counts is that connectionNull clears the finished status and that the time-out
    /// stands at its full 90 s for the next attempt.
    /// </summary>
    [Fact]
    public void Status_goes_back_to_null_on_request()
    {
        using var rig = new DownloadRig();
        rig.Serve("{}");
        rig.Download();
        rig.Connection.connectionNull();
        Assert.Equal(ConnectionCode.CONNECTION_NULL, rig.Connection.connection_status);
        Assert.Equal(90f, rig.Connection.timeoutsec);
    }
}
