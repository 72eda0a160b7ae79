/*
 * Covers how MainCode loads, resets and saves which blades are cut. The state is held in three
 * arrays, data_grass0 to data_grass2, with a row of 30000 cells per day, and each row has its own
 * file, grass_data_<day>_<grid>.bytes. Tests put bytes into the shell's in-memory files or cells
 * into the arrays, call the load or save, and compare the two sides. Loading treats the three
 * files separately, so one bad file does not spoil the others, while a failed save must leave all
 * three as they were.
 */
using Mowlark.Engine.Persistence;
using Mowlark.Engine;

namespace Mowlark.Game.Tests;

public class GrassDataTests
{
    static byte[] Filled(int length, byte value) => Enumerable.Repeat(value, length).ToArray();

    /// <summary>
    /// All three lengths are short of a full row; 29999 shows that even one missing byte counts as
    /// damage.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(29999)]
    public void A_damaged_file_is_moved_aside_and_starts_uncut_while_its_neighbours_load(int length)
    {
        using var shell = new Shell();
        var main = shell.BareMain();
        // A mark already in memory has to be cleared when the file turns out damaged, whereas a
        // missing file leaves the row alone.
        main.data_grass1[2, 5] = 1;
        shell.Files.WriteAllBytes("grass_data_2_0.bytes", Filled(30000, 1));
        shell.Files.WriteAllBytes("grass_data_2_1.bytes", Filled(length, 1));
        shell.Files.WriteAllBytes("grass_data_2_2.bytes", Filled(30000, 1));

        main.LoadGrassData(2);

        Assert.True(shell.LogSink.Contains("load grass data is error..."));
        Assert.Contains(shell.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("grass_data_2_1.bytes is damaged"));
        Assert.Equal(30000, Enumerable.Range(0, 30000).Count(k => main.data_grass0[2, k] == 1));
        Assert.Equal(30000, Enumerable.Range(0, 30000).Count(k => main.data_grass2[2, k] == 1));
        Assert.Equal(0, main.data_grass1[2, 5]);
        Assert.False(shell.Files.Exists("grass_data_2_1.bytes"));
        // The bytes are kept under a new name with a suffix, so the test searches by prefix and
        // then compares the length.
        var aside = Assert.Single(shell.Files.Names(), n => n.StartsWith("grass_data_2_1.bytes.damaged-", StringComparison.Ordinal));
        Assert.Equal(length, shell.Files.Files[aside].Length);
    }

