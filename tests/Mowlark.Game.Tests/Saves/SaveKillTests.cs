/*
 * Checks that a data folder still yields one consistent save after the saving process is killed or
 * the folder's contents are damaged. The kill test runs a probe program, waits for a chosen output
 * line, kills it after a short delay and reopens the folder in this process. The damage test saves
 * twice, alters the folder in one named way, starts again and checks what was repaired, reset or
 * refused. Both rely on the probe's Mismatch, which returns null when the folder agrees with the
 * loaded data. Probes are disposed before the folder is used again or deleted.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Mowlark.Engine;
using Mowlark.Engine.Persistence;
using Mowlark.SaveProbe;

namespace Mowlark.Game.Tests.Saves;

/// <summary>Kills the game's save code at random instants and damages its folder; every restart must find one whole save.</summary>
[Collection(ChildProcessCollection.Name)]
public class SaveKillTests
{
    static string NewFolder() => Directory.CreateTempSubdirectory("mowlark-kill-").FullName;

    /// <summary>Starts the probe, waits for <paramref name="line"/>, waits <paramref name="delayMs"/> more and kills it. False if it ended first.</summary>
    static bool RunAndKill(string folder, int rounds, string line, int delayMs, bool hold = false)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = hold,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Mowlark.SaveProbe.dll"));
        psi.ArgumentList.Add(folder);
        psi.ArgumentList.Add(rounds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // With hold, the probe gets a line on its input once the awaited output is seen, so the
        // delay runs from that moment.
        if (hold) psi.ArgumentList.Add("hold");
        var seen = new ManualResetEventSlim();
        var errors = new System.Text.StringBuilder();
        using var p = Process.Start(psi)!;
        // The whole line must match: waiting for "saved 3" must not be satisfied by "saved 30".
        p.OutputDataReceived += (_, e) => { if (e.Data == line) seen.Set(); };
        p.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            bool reached = seen.Wait(TimeSpan.FromSeconds(60));
            // A probe that has already ended is acceptable, as the exit code sorts that out below;
            // one still running without the line is a failure.
            lock (errors) Assert.True(reached || p.HasExited, $"probe never printed '{line}': {errors}");
            if (hold && !p.HasExited)
            {
                p.StandardInput.WriteLine();
                p.StandardInput.Flush();
            }
            Thread.Sleep(delayMs);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            // Waiting without a time limit also waits for the redirected output to end, so the
            // error text is complete when it is checked.
            p.WaitForExit();
        }
        lock (errors) Assert.DoesNotContain("Unhandled exception", errors.ToString());
        // A killed process has a non-zero exit code, while a finished probe returns 0 and the try
        // isn't counted. A crash would also be non-zero, which is why unhandled exceptions are
        // ruled out first.
        return p.ExitCode != 0;
    }

    /// <summary>
    /// Opening the folder is itself the restart under test. The store must not have been moved
    /// aside, since a kill should never leave it unreadable, and nothing may be logged as an error.
    /// </summary>
    static void AssertOneSave(string folder, string when)
    {
        using var probe = SaveProbe.SaveProbe.Start(folder);
        Assert.Null(probe.Store.MovedAsidePath);
        Assert.True(probe.Mismatch(folder) is null, $"{when}: {probe.Mismatch(folder)}");
        Assert.DoesNotContain(probe.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Saves_killed_at_random_instants_of_start_up_play_and_quit_restart_from_one_save()
    {
        int[] kills = new int[3];
        var folders = new List<string>();
        // Records each folder as it is made, so the finally block deletes them even when a phase
        // fails.
        string Fresh() { var f = NewFolder(); folders.Add(f); return f; }
        string playFolder = Fresh(), quitFolder = Fresh();
        try
        {
            // Each start-up kill hits a first run: that is when the start-up writes every file.
            Phase(0, attempt => Fresh() is var f && RunAndKill(f, 3, "starting", Jitter(11, attempt, 400)) ? f : null);
            // This folder is kept between kills, so the round numbers go on. With 12 rounds saved,
            // it waits for "saved 15" and kills up to 25 ms later, while the probe is still
            // working through its 40 rounds.
            Phase(1, attempt => RunAndKill(playFolder, 40, "saved " + (Rounds(playFolder) + 3), Jitter(12, attempt, 25)) ? playFolder : null);
            // A single round leads straight to the quit, and the delay of at most 10 ms aims the
            // kill at the quit save.
            Phase(2, attempt => RunAndKill(quitFolder, 1, "quitting", Jitter(13, attempt, 10), hold: true) ? quitFolder : null);
        }
        finally
        {
            foreach (var f in folders) TryDelete(f);
        }

        // A phase stops at 7 kills, so a sum of 21 means that all three got theirs within 100
        // tries.
        Assert.True(kills.Sum() >= 21, $"kills per phase: {string.Join(", ", kills)}");
        Assert.All(kills, k => Assert.True(k >= 5, $"kills per phase: {string.Join(", ", kills)}"));

        void Phase(int phase, Func<int, string?> killOnce)
        {
            // A kill can come after the process has already finished its save and exited; those tries do not count.
            for (int attempt = 0; attempt < 100 && kills[phase] < 7; attempt++)
            {
                var folder = killOnce(attempt);
                if (folder == null) continue;
                kills[phase]++;
                AssertOneSave(folder, $"phase {phase}, kill {kills[phase]}");
            }
        }
    }

    /// <summary>
    /// A folder that can't be deleted must not fail a test whose checks have passed.
    /// </summary>
    static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The seed makes each delay repeatable: phase 0, attempt 4 uses 11004. Attempts stay below
    /// 100, so phases don't share seeds. The + 1 makes maxMs itself possible.
    /// </summary>
    static int Jitter(int seed, int attempt, int maxMs) => new Random(seed * 1000 + attempt).Next(0, maxMs + 1);

    /// <summary>
    /// The probe's money serves as its count of saved rounds. A folder without a database counts as
    /// 0 and isn't opened, so the first kill still meets a fresh one.
    /// </summary>
    static int Rounds(string folder)
    {
        if (!File.Exists(Path.Combine(folder, "prefs.db"))) return 0;
        using var probe = SaveProbe.SaveProbe.Start(folder);
        return probe.Main.data_money;
    }

    /// <summary>
    /// Pooling is off so that the database file is released on return; a pooled connection would
    /// keep it open during the restart. The row count check catches a key that matches nothing,
    /// which would leave the folder undamaged.
    /// </summary>
    static void Sql(string folder, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "prefs.db"), Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        Assert.True(cmd.ExecuteNonQuery() > 0, sql);
    }

    static string Grass(string folder, int day, int area) => Path.Combine(folder, MainCode.GrassFileName(day, area));

    /// <summary>
    /// These names must match the case labels in both switches below; an unmatched name would run
    /// without its damage or its checks.
    /// </summary>
    public static TheoryData<string> Damages() =>
    [
        "grass file of 0 bytes", "grass file of 10 bytes", "grass file of 29999 bytes", "damaged store", "NULL value",
        "out-of-range values", "staged rows of a save that never committed", "staged rows of a committed save", "locked folder",
    ];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_held_folder_still_starts_from_one_save(string damage)
    {
        string folder = NewFolder();
        using (var first = SaveProbe.SaveProbe.Start(folder))
        {
            first.Play(1);
            first.Save();
            first.Play(2);
            first.Save();
        }
        int cut1 = SaveProbe.SaveProbe.CutAfter(1, 1);

        DataFolderLock? held = null;
        switch (damage)
        {
            case "grass file of 0 bytes": File.WriteAllBytes(Grass(folder, 1, 1), []); break;
            case "grass file of 10 bytes": File.WriteAllBytes(Grass(folder, 1, 1), new byte[10]); break;
            // One byte short of a whole grass file, which has 30000.
            case "grass file of 29999 bytes": File.WriteAllBytes(Grass(folder, 1, 1), new byte[29999]); break;
            case "damaged store": File.WriteAllText(Path.Combine(folder, "prefs.db"), "this is not a database"); break;
            case "NULL value": Sql(folder, "update prefs set value=NULL where key='data_money'"); break;
            case "out-of-range values":
                // 3000000000 doesn't fit in an int, whose maximum is 2147483647. The load must
                // bring each value to the nearest limit: money to MONEY_MAX, the day to DAY_MAX -
                // 1 and energy to 0.
                Sql(folder, "update prefs set value=3000000000 where key='data_money'");
                Sql(folder, "update prefs set value=99 where key='data_day_index'");
                Sql(folder, "update prefs set value=-7 where key='data_energy'");
                break;
            case "staged rows of a save that never committed":
                // Generation 99 isn't the one in the store, so these rows belong to no finished
                // save. They are all 1, so using them by mistake would raise the cut total to
                // 30000.
                File.WriteAllBytes(Grass(folder, 1, 0) + ".g99", Enumerable.Repeat((byte)1, 30000).ToArray());
                break;
            case "staged rows of a committed save":
                // Imitates a save that reached the store but stopped before its grass file was put
                // in place: the generation goes up by one, the total becomes 30000, and a staged
                // file with that generation holds 30000 cut cells. The restart has to finish the
                // job.
                Sql(folder, "update prefs set value=value+1 where key='save_generation'");
                Sql(folder, "update prefs set value=30000 where key='data_total_grass[1][0]'");
                using (var s = new SqlitePreferenceStore(Path.Combine(folder, "prefs.db")))
                    File.WriteAllBytes(Grass(folder, 1, 0) + ".g" + s.GetInt(MainCode.SAVE_GENERATION_KEY), Enumerable.Repeat((byte)1, 30000).ToArray());
                break;
            case "locked folder": held = DataFolderLock.Acquire(folder); break;
        }

        using var restarted = SaveProbe.SaveProbe.Start(folder);
        var main = restarted.Main;
        var aside = Directory.GetFiles(folder, "*.damaged-*").Select(Path.GetFileName).ToList();
        switch (damage)
        {
            case "grass file of 0 bytes" or "grass file of 10 bytes" or "grass file of 29999 bytes":
                Assert.Contains(aside, n => n!.StartsWith("grass_data_1_1.bytes.damaged-", StringComparison.Ordinal));
                Assert.Equal(0, main.data_grass1[1, 0]);
                // Only the damaged area may be reset. The cell before CutAfter is the last one
                // cut, so finding a 1 there shows that areas 0 and 2 kept their rows.
                Assert.Equal(1, main.data_grass0[1, SaveProbe.SaveProbe.CutAfter(1, 0) - 1]);
                Assert.Equal(1, main.data_grass2[1, SaveProbe.SaveProbe.CutAfter(1, 2) - 1]);
                Assert.Contains(restarted.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("grass_data_1_1.bytes is damaged"));
                Assert.Equal(0, main.data_total_grass[1, 1]);
                // Proves that area 1 had cut grass before the damage; otherwise its total of 0
                // would show nothing.
                Assert.NotEqual(0, cut1);
                break;
            case "damaged store":
                Assert.NotNull(restarted.Store.MovedAsidePath);
                // The grass files are set aside along with the store, as their cut cells wouldn't
                // agree with the totals of an empty one.
                Assert.Equal(96, aside.Count(n => n!.StartsWith("grass_data_", StringComparison.Ordinal)));
                Assert.Equal(0, main.data_money);
                Assert.Equal(0, main.data_grass0[1, 0]);
                break;
            case "NULL value":
                Assert.Equal(0, main.data_money);
                Assert.Contains(restarted.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'data_money'"));
                break;
            case "out-of-range values":
                Assert.Equal(DataCode.MONEY_MAX, main.data_money);
                Assert.Equal(DataCode.DAY_MAX - 1, main.data_day_index);
                Assert.Equal(0, main.data_energy);
                break;
            case "staged rows of a save that never committed":
                Assert.False(File.Exists(Grass(folder, 1, 0) + ".g99"));
                Assert.Equal(SaveProbe.SaveProbe.CutAfter(1, 0), main.data_total_grass[1, 0]);
                break;
            case "staged rows of a committed save":
                Assert.Equal(30000, main.data_total_grass[1, 0]);
                Assert.Equal(1, main.data_grass0[1, 29999]);
                break;
            case "locked folder":
                // The probe has started despite the held lock, so it is GameApp that enforces it.
                // The message must name the folder, and creation must succeed once the lock is
                // released, even with the probe still open.
                var refused = Assert.Throws<DataFolderException>(() => GameApp.Create(new GameAppOptions { DataDirectory = folder, Headless = true }));
                Assert.Contains("in use", refused.Message);
                Assert.Contains(folder, refused.Message);
                held!.Dispose();
                GameApp.Create(new GameAppOptions { DataDirectory = folder, Headless = true, ServerUrl = "http://127.0.0.1:9" }).Dispose();
                break;
        }
        // Whatever the damage, the files and the loaded values must agree in the end.
        Assert.Null(restarted.Mismatch(folder));
        // Disposed here so that the database is closed before the folder is deleted. The using
        // declaration disposes it again at the end, so Dispose must tolerate a second call.
        restarted.Dispose();
        TryDelete(folder);
    }
}
