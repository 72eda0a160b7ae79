using System.Globalization;

namespace Mowlark.ContentGen;

/// <summary>An ordered row of cells: column key and text.</summary>
public sealed class Row : List<KeyValuePair<string, string>>
{
    public void Set(string key, long value) => Add(new(key, value.ToString(CultureInfo.InvariantCulture)));
    public void Set(string key, string value) => Add(new(key, value));
}

/// <summary>A whole parameter document before it is written: six packs and the global parameters.</summary>
public sealed record Document(IReadOnlyList<KeyValuePair<string, IReadOnlyList<Row>>> Packs, Row Globals);

/// <summary>Turns a tuning into the document's tables.</summary>
public static class ContentBuilder
{
    public const int Days = 32;
    public const int PlayerRows = 32;
    public const int BushRows = 32;
    public const int BoothRows = 32;
    public const int PetRows = 8;
    public const int SkinRows = 16;

    /// <summary>Limit day of rows that must never be bought (the last row of each ladder).</summary>
    public const int NeverDay = 999;

    /// <summary>Day number on which each bush type (0..7) first falls to the mower.</summary>
    public static readonly int[] BushFallDay = [2, 4, 7, 10, 14, 18, 23, 28];

    public static Document Build(Tuning t)
    {
        var packs = new List<KeyValuePair<string, IReadOnlyList<Row>>>
        {
            new("dataPac_Day", DayPlan.All.Select(p => DayRow(t, p)).ToList()),
            new("dataPac_Player0", Enumerable.Range(0, PlayerRows).Select(r => PlayerRow(t, r)).ToList()),
            new("dataPac_Bush", Enumerable.Range(0, BushRows).Select(BushRow).ToList()),
            new("dataPac_Booth", Enumerable.Range(0, BoothRows).Select(r => BoothRow(t, r)).ToList()),
            new("dataPac_Pet", Enumerable.Range(0, PetRows).Select(r => PetRow(t, r)).ToList()),
            new("dataPac_Skin", Enumerable.Range(0, SkinRows).Select(r => SkinRow(t, r)).ToList()),
        };
        return new Document(packs, Globals(t));
    }

    // ---- economy helpers ----

    private static int Lerp(int first, int last, int index, int count) =>
        first + (int)Math.Round((last - first) * (double)index / (count - 1));

    public static int LotGrass(Tuning t, int day) => Lerp(t.LotGrassFirst, t.LotGrassLast, day - 1, Days);

    /// <summary>Backpack size of a capacity row; the player opens day D on row D - 1 at best.</summary>
    public static int Capacity(Tuning t, int r) =>
        8 + (int)Math.Round(56.0 * Math.Pow((double)r / (PlayerRows - 1), t.CapacityCurve));

    /// <summary>Lots one dust-box payout takes; the tutorial days keep their small payouts.</summary>
    public static int LotsPerDrop(Tuning t, int day) =>
        day <= 2 ? t.LotsPerDrop : Math.Max(t.LotsPerDrop, (int)Math.Round(Capacity(t, day - 1) / (double)t.DropsPerBackpack));
    public static int LotWeight(Tuning t, int day) => Lerp(t.LotWeightFirst, t.LotWeightLast, day - 1, Days);
    public static int LotMoney(Tuning t, int day) => (int)Math.Round(t.LotMoneyDay1 * Math.Pow(t.LotMoneyGrowth, day - 1));

    public static int ClearPercent(Tuning t, int day) => day switch
    {
        1 => t.ClearDay1,
        2 => t.ClearDay2,
        Days => t.ClearLastDay,
        _ => Math.Min(t.ClearTo, t.ClearFrom + (int)Math.Round((t.ClearTo - t.ClearFrom) * (day - 3) / 17.0)),
    };

    /// <summary>
    /// Money a day pays through the dust box when it is mowed up to its clear threshold. Planned
    /// against the reference thresholds, so a threshold test moves the thresholds and nothing else.
    /// </summary>
    public static double DayIncome(Tuning t, DayPlan p) =>
        p.TotalBlades * ClearPercent(Variants.Default, p.Day) / 100.0 / LotGrass(t, p.Day) * LotMoney(t, p.Day);

