using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Mowlark.Engine;
using Mowlark.Engine.Persistence;

namespace Mowlark.Game;

/// <summary>
/// The app's sound bank, made on a worker so no frame waits for it: read from a cache file when one was written by
/// the same recipe, else synthesised and then cached. The cache file's name carries a hash of the recipe (the code
/// that synthesises the clips and the sample rates), so a changed bank never plays stale clips.
/// </summary>
public sealed class SoundBankSource
{
    const string CachePrefix = "sounds-";
    const string CacheSuffix = ".cache";
    const int FormatVersion = 1;
    static readonly byte[] Magic = "MWSB"u8.ToArray();

    readonly string? cacheFolder;
    readonly Logger? log;

    /// <param name="cacheFolder">Folder of the cache file; null makes the bank without a cache.</param>
    public SoundBankSource(string? cacheFolder, Logger? log = null)
    {
        this.cacheFolder = cacheFolder;
        this.log = log;
        Bank = Task.Run(LoadOrMake);
    }

    /// <summary>A bank made elsewhere (shared between apps, or held back by a test).</summary>
    public SoundBankSource(Task<SoundBank> bank) => Bank = bank;

    /// <summary>The bank, ready once the task completes.</summary>
    public Task<SoundBank> Bank { get; }

    /// <summary>True when the bank came from the cache file instead of being synthesised.</summary>
    public bool FromCache { get; private set; }

    /// <summary>
    /// The runtime's source: the one registered, else one caching in the app's sound cache folder or its persistent
    /// folder on disk (none for a folder kept in memory).
    /// </summary>
    public static SoundBankSource Of(GameRuntime runtime) => GameServices.GetOrAdd(runtime, static rt =>
        new SoundBankSource(rt.Services.TryGet<GameAppOptions>()?.SoundCacheDirectory
            ?? (rt.Services.TryGet<IPersistentFiles>() is DiskPersistentFiles d ? d.Root : null), rt.Log));

    /// <summary>File name of the cache for the current recipe.</summary>
    public static string CacheFileName => CachePrefix + RecipeHash + CacheSuffix;

    /// <summary>
    /// Hex digest of what decides the clips: the synthesising code (its module's build id, which a deterministic
    /// build keeps while the source is unchanged), the sample rates and this file format.
    /// </summary>
    public static string RecipeHash { get; } = ComputeRecipeHash();

    static string ComputeRecipeHash()
    {
        var recipe = $"{typeof(SoundBank).Assembly.ManifestModule.ModuleVersionId:N}/{SoundBank.MusicRate}/{SoundBank.EffectRate}/{FormatVersion}";
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(recipe)))[..16];
    }

    SoundBank LoadOrMake()
    {
        string? path = cacheFolder == null ? null : Path.Combine(cacheFolder, CacheFileName);
        if (path != null && File.Exists(path))
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            try
            {
                if (Read(File.ReadAllBytes(path)) is var (music, effects))
                {
                    FromCache = true;
                    return SoundBank.FromClips(music, effects, watch.Elapsed);
                }
                log?.Warning($"sound cache {path} does not match its recipe; the sounds are made again");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Warning($"sound cache {path} unreadable ({e.Message}); the sounds are made again");
            }
        }
        var bank = new SoundBank();
        if (path != null) TryWrite(path, bank);
        return bank;
    }

    void TryWrite(string path, SoundBank bank)
    {
        var folder = Path.GetDirectoryName(path)!;
        // The temporary name is one the persistent folder clears at its next start, should this write be cut short.
        string temp = Path.Combine(folder, $".~{CacheFileName}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(temp, Write(bank.Music, bank.Effects));
            File.Move(temp, path, overwrite: true);
            // Caches of earlier recipes are of no further use.
            foreach (var old in Directory.EnumerateFiles(folder, CachePrefix + "*" + CacheSuffix))
                if (!string.Equals(Path.GetFileName(old), CacheFileName, StringComparison.Ordinal)) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a cache: the next start synthesises again.
            log?.Debug($"sound cache not written ({e.Message})");
            try { File.Delete(temp); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Magic, format, recipe hash, music count, effect count, then per clip its name, rate, sample count and samples
    /// (little endian).
    /// </summary>
    public static byte[] Write(IReadOnlyList<AudioClip> music, IReadOnlyList<AudioClip> effects)
    {
        var clips = music.Concat(effects).ToList();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(RecipeHash);
        w.Write(music.Count);
        w.Write(effects.Count);
        foreach (var c in clips)
        {
            w.Write(c.Name);
            w.Write(c.SampleRate);
            w.Write(c.Samples.Length);
            var bytes = new byte[c.Samples.Length * sizeof(float)];
            for (int i = 0; i < c.Samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), c.Samples[i]);
            w.Write(bytes);
        }
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>The music and effects of a cache file, or null when it is not one of the current recipe or is cut short.</summary>
    public static (IReadOnlyList<AudioClip> Music, IReadOnlyList<AudioClip> Effects)? Read(byte[] data)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(data, writable: false), Encoding.UTF8);
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) return null;
            if (r.ReadInt32() != FormatVersion || r.ReadString() != RecipeHash) return null;
            int musicCount = r.ReadInt32(), effectCount = r.ReadInt32();
            if (musicCount is < 0 or > 1024 || effectCount is < 0 or > 1024) return null;
            int count = musicCount + effectCount;
            var clips = new List<AudioClip>(count);
            for (int k = 0; k < count; k++)
            {
                string name = r.ReadString();
                int rate = r.ReadInt32();
                int length = r.ReadInt32();
                if (rate <= 0 || length < 0 || (long)length * sizeof(float) > data.Length - r.BaseStream.Position) return null;
                var samples = new float[length];
                var bytes = r.ReadBytes(length * sizeof(float));
                for (int i = 0; i < length; i++) samples[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(i * 4));
                clips.Add(new AudioClip(name, samples, rate));
            }
            if (r.BaseStream.Position != data.Length) return null;
            return (clips[..musicCount], clips[musicCount..]);
        }
        catch (EndOfStreamException)
        {
            return null;
        }
    }
}
