/*
 * Keeps the player's progress in fields and moves it to and from a preference store, the global
 * values together with one day's records at a time. VisitGlobal and VisitDay pair each field with
 * its key, and the visitor passed in decides what happens: Loader fills the fields, Saver writes
 * them, Zeroer clears them and KeyCollector lists the keys. StartUp zeroes everything, then for
 * each day calls LoadData, resets if the stored version is too low, and calls SaveData under
 * deferDurableSave, with one commit after the loop. Later, ticket and day changes alter the fields
 * and call SaveData at once.
 */
using System.Collections.Concurrent;
using Mowlark.Engine.Persistence;

namespace Mowlark.Game;

public sealed partial class MainCode
{
    /// <summary>
    /// ResetData tests its type against this value alone, so RESET_DAY or another number clears the
    /// day's records and leaves the global fields as they are.
    /// </summary>
    public const int RESET_ALL = 1000;
    public const int RESET_DAY = 2000;

    /// <summary>
    /// These sizes set the array lengths below and so the number of keys per name: with REQUEST_MAX
    /// at 8, data_request_item has keys [day][0] to [day][7] for each day.
    /// </summary>
    public const int PET_MAX = DataCode.PET_MAX;
    public const int SKIN_MAX = DataCode.SKIN_MAX;
    public const int STOCK_TYPE_MAX = DataCode.SUPER_STOCK_MAX;
    public const int REQUEST_MAX = 8;
    public const int FUND_MAX = 11;

    // Global save data.
    public string data_version = "";
    public int data_purchase_noads;
    public int data_purchase_vip_pack;
    public int data_purchase_ads_free_pack;
    public int data_purchase_fund_manager;
    public int data_purchase_fund_ceo;
    public int data_play_count;
    public int data_reward_count;
    /// <summary>
    /// This array and the next two have one element per day but are visited as global data, so each
    /// save writes them for all days, not just for the day being saved.
    /// </summary>
    public int[] data_continue = new int[DataCode.DAY_MAX];
    public int[] data_unlock = new int[DataCode.DAY_MAX];
    public int[] data_bonus = new int[DataCode.DAY_MAX];
    public float data_volume;
    public int data_vib;
    public int data_day_index;
    public int data_money;
    public int data_energy;
    public int data_ticket;
    public int data_korvex_ticket;
    public int data_token;
    public int data_power_index;
    public int data_spin_index;
    public int data_capacity_index;
    public int data_pet_on;
    public int data_pet_index;
    public int[] data_pet_open = new int[PET_MAX];
    public int[] data_pet_level = new int[PET_MAX];
    public int data_skin_index;
    /// <summary>
    /// ChangeDay raises only a 0 here, to 1. PresetData gives skin 0 the value 2, so a day change
    /// leaves that skin alone.
    /// </summary>
    public int[] data_skin_status = new int[SKIN_MAX];
    public int[] data_skin_param = new int[SKIN_MAX];
    public int data_tuto_get_lot;
    public int data_tuto_sell_lot;
    public int data_tuto_get_energy;
    public int data_tuto_update_power;
    public int data_tuto_open_cart;
    public int data_tuto_get_energy2;
    public int data_tuto_update_power2;
    public int data_tuto_cut_bush;
    public int data_tuto_open_request;
    public float data_equipment_speed_timer;
    public float data_equipment_capacity_timer;
    public float data_equipment_magnet_timer;
    public float data_equipment_wide_cutter_timer;
    public int data_status_booth;
    public int data_status_booth_index;
    public int data_status_booth_gauge;
    public int data_status_pet_house;

