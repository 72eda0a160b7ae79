/*
 * Holds the parameter tables as flat string arrays plus the global values, and turns cells into
 * numbers or text on request. The download writes through SetCell and SetGlobal, or fills a second
 * instance whose contents CopyFrom then takes over. Each typed getter names a table and a column
 * key and goes through ReadInt, ReadList or ReadText, which share TryCell for the row check and
 * the cell index. A bad row or unreadable number does not throw: the read returns 0 or empty text,
 * and Report logs it once per cell until new data arrives. Awake replaces the arrays, so data must
 * be loaded after it has run.
 */
using System.Globalization;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Parameter tables downloaded at start-up and the global parameters, read one column at a time.
/// Cells stay text and are parsed on every read, so a later download takes effect at once.
/// </summary>
public sealed class DataCode : Component
{
    /// <summary>
    /// Each pair below sizes one table: the _MAX constant is its row count and the _TABLE_ROW
    /// constant its column count, that is, the cells in one row. DataCatalogue checks its column
    /// lists against the second.
    /// </summary>
    public const int DAY_MAX = 32;
    public const int DAY_TABLE_ROW = 40;
    public const int PLAYER0_MAX = 32;
    public const int PLAYER0_TABLE_ROW = 24;
    public const int BUSH_MAX = 32;
    public const int BUSH_TABLE_ROW = 8;
    public const int BOOTH_MAX = 32;
    public const int BOOTH_TABLE_ROW = 16;
    public const int PET_MAX = 8;
    public const int PET_TABLE_ROW = 16;
    public const int SKIN_MAX = 16;
    public const int SKIN_TABLE_ROW = 16;

    public const string RESET_VERSION = "1.0.12";
    /// <summary>
    /// Leaves headroom in an int: two full amounts add up to 1,999,980,000, still below
    /// 2,147,483,647, but three would overflow.
    /// </summary>
    public const int MONEY_MAX = 999990000;
    public const int ENERGY_MAX = 999;
    public const int TICKET_MAX = 99999;
    public const int KORVEX_TICKET_MAX = 99999;
    public const int GRASS_TYPE_MAX = 3;
    public const int GRASS_MAX = 30000;
    public const int LOT_TYPE_MAX = 12;
    public const int BUSH_TYPE_MAX = 8;
    public const int PUT_ENERGY_MAX = 8;
    public const int PUT_BUSH_MAX = 192;
    public const int CART_MAX = 4;
    public const int ITEM_MAX = 8;
    public const int DISCOVERY_MAX = 8;
    public const int ROTATE_PUZZLE_MAX = 4;
    public const int ZONE_MAX = 8;
    public const int CREATE_DROP_MAX = 32;
    public const int CREATE_LOT_MAX = 128;
    public const int SUPER_STOCK_MAX = 64;
    public const float CAPACITY_MULTIPLY = 2.0f;
    public const float CUT_RADIUS_SUPER_WIDE = 3.0f;
    public const float MAGNET_RADIUS = 80.0f;

    /// <summary>
    /// The globals are public fields because the delegates in DataCatalogue.Globals read and assign
    /// them by name. A new global needs a field here and an entry there, or SetGlobal rejects its
    /// key and CopyFrom leaves it behind.
    /// </summary>
    public int GRASS_PROGRESS_TYPE = 0;
    public int GRASS_FULL_ACTIVE_CUT = 0;
    public int GRASS_FULL_SLOW_DOWN = 0;
    public int CAMERA_ANGLE = 0;
    public int DUSTBOX_MONEY_GET_TYPE = 0;
    public int DAY_MAP_TYPE = 0;
    public int HUMAN_TYPE = 0;
    public int NEED_UPGRADE_BUTTON = 0;
    public int EQUIPMENT_SPEED_TIME = 0;
    public int EQUIPMENT_CAPACITY_TIME = 0;
    public int EQUIPMENT_MAGNET_TIME = 0;
    public int EQUIPMENT_WIDE_CUTTER_TIME = 0;
    /// <summary>
    /// The start values from here down are repeated as Default in DataCatalogue.Globals, so change
    /// both together.
    /// </summary>
    public int WALK_SPEED_BASIC = 7000;
    public int WALK_SPEED_HI = 11000;
    public int BREAKTIME_FIRST = 180;
    public int BREAKTIME_NORMAL = 30;
    public int BREAKTIME_RESET = 30;
    public int BREAKTIME_ERROR = 10;

