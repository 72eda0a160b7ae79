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
    // Puzzle slots nearest first, kept so a frame's decision allocates nothing.
    readonly int[] order = new int[GameCode.ROTATE_PUZZLE_MAX];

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
        int count = 0;
        for (int i = 0; i < GameCode.ROTATE_PUZZLE_MAX; i++)
            if (g.rotatePuzzleCode[i] != null) order[count++] = i;
        float Distance(int i) => Vector3.DistanceSquared(g.rotatePuzzleCode[i]!.Transform.Position, here);
        for (int a = 1; a < count; a++)
            for (int b = a; b > 0 && Distance(order[b]) < Distance(order[b - 1]); b--)
                (order[b], order[b - 1]) = (order[b - 1], order[b]);
        for (int k = 0; k < count; k++)
        {
            var puzzle = g.rotatePuzzleCode[order[k]]!;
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
