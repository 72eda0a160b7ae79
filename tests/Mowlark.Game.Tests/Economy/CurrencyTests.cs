/*
 * Checks the arithmetic of money, energy, tickets and boosts on GameCode, mostly by writing
 * MainCode's saved fields, calling one method and reading the fields back. Each test builds its
 * own EconomyWorld, so no balance or timer carries over. Because that world keeps GameCode
 * disabled, amounts change only through the calls made here; only the coin burst test needs to
 * step time.
 */
using Mowlark.Engine;

namespace Mowlark.Game.Tests.Economy;

public class CurrencyTests
{
    /// <summary>
    /// The first case would reach the cap plus 10 and is cut to the cap. The last adds int.MaxValue
    /// to a full purse, which would wrap to a negative number if the sum were made in plain int
    /// before clamping.
    /// </summary>
    [Theory]
    [InlineData(DataCode.MONEY_MAX - 10, 20, DataCode.MONEY_MAX)]
    [InlineData(100, 23, 123)]
    [InlineData(DataCode.MONEY_MAX, int.MaxValue, DataCode.MONEY_MAX)]
    public void Money_gains_stop_at_the_cap(int start, int gain, int expected)
    {
        using var w = new EconomyWorld();
        w.Main.data_money = start;
        w.Game.AddMoney(gain);
        Assert.Equal(expected, w.Main.data_money);
    }

    /// <summary>
    /// The check and the removal are separate: 3 against 5 is refused by the check, yet the removal
    /// still runs and stops at 0 instead of going to -2. Callers that must not undercharge need to
    /// ask the check first. An exact match, 5 against 5, counts as affordable.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 0, false)]
    [InlineData(5, 5, 0, true)]
    [InlineData(9, 2, 7, true)]
    public void Spends_stop_at_zero_and_checks_refuse_beforehand(int start, int spend, int expected, bool affordable)
    {
        using var w = new EconomyWorld();
        w.Main.data_energy = start;
        w.Main.data_money = start;
        Assert.Equal(affordable, w.Game.CheckRemoveEnergy(spend));
        Assert.Equal(affordable, w.Game.CheckRemoveMoney(spend));
        w.Game.RemoveEnergy(spend);
        w.Game.RemoveMoney(spend);
        Assert.Equal(expected, w.Main.data_energy);
        Assert.Equal(expected, w.Main.data_money);
    }

    [Fact]
    public void Energy_gains_stop_at_999()
    {
        using var w = new EconomyWorld();
        w.Main.data_energy = 998;
        w.Game.AddEnergy(5);
        Assert.Equal(DataCode.ENERGY_MAX, w.Main.data_energy);
    }

    /// <summary>
    /// The flag depends on the day number in the Day table, not on the row index, which is 0 in
    /// both cases. The energy itself is credited either way.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void First_energy_on_day_one_completes_its_tutorial_step(int dayNumber, int expectedFlag)
    {
        using var w = new EconomyWorld(dayNumber: dayNumber);
        w.Game.objectFocusTargetEnergy = new SceneObject("FocusTargetEnergy");
        w.Game.AddEnergy(1);
        Assert.Equal(expectedFlag, w.Main.data_tuto_get_energy);
        Assert.Equal(1, w.Main.data_energy);
    }

    /// <summary>
    /// Fractions of a second are dropped, not rounded: 125.7 is two minutes and 5.7 seconds, shown
    /// as 2:05. Seconds are padded to two digits, minutes are not.
    /// </summary>
    [Theory]
    [InlineData(9.9f, "0:09")]
    [InlineData(125.7f, "2:05")]
    [InlineData(59f, "0:59")]
    [InlineData(60f, "1:00")]
    [InlineData(610f, "10:10")]
    [InlineData(0f, "0:00")]
    public void Boost_time_text(float seconds, string expected) => Assert.Equal(expected, GameCode.GetShowTimer(seconds));

