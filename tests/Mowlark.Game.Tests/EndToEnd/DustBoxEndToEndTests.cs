using Mowlark.Engine;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.EndToEnd;

public class DustBoxEndToEndTests
{
    static T? Live<T>(GameHarness h) where T : Component =>
        h.Runtime.Scenes.AllRoots.Where(r => !r.IsDestroyed).Select(r => r.GetComponent<T>()).FirstOrDefault(c => c != null);

    [Fact]
    public void A_load_carried_to_the_dust_box_rides_away_and_comes_back_as_money()
    {
        using var h = GameHarness.StartGame();
        var g = h.GameCode;
        var m = h.MainCode;
        var box = g.dustBoxCode!;
        int cap = g.GetEffectiveCapacity();
        Assert.True(Play.Mow(h, () => h.Stock == cap), $"stock {h.Stock}/{cap}");
        // Let the last lots of the cut grass land here, so none lies on the way to be taken at the box.
        h.StepSeconds(1.5f);
        Assert.True(m.data_total_grass[0, 0] - m.data_use_grass[0, 0] < h.DataCode.GetDataDay_LotProduction(0, 0));
        int load = g.myselfCode.weight;
        Assert.True(load > 0);

        // Walk in: one bundle onto the waiting transporter every 0.05 s.
        int t = box.target_transporter_index;
        var transporter = box.objectTransporter[t]!;
        var bundleTimes = new List<float>();
        int last = box.transporter_stock[t];
        void Watch()
        {
            if (box.transporter_stock[t] > last) bundleTimes.Add((float)h.Runtime.Clock.Time);
            last = box.transporter_stock[t];
        }
        // The pad faces the camera, away from the grass: go round the box's flank first.
        var pad = box.SceneObject.Find("DustBoxTrigger")!.Transform.Position;
        var flank = DustBoxRoute.Next(box.SceneObject, h.PlayerPosition, pad);
        if (flank != pad) Play.Walk(h, flank, 4f, Watch, stop: () => box.in_area);
        flank = DustBoxRoute.Next(box.SceneObject, h.PlayerPosition, pad);
        if (flank != pad) Play.Walk(h, flank, 4f, Watch, stop: () => box.in_area);
        Assert.True(box.in_area || Play.Walk(h, pad, 6f, Watch, stop: () => box.in_area), "never reached the dust box");
        for (int f = 0; f < 60 && h.Stock > 0; f++) { h.Step(); Watch(); }
        Assert.Equal(0, h.Stock);
        Assert.Equal(cap, bundleTimes.Count);
        Assert.Equal(cap, box.transporter_stock[t]);
        foreach (var gap in bundleTimes.Zip(bundleTimes.Skip(1), (a, b) => b - a))
            Assert.InRange(gap, 0.05f - 1e-4f, 0.05f + 1f / 60f + 1e-4f);
        Assert.Equal(load, box.weight);
        Assert.Equal(load, m.data_status_dustbox_weight[0]);

        // The loaded transporter leaves and the next one takes its place.
        var parked = transporter.Transform.Position;
        h.StepSeconds(1.2f);
        Assert.Equal((t + 1) % DustBoxCode.TRANSPORTER_MAX, box.target_transporter_index);
        Assert.Equal(0, box.transporter_stock[t]);
        Assert.True(System.Numerics.Vector3.Distance(parked, transporter.Transform.Position) > 0.5f, "the transporter did not move");

        // A payout is thrown; the character picks it up; the pop-up flies to the counter and only then pays.
        int money = m.data_money;
        int payout = box.DropMoney(h.DataCode.GetDataDay_DustBoxProduction(0, 0));
        Assert.True(h.RunUntil(() => g.CheckCreatedDrop() > 0, 4 * 60), "no drop was thrown");
        Assert.Equal(load - h.DataCode.GetDataDay_DustBoxProduction(0, 1), box.weight);
        var drop = Live<DropCode>(h)!;
        Assert.Equal(payout, drop.money);
        int dropSlot = drop.index;
        Assert.Equal(1, m.data_status_drop[0, dropSlot]);
        // It lands by the box, where the character stands; walk over to it if it fell out of reach.
        if (!h.RunUntil(() => drop.SceneObject.IsDestroyed, 90))
            Play.Walk(h, drop.Transform.Position, 4f, stop: () => drop.SceneObject.IsDestroyed, arrive: 0.2f);
        Assert.True(h.RunUntil(() => drop.SceneObject.IsDestroyed, 120), "the drop was not picked up");
        Assert.Equal(0, m.data_status_drop[0, dropSlot]);
        var pop = Live<MoneyCode>(h);
        Assert.NotNull(pop);
        Assert.Equal(money, m.data_money);
        Assert.True(h.RunUntil(() => pop!.SceneObject.IsDestroyed, 4 * 60), "the pop-up never reached the counter");
        Assert.Equal(money + payout, m.data_money);
    }
}
