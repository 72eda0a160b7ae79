using System.Numerics;

namespace Mowlark.Game.Testing;

/// <summary>Walks over the day's energy pickups that stand where the bot can get to them, nearest first.</summary>
public sealed class EnergyBehaviour : IBotBehaviour
{
    /// <summary>A pickup not reached after this long of walking to it is behind something the bot cannot pass.</summary>
    const float GiveUpSeconds = 12f;

    int chasing = -1;
    float chased;
    readonly HashSet<int> unreachable = [];
    int day = -1;

    public string Name => "energy";

    public Vector3? Decide(PlaytestBot bot)
    {
        var g = bot.Game!;
        // A newcomer's tutorial points at the energy spots in its own order (steps 3 and 6): they are left to it
        // until its energy steps are done. Later steps (an upgrade the bot may never pick) no longer hold them.
        if (g.CurrentDayNumber <= 2 && g.CurrentTutoStep() is (> 0 and <= 3) or 5 or 6) return null;
        if (bot.Day != day)
        {
            day = bot.Day;
            unreachable.Clear();
            chasing = -1;
        }
        var pos = bot.PlayerPosition;
        var pens = GateRoute.Pens(g);
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < GameCode.PUT_ENERGY_MAX; i++)
        {
            if (g.objectEnergy[i] is not { IsDestroyed: false } e || !e.ActiveInHierarchy || unreachable.Contains(i)) continue;
            if (e.GetComponent<EnergyCode>() is not { status: EnergyCode.STATUS_ACTIVE }) continue;
            var p = e.Transform.Position;
            if (!GateRoute.Reachable(pens, p)) continue;
            float d = Vector3.DistanceSquared(p, pos);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        if (best < 0) return null;
        if (best != chasing)
        {
            chasing = best;
            chased = 0;
        }
        chased += bot.Runtime.Clock.DeltaTime;
        if (chased > GiveUpSeconds)
        {
            unreachable.Add(best);
            bot.Log($"gave up on energy {best}");
            return null;
        }
        return g.objectEnergy[best]!.Transform.Position;
    }
}
