using System.Numerics;

namespace Mowlark.Game.Testing;

/// <summary>Pays a money zone once the money for the rest of its price is in hand: stands still on it until it is full.</summary>
public sealed class ZoneBehaviour : IBotBehaviour
{
    int paying = -1;

    public string Name => "pay zone";

    public Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        for (int i = 0; i < GameCode.ZONE_MAX; i++)
        {
            if (g.zoneCode[i] is not { status: ZoneCode.STATUS_UNLOCK } zone) continue;
            int rest = zone.max - zone.money;
            // Once started the zone is finished, even when the money runs short for a moment.
            if (paying != i && g.mainCode.data_money < rest) continue;
            if (paying != i) bot.Log($"paying zone {i} ({rest})");
            paying = i;
            var c = zone.Transform.Position;
            var pos = bot.PlayerPosition;
            if (zone.in_area && Vector2.Distance(new(pos.X, pos.Z), new(c.X, c.Z)) < 0.7f) return g.mainCode.data_money > 0 ? PlaytestBot.Stand : null;
            return c;
        }
        if (paying >= 0 && g.zoneCode[paying] is { status: ZoneCode.STATUS_OPEN }) bot.Log($"zone {paying} paid");
        paying = -1;
        return null;
    }
}
