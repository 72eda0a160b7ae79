using Mowlark.Engine.Persistence;

namespace Mowlark.Engine.Resources;

/// <summary>
/// Data assets shipped with the application, loaded by name. A name is a relative path with '/' between
/// folders; without an extension it also finds the file with one of <see cref="FolderResourceLoader.Extensions"/>
/// ("data3_1" finds "data3_1.bytes"). Names that could leave the content folder throw <see cref="ArgumentException"/>.
/// </summary>
public interface IResourceLoader
{
    /// <summary>The asset's bytes, or null when there is none of that name.</summary>
    byte[]? Load(string name);
    /// <summary>The asset as UTF-8 text (without a byte-order mark), or null when there is none.</summary>
    string? LoadText(string name);
}

/// <summary>Loads assets from a folder on disk, by default "content" next to the application.</summary>
public sealed class FolderResourceLoader : IResourceLoader
{
    /// <summary>Extensions tried, in order, for a name that has no file of its own.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".bytes", ".txt", ".json", ".csv", ".xml"];

    readonly Logger? log;

    public FolderResourceLoader(string? root = null, Logger? log = null)
    {
        Root = Path.GetFullPath(root ?? Path.Combine(AppContext.BaseDirectory, "content"));
        this.log = log;
    }

    public string Root { get; }

    public byte[]? Load(string name)
    {
        string? path = Find(name);
        if (path == null) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (log ?? GameRuntime.CurrentOrNull?.Log)?.Error($"resource '{name}' could not be read: {e.Message}");
            return null;
        }
    }

    public string? LoadText(string name) => Load(name) is { } b ? ResourceText.Decode(b) : null;

    /// <summary>The file that <paramref name="name"/> resolves to, or null.</summary>
    public string? Find(string name)
    {
        var segments = SafeNames.CheckRelativePath(name);
        string path = SafeNames.Combine(Root, segments);
        if (File.Exists(path)) return path;
        foreach (var ext in Extensions)
            if (File.Exists(path + ext)) return path + ext;
        return null;
    }
}

/// <summary>Assets held in memory, for tests and tools.</summary>
public sealed class MemoryResourceLoader : IResourceLoader
{
    readonly Dictionary<string, byte[]> assets = new(StringComparer.Ordinal);

    public MemoryResourceLoader Add(string name, byte[] data)
    {
        SafeNames.CheckRelativePath(name);
        assets[name] = data;
        return this;
    }

    public MemoryResourceLoader AddText(string name, string text) => Add(name, System.Text.Encoding.UTF8.GetBytes(text));

    public byte[]? Load(string name)
    {
        SafeNames.CheckRelativePath(name);
        if (assets.TryGetValue(name, out var b)) return (byte[])b.Clone();
        foreach (var ext in FolderResourceLoader.Extensions)
            if (assets.TryGetValue(name + ext, out b)) return (byte[])b.Clone();
        return null;
    }

    public string? LoadText(string name) => Load(name) is { } b ? ResourceText.Decode(b) : null;
}

static class ResourceText
{
    public static string Decode(byte[] b)
    {
        var span = b.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }
}
