using System.Globalization;
using System.Text;
using Mowlark.Engine;
using Mowlark.Engine.Persistence;

namespace Mowlark.Game.Testing;

/// <summary>What one day cost and paid while the bot played it.</summary>
public sealed class DayBalance
{
    public static readonly string[] ObjectKinds = ["energy", "carts", "items", "discoveries", "bushes", "zones", "puzzles", "requests", "booth", "pets"];

    public int DayIndex { get; init; }
    public int DayNumber { get; init; }
    /// <summary>Game seconds of play on the day until it cleared (or until the run ended).</summary>
    public float PlaySeconds { get; internal set; }
    public bool Cleared { get; internal set; }
    /// <summary>The day was already cleared when the bot arrived (a saved game): it has no clear of its own.</summary>
    public bool ClearedBefore { get; internal set; }
    public long MoneyEarned { get; internal set; }
    public long MoneySpent { get; internal set; }
    public long EnergyEarned { get; internal set; }
    public long EnergySpent { get; internal set; }
    public long TicketsEarned { get; internal set; }
    public long TicketsSpent { get; internal set; }
    public int PowerUps { get; internal set; }
    public int SpinUps { get; internal set; }
    public int CapacityUps { get; internal set; }
    /// <summary>Interstitial breaks and rewarded advertisements shown while the day was played.</summary>
    public int Interstitials { get; internal set; }
    public int Rewarded { get; internal set; }
    /// <summary>Longest stretch of play in which neither the grass progress nor the money grew.</summary>
    public float LongestStall { get; internal set; }
    /// <summary>Per kind of <see cref="ObjectKinds"/>: how many of the day's slots the bot changed.</summary>
    public Dictionary<string, int> Used { get; } = ObjectKinds.ToDictionary(k => k, _ => 0);
    /// <summary>Kinds the day brings that the day before did not have.</summary>
    public List<string> NewKinds { get; } = [];
    public List<string> Flags { get; } = [];
    /// <summary>Game seconds the bot spent on each of its goals (by goal name; "idle" when none had a wish).</summary>
    public Dictionary<string, float> TimeDoing { get; } = [];

    public float GameMinutes => PlaySeconds / 60f;
}

/// <summary>
/// Records, day by day, what the bot earned and spent and which of the day's objects it used, and
/// flags the days whose economy stalled or whose new object was never needed. Written into the data
/// folder as a table and a CSV after every cleared day, so a long run that is cut short keeps its report.
/// </summary>
public sealed class BalanceRecorder
{
    public const string CsvFileName = "balance_report.csv";
    public const string TableFileName = "balance_report.md";

    /// <summary>Minutes outside which a day counts as too long or too short.</summary>
    public const float MinMinutes = 1f, MaxMinutes = 8f;
    /// <summary>Seconds without progress or income that count as a stalled economy.</summary>
    public const float StallSeconds = 60f;

    readonly List<DayBalance> days = [];
    DayBalance? current;
    int lastMoney, lastEnergy, lastTickets, lastPower, lastSpin, lastCapacity;
    int lastCut;
    bool lastInterstitial, lastReward;
    float sinceGain;
    float sampleTimer;
    int[][] startStatus = [];

    public IReadOnlyList<DayBalance> Days => days;
    /// <summary>Seconds of play since the grass progress or the money last grew.</summary>
    public float SecondsWithoutGain => sinceGain;

    /// <summary>Books a frame of play to the goal that led it.</summary>
    public void Doing(string? goal, float deltaTime)
    {
        if (current is not { Cleared: false } row) return;
        goal ??= "idle";
        row.TimeDoing[goal] = row.TimeDoing.GetValueOrDefault(goal) + deltaTime;
    }

    /// <summary>The goals that took most of a day, longest first, as "mow 61%, sell 20%".</summary>
    public static string TopGoals(DayBalance d, int count = 4, string separator = ", ")
    {
        float total = d.TimeDoing.Values.Sum();
        if (total <= 0) return "";
        return string.Join(separator, d.TimeDoing.OrderByDescending(kv => kv.Value).Take(count)
            .Select(kv => string.Create(CultureInfo.InvariantCulture, $"{kv.Key} {kv.Value / total * 100:0}%")));
    }
    public DayBalance? Current => current;

