/*
 * Forces loaded save values into the range registered for their name. ClampLoaded sends a Clamper
 * through the global data and one day's data; the visitor overwrites each bad value in place and
 * logs it, and a last pass compares two grass counts with each other. Integer ranges come from a
 * table, while float ranges are decided inside the Clamper. It has to run after the values are
 * loaded and before anything uses them as an index.
 */
using System.Globalization;

namespace Mowlark.Game;

public sealed partial class MainCode
{
    // What each loaded value may hold. The store can hold anything (an edited file, an old bug), and a value past
    // its range would show as nonsense or index outside a table; it is clamped on load with a warning.
    static readonly Dictionary<string, (int Min, int Max)> IntRanges = BuildIntRanges();

    /// <summary>
    /// Keys are the bare names the visitor receives, without an index, so one range covers all
    /// elements of an array. A name missing here is not checked at all.
    /// </summary>
    static Dictionary<string, (int Min, int Max)> BuildIntRanges()
    {
        var r = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        void Set(int min, int max, params string[] names) { foreach (var n in names) r[n] = (min, max); }
        Set(0, 1, "data_purchase_noads", "data_purchase_vip_pack", "data_purchase_ads_free_pack", "data_purchase_fund_manager",
            "data_purchase_fund_ceo", "data_unlock", "data_bonus", "data_vib", "data_pet_on", "data_pet_open",
            "data_tuto_get_lot", "data_tuto_sell_lot", "data_tuto_get_energy", "data_tuto_update_power", "data_tuto_open_cart",
            "data_tuto_get_energy2", "data_tuto_update_power2", "data_tuto_cut_bush", "data_tuto_open_request",
            "data_status_energy", "data_status_rotate_puzzle", "data_status_cart", "data_status_item", "data_status_item_contact",
            "data_status_zone", "data_status_bush", "data_status_drop", "data_status_drop_type", "data_status_lot",
            "data_fund_free", "data_fund_manager", "data_fund_ceo");
        Set(0, 2, "data_continue", "data_skin_status", "data_status_booth", "data_status_pet_house", "data_status_discovery",
            "data_request_item", "data_request_item_get_type");
        // Only negative values are ruled out for these.
        Set(0, int.MaxValue, "data_play_count", "data_reward_count", "data_token", "data_pet_level", "data_skin_param",
            "data_weight", "data_status_dustbox_weight", "data_status_dustbox_count", "data_status_cart_use",
            "data_status_zone_money", "data_status_drop_money", "data_status_lot_weight", "data_request_item_param");
        Set(0, DataCode.MONEY_MAX, "data_money");
        Set(0, DataCode.ENERGY_MAX, "data_energy");
        Set(0, DataCode.TICKET_MAX, "data_ticket");
        Set(0, DataCode.KORVEX_TICKET_MAX, "data_korvex_ticket");
        // Indexes stop one short of the table length, whereas counts such as data_total_grass may
        // equal their maximum.
        Set(0, DataCode.DAY_MAX - 1, "data_day_index");
        Set(0, DataCode.PLAYER0_MAX - 1, "data_power_index", "data_spin_index", "data_capacity_index");
        Set(0, DataCode.PET_MAX - 1, "data_pet_index");
        Set(0, DataCode.SKIN_MAX - 1, "data_skin_index");
        Set(0, DataCode.BOOTH_MAX - 1, "data_status_booth_index");
        Set(0, 12, "data_status_booth_gauge");
        Set(0, DataCode.SUPER_STOCK_MAX, "data_stock");
        Set(0, DataCode.LOT_TYPE_MAX - 1, "data_stock_type", "data_status_lot_type");
        Set(0, DataCode.GRASS_MAX, "data_total_grass", "data_use_grass");
        return r;
    }

    /// <summary>Brings every loaded value of the global data and of <paramref name="day"/> into its range.</summary>
    void ClampLoaded(int day)
    {
        // The Clamper is new for each call, but the set of reported keys is shared, so a value met
        // again on another day's load is not logged twice.
        var c = new Clamper(reportedClamps);
        VisitGlobal(c);
        VisitDay(c, day);
        // Bundles made from grass never outnumber the grass cut.
        for (int n = 0; n < DataCode.GRASS_TYPE_MAX; n++)
        {
            // Compared after the visits, so a total lowered there also limits the use. With a
            // total of 40 and a use of 55, the use drops to 40; the total is never raised.
            if (data_use_grass[day, n] <= data_total_grass[day, n]) continue;
            c.Report($"data_use_grass[{day}][{n}]", data_use_grass[day, n].ToString(CultureInfo.InvariantCulture));
            data_use_grass[day, n] = data_total_grass[day, n];
        }
    }

    // Global values are read once per day at start-up; each is reported once.
    readonly HashSet<string> reportedClamps = new(StringComparer.Ordinal);

    sealed class Clamper(HashSet<string> reported) : ISaveVisitor
    {
        public void Report(string key, string value)
        {
            // Add returns false for a key already seen, which silences only the warning; the value
            // is still clamped.
            if (reported.Add(key)) Engine.Log.Warning($"save data {key} = {value} is out of range; clamped");
        }

        /// <summary>
        /// The name picks the range, while the key carries the indexes for the log, as in
        /// data_request_item[3][1].
        /// </summary>
        int Clamp(string name, string key, int v)
        {
            if (!IntRanges.TryGetValue(name, out var range) || (v >= range.Min && v <= range.Max)) return v;
            Report(key, v.ToString(CultureInfo.InvariantCulture));
            return Math.Clamp(v, range.Min, range.Max);
        }

        float Clamp(string name, string key, float v)
        {
            // Floats without a rule of their own only have to be finite and not negative.
            float min = 0f, max = name == "data_volume" ? 1f : float.MaxValue;
            // Lot positions are world coordinates and may be negative; they only have to be numbers.
            if (name.StartsWith("data_status_lot_", StringComparison.Ordinal)) { min = -1e6f; max = 1e6f; }
            if (float.IsFinite(v) && v >= min && v <= max) return v;
            Report(key, v.ToString(CultureInfo.InvariantCulture));
            // Math.Clamp would hand NaN back unchanged, so it becomes 0, which lies inside each
            // float range here. Infinities do clamp: a data_volume of positive infinity becomes 1.
            return float.IsNaN(v) ? 0f : Math.Clamp(v, min, max);
        }

        public void Int(string key, ref int value) => value = Clamp(key, key, value);
        public void Float(string key, ref float value) => value = Clamp(key, key, value);
        /// <summary>
        /// Text has no range, so it stays as loaded.
        /// </summary>
        public void Text(string key, ref string value) { }
        public void Ints(string key, int[] values) { for (int i = 0; i < values.Length; i++) values[i] = Clamp(key, $"{key}[{i}]", values[i]); }
        public void DayInt(string key, int[] values, int day) => values[day] = Clamp(key, $"{key}[{day}]", values[day]);
        /// <summary>
        /// Walks the second dimension only, leaving the rows of other days untouched.
        /// </summary>
        public void DayInts(string key, int[,] values, int day) { for (int i = 0; i < values.GetLength(1); i++) values[day, i] = Clamp(key, $"{key}[{day}][{i}]", values[day, i]); }
        public void DayFloats(string key, float[,] values, int day) { for (int i = 0; i < values.GetLength(1); i++) values[day, i] = Clamp(key, $"{key}[{day}][{i}]", values[day, i]); }
    }
}
