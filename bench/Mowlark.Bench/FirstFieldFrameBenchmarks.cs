using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;

namespace Mowlark.Bench;

/// <summary>
/// The windowed game from process start to its first drawn field frame, on a folder it has run on before (a
/// second run: sounds cached, saves present), at 720 x 1280 on a virtual display of its own. One operation is one
/// launch, timed until the game logs "first field frame drawn"; the game is then closed as a window close would.
/// The baseline is the bare start of the same executable (`--help`: runtime and assemblies loaded, nothing else).
/// </summary>
/// <remarks>
/// Needs Xvfb. Runs the Release desktop build of this checkout (built first), or the mowlark.dll named by
/// MOWLARK_BIN to measure another build. The game's own figure of each launch is printed beside BenchmarkDotNet's.
/// </remarks>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 8)]
[InvocationCount(1)]
public class FirstFieldFrameBenchmarks
{
    const string FirstFrameLine = "start-up: first field frame drawn at ";

    string bin = null!;
    string folder = null!;
    Process? xvfb;
    string display = null!;
    Process? game;
    readonly List<double> gameFigures = new();

    [GlobalSetup]
    public void Setup()
    {
        bin = GameBinary();
        (xvfb, display) = StartDisplay();
        folder = Path.Combine(Path.GetTempPath(), "mowlark-bench-first-frame-" + Guid.NewGuid().ToString("N"));
        // The first run makes what a later run finds (sound cache, saves, backend database).
        Launch();
        Close();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Close();
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit();
        }
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        if (gameFigures.Count > 0)
        {
            var sorted = gameFigures.Order().ToList();
            Console.WriteLine($"// game's own figure: median {sorted[sorted.Count / 2]:0.000} s, fastest {sorted[0]:0.000} s over {sorted.Count} launches");
        }
    }

    [IterationCleanup(Target = nameof(SecondRun))]
    public void CloseGame() => Close();

    [Benchmark(Baseline = true, Description = "bare process start (--help)")]
    public void BareStart()
    {
        using var p = Process.Start(Start("--help"))!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
    }

    [Benchmark(Description = "first field frame, second run")]
    public double SecondRun()
    {
        double seconds = Launch();
        gameFigures.Add(seconds);
        return seconds;
    }

    /// <summary>Starts the game and returns its own seconds to the first field frame, once it has logged them.</summary>
    double Launch()
    {
        var info = Start("--data-dir", folder, "--seed", "1", "--window", "720x1280");
        var seen = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        game = new Process { StartInfo = info, EnableRaisingEvents = true };
        game.OutputDataReceived += (_, e) =>
        {
            int at = e.Data?.IndexOf(FirstFrameLine, StringComparison.Ordinal) ?? -1;
            if (at < 0) return;
            var rest = e.Data![(at + FirstFrameLine.Length)..].Split(' ')[0];
            seen.TrySetResult(double.Parse(rest, CultureInfo.InvariantCulture));
        };
        game.Exited += (_, _) => seen.TrySetException(new InvalidOperationException("the game ended before its first field frame"));
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        if (!seen.Task.Wait(TimeSpan.FromSeconds(120))) throw new TimeoutException("no field frame within 120 s");
        return seen.Task.Result;
    }

    /// <summary>SIGTERM quits the game as closing its window would; the next launch needs the folder it holds.</summary>
    void Close()
    {
        if (game == null) return;
        if (!game.HasExited)
        {
            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
            if (!game.WaitForExit(30_000)) game.Kill();
            game.WaitForExit();
        }
        game.Dispose();
        game = null;
    }

    ProcessStartInfo Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(bin);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        return info;
    }

    /// <summary>MOWLARK_BIN, else this checkout's Release desktop build, built first.</summary>
    static string GameBinary()
    {
        if (Environment.GetEnvironmentVariable("MOWLARK_BIN") is { Length: > 0 } given) return Path.GetFullPath(given);
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Mowlark.sln"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException("not inside a Mowlark checkout; set MOWLARK_BIN to a mowlark.dll");
        var project = Path.Combine(root.FullName, "src", "Mowlark.Desktop");
        using (var build = Process.Start(new ProcessStartInfo("dotnet", ["build", project, "-c", "Release", "--nologo", "-v", "quiet"]))!)
        {
            build.WaitForExit();
            if (build.ExitCode != 0) throw new InvalidOperationException("the desktop build failed");
        }
        return Path.Combine(project, "bin", "Release", "net10.0", "mowlark.dll");
    }

    /// <summary>An Xvfb server on a free display number, ready once its socket is there.</summary>
    static (Process, string) StartDisplay()
    {
        for (int n = 90; n < 190; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo("Xvfb", [$":{n}", "-screen", "0", "1280x1400x24", "-nolisten", "tcp"])
            {
                RedirectStandardError = true, UseShellExecute = false,
            })!;
            p.BeginErrorReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && DateTime.UtcNow < until) Thread.Sleep(20);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return (p, $":{n}");
            if (!p.HasExited) p.Kill();
        }
        throw new InvalidOperationException("no free display for Xvfb");
    }
}
