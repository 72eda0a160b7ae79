using System.Numerics;

namespace Mowlark.Game.Testing;

/// <summary>
/// Walks over the money parcels lying by the dust box (source 0) or the booth (source 1), when that is worth
/// a walk: the parcels fill the field's slots and pay-outs stop at the limit, their money buys the next thing
/// the bot wants, the bot passes close by anyway, or (<see cref="WhenIdle"/>) there is nothing else to do.
/// A dust box that is still paying out throws a parcel every moment, so a run ends after a time of its own.
/// </summary>
public class DropsRun : IBotBehaviour
{
    /// <summary>Lying parcels (of every source) at which the bot fetches them so pay-outs keep coming.</summary>
    public const int NearlyFull = GameCode.CREATE_DROP_MAX * 3 / 4;
    /// <summary>Distance from the landing point within which a walk over it costs next to nothing.</summary>
    const float Near = 6f;

    readonly int source;
    float runLeft;
    float rest;

    public DropsRun(int source, string name)
    {
        this.source = source;
        Name = name;
    }

    public string Name { get; }
    /// <summary>A fallback run that takes any parcel once nothing else wants the bot.</summary>
    public bool WhenIdle { get; init; }

    public Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        float dt = bot.Runtime.Clock.DeltaTime;
        rest -= dt;
        var to = (source == 0 ? g.dustBoxCode?.objectThrowToPoint : g.boothCode?.objectThrowToPoint)?.Transform.Position;
        int lying = PlaytestBot.DropsFrom(g, source);
        if (to is not { } p || lying == 0)
        {
            runLeft = 0;
            return null;
        }
        var pos = bot.PlayerPosition;
        float dist = Vector2.Distance(new(pos.X, pos.Z), new(p.X, p.Z));
        if (runLeft <= 0)
        {
            // With the slots nearly full, the bigger pile is the one worth the walk.
            bool full = g.CheckCreatedDrop() >= NearlyFull && lying * 2 >= g.CheckCreatedDrop();
            bool worth = WhenIdle || full
                         || (rest <= 0 && ((dist < Near && lying >= 2) || BuysSomething(g, LyingMoney(g, source))));
            if (!worth) return null;
            // Long enough to walk there and circle once, not so long a steady pay-out holds the bot.
            runLeft = dist / 5f + 2.5f + 0.1f * lying;
        }
        runLeft -= dt;
        if (runLeft <= 0) rest = 25f;
        // Circle the landing point: parcels scatter about a unit around it.
        float a = bot.Report.GameSeconds * 2.5f;
        return dist > 2.5f ? p : p + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 1.2f;
    }

    static long LyingMoney(GameCode g, int source)
    {
        var m = g.mainCode;
        int day = m.data_day_index;
        long sum = 0;
        for (int s = 0; s < GameCode.CREATE_DROP_MAX; s++)
            if (m.data_status_drop[day, s] == 1 && m.data_status_drop_type[day, s] == source) sum += m.data_status_drop_money[day, s];
        return sum;
    }

    /// <summary>Whether the parcels' money would pay for an upgrade row or a zone the purse alone cannot.</summary>
    public static bool BuysSomething(GameCode g, long extra)
    {
        if (extra <= 0) return false;
        long money = g.mainCode.data_money;
        foreach (long price in WantedPrices(g))
            if (price > money && price <= money + extra) return true;
        return false;
    }

    /// <summary>Money prices of what the bot buys as soon as it can: today's upgrade rows and the money zones.</summary>
    public static IEnumerable<long> WantedPrices(GameCode g)
    {
        var m = g.mainCode;
        var d = g.dataCode;
        int dayNumber = d.GetDataDay_Day(m.data_day_index);
        if (d.GetDataPlayer0_SpinLimitDay(m.data_spin_index) <= dayNumber) yield return d.GetDataPlayer0_SpinMoney(m.data_spin_index);
        if (d.GetDataPlayer0_CapacityLimitDay(m.data_capacity_index) <= dayNumber) yield return d.GetDataPlayer0_CapacityMoney(m.data_capacity_index);
        for (int i = 0; i < GameCode.ZONE_MAX; i++)
            if (g.zoneCode[i] is { status: ZoneCode.STATUS_UNLOCK } z) yield return z.max - z.money;
    }
}

/// <summary>The dust box's parcels.</summary>
public sealed class PickUpDropsBehaviour() : DropsRun(0, "pick up drops");

/// <summary>The booth's parcels.</summary>
public sealed class PickUpBoothDropsBehaviour() : DropsRun(1, "pick up booth drops");
