using System.Numerics;

namespace Mowlark.Game.Testing;

/// <summary>
/// Claims discoveries the mower has found, once they have landed, and when they are free or paid with
/// tickets; one still inside a standing bush waits for the bush to be cut.
/// </summary>
public sealed class DiscoveryBehaviour : IBotBehaviour
{
    readonly FieldWindowTaps taps = new();
    float waiting, backOff;

    public string Name => "discovery";

    public Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        if (g.window_discovery) return taps.Handle(bot, g.objectUIWindowDiscovery, "discovery");
        int day = g.mainCode.data_day_index;
        for (int i = 0; i < GameCode.DISCOVERY_MAX; i++)
        {
            if (g.DiscoveryAt(i) is not { status: DiscoveryCode.STATUS_FREE, ignore: false } d || taps.Declined.Contains(("discovery", i))) continue;
            if (!FieldWindowTaps.Affordable(g, g.dataCode.GetDataDay_DiscoveryFreeList(day, i), g.dataCode.GetDataDay_DiscoveryTicketNum(day, i))) continue;
            if (BushBehaviour.StandingBushNear(g, d.Transform.Position, 1.2f)) continue;
            return FieldWindowTaps.Approach(bot, d.Transform.Position, ref waiting, ref backOff, 0.6f);
        }
        return null;
    }
}
