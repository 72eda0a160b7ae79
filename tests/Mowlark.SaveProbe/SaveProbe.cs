using Mowlark.Engine;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.Platform;

namespace Mowlark.SaveProbe;

/// <summary>
/// The game's save data on a real folder: the start-up of all days, then save rounds that each change three days'
/// grass and cut counts, then the quit save. Every round leaves a recognisable state, so a test can tell whether the
/// store and the grass files on disk come from one save.
/// </summary>
public sealed class SaveProbe : IDisposable
{
    public const int Days = 3;

    SaveProbe(string folder)
    {
        Runtime = new GameRuntime(new RuntimeOptions { Seed = 1 });
        Runtime.Log.AddSink(Log);
        Store = new SqlitePreferenceStore(Path.Combine(folder, "prefs.db"), Runtime.Log);
        Runtime.Services.Register<IPersistentFiles>(new DiskPersistentFiles(folder));
        Runtime.Services.Register<IPreferenceStore>(Store);
        Runtime.Services.Register<IApplicationServices>(new DesktopApplicationServices(Runtime, folder, Mowlark.Game.GameVersion.APPLICATION_VERSION));
        var data = new SceneObject("DataCode").AddComponent<Mowlark.Game.DataCode>();
        Main = new Mowlark.Game.MainCode { dataCode = data };
        new SceneObject("MainCode").AddComponent(Main);
    }

    public GameRuntime Runtime { get; }
    public SqlitePreferenceStore Store { get; }
    public Mowlark.Game.MainCode Main { get; }
    public MemoryLogSink Log { get; } = new();

    /// <summary>Opens the folder and runs the start-up (load, repair, re-save of every day).</summary>
    public static SaveProbe Start(string folder)
    {
        var p = new SaveProbe(folder);
        p.Main.StartUp();
        return p;
    }

    /// <summary>Blades cut in one area after round <paramref name="round"/>: differs between rounds and areas.</summary>
    public static int CutAfter(int round, int area) => round == 0 ? 0 : (round * 7919 + area * 104729) % 29000 + 1;

    /// <summary>Plays round <paramref name="round"/> into memory: the day's grass rows, cut counts and money.</summary>
    public void Play(int round)
    {
        int day = round % Days;
        for (int n = 0; n < 3; n++)
        {
            int cut = CutAfter(round, n);
            var grid = n == 0 ? Main.data_grass0 : n == 1 ? Main.data_grass1 : Main.data_grass2;
            for (int k = 0; k < 30000; k++) grid[day, k] = k < cut ? (byte)1 : (byte)0;
            Main.data_total_grass[day, n] = cut;
        }
        Main.data_money = round;
        Main.data_day_index = day;
    }

    /// <summary>What a save event of the game does: the day's data, then its grass.</summary>
    public void Save()
    {
        Main.SaveData(Main.data_day_index);
        Main.SaveGrassData(Main.data_day_index);
    }

    /// <summary>
    /// Null when every day's grass, in memory and on disk, matches the cut counts the store holds and no staged file
    /// is left; otherwise what does not match.
    /// </summary>
    public string? Mismatch(string folder)
    {
        var left = Directory.EnumerateFiles(folder, "grass_data_*.bytes.g*").ToList();
        if (left.Count > 0) return "staged files left: " + string.Join(", ", left.Select(Path.GetFileName));
        for (int day = 0; day < Days; day++)
        {
            for (int n = 0; n < 3; n++)
            {
                int stored = Store.GetInt($"data_total_grass[{day}][{n}]");
                var bytes = File.ReadAllBytes(Path.Combine(folder, Mowlark.Game.MainCode.GrassFileName(day, n)));
                if (bytes.Length != 30000) return $"day {day} area {n}: file of {bytes.Length} bytes";
                int ones = bytes.Count(b => b == 1);
                int leading = Array.IndexOf(bytes, (byte)0) is var z && z < 0 ? 30000 : z;
                if (ones != stored || leading != ones) return $"day {day} area {n}: store says {stored} cut, file has {ones} ({leading} leading)";
                var grid = n == 0 ? Main.data_grass0 : n == 1 ? Main.data_grass1 : Main.data_grass2;
                int inMemory = Enumerable.Range(0, 30000).Count(k => grid[day, k] == 1);
                if (inMemory != stored) return $"day {day} area {n}: store says {stored} cut, memory has {inMemory}";
            }
        }
        return null;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Store.Dispose();
    }
}
