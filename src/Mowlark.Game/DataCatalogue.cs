/*
 * Describes the layout of the downloaded parameter data: which tables and global values exist, and
 * where each column sits in a row. DataCode sizes its cell arrays from these tables, and its
 * getters look a column up by key to learn its position and separator. Globals pairs each JSON key
 * with delegates that read and write the matching DataCode field, so a value can be set by key
 * without reflection. Static fields initialise in textual order, so the table fields must stay
 * above the Tables list, which would otherwise collect nulls.
 */
namespace Mowlark.Game;

/// <summary>How a cell's text is read.</summary>
public enum CellEncoding { Integer, List, Text }

/// <summary>One column of a parameter table: its JSON key, position and encoding.</summary>
public sealed record DataColumn(string Key, int Position, CellEncoding Encoding, char Separator);

/// <summary>
/// One parameter table: its field name, JSON pack, row count and columns. The download and the reads
/// both go through these lists, so a column is described in exactly one place.
/// </summary>
public sealed class DataTable
{
    /// <summary>
    /// Lookup behind the indexer. It holds one entry per distinct key, so it can be smaller than
    /// ColumnList, where a repeated key keeps all its positions.
    /// </summary>
    readonly Dictionary<string, DataColumn> byKey = new();

    /// <summary>
    /// The order of cols is the data layout: a column's place in the list becomes its Position, so
    /// inserting or swapping entries moves the cells that the getters read.
    /// </summary>
    internal DataTable(string fieldName, string pack, string elementRowsLabel, int rows, int columns, params (string Key, CellEncoding Encoding, char Separator)[] cols)
    {
        FieldName = fieldName;
        Pack = pack;
        RowLabel = elementRowsLabel;
        Rows = rows;
        Columns = columns;
        // A cell's index is row * Columns + Position, so a list longer than Columns would run into
        // the next row. The tables are static fields, so a miscount surfaces as a type
        // initialisation failure on the first use of DataCatalogue.
        if (cols.Length != columns) throw new InvalidOperationException($"{fieldName}: {cols.Length} columns listed, {columns} expected");
        var list = new DataColumn[cols.Length];
        for (int i = 0; i < cols.Length; i++)
        {
            list[i] = new DataColumn(cols[i].Key, i, cols[i].Encoding, cols[i].Separator);
            // TryAdd keeps the first column of a repeated key, where Add would throw on the second
            // "Dummy". In Day the four dummies take positions 36 to 39 and the key leads to 36.
            byKey.TryAdd(cols[i].Key, list[i]);
        }
        ColumnList = list;
    }

    /// <summary>"DATA_DAY_TABLE" and so on.</summary>
    public string FieldName { get; }
    /// <summary>Top-level key of the table in the parameter document ("dataPac_Day").</summary>
    public string Pack { get; }
    /// <summary>Short name used in read names and logs ("Day", "Player0").</summary>
    public string RowLabel { get; }
    /// <summary>
    /// Fixed capacity of the table; valid row indexes run from 0 to Rows - 1. How many rows were
    /// really filled is not recorded here.
    /// </summary>
    public int Rows { get; }
    /// <summary>
    /// Also the stride between rows in the flat cell array, so the padding columns count too.
    /// </summary>
    public int Columns { get; }
    /// <summary>
    /// Length of the flat array that DataCode allocates and copies for this table; Day has 32 * 40
    /// = 1280 cells.
    /// </summary>
    public int Cells => Rows * Columns;
    /// <summary>Every column in position order; "Dummy" appears once per dummy position.</summary>
    public IReadOnlyList<DataColumn> ColumnList { get; }
    /// <summary>The distinct keys of an element, in column order (what the document must hold).</summary>
    public IEnumerable<string> Keys => ColumnList.Select(c => c.Key).Distinct();

    /// <summary>The first column with this key.</summary>
    public DataColumn this[string key] => byKey.TryGetValue(key, out var c) ? c : throw new KeyNotFoundException($"{FieldName} has no column {key}");
}

/// <summary>One global parameter: JSON key, field name and value before the download.</summary>
public sealed record DataGlobal(string Key, string FieldName, int Default, Func<DataCode, int> Get, Action<DataCode, int> Set);

