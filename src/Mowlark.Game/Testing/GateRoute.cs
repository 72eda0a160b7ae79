using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game.Testing;

/// <summary>
/// The hedges round fenced grass patches and their gates, as the bot sees them: which patches it can
/// get into, and the way through an open gate to a point on the other side of a hedge.
/// </summary>
public static class GateRoute
{
    /// <summary>How far before and behind the gate the way passes.</summary>
    const float Through = 1.6f;

    public readonly record struct Pen(int Patch, float X0, float Z0, float X1, float Z1, List<SceneObject> Gates)
    {
        public bool Contains(Vector3 p) => p.X > X0 && p.X < X1 && p.Z > Z0 && p.Z < Z1;

        /// <summary>Outward normal of the side a gate stands on.</summary>
        public Vector3 Outward(Vector3 gate)
        {
            float w = MathF.Abs(gate.X - X0), e = MathF.Abs(gate.X - X1), s = MathF.Abs(gate.Z - Z0), n = MathF.Abs(gate.Z - Z1);
            float m = MathF.Min(MathF.Min(w, e), MathF.Min(s, n));
            return m == s ? -Vector3.UnitZ : m == n ? Vector3.UnitZ : m == w ? -Vector3.UnitX : Vector3.UnitX;
        }
    }

    /// <summary>A gate is open once its zone is paid or its puzzle solved: it is gone or its collider is off.</summary>
    public static bool IsOpen(SceneObject gate) =>
        !gate.ActiveInHierarchy || !gate.GetComponentsInChildren<Collider>(false).Any(c => c.Enabled);

    /// <summary>The fenced patches of the field, from their hedges ("Hedge" + patch + side).</summary>
    public static List<Pen> Pens(GameCode g)
    {
        var pens = new List<Pen>();
        if (g.objectField == null) return pens;
        var hedges = g.objectField.Children.Where(c => c.Name.StartsWith("Hedge", StringComparison.Ordinal) && c.Name.Length > 5).ToList();
        var gates = g.objectField.Children.Where(c => c.Name.StartsWith("ZoneGate", StringComparison.Ordinal) || c.Name.StartsWith("PuzzleGate", StringComparison.Ordinal)).ToList();
        foreach (var group in hedges.GroupBy(h => h.Name[5] - '0'))
        {
            float x0 = group.Min(h => h.Transform.Position.X), x1 = group.Max(h => h.Transform.Position.X);
            float z0 = group.Min(h => h.Transform.Position.Z), z1 = group.Max(h => h.Transform.Position.Z);
            var own = gates.Where(gt =>
            {
                var p = gt.Transform.Position;
                bool onX = p.X > x0 - 0.5f && p.X < x1 + 0.5f, onZ = p.Z > z0 - 0.5f && p.Z < z1 + 0.5f;
                return onX && onZ && (MathF.Abs(p.X - x0) < 0.5f || MathF.Abs(p.X - x1) < 0.5f || MathF.Abs(p.Z - z0) < 0.5f || MathF.Abs(p.Z - z1) < 0.5f);
            }).ToList();
            pens.Add(new Pen(group.Key, x0, z0, x1, z1, own));
        }
        return pens;
    }

    /// <summary>Whether the bot can walk to <paramref name="p"/>: outside every pen, or in one with an open gate.</summary>
    public static bool Reachable(List<Pen> pens, Vector3 p)
    {
        foreach (var pen in pens)
            if (pen.Contains(p) && !pen.Gates.Any(IsOpen)) return false;
        return true;
    }

    /// <summary>The next point on the way from <paramref name="pos"/> to <paramref name="target"/>, through a gate where a hedge is between.</summary>
    public static Vector3 Next(List<Pen> pens, Vector3 pos, Vector3 target)
    {
        foreach (var pen in pens)
        {
            bool inPos = pen.Contains(pos), inTarget = pen.Contains(target);
            if (inPos == inTarget) continue;
            SceneObject? best = null;
            float bestD = float.MaxValue;
            foreach (var gate in pen.Gates)
            {
                if (!IsOpen(gate)) continue;
                float d = Vector3.DistanceSquared(gate.Transform.Position, pos);
                if (d < bestD) { bestD = d; best = gate; }
            }
            if (best == null) return target;
            var at = best.Transform.Position;
            var n = pen.Outward(at);
            var before = at + n * (inPos ? -Through : Through);
            var after = at + n * (inPos ? Through : -Through);
            // Line up in front of the gate, then walk through it.
            var rel = pos - at;
            float across = MathF.Abs(n.X) > 0.5f ? MathF.Abs(rel.Z) : MathF.Abs(rel.X);
            float depth = Vector3.Dot(rel, inPos ? -n : n);
            return across < 0.6f && depth < Through + 0.3f ? after : before;
        }
        return target;
    }
}