    /// <summary>
    /// Allocated at construction as well as in Awake, so an instance whose Awake has not run can
    /// already be filled and copied from. A new table needs a field here, a line in Awake, a branch
    /// in Cells and an entry in DataCatalogue.Tables.
    /// </summary>
    public string[] DATA_DAY_TABLE = NewTable(DataCatalogue.Day);
    public string[] DATA_PLAYER0_TABLE = NewTable(DataCatalogue.Player0);
    public string[] DATA_BUSH_TABLE = NewTable(DataCatalogue.Bush);
    public string[] DATA_BOOTH_TABLE = NewTable(DataCatalogue.Booth);
    public string[] DATA_PET_TABLE = NewTable(DataCatalogue.Pet);
    public string[] DATA_SKIN_TABLE = NewTable(DataCatalogue.Skin);

    // Cells already reported as unreadable; a bad cell is logged once, not on every read.
    readonly HashSet<(string Table, int Cell)> reported = new();

    static string[] NewTable(DataTable t)
    {
        var cells = new string[t.Cells];
        // A new string array holds nulls; filling it keeps GetCell and ReadText from handing out
        // null for cells that were not downloaded.
        Array.Fill(cells, "");
        return cells;
    }

    /// <summary>
    /// Starts from blank tables and drops anything stored earlier. The global parameters are not
    /// reset here and keep their current values.
    /// </summary>
    protected override void Awake()
    {
        DATA_DAY_TABLE = NewTable(DataCatalogue.Day);
        DATA_PLAYER0_TABLE = NewTable(DataCatalogue.Player0);
        DATA_BUSH_TABLE = NewTable(DataCatalogue.Bush);
        DATA_BOOTH_TABLE = NewTable(DataCatalogue.Booth);
        DATA_PET_TABLE = NewTable(DataCatalogue.Pet);
        DATA_SKIN_TABLE = NewTable(DataCatalogue.Skin);
        // The reports describe cells of the discarded arrays; left in place, they would silence
        // warnings about the new contents.
        reported.Clear();
    }

    /// <summary>The cell array of a catalogue table.</summary>
    public string[] Cells(DataTable table)
    {
        // DataTable is a class without its own equality, so this compares references: only the
        // catalogue's own instances match, not a table built with the same names.
        if (table == DataCatalogue.Day) return DATA_DAY_TABLE;
        if (table == DataCatalogue.Player0) return DATA_PLAYER0_TABLE;
        if (table == DataCatalogue.Bush) return DATA_BUSH_TABLE;
        if (table == DataCatalogue.Booth) return DATA_BOOTH_TABLE;
        if (table == DataCatalogue.Pet) return DATA_PET_TABLE;
        if (table == DataCatalogue.Skin) return DATA_SKIN_TABLE;
        throw new ArgumentException("not a parameter table", nameof(table));
    }

    /// <summary>Stores one cell (the download's write); null is stored as an empty cell.</summary>
    public void SetCell(DataTable table, int row, int column, string? text)
    {
        // The cast to uint covers both ends in one test, since a negative row turns into a value
        // above two billion.
        if ((uint)row >= (uint)table.Rows) throw new ArgumentOutOfRangeException(nameof(row));
        // Without this check a column that is too large would land in another row: in Day, row 0
        // column 40 is cell 40, which is row 1 column 0.
        if ((uint)column >= (uint)table.Columns) throw new ArgumentOutOfRangeException(nameof(column));
        // Rows lie one after another, so Day row 2 column 3 is cell 2 * 40 + 3 = 83. TryCell and
        // GetCell use the same formula and must stay in step.
        int cell = row * table.Columns + column;
        Cells(table)[cell] = text ?? "";
        // The cell has new text, so if that is unreadable too it deserves a fresh warning.
        reported.Remove((table.FieldName, cell));
    }

    /// <summary>Takes every cell and global of <paramref name="other"/> (a document checked whole before it is used).</summary>
    public void CopyFrom(DataCode other)
    {
        // Copies the elements rather than the array references, so the two instances stay
        // independent and a later SetCell on one does not show in the other.
        foreach (var t in DataCatalogue.Tables) Array.Copy(other.Cells(t), Cells(t), t.Cells);
        // The catalogue's delegates carry each global across, so only fields listed in Globals are
        // copied.
        foreach (var g in DataCatalogue.Globals) g.Set(this, g.Get(other));
        // Old reports belong to the replaced text; clearing them lets bad cells in the new data be
        // logged.
        reported.Clear();
    }

