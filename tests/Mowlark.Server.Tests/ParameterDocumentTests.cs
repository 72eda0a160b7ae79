/*
 * Checks the four parameter documents, def and its three test variants, without starting a server.
 * Text reads a document from the content folder beside the test binaries, and Load wraps it in a
 * Doc that finds cells by pack, row and key. One test pins the shape of the packs, and the others
 * read cells relying on that shape: list lengths and ranges, a playable upgrade path over 32 days,
 * and the exact differences between variants. Two more compare the stored documents and the
 * variant page with fresh output of ContentGenerator, so a change belongs in the generator,
 * followed by a new run of it.
 */
using System.Text.Json;
using Mowlark.ContentGen;

namespace Mowlark.Server.Tests;

/// <summary>The shipped documents: layout the game's loader accepts, and numbers that keep the days playable.</summary>
public class ParameterDocumentTests
{
    public static readonly string[] Names = ["def", "test_1", "test_2", "test_3"];

    public static TheoryData<string> AllNames => new(Names);

    /// <summary>
    /// Row count and keys of each pack, in the order the document must have them. The variant
    /// comparison walks the same table, so a new column has to be added here in its right place.
    /// </summary>
    private static readonly (string Pack, int Rows, string[] Keys)[] Layout =
    [
        ("dataPac_Day", 32, ["Index", "Day", "PutEnergyList", "DustBoxProduction", "CartFreeList", "CartUseList",
            "CartTicketNum", "ZoneMoneyList", "ItemTypeList", "ItemFreeList", "ItemParamList", "ItemTicketNum",
            "LotProduction", "DiscoveryTypeList", "DiscoveryFreeList", "DiscoveryStartOpen", "DiscoveryTicketNum",
            "RemoveGrass0", "RemoveGrass1", "RemoveGrass2", "CollectEnergy0", "CollectEnergy1", "OpenAreaSecond",
            "OpenAreaThird", "ClearRemoveGrass", "NewDayBonus", "RequestHumanType", "UseInterstitial", "FundFreeTypes",
            "FundFreeParams", "FundManagerTypes", "FundManagerParams", "FundCEOTypes", "FundCEOParams", "MapBush",
            "GrassLevel", "Dummy"]),
        ("dataPac_Player0", 32, ["Index", "Level", "Power", "PowerWide", "PowerUseEnergy", "PowerTicketNum",
            "PowerStarPoint", "PowerLimitDay", "Spin", "SpinMoney", "SpinTicketNum", "SpinStarPoint", "SpinLimitDay",
            "Capacity", "CapacityMoney", "CapacityTicketNum", "CapacityStarPoint", "CapacityLimitDay", "Dummy"]),
        ("dataPac_Bush", 32, ["Index", "PowerLimit", "Dummy"]),
        ("dataPac_Booth", 32, ["Index", "Level", "OpenFree", "OpenFreeTicketNum", "Free", "FreeTicketNum",
            "InputMoney", "OutputMoney", "LimitDay", "Dummy"]),
        ("dataPac_Pet", 8, ["Index", "Name", "Type", "AchievedClearDay", "AchievedPlayReward", "LevelParams",
            "LevelFrees", "LevelMoneys", "LevelTickets", "Dummy"]),
        ("dataPac_Skin", 16, ["Index", "Use", "Soon", "Image", "Name", "Type", "Money", "Reward", "Ticket", "Day", "Dummy"]),
    ];

    /// <summary>
    /// Top-level settings, stored as strings that must parse as whole numbers. A new one must be
    /// added here, or neither the layout test nor the variant comparison looks at it.
    /// </summary>
    private static readonly string[] Globals =
    [
        "grass_progress_type", "grass_full_active_cut", "grass_full_slow_down", "camera_angle",
        "dustbox_money_get_type", "day_map_type", "human_type", "need_upgrade_button", "equipment_speed_time",
        "equipment_capacity_time", "equipment_magnet_time", "equipment_wide_cutter_time", "walk_speed_basic",
        "walk_speed_hi", "breaktime_first", "breaktime_normal", "breaktime_reset", "breaktime_error",
    ];

