/*
 * Builds one DayInput per day from two sources: object counts and types from the JSON day table,
 * patch, blade and puzzle numbers from the Markdown plan. Read loads the plan first, then goes
 * through the 32 day rows, works out with Used how many slots are taken and compares those counts
 * with the plan's own. A mismatch or a missing plan row throws, so a caller gets all 32 days or
 * none.
 */
using System.Globalization;
using System.Text.Json;

namespace Mowlark.LayoutGen;

/// <summary>What the tables say one day holds; the layout places exactly these objects.</summary>
public sealed record DayInput(
    int Index,
    int Patches,
    int BladesPerPatch,
    int[] GrassLevels,
    int EnergySpots,
    int Carts,
    int[] ItemTypes,
    int[] DiscoveryTypes,
    int Zones,
    int Puzzles)
{
    public int Day => Index + 1;
    public int Items => ItemTypes.Length;
    public int Discoveries => DiscoveryTypes.Length;
    /// <summary>Bush lines: one on day 2 (the tutorial's), two on days 3-4, three from day 5.</summary>
    public int BushLines => Day switch { 1 => 0, 2 => 1, 3 or 4 => 2, _ => 3 };
    public bool Booth => Day >= 3;
    public bool PetHouse => Day >= 4;
    public bool Request => Day >= 2;

    /// <summary>
    /// Reads the day table of the "def" parameter document and the blade plan of DAYS.md (patch
    /// count and blades per patch, which the tables do not hold).
    /// </summary>
    public static IReadOnlyList<DayInput> Read(string defDocumentPath, string daysMarkdownPath)
    {
        var blades = ReadBladePlan(daysMarkdownPath);
        using var doc = JsonDocument.Parse(File.ReadAllText(defDocumentPath));
        var dayPack = doc.RootElement.GetProperty("dataPac_Day");
        var list = new List<DayInput>();
        for (int i = 0; i < 32; i++)
        {
            var row = dayPack.GetProperty("element" + i.ToString(CultureInfo.InvariantCulture));
            // A list is stored as one comma-separated string of integers; a missing key or an
            // empty entry throws.
            int[] L(string key) => row.GetProperty(key).GetString()!.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            var energy = L("PutEnergyList");
            // Counts the leading 1s: "1,1,0" gives 2, while "1,0,1" stops at 1 and the check below
            // throws on the later 1.
            int energySpots = 0;
            while (energySpots < energy.Length && energy[energySpots] == 1) energySpots++;
            if (energy.Skip(energySpots).Any(v => v != 0))
                throw new InvalidDataException($"day {i + 1}: energy spots must be the first entries of PutEnergyList");
            // The lists run in parallel, one position per object, so a slot that is 0 in one list
            // still counts if another sets it.
            int carts = Used(L("CartFreeList"), L("CartUseList"), L("CartTicketNum"));
            int items = Used(L("ItemFreeList"), L("ItemTicketNum"), L("ItemParamList"));
            int discoveries = Used(L("DiscoveryFreeList"), L("DiscoveryTicketNum"), L("DiscoveryStartOpen"), L("DiscoveryTypeList"));
            int zones = Used(L("ZoneMoneyList"));
            var (patches, perPatch, puzzles, planned) = blades[i + 1];
            // Compared by position, so this order must match cells 4 to 8 as ReadBladePlan
            // collects them.
            var derived = new[] { energySpots, carts, items, discoveries, zones };
            if (!derived.SequenceEqual(planned))
                throw new InvalidDataException($"day {i + 1}: the day table ({string.Join(",", derived)}) and DAYS.md ({string.Join(",", planned)}) disagree on energy, carts, items, discoveries, zones");
            // Take drops the unused tail but does not pad, so a short list gives a shorter array,
            // and Items and Discoveries follow the array's length.
            list.Add(new DayInput(i, patches, perPatch, L("GrassLevel").Take(patches).ToArray(), energySpots, carts,
                L("ItemTypeList").Take(items).ToArray(), L("DiscoveryTypeList").Take(discoveries).ToArray(), zones, puzzles));
        }
        return list;
    }

    /// <summary>One past the highest position that any of the lists sets.</summary>
    static int Used(params int[][] lists)
    {
        // Gaps below the highest set position count too: 1,0,0 with 0,0,5 gives 3, and all zeros
        // give 0.
        int n = 0;
        foreach (var l in lists)
            for (int k = 0; k < l.Length; k++)
                if (l[k] != 0) n = Math.Max(n, k + 1);
        return n;
    }

    static Dictionary<int, (int Patches, int PerPatch, int Puzzles, int[] Planned)> ReadBladePlan(string path)
    {
        var result = new Dictionary<int, (int, int, int, int[])>();
        foreach (var line in File.ReadLines(path))
        {
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            // The leading pipe leaves cells[0] empty, so the day is in cells[1]; headings, rulers
            // and prose have no number there and are skipped.
            if (cells.Length < 12 || !int.TryParse(cells[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int day)) continue;
            var pb = cells[2].Split('x', StringSplitOptions.TrimEntries);
            int C(int k) => int.Parse(cells[k], CultureInfo.InvariantCulture);
            result[day] = (int.Parse(pb[0], CultureInfo.InvariantCulture), int.Parse(pb[1], CultureInfo.InvariantCulture),
                C(9), [C(4), C(5), C(6), C(7), C(8)]);
        }
        // Read looks up each day from 1 to 32 without a test of its own, so a gap has to stop
        // here.
        for (int d = 1; d <= 32; d++)
            if (!result.ContainsKey(d)) throw new InvalidDataException($"{path}: no row for day {d}");
        return result;
    }
}
