/*
 * Runs the dust box through its cycle: bundles taken from a customer, stacked on a transporter,
 * sent off as the next one moves up, and their weight paid out over time. DustBoxFixture assembles
 * the controllers, fixes the day's table values and advances the game at a constant frame length;
 * other fixtures build on it. FakeCustomer replaces the backpack in most tests and records what
 * each bundle weighed, while the last class uses the real character. A visit starts with
 * HitArea(true), after which the box works as frames are stepped.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game.Tests.Field;

sealed class FakeCustomer : IDustBoxCustomer
{
    public int Stock { get; set; }
    public int Weight { get; set; }
    public List<int> Handed { get; } = new();
    public bool CheckHaveStock() => Stock != 0;
    public int StockType(int stock) => 0;
    public Transform? GetStockTransform(int stock) => null;
    public void RemoveStock() => Stock--;

    /// <summary>
    /// The weight asked for is recorded before the remainder is held at zero, so Handed shows
    /// exactly what the box worked out for each bundle.
    /// </summary>
    public void RemoveWeight(int weight)
    {
        Handed.Add(weight);
        Weight = Math.Max(0, Weight - weight);
    }

    /// <summary>
    /// Replaces what the customer carries instead of adding to it. Handed is kept, so it spans
    /// several loads.
    /// </summary>
    public void Load(int stock, int weight)
    {
        Stock = stock;
        Weight = weight;
    }
}

/// <summary>A dust box on a bare field with the persistent controllers, stepped at 60 frames per second.</summary>
sealed class DustBoxFixture : IDisposable
{
    public readonly Shell Shell = new();
    public readonly MainCode Main;
    public readonly DataCode Data;
    public readonly GameCode Game;
    public readonly DustBoxCode Box;
    public readonly FakeCustomer Customer = new();
    public readonly List<float> PayoutTimes = new();
    public float Now;

    public DustBoxFixture(int direct = 0, int progressType = 0)
    {
        // The settings and day cells below are written before the box is built and set up, so that
        // it starts from them.
        Main = Shell.BareMain();
        // No start-up: it would load the next scene over this field.
        Main.Enabled = false;
        Data = Main.dataCode!;
        Data.DUSTBOX_MONEY_GET_TYPE = direct;
        Data.GRASS_PROGRESS_TYPE = progressType;
        SetDay("Day", "1");
        SetDay("LotProduction", "30/10");
        SetDay("DustBoxProduction", "20/20");
        new SceneObject("UtilityCode").AddComponent<UtilityCode>();
        new SceneObject("LevelPlayCode").AddComponent<LevelPlayCode>();
        Game = new SceneObject("GameCode").AddComponent<GameCode>();
        Game.mainCode = Main;
        Game.dataCode = Data;
        var field = new SceneObject("Field");
        Box = DustBoxPrefab.Build(field, new LayoutObject { Name = "DustBox", Kind = "DustBox" }).GetComponent<DustBoxCode>()!;
        Box.customer = Customer;
        // Payouts are noted with the time at the start of their frame, because Now moves on after
        // the runtime's step. The shift is the same for each payout, so gaps between them are
        // unaffected.
        Box.dropSink = (_, _, _, _) =>
        {
            PayoutTimes.Add(Now);
            return true;
        };
        // One frame lets the components start before the game is put into play and the box is
        // opened. The clock is then reset, so test times count from a box that is ready.
        Step(1);
        Game.state = GameCode.STATE_PLAY;
        Box.Setup(DustBoxCode.STATUS_OPEN, 0, 0);
        Step(1);
        Now = 0;
    }

    public void SetDay(string key, string text) => Data.SetCell(DataCatalogue.Day, 0, DataCatalogue.Day[key].Position, text);

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Shell.Runtime.Step(1 / 60f);
            Now += 1 / 60f;
        }
    }

    /// <summary>
    /// Rounds up to whole frames: 0.16 s is 9.6 frames and becomes 10. The small allowance keeps a
    /// float product a hair above 12 from turning 0.2 s into 13 frames.
    /// </summary>
    public void StepSeconds(float s) => Step((int)MathF.Ceiling(s * 60f - 1e-3f));

    public void Dispose() => Shell.Dispose();
}

public class DustBoxTests
{
    /// <summary>
    /// Whole-number division puts the remainder into the last bundle: 10 / 3 = 3, 7 / 2 = 3, 4 / 1
    /// = 4. Nothing of the total is lost, and the saved weight and count follow the live ones.
    /// </summary>
    [Fact]
    public void Each_bundle_takes_the_remaining_weight_over_the_remaining_stock()
    {
        using var f = new DustBoxFixture();
        f.Customer.Load(3, 10);
        f.Box.HitArea(true);
        f.StepSeconds(0.5f);
        Assert.Equal([3, 3, 4], f.Customer.Handed);
        Assert.Equal(10, f.Box.weight);
        Assert.Equal(90, f.Box.count);
        Assert.Equal(10, f.Main.data_status_dustbox_weight[0]);
        Assert.Equal(90, f.Main.data_status_dustbox_count[0]);
        Assert.Equal(3, f.Box.transporter_stock[0]);
    }

    [Fact]
    public void A_full_backpack_fills_one_transporter_and_the_next_load_needs_a_new_entry()
    {
        using var f = new DustBoxFixture();
        f.Customer.Load(64, 640);
        f.Box.HitArea(true);
        // 64 bundles at 0.05 s each take 3.2 s, and the extra tenth leaves room for the last one.
        // The full transporter then ends the visit and starts a hold in which no bundles are
        // taken.
        f.StepSeconds(64 * 0.05f + 0.1f);
        Assert.Equal(0, f.Customer.Stock);
        Assert.Equal(64, f.Box.transporter_stock[0]);
        Assert.True(f.Box.ignore_transporter);
        Assert.False(f.Box.in_area);

        // The hold is over after another 1.1 s: transporter 1 has become the target and
        // transporter 0 is empty again.
        f.StepSeconds(1.1f);
        Assert.False(f.Box.ignore_transporter);
        Assert.Equal(1, f.Box.target_transporter_index);
        Assert.Equal([2, 0, 1], f.Box.transporter_on_index);
        Assert.Equal(0, f.Box.transporter_stock[0]);

        // Still standing on the pad with a new load: nothing happens without a fresh entry.
        f.Customer.Load(5, 50);
        f.StepSeconds(1f);
        Assert.Equal(5, f.Customer.Stock);
        f.Box.HitArea(false);
        f.Box.HitArea(true);
        f.StepSeconds(0.5f);
        Assert.Equal(0, f.Customer.Stock);
        Assert.Equal(5, f.Box.transporter_stock[1]);
    }

    [Fact]
    public void Leaving_during_the_hold_clears_the_visit_but_entering_again_keeps_it()
    {
        using var f = new DustBoxFixture();
        f.Customer.Load(64, 64);
        f.Box.HitArea(true);
        // At 3.4 s the 64th bundle has gone in and the hold is running. An entry made now is kept,
        // so the two new bundles go to transporter 1 afterwards without another call to HitArea.
        f.StepSeconds(3.4f);
        Assert.True(f.Box.ignore_transporter);
        f.Box.HitArea(true);
        f.Customer.Load(2, 2);
        f.StepSeconds(1.5f);
        Assert.Equal(0, f.Customer.Stock);
        Assert.Equal(2, f.Box.transporter_stock[1]);
    }

    [Fact]
    public void An_empty_backpack_at_an_empty_transporter_does_nothing_until_entered_again()
    {
        using var f = new DustBoxFixture();
        f.Box.HitArea(true);
        // With nothing to take and nothing loaded, the box drops the visit and keeps transporter 0
        // in place. Bundles that turn up later therefore wait for a new entry.
        f.Step(2);
        Assert.False(f.Box.in_area);
        Assert.False(f.Box.ignore_transporter);
        Assert.Equal(0, f.Box.target_transporter_index);

        f.Customer.Load(2, 20);
        f.StepSeconds(1f);
        Assert.Equal(2, f.Customer.Stock);
        f.Box.HitArea(true);
        f.StepSeconds(0.3f);
        Assert.Equal(0, f.Customer.Stock);
        Assert.Equal(2, f.Box.transporter_stock[0]);
    }

    [Theory]
    [InlineData(1, DustBoxCode.DROP_SPEED_DIRECT)]
    [InlineData(0, DustBoxCode.DROP_SPEED)]
    public void Payouts_come_every_interval_while_the_weight_lasts(int direct, float interval)
    {
        using var f = new DustBoxFixture(direct);
        // 100 over 5 bundles is 20 each, and five payouts use it all up, so the first bundle alone
        // is enough to start the payout timer. Eight intervals leave time for a sixth payout,
        // which must not come.
        f.Customer.Load(5, 100);
        f.Box.HitArea(true);
        f.StepSeconds(interval * 8f);
        Assert.Equal(5, f.PayoutTimes.Count);
        Assert.Equal(0, f.Box.weight);
        for (int i = 1; i < f.PayoutTimes.Count; i++)
        {
            float gap = f.PayoutTimes[i] - f.PayoutTimes[i - 1];
            // Payouts happen on whole frames, so a gap may exceed the interval by up to one frame
            // but never fall short of it beyond rounding.
            Assert.InRange(gap, interval - 1e-3f, interval + 1 / 60f + 1e-3f);
        }
        // The first payout comes one full interval after the weight reached a payout's worth.
        Assert.InRange(f.PayoutTimes[0], interval - 1e-3f, interval + 0.1f);
    }

    [Fact]
    public void Payout_money_follows_the_pet_and_the_purchase_bonus()
    {
        using var f = new DustBoxFixture();
        Assert.Equal(20, f.Box.DropMoney(20));
        // The pet's factor of 1.5 turns 20 into 30, and the purchase then raises that to 36, so
        // the two bonuses add to each other.
        f.Box.petDropMoney = m => (int)(1500 / 1000f * m);
        Assert.Equal(30, f.Box.DropMoney(20));
        f.Main.data_purchase_ads_free_pack = 1;
        Assert.Equal(36, f.Box.DropMoney(20));
    }

    [Fact]
    public void Delayed_accounting_keeps_the_weight_aside_until_it_lands()
    {
        using var f = new DustBoxFixture(progressType: 1);
        // With progress type 1 the amounts wait in the game's unprocessed totals. After 1.3 s they
        // have moved to the box and its saved count, and the waiting count is back at zero, so
        // nothing is counted twice.
        f.Box.AddWeightWithCount(10, 30);
        Assert.Equal(0, f.Box.count);
        Assert.Equal(10, f.Game.unprocessed_dustbox_weight);
        Assert.Equal(30, f.Game.unprocessed_dustbox_count);
        f.StepSeconds(1.3f);
        Assert.Equal(30, f.Box.count);
        Assert.Equal(30, f.Main.data_status_dustbox_count[0]);
        Assert.Equal(0, f.Game.unprocessed_dustbox_count);
    }

    [Fact]
    public void Bundles_show_after_their_delay_in_three_columns_and_transporters_run_while_moving()
    {
        using var f = new DustBoxFixture();
        f.Customer.Load(4, 4);
        f.Box.HitArea(true);
        // The stock number rises as soon as a bundle is taken, but its model appears later: the
        // fourth is counted at 0.2 s and visible by 0.6 s.
        f.StepSeconds(0.2f);
        Assert.Equal(4, f.Box.transporter_stock[0]);
        Assert.False(f.Box.objectTransporterStock0[3]!.ActiveSelf);
        f.StepSeconds(0.4f);
        Assert.True(f.Box.objectTransporterStock0[3]!.ActiveSelf);
        Assert.False(f.Box.objectTransporterStock0[4]!.ActiveSelf);
        var p0 = f.Box.objectTransporterStock0[0]!.Transform.Position;
        var p3 = f.Box.objectTransporterStock0[3]!.Transform.Position;
        // Bundles 0 and 3 share a column, since three columns fill before a new layer starts, and
        // a layer is 0.5 high.
        Assert.Equal(0.5f, p3.Y - p0.Y, 3);
        Assert.Equal(0f, Vector2.Distance(new(p0.X, p0.Z), new(p3.X, p3.Z)), 3);
        Assert.Equal("STATE_IDLE", f.Box.transporter_animator_state_name[0]);

        // An emptied backpack sends the transporter off with just four bundles: by 0.8 s the next
        // one is the target, and by 1 s the first is running.
        f.StepSeconds(0.2f);
        Assert.Equal(1, f.Box.target_transporter_index);
        f.StepSeconds(0.2f);
        Assert.Equal("STATE_RUN", f.Box.transporter_animator_state_name[0]);
        Assert.Null(f.Box.GetTransporterStockTransform(3, 0));
    }
}

public class DustBoxWithCharacterTests
{
    [Fact]
    public void The_character_hands_its_bundles_over_and_the_first_sale_flag_rises()
    {
        using var f = new DustBoxFixture();
        // Without a customer of its own the box turns to the character registered in the game, so
        // this covers the real backpack.
        f.Box.customer = null;
        var myself = new SceneObject("Myself").AddComponent<MyselfCode>();
        myself.mainCode = f.Main;
        myself.dataCode = f.Data;
        f.Game.myselfCode = myself;
        f.Game.objectFocusTargetSell = new SceneObject("FocusTargetSell");
        f.Step(1);
        for (int i = 0; i < 3; i++) myself.AddStock(i);
        myself.AddWeight(10);
        var weights = new List<int>();
        int last = f.Box.weight;
        f.Box.HitArea(true);
        for (int i = 0; i < 30; i++)
        {
            f.Step(1);
            // The bundles are read from the change in the box's weight per frame. The total of 10
            // stays below the 20 a payout takes, so no payout can lower the weight and spoil the
            // differences.
            if (f.Box.weight != last) weights.Add(f.Box.weight - last);
            last = f.Box.weight;
        }
        Assert.Equal([3, 3, 4], weights);
        Assert.Equal(0, myself.stock);
        Assert.Equal(0, f.Main.data_stock[0]);
        Assert.Equal(0, f.Main.data_weight[0]);
        Assert.Equal(1, f.Main.data_tuto_sell_lot);
        // The top bundle goes first: types 2, 1, 0.
        Assert.Equal([2, 1, 0], f.Box.transporter_stock_type0.Take(3));
    }
}