    /// <summary>One play frame of the game scene; true on the frame a day clears.</summary>
    public bool Step(GameCode g, float deltaTime)
    {
        var m = g.mainCode;
        int day = m.data_day_index;
        if (current == null || current.DayIndex != day) Begin(g, day);
        var row = current!;
        if (row.Cleared) return false;

        row.PlaySeconds += deltaTime;
        int money = m.data_money, energy = m.data_energy, tickets = m.data_ticket + m.data_korvex_ticket;
        bool gained = money > lastMoney;
        if (money > lastMoney) row.MoneyEarned += money - lastMoney; else row.MoneySpent += lastMoney - money;
        if (energy > lastEnergy) row.EnergyEarned += energy - lastEnergy; else row.EnergySpent += lastEnergy - energy;
        if (tickets > lastTickets) row.TicketsEarned += tickets - lastTickets; else row.TicketsSpent += lastTickets - tickets;
        lastMoney = money;
        lastEnergy = energy;
        lastTickets = tickets;
        row.PowerUps += Math.Max(0, m.data_power_index - lastPower);
        row.SpinUps += Math.Max(0, m.data_spin_index - lastSpin);
        row.CapacityUps += Math.Max(0, m.data_capacity_index - lastCapacity);
        lastPower = m.data_power_index;
        lastSpin = m.data_spin_index;
        lastCapacity = m.data_capacity_index;

        if (g.levelPlayCode is { } ads)
        {
            if (ads.interstitial_focus && !lastInterstitial) row.Interstitials++;
            if (ads.reward_focus && !lastReward) row.Rewarded++;
            lastInterstitial = ads.interstitial_focus;
            lastReward = ads.reward_focus;
        }

        int cut = g.GetGrassCuttedTotalCount(day) + g.GetGrassDustBoxInTotalCount(day);
        if (cut > lastCut) gained = true;
        lastCut = cut;
        sinceGain = gained ? 0 : sinceGain + deltaTime;
        row.LongestStall = Math.Max(row.LongestStall, sinceGain);

        // The status arrays are a few hundred cells: a look four times a second is plenty.
        sampleTimer -= deltaTime;
        bool cleared = m.data_continue[day] == 2 && !row.ClearedBefore;
        if (sampleTimer <= 0 || cleared)
        {
            sampleTimer = 0.25f;
            var now = Status(m, day);
            for (int k = 0; k < now.Length; k++)
            {
                int changed = 0;
                for (int i = 0; i < now[k].Length; i++)
                    if (now[k][i] != startStatus[k][i]) changed++;
                var kind = DayBalance.ObjectKinds[k];
                row.Used[kind] = Math.Max(row.Used[kind], changed);
            }
        }
        if (cleared)
        {
            row.Cleared = true;
            Finish(row);
            return true;
        }
        return false;
    }

    /// <summary>The flags of the days so far; the day in play counts as not cleared.</summary>
    public void FinishAll()
    {
        foreach (var d in days) Finish(d);
    }

    void Begin(GameCode g, int day)
    {
        if (current is { Cleared: false }) Finish(current);
        var m = g.mainCode;
        current = new DayBalance { DayIndex = day, DayNumber = g.dataCode.GetDataDay_Day(day), ClearedBefore = m.data_continue[day] == 2 };
        current.NewKinds.AddRange(NewKinds(g.dataCode, day));
        days.Add(current);
        lastMoney = m.data_money;
        lastEnergy = m.data_energy;
        lastTickets = m.data_ticket + m.data_korvex_ticket;
        lastPower = m.data_power_index;
        lastSpin = m.data_spin_index;
        lastCapacity = m.data_capacity_index;
        lastCut = g.GetGrassCuttedTotalCount(day) + g.GetGrassDustBoxInTotalCount(day);
        sinceGain = 0;
        sampleTimer = 0;
        startStatus = Status(m, day);
    }

    static void Finish(DayBalance d)
    {
        d.Flags.Clear();
        if (d.ClearedBefore) d.Flags.Add("cleared before this run");
        else if (!d.Cleared) d.Flags.Add("not cleared");
        else if (d.GameMinutes > MaxMinutes) d.Flags.Add("over 8 min");
        else if (d.GameMinutes < MinMinutes) d.Flags.Add("under 1 min");
        if (d.LongestStall >= StallSeconds)
            d.Flags.Add(string.Create(CultureInfo.InvariantCulture, $"stalled {d.LongestStall:0} s"));
        foreach (var kind in d.NewKinds)
            if (d.Used[kind] == 0) d.Flags.Add("never needed: " + kind);
    }

    /// <summary>The per-day object slots, in the order of <see cref="DayBalance.ObjectKinds"/>.</summary>
    static int[][] Status(MainCode m, int day)
    {
        static int[] Row(int[,] a, int day) => Enumerable.Range(0, a.GetLength(1)).Select(i => a[day, i]).ToArray();
        return
        [
            Row(m.data_status_energy, day),
            Row(m.data_status_cart, day),
            Row(m.data_status_item, day),
            Row(m.data_status_discovery, day),
            Row(m.data_status_bush, day),
            Row(m.data_status_zone, day),
            Row(m.data_status_rotate_puzzle, day),
            // Claimed rows are 2 whatever paid for them (a free claim leaves the payment type at 0).
            Row(m.data_request_item, day).Select(v => v == 2 ? 1 : 0).ToArray(),
            [m.data_status_booth, m.data_status_booth_index, m.data_status_pet_house],
            [.. m.data_pet_open, .. m.data_pet_level],
        ];
    }