    // Per-day save data, indexed [day] or [day, element].
    public int[] data_stock = new int[DataCode.DAY_MAX];
    /// <summary>
    /// The first index is the day and the second the element, so a visit to day 3 touches row 3 and
    /// no other day.
    /// </summary>
    public int[,] data_stock_type = new int[DataCode.DAY_MAX, STOCK_TYPE_MAX];
    public int[] data_weight = new int[DataCode.DAY_MAX];
    public int[,] data_total_grass = new int[DataCode.DAY_MAX, DataCode.GRASS_TYPE_MAX];
    public int[,] data_use_grass = new int[DataCode.DAY_MAX, DataCode.GRASS_TYPE_MAX];
    public int[,] data_status_energy = new int[DataCode.DAY_MAX, DataCode.PUT_ENERGY_MAX];
    public int[] data_status_dustbox_weight = new int[DataCode.DAY_MAX];
    public int[] data_status_dustbox_count = new int[DataCode.DAY_MAX];
    public int[,] data_status_rotate_puzzle = new int[DataCode.DAY_MAX, DataCode.ROTATE_PUZZLE_MAX];
    public int[,] data_status_cart = new int[DataCode.DAY_MAX, DataCode.CART_MAX];
    public int[,] data_status_cart_use = new int[DataCode.DAY_MAX, DataCode.CART_MAX];
    public int[,] data_status_item = new int[DataCode.DAY_MAX, DataCode.ITEM_MAX];
    public int[,] data_status_item_contact = new int[DataCode.DAY_MAX, DataCode.ITEM_MAX];
    public int[,] data_status_discovery = new int[DataCode.DAY_MAX, DataCode.DISCOVERY_MAX];
    public int[,] data_status_zone = new int[DataCode.DAY_MAX, DataCode.ZONE_MAX];
    public int[,] data_status_zone_money = new int[DataCode.DAY_MAX, DataCode.ZONE_MAX];
    public int[,] data_status_bush = new int[DataCode.DAY_MAX, DataCode.PUT_BUSH_MAX];
    public int[,] data_status_drop = new int[DataCode.DAY_MAX, DataCode.CREATE_DROP_MAX];
    public int[,] data_status_drop_type = new int[DataCode.DAY_MAX, DataCode.CREATE_DROP_MAX];
    public int[,] data_status_drop_money = new int[DataCode.DAY_MAX, DataCode.CREATE_DROP_MAX];
    /// <summary>
    /// The six lot arrays have the same two sizes, and the same [day, i] must be used across them
    /// to keep one lot's status, type, weight and position together.
    /// </summary>
    public int[,] data_status_lot = new int[DataCode.DAY_MAX, DataCode.CREATE_LOT_MAX];
    public int[,] data_status_lot_type = new int[DataCode.DAY_MAX, DataCode.CREATE_LOT_MAX];
    public int[,] data_status_lot_weight = new int[DataCode.DAY_MAX, DataCode.CREATE_LOT_MAX];
    public float[,] data_status_lot_x = new float[DataCode.DAY_MAX, DataCode.CREATE_LOT_MAX];
    public float[,] data_status_lot_y = new float[DataCode.DAY_MAX, DataCode.CREATE_LOT_MAX];
    public float[,] data_status_lot_z = new float[DataCode.DAY_MAX, DataCode.CREATE_LOT_MAX];
    public int[,] data_request_item = new int[DataCode.DAY_MAX, REQUEST_MAX];
    public int[,] data_request_item_param = new int[DataCode.DAY_MAX, REQUEST_MAX];
    public int[,] data_request_item_get_type = new int[DataCode.DAY_MAX, REQUEST_MAX];
    public int[,] data_fund_free = new int[DataCode.DAY_MAX, FUND_MAX];
    public int[,] data_fund_manager = new int[DataCode.DAY_MAX, FUND_MAX];
    public int[,] data_fund_ceo = new int[DataCode.DAY_MAX, FUND_MAX];

    /// <summary>Raised after every ticket change so a loaded game scene can refresh its HUD and upgrade window.</summary>
    public event Action? TicketChanged;

    /// <summary>Store the save data goes to; the runtime's registered store unless set.</summary>
    public IPreferenceStore Store
    {
        // Resolved on the first read and then kept. A store set before that read is used instead,
        // and the runtime's services are not asked.
        get => store ??= Runtime.Services.Get<IPreferenceStore>();
        set => store = value;
    }
    IPreferenceStore? store;

