using Mowlark.Engine.Persistence;

namespace Mowlark.Game.Tests;

public class GrassDataTests
{
    static byte[] Filled(int length, byte value) => Enumerable.Repeat(value, length).ToArray();

    [Fact]
    public void A_short_area_file_stops_the_copy_keeping_what_came_before()
    {
        using var shell = new Shell();
        var main = shell.BareMain();
        shell.Files.WriteAllBytes("grass_data_2_0.bytes", Filled(30000, 1));
        shell.Files.WriteAllBytes("grass_data_2_1.bytes", Filled(29999, 1));
        shell.Files.WriteAllBytes("grass_data_2_2.bytes", Filled(30000, 1));

        main.LoadGrassData(2);

        Assert.True(shell.LogSink.Contains("load grass data is error..."));
        Assert.Equal(1, main.data_grass0[2, 29999]);
        Assert.Equal(1, main.data_grass1[2, 29998]);
        Assert.Equal(1, main.data_grass2[2, 29998]);
        Assert.Equal(0, main.data_grass2[2, 29999]);
        Assert.Equal(0, main.data_grass0[1, 0]);
    }

    [Fact]
    public void A_longer_file_loads_its_first_30000_bytes()
    {
        using var shell = new Shell();
        var main = shell.BareMain();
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

    [Fact]
    public void A_missing_file_logs_and_leaves_the_day_as_it_was()
    {
        using var shell = new Shell();
        var main = shell.BareMain();
        main.data_grass0[0, 10] = 1;
        shell.Files.WriteAllBytes("grass_data_0_0.bytes", Filled(30000, 0));
        shell.Files.WriteAllBytes("grass_data_0_2.bytes", Filled(30000, 0));

        main.LoadGrassData(0);

        Assert.True(shell.LogSink.Contains("load grass data is error..."));
        Assert.Equal(1, main.data_grass0[0, 10]);
    }

    [Fact]
    public void Reset_then_save_writes_three_zero_files_of_the_day_only()
    {
        using var shell = new Shell();
        var main = shell.BareMain();
        main.data_grass0[7, 0] = 1;
        main.data_grass1[7, 500] = 1;
        main.data_grass2[7, 29999] = 1;
        main.data_grass1[8, 500] = 1;

        main.ResetGrassData(7);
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

    sealed class FailingFiles(MemoryPersistentFiles inner, string failOn) : IPersistentFiles
    {
        public string Root => inner.Root;
        public bool Exists(string name) => inner.Exists(name);
        public byte[] ReadAllBytes(string name) => inner.ReadAllBytes(name);
        public void WriteAllBytes(string name, ReadOnlySpan<byte> data)
        {
            if (name == failOn) throw new IOException("disk full");
            inner.WriteAllBytes(name, data);
        }
        public void Delete(string name) => inner.Delete(name);
    }

    [Fact]
    public void A_failed_write_logs_and_stops_the_save()
    {
        using var shell = new Shell();
        var main = shell.BareMain();
        main.data_grass0[3, 4] = 1;
        main.Files = new FailingFiles(shell.Files, "grass_data_3_1.bytes");

        main.SaveGrassData(3);

        Assert.True(shell.LogSink.Contains("save grass data is error..."));
        Assert.Equal(1, shell.Files.Files["grass_data_3_0.bytes"][4]);
        Assert.False(shell.Files.Exists("grass_data_3_2.bytes"));
    }
}
