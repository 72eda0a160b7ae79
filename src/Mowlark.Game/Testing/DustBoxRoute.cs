using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game.Testing;

/// <summary>
/// Steers round the dust box's body: its pad faces the camera, away from the grass, so straight
/// lines from the field to the pad, or from the landing point to the upgrade spot, run into it.
/// </summary>
public static class DustBoxRoute
{
    // The body's footprint in the box's own frame (side, forward), grown by the player's radius.
    const float HalfWidth = 2.2f, Back = -2.2f, Front = 1.8f;
    // Corners sit this far outside the grown footprint so the line to them clears it.
    const float Margin = 0.7f;

    /// <summary>The next point to head for on the way from <paramref name="pos"/> to <paramref name="target"/>.</summary>
    public static Vector3 Next(SceneObject? box, Vector3 pos, Vector3 target)
    {
        if (box == null) return target;
        var c = box.Transform.Position;
        var f = box.Transform.Forward;
        f.Y = 0;
        if (f.LengthSquared() < 1e-6f) return target;
        f = Vector3.Normalize(f);
        var side = new Vector3(f.Z, 0, -f.X);
        Vector2 Local(Vector3 w) => new(Vector3.Dot(w - c, side), Vector3.Dot(w - c, f));
        var p = Local(pos);
        var t = Local(target);
        if (!Crosses(p, t) || Inside(p) || Inside(t)) return target;
        // Round the nearest corner that the player can walk to in a straight line.
        Vector2? best = null;
        float bestLength = float.MaxValue;
        foreach (var k in new Vector2[] { new(-1, -1), new(-1, 1), new(1, -1), new(1, 1) })
        {
            var corner = new Vector2(k.X * (HalfWidth + Margin), k.Y < 0 ? Back - Margin : Front + Margin);
            // Skip the corner the player stands at, and any it cannot reach in a straight line.
            if (Vector2.Distance(p, corner) < 0.5f || Crosses(p, corner)) continue;
            // A corner with no clear line on to the target needs one more turn.
            float length = Vector2.Distance(p, corner) + Vector2.Distance(corner, t) + (Crosses(corner, t) ? 100f : 0f);
            if (length < bestLength) (best, bestLength) = (corner, length);
        }
        if (best is not { } b) return target;
        var w = c + side * b.X + f * b.Y;
        return new Vector3(w.X, target.Y, w.Z);
    }

    static bool Inside(Vector2 p) => MathF.Abs(p.X) < HalfWidth && p.Y > Back && p.Y < Front;

    /// <summary>Whether the segment a-b passes through the footprint (slab test).</summary>
    static bool Crosses(Vector2 a, Vector2 b) => GateRoute.Crosses(new Vector2(-HalfWidth, Back), new Vector2(HalfWidth, Front), a, b);
}