/// <summary>The six parameter tables and eighteen global parameters.</summary>
public static class DataCatalogue
{
    const char Comma = ',';
    const char Slash = '/';
    /// <summary>
    /// Integer and text columns hold one value per cell, so their separator is only a filler that
    /// ReadInt and ReadText do not look at.
    /// </summary>
    static (string, CellEncoding, char) I(string k) => (k, CellEncoding.Integer, '\0');
    /// <summary>
    /// Comma and slash lists differ only in the separator, which ReadList takes from the column.
    /// Listing a column with the wrong helper leaves its text unsplit: "3/5" read with a comma is a
    /// single element that does not parse.
    /// </summary>
    static (string, CellEncoding, char) C(string k) => (k, CellEncoding.List, Comma);
    static (string, CellEncoding, char) S(string k) => (k, CellEncoding.List, Slash);
    static (string, CellEncoding, char) T(string k) => (k, CellEncoding.Text, '\0');
    /// <summary>
    /// Pads a table to its declared column count. Turning a dummy into a real column means lowering
    /// n by one, or the constructor's count check throws.
    /// </summary>
    static (string, CellEncoding, char)[] Dummies(int n) => Enumerable.Repeat(T("Dummy"), n).ToArray();

    /// <summary>
    /// 36 named columns and 4 dummies make the 40 of DAY_TABLE_ROW, which despite its name is the
    /// number of columns; DAY_MAX is the number of rows. The other tables follow the same naming.
    /// </summary>
    public static readonly DataTable Day = new("DATA_DAY_TABLE", "dataPac_Day", "Day", DataCode.DAY_MAX, DataCode.DAY_TABLE_ROW,
    [
        I("Index"), I("Day"), C("PutEnergyList"), S("DustBoxProduction"), C("CartFreeList"), C("CartUseList"),
        C("CartTicketNum"), C("ZoneMoneyList"), C("ItemTypeList"), C("ItemFreeList"), C("ItemParamList"),
        C("ItemTicketNum"), S("LotProduction"), C("DiscoveryTypeList"), C("DiscoveryFreeList"),
        C("DiscoveryStartOpen"), C("DiscoveryTicketNum"), S("RemoveGrass0"), S("RemoveGrass1"), S("RemoveGrass2"),
        S("CollectEnergy0"), S("CollectEnergy1"), S("OpenAreaSecond"), S("OpenAreaThird"), I("ClearRemoveGrass"),
        S("NewDayBonus"), I("RequestHumanType"), I("UseInterstitial"), C("FundFreeTypes"), C("FundFreeParams"),
        C("FundManagerTypes"), C("FundManagerParams"), C("FundCEOTypes"), C("FundCEOParams"), C("MapBush"),
        C("GrassLevel"), .. Dummies(4),
    ]);

    /// <summary>
    /// 18 named columns and 6 dummies make 24, so each of the 32 rows spans 24 cells and row 1
    /// starts at cell 24.
    /// </summary>
    public static readonly DataTable Player0 = new("DATA_PLAYER0_TABLE", "dataPac_Player0", "Player0", DataCode.PLAYER0_MAX, DataCode.PLAYER0_TABLE_ROW,
    [
        I("Index"), I("Level"), I("Power"), I("PowerWide"), I("PowerUseEnergy"), I("PowerTicketNum"), I("PowerStarPoint"),
        I("PowerLimitDay"), I("Spin"), I("SpinMoney"), I("SpinTicketNum"), I("SpinStarPoint"), I("SpinLimitDay"),
        I("Capacity"), I("CapacityMoney"), I("CapacityTicketNum"), I("CapacityStarPoint"), I("CapacityLimitDay"),
        .. Dummies(6),
    ]);

    /// <summary>
    /// 2 named columns and 6 dummies make 8.
    /// </summary>
    public static readonly DataTable Bush = new("DATA_BUSH_TABLE", "dataPac_Bush", "Bush", DataCode.BUSH_MAX, DataCode.BUSH_TABLE_ROW,
    [
        I("Index"), I("PowerLimit"), .. Dummies(6),
    ]);

    /// <summary>
    /// 9 named columns and 7 dummies make 16.
    /// </summary>
    public static readonly DataTable Booth = new("DATA_BOOTH_TABLE", "dataPac_Booth", "Booth", DataCode.BOOTH_MAX, DataCode.BOOTH_TABLE_ROW,
    [
        I("Index"), I("Level"), I("OpenFree"), I("OpenFreeTicketNum"), I("Free"), I("FreeTicketNum"), I("InputMoney"),
        I("OutputMoney"), I("LimitDay"), .. Dummies(7),
    ]);

    /// <summary>
    /// 9 named columns and 7 dummies make 16. Name is text and must be read with ReadText, since
    /// ReadInt would report it and return 0.
    /// </summary>
    public static readonly DataTable Pet = new("DATA_PET_TABLE", "dataPac_Pet", "Pet", DataCode.PET_MAX, DataCode.PET_TABLE_ROW,
    [
        I("Index"), T("Name"), I("Type"), I("AchievedClearDay"), I("AchievedPlayReward"), C("LevelParams"),
        C("LevelFrees"), C("LevelMoneys"), C("LevelTickets"), .. Dummies(7),
    ]);

