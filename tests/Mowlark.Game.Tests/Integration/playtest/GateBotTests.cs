using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Integration.Playtest;

[Trait("Category", "Integration")]
public class GateBotTests
{
    [Fact]
    public void On_day_nine_the_bot_solves_the_puzzle_with_clicks_pays_the_zone_it_can_afford_and_counts_the_grass_behind_both_gates_in_reach()
    {
        using var h = GameHarness.StartGame();
        h.EnterDay(8);
        var g = h.GameCode;
        var m = h.MainCode;
        var zone = g.zoneCode[0]!;
        var puzzle = g.rotatePuzzleCode[0]!;
        // A cheap first zone keeps the run short; the second stays dearer than what is left.
        zone.max = 60;
        m.data_money = 70;
        var bot = PlaytestBot.Install(h.Runtime);
        h.RunUntil(() => zone.status == ZoneCode.STATUS_OPEN && puzzle.status == RotatePuzzleCode.STATUS_FIXED, 120 * 60);
        Assert.Equal(RotatePuzzleCode.STATUS_FIXED, puzzle.status);
        Assert.Equal(ZoneCode.STATUS_OPEN, zone.status);
        // The second zone costs more than is left: the bot keeps walking past it.
        Assert.Equal(ZoneCode.STATUS_UNLOCK, g.zoneCode[1]!.status);
        Assert.Equal(1, m.data_status_zone[8, 0]);

        // Both gates lead into the same hedge; the bot now counts the grass there as in reach, and not the other pen's.
        var pens = GateRoute.Pens(g);
        Assert.Equal(2, pens.Count);
        Assert.Single(pens, p => p.Gates.Count(GateRoute.IsOpen) == 2);
        foreach (var pen in pens)
        {
            var middle = new System.Numerics.Vector3((pen.X0 + pen.X1) / 2, 0, (pen.Z0 + pen.Z1) / 2);
            Assert.Equal(pen.Gates.Any(GateRoute.IsOpen), GateRoute.Reachable(pens, middle));
        }
        Assert.Contains(bot.Report.Actions, a => a.EndsWith("paying zone 0 (60)", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dear_zone_is_paid_only_when_the_clear_needs_the_grass_behind_it(bool needed)
    {
        using var h = GameHarness.StartGame();
        h.EnterDay(8);
        var g = h.GameCode;
        // Five minutes of standing at 20 money a second, and the money for it in hand.
        g.zoneCode[0]!.max = 6000;
        h.MainCode.data_money = 20000;
        // The share of the field the clear asks for: a tenth lies outside the pens, all of it does not.
        h.DataCode.SetCell(DataCatalogue.Day, 8, DataCatalogue.Day["ClearRemoveGrass"].Position, needed ? "99" : "10");
        var bot = PlaytestBot.Install(h.Runtime);
        h.StepSeconds(25f);
        Assert.Equal(needed, bot.Report.Actions.Any(a => a.EndsWith("paying zone 0 (6000)", StringComparison.Ordinal)));
    }
}