    // While set, SaveData leaves making the store durable to the caller (the start-up loop commits once).
    bool deferDurableSave;

    /// <summary>Visits every save field with its key, so load, save and reset share one list.</summary>
    interface ISaveVisitor
    {
        /// <summary>
        /// Single values go by ref because Loader and Zeroer must assign to the field itself; Saver
        /// only reads it and KeyCollector ignores it.
        /// </summary>
        void Int(string key, ref int value);
        void Float(string key, ref float value);
        void Text(string key, ref string value);
        /// <summary>
        /// Arrays are filled or cleared in place and never replaced, so their length stays the one
        /// given at the field.
        /// </summary>
        void Ints(string key, int[] values);
        /// <summary>
        /// Handles the single element values[day] under one key, unlike DayInts, which handles the
        /// whole row of that day.
        /// </summary>
        void DayInt(string key, int[] values, int day);
        void DayInts(string key, int[,] values, int day);
        void DayFloats(string key, float[,] values, int day);
    }

    /// <summary>
    /// A new global field needs its line here: loading, saving, resetting and SaveKeys all go
    /// through this list, and a field left out would be neither stored nor cleared. The key strings
    /// are what the store knows, so changing one cuts the field off from the value saved under the
    /// old key.
    /// </summary>
    void VisitGlobal(ISaveVisitor v)
    {
        v.Text("data_version", ref data_version);
        v.Int("data_purchase_noads", ref data_purchase_noads);
        v.Int("data_purchase_vip_pack", ref data_purchase_vip_pack);
        v.Int("data_purchase_ads_free_pack", ref data_purchase_ads_free_pack);
        v.Int("data_purchase_fund_manager", ref data_purchase_fund_manager);
        v.Int("data_purchase_fund_ceo", ref data_purchase_fund_ceo);
        v.Int("data_play_count", ref data_play_count);
        v.Int("data_reward_count", ref data_reward_count);
        v.Ints("data_continue", data_continue);
        v.Ints("data_unlock", data_unlock);
        v.Ints("data_bonus", data_bonus);
        v.Float("data_volume", ref data_volume);
        v.Int("data_vib", ref data_vib);
        v.Int("data_day_index", ref data_day_index);
        v.Int("data_money", ref data_money);
        v.Int("data_energy", ref data_energy);
        v.Int("data_ticket", ref data_ticket);
        v.Int("data_korvex_ticket", ref data_korvex_ticket);
        v.Int("data_token", ref data_token);
        v.Int("data_power_index", ref data_power_index);
        v.Int("data_spin_index", ref data_spin_index);
        v.Int("data_capacity_index", ref data_capacity_index);
        v.Int("data_pet_on", ref data_pet_on);
        v.Int("data_pet_index", ref data_pet_index);
        v.Ints("data_pet_open", data_pet_open);
        v.Ints("data_pet_level", data_pet_level);
        v.Int("data_skin_index", ref data_skin_index);
        v.Ints("data_skin_status", data_skin_status);
        v.Ints("data_skin_param", data_skin_param);
        v.Int("data_tuto_get_lot", ref data_tuto_get_lot);
        v.Int("data_tuto_sell_lot", ref data_tuto_sell_lot);
        v.Int("data_tuto_get_energy", ref data_tuto_get_energy);
        v.Int("data_tuto_update_power", ref data_tuto_update_power);
        v.Int("data_tuto_open_cart", ref data_tuto_open_cart);
        v.Int("data_tuto_get_energy2", ref data_tuto_get_energy2);
        v.Int("data_tuto_update_power2", ref data_tuto_update_power2);
        v.Int("data_tuto_cut_bush", ref data_tuto_cut_bush);
        v.Int("data_tuto_open_request", ref data_tuto_open_request);
        v.Float("data_equipment_speed_timer", ref data_equipment_speed_timer);
        v.Float("data_equipment_capacity_timer", ref data_equipment_capacity_timer);
        v.Float("data_equipment_magnet_timer", ref data_equipment_magnet_timer);
        v.Float("data_equipment_wide_cutter_timer", ref data_equipment_wide_cutter_timer);
        v.Int("data_status_booth", ref data_status_booth);
        v.Int("data_status_booth_index", ref data_status_booth_index);
        v.Int("data_status_booth_gauge", ref data_status_booth_gauge);
        v.Int("data_status_pet_house", ref data_status_pet_house);
    }