    /// <summary>Kinds the day table (and the booth and pet-house days) give this day but not the day before.</summary>
    public static IEnumerable<string> NewKinds(DataCode data, int day)
    {
        var now = Kinds(data, day);
        var before = day > 0 ? Kinds(data, day - 1) : [];
        return now.Where(k => !before.Contains(k));
    }

    static HashSet<string> Kinds(DataCode d, int day)
    {
        var kinds = new HashSet<string>();
        bool Any(Func<int, int> cell, int n) => Enumerable.Range(0, n).Any(k => cell(k) != 0);
        if (Any(k => d.GetDataDay_PutEnergyList(day, k), DataCode.PUT_ENERGY_MAX)) kinds.Add("energy");
        if (Any(k => d.GetDataDay_CartUseList(day, k) | d.GetDataDay_CartFreeList(day, k) | d.GetDataDay_CartTicketNum(day, k), DataCode.CART_MAX)) kinds.Add("carts");
        if (Any(k => d.GetDataDay_ItemFreeList(day, k) | d.GetDataDay_ItemTicketNum(day, k) | d.GetDataDay_ItemParamList(day, k), DataCode.ITEM_MAX)) kinds.Add("items");
        if (Any(k => d.GetDataDay_DiscoveryFreeList(day, k) | d.GetDataDay_DiscoveryTicketNum(day, k) | d.GetDataDay_DiscoveryTypeList(day, k), DataCode.DISCOVERY_MAX)) kinds.Add("discoveries");
        if (Any(k => d.GetDataDay_ZoneMoneyList(day, k), DataCode.ZONE_MAX)) kinds.Add("zones");
        int number = d.GetDataDay_Day(day);
        if (number >= 3) kinds.Add("booth");
        if (number >= 4) kinds.Add("pets");
        return kinds;
    }

    static string Objects(DayBalance d) =>
        string.Join(" ", DayBalance.ObjectKinds.Where(k => d.Used[k] > 0).Select(k => k + " " + d.Used[k]));

    public string ToTable()
    {
        var sb = new StringBuilder();
        sb.AppendLine("| Day | Minutes | Money earned | Money spent | Energy earned | Energy spent | Tickets +/- | Upgrades P/S/C | Ads (breaks/rewarded) | Objects used | Time went to | Flags |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var d in days)
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {d.DayNumber} | {d.GameMinutes:0.0} | {d.MoneyEarned} | {d.MoneySpent} | {d.EnergyEarned} | {d.EnergySpent} | +{d.TicketsEarned}/-{d.TicketsSpent} | {d.PowerUps}/{d.SpinUps}/{d.CapacityUps} | {d.Interstitials}/{d.Rewarded} | {Objects(d)} | {TopGoals(d)} | {string.Join("; ", d.Flags)} |"));
        return sb.ToString();
    }

    public string ToCsv()
    {
        var sb = new StringBuilder();
        sb.Append("day,cleared,game_minutes,money_earned,money_spent,energy_earned,energy_spent,tickets_earned,tickets_spent,power_ups,spin_ups,capacity_ups,interstitials,rewarded_ads,longest_stall_s");
        foreach (var k in DayBalance.ObjectKinds) sb.Append(",used_").Append(k);
        sb.Append(",flags,time_by_goal\n");
        foreach (var d in days)
        {
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"{d.DayNumber},{(d.Cleared ? 1 : 0)},{d.GameMinutes:0.00},{d.MoneyEarned},{d.MoneySpent},{d.EnergyEarned},{d.EnergySpent},{d.TicketsEarned},{d.TicketsSpent},{d.PowerUps},{d.SpinUps},{d.CapacityUps},{d.Interstitials},{d.Rewarded},{d.LongestStall:0}"));
            foreach (var k in DayBalance.ObjectKinds) sb.Append(',').Append(d.Used[k].ToString(CultureInfo.InvariantCulture));
            // Flags hold no quotes; quoting keeps their separators out of the columns.
            sb.Append(",\"").Append(string.Join("; ", d.Flags)).Append('"');
            sb.Append(",\"").Append(TopGoals(d, 8, "; ")).Append("\"\n");
        }
        return sb.ToString();
    }

    /// <summary>Writes the table and the CSV into the data folder.</summary>
    public void Write(IPersistentFiles files)
    {
        files.WriteAllBytes(TableFileName, Encoding.UTF8.GetBytes(ToTable()));
        files.WriteAllBytes(CsvFileName, Encoding.UTF8.GetBytes(ToCsv()));
    }
}
