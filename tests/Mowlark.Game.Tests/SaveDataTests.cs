/*
 * Checks how the game's main object saves, loads and changes its persistent data, using a shell
 * that supplies the preference store. Most tests take a bare main, set its fields directly, make
 * one call and then compare the fields with the stored keys. Keys fall into two groups: global
 * ones, written with each save, and day ones, written only for the day passed to SaveData. Mains
 * from one shell share its store, which is how a round trip through storage is shown.
 */
using Mowlark.Engine.Persistence;

namespace Mowlark.Game.Tests;

public class SaveDataTests
{
    [Fact]
    public void One_save_writes_183_global_and_1247_day_keys_and_leaves_other_days_alone()
    {
        using var shell = new Shell();
        var main = shell.BareMain();
        var store = (MemoryPreferenceStore)shell.Store;
        // Day 4 gets different values in the store and in memory (33 against 99, 1.5 against 9),
        // so a save of day 5 that also wrote day 4 would overwrite them and be noticed.
        store.SetInt("data_stock_type[4][0]", 33);
        store.SetFloat("data_status_lot_x[4][5]", 1.5f);
        main.data_stock_type[4, 0] = 99;
        main.data_status_lot_x[4, 5] = 9f;
        main.data_stock[4] = 3;

        main.SaveData(5);

        // Leaves out the two keys planted above and the save generation key, which is written by a
        // save but isn't listed by SaveKeys.
        var written = store.Values.Keys.Where(k => k != "data_stock_type[4][0]" && k != "data_status_lot_x[4][5]" && k != MainCode.SAVE_GENERATION_KEY).ToList();
        var keys = main.SaveKeys(5);
        // A day key carries its day number, so it appears in the list for day 5 or day 6 but not
        // both. What the two lists share is global: 183 keys, leaving 1430 - 183 = 1247 for the
        // day.
        var global = keys.Intersect(main.SaveKeys(6)).ToHashSet();
        var dayKeys = keys.Where(k => !global.Contains(k)).ToList();
        Assert.Equal(1430, keys.Distinct().Count());
        Assert.Equal(183, global.Count);
        Assert.Equal(1247, dayKeys.Count);
        Assert.All(dayKeys, k => Assert.Matches(@"^data_[a-z0-9_]+\[5\](\[\d+\])?$", k));
        Assert.Equal(keys.ToHashSet(), written.ToHashSet());
        Assert.Contains("data_status_lot[5][17]", dayKeys);
        // Though it has a 5 in brackets, this key is global: the same element is also listed when
        // day 6 is saved.
        Assert.Contains("data_continue[5]", global);
        Assert.DoesNotContain(written, k => k.Contains("[4]["));
        Assert.False(store.HasKey("data_stock[4]"));
        Assert.Equal(33, store.GetInt("data_stock_type[4][0]"));
        Assert.Equal(1.5f, store.GetFloat("data_status_lot_x[4][5]"));
        Assert.Equal(1, store.SaveCount);
    }

    [Fact]
    public void Save_then_load_round_trips_every_kind_of_value()
    {
        using var shell = new Shell();
        var main = shell.BareMain();
        shell.Store.SetInt("check", 1);
        main.data_version = "1.0.12";
        main.data_money = 123456;
        // Zero is a deliberate choice: a load that took a stored 0 for a missing value would put a
        // default here.
        main.data_volume = 0f;
        main.data_equipment_magnet_timer = 12.5f;
        main.data_skin_param[15] = 4;
        // High indices show up a save or load loop that stops too early.
        main.data_status_bush[31, 191] = 1;
        main.data_status_lot_z[31, 127] = -3.25f;
        main.data_stock[31] = 17;
        main.SaveData(31);

        // A second main on the same store starts without the values set above, so they can only
        // have come through the stored keys.
        var other = shell.BareMain();
        other.LoadData(31);
        Assert.Equal("1.0.12", other.data_version);
        Assert.Equal(123456, other.data_money);
        Assert.Equal(0f, other.data_volume);
        Assert.Equal(12.5f, other.data_equipment_magnet_timer);
        Assert.Equal(4, other.data_skin_param[15]);
        Assert.Equal(1, other.data_status_bush[31, 191]);
        Assert.Equal(-3.25f, other.data_status_lot_z[31, 127]);
        Assert.Equal(17, other.data_stock[31]);
        Assert.Equal(1, shell.Store.GetInt("data_status_bush[31][191]"));
    }

    [Fact]
    public void Each_save_event_is_durable_even_if_the_game_dies_right_after()
    {
        var store = new CrashableStore();
        using (var shell = new Shell(store))
        {
            var main = shell.StartMain();
            // Money is set as a plain field with no save of its own, so 777 survives only if a
            // later save carries it along with the tickets.
            main.data_money = 777;
            main.AddTicket(5, false);
        }
        var after = store.AfterCrash();
        Assert.Equal(5, after.GetInt("data_ticket"));
        Assert.Equal(777, after.GetInt("data_money"));
        Assert.Equal(1, after.GetInt("check"));
    }

    /// <summary>
    /// The cap is 99999 for each balance separately: 99995 + 10 would be 100005 and stops at 99999.
    /// In the last case only the bought balance grows, and the earned one stays at 99995.
    /// </summary>
    [Theory]
    [InlineData(99995, false, 10, 99999, 0)]
    [InlineData(5, false, 10, 15, 0)]
    [InlineData(99995, true, 10, 99995, 99999)]
    public void AddTicket_caps_each_balance(int start, bool korvex, int add, int earned, int bought)
    {
        using var shell = new Shell();
        var main = shell.BareMain();
        main.data_ticket = start;
        main.data_korvex_ticket = korvex ? start : 0;
        int refreshed = 0;
        main.TicketChanged += () => refreshed++;
        main.AddTicket(add, korvex);
        Assert.Equal(earned, main.data_ticket);
        Assert.Equal(bought, main.data_korvex_ticket);
        Assert.Equal(earned, shell.Store.GetInt("data_ticket"));
        Assert.Equal(1, refreshed);
    }

