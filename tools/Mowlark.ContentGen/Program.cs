/*
 * Compares each document from ContentGenerator.GenerateAll with the file of that name in the
 * output folder. A normal run writes those that differ; with --check nothing is written, and each
 * difference goes to stderr and makes the exit code 1.
 */
namespace Mowlark.ContentGen;

/// <summary>
/// Writes the parameter documents into the server's content folder.
/// Usage: Mowlark.ContentGen [--out DIR] [--check]   (--check only compares and exits 1 on a difference)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var check = args.Contains("--check");
        var outIndex = Array.IndexOf(args, "--out");
        // The default folder is looked up only when no directory follows --out, so a run that
        // passes one works outside the repository.
        var outDir = outIndex >= 0 && outIndex + 1 < args.Length ? args[outIndex + 1] : DefaultOutput();

        var stale = 0;
        foreach (var (name, text) in ContentGenerator.GenerateAll())
        {
            var path = Path.Combine(outDir, name);
            // A missing file counts as different, and the text must match exactly, line endings
            // included.
            var same = File.Exists(path) && File.ReadAllText(path) == text;
            if (check)
            {
                if (!same)
                {
                    Console.Error.WriteLine("stale: " + path);
                    stale++;
                }
                continue;
            }
            Directory.CreateDirectory(outDir);
            if (!same)
                File.WriteAllText(path, text);
            Console.WriteLine((same ? "unchanged " : "wrote ") + path);
        }
        return stale == 0 ? 0 : 1;
    }

    private static string DefaultOutput()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Mowlark.sln")))
                return Path.Combine(dir.FullName, "src", "Mowlark.Server", "content");
        throw new InvalidOperationException("run inside the repository or pass --out DIR");
    }
}
