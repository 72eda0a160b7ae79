using System.Globalization;
using System.Text.Json;

namespace Mowlark.Game.Tests.Layouts;

/// <summary>
/// The money ladders (spin and capacity) of the shipped documents against what the days pay: money must
/// stay worth earning after the first days instead of piling up unspent.
/// </summary>
public class MoneyLadderContentTests
{
    static readonly Dictionary<string, JsonElement> Players = new();

    static int Player(string doc, int row, string key)
    {
        JsonElement pack;
        lock (Players)
        {
            if (!Players.TryGetValue(doc, out pack))
            {
                var path = ShippedLayouts.RepositoryFile("src", "Mowlark.Server", "content", $"data_v10_mowlark_{doc}.json");
                Players[doc] = pack = JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("dataPac_Player0").Clone();
            }
        }
        return int.Parse(pack.GetProperty("element" + row.ToString(CultureInfo.InvariantCulture)).GetProperty(key).GetString()!,
            CultureInfo.InvariantCulture);
    }

    /// <summary>The planned dust-box income of each day number, from the generated day summary.</summary>
    static readonly Lazy<Dictionary<int, int>> Income = new(() =>
    {
        var income = new Dictionary<int, int>();
        foreach (var line in File.ReadLines(ShippedLayouts.RepositoryFile("src", "Mowlark.Server", "content", "DAYS.md")))
        {
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            if (cells.Length > 12 && int.TryParse(cells[1], CultureInfo.InvariantCulture, out int day))
                income[day] = int.Parse(cells[12], CultureInfo.InvariantCulture);
        }
        return income;
    });

    public static TheoryData<string> DocumentNames() => new(["def", "test_1", "test_2", "test_3"]);

    [Theory]
    [MemberData(nameof(DocumentNames))]
    public void Money_rows_open_before_their_day_so_savings_buy_several(string doc)
    {
        foreach (var key in new[] { "SpinLimitDay", "CapacityLimitDay" })
        {
            // The tutorial teaches one step a day.
            Assert.Equal((1, 2), (Player(doc, 0, key), Player(doc, 1, key)));
            for (int day = 3; day <= 29; day++)
                for (int r = day - 1; r <= day + 1; r++)
                    Assert.True(Player(doc, r, key) <= day, $"{doc}: {key} of row {r} is {Player(doc, r, key)}, not open on day {day}");
        }
    }

    [Fact]
    public void A_days_two_money_rows_cost_a_real_part_of_what_it_pays()
    {
        // Row d - 1 is the step a player who keeps up buys on day d. Together the spin and capacity steps
        // take at least half of the day's planned income once the ladder has grown (at 30 % money piled up by
        // the tens of thousands), and never more than all of it, so a day can always pay its own steps.
        for (int day = 3; day <= 31; day++)
        {
            int both = Player("def", day - 1, "SpinMoney") + Player("def", day - 1, "CapacityMoney");
            int income = Income.Value[day];
            Assert.True(both <= income, $"day {day}: the two steps cost {both}, the day pays {income}");
            if (day >= 10)
                Assert.True(both >= income / 2, $"day {day}: the two steps cost {both}, under half of the {income} the day pays");
        }
    }
}
