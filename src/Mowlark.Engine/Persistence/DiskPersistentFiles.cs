namespace Mowlark.Engine.Persistence;

/// <summary>
/// Persistent files in one folder on disk. A write goes to a temporary file in the same folder, is flushed
/// to the device, then renamed over the target, so after a crash each file holds its old or its new content.
/// </summary>
public sealed class DiskPersistentFiles : IPersistentFiles
{
    // Temporary files carry this prefix, which no accepted name may start with, so they never collide with data.
    internal const string TempPrefix = ".~";
    internal const string TempSuffix = ".tmp";

    /// <summary>Opens (and creates) <paramref name="root"/>, or the platform's default data folder when null.</summary>
    public DiskPersistentFiles(string? root = null)
    {
        Root = Path.GetFullPath(root ?? PersistentPaths.DefaultRoot());
        Directory.CreateDirectory(Root);
        RemoveStaleTempFiles();
    }

    public string Root { get; }

    public bool Exists(string name) => File.Exists(PathOf(name));

    public byte[] ReadAllBytes(string name) => File.ReadAllBytes(PathOf(name));

    public void WriteAllBytes(string name, ReadOnlySpan<byte> data)
    {
        string target = PathOf(name);
        string temp = Path.Combine(Root, $"{TempPrefix}{name}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
            SyncFolder();
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public void WriteInPlace(string name, ReadOnlySpan<byte> data)
    {
        using var fs = new FileStream(PathOf(name), FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        fs.Write(data);
        fs.Flush(flushToDisk: true);
    }

    public void Rename(string source, string target) => File.Move(PathOf(source), PathOf(target), overwrite: true);

    public void Delete(string name)
    {
        string path = PathOf(name);
        if (File.Exists(path)) File.Delete(path);
    }

    public void Move(string source, string target)
    {
        File.Move(PathOf(source), PathOf(target), overwrite: true);
        SyncFolder();
    }

    public IReadOnlyList<string> Names()
    {
        var names = new List<string>();
        foreach (var f in Directory.EnumerateFiles(Root))
        {
            string n = Path.GetFileName(f);
            if (!n.StartsWith(TempPrefix, StringComparison.Ordinal)) names.Add(n);
        }
        return names;
    }

    /// <summary>Absolute path of <paramref name="name"/>; throws <see cref="ArgumentException"/> for a name that is not a plain file name.</summary>
    public string PathOf(string name)
    {
        SafeNames.CheckFileName(name);
        if (name.StartsWith(TempPrefix, StringComparison.Ordinal))
            throw new ArgumentException($"Names starting with '{TempPrefix}' are reserved: '{name}'", nameof(name));
        return SafeNames.Combine(Root, [name]);
    }

    /// <summary>Makes renames and new names durable; without it a power cut may bring back the previous (whole) file.</summary>
    public void SyncFolder()
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = NativeFs.open(Root, 0);
        if (fd < 0) return;
        NativeFs.fsync(fd);
        NativeFs.close(fd);
    }

    // Left behind only by a crash between create and rename; the target still holds its previous content.
    void RemoveStaleTempFiles()
    {
        foreach (var f in Directory.EnumerateFiles(Root, TempPrefix + "*" + TempSuffix)) TryDelete(f);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

static class NativeFs
{
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    internal static extern int open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    internal static extern int fsync(int fd);

    [System.Runtime.InteropServices.DllImport("libc")]
    internal static extern int close(int fd);
}

/// <summary>Where the application keeps its data by default.</summary>
public static class PersistentPaths
{
    public const string AppFolderName = "mowlark";

    /// <summary>
    /// $XDG_DATA_HOME/mowlark or ~/.local/share/mowlark on Linux; ~/Library/Application Support/mowlark on macOS;
    /// %APPDATA%\mowlark on Windows.
    /// </summary>
    public static string DefaultRoot()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // The XDG rules say a relative value is invalid and must be ignored.
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", AppFolderName);
        }
        if (OperatingSystem.IsMacOS())
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, "Library", "Application Support", AppFolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName);
    }
}
