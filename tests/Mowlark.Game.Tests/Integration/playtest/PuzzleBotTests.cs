/*
 * Places the mower among the bush rows of day nineteen and checks that the bot finds a way to the
 * second puzzle and solves it. The bot is cut down to its puzzle behaviour and the other puzzles
 * are marked fixed, so nothing else can draw it away or account for the result.
 */
using System.Numerics;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Integration.Playtest;

[Trait("Category", "Integration")]
public class PuzzleBotTests
{
    [Fact]
    public void On_day_nineteen_the_far_puzzle_behind_the_tough_bush_rows_is_reached_and_solved()
    {
        using var h = GameHarness.StartGame();
        h.EnterDay(18);
        var g = h.GameCode;
        var puzzle = g.rotatePuzzleCode[1]!;
        // Where the bot stood stuck: between the rows, south of the one in front of the puzzle's platform.
        g.myselfCode.SceneObject.Transform.Position = new Vector3(-4.5f, 0, 37.8f);
        // Steps before counting solids, so the game has run with the mower at its new place.
        h.Step(2);
        Assert.True(GateRoute.Solids(g).Count > 20, "the day's rows are too tough for a new mower");
        var bot = PlaytestBot.Install(h.Runtime);
        bot.Behaviours.RemoveAll(b => b is not RotatePuzzleBehaviour);
        for (int i = 0; i < GameCode.ROTATE_PUZZLE_MAX; i++)
            if (i != 1 && g.rotatePuzzleCode[i] is { } other) other.ChangeStatus(RotatePuzzleCode.STATUS_FIXED);
        h.RunUntil(() => puzzle.status == RotatePuzzleCode.STATUS_FIXED, 60 * 60);
        Assert.True(puzzle.status == RotatePuzzleCode.STATUS_FIXED, $"puzzle still pending with the mower at {h.PlayerPosition}");
        Assert.Equal(1, h.MainCode.data_status_rotate_puzzle[18, 1]);
    }
}
