using Mowlark.Engine.Persistence;

namespace Mowlark.Game;

public sealed partial class MainCode
{
    public byte[,] data_grass0 = new byte[DataCode.DAY_MAX, DataCode.GRASS_MAX];
    public byte[,] data_grass1 = new byte[DataCode.DAY_MAX, DataCode.GRASS_MAX];
    public byte[,] data_grass2 = new byte[DataCode.DAY_MAX, DataCode.GRASS_MAX];

    /// <summary>Folder the grass files go to; the runtime's registered folder unless set.</summary>
    public IPersistentFiles Files
    {
        get => files ??= Runtime.Services.Get<IPersistentFiles>();
        set => files = value;
    }
    IPersistentFiles? files;

    /// <summary>"grass_data_" + day + "_" + area + ".bytes".</summary>
    public static string GrassFileName(int day, int area) => "grass_data_" + day + "_" + area + ".bytes";

    byte[,] GrassArray(int area) => area switch { 0 => data_grass0, 1 => data_grass1, _ => data_grass2 };

    /// <summary>
    /// Reads the day's three files, then copies them point by point (areas 0, 1, 2 per point). A missing
    /// file changes nothing; a short one stops the copy at its end, keeping what was copied before.
    /// </summary>
    public void LoadGrassData(int day)
    {
        var f = Files;
        var data = new byte[DataCode.GRASS_TYPE_MAX][];
        try
        {
            for (int n = 0; n < DataCode.GRASS_TYPE_MAX; n++)
            {
                string name = GrassFileName(day, n);
                // Every day is missing its files on the first run; checking first spares an exception per day
                // and logs what the failed read would have said.
                if (!f.Exists(name))
                {
                    Engine.Log.Debug($"load grass data is error... Could not find file '{Path.Combine(f.Root, name)}'.");
                    return;
                }
                data[n] = f.ReadAllBytes(name);
            }
        }
        catch (Exception e)
        {
            Engine.Log.Debug("load grass data is error... " + e.Message);
            return;
        }
        for (int k = 0; k < DataCode.GRASS_MAX; k++)
        {
            for (int n = 0; n < DataCode.GRASS_TYPE_MAX; n++)
            {
                if (k >= data[n].Length)
                {
                    Engine.Log.Debug($"load grass data is error... {GrassFileName(day, n)} has {data[n].Length} bytes");
                    return;
                }
                GrassArray(n)[day, k] = data[n][k];
            }
        }
    }

    /// <summary>Writes the day's three files, 30,000 bytes each, in area order; each write replaces its file atomically.</summary>
    public void SaveGrassData(int day)
    {
        var f = Files;
        var buffer = new byte[DataCode.GRASS_MAX];
        for (int n = 0; n < DataCode.GRASS_TYPE_MAX; n++)
        {
            var src = GrassArray(n);
            for (int k = 0; k < DataCode.GRASS_MAX; k++) buffer[k] = src[day, k];
            try
            {
                f.WriteAllBytes(GrassFileName(day, n), buffer);
            }
            catch (Exception e)
            {
                Engine.Log.Debug("save grass data is error... " + e.Message);
                return;
            }
        }
    }

    /// <summary>Marks all of the day's grass as standing, in memory; the next save writes it.</summary>
    public void ResetGrassData(int day)
    {
        for (int n = 0; n < DataCode.GRASS_TYPE_MAX; n++)
        {
            var a = GrassArray(n);
            for (int k = 0; k < DataCode.GRASS_MAX; k++) a[day, k] = 0;
        }
    }
}
