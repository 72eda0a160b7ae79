using System.Globalization;
using System.Text.Json;

namespace Mowlark.Game.Tests.Layouts;

/// <summary>
/// The shipped parameter documents against the layouts and against themselves: every document fits
/// the one set of layouts, and every day can be played with what the ladders open by then.
/// </summary>
public class DayTableContentTests
{
    static readonly string[] Documents = ["def", "test_1", "test_2", "test_3"];

    /// <summary>The day-table columns that decide which objects a layout places.</summary>
    static readonly string[] ObjectColumns =
    [
        "PutEnergyList", "CartFreeList", "CartUseList", "CartTicketNum", "ZoneMoneyList", "ItemTypeList", "ItemFreeList",
        "ItemParamList", "ItemTicketNum", "DiscoveryTypeList", "DiscoveryFreeList", "DiscoveryStartOpen", "DiscoveryTicketNum",
        "GrassLevel", "MapBush", "Day",
    ];

    static readonly Dictionary<string, JsonElement> Loaded = new();

    static JsonElement Doc(string name)
    {
        lock (Loaded)
        {
            if (!Loaded.TryGetValue(name, out var root))
            {
                var path = ShippedLayouts.RepositoryFile("src", "Mowlark.Server", "content", $"data_v10_mowlark_{name}.json");
                Loaded[name] = root = JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone();
            }
            return root;
        }
    }

    static string Cell(string doc, string pack, int row, string key) =>
        Doc(doc).GetProperty(pack).GetProperty("element" + row.ToString(CultureInfo.InvariantCulture)).GetProperty(key).GetString()!;

    static int Int(string doc, string pack, int row, string key) => int.Parse(Cell(doc, pack, row, key), CultureInfo.InvariantCulture);

    static int[] List(string doc, int day, string key) =>
        Cell(doc, "dataPac_Day", day, key).Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();

    public static TheoryData<string> DocumentNames() => new(Documents);

    [Theory]
    [MemberData(nameof(DocumentNames))]
    public void Every_document_places_the_objects_of_def(string doc)
    {
        // The layouts are generated from "def": a variant that moved an object column would play on a field that lacks it.
        for (int day = 0; day < DataCode.DAY_MAX; day++)
            foreach (var key in ObjectColumns)
                Assert.True(Cell("def", "dataPac_Day", day, key) == Cell(doc, "dataPac_Day", day, key),
                    $"{doc}, day {day + 1}: {key} differs from def");
    }

    [Fact]
    public void Discoveries_and_bush_lines_of_each_layout_follow_the_day_table()
    {
        foreach (var (day, set) in ShippedLayouts.All())
        {
            var doc = ShippedLayouts.Load(day, set);
            var types = List("def", day, "DiscoveryTypeList");
            foreach (var o in doc.Objects.Where(o => o.Kind == LayoutKinds.DISCOVERY))
            {
                int k = int.Parse(o.Name["Discovery".Length..], CultureInfo.InvariantCulture);
                Assert.True(types[k] == o.PropInt("type", -1), $"day {day + 1} set {set}: {o.Name} is not of the table's type {types[k]}");
            }
            // Bush lines take their types from MapBush A, B, C: at most three, named in order.
            var lines = doc.Objects.Where(o => o.Kind == LayoutKinds.BUSH_PATH).Select(o => o.Name).ToList();
            Assert.Equal(Enumerable.Range(0, lines.Count).Select(k => "SplineForBush#" + (char)('A' + k)), lines);
            Assert.InRange(lines.Count, day == 0 ? 0 : 1, 3);
        }
    }

    [Theory]
    [MemberData(nameof(DocumentNames))]
    public void Every_day_can_be_mowed_with_the_rows_open_by_then(string doc)
    {
        for (int day = 0; day < DataCode.DAY_MAX; day++)
        {
            int number = Int(doc, "dataPac_Day", day, "Day");
            // A row's limit day gates the step from it to the next: the best row held is the first one still gated.
            int Reach(string limitKey)
            {
                int r = 0;
                while (r < DataCode.PLAYER0_MAX - 1 && Int(doc, "dataPac_Player0", r, limitKey) <= number) r++;
                return r;
            }
            int power = Int(doc, "dataPac_Player0", Reach("PowerLimitDay"), "Power");
            int spin = Int(doc, "dataPac_Player0", Reach("SpinLimitDay"), "Spin");
            var bushes = List(doc, day, "MapBush");
            Assert.Equal(3, bushes.Select(b => b % 3).Distinct().Count());
            // A tougher line may wait for a later day, but the newest type (line A) and every line that hides a
            // discovery must fall to the power of the day.
            var layout = ShippedLayouts.Load(day, 0);
            var lines = layout.Objects.Where(o => o.Kind == LayoutKinds.BUSH_PATH).ToList();
            var discoveries = layout.Objects.Where(o => o.Kind == LayoutKinds.DISCOVERY).Select(o => o.Position).ToList();
            for (int k = 0; k < lines.Count; k++)
            {
                bool hides = discoveries.Any(p => lines[k].Points.Any(q => System.Numerics.Vector3.Distance(p, q) < 1f));
                if (k > 0 && !hides) continue;
                Assert.True(Int(doc, "dataPac_Bush", bushes[k], "PowerLimit") <= power,
                    $"{doc}, day {number}: bush line {(char)('A' + k)} (type {bushes[k]}) needs more power than {power}");
            }
            var levels = List(doc, day, "GrassLevel");
            int patches = layout.GrassPatches.Count();
            for (int g = 0; g < patches; g++)
                Assert.True(levels[g] <= spin, $"{doc}, day {number}: grass level {levels[g]} of patch {g} is above spin {spin}");
            int clear = Int(doc, "dataPac_Day", day, "ClearRemoveGrass");
            Assert.InRange(clear, 60, 90);
        }
    }

    [Fact]
    public void Each_test_document_differs_from_def_only_where_it_says()
    {
        // Every top-level value and cell compared: the names of what differs, per document.
        static IEnumerable<string> Diff(string a, string b)
        {
            foreach (var prop in Doc(a).EnumerateObject())
            {
                var other = Doc(b).GetProperty(prop.Name);
                if (prop.Value.ValueKind != JsonValueKind.Object)
                {
                    if (prop.Value.GetString() != other.GetString()) yield return prop.Name;
                    continue;
                }
                foreach (var row in prop.Value.EnumerateObject())
                foreach (var cell in row.Value.EnumerateObject())
                    if (cell.Value.GetString() != other.GetProperty(row.Name).GetProperty(cell.Name).GetString())
                        yield return prop.Name + "." + cell.Name;
            }
        }

        Assert.Equal(["breaktime_normal", "breaktime_reset"], Diff("def", "test_1").Distinct().Order());
        Assert.Equal(["dataPac_Player0.SpinMoney"], Diff("def", "test_2").Distinct());
        Assert.Equal(["dataPac_Day.ClearRemoveGrass", "dataPac_Day.RemoveGrass1", "dataPac_Day.RemoveGrass2"], Diff("def", "test_3").Distinct().Order());
        for (int r = 0; r < DataCode.PLAYER0_MAX; r++)
            Assert.True(Int("test_2", "dataPac_Player0", r, "SpinMoney") < Int("def", "dataPac_Player0", r, "SpinMoney"));
        for (int day = 0; day < DataCode.DAY_MAX; day++)
        {
            int def = Int("def", "dataPac_Day", day, "ClearRemoveGrass"), test = Int("test_3", "dataPac_Day", day, "ClearRemoveGrass");
            Assert.Equal(day < 2 ? def : def - 5, test);
        }
    }
}
