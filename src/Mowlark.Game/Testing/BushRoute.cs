using System.Numerics;

namespace Mowlark.Game.Testing;

/// <summary>
/// Steers round the ends of bush lines the mower is still too weak for: such a bush stands like a wall (its
/// top only shakes), and the great fields put zones and energy behind three lines of them. Lines the mower
/// can cut are walked through, since the walk cuts them.
/// </summary>
public static class BushRoute
{
    // Half a bush's box grown by the character's radius, and a little more: nearer than this the walk runs into it.
    const float Clearance = 1.25f;
    // How far past a line's last bush the way round goes.
    const float PastEnd = 1.9f;
    // Lines looked at per decision: the way round one may cross the next.
    const int MaxTurns = 4;

    /// <summary>The field's standing bushes that the mower cannot cut yet, one list per line in the line's order.</summary>
    public static List<List<Vector2>> Lines(GameCode g)
    {
        var lines = new List<List<Vector2>>();
        if (g.objectField == null) return lines;
        foreach (var line in g.objectField.GetComponentsInChildren<BushCode>()
                     .Where(b => b is { status: BushCode.STATUS_NORMAL, IsDestroyed: false } && !b.IsCutFromPower())
                     .GroupBy(b => b.SceneObject.Parent))
            lines.Add(line.OrderBy(b => b.index).Select(b => new Vector2(b.default_position.X, b.default_position.Z)).ToList());
        return lines;
    }

    /// <summary>The next point to head for on the way from <paramref name="pos"/> to <paramref name="target"/>.</summary>
    public static Vector3 Next(IReadOnlyList<IReadOnlyList<Vector2>> lines, Vector3 pos, Vector3 target)
    {
        if (lines.Count == 0) return target;
        var p = new Vector2(pos.X, pos.Z);
        var t = new Vector2(target.X, target.Z);
        // A goal in a line (a discovery inside a bush) is walked at as it is.
        if (lines.Any(l => Near(l, t))) return target;
        var passed = new HashSet<int>();
        for (int turn = 0; turn < MaxTurns; turn++)
        {
            int blocking = FirstBlocking(lines, p, t, passed);
            if (blocking < 0) break;
            passed.Add(blocking);
            t = RoundEnd(lines[blocking], p, new Vector2(target.X, target.Z));
        }
        return new Vector3(t.X, target.Y, t.Y);
    }

    /// <summary>The line whose bushes the segment meets first, or -1.</summary>
    static int FirstBlocking(IReadOnlyList<IReadOnlyList<Vector2>> lines, Vector2 a, Vector2 b, HashSet<int> skip)
    {
        int best = -1;
        float bestAlong = float.MaxValue;
        var ab = b - a;
        float len2 = ab.LengthSquared();
        for (int i = 0; i < lines.Count; i++)
        {
            if (skip.Contains(i)) continue;
            foreach (var bush in lines[i])
            {
                float along = len2 < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(bush - a, ab) / len2, 0, 1);
                if (Vector2.Distance(a + ab * along, bush) >= Clearance || along >= bestAlong) continue;
                bestAlong = along;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// The way past whichever end of the line makes the shorter walk on to the goal: first to a point beyond the
    /// end, then to one beside it on the goal's side, from where the line to the goal clears the last bush.
    /// </summary>
    static Vector2 RoundEnd(IReadOnlyList<Vector2> line, Vector2 from, Vector2 goal)
    {
        Vector2 first = line[0], last = line[^1];
        var along = last - first;
        // A lone bush: round it on the side square to the walk.
        if (along.LengthSquared() < 1e-4f)
        {
            var walk = goal - from;
            along = walk.LengthSquared() > 1e-6f ? new Vector2(-walk.Y, walk.X) : Vector2.UnitX;
        }
        along = Vector2.Normalize(along);
        var normal = new Vector2(-along.Y, along.X);
        if (Vector2.Dot(goal - first, normal) < 0) normal = -normal;
        var start = first - along * PastEnd;
        var end = last + along * PastEnd;
        float viaStart = Vector2.Distance(from, start) + Vector2.Distance(start, goal);
        float viaEnd = Vector2.Distance(from, end) + Vector2.Distance(end, goal);
        var past = viaStart < viaEnd ? start : end;
        var beside = past + normal * (Clearance + 0.15f);
        return Crosses(line, from, beside) ? past : beside;
    }

    static bool Crosses(IReadOnlyList<Vector2> line, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        foreach (var bush in line)
        {
            float along = len2 < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(bush - a, ab) / len2, 0, 1);
            if (Vector2.Distance(a + ab * along, bush) < Clearance) return true;
        }
        return false;
    }

    static bool Near(IReadOnlyList<Vector2> line, Vector2 p) => line.Any(b => Vector2.Distance(b, p) < Clearance);
}