    /// <summary>
    /// The day must lie from 0 to DAY_MAX - 1, as it indexes the arrays directly. Fields of other
    /// days are not touched, whichever visitor is passed.
    /// </summary>
    void VisitDay(ISaveVisitor v, int day)
    {
        // For day 3 this line handles data_stock[3] under the key "data_stock[3]", while the next
        // one handles a row under "data_stock_type[3][0]" and onward.
        v.DayInt("data_stock", data_stock, day);
        v.DayInts("data_stock_type", data_stock_type, day);
        v.DayInt("data_weight", data_weight, day);
        v.DayInts("data_total_grass", data_total_grass, day);
        v.DayInts("data_use_grass", data_use_grass, day);
        v.DayInts("data_status_energy", data_status_energy, day);
        v.DayInt("data_status_dustbox_weight", data_status_dustbox_weight, day);
        v.DayInt("data_status_dustbox_count", data_status_dustbox_count, day);
        v.DayInts("data_status_rotate_puzzle", data_status_rotate_puzzle, day);
        v.DayInts("data_status_cart", data_status_cart, day);
        v.DayInts("data_status_cart_use", data_status_cart_use, day);
        v.DayInts("data_status_item", data_status_item, day);
        v.DayInts("data_status_item_contact", data_status_item_contact, day);
        v.DayInts("data_status_discovery", data_status_discovery, day);
        v.DayInts("data_status_zone", data_status_zone, day);
        v.DayInts("data_status_zone_money", data_status_zone_money, day);
        v.DayInts("data_status_bush", data_status_bush, day);
        v.DayInts("data_status_drop", data_status_drop, day);
        v.DayInts("data_status_drop_type", data_status_drop_type, day);
        v.DayInts("data_status_drop_money", data_status_drop_money, day);
        v.DayInts("data_status_lot", data_status_lot, day);
        v.DayInts("data_status_lot_type", data_status_lot_type, day);
        v.DayInts("data_status_lot_weight", data_status_lot_weight, day);
        v.DayFloats("data_status_lot_x", data_status_lot_x, day);
        v.DayFloats("data_status_lot_y", data_status_lot_y, day);
        v.DayFloats("data_status_lot_z", data_status_lot_z, day);
        v.DayInts("data_request_item", data_request_item, day);
        v.DayInts("data_request_item_param", data_request_item_param, day);
        v.DayInts("data_request_item_get_type", data_request_item_get_type, day);
        v.DayInts("data_fund_free", data_fund_free, day);
        v.DayInts("data_fund_manager", data_fund_manager, day);
        v.DayInts("data_fund_ceo", data_fund_ceo, day);
    }

    /// <summary>
    /// Part of the saved format: Key("data_unlock", 4) gives "data_unlock[4]", and another spelling
    /// would no longer find values already stored.
    /// </summary>
    static string Key(string name, int i) => name + "[" + i + "]";
    static string Key(string name, int day, int i) => name + "[" + day + "][" + i + "]";

    // The key strings never change, so each is built once and every later load and save reuses it.
    static readonly ConcurrentDictionary<string, string[]> flatKeys = new();
    /// <summary>
    /// Name and day together form the lookup key, since each day of a name has its own strings. The
    /// cached arrays are shared between callers, which may read them but must not change them.
    /// </summary>
    static readonly ConcurrentDictionary<(string Name, int Day), string[]> dayKeys = new();