    /// <summary>
    /// 10 named columns and 6 dummies make 16. Type is text here, while the Pet column of the same
    /// key is an integer; keys are looked up per table, so they do not clash.
    /// </summary>
    public static readonly DataTable Skin = new("DATA_SKIN_TABLE", "dataPac_Skin", "Skin", DataCode.SKIN_MAX, DataCode.SKIN_TABLE_ROW,
    [
        I("Index"), I("Use"), I("Soon"), I("Image"), T("Name"), T("Type"), I("Money"), I("Reward"), I("Ticket"), I("Day"),
        .. Dummies(6),
    ]);

    /// <summary>Tables in the order the download fills them.</summary>
    public static readonly IReadOnlyList<DataTable> Tables = [Day, Player0, Bush, Booth, Pet, Skin];

    /// <summary>Global parameters in the order the download reads them.</summary>
    public static readonly IReadOnlyList<DataGlobal> Globals =
    [
        new("grass_progress_type", "GRASS_PROGRESS_TYPE", 0, d => d.GRASS_PROGRESS_TYPE, (d, v) => d.GRASS_PROGRESS_TYPE = v),
        new("grass_full_active_cut", "GRASS_FULL_ACTIVE_CUT", 0, d => d.GRASS_FULL_ACTIVE_CUT, (d, v) => d.GRASS_FULL_ACTIVE_CUT = v),
        new("grass_full_slow_down", "GRASS_FULL_SLOW_DOWN", 0, d => d.GRASS_FULL_SLOW_DOWN, (d, v) => d.GRASS_FULL_SLOW_DOWN = v),
        new("camera_angle", "CAMERA_ANGLE", 0, d => d.CAMERA_ANGLE, (d, v) => d.CAMERA_ANGLE = v),
        new("dustbox_money_get_type", "DUSTBOX_MONEY_GET_TYPE", 0, d => d.DUSTBOX_MONEY_GET_TYPE, (d, v) => d.DUSTBOX_MONEY_GET_TYPE = v),
        new("day_map_type", "DAY_MAP_TYPE", 0, d => d.DAY_MAP_TYPE, (d, v) => d.DAY_MAP_TYPE = v),
        new("human_type", "HUMAN_TYPE", 0, d => d.HUMAN_TYPE, (d, v) => d.HUMAN_TYPE = v),
        new("need_upgrade_button", "NEED_UPGRADE_BUTTON", 0, d => d.NEED_UPGRADE_BUTTON, (d, v) => d.NEED_UPGRADE_BUTTON = v),
        new("equipment_speed_time", "EQUIPMENT_SPEED_TIME", 0, d => d.EQUIPMENT_SPEED_TIME, (d, v) => d.EQUIPMENT_SPEED_TIME = v),
        new("equipment_capacity_time", "EQUIPMENT_CAPACITY_TIME", 0, d => d.EQUIPMENT_CAPACITY_TIME, (d, v) => d.EQUIPMENT_CAPACITY_TIME = v),
        new("equipment_magnet_time", "EQUIPMENT_MAGNET_TIME", 0, d => d.EQUIPMENT_MAGNET_TIME, (d, v) => d.EQUIPMENT_MAGNET_TIME = v),
        new("equipment_wide_cutter_time", "EQUIPMENT_WIDE_CUTTER_TIME", 0, d => d.EQUIPMENT_WIDE_CUTTER_TIME, (d, v) => d.EQUIPMENT_WIDE_CUTTER_TIME = v),
        new("walk_speed_basic", "WALK_SPEED_BASIC", 7000, d => d.WALK_SPEED_BASIC, (d, v) => d.WALK_SPEED_BASIC = v),
        new("walk_speed_hi", "WALK_SPEED_HI", 11000, d => d.WALK_SPEED_HI, (d, v) => d.WALK_SPEED_HI = v),
        new("breaktime_first", "BREAKTIME_FIRST", 180, d => d.BREAKTIME_FIRST, (d, v) => d.BREAKTIME_FIRST = v),
        new("breaktime_normal", "BREAKTIME_NORMAL", 30, d => d.BREAKTIME_NORMAL, (d, v) => d.BREAKTIME_NORMAL = v),
        new("breaktime_reset", "BREAKTIME_RESET", 30, d => d.BREAKTIME_RESET, (d, v) => d.BREAKTIME_RESET = v),
        new("breaktime_error", "BREAKTIME_ERROR", 10, d => d.BREAKTIME_ERROR, (d, v) => d.BREAKTIME_ERROR = v),
    ];
}
