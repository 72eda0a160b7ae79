namespace Mowlark.Engine.Persistence;

/// <summary>The data folder cannot be used: not a folder, not writable, or held by another process.</summary>
public sealed class DataFolderException(string message) : Exception(message);

/// <summary>
/// Holds a data folder for one process: an exclusive lock on a file inside it, kept until disposed (the system drops it
/// when the process dies, so a kill never leaves a folder locked). Two games on one folder would interleave their saves.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string LockFileName = "mowlark.lock";

    readonly FileStream stream;

    DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    public string Folder { get; }

    /// <summary>Creates <paramref name="folder"/> if needed, checks that it can be written and locks it.</summary>
    /// <exception cref="DataFolderException">With one line naming the folder and the reason.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        folder = Path.GetFullPath(folder);
        try
        {
            for (string? p = folder; p != null; p = Path.GetDirectoryName(p))
            {
                if (File.Exists(p))
                    throw new DataFolderException(p == folder ? $"data folder {folder} is a file, not a folder" : $"data folder {folder} cannot be created: {p} is a file");
            }
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"data folder {folder} cannot be created: {Reason(e)}");
        }
        FileStream stream;
        string lockPath = Path.Combine(folder, LockFileName);
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows.
            stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new DataFolderException($"data folder {folder} cannot be written: {Reason(e)}");
        }
        catch (IOException) when (File.Exists(lockPath))
        {
            throw new DataFolderException($"data folder {folder} is in use by another running Mowlark");
        }
        catch (IOException e)
        {
            throw new DataFolderException($"data folder {folder} cannot be written: {Reason(e)}");
        }
        try
        {
            // The lock file may be writable in a folder that is not: saves need to create files beside it.
            string probe = Path.Combine(folder, $".~probe.{Environment.ProcessId}.tmp");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            stream.SetLength(0);
            using var w = new StreamWriter(stream, leaveOpen: true);
            w.Write(Environment.ProcessId);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream.Dispose();
            throw new DataFolderException($"data folder {folder} cannot be written: {Reason(e)}");
        }
        return new DataFolderLock(folder, stream);
    }

    static string Reason(Exception e) => e.Message.TrimEnd('.');

    public void Dispose() => stream.Dispose();
}
