using Mowlark.Game;
using Mowlark.LayoutGen;

// Writes the field layouts of every day (and the second-set days) from the parameter tables.
// Usage: Mowlark.LayoutGen [--root REPO] [--check]
//   --check compares with the committed documents and exits 1 when any differs.
var root = Option("--root") ?? FindRoot();
bool check = args.Contains("--check");
var content = Path.Combine(root, "src", "Mowlark.Server", "content");
var inputs = DayInput.Read(Path.Combine(content, "data_v10_mowlark_def.json"), Path.Combine(content, "DAYS.md"));
var outDir = Path.Combine(root, "src", "Mowlark.Game", "content", "layouts");
int stale = 0;
foreach (var (name, text) in Generator.All(inputs))
{
    var path = Path.Combine(outDir, name);
    bool same = File.Exists(path) && File.ReadAllText(path) == text;
    if (check)
    {
        if (!same) { Console.Error.WriteLine("stale: " + path); stale++; }
        continue;
    }
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    if (!same) File.WriteAllText(path, text);
    Console.WriteLine((same ? "unchanged " : "wrote ") + path);
}
return stale == 0 ? 0 : 1;

string? Option(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static string FindRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Mowlark.sln"))) return dir.FullName;
    throw new InvalidOperationException("run inside the repository or pass --root DIR");
}

namespace Mowlark.LayoutGen
{
    public static class Generator
    {
        /// <summary>Days (by index) that also have a second-set layout: other patch arrangements.</summary>
        public static readonly int[] SecondSetDays = [2, 6, 11];

        public static IEnumerable<(string Name, string Text)> All(IReadOnlyList<DayInput> inputs)
        {
            foreach (var d in inputs)
            {
                yield return ($"first/day{d.Index:00}.json", LayoutJson.Write(LayoutBuilder.Build(d, 0)) + "\n");
                if (SecondSetDays.Contains(d.Index))
                    yield return ($"second/day{d.Index:00}.json", LayoutJson.Write(LayoutBuilder.Build(d, 1)) + "\n");
            }
        }
    }
}
