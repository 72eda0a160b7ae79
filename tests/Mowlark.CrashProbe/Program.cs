using Mowlark.Engine.Persistence;

// Usage: Mowlark.CrashProbe prefs <db-file> | files <folder>
// Prints "saved N" after generation N is durable, then starts the next one, until killed.
if (args.Length != 2) { Console.Error.WriteLine("usage: prefs <db> | files <folder>"); return 2; }

const int Keys = 1400;
const int FileBytes = 30000;

if (args[0] == "prefs")
{
    using var store = new SqlitePreferenceStore(args[1]);
    int start = store.GetInt("gen");
    for (int gen = start + 1; ; gen++)
    {
        store.SetInt("gen", gen);
        for (int i = 0; i < Keys; i++)
        {
            store.SetInt($"i{i}", gen);
            store.SetFloat($"f{i}", gen + 0.5f);
            store.SetString($"s{i}", $"g{gen}");
        }
        store.Save();
        Console.WriteLine($"saved {gen}");
    }
}
if (args[0] == "files")
{
    var files = new DiskPersistentFiles(args[1]);
    var buffer = new byte[FileBytes];
    for (int gen = 1; ; gen++)
    {
        for (int f = 0; f < 3; f++)
        {
            // Content fixed by generation and file: the generation, then a fill byte that differs between them.
            Array.Fill(buffer, (byte)(gen * 7 + f));
            BitConverter.TryWriteBytes(buffer.AsSpan(0, 4), gen);
            files.WriteAllBytes($"grass_data_0_{f}.bytes", buffer);
        }
        Console.WriteLine($"saved {gen}");
    }
}
return 2;
