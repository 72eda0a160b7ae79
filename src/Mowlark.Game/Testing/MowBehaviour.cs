using System.Numerics;

namespace Mowlark.Game.Testing;

/// <summary>
/// Mows while the backpack has room: heads for the densest standing grass near the player, keeps on in the
/// direction it is going while grass lies ahead (so the field is swept in lanes the mower's width rather than
/// picked at blade by blade), and leaves grass its blades are too slow for until nothing else is left.
/// </summary>
public sealed class MowBehaviour : IBotBehaviour
{
    /// <summary>How far past a target to aim: the mower head runs about a metre ahead of the player.</summary>
    const float AimPast = 1.6f;
    /// <summary>Mowing that has cut nothing for this long (plus the walk there) is heading for grass out of the mower's reach.</summary>
    const float GiveUpSeconds = 4f;
    /// <summary>Blades looked at per patch when choosing where to go.</summary>
    const int Samples = 1500;

    Vector3? target;
    Vector3 heading;
    float keep;
    (int X, int Z) cell;
    int lastCut = -1;
    int lastFrame;
    float uncut;
    int day = -1;
    readonly List<Vector3> unreachable = [];
    readonly Dictionary<(int, int), (float Count, Vector3 Sum)> cells = [];

    public string Name => "mow";
    /// <summary>The last choice of where to mow, for a look at what the bot is after.</summary>
    public string Choice { get; private set; } = "";

    public Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        if (g.myselfCode.stock >= bot.Capacity) return null;
        if (bot.Day != day)
        {
            day = bot.Day;
            unreachable.Clear();
            target = null;
        }
        var pos = bot.PlayerPosition;
        float dt = bot.Runtime.Clock.DeltaTime;
        keep -= dt;
        // Mowing that cuts nothing for a while means the spot is out of reach (a wall, a stall, a fence the
        // bot does not know): that grass is left. Time another goal spent in between does not count.
        int frame = bot.Runtime.Clock.FrameCount;
        int cutNow = g.GetGrassCuttedTotalCount(day);
        if (frame != lastFrame + 1 || cutNow != lastCut) uncut = 0;
        else uncut += dt;
        lastFrame = frame;
        lastCut = cutNow;
        if (target != null && cells.TryGetValue(cell, out var stuck)
            && uncut > GiveUpSeconds + Vector3.Distance(stuck.Sum / stuck.Count, pos) / Math.Max(1f, g.myselfCode.WalkSpeed()))
        {
            var spot = stuck.Sum / stuck.Count;
            unreachable.Add(spot);
            bot.Log($"gave up on grass at {spot.X:0.0}, {spot.Z:0.0}");
            uncut = 0;
            keep = 0;
        }
        // Keep the aim until it is reached: re-aiming on every overshoot turns the player on the spot.
        if (target is { } t && keep > 0 && Vector3.DistanceSquared(t with { Y = pos.Y }, pos) > 0.25f) return t;
        float size = Math.Max(1.2f, 1.6f * Math.Max(0.5f, g.myselfCode.CutRadius));
        bool found = Survey(bot, pos, size, out var best);
        if (!found && unreachable.Count > 0)
        {
            // Every spot left was given up on: some only looked out of reach (a detour, a slow patch), so try them again.
            bot.Log($"retrying {unreachable.Count} spots given up on");
            unreachable.Clear();
            found = Survey(bot, pos, size, out best);
        }
        if (!found)
        {
            target = null;
            return null;
        }
        cell = best;
        var (c, s) = cells[best];
        Choice = $"{cells.Count} cells, {unreachable.Count} given up, chose {c:0} blades at {(s / c).X:0.0}, {(s / c).Z:0.0}";
        var aim = s / c;
        var d = aim - pos;
        d.Y = 0;
        if (d.LengthSquared() > 1e-4f)
        {
            heading = Vector3.Normalize(d);
            aim += heading * AimPast;
        }
        else aim += (heading == Vector3.Zero ? Vector3.UnitZ : heading) * AimPast;
        target = aim;
        keep = 0.8f;
        return target;
    }

    /// <summary>
    /// Counts standing blades in square cells of the mower's width and picks the one most worth walking to:
    /// many blades, near, ahead rather than behind; grass that would slow the mower counts for a fifth.
    /// </summary>
    bool Survey(PlaytestBot bot, Vector3 pos, float size, out (int, int) best)
    {
        var g = bot.Game!;
        var m = g.mainCode;
        var data = g.dataCode;
        int spin = data.GetDataPlayer0_Spin(m.data_spin_index);
        if (PetCode.PetOutType(m, data) == 1) spin = PetCode.MixPetParam1(m, data, spin);
        var pens = GateRoute.Pens(g);
        // Early in the tutorial the energy spots are its later steps: the mower keeps clear of them till then.
        var keepClear = new List<Vector3>();
        if (g.CurrentDayNumber <= 2 && g.CurrentTutoStep() is > 0 and < 6)
            foreach (var e in g.objectEnergy)
                if (e is { IsDestroyed: false, ActiveInHierarchy: true }) keepClear.Add(e.Transform.Position);
        cells.Clear();
        var weights = new Dictionary<(int, int), float>();
        foreach (var patch in g.grassTemplate)
        {
            if (patch?._grassSimulator is not { } sim || sim.IsDisposed) continue;
            float weight = GameCode.SlowDownFor(patch.level, spin) < 1f ? 0.2f : 1f;
            var blades = sim.Grasses;
            int stride = Math.Max(1, blades.Length / Samples);
            for (int i = 0; i < blades.Length; i += stride)
            {
                // Enabled 0 marks a blade whose cut has finished.
                if (blades[i].Enabled == 0) continue;
                var p = patch.Transform.TransformPoint(blades[i].BaseRoot);
                var key = ((int)MathF.Floor(p.X / size), (int)MathF.Floor(p.Z / size));
                var (n, sum) = cells.GetValueOrDefault(key);
                // Each sample stands for stride blades: weight the position alike so the centre is a true mean.
                cells[key] = (n + stride, sum + p * stride);
                weights[key] = weight;
            }
        }
        best = default;
        float bestScore = 0;
        foreach (var (key, (n, sum)) in cells)
        {
            var centre = sum / n;
            if (!GateRoute.Reachable(pens, centre) || unreachable.Any(q => Vector3.DistanceSquared(q, centre) < size * size)) continue;
            if (keepClear.Any(q => Vector3.DistanceSquared(q with { Y = centre.Y }, centre) < 16f)) continue;
            var to = centre - pos;
            to.Y = 0;
            float dist = to.Length();
            float ahead = dist > 1e-3f && heading != Vector3.Zero ? Vector3.Dot(to / dist, heading) : 0;
            // Blades gained per second of walking there and through the cell; the threshold never needs every blade,
            // so thin leftovers lose to a full cell a little further on.
            float score = weights[key] * n * (1.2f + 0.4f * ahead) / (dist + 2f * size);
            if (score > bestScore)
            {
                bestScore = score;
                best = key;
            }
        }
        return bestScore > 0;
    }
}
