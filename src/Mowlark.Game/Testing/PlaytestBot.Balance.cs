using System.Globalization;
using Mowlark.Engine.Persistence;

namespace Mowlark.Game.Testing;

public sealed partial class PlaytestBot
{
    /// <summary>The day-by-day balance of this run.</summary>
    public BalanceRecorder Balance { get; } = new();

    float balanceNote;

    void StepBalance(GameCode g, float deltaTime)
    {
        bool cleared = Balance.Step(g, deltaTime);
        // A line a game minute, so a long run can be watched (and a stuck day seen) while it runs.
        if (Balance.Current is { Cleared: false } row && (balanceNote += deltaTime) >= 60f)
        {
            balanceNote = 0;
            int day = g.mainCode.data_day_index;
            runtime.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"bot: day {row.DayNumber} at {row.GameMinutes:0.0} min, progress {g.CheckProgressPercent(day):0.0}% of {g.dataCode.GetDataDay_ClearRemoveGrass(day)}%, money {g.mainCode.data_money}, stock {g.myselfCode.stock}/{Capacity}, doing {CurrentBehaviour ?? "nothing"}; so far {BalanceRecorder.TopGoals(row, 3)}"));
        }
        if (!cleared) return;
        balanceNote = 0;
        var d = Balance.Current!;
        var flags = d.Flags.Count > 0 ? " [" + string.Join("; ", d.Flags) + "]" : "";
        runtime.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"bot: day {d.DayNumber} cleared in {d.GameMinutes:0.0} game minutes, money +{d.MoneyEarned}/-{d.MoneySpent}, energy +{d.EnergyEarned}/-{d.EnergySpent}, upgrades {d.PowerUps}/{d.SpinUps}/{d.CapacityUps}; time: {BalanceRecorder.TopGoals(d)}{flags}"));
        WriteBalanceReport();
    }

    /// <summary>Writes the balance table and CSV into the data folder (when the game has one).</summary>
    public void WriteBalanceReport()
    {
        if (!runtime.Services.Has<IPersistentFiles>()) return;
        try
        {
            Balance.Write(runtime.Services.Get<IPersistentFiles>());
        }
        catch (IOException e)
        {
            runtime.Log.Warning("bot: balance report not written: " + e.Message);
        }
    }
}
