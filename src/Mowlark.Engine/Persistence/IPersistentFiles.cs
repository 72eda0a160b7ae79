namespace Mowlark.Engine.Persistence;

/// <summary>
/// Whole-file access to the application's persistent folder. Names are plain file names inside the
/// folder; a write replaces the file atomically (the old or the new content, never a mix).
/// </summary>
public interface IPersistentFiles
{
    /// <summary>Absolute path of the folder.</summary>
    string Root { get; }
    bool Exists(string name);
    /// <summary>The whole file; throws <see cref="FileNotFoundException"/> or <see cref="IOException"/> on failure.</summary>
    byte[] ReadAllBytes(string name);
    void WriteAllBytes(string name, ReadOnlySpan<byte> data);
    void Delete(string name);

    /// <summary>Renames <paramref name="source"/> over <paramref name="target"/> in one step (the target holds the old or the new content).</summary>
    void Move(string source, string target)
    {
        WriteAllBytes(target, ReadAllBytes(source));
        Delete(source);
    }

    /// <summary>Names of the files in the folder (temporary files of unfinished writes left out).</summary>
    IReadOnlyList<string> Names() => [];

    /// <summary>
    /// Writes the file where it is, its content flushed to the device, without the atomic replace; its name is durable
    /// after the next <see cref="SyncFolder"/>. Only for names whose owner can tell a cut-short file (a save's staged rows).
    /// </summary>
    void WriteInPlace(string name, ReadOnlySpan<byte> data) => WriteAllBytes(name, data);

    /// <summary>Renames as <see cref="Move"/> does; the rename becomes durable with the next <see cref="SyncFolder"/>.</summary>
    void Rename(string source, string target) => Move(source, target);

    /// <summary>Makes every name written or renamed so far durable.</summary>
    void SyncFolder() { }
}

/// <summary>In-memory folder for tests.</summary>
public sealed class MemoryPersistentFiles : IPersistentFiles
{
    readonly Dictionary<string, byte[]> files = new();

    public string Root => "memory://";
    public IReadOnlyDictionary<string, byte[]> Files => files;
    public bool Exists(string name) => files.ContainsKey(name);
    public byte[] ReadAllBytes(string name) =>
        files.TryGetValue(name, out var b) ? (byte[])b.Clone() : throw new FileNotFoundException(name);
    public void WriteAllBytes(string name, ReadOnlySpan<byte> data) => files[name] = data.ToArray();
    public void Delete(string name) => files.Remove(name);
    public void Move(string source, string target)
    {
        files[target] = files.TryGetValue(source, out var b) ? b : throw new FileNotFoundException(source);
        files.Remove(source);
    }
    public IReadOnlyList<string> Names() => files.Keys.ToArray();
}
