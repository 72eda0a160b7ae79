using System.Numerics;

namespace Mowlark.Game.Testing;

/// <summary>Walks into the nearest standing bush that the mower is strong enough to cut.</summary>
public sealed class BushBehaviour : IBotBehaviour
{
    BushCode? target;
    float stalled;
    float closest;
    int lastFrame;
    readonly HashSet<BushCode> unreachable = new();
    int givenUpInARow;
    float restUntil;

    public string Name => "cut bushes";

    public Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        if (g.objectField == null || g.myselfCode.stock >= bot.Capacity) return null;
        var pos = bot.PlayerPosition;
        int frame = bot.Runtime.Clock.FrameCount;
        // Another behaviour led in between: the walk to the bush starts over.
        if (frame != lastFrame + 1) closest = float.MaxValue;
        lastFrame = frame;
        if (target is { status: BushCode.STATUS_NORMAL } t && !t.IsDestroyed)
        {
            // Given up only when walking towards it stops bringing the bush closer (something in the way).
            float d = Vector3.Distance(t.Transform.Position, pos);
            if (d < closest - 0.3f)
            {
                closest = d;
                stalled = 0;
            }
            else stalled += bot.Runtime.Clock.DeltaTime;
            if (stalled < 3f) return t.Transform.Position;
            unreachable.Add(t);
            bot.Log("gave up on a bush");
            // Bushes out of reach lie together (a line behind a fence): after a few, leave the rest for a while.
            if (++givenUpInARow >= 3)
            {
                givenUpInARow = 0;
                restUntil = bot.Report.GameSeconds + 30f;
                target = null;
                return null;
            }
        }
        else if (target is { status: not BushCode.STATUS_NORMAL }) givenUpInARow = 0;
        if (bot.Report.GameSeconds < restUntil) return null;
        target = null;
        float best = float.MaxValue;
        var pens = GateRoute.Pens(g);
        foreach (var bush in g.objectField.GetComponentsInChildren<BushCode>())
        {
            if (bush.status != BushCode.STATUS_NORMAL || unreachable.Contains(bush) || !bush.IsCutFromPower()) continue;
            if (!GateRoute.Reachable(pens, bush.Transform.Position)) continue;
            float d = Vector3.DistanceSquared(bush.Transform.Position, pos);
            if (d < best)
            {
                best = d;
                target = bush;
            }
        }
        stalled = 0;
        closest = float.MaxValue;
        return target?.Transform.Position;
    }

    /// <summary>Whether a bush still stands within <paramref name="radius"/> of a point (on the ground plane).</summary>
    public static bool StandingBushNear(GameCode g, Vector3 at, float radius)
    {
        if (g.objectField == null) return false;
        foreach (var bush in g.objectField.GetComponentsInChildren<BushCode>())
        {
            if (bush.status != BushCode.STATUS_NORMAL) continue;
            var p = bush.Transform.Position;
            if (Vector2.Distance(new(p.X, p.Z), new(at.X, at.Z)) < radius) return true;
        }
        return false;
    }
}