    [Fact]
    public void A_longer_file_loads_its_first_30000_bytes()
    {
        using var shell = new Shell();
        var main = shell.BareMain();
        // The ones mark the first and last cell that fit into a row. The value 2 must arrive
        // unchanged, which shows that bytes are copied and not reduced to 0 or 1.
        var bytes = Filled(30100, 2);
        bytes[0] = 1;
        bytes[29999] = 1;
        shell.Files.WriteAllBytes("grass_data_31_0.bytes", bytes);
        shell.Files.WriteAllBytes("grass_data_31_1.bytes", Filled(30000, 0));
        shell.Files.WriteAllBytes("grass_data_31_2.bytes", Filled(30100, 1));

        main.LoadGrassData(31);

        Assert.False(shell.LogSink.Contains("load grass data is error..."));
        Assert.Equal(1, main.data_grass0[31, 0]);
        Assert.Equal(1, main.data_grass0[31, 29999]);
        Assert.Equal(2, main.data_grass0[31, 1]);
        Assert.Equal(1, main.data_grass2[31, 29999]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_missing_file_leaves_its_row_and_is_a_warning_only_after_the_first_run(bool firstRun)
    {
        using var shell = new Shell();
        // A stored "check" of 1 tells the game that it has run before; it is set before MainCode
        // is created.
        if (!firstRun) shell.Store.SetInt("check", 1);
        var main = shell.BareMain();
        // This mark has no file behind it, so it is still there after loading only if the row was
        // left untouched.
        main.data_grass0[0, 10] = 1;
        shell.Files.WriteAllBytes("grass_data_0_1.bytes", Filled(30000, 1));
        shell.Files.WriteAllBytes("grass_data_0_2.bytes", Filled(30000, 0));

        main.LoadGrassData(0);

        Assert.Equal(!firstRun, shell.LogSink.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith("load grass data is error...")));
        Assert.Equal(1, main.data_grass0[0, 10]);
        Assert.Equal(1, main.data_grass1[0, 29999]);
    }

    [Fact]
    public void Reset_then_save_writes_three_zero_files_of_the_day_only()
    {
        using var shell = new Shell();
        var main = shell.BareMain();
        main.data_grass0[7, 0] = 1;
        main.data_grass1[7, 500] = 1;
        main.data_grass2[7, 29999] = 1;
        // A cell of the next day, which neither the reset nor the save may touch.
        main.data_grass1[8, 500] = 1;

        main.ResetGrassData(7);
        // Resetting changes memory alone; nothing reaches the files until the save.
        Assert.Empty(shell.Files.Files);
        main.SaveGrassData(7);

        Assert.Equal(["grass_data_7_0.bytes", "grass_data_7_1.bytes", "grass_data_7_2.bytes"], shell.Files.Files.Keys.Order());
        foreach (var bytes in shell.Files.Files.Values)
        {
            Assert.Equal(30000, bytes.Length);
            Assert.All(bytes, b => Assert.Equal(0, b));
        }
        Assert.Equal(1, main.data_grass1[8, 500]);
    }

    /// <summary>
    /// Passes everything to the inner files except writes whose name begins with failOn. Matching
    /// the beginning also catches that name with something appended, and throwing before the inner
    /// call means a failed write stores nothing.
    /// </summary>
    sealed class FailingFiles(MemoryPersistentFiles inner, string failOn) : IPersistentFiles
    {
        public string Root => inner.Root;
        public bool Exists(string name) => inner.Exists(name);
        public byte[] ReadAllBytes(string name) => inner.ReadAllBytes(name);
        public void WriteAllBytes(string name, ReadOnlySpan<byte> data)
        {
            if (name.StartsWith(failOn, StringComparison.Ordinal)) throw new IOException("disk full");
            inner.WriteAllBytes(name, data);
        }
        public void Delete(string name) => inner.Delete(name);
        public void Move(string source, string target) => inner.Move(source, target);
        public IReadOnlyList<string> Names() => inner.Names();
    }

    [Fact]
    public void A_failed_write_logs_and_leaves_the_files_and_the_store_at_the_previous_save()
    {
        using var shell = new Shell();
        var main = shell.BareMain();
        main.data_grass0[3, 4] = 1;
        // This save sets the state that the failed one has to leave in place.
        main.SaveGrassData(3);
        int generation = main.SaveGeneration;
        main.data_grass0[3, 5] = 1;
        main.data_grass1[3, 5] = 1;
        main.data_money = 77;
        // The second file of three fails, and the first has changed as well, so writing files
        // straight over one after another would leave a half-saved day.
        main.Files = new FailingFiles(shell.Files, "grass_data_3_1.bytes");

        main.SaveData(3);

        Assert.True(shell.LogSink.Contains("save grass data is error..."));
        Assert.Equal(0, shell.Files.Files["grass_data_3_0.bytes"][5]);
        Assert.Equal(0, shell.Files.Files["grass_data_3_1.bytes"][5]);
        // The exact list of names also shows that the failed save left no extra files behind.
        Assert.Equal(["grass_data_3_0.bytes", "grass_data_3_1.bytes", "grass_data_3_2.bytes"], shell.Files.Names().Order());
        Assert.Equal(generation, main.SaveGeneration);
        // The changed money must not be saved either, so that the store never runs ahead of the
        // grass files.
        Assert.Equal(1, ((MemoryPreferenceStore)shell.Store).SaveCount);
    }

    [Fact]
    public void A_save_writes_only_the_rows_that_changed()
    {
        using var shell = new Shell();
        var main = shell.BareMain();
        main.SaveData(4);
        // The copy keeps references to the byte arrays, so Assert.Same below can tell an untouched
        // file from one rewritten with equal bytes.
        var before = shell.Files.Files.ToDictionary(p => p.Key, p => p.Value);
        main.data_grass2[4, 100] = 1;

        main.SaveData(4);
        // Nothing has changed since the last save, and the generation must stay at the 2 reached
        // by the two SaveData calls.
        main.SaveGrassData(4);

        Assert.Same(before["grass_data_4_0.bytes"], shell.Files.Files["grass_data_4_0.bytes"]);
        Assert.Same(before["grass_data_4_1.bytes"], shell.Files.Files["grass_data_4_1.bytes"]);
        Assert.Equal(1, shell.Files.Files["grass_data_4_2.bytes"][100]);
        Assert.Equal(2, main.SaveGeneration);
    }
}
