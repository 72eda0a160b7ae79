using System.Numerics;

namespace Mowlark.Game.Testing;

/// <summary>
/// Pays a money zone once the money for the rest of its price is in hand: stands still on it until it is full.
/// A zone drains the purse coin by coin (20 money a second), so a dear one is paid only when the day cannot
/// be cleared on the grass outside the shut pens.
/// </summary>
public sealed class ZoneBehaviour : IBotBehaviour
{
    /// <summary>Money a zone takes each second while the character stands in it.</summary>
    public const int MoneyPerSecond = 20;
    /// <summary>The longest a zone may keep the bot standing when its grass is not needed for the clear.</summary>
    public const float QuickSeconds = 60f;

    int paying = -1;
    float nextLook;
    bool needed;

    public string Name => "pay zone";

    public Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        var pos = bot.PlayerPosition;
        if (paying >= 0 && g.zoneCode[paying] is not { status: ZoneCode.STATUS_UNLOCK })
        {
            if (g.zoneCode[paying] is { status: ZoneCode.STATUS_OPEN }) bot.Log($"zone {paying} paid");
            paying = -1;
        }
        // Once started the zone is finished, even when the money runs short for a moment; the next is the
        // nearest one the purse pays for (in index order they zigzag over a great field).
        if (paying < 0)
        {
            // A full backpack is sold first: the walks between zones then cut grass on the way.
            if (g.myselfCode.stock >= bot.Capacity) return null;
            float best = float.MaxValue;
            for (int i = 0; i < GameCode.ZONE_MAX; i++)
            {
                if (g.zoneCode[i] is not { status: ZoneCode.STATUS_UNLOCK } zone) continue;
                int rest = zone.max - zone.money;
                if (g.mainCode.data_money < rest) continue;
                if (rest > QuickSeconds * MoneyPerSecond && !Needed(bot)) continue;
                float d = Flat(zone.Transform.Position, pos);
                if (d < best) (best, paying) = (d, i);
            }
            if (paying < 0) return null;
            bot.Log($"paying zone {paying} ({g.zoneCode[paying]!.max - g.zoneCode[paying]!.money})");
        }
        var z = g.zoneCode[paying]!;
        if (z.in_area && Flat(z.Transform.Position, pos) < 0.7f) return g.mainCode.data_money > 0 ? PlaytestBot.Stand : null;
        return z.Transform.Position;
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    /// <summary>Whether the grass outside the zones' pens falls short of the day's clear (looked at every few seconds).</summary>
    bool Needed(PlaytestBot bot)
    {
        if (bot.Report.GameSeconds < nextLook) return needed;
        nextLook = bot.Report.GameSeconds + 5f;
        var g = bot.Game!;
        int day = g.mainCode.data_day_index;
        int total = g.GetGrassTotalCount(day);
        if (total <= 0) return needed = false;
        // A puzzle's pen costs only some clicks: its grass counts as in reach.
        var pens = GateRoute.Pens(g).Where(p => !p.Gates.Any(gate => gate.Name.StartsWith("PuzzleGate", StringComparison.Ordinal))).ToList();
        long open = g.GetGrassCuttedTotalCount(day);
        foreach (var patch in g.grassTemplate)
        {
            if (patch?._grassSimulator is not { } sim || sim.IsDisposed) continue;
            var blades = sim.Grasses;
            int stride = Math.Max(1, blades.Length / 1500);
            for (int b = 0; b < blades.Length; b += stride)
                if (blades[b].Enabled != 0 && GateRoute.Reachable(pens, patch.Transform.TransformPoint(blades[b].BaseRoot))) open += stride;
        }
        // A little to spare: the last blades of a field are the slowest to find.
        needed = open * 100.0 / total < g.dataCode.GetDataDay_ClearRemoveGrass(day) + 3;
        return needed;
    }
}