    private static string Text(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", $"data_v10_mowlark_{name}.json"));

    /// <summary>The document as the game reads it: pack, row, key → cell text.</summary>
    private sealed class Doc(JsonElement root)
    {
        public JsonElement Root { get; } = root;
        /// <summary>
        /// Rows are properties named element0, element1 and so on, not an array. A missing pack,
        /// row or key throws, so a test reading it fails at once.
        /// </summary>
        public string Cell(string pack, int row, string key) => Root.GetProperty(pack).GetProperty("element" + row).GetProperty(key).GetString()!;
        public int Int(string pack, int row, string key) => int.Parse(Cell(pack, row, key));
        /// <summary>
        /// Every part must be a whole number: an empty cell or a trailing separator throws in
        /// int.Parse instead of giving a shorter list.
        /// </summary>
        public int[] List(string pack, int row, string key, char sep) => Cell(pack, row, key).Split(sep).Select(int.Parse).ToArray();
        /// <summary>
        /// Days count from 1 and rows from 0, so day 5 reads element4. Player takes the row number
        /// as it is, without this shift.
        /// </summary>
        public int Day(int day, string key) => Int("dataPac_Day", day - 1, key);
        public int[] DayList(int day, string key, char sep) => List("dataPac_Day", day - 1, key, sep);
        public int Player(int row, string key) => Int("dataPac_Player0", row, key);
    }

    /// <summary>
    /// Clone makes the root independent of the JsonDocument it was parsed from, which nobody keeps.
    /// </summary>
    private static Doc Load(string name) => new(JsonDocument.Parse(Text(name)).RootElement.Clone());

    [StorageTheory]
    [MemberData(nameof(AllNames))]
    public void Every_pack_has_its_rows_and_every_key_as_a_string(string name)
    {
        var text = Text(name);
        // The loader strips every backslash before parsing, so none may appear.
        Assert.DoesNotContain('\\', text);
        var doc = Load(name);

        foreach (var (pack, rows, keys) in Layout)
        {
            var packElement = doc.Root.GetProperty(pack);
            // Together with the lookups of element0 to the last row below, the exact count rules
            // out gaps, extra rows and other names.
            Assert.Equal(rows, packElement.EnumerateObject().Count());
            for (var r = 0; r < rows; r++)
            {
                var element = packElement.GetProperty("element" + r);
                // Compares names in order, so a moved, missing, extra or repeated key fails.
                Assert.Equal(keys, element.EnumerateObject().Select(p => p.Name));
                // Numbers are strings too, and Doc relies on it: GetString throws on a JSON
                // number.
                Assert.All(element.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
                Assert.Equal(r, doc.Int(pack, r, "Index"));
            }
        }
        foreach (var key in Globals)
            Assert.True(int.TryParse(doc.Root.GetProperty(key).GetString(), out _), key);
    }

    [StorageFact]
    public void The_shipped_documents_are_what_the_generator_makes()
    {
        var generated = ContentGenerator.GenerateAll();

        // The whole text is compared, so even a change in white space or line endings counts as
        // stale.
        foreach (var name in Names)
            Assert.True(generated[$"data_v10_mowlark_{name}.json"] == Text(name),
                $"{name} is stale: run dotnet run --project tools/Mowlark.ContentGen");
    }

    [StorageTheory]
    [MemberData(nameof(AllNames))]
    public void Day_cells_have_their_list_lengths_and_sane_values(string name)
    {
        var doc = Load(name);
        (string Key, char Sep, int Length)[] lists =
        [
            ("PutEnergyList", ',', 8), ("DustBoxProduction", '/', 2), ("CartFreeList", ',', 4), ("CartUseList", ',', 4),
            ("CartTicketNum", ',', 4), ("ZoneMoneyList", ',', 8), ("ItemTypeList", ',', 8), ("ItemFreeList", ',', 8),
            ("ItemParamList", ',', 8), ("ItemTicketNum", ',', 8), ("LotProduction", '/', 2), ("DiscoveryTypeList", ',', 8),
            ("DiscoveryFreeList", ',', 8), ("DiscoveryStartOpen", ',', 8), ("DiscoveryTicketNum", ',', 8),
            ("RemoveGrass0", '/', 4), ("RemoveGrass1", '/', 4), ("RemoveGrass2", '/', 4), ("CollectEnergy0", '/', 4),
            ("CollectEnergy1", '/', 4), ("OpenAreaSecond", '/', 2), ("OpenAreaThird", '/', 2), ("NewDayBonus", '/', 3),
            ("FundFreeTypes", ',', 11), ("FundFreeParams", ',', 11), ("FundManagerTypes", ',', 11),
            ("FundManagerParams", ',', 11), ("FundCEOTypes", ',', 11), ("FundCEOParams", ',', 11), ("MapBush", ',', 3),
            ("GrassLevel", ',', 3),
        ];
        for (var day = 1; day <= 32; day++)
        {
            Assert.Equal(day, doc.Day(day, "Day"));
            // Lengths are checked first because the checks below pick entries by position.
            foreach (var (key, sep, length) in lists)
                Assert.True(doc.DayList(day, key, sep).Length == length, $"day {day} {key}");

            var clear = doc.Day(day, "ClearRemoveGrass");
            Assert.InRange(clear, 60, 90);
            // Interstitials are off on days 1 and 2 and on from day 3.
            Assert.Equal(day <= 2 ? 0 : 1, doc.Day(day, "UseInterstitial"));

            // The first of the four numbers in each RemoveGrass cell is the goal itself.
            var goals = Enumerable.Range(0, 3).Select(k => doc.DayList(day, "RemoveGrass" + k, '/')[0]).ToArray();
            // Goals must rise strictly and end no higher than the share that clears the day: 30,
            // 50, 70 passes with a clear value of 70, while 30, 70, 70 fails.
            Assert.True(goals[0] < goals[1] && goals[1] < goals[2] && goals[2] <= clear, $"day {day} mowing goals {string.Join(',', goals)}");
            // The sum of PutEnergyList is all the energy a day offers, so a collecting goal above
            // it could not be reached.
            var spots = doc.DayList(day, "PutEnergyList", ',').Sum();
            Assert.All(new[] { 0, 1 }, k => Assert.InRange(doc.DayList(day, "CollectEnergy" + k, '/')[0], 1, spots));

            var bushes = doc.DayList(day, "MapBush", ',');
            // The three bush lines must leave different remainders when divided by 3: 3, 4, 5
            // gives 0, 1, 2 and passes, while 0, 3, 4 gives 0, 0, 1 and fails.
            Assert.Equal(3, bushes.Select(b => b % 3).Distinct().Count());
            Assert.All(doc.DayList(day, "GrassLevel", ','), level => Assert.InRange(level, 0, 7));
            Assert.All(doc.DayList(day, "ItemTypeList", ','), t => Assert.InRange(t, 0, 2));
            Assert.All(doc.DayList(day, "DiscoveryTypeList", ','), t => Assert.InRange(t, 0, 2));
        }
    }

    [StorageTheory]
    [MemberData(nameof(AllNames))]
    public void Keeping_one_upgrade_a_day_never_leaves_a_day_stuck(string name)
    {
        var doc = Load(name);
        // Plays the days through on the assumption that the player takes one step on each ladder
        // per day. Day 5 buys row 4 and is then played with the values of row 5.
        for (var day = 1; day <= 32; day++)
        {
            // On day d the rows up to d - 1 are open, so after the day's steps the index is d; the
            // last row stays closed, so day 32 plays with index 31.
            var index = Math.Min(day, 31);
            // Day 32 has no step to buy, because row 31 is the closed last row.
            if (day < 32)
            {
                // The day's row must be open by that day, and its energy price must be covered by
                // what that day alone offers; nothing saved from earlier days is counted.
                Assert.True(doc.Player(day - 1, "PowerLimitDay") <= day, $"power row {day - 1} closed on day {day}");
                Assert.True(doc.Player(day - 1, "PowerUseEnergy") <= doc.DayList(day, "PutEnergyList", ',').Sum(),
                    $"day {day} has too little energy for its power step");
            }
            // Day 1 has no bushes; from day 2 the newest line must fall to the day's power step.
            var bushA = doc.DayList(day, "MapBush", ',')[0];
            // The first MapBush entry is a row number in dataPac_Bush, whose PowerLimit is the
            // power needed to cut that line.
            Assert.True(day == 1 || doc.Player(index, "Power") >= doc.Int("dataPac_Bush", bushA, "PowerLimit"), $"day {day} bush line A uncuttable");
            // The toughest grass of the day sets the spin needed, so the largest of the three
            // levels is compared.
            Assert.True(doc.Player(index, "Spin") >= doc.DayList(day, "GrassLevel", ',').Max(), $"day {day} grass beyond spin");
        }
        // Stricter than the loop, which would also accept a limit of 0 for the first row: here it
        // must be exactly 1.
        Assert.True(doc.Player(0, "PowerLimitDay") == 1 && doc.Player(0, "PowerUseEnergy") <= doc.DayList(1, "PutEnergyList", ',').Sum(),
            "day 1 must pay its first power level with energy");
    }

    [StorageTheory]
    [MemberData(nameof(AllNames))]
    public void Ladders_grow_and_their_last_rows_stay_unbuyable(string name)
    {
        var doc = Load(name);
        foreach (var column in new[] { "PowerLimitDay", "SpinLimitDay", "CapacityLimitDay" })
        {
            // The documents end at day 32, so a limit above 32 is a day that never comes.
            Assert.True(doc.Player(31, column) > 32, $"{column} of the last row");
            // Stops before row 31, whose limit must lie above 32. Row 0 needs no check of its own:
            // it may not exceed row 1, which may not exceed 32.
            for (var r = 1; r < 31; r++)
                Assert.True(doc.Player(r, column) >= doc.Player(r - 1, column) && doc.Player(r, column) <= 32, $"{column} row {r}");
        }
        Assert.True(doc.Int("dataPac_Booth", 31, "LimitDay") > 32);
        // Unlike the limits above, these columns are checked through the last row. Equal
        // neighbours are allowed; only a fall fails.
        foreach (var column in new[] { "Power", "PowerWide", "Spin", "SpinMoney", "Capacity", "CapacityMoney", "PowerUseEnergy" })
            for (var r = 1; r < 32; r++)
                Assert.True(doc.Player(r, column) >= doc.Player(r - 1, column), $"{column} falls at row {r}");
        Assert.Equal((8, 64), (doc.Player(0, "Capacity"), doc.Player(31, "Capacity")));
        Assert.InRange(doc.Player(0, "PowerWide"), 900, 1100);
        Assert.All(Enumerable.Range(0, 32), r => Assert.InRange(doc.Player(r, "PowerUseEnergy"), 1, 5));
        // Eight mower models and fifteen backpacks: seven and fourteen stars.
        Assert.Equal(7, Enumerable.Range(0, 32).Sum(r => doc.Player(r, "PowerStarPoint")));
        // Each star marks a step to the next model, so fifteen backpacks need fourteen: the first
        // is there from the start.
        Assert.Equal(14, Enumerable.Range(0, 32).Sum(r => doc.Player(r, "CapacityStarPoint")));
    }

    [StorageFact]
    public void Pets_and_skins_follow_the_plan()
    {
        // Reading def is enough: VariantDifferences lists no pet or skin column, so a variant that
        // changed one would fail the comparison test.
        var doc = Load("def");
        Assert.Equal([1, 3, 6, 10, 15], Enumerable.Range(0, 5).Select(p => doc.Int("dataPac_Pet", p, "AchievedClearDay")));
        Assert.Equal([3, 6, 10, 15, 20], Enumerable.Range(0, 5).Select(p => doc.Int("dataPac_Pet", p, "AchievedPlayReward")));
        Assert.Equal(5, Enumerable.Range(0, 5).Select(p => doc.Int("dataPac_Pet", p, "Type")).Distinct().Count());
        Assert.All(Enumerable.Range(0, 5), p => Assert.Equal(10, doc.List("dataPac_Pet", p, "LevelParams", ',').Length));
        // The pack has 8 rows but only 5 pets; rows 5 to 7 are filler and must keep a blank name.
        Assert.All(Enumerable.Range(5, 3), p => Assert.Equal("", doc.Cell("dataPac_Pet", p, "Name")));

        // Skins are addressed by row, so moving one in the table breaks these three checks even if
        // its cells are unchanged.
        Assert.Equal("FUND_MANAGER_UNLOCK", doc.Cell("dataPac_Skin", 12, "Type"));
        Assert.Equal("FUND_CEO_UNLOCK", doc.Cell("dataPac_Skin", 13, "Type"));
        Assert.Equal(1, doc.Int("dataPac_Skin", 15, "Soon"));
        Assert.All(Enumerable.Range(0, 16), s => Assert.Contains(doc.Cell("dataPac_Skin", s, "Type"),
            new[] { "DAY_UNLOCK", "MONEY_UNLOCK", "FUND_MANAGER_UNLOCK", "FUND_CEO_UNLOCK" }));
    }

    /// <summary>
    /// A difference inside a pack is written as pack.column, a top-level setting by its bare key.
    /// Rows are not named, so a column appears once however many of its rows change.
    /// </summary>
    public static TheoryData<string, string[]> VariantDifferences => new()
    {
        { "test_1", ["breaktime_normal", "breaktime_reset"] },
        { "test_2", ["dataPac_Player0.SpinMoney"] },
        { "test_3", ["dataPac_Day.ClearRemoveGrass", "dataPac_Day.RemoveGrass1", "dataPac_Day.RemoveGrass2"] },
    };

    [StorageTheory]
    [MemberData(nameof(VariantDifferences))]
    public void A_test_variant_differs_from_def_only_where_it_says(string name, string[] expected)
    {
        var def = Load("def");
        var variant = Load(name);
        // A set, because a column that differs in many rows must count as one difference.
        var changed = new SortedSet<string>();
        var tutorialChanged = false;
        foreach (var (pack, rows, keys) in Layout)
            for (var r = 0; r < rows; r++)
                foreach (var key in keys)
                    if (def.Cell(pack, r, key) != variant.Cell(pack, r, key))
                    {
                        changed.Add($"{pack}.{key}");
                        // Rows 0 and 1 are days 1 and 2. Only the day pack counts here; a price
                        // that differs in an early row of another pack is no tutorial change.
                        tutorialChanged |= pack == "dataPac_Day" && r < 2;
                    }
        foreach (var key in Globals)
            if (def.Root.GetProperty(key).GetString() != variant.Root.GetProperty(key).GetString())
                changed.Add(key);

        // Must match in both directions: an unlisted change fails, and so does a listed one that
        // is not there. The expected names are sorted first, so the order they are written in does
        // not matter.
        Assert.Equal(expected.Order(StringComparer.Ordinal), changed);
        Assert.False(tutorialChanged, "the tutorial days are the same in every variant");
    }

    [StorageFact]
    public void Each_test_variant_changes_its_figure_by_the_amount_written_beside_it()
    {
        var def = Load("def");
        int Global(Doc d, string key) => int.Parse(d.Root.GetProperty(key).GetString()!);

        var t1 = Load("test_1");
        // Whole-number division, so an odd def value rounds down: 45 would need 22 in the variant.
        Assert.All(new[] { "breaktime_normal", "breaktime_reset" }, k => Assert.Equal(Global(def, k) / 2, Global(t1, k)));

        // Prices are rounded to two figures, so single rows stray a little from a fifth off.
        var t2 = Load("test_2");
        // The cast keeps the fraction; dividing whole numbers would turn 80 / 100 into 0.
        var ratios = Enumerable.Range(0, 32).Select(r => (double)t2.Player(r, "SpinMoney") / def.Player(r, "SpinMoney")).ToArray();
        // A price of 130 less a fifth is 104, which rounds to 100, a ratio of 0.77. The average in
        // the next check is held closer to 0.8, so the rounding may not lean one way.
        Assert.All(ratios, q => Assert.InRange(q, 0.74, 0.87));
        Assert.InRange(ratios.Average(), 0.78, 0.82);

        var t3 = Load("test_3");
        // Days 1 and 2 keep the value of def; from day 3 it is exactly 5 lower, so 70 becomes 65.
        Assert.All(Enumerable.Range(1, 32), day => Assert.Equal(def.Day(day, "ClearRemoveGrass") - (day >= 3 ? 5 : 0), t3.Day(day, "ClearRemoveGrass")));
    }

    [StorageFact]
    public void The_variant_page_beside_the_documents_is_what_the_generator_makes()
    {
        // Climbs from the test binaries to the folder holding Mowlark.sln, so this test has to run
        // inside a source tree. It reads the page in the source folder, whereas Text reads
        // documents beside the binaries.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Mowlark.sln"))) root = root.Parent!;
        var page = File.ReadAllText(Path.Combine(root.FullName, "src", "Mowlark.Server", "content", "VARIANTS.md"));
        Assert.True(ContentGenerator.GenerateAll()["VARIANTS.md"] == page, "VARIANTS.md is stale: run dotnet run --project tools/Mowlark.ContentGen");
    }
}
