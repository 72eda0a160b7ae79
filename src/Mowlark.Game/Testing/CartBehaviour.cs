/*
 * Decide works through stages in a fixed order: an open cart window takes over, then a loading
 * trip already begun, then a cart to unlock, and last a new trip with a full backpack. The field
 * loading holds the chosen cart's index between calls, with -1 for no trip.
 */
using System.Numerics;

namespace Mowlark.Game.Testing;

/// <summary>
/// Unlocks the day's carts when they are free or paid with tickets, and carries a full backpack to an open
/// cart when one waits nearer than the dust box.
/// </summary>
public sealed class CartBehaviour : IBotBehaviour
{
    readonly FieldWindowTaps taps = new();
    float waiting, backOff;
    int loading = -1;

    public string Name => "cart";

    public Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        if (g.window_cart) return taps.Handle(bot, g.objectUIWindowCart, "cart");
        int day = g.mainCode.data_day_index;
        var pos = bot.PlayerPosition;

        // The trip is kept to until the backpack is empty or the cart is gone or no longer open,
        // so a partly emptied backpack does not end it.
        if (loading >= 0)
        {
            var cart = g.CartAt(loading);
            if (cart == null || g.myselfCode.stock == 0 || cart.status != CartCode.STATUS_OPEN)
            {
                if (cart != null) bot.Log($"loaded cart {loading}");
                loading = -1;
                return null;
            }
            return Spot(cart);
        }

        for (int i = 0; i < GameCode.CART_MAX; i++)
        {
            if (g.CartAt(i) is not { status: CartCode.STATUS_UNLOCK } cart || taps.Declined.Contains(("cart", i))) continue;
            if (!FieldWindowTaps.Affordable(g, g.dataCode.GetDataDay_CartFreeList(day, i), g.dataCode.GetDataDay_CartTicketNum(day, i))) continue;
            return FieldWindowTaps.Approach(bot, Spot(cart), ref waiting, ref backOff);
        }

        if (g.myselfCode.stock < bot.Capacity || g.objectDustBox == null) return null;
        float toBox = Vector3.Distance(pos, g.objectDustBox.Transform.Position);
        for (int i = 0; i < GameCode.CART_MAX; i++)
        {
            if (g.CartAt(i) is not { status: CartCode.STATUS_OPEN } cart) continue;
            // The cart must be clearly nearer: with the box 10 units away, one at 8 is taken and
            // one at 8.5 passed over. The lowest index that qualifies wins, not the nearest cart.
            if (Vector3.Distance(pos, Spot(cart)) > toBox * 0.8f) continue;
            loading = i;
            bot.Log($"takes the backpack to cart {i}");
            return Spot(cart);
        }
        return null;
    }

    static Vector3 Spot(CartCode cart) => cart.Transform.Position;
}