    /// <summary>
    /// With 3 earned and 10 bought, spending 5 takes the 3 earned and then 2 bought, leaving 0 and
    /// 8. The last case spends the exact total, which must be allowed.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 5, 0, 8)]
    [InlineData(0, 10, 5, 0, 5)]
    [InlineData(10, 10, 4, 6, 10)]
    [InlineData(5, 0, 5, 0, 0)]
    public void RemoveTicket_spends_earned_tickets_first(int earned, int bought, int spend, int earnedAfter, int boughtAfter)
    {
        using var shell = new Shell();
        var main = shell.BareMain();
        main.data_ticket = earned;
        main.data_korvex_ticket = bought;
        Assert.True(main.CheckRemoveTicket(spend));
        main.RemoveTicket(spend);
        Assert.Equal(earnedAfter, main.data_ticket);
        Assert.Equal(boughtAfter, main.data_korvex_ticket);
        Assert.Equal(boughtAfter, shell.Store.GetInt("data_korvex_ticket"));
        // One ticket more than what is left must be refused, for example 0 + 8 + 1 = 9 in the
        // first case.
        Assert.False(main.CheckRemoveTicket(earnedAfter + boughtAfter + 1));
    }

    [Fact]
    public void A_failing_ticket_refresh_does_not_break_the_ticket_change()
    {
        using var shell = new Shell();
        var main = shell.BareMain();
        // The exception must stop inside AddTicket: if it came through, the test would fail before
        // reading the store.
        main.TicketChanged += () => throw new InvalidOperationException("no game scene");
        main.AddTicket(1, false);
        Assert.Equal(1, shell.Store.GetInt("data_ticket"));
    }

    /// <summary>
    /// Fills the three cells that decide a skin's unlocking. Columns are looked up by name, so the
    /// test doesn't depend on their order in the table.
    /// </summary>
    static void Skin(DataCode data, int row, int use, string type, int day)
    {
        data.SetCell(DataCatalogue.Skin, row, DataCatalogue.Skin["Use"].Position, use.ToString());
        data.SetCell(DataCatalogue.Skin, row, DataCatalogue.Skin["Type"].Position, type);
        data.SetCell(DataCatalogue.Skin, row, DataCatalogue.Skin["Day"].Position, day.ToString());
    }

    [Fact]
    public void ChangeDay_unlocks_every_reached_day_skin_and_reports_the_highest()
    {
        using var shell = new Shell();
        var main = shell.BareMain();
        var data = main.dataCode!;
        // Switches off the first 16 rows so that only the skins set up below can unlock.
        for (int i = 0; i < 16; i++) Skin(data, i, 0, "", 0);
        // Day index 7 stands for day 8. Rows 3 (day 5) and 5 (day 8) are reached; row 9 needs day
        // 9, row 4 has another unlock type and row 6 has Use 0.
        data.SetCell(DataCatalogue.Day, 7, DataCatalogue.Day["Day"].Position, "8");
        Skin(data, 3, 1, "DAY_UNLOCK", 5);
        Skin(data, 5, 1, "DAY_UNLOCK", 8);
        Skin(data, 9, 1, "DAY_UNLOCK", 9);
        Skin(data, 4, 1, "MONEY_UNLOCK", 1);
        Skin(data, 6, 0, "DAY_UNLOCK", 1);

        main.ChangeDay(7);

        Assert.Equal(7, main.data_day_index);
        Assert.Equal(5, main.next_day_new_skin_index);
        Assert.Equal([0, 0, 0, 1, 0, 1, 0, 0, 0, 0], main.data_skin_status.Take(10));
        Assert.Equal(7, shell.Store.GetInt("data_day_index"));
        Assert.Equal(1, shell.Store.GetInt("data_skin_status[5]"));

        // Status 2 is beyond the 1 that an unlock gives. Repeating the day must not lower it, and
        // with nothing newly unlocked the reported index is -1.
        main.data_skin_status[5] = 2;
        main.ChangeDay(7);
        Assert.Equal(-1, main.next_day_new_skin_index);
        Assert.Equal(2, main.data_skin_status[5]);
    }

    [Fact]
    public void ResetData_day_keeps_global_data_and_reset_all_restores_first_run_values()
    {
        using var shell = new Shell();
        var main = shell.BareMain();
        main.data_money = 10;
        main.data_unlock[5] = 1;
        main.data_status_zone_money[3, 2] = 40;
        main.data_status_zone_money[4, 2] = 41;

        // The day passed in picks the row to clear, so money, which belongs to no day, stays at
        // 10.
        main.ResetData(MainCode.RESET_DAY, 3);
        Assert.Equal(10, main.data_money);
        Assert.Equal(0, main.data_status_zone_money[3, 2]);

        main.ResetData(MainCode.RESET_ALL, 4);
        Assert.Equal(0, main.data_money);
        Assert.Equal(0, main.data_unlock[5]);
        // Reset values aren't all zero: the first unlock starts at 1 and the first skin at 2.
        Assert.Equal(1, main.data_unlock[0]);
        Assert.Equal(2, main.data_skin_status[0]);
        Assert.Equal("1.0.12", main.data_version);
        Assert.Equal(0, main.data_status_zone_money[4, 2]);
    }
}