    /// <summary>name[0] .. name[count - 1].</summary>
    static string[] Keys(string name, int count) =>
        flatKeys.GetOrAdd(name, static (n, c) =>
        {
            // Runs when the name is not cached yet. Later calls get the stored array whatever
            // count they pass, so a name must be used with one length throughout. The count comes
            // in as an argument so that the static lambda captures nothing.
            var k = new string[c];
            for (int i = 0; i < c; i++) k[i] = Key(n, i);
            return k;
        }, count);

    /// <summary>name[day][0] .. name[day][count - 1].</summary>
    static string[] Keys(string name, int day, int count) =>
        dayKeys.GetOrAdd((name, day), static (nd, c) =>
        {
            var k = new string[c];
            for (int i = 0; i < c; i++) k[i] = Key(nd.Name, nd.Day, i);
            return k;
        }, count);

    /// <summary>
    /// Overwrites the fields with what the store returns and checks no ranges itself; LoadData
    /// calls ClampLoaded once the visits are over.
    /// </summary>
    sealed class Loader(IPreferenceStore s) : ISaveVisitor
    {
        public void Int(string key, ref int value) => value = s.GetInt(key);
        public void Float(string key, ref float value) => value = s.GetFloat(key);
        public void Text(string key, ref string value) => value = s.GetString(key);
        public void Ints(string key, int[] values) { var k = Keys(key, values.Length); for (int i = 0; i < values.Length; i++) values[i] = s.GetInt(k[i]); }
        /// <summary>
        /// Takes the day's entry from the cached keys of the whole array, so the strings for all
        /// days are built on the first call and no string is joined after that.
        /// </summary>
        public void DayInt(string key, int[] values, int day) => values[day] = s.GetInt(Keys(key, values.Length)[day]);
        /// <summary>
        /// The key array is as long as the row, so k.Length bounds both the keys and the second
        /// index.
        /// </summary>
        public void DayInts(string key, int[,] values, int day) { var k = Keys(key, day, values.GetLength(1)); for (int i = 0; i < k.Length; i++) values[day, i] = s.GetInt(k[i]); }
        public void DayFloats(string key, float[,] values, int day) { var k = Keys(key, day, values.GetLength(1)); for (int i = 0; i < k.Length; i++) values[day, i] = s.GetFloat(k[i]); }
    }

    /// <summary>
    /// Mirrors Loader method by method with the same keys, which is what lets a saved value come
    /// back into the same element. It only hands values to the store; making them durable is left
    /// to SaveData or its caller.
    /// </summary>
    sealed class Saver(IPreferenceStore s) : ISaveVisitor
    {
        public void Int(string key, ref int value) => s.SetInt(key, value);
        public void Float(string key, ref float value) => s.SetFloat(key, value);
        public void Text(string key, ref string value) => s.SetString(key, value);
        public void Ints(string key, int[] values) { var k = Keys(key, values.Length); for (int i = 0; i < values.Length; i++) s.SetInt(k[i], values[i]); }
        public void DayInt(string key, int[] values, int day) => s.SetInt(Keys(key, values.Length)[day], values[day]);
        public void DayInts(string key, int[,] values, int day) { var k = Keys(key, day, values.GetLength(1)); for (int i = 0; i < k.Length; i++) s.SetInt(k[i], values[day, i]); }
        public void DayFloats(string key, float[,] values, int day) { var k = Keys(key, day, values.GetLength(1)); for (int i = 0; i < k.Length; i++) s.SetFloat(k[i], values[day, i]); }
    }

