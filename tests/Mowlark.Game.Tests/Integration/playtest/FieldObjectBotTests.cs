/*
 * Lets the playtest bot play later days and checks through saved data that it used the field
 * objects there. Each test enters a day by its zero-based index, sets the mower's power to suit,
 * installs the bot and runs until the goals are met or the frame limit passes.
 */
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
        var bushes = h.GameCode.objectField!.GetComponentsInChildren<BushCode>();
        Assert.NotEmpty(bushes);
        // Matches the end of the action line only, so whatever the bot writes before it doesn't
        // matter.
        bool Loaded() => bot.Report.Actions.Any(a => a.EndsWith("loaded cart 0", StringComparison.Ordinal));
        // The tutorial's upgrade step sends the bot for the energy it needs first: about 50 s in all.
        h.RunUntil(() => Loaded() && bushes.All(b => b.status == BushCode.STATUS_FINISH), 90 * 60);
        Assert.Equal(1, h.MainCode.data_status_cart[1, 0]);
        Assert.True(Loaded());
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
        // Either of the first two finds will do, as the mowing order decides which turns up first.
        bool Claimed() => m.data_status_discovery[5, 0] == 2 || m.data_status_discovery[5, 1] == 2;
        // The mower goes where the grass is thickest, so the hidden finds turn up as the field is mown.
        h.RunUntil(() => m.data_status_item[5, 0] == 1 && Claimed(), 150 * 60);
        // On failure the message gives the booth, window and focus state with the bot's last 30
        // actions.
        Assert.True(m.data_status_item[5, 0] == 1, $"booth {h.GameCode.boothCode?.status} at {bot.PlayerPosition} windows {h.GameCode.CheckWindowOpen()} unlock {h.GameCode.window_booth_unlock} booth {h.GameCode.window_booth} focus {h.GameCode.myselfCode.is_focus}\n" + string.Join("\n", bot.Report.Actions.TakeLast(30)));
        Assert.True(Claimed());
    }
}
