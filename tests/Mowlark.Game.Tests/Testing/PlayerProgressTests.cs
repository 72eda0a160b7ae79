/*
 * Checks that PlayerProgress.BringTo raises a fresh save to the rows that opened before a given
 * day and leaves a higher index alone. Each index is paired with the lookup for its rows' opening
 * days, so the same two assertions serve them all.
 */
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Testing;

public class PlayerProgressTests
{
    [Fact]
    public void A_jumped_to_day_gets_every_row_that_opened_before_it_and_keeps_more()
    {
        using var h = GameHarness.StartGame();
        var d = h.DataCode;
        foreach (int day in new[] { 2, 18, 26, 32 })
        {
            // A new save per day, so no day starts from rows granted for an earlier one.
            var m = new MainCode();
            PlayerProgress.BringTo(m, d, day);
            foreach (var (index, limit) in new (int, Func<int, int>)[]
                     {
                         (m.data_power_index, d.GetDataPlayer0_PowerLimitDay), (m.data_spin_index, d.GetDataPlayer0_SpinLimitDay),
                         (m.data_capacity_index, d.GetDataPlayer0_CapacityLimitDay), (m.data_status_booth_index, d.GetDataBooth_LimitDay),
                     })
            {
                // Bought through the day before; the row in hand opens today or later.
                Assert.All(Enumerable.Range(0, index), r => Assert.True(limit(r) < day, $"day {day}: row {r} opens on {limit(r)}"));
                Assert.True(limit(index) >= day, $"day {day}: row {index} opened on {limit(index)}");
            }
            // Of the days tried, 2 is the one not above 3, so it alone expects an untouched booth.
            Assert.Equal(day > 3 ? 2 : 0, m.data_status_booth);
        }
        // A save already further on is left as it is.
        var ahead = new MainCode { data_power_index = 30 };
        PlayerProgress.BringTo(ahead, d, 5);
        Assert.Equal(30, ahead.data_power_index);
    }
}