    /// <summary>
    /// The rows sit on the edges of the ranges: 49 still gets sprite 0 and 50 gets 1, while for
    /// tickets that same step lies between 18 and 19.
    /// </summary>
    [Theory]
    [InlineData(49, 0, 18, 0)]
    [InlineData(50, 1, 19, 1)]
    [InlineData(199, 2, 58, 2)]
    [InlineData(499, 3, 88, 3)]
    [InlineData(999, 4, 258, 4)]
    [InlineData(1000, 5, 259, 5)]
    public void Sprite_indices_by_amount(int money, int moneyIndex, int tickets, int ticketIndex)
    {
        Assert.Equal(moneyIndex, GameCode.GetMoneySpriteIndex(money));
        Assert.Equal(ticketIndex, GameCode.GetTicketSpriteIndex(tickets));
    }

    /// <summary>
    /// Magnet and wide cutter are icons 2 and 3, but with no earlier boost running they take the
    /// top two rows, 80 units apart. Only Y is changed; X keeps the value read before the update.
    /// The gauge is time left over full time, 30 / 60 = 0.5.
    /// </summary>
    [Fact]
    public void Boost_icons_stack_from_the_top_in_boost_order()
    {
        using var w = new EconomyWorld();
        w.Data.EQUIPMENT_MAGNET_TIME = 60;
        w.Data.EQUIPMENT_WIDE_CUTTER_TIME = 120;
        w.Main.data_equipment_magnet_timer = 30f;
        w.Main.data_equipment_wide_cutter_timer = 125.7f;
        var xs = w.Game.objectUIEquipmentTimer.Select(o => o!.GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition.X).ToArray();

        w.Game.UpdateEquipmentTimer();

        var magnet = w.Game.objectUIEquipmentTimer[2]!;
        var wide = w.Game.objectUIEquipmentTimer[3]!;
        Assert.Equal(-323f, magnet.GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition.Y);
        Assert.Equal(-403f, wide.GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition.Y);
        Assert.Equal(xs[2], magnet.GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition.X);
        Assert.Equal(0.5f, magnet.Find("Gauge")!.GetComponent<Engine.UI.Image>()!.FillAmount, 3);
        Assert.Equal("2:05", wide.Find("mat/Timer")!.GetComponent<Engine.UI.Text>()!.Content);
    }

    /// <summary>
    /// The counter moves on before it is used, so the first burst plays on object 1 and the third
    /// wraps to 0. The star effect has a counter of its own, which the four money bursts leave
    /// alone.
    /// </summary>
    [Fact]
    public void Coin_pools_start_at_object_one_and_wrap()
    {
        using var w = new EconomyWorld();
        var used = new List<int>();
        for (int n = 0; n < 4; n++)
        {
            w.Game.PlayCoinAttractionEffect(0, false, default);
            used.Add(w.Game.coin_attraction_for_money_count);
        }
        Assert.Equal(new[] { 1, 2, 0, 1 }, used);
        Assert.True(w.Game.objectCoinAttractionForMoney[2]!.Find("Particle Image")!.ActiveSelf);

        w.Game.PlayCoinAttractionEffect(7, false, default);
        Assert.Equal(0, w.Game.coin_attraction_for_star_count);

        // A burst ends by itself and hides its image again.
        w.StepSeconds(CoinAttractionEffect.DURATION + 0.1f);
        Assert.False(w.Game.objectCoinAttractionForMoney[2]!.Find("Particle Image")!.ActiveSelf);
    }

    /// <summary>
    /// Both conditions must hold: day number 3 and the first trigger. The log entry is checked
    /// along with the status, so a refused offer must also stay silent.
    /// </summary>
    [Theory]
    [InlineData(3, "AreaInTriggerCode1", 1)]
    [InlineData(4, "AreaInTriggerCode1", 0)]
    [InlineData(3, "AreaInTriggerCode2", 0)]
    public void Booth_is_offered_on_day_three_only(int dayNumber, string trigger, int expected)
    {
        using var w = new EconomyWorld(dayNumber: dayNumber);
        w.Game.HitAreaIn(trigger);
        Assert.Equal(expected, w.Main.data_status_booth);
        Assert.Equal(expected == 1, w.Log.Entries.Any(e => e.Message.Contains("booth offer")));
    }
}
