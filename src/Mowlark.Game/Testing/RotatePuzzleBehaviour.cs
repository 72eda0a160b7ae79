using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game.Testing;

/// <summary>
/// Solves the day's rotate puzzles: walks onto an unsolved one and, once the top view is up, clicks the
/// tiles that are still wrong where the camera shows them, one press and release at a time.
/// </summary>
public sealed class RotatePuzzleBehaviour : IBotBehaviour
{
    bool pressed;

    public string Name => "rotate puzzle";

    public Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        var input = bot.Runtime.Input;
        if (pressed)
        {
            input.SetPointer(false, input.PointerPosition);
            pressed = false;
            return PlaytestBot.Stand;
        }
        // The nearest pending puzzle first: a far one's way can lead over a near one's stand.
        var here = bot.PlayerPosition;
        var order = Enumerable.Range(0, GameCode.ROTATE_PUZZLE_MAX)
            .Where(i => g.rotatePuzzleCode[i] != null)
            .OrderBy(i => Vector3.DistanceSquared(g.rotatePuzzleCode[i]!.Transform.Position, here));
        foreach (var i in order)
        {
            var puzzle = g.rotatePuzzleCode[i]!;
            if (puzzle.play)
            {
                if (puzzle.spin || Camera.GetMain(bot.Runtime) is not { } cam) return PlaytestBot.Stand;
                for (int n = 0; n < RotatePuzzleCode.BLOCK_MAX; n++)
                {
                    if (puzzle.Block(n) is not { } tile || RotatePuzzleCode.LocalYaw(tile) == puzzle.array[n]) continue;
                    var screen = cam.WorldToScreenPoint(tile.Transform.Position);
                    input.SetPointer(true, new Vector2(screen.X, screen.Y));
                    pressed = true;
                    return PlaytestBot.Stand;
                }
                return PlaytestBot.Stand;
            }
            if (puzzle.status != RotatePuzzleCode.STATUS_PENDING) continue;
            // Framing in or out: wait for the view.
            if (puzzle.in_area) return g.myselfCode.is_focus ? PlaytestBot.Stand : puzzle.Transform.Position + new Vector3(0, 0, -5f);
            return puzzle.Transform.Position;
        }
        return null;
    }
}
