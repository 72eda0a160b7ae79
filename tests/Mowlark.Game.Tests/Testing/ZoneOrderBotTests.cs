/*
 * Lets a bot with two window closers and the zone behaviour pay for a whole field of zones, and
 * checks the order it chooses. The state is prepared before the bot is installed: puzzles solved,
 * progress granted, zones set to a small max and money supplied. A full backpack must first hold
 * payment back; once the stock is restored, every zone has to open. The order is then read from
 * the bot's report and compared with a nearest-first walk.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Testing;

public class ZoneOrderBotTests
{
    [Fact]
    public void On_a_great_field_the_zones_are_paid_nearest_first_and_after_a_full_backpack_is_sold()
    {
        var h = GameHarness.StartGame();
        try
        {
            int day = Enumerable.Range(0, DataCode.DAY_MAX).First(i => h.DataCode.GetDataDay_Day(i) == 28);
            // The puzzles solved already: walking onto one would hold the character in its top view.
            h.RunUntilPlaying();
            for (int i = 0; i < GameCode.ROTATE_PUZZLE_MAX; i++) h.MainCode.data_status_rotate_puzzle[day, i] = 1;
            h.EnterDay(day);
            var g = h.GameCode;
            var m = h.MainCode;
            // BringTo takes the day number 28, while the arrays and EnterDay take the index found
            // for it.
            PlayerProgress.BringTo(m, h.DataCode, 28);
            var zones = Enumerable.Range(0, GameCode.ZONE_MAX).Select(i => g.zoneCode[i]!).ToList();
            // A second of standing each, and the money for all of them.
            foreach (var z in zones) z.max = 20;
            m.data_money = 100000;
            var bot = PlaytestBot.Install(h.Runtime);
            bot.Behaviours.Clear();
            bot.Behaviours.AddRange([new CloseAdsBehaviour(), new CloseNewSkinBehaviour(), new ZoneBehaviour()]);
            // With a full backpack no zone is started: the sale comes first.
            int stock = g.myselfCode.stock;
            g.myselfCode.stock = bot.Capacity;
            h.StepSeconds(3f);
            Assert.DoesNotContain(bot.Report.Actions, a => a.Contains("paying zone", StringComparison.Ordinal));
            g.myselfCode.stock = stock;
            var start = h.PlayerPosition;
            Assert.True(h.RunUntil(() => zones.All(z => z.status == ZoneCode.STATUS_OPEN), 60 * 240),
                string.Join("\n", bot.Report.Actions.TakeLast(10)));

            // The order exists only in the report's text, so rewording the "paying zone N" action
            // breaks this test.
            var order = bot.Report.Actions.Select(a => Regex.Match(a, @"paying zone (\d+)")).Where(x => x.Success)
                .Select(x => int.Parse(x.Groups[1].Value)).ToList();
            Assert.Equal(GameCode.ZONE_MAX, order.Distinct().Count());
            var left = Enumerable.Range(0, GameCode.ZONE_MAX).ToHashSet();
            var at = start;
            foreach (int zone in order)
            {
                // Distance is measured on the ground plane from the last zone paid, or from the
                // start for the first one. A zone reported twice fails as well, since it has
                // already left the set.
                int nearest = left.MinBy(i => Vector2.Distance(new(at.X, at.Z), new(zones[i].Transform.Position.X, zones[i].Transform.Position.Z)));
                Assert.Equal(nearest, zone);
                left.Remove(zone);
                at = zones[zone].Transform.Position;
            }
        }
        finally
        {
            h.Dispose();
        }
    }
}
