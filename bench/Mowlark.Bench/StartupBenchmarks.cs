using BenchmarkDotNet.Attributes;
using Mowlark.Engine.Persistence;
using Mowlark.Game;

namespace Mowlark.Bench;

/// <summary>
/// "main" from nothing to start-up done: the application created on a data folder (SQLite store opened and
/// read), "main" built and awake, then MainCode's start-up over all 32 days (load, migrate, save, 96 grass files,
/// one commit). The baseline writes the same 96 grass files through the same files service and nothing else,
/// so the ratio is what the store and the save loop add to the disk writes no start-up avoids.
/// </summary>
/// <remarks>Every invocation needs its own folder, so each iteration is one start-up.</remarks>
[MemoryDiagnoser]
[InvocationCount(1)]
public class StartupBenchmarks
{
    string played = null!;
    string? dir;
    GameApp? app;
    DiskPersistentFiles? files;
    readonly byte[] grass = new byte[DataCode.GRASS_MAX];

    [GlobalSetup]
    public void Setup() => played = SaveFolders.Played();

    [GlobalCleanup]
    public void Cleanup() => SaveFolders.Delete(played);

    [IterationSetup(Targets = [nameof(FirstRun), nameof(GrassFilesOnly)])]
    public void EmptyFolder() => dir = SaveFolders.NewEmpty();

    [IterationSetup(Target = nameof(LaterRun))]
    public void PlayedFolder() => dir = SaveFolders.CopyOf(played);

    [IterationCleanup]
    public void CloseAndDelete()
    {
        app?.Dispose();
        app = null;
        files = null;
        SaveFolders.Delete(dir);
        dir = null;
    }

    [Benchmark(Baseline = true, Description = "96 grass files written, nothing else")]
    public void GrassFilesOnly()
    {
        files = new DiskPersistentFiles(dir);
        SaveFolders.WriteGrassFiles(files, grass, DataCode.DAY_MAX * DataCode.GRASS_TYPE_MAX);
    }

    [Benchmark(Description = "start-up, first run (empty folder)")]
    public int FirstRun() => StartUp();

    [Benchmark(Description = "start-up, later run (data present)")]
    public int LaterRun() => StartUp();

    int StartUp()
    {
        var (a, main) = SaveFolders.OpenMain(dir!);
        app = a;
        main.StartUp();
        return main.data_unlock[0];
    }
}

/// <summary>
/// MainCode's start-up alone on an opened app (the store already read), over all 32 days of a played folder: load,
/// migrate check, save, 96 grass files read and compared, one commit with nothing to write. The baseline reads the
/// same 96 grass files and nothing else.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class MainStartUpBenchmarks
{
    string played = null!;
    string? dir;
    GameApp? app;
    MainCode? main;

    [GlobalSetup]
    public void Setup() => played = SaveFolders.Played();

    [GlobalCleanup]
    public void Cleanup() => SaveFolders.Delete(played);

    [IterationSetup]
    public void Open()
    {
        dir = SaveFolders.CopyOf(played);
        (app, main) = SaveFolders.OpenMain(dir);
    }

    [IterationCleanup]
    public void CloseAndDelete()
    {
        app?.Dispose();
        app = null;
        main = null;
        SaveFolders.Delete(dir);
        dir = null;
    }

    [Benchmark(Baseline = true, Description = "96 grass files read, nothing else")]
    public int GrassFilesRead()
    {
        var files = app!.Runtime.Services.Get<IPersistentFiles>();
        int sum = 0;
        for (int i = 0; i < DataCode.DAY_MAX * DataCode.GRASS_TYPE_MAX; i++)
            sum += files.ReadAllBytes(MainCode.GrassFileName(i / DataCode.GRASS_TYPE_MAX, i % DataCode.GRASS_TYPE_MAX)).Length;
        return sum;
    }

    [Benchmark(Description = "\"main\" start-up of 32 days, data present")]
    public int MainStartUp()
    {
        main!.StartUp();
        return main.data_unlock[0];
    }
}