    /// <summary>The raw text of a cell.</summary>
    public string GetCell(DataTable table, int row, int column) => Cells(table)[row * table.Columns + column];

    /// <summary>Sets the global parameter of a JSON key from its decimal text; false when the key is unknown or the text is no integer.</summary>
    public bool SetGlobal(string key, string? text)
    {
        // The key must match exactly, including case. The search is linear, which is cheap for a
        // list this short.
        var g = DataCatalogue.Globals.FirstOrDefault(x => x.Key == key);
        // Parsing comes before the assignment, so null, a fraction such as "1.5" or a number
        // beyond the int range leaves the old value in place.
        if (g == null || !TryParseInt(text, out int v)) return false;
        g.Set(this, v);
        return true;
    }

    /// <summary>Integer text as the tables write it: optional sign, surrounding white space.</summary>
    public static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Reads a single-value cell, with 0 for a bad row or unreadable text. A caller cannot tell
    /// that 0 from a stored one; only the log shows the difference.
    /// </summary>
    int ReadInt(DataTable t, string key, int row)
    {
        // An unknown key throws KeyNotFoundException instead of returning 0, so a misspelt column
        // name in a getter shows up on its first call.
        var col = t[key];
        // TryCell has already reported the bad row, so nothing more is logged here.
        if (!TryCell(t, col, row, out var text, out int cell)) return 0;
        if (TryParseInt(text, out int v)) return v;
        Report(t, col, row, cell, $"'{text}' is not an integer");
        return 0;
    }

    /// <summary>
    /// Reads element param, counted from 0, of a list cell. With "10,20,30", param 1 gives 20,
    /// while param 3 is reported and gives 0.
    /// </summary>
    int ReadList(DataTable t, string key, int row, int param)
    {
        var col = t[key];
        if (!TryCell(t, col, row, out var text, out int cell)) return 0;
        // Walked in place rather than split: the field reads these lists every frame.
        if (!TryElement(text, col.Separator, param, out var piece))
        {
            // Reports are kept per cell, not per element: after one bad element of a list is
            // logged, other bad elements of the same cell stay silent until the cell is replaced.
            Report(t, col, row, cell, $"'{text}' has no element {param}");
            return 0;
        }
        // Parses the span directly, because TryParseInt takes a string and would need an
        // allocation on each read. Style and culture must match that method so lists and single
        // cells accept the same text.
        if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        Report(t, col, row, cell, $"element {param} of '{text}' is not an integer");
        return 0;
    }

    /// <summary>Element <paramref name="index"/> of a <paramref name="separator"/>-separated list, as string.Split would give it.</summary>
    static bool TryElement(string text, char separator, int index, out ReadOnlySpan<char> element)
    {
        // A span over the cell's text; cutting it shorter moves a window and copies no characters.
        var rest = text.AsSpan();
        // No end condition is needed: each pass returns or drops the text up to the next
        // separator, so the loop stops at the latest when none is left.
        for (int i = 0; ; i++)
        {
            int at = rest.IndexOf(separator);
            // Tested before the end-of-text check below, because the last element has no separator
            // after it. For index 1 of "10,20,30", the first pass leaves "20,30" and the second
            // returns "20".
            if (i == index)
            {
                // Without a further separator the rest is the last element. Two adjoining
                // separators, or one at the end, give an empty element that is still found, so the
                // failure then comes from parsing it.
                element = at < 0 ? rest : rest[..at];
                return true;
            }
            // Either the list ended before the index, or the index is negative and no pass could
            // match it; leaving at once saves walking the whole list.
            if (at < 0 || index < 0)
            {
                element = default;
                return false;
            }
            // The + 1 skips the separator itself; without it the next search would find the same
            // one again at position 0.
            rest = rest[(at + 1)..];
        }
    }

    /// <summary>
    /// Returns the cell unparsed and untrimmed, so surrounding white space reaches the caller. A
    /// row out of range is reported and gives empty text.
    /// </summary>
    string ReadText(DataTable t, string key, int row)
    {
        var col = t[key];
        return TryCell(t, col, row, out var text, out _) ? text : "";
    }

