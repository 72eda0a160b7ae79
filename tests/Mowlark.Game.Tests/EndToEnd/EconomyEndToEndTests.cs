/*
 * Follows thrown lots of cut grass through a run and a restart: taken at once while the backpack
 * has room, left lying when it is full, restored from the preference store, and picked up after
 * the stock is emptied. The slot index ties these stages together, since it addresses the live
 * objects, the status flags, the saved coordinates and the preference keys alike. Everything read
 * from the harness belongs to one run, so the game and save references are fetched again after the
 * restart.
 */
using System.Numerics;
using Mowlark.Engine.Persistence;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.EndToEnd;

public class EconomyEndToEndTests
{
    [Fact]
    public void Lots_go_straight_into_the_backpack_then_wait_on_the_field_across_a_restart_until_there_is_room()
    {
        // Not a using declaration, because the restart assigns a new harness to h; the finally
        // block disposes whichever one is current.
        var h = GameHarness.StartGame();
        try
        {
            var g = h.GameCode;
            var m = h.MainCode;
            int cap = g.GetEffectiveCapacity();
            Assert.Equal(0, h.Stock);

            // While there is room every lot is taken in the frame after it was thrown: none lies for two frames.
            var lyingBefore = new HashSet<Mowlark.Engine.SceneObject>();
            int maxStockSeen = 0, thrown = 0;
            void Watch()
            {
                var lying = g.objectLot.Where(o => o is { IsDestroyed: false }).Select(o => o!).ToHashSet();
                // Only objects absent from the previous frame are counted, so a lot that stays on
                // the field adds one to the total however long it lies.
                thrown += lying.Except(lyingBefore).Count();
                // The intersection holds lots seen in two frames running. That is allowed only
                // once the stock has reached cap.
                if (h.Stock < cap) Assert.Empty(lying.Intersect(lyingBefore));
                Assert.True(h.Stock >= maxStockSeen, "the stock went down while mowing");
                maxStockSeen = h.Stock;
                lyingBefore = lying;
            }
            Assert.True(Play.Mow(h, () => h.Stock == cap && g.CheckCreatedLot() > 0, eachFrame: Watch),
                $"stock {h.Stock}/{cap}, lots {g.CheckCreatedLot()}");
            // Filling the backpack takes cap lots, and Mow stops only when at least one more lies
            // on the field, hence cap + 1.
            Assert.True(thrown >= cap + 1, $"{thrown} lots thrown");

            // A full backpack: the lots thrown now land and stay in their slots with their resting places.
            h.StepSeconds(1.5f);
            Assert.Equal(cap, h.Stock);
            int[] slots = Enumerable.Range(0, GameCode.CREATE_LOT_MAX).Where(s => m.data_status_lot[0, s] == 1).ToArray();
            Assert.NotEmpty(slots);
            var saved = slots.ToDictionary(s => s, s => new Vector3(m.data_status_lot_x[0, s], m.data_status_lot_y[0, s], m.data_status_lot_z[0, s]));
            foreach (var s in slots)
            {
                var lot = g.objectLot[s];
                Assert.NotNull(lot);
                Assert.False(lot!.IsDestroyed);
                Assert.Equal(LotCode.STATUS_THROW, lot.GetComponent<LotCode>()!.status);
                // It aims at the saved point with a little scatter.
                Assert.True(Flat(lot.Transform.Position, saved[s]) < 2f, $"lot {s} at {lot.Transform.Position}, saved {saved[s]}");
                Assert.NotEqual(Vector3.Zero, saved[s]);
            }

            h = h.QuitAndRestart();
            h.RunUntilPlaying();
            h.StepSeconds(1.5f);
            g = h.GameCode;
            m = h.MainCode;
            var prefs = h.Runtime.Services.Get<IPreferenceStore>();
            Assert.Equal(cap, h.Stock);
            Assert.Equal(slots, Enumerable.Range(0, GameCode.CREATE_LOT_MAX).Where(s => m.data_status_lot[0, s] == 1).ToArray());
            var lots = new Dictionary<int, Mowlark.Engine.SceneObject>();
            foreach (var s in slots)
            {
                Assert.Equal(1, prefs.GetInt($"data_status_lot[0][{s}]"));
                Assert.Equal(saved[s].X, prefs.GetFloat($"data_status_lot_x[0][{s}]"));
                var lot = g.objectLot[s];
                Assert.NotNull(lot);
                // A lot thrown by mowing has STATUS_THROW, as checked before the restart;
                // STATUS_DOWN shows that this one was put back from the save.
                Assert.Equal(LotCode.STATUS_DOWN, lot!.GetComponent<LotCode>()!.status);
                // Dropped in from above its saved place; lots saved close together nudge one another aside a little.
                Assert.True(Flat(lot.Transform.Position, saved[s]) < 1.5f, $"lot {s} at {lot.Transform.Position}, saved {saved[s]}");
                Assert.True(Math.Abs(lot.Transform.Position.Y - saved[s].Y) < 1f, $"lot {s} at height {lot.Transform.Position.Y}");
                lots[s] = lot;
            }

            // Room in the backpack: walking over each lot takes it and frees its slot.
            while (h.Stock > 0) g.myselfCode.RemoveStock();
            foreach (var s in slots)
            {
                // Heads for where the lot lies now, not for its saved point, since the two may
                // differ by up to 1.5 units. A lot already taken on the way to an earlier one ends
                // the walk through the stop condition.
                Play.Walk(h, lots[s].Transform.Position, 4f, stop: () => lots[s].IsDestroyed, arrive: 0.2f);
                h.Step(2);
                Assert.True(lots[s].IsDestroyed, $"lot {s} was not taken");
            }
            Assert.True(h.Stock >= slots.Length);
            Assert.Equal(h.Stock, m.data_stock[0]);
            // Fails only for a slot still flagged as occupied while no object is held for it.
            Assert.DoesNotContain(slots, s => m.data_status_lot[0, s] == 1 && g.objectLot[s] == null);
        }
        finally
        {
            h.Dispose();
        }
    }

    /// <summary>
    /// Distance on the ground plane; height is left out because thrown and dropped lots are
    /// compared by where they lie, and Y is checked separately after the restart.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
