/*
 * Checks, by killing a real child process, that a save cut short leaves whole data. RunAndKill
 * starts the probe in a given mode, follows its progress through its standard output and returns
 * the last save number seen. Each test then opens what is on disk and checks that nothing is a mix
 * of two saves and that no reported save is missing. The extra delays move the kill to different
 * moments of the loop.
 */
using System.Diagnostics;
using Mowlark.Engine.Persistence;

namespace Mowlark.Engine.Tests;

/// <summary>Kills a child process in the middle of its save loop and checks what is left on disk.</summary>
public class CrashTests : IDisposable
{
    readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>Runs the probe until it has reported <paramref name="minSaves"/> saves, waits a little more, kills it; returns the last reported save.</summary>
    static int RunAndKill(string mode, string target, int minSaves, int extraMs)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "Mowlark.CrashProbe.dll");
        Assert.True(File.Exists(probe), probe);
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(probe);
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(target);

        int last = 0;
        var enough = new ManualResetEventSlim();
        using var p = Process.Start(psi)!;
        // Output handlers run on other threads, hence Volatile for last and the lock around
        // errors. Both streams are read, since a full pipe would block the probe.
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("saved ", StringComparison.Ordinal))
            {
                Volatile.Write(ref last, int.Parse(line[6..]));
                if (Volatile.Read(ref last) >= minSaves) enough.Set();
            }
        };
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            bool progressed = enough.Wait(TimeSpan.FromSeconds(60));
            lock (errors) Assert.True(progressed, $"probe made no progress: {errors}");
            Thread.Sleep(extraMs);
        }
        finally
        {
            // Runs even when the wait above fails, so no probe is left behind. WaitForExit without
            // a timeout also waits for the redirected output to be handled, so last is final when
            // it is read.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        return Volatile.Read(ref last);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(31)]
    public void Killed_preference_save_leaves_one_whole_generation(int extraMs)
    {
        string db = dir.File("prefs.db");
        int reported = RunAndKill("prefs", db, 3, extraMs);

        using var s = new SqlitePreferenceStore(db);
        Assert.Null(s.MovedAsidePath);
        int gen = s.GetInt("gen");
        // The disk may be ahead: a save can finish and the kill come before its line is reported.
        Assert.True(gen >= reported, $"generation {gen} on disk, {reported} reported saved");
        for (int i = 0; i < 1400; i++)
        {
            Assert.Equal(gen, s.GetInt($"i{i}"));
            Assert.Equal(gen + 0.5f, s.GetFloat($"f{i}"));
            Assert.Equal($"g{gen}", s.GetString($"s{i}"));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(17)]
    public void Killed_file_writes_leave_whole_files(int extraMs)
    {
        int reported = RunAndKill("files", dir.Path, 5, extraMs);

        var files = new DiskPersistentFiles(dir.Path);
        int[] gens = new int[3];
        for (int f = 0; f < 3; f++)
        {
            var bytes = files.ReadAllBytes($"grass_data_0_{f}.bytes");
            Assert.Equal(30000, bytes.Length);
            int gen = BitConverter.ToInt32(bytes, 0);
            // Only the low byte is kept, e.g. generation 40 in file 1 gives 281 - 256 = 25.
            // Neighbouring generations differ by 7, so a mixed file shows.
            byte fill = (byte)(gen * 7 + f);
            Assert.True(bytes.AsSpan(4).IndexOfAnyExcept(fill) < 0, $"file {f} mixes generations");
            gens[f] = gen;
        }
        // Written in order 0, 1, 2 each round: a kill leaves the later files at most one round behind.
        Assert.True(gens[0] >= gens[1] && gens[1] >= gens[2] && gens[0] - gens[2] <= 1, string.Join(",", gens));
        Assert.True(gens[2] >= reported, $"round {gens[2]} on disk, {reported} reported");
        // The list is exact, so a temporary file left by an interrupted write would fail the test.
        Assert.Equal(["grass_data_0_0.bytes", "grass_data_0_1.bytes", "grass_data_0_2.bytes"],
            Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
