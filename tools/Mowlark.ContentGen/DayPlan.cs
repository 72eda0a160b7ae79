namespace Mowlark.ContentGen;

/// <summary>
/// What each day is meant to hold, from the 32-day content plan. The tables are derived from
/// it; the field layouts place exactly these objects.
/// </summary>
public sealed record DayPlan(
    int Day,
    int Patches,
    int BladesPerPatch,
    int MaxGrassLevel,
    int EnergySpots,
    int Carts,
    int Items,
    int Discoveries,
    int Zones,
    int Puzzles)
{
    public int Index => Day - 1;
    public int TotalBlades => Patches * BladesPerPatch;

    public static IReadOnlyList<DayPlan> All { get; } = Enumerable.Range(1, 32).Select(Make).ToArray();

    private static DayPlan Make(int d)
    {
        int Lerp(int from, int to, int firstDay, int lastDay) =>
            from + (int)Math.Round((to - from) * (double)(d - firstDay) / Math.Max(1, lastDay - firstDay));

        return d switch
        {
            // Blades per patch: the playtest bot mows ~1,000-2,000 a minute between the dust-box walks, so
            // the fields grow with the cutter and the backpack rather than to the full 30,000. The tutorial
            // days took the bot 1.1 min at 4,000 and 6,000 blades: too close to the one-minute floor
            // (1.3 and 1.7 min at 5,000 and 9,500).
            1 => new(d, 1, 4500, 0, 1, 0, 0, 0, 0, 0),
            2 => new(d, 1, 9500, 0, 2, 1, 0, 0, 0, 0),
            3 or 4 => new(d, 2, 6000, 1, 3 + (d - 3) * 3, 1, 0, 0, 0, 0),
            5 or 6 => new(d, 2, 8000, 2, 6, 1, 1, 2, 0, 0),
            7 or 8 => new(d, 3, 5400, 2, 6, 2, 2, 3, 1, 0),
            9 or 10 => new(d, 3, 5500, 3, 6, 2, 2, 3, 2, 1),
            <= 16 => new(d, 3, Lerp(5500, 7000, 11, 16), 4, 8, 2, 3, 4, 3, 2),
            // From day 17 the puzzles, zones and carts take a good part of the day, so the grass grows slowly
            // (the bot's days 19 and 20 took 6.5 and 6.1 min at 7,171 and 7,257 blades a patch).
            <= 24 => new(d, 3, Lerp(7000, 7400, 17, 24), d <= 20 ? 5 : 6, 8, 3, 3, 4, 5, 3),
            _ => new(d, 3, Lerp(7400, 8400, 25, 32), 7, 8, 4, 4, 5, 8, 4),
        };
    }
}
