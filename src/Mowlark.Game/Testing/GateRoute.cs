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

    // The hedge's half thickness, and the band round it the planned lines keep clear of (grown by the character's radius).
    const float HalfHedge = 0.45f, Clearance = 0.95f;
    // Corners are rounded this far out from the hedge line, so the line between two of them clears the band.
    const float CornerOut = 1.5f;
    // A bush top's half width; the band round a solid (the character's radius and a little), and how far out
    // from it its corners are rounded.
    const float Radius = 0.5f, HalfBush = 0.65f, SolidBand = Radius + 0.1f, SolidCorner = SolidBand + 0.55f;
    // Half the gap a gate leaves open, less the character's radius.
    const float HalfGap = 1.5f - 0.5f;

    /// <summary>
    /// The next point on the way from <paramref name="pos"/> to <paramref name="target"/>: the shortest line round
    /// the hedges' corners and through open gates (a closed gate is as good as hedge). The target itself when no
    /// way is found, so a goal behind shut gates still gets walked at.
    /// </summary>
    public static Vector3 Next(List<Pen> pens, Vector3 pos, Vector3 target, IReadOnlyList<Footprint>? solids = null)
    {
        var way = Way(pens, pos, target, solids);
        return new Vector3(way[1].X, target.Y, way[1].Y);
    }

    /// <summary>How far the walk to <paramref name="target"/> is along that way (straight on when none is found).</summary>
    public static float Length(List<Pen> pens, Vector3 pos, Vector3 target, IReadOnlyList<Footprint>? solids = null)
    {
        var way = Way(pens, pos, target, solids);
        float length = 0;
        for (int i = 1; i < way.Count; i++) length += Vector2.Distance(way[i - 1], way[i]);
        return length;
    }

    /// <summary>The points of the way on the ground, from the start to the target; just the two when the line is clear or nothing better is found.</summary>
    static List<Vector2> Way(List<Pen> pens, Vector3 pos, Vector3 target, IReadOnlyList<Footprint>? solids)
    {
        var direct = new List<Vector2> { new(pos.X, pos.Z), new(target.X, target.Z) };
        solids ??= [];
        if (pens.Count == 0 && solids.Count == 0) return direct;
        var thick = Walls(pens, Clearance);
        // The ends may stand nearer a hedge than the band (a lot fallen by it, the character sliding along it).
        var thin = Walls(pens, HalfHedge);
        var p = new Vector2(pos.X, pos.Z);
        var t = new Vector2(target.X, target.Z);
        // A goal inside a solid (a discovery's chest, a bush over it) is walked up to; so is one the character stands in.
        solids = solids.Where(b => !In((b.Min, b.Max), t) && !In((b.Min, b.Max), p)).ToList();
        foreach (var b in solids)
        {
            thick.Add((b.Min - new Vector2(SolidBand), b.Max + new Vector2(SolidBand)));
            thin.Add((b.Min, b.Max));
        }
        if (Clear(p, t, true, true)) return direct;

        var nodes = new List<Vector2> { p, t };
        var through = new List<(int A, int B)>();
        foreach (var pen in pens)
        {
            foreach (var (cx, cz) in new[] { (pen.X0 - CornerOut, pen.Z0 - CornerOut), (pen.X1 + CornerOut, pen.Z0 - CornerOut), (pen.X0 - CornerOut, pen.Z1 + CornerOut), (pen.X1 + CornerOut, pen.Z1 + CornerOut) })
                nodes.Add(new Vector2(cx, cz));
            foreach (var gate in pen.Gates)
            {
                if (!IsOpen(gate)) continue;
                var at = gate.Transform.Position;
                var n = pen.Outward(at);
                var g = new Vector2(at.X, at.Z);
                var n2 = new Vector2(n.X, n.Z);
                nodes.Add(g + n2 * Through);
                nodes.Add(g - n2 * Through);
                through.Add((nodes.Count - 2, nodes.Count - 1));
            }
        }
        // A row of solids (bushes) is gone round at its ends: those with fewer than two others nearer than the
        // gap a character needs.
        for (int i = 0; i < solids.Count; i++)
        {
            var b = solids[i];
            int near = 0;
            for (int j = 0; j < solids.Count && near < 2; j++)
                if (j != i && b.Gap(solids[j]) < 2 * Radius) near++;
            if (near >= 2) continue;
            foreach (var at in new Vector2[] { b.Min - new Vector2(SolidCorner), new(b.Max.X + SolidCorner, b.Min.Y - SolidCorner),
                                               new(b.Min.X - SolidCorner, b.Max.Y + SolidCorner), b.Max + new Vector2(SolidCorner) })
                if (!thick.Any(w => In(w, at))) nodes.Add(at);
        }
        // Dijkstra over the few corners and gate points; the ends look through the thin walls.
        int count = nodes.Count;
        var dist = Enumerable.Repeat(float.MaxValue, count).ToArray();
        var prev = Enumerable.Repeat(-1, count).ToArray();
        var done = new bool[count];
        dist[0] = 0;
        for (int round = 0; round < count; round++)
        {
            int u = -1;
            for (int i = 0; i < count; i++)
                if (!done[i] && dist[i] < float.MaxValue && (u < 0 || dist[i] < dist[u])) u = i;
            if (u < 0 || u == 1) break;
            done[u] = true;
            for (int v = 0; v < count; v++)
            {
                if (done[v] || v == u) continue;
                float d = dist[u] + Vector2.Distance(nodes[u], nodes[v]);
                if (d >= dist[v]) continue;
                // A point the character already stands on is no step: it would stop there.
                if (u == 0 && v != 1 && Vector2.Distance(nodes[0], nodes[v]) < 0.5f) continue;
                // A gate's own way through is open, however near its posts it passes.
                bool gateWay = through.Contains((u, v)) || through.Contains((v, u));
                if (!gateWay && !Clear(nodes[u], nodes[v], u <= 1, v <= 1)) continue;
                dist[v] = d;
                prev[v] = u;
            }
        }
        if (prev[1] < 0) return direct;
        var way = new List<Vector2>();
        for (int at = 1; at >= 0; at = prev[at]) way.Add(nodes[at]);
        way.Reverse();
        return way;

        bool Clear(Vector2 a, Vector2 b, bool aEnd, bool bEnd)
        {
            if (Blocked(thin, a, b)) return false;
            // An end may stand in the band: the line may leave (or reach) it there, but cross no other.
            foreach (var w in thick)
                if (Crosses(w.Min, w.Max, a, b) && !(aEnd && In(w, a)) && !(bEnd && In(w, b))) return false;
            return true;
        }
    }

    static bool In((Vector2 Min, Vector2 Max) w, Vector2 p) => p.X > w.Min.X && p.X < w.Max.X && p.Y > w.Min.Y && p.Y < w.Max.Y;

    /// <summary>A solid's outline on the ground (x, z).</summary>
    public readonly record struct Footprint(Vector2 Min, Vector2 Max)
    {
        public static Footprint Around(Vector2 centre, float half) => new(centre - new Vector2(half), centre + new Vector2(half));

        /// <summary>The widest gap between the two outlines along either axis (0 where they overlap).</summary>
        public float Gap(Footprint o) => MathF.Max(MathF.Max(o.Min.X - Max.X, Min.X - o.Max.X), MathF.Max(MathF.Max(o.Min.Y - Max.Y, Min.Y - o.Max.Y), 0));
    }

    /// <summary>
    /// What stands solid on the field besides the hedges, gates, outer walls and the dust box (each with a way
    /// of its own): the facilities' bodies (booth, pet house, request board), and the standing bushes the mower is
    /// not yet strong enough to cut, whose rows leave gaps too narrow for the character.
    /// </summary>
    public static List<Footprint> Solids(GameCode g)
    {
        var solids = new List<Footprint>();
        if (g.objectField == null) return solids;
        foreach (var child in g.objectField.Children)
        {
            string n = child.Name;
            if (!child.ActiveInHierarchy || n == "Ground" || n == "DustBox" || n.StartsWith("Wall", StringComparison.Ordinal)
                || n.StartsWith("Hedge", StringComparison.Ordinal) || n.StartsWith("ZoneGate", StringComparison.Ordinal)
                || n.StartsWith("PuzzleGate", StringComparison.Ordinal) || n.StartsWith(BushCode.PATH_PREFIX, StringComparison.Ordinal)) continue;
            foreach (var c in child.GetComponentsInChildren<Collider>(false))
            {
                if (c.IsTrigger || !c.Enabled) continue;
                var (min, max) = c.Bounds;
                solids.Add(new Footprint(new Vector2(min.X, min.Z), new Vector2(max.X, max.Z)));
            }
        }
        foreach (var bush in g.objectField.GetComponentsInChildren<BushCode>())
        {
            if (bush.status != BushCode.STATUS_NORMAL || bush.objectUpper == null || bush.IsCutFromPower()) continue;
            var p = bush.Transform.Position;
            solids.Add(Footprint.Around(new Vector2(p.X, p.Z), HalfBush));
        }
        return solids;
    }

    /// <summary>The hedge sides as boxes grown by <paramref name="half"/>, with a gap where a gate stands open.</summary>
    static List<(Vector2 Min, Vector2 Max)> Walls(List<Pen> pens, float half)
    {
        var walls = new List<(Vector2, Vector2)>();
        foreach (var pen in pens)
        {
            // South and north run along x, west and east along z.
            Side(pen, pen.Z0, alongX: true);
            Side(pen, pen.Z1, alongX: true);
            Side(pen, pen.X0, alongX: false);
            Side(pen, pen.X1, alongX: false);
        }
        return walls;

        void Side(Pen pen, float line, bool alongX)
        {
            float lo = (alongX ? pen.X0 : pen.Z0) - half, hi = (alongX ? pen.X1 : pen.Z1) + half;
            var gaps = pen.Gates.Where(IsOpen).Select(g => g.Transform.Position)
                .Where(g => MathF.Abs((alongX ? g.Z : g.X) - line) < 0.5f)
                .Select(g => alongX ? g.X : g.Z).OrderBy(x => x).ToList();
            foreach (float gap in gaps)
            {
                Add(lo, gap - HalfGap);
                lo = gap + HalfGap;
            }
            Add(lo, hi);

            void Add(float a, float b)
            {
                if (b <= a) return;
                walls.Add(alongX ? (new Vector2(a, line - half), new Vector2(b, line + half)) : (new Vector2(line - half, a), new Vector2(line + half, b)));
            }
        }
    }

    static bool Blocked(List<(Vector2 Min, Vector2 Max)> walls, Vector2 a, Vector2 b) => walls.Any(w => Crosses(w.Min, w.Max, a, b));

    /// <summary>Whether the segment a-b passes through the box (slab test).</summary>
    internal static bool Crosses(Vector2 min, Vector2 max, Vector2 a, Vector2 b)
    {
        float t0 = 0, t1 = 1;
        var d = b - a;
        return Clip(-d.X, a.X - min.X) && Clip(d.X, max.X - a.X) && Clip(-d.Y, a.Y - min.Y) && Clip(d.Y, max.Y - a.Y) && t0 < t1;

        bool Clip(float q, float r)
        {
            if (MathF.Abs(q) < 1e-9f) return r > 0;
            float u = r / q;
            if (q < 0) { if (u > t1) return false; if (u > t0) t0 = u; }
            else { if (u < t0) return false; if (u < t1) t1 = u; }
            return true;
        }
    }
}
