/*
 * Plays the rotate puzzle and the money zone of one day through the full game, with a walking
 * player and taps on the screen. WalkOnto brings the player into an area by movement, after which
 * the puzzle frames its tiles and takes taps, or the zone draws coins from the purse. The tests
 * follow each result into the saved tables of MainCode and on to the gate it opens. Taps on tiles
 * are worked out from the current camera, so they come only after the puzzle has reached its play
 * state.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;
using Mowlark.Game.Testing;
using Mowlark.Game.Tests.EndToEnd;

namespace Mowlark.Game.Tests.Field;

public class RotatePuzzleZoneTests
{
    // Day 9: two money zones and the first rotate puzzle.
    const int DayIndex = 8;

    /// <summary>
    /// Sets the player down 4.5 units before the spot and lets him walk the rest, so that the area
    /// is entered by movement and not by the jump. Either coming within 0.3 of the spot or
    /// `arrived` turning true counts as success.
    /// </summary>
    static void WalkOnto(GameHarness h, Vector3 spot, Func<bool> arrived)
    {
        h.GameCode.myselfCode.ChangeCharacterControllerPosition(spot + new Vector3(0, 0, -4.5f));
        h.Step(2);
        Assert.True(Play.Walk(h, spot, 5f, stop: arrived, arrive: 0.3f) || arrived(), "did not arrive at " + spot + " from " + h.PlayerPosition);
    }

    /// <summary>
    /// Projects the tile's position through the main camera, so the tap lands where the tile is
    /// drawn at that moment. `n` must be an index that Tiles returns, as empty slots have no block.
    /// </summary>
    static void TapTile(GameHarness h, RotatePuzzleCode p, int n)
    {
        var cam = h.GameCode.myselfCode.objectMainCamera.GetComponent<Camera>()!;
        var s = cam.WorldToScreenPoint(p.Block(n)!.Transform.Position);
        h.Tap(new Vector2(s.X, s.Y));
    }

    /// <summary>
    /// Slots without a block are left out; the remaining indexes are also the ones to use with
    /// `p.array`.
    /// </summary>
    static int[] Tiles(RotatePuzzleCode p) =>
        Enumerable.Range(0, RotatePuzzleCode.BLOCK_MAX).Where(n => p.Block(n) != null).ToArray();

    [Fact]
    public void A_puzzle_is_framed_from_above_turned_by_clicks_a_quarter_at_a_time_and_opens_its_gate_when_solved()
    {
        using var h = GameHarness.StartGame();
        h.EnterDay(DayIndex);
        var g = h.GameCode;
        var p = g.rotatePuzzleCode[0]!;
        var gate = p.objectColliders!;
        var tiles = Tiles(p);
        Assert.NotEmpty(tiles);
        Assert.All(tiles, n =>
        {
            // Starting yaws in whole tens let turns of 10 degrees land exactly on a quarter, and
            // solutions on quarters can be reached that way. A tile that began at its solution
            // would take no clicks.
            int yaw = RotatePuzzleCode.LocalYaw(p.Block(n)!);
            Assert.Equal(0, yaw % 10);
            Assert.Equal(0, p.array[n] % 90);
            Assert.NotEqual(p.array[n], yaw);
        });
        Assert.True(gate.ActiveInHierarchy);

        WalkOnto(h, p.Transform.Position, () => p.in_area);
        Assert.False(g.swipeAngleCode.super_active);
        // Entering the area clears super_active at once, but play is still false; it is true 2.2
        // seconds later, and only then are tiles tapped.
        Assert.False(p.play);
        h.StepSeconds(2.2f);
        Assert.True(p.play);
        Assert.True(g.objectUIButtonRotatePuzzleClose!.ActiveSelf);
        Assert.StartsWith("STATE_SIFT_TOP_VIEW", g.myselfCode.main_camera_sift_state_name);

        // A click turns the tile forward 10 degrees a frame to the next quarter; a click on another tile meanwhile is lost.
        int first = tiles[0], other = tiles[1];
        int start = RotatePuzzleCode.LocalYaw(p.Block(first)!);
        int otherYaw = RotatePuzzleCode.LocalYaw(p.Block(other)!);
        TapTile(h, p, first);
        Assert.True(p.spin);
        Assert.Equal(first, p.point);
        // The first 10 degrees have already been turned when the tap returns.
        Assert.Equal(start + 10, p.angle);
        TapTile(h, p, other);
        Assert.Equal(first, p.point);
        // At 10 degrees a frame a quarter takes at most 9 frames, so 40 leaves ample room.
        Assert.True(h.RunUntil(() => !p.spin, 40));
        // The division drops the part beyond the last quarter: a start of 30 gives 90, 90 gives
        // 180, and 280 gives 360, which wraps to 0.
        int quarter = (start / 90 + 1) * 90 % 360;
        Assert.Equal(quarter, RotatePuzzleCode.LocalYaw(p.Block(first)!));
        Assert.Equal(otherYaw, RotatePuzzleCode.LocalYaw(p.Block(other)!));

        // Turned to its solution, a tile takes no more clicks.
        for (int k = 0; k < 4 && RotatePuzzleCode.LocalYaw(p.Block(first)!) != p.array[first]; k++)
        {
            // The tile now stands on a quarter, so three clicks at most reach its solution. The
            // limit of four ends the loop if it does not get there, and the next check then fails.
            TapTile(h, p, first);
            Assert.True(h.RunUntil(() => !p.spin, 40));
        }
        Assert.Equal(p.array[first], RotatePuzzleCode.LocalYaw(p.Block(first)!));
        TapTile(h, p, first);
        Assert.False(p.spin);
        Assert.Equal(p.array[first], RotatePuzzleCode.LocalYaw(p.Block(first)!));

        foreach (int n in tiles)
        {
            // A tile at 30 with solution 0 needs four clicks (90, 180, 270, 0), the most any start
            // can need. The loop also ends once the puzzle is fixed.
            for (int k = 0; k < 5 && p.status != RotatePuzzleCode.STATUS_FIXED && RotatePuzzleCode.LocalYaw(p.Block(n)!) != p.array[n]; k++)
            {
                TapTile(h, p, n);
                Assert.True(h.RunUntil(() => !p.spin, 40));
            }
        }
        Assert.Equal(RotatePuzzleCode.STATUS_FIXED, p.status);
        // Solving is recorded, ends play and opens the gate straight away. The close button and
        // super_active change back within 1.2 seconds, and the camera focus is released later
        // still.
        Assert.Equal(1, h.MainCode.data_status_rotate_puzzle[DayIndex, 0]);
        Assert.False(p.play);
        Assert.False(gate.ActiveSelf);
        h.StepSeconds(1.2f);
        Assert.False(g.objectUIButtonRotatePuzzleClose!.ActiveSelf);
        Assert.True(g.swipeAngleCode.super_active);
        h.StepSeconds(2f);
        Assert.False(g.myselfCode.is_focus);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void The_close_button_leaves_an_unsolved_puzzle_and_a_solved_one_loads_solved_and_is_not_framed_again()
    {
        // One harness is disposed at the end: `again` once the restart has returned it, otherwise
        // `h`, also when an assertion fails before the restart.
        var h = GameHarness.StartGame();
        GameHarness? again = null;
        try
        {
        h.EnterDay(DayIndex);
        var g = h.GameCode;
        var p = g.rotatePuzzleCode[0]!;
        WalkOnto(h, p.Transform.Position, () => p.in_area);
        h.StepSeconds(2.2f);
        Assert.True(p.play);
        Assert.True(UiInputDispatcher.For(h.Runtime).Tap(g.objectUIButtonRotatePuzzleClose!.Path));
        Assert.False(p.play);
        Assert.Equal(RotatePuzzleCode.STATUS_PENDING, p.status);
        h.StepSeconds(2.5f);
        Assert.True(g.swipeAngleCode.super_active);
        Assert.False(g.myselfCode.is_focus);

        // The solved mark is written and saved by hand, so the tiles standing at their solutions
        // after the restart can come only from loading it, not from clicks.
        h.MainCode.data_status_rotate_puzzle[DayIndex, 0] = 1;
        h.MainCode.SaveData(DayIndex);
        again = h.QuitAndRestart();
        {
            again.RunUntilPlaying();
            g = again.GameCode;
            p = g.rotatePuzzleCode[0]!;
            Assert.Equal(RotatePuzzleCode.STATUS_FIXED, p.status);
            Assert.All(Tiles(p), n => Assert.Equal(p.array[n], RotatePuzzleCode.LocalYaw(p.Block(n)!)));
            Assert.False(p.objectColliders!.ActiveSelf);
            WalkOnto(again, p.Transform.Position, () => p.in_area);
            // The same wait started play on the unsolved puzzle above, so play staying false here
            // shows that the solved one is passed over.
            again.StepSeconds(2.2f);
            Assert.False(p.play);
            Assert.True(g.swipeAngleCode.super_active);
            Assert.False(g.objectUIButtonRotatePuzzleClose!.ActiveSelf);
        }
        }
        finally
        {
            (again ?? h).Dispose();
        }
    }

    [Fact]
    public void A_zone_takes_nothing_from_an_empty_purse_then_twenty_a_second_while_standing_and_nothing_once_full()
    {
        using var h = GameHarness.StartGame();
        h.EnterDay(DayIndex);
        var g = h.GameCode;
        var m = h.MainCode;
        var zone = g.zoneCode[0]!;
        var num = zone.objectDeplay!.Find("num")!.GetComponent<TextMesh3D>()!;
        var fill = zone.objectDeplay.Find("Fill")!;
        int price = h.DataCode.GetDataDay_ZoneMoneyList(DayIndex, 0);
        // One second of standing takes about 21 coins, so a price above 40 keeps the zone from
        // filling before the partial amounts are checked.
        Assert.True(price > 40);
        Assert.Equal(price, zone.max);
        Assert.Equal(g.utilityCode.Num2Str(price), num.Text);

        m.data_money = 0;
        WalkOnto(h, zone.Transform.Position, () => zone.in_area);
        h.StepSeconds(1f);
        Assert.Equal((0, 0, 0), (m.data_money, zone.money, m.data_status_zone_money[DayIndex, 0]));
        Assert.Equal(g.utilityCode.Num2Str(price), num.Text);
        Assert.Equal(0f, fill.Transform.LocalScale.Y);

        // Money in hand: the next tick of the coin clock takes the first coin, then 20 a second while standing still.
        m.data_money = price + 500;
        // Twenty coins a second at 60 frames a second is one coin every three frames, so three
        // frames hold exactly one tick.
        h.Step(3);
        Assert.Equal(1, zone.money);
        Assert.True(g.airCode.CountBusy() > 0);
        h.StepSeconds(1f);
        // One coin plus the 20 of the next second makes 21; the range allows one tick either way.
        Assert.InRange(zone.money, 20, 22);
        // What leaves the purse must equal what the zone holds, and the saved amount must keep up
        // with it.
        Assert.Equal(price + 500 - zone.money, m.data_money);
        Assert.Equal(zone.money, m.data_status_zone_money[DayIndex, 0]);
        Assert.Equal(g.utilityCode.Num2Str(price - zone.money), num.Text);

        // Three frames a coin, with 40 coins and 120 frames to spare: a price of 100 needs about
        // 300 frames and is given 540.
        Assert.True(h.RunUntil(() => zone.status == ZoneCode.STATUS_OPEN, (price + 40) * 3 + 120));
        // The purse held the price plus 500, so exactly 500 left means that the zone stopped at
        // its price.
        Assert.Equal(500, m.data_money);
        Assert.Equal(1, m.data_status_zone[DayIndex, 0]);
        Assert.Equal("FULL", num.Text);
        Assert.Equal(1f, fill.Transform.LocalScale.Y);
        h.StepSeconds(1.2f);
        Assert.False(zone.objectGate!.ActiveSelf);
        Assert.True(GateRoute.IsOpen(zone.objectGate));

        // Off and on again later: a full zone takes nothing more.
        Play.Walk(h, zone.Transform.Position + new Vector3(0, 0, -6f), 3f, stop: () => !zone.in_area);
        WalkOnto(h, zone.Transform.Position, () => zone.in_area);
        h.StepSeconds(1f);
        Assert.Equal(500, m.data_money);
        Assert.Equal(price, zone.money);
        Assert.Empty(h.Errors);
    }
}