    /// <summary>
    /// Ignores the keys and does not touch the store, so a reset lasts only once SaveData has
    /// written the cleared fields.
    /// </summary>
    sealed class Zeroer : ISaveVisitor
    {
        public void Int(string key, ref int value) => value = 0;
        public void Float(string key, ref float value) => value = 0f;
        public void Text(string key, ref string value) => value = "";
        /// <summary>
        /// Clears the whole array, so for data_unlock and the other global arrays the elements of
        /// all days go to 0.
        /// </summary>
        public void Ints(string key, int[] values) => Array.Clear(values);
        public void DayInt(string key, int[] values, int day) => values[day] = 0;
        /// <summary>
        /// Loops over one row because Array.Clear on the two-dimensional array would wipe the other
        /// days as well.
        /// </summary>
        public void DayInts(string key, int[,] values, int day) { for (int i = 0; i < values.GetLength(1); i++) values[day, i] = 0; }
        public void DayFloats(string key, float[,] values, int day) { for (int i = 0; i < values.GetLength(1); i++) values[day, i] = 0f; }
    }

    /// <summary>Every preference key one save of <paramref name="day"/> writes, in write order.</summary>
    public IReadOnlyList<string> SaveKeys(int day)
    {
        // Running the same two visits in the same order as SaveData keeps this list in step with
        // what Saver writes. The "check" key is not in it, as LoadData sets that one directly.
        var keys = new KeyCollector();
        VisitGlobal(keys);
        VisitDay(keys, day);
        return keys.Keys;
    }

    /// <summary>
    /// Looks only at keys and array lengths, so it needs no store and leaves the fields unchanged.
    /// </summary>
    sealed class KeyCollector : ISaveVisitor
    {
        public readonly List<string> Keys = new();
        public void Int(string key, ref int value) => Keys.Add(key);
        public void Float(string key, ref float value) => Keys.Add(key);
        public void Text(string key, ref string value) => Keys.Add(key);
        /// <summary>
        /// The list here is also called Keys, so the static key builder is reached through
        /// MainCode.
        /// </summary>
        public void Ints(string key, int[] values) => Keys.AddRange(MainCode.Keys(key, values.Length));
        public void DayInt(string key, int[] values, int day) => Keys.Add(MainCode.Keys(key, values.Length)[day]);
        public void DayInts(string key, int[,] values, int day) => Keys.AddRange(MainCode.Keys(key, day, values.GetLength(1)));
        public void DayFloats(string key, float[,] values, int day) => Keys.AddRange(MainCode.Keys(key, day, values.GetLength(1)));
    }

    /// <summary>Reads the save data of one day; on the very first run writes "check" and applies the first-run values instead.</summary>
    public void LoadData(int day)
    {
        var s = Store;
        // A "check" of 0 marks the first run. During StartUp that holds for the first day's pass;
        // the flag is then 1, so the passes for later days load the global values which the first
        // pass has saved.
        if (s.GetInt("check") == 0)
        {
            s.SetInt("check", 1);
            // Sets only a few fields and relies on the rest being zero already, which InitData
            // sees to before the loop in StartUp. The values reach the store with the SaveData
            // call that follows there.
            PresetData();
            return;
        }
        var loader = new Loader(s);
        VisitGlobal(loader);
        VisitDay(loader, day);
        ClampLoaded(day);
    }

    /// <summary>
    /// Writes every global key and the keys of one day, with the day's changed grass rows, and makes them durable as
    /// one unit, so a crash after any save event keeps what that event saved and the grass files always match the
    /// progress the store holds.
    /// </summary>
    public void SaveData(int day)
    {
        // Only the given day's records are written. A change made to another day's row stays in
        // memory until SaveData is called for that day.
        var s = Store;
        var saver = new Saver(s);
        VisitGlobal(saver);
        VisitDay(saver, day);
        // Must come before the commit, so that the grass rows belong to the same durable unit as
        // the values just written.
        StageGrass(day);
        // Normally each call ends with its own commit. StartUp sets the flag for its loop over the
        // days and commits once itself after clearing it.
        if (!deferDurableSave) CommitSaveUnit();
    }

    /// <summary>First-run values; everything else stays zero.</summary>
    public void PresetData()
    {
        // Stamps the running version, which StartUp compares with DataCode.RESET_VERSION after the
        // next load.
        data_version = ApplicationVersion;
        data_unlock[0] = 1;
        data_bonus[0] = 1;
        data_volume = 1.0f;
        data_vib = 1;
        data_skin_status[0] = 2;
    }