    /// <summary>
    /// Common first step of the three readers: finds the cell index and fetches the text. On false,
    /// text is empty, the row has been reported and cell must not be used as an index.
    /// </summary>
    bool TryCell(DataTable t, DataColumn col, int row, out string text, out int cell)
    {
        cell = row * t.Columns + col.Position;
        // Checked before the array is touched, since an out-of-range row would throw there;
        // negative rows fail through the uint cast.
        if ((uint)row >= (uint)t.Rows)
        {
            text = "";
            // Files the report under a number made from the row instead of a cell index: row 32
            // becomes -33, apart from real cells. The column plays no part, so one bad row is
            // logged once per table whichever getter asks.
            Report(t, col, row, -1 - row, "row out of range");
            return false;
        }
        text = Cells(t)[cell];
        return true;
    }

    /// <summary>
    /// Logs a problem the first time it is seen for this table and cell number. SetCell, CopyFrom
    /// and Awake forget earlier reports when they bring new contents.
    /// </summary>
    void Report(DataTable t, DataColumn col, int row, int cell, string why)
    {
        // Add returns false for an entry already present, so one call both tests and marks, and
        // repeated reads skip building the message.
        if (!reported.Add((t.FieldName, cell))) return;
        var line = $"***** data error: {t.FieldName} row {row} column {col.Position} ({col.Key}): {why}";
        // With no current runtime there is no log to write to; the line is dropped and the read
        // still returns its fallback.
        if (GameRuntime.CurrentOrNull is { } rt) rt.Log.Warning(line);
    }

    // Day table
    public int GetDataDay_Index(int row) => ReadInt(DataCatalogue.Day, "Index", row);
    public int GetDataDay_Day(int row) => ReadInt(DataCatalogue.Day, "Day", row);
    /// <summary>
    /// In the list getters param is the zero-based element within the cell, and the separator comes
    /// from the catalogue, so callers need not know whether a column uses commas or slashes.
    /// </summary>
    public int GetDataDay_PutEnergyList(int row, int param) => ReadList(DataCatalogue.Day, "PutEnergyList", row, param);
    public int GetDataDay_DustBoxProduction(int row, int param) => ReadList(DataCatalogue.Day, "DustBoxProduction", row, param);
    public int GetDataDay_CartFreeList(int row, int param) => ReadList(DataCatalogue.Day, "CartFreeList", row, param);
    public int GetDataDay_CartUseList(int row, int param) => ReadList(DataCatalogue.Day, "CartUseList", row, param);
    public int GetDataDay_CartTicketNum(int row, int param) => ReadList(DataCatalogue.Day, "CartTicketNum", row, param);
    public int GetDataDay_ZoneMoneyList(int row, int param) => ReadList(DataCatalogue.Day, "ZoneMoneyList", row, param);
    public int GetDataDay_ItemTypeList(int row, int param) => ReadList(DataCatalogue.Day, "ItemTypeList", row, param);
    public int GetDataDay_ItemFreeList(int row, int param) => ReadList(DataCatalogue.Day, "ItemFreeList", row, param);
    public int GetDataDay_ItemParamList(int row, int param) => ReadList(DataCatalogue.Day, "ItemParamList", row, param);
    public int GetDataDay_ItemTicketNum(int row, int param) => ReadList(DataCatalogue.Day, "ItemTicketNum", row, param);
    public int GetDataDay_LotProduction(int row, int param) => ReadList(DataCatalogue.Day, "LotProduction", row, param);
    public int GetDataDay_DiscoveryTypeList(int row, int param) => ReadList(DataCatalogue.Day, "DiscoveryTypeList", row, param);
    public int GetDataDay_DiscoveryFreeList(int row, int param) => ReadList(DataCatalogue.Day, "DiscoveryFreeList", row, param);
    public int GetDataDay_DiscoveryStartOpen(int row, int param) => ReadList(DataCatalogue.Day, "DiscoveryStartOpen", row, param);
    public int GetDataDay_DiscoveryTicketNum(int row, int param) => ReadList(DataCatalogue.Day, "DiscoveryTicketNum", row, param);
    public int GetDataDay_RemoveGrass0(int row, int param) => ReadList(DataCatalogue.Day, "RemoveGrass0", row, param);
    public int GetDataDay_RemoveGrass1(int row, int param) => ReadList(DataCatalogue.Day, "RemoveGrass1", row, param);
    public int GetDataDay_RemoveGrass2(int row, int param) => ReadList(DataCatalogue.Day, "RemoveGrass2", row, param);
    public int GetDataDay_CollectEnergy0(int row, int param) => ReadList(DataCatalogue.Day, "CollectEnergy0", row, param);
    public int GetDataDay_CollectEnergy1(int row, int param) => ReadList(DataCatalogue.Day, "CollectEnergy1", row, param);
    public int GetDataDay_OpenAreaSecond(int row, int param) => ReadList(DataCatalogue.Day, "OpenAreaSecond", row, param);
    public int GetDataDay_OpenAreaThird(int row, int param) => ReadList(DataCatalogue.Day, "OpenAreaThird", row, param);
    public int GetDataDay_ClearRemoveGrass(int row) => ReadInt(DataCatalogue.Day, "ClearRemoveGrass", row);
    public int GetDataDay_NewDayBonus(int row, int param) => ReadList(DataCatalogue.Day, "NewDayBonus", row, param);
    public int GetDataDay_RequestHumanType(int row) => ReadInt(DataCatalogue.Day, "RequestHumanType", row);
    /// <summary>
    /// The method name and the column key differ here: the key is "UseInterstitial", and looking up
    /// the method's own suffix would throw.
    /// </summary>
    public int GetDataDay_RequestUseInterstitial(int row) => ReadInt(DataCatalogue.Day, "UseInterstitial", row);
    /// <summary>
    /// In the Fund getters level is passed on unchanged as the element index, so it counts from 0.
    /// </summary>
    public int GetDataDay_FundFreeTypes(int row, int level) => ReadList(DataCatalogue.Day, "FundFreeTypes", row, level);
    public int GetDataDay_FundFreeParams(int row, int level) => ReadList(DataCatalogue.Day, "FundFreeParams", row, level);
    public int GetDataDay_FundManagerTypes(int row, int level) => ReadList(DataCatalogue.Day, "FundManagerTypes", row, level);
    public int GetDataDay_FundManagerParams(int row, int level) => ReadList(DataCatalogue.Day, "FundManagerParams", row, level);
    public int GetDataDay_FundCEOTypes(int row, int level) => ReadList(DataCatalogue.Day, "FundCEOTypes", row, level);
    public int GetDataDay_FundCEOParams(int row, int level) => ReadList(DataCatalogue.Day, "FundCEOParams", row, level);
    public int GetDataDay_MapBush(int row, int param) => ReadList(DataCatalogue.Day, "MapBush", row, param);
    public int GetDataDay_GrassLevel(int row, int param) => ReadList(DataCatalogue.Day, "GrassLevel", row, param);

