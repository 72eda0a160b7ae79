namespace Mowlark.ContentGen;

/// <summary>
/// Every knob of the parameter documents. A variant is the default tuning with a few knobs
/// changed, so re-tuning means editing numbers here and running the generator again.
/// </summary>
public sealed record Tuning
{
    // Money earned per lot delivered to the dust box on day 1, and its growth per day.
    public double LotMoneyDay1 { get; init; } = 10;
    public double LotMoneyGrowth { get; init; } = 1.13;

    // Grass blades per lot and weight per lot, day 1 and day 32 (linear in between).
    public int LotGrassFirst { get; init; } = 30;
    public int LotGrassLast { get; init; } = 60;
    public int LotWeightFirst { get; init; } = 10;
    public int LotWeightLast { get; init; } = 50;

    /// <summary>Lots whose weight one dust-box drop consumes on the first days.</summary>
    public int LotsPerDrop { get; init; } = 2;

    // Payouts fall one every 3 s and the money has to be picked up, so a payout takes about a quarter of
    // the backpack the day opens with: a sale is four parcels, not a trickle that keeps the player waiting.
    public int DropsPerBackpack { get; init; } = 4;

    // Upgrade prices. Row 0 is about one full day-1 backpack; a later row costs a share of the income of
    // the day it is planned for, rising from EarlyShare of that share on row 2 to all of it by row
    // ShareFullRow. At 15 % flat the rows cost a fraction of what a day pays: 158k piled up unspent by day
    // 18. The early rows stay cheap: at 30 % the bot, having spent on the booth and pets first, could not
    // pay day 6's spin and stalled on its level-2 grass.
    public double SpinMoneyFirst { get; init; } = 80;
    public double CapacityMoneyFirst { get; init; } = 70;
    public double SpinShare { get; init; } = 0.45;
    public double CapacityShare { get; init; } = 0.45;
    public double EarlyShare { get; init; } = 0.4;
    public int ShareFullRow { get; init; } = 14;

    // From day 3 the spin and capacity rows open this many days before the day they are planned for, so a
    // player who saved can buy several in one visit and money decides the pace, not the calendar.
    public int MoneyRowsAhead { get; init; } = 2;

    // Shape of the capacity ladder from 8 to 64 (1 = straight). Trips to the dust box set the pace of a
    // day: the bot took 10.5 minutes on day 3 with 13 lots a trip, so the early rows grow faster.
    public double CapacityCurve { get; init; } = 0.5;

    // Shape of the cutter-radius ladder (PowerWide 1000 to 2500): the early rows widen a little faster, so
    // the middle days' bigger fields do not take longer to mow (at 0.5 the bot cleared days 1-2 in under a minute).
    public double PowerWideCurve { get; init; } = 0.75;

    // Clear threshold in percent: day 1, day 2, then rising from ClearFrom on day 3 to ClearTo.
    // Day 1 at 80 %: at 65 % the playtest bot cleared it in about a minute, too short to learn selling and
    // upgrading in; day 2 at 75 % for the same reason.
    public int ClearDay1 { get; init; } = 80;
    public int ClearDay2 { get; init; } = 75;
    public int ClearFrom { get; init; } = 70;
    public int ClearTo { get; init; } = 85;
    public int ClearLastDay { get; init; } = 90;

    // Share of a day's expected income paid by its rewards and asked by its prices.
    public double ZoneShare { get; init; } = 0.08;
    // A zone drains 20 money a second from a player standing in it, so its price is time: all of a
    // day's zones together ask at most this many seconds of standing (day 32 has eight of them). At 120 s
    // zones took a third of the bot's days 9-17, at 90 s still 31 % of days 19-20.
    public int ZoneSecondsPerDay { get; init; } = 60;
    public double RequestShare { get; init; } = 0.06;
    public double NewDayBonusShare { get; init; } = 0.10;
    public double MoneyItemShare { get; init; } = 0.05;

    // Advertisement breaks and other global parameters.
    public int BreakTimeFirst { get; init; } = 180;
    // Two minutes between breaks: at 30 s the bot saw a break nearly every minute of play.
    public int BreakTimeNormal { get; init; } = 120;
    public int BreakTimeReset { get; init; } = 120;
    public int BreakTimeError { get; init; } = 10;
    public int WalkSpeedBasic { get; init; } = 7000;
    public int WalkSpeedHi { get; init; } = 11000;
    public int SpeedBootsSeconds { get; init; } = 30;
    public int GloveSeconds { get; init; } = 30;
    public int MagnetSeconds { get; init; } = 20;
    public int WideCutterSeconds { get; init; } = 20;
}