    /// <summary><see cref="RESET_ALL"/> clears the global data back to the first-run values; both kinds clear the day's records.</summary>
    public void ResetData(int type, int day)
    {
        var zero = new Zeroer();
        if (type == RESET_ALL)
        {
            VisitGlobal(zero);
            // Has to follow the zeroing visit, which would otherwise wipe the first-run values
            // again.
            PresetData();
        }
        VisitDay(zero, day);
    }

    /// <summary>
    /// Raises one of the two balances, chosen by korvex, and caps it at that balance's own maximum:
    /// with a maximum of 100, adding 10 to 95 leaves 100 and the excess is dropped.
    /// </summary>
    public void AddTicket(int num, bool korvex)
    {
        if (korvex) data_korvex_ticket = Math.Min(data_korvex_ticket + num, DataCode.KORVEX_TICKET_MAX);
        else data_ticket = Math.Min(data_ticket + num, DataCode.TICKET_MAX);
        // Saved before the event is raised, so the new balance is already stored when a handler
        // runs or fails.
        SaveData(data_day_index);
        RefreshAfterTicketChange();
    }

    /// <summary>Spends earned tickets first, the rest from bought ones.</summary>
    public void RemoveTicket(int num)
    {
        // With no earned tickets the whole amount comes from the bought ones. CheckRemoveTicket
        // tells beforehand whether both balances together cover num; this method only subtracts.
        if (data_ticket <= 0)
        {
            data_korvex_ticket -= num;
        }
        else
        {
            data_ticket -= num;
            if (data_ticket < 0)
            {
                // data_ticket is negative here and holds the shortfall, so adding it lowers the
                // bought balance. Spending 5 with 3 earned and 10 bought gives -2, then 8 bought
                // and 0 earned.
                data_korvex_ticket += data_ticket;
                data_ticket = 0;
            }
        }
        SaveData(data_day_index);
        RefreshAfterTicketChange();
    }

    /// <summary>
    /// The cast to long makes the whole sum 64-bit, so two large balances cannot overflow. An exact
    /// match passes: 3 + 4 - 7 is 0, which gives true.
    /// </summary>
    public bool CheckRemoveTicket(int num) => (long)data_ticket + data_korvex_ticket - num >= 0;

    void RefreshAfterTicketChange()
    {
        // A handler's exception is logged and goes no further, because the ticket change is
        // complete and saved by now. Handlers subscribed after the failing one are not called for
        // this change.
        try { TicketChanged?.Invoke(); }
        catch (Exception e) { Engine.Log.Debug("ticket refresh skipped: " + e.Message); }
    }

    /// <summary>Moves to another day, unlocking the day-number skins it reaches; the highest new one is reported.</summary>
    public void ChangeDay(int index)
    {
        data_day_index = index;
        // Cleared on each move, so -1 afterwards means that this change unlocked no skin.
        next_day_new_skin_index = -1;
        var data = DataCodeRef;
        // The skin table is compared with this day number from the day table, not with the index
        // itself.
        int dayNumber = data.GetDataDay_Day(index);
        for (int i = 0; i < DataCode.SKIN_MAX; i++)
        {
            if (data.GetDataSkin_Use(i) != 1 || data.GetDataSkin_Type(i) != "DAY_UNLOCK") continue;
            // Uses >= so that a jump over several days still unlocks the skins in between. The
            // test for 0 keeps skins with another status as they are and stops them from being
            // reported as new again.
            if (dayNumber >= data.GetDataSkin_Day(i) && data_skin_status[i] == 0)
            {
                data_skin_status[i] = 1;
                // The loop runs upward, so a later match replaces an earlier one: if skins 3 and 7
                // both unlock, both get status 1 and 7 remains here.
                next_day_new_skin_index = i;
            }
        }
        // Stores the new day index and skin states along with the records of the day moved to, as
        // they stand in memory; nothing is loaded here.
        SaveData(index);
    }
}