    // Player0 table
    public int GetDataPlayer0_Index(int row) => ReadInt(DataCatalogue.Player0, "Index", row);
    /// <summary>
    /// A value of the Level column, not the row index: a row must be chosen by its position in the
    /// table, and nothing here searches by level.
    /// </summary>
    public int GetDataPlayer0_Level(int row) => ReadInt(DataCatalogue.Player0, "Level", row);
    public int GetDataPlayer0_Power(int row) => ReadInt(DataCatalogue.Player0, "Power", row);
    public int GetDataPlayer0_PowerWide(int row) => ReadInt(DataCatalogue.Player0, "PowerWide", row);
    public int GetDataPlayer0_PowerUseEnergy(int row) => ReadInt(DataCatalogue.Player0, "PowerUseEnergy", row);
    public int GetDataPlayer0_PowerTicketNum(int row) => ReadInt(DataCatalogue.Player0, "PowerTicketNum", row);
    public int GetDataPlayer0_PowerStarPoint(int row) => ReadInt(DataCatalogue.Player0, "PowerStarPoint", row);
    public int GetDataPlayer0_PowerLimitDay(int row) => ReadInt(DataCatalogue.Player0, "PowerLimitDay", row);
    public int GetDataPlayer0_Spin(int row) => ReadInt(DataCatalogue.Player0, "Spin", row);
    public int GetDataPlayer0_SpinMoney(int row) => ReadInt(DataCatalogue.Player0, "SpinMoney", row);
    public int GetDataPlayer0_SpinTicketNum(int row) => ReadInt(DataCatalogue.Player0, "SpinTicketNum", row);
    public int GetDataPlayer0_SpinStarPoint(int row) => ReadInt(DataCatalogue.Player0, "SpinStarPoint", row);
    public int GetDataPlayer0_SpinLimitDay(int row) => ReadInt(DataCatalogue.Player0, "SpinLimitDay", row);
    public int GetDataPlayer0_Capacity(int row) => ReadInt(DataCatalogue.Player0, "Capacity", row);
    public int GetDataPlayer0_CapacityMoney(int row) => ReadInt(DataCatalogue.Player0, "CapacityMoney", row);
    public int GetDataPlayer0_CapacityTicketNum(int row) => ReadInt(DataCatalogue.Player0, "CapacityTicketNum", row);
    public int GetDataPlayer0_CapacityStarPoint(int row) => ReadInt(DataCatalogue.Player0, "CapacityStarPoint", row);
    public int GetDataPlayer0_CapacityLimitDay(int row) => ReadInt(DataCatalogue.Player0, "CapacityLimitDay", row);

