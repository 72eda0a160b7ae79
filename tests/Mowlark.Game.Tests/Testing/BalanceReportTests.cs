/*
 * Tests the per-day balance record that the playtest bot keeps while a game runs. Each test starts
 * a game in a harness, installs the bot and pauses it, so that the bot does not play while its
 * recorder still watches the frames. The test then alters the game's data itself, steps so the
 * recorder can notice, and reads the current day, the finished rows or the written report files.
 */
using System.Text;
using Mowlark.Engine.Persistence;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Testing;

public class BalanceReportTests
{
    [Fact]
    public void A_cleared_day_is_written_with_its_money_and_the_flags_it_earned()
    {
        using var h = GameHarness.StartGame();
        var g = h.GameCode;
        var bot = PlaytestBot.Install(h.Runtime);
        // The hand stays off: only the recorder watches while the test moves the money itself.
        bot.Paused = true;
        h.Step(2);
        int day = g.mainCode.data_day_index;
        g.mainCode.data_money += 500;
        // This step lets the recorder see the 500 arrive. Without it, earning and spending would
        // fall into one frame and show as a single gain of 380.
        h.Step();
        g.mainCode.data_money -= 120;
        h.Step();
        // Puts the whole day's grass total into one area's count, so the day's sum reaches its
        // goal without any mowing.
        g.mainCode.data_total_grass[day, 0] = g.GetGrassTotalCount(day);
        Assert.True(h.RunUntil(() => bot.Balance.Current is { Cleared: true }, 120));

        var row = Assert.Single(bot.Balance.Days);
        Assert.Equal(1, row.DayNumber);
        // Lower bounds, because the game may move money of its own while the day runs to its
        // clear.
        Assert.True(row.MoneyEarned >= 500 && row.MoneySpent >= 120, $"earned {row.MoneyEarned}, spent {row.MoneySpent}");
        // Cleared in seconds, and the day's energy spot (new on day 1) never touched.
        Assert.Contains("under 1 min", row.Flags);
        Assert.Contains("never needed: energy", row.Flags);

        var files = h.Runtime.Services.Get<IPersistentFiles>();
        var csv = Encoding.UTF8.GetString(files.ReadAllBytes(BalanceRecorder.CsvFileName)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A header and one row for the one day played.
        Assert.Equal(2, csv.Length);
        var header = csv[0].Split(',');
        var cells = csv[1].Split(',');
        // The split is a plain one on commas, so a field containing a comma would upset this
        // count.
        Assert.Equal(header.Length, cells.Length);
        // Cells are found by column name, so the order of columns may change freely.
        Assert.Equal("1", cells[Array.IndexOf(header, "day")]);
        Assert.Equal("1", cells[Array.IndexOf(header, "cleared")]);
        Assert.Equal(row.MoneyEarned.ToString(), cells[Array.IndexOf(header, "money_earned")]);
        var table = Encoding.UTF8.GetString(files.ReadAllBytes(BalanceRecorder.TableFileName));
        Assert.Contains("never needed: energy", table);
    }

    [Fact]
    public void A_request_claimed_for_free_counts_as_used()
    {
        using var h = GameHarness.StartGame();
        var bot = PlaytestBot.Install(h.Runtime);
        bot.Paused = true;
        h.Step(2);
        int day = h.MainCode.data_day_index;
        // What a free claim leaves: the row claimed, its payment type still 0.
        h.MainCode.data_request_item[day, 0] = 2;
        h.MainCode.data_request_item_get_type[day, 0] = 0;
        // Gives the recorder frames in which to compare the request rows with what it saw before.
        h.StepSeconds(0.5f);
        Assert.Equal(1, bot.Balance.Current!.Used["requests"]);
    }

    [Fact]
    public void A_day_left_before_its_clear_is_reported_as_not_cleared()
    {
        using var h = GameHarness.StartGame();
        var bot = PlaytestBot.Install(h.Runtime);
        bot.Paused = true;
        h.StepSeconds(1f);
        // No clear ends this day, so the test closes it by hand before reading its flags.
        bot.Balance.FinishAll();
        var row = Assert.Single(bot.Balance.Days);
        Assert.False(row.Cleared);
        Assert.Contains("not cleared", row.Flags);
        // About one second was played; the margin allows for the frames around install and finish.
        Assert.InRange(row.PlaySeconds, 0.5f, 1.5f);
    }

    [Fact]
    public void A_day_cleared_before_the_run_is_not_counted_as_cleared_in_no_time()
    {
        using var h = GameHarness.StartGame();
        var g = h.GameCode;
        // Set before the bot is installed, so the recorder meets a day that is already cleared and
        // must not credit the clear to this run.
        g.mainCode.data_continue[g.mainCode.data_day_index] = 2;
        var bot = PlaytestBot.Install(h.Runtime);
        bot.Paused = true;
        h.StepSeconds(0.5f);
        bot.Balance.FinishAll();
        var row = Assert.Single(bot.Balance.Days);
        Assert.False(row.Cleared);
        // The list is exact: neither "not cleared" nor "under 1 min" may appear.
        Assert.Equal(["cleared before this run", "never needed: energy"], row.Flags);
    }
}
