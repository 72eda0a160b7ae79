using BenchmarkDotNet.Attributes;
using Mowlark.Engine.Persistence;
using Mowlark.Game;

namespace Mowlark.Bench;

/// <summary>
/// One save event of a played game after a small change (some money, one blade cut): the day's keys and the
/// global keys set, the changed ones committed to SQLite with the one changed grass file staged beside its target
/// and renamed into place (the unchanged two are not rewritten). The baseline is the durable writes such a save
/// cannot avoid, done alone: the one changed grass file written by atomic replace and one synced SQLite commit of
/// the same three rows (money, the cut count, the save generation). Three grass files written alone are kept as
/// a second reference.
/// </summary>
[MemoryDiagnoser]
public class SaveEventBenchmarks
{
    const int Day = 0;

    string dir = null!;
    GameApp app = null!;
    MainCode main = null!;
    IPersistentFiles files = null!;
    readonly byte[] grass = new byte[DataCode.GRASS_MAX];
    int blade;

    [GlobalSetup]
    public void Setup()
    {
        dir = SaveFolders.Played();
        (app, main) = SaveFolders.OpenMain(dir);
        main.StartUp();
        files = app.Runtime.Services.Get<IPersistentFiles>();
        reference = new SaveFolders.BareCommits(Path.Combine(dir, "reference.db"));
    }

    SaveFolders.BareCommits reference = null!;

    [GlobalCleanup]
    public void Cleanup()
    {
        reference.Dispose();
        app.Dispose();
        SaveFolders.Delete(dir);
    }

    [Benchmark(Description = "3 grass files written, nothing else")]
    public void GrassFilesOnly() => SaveFolders.WriteGrassFiles(files, grass, DataCode.GRASS_TYPE_MAX);

    [Benchmark(Baseline = true, Description = "its durable writes alone: 1 grass file + 1 commit of 3 rows")]
    public void DurableWritesOnly()
    {
        SaveFolders.WriteGrassFiles(files, grass, 1);
        reference.Commit(3);
    }

    [Benchmark(Description = "SaveData + SaveGrassData + commit, after a small change")]
    public void SaveEvent()
    {
        main.data_money += 10;
        blade = (blade + 1) % DataCode.GRASS_MAX;
        main.data_grass0[Day, blade] = 1;
        main.data_total_grass[Day, 0]++;
        main.SaveData(Day);
        main.SaveGrassData(Day);
    }
}