    /// <summary>
    /// Zone k of a day with <paramref name="zones"/> zones: later zones ask a quarter more each, and the
    /// day's zones together never ask more than <see cref="Tuning.ZoneSecondsPerDay"/> seconds of standing.
    /// </summary>
    public static int ZonePrice(Tuning t, double income, int zones, int k)
    {
        const int moneyPerSecond = 20;
        var steps = zones + 0.25 * zones * (zones - 1) / 2; // sum of (1 + 0.25 k) over the day's zones
        var first = Math.Min(income * t.ZoneShare, (double)t.ZoneSecondsPerDay * moneyPerSecond / steps);
        return Nice(first * (1 + 0.25 * k));
    }

    /// <summary>Rounds a price to two significant digits, so the numbers read like a designer's.</summary>
    public static int Nice(double x)
    {
        if (x < 10)
            return Math.Max(1, (int)Math.Round(x));
        var step = Math.Pow(10, Math.Floor(Math.Log10(x)) - 1);
        return (int)(Math.Round(x / step) * step);
    }

    private static string Join(char sep, IEnumerable<long> values) =>
        string.Join(sep, values.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    private static string List8(Func<int, long> f) => Join(',', Enumerable.Range(0, 8).Select(f));

    // ---- Player0 ----

    public static int Power(int r) => 10 * (r + 1);
    public static int LimitDay(int r, int rows) => r == rows - 1 ? NeverDay : r + 1;

    /// <summary>
    /// Limit day of a money row (spin, capacity): the tutorial's rows on their days, later rows
    /// <see cref="Tuning.MoneyRowsAhead"/> days early, so saved money can buy more than one a day.
    /// </summary>
    public static int MoneyLimitDay(Tuning t, int r, int rows) =>
        r == rows - 1 ? NeverDay : r <= 1 ? r + 1 : Math.Max(BoothDay, r + 1 - t.MoneyRowsAhead);

    /// <summary>Highest grass level of a day; a spin row handles the level of the day it opens on.</summary>
    public static int SpinLevel(int r) => r == 0 ? 0 : DayPlan.All[Math.Min(r, Days) - 1].MaxGrassLevel;

    private static Row PlayerRow(Tuning t, int r)
    {
        var row = new Row();
        row.Set("Index", r);
        row.Set("Level", r);
        row.Set("Power", Power(r));
        row.Set("PowerWide", 1000 + (int)Math.Round(1500.0 * Math.Pow((double)r / (PlayerRows - 1), t.PowerWideCurve)));
        row.Set("PowerUseEnergy", 1 + 4 * r / (PlayerRows - 1));
        row.Set("PowerTicketNum", 1 + r / 4);
        // Seven stars give the eight mower models; the first on the first step, so day 1's upgrade shows.
        row.Set("PowerStarPoint", r % 4 == 1 && r <= 25 ? 1 : 0);
        row.Set("PowerLimitDay", LimitDay(r, PlayerRows));
        row.Set("Spin", SpinLevel(r));
        row.Set("SpinMoney", UpgradePrice(t, r, t.SpinMoneyFirst, t.SpinShare));
        row.Set("SpinTicketNum", 1 + r / 4);
        // A spin star marks the row that handles a new grass level.
        row.Set("SpinStarPoint", r > 0 && SpinLevel(r) > SpinLevel(r - 1) ? 1 : 0);
        row.Set("SpinLimitDay", MoneyLimitDay(t, r, PlayerRows));
        row.Set("Capacity", Capacity(t, r));
        row.Set("CapacityMoney", UpgradePrice(t, r, t.CapacityMoneyFirst, t.CapacityShare));
        row.Set("CapacityTicketNum", 1 + r / 4);
        // Fourteen stars give the fifteen backpacks; every odd step, so the first purchase shows.
        row.Set("CapacityStarPoint", r % 2 == 1 && r <= 27 ? 1 : 0);
        row.Set("CapacityLimitDay", MoneyLimitDay(t, r, PlayerRows));
        row.Set("Dummy", "");
        return row;
    }

    /// <summary>
    /// Rows 0 and 1 at the first price and a quarter more (the tutorial's two upgrades), row r at a share of
    /// the income of day r + 1 (the day it is planned for) that grows over the early rows; never falling.
    /// </summary>
    private static int UpgradePrice(Tuning t, int r, double first, double share)
    {
        var price = Nice(r == 0 ? first : first * 1.25);
        for (var k = 2; k <= r; k++)
        {
            var ramp = Math.Min(1.0, t.EarlyShare + (1 - t.EarlyShare) * (k - 2) / Math.Max(1, t.ShareFullRow - 2));
            price = Math.Max(price, Nice(share * ramp * DayIncome(t, DayPlan.All[Math.Min(Days, k + 1) - 1])));
        }
        return price;
    }

    // ---- Bush ----

    private static Row BushRow(int type)
    {
        var row = new Row();
        row.Set("Index", type);
        // One power step a day leaves the mower at Power(day - 1) when a day opens; a type that
        // falls on day D needs that day's step, so a new bush type always asks for the upgrade.
        row.Set("PowerLimit", type < BushFallDay.Length ? Power(BushFallDay[type]) : 9999);
        row.Set("Dummy", "");
        return row;
    }

    /// <summary>Bush lines A, B, C: the newest type that falls by this day, then the two before it.</summary>
    public static int[] MapBush(int day)
    {
        var newest = Math.Max(0, Array.FindLastIndex(BushFallDay, fall => fall <= day));
        var first = Math.Max(0, newest - 2);
        int[] triple = [first, first + 1, first + 2];
        return [newest, .. triple.Where(x => x != newest)];
    }

    // ---- Day ----

    private static Row DayRow(Tuning t, DayPlan p)
    {
        var d = p.Day;
        var income = DayIncome(t, p);
        var clear = ClearPercent(t, d);
        var tutorial = d <= 2;
        var row = new Row();
        row.Set("Index", p.Index);
        row.Set("Day", d);
        row.Set("PutEnergyList", List8(k => k < p.EnergySpots ? 1 : 0));
        row.Set("DustBoxProduction", $"{LotsPerDrop(t, d) * LotMoney(t, d)}/{LotsPerDrop(t, d) * LotWeight(t, d)}");
        // The day-2 cart opens free to teach carts; later carts cost tickets and then run for good.
        row.Set("CartFreeList", Join(',', Enumerable.Range(0, 4).Select(k => d == 2 && k == 0 ? 1L : 0L)));
        row.Set("CartUseList", string.Join(',', Enumerable.Range(0, 4).Select(k => k < p.Carts ? "9999" : "0")));
        row.Set("CartTicketNum", string.Join(',', Enumerable.Range(0, 4).Select(k =>
            k < p.Carts && !(d == 2 && k == 0) ? (2 + k + d / 8).ToString(CultureInfo.InvariantCulture) : "0")));
        row.Set("ZoneMoneyList", List8(k => k < p.Zones ? ZonePrice(t, income, p.Zones, k) : 0));
        // Items: boots first, then the glove, then money parcels.
        row.Set("ItemTypeList", List8(k => k < p.Items ? Math.Min(k, 2) : 0));
        row.Set("ItemFreeList", List8(k => k < p.Items && d == 5 && k == 0 ? 1 : 0));
        row.Set("ItemParamList", List8(k => k < p.Items && k >= 2 ? Nice(income * t.MoneyItemShare) : 0));
        row.Set("ItemTicketNum", List8(k => k < p.Items ? 1 + d / 12 : 0));
        row.Set("LotProduction", $"{LotGrass(t, d)}/{LotWeight(t, d)}");
        // Discoveries: magnet, wide cutter, then tickets; ticket discoveries are free to collect.
        int[] discoveryOrder = p.Discoveries == 2 ? [0, 2] : [0, 1, 2, 2, 2, 2, 2, 2];
        long DiscoveryType(int k) => k < p.Discoveries ? discoveryOrder[k] : 0;
        row.Set("DiscoveryTypeList", List8(DiscoveryType));
        row.Set("DiscoveryFreeList", List8(k => k < p.Discoveries && (DiscoveryType(k) == 2 || (d == 5 && k == 0)) ? 1 : 0));
        row.Set("DiscoveryStartOpen", List8(k => k < p.Discoveries && d == 5 && k == 0 ? 1 : 0));
        row.Set("DiscoveryTicketNum", List8(k => k < p.Discoveries && DiscoveryType(k) != 2 ? 1 + d / 10 : 0));

        int[] mowGoals = [Math.Min(30, clear - 20), Math.Min(60, clear - 10), Math.Min(90, clear)];
        for (var k = 0; k < 3; k++)
        {
            var reward = Nice(income * t.RequestShare * (k + 1));
            var free = k == 0 || tutorial ? 1 : 0;
            row.Set("RemoveGrass" + k, $"{mowGoals[k]}/{reward}/{free}/{(free == 1 ? 0 : k)}");
        }
        int[] energyGoals = [Math.Min(3, p.EnergySpots), Math.Min(6, p.EnergySpots)];
        for (var k = 0; k < 2; k++)
        {
            var reward = Nice(income * t.RequestShare * (k + 1) * 0.75);
            var free = k == 0 || tutorial ? 1 : 0;
            row.Set("CollectEnergy" + k, $"{energyGoals[k]}/{reward}/{free}/{(free == 1 ? 0 : 1)}");
        }
        row.Set("OpenAreaSecond", "0/0");
        row.Set("OpenAreaThird", "0/0");
        row.Set("ClearRemoveGrass", clear);
        row.Set("NewDayBonus", d == 1 ? "0/1/0" : $"{Nice(income * t.NewDayBonusShare)}/{(d == 2 ? 1 : 0)}/{(d == 2 ? 0 : 1 + d / 12)}");
        row.Set("RequestHumanType", p.Index % 8);
        row.Set("UseInterstitial", tutorial ? 0 : 1);
        AddFund(row, d, income);
        row.Set("MapBush", string.Join(',', MapBush(d)));
        var top = p.MaxGrassLevel;
        row.Set("GrassLevel", p.Patches == 1 ? $"{top},{top},{top}" : $"{Math.Max(0, top - 1)},{top},{top}");
        row.Set("Dummy", "");
        return row;
    }

    private static readonly int[] FundTicketCells = [5, 10];

    /// <summary>Fund rows: money at most cells, tickets at the half-way and last cells; none on the tutorial days.</summary>
    private static void AddFund(Row row, int day, double income)
    {
        (string Name, double Scale, int Tickets)[] rows = [("Free", 0.02, 1), ("Manager", 0.06, 3), ("CEO", 0.12, 6)];
        foreach (var (name, scale, tickets) in rows)
        {
            var types = new long[11];
            var param = new long[11];
            if (day > 2)
                for (var k = 0; k < 11; k++)
                {
                    var ticketCell = FundTicketCells.Contains(k);
                    types[k] = ticketCell ? 2 : 1;
                    param[k] = ticketCell ? tickets * (k == 10 ? 2 : 1) : Nice(income * scale * (1 + k * 0.1));
                }
            row.Set($"Fund{name}Types", Join(',', types));
            row.Set($"Fund{name}Params", Join(',', param));
        }
    }

    // ---- Booth ----

    /// <summary>First day a booth is offered; booth level r opens on the r-th day after it.</summary>
    public const int BoothDay = 3;

    private static Row BoothRow(Tuning t, int r)
    {
        var day = Math.Min(Days, BoothDay + r);
        var dropMoney = LotsPerDrop(t, day) * LotMoney(t, day);
        var row = new Row();
        row.Set("Index", r);
        row.Set("Level", r);
        row.Set("OpenFree", r == 0 ? 1 : 0);
        row.Set("OpenFreeTicketNum", r == 0 ? 0 : 3);
        row.Set("Free", r == 0 ? 1 : 0);
        row.Set("FreeTicketNum", 1 + r / 6);
        row.Set("InputMoney", Nice(DayIncome(t, DayPlan.All[day - 1]) * 0.15));
        // Same 3 s rhythm as the dust box: a fifth of its drop is a fifth of its income.
        row.Set("OutputMoney", Math.Max(1, Nice(dropMoney / 5.0)));
        row.Set("LimitDay", r == BoothRows - 1 ? NeverDay : Math.Min(Days, BoothDay + r));
        row.Set("Dummy", "");
        return row;
    }

    // ---- Pets ----

    private static readonly (string Name, int Type, int ClearDays, int Rewards)[] Pets =
    [
        ("Biscuit", 0, 1, 3),
        ("Clover", 2, 3, 6),
        ("Pepper", 3, 6, 10),
        ("Mochi", 1, 10, 15),
        ("Acorn", 4, 15, 20),
    ];

    private static long PetParam(int type, int level) => type switch
    {
        0 => 2 + 2 * level,            // capacity +2 .. +20
        1 => 1 + level / 4,            // spin +1 .. +3
        2 => 1050 + 50 * level,        // walk speed x1.05 .. x1.50
        3 => 1100 + 100 * level,       // dust-box money x1.1 .. x2.0
        _ => 100 + 90 * level,         // drop interval 2.9 s .. 2.09 s
    };

    private static Row PetRow(Tuning t, int r)
    {
        var row = new Row();
        row.Set("Index", r);
        if (r >= Pets.Length)
        {
            foreach (var key in new[] { "Name", "Type", "AchievedClearDay", "AchievedPlayReward", "LevelParams", "LevelFrees", "LevelMoneys", "LevelTickets" })
                row.Set(key, key == "Name" ? "" : key.StartsWith("Level", StringComparison.Ordinal) ? List10(_ => 0) : "0");
            row.Set("Dummy", "");
            return row;
        }
        var pet = Pets[r];
        // A pet is earned around the day when its cleared-days count is reached (pet house from day 4).
        var day = Math.Max(4, pet.ClearDays + 1);
        var baseMoney = DayIncome(t, DayPlan.All[day - 1]) * 0.1;
        row.Set("Name", pet.Name);
        row.Set("Type", pet.Type);
        row.Set("AchievedClearDay", pet.ClearDays);
        row.Set("AchievedPlayReward", pet.Rewards);
        row.Set("LevelParams", List10(k => PetParam(pet.Type, k)));
        row.Set("LevelFrees", List10(k => k == 0 ? 1 : 0));
        row.Set("LevelMoneys", List10(k => k == 9 ? 0 : Nice(baseMoney * Math.Pow(1.35, k))));
        row.Set("LevelTickets", List10(k => k == 9 ? 0 : 1 + k / 3));
        row.Set("Dummy", "");
        return row;
    }

    private static string List10(Func<int, long> f) => Join(',', Enumerable.Range(0, 10).Select(f));

    // ---- Skins ----

    private static readonly (string Name, string Type, int Day, int Soon)[] Skins =
    [
        ("Gardener", "DAY_UNLOCK", 1, 0),
        ("Farmhand", "DAY_UNLOCK", 3, 0),
        ("Orchard Keeper", "DAY_UNLOCK", 6, 0),
        ("Park Ranger", "DAY_UNLOCK", 10, 0),
        ("River Guide", "DAY_UNLOCK", 15, 0),
        ("Town Crier", "DAY_UNLOCK", 20, 0),
        ("Country Squire", "DAY_UNLOCK", 25, 0),
        ("Field Marshal", "DAY_UNLOCK", 30, 0),
        ("Beekeeper", "MONEY_UNLOCK", 5, 0),
        ("Lumberjack", "MONEY_UNLOCK", 9, 0),
        ("Astronaut", "MONEY_UNLOCK", 14, 0),
        ("Knight", "MONEY_UNLOCK", 20, 0),
        ("Manager", "FUND_MANAGER_UNLOCK", 0, 0),
        ("CEO", "FUND_CEO_UNLOCK", 0, 0),
        ("Wizard", "MONEY_UNLOCK", 26, 1),
        ("Robot", "MONEY_UNLOCK", 30, 1),
    ];

    private static Row SkinRow(Tuning t, int r)
    {
        var (name, type, day, soon) = Skins[r];
        var money = type == "MONEY_UNLOCK";
        var row = new Row();
        row.Set("Index", r);
        row.Set("Use", 1);
        row.Set("Soon", soon);
        row.Set("Image", r);
        row.Set("Name", name);
        row.Set("Type", type);
        // A money skin is priced at about half of the income of the day it is aimed at.
        row.Set("Money", money ? Nice(DayIncome(t, DayPlan.All[day - 1]) * 0.5) : 0);
        row.Set("Reward", money ? 3 + r - 8 : 0);
        row.Set("Ticket", money ? 5 + 2 * (r - 8) : 0);
        row.Set("Day", type == "DAY_UNLOCK" ? day : 0);
        row.Set("Dummy", "");
        return row;
    }

    // ---- globals ----

    private static Row Globals(Tuning t)
    {
        var g = new Row();
        g.Set("grass_progress_type", 0);
        g.Set("grass_full_active_cut", 0);
        g.Set("grass_full_slow_down", 0);
        g.Set("camera_angle", 0);
        g.Set("dustbox_money_get_type", 0);
        g.Set("day_map_type", 0);
        g.Set("human_type", 0);
        g.Set("need_upgrade_button", 1);
        g.Set("equipment_speed_time", t.SpeedBootsSeconds);
        g.Set("equipment_capacity_time", t.GloveSeconds);
        g.Set("equipment_magnet_time", t.MagnetSeconds);
        g.Set("equipment_wide_cutter_time", t.WideCutterSeconds);
        g.Set("walk_speed_basic", t.WalkSpeedBasic);
        g.Set("walk_speed_hi", t.WalkSpeedHi);
        g.Set("breaktime_first", t.BreakTimeFirst);
        g.Set("breaktime_normal", t.BreakTimeNormal);
        g.Set("breaktime_reset", t.BreakTimeReset);
        g.Set("breaktime_error", t.BreakTimeError);
        return g;
    }
}
