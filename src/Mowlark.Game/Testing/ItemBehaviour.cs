/*
 * Steers the bot to the lowest-numbered open item that is affordable and not declined, whatever
 * its distance, and hands over to the window taps once the item window is up.
 */
using System.Numerics;

namespace Mowlark.Game.Testing;

/// <summary>Collects the day's items (boots, glove, money box) that are free or paid with tickets.</summary>
public sealed class ItemBehaviour : IBotBehaviour
{
    readonly FieldWindowTaps taps = new();
    /// <summary>
    /// Passed by ref to Approach, so both carry over between frames and from one item to the next.
    /// </summary>
    float waiting, backOff;

    public string Name => "item";

    public Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        if (g.window_item) return taps.Handle(bot, g.objectUIWindowItem, "item");
        int day = g.mainCode.data_day_index;
        for (int i = 0; i < GameCode.ITEM_MAX; i++)
        {
            // The pattern also skips empty slots; declined entries are keyed by slot index,
            // without the day.
            if (g.ItemAt(i) is not { status: ItemCode.STATUS_OPEN } item || taps.Declined.Contains(("item", i))) continue;
            if (!FieldWindowTaps.Affordable(g, g.dataCode.GetDataDay_ItemFreeList(day, i), g.dataCode.GetDataDay_ItemTicketNum(day, i))) continue;
            return FieldWindowTaps.Approach(bot, item.Transform.Position, ref waiting, ref backOff);
        }
        return null;
    }
}
