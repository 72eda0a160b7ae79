/*
 * Lets an installed bot, with its behaviours left as they are, play two successive days of one
 * game, and checks the statuses it reaches in the save. The pet day carries on from the state the
 * booth day left, so the two halves cannot be swapped.
 */
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Testing;

public class FacilityBotTests
{
    [Fact]
    public void The_bot_unlocks_and_levels_the_booth_on_day_three_and_takes_a_pet_on_day_four()
    {
        var h = GameHarness.StartGame();
        try
        {
            int day3 = Enumerable.Range(0, DataCode.DAY_MAX).First(i => h.DataCode.GetDataDay_Day(i) == 3);
            // Two days behind the player, so the first pet is earned by the time the house opens.
            h.MainCode.data_continue[0] = h.MainCode.data_continue[1] = 2;
            h.EnterDay(day3);
            var bot = PlaytestBot.Install(h.Runtime);
            var m = h.MainCode;
            Assert.True(h.RunUntil(() => m.data_status_booth == 2 && m.data_status_booth_index >= 1, 60 * 90),
                $"booth {m.data_status_booth} row {m.data_status_booth_index}\n" + string.Join("\n", bot.Report.Actions.TakeLast(15)));

            // The bot is held during the day change, so it does not steer while the next day is
            // being entered.
            bot.Paused = true;
            h.EnterDay(day3 + 1);
            bot.Paused = false;
            Assert.True(h.RunUntil(() => m.data_status_pet_house == 2 && m.data_pet_on == 1, 60 * 90),
                $"house {m.data_status_pet_house} pet {m.data_pet_on}\n" + string.Join("\n", bot.Report.Actions.TakeLast(15)));
            // Save and scene must agree: the chosen pet is marked open and its object is active.
            Assert.Equal(1, m.data_pet_open[m.data_pet_index]);
            Assert.True(h.GameCode.petCode!.objectPetInAnimal[m.data_pet_index]!.ActiveSelf);
        }
        finally
        {
            h.Dispose();
        }
    }
}
