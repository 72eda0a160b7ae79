using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.EndToEnd;

public class CartItemDiscoveryBushEndToEndTests
{
    // Day 11: carts 0-1 for tickets, boots / glove / money box for tickets, discoveries magnet, wide cutter, ticket, ticket.
    const int DayIndex = 10;

    static void TapIn(GameHarness h, SceneObject? panel, string button)
    {
        var b = panel?.Find(button);
        Assert.True(b is { ActiveInHierarchy: true }, button + " is not shown");
        Assert.True(UiInputDispatcher.For(h.Runtime).Tap(b!.Path), "nothing took the tap on " + button);
        // Let the window finish closing: its backdrop takes touches until then.
        h.StepSeconds(0.3f);
    }

    static void Teleport(GameHarness h, Vector3 at)
    {
        h.GameCode.myselfCode.ChangeCharacterControllerPosition(at);
        h.Step(2);
    }

    /// <summary>Steps next to a spot and walks onto it, so its trigger sees the character come in.</summary>
    static void WalkOnto(GameHarness h, Vector3 spot, Func<bool> arrived)
    {
        Teleport(h, spot + new Vector3(0, 0, -3.5f));
        Assert.True(Play.Walk(h, spot, 4f, stop: arrived, arrive: 0.3f) || arrived(), "did not arrive at " + spot + " from " + h.PlayerPosition + " windows " + h.GameCode.CheckWindowOpen() + " " + h.GameCode.window_cart);
    }

    [Fact]
    public void Carts_items_discoveries_and_bushes_keep_their_state_across_quit_and_restart()
    {
        var h = GameHarness.StartGame();
        try
        {
            h.EnterDay(DayIndex);
            var g = h.GameCode;
            var m = h.MainCode;
            m.data_ticket = 20;
            m.data_power_index = DataCode.PLAYER0_MAX - 1;

            // Cart 0 opens its window on entering and is unlocked with tickets.
            var cart = g.CartAt(0)!;
            WalkOnto(h, cart.Transform.Position, () => g.window_cart);
            Assert.Equal(0, g.current_window_index);
            TapIn(h, g.objectUIWindowCart, "BtnTicket");
            Assert.False(g.window_cart);
            Assert.Equal(CartCode.STATUS_OPEN, cart.status);
            Assert.Equal(17, m.data_ticket);

            // The boots are taken; the money box is touched and left closed but open-lidded.
            WalkOnto(h, g.ItemAt(0)!.Transform.Position, () => g.window_item);
            TapIn(h, g.objectUIWindowItem, "BtnTicket");
            Assert.Equal(ItemCode.STATUS_DONE, g.ItemAt(0)!.status);
            Assert.InRange(m.data_equipment_speed_timer, h.DataCode.EQUIPMENT_SPEED_TIME - 1f, h.DataCode.EQUIPMENT_SPEED_TIME);
            WalkOnto(h, g.ItemAt(2)!.Transform.Position, () => g.window_item);
            Teleport(h, g.ItemAt(2)!.Transform.Position + new Vector3(0, 0, -6f));
            Assert.False(g.window_item);
            Assert.Equal(1, m.data_status_item_contact[DayIndex, 2]);

            // Discovery 0 (in the grass) is found by the mower and left; discovery 2 (a free ticket) is claimed.
            Teleport(h, g.DiscoveryAt(0)!.Transform.Position);
            Assert.Equal(DiscoveryCode.STATUS_FREE, g.DiscoveryAt(0)!.status);
            var ticket = g.DiscoveryAt(2)!;
            Teleport(h, ticket.Transform.Position + new Vector3(0, 0, -0.5f));
            Assert.Equal(DiscoveryCode.STATUS_FREE, ticket.status);
            h.StepSeconds(1.6f);
            Assert.False(g.window_discovery);
            WalkOnto(h, ticket.Transform.Position, () => g.window_discovery);
            TapIn(h, g.objectUIWindowDiscovery, "BtnFree");
            Assert.Equal(DiscoveryCode.STATUS_DONE, ticket.status);
            Assert.Equal(17, m.data_ticket);
            Teleport(h, ticket.Transform.Position + new Vector3(0, 0, -6f));

            // The first bush of line A falls to the mower and is saved at once.
            // Line A takes the day's first bush type, 3.
            var bush = g.objectField!.FindDeep(BushCode.PATH_PREFIX + "3")!.Find("Instance-5")!.GetComponent<BushCode>()!;
            Teleport(h, bush.Transform.Position + new Vector3(0, 0, -0.6f));
            Assert.Equal(BushCode.STATUS_CUTUP, bush.status);
            Assert.Equal(1, m.data_status_bush[DayIndex, 5]);

            h = h.QuitAndRestart();
            h.RunUntilPlaying();
            g = h.GameCode;
            Assert.Equal(DayIndex, h.MainCode.data_day_index);
            Assert.Equal(CartCode.STATUS_OPEN, g.CartAt(0)!.status);
            Assert.Equal(CartCode.STATUS_UNLOCK, g.CartAt(1)!.status);
            Assert.Equal(ItemCode.STATUS_DONE, g.ItemAt(0)!.status);
            Assert.False(g.ItemAt(0)!.objectSpeedBoots!.ActiveSelf);
            var box = g.ItemAt(2)!;
            Assert.Equal((ItemCode.STATUS_OPEN, 1), (box.status, box.contact));
            Assert.True(box.objectMoneyBox!.GetComponent<Animator>()!.IsInState(ItemCode.STATE_BOOST_BOX_OPEN));
            Assert.Equal(DiscoveryCode.STATUS_FREE, g.DiscoveryAt(0)!.status);
            Assert.Equal(DiscoveryCode.STATUS_DONE, g.DiscoveryAt(2)!.status);
            Assert.Equal(DiscoveryCode.STATUS_OPEN, g.DiscoveryAt(1)!.status);
            var again = g.objectField!.FindDeep(BushCode.PATH_PREFIX + "3")!.Find("Instance-5")!.GetComponent<BushCode>()!;
            Assert.Equal(BushCode.STATUS_FINISH, again.status);
            Assert.Null(again.objectUpper);
            Assert.Equal(BushCode.STATUS_NORMAL, g.objectField.FindDeep(BushCode.PATH_PREFIX + "3")!.Find("Instance-4")!.GetComponent<BushCode>()!.status);
        }
        finally
        {
            h.Dispose();
        }
    }
}
