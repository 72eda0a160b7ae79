using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Integration.Playtest;

[Trait("Category", "Integration")]
public class FieldObjectBotTests
{
    [Fact]
    public void On_day_two_the_bot_unlocks_the_free_cart_sells_into_it_and_cuts_the_bush_line_it_is_strong_enough_for()
    {
        using var h = GameHarness.StartGame();
        h.EnterDay(1);
        h.MainCode.data_power_index = 2;
        var bot = PlaytestBot.Install(h.Runtime);
        h.StepSeconds(40f);
        Assert.Equal(1, h.MainCode.data_status_cart[1, 0]);
        Assert.Contains(bot.Report.Actions, a => a.EndsWith("loaded cart 0", StringComparison.Ordinal));
        var bushes = h.GameCode.objectField!.GetComponentsInChildren<BushCode>();
        Assert.NotEmpty(bushes);
        Assert.All(bushes, b => Assert.Equal(BushCode.STATUS_FINISH, b.status));
    }

    [Fact]
    public void On_day_six_the_bot_takes_the_boots_and_claims_what_the_mower_finds()
    {
        using var h = GameHarness.StartGame();
        h.EnterDay(5);
        var m = h.MainCode;
        m.data_ticket = 10;
        m.data_power_index = 6;
        var bot = PlaytestBot.Install(h.Runtime);
        h.StepSeconds(60f);
        Assert.Equal(1, m.data_status_item[5, 0]);
        Assert.Contains(2, Enumerable.Range(0, 2).Select(i => m.data_status_discovery[5, i]));
    }
}
