using System.Globalization;

namespace Mowlark.Game;

/// <summary>
/// What a downloaded parameter document must hold beyond its shape: integer cells that parse and lie in their
/// column's range, lists of such integers, globals in range. A document that breaks any of it is malformed as a
/// whole, so a bad server answer can never put "DAY -2147483648" on screen or into a save.
/// </summary>
public static class ParameterDocumentCheck
{
    const int Big = DataCode.MONEY_MAX;

    // Ranges of the integer columns; every other integer column and every list element takes 0 .. Big.
    static readonly Dictionary<(string Pack, string Key), (int Min, int Max)> ColumnRanges = new()
    {
        [("dataPac_Day", "Day")] = (1, 999),
        [("dataPac_Day", "ClearRemoveGrass")] = (0, 100),
        [("dataPac_Day", "UseInterstitial")] = (0, 1),
        [("dataPac_Day", "RequestHumanType")] = (0, 99),
        [("dataPac_Player0", "PowerStarPoint")] = (0, 1),
        [("dataPac_Player0", "SpinStarPoint")] = (0, 1),
        [("dataPac_Player0", "CapacityStarPoint")] = (0, 1),
        [("dataPac_Player0", "Capacity")] = (0, DataCode.SUPER_STOCK_MAX),
        [("dataPac_Booth", "OpenFree")] = (0, 1),
        [("dataPac_Booth", "Free")] = (0, 1),
        [("dataPac_Skin", "Use")] = (0, 1),
        [("dataPac_Skin", "Soon")] = (0, 1),
        [("dataPac_Skin", "Image")] = (0, DataCode.SKIN_MAX - 1),
    };

    static readonly Dictionary<string, (int Min, int Max)> GlobalRanges = new()
    {
        ["walk_speed_basic"] = (1, 100_000),
        ["walk_speed_hi"] = (1, 100_000),
        ["breaktime_first"] = (0, 86_400),
        ["breaktime_normal"] = (0, 86_400),
        ["breaktime_reset"] = (0, 86_400),
        ["breaktime_error"] = (0, 86_400),
        ["equipment_speed_time"] = (0, 86_400),
        ["equipment_capacity_time"] = (0, 86_400),
        ["equipment_magnet_time"] = (0, 86_400),
        ["equipment_wide_cutter_time"] = (0, 86_400),
    };

    /// <summary>Checks every cell and global of <paramref name="data"/>; false with the first bad cell named.</summary>
    public static bool Check(DataCode data, out string? failure)
    {
        foreach (var table in DataCatalogue.Tables)
        {
            var cells = data.Cells(table);
            for (int row = 0; row < table.Rows; row++)
            {
                foreach (var col in table.ColumnList)
                {
                    string text = cells[row * table.Columns + col.Position];
                    string? why = col.Encoding switch
                    {
                        CellEncoding.Integer => IntegerProblem(text, Range(table, col, row)),
                        CellEncoding.List => ListProblem(text, col.Separator),
                        _ => null,
                    };
                    if (why == null) continue;
                    failure = $"{table.Pack}.element{row}.{col.Key}: {why}";
                    return false;
                }
            }
        }
        foreach (var g in DataCatalogue.Globals)
        {
            var (min, max) = GlobalRanges.TryGetValue(g.Key, out var r) ? r : (0, 1000);
            int v = g.Get(data);
            if (v < min || v > max)
            {
                failure = $"{g.Key}: {v} is outside {min}..{max}";
                return false;
            }
        }
        failure = null;
        return true;
    }

    /// <summary>The values an integer cell may hold.</summary>
    public static (int Min, int Max) Range(DataTable table, DataColumn col, int row) =>
        col.Key == "Index" ? (row, row)
        : ColumnRanges.TryGetValue((table.Pack, col.Key), out var r) ? r
        : (0, Big);

    static string? IntegerProblem(string text, (int Min, int Max) range)
    {
        if (!DataCode.TryParseInt(text, out int v)) return $"'{text}' is not an integer";
        return v < range.Min || v > range.Max ? $"{v} is outside {range.Min}..{range.Max}" : null;
    }

    static string? ListProblem(string text, char separator)
    {
        if (text.Length == 0) return "empty list";
        var pieces = text.Split(separator);
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!DataCode.TryParseInt(pieces[i], out int v)) return $"element {i} of '{text}' is not an integer";
            if (v < 0 || v > Big) return $"element {i} of '{text}' is outside 0..{Big.ToString(CultureInfo.InvariantCulture)}";
        }
        return null;
    }
}
