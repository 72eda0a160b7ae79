/*
 * Runs three start-ups in a row on one temporary data folder and checks what reaches the disk.
 * StartUp builds, starts and disposes a whole app, so what one run leaves in the folder is the
 * next run's input. The first run fills the folder, the second must write nothing until the test
 * makes a play save, and the third must load that save without touching a grass file.
 */
using Mowlark.Engine.Persistence;

namespace Mowlark.Game.Tests;

/// <summary>What a start-up on a real data folder writes: a later start with nothing changed writes nothing.</summary>
public sealed class StartUpWriteTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("mowlark-startup-writes-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // "main" and its start-up; no backend is reached, the resource scene never steps.
    (int Rows, MainCode Main) StartUp(Action<MainCode>? change = null)
    {
        using var app = GameApp.Create(new GameAppOptions
        {
            DataDirectory = folder, Seed = 1, StartScene = SceneNames.MAIN, Headless = true, ServerUrl = "http://127.0.0.1:9",
            SoundCacheDirectory = Path.Combine(Path.GetTempPath(), "mowlark-test-sounds"),
        });
        app.Start();
        var main = app.Runtime.Scenes.FindObject("MainCode")!.GetComponent<MainCode>()!;
        main.StartUp();
        var store = (SqlitePreferenceStore)app.Runtime.Services.Get<IPreferenceStore>();
        // Read before the change runs, so rows saved by the change itself are not counted.
        int rows = store.LastSaveRowCount;
        change?.Invoke(main);
        return (rows, main);
    }

    Dictionary<string, DateTime> GrassFileTimes() =>
        Directory.EnumerateFiles(folder, "grass_data_*").ToDictionary(f => Path.GetFileName(f), File.GetLastWriteTimeUtc);

    [Fact]
    public void A_later_start_up_writes_no_grass_file_and_no_preference_and_a_changed_row_rewrites_only_its_file()
    {
        var (firstRows, _) = StartUp();
        Assert.Equal(2 + 183 + 32 * 1247, firstRows);
        var before = GrassFileTimes();
        // 32 days with three patches each.
        Assert.Equal(96, before.Count);

        var (laterRows, _) = StartUp(main =>
        {
            // A play save after the start-up: one blade of day 5's second patch.
            main.data_grass1[5, 123] = 1;
            main.data_total_grass[5, 1] = 1;
            main.SaveData(5);
        });
        // Zero covers the start-up alone; the blade cut afterwards shows up in the file times
        // below.
        Assert.Equal(0, laterRows);
        var after = GrassFileTimes();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        var rewritten = after.Where(f => f.Value != before[f.Key]).Select(f => f.Key).ToList();
        // SaveData is given a day, not a patch, yet the other two files of day 5 must keep their
        // write times.
        Assert.Equal([MainCode.GrassFileName(5, 1)], rewritten);

        var (_, reloaded) = StartUp();
        Assert.Equal(1, reloaded.data_grass1[5, 123]);
        Assert.Equal(1, reloaded.data_total_grass[5, 1]);
        Assert.Equal(after, GrassFileTimes());
    }
}
