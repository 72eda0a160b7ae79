/*
 * Checks what production does when its output slots run out: the dust box with drops of money, and
 * the field with lots of cut grass. Both tests fill the slots, let time pass and see that nothing
 * is consumed beyond what could be put out, then free one slot and expect exactly one more unit.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Game.Testing;
using Mowlark.Game.Tests.Economy;

namespace Mowlark.Game.Tests.Integration.Economy;

[Trait("Category", "Integration")]
public class EconomyIntegrationTests
{
    [Fact]
    public void With_thirty_two_drops_out_the_dust_box_pays_nothing_and_keeps_its_weight()
    {
        using var w = new EconomyWorld();
        // 10 money for 5 weight: the single payout further down takes the box from 20 to 15 and
        // leaves 10 in the drop.
        w.SetDay(0, "DustBoxProduction", "10/5");
        var boxObject = new SceneObject("DustBox");
        var box = boxObject.AddComponent<DustBoxCode>();
        box.objectThrowPoint = new SceneObject("ThrowPoint", boxObject);
        box.objectThrowToPoint = new SceneObject("ThrowToPoint", boxObject);
        box.objectThrowPoint.Transform.Position = new Vector3(30, 2, 30);
        box.objectThrowToPoint.Transform.Position = new Vector3(32, 0, 30);
        w.Game.objectDustBox = boxObject;
        w.Game.dustBoxCode = box;
        box.Setup(DustBoxCode.STATUS_OPEN, 20, 0);
        for (int i = 0; i < GameCode.CREATE_DROP_MAX; i++) Assert.True(w.Game.CreateDropFromDustBox(new Vector3(40, 1, 40), new Vector3(41, 0, 40), 0, 1));

        w.StepSeconds(7f);
        Assert.Equal(20, box.GetWeight());
        Assert.Equal(32, w.Game.CheckCreatedDrop());

        // Taking drop 5 empties that slot, and the box's next payout lands in the same index.
        w.Game.HitDrop(5, new Vector3(40, 1, 40), 0, 1);
        w.StepSeconds(3.2f);
        Assert.Equal(15, box.GetWeight());
        Assert.Equal(32, w.Game.CheckCreatedDrop());
        Assert.Equal(10, w.Main.data_status_drop_money[0, 5]);
    }

    [Fact]
    public void With_127_lots_out_two_lots_worth_of_cut_grass_make_one_lot()
    {
        using var h = GameHarness.StartGame();
        var g = h.GameCode;
        var main = g.mainCode;
        int day = main.data_day_index;
        int l = g.dataCode.GetDataDay_LotProduction(day, 0);
        Assert.True(l > 0);
        // A full backpack, so the new lot is not taken at once.
        g.myselfCode.stock = MyselfCode.STOCK_MAX;
        // Fills 127 of the 128 slots, leaving room for one lot.
        for (int i = 0; i < GameCode.CREATE_LOT_MAX - 1; i++) main.data_status_lot[day, i] = 1;
        int used = main.data_use_grass[day, 0];
        // Leaves exactly two lots' worth unused. Only l of it may be booked as used while a single
        // slot is free.
        main.data_total_grass[day, 0] = used + 2 * l;

        h.Step(30);
        Assert.Equal(GameCode.CREATE_LOT_MAX, g.CheckCreatedLot());
        Assert.Equal(used + l, main.data_use_grass[day, 0]);

        // With slot 0 free again the second lot comes out, and the used count catches up with the
        // total.
        main.data_status_lot[day, 0] = 0;
        h.Step(5);
        Assert.Equal(GameCode.CREATE_LOT_MAX, g.CheckCreatedLot());
        Assert.Equal(used + 2 * l, main.data_use_grass[day, 0]);
    }
}