    // Bush table
    public int GetDataBush_Index(int row) => ReadInt(DataCatalogue.Bush, "Index", row);
    public int GetDataBush_PowerLimit(int row) => ReadInt(DataCatalogue.Bush, "PowerLimit", row);

    // Booth table
    public int GetDataBooth_Index(int row) => ReadInt(DataCatalogue.Booth, "Index", row);
    public int GetDataBooth_Level(int row) => ReadInt(DataCatalogue.Booth, "Level", row);
    public int GetDataBooth_OpenFree(int row) => ReadInt(DataCatalogue.Booth, "OpenFree", row);
    public int GetDataBooth_OpenFreeTicketNum(int row) => ReadInt(DataCatalogue.Booth, "OpenFreeTicketNum", row);
    public int GetDataBooth_Free(int row) => ReadInt(DataCatalogue.Booth, "Free", row);
    public int GetDataBooth_FreeTicketNum(int row) => ReadInt(DataCatalogue.Booth, "FreeTicketNum", row);
    public int GetDataBooth_InputMoney(int row) => ReadInt(DataCatalogue.Booth, "InputMoney", row);
    public int GetDataBooth_OutputMoney(int row) => ReadInt(DataCatalogue.Booth, "OutputMoney", row);
    public int GetDataBooth_LimitDay(int row) => ReadInt(DataCatalogue.Booth, "LimitDay", row);

    // Pet table
    public int GetDataPet_Index(int row) => ReadInt(DataCatalogue.Pet, "Index", row);
    /// <summary>
    /// Names are returned as stored; a row outside 0 to 7 gives empty text and one warning.
    /// </summary>
    public string GetDataPet_Name(int row) => ReadText(DataCatalogue.Pet, "Name", row);
    public int GetDataPet_Type(int row) => ReadInt(DataCatalogue.Pet, "Type", row);
    public int GetDataPet_AchievedClearDay(int row) => ReadInt(DataCatalogue.Pet, "AchievedClearDay", row);
    public int GetDataPet_AchievedPlayReward(int row) => ReadInt(DataCatalogue.Pet, "AchievedPlayReward", row);
    /// <summary>
    /// The four Level lists are separate cells read independently, so one may hold fewer elements
    /// than another; the missing element reads as 0.
    /// </summary>
    public int GetDataPet_LevelParams(int row, int param) => ReadList(DataCatalogue.Pet, "LevelParams", row, param);
    public int GetDataPet_LevelFrees(int row, int param) => ReadList(DataCatalogue.Pet, "LevelFrees", row, param);
    public int GetDataPet_LevelMoneys(int row, int param) => ReadList(DataCatalogue.Pet, "LevelMoneys", row, param);
    public int GetDataPet_LevelTickets(int row, int param) => ReadList(DataCatalogue.Pet, "LevelTickets", row, param);

    // Skin table
    public int GetDataSkin_Index(int row) => ReadInt(DataCatalogue.Skin, "Index", row);
    public int GetDataSkin_Use(int row) => ReadInt(DataCatalogue.Skin, "Use", row);
    public int GetDataSkin_Soon(int row) => ReadInt(DataCatalogue.Skin, "Soon", row);
    public int GetDataSkin_Image(int row) => ReadInt(DataCatalogue.Skin, "Image", row);
    public string GetDataSkin_Name(int row) => ReadText(DataCatalogue.Skin, "Name", row);
    /// <summary>
    /// Text, unlike the integer of GetDataPet_Type, so compare it as a string.
    /// </summary>
    public string GetDataSkin_Type(int row) => ReadText(DataCatalogue.Skin, "Type", row);
    public int GetDataSkin_Money(int row) => ReadInt(DataCatalogue.Skin, "Money", row);
    public int GetDataSkin_Reward(int row) => ReadInt(DataCatalogue.Skin, "Reward", row);
    public int GetDataSkin_Ticket(int row) => ReadInt(DataCatalogue.Skin, "Ticket", row);
    public int GetDataSkin_Day(int row) => ReadInt(DataCatalogue.Skin, "Day", row);
}
