/*
 * Plays whole games through the harness to check travel between days, the request window, and a
 * playtest bot making the same trip. Input enters as taps on scene object paths or as pointer
 * events, and the tests step the game between inputs, with a limit on every wait. A trip starts at
 * the map button, goes through a day's button and, for a day not yet entered, the bonus window.
 * RunToMove then waits for the scene between days, a tap in the middle of the screen leaves it,
 * and RunUntilPlaying brings up the new day. Objects taken from the harness before a trip belong
 * to the old scene, so results are read through the harness again.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.UI;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.EndToEnd;

[Trait("Category", "Integration")]
public class TravelEndToEndTests
{
    /// <summary>
    /// Returns whether the tap clicked something. No frame is stepped here, so callers step by
    /// themselves when a result needs time.
    /// </summary>
    static bool Tap(GameHarness h, SceneObject o) => UiInputDispatcher.For(h.Runtime).Tap(o.Path);

    /// <summary>
    /// Days count from 0 here, so day 1 is the one the bot's log calls "day 2".
    /// </summary>
    static SceneObject TravelButton(GameHarness h, int day) => h.GameCode.objectUIWindowMapInCell[day]!.Find("BtnFree")!;

    static void RunToMove(GameHarness h) =>
        Assert.True(h.RunUntil(() => h.Runtime.Scenes.ActiveScene.Name == SceneNames.MOVE, 600), "the day change never reached \"move\"");

    [Fact]
    public void The_tripled_bonus_paid_with_tickets_counts_down_and_takes_the_player_to_the_new_day()
    {
        using var h = GameHarness.StartGame();
        var g = h.GameCode;
        var m = h.MainCode;
        // The first part of the cell is the money: the window shows 500, and paying with tickets
        // makes it 3 x 500 = 1500.
        h.DataCode.SetCell(DataCatalogue.Day, 1, DataCatalogue.Day["NewDayBonus"].Position, "500/0/2");
        m.data_unlock[1] = 1;
        m.data_money = 10;
        // The two ticket counts are spent together: the price of 2 takes the single ticket here
        // first and then one of the other four, which leaves 0 and 3.
        m.data_ticket = 1;
        m.data_korvex_ticket = 4;
        g.Refresh();

        g.PushedButtonMap();
        h.StepSeconds(0.5f);
        Assert.True(Tap(h, TravelButton(h, 1)));
        Assert.True(g.window_change_day);
        var window = g.objectUIWindowChangeDay!;
        var label = window.Find("mat/rect/money")!.GetComponent<Text>()!;
        Assert.Equal("500", label.Content);
        h.StepSeconds(0.5f);
        Assert.True(Tap(h, window.Find("mat/BtnTicket")!));

        // 10 + 1500: the money is paid at the tap, and the countdown that follows only changes
        // what is shown.
        Assert.Equal(1510, m.data_money);
        Assert.Equal((0, 3), (m.data_ticket, m.data_korvex_ticket));
        // The HUD follows the ticket change at once.
        Assert.Equal("3", g.objectUITicketBase!.Find("base/tmp")!.GetComponent<Text>()!.Content);
        Assert.Equal(g.utilityCode.Num2Str(1500), label.Content);
        Assert.Equal(1, m.data_bonus[1]);
        Assert.Equal(1, m.data_day_index);
        var store = h.Runtime.Services.Get<IPreferenceStore>();
        // Both values are in the store before the countdown starts, so the bonus is already
        // recorded as taken while the window is still up.
        Assert.Equal(1, store.GetInt("data_bonus[1]"));
        Assert.Equal(1, store.GetInt("data_day_index"));

        // Two seconds, then the label runs down over 60 frames.
        Assert.True(h.RunUntil(() => g.sub == 1, 200));
        var shown = new List<int>();
        // Takes one sample after each step, including the step that ends the countdown, so the
        // last sample is the final value.
        while (g.sub == 1)
        {
            h.Step();
            shown.Add(g.change_day_money_shown);
        }
        // 1500 over 60 frames is 25 a frame: 1475 after the first, 750 after the thirtieth and 0
        // after the last.
        Assert.Equal(60, shown.Count);
        Assert.Equal(1500 - 25, shown[0]);
        Assert.Equal(1500 - 750, shown[29]);
        Assert.Equal(0, shown[^1]);
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.First >= p.Second));

        RunToMove(h);
        h.Tap(new Vector2(h.Runtime.Input.ScreenWidth / 2f, h.Runtime.Input.ScreenHeight / 2f));
        h.RunUntilPlaying();
        Assert.Equal(1, h.MainCode.data_day_index);
        // 1 marks a day that has been entered but not cleared.
        Assert.Equal(1, h.MainCode.data_continue[1]);
    }

    [Fact]
    public void Travelling_back_to_a_day_entered_before_skips_the_window_and_pays_nothing()
    {
        using var h = GameHarness.StartGame();
        h.EnterDay(1);
        var g = h.GameCode;
        // Read after EnterDay, so whatever entering day 1 did to the money does not count against
        // the trip back.
        int money = h.MainCode.data_money;
        g.PushedButtonMap();
        h.StepSeconds(0.5f);
        Assert.True(Tap(h, TravelButton(h, 0)));
        Assert.False(g.window_change_day);
        // With no bonus to offer, the tap itself starts the way out of the scene.
        Assert.Equal(GameCode.STATE_OUT, g.state);
        RunToMove(h);
        h.Tap(new Vector2(h.Runtime.Input.ScreenWidth / 2f, h.Runtime.Input.ScreenHeight / 2f));
        h.RunUntilPlaying();
        Assert.Equal(0, h.MainCode.data_day_index);
        Assert.Equal(money, h.MainCode.data_money);
    }

    [Fact]
    public void A_request_window_opened_from_the_board_waits_for_the_finger_to_lift()
    {
        using var h = GameHarness.StartGame();
        h.EnterDay(1);
        var g = h.GameCode;
        var request = g.requestCode!;
        var centre = new Vector2(h.Runtime.Input.ScreenWidth / 2f, h.Runtime.Input.ScreenHeight * 0.2f);

        // Steering with the finger down when the board opens the window.
        h.PointerDown(centre);
        h.Step();
        // A drag of 120 pixels is enough to count as steering, which the flag below confirms
        // before the window opens.
        h.PointerMove(centre + new Vector2(0, 120));
        h.Step(3);
        Assert.True(g.swipeAngleCode.CheckInputFlag());
        request.OpenWindowRequest();
        // The finger stays down for 30 frames. If the steering already under way counted, the
        // window would close as soon as it opened.
        h.Step(30);
        Assert.True(g.window_request);

        // Lifted, then touched and steered again: it closes.
        h.PointerUp();
        h.Step(2);
        // Lifting the finger only arms the closing; it takes a new steering touch to close the
        // window.
        Assert.True(g.window_request);
        h.PointerDown(centre);
        h.Step();
        h.PointerMove(centre + new Vector2(0, 120));
        Assert.True(h.RunUntil(() => !g.window_request, 30));

        // Opened from the HUD, the next steering touch closes it.
        h.PointerUp();
        h.Step();
        // No finger is down at this moment, so there is no lift to wait for and the first drag
        // closes the window.
        g.PushedButtonRequest();
        Assert.True(g.window_request);
        h.PointerDown(centre);
        h.Step();
        h.PointerMove(centre + new Vector2(0, 120));
        Assert.True(h.RunUntil(() => !g.window_request, 30));
    }
}

[Trait("Category", "Integration")]
public class BotTravelTests
{
    [Fact]
    public void After_a_clear_the_bot_travels_on_through_the_map_window()
    {
        using var h = GameHarness.StartGame();
        h.SetScreenSize(540, 960);
        var bot = PlaytestBot.Install(h.Runtime);
        var g = h.GameCode;
        // Sets the cut count of day 0 to its full total, so the bot starts on a cleared day and
        // only the trip is left to do.
        h.MainCode.data_total_grass[0, 0] = g.GetGrassTotalCount(0);
        // The day index already changes at the tap, while the old scene still runs, so the
        // condition also asks for a different GameCode object that has reached play.
        // GameCodeOrNull covers the frames between scenes. The log is joined after the wait has
        // ended, because arguments are evaluated in order, so a failure shows everything the bot
        // did.
        Assert.True(h.RunUntil(() => h.GameCodeOrNull is { state: GameCode.STATE_PLAY } p && p.mainCode.data_day_index == 1 && p != g, 60 * 60),
            string.Join("\n", bot.Report.Actions));

        string log = string.Join("\n", bot.Report.Actions);
        Assert.Contains("tapped the map button", log);
        Assert.Contains("tapped day 2 on the map", log);
        Assert.Contains("took the bonus of day 2", log);
        Assert.Equal(1, h.MainCode.data_bonus[1]);
        Assert.Equal(1, h.Runtime.Services.Get<IPreferenceStore>().GetInt("data_bonus[1]"));
    }
}
