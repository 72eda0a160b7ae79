/*
 * Starts the built desktop game in its own process with a bot playing, sends it SIGTERM and checks
 * that it saved before leaving. The test waits first for a console line, then for a log line
 * saying that day 1 is in play, and lets the bot mow for two seconds before the signal. After the
 * exit it reads the log, the preference database and a grass file from the temporary data folder,
 * and compares them with each other.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Mowlark.Engine.Persistence;

namespace Mowlark.Game.Tests.Saves;

/// <summary>The desktop executable, headless, stopped by a signal as a service manager or a terminal would.</summary>
[Collection(ChildProcessCollection.Name)]
public class QuitSignalTests
{
    /// <summary>
    /// Process.Kill sends SIGKILL on Linux, which a process can't handle, so the game would get no
    /// chance to save. SIGTERM has to be sent through libc.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    const int SIGTERM = 15;

    static string DesktopDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // The configuration is taken from the test's own output folder, so a Debug test run starts
        // the Debug game.
        string configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Mowlark.sln"))) dir = dir.Parent;
        Assert.True(dir != null, "no Mowlark.sln above the test folder");
        string dll = Path.Combine(dir!.FullName, "src", "Mowlark.Desktop", "bin", configuration, "net10.0", "mowlark.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing: build Mowlark.sln first");
        return dll;
    }

    [Fact]
    public async Task Sigterm_during_play_quits_like_a_window_close_and_the_save_holds_the_play()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string folder = Directory.CreateTempSubdirectory("mowlark-sigterm-").FullName;
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs with; otherwise dotnet
        // is looked up on the PATH.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { DesktopDll(), "--data-dir", folder, "--headless", "--bot", "--seed", "3" }) psi.ArgumentList.Add(a);
        var lines = new List<string>();
        var playing = new SemaphoreSlim(0);
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            // Output and error lines arrive on other threads, so the shared list is locked.
            lock (lines) lines.Add(e.Data);
            if (e.Data.Contains("backend: embedded at", StringComparison.Ordinal)) playing.Release();
        };
        // Error output has to be read as well, or a full pipe could block the game.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Assert.True(await playing.WaitAsync(TimeSpan.FromSeconds(60)), "the game never started");
            // Headless frames run fast once the tables are in: a few seconds are minutes of play.
            string log = Path.Combine(folder, "mowlark.log");
            // Running out of time here isn't reported at once; the later check of the log for the
            // same line fails instead.
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (DateTime.UtcNow < until && !(File.Exists(log) && ReadShared(log).Contains("### GameCode: play, day 1", StringComparison.Ordinal)))
                await Task.Delay(100);
            // Some play to save: the bot mows from its first frame.
            await Task.Delay(2000);
            Assert.Equal(0, kill(p.Id, SIGTERM));
            // If the game ignores the signal, the wait is cancelled after 30 seconds, which
            // throws, and the finally block kills the process.
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await p.WaitForExitAsync(limit.Token);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }

        string all;
        lock (lines) all = string.Join("\n", lines);
        // Exit code 0 shows that the game handled the signal; the default action of SIGTERM would
        // give 143.
        Assert.Equal(0, p.ExitCode);
        Assert.Contains("SIGTERM: quitting", all);
        string written = File.ReadAllText(Path.Combine(folder, "mowlark.log"));
        Assert.Contains("### GameCode: play, day 1", written);
        Assert.Contains("### quit:2", written);
        using var store = new SqlitePreferenceStore(Path.Combine(folder, "prefs.db"));
        int day = store.GetInt("data_day_index");
        int cut = store.GetInt($"data_total_grass[{day}][0]");
        // Either one is enough, since the bot may have cut grass without earning money yet.
        Assert.True(store.GetInt("data_money") > 0 || cut > 0, "the quit save holds no play");
        var grass = File.ReadAllBytes(Path.Combine(folder, MainCode.GrassFileName(day, 0)));
        // The grass file holds a 1 for each cut cell, so its count must equal the total in the
        // database. A difference would mean that the two come from different moments.
        Assert.Equal(cut, grass.Count(b => b == 1));
    }

    /// <summary>
    /// Allows other writers, because the game still has its log open. File.ReadAllText doesn't, and
    /// could fail during play.
    /// </summary>
    static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }
}
